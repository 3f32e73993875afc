using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

/// <summary>The cost of the loop itself: one frame with many live behaviours whose hooks do nothing.</summary>
[MemoryDiagnoser]
public class FrameLoopBenchmarks
{
    private HeadlessHost? m_host;

    [Params(10_000)]
    public int Behaviours;

    [GlobalSetup]
    public void Setup()
    {
        var config = HeadlessHost.ForTests();
        config.IsPrimary = true; // in case the harness runs setup and measurement on different threads
        m_host = new HeadlessHost(config);
        for (int i = 0; i < Behaviours; i++)
            new SceneObject("b" + i).Add<Idle>();
        m_host.Step(2); // past the start point, so the measured frames are steady ones
    }

    [GlobalCleanup]
    public void Cleanup() => m_host?.Dispose();

    [Benchmark]
    public void OneFrame() => m_host!.Step(1);

    /// <summary>A behaviour that is called every frame and does nothing.</summary>
    public sealed class Idle : Behaviour
    {
        protected override void OnUpdate() { }
    }
}
