using System.Buffers;
using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Meshes and textures on the GPU, uploaded once (again only when their version changes) and freed on the
/// main thread at the first frame after their asset was destroyed or collected.
/// </summary>
internal static class GpuResources
{
    private sealed class MeshEntry(Engine.Mesh mesh)
    {
        public readonly WeakReference<Engine.Mesh> Source = new(mesh);
        public Raylib_cs.Mesh Gpu;
        public int Version = -1;
        public int ShapeVersion = -1;
        public bool Valid;
    }

    // One GPU mesh per skinned source mesh, which each posed copy fills with its positions just before its draw:
    // drawing many bodies of one mesh then keeps one vertex array bound, where giving each body its own buffers
    // (or pointing the array at them) costs the driver a check of its whole vertex state at every draw.
    private sealed class PosedEntry(Engine.Mesh source)
    {
        public readonly WeakReference<Engine.Mesh> Source = new(source);
        public Raylib_cs.Mesh Gpu;
        public int SourceVersion = -1;
        public Engine.Mesh? Last;
        public int LastVersion = -1;
        public bool Valid;
    }

    private sealed class TextureEntry(Engine.Texture2D texture)
    {
        public readonly WeakReference<Engine.Texture2D> Source = new(texture);
        public Raylib_cs.Texture2D Gpu;
        public int Version = -1;
        public bool Valid;
    }

    private sealed class TargetEntry(Engine.RenderTexture texture)
    {
        public readonly WeakReference<Engine.RenderTexture> Source = new(texture);
        public RenderTexture2D Gpu;
        public bool Valid;
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Engine.RenderTexture, TargetEntry> s_targetIndex = new();
    private static readonly List<TargetEntry> s_targets = new();
    private static readonly List<MeshEntry> s_meshes = new();
    private static readonly List<PosedEntry> s_posed = new();
    private static readonly List<TextureEntry> s_textures = new();
    private static Raylib_cs.Texture2D s_white;

    public static int MeshCount => s_meshes.Count;
    public static int TextureCount => s_textures.Count;
    public static int PosedCount => s_posed.Count;
    public static int TargetCount => s_targets.Count;

    /// <summary>Adds the counts of what is on the GPU to the run's memory counts.</summary>
    public static void RegisterCounts()
    {
        MemoryCounts.Register("gpu meshes", () => s_meshes.Count);
        MemoryCounts.Register("posed meshes", () => s_posed.Count);
        MemoryCounts.Register("gpu textures", () => s_textures.Count);
        MemoryCounts.Register("render targets", () => s_targets.Count);
    }
    public static int Uploads { get; private set; }

    public static Raylib_cs.Texture2D White => s_white.Id != 0 ? s_white : s_white = WhitePixel(smooth: false);

    /// <summary>
    /// A white pixel sent as every uploaded texture is (8-bit RGBA, smoothly filtered, repeating), to stand for
    /// a texture of that kind where what the units hold matters to the driver more than what it shows: the fog's
    /// unit holds it while the fog is off, and the look warm-up draws with it.
    /// </summary>
    public static Raylib_cs.Texture2D SmoothWhite => s_smoothWhite.Id != 0 ? s_smoothWhite : s_smoothWhite = WhitePixel(smooth: true);

    private static Raylib_cs.Texture2D s_smoothWhite;

    private static Raylib_cs.Texture2D WhitePixel(bool smooth)
    {
        var img = Raylib.GenImageColor(1, 1, Raylib_cs.Color.White);
        var texture = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        if (smooth)
        {
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        }
        return texture;
    }

    /// <summary>The uploaded mesh, or false for one with no triangles.</summary>
    public static bool TryMesh(Engine.Mesh mesh, out Raylib_cs.Mesh gpu)
    {
        // The entry hangs off the mesh itself: a drawn frame looks up every mesh and texture it draws.
        if (mesh.m_gpu is not MeshEntry e)
        {
            mesh.m_gpu = e = new MeshEntry(mesh);
            s_meshes.Add(e);
        }
        if (e.Version != mesh.Version)
        {
            if (e.Valid && e.ShapeVersion == mesh.ShapeVersion && RefreshPositions(mesh, e.Gpu)) PositionUpdates++;
            else
            {
                if (e.Valid) Raylib.UnloadMesh(e.Gpu);
                e.Valid = Upload(mesh, out e.Gpu);
                Uploads++;
            }
            e.Version = mesh.Version;
            e.ShapeVersion = mesh.ShapeVersion;
        }
        gpu = e.Gpu;
        return e.Valid;
    }

    /// <summary>
    /// The GPU mesh of a skinned source mesh holding <paramref name="posed"/>'s positions (a copy of the source
    /// with its own positions, as a skinned renderer bakes it). The positions go up only when another copy, or
    /// another pose of this one, was the last sent: a body drawn again with nothing drawn between sends nothing.
    /// </summary>
    public static bool TryPosed(Engine.Mesh source, Engine.Mesh posed, out Raylib_cs.Mesh gpu)
    {
        // The entry hangs off the source mesh: no table is searched per body.
        if (source.m_gpuShared is not PosedEntry e)
        {
            source.m_gpuShared = e = new PosedEntry(source);
            s_posed.Add(e);
        }
        if (e.SourceVersion != source.Version || (e.Valid && e.Gpu.VertexCount != posed.Vertices.Length))
        {
            if (e.Valid) Raylib.UnloadMesh(e.Gpu);
            e.Valid = Upload(posed, out e.Gpu);
            Uploads++;
            e.SourceVersion = source.Version;
            e.Last = posed;
            e.LastVersion = posed.Version;
        }
        else if (e.Valid && (!ReferenceEquals(e.Last, posed) || e.LastVersion != posed.Version))
        {
            if (RefreshPositions(posed, e.Gpu)) PositionUpdates++;
            else
            {
                Raylib.UnloadMesh(e.Gpu);
                e.Valid = Upload(posed, out e.Gpu);
                Uploads++;
            }
            e.Last = posed;
            e.LastVersion = posed.Version;
        }
        gpu = e.Gpu;
        return e.Valid;
    }

    public static Raylib_cs.Texture2D TextureOf(Engine.Texture2D? tex)
    {
        if (!Alive.Of(tex)) return White;
        if (tex.m_gpu is not TextureEntry e)
        {
            tex.m_gpu = e = new TextureEntry(tex);
            s_textures.Add(e);
        }
        if (e.Version != tex.Version)
        {
            if (e.Valid) Raylib.UnloadTexture(e.Gpu);
            e.Gpu = Upload(tex);
            e.Valid = e.Gpu.Id != 0;
            e.Version = tex.Version;
            Uploads++;
        }
        return e.Valid ? e.Gpu : White;
    }

    /// <summary>The GPU render target of a render texture, made on first use: its colour format and depth bits.</summary>
    public static unsafe bool TryTarget(Engine.RenderTexture rt, out RenderTexture2D gpu)
    {
        var e = s_targetIndex.GetValue(rt, t =>
        {
            var n = new TargetEntry(t);
            s_targets.Add(n);
            n.Valid = MakeTarget(t, out n.Gpu);
            if (!n.Valid) Log.Error($"The render target of {t.Width}×{t.Height} could not be made; cameras drawing into it draw nothing.");
            return n;
        });
        gpu = e.Gpu;
        return e.Valid;
    }

    private static unsafe bool MakeTarget(Engine.RenderTexture t, out RenderTexture2D gpu)
    {
        gpu = default;
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return false;
        var format = t.Format switch
        {
            RenderTextureFormat.RGB565 => PixelFormat.UncompressedR5G6B5,
            RenderTextureFormat.RGBAHalf => PixelFormat.UncompressedR16G16B16A16,
            RenderTextureFormat.RHalf => PixelFormat.UncompressedR16,
            _ => PixelFormat.UncompressedR8G8B8A8,
        };
        Rlgl.EnableFramebuffer(fbo);
        uint color = Rlgl.LoadTexture(null, t.Width, t.Height, format, 1);
        // Smoothly filtered: a scaled scene stretched to the window, a water's textures under its ripples.
        Rlgl.TextureParameters(color, 0x2800, 0x2601);
        Rlgl.TextureParameters(color, 0x2801, 0x2601);
        Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        uint depth = 0;
        if (t.Depth > 0)
        {
            // rlgl gives the device's depth size, which is no less than the 16 bits a small target asks for. A
            // depth texture, not a render buffer: the depth of field of a camera drawing into the target reads it.
            depth = Rlgl.LoadTextureDepth(t.Width, t.Height, false);
            Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        }
        bool ok = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        gpu = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Raylib_cs.Texture2D { Id = color, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = format },
            Depth = new Raylib_cs.Texture2D { Id = depth, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = (PixelFormat)19 },
        };
        if (!ok) Unload(gpu);
        return ok;
    }

    private static void Unload(RenderTexture2D gpu)
    {
        if (gpu.Texture.Id != 0) Rlgl.UnloadTexture(gpu.Texture.Id);
        if (gpu.Depth.Id != 0) Rlgl.UnloadTexture(gpu.Depth.Id);
        Rlgl.UnloadFramebuffer(gpu.Id);
    }

    /// <summary>Frees what belongs to destroyed or collected assets; called once a frame on the main thread.</summary>
    public static void Sweep()
    {
        for (int i = s_targets.Count - 1; i >= 0; i--)
        {
            var e = s_targets[i];
            if (e.Source.TryGetTarget(out var t) && !t.IsDestroyed) continue;
            if (e.Valid) Unload(e.Gpu);
            if (t is not null) s_targetIndex.Remove(t);
            s_targets.RemoveAt(i);
        }
        for (int i = s_meshes.Count - 1; i >= 0; i--)
        {
            var e = s_meshes[i];
            if (e.Source.TryGetTarget(out var m) && !m.IsDestroyed) continue;
            if (e.Valid) Raylib.UnloadMesh(e.Gpu);
            if (m is not null) m.m_gpu = null;
            s_meshes.RemoveAt(i);
        }
        for (int i = s_posed.Count - 1; i >= 0; i--)
        {
            var e = s_posed[i];
            if (e.Source.TryGetTarget(out var m) && !m.IsDestroyed) continue;
            if (e.Valid) Raylib.UnloadMesh(e.Gpu);
            if (m is not null) m.m_gpuShared = null;
            s_posed.RemoveAt(i);
        }
        for (int i = s_textures.Count - 1; i >= 0; i--)
        {
            var e = s_textures[i];
            if (e.Source.TryGetTarget(out var t) && !t.IsDestroyed) continue;
            if (e.Valid) Raylib.UnloadTexture(e.Gpu);
            if (t is not null) t.m_gpu = null;
            s_textures.RemoveAt(i);
        }
    }

    public static void FreeAll()
    {
        foreach (var e in s_targets) if (e.Valid) Unload(e.Gpu);
        s_targets.Clear();
        s_targetIndex.Clear();
        foreach (var e in s_meshes)
        {
            if (e.Valid) Raylib.UnloadMesh(e.Gpu);
            if (e.Source.TryGetTarget(out var m)) m.m_gpu = null;
        }
        foreach (var e in s_posed)
        {
            if (e.Valid) Raylib.UnloadMesh(e.Gpu);
            if (e.Source.TryGetTarget(out var m)) m.m_gpuShared = null;
        }
        s_posed.Clear();
        foreach (var e in s_textures)
        {
            if (e.Valid) Raylib.UnloadTexture(e.Gpu);
            if (e.Source.TryGetTarget(out var t)) t.m_gpu = null;
        }
        s_meshes.Clear();
        s_textures.Clear();
        if (s_white.Id != 0) { Raylib.UnloadTexture(s_white); s_white = default; }
        if (s_smoothWhite.Id != 0) { Raylib.UnloadTexture(s_smoothWhite); s_smoothWhite = default; }
    }

    // Vertices go up as they are; the z mirror rides on the model matrix, so instanced and single draws agree.
    /// <summary>How often a mesh had only its positions sent again (a skinned mesh posed anew).</summary>
    public static int PositionUpdates { get; private set; }

    // Same vertices and indices as uploaded, new positions: only the position buffer is written.
    private static unsafe bool RefreshPositions(Engine.Mesh mesh, Raylib_cs.Mesh gpu)
    {
        var v = mesh.Vertices;
        if (v.Length != gpu.VertexCount || v.Length > ushort.MaxValue) return false;
        fixed (Vector3* p = v) Raylib.UpdateMeshBuffer(gpu, 0, p, v.Length * sizeof(Vector3), 0);
        return true;
    }

    private static unsafe bool Upload(Engine.Mesh mesh, out Raylib_cs.Mesh gpu)
    {
        gpu = default;
        if (mesh.Topology != MeshTopology.Triangles) return false;
        var v = mesh.Vertices;
        var tri = mesh.Triangles;
        if (v.Length == 0 || tri.Length < 3) return false;
        var n = mesh.Normals.Length == v.Length ? mesh.Normals : null;
        var uv = mesh.UV.Length == v.Length ? mesh.UV : null;
        var uv2 = mesh.UV2.Length == v.Length ? mesh.UV2 : null;
        // 16-bit indices address 65,535 vertices; larger meshes go up unindexed.
        bool indexed = v.Length <= ushort.MaxValue;
        int count = indexed ? v.Length : tri.Length;
        gpu = new Raylib_cs.Mesh(count, tri.Length / 3);
        // A second UV set the mesh lacks is not sent: the program reads the attribute's constant (0) instead,
        // and the driver fetches nothing for it at each vertex. (Raylib sends the first set in any case.)
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        if (uv2 is not null) gpu.AllocTexCoords2();
        var pos = gpu.VerticesAs<Vector3>();
        var nrm = gpu.NormalsAs<Vector3>();
        var t0 = gpu.TexCoordsAs<Vector2>();
        var t1 = uv2 is not null ? gpu.TexCoords2As<Vector2>() : default;
        for (int i = 0; i < count; i++)
        {
            int s = indexed ? i : tri[i];
            pos[i] = v[s];
            nrm[i] = n?[s] ?? Vector3.Zero;
            t0[i] = uv?[s] ?? Vector2.Zero;
            if (uv2 is not null) t1[i] = uv2[s];
        }
        if (indexed)
        {
            gpu.AllocIndices();
            var idx = gpu.IndicesAs<ushort>();
            for (int i = 0; i < tri.Length; i++) idx[i] = (ushort)tri[i];
        }
        Raylib.UploadMesh(ref gpu, false);
        return true;
    }

    // Rows run bottom up, as GL reads them, so texture coordinate (0, 0) is the bottom-left pixel.
    private static Raylib_cs.Texture2D Upload(Engine.Texture2D tex) => Upload(tex, tex.RawData);

    /// <summary>
    /// A texture sent with its top row first, as an image file holds it (the interface's quads sample their
    /// textures that way up); smoothly filtered and repeating. The caller owns the GPU texture.
    /// </summary>
    public static Raylib_cs.Texture2D UploadTopRowFirst(Engine.Texture2D tex) => Upload(tex, tex.PixelsTopRowFirst());

    // Three-byte pixels go up with an opaque alpha: the software rasteriser samples four-byte texels on a faster
    // path than three-byte ones, and what the programs read of the texture is the same (a missing alpha reads 1).
    private static unsafe Raylib_cs.Texture2D Upload(Engine.Texture2D tex, byte[] pixels)
    {
        int count = tex.Width * tex.Height;
        byte[]? rgba = tex.Channels == 3 ? ArrayPool<byte>.Shared.Rent(count * 4) : null;
        try
        {
            if (rgba != null) WithOpaqueAlpha(pixels, rgba, count);
            fixed (byte* p = rgba ?? pixels)
            {
                var img = new Image
                {
                    Data = p,
                    Width = tex.Width,
                    Height = tex.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                var gpu = Raylib.LoadTextureFromImage(img);
                Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
                Raylib.SetTextureWrap(gpu, TextureWrap.Repeat);
                return gpu;
            }
        }
        finally
        {
            if (rgba != null) ArrayPool<byte>.Shared.Return(rgba);
        }
    }

    private static void WithOpaqueAlpha(ReadOnlySpan<byte> rgb, Span<byte> rgba, int count)
    {
        for (int i = 0; i < count; i++)
        {
            rgba[i * 4] = rgb[i * 3];
            rgba[i * 4 + 1] = rgb[i * 3 + 1];
            rgba[i * 4 + 2] = rgb[i * 3 + 2];
            rgba[i * 4 + 3] = 255;
        }
    }
}
