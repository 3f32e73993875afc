using System.Numerics;
using Raylib_cs;
using GpuShader = Raylib_cs.Shader;

namespace Engine.Desktop;

/// <summary>
/// Under a software rasteriser the driver builds a program's pixel code anew for every set of states it is first
/// drawn with (the framebuffer's formats, the kinds of texture its units hold), and each build takes 100–500 ms
/// when the driver's disk cache does not hold it yet. Built at a renderer's first sight they made single long
/// frames while walking (the first grass, the first light-mapped wall, the first lake). So a renderer is drawn
/// once as it joins the world, before the cameras draw, into a small framebuffer of each kind the cameras draw
/// into (the window's, a scene image's, a render texture's format), whenever its look is one that kind has not
/// had. The window's is drawn onto a few pixels of the window just cleared, which are cleared again at once; the
/// others have small framebuffers of their own. The instanced batches and the sprites are drawn so too (a batch's
/// first instance), and a water surface with a texture of its cameras' kind standing for what they draw. Most
/// renderers join during a scene switch, behind the loading panel. The drawing is spread over frames: a frame
/// spends at most <see cref="WarmBudgetMs"/> on it (past its first look) and leaves the rest queued, and the frame a
/// scene is loaded in, which carries the load and its objects' starts, leaves it all to the next. A renderer a
/// camera draws before its turn has its program built by the driver at that draw, as it would without the warm-up.
/// </summary>
internal static partial class SceneDrawer
{
    private const int WarmSide = 16;
    // A quarter of a frame at 60 a second. A new look alone takes 3-25 ms under a software rasteriser, so a frame
    // mostly draws one or two, and a scene's few dozen are drawn over as many frames of the loading panel.
    private const double WarmBudgetMs = 4;
    private static bool s_warming;
    private static long s_warmTarget;
    private static readonly HashSet<long> s_warmedLooks = new();
    // The renderers and batches met, in order, until every kind has drawn them.
    private static readonly WarmUpQueue<WarmItem> s_toWarm = new(WarmBudgetMs);
    private static readonly HashSet<Renderer> s_unseen = new(ReferenceEqualityComparer.Instance);
    private static int s_unseenKept = 64;
    private static readonly HashSet<(Engine.Mesh Mesh, Engine.Material Material)> s_batchPairs = new(new SamePair());
    private static int s_batchPairsKept = 64;
    private static int s_warmCull = -1;
    private static readonly DrawStats s_statsBeforeWarm = new();
    // One renderer and one batch of each look drawn so far: a kind newly met, or met with its fog or shadow unit
    // holding a texture of another kind, takes them all.
    private static readonly HashSet<Renderer> s_exemplars = new(ReferenceEqualityComparer.Instance);
    private static readonly HashSet<InstancedBatch> s_batchExemplars = new(ReferenceEqualityComparer.Instance);
    private static bool s_newLook;
    // The frame a scene was last loaded in, and the context whose loads are followed.
    private static int s_sceneLoadFrame = -1;
    private static EngineContext? s_loadsOf;

    /// <summary>
    /// A renderer, or a batch with the mesh and material it held when met (a batch changes meshes from frame to
    /// frame), or the default program's looks; <see cref="AnyLayer"/> draws it into a kind whatever layers the
    /// kind's cameras see (a look drawn so far, taken again by a kind in a new state).
    /// </summary>
    private readonly record struct WarmItem(Renderer? Renderer, InstancedBatch? Batch, Engine.Mesh? Mesh, Engine.Material? Material, bool AnyLayer)
    {
        public static readonly WarmItem PlainLooks = new(null, null, null, null, true);
    }

    /// <summary>A kind of framebuffer the cameras draw into, and the small one the looks are drawn into for it.</summary>
    private sealed class WarmKind(long code)
    {
        public readonly long Code = code;
        // The target state (the kind with what the fog and shadow units hold) last drawn in.
        public long State = -1;
        public Engine.RenderTexture? Texture;
        public SceneImage? Image;
        public bool Hdr;
        // The layers the cameras drawing into it see (all until a camera is noted), and those of the cameras
        // noted since the last warm-up: a renderer of a layer none of them sees is not drawn into it.
        public int Mask = ~0;
        public int Seen;
        // Where it is in the renderers and batches met; and what it is to draw again first, as its state is new.
        public readonly WarmUpQueue<WarmItem>.Cursor Next = s_toWarm.NewCursor();
        public readonly List<WarmItem> Again = new();
        public int AgainNext;

        public bool HasWork => AgainNext < Again.Count || s_toWarm.Pending(Next);

        public bool Sees(int layer) => (Mask & 1 << layer) != 0;
    }

    private const long WindowKind = 1;
    // A handful: the window's, the water cameras' and those of the cameras met so far.
    private static readonly List<WarmKind> s_kindList = new();
    private static WarmKind? s_waterKind;

    // The window's kind, and the water cameras' (made at the water's first sight, their kind is known ahead).
    private static void EnsureFirstKinds()
    {
        if (s_waterKind is not null) return;
        AddKind(WindowKind);
        var water = new Engine.RenderTexture(WarmSide, WarmSide, 16) { Name = "look warm-up" };
        s_waterKind = AddKind(FormatOf(water));
        s_waterKind.Texture = water;
    }

    private static WarmKind AddKind(long code)
    {
        var kind = new WarmKind(code);
        s_kindList.Add(kind);
        return kind;
    }

    /// <summary>Notes the kind of framebuffer a camera's view is drawn into, so that the next frames warm it.</summary>
    private static void NoteKind(Camera cam)
    {
        long code = s_sceneImageKind ?? FormatOf(cam.TargetTexture);
        foreach (var known in s_kindList)
        {
            if (known.Code != code) continue;
            known.Seen |= cam.CullingMask;
            return;
        }
        var kind = AddKind(code);
        kind.Seen = cam.CullingMask;
        if (s_sceneImageKind is not null)
        {
            kind.Image = new SceneImage();
            kind.Hdr = code == SceneImageKind(true);
        }
        else if (Alive.Of(cam.TargetTexture))
            kind.Texture = new Engine.RenderTexture(WarmSide, WarmSide, cam.TargetTexture.Depth, cam.TargetTexture.Format) { Name = "look warm-up" };
    }

    // The kind of framebuffer a camera draws into: the window's (1), a render texture's format and whether it
    // keeps a depth, or a scene image's (HDR or not) while a camera draws into one (see DrawViewInto).
    private static long FormatOf(Engine.RenderTexture? rt) => !Alive.Of(rt) ? WindowKind : 2 + (int)rt.Format * 2 + (rt.Depth > 0 ? 1 : 0);
    private static long SceneImageKind(bool hdr) => hdr ? 0x3F : 0x3E;
    private static long? s_sceneImageKind;

    // The kind with what the fog's and the shadows' units hold (the same kinds whether fog and shadows are on).
    private static long TargetState(long format) =>
        format | (EnvironmentUniforms.FogUnitUncommon ? 1L : 0) << 8 | (ShadowPass.MapHeld ? 1L : 0) << 9;

    private static bool SeenByAnyKind(int layer)
    {
        foreach (var kind in s_kindList)
            if (kind.Sees(layer) || (kind.Seen & 1 << layer) != 0) return true;
        return false;
    }

    private static void GatherNewRenderers(RenderWorld world)
    {
        if (world.CullCount == s_warmCull) return;
        s_warmCull = world.CullCount;
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.m_lookWarmed || !r.HasSomethingToDraw) continue;
            r.m_lookWarmed = true;
            // Bodies are skinned only when seen: those are left to their first sight.
            if (r is SkinnedMeshRenderer) continue;
            if (SeenByAnyKind(r.Object.Layer)) s_toWarm.Add(new WarmItem(r, null, null, null, false));
            else s_unseen.Add(r);
        }
        if (s_unseen.Count > s_unseenKept * 2)
        {
            s_unseen.RemoveWhere(r => !Alive.Of(r));
            s_unseenKept = Math.Max(64, s_unseen.Count);
        }
        // The queue's batches change meshes from frame to frame: a batch is new when its mesh and material
        // together are.
        var batches = world.Batches;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (b.Count == 0 || !Alive.Of(b.Mesh) || !s_batchPairs.Add((b.Mesh, b.Material))) continue;
            s_toWarm.Add(new WarmItem(null, b, b.Mesh, b.Material, false));
        }
        if (s_batchPairs.Count > s_batchPairsKept * 2)
        {
            s_batchPairs.RemoveWhere(p => !Alive.Of(p.Mesh) || !Alive.Of(p.Material));
            s_batchPairsKept = Math.Max(64, s_batchPairs.Count);
        }
    }

    /// <summary>
    /// Draws the new looks met so far into each kind of framebuffer the cameras draw into, outside any camera's
    /// pass, as far as the frame's budget goes. <paramref name="windowCleared"/> is the colour the window was just
    /// cleared to, when it was: only then is the window's kind drawn into.
    /// </summary>
    private static void WarmNewLooks(RenderWorld world, Engine.Color? windowCleared)
    {
        EnsureFirstKinds();
        FollowSceneLoads();
        GatherNewRenderers(world);
        int frame = EngineContext.Current.Time.FrameCount;
        if (frame == s_sceneLoadFrame) return;
        bool any = false;
        s_toWarm.Begin(frame);
        try
        {
            for (int k = 0; k < s_kindList.Count && s_toWarm.MayTake; k++)
            {
                var kind = s_kindList[k];
                TakeSeenLayers(kind);
                if (kind.Code == WindowKind && windowCleared is null) continue;
                long state = TargetState(kind.Code);
                if (kind.State != state)
                {
                    kind.State = state;
                    PlanAgain(kind);
                }
                if (!kind.HasWork) continue;
                if (!any) s_statsBeforeWarm.CopyFrom(s_stats);
                any = true;
                s_warmTarget = state;
                WarmInto(kind, windowCleared ?? default);
            }
        }
        finally
        {
            s_toWarm.End();
            s_toWarm.Trim();
            // What was drawn here is no part of the frame's counts.
            if (any) s_stats.CopyFrom(s_statsBeforeWarm);
        }
    }

    // Set when the looks spent the frame's budget while passes waited: the next frame draws passes first.
    private static bool s_passesFirst;

    /// <summary>
    /// The frame's drawing ahead: the new looks and the post-process passes. Each has a budget of its own and
    /// always takes its first piece, and a first look or pass alone may take 5-20 ms under a software rasteriser,
    /// so one frame holding both made single frames of 30 ms behind the loading panel. So when the one drawn first
    /// has spent its budget, the other waits and goes first in the next frame; either goes on alone when the other
    /// has nothing left.
    /// </summary>
    private static void WarmAhead(RenderWorld world, Engine.Color? windowCleared)
    {
        int frame = EngineContext.Current.Time.FrameCount;
        if (s_passesFirst)
        {
            s_passesFirst = false;
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            WarmQueuedPasses(windowCleared);
            if (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds < WarmBudgetMs) WarmNewLooks(world, windowCleared);
            return;
        }
        WarmNewLooks(world, windowCleared);
        if (s_toWarm.Spent(frame) && PassesWaiting) s_passesFirst = true;
        else WarmQueuedPasses(windowCleared);
    }

    // Whether passes are queued to be drawn ahead from this frame on.
    private static bool PassesWaiting => s_passWarmFrom != 0 && EngineContext.Current.Time.FrameCount >= s_passWarmFrom && s_passWarms.Count > 0;

    /// <summary>
    /// Runs queued work, as much as the frame's warm-up budget allows (its first piece always), before the frame's
    /// looks are drawn ahead, which then take what is left of the budget. The frame a scene is loaded in runs none.
    /// </summary>
    public static void UnderWarmBudget(Queue<Action> work)
    {
        FollowSceneLoads();
        int frame = EngineContext.Current.Time.FrameCount;
        if (work.Count == 0 || frame == s_sceneLoadFrame) return;
        s_toWarm.Begin(frame);
        try
        {
            while (work.Count > 0 && s_toWarm.MayTake)
            {
                s_toWarm.Took();
                work.Dequeue()();
            }
        }
        finally { s_toWarm.End(); }
    }

    // Notes the frame of each scene load of the current context.
    private static void FollowSceneLoads()
    {
        var ctx = EngineContext.Current;
        if (ReferenceEquals(s_loadsOf, ctx)) return;
        if (s_loadsOf is { } old) old.Scenes.SceneLoaded -= NoteSceneLoad;
        s_loadsOf = ctx;
        ctx.Scenes.SceneLoaded += NoteSceneLoad;
    }

    private static void NoteSceneLoad(Scene scene, LoadMode mode) => s_sceneLoadFrame = EngineContext.Current.Time.FrameCount;

    // A kind newly met, or met with its fog or shadow unit holding a texture of another kind, first draws every
    // look drawn so far: the default program's, one renderer and one batch of each, and the renderers no kind's
    // cameras saw when they joined that this kind's may see now.
    private static void PlanAgain(WarmKind kind)
    {
        kind.Again.Clear();
        kind.AgainNext = 0;
        kind.Again.Add(WarmItem.PlainLooks);
        s_exemplars.RemoveWhere(r => !Alive.Of(r));
        foreach (var r in s_exemplars) kind.Again.Add(new WarmItem(r, null, null, null, true));
        s_batchExemplars.RemoveWhere(b => b.Count == 0 || !Alive.Of(b.Mesh));
        foreach (var b in s_batchExemplars) kind.Again.Add(new WarmItem(null, b, null, null, true));
        s_unseen.RemoveWhere(r => !Alive.Of(r));
        foreach (var r in s_unseen)
            if (kind.Sees(r.Object.Layer)) kind.Again.Add(new WarmItem(r, null, null, null, true));
    }

    // The kind's layers become those of the cameras that drew into it since (the main camera leaves the window
    // for a target of its own as the world comes in, and the window's kind then takes only the interface's
    // renderers); a layer newly seen takes every look drawn so far.
    private static void TakeSeenLayers(WarmKind kind)
    {
        if (kind.Seen == 0) return;
        if ((kind.Seen & ~kind.Mask) != 0) kind.State = -1;
        kind.Mask = kind.Seen;
        kind.Seen = 0;
    }

    // The kind being drawn into, and whether its framebuffer is bound yet: it is bound at the first new look only,
    // as most frames that bring new renderers bring no new look, and switching framebuffers for none cost them.
    private static WarmKind? s_warmKind;
    private static bool s_warmBound;

    private static void WarmInto(WarmKind kind, Engine.Color windowCleared)
    {
        Rlgl.DrawRenderBatchActive();
        // The matrices loaded before, which the cameras' passes keep and the interface draws with, are put back
        // as they were, whether a framebuffer was bound or not. Not through rlgl's matrix stack: it is one stack
        // for both modes, a push in the model-view mode saves the transform rather than the model view, and the
        // projection popped first would take what that push saved (the identity: the interface drew unscaled).
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        // As a camera's pass begins: each draw sets the culling it needs.
        Rlgl.DisableBackfaceCulling();
        s_cullFace = 0;
        (s_warmKind, s_warmBound) = (kind, false);
        try { WarmAll(kind); }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            if (s_warmBound)
            {
                if (kind.Code == WindowKind)
                {
                    var c = windowCleared;
                    Raylib.ClearBackground(new Raylib_cs.Color(c.R8, c.G8, c.B8, c.A8));
                    Rlgl.Viewport(0, 0, ScreenWidth, ScreenHeight);
                }
                else Raylib.EndTextureMode();
                Rlgl.DisableScissorTest();
                Rlgl.DisableDepthTest();
            }
            (s_warmKind, s_warmBound) = (null, false);
            Rlgl.SetMatrixProjection(projection);
            Rlgl.SetMatrixModelView(modelView);
            Rlgl.MatrixMode(Raylib_cs.MatrixMode.ModelView);
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(1);
        }
    }

    // Binds the kind's framebuffer (a few pixels of the window for its own kind) before the first new look's draw.
    private static bool BindWarmKind()
    {
        if (s_warmBound) return true;
        if (s_warmKind is not { } kind) return false;
        Rlgl.DrawRenderBatchActive();
        if (kind.Code == WindowKind)
        {
            int x = ScreenWidth / 2 - WarmSide / 2, y = ScreenHeight / 2 - WarmSide / 2;
            Rlgl.Viewport(x, y, WarmSide, WarmSide);
            Rlgl.Scissor(x, y, WarmSide, WarmSide);
        }
        else if (!BeginWarmTarget(kind)) return false;
        Rlgl.EnableScissorTest();
        Rlgl.EnableDepthTest();
        // Binding a texture target resets the matrices: the look's are loaded again.
        LoadLookAt();
        s_warmBound = true;
        return true;
    }

    // Binds the kind's own small framebuffer, made on first use.
    private static bool BeginWarmTarget(WarmKind kind)
    {
        RenderTexture2D target;
        if (kind.Texture is { } texture)
        {
            if (!GpuResources.TryTarget(texture, out target)) return false;
        }
        else if (kind.Image is { } image)
        {
            if (!EnsureSceneImage(image, WarmSide, WarmSide, kind.Hdr)) return false;
            target = new RenderTexture2D
            {
                Id = image.Fbo,
                Texture = new Raylib_cs.Texture2D { Id = image.Color, Width = WarmSide, Height = WarmSide, Mipmaps = 1 },
            };
        }
        else return false;
        Raylib.BeginTextureMode(target);
        Rlgl.Scissor(0, 0, WarmSide, WarmSide);
        return true;
    }

    // What the kind is to draw again first, then the renderers and batches met since it last drew, while the
    // frame's budget lasts.
    private static void WarmAll(WarmKind kind)
    {
        s_warming = true;
        try
        {
            while (kind.AgainNext < kind.Again.Count && s_toWarm.MayTake)
            {
                s_toWarm.Took();
                Warm(kind, kind.Again[kind.AgainNext++]);
            }
            if (kind.AgainNext < kind.Again.Count) return;
            kind.Again.Clear();
            kind.AgainNext = 0;
            while (s_toWarm.TryTake(kind.Next, out var item)) Warm(kind, item);
        }
        finally { s_warming = false; }
    }

    private static void Warm(WarmKind kind, in WarmItem item)
    {
        if (item.Renderer is { } r)
        {
            if (item.AnyLayer || (Alive.Of(r) && kind.Sees(r.Object.Layer))) WarmOne(r);
        }
        else if (item.Batch is { } b)
        {
            // A batch that holds another mesh by its turn leaves its pair to be met again.
            if (item.Mesh is { } mesh && (!ReferenceEquals(b.Mesh, mesh) || !ReferenceEquals(b.Material, item.Material)))
                s_batchPairs.Remove((mesh, item.Material!));
            else if (item.AnyLayer || kind.Sees(b.Layer)) WarmBatch(b);
        }
        else WarmPlainLooks();
    }

    // The default program's few looks, drawn into a kind as it is first met rather than at the first sight of a
    // sprite or a world text (a head-top plate's bars and name, which come into view with their character):
    // sprites in the scene and over it, untextured (the white pixel) or with an uploaded texture (the smooth
    // white pixel standing for it), and world text as the interface draws it (a glyph page, smoothly sampled).
    private static void WarmPlainLooks()
    {
        LookAt(new Bounds(Vector3.Zero, Vector3.One));
        foreach (bool overlay in (bool[])[false, true])
        {
            foreach (var texture in (Raylib_cs.Texture2D[])[GpuResources.White, GpuResources.SmoothWhite])
            {
                if (!IsNewSpriteLook(texture, overlay)) continue;
                if (overlay) Rlgl.DisableDepthTest();
                DrawPlainQuad(texture.Id);
                if (overlay) Rlgl.EnableDepthTest();
            }
        }
        var state = WorldTextDraw.State;
        if (!Added(Rlgl.GetShaderIdDefault() | (s_warmTarget & 0x3F) << 16 | (s_warmTarget >> 8 & 3) << 58 | WorldTextLook(state))) return;
        if (!state.DepthTest) Rlgl.DisableDepthTest();
        if (!state.DepthWrite) Rlgl.DisableDepthMask();
        DrawPlainQuad(GpuResources.SmoothWhite.Id);
        Rlgl.EnableDepthMask();
        Rlgl.EnableDepthTest();
    }

    // A world text's look: bits 61 and 62 together, which no other look sets (a sprite's sets 62 alone).
    private static long WorldTextLook(DrawState state) =>
        1L << 62 | 1L << 61 | (state.DepthTest ? 1L : 0) << 60 | (state.DepthWrite ? 1L : 0) << 30 | (state.AlphaBlend ? 1L : 0) << 31;

    // A quad of the default program facing the look, flushed at once.
    private static void DrawPlainQuad(uint texture)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(texture);
        Rlgl.Color4ub(255, 255, 255, 128);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(-0.5f, -0.5f, 0);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(0.5f, -0.5f, 0);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(0.5f, 0.5f, 0);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(-0.5f, 0.5f, 0);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
    }

    private static void WarmOne(Renderer r)
    {
        if (!Alive.Of(r)) return;
        LookAt(r.Bounds);
        s_newLook = false;
        try { DrawRenderer(r); }
        catch (Exception ex) { Log.Exception(ex, $"Drawing {r.Object.Name} ahead of its first sight failed"); }
        if (s_newLook) s_exemplars.Add(r);
        EndSpriteRun();
        ProgramUniforms.Unbind();
        Rlgl.DrawRenderBatchActive();
    }

    private static void WarmBatch(InstancedBatch b)
    {
        if (b.Count == 0 || !Alive.Of(b.Mesh)) return;
        LookAt(b.Mesh.Bounds.Transformed(b.Matrices[0]));
        s_newLook = false;
        try { DrawBatch(b, null, firstOnly: true); }
        catch (Exception ex) { Log.Exception(ex, $"Drawing an instanced batch of {b.Mesh.Name} ahead of its first sight failed"); }
        if (s_newLook) s_batchExemplars.Add(b);
        ProgramUniforms.Unbind();
        Rlgl.DrawRenderBatchActive();
    }

    private static (Vector3 Eye, Vector3 Centre, float Radius) s_lookAt;

    // Looks at the box from a corner, so that no flat side is seen edge-on.
    private static void LookAt(in Bounds box)
    {
        float radius = Math.Max(0.5f, box.Extents.Length());
        var centre = Mirror(box.Center);
        s_lookAt = (centre + Vector3.Normalize(new Vector3(1, 1, 1)) * (radius * 2), centre, radius);
        LoadLookAt();
    }

    private static void LoadLookAt()
    {
        var (eye, centre, radius) = s_lookAt;
        Rlgl.MatrixMode(Raylib_cs.MatrixMode.Projection);
        Rlgl.LoadIdentity();
        double near = 0.05, far = radius * 4 + 10, top = near * Math.Tan(Math.PI / 6);
        Rlgl.Frustum(-top, top, -top, top, near, far);
        Rlgl.MatrixMode(Raylib_cs.MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Raymath.MatrixLookAt(eye, centre, Vector3.UnitY));
    }

    // A texture of the kind the water's cameras draw into, standing for theirs before they exist.
    private static Raylib_cs.Texture2D? WaterStandIn()
    {
        EnsureFirstKinds();
        return s_waterKind!.Texture is { } t && GpuResources.TryTarget(t, out var target) ? target.Texture : null;
    }

    // What sets a batch's draws apart from a single mesh's of the same program: the depth pass before it.
    private static long BatchLook(BatchState s) => 1L << 63 | (s.PrePass ? 1L : 0) << 60 | (s.DepthOnly ? 1L : 0) << 61;

    // A look: the program, the target it is drawn into, whether it keeps the depth, which vertex arrays the mesh
    // brings (the others read a constant), what kind of texture each unit holds (none, the white one, or a
    // texture of some format), and the bits of the draw's own kind (top four).
    private static unsafe bool IsNewLook(GpuShader program, in Raylib_cs.Mesh gpu, in Raylib_cs.Material mat, bool sky, long kind = 0)
    {
        long key = program.Id | (s_warmTarget & 0x3F) << 16 | (sky ? 1L : 0) << 22 | (s_warmTarget >> 8 & 3) << 58 | kind;
        for (int i = 0; i < 7; i++)
            if (gpu.VboId != null && gpu.VboId[i] != 0) key |= 1L << (23 + i);
        for (int i = 0; i < 7; i++) key |= TextureKind(mat.Maps[i].Texture) << (30 + 4 * i);
        return Added(key);
    }

    // A sprite's look: the default program, whether it keeps the depth test, its texture's kind, the target.
    private static bool IsNewSpriteLook(in Raylib_cs.Texture2D texture, bool overlay) =>
        Added(Rlgl.GetShaderIdDefault() | (s_warmTarget & 0x3F) << 16 | (overlay ? 1L : 0) << 22 | TextureKind(texture) << 30
            | (s_warmTarget >> 8 & 3) << 58 | 1L << 62);

    private static long TextureKind(in Raylib_cs.Texture2D t) =>
        t.Id == 0 ? 0 : t.Id == GpuResources.White.Id ? 1 : Math.Min(15, 2 + (int)t.Format);

    // Whether the look is new to the kind drawn into; its framebuffer is bound for the draw that follows.
    private static bool Added(long look)
    {
        if (s_warmedLooks.Contains(look) || !BindWarmKind()) return false;
        s_warmedLooks.Add(look);
        s_newLook = true;
        return true;
    }

    // Forgets what was drawn ahead, with the window's GPU objects.
    private static void ForgetWarmUp()
    {
        foreach (var kind in s_kindList)
            if (kind.Image is { } image) FreeSceneImage(image);
        s_kindList.Clear();
        s_waterKind = null;
        s_warmedLooks.Clear();
        s_exemplars.Clear();
        s_unseen.Clear();
        s_batchExemplars.Clear();
        s_batchPairs.Clear();
        s_warmCull = -1;
        s_toWarm.Clear();
        if (s_loadsOf is { } ctx) ctx.Scenes.SceneLoaded -= NoteSceneLoad;
        s_loadsOf = null;
        s_sceneLoadFrame = -1;
    }

    // The objects themselves, whether alive or not (a destroyed object equals every other destroyed one).
    private sealed class SamePair : IEqualityComparer<(Engine.Mesh Mesh, Engine.Material Material)>
    {
        public bool Equals((Engine.Mesh Mesh, Engine.Material Material) a, (Engine.Mesh Mesh, Engine.Material Material) b) =>
            ReferenceEquals(a.Mesh, b.Mesh) && ReferenceEquals(a.Material, b.Material);

        public int GetHashCode((Engine.Mesh Mesh, Engine.Material Material) p) =>
            HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(p.Mesh), System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(p.Material));
    }
}
