using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// The light maps renderers sample through their <see cref="Renderer.LightmapIndex"/>. Slots are numbered
/// from 0; freeing one clears its three textures and keeps the table's length, so other renderers' indices
/// stay valid.
/// </summary>
public static class LightmapTable
{
    private static readonly ConditionalWeakTable<EngineContext, List<LightmapData>> s_tables = new();
    private static List<LightmapData> T => s_tables.GetValue(EngineContext.Current, _ => new List<LightmapData>());

    public static int Count => T.Count;

    /// <summary>The slot's maps; null for an index outside the table.</summary>
    public static LightmapData? At(int index) => (uint)index < (uint)T.Count ? T[index] : null;

    /// <summary>Replaces the table with <paramref name="slots"/> (copies of the slot records).</summary>
    public static void Reset(params LightmapData[] slots)
    {
        var t = T;
        t.Clear();
        foreach (var s in slots) t.Add(Copy(s));
    }

    /// <summary>Appends a slot and returns its index.</summary>
    public static int Add(LightmapData slot)
    {
        var t = T;
        t.Add(Copy(slot));
        return t.Count - 1;
    }

    /// <summary>Sets a slot's maps; an index past the end grows the table with free slots. Negative indices are refused.</summary>
    public static void Set(int index, LightmapData slot)
    {
        if (index < 0) { Log.Error($"Light-map slot {index} does not exist."); return; }
        var t = T;
        while (t.Count <= index) t.Add(new LightmapData());
        t[index] = Copy(slot);
    }

    /// <summary>Clears a slot's three textures; the table keeps its length.</summary>
    public static void Free(int index)
    {
        if (At(index) is not { } s) return;
        s.Color = null;
        s.Direction = null;
        s.ShadowMask = null;
    }

    /// <summary>The first free slot, or −1 when every slot holds a colour map.</summary>
    public static int FirstFree()
    {
        var t = T;
        for (int i = 0; i < t.Count; i++) if (t[i].IsFree) return i;
        return -1;
    }

    /// <summary>The first slot whose colour map is <paramref name="color"/> (a null colour finds the first free slot), or −1.</summary>
    public static int IndexOf(Texture2D? color)
    {
        var t = T;
        for (int i = 0; i < t.Count; i++)
            if (EngineObject.IsAlive(color) ? ReferenceEquals(t[i].Color, color) : t[i].IsFree) return i;
        return -1;
    }

    private static LightmapData Copy(LightmapData s) => new() { Color = s.Color, Direction = s.Direction, ShadowMask = s.ShadowMask };
}
