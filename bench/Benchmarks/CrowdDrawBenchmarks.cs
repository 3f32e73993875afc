using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Desktop;
using Raylib_cs;
using Transform = Engine.Transform;

namespace Benchmarks;

/// <summary>
/// A windowed crowd benchmark: our whole desktop frame against raw Raylib's frame drawing its own models, both
/// over the crowd's places. A subclass builds the crowd and says what raw Raylib draws at one place. Beside that
/// baseline, which sends up poses baked once, a second raw side skins as our frame does: every frame it advances
/// the crowd's animators, skins every body of the finest level on the CPU as our drawer does (spread over the
/// cores) and has Raylib draw the skinned meshes
/// with the same lit program and textures, so it pays for the posing and skinning our frame pays for.
/// </summary>
[MemoryDiagnoser]
public abstract class CrowdDrawBenchmarks
{
    private const float Dt = 1 / 30f;
    private protected DesktopCrowd? m_crowd;
    private int m_frame;
    private readonly List<Animator> m_animators = new();
    private readonly List<(SkinnedMeshRenderer Skin, RawModel Look)> m_skins = new();
    private readonly List<SkinnedMeshRenderer> m_bodies = new();

    /// <summary>Raw Raylib's draws at place <paramref name="i"/> in raw frame <paramref name="frame"/>.</summary>
    private protected abstract void DrawRaw(int frame, int i, Vector3 place);

    [GlobalCleanup]
    public void Cleanup() => m_crowd?.Dispose();

    [Benchmark]
    public int Frame()
    {
        m_crowd!.Frame();
        return m_crowd.Places.Length;
    }

    [Benchmark(Baseline = true)]
    public int Raw()
    {
        var places = m_crowd!.Places;
        int frame = ++m_frame;
        m_crowd.BeginRawFrame();
        for (int i = 0; i < places.Length; i++) DrawRaw(frame, i, places[i]);
        DesktopCrowd.EndRawFrame();
        return places.Length;
    }

    /// <summary>
    /// The skinned raw side: the crowd's animators stepped, the bodies skinned on the CPU as our drawer skins them
    /// before its upload (spread over the cores), and drawn by Raylib with their model's material, culling the far
    /// faces as our drawer does.
    /// </summary>
    [Benchmark]
    public int RawSkinned()
    {
        var crowd = m_crowd!;
        var previous = crowd.Host.Context.Enter();
        try
        {
            foreach (var a in m_animators) a.Step(Dt);
            RawSkinning.Bake(m_bodies);
            crowd.BeginRawFrame();
            foreach (var (skin, look) in m_skins)
            {
                var mesh = skin.m_drawnBake;
                if (mesh == null || !GpuResources.TryMesh(mesh, out var gpu)) continue;
                var tr = skin.Transform;
                var model = Matrix4x4.CreateScale(tr.WorldScale) * Matrix4x4.CreateFromQuaternion(tr.Rotation) * Matrix4x4.CreateTranslation(tr.Position);
                SceneDrawer.SetCulling(true, model);
                Raylib.DrawMesh(gpu, look.Material, Matrix4x4.Transpose(model * DesktopFrames.MirrorZ));
            }
            Rlgl.DrawRenderBatchActive();
            SceneDrawer.SetCulling(false, default);
            DesktopCrowd.EndRawFrame();
        }
        finally { EngineContext.Leave(previous); }
        return crowd.Places.Length;
    }

    /// <summary>
    /// Enters a body placed by the crowd into the skinned raw side: its animator, and its skinned renderers of the
    /// finest level (the ones our frame draws with the bias the crowd sets), drawn with <paramref name="look"/>'s material.
    /// </summary>
    /// <summary>The bodies the skinned raw side skins and draws a frame.</summary>
    private protected int SkinnedForRaw => m_skins.Count;

    private protected void SkinForRaw(Transform body, RawModel look)
    {
        if (body.Object.Get<Animator>() is { } animator) m_animators.Add(animator);
        foreach (var skin in body.Object.FindAllInTree<SkinnedMeshRenderer>())
            if (!UnderCoarseLevel(skin.Transform, body) && ReferenceEquals(Owner(skin.Transform), body))
            {
                m_skins.Add((skin, look));
                m_bodies.Add(skin);
            }
    }

    // The placed body a renderer belongs to: a rider's renderers sit under its mount once seated.
    private static Transform? Owner(Transform t)
    {
        for (var x = t; x != null; x = x.Parent)
            if (x.Object.Get<Animator>() != null) return x;
        return null;
    }

    private static bool UnderCoarseLevel(Transform t, Transform root)
    {
        for (var x = t; x != null && !ReferenceEquals(x, root); x = x.Parent)
            if (ReferenceEquals(x.Parent, root) && x.Object.Name.StartsWith("lod", StringComparison.Ordinal) && x.Object.Name != "lod0") return true;
        return false;
    }

    /// <summary>
    /// With the environment variable set to file.png, keeps a picture of our frame there and of raw Raylib's
    /// beside it (file.raw.png), to look at side by side.
    /// </summary>
    private protected void KeepShots(string variable)
    {
        if (Environment.GetEnvironmentVariable(variable) is not { Length: > 0 } shot) return;
        Frame();
        Raylib.TakeScreenshot(shot);
        Raw();
        Raylib.TakeScreenshot(Path.ChangeExtension(shot, ".raw.png"));
        RawSkinned();
        Raylib.TakeScreenshot(Path.ChangeExtension(shot, ".skinned.png"));
    }

    /// <summary>A few frames of each, so the first measured ones upload nothing.</summary>
    private protected void WarmUp()
    {
        for (int f = 0; f < 3; f++) { Frame(); Raw(); RawSkinned(); }
    }
}
