namespace Game.Core;

// Stands in for the Lua bridge's table handle until the Lua bridge lands: a plain map of fields.
public sealed class LuaTable
{
    private readonly Dictionary<string, object?> _fields;

    public LuaTable(Dictionary<string, object?>? fields = null)
    {
        _fields = fields ?? new Dictionary<string, object?>();
    }

    public object? this[string key]
    {
        get => _fields.GetValueOrDefault(key);
        set => _fields[key] = value;
    }

    public void Get<T>(string key, out T? value)
    {
        value = _fields.TryGetValue(key, out var v) && v is T t ? t : default;
    }

    /// <summary>Only the map form is given: string keys to values, a copy the caller may extend.</summary>
    public T Cast<T>() where T : class
    {
        if (typeof(T) == typeof(Dictionary<string, object>))
            return (T)(object)_fields.ToDictionary(kv => kv.Key, kv => kv.Value!);
        throw new InvalidCastException("LuaTable stand-in casts only to Dictionary<string, object>");
    }

    public void ForEach(Action<object, object?> action)
    {
        foreach (var kv in _fields) action(kv.Key, kv.Value);
    }
}
