using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Render.Environment;
using Game.World;

namespace Benchmarks;

/// <summary>
/// The area environment headless: one frame while sky, light, fog and weather blend beside an idle frame (goal under
/// 50 µs, 0 B once the fade runs), and the area poll over the generated world's outlines beside the bare area lookup
/// (goal under 20 µs, 0 B).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 6)]
public class EnvironmentBenchmarks
{
    private HeadlessHost m_host = null!, m_idle = null!;
    private EnvironmentManager m_manager = null!;
    private ViewAvatar m_player = null!;
    private AreaProxy m_areas = null!;
    private int m_step;

    private static readonly Vector3[] Walk = [new(3800, 0, 3800), new(3810, 0, 3801), new(3820, 0, 3803), new(3830, 0, 3800)];

    [GlobalSetup]
    public void Setup()
    {
        // The frame of a scene without an environment, beside which the blending frame is read.
        m_idle = new HeadlessHost();
        m_idle.Run(2);
        m_host = new HeadlessHost();
        var path = Path.Combine(WorldWalk.RepositoryRoot(), "content", "Assets", "Res", "art", "scenes", "area", "world8192_area.asset");
        var data = AreaData.Parse(File.ReadAllBytes(path), path)!;
        m_areas = new AreaProxy();
        m_areas.Init(data);
        EnvironmentSources.ActiveSceneName = () => "world8192";
        EnvironmentSources.ReadAsset = _ => null;
        EnvironmentManager.CanLoad = _ => false;
        var sun = new SceneObject("Directional Light");
        sun.Transform.SetParent(new SceneObject("Light").Transform);
        sun.Add<Light>();
        var sky = new SceneObject("sky") { Tag = SkyBoxCtrl.SkyTag };
        sky.Add<MeshRenderer>().SharedMaterial = new Material(Shaders.ByName(SkyBoxCtrl.HandPaintedShader));
        m_player = new SceneObject("player").Add<ViewAvatar>();
        m_player.Transform.Position = Walk[0];
        ViewEntityManager.Instance = new ViewEntityManager { Player = m_player };
        m_manager = new SceneObject("env").Add<EnvironmentManager>();
        m_manager.areaProxy.Init(data);
        m_manager.OnSceneLoaded(SceneSystem.Active, LoadMode.Single);
        m_manager.PollArea();
        // A fade far longer than the run, so every measured frame blends.
        var bag = new EnvirmonmentParam();
        bag.SetData(EnvirmonmentParam.Type.LightColor, new Color(1, 0.5f, 0.2f));
        bag.SetData(EnvirmonmentParam.Type.LightIntensity, 2f);
        bag.SetData(EnvirmonmentParam.Type.AmbientColor, new Color(0.2f, 0.3f, 0.4f));
        bag.SetData(EnvirmonmentParam.Type.LightTint, new Vector4(1, 0.9f, 0.8f, 1));
        bag.SetData(EnvirmonmentParam.Type.CharacterLightColor, Color.White);
        m_manager.CrossFade(bag, 1e7f, 0);
        m_host.Run(2);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        ViewEntityManager.Instance = null;
        m_host.Dispose();
        m_idle.Dispose();
    }

    [Benchmark(Baseline = true)]
    public int AreaLookup() => m_areas.GetAreaId(Walk[m_step++ & 3], "world8192");

    [Benchmark]
    public int AreaPoll()
    {
        m_player.Transform.Position = Walk[m_step++ & 3];
        m_manager.PollArea();
        return m_manager.curAreaId;
    }

    [Benchmark]
    public void IdleFrame() => m_idle.Run(1);

    [Benchmark]
    public void CrossFadeFrame() => m_host.Run(1);
}
