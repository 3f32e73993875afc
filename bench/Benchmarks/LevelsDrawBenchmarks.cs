using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Desktop;
using Material = Engine.Material;

namespace Benchmarks;

/// <summary>
/// One whole desktop frame of a field scene (ground, 300 boxes casting shadows, one camera) at the quality of
/// level 100 (0.75 render scale, no shadows) and of level 103 (full scale, the soft shadow map), beside level 103's
/// frame without its shadow pass. The goals: level 100's frame below the others, and the shadow pass costing less
/// than the frame without it (103 under 2× the baseline). The camera draws into a texture of the level's scale that
/// a full-screen image shows, as the dynamic resolution has it. Needs a display: run under xvfb-run -a; on a shared
/// machine: -- --interleaved LevelsDrawBenchmarks.
/// </summary>
[MemoryDiagnoser]
public class LevelsDrawBenchmarks
{
    private DesktopHost? m_host;
    private Camera? m_camera;
    private TextureImage? m_image;
    private RenderTexture? m_scaled;

    [GlobalSetup]
    public void Setup()
    {
        m_host = DesktopFrames.Open();
        var camera = m_camera = new SceneObject("Main Camera") { Tag = "MainCamera" }.Add<Camera>();
        camera.Far = 300;
        // The scaled scene as the game draws it: the camera into a texture that a full-screen image shows.
        var canvas = UiRect.CreateObject("scaled scene").Object;
        canvas.Add<Canvas>().SortingOrder = -1000;
        m_image = canvas.Add<TextureImage>();
        camera.Transform.Position = new Vector3(0, 8, -18);
        camera.Transform.Rotation = Rotations.LookRotation(new Vector3(0, 0, 10) - camera.Transform.Position);
        var ground = new SceneObject("ground").Add<MeshRenderer>();
        ground.SharedMesh = Mesh.Plane(120, 8);
        var grass = new Material(Shaders.ByName("Scene/Lit"));
        grass.SetColor("_Color", new Engine.Color(0.35f, 0.6f, 0.3f, 1));
        ground.SharedMaterial = grass;
        var box = Mesh.Box(new Vector3(1, 2, 1));
        var stone = new Material(Shaders.ByName("Scene/Lit"));
        stone.SetColor("_Color", new Engine.Color(0.6f, 0.55f, 0.5f, 1));
        for (int i = 0; i < 300; i++)
        {
            var r = new SceneObject("box" + i).Add<MeshRenderer>();
            r.SharedMesh = box;
            r.SharedMaterial = stone;
            r.Transform.Position = new Vector3(i % 20 * 3 - 30, 1, i / 20 * 3 - 5);
        }
        QualitySettings.ShadowDistance = 40;
        for (int i = 0; i < 10; i++) Level(1, ShadowMode.All);
    }

    private void Level(float scale, ShadowMode shadows)
    {
        QualitySettings.RenderScale = scale;
        int w = (int)MathF.Round(1280 * scale), h = (int)MathF.Round(720 * scale);
        if (m_scaled == null || m_scaled.Width != w)
        {
            RenderTexture.ReturnTemporary(m_scaled);
            m_scaled = RenderTexture.RentTemporary(w, h, 24);
        }
        m_camera!.TargetTexture = m_scaled;
        m_image!.RenderTexture = m_scaled;
        QualitySettings.Shadows = shadows;
        QualitySettings.ShadowResolution = ShadowResolution.High;
        if (shadows == ShadowMode.All) Shaders.EnableKeyword(QualitySettings.SoftShadowKeyword);
        else Shaders.DisableKeyword(QualitySettings.SoftShadowKeyword);
        DesktopFrames.Run(m_host!);
    }

    [Benchmark(Baseline = true)]
    public void FullScaleWithoutShadows() => Level(1, ShadowMode.Disable);

    [Benchmark]
    public void Level103() => Level(1, ShadowMode.All);

    [Benchmark]
    public void Level100() => Level(0.75f, ShadowMode.Disable);

    [GlobalCleanup]
    public void Cleanup() => m_host?.Dispose();
}
