using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// The UI of one context. Just before rendering it lays out what is marked, rebuilds the meshes that are dirty
/// (or whose rect changed size, or whose canvas scale changed for text), and makes the frame's <see cref="Batches"/>
/// in draw order: by sorting layer value, then sorting order, then hierarchy, nested canvases with override
/// sorting forming groups of their own. A canvas that is not enabled hides its subtree. Hit tests walk the same
/// order backwards.
/// </summary>
public sealed partial class UiSystem
{
    private static readonly ConditionalWeakTable<EngineContext, UiSystem> s_systems = new();

    private readonly EngineContext m_ctx;
    private readonly List<Canvas> m_canvases = new();
    private readonly List<UiGraphic> m_graphicQueue = new();
    private readonly List<Component> m_layoutQueue = new();
    private readonly List<UiBatch> m_batches = new();
    private readonly List<UiBatch> m_freeBatches = new();
    private readonly List<Entry> m_entries = new();
    private readonly List<Entry> m_hitEntries = new();
    private readonly List<Group> m_groups = new();
    private readonly Stack<List<Entry>> m_freeLists = new();
    private readonly Vector3[] m_corners = new Vector3[4];
    private bool m_defaultFontTried;
    private FontChain? m_defaultFont;

    private UiSystem(EngineContext ctx)
    {
        m_ctx = ctx;
        ctx.Loop.BeforeRender += RunPass;
    }

    public static UiSystem Of(EngineContext ctx) => s_systems.GetValue(ctx, c => new UiSystem(c));

    public static UiSystem Current => Of(EngineContext.Current);

    internal static UiSystem? CurrentOrNull => EngineContext.CurrentOrNull is { } ctx ? Of(ctx) : null;

    /// <summary>Meshes built since the context started.</summary>
    public int MeshRebuilds { get; private set; }

    /// <summary>Layout controllers run since the context started.</summary>
    public int LayoutRebuilds { get; private set; }

    /// <summary>Graphics marked dirty and waiting for the next pass.</summary>
    public IReadOnlyList<UiGraphic> GraphicRebuildQueue => m_graphicQueue;

    /// <summary>Layout controllers marked and waiting for the next pass.</summary>
    public IReadOnlyList<Component> LayoutRebuildQueue => m_layoutQueue;

    /// <summary>What the last pass drew, in order.</summary>
    public IReadOnlyList<UiBatch> Batches => m_batches;

    public GlyphAtlas Glyphs { get; } = new();

    /// <summary>
    /// The faces texts without a chain of their own use: "DejaVuSans.ttf", "DroidSansFallbackFull.ttf" and
    /// "Loma.ttf" from the content's "fonts" folder and the host's font folders; null when none is found.
    /// </summary>
    public FontChain? DefaultFont
    {
        get
        {
            if (!m_defaultFontTried)
            {
                m_defaultFontTried = true;
                m_defaultFont = DefaultFonts.For(FontFolders());
            }
            return m_defaultFont;
        }
        set
        {
            m_defaultFontTried = true;
            m_defaultFont = value;
        }
    }

    /// <summary>The folders ".font" faces are looked up in: the content's "fonts", then the host's.</summary>
    public List<string> FontFolders()
    {
        var dirs = new List<string> { Path.Combine(m_ctx.Paths.StreamingAssetsPath, "fonts") };
        dirs.AddRange(m_ctx.Config.FontDirs);
        return dirs;
    }

    internal void RegisterCanvas(Canvas c)
    {
        if (!m_canvases.Contains(c)) m_canvases.Add(c);
    }

    internal void UnregisterCanvas(Canvas c) => m_canvases.Remove(c);

    internal void QueueGraphic(UiGraphic g)
    {
        if (g.m_queued) return;
        g.m_queued = true;
        m_graphicQueue.Add(g);
    }

    internal void QueueLayout(Component c)
    {
        if (!m_layoutQueue.Contains(c)) m_layoutQueue.Add(c);
    }

    /// <summary>Marks the layout controllers on the object and its parent (whose children's sizes it may set).</summary>
    internal void QueueLayoutAbove(Transform t)
    {
        for (var n = t; n != null; n = n.Parent)
        {
            bool found = false;
            var components = n.Object.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is ILayoutController && components[i] is Behaviour { ActiveAndEnabled: true })
                {
                    QueueLayout(components[i]);
                    found = true;
                }
            // A parent without a layout of its own ends the walk: nothing above depends on this size.
            if (!found && n != t) break;
        }
    }

    /// <summary>The frame's UI work; the loop runs it before rendering, tests may run it at any time.</summary>
    public void RunPass()
    {
        using var step = FrameTimes.Measure(FrameTimes.Ui);
        RunLayout();
        Collect(m_entries);
        for (int i = 0; i < m_batches.Count; i++)
        {
            m_batches[i].Reset();
            m_freeBatches.Add(m_batches[i]);
        }
        m_batches.Clear();
        MakeWorldTextDraws();
        for (int i = 0; i < m_entries.Count; i++)
        {
            var e = m_entries[i];
            var g = e.Graphic;
            g.Depth = i;
            var local = e.Rect.Rect;
            if (g.m_meshDirty || local.Size != g.m_builtSize || (g.DependsOnCanvasScale && e.Scale != g.m_builtScale)) Rebuild(g, local, e.Scale);
            if (e.Draw) MakeBatch(e, i);
        }
        // Graphics that were not drawn stay dirty and are built when they next show.
        for (int i = 0; i < m_graphicQueue.Count; i++) m_graphicQueue[i].m_queued = false;
        m_graphicQueue.Clear();
        ReleaseEntries();
    }

    private void Rebuild(UiGraphic g, Rect local, float scale)
    {
        var mesh = g.m_mesh;
        mesh.Clear();
        try
        {
            g.BuildMesh(mesh, local, scale);
            var components = g.Object.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is IMeshModifier m && components[i] is not Behaviour { ActiveAndEnabled: false }) m.ModifyMesh(mesh);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"UI mesh of \"{g.Object.Name}\" could not be built");
            mesh.Clear();
        }
        g.m_meshDirty = false;
        g.m_builtSize = local.Size;
        g.m_builtScale = scale;
        MeshRebuilds++;
    }

    private void MakeBatch(in Entry e, int depth)
    {
        var g = e.Graphic;
        var mesh = g.m_mesh;
        if (mesh.IndexCount == 0) return;
        var tint = g.TintsMesh ? g.Color : Color.White;
        float alpha = e.Alpha * g.FadeAlpha * tint.A;
        if (alpha <= 0) return;
        var rect = e.Rect;
        var vertices = mesh.VertexSpan;
        // An overlay graphic's place on the screen is an affine map of its rect's space, so the corners of its
        // mesh's bounds bound every vertex: one wholly off the screen or outside its clip is not drawn.
        bool flat = !EngineObject.IsAlive(e.Camera);
        var origin = rect.Position;
        var turn = rect.Rotation;
        var scale = rect.WorldScale;
        if (flat && OffScreen(ScreenBounds(vertices, origin, turn, scale), e.Clip)) return;
        var batch = m_freeBatches.Count > 0 ? Pop(m_freeBatches) : new UiBatch();
        batch.Graphic = g;
        batch.Source = g;
        batch.Canvas = e.Root;
        batch.Camera = e.ViewCamera;
        batch.Depth = depth;
        batch.Clip = e.Clip;
        batch.Texture = g.MainTexture;
        batch.Target = (g as TextureImage)?.RenderTexture is { } target && EngineObject.IsAlive(target) ? target : null;
        batch.GlyphPage = (g as UiText)?.GlyphPage;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        // Unturned overlays (most of the UI) take their scale and offset alone, as the full transform gives them.
        bool unturned = flat && turn == Quaternion.Identity;
        // The batch's vertices are written in place: one for each of the mesh's, in its order.
        var into = batch.Vertices;
        int first = into.Count;
        System.Runtime.InteropServices.CollectionsMarshal.SetCount(into, first + vertices.Length);
        var written = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(into).Slice(first, vertices.Length);
        // A text's tags and spaces are runs of corners at one point: each run is carried to the screen once.
        // Most of a mesh shares one colour, which is tinted once for the run.
        Vector2 lastLocal = default, lastScreen = default;
        Color lastColor = default, lastTinted = default;
        for (int vi = 0; vi < vertices.Length; vi++)
        {
            ref readonly var v = ref vertices[vi];
            Vector2 screen;
            if (vi > 0 && v.Position == lastLocal) screen = lastScreen;
            else
            {
                if (unturned) screen = new Vector2(origin.X + scale.X * v.Position.X, origin.Y + scale.Y * v.Position.Y);
                else
                {
                    var world = origin + Vector3.Transform(scale * new Vector3(v.Position, 0), turn);
                    screen = flat ? new Vector2(world.X, world.Y) : UiGeometry.WorldToScreenPoint(e.Camera, world);
                }
                if (e.Snap) screen = new Vector2(MathF.Round(screen.X), MathF.Round(screen.Y));
                lastLocal = v.Position;
                lastScreen = screen;
                minX = MathF.Min(minX, screen.X); maxX = MathF.Max(maxX, screen.X);
                minY = MathF.Min(minY, screen.Y); maxY = MathF.Max(maxY, screen.Y);
            }
            var c = v.Color;
            // The same bits give the same tint; a colour equal in value only is tinted again, to the same result.
            if (vi == 0 || !SameBits(c, lastColor))
            {
                lastColor = c;
                lastTinted = new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * alpha);
            }
            written[vi] = new UiVertex(screen, lastTinted, v.Uv);
        }
        // Wholly clipped away or off the screen: nothing to draw.
        if (OffScreen(Rect.MinMax(minX, minY, maxX, maxY), e.Clip))
        {
            batch.Reset();
            m_freeBatches.Add(batch);
            return;
        }
        var indices = mesh.IndexSpan;
        var text = g as UiText;
        if (text == null || text.PageCount <= 1)
        {
            // The kept triangles are written in place, then the list is cut to them.
            var kept = batch.Indices;
            int at = kept.Count;
            System.Runtime.InteropServices.CollectionsMarshal.SetCount(kept, at + indices.Length);
            var to = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(kept)[at..];
            int n = 0;
            for (int ii = 0; ii + 2 < indices.Length; ii += 3)
            {
                int a = indices[ii], b = indices[ii + 1], c = indices[ii + 2];
                if (Collapsed(written, a, b, c)) continue;
                to[n] = a; to[n + 1] = b; to[n + 2] = c;
                n += 3;
            }
            System.Runtime.InteropServices.CollectionsMarshal.SetCount(kept, at + n);
            m_batches.Add(batch);
            return;
        }
        // A text whose glyphs lie on several atlas pages draws one batch per page, each with its quads.
        for (int p = 0; p < text.PageCount; p++)
        {
            var page = text.PageAt(p);
            var part = batch;
            if (p > 0)
            {
                part = m_freeBatches.Count > 0 ? Pop(m_freeBatches) : new UiBatch();
                part.Graphic = g;
                part.Source = g;
                part.Canvas = e.Root;
                part.Camera = e.ViewCamera;
                part.Depth = depth;
                part.Clip = e.Clip;
                part.Vertices.AddRange(batch.Vertices);
            }
            part.GlyphPage = page;
            for (int ii = 0; ii + 2 < indices.Length; ii += 3)
            {
                if (text.QuadPage(indices[ii] / 4) != page || Collapsed(batch.Vertices, indices[ii], indices[ii + 1], indices[ii + 2])) continue;
                part.Indices.Add(indices[ii]);
                part.Indices.Add(indices[ii + 1]);
                part.Indices.Add(indices[ii + 2]);
            }
            m_batches.Add(part);
        }
    }

    /// <summary>The screen box of a mesh's vertices under an overlay's rect transform, a pixel wider for snapping.</summary>
    private static Rect ScreenBounds(ReadOnlySpan<UiVertex> vertices, Vector3 origin, Quaternion turn, Vector3 scale)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < vertices.Length; i++)
        {
            var p = vertices[i].Position;
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        float sx0 = float.MaxValue, sy0 = float.MaxValue, sx1 = float.MinValue, sy1 = float.MinValue;
        for (int k = 0; k < 4; k++)
        {
            var corner = new Vector3((k & 1) == 0 ? minX : maxX, (k & 2) == 0 ? minY : maxY, 0);
            var w = origin + Vector3.Transform(scale * corner, turn);
            sx0 = MathF.Min(sx0, w.X); sx1 = MathF.Max(sx1, w.X);
            sy0 = MathF.Min(sy0, w.Y); sy1 = MathF.Max(sy1, w.Y);
        }
        return Rect.MinMax(sx0 - 1, sy0 - 1, sx1 + 1, sy1 + 1);
    }

    /// <summary>
    /// Whether a screen box lies wholly outside the screen or the clip, so drawing it shows nothing. A box whose
    /// edges are not numbers compares false everywhere and is kept.
    /// </summary>
    private static bool OffScreen(Rect box, Rect? clip)
    {
        if (clip is { } c && (box.XMax <= c.XMin || box.XMin >= c.XMax || box.YMax <= c.YMin || box.YMin >= c.YMax)) return true;
        int w = Screen.Width, h = Screen.Height;
        // A host that gives no screen size has no screen to leave.
        if (w <= 0 || h <= 0) return false;
        return box.XMax <= 0 || box.XMin >= w || box.YMax <= 0 || box.YMin >= h;
    }

    private static bool SameBits(in Color a, in Color b) =>
        Unsafe.As<Color, System.Runtime.Intrinsics.Vector128<uint>>(ref Unsafe.AsRef(in a)) ==
        Unsafe.As<Color, System.Runtime.Intrinsics.Vector128<uint>>(ref Unsafe.AsRef(in b));

    // A triangle whose corners are one point covers nothing (a text's tags and spaces are such quads): it is not drawn.
    private static bool Collapsed(List<UiVertex> v, int a, int b, int c) =>
        Collapsed(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(v), a, b, c);

    private static bool Collapsed(ReadOnlySpan<UiVertex> v, int a, int b, int c) =>
        v[a].Position == v[b].Position && v[a].Position == v[c].Position;

    private static T Pop<T>(List<T> list)
    {
        var x = list[^1];
        list.RemoveAt(list.Count - 1);
        return x;
    }
}
