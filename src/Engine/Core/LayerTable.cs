/*
 * Holds 32 name slots and a 32-word bit matrix in which bit b of word a marks the pair (a, b) as
 * ignored. The setters log and drop a layer outside 0-31, while the readers answer it with an
 * empty name or false.
 */
namespace Engine;

/// <summary>The 32 layer names and which layer pairs do not collide, of one context.</summary>
public sealed class LayerTable
{
    private readonly string[] m_names = new string[32];
    private readonly uint[] m_ignore = new uint[32];

    public LayerTable()
    {
        // Unnamed slots hold "" instead of null; in a new table slot 3 is the first of them.
        for (int i = 0; i < 32; i++) m_names[i] = "";
        m_names[0] = "Default";
        m_names[1] = "TransparentFX";
        m_names[2] = "Ignore Raycast";
        m_names[4] = "Water";
        m_names[5] = "UI";
    }

    public string NameOf(int layer) => layer is >= 0 and < 32 ? m_names[layer] : "";

    /// <summary>The layer named <paramref name="name"/>, or −1.</summary>
    public int IndexOf(string name)
    {
        // Without this an empty name would match the first unnamed slot.
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < 32; i++) if (m_names[i] == name) return i;
        return -1;
    }

    public void SetName(int layer, string name)
    {
        if (layer is < 0 or > 31) { Log.Error($"Layer {layer} is out of range 0-31."); return; }
        m_names[layer] = name ?? "";
    }

    public void SetIgnored(int a, int b, bool ignore)
    {
        if (a is < 0 or > 31 || b is < 0 or > 31) { Log.Error($"Layer pair ({a}, {b}) is out of range 0-31."); return; }
        // Both words are written to keep the matrix symmetric, so IsIgnored can read just one:
        // ignoring (1, 4) sets bit 4 of word 1 and bit 1 of word 4.
        if (ignore) { m_ignore[a] |= 1u << b; m_ignore[b] |= 1u << a; }
        else { m_ignore[a] &= ~(1u << b); m_ignore[b] &= ~(1u << a); }
    }

    public bool IsIgnored(int a, int b) => a is >= 0 and < 32 && b is >= 0 and < 32 && (m_ignore[a] & (1u << b)) != 0;
}
