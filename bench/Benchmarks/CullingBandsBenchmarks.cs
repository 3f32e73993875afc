/*
 * Times CullingBands.Evaluate when the first 10,000 spheres jump between near and far while the
 * rest stay still. Setup evaluates once so that the initial band assignment is not measured, and
 * the handler counts events into the returned total.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

/// <summary>One evaluation of 50,000 spheres of which 10,000 change band (the frame's band events), per change.</summary>
[MemoryDiagnoser]
public class CullingBandsBenchmarks
{
    private const int Changing = 10_000;
    private HeadlessHost? m_host;
    private CullingBands? m_bands;
    private BoundingSphere[] m_spheres = [];
    private bool m_far;
    private int m_events;

    [Params(50_000)]
    public int Spheres;

    [GlobalSetup]
    public void Setup()
    {
        var config = HeadlessHost.ForTests();
        config.IsPrimary = true;
        m_host = new HeadlessHost(config);
        var cam = new SceneObject("cam").Add<Camera>();
        cam.Far = 1000;
        m_spheres = new BoundingSphere[Spheres];
        for (int i = 0; i < Spheres; i++) m_spheres[i] = new BoundingSphere(new Vector3((i % 100) - 50, 0, 10 + i % 200), 1);
        m_bands = new CullingBands { TargetCamera = cam };
        m_bands.SetSpheres(m_spheres, Spheres);
        m_bands.SetBands([2.8132f, 8.4396f, 16.8791f, 28.1319f, 42.1978f, 59.0769f, 78.7692f, 101.2747f, 126.5934f, 154.7253f, 185.6703f, 219.4286f, 256f]);
        m_bands.StateChanged += _ => m_events++;
        m_bands.Evaluate();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_bands?.Dispose();
        m_host?.Dispose();
    }

    [Benchmark(OperationsPerInvoke = Changing)]
    public int TenThousandBandChanges()
    {
        // Flipping the side on each call keeps the spheres moving: z is 150 to 152 on one call and
        // 10 to 12 on the next.
        m_far = !m_far;
        float z = m_far ? 150 : 10;
        // Edits the array given to SetSpheres in place, relying on Evaluate to see the change
        // without another SetSpheres call.
        for (int i = 0; i < Changing; i++) m_spheres[i].Position.Z = z + i % 3;
        m_bands!.Evaluate();
        return m_events;
    }
}
