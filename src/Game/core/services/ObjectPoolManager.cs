using System.Collections;
using System.Numerics;
using Engine;
using Game.Resources;
using Game.Util;

namespace Game.Core;

/// <summary>
/// Creates scene objects from asset paths and takes them back: one named spawn pool per pool type reuses switched-off
/// instances, and a cache from path to loaded template loads each pooled template once. <c>NoPool</c> bypasses both.
/// </summary>
public sealed class ObjectPoolManager : Behaviour
{
    public enum PoolType
    {
        NoPool = 0,
        Common = 1,
        Particle = 2,
        UI = 3,
    }

    public string[] PoolNames = ["NoPool", "Common", "Particle", "UI"];
    public int[] PoolSize = [0, 32, 64, 32];

    private static ObjectPoolManager? m_instance;
    private readonly Dictionary<string, Transform> m_templateCache = new(CustomOrdinalStringComparer.GetComparer());

    // The loads go through the resource loader; tests put their own templates behind these.
    internal static Func<string, object?> s_loadSync = path => ResLoad.LoadResources(path, typeof(EngineObject));
    internal static Func<string, AsyncLoadResult> s_loadAsync = path => ResLoad.AsyncLoadAsset(path, typeof(SceneObject), null, null);

    public static ObjectPoolManager Instance
    {
        get
        {
            if (m_instance == null)
            {
                var go = new SceneObject(nameof(ObjectPoolManager)) { IsHidden = true };
                go.KeepAcrossLoads();
                m_instance = go.Add<ObjectPoolManager>();
            }
            return m_instance;
        }
    }

    public Transform? SpawnSync(string path, Vector3 pos, Quaternion rot, Transform? parent, PoolType poolType)
    {
        if (!IsKnown(poolType, nameof(SpawnSync))) poolType = PoolType.NoPool;
        Transform? template = null;
        if (poolType == PoolType.NoPool || !TryCached(path, out template))
        {
            template = AsTemplate(LoadSync(path), path, logNonTemplate: false);
            if (template == null) return null;
            if (poolType != PoolType.NoPool) CacheTemplate(path, template);
        }
        return SpawnFrom(template!, path, pos, rot, parent, poolType, fresh: poolType == PoolType.NoPool);
    }

    public IEnumerator SpawnAsync(string path, Vector3 pos, Quaternion rot, Transform? parent, PoolType poolType,
        List<object>? templateList, Action<Transform>? callback, float deadTime)
    {
        if (!IsKnown(poolType, nameof(SpawnAsync))) poolType = PoolType.NoPool;
        Transform? template = null;
        if (poolType == PoolType.NoPool || !TryCached(path, out template))
        {
            if (StartLoad(path) is not { } load) yield break;
            while (!load.m_bIsDone) yield return null;
            if (load.m_oAssetObject is null) yield break;
            template = AsTemplate(load.m_oAssetObject, path, logNonTemplate: true);
            if (template == null) yield break;
            if (poolType != PoolType.NoPool) CacheTemplate(path, template);
        }
        var inst = SpawnFrom(template!, path, pos, rot, parent, poolType, fresh: poolType == PoolType.NoPool);
        if (inst == null) yield break;
        if (templateList != null)
        {
            templateList.Clear();
            templateList.Add(inst);
        }
        callback?.Invoke(inst);
        if (deadTime >= 0) Despawn(inst, poolType, deadTime);
    }

    /// <summary>
    /// Loads the template of a path into the cache of a pooled type and builds it, ahead of the first spawn (behind
    /// a loading panel), so that the spawn itself only copies it. True when the template is cached afterwards; a
    /// path that cannot be loaded is logged and left to load at its spawn.
    /// </summary>
    internal bool PrewarmTemplate(string path, PoolType poolType)
    {
        if (string.IsNullOrEmpty(path) || !IsKnown(poolType, nameof(PrewarmTemplate)) || poolType == PoolType.NoPool) return false;
        if (TryCached(path, out _)) return true;
        var template = AsTemplate(LoadSync(path), path, logNonTemplate: true);
        if (template == null) return false;
        CacheTemplate(path, template);
        return true;
    }

    /// <summary>
    /// <see cref="PrewarmTemplate"/> with the template's file read and decoded by the asynchronous load, so that the
    /// frames behind a loading panel hold only the template's build.
    /// </summary>
    internal IEnumerator PrewarmTemplateAsync(string path, PoolType poolType)
    {
        if (string.IsNullOrEmpty(path) || !IsKnown(poolType, nameof(PrewarmTemplateAsync)) || poolType == PoolType.NoPool) yield break;
        if (TryCached(path, out _)) yield break;
        if (StartLoad(path) is not { } load) yield break;
        while (!load.m_bIsDone) yield return null;
        if (TryCached(path, out _)) yield break;
        // The models the template names are decoded on a worker first (a weather effect's model is most of its
        // build), so that the build's frame only copies the template's objects; held here until the build.
        var models = load.m_oAssetObject is ObjectTemplate ot && ot != null ? Assets.LoadModelsAsync(ot) : [];
        while (models.Exists(m => !m.IsDone)) yield return null;
        if (TryCached(path, out _)) yield break;
        using var timed = FrameTimes.Measure("pool template build");
        if (AsTemplate(load.m_oAssetObject, path, logNonTemplate: true) is { } template) CacheTemplate(path, template);
        GC.KeepAlive(models);
    }

    public void Despawn(Transform? instance, PoolType poolType) => Despawn(instance, poolType, -1);

    public void Despawn(Transform? instance, PoolType type, float delaySecond)
    {
        if (instance == null) return;
        if (!IsKnown(type, nameof(Despawn))) type = PoolType.NoPool;
        if (type == PoolType.NoPool)
        {
            Destroy(instance, delaySecond);
            return;
        }
        var pool = GetPool(type)!;
        if (delaySecond > 0) pool.Despawn(instance, delaySecond, pool.Transform);
        else pool.Despawn(instance, pool.Transform);
    }

    public void Destroy(Transform? instance, float delay)
    {
        if (instance == null) return;
        if (delay > 0) StartRoutine(DestroyLater(instance, delay));
        else EngineObject.Destroy(instance.Object);
    }

    public void SetPoolSize(int size, PoolType poolType)
    {
        if (!IsKnown(poolType, nameof(SetPoolSize))) return;
        PoolSize[(int)poolType] = size;
        var pool = SpawnPools.Get(poolType.ToString());
        if (pool != null) pool.Limit = size;
    }

    private static IEnumerator DestroyLater(Transform instance, float delay)
    {
        yield return Wait.Seconds(delay);
        if (instance != null) EngineObject.Destroy(instance.Object);
    }

    private SpawnPool? GetPool(PoolType type)
    {
        if (type == PoolType.NoPool) return null;
        var name = PoolNames[(int)type];
        var pool = SpawnPools.Get(name);
        if (pool != null) return pool;
        pool = SpawnPools.Create(name);
        pool.Limit = PoolSize[(int)type];
        pool.Object.KeepAcrossLoads();
        return pool;
    }

    private Transform? SpawnFrom(Transform template, string path, Vector3 pos, Quaternion rot, Transform? parent, PoolType type, bool fresh)
    {
        if (fresh)
        {
            var copy = SceneObject.Instantiate(template.Object, pos, rot);
            copy.Activate(true);
            copy.Transform.SetParent(parent, keepWorld: true);
            return copy.Transform;
        }
        var inst = GetPool(type)!.Spawn(template, pos, rot, parent);
        if (inst == null) Log.Error($"pools: \"{path}\" could not be spawned in pool {type}");
        return inst;
    }

    // A loaded ".tmpl" is built once, switched off under a hidden holder, and copied from there like any prefab.
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<ObjectTemplate, SceneObject> m_prefabs = new();
    private SceneObject? m_prefabHolder;

    // The live-instance counters of the cached templates. A built template never wakes under its switched-off holder,
    // so it would not count as an instance of its asset: once the last copy went (or before the first one, for a
    // template built ahead) the asset sweep would release the asset's bundle and destroy the meshes and materials
    // the cached template hands to every later copy. The pool counts the templates it caches itself, while it
    // keeps them; a template built for unpooled spawns is not cached and leaves its copies to count.
    private readonly List<AssetBundleRefCounter> m_heldCounters = new();

    internal Transform PrefabOf(ObjectTemplate template)
    {
        if (m_prefabs.TryGetValue(template, out var built) && IsAlive(built)) return built.Transform;
        if (!IsAlive(m_prefabHolder))
        {
            m_prefabHolder = new SceneObject("PoolTemplates") { IsHidden = true };
            m_prefabHolder.Activate(false);
            m_prefabHolder.KeepAcrossLoads();
        }
        built = SceneObject.Instantiate(template, m_prefabHolder.Transform);
        m_prefabs.AddOrUpdate(template, built);
        return built.Transform;
    }

    private void CacheTemplate(string path, Transform template)
    {
        m_templateCache[path] = template;
        ReleaseCountersOfGoneTemplates();
        foreach (var counter in template.Object.FindAllInTree<AssetBundleRefCounter>(includeInactive: true))
        {
            if (m_heldCounters.Contains(counter)) continue;
            counter.Hold();
            m_heldCounters.Add(counter);
        }
    }

    private void ReleaseCountersOfGoneTemplates()
    {
        for (int i = m_heldCounters.Count - 1; i >= 0; i--)
        {
            var counter = m_heldCounters[i];
            if (IsAlive(counter)) continue;
            counter.Release();
            m_heldCounters.RemoveAt(i);
        }
    }

    /// <summary>Whether the pools hold the loaded template of a path, so a spawn of it needs no load.</summary>
    public bool HasCachedTemplate(string path) => TryCached(path, out _);

    private bool TryCached(string path, out Transform? template)
    {
        if (m_templateCache.TryGetValue(path, out var t) && t != null)
        {
            template = t;
            return true;
        }
        template = null;
        return false;
    }

    // The asynchronous load of a path; null, logged, when it cannot even start.
    private static AsyncLoadResult? StartLoad(string path)
    {
        try
        {
            return s_loadAsync(path);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"pools: the load of \"{path}\" failed");
            return null;
        }
    }

    private static object? LoadSync(string path)
    {
        try
        {
            return s_loadSync(path);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"pools: the load of \"{path}\" failed");
            return null;
        }
    }

    private Transform? AsTemplate(object? asset, string path, bool logNonTemplate)
    {
        switch (asset)
        {
            case SceneObject so when so != null: return so.Transform;
            case Transform t when t != null: return t;
            case ObjectTemplate ot when ot != null: return PrefabOf(ot);
            case null: return null;
        }
        if (logNonTemplate) Log.Error($"pools: \"{path}\" is a {asset.GetType().Name}, not an object template; nothing spawned");
        return null;
    }

    // The scripts may hand over any number; an unknown one must not index past the pool tables.
    private static bool IsKnown(PoolType type, string op)
    {
        if (type is >= PoolType.NoPool and <= PoolType.UI) return true;
        Log.Error($"pools: {op} with unknown pool type {(int)type}; treated as NoPool");
        return false;
    }

    protected override void OnDestroyed()
    {
        StopAllRoutines();
        m_templateCache.Clear();
        foreach (var counter in m_heldCounters) counter.Release();
        m_heldCounters.Clear();
        if (ReferenceEquals(m_instance, this)) m_instance = null;
    }

    internal static void ResetForTests()
    {
        m_instance = null;
        s_loadSync = path => ResLoad.LoadResources(path, typeof(EngineObject));
        s_loadAsync = path => ResLoad.AsyncLoadAsset(path, typeof(SceneObject), null, null);
    }
}
