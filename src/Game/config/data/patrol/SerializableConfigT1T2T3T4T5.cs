using System.Collections;

namespace Game.Config;

/// <summary>A property bag of level 5: the maps of the levels below and one for <typeparamref name="T5"/>.</summary>
public class SerializableConfig<T1, T2, T3, T4, T5> : SerializableConfig<T1, T2, T3, T4>
{
    public Dictionary<string, T5> t5Vals = new();

    public override void CopyTo(SerializableConfig<T1>? target)
    {
        base.CopyTo(target);
        if (target is SerializableConfig<T1, T2, T3, T4, T5> same) AddAll(t5Vals, same.t5Vals);
    }

    /// <summary>A bag of the same level with every value of this one.</summary>
    public override SerializableConfig<T1, T2, T3, T4, T5> Clone()
    {
        var copy = new SerializableConfig<T1, T2, T3, T4, T5>();
        CopyTo(copy);
        return copy;
    }

    protected override IEnumerable<(Type Type, IDictionary Map)> Levels()
    {
        foreach (var level in base.Levels()) yield return level;
        yield return (typeof(T5), t5Vals);
    }
}
