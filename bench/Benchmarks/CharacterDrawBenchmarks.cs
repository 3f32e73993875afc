using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Benchmarks;

/// <summary>
/// 500 sample humanoids running, drawn in a window: a whole desktop frame (every animator posing its bones, every
/// body skinned and drawn by the scene drawer) beside raw Raylib drawing the same ".glb" through its own loader,
/// each character's frame of the run clip skinned by Raylib before its draw. Goal: the frame within 1.25× raw and
/// under 33 ms. Needs a display: run under xvfb-run -a.
/// </summary>
public class CharacterDrawBenchmarks : CrowdDrawBenchmarks
{
    private RawModel? m_raw;

    [Params(500)]
    public int Characters;

    [GlobalSetup]
    public void Setup()
    {
        m_crowd = new DesktopCrowd(Characters);
        var file = DesktopCrowd.CharacterFile("humanoid", "humanoid");
        var model = DesktopCrowd.Load(file);
        for (int i = 0; i < Characters; i++) m_crowd.Place(model, "c" + i, m_crowd.Places[i], "run01", i / (float)Characters);
        m_raw = m_crowd.Raw(file, "run01");
        WarmUp();
        Console.WriteLine($"// characters: raw draws {m_raw.NearTriangles} triangles a model; ours drew {Engine.Draw.LastFrame}");
    }

    private protected override void DrawRaw(int frame, int i, Vector3 place) => m_raw!.Draw(frame + i, place);
}
