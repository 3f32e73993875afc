namespace Engine;

/// <summary>An animator's parameters: bools and floats by name hash; an unset one reads false or 0.</summary>
public sealed class AnimatorParams
{
    private readonly Dictionary<int, float> m_floats = new();
    private readonly Dictionary<int, bool> m_bools = new();

    public void Set(int hash, float value)
    {
        if (float.IsFinite(value)) m_floats[hash] = value;
    }

    public void Set(int hash, bool value) => m_bools[hash] = value;
    public void Set(string name, float value) => Set(AnimHash.Of(name), value);
    public void Set(string name, bool value) => Set(AnimHash.Of(name), value);

    public float Float(int hash) => m_floats.TryGetValue(hash, out var v) ? v : 0;
    public bool Bool(int hash) => m_bools.TryGetValue(hash, out var v) && v;
}
