using BenchmarkDotNet.Attributes;
using Engine;
using Game.Core;

namespace Benchmarks;

/// <summary>
/// Steady frames of the frame services: 1,000 live timers (half count-downs with a per-frame callback, half loop
/// timers due every pass) and 1,000 per-frame callbacks. The goal is no allocation per frame.
/// </summary>
[MemoryDiagnoser]
public class ServicesBenchmarks
{
    private HeadlessHost? m_host;
    private TimerManager? m_timers;
    private int m_ticks;
    private float m_now;

    [Params(1_000)]
    public int Count;

    [GlobalSetup]
    public void Setup()
    {
        UpdateManager.ResetForTests();
        var config = HeadlessHost.ForTests();
        config.IsPrimary = true;
        m_host = new HeadlessHost(config);
        var owner = new SceneObject("Owner");
        m_timers = new SceneObject("Timers").Add<TimerManager>();
        Action<float, float> perFrame = (_, _) => m_ticks++;
        Action<object> run = _ => m_ticks++;
        for (int i = 0; i < Count / 2; i++)
        {
            m_timers.RegistNewTimer(owner, 1e9f, true, perFrame, run, null);
            m_timers.RegistLoopTimer(owner, 0, 0, -1, run, null);
        }
        for (int i = 0; i < Count; i++) UpdateManager.RegisterUpdate(Tick);
        m_host.Step(2);
    }

    private void Tick() => m_ticks++;

    [GlobalCleanup]
    public void Cleanup()
    {
        m_host?.Dispose();
        UpdateManager.ResetForTests();
        TimerManager.ResetForTests();
    }

    /// <summary>One frame of the host: the timer pass and the callback walk, plus the loop around them.</summary>
    [Benchmark]
    public void OneFrame() => m_host!.Step(1);

    /// <summary>The timer pass alone.</summary>
    [Benchmark]
    public void TimerPass() => m_timers!.RunPass(m_now += 1f / 30f);
}
