using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Desktop;
using Game.Render;
using Material = Engine.Material;

namespace Benchmarks;

/// <summary>
/// One whole desktop frame of a field with a reflective lake in view (its refraction and reflection cameras render
/// the field again into 256-pixel textures before the frame draws it), beside the same frame with the lake hidden.
/// The goal: the lake's frame under 2× the baseline. Needs a display: run under xvfb-run -a; on a shared machine:
/// -- --interleaved WaterDrawBenchmarks.
/// </summary>
[MemoryDiagnoser]
public class WaterDrawBenchmarks
{
    private DesktopHost? m_host;
    private MeshRenderer? m_lake;

    [GlobalSetup]
    public void Setup()
    {
        m_host = DesktopFrames.Open();
        var previous = m_host.Context.Enter();
        try
        {
            var camera = new SceneObject("Main Camera") { Tag = "MainCamera" }.Add<Camera>();
            camera.Far = 300;
            camera.Transform.Position = new Vector3(0, 8, -18);
            camera.Transform.Rotation = Rotations.LookRotation(new Vector3(0, 0, 10) - camera.Transform.Position);
            var ground = new SceneObject("ground").Add<MeshRenderer>();
            ground.SharedMesh = Mesh.Plane(120, 8);
            ground.SharedMaterial = Lit(new Engine.Color(0.35f, 0.6f, 0.3f, 1));
            ground.Transform.Position = new Vector3(0, -1, 0);
            var box = Mesh.Box(new Vector3(1, 4, 1));
            var bark = Lit(new Engine.Color(0.2f, 0.45f, 0.2f, 1));
            for (int i = 0; i < 300; i++)
            {
                var r = new SceneObject("tree" + i).Add<MeshRenderer>();
                r.SharedMesh = box;
                r.SharedMaterial = bark;
                r.Transform.Position = new Vector3(i % 20 * 3 - 30, 1, i / 20 * 3 + 12);
            }
            var lake = new SceneObject("lake") { Layer = 4 };
            lake.Transform.Position = new Vector3(0, 0, 4);
            // Forward pointing down into the water; the mesh lies in the object's x-y plane.
            lake.Transform.Rotation = Rotations.Euler(90, 0, 0);
            m_lake = lake.Add<MeshRenderer>();
            m_lake.SharedMesh = Disc(30);
            var water = new Material(Shaders.ByName("Rovask/Water/RenderTextureWater"));
            water.SetOverrideTag("WATERMODE", "Both");
            water.SetVector(WaterWaves.WaveSpeed, new Vector4(9, 4.5f, -8, -3.5f));
            water.SetFloat(WaterWaves.WaveScale, 0.063f);
            m_lake.SharedMaterial = water;
            lake.Add<RenderTextureWaterScript>();
        }
        finally { EngineContext.Leave(previous); }
        for (int i = 0; i < 10; i++) Frame(true);
    }

    private static Material Lit(Engine.Color c)
    {
        var m = new Material(Shaders.ByName("Scene/Lit"));
        m.SetColor("_Color", c);
        return m;
    }

    private static Mesh Disc(float radius)
    {
        const int sides = 32;
        var v = new Vector3[sides + 1];
        var t = new int[sides * 3];
        for (int i = 0; i < sides; i++)
        {
            float a = i * MathF.Tau / sides;
            v[i + 1] = new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * radius;
            t[i * 3] = 0;
            t[i * 3 + 1] = i + 1;
            t[i * 3 + 2] = (i + 1) % sides + 1;
        }
        return new Mesh("lake") { Vertices = v, Triangles = t };
    }

    private void Frame(bool lake)
    {
        m_lake!.Enabled = lake;
        DesktopFrames.Run(m_host!);
    }

    [Benchmark(Baseline = true)]
    public void LakeHidden() => Frame(false);

    [Benchmark]
    public void LakeInView() => Frame(true);

    [GlobalCleanup]
    public void Cleanup() => m_host?.Dispose();
}
