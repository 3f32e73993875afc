using System.Numerics;

namespace Engine;

/// <summary>
/// Draws a height field: sample (x, z) at the object's position plus (x × CellSize.X, height × CellSize.Y,
/// z × CellSize.Z), the same layout as <see cref="HeightfieldCollider"/>, whose copy <see cref="AddCollider"/>
/// keeps in step. Its first UV set spans the tile 0..1 for the splat maps, and the light map reads the same
/// coordinates through <see cref="Renderer.LightmapScaleOffset"/>. The splat maps and their tiling are set
/// in the renderer's property block under <see cref="ControlTexture"/>, <see cref="SplatTexture"/> 0..3 and
/// <see cref="ControlTileOffset"/>.
/// </summary>
public sealed class TerrainRenderer : Renderer
{
    public const string ControlTexture = "_Control";
    public const string ControlTileOffset = "_Control_TileOffset";
    public const int MaxSamples = 1025;
    public static string SplatTexture(int layer) => "_Splat" + layer;

    [Serialized] private float[,] m_heights = new float[2, 2];
    [Serialized] private Vector3 m_cellSize = Vector3.One;
    private Mesh? m_mesh;
    private HeightfieldCollider? m_collider;

    /// <summary>Heights indexed [x, z], 2 × 2 up to <see cref="MaxSamples"/> a side; other sizes are refused and logged.</summary>
    public float[,] Heights
    {
        get => m_heights;
        set
        {
            if (value == null || value.GetLength(0) < 2 || value.GetLength(1) < 2 || value.GetLength(0) > MaxSamples || value.GetLength(1) > MaxSamples)
            {
                Log.Error($"A terrain needs 2 to {MaxSamples} samples a side; the heights are left as they were.", this);
                return;
            }
            m_heights = value;
            Changed();
        }
    }

    public Vector3 CellSize { get => m_cellSize; set { m_cellSize = value; Changed(); } }

    /// <summary>The drawn grid, in the object's space (position only; terrain is not rotated or scaled).</summary>
    public Mesh Mesh => m_mesh ??= Build();

    /// <summary>Adds (once) a height-field collider of the same samples to this object and returns it.</summary>
    public HeightfieldCollider AddCollider()
    {
        if (!EngineObject.IsAlive(m_collider)) m_collider = Object.Get<HeightfieldCollider>() ?? Object.Add<HeightfieldCollider>();
        m_collider!.Heights = m_heights;
        m_collider.CellSize = m_cellSize;
        return m_collider;
    }

    /// <summary>The ground height at a world (x, z), bilinear between samples; NaN outside the tile.</summary>
    public float SampleHeight(float worldX, float worldZ)
    {
        var o = Transform.Position;
        int nx = m_heights.GetLength(0), nz = m_heights.GetLength(1);
        float fx = (worldX - o.X) / m_cellSize.X, fz = (worldZ - o.Z) / m_cellSize.Z;
        if (!(fx >= 0 && fz >= 0 && fx <= nx - 1 && fz <= nz - 1)) return float.NaN;
        int x = Math.Min((int)fx, nx - 2), z = Math.Min((int)fz, nz - 2);
        float tx = fx - x, tz = fz - z;
        float h = (m_heights[x, z] * (1 - tx) + m_heights[x + 1, z] * tx) * (1 - tz) + (m_heights[x, z + 1] * (1 - tx) + m_heights[x + 1, z + 1] * tx) * tz;
        return o.Y + h * m_cellSize.Y;
    }

    internal override bool HasSomethingToDraw => true;

    public override Bounds Bounds
    {
        get
        {
            var b = Mesh.Bounds;
            b.Center += Transform.Position;
            return b;
        }
    }

    private void Changed()
    {
        if (m_mesh is not null) { EngineObject.Destroy(m_mesh); m_mesh = null; }
        if (EngineObject.IsAlive(m_collider)) { m_collider.Heights = m_heights; m_collider.CellSize = m_cellSize; }
    }

    protected override void OnDestroyed()
    {
        if (m_mesh is not null) EngineObject.Destroy(m_mesh);
    }

    private Mesh Build()
    {
        int nx = m_heights.GetLength(0), nz = m_heights.GetLength(1);
        var v = new Vector3[nx * nz];
        var n = new Vector3[nx * nz];
        var uv = new Vector2[nx * nz];
        for (int z = 0; z < nz; z++)
            for (int x = 0; x < nx; x++)
            {
                int i = z * nx + x;
                v[i] = new Vector3(x * m_cellSize.X, m_heights[x, z] * m_cellSize.Y, z * m_cellSize.Z);
                float hl = m_heights[Math.Max(x - 1, 0), z], hr = m_heights[Math.Min(x + 1, nx - 1), z];
                float hd = m_heights[x, Math.Max(z - 1, 0)], hu = m_heights[x, Math.Min(z + 1, nz - 1)];
                var dx = new Vector3((Math.Min(x + 1, nx - 1) - Math.Max(x - 1, 0)) * m_cellSize.X, (hr - hl) * m_cellSize.Y, 0);
                var dz = new Vector3(0, (hu - hd) * m_cellSize.Y, (Math.Min(z + 1, nz - 1) - Math.Max(z - 1, 0)) * m_cellSize.Z);
                var normal = Vector3.Cross(dz, dx);
                n[i] = normal.LengthSquared() > 0 ? Vector3.Normalize(normal) : Vector3.UnitY;
                uv[i] = new Vector2(x / (float)(nx - 1), z / (float)(nz - 1));
            }
        var t = new int[(nx - 1) * (nz - 1) * 6];
        int k = 0;
        for (int z = 0; z < nz - 1; z++)
            for (int x = 0; x < nx - 1; x++)
            {
                int a = z * nx + x, b = a + 1, c = a + nx, d = c + 1;
                t[k++] = a; t[k++] = c; t[k++] = b;
                t[k++] = b; t[k++] = c; t[k++] = d;
            }
        var mesh = new Mesh(Object.Name + " terrain") { Vertices = v, Normals = n, UV = uv, UV2 = uv };
        mesh.Triangles = t;
        return mesh;
    }
}
