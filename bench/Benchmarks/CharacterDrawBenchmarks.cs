using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Desktop;
using Raylib_cs;

namespace Benchmarks;

/// <summary>
/// 500 sample humanoids running, drawn in a window: a whole desktop frame (every animator posing its bones, every
/// body skinned and drawn by the scene drawer) beside raw Raylib drawing the same ".glb" through its own loader,
/// each character's frame of the run clip skinned by Raylib before its draw. Goal: the frame within 1.25× raw and
/// under 33 ms. Needs a display: run under xvfb-run -a.
/// </summary>
[MemoryDiagnoser]
public class CharacterDrawBenchmarks
{
    private const float Dt = 1 / 30f;
    private const int Columns = 25;
    private DesktopHost? m_host;
    private Camera? m_camera;
    private Raylib_cs.Model m_raw;
    private unsafe ModelAnimation* m_rawClips;
    private int m_rawClipCount, m_runClip, m_frame;
    private Vector3[] m_places = [];

    [Params(500)]
    public int Characters;

    [GlobalSetup]
    public unsafe void Setup()
    {
        m_host = DesktopFrames.Open();
        m_camera = new SceneObject("Main Camera") { Tag = "MainCamera" }.Add<Camera>();
        m_camera.Far = 500;
        var file = Path.Combine(WorldWalk.RepositoryRoot(), "content", "Assets", "Res", "art", "characters", "humanoid", "humanoid.glb");
        var model = new Engine.Model(ModelFile.Decode("humanoid", File.ReadAllBytes(file), out var why) ?? throw new InvalidDataException(why));
        var material = new Engine.Material(Engine.Shader.Find("Rovask/CharacterShader"), "humanoid");
        m_places = new Vector3[Characters];
        for (int i = 0; i < Characters; i++)
        {
            m_places[i] = new Vector3(i % Columns * 2, 0, i / Columns * 2);
            var root = new SceneObject("c" + i);
            root.Transform.Position = m_places[i];
            model.BuildInto(root.Transform, material);
            var animator = root.Add<Animator>();
            animator.Clips.AddRange(model.Clips);
            animator.Play(AnimHash.Of("run01"), 0, i / (float)Characters);
        }
        var centre = new Vector3(Columns, 0, Characters / Columns);
        m_camera.Transform.Position = centre + new Vector3(0, 30, -45);
        m_camera.Transform.Rotation = Rotations.LookRotation(centre - m_camera.Transform.Position);

        m_raw = Raylib.LoadModel(file);
        m_rawClips = Raylib.LoadModelAnimations(file, ref m_rawClipCount);
        for (int c = 0; c < m_rawClipCount; c++)
            if (new string((sbyte*)m_rawClips[c].Name).Contains("run01", StringComparison.Ordinal)) { m_runClip = c; break; }
        for (int f = 0; f < 3; f++) { Frame(); Raw(); }
    }

    [GlobalCleanup]
    public unsafe void Cleanup()
    {
        if (m_rawClipCount > 0) Raylib.UnloadModelAnimations(m_rawClips, m_rawClipCount);
        Raylib.UnloadModel(m_raw);
        m_host?.Dispose();
    }

    [Benchmark]
    public int Frame()
    {
        DesktopFrames.Run(m_host!);
        return Characters;
    }

    [Benchmark(Baseline = true)]
    public unsafe int Raw()
    {
        var t = m_camera!.Transform;
        static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);
        var view = new Camera3D
        {
            Position = Mirror(t.Position), Target = Mirror(t.Position + t.Forward), Up = Mirror(t.Up),
            FovY = m_camera.FieldOfView, Projection = CameraProjection.Perspective,
        };
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.BeginMode3D(view);
        m_frame++;
        for (int i = 0; i < m_places.Length; i++)
        {
            if (m_rawClipCount > 0)
            {
                var clip = m_rawClips[m_runClip];
                Raylib.UpdateModelAnimation(m_raw, clip, (m_frame + i) % Math.Max(1, clip.FrameCount));
            }
            Raylib.DrawModel(m_raw, Mirror(m_places[i]), 1, Raylib_cs.Color.White);
        }
        Raylib.EndMode3D();
        Raylib.EndDrawing();
        return m_places.Length;
    }
}
