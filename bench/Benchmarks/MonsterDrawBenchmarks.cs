using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Desktop;
using Game.Entity;
using Raylib_cs;
using Material = Engine.Material;
using Transform = Engine.Transform;

namespace Benchmarks;

/// <summary>
/// 500 monster views of the committed beast running (animated, each with a plate of a name and an HP bar; 100 of
/// them in stone, soul or dissolving looks) through a whole desktop frame, beside raw Raylib posing the same
/// animators, skinning and drawing the same meshes with the same program, and drawing as many names and bars; and
/// beside raw Raylib with none of our animation: its own loader's model and clips, each monster posed and skinned
/// by Raylib at its own frame of the run clip, drawn with the same program, with the same names and bars.
/// The goal: the views' frame within 1.15× raw (at least 0.87× raw's frames per second) and under 33 ms.
/// Needs a display: run under xvfb-run -a; with MONSTERS_SHOT=file.png it keeps a picture of each side.
/// </summary>
[MemoryDiagnoser]
public class MonsterDrawBenchmarks
{
    private const float Dt = 1 / 30f;
    private static readonly Vector3 LightDir = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));
    private DesktopHost? m_host;
    private Camera? m_camera;
    private readonly List<SkinnedMeshRenderer> m_skins = new();
    private readonly List<Animator> m_animators = new();
    private readonly List<(Transform Head, string Name)> m_plates = new();
    private Raylib_cs.Material m_rawMaterial;
    private Raylib_cs.Shader m_lit;
    private RawModel? m_rawBeast;
    private int m_rawFrame;

    [Params(500)]
    public int Monsters;

    [GlobalSetup]
    public void Setup()
    {
        m_host = DesktopFrames.Open();
        // Far places keep the finest level, as raw draws the near meshes at every distance.
        LodGroup.LodBias = 1000;
        m_camera = new SceneObject("Main Camera") { Tag = "MainCamera" }.Add<Camera>();
        m_camera.Far = 500;
        m_camera.Transform.Position = new Vector3(25, 30, -25);
        m_camera.Transform.Rotation = Rotations.LookRotation(new Vector3(25, 0, 25) - m_camera.Transform.Position);
        var model = MonsterViewFrameBenchmarks.Beast();
        static Material Look(string shader, Engine.Color c, int queue = 2000)
        {
            var m = new Material(Shaders.ByName(shader)) { RenderQueue = queue };
            m.SetColor("_Color", c);
            return m;
        }
        var body = Look("Character/Lit", new Engine.Color(0.48f, 0.42f, 0.29f, 1));
        var stone = Look("Character/Stone", new Engine.Color(0.56f, 0.56f, 0.53f, 1));
        var soul = Look("Character/Soul", new Engine.Color(0.55f, 0.78f, 1, 0.45f), 3000);
        var dead = Look("Character/Dissolve", new Engine.Color(0.25f, 0.22f, 0.16f, 1));
        var block = new PropertyBlock();
        for (int i = 0; i < Monsters; i++)
        {
            var root = new SceneObject("monster" + i).Add<ViewMonster>();
            root.Transform.Position = new Vector3(i % 25 * 2, 0, i / 25 * 2.5f);
            LodGroup.FillFromModel(root.Transform, model.BuildInto(root.Transform, body));
            var animator = root.Object.Add<Animator>();
            animator.Clips.AddRange(model.Clips);
            animator.Play(AnimHash.Of("run01"), 0, i / (float)Monsters);
            m_animators.Add(animator);
            var look = i % 5 != 0 ? null : (i / 5 % 3) switch { 0 => stone, 1 => soul, _ => dead };
            foreach (var r in root.bossModelRenderers)
            {
                if (look != null) r.SharedMaterial = look;
                if (look == dead)
                {
                    block.SetFloat(ViewMonster.DissolveProperty, -(root.Transform.Position.Y + 0.6f));
                    r.SetPropertyBlock(block);
                }
            }
            foreach (var skin in root.Object.FindAllInTree<SkinnedMeshRenderer>())
                if (!UnderCoarseLevel(skin.Transform, root.Transform)) m_skins.Add(skin);
            var head = root.Transform.FindPath("Bip001/Bip001 Spine/Bip001 Neck/Bip001 Head/head") ?? root.Transform;
            Plate(head, "wolf " + i);
            m_plates.Add((head, "wolf " + i));
        }
        // The variant our drawer picks for these bodies: normals, no light map.
        m_lit = ShaderPrograms.Get(ProgramKind.Lit, lightmap: false, faces: false);
        m_rawMaterial = Raylib.LoadMaterialDefault();
        SetMaps();
        m_rawBeast = new RawModel(MonsterViewFrameBenchmarks.BeastFile, "run01");
        for (int f = 0; f < 3; f++) { Views(); Raw(); RawRaylibAnimated(); }
        KeepShots();
        Console.WriteLine($"// monsters: {Monsters} views, {m_skins.Count} skinned renderers; the views' frame drew {Draw.LastFrame}; "
            + $"Raylib's own model draws {m_rawBeast.NearTriangles} triangles a monster");
    }

    // A renderer of a coarser level ("lod1", …): our frame leaves it out with the bias above, so raw does too.
    private static bool UnderCoarseLevel(Transform t, Transform root)
    {
        for (var x = t; x != null && !ReferenceEquals(x, root); x = x.Parent)
            if (ReferenceEquals(x.Parent, root) && x.Object.Name.StartsWith("lod", StringComparison.Ordinal) && x.Object.Name != "lod0") return true;
        return false;
    }

    // A plate as the monster plates are built: the name over a bar's back and fill, facing the camera.
    private void Plate(Transform head, string name)
    {
        var plate = new SceneObject("plate", head);
        plate.Transform.LocalScale = new Vector3(0.02f);
        plate.Transform.Rotation = m_camera!.Transform.Rotation;
        var text = new SceneObject("Name", plate.Transform);
        text.Transform.LocalPosition = new Vector3(0, 12, 0);
        text.Add<TextMesh3D>().Text = name;
        text.Add<MeshRenderer>();
        var back = new SceneObject("Back", plate.Transform).Add<SpriteRenderer>();
        back.Size = new Vector2(64, 7);
        back.Color = new Engine.Color(0.05f, 0.05f, 0.08f, 0.85f);
        var fill = new SceneObject("Fill", plate.Transform).Add<SpriteRenderer>();
        fill.Transform.LocalPosition = new Vector3(0, 0, -0.01f);
        fill.Size = new Vector2(62 * 0.7f, 5);
        fill.Color = new Engine.Color(0.9f, 0.2f, 0.2f, 1);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_rawBeast?.Dispose();
        m_host?.Dispose();
    }

    // With MONSTERS_SHOT=file.png: our frame there, the raw sides beside it (file.raw.png, file.raylib.png).
    private void KeepShots()
    {
        if (Environment.GetEnvironmentVariable("MONSTERS_SHOT") is not { Length: > 0 } shot) return;
        Views();
        Raylib.TakeScreenshot(shot);
        Raw();
        Raylib.TakeScreenshot(Path.ChangeExtension(shot, ".raw.png"));
        RawRaylibAnimated();
        Raylib.TakeScreenshot(Path.ChangeExtension(shot, ".raylib.png"));
    }

    private unsafe void SetMaps()
    {
        for (int i = 0; i < 7; i++) m_rawMaterial.Maps[i].Texture = GpuResources.White;
        m_rawMaterial.Maps[0].Color = new Raylib_cs.Color(122, 106, 74, 255);
    }

    /// <summary>One whole frame of the loop: the animators, the views, the drawer's cull, skinning and draws.</summary>
    [Benchmark]
    public int Views()
    {
        DesktopFrames.Run(m_host!);
        return m_skins.Count;
    }

    /// <summary>The same poses, skinning and meshes drawn straight, with a name and two bars a monster on top.</summary>
    [Benchmark(Baseline = true)]
    public int Raw()
    {
        var previous = m_host!.Context.Enter();
        try
        {
            foreach (var a in m_animators) a.Step(Dt);
            var view = BeginRawFrame();
            m_rawMaterial.Shader = m_lit;
            // Skinned as our drawer skins the bodies it sees: spread over the cores.
            RawSkinning.Bake(m_skins);
            foreach (var s in m_skins)
            {
                var mesh = s.m_drawnBake;
                if (mesh == null || !GpuResources.TryMesh(mesh, out var gpu)) continue;
                var tr = s.Transform;
                var model = Matrix4x4.CreateScale(tr.WorldScale) * Matrix4x4.CreateFromQuaternion(tr.Rotation) * Matrix4x4.CreateTranslation(tr.Position);
                // Bodies cull their far faces as our drawer culls them.
                SceneDrawer.SetCulling(true, model);
                Raylib.DrawMesh(gpu, m_rawMaterial, Matrix4x4.Transpose(model * DesktopFrames.MirrorZ));
            }
            Rlgl.DrawRenderBatchActive();
            SceneDrawer.SetCulling(false, default);
            Raylib.EndMode3D();
            DrawPlates(view);
            Raylib.EndDrawing();
        }
        finally { EngineContext.Leave(previous); }
        return m_skins.Count;
    }

    /// <summary>
    /// Raw Raylib with none of our animation: the beast through Raylib's own loader, each monster's bones posed
    /// and its mesh skinned by Raylib (in C) at its own frame of the run clip and sent up before its draw, drawn
    /// with the same program at the views' places, the names and bars on top as in <see cref="Raw"/>. Raylib's
    /// loader poses this file's bodies lying flat (as it does the humanoid's), so they cover fewer pixels than the
    /// standing ones of the other two sides: a stricter baseline, not a looser one.
    /// </summary>
    [Benchmark]
    public int RawRaylibAnimated()
    {
        var previous = m_host!.Context.Enter();
        try
        {
            int frame = ++m_rawFrame;
            var view = BeginRawFrame();
            for (int i = 0; i < Monsters; i++)
            {
                var at = new Vector3(i % 25 * 2, 0, i / 25 * 2.5f);
                SceneDrawer.SetCulling(true, Matrix4x4.CreateTranslation(at));
                m_rawBeast!.Draw(frame + i, at);
            }
            Rlgl.DrawRenderBatchActive();
            SceneDrawer.SetCulling(false, default);
            Raylib.EndMode3D();
            DrawPlates(view);
            Raylib.EndDrawing();
        }
        finally { EngineContext.Leave(previous); }
        return Monsters;
    }

    // A raw frame's start from our camera: clear, the 3-D mode with our clip planes, the light our drawer gives the lit program.
    private Camera3D BeginRawFrame()
    {
        var view = DesktopFrames.RaylibView(m_camera!);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Rlgl.SetClipPlanes(Math.Max(0.01f, m_camera!.Near), m_camera.Far);
        Raylib.BeginMode3D(view);
        Raylib.SetShaderValue(m_lit, Raylib.GetShaderLocation(m_lit, "lightDir"), LightDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(m_lit, Raylib.GetShaderLocation(m_lit, "ambient"), 0.35f, ShaderUniformDataType.Float);
        return view;
    }

    // A name and two bars a monster, over its head as the camera sees it.
    private void DrawPlates(Camera3D view)
    {
        foreach (var (head, name) in m_plates)
        {
            var p = Raylib.GetWorldToScreen(DesktopFrames.Mirror(head.Position), view);
            Raylib.DrawRectangle((int)p.X - 32, (int)p.Y, 64, 7, new Raylib_cs.Color(13, 13, 20, 217));
            Raylib.DrawRectangle((int)p.X - 31, (int)p.Y + 1, 43, 5, new Raylib_cs.Color(230, 51, 51, 255));
            Raylib.DrawText(name, (int)p.X - 20, (int)p.Y - 14, 10, Raylib_cs.Color.White);
        }
    }
}
