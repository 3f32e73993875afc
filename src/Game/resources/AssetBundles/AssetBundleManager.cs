using Engine;
using Game.Core;
using Game.Util;

namespace AssetBundles;

/// <summary>
/// The reference-counted table of loaded bundles. A bundle and its direct dependencies stay loaded while somebody
/// holds it: each time a bundle enters the table its dependencies gain one reference, and lose it when it leaves.
/// </summary>
public sealed class AssetBundleManager
{
    private static AssetBundleManager? s_instance;

    /// <summary>Split-package builds (set by the start-up from the boot configuration).</summary>
    public static bool isLeBianPkt;

    private AssetBundleDownloader? m_handler;
    private readonly Dictionary<string, AssetBundleContainer> m_activeBundlesDict = new(4096, CustomOrdinalStringComparer.m_Comparer);
    private readonly Dictionary<string, DownloadInProgressContainer> m_downloadsInProgressDict = new(1024, CustomOrdinalStringComparer.m_Comparer);
    // Bundles whose synchronous load is under way, so that a dependency cycle ends instead of recursing for ever.
    private readonly HashSet<string> m_syncLoading = new(StringComparer.Ordinal);

    public static AssetBundleManager Instance => s_instance ??= new AssetBundleManager();

    public bool Initialized { get; private set; }

    public CustomAssetBundleManifest? CustomManifest { get; private set; }

    public AssetBundleDownloader? Downloader => m_handler;

    /// <summary>
    /// Takes the patched list, the bundle map and the two folders, then reads the manifest. A manifest that cannot be
    /// read is logged with its file and leaves the manager uninitialised: every bundle load then yields null.
    /// </summary>
    public void InitByCustomDataSync(Dictionary<string, string>? patchedABList, Dictionary<string, ABItem>? innerABMap, string patchedPath, string innerPath)
    {
        AssetBundleDownloader.InnerPath = innerPath;
        AssetBundleDownloader.PatchedPath = patchedPath;
        AssetBundleDownloader.InnerABMap = innerABMap!;
        AssetBundleDownloader.PatchedABList = patchedABList!;
        m_handler = new AssetBundleDownloader();
        _ = AssetBundleDownloaderHost.Instance;
        var manifest = new CustomAssetBundleManifest();
        try
        {
            manifest.Init();
        }
        catch (InvalidDataException ex)
        {
            Log.Error($"bundles: the bundle manifest cannot be read, so no bundle will load: {ex.Message}");
            return;
        }
        CustomManifest = manifest;
        Initialized = true;
        Log.Info($"bundles: {manifest.Bundles.Count} bundles listed; {AssetBundleDownloader.InnerABMap.Count} in the package map, {AssetBundleDownloader.PatchedABList.Count} patched");
    }

    public void LoadAssetBundleAsync(string bundleName, Action<Pack?>? onComplete)
    {
        if (!Initialized) { onComplete?.Invoke(null); return; }
        if (m_activeBundlesDict.TryGetValue(bundleName, out var active))
        {
            active.References++;
            onComplete?.Invoke(active.AssetBundle);
            return;
        }
        if (m_downloadsInProgressDict.TryGetValue(bundleName, out var pending))
        {
            pending.References++;
            pending.OnComplete += onComplete;
            return;
        }
        m_downloadsInProgressDict[bundleName] = new DownloadInProgressContainer { References = 1, OnComplete = onComplete };
        var main = new AssetBundleDownloadCommand
        {
            Async = true,
            BundleName = bundleName,
            OnComplete = bundle => OnBundleLoadComplete(bundleName, bundle),
        };
        var deps = GetDirectDependencies(bundleName);
        if (deps.Length == 0)
        {
            m_handler!.Handle(main);
            return;
        }
        int waiting = 0;
        bool last = false;
        for (int i = 0; i < deps.Length; i++)
        {
            var dep = deps[i];
            last = i == deps.Length - 1;
            if (m_activeBundlesDict.TryGetValue(dep, out var depActive))
            {
                depActive.References++;
                if (waiting == 0 && last) m_handler!.Handle(main);
            }
            else
            {
                waiting++;
                LoadAssetBundleAsync(dep, _ =>
                {
                    waiting--;
                    if (waiting == 0 && last) m_handler!.Handle(main);
                });
            }
        }
    }

    public Pack? LoadAssetBundle(string bundleName)
    {
        if (!Initialized) return null;
        if (m_activeBundlesDict.TryGetValue(bundleName, out var active))
        {
            active.References++;
            return active.AssetBundle;
        }
        if (m_downloadsInProgressDict.ContainsKey(bundleName))
        {
            // An asynchronous load of it is under way: finish it now, so that the bundle enters the table once.
            SettlePending(bundleName);
            if (m_activeBundlesDict.TryGetValue(bundleName, out active))
            {
                active.References++;
                return active.AssetBundle;
            }
        }
        if (!m_syncLoading.Add(bundleName))
        {
            Log.Error($"bundles: \"{bundleName}\" depends on itself through its dependencies; the cycle is cut here");
            return null;
        }
        try
        {
            foreach (var dep in GetDirectDependencies(bundleName))
            {
                if (m_activeBundlesDict.TryGetValue(dep, out var depActive)) depActive.References++;
                else LoadAssetBundle(dep);
            }
            m_handler!.Handle(new AssetBundleDownloadCommand
            {
                Async = false,
                BundleName = bundleName,
                OnComplete = bundle => OnBundleLoadComplete(bundleName, bundle),
            });
        }
        finally { m_syncLoading.Remove(bundleName); }
        return m_activeBundlesDict.TryGetValue(bundleName, out active) ? active.AssetBundle : null;
    }

    /// <summary>
    /// Completes a pending asynchronous load synchronously, dependencies first; the references its requests took are
    /// kept and its waiting callbacks run now. The asynchronous completion that arrives later is dropped.
    /// </summary>
    private void SettlePending(string bundleName)
    {
        if (!m_syncLoading.Add(bundleName)) return;
        try
        {
            foreach (var dep in GetDirectDependencies(bundleName))
                if (m_downloadsInProgressDict.ContainsKey(dep)) SettlePending(dep);
            if (!m_downloadsInProgressDict.ContainsKey(bundleName)) return;
            m_handler!.LoadFromLocal(new AssetBundleDownloadCommand
            {
                Async = false,
                BundleName = bundleName,
                OnComplete = bundle => OnBundleLoadComplete(bundleName, bundle),
            });
        }
        finally { m_syncLoading.Remove(bundleName); }
    }

    private void OnBundleLoadComplete(string bundleName, Pack? bundle)
    {
        if (m_activeBundlesDict.TryGetValue(bundleName, out var already))
        {
            // A late completion of a load that a synchronous request already settled.
            if (bundle is not null && !ReferenceEquals(bundle, already.AssetBundle)) bundle.Unload(false);
            return;
        }
        m_downloadsInProgressDict.Remove(bundleName, out var pending);
        m_activeBundlesDict[bundleName] = new AssetBundleContainer
        {
            Name = bundleName,
            AssetBundle = bundle,
            References = pending?.References ?? 1,
            Dependencies = GetDirectDependencies(bundleName),
        };
        if (pending?.OnComplete is { } callbacks)
            foreach (Action<Pack?> cb in callbacks.GetInvocationList())
            {
                try { cb(bundle); }
                catch (Exception ex) { Log.Exception(ex, $"bundles: a completion of \"{bundleName}\" threw"); }
            }
    }

    public Pack? LoadAssetBundleWhichWeBelieveAlreadyExist(string bundleName) =>
        Initialized && m_activeBundlesDict.TryGetValue(bundleName, out var c) ? c.AssetBundle : null;

    public string[] GetDirectDependencies(string bundleName) =>
        CustomManifest?.GetDenpendencies(bundleName) ?? CustomAssetBundleManifest.Empty;

    public bool HasBundle(string bundleName) => Initialized && CustomManifest!.Contains(bundleName);

    public void UnloadBundle(string? bundleName, bool unloadAllLoadedObjects, bool force)
    {
        if (bundleName is null || !m_activeBundlesDict.TryGetValue(bundleName, out var c)) return;
        if (!force)
        {
            c.References--;
            if (c.References > 0) return;
            if (bundleName.StartsWith("atlas", StringComparison.Ordinal)) return;
        }
        c.AssetBundle?.Unload(unloadAllLoadedObjects);
        m_activeBundlesDict.Remove(bundleName);
        foreach (var dep in c.Dependencies) UnloadBundle(dep, unloadAllLoadedObjects, false);
    }

    public int GetRefOfBundle(string bundle) => m_activeBundlesDict.TryGetValue(bundle, out var c) ? c.References : 0;

    public int GetBundleCount() => m_activeBundlesDict.Count;

    /// <summary>Whether an asynchronous load of the bundle is under way.</summary>
    public bool IsLoading(string bundle) => m_downloadsInProgressDict.ContainsKey(bundle);

    public void Dispose()
    {
        foreach (var c in m_activeBundlesDict.Values) c.AssetBundle?.Unload(true);
        m_activeBundlesDict.Clear();
    }

    /// <summary>The file to open for a stored path; split-package builds fall back to the packaged copy of a missing file.</summary>
    public static string GetAbTruePath(string path)
    {
        if (!isLeBianPkt || File.Exists(path)) return path;
        path = path.Replace("//", "/");
        int at = path.LastIndexOf("Android", StringComparison.Ordinal);
        if (at < 1) return path;
        return MainStart.ApplicationStreamingAssetsPath + path[(at - 1)..];
    }

    internal static void ResetForTests()
    {
        s_instance = null;
        isLeBianPkt = false;
        AssetBundleDownloader.ResetForTests();
        AssetBundleDownloaderHost.ResetForTests();
    }
}
