using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Game.Ui;

namespace Benchmarks;

/// <summary>
/// 1,000 running position tweeners (ping-pong, eased) stepped by one headless frame, beside a plain loop doing the
/// same eased lerps into the same transforms. Goals: at most twice the plain loop, no bytes allocated a frame.
/// </summary>
[MemoryDiagnoser]
public class TweenerBenchmarks
{
    private const int Count = 1000;
    private HeadlessHost? m_host;
    private readonly List<TweenPosition> m_tweens = new();
    private readonly List<Transform> m_plain = new();
    private float m_t;

    [GlobalSetup]
    public void Setup()
    {
        var config = HeadlessHost.ForTests();
        config.IsPrimary = true;
        m_host = new HeadlessHost(config);
        for (int i = 0; i < Count; i++)
        {
            var t = new SceneObject("T" + i).Add<TweenPosition>()!;
            t.from = Vector3.Zero;
            t.to = new Vector3(i, 1, 0);
            t.duration = 1 + i % 7 * 0.25f;
            t.style = UITweener.Style.PingPong;
            t.method = UITweener.Method.EaseInOut;
            m_tweens.Add(t);
            m_plain.Add(new SceneObject("P" + i).Transform);
        }
        m_host.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup() => m_host?.Dispose();

    [Benchmark]
    public void TweenerFrame() => m_host!.Step();

    [Benchmark(Baseline = true)]
    public void PlainLerps()
    {
        m_t += HeadlessHost.DefaultDelta;
        for (int i = 0; i < m_plain.Count; i++)
        {
            float d = 1 + i % 7 * 0.25f;
            float f = m_t / d % 2;
            if (f > 1) f = 2 - f;
            f = f - MathF.Sin(f * 2 * MathF.PI) / (2 * MathF.PI);
            m_plain[i].LocalPosition = new Vector3(i * f, f, 0);
        }
    }
}
