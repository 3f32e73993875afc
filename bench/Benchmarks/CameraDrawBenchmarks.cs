using System.Numerics;
using BenchmarkDotNet.Attributes;
using ContentGen.World;
using Engine;
using Engine.Desktop;
using Raylib_cs;
using Camera = Engine.Camera;
using Material = Engine.Material;
using Mesh = Engine.Mesh;
using RenderTexture = Engine.RenderTexture;

namespace Benchmarks;

/// <summary>
/// The generated world round the walk's start (the generator's ground of 4 × 4 blocks, with its houses and rocks)
/// drawn through a whole desktop frame by three cameras at once: the main camera to the screen, the UI camera
/// (orthographic, depth only, the UI layer) over it and a 512 × 512 render-texture camera from the same place;
/// beside raw Raylib drawing the same GPU meshes with the same program to the screen and through BeginTextureMode.
/// Goals: the cameras' frame at least 0.8× raw's frames per second (within 1.25× raw's time) and under 33 ms.
/// Needs a display: run under xvfb-run -a.
/// </summary>
[MemoryDiagnoser]
public class CameraDrawBenchmarks
{
    private const int Blocks = 4, Cells = 64, Houses = 40, Rocks = 80, TextureSize = 512;
    private const float BlockSize = 128, StartX = 3800, StartZ = 3800;
    private static readonly Vector3 LightDir = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));
    private DesktopHost? m_host;
    private Camera m_main = null!, m_texture = null!;
    private readonly List<MeshRenderer> m_renderers = new();
    private readonly List<(Raylib_cs.Mesh Gpu, Matrix4x4 Model, Raylib_cs.Color Color)> m_raw = new();
    private Raylib_cs.Material m_rawMaterial;
    private Raylib_cs.Shader m_lit;
    private RenderTexture2D m_rawTarget;

    [GlobalSetup]
    public void Setup()
    {
        m_host = DesktopFrames.Open();
        var world = new WorldFamily();
        var ground = Look(new Engine.Color(0.36f, 0.5f, 0.27f, 1));
        float x0 = StartX - Blocks / 2 * BlockSize, z0 = StartZ - Blocks / 2 * BlockSize;
        for (int bx = 0; bx < Blocks; bx++)
            for (int bz = 0; bz < Blocks; bz++)
                Add($"ground {bx} {bz}", Ground(world, x0 + bx * BlockSize, z0 + bz * BlockSize), Vector3.Zero, 0, ground);
        var rnd = new Random(22);
        Mesh walls = WorldMeshes.HouseWalls().ToMesh(), roof = WorldMeshes.HouseRoof().ToMesh(), rock = WorldMeshes.Rock().ToMesh();
        Material wall = Look(new Engine.Color(0.7f, 0.62f, 0.5f, 1)), tile = Look(new Engine.Color(0.55f, 0.2f, 0.15f, 1)), stone = Look(new Engine.Color(0.5f, 0.5f, 0.48f, 1));
        for (int i = 0; i < Houses + Rocks; i++)
        {
            float x = StartX + rnd.Next(-200, 200), z = StartZ + rnd.Next(-200, 200), yaw = rnd.Next(0, 360);
            var at = new Vector3(x, world.Ground(x, z), z);
            if (i < Houses)
            {
                Add("house walls", walls, at, yaw, wall);
                Add("house roof", roof, at, yaw, tile);
            }
            else Add("rock", rock, at, yaw, stone);
        }

        // The orbit camera's place behind the player at the start: 20° down, 7 back, looking north over the world.
        var pivot = new Vector3(StartX, world.Ground(StartX, StartZ) + 1.6f, StartZ);
        var pose = pivot + Vector3.Transform(new Vector3(0, 0, -7), Rotations.Euler(20, 0, 0));
        m_main = MakeCamera("Main Camera", pose, pivot, 0);
        m_main.Object.Tag = "MainCamera";
        m_main.CullingMask = ~((1 << 5) | (1 << 31));
        m_texture = MakeCamera("texture camera", pose, pivot, -1);
        m_texture.CullingMask = m_main.CullingMask;
        m_texture.TargetTexture = new RenderTexture(TextureSize, TextureSize, 24);
        var ui = new SceneObject("UICamera") { Layer = 5 }.Add<Camera>();
        ui.Orthographic = true;
        ui.OrthographicSize = 360;
        ui.Depth = 1;
        ui.Clear = CameraClear.Depth;
        ui.CullingMask = 1 << 5;

        m_lit = ShaderPrograms.Get(ProgramKind.Lit);
        m_rawMaterial = Raylib.LoadMaterialDefault();
        SetMaps();
        m_rawTarget = Raylib.LoadRenderTexture(TextureSize, TextureSize);
        Cameras();
        Cameras();
        foreach (var r in m_renderers)
        {
            if (!GpuResources.TryMesh(r.SharedMesh!, out var gpu)) throw new InvalidOperationException($"mesh {r.SharedMesh!.Name} was not uploaded");
            var t = r.Transform;
            var model = Matrix4x4.CreateScale(t.WorldScale) * Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            var c = r.SharedMaterial!.GetColor("_Color");
            m_raw.Add((gpu, Matrix4x4.Transpose(model * DesktopFrames.MirrorZ), new Raylib_cs.Color((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)255)));
        }
        Raw();
        Console.WriteLine($"// camera draw: {m_renderers.Count} renderers; the cameras' frame drew {Draw.LastFrame}");
    }

    private static Material Look(Engine.Color c)
    {
        var m = new Material(Shaders.ByName("Mobile/Diffuse"));
        m.SetColor("_Color", c);
        return m;
    }

    private void Add(string name, Mesh mesh, Vector3 at, float yaw, Material material)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = at;
        obj.Transform.EulerAngles = new Vector3(0, yaw, 0);
        var r = obj.Add<MeshRenderer>();
        r.SharedMesh = mesh;
        r.SharedMaterial = material;
        m_renderers.Add(r);
    }

    private static Camera MakeCamera(string name, Vector3 at, Vector3 lookAt, float depth)
    {
        var camera = new SceneObject(name).Add<Camera>();
        camera.Transform.Position = at;
        camera.Transform.LookAt(lookAt);
        camera.Near = 0.3f;
        camera.Far = 1000;
        camera.Depth = depth;
        camera.Clear = CameraClear.Solid;
        camera.Background = new Engine.Color(0.45f, 0.6f, 0.8f, 1);
        return camera;
    }

    // One block of the generator's ground: a grid of its heights, 2 units a cell.
    private static Mesh Ground(WorldFamily world, float x0, float z0)
    {
        int n = Cells + 1;
        float step = BlockSize / Cells;
        var vertices = new Vector3[n * n];
        var normals = new Vector3[n * n];
        var uv = new Vector2[n * n];
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                float x = x0 + i * step, z = z0 + j * step;
                vertices[j * n + i] = new Vector3(x, world.Ground(x, z), z);
                var dx = world.Ground(x + 1, z) - world.Ground(x - 1, z);
                var dz = world.Ground(x, z + 1) - world.Ground(x, z - 1);
                normals[j * n + i] = Vector3.Normalize(new Vector3(-dx, 2, -dz));
                uv[j * n + i] = new Vector2(i / (float)Cells, j / (float)Cells);
            }
        var triangles = new int[Cells * Cells * 6];
        int k = 0;
        for (int j = 0; j < Cells; j++)
            for (int i = 0; i < Cells; i++)
            {
                int a = j * n + i, b = a + 1, c = a + n, d = c + 1;
                triangles[k++] = a; triangles[k++] = c; triangles[k++] = b;
                triangles[k++] = b; triangles[k++] = c; triangles[k++] = d;
            }
        return new MeshData { Name = $"ground {x0} {z0}", Positions = vertices, Normals = normals, UV = uv, Triangles = triangles }.ToMesh();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Raylib.UnloadRenderTexture(m_rawTarget);
        m_host?.Dispose();
    }

    private unsafe void SetMaps()
    {
        for (int i = 0; i < 7; i++) m_rawMaterial.Maps[i].Texture = GpuResources.White;
    }

    /// <summary>One whole frame of the loop: the three cameras by depth, the texture's first.</summary>
    [Benchmark]
    public int Cameras()
    {
        DesktopFrames.Run(m_host!);
        return m_renderers.Count;
    }

    /// <summary>The same meshes drawn straight into a 512 × 512 target, then to the screen.</summary>
    [Benchmark(Baseline = true)]
    public int Raw()
    {
        Raylib.BeginTextureMode(m_rawTarget);
        Scene(m_texture);
        Raylib.EndTextureMode();
        Raylib.BeginDrawing();
        Scene(m_main);
        Raylib.EndDrawing();
        return m_renderers.Count;
    }

    private unsafe void Scene(Camera camera)
    {
        var view = DesktopFrames.RaylibView(camera);
        Raylib.ClearBackground(new Raylib_cs.Color(115, 153, 204, 255));
        Rlgl.SetClipPlanes(camera.Near, camera.Far);
        Raylib.BeginMode3D(view);
        // As the drawer does: the z-mirror turns the faces' winding round, so culling would drop the fronts.
        Rlgl.DisableBackfaceCulling();
        Raylib.SetShaderValue(m_lit, Raylib.GetShaderLocation(m_lit, "lightDir"), LightDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(m_lit, Raylib.GetShaderLocation(m_lit, "ambient"), 0.35f, ShaderUniformDataType.Float);
        m_rawMaterial.Shader = m_lit;
        foreach (var (gpu, model, color) in m_raw)
        {
            m_rawMaterial.Maps[0].Color = color;
            Raylib.DrawMesh(gpu, m_rawMaterial, model);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }
}
