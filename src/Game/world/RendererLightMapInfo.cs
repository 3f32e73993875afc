using System.Numerics;
using Engine;

namespace Game.World;

/// <summary>
/// A renderer's light map as a local number into its holder's index map, with the renderer's light-map scale
/// (x, y) and offset (z, w).
/// </summary>
public sealed class RendererLightMapInfo : Behaviour
{
    public Renderer? m_renderer;
    public int m_lightMapIndex;
    public Vector4 m_lightMapScaleOffsfet;

    protected override void OnStart()
    {
        m_renderer = Object.Get<Renderer>();
        if (!EngineObject.IsAlive(m_renderer))
        {
            m_renderer = null;
            return;
        }
        m_renderer.LightmapScaleOffset = m_lightMapScaleOffsfet;
        var holder = LightmapIndexSorter.FindHolder(Object);
        if (holder != null) RefreshIndex(holder.m_LightMapIndex);
        else m_renderer.LightmapIndex = 0;
    }

    /// <summary>
    /// Points the renderer at the slot its local number maps to; slot 0 (the default light map) without a map, or when
    /// the mapped slot is past the table or free. A local number outside the map leaves the renderer as it is.
    /// </summary>
    public void RefreshIndex(int[]? parentLightMapIndex)
    {
        if (!EngineObject.IsAlive(m_renderer)) return;
        if (parentLightMapIndex == null)
        {
            m_renderer.LightmapIndex = 0;
            return;
        }
        if (m_lightMapIndex < 0 || m_lightMapIndex >= parentLightMapIndex.Length) return;
        int k = parentLightMapIndex[m_lightMapIndex];
        if (LightmapTable.At(k) is not { IsFree: false }) k = 0;
        m_renderer.LightmapIndex = k;
    }
}
