using System.Collections;
using System.Reflection;

namespace Game.Config;

/// <summary>
/// A property bag for an authoring tool: values by field name, one map per value type. This first level holds
/// values of <typeparamref name="T1"/>; each further level adds one map. A bag is not a value-map part itself.
/// </summary>
public class SerializableConfig<T1> : ISerializableConfig
{
    public Dictionary<string, T1> t1Vals = new();

    public virtual string? SearchKey => "";

    /// <summary>A first-level bag with this bag's first-level values, whatever this bag's level.</summary>
    public ISerializableConfig IncClone()
    {
        var copy = new SerializableConfig<T1>();
        CopyTo(copy);
        return copy;
    }

    /// <summary>Adds every value to the target's map of the same level, up to the lower of the two levels; a name already there fails.</summary>
    public virtual void CopyTo(SerializableConfig<T1>? target)
    {
        if (target == null) return;
        AddAll(t1Vals, target.t1Vals);
    }

    /// <summary>
    /// Sets each field (all public fields of the part's class when none are given) from the first level whose
    /// type is the field's type; a field without a value, or whose value does not fit, is left as it is.
    /// </summary>
    public virtual void ConvertTo(object config, IEnumerable<FieldInfo>? fields = null)
    {
        foreach (var field in fields ?? PublicFields(config))
        {
            var map = MapFor(field.FieldType);
            if (map == null || !map.Contains(field.Name)) continue;
            try
            {
                field.SetValue(config, map[field.Name]);
            }
            catch (Exception ex) when (ex is ArgumentException or InvalidCastException or FieldAccessException or TargetException)
            {
                // A value of another type under the field's name: that field keeps its value, the walk goes on.
            }
        }
    }

    /// <summary>Stores each field whose type is a level's type in that level's map under the field's name.</summary>
    public virtual void ConvertFrom(object config, IEnumerable<FieldInfo>? fields = null)
    {
        foreach (var field in fields ?? PublicFields(config))
        {
            var map = MapFor(field.FieldType);
            if (map != null) map[field.Name] = field.GetValue(config);
        }
    }

    public Dictionary<string, object?> ToDic() => throw new NotImplementedException("a property bag has no value map of its own");

    public void FromDic(IDictionary<string, object?> dic) => throw new NotImplementedException("a property bag has no value map of its own");

    /// <summary>The maps of this bag, lowest level first, with their value types.</summary>
    protected virtual IEnumerable<(Type Type, IDictionary Map)> Levels()
    {
        yield return (typeof(T1), t1Vals);
    }

    protected static void AddAll<T>(Dictionary<string, T> from, Dictionary<string, T> to)
    {
        foreach (var (name, value) in from) to.Add(name, value);
    }

    private IDictionary? MapFor(Type type)
    {
        foreach (var (t, map) in Levels())
            if (t == type) return map;
        return null;
    }

    private static FieldInfo[] PublicFields(object config) => config.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance);
}
