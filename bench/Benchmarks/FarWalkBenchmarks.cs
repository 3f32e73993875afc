using BenchmarkDotNet.Attributes;

namespace Benchmarks;

/// <summary>
/// The streaming cost of a 1,000-unit walk, headless over the committed generated content: east from (3800, 3800)
/// to x = 4800 at 10 units a second and back, each frame moving the streaming centre (the block loader, the item,
/// grass and vegetation loaders of the blocks it brings in). One operation is the whole out-and-back walk; the
/// per-frame worst, p99 and median are printed at the end of the run ("far walk trace: ...").
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class FarWalkBenchmarks
{
    private const float FarX = WorldWalk.StartX + 1000;
    private WorldWalk? m_walk;

    [GlobalSetup]
    public void Setup()
    {
        m_walk = new WorldWalk();
        m_walk.Settle();
        m_walk.ClearTrace();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (m_walk!.FrameMs.Count > 0) Console.WriteLine($"// far walk trace: {m_walk.TraceSummary()}");
        m_walk.Dispose();
    }

    [Benchmark]
    public void ThousandUnitsOutAndBack()
    {
        m_walk!.WalkTo(FarX);
        m_walk.WalkTo(WorldWalk.StartX);
    }
}
