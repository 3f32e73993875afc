using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Game.Ui;

namespace Benchmarks;

/// <summary>
/// One headless frame of a busy HUD: 40 head plates (a 3-D text with shadow, a 3-D slider, a selection mark) and the
/// main-city HUD (joystick, 4 buttons, 2 bars, 5 chat lines, 30 markers, the marquee), about 200 widgets, while the
/// main camera moves. Goals: under 2 ms and no bytes a steady frame; <see cref="MeshRebuildsPerFrame"/> reports how
/// many meshes the UI system rebuilt in the last frame (a canvas where nothing changed should rebuild none).
/// </summary>
[MemoryDiagnoser]
public class HudFrameBenchmarks
{
    private HeadlessHost? m_host;
    private Transform? m_camera;
    private int m_frame;

    /// <summary>Meshes rebuilt by the last measured frame; printed after the run.</summary>
    public static int MeshRebuildsPerFrame { get; private set; } = -1;

    [GlobalSetup]
    public void Setup()
    {
        var config = HeadlessHost.ForTests();
        config.IsPrimary = true;
        m_host = new HeadlessHost(config);
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Add<Camera>();
        m_camera = cam.Transform;
        var font = new UiFont("hud", 32, 16);

        for (int i = 0; i < 40; i++)
        {
            var plate = new SceneObject("Plate" + i);
            plate.Transform.Position = new Vector3(i % 8 * 2 - 8, 2, 10 + i / 8 * 2);
            var name = new SceneObject("Name", plate.Transform).Add<Text3D>()!;
            name.text = "Monster " + i;
            name.shadowOffset = new Vector2(1, -1);
            new SceneObject("Hp", plate.Transform).Add<Slider3D>()!.value = 0.5f;
            new SceneObject("Select", plate.Transform).Add<SpriteRenderer>();
        }

        var hud = UiRect.CreateObject("HUD");
        hud.Object.Add<Canvas>();
        void Image(string n) => UiRect.CreateObject(n, hud.Transform).Object.Add<UiImage>();
        void Label(string n, string t)
        {
            var text = UiRect.CreateObject(n, hud.Transform).Object.Add<UiText>()!;
            text.Font = font;
            text.Text = t;
        }
        Image("JoystickBack"); Image("JoystickThumb");
        for (int i = 0; i < 4; i++) { Image("Button" + i); Label("ButtonText" + i, "Skill " + i); }
        for (int i = 0; i < 2; i++) { Image("BarBack" + i); Image("BarFill" + i); }
        for (int i = 0; i < 5; i++) Label("Chat" + i, "[World] player" + i + ": hello there");
        for (int i = 0; i < 30; i++) Image("Marker" + i);
        Label("Marquee", "The city gates open at dawn.");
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
        m_camera!.Position = new Vector3(MathF.Sin(m_frame++ * 0.01f) * 3, 5, -10);
        var ui = UiSystem.Of(m_host!.Context);
        int before = ui.MeshRebuilds;
        m_host.Step();
        MeshRebuildsPerFrame = ui.MeshRebuilds - before;
    }
}
