using System.Security.Cryptography;
using Brivo;
using Engine;
using Game.Core;
using Game.Services.Sdk;

namespace Game.Tests.Services.Sdk;

/// <summary>
/// One run of the game-services layer and the cloud translation against loopback peers, headless, for CI
/// (`LoopbackPeers --sdk-probe`): the login queue to its token, the directory's tree, a connector's stream and
/// datagram data, ping and reconnection, a message connection's login and reply, and one translation. Each
/// step prints one "sdk probe:" line; the exit code is the number of failed steps.
/// </summary>
public static class SdkProbe
{
    public static int Run()
    {
        int failed = 0;
        void Step(string what, bool ok, string detail = "")
        {
            Console.WriteLine($"sdk probe: {what} {(ok ? "ok" : "FAILED")}{(detail.Length > 0 ? " (" + detail + ")" : "")}");
            if (!ok) failed++;
        }

        GlobalState.ResetAll();
        using var host = new HeadlessHost();
        var native = new DesktopBrivoNative { QueueStepUpdates = 2 };
        BrivoNative.Module = native;
        // The probe's own credentials, made for this run: no identity or secret is written in the code.
        var id = "AKID" + Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
        var key = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
        using var cloud = new LoopbackCloudPeer(new() { [id] = key });
        using var link = new LoopbackLinkPeer("probe-open", "probe-token");
        BrivoSettings.Values = new()
        {
            ["queue_url"] = "tcp://127.0.0.1:9101", ["queue_appid"] = "probe",
            ["translate_endpoint"] = "http://" + cloud.Host, ["translate_secret_id"] = id, ["translate_secret_key"] = key,
        };
        var events = new List<(EventDef Id, object[] Args)>();
        foreach (var e in new[] { EventDef.EVENT_NET_ON_PEXA_JOIN_QUEUE, EventDef.EVENT_NET_ON_PEXA_FINISH_QUEUE, EventDef.EVENT_NET_ON_PEXA_QUEUE_ERROR, EventDef.EVENT_NET_ON_PEXA_QUERY_TREE })
        {
            var captured = e;
            EventMgr.Instance.RegistListener(e, args => events.Add((captured, args)));
        }
        bool Until(Func<bool> condition)
        {
            var end = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < end)
            {
                host.Step();
                if (condition()) return true;
                Thread.Sleep(2);
            }
            return false;
        }

        var root = IBrivo.Instance;
        Step("root initialised", root.Initialize(new InitializeInfo(1, Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)))).IsSuccess());

        var queue = BrivoQueueManager.Instance;
        queue.InitializeQueueService("probe-open", "probe-token", 2);
        queue.JoinQueue("1");
        bool finished = Until(() => events.Any(e => e.Id == EventDef.EVENT_NET_ON_PEXA_FINISH_QUEUE));
        var join = events.FirstOrDefault(e => e.Id == EventDef.EVENT_NET_ON_PEXA_JOIN_QUEUE);
        Step("queue position", join.Args is { Length: 2 }, join.Args is { Length: 2 } ? $"event 11, position {join.Args[0]}" : "no event 11");
        Step("queue token", finished && events[^1].Id == EventDef.EVENT_NET_ON_PEXA_FINISH_QUEUE, finished ? "event 16" : "no event 16");

        var dir = BrivoSorrelManager.Instance;
        dir.InitializeSorrelService("tcp://127.0.0.1:9102", "probe-open");
        dir.QueryTree(1);
        Until(() => events.Any(e => e.Id == EventDef.EVENT_NET_ON_PEXA_QUERY_TREE));
        var tree = events.FirstOrDefault(e => e.Id == EventDef.EVENT_NET_ON_PEXA_QUERY_TREE).Args?[1] as TreeInfo;
        Step("directory tree", tree is { TreeId: 1 }, tree is null ? "no event 23" : "event 23, " + string.Join(", ", tree.NodeList.Select(n => n.GetNode()?.Name)));

        var c = root.CreateConnector(ConnectorType.Forlin, false, true, 0);
        int data = 0, datagrams = 0;
        bool reconnected = false, pinged = false;
        c.RecvedDataEvent += () => data++;
        c.RecvedUDPDataEvent += () => datagrams++;
        c.StateChangedEvent += (s, r) => reconnected |= s == ConnectorState.Reconnected && r.IsSuccess();
        c.PingEvent += (s, r) => pinged = true;
        c.Initialize(new ForlinInitInfo());
        c.Connect(1, link.Url, false);
        Step("connector connected", Until(() => c.Connected));
        c.Write([1, 2, 3], -1);
        Step("connector stream data", Until(() => data > 0));
        c.WriteUDP([4, 5], -1, 0);
        Step("connector datagram", Until(() => datagrams > 0));
        c.SendPing();
        Step("connector ping", Until(() => pinged));
        link.DropAll();
        Step("connector reconnected", Until(() => reconnected && c.Connected));

        var h = root.CreateHalkConnector(false);
        int replies = 0;
        h.RecvedDataEvent += () => replies++;
        h.Initialize(new HalkConnectorInitInfo { OpenID = "probe-open", Token = "probe-token" });
        h.Connect(link.Url, false);
        Step("message connection logged in", Until(() => h.Connected));
        var msg = new HalkConnMessage(4) { ServiceName = "chat" };
        h.Write(msg);
        var back = new HalkConnMessage(16);
        Step("message answered", Until(() => replies > 0) && h.Read(back) && back.ServiceName == "re:chat", back.ServiceName ?? "");

        var translated = Game.Util.MyUtils.VarnelTranslationResult("probe-region", "en", "hello");
        Step("translation", translated == "[en] hello", translated.Length > 80 ? translated[..80] : translated);
        cloud.Dispose();
        var down = Game.Util.MyUtils.VarnelTranslationResult("probe-region", "en", "hello");
        Step("translation with the peer down", down.StartsWith("Translation Error: ", StringComparison.Ordinal));

        Console.WriteLine($"sdk probe: done, {failed} failed");
        GlobalState.ResetAll();
        return failed;
    }
}
