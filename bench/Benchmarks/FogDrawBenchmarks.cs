using System.Numerics;
using BenchmarkDotNet.Attributes;
using CustomFog;
using Engine;
using Game.Render.Environment;

namespace Benchmarks;

/// <summary>
/// A frame of the world walk in a window with an area's fog and a sky box around the camera, beside the same frame
/// with "_NO_CUSTOM_FOG" switched on globally (the sky still drawn). Goal: the fogged frame within 1.15× the
/// fog-free one. Needs a display: run under xvfb-run -a.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class FogDrawBenchmarks
{
    private WorldWalk? m_walk;
    private SceneObject? m_sky;

    [GlobalSetup]
    public void Setup()
    {
        m_walk = new WorldWalk(desktop: true);
        var previous = m_walk.Host.Context.Enter();
        try
        {
            var path = Path.Combine(WorldWalk.RepositoryRoot(), "content", "Assets", "Res", "art", "scenes", "fog", "fog_area2.asset");
            var fog = FogData.Parse(File.ReadAllBytes(path), path) ?? throw new InvalidOperationException($"{path} holds no fog data");
            var manager = FogManager.Instance;
            manager.SwitchToParams(fog, false);
            manager.FillShaderTextures();
            manager.FillShaderVariables();
            manager.FillShaderVariants();
            m_sky = new SceneObject("sky") { Tag = SkyBoxCtrl.SkyTag };
            var sky = m_sky.Add<MeshRenderer>();
            sky.SharedMesh = Mesh.Box(new Vector3(1000, 1000, 1000));
            sky.SharedMaterial = new Material(Shaders.ByName(SkyBoxCtrl.HandPaintedShader));
        }
        finally { EngineContext.Leave(previous); }
        m_walk.Settle();
        for (int i = 0; i < 5; i++) { Frame(false); Frame(true); }
    }

    private void Frame(bool fog)
    {
        var previous = m_walk!.Host.Context.Enter();
        try
        {
            if (fog) Shaders.DisableKeyword(FogManager.NoCustomFog);
            else Shaders.EnableKeyword(FogManager.NoCustomFog);
            m_sky!.Transform.Position = m_walk.Camera.Transform.Position;
        }
        finally { EngineContext.Leave(previous); }
        m_walk.Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => m_walk?.Dispose();

    [Benchmark(Baseline = true)]
    public void NoCustomFog() => Frame(false);

    [Benchmark]
    public void FogAndSky() => Frame(true);
}
