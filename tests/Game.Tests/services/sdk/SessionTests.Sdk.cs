using Brivo;
using Game.Core;
using Game.Services.Sdk;

namespace Game.Tests;

// The session's publisher game-services layer: the login queue and the server directory as the scripts drive
// them on the login screen.
public sealed partial class SessionTests
{
    [Fact]
    public void TheScriptsQueueForTheServerThenReadTheDirectoryTreeBeforeTheLogin()
    {
        BrivoSettings.Values = new() { ["queue_url"] = "tcp://127.0.0.1:9101", ["queue_appid"] = "sample-queue" };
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
        BrivoSettings.Values = null!;
    }
}
