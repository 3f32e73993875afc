using System.Numerics;

namespace Game.Config;

/// <summary>A vector override of a shader property of one instanced type.</summary>
public sealed class Vector4Prop
{
    public string? m_propId;
    public Vector4 m_propValue;

    /// <summary>The run-time property index; not stored.</summary>
    public int m_propIndex;
}
