/*
 * Measures nearest-point lookups and ray casts over data that Setup generates once. Setup fills
 * the point arrays and the tree with the same coordinates, then places colliders, rays and query
 * points. The tree must be built before Find, and the physics state is synced after the last
 * collider is placed, before rays are cast. The benchmarks only read this data and return a sum or
 * count, so the work can't be optimised away.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Game.Util;

namespace Benchmarks;

/// <summary>
/// Nearest-point search of the k-d tree over 100,000 points against a linear scan of the same points (the
/// ratio of the two means is the tree's gain), and ray casts against 10,000 colliders (time and allocation
/// per query; the goal is none).
/// </summary>
[MemoryDiagnoser]
public class UtilBenchmarks
{
    private const int ColliderCount = 10_000;
    private HeadlessHost m_host = null!;
    private Ray[] m_rays = null!;
    /// <summary>
    /// Allocated once and reused by every query, so the benchmark adds no result array of its own
    /// to the measured allocation.
    /// </summary>
    private readonly RayHit[] m_hits = new RayHit[64];
    private const int PointCount = 100_000;
    private const int QueryCount = 1024;
    private SimpleKDTree<int> m_tree = null!;
    private float[] m_xs = null!, m_ys = null!, m_qx = null!, m_qy = null!;

    [GlobalSetup]
    public void Setup()
    {
        // One seeded generator feeds points, colliders, rays and queries in turn; adding or
        // removing a draw shifts all values drawn after it.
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
        m_host = new HeadlessHost(new HostConfig { InlineWorkers = true, IsPrimary = true });
        for (int i = 0; i < ColliderCount; i++)
        {
            var go = new SceneObject("c" + i);
            go.Transform.Position = new Vector3(rng.NextSingle() * 1000, rng.NextSingle() * 50, rng.NextSingle() * 1000);
            if (i % 2 == 0) go.Add<BoxCollider>().Size = new Vector3(2, 2, 2);
            else go.Add<SphereCollider>().Radius = 1;
        }
        // Rays start at y = 100, above collider centres at 0 to 50, and point downwards. Even the
        // steepest slant (0.5, -1, 0.5) reaches y = 0 after about 122 units, within the 500 passed
        // to the casts.
        m_rays = new Ray[QueryCount];
        for (int i = 0; i < QueryCount; i++)
            m_rays[i] = new Ray(new Vector3(rng.NextSingle() * 1000, 100, rng.NextSingle() * 1000),
                new Vector3(rng.NextSingle() - 0.5f, -1, rng.NextSingle() - 0.5f));
        Engine.Physics.Sync();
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

    /// <summary>
    /// Scans for only the first 1024 / 32 = 32 queries, 3.2 million distance tests.
    /// OperationsPerInvoke uses the same divisor, so the mean stays per query and comparable with
    /// the tree's.
    /// </summary>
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
                // Squared distances order points as true distances do, so no root is needed; on a
                // tie the lower index stays.
                if (d < best) { best = d; bestI = i; }
            }
            sum += bestI;
        }
        return sum;
    }

    [Benchmark(OperationsPerInvoke = QueryCount)]
    public int RayCastNearest()
    {
        int hits = 0;
        for (int q = 0; q < QueryCount; q++)
            if (Engine.Physics.CastRay(m_rays[q], out _, 500)) hits++;
        return hits;
    }

    [Benchmark(OperationsPerInvoke = QueryCount)]
    public int RayCastAllIntoBuffer()
    {
        int hits = 0;
        for (int q = 0; q < QueryCount; q++) hits += Engine.Physics.CastRayAll(m_rays[q], m_hits, 500);
        return hits;
    }

    [GlobalCleanup]
    public void Cleanup() => m_host.Dispose();
}
