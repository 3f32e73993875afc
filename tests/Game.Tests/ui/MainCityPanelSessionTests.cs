using Engine;
using Game.Combat;
using Game.Core;
using Game.Entity;
using Game.Net;
using Game.Tests.Entity;
using Game.Tests.Login;
using Game.Tests.Net.World;
using Game.Tests.Session;
using Game.Ui;

namespace Game.Tests.Ui;

/// <summary>
/// The main screen's buttons in the open world, headless with the shipped scripts, tables and bundles: the fight
/// buttons press the equipped skills and cover themselves while a skill cools down, the menu button opens the
/// menu whose rows change the settings, and the NPC dialog shows the dialog's text from the tables.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class MainCityPanelSessionTests : IDisposable
{
    private readonly OpenWorldRun m_open = new(serverIdleTimeout: TimeSpan.FromMinutes(2));
    private readonly BusRecorder m_events = new(EventDef.EVENT_UI_PRESS_SKILL, EventDef.EVENT_UI_HIDE_UI);
    private WorldScript? m_world;

    public void Dispose()
    {
        m_events.Dispose();
        m_open.Dispose();
    }

    private void Frame()
    {
        m_open.Run.Host.Step();
        m_world?.Step(HeadlessHost.DefaultDelta);
    }

    private bool Pump(Func<bool> until, int timeoutMs = 30000) => LoginTestSupport.Pump(Frame, until, timeoutMs);

    private string LastLog() => string.Join(" | ", m_open.Run.Log.Entries.Select(e => e.Message).TakeLast(20));

    private static UIBase? Panel(string name) =>
        UIManager.Singleton()?.GetUIBase(name) is { } p && EngineObject.IsAlive(p) && p.Object.ActiveInTree && p.IsShow() ? p : null;

    private static SceneObject Node(string panel, string path) => Panel(panel)!.Transform.FindPath(path)!.Object;

    private static void Click(SceneObject button) => UiEvents.Execute<IClickHandler>(button, new PointerEvent(), (h, e) => h.OnClick(e!));

    private static string Text(string panel, string path) => Node(panel, path).Get<UiText>()!.Text;

    private ViewAvatar EnterWorld()
    {
        var table = RavelManager.Instance!.GetRavelEnv()!.DoString("return {}")![0]!;
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_CLICK_LOGIN, ["1", "tester", "pw", $"127.0.0.1:{m_open.Server.LoginPort}", table]);
        Assert.True(Pump(() => KBEngineApp.app?.player() != null), "no player entity after the base-app login; " + LastLog());
        m_world = new WorldScript(m_open.Server, OpenWorldRun.Content).With(new AvatarCast(), new CombatCast { SpawnAfter = 1000 });
        m_world.EnterPlayer();
        var scenes = Game.World.GameSceneManager.Singleton()!;
        Assert.True(Pump(() => ViewEntityManager.Instance?.Player is { } p && p.Animator != null && !scenes.IsLoadingScene()
                && Panel("UIMainCityPanel") != null),
            "the player never stood in the loaded world; " + LastLog());
        return (ViewAvatar)ViewEntityManager.Instance!.Player!;
    }

    [Fact]
    public void TheFightButtonsPressTheEquippedSkillsAndShowTheirCoolDown()
    {
        var player = EnterWorld();
        Assert.True(Pump(() => player.m_equipSkills.Count == 3),
            "the server's skills never reached the player's view; " + LastLog());
        m_events.Clear();
        var attack = Node("UIMainCityPanel", "Attack");
        UiEvents.Execute<IPressHandler>(attack, new PointerEvent(), (h, e) => h.OnPress(e!));
        UiEvents.Execute<IReleaseHandler>(attack, new PointerEvent(), (h, e) => h.OnRelease(e!));
        UiEvents.Execute<IPressHandler>(Node("UIMainCityPanel", "Skill2"), new PointerEvent(), (h, e) => h.OnPress(e!));
        // The fourth slot is empty: its button sends nothing.
        UiEvents.Execute<IPressHandler>(Node("UIMainCityPanel", "Skill3"), new PointerEvent(), (h, e) => h.OnPress(e!));
        var presses = m_events.Of(EventDef.EVENT_UI_PRESS_SKILL).Select(a => (((ClientSkill)a[0]).slotID, (bool)a[1])).ToList();
        Assert.Equal([(0, true), (0, false), (2, true)], presses);

        // A use starts the button's cover from the skill's global cool-down; it is gone once that has run out.
        var skill = player.m_equipSkills[1];
        Assert.True(skill!.GetGCD() > 0);
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_START_CD, [skill.id]);
        Frame();
        var cover = Node("UIMainCityPanel", "Skill1/CD").Get<UiImage>()!;
        Assert.InRange(cover.FillAmount, 0.5f, 1f);
        Assert.NotEqual("", Text("UIMainCityPanel", "Skill1/Time"));
        Assert.Equal(0, Node("UIMainCityPanel", "Skill2/CD").Get<UiImage>()!.FillAmount);
        Assert.True(Pump(() => cover.FillAmount == 0), "the cover never cleared; " + LastLog());
        Assert.Equal("", Text("UIMainCityPanel", "Skill1/Time"));
    }

    [Fact]
    public void TheMenuOpensChangesTheSettingsAndCloses()
    {
        EnterWorld();
        Click(Node("UIMainCityPanel", "MenuButton"));
        Assert.NotNull(Panel("UIMenuPanel"));
        SettingsStore.Remove("IsFightSmartCamera");
        Click(Node("UIMenuPanel", "Box/SmartCameraRow/Value"));
        Assert.Equal(0, SettingsStore.GetInt("IsFightSmartCamera", 1));
        Click(Node("UIMenuPanel", "Box/SmartCameraRow/Value"));
        Assert.Equal(1, SettingsStore.GetInt("IsFightSmartCamera", 0));
        // A chosen language is kept for the next start, the menu says so, and this run's texts stay as they are; a
        // language this run's edition does not offer is not kept.
        var note = Node("UIMenuPanel", "Box/LanguageNote");
        Assert.False(note.ActiveInTree);
        Assert.DoesNotContain("en", LoadingConfigManager.Instance.Languages());
        SettingsStore.Remove(LanguageManager.LanguageKey);
        Click(Node("UIMenuPanel", "Box/LanguageRow/En"));
        Assert.Equal("", SettingsStore.GetString(LanguageManager.LanguageKey, ""));
        Assert.False(note.ActiveInTree);
        Click(Node("UIMenuPanel", "Box/LanguageRow/Chs"));
        Assert.True("chs" == SettingsStore.GetString(LanguageManager.LanguageKey), "the choice was not stored; " + LastLog());
        Assert.True(note.ActiveInTree);
        Assert.Equal("所选语言将在下次启动时生效", note.Get<UiText>()!.Text);
        Assert.Equal("菜单", Text("UIMenuPanel", "Box/Title"));
        Click(Node("UIMenuPanel", "Box/CloseButton"));
        Assert.Null(Panel("UIMenuPanel"));
        Assert.NotNull(Panel("UIMainCityPanel"));
    }

    [Theory]
    [InlineData(9001, "欢迎你，旅人。")]
    [InlineData(0, "……")]
    [InlineData(123456, "……")]
    public void TheNpcDialogShowsTheDialogTextFromTheTables(int dialog, string starts)
    {
        EnterWorld();
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_SHOW_UI, ["UINPCDialogPanel", new ShowDialogInfo { DialogID = dialog }]);
        Assert.NotNull(Panel("UINPCDialogPanel"));
        Assert.StartsWith(starts, Text("UINPCDialogPanel", "Box/Text"));
        Assert.Equal(dialog != 9001, m_open.Run.Log.Entries.Any(e => e.Message.Contains("has no text in message_Message")));
        Click(Node("UINPCDialogPanel", "Box/CloseButton"));
        Assert.Null(Panel("UINPCDialogPanel"));
    }

    // The topmost graphic the pointer lands on at the centre of an object, as the window's input finds it.
    private static SceneObject? HitAt(string path)
    {
        Assert.True(InputScriptPlayer.TryScreenCentre(path, out var point), path + " is not on the screen");
        var hits = new List<UiRaycastResult>();
        UiEventSystem.Raycast(point, hits);
        return hits.Count > 0 ? hits[0].GameObject : null;
    }

    private static bool Within(SceneObject? hit, string path) =>
        hit != null && InputScriptPlayer.FindPath(path) is { } root && (hit == root || hit.Transform.IsChildOf(root.Transform));

    // The slow device's offer of a lower level stands beside the game: the main screen's buttons still take their
    // clicks, the offer's box and buttons take theirs, and its answer closes it. A dialog of another kind (the
    // deep-water offer) still covers the whole screen.
    [Fact]
    public void TheSlowDevicesOfferTakesOnlyItsOwnClicks()
    {
        EnterWorld();
        int cancelled = 0;
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_MSG_SHOW_MSG, [(Action)(() => { }), (Action)(() => cancelled++), 1801u]);
        Assert.True(Pump(() => Panel("UIMessagePanel") != null), "the offer did not open; " + LastLog());
        Assert.StartsWith("游戏在此设备上运行缓慢", Text("UIMessagePanel", "Box/Text"));
        Assert.True(Within(HitAt("UIMainCityPanel/Attack"), "UIMainCityPanel/Attack"), "the attack button is covered by the offer");
        var menu = HitAt("UIMainCityPanel/MenuButton");
        Assert.False(Within(menu, "UIMessagePanel"), "the menu button is covered by the offer's " + menu?.Name);
        Assert.True(Within(HitAt("UIMessagePanel/Box/Text"), "UIMessagePanel/Box"), "a click on the offer's box goes through it");
        Assert.True(Within(HitAt("UIMessagePanel/Box/CancelButton"), "UIMessagePanel/Box/CancelButton"));
        Click(Node("UIMessagePanel", "Box/CancelButton"));
        Assert.Equal(1, cancelled);
        Assert.True(Pump(() => Panel("UIMessagePanel") == null), "the answered offer stays open");

        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_MSG_SHOW_MSG, [(Action)(() => { }), (Action)(() => { }), 1024u]);
        Assert.True(Pump(() => Panel("UIMessagePanel") != null), "the deep-water offer did not open; " + LastLog());
        Assert.True(Within(HitAt("UIMainCityPanel/Attack"), "UIMessagePanel/Shade"), "the deep-water offer leaves the world's buttons open");
    }
}
