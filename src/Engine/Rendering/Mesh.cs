using System.Numerics;

namespace Engine;

/// <summary>Vertex positions, optional normals and two texture-coordinate sets, and an index list of triangles, lines or points.</summary>
public sealed class Mesh : EngineObject
{
    private Vector3[] m_vertices = Array.Empty<Vector3>();
    private int[] m_indices = Array.Empty<int>();

    public Mesh(string name = "Mesh") : base(name) { }

    public MeshTopology Topology { get; private set; } = MeshTopology.Triangles;
    public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();

    /// <summary>The base texture coordinates; empty or one per vertex.</summary>
    public Vector2[] UV { get; set; } = Array.Empty<Vector2>();

    /// <summary>The light-map texture coordinates; empty or one per vertex.</summary>
    public Vector2[] UV2 { get; set; } = Array.Empty<Vector2>();
    // Measured when first read after the vertices changed: a body posed every frame is seldom asked its box.
    private Bounds m_bounds;
    private bool m_boundsStale;

    public Bounds Bounds
    {
        get
        {
            if (m_boundsStale) { m_bounds = Measure(); m_boundsStale = false; }
            return m_bounds;
        }
    }

    /// <summary>Up to four bones per vertex for a skinned mesh; empty or one per vertex.</summary>
    public BoneWeight4[] BoneWeights { get; set; } = Array.Empty<BoneWeight4>();

    /// <summary>Per bone, the inverse of the bone's pose the vertices were bound at (mesh space to bone space).</summary>
    public Matrix4x4[] BindPoses { get; set; } = Array.Empty<Matrix4x4>();

    /// <summary>Bumped on every change, so colliders and drawers know to rebuild what they derived.</summary>
    public int Version { get; private set; }

    /// <summary>What a drawer keeps for this asset on the GPU (ours, not the asset's own data), found without a lookup.</summary>
    internal object? m_gpu;

    /// <summary>A drawer's: for a skinned source mesh, the GPU mesh its posed copies are drawn through.</summary>
    internal object? m_gpuShared;

    /// <summary>
    /// Bumped on every change but new positions for the same number of vertices (a skinned mesh posed anew), so a
    /// drawer may then refresh the positions alone.
    /// </summary>
    public int ShapeVersion { get; private set; }

    public Vector3[] Vertices
    {
        get => m_vertices;
        set
        {
            value ??= Array.Empty<Vector3>();
            if (value.Length != m_vertices.Length) ShapeVersion++;
            m_vertices = value;
            m_boundsStale = true;
            Version++;
        }
    }

    public int[] Triangles
    {
        get => Topology == MeshTopology.Triangles ? m_indices : Array.Empty<int>();
        set => SetIndices(value, MeshTopology.Triangles);
    }

    public int[] Indices => m_indices;

    /// <summary>Sets the index list; indices outside the vertex array are refused with a logged error.</summary>
    public void SetIndices(int[] indices, MeshTopology topology)
    {
        indices ??= Array.Empty<int>();
        int per = topology switch { MeshTopology.Triangles => 3, MeshTopology.Lines => 2, _ => 1 };
        if (indices.Length % per != 0 || indices.Any(i => (uint)i >= (uint)m_vertices.Length))
        {
            Log.Error($"Mesh {Name}: index list of {indices.Length} entries does not fit {m_vertices.Length} vertices as {topology}.", this);
            return;
        }
        m_indices = indices;
        Topology = topology;
        Version++;
        ShapeVersion++;
    }

    public void RecalculateBounds()
    {
        m_bounds = Measure();
        m_boundsStale = false;
        Version++;
    }

    private Bounds Measure()
    {
        if (m_vertices.Length == 0) return default;
        var min = m_vertices[0];
        var max = m_vertices[0];
        foreach (var v in m_vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        return Bounds.FromMinMax(min, max);
    }

    /// <summary>An axis-aligned box of the given size around the origin, 12 triangles facing out.</summary>
    public static Mesh Box(Vector3 size)
    {
        var h = size * 0.5f;
        var v = new Vector3[8];
        for (int i = 0; i < 8; i++) v[i] = new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z);
        var mesh = new Mesh("Box") { Vertices = v };
        mesh.Triangles = new[]
        {
            0, 2, 1, 1, 2, 3, 4, 5, 6, 5, 7, 6, // -z, +z
            0, 1, 4, 1, 5, 4, 2, 6, 3, 3, 6, 7, // -y, +y
            0, 4, 2, 2, 4, 6, 1, 3, 5, 3, 7, 5, // -x, +x
        };
        return mesh;
    }

    /// <summary>A flat square in the x-z plane, cells × cells quads, centred on the origin.</summary>
    public static Mesh Plane(float size = 10, int cells = 1)
    {
        cells = Math.Max(1, cells);
        int n = cells + 1;
        var v = new Vector3[n * n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
                v[z * n + x] = new Vector3((x / (float)cells - 0.5f) * size, 0, (z / (float)cells - 0.5f) * size);
        var t = new List<int>();
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int a = z * n + x, b = a + 1, c = a + n, d = c + 1;
                t.AddRange(new[] { a, c, b, b, c, d });
            }
        var mesh = new Mesh("Plane") { Vertices = v };
        mesh.Triangles = t.ToArray();
        return mesh;
    }
}
