using System.Collections;

namespace Game.Config;

/// <summary>A property bag of level 3: the maps of the levels below and one for <typeparamref name="T3"/>.</summary>
public class SerializableConfig<T1, T2, T3> : SerializableConfig<T1, T2>
{
    public Dictionary<string, T3> t3Vals = new();

    public override void CopyTo(SerializableConfig<T1>? target)
    {
        base.CopyTo(target);
        if (target is SerializableConfig<T1, T2, T3> same) AddAll(t3Vals, same.t3Vals);
    }

    /// <summary>A bag of the same level with every value of this one.</summary>
    public override SerializableConfig<T1, T2, T3> Clone()
    {
        var copy = new SerializableConfig<T1, T2, T3>();
        CopyTo(copy);
        return copy;
    }

    protected override IEnumerable<(Type Type, IDictionary Map)> Levels()
    {
        foreach (var level in base.Levels()) yield return level;
        yield return (typeof(T3), t3Vals);
    }
}
