using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Benchmarks;

/// <summary>
/// A windowed crowd benchmark: our whole desktop frame against raw Raylib's frame drawing its own models, both
/// over the crowd's places. A subclass builds the crowd and says what raw Raylib draws at one place.
/// </summary>
[MemoryDiagnoser]
public abstract class CrowdDrawBenchmarks
{
    private protected DesktopCrowd? m_crowd;
    private int m_frame;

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
    /// With the environment variable set to file.png, keeps a picture of our frame there and of raw Raylib's
    /// beside it (file.raw.png), to look at side by side.
    /// </summary>
    private protected void KeepShots(string variable)
    {
        if (Environment.GetEnvironmentVariable(variable) is not { Length: > 0 } shot) return;
        Frame();
        Raylib_cs.Raylib.TakeScreenshot(shot);
        Raw();
        Raylib_cs.Raylib.TakeScreenshot(Path.ChangeExtension(shot, ".raw.png"));
    }

    /// <summary>A few frames of each, so the first measured ones upload nothing.</summary>
    private protected void WarmUp()
    {
        for (int f = 0; f < 3; f++) { Frame(); Raw(); }
    }
}
