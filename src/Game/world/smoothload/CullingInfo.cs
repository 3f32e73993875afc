using Engine;

namespace Game.World;

/// <summary>An authoring marker: the culling distance an object was exported with. Nothing reads it at run time.</summary>
public sealed class CullingInfo : Behaviour
{
    public float m_cullingDistance;
}
