/*
 * Casts rays and spheres against a mesh whose vertices are moved into world space at each sync, so
 * a cast needs no transform of its own. OnSynced copies the vertices, boxes each triangle and
 * builds the tree; Cast then runs a visitor through that tree, which keeps the nearest hit.
 * MeshChangedSinceSync lets the physics world notice edits to the mesh that SyncPose cannot see.
 */
using System.Numerics;

namespace Engine;

/// <summary>A static triangle mesh, tested triangle by triangle through its own bounding-volume tree.</summary>
public sealed class MeshCollider : Collider
{
    [Serialized] private Mesh? m_mesh;
    /// <summary>
    /// Version of the mesh last read; -1 stands for no living mesh.
    /// </summary>
    private int m_meshVersion = -1;
    private Vector3[] m_worldVertices = Array.Empty<Vector3>();
    private int[] m_triangles = Array.Empty<int>();
    private readonly BoundingVolumeTree m_tree = new();

    public Mesh? SharedMesh { get => m_mesh; set { m_mesh = value; ShapeChanged(); } }

    protected override void OnSynced()
    {
        var mesh = EngineObject.IsAlive(m_mesh) ? m_mesh : null;
        var verts = mesh?.Vertices ?? Array.Empty<Vector3>();
        m_triangles = mesh?.Triangles ?? Array.Empty<int>();
        m_meshVersion = mesh?.Version ?? -1;
        if (m_worldVertices.Length != verts.Length) m_worldVertices = new Vector3[verts.Length];
        for (int i = 0; i < verts.Length; i++) m_worldVertices[i] = Vector3.Transform(verts[i], m_world);
        // Whole triangles only; one or two leftover indices are ignored.
        int n = m_triangles.Length / 3;
        var mins = new Vector3[n];
        var maxs = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            var a = m_worldVertices[m_triangles[3 * i]];
            var b = m_worldVertices[m_triangles[3 * i + 1]];
            var c = m_worldVertices[m_triangles[3 * i + 2]];
            mins[i] = Vector3.Min(a, Vector3.Min(b, c));
            maxs[i] = Vector3.Max(a, Vector3.Max(b, c));
        }
        // Box i belongs to triangle i, so the item number the visitor receives is a triangle
        // number.
        m_tree.Build(mins, maxs);
    }

    /// <summary>
    /// A mesh destroyed since the sync yields -1 and so counts as changed, which makes the next
    /// sync empty the shape.
    /// </summary>
    internal bool MeshChangedSinceSync => (EngineObject.IsAlive(m_mesh) ? m_mesh.Version : -1) != m_meshVersion;

    protected override Bounds ComputeWorldBounds()
    {
        // Without vertices there is nothing to start min and max from, so the box shrinks to a
        // point at the object.
        if (m_worldVertices.Length == 0) return new Bounds(Transform.Position, Vector3.Zero);
        var min = m_worldVertices[0];
        var max = min;
        foreach (var v in m_worldVertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        return Bounds.FromMinMax(min, max);
    }

    private struct TriangleVisitor : IBvhRayVisitor
    {
        public Vector3[] V;
        public int[] T;
        public Vector3 O, D, N;
        public float R, Best;
        public bool Hit;

        public void Visit(int tri, ref float maxDist)
        {
            if (ShapeMath.SphereTriangle(O, D, R, V[T[3 * tri]], V[T[3 * tri + 1]], V[T[3 * tri + 2]], maxDist, out var t, out var n) && t < Best)
            {
                Best = t;
                N = n;
                Hit = true;
                // Hands the nearer limit back through the ref, so it can bound the tests still to
                // come.
                maxDist = t;
            }
        }
    }

    internal override bool Cast(Vector3 origin, Vector3 dir, float radius, float maxDist, out float t, out Vector3 normal)
    {
        // Best starts at infinity because the reach is already limited by the maxDist passed to
        // the tree.
        var v = new TriangleVisitor { V = m_worldVertices, T = m_triangles, O = origin, D = dir, R = radius, Best = float.PositiveInfinity };
        m_tree.CastRay(origin, dir, maxDist, ref v, radius);
        t = v.Hit ? v.Best : 0;
        normal = v.N;
        return v.Hit;
    }
}
