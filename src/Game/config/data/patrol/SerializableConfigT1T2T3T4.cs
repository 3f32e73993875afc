using System.Collections;

namespace Game.Config;

/// <summary>A property bag of level 4: the maps of the levels below and one for <typeparamref name="T4"/>.</summary>
public class SerializableConfig<T1, T2, T3, T4> : SerializableConfig<T1, T2, T3>
{
    public Dictionary<string, T4> t4Vals = new();

    public override void CopyTo(SerializableConfig<T1>? target)
    {
        base.CopyTo(target);
        if (target is SerializableConfig<T1, T2, T3, T4> same) AddAll(t4Vals, same.t4Vals);
    }

    /// <summary>A bag of the same level with every value of this one.</summary>
    public override SerializableConfig<T1, T2, T3, T4> Clone()
    {
        var copy = new SerializableConfig<T1, T2, T3, T4>();
        CopyTo(copy);
        return copy;
    }

    protected override IEnumerable<(Type Type, IDictionary Map)> Levels()
    {
        foreach (var level in base.Levels()) yield return level;
        yield return (typeof(T4), t4Vals);
    }
}
