using System.Numerics;
using BenchmarkDotNet.Attributes;
using Game.Tools;

namespace Benchmarks;

/// <summary>
/// The rational tone-curve fit over the tool's default sampling (1000 dense samples, 40 fit samples; goal under
/// 5 ms), and 1,000,000 evaluations of the fitted curve object beside the same formula written inline (goal: the
/// object at most 1.2 times the inline formula).
/// </summary>
[MemoryDiagnoser]
public class ToneCurveBenchmarks
{
    private const int Points = 1_000_000;
    private readonly TunableACEScurve m_tunable = new() { WhitePoint = new Vector2(5, 1) };
    private readonly ACEStonemappingCurve m_aces = new();
    private readonly ACESfitting.Config m_config = ACESfitting.Config.Default();
    private float[] m_xs = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_xs = new float[Points];
        for (int i = 0; i < Points; i++) m_xs[i] = i * (16f / Points);
    }

    [Benchmark]
    public float AcesFit() => ACESfitting.Fit(m_tunable, m_aces, m_config);

    [Benchmark(Baseline = true, OperationsPerInvoke = Points)]
    public float RawFormula()
    {
        float a = 2.51f, b = 0.03f, c = 2.43f, d = 0.59f, e = 0.14f, sum = 0;
        var xs = m_xs;
        for (int i = 0; i < xs.Length; i++)
        {
            float x = xs[i];
            sum += ((a * x + b) * x) / (e + (c * x + d) * x);
        }
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Points)]
    public float CurveObject()
    {
        var curve = m_aces;
        curve.Reset();
        float sum = 0;
        var xs = m_xs;
        for (int i = 0; i < xs.Length; i++) sum += curve.Eval(xs[i]);
        return sum;
    }
}
