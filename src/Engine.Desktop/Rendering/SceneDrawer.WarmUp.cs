using System.Numerics;
using Raylib_cs;
using GpuShader = Raylib_cs.Shader;

namespace Engine.Desktop;

/// <summary>
/// Under a software rasteriser the driver builds a program's pixel code anew for every set of states it is first
/// drawn with (the framebuffer's formats, the kinds of texture its units hold), and each build takes 100–500 ms
/// when the driver's disk cache does not hold it yet. Built at a renderer's first sight they made single long
/// frames while walking (the first grass, the first light-mapped wall). So a renderer is drawn once as it joins
/// the world, in each camera's pass of that frame (where the state is the camera's own), onto a few pixels in the
/// middle of its view that are cleared again at once, whenever its look is one the camera's target has not had,
/// and into a small target of the kind the water's cameras make (see WarmCameraTargetKind). Most renderers join
/// during a scene switch, behind the loading panel.
/// </summary>
internal static partial class SceneDrawer
{
    private const int WarmSide = 16;
    private static bool s_warming;
    private static long s_warmTarget;
    private static readonly HashSet<long> s_warmedLooks = new();
    private static readonly List<Renderer> s_toWarm = new();
    private static int s_warmCull = -1;
    private static readonly DrawStats s_statsBeforeWarm = new();
    // The targets (with the fog and the shadows on or off) drawn into so far, and one renderer of each look drawn.
    private static readonly HashSet<long> s_warmStates = new();
    private static readonly HashSet<Renderer> s_exemplars = new(ReferenceEqualityComparer.Instance);
    private static bool s_newLook;
    private static Engine.RenderTexture? s_warmTexture;
    // The scissor of the view being drawn (see DrawView); null outside one.
    private static (int X, int Y, int W, int H)? s_viewScissor;

    private static void GatherNewRenderers(RenderWorld world)
    {
        if (world.CullCount != s_warmCull)
        {
            s_warmCull = world.CullCount;
            s_toWarm.Clear();
            var renderers = world.Renderers;
            for (int i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                if (r.m_lookWarmed || !r.HasSomethingToDraw) continue;
                r.m_lookWarmed = true;
                // Bodies are skinned only when seen, sprites and water have programs of their own: those are left
                // to their first sight.
                if (r is SkinnedMeshRenderer or SpriteRenderer || WaterProgram.Wants(r.SharedMaterial)) continue;
                s_toWarm.Add(r);
            }
        }
    }

    private static long TargetState(long format) =>
        format | (EnvironmentUniforms.FogOn ? 1L : 0) << 8 | (ShadowPass.Ready ? 1L : 0) << 9;

    private static long FormatOf(Engine.RenderTexture? rt) => !Alive.Of(rt) ? 1 : 2 + (int)rt.Format * 2 + (rt.Depth > 0 ? 1 : 0);

    private static void WarmNewLooks(Camera cam, RenderWorld world)
    {
        GatherNewRenderers(world);
        if (s_viewScissor is not { } view || view.W <= 0 || view.H <= 0) return;
        // Only a camera that clears what it draws can clear the pixels again.
        if (cam.Clear is not (CameraClear.Solid or CameraClear.Sky)) return;
        s_warmTarget = TargetState(FormatOf(cam.TargetTexture));
        // A target first drawn, or drawn with the fog or the shadows newly on or off, takes every look drawn so far.
        bool again = s_warmStates.Add(s_warmTarget);
        if (s_toWarm.Count == 0 && !again) return;

        s_statsBeforeWarm.CopyFrom(s_stats);
        var (vx, vy, vw, vh) = s_viewport;
        int cx = view.X + view.W / 2, cy = view.Y + view.H / 2;
        Rlgl.DrawRenderBatchActive();
        int sw = Math.Min(WarmSide, view.W), sh = Math.Min(WarmSide, view.H);
        Rlgl.Scissor(cx - sw / 2, cy - sh / 2, sw, sh);
        // The view about the pixels' middle, so that each renderer looked at lies on them.
        Rlgl.Viewport(cx - vw / 2, cy - vh / 2, vw, vh);
        try { WarmAll(again); }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            var c = cam.Background;
            Raylib.ClearBackground(new Raylib_cs.Color(c.R8, c.G8, c.B8, (byte)255));
            Rlgl.Viewport(vx, vy, vw, vh);
            Rlgl.Scissor(view.X, view.Y, view.W, view.H);
            SetCulling(false, default);
            LoadViewMatrices(cam);
            // What was drawn here is no part of the frame's counts.
            s_stats.CopyFrom(s_statsBeforeWarm);
        }
    }

    /// <summary>
    /// The frame's new looks drawn into a small target of the kind the water's cameras make (whose cameras are made
    /// at the water's first sight, when a build would land in that frame); outside any camera's pass.
    /// </summary>
    private static void WarmCameraTargetKind(RenderWorld world)
    {
        GatherNewRenderers(world);
        s_warmTexture ??= new Engine.RenderTexture(WarmSide, WarmSide, 16) { Name = "look warm-up" };
        s_warmTarget = TargetState(FormatOf(s_warmTexture));
        bool again = s_warmStates.Add(s_warmTarget);
        if (s_toWarm.Count == 0 && !again) return;
        if (!GpuResources.TryTarget(s_warmTexture, out var target)) return;
        s_statsBeforeWarm.CopyFrom(s_stats);
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(target);
        Rlgl.Scissor(0, 0, WarmSide, WarmSide);
        Rlgl.EnableScissorTest();
        Rlgl.EnableDepthTest();
        SetCulling(false, default);
        try { WarmAll(again); }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
            Rlgl.DisableDepthTest();
            Raylib.EndTextureMode();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(1);
            s_stats.CopyFrom(s_statsBeforeWarm);
        }
    }

    // The frame's new renderers, and first every look drawn so far when the target's state is new.
    private static void WarmAll(bool again)
    {
        s_warming = true;
        try
        {
            if (again)
            {
                s_exemplars.RemoveWhere(r => !Alive.Of(r));
                foreach (var r in s_exemplars) WarmOne(r);
            }
            foreach (var r in s_toWarm) WarmOne(r);
        }
        finally { s_warming = false; }
    }

    private static void WarmOne(Renderer r)
    {
        if (!Alive.Of(r)) return;
        var b = r.Bounds;
        float radius = Math.Max(0.5f, b.Extents.Length());
        var centre = Mirror(b.Center);
        // From a corner, so that no flat side is seen edge-on.
        var eye = centre + Vector3.Normalize(new Vector3(1, 1, 1)) * (radius * 2);
        LoadLookAt(eye, centre, radius);
        s_newLook = false;
        try { DrawRenderer(r); }
        catch (Exception ex) { Log.Exception(ex, $"Drawing {r.Object.Name} ahead of its first sight failed"); }
        if (s_newLook) s_exemplars.Add(r);
        EndSpriteRun();
        ProgramUniforms.Unbind();
        Rlgl.DrawRenderBatchActive();
    }

    private static void LoadLookAt(Vector3 eye, Vector3 target, float radius)
    {
        Rlgl.MatrixMode(Raylib_cs.MatrixMode.Projection);
        Rlgl.LoadIdentity();
        double near = 0.05, far = radius * 4 + 10, top = near * Math.Tan(Math.PI / 6);
        Rlgl.Frustum(-top, top, -top, top, near, far);
        Rlgl.MatrixMode(Raylib_cs.MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Raymath.MatrixLookAt(eye, target, Vector3.UnitY));
    }

    // A look: the program, the target it is drawn into, whether it keeps the depth, which vertex arrays the mesh
    // brings (the others read a constant), and what kind of texture each unit holds (none, the white one, or a
    // texture of some format).
    private static unsafe bool IsNewLook(GpuShader program, in Raylib_cs.Mesh gpu, in Raylib_cs.Material mat, bool sky)
    {
        long key = program.Id | (s_warmTarget & 0x3F) << 16 | (sky ? 1L : 0) << 22 | (s_warmTarget >> 8 & 3) << 58;
        for (int i = 0; i < 7; i++)
            if (gpu.VboId != null && gpu.VboId[i] != 0) key |= 1L << (23 + i);
        for (int i = 0; i < 7; i++)
        {
            var t = mat.Maps[i].Texture;
            long kind = t.Id == 0 ? 0 : t.Id == GpuResources.White.Id ? 1 : Math.Min(15, 2 + (int)t.Format);
            key |= kind << (30 + 4 * i);
        }
        bool added = s_warmedLooks.Add(key);
        s_newLook |= added;
        return added;
    }
}
