/*
 * Times groups of post-process passes by attaching one prerecorded command buffer at a time to a
 * single camera and stepping the desktop host one frame. Setup builds the scene, records a buffer
 * for each group into m_groups, then runs every group before timing starts. Each benchmark passes
 * a group's key to Frame, which swaps the camera's buffer when needed and draws. The host, the
 * camera and m_attached are shared by the benchmarks, so Setup must have run first and the
 * attached buffer carries over from call to call.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Desktop;
using Game.Render;
using Material = Engine.Material;
using Pass = Game.Render.CommandBufferBuilder.Pass;

namespace Benchmarks;

/// <summary>
/// What each pass of the post stack costs on the desktop: one whole frame of the wooded field whose main camera runs
/// a single group of the stack's passes before image effects, at the sizes the stored presets use on a 1280×720
/// window (bloom down to a quarter, an eighth and a sixteenth; bloom up back to a quarter; the bloom combine at full
/// size; the depth of field's circle of confusion at full size, its prefilter, bokeh and postfilter at half size
/// and its combine at full size; colour grading at full size). The baseline runs an empty list, so the scene is
/// drawn into the scene image and copied to the window as every other frame here does: a group's cost is its
/// frame's time less the baseline's. Needs a display: run under xvfb-run -a; on a shared machine:
/// -- --interleaved PostProcessPassBenchmarks.
/// </summary>
[MemoryDiagnoser]
public class PostProcessPassBenchmarks
{
    private DesktopHost? m_host;
    private Camera? m_camera;
    /// <summary>
    /// Filled once by BuildGroups and only read afterwards. The keys must match the strings the
    /// benchmarks pass to Frame, since an unknown key throws there.
    /// </summary>
    private readonly Dictionary<string, CommandBuffer> m_groups = new(StringComparer.Ordinal);
    /// <summary>
    /// The buffer now on the camera, or null before the first frame. It must change together with
    /// the camera's own list, or Frame would remove the wrong buffer or leave two groups running at
    /// once.
    /// </summary>
    private CommandBuffer? m_attached;

    /// <summary>
    /// These ids name the temporary textures inside the buffers: the request, the blits and the
    /// release of a texture must use the same id. Down and up levels have separate ids even at
    /// equal sizes, because an upsample reads one while writing the other.
    /// </summary>
    private static readonly int s_down0 = Shaders.PropertyToId("_PassBenchDown0"), s_down1 = Shaders.PropertyToId("_PassBenchDown1"),
        s_down2 = Shaders.PropertyToId("_PassBenchDown2"), s_up1 = Shaders.PropertyToId("_PassBenchUp1"), s_up0 = Shaders.PropertyToId("_PassBenchUp0"),
        s_coc = Shaders.PropertyToId("_PassBenchCoC"), s_half0 = Shaders.PropertyToId("_PassBenchHalf0"), s_half1 = Shaders.PropertyToId("_PassBenchHalf1"),
        s_half2 = Shaders.PropertyToId("_PassBenchHalf2"), s_dest = Shaders.PropertyToId("_PassBenchDest");

    [GlobalSetup]
    public void Setup()
    {
        m_host = DesktopFrames.Open();
        // Scene objects and materials are made with the host's context entered; the finally block
        // puts the previous one back even when set-up throws.
        var previous = m_host.Context.Enter();
        try
        {
            m_camera = new SceneObject("Main Camera") { Tag = "MainCamera" }.Add<Camera>();
            m_camera.Far = 300;
            m_camera.Transform.Position = new Vector3(0, 8, -18);
            m_camera.Transform.Rotation = Rotations.LookRotation(new Vector3(0, 0, 10) - m_camera.Transform.Position);
            // Both this and the depth texture setting below apply to the camera whichever group is
            // attached, so their cost is in the baseline too and drops out of the subtraction.
            m_camera.ForceIntoRenderTexture = true;
            m_camera.DepthTextureMode = DepthTextureMode.Depth;
            var ground = new SceneObject("ground").Add<MeshRenderer>();
            ground.SharedMesh = Mesh.Plane(120, 8);
            ground.SharedMaterial = Lit(new Engine.Color(0.35f, 0.6f, 0.3f, 1));
            ground.Transform.Position = new Vector3(0, -1, 0);
            var box = Mesh.Box(new Vector3(1, 4, 1));
            var bark = Lit(new Engine.Color(0.2f, 0.45f, 0.2f, 1));
            for (int i = 0; i < 300; i++)
            {
                var r = new SceneObject("tree" + i).Add<MeshRenderer>();
                r.SharedMesh = box;
                r.SharedMaterial = bark;
                // Fifteen rows of twenty: x runs from -30 to 27 and z from 12 to 54. Tree 45, for
                // example, has 45 % 20 = 5 and 45 / 20 = 2, so it stands at x = -15, z = 18.
                r.Transform.Position = new Vector3(i % 20 * 3 - 30, 1, i / 20 * 3 + 12);
            }
            var shader = Shaders.ByName(PostProcessController.DefaultShaderName)
                ?? throw new InvalidOperationException("the engine has no post-process shader");
            // The window size is read once here and fixed into the recorded buffers, so a later
            // resize would not change the sizes measured.
            BuildGroups(new Material(shader), Math.Max(1, Screen.Width), Math.Max(1, Screen.Height));
        }
        finally { EngineContext.Leave(previous); }
        // Ten rounds over all eight groups make 80 untimed frames, so each buffer has already run
        // before it is measured. This follows the finally block because Frame enters the context
        // itself.
        for (int i = 0; i < 10; i++)
            foreach (var name in m_groups.Keys) Frame(name);
    }

    /// <summary>
    /// Records the buffers without running them. Each list requests its own textures and releases
    /// them at its end, so it can be replayed every frame and needs nothing from another group.
    /// </summary>
    private void BuildGroups(Material m, int w, int h)
    {
        var camera = RenderTargetId.CameraTarget;
        var none = new CommandBuffer("Pass Bench: none");
        m_groups["none"] = none;

        var down = new CommandBuffer("Pass Bench: bloom down");
        Pyramid(down, w, h);
        down.Blit(camera, s_down0, m, (int)Pass.bloomFirstDualFiltering);
        down.Blit(s_down0, s_down1, m, (int)Pass.blurDownSampleDualFiltering);
        down.Blit(s_down1, s_down2, m, (int)Pass.blurDownSampleDualFiltering);
        ReleasePyramid(down);
        m_groups["bloom down"] = down;

        // Nothing in this list draws into the down levels it samples: it exercises the upsampling
        // at the right sizes, and its picture has no meaning.
        var up = new CommandBuffer("Pass Bench: bloom up");
        Pyramid(up, w, h);
        // The blit's source is the smaller level, while the larger level to blend with comes
        // through BlurTex. It has to be set again before the second blit, which needs s_down0
        // instead of s_down1.
        up.SetGlobalTexture(CommandBufferBuilder.BlurTex, s_down1);
        up.Blit(s_down2, s_up1, m, (int)Pass.bloomUpSampleDualFiltering);
        up.SetGlobalTexture(CommandBufferBuilder.BlurTex, s_down0);
        up.Blit(s_up1, s_up0, m, (int)Pass.bloomUpSampleDualFiltering);
        ReleasePyramid(up);
        m_groups["bloom up"] = up;

        var combine = new CommandBuffer("Pass Bench: bloom combine");
        Pyramid(combine, w, h);
        combine.GetTemporaryRT(s_dest, w, h);
        combine.SetGlobalTexture(CommandBufferBuilder.BlurTex, s_up0);
        combine.Blit(camera, s_dest, m, (int)Pass.bloomFinal);
        ReleasePyramid(combine);
        combine.ReleaseTemporaryRT(s_dest);
        m_groups["bloom combine"] = combine;

        var coc = new CommandBuffer("Pass Bench: depth of field circle of confusion");
        // The circle of confusion goes into a single-channel half-float target, the same format
        // the combine group requests for the texture it samples.
        coc.GetTemporaryRT(s_coc, w, h, 0, true, RenderTextureFormat.RHalf);
        coc.Blit(camera, s_coc, m, (int)Pass.depthOfFieldCalcCOC);
        coc.ReleaseTemporaryRT(s_coc);
        m_groups["dof coc"] = coc;

        var bokeh = new CommandBuffer("Pass Bench: depth of field bokeh");
        Halves(bokeh, w, h);
        bokeh.Blit(camera, s_half0, m, (int)Pass.depthOfFieldPreFilter);
        bokeh.Blit(s_half0, s_half1, m, (int)Pass.depthOfFieldBokeh);
        bokeh.Blit(s_half1, s_half2, m, (int)Pass.depthOfFieldPostFilter);
        ReleaseHalves(bokeh);
        m_groups["dof bokeh"] = bokeh;

        var dofCombine = new CommandBuffer("Pass Bench: depth of field combine");
        Halves(dofCombine, w, h);
        dofCombine.GetTemporaryRT(s_coc, w, h, 0, true, RenderTextureFormat.RHalf);
        dofCombine.GetTemporaryRT(s_dest, w, h);
        dofCombine.SetGlobalTexture(CommandBufferDepthOfField.CoCTexName, s_coc);
        dofCombine.SetGlobalTexture(CommandBufferDepthOfField.DoFTexName, s_half2);
        dofCombine.Blit(camera, s_dest, m, (int)Pass.depthOfFieldCombine);
        ReleaseHalves(dofCombine);
        dofCombine.ReleaseTemporaryRT(s_coc);
        dofCombine.ReleaseTemporaryRT(s_dest);
        m_groups["dof combine"] = dofCombine;

        var grading = new CommandBuffer("Pass Bench: colour grading");
        grading.GetTemporaryRT(s_dest, w, h);
        grading.Blit(camera, s_dest, m, (int)Pass.colorGradingAndtoneMapping);
        grading.ReleaseTemporaryRT(s_dest);
        m_groups["grading"] = grading;
    }

    /// <summary>
    /// At 1280×720 the levels are 320×180, 160×90 and 80×45, then back up through 160×90 to
    /// 320×180. Math.Max keeps a side at 1 where integer division would give 0, as for a window
    /// under 16 pixels.
    /// </summary>
    private static void Pyramid(CommandBuffer cmd, int w, int h)
    {
        cmd.GetTemporaryRT(s_down0, Math.Max(1, w / 4), Math.Max(1, h / 4));
        cmd.GetTemporaryRT(s_down1, Math.Max(1, w / 8), Math.Max(1, h / 8));
        cmd.GetTemporaryRT(s_down2, Math.Max(1, w / 16), Math.Max(1, h / 16));
        cmd.GetTemporaryRT(s_up1, Math.Max(1, w / 8), Math.Max(1, h / 8));
        cmd.GetTemporaryRT(s_up0, Math.Max(1, w / 4), Math.Max(1, h / 4));
    }

    private static void ReleasePyramid(CommandBuffer cmd)
    {
        foreach (var id in new[] { s_down0, s_down1, s_down2, s_up1, s_up0 }) cmd.ReleaseTemporaryRT(id);
    }

    /// <summary>
    /// Three targets of equal size let prefilter, bokeh and postfilter each read the previous
    /// result while writing another texture.
    /// </summary>
    private static void Halves(CommandBuffer cmd, int w, int h)
    {
        foreach (var id in new[] { s_half0, s_half1, s_half2 }) cmd.GetTemporaryRT(id, Math.Max(1, w / 2), Math.Max(1, h / 2));
    }

    private static void ReleaseHalves(CommandBuffer cmd)
    {
        foreach (var id in new[] { s_half0, s_half1, s_half2 }) cmd.ReleaseTemporaryRT(id);
    }

    private static Material Lit(Engine.Color c)
    {
        var m = new Material(Shaders.ByName("Scene/Lit"));
        m.SetColor("_Color", c);
        return m;
    }

    private void Frame(string group)
    {
        var previous = m_host!.Context.Enter();
        try
        {
            var buffer = m_groups[group];
            // Only the first frame after a change of group pays for the swap; repeated calls cost
            // a dictionary lookup and a reference comparison on top of the drawing.
            if (!ReferenceEquals(buffer, m_attached))
            {
                if (m_attached != null) m_camera!.RemoveCommandBuffer(RenderEvent.BeforeImageEffects, m_attached);
                m_camera!.AddCommandBuffer(RenderEvent.BeforeImageEffects, buffer);
                m_attached = buffer;
            }
        }
        finally { EngineContext.Leave(previous); }
        DesktopFrames.Run(m_host);
    }

    [Benchmark(Baseline = true)]
    public void NoPass() => Frame("none");

    [Benchmark]
    public void BloomDown() => Frame("bloom down");

    [Benchmark]
    public void BloomUp() => Frame("bloom up");

    /// <summary>
    /// Includes requesting and releasing the whole five-texture pyramid, though the pass samples
    /// only s_up0.
    /// </summary>
    [Benchmark]
    public void BloomCombine() => Frame("bloom combine");

    [Benchmark]
    public void DofCircleOfConfusion() => Frame("dof coc");

    /// <summary>
    /// Three blits are timed together, so the figure cannot be split between them.
    /// </summary>
    [Benchmark]
    public void DofBokeh() => Frame("dof bokeh");

    [Benchmark]
    public void DofCombine() => Frame("dof combine");

    [Benchmark]
    public void ColorGrading() => Frame("grading");

    /// <summary>
    /// The host is null if set-up failed before opening it.
    /// </summary>
    [GlobalCleanup]
    public void Cleanup() => m_host?.Dispose();
}
