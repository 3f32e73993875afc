using Brivo;
using Engine;
using Game.Core;
using Game.Login;
using Game.Services.Sdk;
using Game.Tests.Login;

namespace Game.Tests;

// The session's publisher game-services layer: the root initialised from the edition's settings, the login queue
// and the server directory as the scripts drive them on the login screen, and the directory's servers in the panel.
public sealed partial class SessionTests
{
    private const string SampleGameKey = "0123456789abcdef0123456789abcdef";

    [Fact]
    public void TheScriptsQueueForTheServerThenReadTheDirectoryTreeBeforeTheLogin()
    {
        // The edition's settings file, read on first need: the publisher bridge's first use initialises the root from it.
        File.WriteAllText(Path.Combine(m_run.ContentRoot, BrivoSettings.SettingsFile), $$"""
            { "pexa_game_id": "4242", "pexa_game_key": "{{SampleGameKey}}",
              "queue_url": "tcp://127.0.0.1:9101", "queue_appid": "sample-queue" }
            """);
        BrivoSettings.Values = null!;
        // A client started afresh meets the bridge unused; an earlier session of this test process may have used it.
        Game.Services.PEXABridge.ResetForTests();
        var announced = new List<object[]>();
        EventMgr.Instance.RegistListener(EventDef.EVENT_NET_ON_PEXA_INIT_FINISH, announced.Add);
        Scripts.DoString("local bridge = CS.PEXABridge.Instance");
        Assert.Single(announced);
        Assert.Equal((4242L, SampleGameKey), (BrivoCommon.InitializeInfo.GameId, BrivoCommon.InitializeInfo.GameKey));
        Assert.DoesNotContain(m_run.Log.Entries, e => e.Message.Contains(SampleGameKey, StringComparison.Ordinal));

        Scripts.DoString("""
            local EventDef = CS.EventDef
            local Bus = CS.EventMgr.Instance
            SdkFixture = { positions = {}, names = {} }
            Bus:RegistListener(EventDef.EVENT_NET_ON_PEXA_JOIN_QUEUE, function(args) table.insert(SdkFixture.positions, args[0]) end)
            Bus:RegistListener(EventDef.EVENT_NET_ON_PEXA_FINISH_QUEUE, function(args) SdkFixture.token = args[0] end)
            Bus:RegistListener(EventDef.EVENT_NET_ON_PEXA_QUERY_TREE, function(args)
                local result, tree = args[0], args[1]
                SdkFixture.treeOk = result:IsSuccess()
                SdkFixture.treeId = tree.TreeId
                for i = 0, tree.NodeList.Count - 1 do
                    local node = tree.NodeList[i]:GetNode()
                    table.insert(SdkFixture.names, node.Name .. (tree.NodeList[i]:IsLeaf() and ("@" .. node.Url) or ""))
                end
            end)
            local queue = CS.Brivo.BrivoQueueManager.Instance
            queue:InitializeQueueService("open-1", "token-1", 2)
            queue:JoinQueue("1")
            """);
        Assert.True(Pump(() => Scripts.DoString("return SdkFixture.token ~= nil")![0] is true), "the queue never handed over its token");
        var r = Scripts.DoString("""
            local dir = CS.Brivo.BrivoSorrelManager.Instance
            dir:InitializeSorrelService("tcp://127.0.0.1:9102", "open-1")
            dir:QueryTree(1)
            return #SdkFixture.positions, SdkFixture.positions[1], #SdkFixture.token
            """)!;
        Assert.Equal(new object?[] { 1L, 3L, 32L }, r);
        Assert.True(Pump(() => Scripts.DoString("return SdkFixture.treeOk == true")![0] is true), "the directory never answered");
        var tree = Scripts.DoString("return SdkFixture.treeId, table.concat(SdkFixture.names, ', ')")!;
        Assert.Equal(new object?[] { 1L, "Loopback, Loopback 1@127.0.0.1:20013, Loopback 2@127.0.0.1:20013" }, tree);

        // The login panel shows the directory's servers; after the login the second one is entered at its address.
        var list = LoginPart("ServerList").Get<UiDropdown>()!;
        Assert.Equal(["服务器 Loopback 1", "服务器 Loopback 2"], list.Options);
        using var peer = new LoginTestPeer { ExpectedKeyText = LoginSettings.KeyExchangeText };
        peer.Passwords["tester"] = "secret";
        peer.Servers.Add(new ServerInfoVal { HostId = 11, Status = (ServerInfoVal.Types.ServerStatus)2 });
        LoginPart("").Get<LoginClient>()!.centerServerList.Add(peer.Entry);
        var clicks = new List<object[]>();
        EventMgr.Instance.RegistListener(EventDef.EVENT_NET_ON_CLICK_LOGIN, clicks.Add);
        Press("Account");
        Type("tester");
        Key(Engine.Key.Tab);
        Type("secret");
        Press("LoginButton");
        Assert.True(Pump(() => peer.Received.Any(f => f.Index == CentralServerStub.ListServers_INDEX)), "the panel never asked for the server states");
        m_run.Host.Step(10);
        Assert.Equal(["服务器 Loopback 1", "服务器 Loopback 2"], list.Options);
        list.Select(1);
        Press("LoginButton");
        var click = Assert.Single(clicks);
        Assert.Equal(("tester", "127.0.0.1:20013"), (click[1], click[3]));
        Assert.Equal("服务器 Loopback 2", LoginPart("ServerList/Text").Get<UiText>()!.Text);
        BrivoSettings.Values = null!;
    }
}
