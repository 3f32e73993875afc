using System.Numerics;

namespace Engine;

/// <summary>One instanced draw queued this frame: its own copies of the matrices and property values.</summary>
public sealed class InstancedBatch
{
    internal readonly Matrix4x4[] m_matrices = new Matrix4x4[DeviceProfile.MaxInstancesPerDraw];

    public Mesh Mesh { get; internal set; } = null!;
    public int Submesh { get; internal set; }
    public Material Material { get; internal set; } = null!;
    public int Count { get; internal set; }
    public PropertyBlock Properties { get; } = new();
    public bool CastShadows { get; internal set; }
    public bool ReceiveShadows { get; internal set; }
    public int Layer { get; internal set; }
    public Camera? Camera { get; internal set; }

    public ReadOnlySpan<Matrix4x4> Matrices => m_matrices.AsSpan(0, Count);
}
