using Engine;

namespace Game.Core;

/// <summary>
/// Spreads the destruction of scene objects over frames: a handed-over object is switched off at once and parked
/// under a hidden root, and one parked object is destroyed per frame.
/// </summary>
public sealed class GODestroyQueue : FrameSeparator, ICmdHandler<SceneObject>
{
    public const int InitialCapacity = 1024;

    private static readonly object m_Lock = new();
    private static GODestroyQueue? m_Instance;

    private Queue<SceneObject> m_DestroyQueue = null!;
    private Transform m_RootTrans = null!;

    private GODestroyQueue() { }

    public static GODestroyQueue Instance
    {
        get
        {
            lock (m_Lock)
            {
                if (m_Instance == null)
                {
                    var q = new GODestroyQueue { m_DestroyQueue = new Queue<SceneObject>(InitialCapacity) };
                    q.Init();
                    var root = new SceneObject(nameof(GODestroyQueue)) { IsHidden = true };
                    root.KeepAcrossLoads();
                    q.m_RootTrans = root.Transform;
                    m_Instance = q;
                }
                return m_Instance;
            }
        }
    }

    public int Count => m_DestroyQueue.Count;

    public void HandleCmd(SceneObject go)
    {
        if (go == null)
        {
            // The caller's mistake must not take its frame down with it.
            Log.Error("GODestroyQueue: a missing or destroyed object was handed over; ignored");
            return;
        }
        go.Activate(false);
        if (m_RootTrans == null) RecreateRoot();
        go.Transform.SetParent(m_RootTrans, keepWorld: true);
        m_DestroyQueue.Enqueue(go);
    }

    public void HandleCmdWithPriority(SceneObject go, int priority) { }

    public bool CancelCmd(long id) => false;

    public void Flush()
    {
        var n = m_DestroyQueue.Count;
        for (int i = 0; i < n && m_DestroyQueue.Count > 0; i++) EngineObject.Destroy(m_DestroyQueue.Dequeue());
    }

    public override void Update()
    {
        if (m_DestroyQueue.Count > 0) EngineObject.Destroy(m_DestroyQueue.Dequeue());
    }

    // The root is kept across loads; should something still destroy it, parking goes on under a new one.
    private void RecreateRoot()
    {
        var root = new SceneObject(nameof(GODestroyQueue)) { IsHidden = true };
        root.KeepAcrossLoads();
        m_RootTrans = root.Transform;
    }

    ~GODestroyQueue() => Release();

    internal static void ResetForTests()
    {
        lock (m_Lock)
        {
            if (m_Instance != null) GC.SuppressFinalize(m_Instance);
            m_Instance = null;
        }
    }
}
