/*
 * Serves as the game's single point for spawning and despawning by path. SpawnAsync wraps the
 * caller's callback in a record and queues it; when the load queue completes the record, the
 * wrapper swaps a template for its prefab object, notes the path in the chosen pool if pooling is
 * on, and then calls the caller. The pools hold template references, not spawned objects. Their
 * capacities follow the performance settings and are read again when the screen-number event
 * arrives.
 */
using Engine;
using Game.Core;
using Game.Render;

namespace Game.Resources;

/// <summary>
/// Spawns templates through a prioritised load queue and, with pooling on, keeps recently spawned templates cached
/// per pool type. Despawned objects are destroyed over frames by default.
/// </summary>
public sealed class ResPoolManager : Behaviour
{
    public enum PoolType
    {
        None = 0,
        Common = 1,
        Avatar = 2,
        Pet = 3,
    }

    /// <summary>
    /// Set when the manager is destroyed, and cleared only by the test reset. From then on Instance
    /// returns null instead of creating a new manager during shutdown, so callers must handle null.
    /// </summary>
    private static bool m_IsApplicationQuitting;
    private static readonly object m_Lock = new();
    private static ResPoolManager? m_Instance;

    private bool m_EnablePool;
    public bool m_EnableDestroyByFrame = true;
    private Dictionary<PoolType, ResPool> m_ResPoolCache = new();
    private ResLoadQueue? m_LoadQueue;

    public static ResPoolManager? Instance
    {
        get
        {
            if (m_IsApplicationQuitting) return null;
            lock (m_Lock)
            {
                if (m_Instance == null)
                {
                    var go = new SceneObject(nameof(ResPoolManager));
                    go.KeepAcrossLoads();
                    m_Instance = go.Add<ResPoolManager>();
                }
                return m_Instance;
            }
        }
    }

    public bool EnablePool
    {
        get => m_EnablePool;
        // Switching off releases the template references of all pools. Switching on affects only
        // spawns that complete afterwards.
        set
        {
            m_EnablePool = value;
            if (!value) ClearAll();
        }
    }

    /// <summary>The manager's load queue (for callers that watch its progress).</summary>
    public ResLoadQueue? LoadQueue => m_LoadQueue;

    protected override void OnAwake()
    {
        m_ResPoolCache = new Dictionary<PoolType, ResPool>();
        m_LoadQueue = ResLoadQueue.GetResLoadQueue();
        m_LoadQueue.SetMaxSimutaneous(1);
        EventMgr.Instance.RegistListener(EventDef.EVENT_PERFORMANCE_SET_SCREEN_NUM, OnScreenNumChanged);
    }

    protected override void OnDestroyed()
    {
        m_IsApplicationQuitting = true;
        // The bus would otherwise keep calling a destroyed manager.
        EventMgr.Instance.UnRegistListener(EventDef.EVENT_PERFORMANCE_SET_SCREEN_NUM, OnScreenNumChanged);
        ResLoadQueue.ReleaseLoadQueue(m_LoadQueue);
    }

    public void SetLoadQueueMaxSimutaneous(int sim) => m_LoadQueue?.SetMaxSimutaneous(sim);

    /// <summary>
    /// A null type loads as EngineObject, but the wrapper tests the type as passed in, so such a
    /// request is neither swapped for a prefab nor pooled.
    /// </summary>
    public void SpawnAsync(string path, long uid, Type? type, object? param, PoolType poolType, AsyncLoadCallback? callback, int priority)
    {
        var record = new AsyncLoadResult
        {
            m_strAssetName = path,
            m_oType = type ?? typeof(EngineObject),
            m_uid = uid,
            m_oParam = param,
        };
        record.fnCBFinish = (result, name) =>
        {
            // Scene objects are served by templates in our packs: the caller gets the template built once and
            // switched off, to copy from as from any prefab.
            if (type == typeof(SceneObject) && result.m_oAssetObject is ObjectTemplate template)
                result.m_oAssetObject = Game.Core.ObjectPoolManager.Instance.PrefabOf(template).Object;
            // Uses name, the path that was really loaded, which can be a language variant of the
            // requested path.
            if (m_EnablePool && type == typeof(SceneObject) && poolType != PoolType.None) GetPool(poolType)?.Push(name);
            callback?.Invoke(result, name);
        };
        // Priority runs from 0, the most urgent, to 2.
        m_LoadQueue?.HandleCmdWithPriority(record, priority);
    }

    /// <summary>
    /// Reaches only requests still waiting, and every one that shares the uid. Their callbacks
    /// still run, in a later Update of the queue; a load already started completes as usual.
    /// </summary>
    public void CancelSpawn(long uid) => m_LoadQueue?.CancelCmd(uid);

    public void Despawn(SceneObject? go)
    {
        if (go == null) return;
        if (m_EnableDestroyByFrame) GODestroyQueue.Instance.HandleCmd(go);
        else Destroy(go);
    }

    /// <summary>
    /// Creates the pool on first request, sized by the settings of that moment. None has no pool
    /// and gives null.
    /// </summary>
    public ResPool? GetPool(PoolType poolType)
    {
        if (poolType == PoolType.None) return null;
        if (!m_ResPoolCache.TryGetValue(poolType, out var pool))
        {
            pool = new ResPool();
            pool.Init(GetPoolSize(poolType));
            m_ResPoolCache[poolType] = pool;
        }
        return pool;
    }

    public static int GetPoolSize(PoolType type)
    {
        switch (type)
        {
            case PoolType.Avatar:
            {
                var n = PerformanceLevelManager.Instance.GetScreenAvatarMaxNum();
                // A screen limit of 20 avatars gives room for 100 templates. A limit below 1
                // counts as 100 and gives 500.
                return 5 * (n < 1 ? 100 : n);
            }
            case PoolType.Pet:
            {
                var n = PerformanceLevelManager.Instance.GetLodLevelInfo().Custom.ScreenPetMaxNum;
                // Same rule with factor 4: a limit of 10 pets gives 40, and a limit below 1 gives
                // 400.
                return 4 * (n < 1 ? 100 : n);
            }
            default:
                return 100;
        }
    }

    public void ClearPool(PoolType poolType)
    {
        // Taken out of the table as well as cleared, so the next GetPool builds a new pool with a
        // freshly computed size.
        if (!m_ResPoolCache.Remove(poolType, out var pool)) return;
        pool.Clear();
    }

    public void ClearAll()
    {
        // Each pool must release its references before it is forgotten; dropping the table alone
        // would leave the templates referenced.
        foreach (var pool in m_ResPoolCache.Values) pool.Clear();
        m_ResPoolCache.Clear();
    }

    private void OnScreenNumChanged(object[] args)
    {
        // The event's arguments are not read; each size is computed anew. Only pools that already
        // exist need it, since later ones are sized on creation.
        foreach (var (type, pool) in m_ResPoolCache) pool.SetPoolCapacity(GetPoolSize(type));
    }

    internal static void ResetForTests()
    {
        m_IsApplicationQuitting = false;
        m_Instance = null;
    }
}
