using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Desktop;
using Game.Render;
using Material = Engine.Material;

namespace Benchmarks;

/// <summary>
/// One whole desktop frame of a wooded field under the main camera's post stack (the stored normal preset: bloom
/// down and up through its levels, combined and graded), beside the same frame with post-processing off, and the
/// post-on frame with the world drawn at render scale 0.75. As in the world walk, the camera draws into a scene
/// texture of the scale's size that a full-screen interface image shows. The goals: post-on under 1.6× the
/// baseline, and the 0.75 frame below the post-on frame at scale 1. Each variant's switch runs untimed before its
/// calls (an iteration setup), since switching post-processing rebuilds the stack. Needs a display: run under xvfb-run -a; on a
/// shared machine: -- --interleaved PostProcessDrawBenchmarks.
/// </summary>
[MemoryDiagnoser]
public class PostProcessDrawBenchmarks
{
    private DesktopHost? m_host;
    private Camera? m_camera;
    private PostProcessController? m_post;
    private RenderTexture? m_full, m_scaled;
    private TextureImage? m_shown;

    [GlobalSetup]
    public void Setup()
    {
        // The stored presets come straight from the committed content (the bench loads no bundles).
        var content = ContentRoot();
        Game.Render.Environment.EnvironmentSources.ReadAsset = path =>
        {
            var file = Path.Combine(content, path);
            return File.Exists(file) ? File.ReadAllBytes(file) : null;
        };
        m_host = DesktopFrames.Open();
        var previous = m_host.Context.Enter();
        try
        {
            m_camera = new SceneObject("Main Camera") { Tag = "MainCamera" }.Add<Camera>();
            m_camera.Far = 300;
            m_camera.Transform.Position = new Vector3(0, 8, -18);
            m_camera.Transform.Rotation = Rotations.LookRotation(new Vector3(0, 0, 10) - m_camera.Transform.Position);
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
                r.Transform.Position = new Vector3(i % 20 * 3 - 30, 1, i / 20 * 3 + 12);
            }
            m_post = PostProcessController.EnsureOn(m_camera);
            if (m_post == null) throw new InvalidOperationException("the main camera got no post-process controller");
            m_post.Enabled = true;
            Console.WriteLine(m_post.Describe());
            // The scene textures in the format the dynamic resolution gives a post-processed camera (the device's
            // HDR format), which the world walk keeps when post-processing is then switched off.
            RenderUtils.UpdateTierSettings(true);
            var format = DynamicResolution.SettingsFor(m_camera, 1).Format;
            Console.WriteLine($"scene textures: {format}");
            int w = Math.Max(1, Screen.Width), h = Math.Max(1, Screen.Height);
            m_full = new RenderTexture(w, h, 24, format) { Name = DynamicResolution.RenderTexture2DName };
            m_scaled = new RenderTexture((int)MathF.Round(w * 0.75f), (int)MathF.Round(h * 0.75f), 24, format) { Name = DynamicResolution.RenderTexture2DName };
            m_camera.TargetTexture = m_full;
            m_camera.TargetShownFullScreen = true;
            // The interface's full-screen image of the scene texture, as the dynamic resolution places it.
            var ui = UiRect.CreateObject("UI Root");
            ui.Object.Add<Canvas>();
            var image = UiRect.CreateObject("RawImage", ui.Transform);
            image.AnchorMin = Vector2.Zero;
            image.AnchorMax = Vector2.One;
            image.SizeDelta = Vector2.Zero;
            m_shown = image.Object.Add<TextureImage>()!;
            m_shown.RenderTexture = m_full;
        }
        finally { EngineContext.Leave(previous); }
        for (int i = 0; i < 10; i++) Frame();
    }

    private static string ContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var content = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(content, PostProcessController.PresetPaths[0]))) return content;
        }
        throw new InvalidOperationException("the committed content with the post-process presets was not found");
    }

    private static Material Lit(Engine.Color c)
    {
        var m = new Material(Shaders.ByName("Scene/Lit"));
        m.SetColor("_Color", c);
        return m;
    }

    // Switching post-processing on or off rebuilds the stack (a new material, context and buffer), so each variant's
    // state is set and settled before its timed frames: the figures are of the frame alone.
    private void Switch(bool post, bool scaled)
    {
        var previous = m_host!.Context.Enter();
        bool changed;
        try
        {
            changed = m_post != null && m_post.Enabled != post;
            if (changed) m_post!.Enabled = post;
            var target = scaled ? m_scaled : m_full;
            changed |= m_camera!.TargetTexture != target;
            m_camera.TargetTexture = target;
            m_shown!.RenderTexture = target;
            // The stack takes its sizes from the camera's target, so a new target rebuilds it, as the dynamic
            // resolution's switch of post-processing does after it sets one.
            if (changed && post) m_post!.UpdatePropertiesByPresets(m_post.m_CurrentPostPresets);
        }
        finally { EngineContext.Leave(previous); }
        if (changed)
            for (int i = 0; i < 3; i++) DesktopFrames.Run(m_host);
    }

    private void Frame() => DesktopFrames.Run(m_host!);

    [IterationSetup(Target = nameof(PostOff))]
    public void SetPostOff() => Switch(false, false);

    [IterationSetup(Target = nameof(PostOn))]
    public void SetPostOn() => Switch(true, false);

    [IterationSetup(Target = nameof(PostOnScale075))]
    public void SetPostOnScale075() => Switch(true, true);

    [Benchmark(Baseline = true)]
    public void PostOff() => Frame();

    [Benchmark]
    public void PostOn() => Frame();

    [Benchmark]
    public void PostOnScale075() => Frame();

    [GlobalCleanup]
    public void Cleanup() => m_host?.Dispose();
}
