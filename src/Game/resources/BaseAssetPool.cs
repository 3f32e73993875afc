/*
 * Resolves a project path to a live asset. GetAsset tries the weak reference and then the bundle,
 * if that is still loaded; on a miss, LoadAsset and LoadAssetAsync ask AssetBundleManager for the
 * bundle and both end in LoadAssetComplete, which fills m_AssetPool and finishes a waiting
 * operation. UnloadAsset removes an entry and gives its bundle reference back. Template counts
 * hold an entry back from the sweep that Update starts.
 */
using AssetBundles;
using Engine;
using Game.Core;
using Game.Util;

namespace Game.Resources;

/// <summary>
/// The asset cache between the load facade and the bundle manager: assets by project path through weak references,
/// one load per path however many ask, one bundle reference per cached asset, live-instance counts of templates,
/// and a sweep every 1.5 s of real time that releases what nothing holds any more.
/// </summary>
public sealed class BaseAssetPool
{
    public const float SweepPeriod = 1.5f;
    private static BaseAssetPool? s_instance;

    /// <summary>
    /// The collector may take an asset at any time, but its entry stays until it is removed,
    /// because the entry stands for a bundle reference.
    /// </summary>
    private readonly Dictionary<string, WeakReference?> m_AssetPool = new(CustomOrdinalStringComparer.m_Comparer);
    private readonly Dictionary<string, int> m_TemplateReferenceCount = new(1024, CustomOrdinalStringComparer.m_Comparer);
    private readonly List<string> m_removeKeys = new();
    private readonly Dictionary<string, AssetLoadOperation> m_ABLoadingOperation = new(CustomOrdinalStringComparer.m_Comparer);
    /// <summary>
    /// Starting at -1 makes the first sweep due once real time passes 0.5 s, since 0.5 - (-1)
    /// equals the period and the test is strict.
    /// </summary>
    private double m_lastUpdateTime = -1.0;

    private BaseAssetPool() => UpdateManager.RegisterUpdate(Update);

    public static BaseAssetPool Instance => s_instance ??= new BaseAssetPool();

    /// <summary>Paths in the cache now.</summary>
    public int CachedCount => m_AssetPool.Count;

    /// <summary>Whether a load of the path is under way.</summary>
    public bool IsLoading(string assetName) => m_ABLoadingOperation.ContainsKey(assetName);

    private void Update()
    {
        if (GameTime.RealSinceStartup - m_lastUpdateTime > SweepPeriod) CheckAndUnloadAssets();
    }

    public AssetLoadOperation? LoadAssetAsync(string assetName, Type? assetType, Action? cb)
    {
        assetType ??= typeof(EngineObject);
        if (string.IsNullOrEmpty(assetName)) return null;
        // On a hit the callback runs before this method returns, so a caller must not rely on
        // having the operation by then.
        if (GetAsset(assetName, assetType) is not null)
        {
            var done = new AssetLoadOperation(assetName, assetType) { IsDone = true };
            cb?.Invoke();
            return done;
        }
        if (m_ABLoadingOperation.TryGetValue(assetName, out var joined))
        {
            // A joining request adds only its callback; the asset is loaded with the type of the
            // request that started the operation.
            joined.m_CallBack += cb;
            return joined;
        }
        var op = new AssetLoadOperation(assetName, assetType) { m_CallBack = cb };
        // Registered before the bundle is requested, so that a completion running inside
        // LoadAssetBundleAsync would find the operation and finish it.
        m_ABLoadingOperation[assetName] = op;
        AssetBundleManager.Instance.LoadAssetBundleAsync(op.m_BundleName, bundle => LoadBundleComplete(bundle, assetName, assetType, false));
        return op;
    }

    public EngineObject? LoadAsset(string assetName, Type? assetType)
    {
        if (string.IsNullOrEmpty(assetName)) return null;
        assetType ??= typeof(EngineObject);
        if (GetAsset(assetName, assetType) is { } hit) return hit;
        var bundleName = CommonUtility.GetBundleName(assetName);
        var bundle = AssetBundleManager.Instance.LoadAssetBundle(bundleName);
        // A load of the path in flight already holds the one bundle reference its cache entry will own.
        if (m_ABLoadingOperation.ContainsKey(assetName)) AssetBundleManager.Instance.UnloadBundle(bundleName, false, false);
        // This also finishes an asynchronous operation on the same path, so its waiters are called
        // here. When their own bundle load completes later, it finds no operation and only
        // refreshes the weak reference.
        LoadBundleComplete(bundle, assetName, assetType, true);
        return GetAsset(assetName, assetType);
    }

    /// <summary>The cached object of the path (whatever type it was loaded as), or null.</summary>
    public EngineObject? GetAsset(string assetName, Type? assetType)
    {
        if (!m_AssetPool.TryGetValue(assetName, out var weak)) return null;
        if (weak is null)
        {
            m_AssetPool.Remove(assetName);
            return null;
        }
        var target = weak.Target;
        // An object the engine has destroyed can still be reachable for the collector, so it is
        // treated like a collected one.
        if (target is not null && !(target is EngineObject { IsDestroyed: true })) return target as EngineObject;
        // The entry is refilled if the manager still has the bundle. Otherwise it is dropped, its
        // bundle reference goes back, and the caller has to load afresh.
        var bundle = AssetBundleManager.Instance.LoadAssetBundleWhichWeBelieveAlreadyExist(CommonUtility.GetBundleName(assetName));
        if (bundle is null)
        {
            UnloadAsset(assetName, false);
            return null;
        }
        var again = bundle.LoadAsset(assetName, EngineType(assetType ?? typeof(EngineObject)));
        // If the bundle yields null, the entry stays with an empty target and a later sweep
        // removes it, provided no template count holds it.
        weak.Target = again;
        CheckSceneObjectType(assetName, assetType, again);
        return again;
    }

    private void LoadBundleComplete(Pack? bundle, string assetName, Type assetType, bool isSync)
    {
        if (bundle is null)
        {
            // A missing bundle takes the same way out, so waiters are still called although
            // nothing is cached.
            LoadAssetComplete(assetName, null, assetType);
            return;
        }
        if (isSync)
        {
            LoadAssetComplete(assetName, bundle.LoadAsset(assetName, EngineType(assetType)), assetType);
            return;
        }
        var request = bundle.LoadAssetAsync(assetName, EngineType(assetType));
        request.Completed += _ => LoadAssetComplete(assetName, request.Asset, assetType);
    }

    private void LoadAssetComplete(string assetName, EngineObject? asset, Type assetType)
    {
        if (asset is not null)
        {
            if (m_AssetPool.TryGetValue(assetName, out var weak) && weak is not null) weak.Target = asset;
            else m_AssetPool[assetName] = new WeakReference(asset);
            CheckSceneObjectType(assetName, assetType, asset);
        }
        // Reached for a null asset too. The callbacks carry no result, so a waiter learns of
        // success by asking the pool for the path.
        if (m_ABLoadingOperation.TryGetValue(assetName, out var op))
        {
            op.IsDone = true;
            // Each callback is invoked on its own, so an exception in one is logged and does not
            // keep the others from running. IsLoading still answers true for the path meanwhile.
            if (op.m_CallBack is { } callbacks)
                foreach (Action cb in callbacks.GetInvocationList())
                {
                    try { cb(); }
                    catch (Exception ex) { DebugZeph.LogException(ex); }
                }
            m_ABLoadingOperation.Remove(assetName);
        }
    }

    /// <summary>Scene-object requests are served by templates in our packs.</summary>
    private static Type EngineType(Type type) => type == typeof(SceneObject) ? typeof(ObjectTemplate) : type;

    private static void CheckSceneObjectType(string assetName, Type? assetType, EngineObject? obj)
    {
        if (obj is not ObjectTemplate template) return;
        // A template requested as another type is tagged only when its path has the template
        // extension.
        if (assetType != typeof(SceneObject) && !assetName.EndsWith(AssetPaths.TemplateExtension, StringComparison.OrdinalIgnoreCase)) return;
        // An existing counter is reused, so a template that passes here again, after a refill for
        // instance, does not collect a second one.
        var counter = template.GetComponent<AssetBundleRefCounter>() ?? template.AddComponent<AssetBundleRefCounter>();
        counter.m_assetName = assetName;
    }

    public void AddTemplateReference(string assetName) =>
        m_TemplateReferenceCount[assetName] = m_TemplateReferenceCount.GetValueOrDefault(assetName) + 1;

    public void ReleaseTemplateReference(string assetName)
    {
        // A path without a count is ignored. After two adds, the first release stores 1; the
        // second removes the count and unloads the cache entry.
        if (!m_TemplateReferenceCount.TryGetValue(assetName, out var count)) return;
        if (--count > 0)
        {
            m_TemplateReferenceCount[assetName] = count;
            return;
        }
        m_TemplateReferenceCount.Remove(assetName);
        if (m_AssetPool.TryGetValue(assetName, out var weak))
        {
            // The target is cleared first so that UnloadAsset sees no live asset and only drops
            // the entry and its bundle reference.
            if (weak is not null) weak.Target = null;
            UnloadAsset(assetName, false);
        }
    }

    public int GetTemplateReference(string assetName) => m_TemplateReferenceCount.GetValueOrDefault(assetName);

    public void UnloadAsset(string assetName, bool force)
    {
        // Without an entry there is no bundle reference to return, so calling this twice for a
        // path releases the bundle once.
        if (!m_AssetPool.TryGetValue(assetName, out var weak)) return;
        // Templates are left out of Assets.Unload, as are destroyed objects; for them only the
        // entry and the bundle reference go.
        if (weak?.Target is EngineObject { IsDestroyed: false } asset and not ObjectTemplate) Assets.Unload(asset);
        m_AssetPool.Remove(assetName);
        AssetBundleManager.Instance.UnloadBundle(CommonUtility.GetBundleName(assetName), true, force);
    }

    public void UnloadAtlas(string atlasName)
    {
        if (string.IsNullOrEmpty(atlasName)) return;
        AssetBundleManager.Instance.UnloadBundle(CommonUtility.GetAtlasABName(atlasName), true, true);
        CheckAndUnloadAssets();
    }

    public void CheckAndUnloadAssets()
    {
        // Stamped here and not in Update, so a sweep asked for by UnloadAtlas also postpones the
        // next periodic one by a full period.
        m_lastUpdateTime = GameTime.RealSinceStartup;
        m_removeKeys.Clear();
        foreach (var (path, weak) in m_AssetPool)
        {
            if (weak is null) continue;
            var target = weak.Target;
            bool idle = target is null || target is EngineObject { IsDestroyed: true };
            // A positive template count keeps the entry even when its target is gone, so the
            // bundle stays referenced while instances are counted.
            if (idle && m_TemplateReferenceCount.GetValueOrDefault(path) <= 0) m_removeKeys.Add(path);
        }
        // Unloading waits until the loop is over, because UnloadAsset removes entries from the
        // dictionary being enumerated.
        foreach (var path in m_removeKeys) UnloadAsset(path, false);
    }

    public void Dispose()
    {
        m_AssetPool.Clear();
        m_ABLoadingOperation.Clear();
        m_TemplateReferenceCount.Clear();
        UpdateManager.UnregisterUpdate(Update);
    }

    /// <summary>
    /// Dispose unregisters the old pool's Update, so only the pool that the next use of Instance
    /// creates will sweep.
    /// </summary>
    internal static void ResetForTests()
    {
        s_instance?.Dispose();
        s_instance = null;
    }
}
