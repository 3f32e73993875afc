using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Draws the frame's UI batches over the 3-D view through rlgl, each cut to its clip rectangle by the scissor:
/// images with their textures (uploaded once per version), texts from the glyph atlas pages, whose new glyphs
/// are uploaded into their place as they are made. Routes left clicks to the UI's buttons until a pointer router
/// takes the pointer over.
/// </summary>
internal sealed class UiDrawer : IDisposable
{
    // Triangles per rlgl draw, well inside its default batch.
    private const int ChunkTriangles = 1000;

    private readonly Dictionary<Engine.Texture2D, (Raylib_cs.Texture2D Gpu, int Version)> m_textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<GlyphPage, Raylib_cs.Texture2D> m_pages = new(ReferenceEqualityComparer.Instance);
    private byte[] m_rgba = [];

    private readonly HashSet<Camera> m_drawnOver = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// The batches of the screen-camera canvases on this camera, right after its scene, so later cameras draw over
    /// them as over its scene.
    /// </summary>
    public void DrawOver(EngineContext ctx, Camera camera)
    {
        // A scene image the interface shows under everything (its first batch, an overlay of a render target) is
        // drawn after the cameras and would cover what is drawn over a camera now; that camera's canvases wait for
        // the interface's pass instead, where they come in their order after the image.
        var batches = UiSystem.Of(ctx).Batches;
        if (batches.Count > 0 && batches[0].Camera == null && batches[0].Target != null) return;
        m_drawnOver.Add(camera);
        DrawBatches(ctx, camera);
    }

    /// <summary>
    /// The overlay batches, over every camera; also those of screen-camera canvases whose camera drew nothing this
    /// frame, which then show as overlays rather than not at all.
    /// </summary>
    public void Draw(EngineContext ctx)
    {
        DrawBatches(ctx, null);
        m_drawnOver.Clear();
    }

    private void DrawBatches(EngineContext ctx, Camera? camera)
    {
        var ui = UiSystem.Of(ctx);
        UploadGlyphs(ui.Glyphs);
        var batches = ui.Batches;
        if (batches.Count == 0) return;
        int height = Raylib.GetScreenHeight();
        Rect? scissor = null;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        try
        {
            // An index loop: a foreach over the read-only list would box its enumerator every frame.
            for (int i = 0; i < batches.Count; i++)
            {
                var b = batches[i];
                if (camera != null ? !ReferenceEquals(b.Camera, camera) : b.Camera != null && m_drawnOver.Contains(b.Camera)) continue;
                // Its camera drew this image straight into the window already.
                if (i == 0 && camera == null && b.Target != null && ReferenceEquals(b.Target, SceneDrawer.ShownStraight)) continue;
                if (b.Clip != scissor)
                {
                    Rlgl.DrawRenderBatchActive();
                    if (scissor != null) Raylib.EndScissorMode();
                    scissor = b.Clip;
                    if (scissor is { } c)
                        Raylib.BeginScissorMode((int)MathF.Floor(c.X), height - (int)MathF.Ceiling(c.YMax), (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
                }
                // A render target's rows are bottom-up as the batch's are; a loaded texture's are top-down.
                DrawBatch(b, TextureOf(b), height, flipV: b.Target == null);
            }
            Rlgl.DrawRenderBatchActive();
            if (scissor != null) Raylib.EndScissorMode();
        }
        finally
        {
            Rlgl.EnableBackfaceCulling();
        }
    }

    private readonly List<WorldTextDraw> m_worldOrder = new();
    private readonly HashSet<GlyphPage> m_smoothPages = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// The world texts <paramref name="camera"/> sees, farthest first, inside its 3-D pass after the scene's
    /// geometry: tested against the depth the geometry left, writing none, blended over what is drawn.
    /// </summary>
    public void DrawWorldTexts(EngineContext ctx, Camera camera)
    {
        var ui = UiSystem.Of(ctx);
        WorldTextDraw.Order(ui.WorldTexts, camera, m_worldOrder);
        if (m_worldOrder.Count == 0) return;
        UploadGlyphs(ui.Glyphs);
        var state = WorldTextDraw.State;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        if (state.DepthTest) Rlgl.EnableDepthTest(); else Rlgl.DisableDepthTest();
        if (!state.DepthWrite) Rlgl.DisableDepthMask();
        if (state.AlphaBlend) Rlgl.SetBlendMode(BlendMode.Alpha);
        try
        {
            for (int i = 0; i < m_worldOrder.Count; i++)
            {
                var d = m_worldOrder[i];
                if (d.GlyphPage is not { } page) continue;
                var tex = PageTexture(page);
                // Scaled and turned by the camera, world text samples its page smoothly for these draws.
                if (m_smoothPages.Add(page)) Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
                DrawWorldText(d, tex.Id);
            }
            Rlgl.DrawRenderBatchActive();
        }
        finally
        {
            Rlgl.EnableDepthMask();
            Rlgl.EnableDepthTest();
            m_worldOrder.Clear();
            foreach (var page in m_smoothPages) Raylib.SetTextureFilter(PageTexture(page), TextureFilter.Point);
            m_smoothPages.Clear();
        }
    }

    // As DrawBatch, in world space: z is mirrored into rlgl's right-handed space, as the scene's vertices are.
    private static void DrawWorldText(WorldTextDraw d, uint texture)
    {
        var corners = new WorldCorners(CollectionsMarshal.AsSpan(d.Vertices));
        DrawQuads(CollectionsMarshal.AsSpan(d.Indices), texture, ref corners);
    }

    private ref struct WorldCorners(ReadOnlySpan<WorldTextVertex> v) : IQuadCorners
    {
        private readonly ReadOnlySpan<WorldTextVertex> m_v = v;
        // The colour rlgl holds: a text's corners mostly share one, which then goes once.
        private Color m_color;
        private bool m_colorSet;

        public void StartChunk() => m_colorSet = false;

        public void Emit(int index)
        {
            ref readonly var x = ref m_v[index];
            var c = x.Color;
            if (!m_colorSet || c != m_color)
            {
                Rlgl.Color4ub(c.R8, c.G8, c.B8, c.A8);
                m_color = c;
                m_colorSet = true;
            }
            // Glyph pages keep their rows top-down, as loaded textures do.
            Rlgl.TexCoord2f(x.Uv.X, 1 - x.Uv.Y);
            Rlgl.Vertex3f(x.Position.X, x.Position.Y, -x.Position.Z);
        }
    }

    private uint TextureOf(UiBatch b)
    {
        if (b.GlyphPage is { } page) return PageTexture(page).Id;
        if (b.Target is { } target && SceneDrawer.TryReadTarget(target, out var rt)) return rt.Texture.Id;
        if (b.Texture is { } tex && Upload(tex) is { } gpu) return gpu.Id;
        return Rlgl.GetTextureIdDefault();
    }

    private static void DrawBatch(UiBatch b, uint texture, int height, bool flipV)
    {
        var corners = new ScreenCorners(CollectionsMarshal.AsSpan(b.Vertices), height, flipV);
        DrawQuads(CollectionsMarshal.AsSpan(b.Indices), texture, ref corners);
    }

    // The corners of one quad walk: StartChunk as each rlgl draw begins, Emit for each corner's vertex.
    private interface IQuadCorners
    {
        void StartChunk();
        void Emit(int index);
    }

    private static void DrawQuads<T>(ReadOnlySpan<int> idx, uint texture, ref T corners) where T : IQuadCorners, allows ref struct
    {
        int triangles = idx.Length / 3;
        for (int start = 0; start < triangles; start += ChunkTriangles)
        {
            int end = Math.Min(triangles, start + ChunkTriangles);
            Rlgl.CheckRenderBatchLimit((end - start) * 4);
            // rlgl's quads are its well-trodden path (its triangle draws pad the batch in ways that leave stray
            // vertices), so two triangles (a, b, c), (c, d, a) of one quad, as our meshes make them, go as that
            // quad, and a lone triangle as a quad whose last corner repeats its third.
            // The texture is set after the mode: starting a draw of a new mode resets it to the default.
            Rlgl.Begin((int)DrawMode.Quads);
            Rlgl.SetTexture(texture);
            corners.StartChunk();
            for (int t = start; t < end; t++)
            {
                int i = t * 3;
                int a = idx[i], bb = idx[i + 1], c = idx[i + 2], d = c;
                if (t + 1 < end && idx[i + 3] == c && idx[i + 5] == a)
                {
                    d = idx[i + 4];
                    t++;
                }
                corners.Emit(a);
                corners.Emit(bb);
                corners.Emit(c);
                corners.Emit(d);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    private ref struct ScreenCorners(ReadOnlySpan<UiVertex> v, int height, bool flipV) : IQuadCorners
    {
        private readonly ReadOnlySpan<UiVertex> m_v = v;
        // rlgl keeps the colour for the vertices after it; most of a batch shares one.
        private uint m_color;
        private bool m_colorSet;

        public void StartChunk() => m_colorSet = false;

        public void Emit(int index)
        {
            ref readonly var x = ref m_v[index];
            var c = x.Color;
            uint packed = (uint)c.R8 | (uint)c.G8 << 8 | (uint)c.B8 << 16 | (uint)c.A8 << 24;
            if (!m_colorSet || packed != m_color)
            {
                Rlgl.Color4ub(c.R8, c.G8, c.B8, c.A8);
                m_color = packed;
                m_colorSet = true;
            }
            // Batches are y-up with textures bottom-up; Raylib draws y-down and samples loaded rows top-down.
            Rlgl.TexCoord2f(x.Uv.X, flipV ? 1 - x.Uv.Y : x.Uv.Y);
            Rlgl.Vertex2f(x.Position.X, height - x.Position.Y);
        }
    }

    /// <summary>Puts each glyph made since the last frame into its page's texture, creating pages as they appear.</summary>
    private void UploadGlyphs(GlyphAtlas atlas)
    {
        var uploads = atlas.PendingUploads;
        if (uploads.Count == 0) return;
        foreach (var u in uploads)
        {
            var tex = PageTexture(u.Page);
            int n = u.Width * u.Height;
            if (m_rgba.Length < n * 4) m_rgba = new byte[n * 4];
            for (int i = 0; i < n; i++)
            {
                m_rgba[i * 4] = m_rgba[i * 4 + 1] = m_rgba[i * 4 + 2] = 255;
                m_rgba[i * 4 + 3] = u.Coverage[i];
            }
            Raylib.UpdateTextureRec(tex, new Rectangle(u.X, u.Y, u.Width, u.Height), new ReadOnlySpan<byte>(m_rgba, 0, n * 4));
        }
        atlas.ClearPendingUploads();
    }

    private Raylib_cs.Texture2D PageTexture(GlyphPage page)
    {
        if (m_pages.TryGetValue(page, out var tex)) return tex;
        var blank = Raylib.GenImageColor(page.Size, page.Size, new Raylib_cs.Color(255, 255, 255, 0));
        tex = Raylib.LoadTextureFromImage(blank);
        Raylib.UnloadImage(blank);
        // Screen text's glyph quads land on whole pixels at the size they were rasterised, a texel to a pixel,
        // where the nearest texel shows the same as a blend of four and costs a software rasteriser far less.
        // World texts switch their pages to smooth sampling while they draw (see DrawWorldTexts).
        Raylib.SetTextureFilter(tex, TextureFilter.Point);
        m_pages[page] = tex;
        return tex;
    }

    private Raylib_cs.Texture2D? Upload(Engine.Texture2D texture)
    {
        if (m_textures.TryGetValue(texture, out var known) && known.Version == texture.Version) return known.Gpu;
        if (known.Gpu.Id != 0) Raylib.UnloadTexture(known.Gpu);
        var gpu = GpuResources.UploadTopRowFirst(texture);
        m_textures[texture] = (gpu, texture.Version);
        return gpu;
    }

    private readonly List<(GlyphEntry Glyph, float X, float Y)> m_overlayGlyphs = new();

    /// <summary>
    /// Draws a line of overlay text (not part of any canvas) with its top-left at a Raylib point, in the kit's
    /// default faces from the same glyph atlas; without any face Raylib's built-in ASCII font serves.
    /// Returns the width drawn.
    /// </summary>
    public float DrawOverlayText(EngineContext ctx, string text, float x, float top, int size, Raylib_cs.Color color)
    {
        var ui = UiSystem.Of(ctx);
        var chain = ui.DefaultFont;
        if (chain == null)
        {
            Raylib.DrawText(text, (int)x, (int)top, size, color);
            return Raylib.MeasureText(text, size);
        }
        var first = chain.Faces[0];
        float baseline = top + MathF.Round((float)first.Ascender * size / first.UnitsPerEm);
        float pen = x;
        m_overlayGlyphs.Clear();
        foreach (var rune in text.EnumerateRunes())
        {
            var (face, glyph) = chain.Resolve(rune.Value);
            if (glyph == 0) continue;
            var g = ui.Glyphs.Get(face, rune.Value, size);
            if (g.Page != null) m_overlayGlyphs.Add((g, pen + g.OffsetX, baseline - g.OffsetY));
            pen += face.Advance(glyph, size);
        }
        UploadGlyphs(ui.Glyphs);
        foreach (var (g, gx, gy) in m_overlayGlyphs)
        {
            var tex = PageTexture(g.Page!);
            Raylib.DrawTexturePro(tex, new Rectangle(g.X, g.Y, g.Width, g.Height), new Rectangle(gx, gy, g.Width, g.Height), Vector2.Zero, 0, color);
        }
        return pen - x;
    }

    /// <summary>
    /// A left press goes to the button under the pointer, until a pointer router takes the pointer over. The press
    /// is read from the frame's input, so a replayed input script clicks these buttons too.
    /// </summary>
    public static void RouteClicks()
    {
        if (!Input.Mouse.Pressed(MouseButton.Left) || PointerRouter.Current != null) return;
        var button = UiDrawList.Click(Input.Mouse.Position);
        if (button != null) Log.Info($"UI: clicked \"{button.Object.Name}\"");
    }

    public void Dispose()
    {
        foreach (var (gpu, _) in m_textures.Values) Raylib.UnloadTexture(gpu);
        foreach (var t in m_pages.Values) Raylib.UnloadTexture(t);
        m_textures.Clear();
        m_pages.Clear();
    }
}
