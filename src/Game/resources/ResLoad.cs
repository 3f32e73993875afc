/*
 * Turns a project path into a loaded asset and tells the caller when it is there. The asynchronous
 * entry points meet in Load, which maps the path to a language variant, answers from the pool's
 * cache when it can, and otherwise hands the pool a completion. These routes end in Finish, which
 * marks the result done and runs the native and then the script callback. Separately, two bus
 * listeners keep a holder count per atlas name and unload an atlas when its count falls to zero.
 */
using System.Collections;
using AssetBundles;
using Engine;
using Game.Core;
using Game.Ui;
using Game.Util;
using Ravel;

namespace Game.Resources;

/// <summary>
/// The one entry point for loading an asset by project path, for the host and the scripts: asynchronously with a
/// native or a Lua completion, or synchronously. Assets come out of bundles through the asset pool; a load's
/// completion never throws into its caller. Also counts the holders of UI atlases announced on the bus.
/// </summary>
public static class ResLoad
{
    private const string LocalisedTexturePrefix = "Assets/Res/ui/texturenp/";
    private const string LocalisedFontPrefix = "Assets/Res/ui/font/";

    /// <summary>
    /// Holder count per atlas name, changed only by the two bus listeners and the test reset. An
    /// entry stays in the table when its count returns to zero.
    /// </summary>
    public static readonly Dictionary<string, int> m_AtlasDic = new(CustomOrdinalStringComparer.m_Comparer);

    /// <summary>
    /// Runs once, on first use of the class, so atlas announcements are counted from that moment
    /// on.
    /// </summary>
    static ResLoad() => RegisterAtlasListeners();

    private static void RegisterAtlasListeners()
    {
        EventMgr.Instance.RegistListener(EventDef.EVENT_ON_REGISTER_ATLAS, OnRegisterAtlas);
        EventMgr.Instance.RegistListener(EventDef.EVENT_ON_UNREGISTER_ATLAS, OnUnregisterAtlas);
    }

    public static AsyncLoadResult AsyncLoadAsset(string strAssetName, Type? type, object? oParam, AsyncLoadCallback? fnCBFinish) =>
        Load(strAssetName, type, oParam, fnCBFinish, null, "");

    /// <summary>
    /// The script side is called only when both the table and a non-empty function name are given;
    /// a null name becomes empty, which means no callback.
    /// </summary>
    public static AsyncLoadResult AsyncLoadAssetForLua(string strAssetName, LuaTable? oLuaCBFinish, string? strLuaCBFinish, Type? type, object? oParam) =>
        Load(strAssetName, type, oParam, null, oLuaCBFinish, strLuaCBFinish ?? "");

    private static AsyncLoadResult Load(string path, Type? type, object? oParam, AsyncLoadCallback? native, LuaTable? luaTable, string luaFunction)
    {
        // From here on the mapped path is used, so m_strAssetName and the name given to callbacks
        // can differ from the path the caller asked for.
        path = LocalisedPath(path ?? "");
        type ??= typeof(EngineObject);
        var result = new AsyncLoadResult
        {
            m_strAssetName = path,
            m_oType = type,
            m_oParam = oParam,
            fnCBFinish = native,
            oCBLuaFinish = luaTable,
            strCBLuaFinish = luaFunction,
        };
        // An empty or null path still completes, before the call returns, with no asset set; the
        // pool is not asked.
        if (path.Length == 0)
        {
            Finish(result);
            return result;
        }
        var pool = BaseAssetPool.Instance;
        // A cached asset completes here, before the call returns, without making a completion for the pool.
        if (pool.GetAsset(path, type) is { } cached)
        {
            result.m_oAssetObject = cached;
            Finish(result);
            return result;
        }
        LoadUncached(pool, result, path, type);
        return result;
    }

    // Apart from the cached path, so that a cached load makes no completion for the pool.
    private static void LoadUncached(BaseAssetPool pool, AsyncLoadResult result, string path, Type type) =>
        pool.LoadAssetAsync(path, type, () =>
        {
            // The completion carries no asset, so it is fetched from the pool here. An exception
            // counts as a failed load: Finish must still run, or a caller counting its active
            // loads, such as ResLoadQueue, would wait forever.
            try { result.m_oAssetObject = pool.GetAsset(path, type); }
            catch (Exception ex)
            {
                DebugZeph.LogException(ex);
                result.m_oAssetObject = null;
            }
            if (result.m_oAssetObject is null) Log.Warning($"resources: \"{path}\" cannot be loaded (bundle \"{CommonUtility.GetBundleName(path)}\")");
            Finish(result);
        });

    private static void Finish(AsyncLoadResult result)
    {
        // Set before the callbacks so that they already see a finished result.
        result.m_bIsDone = true;
        if (result.fnCBFinish is { } native)
        {
            // Caught on its own, so a throwing native callback does not keep the script callback
            // from running.
            try { native(result, result.m_strAssetName); }
            catch (Exception ex) { Log.Exception(ex, $"resources: the completion of \"{result.m_strAssetName}\" threw"); }
        }
        if (result.oCBLuaFinish is { } table && result.strCBLuaFinish.Length > 0)
        {
            try
            {
                var fn = table.Get<LuaFunction>(result.strCBLuaFinish);
                // The table goes in as the first argument, so the script function receives it as
                // self; a name missing from the table is passed over.
                fn?.Call(table, result, result.m_strAssetName);
            }
            catch (Exception ex) { Log.Exception(ex, $"resources: the script completion \"{result.strCBLuaFinish}\" of \"{result.m_strAssetName}\" threw"); }
        }
    }

    /// <summary>
    /// Applies the same language mapping as the asynchronous loads, but passes a null type on to
    /// the pool instead of replacing it with EngineObject.
    /// </summary>
    public static EngineObject? LoadResources(string path, Type? type) => BaseAssetPool.Instance.LoadAsset(LocalisedPath(path ?? ""), type);

    /// <summary>
    /// The name goes to the pool as given, without the language mapping that the loads apply.
    /// </summary>
    public static void Unload(string assetName, bool force) => BaseAssetPool.Instance.UnloadAsset(assetName, force);

    public static Routine? UnloadUnusedAssets(float delay) => GlobalRoutineHost.StartRoutine(UnloadUnused(delay));

    private static IEnumerator UnloadUnused(float delay)
    {
        // A delay of zero or less skips the wait altogether.
        if (delay > 0) yield return Wait.Seconds(delay);
        Assets.UnloadUnused();
    }

    /// <summary>
    /// Looks only for the bundle that the name maps to; the asset itself is not looked up inside
    /// it.
    /// </summary>
    public static bool HasAsset(string strAssetName) => AssetBundleManager.Instance.HasBundle(CommonUtility.GetBundleName(strAssetName));

    private static string LocalisedPath(string path)
    {
        // Only paths under the two UI prefixes can have a variant, and the match is
        // case-sensitive. Other paths return at once, without a language or bundle lookup.
        if (path.Length == 0 || !(path.StartsWith(LocalisedTexturePrefix, StringComparison.Ordinal) || path.StartsWith(LocalisedFontPrefix, StringComparison.Ordinal)))
            return path;
        var variant = LanguageManager.Instance.GetLocalizationPath(path);
        // Falls back to the requested path when the variant's bundle is unknown, so an
        // untranslated texture or font still loads.
        return HasAsset(variant) ? variant : path;
    }

    private static void OnRegisterAtlas(object[] args)
    {
        // A name repeated in one announcement counts each time: "a,b,a" adds 2 to a and 1 to b.
        foreach (var name in AtlasNames(args))
            m_AtlasDic[name] = m_AtlasDic.GetValueOrDefault(name) + 1;
    }

    private static void OnUnregisterAtlas(object[] args)
    {
        foreach (var name in AtlasNames(args))
        {
            // Names that were never registered are ignored. With a count of 2, the first release
            // leaves 1 and the second reaches 0 and unloads the atlas.
            if (!m_AtlasDic.TryGetValue(name, out var count)) continue;
            m_AtlasDic[name] = --count;
            if (count == 0) BaseAssetPool.Instance.UnloadAtlas(name);
        }
    }

    /// <summary>
    /// The first argument is a comma-separated list, split without trimming, so spaces become part
    /// of a name. Missing arguments, a non-string or an empty string give no names.
    /// </summary>
    private static string[] AtlasNames(object[] args) =>
        args is { Length: > 0 } && args[0] is string { Length: > 0 } list ? list.Split(',') : [];

    /// <summary>Forgets the atlas counts and listens again on a fresh bus.</summary>
    internal static void ResetForTests()
    {
        m_AtlasDic.Clear();
        RegisterAtlasListeners();
    }
}
