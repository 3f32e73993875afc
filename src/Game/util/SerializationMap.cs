using System.Text.Json.Serialization;

namespace Game.Util;

/// <summary>
/// Lets the JSON writer write and read a dictionary as two parallel arrays <c>keys</c> and <c>values</c>.
/// Call <see cref="OnBeforeSerialize"/> before writing and <see cref="OnAfterDeserialize"/> after reading.
/// </summary>
public class Serialization<TKey, TValue> : IJsonOnSerializing, IJsonOnDeserialized where TKey : notnull
{
    [JsonInclude] public List<TKey> keys = new();
    [JsonInclude] public List<TValue> values = new();
    [JsonIgnore] public Dictionary<TKey, TValue> target;

    public Serialization() => target = new Dictionary<TKey, TValue>();
    public Serialization(Dictionary<TKey, TValue> target) => this.target = target;

    public Dictionary<TKey, TValue> ToDictionary() => target;

    public void OnBeforeSerialize()
    {
        keys = new List<TKey>(target.Keys);
        values = new List<TValue>(target.Values);
    }

    public void OnAfterDeserialize()
    {
        int n = Math.Min(keys.Count, values.Count);
        target = new Dictionary<TKey, TValue>(n);
        for (int i = 0; i < n; i++) target.Add(keys[i], values[i]);
    }

    void IJsonOnSerializing.OnSerializing() => OnBeforeSerialize();
    void IJsonOnDeserialized.OnDeserialized() => OnAfterDeserialize();
}
