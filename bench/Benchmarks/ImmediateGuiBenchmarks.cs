/*
 * Lays out 50 buttons in a five-column grid in one immediate-mode pass per call, on a host stepped
 * once beforehand, and returns clicks plus listed items so the work has a used result.
 */
using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

/// <summary>A frame of 50 immediate-mode buttons on the headless host: drawn, hit-tested and listed (goal under 50 µs, 0 B).</summary>
[MemoryDiagnoser]
public class ImmediateGuiBenchmarks
{
    /// <summary>
    /// Built once, so joining the strings does not count among a call's allocations.
    /// </summary>
    private static readonly string[] s_labels = Enumerable.Range(0, 50).Select(i => "button " + i).ToArray();
    private HeadlessHost m_host = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_host = new HeadlessHost(new HostConfig { InlineWorkers = true, IsPrimary = true });
        m_host.Step(1);
    }

    [GlobalCleanup]
    public void Cleanup() => m_host.Dispose();

    [Benchmark]
    public int FiftyButtons()
    {
        ImmediateGui.Clear();
        int clicked = 0;
        for (int i = 0; i < 50; i++)
            if (ImmediateGui.Button(new Rect(10 + i % 5 * 110, 10 + i / 5 * 40, 100, 32), s_labels[i])) clicked++;
        return clicked + ImmediateGui.Items.Count;
    }
}
