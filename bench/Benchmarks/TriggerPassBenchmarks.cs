using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Game.Entity;
using Game.Features;

namespace Benchmarks;

/// <summary>
/// The trigger pass over 1,000 world objects, each with its sphere trigger and its leave check, while the player's
/// capsule walks through them: one headless frame, beside the same frame with the triggers' behaviours switched
/// off (the physics still finds the overlaps). Goal: under 0.2 ms more a frame and 0 B.
/// </summary>
[MemoryDiagnoser]
public class TriggerPassBenchmarks
{
    private HeadlessHost? m_host;
    private readonly List<OnNpcTrigger> m_triggers = new();
    private CharacterMover m_mover = null!;
    private int m_step;

    [Params(1000)]
    public int Objects;

    [GlobalSetup(Target = nameof(WithTriggers))]
    public void Setup()
    {
        var config = HeadlessHost.ForTests();
        config.IsPrimary = true;
        m_host = new HeadlessHost(config);
        var player = new SceneObject("player");
        m_mover = player.Add<CharacterMover>();
        BaseTrigger.PlayerMover = () => m_mover;
        for (int i = 0; i < Objects; i++)
        {
            var owner = new SceneObject("npc" + i);
            owner.Transform.Position = new Vector3(i % 40 * 3, 0, i / 40 * 3);
            var trigger = new SceneObject(BaseTrigger.TriggerName);
            trigger.Transform.SetParent(owner.Transform, false);
            var sphere = trigger.Add<SphereCollider>();
            sphere.IsTrigger = true;
            sphere.Radius = 1;
            var t = trigger.Add<OnNpcTrigger>();
            t.enableLeaveCheck_useUpdateTick = true;
            m_triggers.Add(t);
        }
        m_host.Step(2);
    }

    [GlobalSetup(Target = nameof(TriggersOff))]
    public void SetupOff()
    {
        Setup();
        foreach (var t in m_triggers) t.Enabled = false;
        m_host!.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup() => m_host?.Dispose();

    // Along the first row and back, 0.2 units a frame, in and out of the spheres.
    private void Walk()
    {
        m_step = (m_step + 1) % 1200;
        float x = m_step < 600 ? m_step * 0.2f : (1200 - m_step) * 0.2f;
        m_mover.Transform.Position = new Vector3(x, 0, 0);
        m_host!.Step();
    }

    [Benchmark(Baseline = true)]
    public void TriggersOff() => Walk();

    [Benchmark]
    public void WithTriggers() => Walk();
}
