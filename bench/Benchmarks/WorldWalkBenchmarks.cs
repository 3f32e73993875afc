using BenchmarkDotNet.Attributes;

namespace Benchmarks;

/// <summary>
/// The scripted walk headless, decoding the committed generated content. <see cref="RoundTrip"/> walks out across
/// the region border and back; the worst frame and p99 of all its measured frames are printed at the end of the run
/// ("walk trace: ..."), and those of the first, cold trip after setup. <see cref="StandingStill"/> is one frame at
/// the start once everything around it has loaded (goal: 0 B).
/// </summary>
[MemoryDiagnoser]
public class WorldWalkBenchmarks
{
    private WorldWalk? m_walk;

    [GlobalSetup]
    public void Setup()
    {
        m_walk = new WorldWalk();
        m_walk.Settle();
        Console.WriteLine($"// walk trace, entering and settling: {m_walk.TraceSummary()}");
        m_walk.ClearTrace();
        m_walk.RoundTrip();
        Console.WriteLine($"// walk trace, first round trip (cold): {m_walk.TraceSummary()}");
        m_walk.ClearTrace();
        for (int i = 0; i < 30; i++) m_walk.Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (m_walk!.FrameMs.Count > 0) Console.WriteLine($"// walk trace, measured round trips: {m_walk.TraceSummary()}");
        m_walk.Dispose();
    }

    [Benchmark]
    public void RoundTrip() => m_walk!.RoundTrip();

    [Benchmark]
    public void StandingStill() => m_walk!.Frame();
}
