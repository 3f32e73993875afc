using System.Net;
using System.Numerics;
using Engine;
using Game.Core;
using Game.Net;
using Game.Tests.Login;
using Game.Tests.Net;
using Game.Ui;

namespace Game.Tests;

// The lost link over the open world: the peers go down, the mask and then the retry dialog show, and the
// restarted peers take the player back into the world with its neighbours.
public sealed partial class SessionTests
{
    private const int NeighbourId = 5100;

    private static bool NeighbourSeen() => KBEngineApp.app?.findEntity(NeighbourId) is { inWorld: true, view: { } view } && EngineObject.IsAlive(view);

    private static string[] OpenPanels() =>
        [.. UIManager.Singleton()!.GetAllUIBase().Where(EngineObject.IsAlive).Where(p => p.IsShow()).Select(p => p.Name)];

    private static string PanelText(string panel, string path) =>
        SceneObject.FindByName(panel)!.Transform.FindPath(path)!.Object.Get<UiText>()!.Text;

    private void Click(string panel, string path)
    {
        var obj = SceneObject.FindByName(panel)!.Transform.FindPath(path)!.Object;
        UiEvents.Execute<IClickHandler>(obj, new PointerEvent(), (h, e) => h.OnClick(e!));
        m_run.Host.Step();
    }

    private static byte[] NeighbourEnters(WorldTraffic world) =>
    [
        .. world.Properties(NeighbourId, "neighbour", 3),
        .. world.EnterWorld(NeighbourId, 2),
        .. world.SetPosAndDir(NeighbourId, new Vector3(3805, 0, 3800), Vector3.Zero),
    ];

    // The player's entity outlives the link on the client; the server takes it out of the world before it enters again.
    private static byte[] PlayerEntersAgain(WorldTraffic world, int eid) =>
    [
        .. world.LeaveWorld(eid),
        .. world.Properties(eid, "tester", 2),
        .. world.SetSpaceData(1, "_mapping", "spaces/world8192"),
        .. world.SetPosAndDir(eid, new Vector3(3800, 0, 3800), Vector3.Zero),
        .. world.EnterWorld(eid, 2),
    ];

    /// <summary>
    /// Kills the game server under the player standing in the open world and starts it again on its ports, as a
    /// restarted deployment that kept the player's session; returns the new server (the caller disposes it).
    /// </summary>
    private LoopbackGameServer TheLinkIsLostAndTheRestartedPeersTakeThePlayerBack(LoopbackGameServer server)
    {
        var eid = server.ProxyEid;
        var world = new WorldTraffic(eid);
        server.SendToBase(NeighbourEnters(world));
        Assert.True(Pump(NeighbourSeen),
            "the neighbour got no view; log: " + string.Join(" | ", m_run.Log.Errors.TakeLast(10)));
        var seen = new List<string>();
        var watched = new (EventDef id, Func<object[], string> text)[]
        {
            (EventDef.EVENT_NET_LOST_CONNECTION, _ => "lost"),
            (EventDef.EVENT_UI_SHOW_MASK2, a => "mask " + a[0]),
            (EventDef.EVENT_UI_MSG_SHOW_MSG, a => "message " + a[^1]),
            (EventDef.EVENT_UI_MSG_HIDE_MODEL_WINDOW, _ => "close dialog"),
            (EventDef.EVENT_NET_RECONNECTED_SUCCESS, _ => "relogged"),
            (EventDef.EVENT_UI_REFRESH_MAINCITY, _ => "refresh"),
        };
        var listeners = watched.Select(w => (w.id, (EventDelegate)(a => seen.Add(w.text(a))))).ToArray();
        foreach (var (id, h) in listeners) EventMgr.Instance.RegistListener(id, h);
        var (loginPort, basePort, key) = (server.LoginPort, server.BasePort, server.LastBaseKey);
        LoopbackGameServer? back = null;
        try
        {
            server.Dispose();
            Assert.True(Pump(() => OpenPanels().Contains("UIMaskPanel")), "no mask after the peers went down; saw " + string.Join(", ", seen));
            // The network manager hears of the loss before this listener does.
            Assert.Equal(["mask True", "lost"], seen);
            Assert.Equal("正在重新连接服务器…", PanelText("UIMaskPanel", "Text"));
            // The relogin finds nobody listening; the world around the player is gone with the link.
            Assert.True(Pump(() => m_run.Log.Contains("reloginBaseapp(): connect")), "no relogin was tried");
            Assert.Null(KBEngineApp.app!.findEntity(NeighbourId));
            Assert.DoesNotContain(SceneObject.FindAllOfType<Game.Entity.ViewEntity>(), v => v.m_entity?.id == NeighbourId);

            // Ten seconds of game time later the mask gives way to the retry dialog.
            m_run.Host.Step(30, 1f / 3);
            Assert.True(Pump(() => OpenPanels().Contains("UIMessagePanel")), "no dialog after the wait; saw " + string.Join(", ", seen) + "; log: " + string.Join(" | ", m_run.Log.Errors.TakeLast(5)));
            Assert.Equal(["mask True", "lost", "mask False", "message 1011"], seen);
            Assert.DoesNotContain("UIMaskPanel", OpenPanels());
            Assert.True(NetworkManager.Instance!.IsTimeOut);
            Assert.Equal("无法连接服务器。", PanelText("UIMessagePanel", "Box/Text"));
            Assert.Equal("重试", PanelText("UIMessagePanel", "Box/ConfirmButton/Label"));
            Assert.Equal("返回", PanelText("UIMessagePanel", "Box/CancelButton/Label"));
            Assert.True(SceneObject.FindByName("UIMessagePanel")!.Transform.FindPath("Box/CancelButton")!.Object.ActiveInTree);

            // The peers come back on their ports with the session; the player presses Retry.
            back = new LoopbackGameServer(IPAddress.Loopback, loginPort, basePort)
            {
                AccountReply = "1:tester", EntitydefMD5 = Game.Tests.Net.World.EntityDefs.Shipped.Digest, LastBaseKey = key,
            };
            seen.Clear();
            Click("UIMessagePanel", "Box/ConfirmButton");
            Assert.DoesNotContain("UIMessagePanel", OpenPanels());
            Assert.True(Pump(() => seen.Contains("refresh")), "the relogin was not accepted; server saw: " + string.Join(" | ", back.Received)
                + "; log: " + string.Join(" | ", m_run.Log.Entries.Select(e => e.Message).TakeLast(15)));
            Assert.Equal(["mask True", "mask False", "close dialog", "refresh", "relogged"], seen);
            Assert.True(back.Saw("base tryRelogin tester"));
            Assert.True(back.Saw("base doRelogin"));
            Assert.False(NetworkManager.Instance.IsTimeOut);
            Assert.DoesNotContain("UIMaskPanel", OpenPanels());

            // The server puts the player and its neighbour back; the player stands in the open world again.
            back.SendToBase([.. PlayerEntersAgain(world, eid), .. NeighbourEnters(world)]);
            var scenes = Game.World.GameSceneManager.Singleton()!;
            Assert.True(Pump(() => NeighbourSeen()
                    && !scenes.IsLoadingScene() && OpenPanels().Contains("UIMainCityPanel")
                    && !OpenPanels().Intersect(["UILoadingPanel", "UIMaskPanel", "UIMessagePanel"]).Any(), 10000),
                "the world did not come back; panels " + string.Join(", ", OpenPanels()) + "; log: " + string.Join(" | ", m_run.Log.Entries.Select(e => e.Message).TakeLast(15)));
            Assert.True(KBEngineApp.app.player()!.inWorld);
            Assert.Same(KBEngineApp.app.player(), Game.Entity.ViewEntityManager.Instance!.Player!.m_entity);
            Assert.Equal("world8192", SceneSystem.Active.Name);
            Assert.True(Pump(() => MainPanelTexts()[2] == "大世界"), "the main panel shows " + string.Join(", ", MainPanelTexts()) + "; log: "
                + string.Join(" | ", m_run.Log.Entries.Select(e => e.Message).Where(m => m.Contains("switch", StringComparison.OrdinalIgnoreCase) || m.Contains("space", StringComparison.OrdinalIgnoreCase)).TakeLast(12)));
            Assert.Equal(["tester", "等级 2", "大世界"], MainPanelTexts());
            return back;
        }
        catch
        {
            back?.Dispose();
            throw;
        }
        finally
        {
            foreach (var (id, h) in listeners) EventMgr.Instance.UnRegistListener(id, h);
        }
    }

    /// <summary>
    /// Kills the game server again and starts a fresh one that knows nothing of the player: the retry is refused,
    /// the refusal's message stays over the login panel the client returns to, then goes by itself.
    /// </summary>
    private LoopbackGameServer AFreshServerRefusesTheRetryAndThePlayerIsBackAtTheLoginPanel(LoopbackGameServer server)
    {
        var (loginPort, basePort) = (server.LoginPort, server.BasePort);
        server.Dispose();
        Assert.True(Pump(() => OpenPanels().Contains("UIMaskPanel")), "no mask after the second loss");
        m_run.Host.Step(30, 1f / 3);
        Assert.True(Pump(() => OpenPanels().Contains("UIMessagePanel")), "no dialog after the second wait");
        var fresh = new LoopbackGameServer(IPAddress.Loopback, loginPort, basePort) { AccountReply = "1:tester", EntitydefMD5 = Game.Tests.Net.World.EntityDefs.Shipped.Digest };
        try
        {
            Click("UIMessagePanel", "Box/ConfirmButton");
            Assert.True(Pump(() => OpenPanels().Contains("UILoginPanel") && OpenPanels().Contains("UIMessagePanel")),
                "no way back to the login panel; panels " + string.Join(", ", OpenPanels()) + "; log: " + string.Join(" | ", m_run.Log.Entries.Select(e => e.Message).TakeLast(14)));
            Assert.True(fresh.Saw("base tryRelogin tester"));
            Assert.Equal("无法恢复连接，请重新登录。", PanelText("UIMessagePanel", "Box/Text"));
            Assert.False(SceneObject.FindByName("UIMessagePanel")!.Transform.FindPath("Box/ConfirmButton")!.Object.ActiveInTree);
            Assert.DoesNotContain("UIMainCityPanel", OpenPanels());
            Assert.DoesNotContain("UIMaskPanel", OpenPanels());
            Assert.Null(Game.Entity.ViewEntityManager.Instance?.Player);
            Assert.False(NetworkManager.Instance!.IsTimeOut);
            // The message goes by itself; the login panel stays.
            m_run.Host.Step(8, 0.5f);
            Assert.True(Pump(() => !OpenPanels().Contains("UIMessagePanel")), "the message never went");
            Assert.Contains("UILoginPanel", OpenPanels());
            return fresh;
        }
        catch
        {
            fresh.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The server that refused the relogin sends the player's world on that link all the same: the client back at the
    /// login panel makes no entity and no view of it, sends nothing on the link, and logs the dropping once.
    /// </summary>
    private void TheRefusedLinkTakesNoWorld(LoopbackGameServer fresh)
    {
        var eid = fresh.ProxyEid;
        var world = new WorldTraffic(eid);
        var known = KBEngineApp.app!.entities.Keys.ToArray();
        fresh.SendToBase(
        [
            .. WireFrames.Variable(504, new WireBody().U64(fresh.ProxyUuid + 1).I32(eid).Str("Avatar").ToArray()),
            .. PlayerEntersAgain(world, eid), .. NeighbourEnters(world),
            .. world.UpdateXyzYpr(NeighbourId, new Vector3(3806, 0, 3800), 0),
        ]);
        const string dropped = "has not logged in to the base app";
        Assert.True(Pump(() => m_run.Log.Contains(dropped)), "the world on the refused link was not dropped; log: "
            + string.Join(" | ", m_run.Log.Entries.Select(e => e.Message).TakeLast(12)));
        m_run.Host.Step(60, 1f / 30);
        Assert.Equal(known, KBEngineApp.app.entities.Keys.ToArray());
        Assert.Null(KBEngineApp.app.findEntity(NeighbourId));
        Assert.Null(Game.Entity.ViewEntityManager.Instance?.Player);
        Assert.DoesNotContain(SceneObject.FindAllOfType<Game.Entity.ViewEntity>(), EngineObject.IsAlive);
        Assert.Contains("UILoginPanel", OpenPanels());
        Assert.DoesNotContain("UIMainCityPanel", OpenPanels());
        Assert.Single(m_run.Log.Entries, e => e.Message.Contains(dropped, StringComparison.Ordinal));
        Assert.DoesNotContain(m_run.Log.Entries, e => e.Message.Contains("during hello", StringComparison.Ordinal));
    }

    [Fact]
    public void TheMessageBoxAnswersDialogsAndPlainMessagesAndDropsRequestsItCannotRead()
    {
        var answers = new List<string>();
        var bus = EventMgr.Instance;
        // A dialog without a cancel callback shows its confirm button only; the confirm runs once and closes it.
        bus.SendEvent(EventDef.EVENT_UI_MSG_SHOW_MSG, [(Ravel.VoidDelegate)(() => answers.Add("login")), null!, 1022u]);
        m_run.Host.Step(2);
        Assert.Contains("UIMessagePanel", OpenPanels());
        Assert.Equal("你的账号已在其他设备登录。", PanelText("UIMessagePanel", "Box/Text"));
        Assert.Equal("登录", PanelText("UIMessagePanel", "Box/ConfirmButton/Label"));
        Assert.False(SceneObject.FindByName("UIMessagePanel")!.Transform.FindPath("Box/CancelButton")!.Object.ActiveInTree);
        Click("UIMessagePanel", "Box/ConfirmButton");
        Assert.Equal(["login"], answers);
        Assert.DoesNotContain("UIMessagePanel", OpenPanels());

        // Back answers with the cancel callback; a dialog closed by its sender answers nothing.
        bus.SendEvent(EventDef.EVENT_UI_MSG_SHOW_MSG, [(Ravel.VoidDelegate)(() => answers.Add("retry")), (Ravel.VoidDelegate)(() => answers.Add("back")), 1011u]);
        m_run.Host.Step(2);
        Click("UIMessagePanel", "Box/CancelButton");
        bus.SendEvent(EventDef.EVENT_UI_MSG_SHOW_MSG, [(Ravel.VoidDelegate)(() => answers.Add("retry")), (Ravel.VoidDelegate)(() => answers.Add("back")), 1011u]);
        m_run.Host.Step(2);
        bus.SendEvent(EventDef.EVENT_UI_MSG_HIDE_MODEL_WINDOW, [false]);
        m_run.Host.Step(2);
        Assert.Equal(["login", "back"], answers);
        Assert.DoesNotContain("UIMessagePanel", OpenPanels());

        // Requests it cannot read are logged and dropped; a message id the table lacks shows an empty box.
        bus.SendEvent(EventDef.EVENT_UI_MSG_SHOW_MSG, []);
        bus.SendEvent(EventDef.EVENT_UI_MSG_SHOW_MSG, [new object()]);
        m_run.Host.Step(2);
        Assert.DoesNotContain("UIMessagePanel", OpenPanels());
        bus.SendEvent(EventDef.EVENT_UI_MSG_SHOW_MSG, [987654u]);
        m_run.Host.Step(2);
        Assert.Equal("", PanelText("UIMessagePanel", "Box/Text"));

        // A plain message with its arguments fills the text, takes no click and goes after its time.
        bus.SendEvent(EventDef.EVENT_UI_MSG_SHOW_MSG, ["1018", 42]);
        m_run.Host.Step(2);
        Assert.Equal("更新失败（错误码42），是否重试？", PanelText("UIMessagePanel", "Box/Text"));
        Assert.False(SceneObject.FindByName("UIMessagePanel")!.Transform.FindPath("Shade")!.Object.ActiveInTree);
        m_run.Host.Step(3, 0.25f);
        Assert.Contains("UIMessagePanel", OpenPanels());
        Assert.True(Pump(() => !OpenPanels().Contains("UIMessagePanel")), "the plain message never went");
        Assert.Contains("UILoginPanel", OpenPanels());
    }
}
