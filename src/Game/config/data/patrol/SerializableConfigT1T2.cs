using System.Collections;

namespace Game.Config;

/// <summary>A property bag of level 2: the maps of the levels below and one for <typeparamref name="T2"/>.</summary>
public class SerializableConfig<T1, T2> : SerializableConfig<T1>
{
    public Dictionary<string, T2> t2Vals = new();

    public override void CopyTo(SerializableConfig<T1>? target)
    {
        base.CopyTo(target);
        if (target is SerializableConfig<T1, T2> same) AddAll(t2Vals, same.t2Vals);
    }

    /// <summary>A bag of the same level with every value of this one.</summary>
    public virtual SerializableConfig<T1, T2> Clone()
    {
        var copy = new SerializableConfig<T1, T2>();
        CopyTo(copy);
        return copy;
    }

    protected override IEnumerable<(Type Type, IDictionary Map)> Levels()
    {
        foreach (var level in base.Levels()) yield return level;
        yield return (typeof(T2), t2Vals);
    }
}
