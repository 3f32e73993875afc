using System.Numerics;
using System.Reflection;
using BenchmarkDotNet.Attributes;
using Engine;
using Game.Entity;
using Game.Features;
using Game.Net;

namespace Benchmarks;

/// <summary>
/// 200 dropped items in flight: each follows its path marker from the monster to its place on the ground; one
/// headless frame, beside the same frame with 200 bare objects. Goal: under 0.3 ms and 0 B more than the bare frame.
/// </summary>
[MemoryDiagnoser]
public class DropFrameBenchmarks
{
    private HeadlessHost? m_host;
    private readonly List<DropItemController> m_drops = new();
    private readonly List<Transform> m_paths = new();
    private readonly List<SceneObject> m_bare = new();
    private float m_t;

    [Params(200)]
    public int Drops;

    // Each benchmark runs in a process of its own: the bare frame's drops stay switched off.
    [GlobalSetup(Target = nameof(BareFrame))]
    public void SetupBare()
    {
        Setup();
        foreach (var d in m_drops) d.Enabled = false;
        m_host!.Step(2);
    }

    [GlobalSetup(Target = nameof(FlyingFrame))]
    public void Setup()
    {
        var config = HeadlessHost.ForTests();
        config.IsPrimary = true;
        m_host = new HeadlessHost(config);
        var views = new ViewEntityManager();
        ViewEntityManager.Instance = views;
        var player = new SceneObject("player").Add<ViewAvatar>();
        player.isPlayer = true;
        player.m_entity = new Avatar { id = 1, classType = ClassType.Avatar };
        views.Player = player;
        new SceneObject("Main Camera") { Tag = "MainCamera" }.Add<Camera>().Transform.Position = new Vector3(0, 10, -20);
        var failed = typeof(DropItemController).GetField("m_pathFailed", BindingFlags.NonPublic | BindingFlags.Instance)!;
        for (int i = 0; i < Drops; i++)
        {
            var to = new Vector3(i % 20 - 10, 0, i / 20 - 5);
            var drop = new SceneObject("drop").Add<DropItemController>();
            drop.Init(7, 60, 1, 0, to + new Vector3(0, 2, 0), to, player);
            // A path marker the drop follows, as the spawned flight path gives it; the flight never ends here.
            var path = new SceneObject("bulletpos").Transform;
            failed.SetValue(drop, false);
            drop.aniPathTransform = path;
            drop.flyTime = float.MaxValue;
            m_drops.Add(drop);
            m_paths.Add(path);
            m_bare.Add(new SceneObject("bare"));
        }
        m_host.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        ViewEntityManager.Instance = null;
        m_host?.Dispose();
    }

    private void MovePaths()
    {
        m_t = (m_t + 0.01f) % 1;
        foreach (var p in m_paths) p.Position = new Vector3(0, 1 - m_t, m_t);
    }

    [Benchmark(Baseline = true)]
    public void BareFrame()
    {
        MovePaths();
        m_host!.Step();
    }

    [Benchmark]
    public void FlyingFrame()
    {
        MovePaths();
        m_host!.Step();
    }
}
