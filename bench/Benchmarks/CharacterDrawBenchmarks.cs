using BenchmarkDotNet.Attributes;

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
    private DesktopCrowd? m_crowd;
    private RawModel? m_raw;
    private int m_frame;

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
        for (int f = 0; f < 3; f++) { Frame(); Raw(); }
    }

    [GlobalCleanup]
    public void Cleanup() => m_crowd?.Dispose();

    [Benchmark]
    public int Frame()
    {
        m_crowd!.Frame();
        return Characters;
    }

    [Benchmark(Baseline = true)]
    public int Raw()
    {
        var places = m_crowd!.Places;
        m_frame++;
        m_crowd.RawFrame(() =>
        {
            for (int i = 0; i < places.Length; i++) m_raw!.Draw(m_frame + i, places[i]);
        });
        return places.Length;
    }
}
