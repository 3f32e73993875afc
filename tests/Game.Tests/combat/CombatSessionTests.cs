using System.Numerics;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Combat;
using Game.Net;
using Game.Tests.Core;
using Game.Tests.Login;
using Game.Tests.Net;
using Game.Tests.Net.World;
using Game.Tests.Session;

namespace Game.Tests.Combat;

/// <summary>
/// One fight in a headless client that logged in over loopback and entered the open world with the shipped
/// scripts, tables and bundles, on the fake clock: a tap selects the monster ahead, key 1 walks into range and
/// uses the melee skill, the server's answer plays the hit with its number and HP, the death parks the ring a
/// second later, and the streamed data arrives through the same connection.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class CombatSessionTests : IDisposable
{
    private static readonly int s_atk01 = Animator.StringToHash("atk01"), s_hurt01 = Animator.StringToHash("hurt01");

    private readonly OpenWorldRun m_open = new(serverIdleTimeout: TimeSpan.FromMinutes(2));
    private readonly StartupRun m_run;
    private readonly LoopbackGameServer m_server;
    private readonly List<(EventDef id, object[] args, double at)> m_events = new();
    private readonly List<(EventDef, EventDelegate)> m_listeners = new();
    private WorldScript? m_world;
    private readonly List<(string path, double at)> m_sounds = new();
    private readonly Action<SoundEventInfo> m_onSound;

    private static readonly EventDef[] s_watched =
    [
        EventDef.EVENT_UI_SET_SELECTED_TARGET, EventDef.EVENT_UI_SET_PRE_RELEASE_STATE, EventDef.EVENT_UI_START_CD,
        EventDef.EVENT_NET_ON_USE_SKILL, EventDef.EVENT_UI_SHOW_DAMAGE_VALUE, EventDef.EVENT_NET_ON_SET_HP, EventDef.EVENT_NET_ON_DEAD,
        EventDef.EVENT_DECORATE_GETDECORATEDATAEND, EventDef.EVENT_UI_RELEASE_SELECTED_TARGET,
    ];

    public CombatSessionTests()
    {
        (m_run, m_server) = (m_open.Run, m_open.Server);
        // The mouse is finger 0 of the gestures, as on the desktop.
        m_run.Host.MouseGestures = new MouseGestures();
        foreach (var id in s_watched)
        {
            EventDelegate d = a => m_events.Add((id, (object[])a.Clone(), GameTime.RealSinceStartup));
            m_listeners.Add((id, d));
            EventMgr.Instance.RegistListener(id, d);
        }
        m_onSound = e => m_sounds.Add((e.Path, GameTime.RealSinceStartup));
        SoundStudio.Current.Started += m_onSound;
    }

    public void Dispose()
    {
        foreach (var (id, d) in m_listeners) EventMgr.Instance.UnRegistListener(id, d);
        SoundStudio.Current.Started -= m_onSound;
        m_open.Dispose();
    }

    private void Frame()
    {
        m_run.Host.Step();
        m_world?.Step(HeadlessHost.DefaultDelta);
    }

    private bool Pump(Func<bool> until, int timeoutMs = 30000) => LoginTestSupport.Pump(Frame, until, timeoutMs);

    private string LastLog() => string.Join(" | ", m_run.Log.Entries.Select(e => e.Message).TakeLast(20));

    private List<object[]> Seen(EventDef id) => m_events.Where(e => e.id == id).Select(e => e.args).ToList();

    private (ViewAvatar player, ViewEntity monster) EnterWorld(CombatCast cast)
    {
        var table = RavelManager.Instance!.GetRavelEnv()!.DoString("return {}")![0]!;
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_CLICK_LOGIN, ["1", "tester", "pw", $"127.0.0.1:{m_server.LoginPort}", table]);
        Assert.True(Pump(() => KBEngineApp.app?.player() != null), "no player entity after the base-app login; " + LastLog());
        m_world = new WorldScript(m_server, OpenWorldRun.Content).With(cast);
        m_world.EnterPlayer();
        var scenes = Game.World.GameSceneManager.Singleton()!;
        // The main panel's script reads the skill keys, so the fight waits for it and for the loading panel to go.
        static bool MainPanelOnly() => Game.Ui.UIManager.Singleton()!.GetAllUIBase().Where(EngineObject.IsAlive).Select(p => p.Name).SequenceEqual(["UIMainCityPanel"]);
        Assert.True(Pump(() => ViewEntityManager.Instance?.Player != null && !scenes.IsLoadingScene() && MainPanelOnly()
                && cast.MonsterId != 0 && ViewEntityManager.Instance.GetViewEntityByID(cast.MonsterId) is { IsDestroyed: false } m && m.Animator != null),
            "the player and the monster never stood in the loaded world; " + LastLog());
        // The monster's body and the camera settle before the fight.
        m_run.Host.Step(30);
        return (ViewEntityManager.Instance!.Player!, ViewEntityManager.Instance.GetViewEntityByID(cast.MonsterId)!);
    }

    private void TapOn(Vector3 world)
    {
        var s = Camera.Main!.WorldToScreenPoint(world);
        var at = new Vector2(s.X, s.Y);
        var input = m_run.Host.ScriptedInput;
        input.MoveMouse(at);
        Frame();
        input.MouseDown(MouseButton.Left);
        Frame();
        input.MoveMouse(at + new Vector2(3, 0));
        Frame();
        input.MouseUp(MouseButton.Left);
        Frame();
    }

    private void Press(Key key)
    {
        var input = m_run.Host.ScriptedInput;
        input.PressKey(key);
        Frame();
        input.ReleaseKey(key);
        Frame();
    }

    [Fact]
    public void ATapSelectsTheMonsterKeyOneStrikesItAndItsDeathParksTheRingASecondLater()
    {
        var cast = new CombatCast { Ahead = 10, SpawnAfter = 1, StreamsAfter = -1 };
        var (player, monster) = EnterWorld(cast);
        int id = cast.MonsterId;

        // A tap on its body: 151, the server told, the red ring under it scaled by its width.
        TapOn(monster.Transform.Position + new Vector3(0, 1, 0));
        Assert.True(Pump(() => m_world!.Calls.Any(c => c.Method == "getBuffInfo")), "the tap told the server nothing; " + LastLog());
        Assert.Same(monster, player.m_releaseTarget);
        var selected = Assert.Single(Seen(EventDef.EVENT_UI_SET_SELECTED_TARGET));
        Assert.Equal(["setSelectedTarget", "getBuffInfo"], m_world!.Calls.Where(c => c.Method is "setSelectedTarget" or "getBuffInfo").Select(c => c.Method));
        Assert.All(m_world.Calls.Where(c => c.Method is "setSelectedTarget" or "getBuffInfo"), c => Assert.Equal(id, c.Long(0)));
        // The ring's template loads on its first use.
        Assert.True(Pump(() => player.m_selectedEnemyEffect != null), "no ring came; " + LastLog());
        var ring = player.m_selectedEnemyEffect;
        Assert.Equal(ViewAvatar.RingName, ring!.Name);
        Assert.Same(monster.Transform, ring.Transform.Parent);
        Assert.True(ring.ActiveInTree);
        Assert.InRange(ring.Transform.LocalScale.X, 1f, 2.7f);

        // Key 1: the walk into range, the use at arrival, the strike and the server's answer.
        Press(Key.Alpha1);
        Assert.True(Pump(() => m_world.Calls.Any(c => c.Method == "useTargetSkill_CS")), $"no skill use reached the server; events {string.Join(",", m_events.Select(e => (int)e.id))}, player at {player.Transform.Position} in {player.m_characterAI?.m_curState} speed {player.Speed}, skills {player.m_equipSkills.Count}; " + LastLog());
        var pre = Seen(EventDef.EVENT_UI_SET_PRE_RELEASE_STATE);
        Assert.Contains(pre, a => a[1] is true);
        Assert.Single(Seen(EventDef.EVENT_UI_START_CD));
        var use = m_world.Calls.Single(c => c.Method == "useTargetSkill_CS");
        Assert.Equal((1001L, (long)id), (use.Long(0), use.Long(1)));
        var offset = Assert.IsType<object?[]>(use.Arg(2));
        Assert.Equal(4, offset.Length);
        double dx = (double)offset[0]!, dz = (double)offset[2]!, strength = (double)offset[3]!;
        Assert.Equal(0.0, (double)offset[1]!);
        Assert.InRange(Math.Sqrt(dx * dx + dz * dz), 0.1, 5.01);
        Assert.Equal(Math.Min(Math.Sqrt(dx * dx + dz * dz) / 5, 1), strength, 3);
        string NameOf(Animator a) => a.Clips.Select(c => c.Name).FirstOrDefault(n => Animator.StringToHash(n) == a.Current(0).NameHash) ?? a.Current(0).NameHash.ToString();
        Assert.True(s_atk01 == player.Animator!.Current(0).NameHash, "the player plays " + NameOf(player.Animator) + " in " + player.m_characterAI?.m_curState);

        // The hit reaction plays once, when the predicted hit or the server's damage lands.
        bool hurt = false;
        var monsterPlays = new HashSet<string>();
        Assert.True(Pump(() =>
            {
                monsterPlays.Add(NameOf(monster.Animator!));
                hurt |= monster.Animator!.Current(0).NameHash == s_hurt01;
                return hurt && Seen(EventDef.EVENT_UI_SHOW_DAMAGE_VALUE).Count > 0 && Seen(EventDef.EVENT_NET_ON_SET_HP).Count > 1;
            }),
            $"no hit reaction or damage number came; the monster played {string.Join(", ", monsterPlays)}; " + LastLog());
        Assert.Single(Seen(EventDef.EVENT_NET_ON_USE_SKILL));
        // The skill's rows are heard: its cast as the player starts it, its hit on the monster as it strikes.
        var cast0 = m_sounds.FindIndex(s => s.path == "event:/Combat/SkillCast");
        var hit0 = m_sounds.FindIndex(s => s.path == "event:/Combat/Hit");
        Assert.True(cast0 >= 0 && hit0 > cast0, "the skill's cast and hit were not heard in turn: " + string.Join(", ", m_sounds.Select(s => s.path)));
        // The skill's hit effect comes by its table row through the effect manager, tagged as the player's hit on
        // the monster, and goes back to its pool after its life.
        Assert.True(Pump(() => m_run.Log.Contains("effect: spawned 31700001")), "no hit effect was spawned; " + LastLog());
        var spark = SceneObject.FindAllOfType<Game.Render.FxInfo>().FirstOrDefault(i => i.EffectID == 31700001);
        Assert.NotNull(spark);
        Assert.Equal((GlobalConst.FXType.Hit, (Game.Entity.ViewEntity?)monster), (spark!.FxType, spark.Target));
        Assert.True(Pump(() => m_run.Log.Contains("effect: despawned 31700001")), "the hit effect never went back; " + LastLog());
        var number = Assert.Single(Seen(EventDef.EVENT_UI_SHOW_DAMAGE_VALUE));
        Assert.Same(monster, number[0]);
        Assert.Equal(CombatCast.Damage.ToString(), number[3]);
        // The HUD shows it: its template loads and nothing waits for it.
        var hud = Game.Ui.UIHudManager.Instance!;
        Assert.True(Pump(() => hud.WaitingCount(1) == 0 && hud.WaitingCount(2) == 0 || m_run.Log.Contains("damage-number template")), "the number still waits");
        Assert.DoesNotContain(m_run.Log.Entries, e => e.Message.Contains("damage-number template", StringComparison.Ordinal));
        // Shown without its art font (none is built), in its label's own face.
        Assert.True(Pump(() => SceneObject.FindAllOfType<Game.Ui.UIDamageValue>().Any(n => n.Object.ActiveInTree
                && n.Transform.FindPath("Main/Text")?.Object.Get<UiText>() is { Text: var t } && t == CombatCast.Damage.ToString())),
            "no damage number stands on the HUD; " + LastLog());
        Assert.Equal(CombatCast.MonsterHp - CombatCast.Damage, monster.Hp);
        var hpBar = monster.m_hudBarObj!.Transform.FindPath("Main/HP")!.Object.Get<Game.Ui.Slider3D>()!;
        Assert.True(Pump(() => hpBar.value < 1), $"the HP bar stands at {hpBar.value}");

        // The death: the ring stays for exactly one second of the fake clock, then goes.
        m_world.Call(id, "onDead");
        Assert.True(Pump(() => Seen(EventDef.EVENT_NET_ON_DEAD).Count == 1), "no death; " + LastLog());
        double died = m_events.Single(e => e.id == EventDef.EVENT_NET_ON_DEAD).at;
        while (GameTime.RealSinceStartup - died < 0.95) Frame();
        Assert.Same(monster, player.m_releaseTarget);
        while (GameTime.RealSinceStartup - died < 1.05) Frame();
        Assert.Null(player.m_releaseTarget);
        Assert.False(ring.ActiveInTree && ReferenceEquals(ring.Transform.Parent, monster.Transform));

        // Streamed data over the same connection: the decoration tree arrives whole, the bad streams are refused.
        BattleManager.StreamSizeCap = 128 << 10;
        try
        {
            CombatCast.SendStreams(m_world);
            Assert.True(Pump(() => Seen(EventDef.EVENT_DECORATE_GETDECORATEDATAEND).Count == 1 && m_run.Log.Contains("inflates beyond")),
                "the streams never ended; " + LastLog());
            var tree = Assert.IsType<Dictionary<string, object?>>(Seen(EventDef.EVENT_DECORATE_GETDECORATEDATAEND).Single()[1]);
            Assert.Equal(2000, Assert.IsType<List<object?>>(tree["items"]).Count);
            Assert.True(m_run.Log.Entries.Any(e => e.Message.EndsWith("streamed data of type 60: 9 bytes", StringComparison.Ordinal)), string.Join(" | ", m_run.Log.Entries.Where(e => e.Message.Contains("stream", StringComparison.Ordinal)).Select(e => e.Message)));
            Assert.Contains(m_run.Log.Entries, e => e.Message.Contains("announces 4294967295 bytes", StringComparison.Ordinal));
        }
        finally
        {
            BattleManager.StreamSizeCap = 64L << 20;
        }

        // An aura on the player shows its effect from the shipped rows and bundles.
        m_world.Call(m_world.PlayerId, "onAddAureole", 12L, 1L);
        Assert.True(Pump(() => SceneObject.FindByName("Buff_Eff_Process_12_0") is { ActiveInTree: true }), "the aura's effect never came; " + LastLog());
    }

    [Fact]
    public void KeyThreeCastsOnTheSelectedMonsterAndTheMainScreensCastBarRunsToItsEnd()
    {
        var cast = new CombatCast { Ahead = 10, SpawnAfter = 1, StreamsAfter = -1 };
        var (player, monster) = EnterWorld(cast);
        TapOn(monster.Transform.Position + new Vector3(0, 1, 0));
        Assert.True(Pump(() => ReferenceEquals(player.m_releaseTarget, monster)), "the tap selected nothing; " + LastLog());

        // The cast skill is in range from where the player stands: no walk, the cast starts and announces its bar.
        Press(Key.Alpha3);
        Assert.True(Pump(() => m_world!.Calls.Any(c => c.Method == "castingSkill_CS")), "no cast reached the server; " + LastLog());
        var panel = Game.Ui.UIManager.Singleton()!.GetAllUIBase().Single(p => p.Name == "UIMainCityPanel");
        ChargeBar? bar = null;
        Assert.True(Pump(() => (bar = panel.Object.FindInTree<ChargeBar>()) is { Object.ActiveInTree: true }), "no cast bar came on the main screen; " + LastLog());
        Assert.Equal(1003u, bar!.m_skillId);
        Assert.Equal("吟唱", bar.m_name!.Text);
        var fill = bar.m_progress!;
        Assert.True(Pump(() => fill.FillAmount > 0.2f), "the bar's fill stands still");
        // The cast runs out: the fill completes and the bar hides itself half a second later.
        Assert.True(Pump(() => !bar.Object.ActiveInTree), $"the bar stays at {fill.FillAmount}; " + LastLog());
        Assert.Equal(0, fill.FillAmount);
        Assert.DoesNotContain(m_run.Log.Entries, e => e.Message.Contains("cast bar", StringComparison.Ordinal));
    }
}
