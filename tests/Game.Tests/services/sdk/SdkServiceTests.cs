using System.Runtime.InteropServices;
using Brivo;
using Engine;
using Game.Core;
using Game.Services.Sdk;

namespace Game.Tests.Services.Sdk;

/// <summary>The registry, the root, the queue and the directory over the stand-in, driven by the frame loop.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class SdkServiceTests
{
    private sealed class Plain(bool reflectible, bool frames) : CastrelObject(reflectible, frames)
    {
        public int Ticks;
        public int TimeOuts;
        public override void OnUpdate(float deltaTime) => Ticks++;
        public override void OnTimeOut() => TimeOuts++;
    }

    [Fact]
    public void ObjectsAreNumberedFromOneAnnouncedByClassAndDroppedAfterDestroy()
    {
        using var rig = new SdkRig();
        var a = new Plain(true, true);
        var b = new Plain(true, false);
        var hidden = new Plain(false, true);
        Assert.Equal((1ul, 2ul, 0ul), (a.ObjectId, b.ObjectId, hidden.ObjectId));
        Assert.False(CastrelObjectManager.Instance.TryGetObject(0, out _));
        Assert.Equal(typeof(Plain).FullName, rig.Native.Objects[1]);
        Assert.Equal("Brivo.QueueService", QueueService.Instance.GetType().FullName);

        a.UpdateTimeLeft = 0.05f;
        rig.Host.Step(5);
        Assert.Equal(5, a.Ticks);
        Assert.Equal(1, a.TimeOuts);
        Assert.Equal(5, hidden.Ticks);

        a.Destroy();
        rig.Host.Step();
        Assert.Equal(5, a.Ticks);
        Assert.False(CastrelObjectManager.Instance.TryGetObject(1, out _));
        Assert.False(rig.Native.Objects.ContainsKey(1));
        Assert.Equal(1, rig.Calls("brivo_remove_PlatformObject"));
    }

    [Fact]
    public void TheQueueGivesPositionsThenTheToken()
    {
        using var rig = new SdkRig();
        var q = BrivoQueueManager.Instance;
        q.JoinQueue("1");
        rig.Host.Step(20);
        Assert.Equal(0, rig.Calls("brivo_queue_join"));
        Assert.Empty(rig.Events);

        q.InitializeQueueService("open-1", "tok-1", 2);
        Assert.True(q.Inited);
        q.JoinQueue("1");
        Assert.True(rig.Until(() => rig.Events.Any(e => e.Id == EventDef.EVENT_NET_ON_PEXA_FINISH_QUEUE)));
        Assert.Equal([EventDef.EVENT_NET_ON_PEXA_JOIN_QUEUE, EventDef.EVENT_NET_ON_PEXA_FINISH_QUEUE], rig.Events.Select(e => e.Id));
        Assert.Equal([3, 6], rig.Events[0].Args.Cast<int>());
        var finish = rig.Events[1].Args;
        Assert.Equal(3, finish.Length);
        Assert.Matches("^[0-9a-f]{32}$", (string)finish[0]);
        Assert.True(string.CompareOrdinal((string)finish[1], (string)finish[2]) <= 0); // join time, then pass time
    }

    [Fact]
    public void QueueCallbacksChooseTheirEventByTypeAndTheCallbacksCode()
    {
        using var rig = new SdkRig();
        var q = BrivoQueueManager.Instance;
        var s = QueueService.Instance;
        static byte[] Status(QueueStatusType t, ErrorCode own) => new QueueStatusInfo { Type = t, ErrCode = own, CurPosition = 4, EstimatedTime = 9 }.Encode(out var b) ? b! : [];
        s.OnQueueStatusProc(0, Status(QueueStatusType.JoinQueue, ErrorCode.Timeout)); // the record's own code is not looked at
        s.OnQueueStatusProc(3, Status(QueueStatusType.JoinQueue, 0));
        s.OnQueueStatusProc(0, Status(QueueStatusType.ExitQueue, 0));
        s.OnQueueStatusProc(7, Status(QueueStatusType.ExitQueue, 0));
        s.OnQueueStatusProc(0, Status(QueueStatusType.Status, 0));
        s.OnQueueStatusProc(9, Status(QueueStatusType.Invalid, 0));
        s.OnQueueFinishedProc(5, []);
        new QueueFinishedInfo { Token = "t", PassTime = "p", JoinTime = "j" }.Encode(out var done);
        s.OnQueueFinishedProc(0, done);
        Assert.Equal([11, 13, 12, 14, 15, 16], rig.Events.Select(e => (int)e.Id));
        Assert.Equal([4, 9], rig.Events[0].Args.Cast<int>());
        Assert.Equal(ErrorCode.Timeout, Assert.IsType<Result>(rig.Events[1].Args[0]).ErrorCode);
        Assert.Empty(rig.Events[2].Args);
        Assert.Equal(["t", "j", "p"], rig.Events[5].Args.Cast<string>());
        q.UnregisterEvents();
        s.OnQueueFinishedProc(5, []);
        Assert.Equal(6, rig.Events.Count);
    }

    [Fact]
    public void TheDirectoryAnswersAsEventsAndAPausedPollStillAnswersItsQuery()
    {
        using var rig = new SdkRig();
        var d = BrivoSorrelManager.Instance;
        d.QueryTree(1);
        rig.Host.Step(3);
        Assert.Equal(0, rig.Calls("brivo_hollin_querytree"));

        d.InitializeSorrelService("tcp://dir:1", "open-1");
        d.QueryTree(1);
        d.QueryLeaf(1, 999);
        Assert.True(rig.Until(() => rig.Events.Count == 2));
        var tree = Assert.IsType<TreeInfo>(rig.Events[0].Args[1]);
        Assert.Equal(1, tree.TreeId);
        Assert.Equal(["Loopback", "Loopback 1", "Loopback 2"], tree.NodeList.Select(n => n.GetNode()!.Name));
        Assert.Equal(ErrorCode.LeafNotFound, Assert.IsType<Result>(rig.Events[1].Args[0]).ErrorCode);
        Assert.Null(rig.Events[1].Args[1]);

        d.HasDirInfo(true);
        int polls = rig.Calls("brivo_hollin_update");
        rig.Host.Step(5);
        Assert.Equal(polls, rig.Calls("brivo_hollin_update"));
        d.QueryLeaf(1, 102);
        Assert.True(rig.Until(() => rig.Events.Count == 3));
        var leaf = Assert.IsType<NodeWrapper>(rig.Events[2].Args[1]);
        Assert.Equal("Loopback 2", leaf.Leaf!.Name);
        polls = rig.Calls("brivo_hollin_update");
        rig.Host.Step(5);
        Assert.Equal(polls, rig.Calls("brivo_hollin_update"));
        d.HasDirInfo(false);
        rig.Host.Step();
        Assert.Equal(polls + 1, rig.Calls("brivo_hollin_update"));
    }

    [Fact]
    public void AnEmptyTreeAnswerIsAnEmptyTree()
    {
        using var rig = new SdkRig();
        _ = BrivoSorrelManager.Instance;
        Hollin.Instance.OnQueryTreeProc(0, []);
        var tree = Assert.IsType<TreeInfo>(rig.Events.Single().Args[1]);
        Assert.Equal(-1, tree.TreeId);
    }

    [Fact]
    public void TheRootStoresTheLastRecordAndMapsTheLogLevelsByName()
    {
        using var rig = new SdkRig();
        var root = IBrivo.Instance;
        Assert.Throws<InvalidOperationException>(() => root.CreateConnector(ConnectorType.Forlin, false, false, true));
        var first = new InitializeInfo(7, "0123456789abcdef0123456789abcdef");
        var second = new InitializeInfo(8, "fedcba9876543210fedcba9876543210");
        Assert.True(root.Initialize(first).IsSuccess());
        Assert.True(root.Initialize(second).IsSuccess());
        Assert.Equal(2, rig.Native.InitCount);
        Assert.Same(second, BrivoCommon.InitializeInfo);
        var ex = Assert.Throws<ArgumentNullException>(() => root.Initialize(null));
        Assert.StartsWith("CastrelInfo could not be null!!", ex.Message);
        Assert.Throws<InvalidOperationException>(() => BrivoCommon.InitializeInfo);
        root.Initialize(second);

        foreach (var (pri, level) in new[] { (LogPriority.Warning, ADebug.LogPriority.Info), (LogPriority.Event, ADebug.LogPriority.Event), (LogPriority.None, ADebug.LogPriority.None), (LogPriority.Error, ADebug.LogPriority.Error) })
        {
            root.SetLogger(pri, null);
            Assert.Equal(level, ADebug.Level);
        }

        var c = root.CreateConnector(ConnectorType.Farlin, false, true, false);
        Assert.Equal(0, ((BrivoConnector)c).ModeMask);
        root.DestroyConnector(null);
        var halk = root.CreateHalkConnector(false);
        root.DestroyConnector(halk as IConnector);
        Assert.False(((BrivoHalkConnector)halk).Removable);
        root.DestroyConnector(c);
        Assert.True(((BrivoConnector)c).Removable);
        Assert.True(root.SwitchPlugin("brivo"));
    }

    [Fact]
    public void ANativeLogLineFromAnotherThreadReachesTheHandlerOnTheMainThread()
    {
        using var rig = new SdkRig();
        var lines = new List<(string Text, bool Main)>();
        IBrivo.Instance.SetLogger(LogPriority.Info, (p, m) => lines.Add((m, MainThread.IsMainThread)));
        var text = Marshal.StringToCoTaskMemUTF8("from the library");
        try
        {
            var t = new Thread(() => Brivo.Brivo.OnCastrelLogDelegate(LogPriority.Info, text));
            t.Start();
            t.Join();
            Assert.Empty(lines);
            rig.Host.Step();
            Assert.Equal([("from the library", true)], lines);
            IBrivo.Instance.SetLogger(LogPriority.Info, null);
            Brivo.Brivo.OnCastrelLogDelegate(LogPriority.Info, text);
            rig.Host.Step();
            Assert.Single(lines);
        }
        finally
        {
            Marshal.FreeCoTaskMem(text);
        }
    }

    private sealed class FailingDetail : DesktopBrivoNative
    {
        public bool Fail;
        public override bool brivo_network_GetDetailNetworkInfo(byte[] buffer, int len) => !Fail && base.brivo_network_GetDetailNetworkInfo(buffer, len);
        public override int brivo_utils_get_res_id(string resName, string typeName) => throw new InvalidOperationException("not to be called");
    }

    [Fact]
    public void TheUtilityServicesKeepTheirRules()
    {
        var native = new FailingDetail();
        using var rig = new SdkRig(native);
        var first = Quisp.Instance.GetDetailNetworkInfo();
        Assert.Equal(DetailNetworkState.ReachableViaOthers, first.DetailState);
        native.Fail = true;
        Assert.Same(first, Quisp.Instance.GetDetailNetworkInfo());
        Assert.Equal(DetailNetworkState.ReachableViaOthers, first.DetailState);
        Assert.Equal(0, AndroidResourceTools.GetResourceID("icon", "Drawable"));
        Assert.Equal("", RemoteConfig.Instance.GetString("k", "default"));

        var sink = new Sink();
        LogManager.Instance.Register(sink);
        LogManager.Instance.Register(sink);
        Assert.Equal(1, LogManager.Instance.Count);
        Assert.Equal("plugin instance could not be null (Parameter 'plugin')", Assert.Throws<ArgumentNullException>(() => LogManager.Instance.Register(null)).Message);
        LogManager.Instance.LogException(new IOException("x"));
        Assert.Equal(["Log IOException"], sink.Calls);
    }

    private sealed class Sink : Brivo.ILogger
    {
        public readonly List<string> Calls = new();
        public void Log(object message) => Calls.Add("Log " + message.GetType().Name);
        public void LogError(object message) => Calls.Add("LogError");
        public void LogException(Exception exception) => Calls.Add("LogException");
    }
}
