using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Ui;

namespace Benchmarks;

/// <summary>
/// Damage numbers over five monsters with their ring full: each operation shows one number (the ring's oldest is
/// reused once its life of one second is over) and runs one headless frame in which every live number follows its
/// monster's hit point. The animation player is a stand-in that does nothing, so the frame measures the HUD's own
/// work. Goal: no bytes allocated a number once warm. <see cref="TenSeconds"/> shows 20 numbers a second for ten
/// seconds of 30-frame-a-second play, round the five monsters; its time and bytes are per number (goal: 0 B), and
/// <see cref="LongestFrameMs"/>, printed after the run, is its longest frame (goal: none over 33 ms).
/// </summary>
[MemoryDiagnoser]
public class DamageNumberBenchmarks
{
    private sealed class StillAnimation : IDamageAnimation
    {
        public void Rewind() { }
        public void Play(string clipName) { }
    }

    private HeadlessHost? m_host;
    private readonly object[][] m_events = new object[5][];
    private int m_next;
    private const int NumbersPerSecond = 20, Seconds = 10, FramesPerSecond = 30;

    // The ten-second runs' longest frames, numbers and all; the first run is the cold one (code compiled on first use).
    private static int s_runs;
    private static double s_coldFrameMs;

    /// <summary>The longest frame of the warm ten-second runs in this process.</summary>
    public static double LongestFrameMs { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        var config = HeadlessHost.ForTests();
        config.IsPrimary = true;
        m_host = new HeadlessHost(config);
        var template = new SceneObject("UIDamageValue");
        template.Activate(false);
        var main = new SceneObject("Main", template.Transform);
        new SceneObject("Text", main.Transform).Add<UiText>();
        var font = new UiFont(UIHudManager.ArtFontBottom, 32, 16);
        var still = new StillAnimation();
        UIHudManager.AnimationFinder = _ => still;
        UIHudManager.AssetLoader = (path, type, done) => done(type == typeof(UiFont) ? font : template);
        // One record, as the table serves the same row for an id each time.
        var record = new worldConfig_damageNum
        {
            m_Id = 101, m_fontType = UIHudManager.ArtFontBottom, m_anmType = "rise", m_lifeCircle = 1, m_cacheNum = 8,
            m_startOffsetUp = 60, m_startOffsetDown = -60, m_startOffsetLeft = -60, m_startOffsetRight = 60,
        };
        UIHudManager.DamageTable = _ => record;
        new SceneObject("Main Camera") { Tag = "MainCamera" }.Add<Camera>();
        var hud = UiRect.CreateObject("HUD");
        hud.Object.Activate(false);
        foreach (var n in new[] { "NamePanel", "TopRoot", "MidRoot", "BottomRoot", "SkillRoot" }) UiRect.CreateObject(n, hud);
        hud.Object.Add<Canvas>();
        hud.Object.Add<UIHudManager>();
        hud.Object.Activate(true);
        for (int i = 0; i < 5; i++)
        {
            var obj = new SceneObject("Monster" + i);
            obj.Transform.Position = new Vector3(i * 2 - 4, 0, 10);
            var view = obj.Add<ViewMonster>()!;
            view.m_hitPoint = new SceneObject("hit", obj.Transform).Transform;
            m_events[i] = [view, false, 101, (1000 + i).ToString(System.Globalization.CultureInfo.InvariantCulture)];
        }
        for (int i = 0; i < 300; i++) OneNumberAndAFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (s_runs > 0)
            Console.WriteLine($"// damage numbers: longest frame {LongestFrameMs:F3} ms over {s_runs - 1} warm ten-second runs (cold run {s_coldFrameMs:F3} ms)");
        m_host?.Dispose();
    }

    [Benchmark]
    public void OneNumberAndAFrame()
    {
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_SHOW_DAMAGE_VALUE, m_events[m_next++ % 5]);
        m_host!.Step();
    }

    /// <summary>Ten seconds of play: each frame shows the numbers whose time has come, then runs.</summary>
    [Benchmark(OperationsPerInvoke = NumbersPerSecond * Seconds)]
    public void TenSeconds()
    {
        int shown = 0;
        long longest = 0;
        for (int frame = 1; frame <= Seconds * FramesPerSecond; frame++)
        {
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            for (int due = frame * NumbersPerSecond / FramesPerSecond; shown < due; shown++)
                EventMgr.Instance.SendEvent(EventDef.EVENT_UI_SHOW_DAMAGE_VALUE, m_events[m_next++ % 5]);
            m_host!.Step();
            longest = Math.Max(longest, System.Diagnostics.Stopwatch.GetTimestamp() - start);
        }
        double ms = longest * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        if (s_runs++ == 0) s_coldFrameMs = ms;
        else LongestFrameMs = Math.Max(LongestFrameMs, ms);
    }
}
