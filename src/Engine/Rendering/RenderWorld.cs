using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// The drawing state of one context: enabled renderers, culling bands, the instanced draws queued this frame,
/// and what the last frame drew. Before the render it evaluates the bands, computes each camera's visible
/// set and raises the visibility hooks; the same in both hosts, so tests see what the window would show.
/// </summary>
internal sealed class RenderWorld
{
    private static readonly ConditionalWeakTable<EngineContext, RenderWorld> s_worlds = new();

    public static RenderWorld Of(EngineContext ctx) => s_worlds.GetValue(ctx, c => new RenderWorld(c));

    private readonly EngineContext m_ctx;
    private readonly List<Renderer> m_renderers = new();
    private readonly List<Renderer> m_flipped = new();
    // Last frame's batches in their queue order: the n-th draw queued this frame takes the n-th of them, so a
    // scene that queues the same draws every frame finds its matrices where it left them.
    private readonly List<InstancedBatch> m_keptBatches = new();
    private readonly DrawStats m_building = new();

    private RenderWorld(EngineContext ctx)
    {
        m_ctx = ctx;
        ctx.Loop.BeforeRender += Cull;
        ctx.Loop.AfterRender += EndFrame;
    }

    public List<CullingBands> Bands { get; } = new();
    public List<InstancedBatch> Batches { get; } = new();
    public DrawStats LastFrame { get; } = new();
    public IReadOnlyList<Renderer> Renderers => m_renderers;

    /// <summary>Runs the cameras' command buffers where no drawer does (the headless host).</summary>
    public CommandBufferRunner Commands { get; } = new();

    /// <summary>Set by a drawer that runs the cameras' command buffers itself as it draws them.</summary>
    public bool DrawerRunsCommands { get; set; }

    /// <summary>Set by a drawer that counts what it really drew; the cull's counts stand otherwise.</summary>
    public bool DrawerCounts { get; set; }

    public void Add(Renderer r)
    {
        if (r.m_worldSlot >= 0) return;
        r.m_worldSlot = m_renderers.Count;
        m_renderers.Add(r);
    }

    public void Remove(Renderer r)
    {
        int slot = r.m_worldSlot;
        if (slot < 0) return;
        int last = m_renderers.Count - 1;
        var moved = m_renderers[last];
        m_renderers[slot] = moved;
        moved.m_worldSlot = slot;
        m_renderers.RemoveAt(last);
        r.m_worldSlot = -1;
        r.m_cameraMask = 0;
        if (r.m_visible)
        {
            r.m_visible = false;
            // What the last cull told this renderer's animators no longer holds: they look at their renderers again.
            if (r.m_animators is { } animators)
                for (int i = 0; i < animators.Count; i++) animators[i].m_seenAtCull = -1;
            r.RaiseVisibility(false);
        }
    }

    /// <summary>How many culls this world has made; the number of the latest one.</summary>
    public int CullCount { get; private set; }

    public InstancedBatch RentBatch()
    {
        int n = Batches.Count;
        var b = n < m_keptBatches.Count ? m_keptBatches[n] : new InstancedBatch();
        Batches.Add(b);
        return b;
    }

    private void Cull()
    {
        CullCount++;
        for (int i = 0; i < Bands.Count; i++) Bands[i].Evaluate();

        var cameras = Camera.All;
        m_building.Clear();
        m_building.Cameras = cameras.Count;
        for (int i = 0; i < m_renderers.Count; i++) m_renderers[i].m_cameraMask = 0;
        for (int c = 0; c < cameras.Count; c++)
        {
            var cam = cameras[c];
            cam.RaiseBeforeCull();
            See(cam, c < 32 ? 1u << c : 0);
            if (Alive.Of(cam.TargetTexture)) cam.TargetTexture.Record(cam, cam.m_visible);
            if (!DrawerRunsCommands) RunCommands(cam);
            if (!DrawerRunsCommands && cam.HasImageHandlers) FinishImage(cam);
        }
        for (int i = 0; i < Batches.Count; i++)
        {
            m_building.Batches++;
            m_building.Instances += Batches[i].Count;
        }
        m_flipped.Clear();
        for (int i = 0; i < m_renderers.Count; i++)
        {
            var r = m_renderers[i];
            bool now = r.m_cameraMask != 0;
            if (now != r.m_visible) { r.m_visible = now; m_flipped.Add(r); }
            if (now && r.m_animators is { } animators)
                for (int k = 0; k < animators.Count; k++) animators[k].m_seenAtCull = CullCount;
        }
        for (int i = 0; i < m_flipped.Count; i++) m_flipped[i].RaiseVisibility(m_flipped[i].m_visible);
        if (!DrawerCounts) LastFrame.CopyFrom(m_building);
    }

    // Where no drawer draws, the camera's image is a texture of its size that records what the camera saw, handed
    // to its handlers with the camera's target as the destination.
    private static void FinishImage(Camera cam)
    {
        var image = RenderTexture.RentTemporary(Math.Max(1, cam.PixelWidth), Math.Max(1, cam.PixelHeight), 24,
            Alive.Of(cam.TargetTexture) ? cam.TargetTexture.Format : RenderTextureFormat.RGBA8);
        try
        {
            image.Record(cam, cam.m_visible);
            cam.RaiseImageFinished(image, Alive.Of(cam.TargetTexture) ? cam.TargetTexture : null);
        }
        finally { RenderTexture.ReturnTemporary(image); }
    }

    // The renderers of each nested cull that asked to hear of their render: a will-render call may render
    // another camera, whose own cull takes the next list.
    private readonly List<List<Renderer>> m_willRender = new();
    private int m_willRenderDepth;

    /// <summary>Fills the camera's visible set with what its frustum and culling mask take in, then tells the seen renderers that asked.</summary>
    private void See(Camera cam, uint bit)
    {
        SeeOnly(cam, bit);
        if (m_willRenderDepth == m_willRender.Count) m_willRender.Add(new List<Renderer>());
        var asked = m_willRender[m_willRenderDepth];
        asked.Clear();
        var seen = cam.m_visible;
        for (int i = 0; i < seen.Count; i++)
            if (seen[i].HasWillRender) asked.Add(seen[i]);
        if (asked.Count == 0) return;
        var previous = Camera.Current;
        m_willRenderDepth++;
        try
        {
            for (int i = 0; i < asked.Count; i++)
            {
                var r = asked[i];
                if (!Alive.Of(r)) continue;
                Camera.Current = cam;
                var outer = m_willRenderOf;
                m_willRenderOf = (r, cam);
                try { r.RaiseWillRender(cam); }
                catch (Exception ex) { Log.Exception(ex, $"The will-render call of {r.Object.Name} for {cam.Object.Name} failed"); }
                finally { m_willRenderOf = outer; }
            }
        }
        finally
        {
            m_willRenderDepth--;
            asked.Clear();
            Camera.Current = previous;
        }
    }

    private void SeeOnly(Camera cam, uint bit)
    {
        cam.m_visible.Clear();
        var frustum = Frustum.Of(cam);
        int mask = cam.CullingMask;
        for (int i = 0; i < m_renderers.Count; i++)
        {
            var r = m_renderers[i];
            if ((mask & (1 << r.Object.Layer)) == 0 || !r.HasSomethingToDraw) continue;
            if (!frustum.Intersects(r.Bounds)) continue;
            if (r.m_lodGroup is { } lod && Alive.Of(lod) && lod.Enabled && lod.LevelFor(cam) != r.m_lodLevel) continue;
            r.m_cameraMask |= bit;
            cam.m_visible.Add(r);
            m_building.Draws++;
            if (r is TerrainRenderer) m_building.TerrainTiles++;
            if (r.LightmapIndex >= 0) m_building.LightmappedDraws++;
        }
    }

    /// <summary>Set by the desktop drawer: the RGBA rows (bottom first) of a render texture's GPU target.</summary>
    public Func<RenderTexture, (byte[] Rgba, int Width, int Height)?>? ReadTarget { get; set; }

    /// <summary>Set by the desktop drawer: copies one render texture's GPU target into another's, scaled.</summary>
    public Func<RenderTexture, RenderTexture, bool>? CopyTarget { get; set; }

    /// <summary>Set by the desktop drawer: draws a source through a material's pass into a target (null: the screen) at once.</summary>
    public Func<RenderTexture, RenderTexture?, Material, int, bool>? BlitNow { get; set; }

    /// <summary>The blits asked of this context (see <see cref="Draw.Blit"/>).</summary>
    public int BlitCount { get; internal set; }

    /// <summary>Set by the desktop drawer: draws a camera into its target at once.</summary>
    public Action<Camera>? DrawNow { get; set; }

    /// <summary>Cameras without a target asked to render once; the drawer takes them at the frame's drawing.</summary>
    public List<Camera> OnDemand { get; } = new();

    /// <summary>
    /// One render of <paramref name="cam"/> outside the frame's cull: its visible set is made now (changing no
    /// renderer's visibility), recorded into its target, and drawn there by the desktop drawer.
    /// </summary>
    public void RenderNow(Camera cam)
    {
        bool narrowed = Alive.Of(cam.TargetTexture) && m_willRenderOf is var (reader, seer) && NarrowTo(cam, reader, seer);
        try
        {
            // A zero bit marks no renderer as seen; the counts it adds are cleared by the next cull.
            See(cam, 0);
            if (!Alive.Of(cam.TargetTexture))
            {
                if (!OnDemand.Contains(cam)) OnDemand.Add(cam);
                return;
            }
            cam.TargetTexture.Record(cam, cam.m_visible);
            if (!DrawerRunsCommands) RunCommands(cam);
            DrawNow?.Invoke(cam);
        }
        finally
        {
            if (narrowed) cam.m_drawRegion = null;
        }
    }

    // The renderer whose will-render call runs, and the camera that saw it.
    private (Renderer Reader, Camera Seer)? m_willRenderOf;

    // How far past the reader's outline its texture is read, in normalized device coordinates: the surfaces
    // push their screen look-ups about by up to 1.2 % of the view (2.4 % of its −1..1 span), and a margin more.
    internal const float RegionMargin = 0.04f;

    /// <summary>
    /// A camera rendered from a renderer's will-render call into a texture, with the lens of the camera that saw
    /// the renderer (the same screen mapping: only its depth may differ, as an oblique clip plane makes it), draws
    /// what that renderer reads where it lies on the seeing camera's screen, so only the renderer's outline there
    /// (and a margin) is culled for and drawn. False (the whole view) when the lens differs or the renderer's
    /// bounds reach behind the seeing camera.
    /// </summary>
    internal static bool NarrowTo(Camera cam, Renderer reader, Camera seer)
    {
        if (!Alive.Of(reader) || !Alive.Of(seer) || cam.Orthographic != seer.Orthographic) return false;
        var p = cam.Projection;
        var q = seer.Projection;
        if (!SameColumn(p.M11, p.M21, p.M31, p.M41, q.M11, q.M21, q.M31, q.M41) || !SameColumn(p.M12, p.M22, p.M32, p.M42, q.M12, q.M22, q.M32, q.M42)
            || !SameColumn(p.M14, p.M24, p.M34, p.M44, q.M14, q.M24, q.M34, q.M44)) return false;
        if (cam.Rect != seer.Rect) return false;
        var toClip = seer.WorldToCamera * q;
        var b = reader.Bounds;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = b.Center + b.Extents * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
            var clip = Vector4.Transform(new Vector4(corner, 1), toClip);
            if (!(clip.W > 1e-4f)) return false;
            var ndc = new Vector2(clip.X, clip.Y) / clip.W;
            min = Vector2.Min(min, ndc);
            max = Vector2.Max(max, ndc);
        }
        min = Vector2.Clamp(min - new Vector2(RegionMargin), new Vector2(-1), new Vector2(1));
        max = Vector2.Clamp(max + new Vector2(RegionMargin), new Vector2(-1), new Vector2(1));
        if (min.X <= -1 && min.Y <= -1 && max.X >= 1 && max.Y >= 1) return false;
        cam.m_drawRegion = new Vector4(min.X, min.Y, max.X, max.Y);
        return true;
    }

    private static bool SameColumn(float a0, float a1, float a2, float a3, float b0, float b1, float b2, float b3)
    {
        const float Eps = 1e-5f;
        return MathF.Abs(a0 - b0) <= Eps * (1 + MathF.Abs(b0)) && MathF.Abs(a1 - b1) <= Eps * (1 + MathF.Abs(b1))
            && MathF.Abs(a2 - b2) <= Eps * (1 + MathF.Abs(b2)) && MathF.Abs(a3 - b3) <= Eps * (1 + MathF.Abs(b3));
    }

    /// <summary>One camera's buffers in the order of its render: depth texture, opaque geometry, image effects.</summary>
    public static void RunCommands(Camera cam, CommandBufferRunner runner, RenderTexture? cameraTarget, Action<Camera>? drawScene = null)
    {
        runner.BeginCamera(cameraTarget);
        try
        {
            if ((cam.DepthTextureMode & DepthTextureMode.Depth) != 0)
            {
                runner.Run(cam, RenderEvent.BeforeDepthTexture);
                runner.Run(cam, RenderEvent.AfterDepthTexture);
            }
            runner.Run(cam, RenderEvent.BeforeForwardOpaque);
            drawScene?.Invoke(cam);
            runner.Run(cam, RenderEvent.BeforeImageEffects);
        }
        finally { runner.EndCamera(); }
    }

    private void RunCommands(Camera cam)
    {
        if (cam.CommandBufferCount(RenderEvent.BeforeForwardOpaque) + cam.CommandBufferCount(RenderEvent.BeforeDepthTexture)
            + cam.CommandBufferCount(RenderEvent.AfterDepthTexture) + cam.CommandBufferCount(RenderEvent.BeforeImageEffects) == 0) return;
        RunCommands(cam, Commands, Alive.Of(cam.TargetTexture) ? cam.TargetTexture : null);
    }

    private void EndFrame()
    {
        // A frame that queued fewer draws keeps the rest for a later, busier one.
        for (int i = 0; i < Batches.Count; i++)
        {
            var b = Batches[i];
            b.Mesh = null!;
            b.Material = null!;
            b.Camera = null;
            if (i < m_keptBatches.Count) m_keptBatches[i] = b;
            else m_keptBatches.Add(b);
        }
        Batches.Clear();
        OnDemand.Clear();
    }
}
