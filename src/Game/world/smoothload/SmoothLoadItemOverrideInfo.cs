using Engine;

namespace Game.World;

/// <summary>An authoring marker: the load distance an item's placement was exported with. Nothing reads it at run time.</summary>
public sealed class SmoothLoadItemOverrideInfo : Behaviour
{
    public float m_loadDistance = 10;
}
