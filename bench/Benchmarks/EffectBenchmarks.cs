using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Render;
using Game.Resources;
using PoolType = Game.Core.ObjectPoolManager.PoolType;

namespace Benchmarks;

/// <summary>
/// Effects by table id: 1,000 spawned at an owner's node through the effect manager and the object pool and given
/// back, beside 1,000 raw copies of the same template made and destroyed (goal: no more than 1.5 times the raw
/// copies, and nothing allocated by the pool once it is warm: the caller's own routine start is the engine's), the
/// same spawns run by the caller itself (nothing allocated); and a frame of 300 live effects, each with its
/// detail levels and half of them following a moving node (goal: under 0.5 ms, nothing allocated).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class EffectBenchmarks
{
    private const int Count = 1000, Live = 300;
    private const uint Spark = 7;
    private const string SparkPath = "Assets/Res/art/fx/spark.tmpl";

    private HeadlessHost? m_host;
    private SceneObject? m_template;
    private ViewEntity? m_owner;
    private readonly List<Transform> m_spawned = new(Count);
    private readonly List<Transform> m_one = new(2);
    private Action<List<Transform>>? m_keep;
    private HeadlessHost? m_liveHost;
    private Transform? m_node;

    [GlobalSetup]
    public void Setup()
    {
        var config = HeadlessHost.ForTests();
        config.IsPrimary = true;
        m_host = new HeadlessHost(config);
        EffectManager.LogSpawns = false;
        m_template = Template("spark");
        ObjectPoolManager.s_loadAsync = path => new AsyncLoadResult { m_oAssetObject = path == SparkPath ? m_template : null, m_bIsDone = true };
        var row = new fx_fx { m_Id = Spark, m_fileName = SparkPath, m_scale = 1, m_rootNode = "hit", m_isFollowRoot = 1, m_deadTime = -1, m_localPosition = [0, 0, 0], m_localRotation = [0, 0, 0] };
        EffectManager.Records = id => id == Spark ? row : null;
        var go = new SceneObject("owner");
        m_owner = go.Add<ViewEntity>();
        m_owner.m_poolType = PoolType.Particle;
        m_owner.m_trans = go.Transform;
        m_owner.m_nodeDic["hit"] = new SceneObject("hit", go.Transform).Transform;
        m_keep = list => m_spawned.Add(list[0]);
        for (int i = 0; i < 3; i++) PooledSpawnAndDespawn();
        RawCopies();
    }

    // A template of three detail levels under a root, as the generated effect templates are.
    private static SceneObject Template(string name)
    {
        var t = new SceneObject(name);
        t.Activate(false);
        for (int i = 0; i < 3; i++) new SceneObject("lod" + i, t.Transform).Add<MeshRenderer>();
        return t;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        EffectManager.ResetForTests();
        EffectManager.LogSpawns = true;
        ObjectPoolManager.ResetForTests();
        m_liveHost?.Dispose();
        m_host?.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void RawCopies()
    {
        for (int i = 0; i < Count; i++)
        {
            var copy = SceneObject.Instantiate(m_template!, m_owner!.m_nodeDic["hit"]);
            copy.Activate(true);
            m_spawned.Add(copy.Transform);
        }
        foreach (var t in m_spawned) EngineObject.DestroyNow(t.Object);
        m_spawned.Clear();
    }

    [Benchmark]
    public void PooledSpawnAndDespawn()
    {
        var manager = EffectManager.Instance;
        for (int i = 0; i < Count; i++)
            ViewEntity.RunFx(manager.CreateFxByIDAsync(Spark, Vector3.Zero, Vector3.Zero, m_owner, m_one, m_keep, -1));
        manager.ReleaseAll(m_spawned, PoolType.Particle);
    }

    // The same spawns with each spawn routine run to its end by the caller at once, as a caller already inside a
    // routine does: the manager's own share, without the routine the caller starts for each.
    [Benchmark]
    public void PooledSpawnRunByTheCaller()
    {
        var manager = EffectManager.Instance;
        for (int i = 0; i < Count; i++)
        {
            var spawn = manager.CreateFxByIDAsync(Spark, Vector3.Zero, Vector3.Zero, m_owner, m_one, m_keep, -1);
            while (spawn.MoveNext()) { }
        }
        manager.ReleaseAll(m_spawned, PoolType.Particle);
    }

    [GlobalSetup(Target = nameof(LiveEffectsFrame))]
    public void SetupLive()
    {
        var config = HeadlessHost.ForTests();
        config.IsPrimary = true;
        m_liveHost = new HeadlessHost(config);
        var cam = new SceneObject("camera").Add<Camera>();
        cam.Object.Tag = "MainCamera";
        m_node = new SceneObject("node").Transform;
        for (int i = 0; i < Live; i++)
        {
            var fx = Template("live" + i);
            fx.Transform.Position = new Vector3(i % 20, 0, i / 20);
            var lod = fx.Add<FxLodGroup>();
            lod.lodName0 = "lod0";
            lod.lodName1 = "lod1";
            lod.lodName2 = "lod2";
            fx.Add<FxInfo>();
            if (i % 2 == 0) fx.Add<FollowTarget>().Init(m_node);
            fx.Activate(true);
        }
        for (int f = 0; f < 10; f++) LiveEffectsFrame();
    }

    [Benchmark]
    public void LiveEffectsFrame()
    {
        m_node!.Position += new Vector3(0.01f, 0, 0);
        m_liveHost!.Step(1, 1 / 30f);
    }
}
