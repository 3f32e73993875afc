/*
 * Step runs on each update but acts just when m_run is set, and clears it, so one request does one
 * job. With m_reset it writes the cached textures back to the light-map table; otherwise it caches
 * the chosen slot and blanks it. OnAwake must have filled the cache first.
 */
using Engine;
using Game.World;

namespace Game.Tools;

/// <summary>Takes one light-map slot's textures out of the scene's list and puts them back on request.</summary>
public sealed class TestLightMap : Behaviour
{
    public const int Slots = 64;
    public readonly List<LightMapInfo> m_lightMapCache = new();
    public int m_indexToRemove;
    public bool m_run, m_reset;

    protected override void OnAwake()
    {
        for (int i = 0; i < Slots; i++) m_lightMapCache.Add(new LightMapInfo());
    }

    public void Step()
    {
        if (!m_run) return;
        m_run = false;
        if (m_reset)
        {
            m_reset = false;
            for (int i = 0; i < Math.Min(LightmapTable.Count, Slots); i++)
            {
                // A slot without a cached colour was not taken out, so it is left as it is.
                if (m_lightMapCache[i].Color is not { } color || LightmapTable.At(i) is not { } slot) continue;
                slot.Color = color;
                slot.Direction = m_lightMapCache[i].Dir;
                LightmapTable.Set(i, slot);
            }
            return;
        }
        if (m_indexToRemove >= 0 && m_indexToRemove < Slots && LightmapTable.At(m_indexToRemove) is { } s)
        {
            m_lightMapCache[m_indexToRemove].Color = s.Color;
            m_lightMapCache[m_indexToRemove].Dir = s.Direction;
            s.Color = null;
            s.Direction = null;
            LightmapTable.Set(m_indexToRemove, s);
            // -1 fails the range check, so a repeated run cannot overwrite the cached textures
            // with the nulls just set.
            m_indexToRemove = -1;
        }
    }

    protected override void OnUpdate() => Step();
}
