using Engine;

namespace Game.World;

/// <summary>The block indices a light-mapped object was authored for; nothing reads them while the game runs.</summary>
public sealed class DynamicLightMap : Behaviour
{
    public int m_xIndex;
    public int m_yIndex;
}
