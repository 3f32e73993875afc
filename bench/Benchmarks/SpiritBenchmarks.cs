using System.Numerics;
using System.Reflection;
using BenchmarkDotNet.Attributes;
using Engine;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Features;
using Game.Net;
using Game.Resources;
using Game.Util;

namespace Benchmarks;

/// <summary>
/// The spirit-energy point manager's frame while the player runs east across 100 answered chunks holding four
/// points each (decoys spawned and removed one a frame as the window moves), beside the same frames without the
/// manager (goals: under 0.2 ms a frame above them, and nothing allocated once the pools are warm); and the fishing agent's water search over dry ground, the
/// whole ring of rays with the default steps, beside the same 492 rays cast raw (goal: under 0.5 ms a search). The
/// manager reads the shipped tables; decoys that leave the window are switched off and reused.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class SpiritBenchmarks
{
    private const int Chunks = 100, Frames = 1600;
    private const float StepX = Chunks * 128f / Frames;

    private HeadlessHost? m_host;
    private ViewAvatar? m_player;
    private ReikiGatheringPointManager? m_manager;
    private FishAgent? m_agent;
    private readonly List<(Vector3 origin, Vector3 dir)> m_rays = new();

    /// <summary>A script avatar that answers nothing.</summary>
    public class Silent : DispatchProxy
    {
        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
        {
            var type = targetMethod!.ReturnType;
            return type == typeof(void) || !type.IsValueType ? null : Activator.CreateInstance(type);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        // The shipped tables, as the game reads them (the points' rows, the unlock rule); the fishing agent keeps the
        // default search so that its rays are the raw loop's.
        ConfigDataMP.SetLoadInfo(Path.Combine(WorldWalk.RepositoryRoot(), "content", "configs", "mp") + "/", null, "", "chs");
        FishAgent.Settings = static () => null;
        var config = HeadlessHost.ForTests();
        config.IsPrimary = true;
        m_host = new HeadlessHost(config);
        var views = new ViewEntityManager();
        ViewEntityManager.Instance = views;
        m_player = new SceneObject("player").Add<ViewAvatar>();
        m_player.isPlayer = true;
        var entity = new Avatar { id = 1, classType = Game.Entity.ClassType.Avatar, luaAvatar = DispatchProxy.Create<LuaAvatar, Silent>(), spaceNo = 1 };
        m_player.m_entity = entity;
        views.Player = m_player;
        views.PlayerEntity = entity;
        MyUtils.UiVisibleRule = _ => true;
        var points = new List<MapEntity>();
        int id = 1;
        for (int cx = 0; cx < Chunks + 6; cx++)
            for (int cz = 0; cz < 5; cz++)
                for (int k = 0; k < 4; k++)
                    points.Add(new MapEntity { ID = id++, EntityID = 1, ClassName = "lingqiPoint", Position = new Vector3(cx * 128 + 20 + k * 25, 0, cz * 128 + 30), CustomID = "" });
        ReikiGatheringPointManager.MapEntities = (map, _) => map == 1 ? points : new List<MapEntity>();
        ReikiGatheringPointManager.PointTemplatePath = _ => "point";
        var template = new SceneObject("point");
        template.Activate(false);
        ObjectPoolManager.s_loadAsync = path => new AsyncLoadResult { m_bIsDone = true, m_strAssetName = path, m_oAssetObject = template };
        long now = KBEngineTime.GetServerRealTimeS();
        for (int cx = -3; cx < Chunks + 6; cx++)
            for (int cz = -1; cz < 6; cz++)
                DataUserInfoManager.Instance.realReikiPointDatas[((ushort)cx, (ushort)cz)] = new Dictionary<int, REIKI_POS_VAL>();
        m_manager = new SceneObject("ReikiGatheringPointManager").Add<ReikiGatheringPointManager>();

        // Dry ground under the fishing agent: every ray of the search is cast and none finds water.
        var ground = new SceneObject("ground") { Layer = (int)LayerName.Ground };
        ground.Transform.Position = new Vector3(0, -0.5f, -5000);
        ground.Add<BoxCollider>().Size = new Vector3(400, 1, 400);
        var fisher = new SceneObject("fisher");
        fisher.Transform.Position = new Vector3(0, 0, -5000);
        m_agent = new SceneObject("FishAgent", fisher.Transform).Add<FishAgent>();
        m_host.Step(2);
        Physics.Sync();
        for (float angle = 0; angle < 180; angle += FishAgent.DefaultAngleDensity)
            for (int i = 0; i <= 40; i++)
                foreach (float r in new[] { 10 - i * 0.2f, -(10 - i * 0.2f) })
                {
                    var t = m_agent.Transform;
                    var dir = Vector3.Transform(t.Forward, Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathF.PI / 180f));
                    var origin = t.LocalToWorldPoint(FishAgent.DefaultOriginOffset);
                    m_rays.Add((origin, t.Position + dir * r - origin));
                }
        // Warm the pools and the window once.
        Walk();
        Walk();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_host?.Dispose();
        ViewEntityManager.Instance = null;
    }

    private void Walk()
    {
        m_player!.Transform.Position = new Vector3(64, 0, 192);
        for (int i = 0; i < Frames; i++)
        {
            m_player.Transform.Position += new Vector3(StepX, 0, 0);
            m_host!.Step(1);
        }
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void FramesWithTheManager()
    {
        m_manager!.Enabled = true;
        Walk();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Frames)]
    public void FramesWithoutTheManager()
    {
        m_manager!.Enabled = false;
        Walk();
    }

    [Benchmark]
    public bool FindFishPoint()
    {
        var point = Vector3.Zero;
        return m_agent!.FindFishPoint(ref point);
    }

    [Benchmark]
    public int RawRays()
    {
        int hits = 0;
        int mask = (1 << (int)LayerName.Water) | (1 << (int)LayerName.Ground);
        foreach (var (origin, dir) in m_rays)
            if (Physics.CastRay(new Ray(origin, dir), out _, 75, mask, QueryTriggerInteraction.Ignore)) hits++;
        return hits;
    }
}
