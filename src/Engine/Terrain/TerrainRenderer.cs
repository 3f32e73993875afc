using System.Numerics;

namespace Engine;

/// <summary>
/// Draws a height field: sample (x, z) at the object's position plus (x × CellSize.X, height × CellSize.Y,
/// z × CellSize.Z), the same layout as <see cref="HeightfieldCollider"/>, whose copy <see cref="AddCollider"/>
/// keeps in step. Its first UV set spans the tile 0..1 for the splat maps, and the light map reads the same
/// coordinates through <see cref="Renderer.LightmapScaleOffset"/>. The splat maps and their tiling are set
/// in the renderer's property block under <see cref="ControlTexture"/>, <see cref="SplatTexture"/> 0..3 and
/// <see cref="ControlTileOffset"/>. Built from a template, it reads its heights from a height-map asset (see
/// <see cref="ReadHeightMap"/>) and its splat maps from texture fields when it wakes.
/// </summary>
public sealed class TerrainRenderer : Renderer
{
    public const string ControlTexture = "_Control";
    public const string ControlTileOffset = "_Control_TileOffset";
    public const int MaxSamples = 1025;
    // The four layers' names are asked for at every draw of every tile, so they are made once.
    private static readonly string[] s_splatNames = ["_Splat0", "_Splat1", "_Splat2", "_Splat3"];

    public static string SplatTexture(int layer) => (uint)layer < (uint)s_splatNames.Length ? s_splatNames[layer] : "_Splat" + layer;

    [Serialized] private float[,] m_heights = new float[2, 2];
    [Serialized] private Vector3 m_cellSize = Vector3.One;
    [Serialized] private TextAsset? m_heightMap;
    [Serialized] private bool m_addCollider;
    [Serialized] private Texture2D? m_control;
    [Serialized] private Texture2D?[] m_splats = Array.Empty<Texture2D?>();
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

    /// <summary>The height-map file read when the tile wakes (templates set it).</summary>
    public TextAsset? HeightMap { get => m_heightMap; set => m_heightMap = value; }

    /// <summary>Whether the tile adds its collider when it wakes.</summary>
    public bool AddsCollider { get => m_addCollider; set => m_addCollider = value; }

    /// <summary>The splat control map and up to four layer maps put into the property block when the tile wakes.</summary>
    public Texture2D? ControlMap { get => m_control; set => m_control = value; }

    public Texture2D?[] SplatMaps { get => m_splats; set => m_splats = value ?? Array.Empty<Texture2D?>(); }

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

    protected override void OnAwake()
    {
        if (EngineObject.IsAlive(m_heightMap))
        {
            var h = ReadHeightMap(m_heightMap.Bytes, out var error);
            if (h is null) Log.Error($"Terrain {Object.Name}: height map {m_heightMap.Name} refused: {error}; the tile stays flat.", this);
            else Heights = h;
        }
        if (EngineObject.IsAlive(m_control))
        {
            var block = new PropertyBlock();
            GetPropertyBlock(block);
            block.SetTexture(ControlTexture, m_control);
            for (int i = 0; i < m_splats.Length && i < 4; i++) block.SetTexture(SplatTexture(i), m_splats[i]);
            SetPropertyBlock(block);
        }
        if (m_addCollider) AddCollider();
    }

    /// <summary>
    /// Heights of a height-map file: n × n little-endian 16-bit samples, rows of increasing z, each of increasing
    /// x, a sample of 65,535 being height 1; n from 2 to <see cref="MaxSamples"/>. Null, with the reason, otherwise.
    /// </summary>
    public static float[,]? ReadHeightMap(ReadOnlySpan<byte> bytes, out string error)
    {
        error = "";
        int count = bytes.Length / 2;
        int n = (int)Math.Round(Math.Sqrt(count));
        if (bytes.Length % 2 != 0 || n * n != count || n < 2 || n > MaxSamples)
        {
            error = $"{bytes.Length} bytes are not n × n 16-bit samples with n from 2 to {MaxSamples}";
            return null;
        }
        var h = new float[n, n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
                h[x, z] = System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(bytes[((z * n + x) * 2)..]) / 65535f;
        return h;
    }

    /// <summary>The height-map file of square heights in 0..1 (content tools); <see cref="ReadHeightMap"/> reads it back.</summary>
    public static byte[] WriteHeightMap(float[,] heights)
    {
        int n = heights.GetLength(0);
        if (heights.GetLength(1) != n) throw new ArgumentException("a height map is square", nameof(heights));
        var bytes = new byte[n * n * 2];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
                System.Buffers.Binary.BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan((z * n + x) * 2), (ushort)Math.Round(Math.Clamp(heights[x, z], 0, 1) * 65535));
        return bytes;
    }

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
