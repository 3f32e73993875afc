/*
 * Runs one login per locale and reads the visible labels back from the live panels. The locale is
 * set before the world starts, frames are pumped until the player exists, and only then does the
 * scripted world join the frame loop and bring the player in. Panels are opened by clicks or bus
 * events and read through the Panel, Text and Click helpers. The locale variable belongs to the
 * whole process, so it is removed at the end even on failure.
 */
using Engine;
using Game.Core;
using Game.Net;
using Game.Tests.Login;
using Game.Tests.Net.World;
using Game.Tests.Session;
using Game.Ui;

namespace Game.Tests.Ui;

/// <summary>
/// The open world under each desktop locale, headless with the shipped scripts, tables and bundles: the HUD's
/// buttons, the menu, the NPC dialog, its Leave button and the reconnect mask all speak the run's language, and a
/// dialog line written in the tables' base language shows in it too.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class LanguageSessionTests
{
    /// <summary>
    /// Gives null unless the panel is alive, active in the tree and shown, so Text and Click fail
    /// on a hidden panel instead of reading stale content.
    /// </summary>
    private static UIBase? Panel(string name) =>
        UIManager.Singleton()?.GetUIBase(name) is { } p && EngineObject.IsAlive(p) && p.Object.ActiveInTree && p.IsShow() ? p : null;

    private static string Text(string panel, string path) => Panel(panel)!.Transform.FindPath(path)!.Object.Get<UiText>()!.Text;

    /// <summary>
    /// Sends the click straight to the object's handler without a raycast, so it does not prove
    /// that the button is uncovered.
    /// </summary>
    private static void Click(string panel, string path) =>
        UiEvents.Execute<IClickHandler>(Panel(panel)!.Transform.FindPath(path)!.Object, new PointerEvent(), (h, e) => h.OnClick(e!));

    [Theory]
    [InlineData("en_US.UTF-8", "en", new[] { "Menu", "Voice", "Skill 1", "Skill 2", "Skill 3", "Attack" }, "Language", "Leave", "Welcome, traveller.", "Reconnecting to the server…")]
    [InlineData("zh_CN.UTF-8", "chs", new[] { "菜单", "语音", "技能1", "技能2", "技能3", "攻击" }, "语言", "离开", "欢迎你，旅人。", "正在重新连接服务器…")]
    public void TheMainScreenTheMenuTheDialogAndTheMaskSpeakTheRunsLanguage(string locale, string language, string[] hud, string menuRow,
        string leave, string dialogStarts, string mask)
    {
        Environment.SetEnvironmentVariable("LANG", locale);
        try
        {
            // Both languages are offered explicitly, because a language outside the run's list
            // could not be chosen by the locale.
            using var open = new OpenWorldRun(serverIdleTimeout: TimeSpan.FromMinutes(2), languages: """["chs", "en"]""");
            // Stays null until the login has produced a player; Frame therefore steps only the
            // host at first, and both from then on.
            WorldScript? world = null;
            void Frame()
            {
                open.Run.Host.Step();
                world?.Step(HeadlessHost.DefaultDelta);
            }
            string LastLog() => string.Join(" | ", open.Run.Log.Entries.Select(e => e.Message).TakeLast(20));
            Assert.Equal(language, LanguageManager.Instance.CurLanguage);

            // The login event takes a script table as its last argument, so an empty one is made
            // in the script environment.
            var table = RavelManager.Instance!.GetRavelEnv()!.DoString("return {}")![0]!;
            EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_CLICK_LOGIN, ["1", "tester", "pw", $"127.0.0.1:{open.Server.LoginPort}", table]);
            Assert.True(LoginTestSupport.Pump(Frame, () => KBEngineApp.app?.player() != null), "no player entity after the login; " + LastLog());
            world = new WorldScript(open.Server, OpenWorldRun.Content).With(new AvatarCast());
            world.EnterPlayer();
            var scenes = Game.World.GameSceneManager.Singleton()!;
            // Both conditions are needed: the panel alone could be up while the scene is still
            // loading.
            Assert.True(LoginTestSupport.Pump(Frame, () => !scenes.IsLoadingScene() && Panel("UIMainCityPanel") != null),
                "the main screen never showed; " + LastLog());

            // The order must match the hud array of the test data, since the two are compared
            // position by position.
            string[] buttons = ["MenuButton/Label", "Chat/Voice/Label", "Skill1/Label", "Skill2/Label", "Skill3/Label", "Attack/Label"];
            Assert.Equal(hud, buttons.Select(b => Text("UIMainCityPanel", b)).ToArray());

            Click("UIMainCityPanel", "MenuButton");
            Assert.NotNull(Panel("UIMenuPanel"));
            Assert.Equal(menuRow, Text("UIMenuPanel", "Box/LanguageRow/Label"));
            Click("UIMenuPanel", "Box/CloseButton");

            // The dialog is checked without pumping a frame, so it must open and fill its text
            // while the event is being sent; the mask below is given frames to appear.
            EventMgr.Instance.SendEvent(EventDef.EVENT_UI_SHOW_UI, ["UINPCDialogPanel", new ShowDialogInfo { DialogID = 9001 }]);
            Assert.NotNull(Panel("UINPCDialogPanel"));
            Assert.StartsWith(dialogStarts, Text("UINPCDialogPanel", "Box/Text"));
            Assert.Equal(leave, Text("UINPCDialogPanel", "Box/CloseButton/Label"));
            Click("UINPCDialogPanel", "Box/CloseButton");

            // The mask is raised by its event, so the connection stays up and only the text is
            // under test.
            EventMgr.Instance.SendEvent(EventDef.EVENT_UI_SHOW_UI, ["UIMaskPanel"]);
            Assert.True(LoginTestSupport.Pump(Frame, () => Panel("UIMaskPanel") != null), "the mask never showed; " + LastLog());
            Assert.Equal(mask, Text("UIMaskPanel", "Text"));
        }
        finally
        {
            Environment.SetEnvironmentVariable("LANG", null);
        }
    }
}
