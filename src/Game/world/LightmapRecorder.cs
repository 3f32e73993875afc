using System.Numerics;
using Engine;

namespace Game.World;

/// <summary>Renderers and their light-map scale-offsets as authored; nothing reads them while the game runs.</summary>
public sealed class LightmapRecorder : Behaviour
{
    public List<Renderer?> m_renderers = new();
    public List<Vector4> m_lightmapScaleOffsets = new();
}
