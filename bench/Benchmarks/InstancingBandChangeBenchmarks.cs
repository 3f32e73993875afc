using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Game.Config;
using Game.World;
using Game.World.Bigworld;
using DynamicLoader = Game.World.Bigworld.DynamicLoader;

namespace Benchmarks;

/// <summary>
/// 50,000 instanced objects in band loaders, of which 10,000 cross their window's edge every frame (the loader's
/// reference moves back and forth), so each evaluation makes 10,000 band reports and as many shows or hides in the
/// group's batch arrays. Reported per band change; goal 0 B.
/// </summary>
[MemoryDiagnoser]
public class InstancingBandChangeBenchmarks
{
    private const int Objects = 50_000;
    private const int Changing = 10_000;
    private HeadlessHost? m_host;
    private DynamicLoader? m_still, m_moving;
    private SceneObject? m_reference;
    private GPUInstancingGroup? m_group;
    private bool m_far;

    [GlobalSetup]
    public void Setup()
    {
        var config = HeadlessHost.ForTests();
        config.IsPrimary = true;
        m_host = new HeadlessHost(config);
        var type = new GPUInstancingType { m_type = 1 };
        for (int i = 0; i < Objects; i++)
        {
            var at = new Vector3(i % 100 * 0.1f, 0, 10 + i % 7);
            type.m_items.Add(new GPUInstancingItem { m_matrix = Matrix4x4.CreateTranslation(at), m_ceneter = at, m_maxDis = 5 });
        }
        m_group = new GPUInstancingGroup(type, Mesh.Box(Vector3.One), new Material(Shader.Find("Rovask/Scene/Lit")));
        m_reference = new SceneObject("reference");
        m_still = Loader(Objects - Changing, null);
        m_moving = Loader(Changing, m_reference.Transform);
        for (int i = 0; i < Objects; i++)
        {
            var obj = new GPUInstancingObj(type.m_items[i], m_group);
            obj.SetMinMax(0, 5);
            (i < Changing ? m_moving : m_still).AddObj(obj);
        }
        int near = Frame(), far = Frame();
        if (Math.Abs(near - far) != Changing) throw new InvalidOperationException($"the moving objects did not cross their window ({near} and {far} shown)");
    }

    private static DynamicLoader Loader(int capacity, Transform? reference)
    {
        var loader = new DynamicLoader(DrawInstancedMgr.CullingGroupDis[..7]);
        loader.SetMaxCount(capacity);
        loader.SetDistanceReferencePoint(reference);
        return loader;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_still?.Dispose();
        m_moving?.Dispose();
        m_host?.Dispose();
    }

    [Benchmark(OperationsPerInvoke = Changing)]
    public int TenThousandBandChanges() => Frame();

    // Between 10 and 17 units objects lie in bands 2 to 3; 70 units on they lie past the window's band 5.
    private int Frame()
    {
        m_far = !m_far;
        m_reference!.Transform.Position = new Vector3(0, 0, m_far ? -70 : 0);
        m_still!.CullingGroup!.Evaluate();
        m_moving!.CullingGroup!.Evaluate();
        return m_group!.ShownCount;
    }
}
