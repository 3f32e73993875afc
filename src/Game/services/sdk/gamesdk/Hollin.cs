using Game.Core;

namespace Brivo;

public delegate void QueryAllHandler(Result result, TreeCollection? trees);

public delegate void QueryTreeHandler(Result result, TreeInfo? tree);

public delegate void QueryLeafHandler(Result result, NodeWrapper? node);

public interface IHollin
{
    event QueryAllHandler QueryAllEvent;
    event QueryTreeHandler QueryTreeEvent;
    event QueryLeafHandler QueryLeafEvent;
    bool Initialize(HollinInitInfo? initInfo);
    int QueryTree(int treeId);
    int QueryLeaf(int treeId, int leafId);
    void Update();
    bool IsConnected();
    void Close();
}

/// <summary>The server directory over the native directory library.</summary>
public sealed class Hollin : CastrelObject, IHollin
{
    internal static void ResetForTests() => s_instance = null;

    private static Hollin? s_instance;

    private static CastrelMethods? s_methods;

    public static Hollin Instance => s_instance ??= new Hollin();

    public event QueryAllHandler? QueryAllEvent;
    public event QueryTreeHandler? QueryTreeEvent;
    public event QueryLeafHandler? QueryLeafEvent;

    protected internal override CastrelMethods Methods => s_methods ??= new CastrelMethods()
        .On<Hollin>(nameof(OnQueryAllProc), (o, e, d) => o.OnQueryAllProc(e, d))
        .On<Hollin>(nameof(OnQueryTreeProc), (o, e, d) => o.OnQueryTreeProc(e, d))
        .On<Hollin>(nameof(OnQueryLeafProc), (o, e, d) => o.OnQueryLeafProc(e, d));

    public bool Initialize(HollinInitInfo? initInfo)
    {
        if (initInfo is null || !initInfo.Encode(out var bytes) || bytes is null) return false;
        return BrivoNative.Module.brivo_hollin_initialize(bytes, bytes.Length);
    }

    public int QueryAll() => BrivoNative.Module.brivo_hollin_queryall();

    public int QueryTree(int treeId) => BrivoNative.Module.brivo_hollin_querytree(treeId);

    public int QueryLeaf(int treeId, int leafId) => BrivoNative.Module.brivo_hollin_queryleaf(treeId, leafId);

    public void Update() => BrivoNative.Module.brivo_hollin_update();

    public bool IsConnected() => BrivoNative.Module.brivo_hollin_isconnected();

    public void Close() => BrivoNative.Module.brivo_hollin_close();

    private static T? DecodeWhenOk<T>(int error, byte[]? data) where T : CastrelBufferBase, new()
    {
        if (error != 0) return null;
        var r = new T();
        r.Decode(data ?? []);
        return r;
    }

    public void OnQueryAllProc(int error, byte[]? data) => QueryAllEvent?.Invoke(new Result((ErrorCode)error), DecodeWhenOk<TreeCollection>(error, data));

    public void OnQueryTreeProc(int error, byte[]? data) => QueryTreeEvent?.Invoke(new Result((ErrorCode)error), DecodeWhenOk<TreeInfo>(error, data));

    public void OnQueryLeafProc(int error, byte[]? data) => QueryLeafEvent?.Invoke(new Result((ErrorCode)error), DecodeWhenOk<NodeWrapper>(error, data));
}

public static class HollinFactory
{
    public static IHollin CreateInstance() => Hollin.Instance;
}

/// <summary>The server directory for the scripts; reports every answer on the event bus as events 23 and 24.</summary>
public sealed class BrivoSorrelManager
{
    private static BrivoSorrelManager? s_instance;

    public IHollin? hollin;
    private bool m_inited;
    private bool m_hasDirInfo;

    // Queries passed on while the poll is stopped: the poll runs until they are answered.
    private int m_outstanding;

    public static BrivoSorrelManager Instance
    {
        get
        {
            if (s_instance is null)
            {
                var m = new BrivoSorrelManager();
                m.hollin = Hollin.Instance;
                m.hollin.QueryTreeEvent += m.OnQueryTreeHandler;
                m.hollin.QueryLeafEvent += m.OnQueryLeafHandler;
            }
            return s_instance!;
        }
    }

    public BrivoSorrelManager()
    {
        if (s_instance is not null) return;
        s_instance = this;
        UpdateManager.RegisterUpdate(MyUpdate);
    }

    public bool Inited => m_inited;

    public void UnregisterEvents()
    {
        if (hollin is null) return;
        hollin.QueryTreeEvent -= OnQueryTreeHandler;
        hollin.QueryLeafEvent -= OnQueryLeafHandler;
    }

    public void InitializeSorrelService(string url, string openId)
    {
        hollin = Hollin.Instance;
        m_inited = hollin.Initialize(new HollinInitInfo { Url = url, OpenID = openId });
    }

    public void QueryTree(int treeId)
    {
        if (hollin is null || !m_inited) return;
        if (m_hasDirInfo) m_outstanding++;
        hollin.QueryTree(treeId);
    }

    public void QueryLeaf(int treeId, int leafId)
    {
        if (hollin is null || !m_inited) return;
        if (m_hasDirInfo) m_outstanding++;
        hollin.QueryLeaf(treeId, leafId);
    }

    public void HasDirInfo(bool hasDirInfo) => m_hasDirInfo = hasDirInfo;

    public void MyUpdate()
    {
        if (hollin is null || !m_inited) return;
        if (!m_hasDirInfo || m_outstanding > 0) hollin.Update();
    }

    public void OnQueryTreeHandler(Result result, TreeInfo? treeInfo)
    {
        if (m_outstanding > 0) m_outstanding--;
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_PEXA_QUERY_TREE, [result, (result.IsSuccess() ? treeInfo : null)!]);
    }

    public void OnQueryLeafHandler(Result result, NodeWrapper? node)
    {
        if (m_outstanding > 0) m_outstanding--;
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_PEXA_QUERY_LEAF, [result, (result.IsSuccess() ? node : null)!]);
    }

    internal static void ResetForTests() => s_instance = null;
}
