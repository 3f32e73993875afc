using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

/// <summary>
/// 500 sample humanoids running, drawn in a window: a whole desktop frame (every animator posing its bones, every
/// body skinned and drawn by the scene drawer) beside raw Raylib drawing the same ".glb" through its own loader,
/// Raylib posing each character's bones from its frame of the run clip before its draw, and each body drawn as
/// our frame posed it (Raylib's loader cannot pose this file). Goal: the frame within 1.15× raw. Needs a display:
/// run under xvfb-run -a.
/// </summary>
public class CharacterDrawBenchmarks : CrowdDrawBenchmarks
{
    private RawModel? m_raw;
    private (Vector3[] Positions, Matrix4x4 Pose)[] m_poses = [];

    [Params(500)]
    public int Characters;

    [GlobalSetup]
    public void Setup()
    {
        m_crowd = new DesktopCrowd(Characters);
        var file = DesktopCrowd.CharacterFile("humanoid", "humanoid");
        var model = DesktopCrowd.Load(file);
        var bodies = new List<Transform>();
        for (int i = 0; i < Characters; i++) bodies.Add(m_crowd.Place(model, "c" + i, m_crowd.Places[i], "run01", i / (float)Characters));
        m_raw = m_crowd.Raw(file, "run01");
        // Raylib's loader poses this file wrongly (it holds two skins; Raylib keeps one) and would draw every body
        // lying flat, covering far fewer pixels than our frame: raw draws each body as our frame posed it, as
        // the riders' benchmark does.
        m_crowd.Frame();
        m_poses = bodies.Select(b => RawModel.PoseOf(b, m_raw.FirstMeshVertices)).ToArray();
        foreach (var b in bodies) SkinForRaw(b, m_raw);
        WarmUp();
        KeepShots("CHARACTERS_SHOT");
        Console.WriteLine($"// characters: raw draws {m_raw.NearTriangles} triangles a model; ours drew {Engine.Draw.LastFrame}; the skinned raw side draws {SkinnedForRaw} bodies");
    }

    private protected override void DrawRaw(int frame, int i, Vector3 place) => m_raw!.DrawPosed(frame + i, m_poses[i].Positions, m_poses[i].Pose);
}
