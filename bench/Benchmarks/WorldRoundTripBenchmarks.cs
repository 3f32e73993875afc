using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Benchmarks;

/// <summary>
/// Ten round trips out across the region border and back: the managed heap after a forced collection after the
/// 1st and after the 10th (goal: within 5 %). One cold invocation, since a single one already walks ten trips;
/// the two heap sizes and their change are printed ("round-trip heap: ..."), once for the harness's first (jitting)
/// call and once for the measured one, each walking ten trips further on the same world. Run it alone, without
/// --job (its own job is the short one): dotnet run -c Release -- --filter '*WorldRoundTrip*'.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.ColdStart, launchCount: 1, warmupCount: 0, iterationCount: 1, invocationCount: 1)]
public class WorldRoundTripBenchmarks
{
    private WorldWalk? m_walk;

    [GlobalSetup]
    public void Setup()
    {
        m_walk = new WorldWalk();
        m_walk.Settle();
    }

    [GlobalCleanup]
    public void Cleanup() => m_walk?.Dispose();

    [Benchmark]
    public double TenRoundTrips()
    {
        m_walk!.RoundTrip();
        long first = WorldWalk.HeapAfterCollection();
        for (int trip = 2; trip <= 10; trip++)
        {
            m_walk.ClearTrace();
            m_walk.RoundTrip();
        }
        m_walk.ClearTrace();
        long tenth = WorldWalk.HeapAfterCollection();
        double change = (tenth - first) * 100.0 / first;
        Console.WriteLine($"// round-trip heap: after the 1st {first:N0} B, after the 10th {tenth:N0} B, {change:+0.00;-0.00} %");
        return change;
    }
}
