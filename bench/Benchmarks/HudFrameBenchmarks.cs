using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

/// <summary>
/// One headless frame of a busy HUD (<see cref="HudScene"/>: 40 head plates, each a 3-D text with shadow, a 3-D
/// slider and a selection mark, and the main-city HUD's joystick, 4 buttons, 2 bars, 5 chat lines, 30 markers and
/// the marquee, about 200 widgets) while the main camera moves. Goals: under 2 ms and no bytes a steady frame;
/// <see cref="MeshRebuildsPerFrame"/> reports how many meshes the UI system rebuilt in the last frame (a canvas
/// where nothing changed should rebuild none).
/// </summary>
[MemoryDiagnoser]
public class HudFrameBenchmarks
{
    private HeadlessHost? m_host;
    private HudScene? m_scene;

    /// <summary>Meshes rebuilt by the last measured frame; printed after the run.</summary>
    public static int MeshRebuildsPerFrame { get; private set; } = -1;

    [GlobalSetup]
    public void Setup()
    {
        var config = HeadlessHost.ForTests();
        config.IsPrimary = true;
        config.ContentRoot = HudScene.ContentRoot;
        m_host = new HeadlessHost(config);
        m_scene = HudScene.Build();
        for (int i = 0; i < 60; i++) Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// HUD mesh rebuilds in the last frame: {MeshRebuildsPerFrame}");
        m_host?.Dispose();
    }

    [Benchmark]
    public void Step()
    {
        m_scene!.MoveCamera();
        var ui = UiSystem.Of(m_host!.Context);
        int before = ui.MeshRebuilds;
        m_host.Step();
        MeshRebuildsPerFrame = ui.MeshRebuilds - before;
    }
}
