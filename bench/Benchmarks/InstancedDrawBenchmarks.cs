/*
 * Queues 40 instanced batches and then steps the host once, so a call covers both the queuing and
 * the frame that follows. The batches share one mesh, material, matrix array and property block;
 * only the offsets differ between them.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

/// <summary>A headless frame that queues 40 full instanced batches (40,920 copies) with per-batch light-map offsets.</summary>
[MemoryDiagnoser]
public class InstancedDrawBenchmarks
{
    private const int Batches = 40;
    private HeadlessHost? m_host;
    private readonly Matrix4x4[] m_matrices = new Matrix4x4[DeviceProfile.MaxInstancesPerDraw];
    private readonly Vector4[] m_offsets = new Vector4[DeviceProfile.MaxInstancesPerDraw];
    private readonly PropertyBlock m_block = new();
    private Mesh? m_mesh;
    private Material? m_material;

    [GlobalSetup]
    public void Setup()
    {
        var config = HeadlessHost.ForTests();
        config.IsPrimary = true;
        m_host = new HeadlessHost(config);
        new SceneObject("cam").Add<Camera>();
        m_mesh = Mesh.Box(Vector3.One);
        m_material = new Material(Shader.Find("Rovask/Scene/VegetationShader"));
        // A grid 32 copies wide: index 33 lands at x = 1, z = 1.
        for (int i = 0; i < m_matrices.Length; i++) m_matrices[i] = Matrix4x4.CreateTranslation(i % 32, 0, i / 32);
        // Two untimed frames keep first-use work out of the measured calls.
        Frame();
        Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => m_host?.Dispose();

    [Benchmark]
    public int Frame()
    {
        for (int b = 0; b < Batches; b++)
        {
            // One changed element is enough to give each batch different block contents.
            m_offsets[0].X = b;
            m_block.SetVectorArray("unity_LightmapST", m_offsets);
            Draw.MeshInstanced(m_mesh!, 0, m_material!, m_matrices, m_matrices.Length, m_block);
        }
        m_host!.Step(1);
        return Draw.LastFrame.Instances;
    }
}
