/*
 * Drives the reconnect component through lost links, timeouts, refusals, kicks and takeovers, and
 * checks which UI events and scene switches follow. Each test builds a Rig, which logs the chosen
 * events in sending order, then either breaks a real loopback link or sends the loss event by
 * hand. Time moves only as the test steps host frames or advances the harness clock, so the waits
 * are counted in frames. The event bus, the configs, the scenes and the current app are global, so
 * the tests share one collection and each disposes its Rig.
 */
using System.Net;
using Engine;
using Game.Config;
using Game.Core;
using Game.Features;
using Game.Navigation;
using Game.Net;
using Game.Render;
using Game.Util;
using Game.World;
using Ravel;

namespace Game.Tests.Net;

[Collection(GlobalStateCollection.Name)]
public class NetworkManagerTests
{
    /// <summary>
    /// Only these events reach the Rig's log. Some tests compare the whole log with an exact
    /// sequence, so adding an event here can change what they must expect.
    /// </summary>
    private static readonly EventDef[] UiEvents =
    [
        EventDef.EVENT_UI_SHOW_MASK2, EventDef.EVENT_UI_MSG_SHOW_MSG, EventDef.EVENT_UI_MSG_HIDE_MODEL_WINDOW,
        EventDef.EVENT_UI_REFRESH_MAINCITY, EventDef.EVENT_NET_ON_RECONNECTFAIL_INPLAERROLE, EventDef.EVENT_UI_DESTROY_ALL_UI,
        EventDef.EVENT_UI_DESTROY_ALL_HUD, EventDef.EVENT_NET_LOST_CONNECTION, EventDef.EVENT_NET_RECONNECTED_SUCCESS,
    ];

    /// <summary>The connection harness with the reconnect component and the scene manager on scene objects.</summary>
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// Built by the field initializer, so the host exists before the constructor body creates
        /// scene objects on it.
        /// </summary>
        public readonly ConnectionHarness H = new(IPAddress.Loopback);
        public readonly NetworkManager Net;
        public readonly GameSceneManager Scenes;
        /// <summary>The UI and link events in the order they were sent, with the frame each came in.</summary>
        public readonly List<(EventDef id, object[]? args, int frame)> Log = new();
        /// <summary>
        /// Frame numbers at which the relogin event came out of the connection, to compare with the
        /// frames in the log.
        /// </summary>
        public readonly List<int> ReloginFrames = new();

        /// <summary>
        /// Passing false points the config loader at a folder without sheets, which lets a test see
        /// what the component does when a message id cannot be looked up.
        /// </summary>
        public Rig(bool withConfig = true)
        {
            ConfigDataMP.ClearConfigs();
            var configs = Path.Combine(Game.Tests.Config.GeneratedCodeTests.RepositoryRoot(), "content", "configs", "mp") + "/";
            // The added slash belongs to the second branch only, because configs already ends with
            // one.
            ConfigDataMP.SetLoadInfo(withConfig ? configs : Path.Combine(Path.GetTempPath(), "no-configs-here") + "/", null, "", "en");
            // Registered before the component's own listeners, so the log shows each event before its effects.
            foreach (var id in UiEvents)
            {
                var captured = id;
                EventMgr.Instance.RegistListener(id, args => Log.Add((captured, args, GameTime.FrameCount)));
            }
            Net = new SceneObject("network").Add<NetworkManager>();
            Scenes = new SceneObject("scenes").Add<GameSceneManager>();
            // The role scene the returns switch to.
            SceneSystem.Register(GameSceneManager.DefaultRoleScene, _ => { });
            // One frame runs with both components in place before the test sends its first event.
            H.Host.Step();
            // The handler is bound by its name, so it has to stay a public method of this object.
            Event.registerOut(EventOutTypes.onReloginBaseapp, this, nameof(onReloginBaseapp));
            // The default is a scene outside the login scenes, because a loss in the login scene
            // is ignored and would start no attempt.
            InScene(GameSceneType.ST_In_BigWorldDungeon);
        }

        public void onReloginBaseapp() => ReloginFrames.Add(GameTime.FrameCount);

        /// <summary>
        /// Writes the scene record directly and loads nothing, so a test can change the reported
        /// scene type between two steps.
        /// </summary>
        public void InScene(GameSceneType type) => Scenes.m_curDataLevelSendInfo = new DataLevelSendInfo { SceneType = type, SceneMapName = "field_1" };

        public int Count(EventDef id) => Log.Count(e => e.id == id);
        /// <summary>
        /// Throws when the event was never logged. The result is null when the event was sent
        /// without arguments, despite the null-forgiving mark.
        /// </summary>
        public object?[] Last(EventDef id) => Log.Last(e => e.id == id).args!;

        /// <summary>
        /// The listeners and the map root go first, while the harness still stands; the config path
        /// and the loaded sheets are reset last, so the next test starts without them.
        /// </summary>
        public void Dispose()
        {
            Event.deregisterOut(this);
            // The map root's nav-mesh controller stays across loads; a later test must not find it.
            EngineObject.DestroyNow(SceneObject.FindByName(GameSceneManager.MapRootName));
            H.Dispose();
            ConfigDataMP.SetLoadInfo(null, null, null, null);
            ConfigDataMP.ClearConfigs();
        }
    }

    /// <summary>
    /// Builds one turn of the main loop: the connection and the server are served first, then one
    /// host frame runs, so the frame sees what the network just delivered. Without an app only the
    /// frame runs.
    /// </summary>
    private static Action Step(Rig rig, KBEngineApp? app = null, UdpRelay? relay = null) => () =>
    {
        if (app != null) KcpSessionTests.Step(rig.H, app, relay)();
        rig.H.Host.Step();
    };

    /// <summary>
    /// Announces a loss on the event bus alone. No socket is involved, so nothing answers the
    /// attempt unless the test sends the reply event itself.
    /// </summary>
    private static void Lose(Rig rig) => EventMgr.Instance.SendEvent(EventDef.EVENT_NET_LOST_CONNECTION, EventMgr.EmptyArgs);

    [Fact]
    public void ADroppedTcpBaseLinkIsReloggedBehindTheMask()
    {
        using var rig = new Rig();
        var h = rig.H;
        var app = new KBEngineApp(new KBEngineArgs { port = h.Server.LoginPort, clock = h.Clock });
        Event.fireIn(EventInTypes.login, 1, "abc", "pw", Array.Empty<byte>());
        h.Pump(Step(rig, app), () => app.entity_id == h.Server.ProxyEid, "the login");
        // Drops what the login logged, so the sequence below begins with the loss.
        rig.Log.Clear();

        h.Server.DropBase();
        h.Pump(Step(rig, app), () => rig.Count(EventDef.EVENT_UI_REFRESH_MAINCITY) == 1, "the relogin");
        // A hundred further turns after the last expected event would bring out a repeated mask or
        // a second relogin.
        h.Idle(Step(rig, app), 100);

        // Entries 1 and 3 are the same mask event, first with true to show it and then with false
        // to hide it once the relogin is accepted.
        Assert.Equal(
        [
            EventDef.EVENT_NET_LOST_CONNECTION, EventDef.EVENT_UI_SHOW_MASK2, EventDef.EVENT_NET_RECONNECTED_SUCCESS,
            EventDef.EVENT_UI_SHOW_MASK2, EventDef.EVENT_UI_MSG_HIDE_MODEL_WINDOW, EventDef.EVENT_UI_REFRESH_MAINCITY,
        ], rig.Log.Select(e => e.id).ToArray());
        Assert.Equal(new object[] { true }, rig.Log[1].args);
        Assert.Equal(new object[] { false }, rig.Log[3].args);
        // The relogin starts on the frame after the mask.
        Assert.Equal(rig.Log[1].frame + 1, Assert.Single(rig.ReloginFrames));
        // The relogin repeats the account and password of the login and adds the proxy's id, in
        // hexadecimal, and its entity id.
        Assert.Contains($"base tryRelogin abc pw {h.Server.ProxyUuid:X} {h.Server.ProxyEid} cipher:False", h.Server.Received);
        Assert.Contains("base doRelogin 0", h.Server.Received);
        Assert.False(rig.Net.IsTimeOut);
    }

    [Fact]
    public void ASilentKcpServerIsLeftAtTheNextDueHeartbeatAndReloggedOnANewConversation()
    {
        using var rig = new Rig();
        var h = rig.H;
        var app = KcpSessionTests.Start(h, null);
        h.Pump(Step(rig, app), () => app.entity_id == h.Server.ProxyEid, "the login over KCP");
        // The server stops answering but the link is not closed, so the client can learn of the
        // loss only from its own heartbeat.
        h.Server.SilenceBase();

        // The heartbeat runs on the harness clock and not on frames, so a jump of 16 s makes a
        // tick due at once. The first tick goes unanswered and the link stays; the second finds no
        // answer and closes it.
        h.Clock.Advance(TimeSpan.FromSeconds(16));
        h.Idle(Step(rig, app), 50);
        Assert.True(app.networkInterface()!.valid(), "the first unanswered tick does not close the link");
        h.Clock.Advance(TimeSpan.FromSeconds(16));
        h.Pump(Step(rig, app), () => rig.Count(EventDef.EVENT_NET_LOST_CONNECTION) == 1, "the close at the next due tick");
        h.Pump(Step(rig, app), () => rig.Count(EventDef.EVENT_UI_REFRESH_MAINCITY) == 1, "the relogin over KCP");

        // One conversation belongs to the login and one to the relogin. The live interface must
        // carry the second, which shows that the old one was not reused.
        Assert.Equal(2, h.Server.Conversations.Distinct().Count());
        Assert.Equal(h.Server.Conversations[1], ((NetworkInterfaceKCP)app.networkInterface()!).connID);
        Assert.Contains(h.Server.Received, r => r.StartsWith("base tryRelogin abc pw", StringComparison.Ordinal) && r.EndsWith("cipher:False kcp", StringComparison.Ordinal));
        Assert.Equal(1, rig.Count(EventDef.EVENT_NET_RECONNECTED_SUCCESS));
    }

    [Fact]
    public void AnUnansweredReloginAsksThePlayerAfterTenSecondsOfGameTime()
    {
        using var rig = new Rig();
        var h = rig.H;
        var app = new KBEngineApp(new KBEngineArgs { port = h.Server.LoginPort, clock = h.Clock });
        Event.fireIn(EventInTypes.login, 1, "abc", "pw", Array.Empty<byte>());
        h.Pump(Step(rig, app), () => app.entity_id == h.Server.ProxyEid, "the login");
        // The server still receives the request but never replies. This is not a refusal, so only
        // the timer can end the attempt.
        h.Server.IgnoreRelogin = true;
        // Half speed tells game time from frame time: a frame is 1/30 s, so ten seconds of game
        // time take 600 frames here and not 300.
        GameTime.Scale = 0.5f;

        h.Server.DropBase();
        h.Pump(Step(rig, app), () => rig.Count(EventDef.EVENT_UI_SHOW_MASK2) == 1, "the mask");
        var step = Step(rig, app);
        for (var frame = 0; frame < 585; frame++) step(); // 19.5 s at 0.5: 9.75 s of game time
        Assert.Equal(0, rig.Count(EventDef.EVENT_UI_MSG_SHOW_MSG));
        // The relogin went out and stays unanswered (the link is served without running frames).
        h.Pump(KcpSessionTests.Step(h, app, null), () => h.Server.Saw("base tryRelogin"), "the relogin request");
        // With these the count is 585 + 30 = 615 frames, or 10.25 s of game time, just past the
        // limit.
        for (var frame = 0; frame < 30; frame++) step();

        // The arguments are the confirm callback, the cancel callback and the message id, in that
        // order.
        var dialog = rig.Last(EventDef.EVENT_UI_MSG_SHOW_MSG);
        Assert.Equal(3, dialog.Length);
        Assert.Equal(nameof(NetworkManager.ConfirmReconnect), ((VoidDelegate)dialog[0]!).Method.Name);
        Assert.Equal(nameof(NetworkManager.CancelReconnect), ((VoidDelegate)dialog[1]!).Method.Name);
        Assert.Equal(1011u, dialog[2]);
        Assert.Equal(new object[] { false }, rig.Last(EventDef.EVENT_UI_SHOW_MASK2));
        // The flag stays set while the dialog waits for the player, and further losses are ignored
        // during that time.
        Assert.True(rig.Net.IsTimeOut);
    }

    [Fact]
    public void LossesInTheLoginSceneOrWhileTheDialogIsUpAreIgnored()
    {
        using var rig = new Rig();
        rig.InScene(GameSceneType.ST_In_Login);
        Lose(rig);
        // 400 frames are about 13.3 s, so an attempt started by mistake would have reached its
        // dialog by now.
        rig.H.Host.Step(400);
        Assert.DoesNotContain(rig.Log, e => e.id != EventDef.EVENT_NET_LOST_CONNECTION);

        rig.InScene(GameSceneType.ST_In_BigWorldDungeon);
        Lose(rig);
        // 310 frames are about 10.3 s, enough to pass the ten-second limit.
        rig.H.Host.Step(310);
        Assert.True(rig.Net.IsTimeOut);
        // Taken after the timeout, so the comparison covers only what the next loss adds.
        var masks = rig.Count(EventDef.EVENT_UI_SHOW_MASK2);
        Lose(rig);
        rig.H.Host.Step(5);
        Assert.Equal(masks, rig.Count(EventDef.EVENT_UI_SHOW_MASK2));
    }

    [Fact]
    public void ASecondLossRestartsTheAttemptWithAFullTimer()
    {
        using var rig = new Rig();
        Lose(rig);
        rig.H.Host.Step(180); // 6 s
        Lose(rig);
        // Twelve seconds have passed since the first loss but only six since the second. A dialog
        // here would mean the first timer was still running.
        rig.H.Host.Step(180);
        Assert.Equal(0, rig.Count(EventDef.EVENT_UI_MSG_SHOW_MSG));
        // 180 + 130 = 310 frames since the second loss, which takes the restarted timer over its
        // limit.
        rig.H.Host.Step(130);
        Assert.Equal(1, rig.Count(EventDef.EVENT_UI_MSG_SHOW_MSG));
        // Each loss showed the mask anew. Testing for true leaves out the events that hide it.
        Assert.Equal(2, rig.Log.Count(e => e.id == EventDef.EVENT_UI_SHOW_MASK2 && e.args![0] is true));
    }

    [Theory]
    [InlineData(GameSceneType.ST_Not_In_Scene, false)]
    [InlineData(GameSceneType.ST_In_Login, false)]
    [InlineData(GameSceneType.ST_In_SelectRole, false)]
    [InlineData(GameSceneType.ST_In_CreateRole, false)]
    [InlineData(GameSceneType.ST_In_BigWorldDungeon, true)]
    public void CancellingTheDialogClearsTheWaitEverywhereAndReturnsToLoginOutsideTheLoginScenes(GameSceneType scene, bool returns)
    {
        using var rig = new Rig();
        Lose(rig);
        rig.H.Host.Step(310);
        Assert.True(rig.Net.IsTimeOut);
        // The scene is changed only after the timeout, because a loss in the login scene would not
        // have brought up the dialog.
        rig.InScene(scene);
        // The manager is a singleton that outlives the test, so its counter is compared with its
        // earlier value and not with a fixed number.
        var homeResets = DoraZaduBuildingManager.Instance.ResetCount;
        rig.Net.CancelReconnect();

        Assert.False(rig.Net.IsTimeOut);
        // The scene switch that follows clears the UI again, without a spared panel.
        Assert.Equal(returns, rig.Log.Count(e => e.id == EventDef.EVENT_UI_DESTROY_ALL_UI && e.args is [NetworkManager.SparedPanel]) == 1);
        if (returns)
        {
            Assert.Empty(rig.Last(EventDef.EVENT_UI_DESTROY_ALL_HUD) ?? []); // sent without arguments
            var request = rig.Scenes.CurrentRequest!;
            Assert.Equal((GameSceneType.ST_In_Login, 0u, 0u, false, GameSceneManager.DefaultRoleScene, (object?)null),
                (request.SceneType, request.ToMapID, request.SpaceNo, request.NeedCreateViewAvatar, request.SceneMapName, request.UIArg));
            Assert.Equal(homeResets + 1, DoraZaduBuildingManager.Instance.ResetCount);
        }
        else if (scene != GameSceneType.ST_In_Login)
        {
            // The wait is over, so a later loss of the link starts a new attempt.
            Lose(rig);
            // One mask comes from the first loss and one from this one. The login scene is left
            // out of this branch because a loss there is ignored.
            Assert.Equal(2, rig.Log.Count(e => e.id == EventDef.EVENT_UI_SHOW_MASK2 && e.args![0] is true));
        }
    }

    [Fact]
    public void ConfirmStartsANewAttemptAndAnAcceptedReloginClosesTheDialog()
    {
        using var rig = new Rig();
        Lose(rig);
        rig.H.Host.Step(310);
        rig.Net.ConfirmReconnect();
        Assert.False(rig.Net.IsTimeOut);
        Assert.Equal(true, rig.Last(EventDef.EVENT_UI_SHOW_MASK2)[0]);
        // The success is sent by hand, in place of a server that accepts the relogin.
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_RECONNECTED_SUCCESS, EventMgr.EmptyArgs);
        Assert.Equal(new object[] { false }, rig.Last(EventDef.EVENT_UI_MSG_HIDE_MODEL_WINDOW));
        Assert.Equal(1, rig.Count(EventDef.EVENT_UI_REFRESH_MAINCITY));
        // Waits past a full timeout. The count stays at the one dialog from before the confirm, so
        // the accepted relogin also stopped the new timer.
        rig.H.Host.Step(400);
        Assert.Equal(1, rig.Count(EventDef.EVENT_UI_MSG_SHOW_MSG));
    }

    [Fact]
    public void ARefusedReloginShowsItsMessageAndReturnsToLogin()
    {
        using var rig = new Rig();
        Lose(rig);
        // The refusal comes before any frame has run, so the message and the switch to login below
        // are caused by this event and not by the timer.
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_RECONNECTED_FAILED, [(ushort)11]);
        Assert.Equal(new object[] { 1021u }, rig.Log.First(e => e.id == EventDef.EVENT_UI_MSG_SHOW_MSG).args);
        Assert.Equal(GameSceneType.ST_In_Login, rig.Scenes.GetCurSceneType());
        // Longer than the ten-second limit: the refused attempt must not bring up the retry dialog
        // later.
        rig.H.Host.Step(400);
        Assert.Equal(1, rig.Count(EventDef.EVENT_UI_MSG_SHOW_MSG));
    }

    [Fact]
    public void AKickBarsReconnectsUntilTheNextConnect()
    {
        using var rig = new Rig();
        // The kick itself shows no mask; its effect is seen only in how the next loss is treated.
        EventMgr.Instance.SendEvent(EventDef.EVENT_KBE_ACCOUNT_BEKICKED, EventMgr.EmptyArgs);
        Lose(rig);
        Assert.Equal(0, rig.Count(EventDef.EVENT_UI_SHOW_MASK2));
        // A successful connect lifts the bar, so the same loss now starts an attempt.
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_CONNECTED_SUCCESS, EventMgr.EmptyArgs);
        Lose(rig);
        Assert.Equal(1, rig.Count(EventDef.EVENT_UI_SHOW_MASK2));
    }

    [Fact]
    public void ATakeoverAsksToGoToLoginAndBarsTheReconnect()
    {
        using var rig = new Rig();
        EventMgr.Instance.SendEvent(EventDef.EVENT_KBE_ON_ANOTHER_CLIENT_LOGIN, EventMgr.EmptyArgs);
        var dialog = rig.Last(EventDef.EVENT_UI_MSG_SHOW_MSG);
        // There is no cancel callback, so the confirm button is the only answer to this dialog.
        Assert.Null(dialog[1]);
        Assert.Equal(1022u, dialog[2]);
        Lose(rig);
        Assert.Equal(0, rig.Count(EventDef.EVENT_UI_SHOW_MASK2));
        ((VoidDelegate)dialog[0]!)();
        Assert.Equal(GameSceneType.ST_In_Login, rig.Scenes.GetCurSceneType());
        // Confirming also clears the takeover flag.
        Assert.False(rig.Net.IsAnotherLogin);
    }

    [Fact]
    public void WithoutTheLoginSheetTheMessageIdIsZero()
    {
        using var rig = new Rig(withConfig: false);
        Lose(rig);
        rig.H.Host.Step(310);
        // The dialog still appears when the sheet is missing; only its message id falls back to
        // zero.
        Assert.Equal(0u, rig.Last(EventDef.EVENT_UI_MSG_SHOW_MSG)[2]);
    }

    [Fact]
    public void ReturnLoginInTheRoleSceneOnlyHidesTheMaskAndTellsTheScripts()
    {
        using var rig = new Rig();
        // Makes the role scene the active one but leaves the manager's scene record alone, which
        // is why the type read below is still the dungeon.
        SceneSystem.MakeActive(SceneSystem.CreateEmpty(GameSceneManager.DefaultRoleScene));
        EventMgr.Instance.SendEvent(EventDef.EVENT_KBE_ON_BACK_LOGIN, EventMgr.EmptyArgs);
        Assert.Equal([EventDef.EVENT_UI_SHOW_MASK2, EventDef.EVENT_NET_ON_RECONNECTFAIL_INPLAERROLE], rig.Log.Select(e => e.id).ToArray());
        Assert.Equal(GameSceneType.ST_In_BigWorldDungeon, rig.Scenes.GetCurSceneType());

        // With true as its argument the same event goes to login even though the role scene is
        // active.
        EventMgr.Instance.SendEvent(EventDef.EVENT_KBE_ON_BACK_LOGIN, [true]);
        Assert.Equal(GameSceneType.ST_In_Login, rig.Scenes.GetCurSceneType());
    }

    [Fact]
    public void BackToRoleSelectionWaitsForTheRoleListAndPassesIt()
    {
        using var rig = new Rig();
        // The three values set up here each have a trace to leave: the counter must rise by one,
        // the limited entity must be gone and the offline flag must be cleared.
        var clears = PathFindCommand.ClearCount;
        var limits = new SceneObject("limits").Add<LimitLoadManager>();
        limits.m_limitedEntityList[5] = new EntityCommon { id = 5 };
        rig.Net.m_initiativeOffline = true;
        // This only starts the wait. The scene changes when the role list arrives, and that list
        // becomes the UI argument of the request.
        EventMgr.Instance.SendEvent(EventDef.EVENT_KBE_ON_BACK_CHARACTER_SELECT, EventMgr.EmptyArgs);
        Assert.Equal(GameSceneType.ST_In_BigWorldDungeon, rig.Scenes.GetCurSceneType());
        var roles = ConnectionHarness.Table(new() { ["n"] = 2 });
        EventMgr.Instance.SendEvent(EventDef.EVENT_KBE_ONREQAVATARLIST, [roles]);

        var request = rig.Scenes.CurrentRequest!;
        Assert.Equal(GameSceneType.ST_In_SelectRole, request.SceneType);
        Assert.Same(roles, request.UIArg);
        Assert.False(request.NeedCreateViewAvatar);
        Assert.False(rig.Net.m_initiativeOffline);
        Assert.Equal(clears + 1, PathFindCommand.ClearCount);
        Assert.Empty(limits.m_limitedEntityList);

        // The listener went with the first list; a second list switches nothing.
        rig.InScene(GameSceneType.ST_In_Dungeon);
        EventMgr.Instance.SendEvent(EventDef.EVENT_KBE_ONREQAVATARLIST, ["not a table"]);
        Assert.Equal(GameSceneType.ST_In_Dungeon, rig.Scenes.GetCurSceneType());
    }

    [Fact]
    public void FocusRegainedStartsAnAttemptOnlyForALostLinkToAServer()
    {
        using var rig = new Rig();
        // The app never logs in, so it has no working link; what decides the two cases below is
        // whether a current server is named.
        var app = new KBEngineApp(new KBEngineArgs { port = rig.H.Server.LoginPort, clock = rig.H.Clock });
        rig.H.Host.SetFocus(false);
        rig.H.Host.SetFocus(true);
        Assert.Equal(0, rig.Count(EventDef.EVENT_UI_SHOW_MASK2)); // no current server
        app.currserver = "baseapp";
        rig.H.Host.SetFocus(false);
        rig.H.Host.SetFocus(true);
        Assert.Equal(1, rig.Count(EventDef.EVENT_UI_SHOW_MASK2));
    }

    [Fact]
    public void TheLocalAddressIsTheFirstIPv4OfTheInterfaces()
    {
        var v6 = IPAddress.Parse("fe80::1");
        // Each pair is a flag for the interface and its addresses. With no IPv4 address to pick,
        // the loopback address is the answer.
        Assert.Equal("127.0.0.1", NetworkManager.PickIPv4([(true, [v6]), (false, [])]));
        // The interface flagged false is passed over although its IPv4 address comes first, and
        // the IPv6 address of the last one is skipped too.
        Assert.Equal("10.0.0.7", NetworkManager.PickIPv4([(true, [v6]), (false, [IPAddress.Parse("10.0.0.1")]), (true, [v6, IPAddress.Parse("10.0.0.7")])]));
        using var rig = new Rig();
        // The real address depends on the machine, so only its family is checked.
        Assert.True(IPAddress.TryParse(rig.Net.GetIP(), out var local) && local.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork);
    }
}
