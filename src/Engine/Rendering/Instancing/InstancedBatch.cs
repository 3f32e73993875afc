using System.Numerics;

namespace Engine;

/// <summary>
/// One instanced draw queued this frame: its own copies of the matrices and property values. The same batch
/// object takes the same place in the queue frame after frame, so what a drawer derives from its matrices
/// lasts while <see cref="MatricesVersion"/> stands.
/// </summary>
public sealed class InstancedBatch
{
    // Only as large as the batch's draws have needed, so a batch of a few trees does not hold room for a thousand.
    internal Matrix4x4[] m_matrices = [];

    /// <summary>Bumped whenever the queued matrices differ from those this batch held the frame before.</summary>
    public int MatricesVersion { get; private set; }

    /// <summary>What the drawer derived from this batch (its GPU form of the matrices); the drawer's own.</summary>
    internal object? m_drawerState;

    /// <summary>Takes <paramref name="matrices"/> as this frame's, bumping the version only when they changed.</summary>
    internal void SetMatrices(ReadOnlySpan<Matrix4x4> matrices)
    {
        var held = m_matrices.AsSpan(0, Count);
        // Bitwise, so a NaN that stays counts as unchanged and a signed zero as a change; either way it is right.
        if (held.Length == matrices.Length
            && System.Runtime.InteropServices.MemoryMarshal.AsBytes(held).SequenceEqual(System.Runtime.InteropServices.MemoryMarshal.AsBytes(matrices))) return;
        // Doubled as the draws ask for more, up to a draw's limit (the draw refuses more than that).
        if (matrices.Length > m_matrices.Length)
            m_matrices = new Matrix4x4[Math.Clamp(m_matrices.Length * 2, matrices.Length, Math.Max(matrices.Length, DeviceProfile.MaxInstancesPerDraw))];
        matrices.CopyTo(m_matrices);
        Count = matrices.Length;
        MatricesVersion++;
    }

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

    /// <summary>
    /// Writes into <paramref name="kept"/> the places of the instances whose copy of the mesh's bounds reaches into
    /// <paramref name="frustum"/>, in their order, and returns how many there are (all of them without a live mesh).
    /// Each copy is tested as a mesh renderer's bounds are (the box through its matrix), so none that shows is left out.
    /// </summary>
    public int InstancesIn(in Frustum frustum, Span<int> kept)
    {
        int n = Math.Min(Count, kept.Length);
        if (!EngineObject.IsAlive(Mesh))
        {
            for (int i = 0; i < n; i++) kept[i] = i;
            return n;
        }
        var bounds = Mesh.Bounds;
        int k = 0;
        for (int i = 0; i < n; i++)
            if (frustum.Intersects(bounds.Transformed(m_matrices[i]))) kept[k++] = i;
        return k;
    }
}
