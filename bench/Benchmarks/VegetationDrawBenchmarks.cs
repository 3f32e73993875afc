using System.Numerics;
using BenchmarkDotNet.Attributes;
using ContentGen.World;
using Engine;
using Engine.Desktop;
using Game.Config;
using Game.World;
using Game.World.Bigworld;
using Raylib_cs;
using Material = Engine.Material;
using Mesh = Engine.Mesh;
using Shader = Engine.Shader;

namespace Benchmarks;

/// <summary>
/// The instanced vegetation of a 7 × 7 window of generated blocks (27..33 × 27..33, with the generator's trees and
/// bushes and 890 grass clumps a block: about 40,000 instances), one group per type and block as the block loaders
/// make them, drawn by <see cref="GPUInstancingMgr"/> through a whole desktop frame, beside raw Raylib
/// DrawMeshInstanced of the same GPU meshes, programs and matrices (the matrices already in Raylib's form, and the
/// same depth pre-pass the vegetation shader gets). The ratio of the two times is the inverse of their instances
/// per second (goal: the manager's frame within 1.1× raw, that is at least 0.91× raw's instances per second).
/// Needs a display: run under xvfb-run -a.
/// </summary>
[MemoryDiagnoser]
public class VegetationDrawBenchmarks
{
    private const int First = 27, Last = 33, Clumps = 890;
    private static readonly Vector3 LightDir = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));
    private DesktopHost? m_host;
    private Camera? m_camera;
    private readonly List<(Raylib_cs.Mesh Gpu, Matrix4x4[] Matrices, int Count)> m_raw = new();
    private Raylib_cs.Material m_rawMaterial;
    private Raylib_cs.Shader m_main, m_depth;
    private int m_instances;

    [GlobalSetup]
    public void Setup()
    {
        m_host = DesktopFrames.Open();
        m_camera = new SceneObject("Main Camera") { Tag = "MainCamera" }.Add<Camera>();
        m_camera.Far = 2000;
        float centre = (First + Last) / 2f * 128 - 64;
        var world = new WorldFamily();
        var look = new Vector3(centre, world.Ground(centre, centre), centre);
        m_camera.Transform.Position = look + new Vector3(0, 320, -520);
        m_camera.Transform.Rotation = Rotations.LookRotation(look - m_camera.Transform.Position);
        new SceneObject("GPUInstancingMgr").Add<GPUInstancingMgr>();

        var meshes = new Dictionary<string, Mesh>(StringComparer.Ordinal)
        {
            ["tree_trunk"] = WorldMeshes.TreeTrunk().ToMesh(),
            ["tree_crown"] = WorldMeshes.TreeCrown().ToMesh(),
            ["bush"] = WorldMeshes.Bush().ToMesh(),
            ["grass_clump"] = WorldMeshes.GrassClump().ToMesh(),
        };
        var materials = new Dictionary<string, Material>(StringComparer.Ordinal);
        var groups = new List<GPUInstancingGroup>();
        for (int x = First; x <= Last; x++)
            for (int y = First; y <= Last; y++)
                foreach (var type in world.Vegetation(x, y, WorldFamily.TreeTries, WorldFamily.BushTries, Clumps).m_datas)
                {
                    if (type.m_items.Count == 0) continue;
                    string mesh = Path.GetFileNameWithoutExtension(type.m_meshPath)!;
                    string matName = Path.GetFileNameWithoutExtension(type.m_materialPath)!;
                    if (!materials.TryGetValue(matName, out var material))
                        materials[matName] = material = new Material(Shader.Find(GPUInstancingMgr.VegetationShaderName));
                    var group = new GPUInstancingGroup(type, meshes[mesh], material);
                    foreach (var item in type.m_items) group.ShowObj(new GPUInstancingObj(item, group));
                    groups.Add(group);
                }

        // Raw Raylib gets the same GPU meshes and programs and the groups' own matrices, mirrored and transposed once.
        m_main = ShaderPrograms.Get(ProgramKind.Vegetation);
        m_depth = ShaderPrograms.Get(ProgramKind.VegetationDepth);
        m_rawMaterial = Raylib.LoadMaterialDefault();
        SetMaps();
        foreach (var g in groups)
        {
            if (!GpuResources.TryMesh(g.m_mesh, out var gpu)) throw new InvalidOperationException($"mesh {g.m_mesh.Name} was not uploaded");
            for (int b = g.m_matrixs!.GroupCount - 1; b >= 0; b--)
            {
                int count = g.m_matrixs.GetGroupItemCount(b);
                var src = g.m_matrixs.GetGroup(b);
                var m = new Matrix4x4[count];
                for (int i = 0; i < count; i++) m[i] = Matrix4x4.Transpose(src[i] * DesktopFrames.MirrorZ);
                m_raw.Add((gpu, m, count));
                m_instances += count;
            }
        }
        Managed();
        Managed();
        long remade = SceneDrawer.RemadeInstances;
        Managed();
        remade = SceneDrawer.RemadeInstances - remade;
        Raw();
        Console.WriteLine($"// vegetation: {groups.Count} groups, {m_raw.Count} batches, {m_instances:N0} instances; the manager's frame drew {Draw.LastFrame}, remaking {remade} instance matrices");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_host?.Dispose();
    }

    private unsafe void SetMaps()
    {
        for (int i = 0; i < 7; i++) m_rawMaterial.Maps[i].Texture = GpuResources.White;
        m_rawMaterial.Maps[0].Color = Raylib_cs.Color.White;
    }

    /// <summary>One whole frame of the loop: the manager queues its groups' batches, the desktop drawer draws them.</summary>
    [Benchmark]
    public int Managed()
    {
        DesktopFrames.Run(m_host!);
        return m_instances;
    }

    [Benchmark(Baseline = true)]
    public int Raw()
    {
        var view = DesktopFrames.RaylibView(m_camera!);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Rlgl.SetClipPlanes(Math.Max(0.01f, m_camera.Near), m_camera.Far);
        Raylib.BeginMode3D(view);
        Rlgl.DisableBackfaceCulling();
        SetUniforms(m_depth);
        SetUniforms(m_main);
        foreach (var (gpu, matrices, count) in m_raw)
        {
            m_rawMaterial.Shader = m_depth;
            Rlgl.DrawRenderBatchActive();
            Rlgl.ColorMask(false, false, false, false);
            Raylib.DrawMeshInstanced(gpu, m_rawMaterial, matrices, count);
            Rlgl.DrawRenderBatchActive();
            Rlgl.ColorMask(true, true, true, true);
            m_rawMaterial.Shader = m_main;
            Raylib.DrawMeshInstanced(gpu, m_rawMaterial, matrices, count);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        Raylib.EndDrawing();
        return m_instances;
    }

    private static void SetUniforms(Raylib_cs.Shader s)
    {
        Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "lightDir"), LightDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "ambient"), 0.35f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "lightmapST"), new Vector4(1, 1, 0, 0), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "useLightmap"), 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "cutoff"), 0.5f, ShaderUniformDataType.Float);
    }
}
