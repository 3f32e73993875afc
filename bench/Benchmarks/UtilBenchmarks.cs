using BenchmarkDotNet.Attributes;
using Game.Util;

namespace Benchmarks;

/// <summary>
/// Nearest-point search of the k-d tree over 100,000 points against a linear scan of the same points;
/// the ratio of the two means is the tree's gain.
/// </summary>
[MemoryDiagnoser]
public class UtilBenchmarks
{
    private const int PointCount = 100_000;
    private const int QueryCount = 1024;
    private SimpleKDTree<int> m_tree = null!;
    private float[] m_xs = null!, m_ys = null!, m_qx = null!, m_qy = null!;

    [GlobalSetup]
    public void Setup()
    {
        var rng = new Random(42);
        m_tree = new SimpleKDTree<int>();
        m_xs = new float[PointCount];
        m_ys = new float[PointCount];
        for (int i = 0; i < PointCount; i++)
        {
            m_xs[i] = rng.NextSingle() * 8192;
            m_ys[i] = rng.NextSingle() * 8192;
            m_tree.Insert(i, m_xs[i], m_ys[i]);
        }
        m_tree.Build();
        m_qx = new float[QueryCount];
        m_qy = new float[QueryCount];
        for (int i = 0; i < QueryCount; i++)
        {
            m_qx[i] = rng.NextSingle() * 8192;
            m_qy[i] = rng.NextSingle() * 8192;
        }
    }

    [Benchmark(OperationsPerInvoke = QueryCount)]
    public int TreeNearest()
    {
        int sum = 0;
        for (int q = 0; q < QueryCount; q++) sum += m_tree.Find(m_qx[q], m_qy[q])!.Val;
        return sum;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = QueryCount / 32)]
    public int LinearScan()
    {
        int sum = 0;
        for (int q = 0; q < QueryCount / 32; q++)
        {
            float x = m_qx[q], y = m_qy[q], best = float.PositiveInfinity;
            int bestI = -1;
            for (int i = 0; i < PointCount; i++)
            {
                float dx = m_xs[i] - x, dy = m_ys[i] - y, d = dx * dx + dy * dy;
                if (d < best) { best = d; bestI = i; }
            }
            sum += bestI;
        }
        return sum;
    }
}
