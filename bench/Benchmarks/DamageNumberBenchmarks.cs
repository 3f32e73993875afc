using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Combat;
using Game.Ui;
using Ravel;

namespace Benchmarks;

/// <summary>
/// Damage numbers over five monsters with their ring full: each operation shows one number (the ring's oldest is
/// reused once its life of one second is over) and runs one headless frame in which every live number follows its
/// monster's hit point. The animation player is a stand-in that does nothing, so the frame measures the HUD's own
/// work. Goal: no bytes allocated a number once warm. <see cref="TenSeconds"/> shows 20 numbers a second for ten
/// seconds of 30-frame-a-second play, round the five monsters; its time and bytes are per number (goal: 0 B), and
/// <see cref="LongestFrameMs"/>, printed after the run, is its longest frame (goal: none over 33 ms).
/// <see cref="TenSecondsFromViews"/> is the same ten seconds with each number sent the way a fight sends it: the
/// player's hit reported on a monster's view, which makes the number's text and event and passes it to the HUD.
/// With <see cref="ScriptHooks"/> the scripts' bus hooks (the sample "EventHooks" module) are installed, with a
/// script listener of the number reading its text, as in a session.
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
    private LuaEnv? m_lua;

    [Params(false, true)]
    public bool ScriptHooks;
    private ViewAvatar? m_player;
    private readonly ViewMonster[] m_views = new ViewMonster[5];
    private readonly string[] m_values = new string[5];
    private Func<uint, skill_skill?>? m_oldSkills;
    private const uint Strike = 1;
    private readonly object[][] m_events = new object[5][];
    private int m_next;
    private const int NumbersPerSecond = 20, Seconds = 10, FramesPerSecond = 30;

    // The ten-second runs' longest frames, numbers and all; the first run is the cold one (code compiled on first use).
    private sealed class Longest
    {
        public int Runs;
        public double ColdMs, WarmMs;

        public void Add(double ms)
        {
            if (Runs++ == 0) ColdMs = ms;
            else WarmMs = Math.Max(WarmMs, ms);
        }

        public void Print(string what)
        {
            if (Runs > 0) Console.WriteLine($"// {what}: longest frame {WarmMs:F3} ms over {Runs - 1} warm ten-second runs (cold run {ColdMs:F3} ms)");
        }
    }

    private static readonly Longest s_events = new(), s_fromViews = new();

    /// <summary>The longest frame of the warm ten-second runs of prebuilt events in this process.</summary>
    public static double LongestFrameMs => s_events.WarmMs;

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
        // The sample tables give the view its number's format; the strike has no hit animation or effect of its own.
        ConfigDataMP.ClearConfigs();
        ConfigDataMP.SetLoadInfo(Path.Combine(WorldWalk.RepositoryRoot(), "content", "configs", "mp") + "/", null, "", "chs");
        var strike = new skill_skill { m_Id = Strike };
        m_oldSkills = ClientSkill.Records;
        ClientSkill.Records = id => id == Strike ? strike : null;
        var manager = new ViewEntityManager();
        ViewEntityManager.Instance = manager;
        m_player = new SceneObject("player").Add<ViewAvatar>()!;
        m_player.m_id = 1;
        m_player.isPlayer = true;
        manager.Player = m_player;
        manager.Register(m_player);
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
            view.m_id = 1000 + i;
            manager.Register(view);
            m_views[i] = view;
            m_events[i] = [view, false, 101, (1000 + i).ToString(System.Globalization.CultureInfo.InvariantCulture)];
            m_values[i] = "-" + (1000 + i).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (ScriptHooks) InstallScriptHooks();
        for (int i = 0; i < 300; i++) OneNumberAndAFrame();
        for (int i = 0; i < 300; i++) OneHitAndAFrame();
    }

    private void InstallScriptHooks()
    {
        m_lua = new LuaEnv();
        var module = File.ReadAllText(Path.Combine(WorldWalk.RepositoryRoot(), "content", "Lua", "Common", "EventHooks.lua"));
        m_lua.DoString("local EventHooks = (function()\n" + module + "\nend)()\n" + """
            EventHooks.Install()
            numbersSeen = 0
            EventHooks.On(185, function(id, args)
                if args.Length >= 4 and args[3] ~= nil then numbersSeen = numbersSeen + 1 end
            end)
            """, "hooks");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (m_lua != null)
        {
            Console.WriteLine($"// numbers the script listener saw: {m_lua.Global.Get<long>("numbersSeen")}");
            EventMgr.Instance.SetLuaMgrInfo(null, null, null);
            m_lua.Dispose();
        }
        s_events.Print("damage numbers");
        s_fromViews.Print("damage numbers from views");
        ViewEntityManager.Instance = null;
        if (m_oldSkills != null) ClientSkill.Records = m_oldSkills;
        ConfigDataMP.ClearConfigs();
        m_host?.Dispose();
    }

    [Benchmark]
    public void OneNumberAndAFrame()
    {
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_SHOW_DAMAGE_VALUE, m_events[m_next++ % 5]);
        m_host!.Step();
    }

    /// <summary>One hit of the player reported on a monster's view, and a frame.</summary>
    [Benchmark]
    public void OneHitAndAFrame()
    {
        Hit(m_next++ % 5);
        m_host!.Step();
    }

    private void Hit(int monster) =>
        m_views[monster].OnSkillDamage(m_player, DamageSourceType.DST_Skill, Strike, DamageType.DT_COMMON_DAMAGE, m_values[monster]);

    private void Event(int monster) => EventMgr.Instance.SendEvent(EventDef.EVENT_UI_SHOW_DAMAGE_VALUE, m_events[monster]);

    /// <summary>Ten seconds of play: each frame shows the numbers whose time has come, then runs.</summary>
    [Benchmark(OperationsPerInvoke = NumbersPerSecond * Seconds)]
    public void TenSeconds() => s_events.Add(PlayTenSeconds(Event));

    /// <summary>The same ten seconds, each number coming from a hit on the monster's view.</summary>
    [Benchmark(OperationsPerInvoke = NumbersPerSecond * Seconds)]
    public void TenSecondsFromViews() => s_fromViews.Add(PlayTenSeconds(Hit));

    private double PlayTenSeconds(Action<int> show)
    {
        int shown = 0;
        long longest = 0;
        for (int frame = 1; frame <= Seconds * FramesPerSecond; frame++)
        {
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            for (int due = frame * NumbersPerSecond / FramesPerSecond; shown < due; shown++) show(m_next++ % 5);
            m_host!.Step();
            longest = Math.Max(longest, System.Diagnostics.Stopwatch.GetTimestamp() - start);
        }
        return longest * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
    }
}
