/*
 * Brings the client up to date and hands over to LoadFrameWorkAndShowLogin. UpdateStep chooses
 * between two routes. On the usual one GetHeadCode is repeated until GetHeadCodeCallback sets
 * m_getHeadCodeAndVersionOver, then GetBuildinAssetsCR leads through Patch to PatchCR; the Varnel
 * channel runs DoDrevinUpdate and PatchCRforDrevin without the head code. Each route keeps its
 * patch component in a field for the next step and destroys it at the end. Beside them stand the
 * message box actions, the client repair and the version texts.
 */
using System.Collections;
using System.Text.Json;
using Engine;
using Game.Config;
using Game.Net;
using AssetBundles;
using Game.Resources;
using Game.Services;

namespace Game.Core;

// The head code and the patch: fetching the head code, patching, the publisher's update and client repair.
public sealed partial class MainStart
{
    public const string HeadCodeFileName = "headcode.json";
    public const string VERSION_PATCH = "patchVer";
    public const string HeadCodeInAudit = "inAudit";
    public const string HeadCodeAbandoned = "abandoned";
    public const string HeadCodeNotice = "notice";
    public const string HeadCodeNoticeShenhe = "noticeShenhe";
    public const string HeadCodeServerList = "serverList";
    public const string HeadCodeServerListShenhe = "serverListShenhe";
    public const string HeadCodeCenterServers = "centerServers";

    /// <summary>Requests the head code; the argument is unused, so this also serves as a message box's retry action.</summary>
    public void GetHeadCode(object? confirmBtn)
    {
        // The two parts are joined as they are, so the root must end with its own separator. A
        // root without "://" makes the request read a packaged file.
        var address = LoadingConfigManager.Instance.GetHeadCodeRootUrl() + HeadCodeFileName;
        Log.Info($"start-up: requesting the head code from {address}");
        StartRoutine(GetStringViaWebRequest(address, GetHeadCodeCallback));
    }

    /// <summary>
    /// Sends an HTTP GET and calls <paramref name="onfinish"/> with (completed without error, body). The request
    /// has a time-out, so a server that never answers ends as a failure; it is released also when abandoned.
    /// </summary>
    public IEnumerator GetStringViaWebRequest(string address, Action<bool, string> onfinish)
    {
        if (!address.Contains("://", StringComparison.Ordinal))
        {
            // An address without a scheme names a packaged file: the desktop build ships its head code that way.
            var (found, body) = ReadPackagedText(address);
            // On this path the callback runs before the coroutine has yielded once, so it may be
            // called during StartRoutine.
            onfinish(found, body);
            yield break;
        }
        HttpOp op;
        // Only the sending is inside the try, since C# allows no yield in a try block that has a
        // catch; the wait therefore follows it and reads its errors from op.Error.
        try
        {
            op = Http.Get(address, m_webRequestTimeoutSeconds);
        }
        catch (Exception ex)
        {
            Log.Warning($"start-up: request to \"{address}\" could not be sent: {ex.Message}");
            onfinish(false, "");
            yield break;
        }
        while (!op.IsDone) yield return null;
        // op.Error alone decides; the HTTP status is not part of the result, and
        // GetHeadCodeCallback judges the body by parsing it.
        var ok = op.Error == null;
        if (!ok) Log.Warning($"start-up: request to \"{address}\" failed: {op.Error}");
        onfinish(ok, ok ? op.Text : "");
    }

    private static (bool found, string text) ReadPackagedText(string relative)
    {
        // A null path, meaning the name could not be resolved, is treated like a missing file.
        var path = AppPaths.Resolve(AppPaths.StreamingAssetsPath, relative);
        if (path == null || !File.Exists(path))
        {
            Log.Warning($"start-up: packaged file \"{relative}\" not found");
            return (false, "");
        }
        try
        {
            return (true, File.ReadAllText(path));
        }
        catch (IOException ex)
        {
            Log.Warning($"start-up: packaged file \"{relative}\" could not be read: {ex.Message}");
            return (false, "");
        }
    }

    /// <summary>
    /// Ends the wait for the head code on success; on failure it leaves the flag unset and passes
    /// to OnHeadCodeFailed, which arranges the next attempt.
    /// </summary>
    public void GetHeadCodeCallback(bool isSuccess, string result)
    {
        var dic = isSuccess ? ParseHeadCode(result) : null;
        if (dic == null)
        {
            OnHeadCodeFailed();
            return;
        }
        // A missing patchVer gives an empty version and still counts as an arrived head code.
        m_patchVersionOnline = GetValueFromJson(dic, VERSION_PATCH);
        PatchUpdateUrl = LoadingConfigManager.Instance.GetHeadCodeRootUrl();
        // The comparison is exact: the JSON text "true" sets the flag, while "True", a JSON
        // boolean or an absent key leaves it false.
        IsAudit = GetValueFromJson(dic, HeadCodeInAudit) == "true";
        IsAbandoned = GetValueFromJson(dic, HeadCodeAbandoned) == "true";
        // Set after the fields above, because UpdateStep and GetBuildinAssetsCR wait on it and the
        // steps behind them read the online version and IsAbandoned.
        m_getHeadCodeAndVersionOver = true;
        AllSDKManager.Instance.TrackGameVersionCheck(1);
        Log.Info($"start-up: head code arrived (patch version \"{m_patchVersionOnline}\", review {IsAudit}, abandoned {IsAbandoned})");
    }

    // A document that is not a JSON object can never finish the wait, so it counts as a failed fetch.
    private static Dictionary<string, JsonElement>? ParseHeadCode(string text)
    {
        try
        {
            using var doc = JsonValues.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"start-up: the head code is not a JSON object but {doc.RootElement.ValueKind}");
                return null;
            }
            var dic = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            // The values are cloned because doc is disposed on return and its elements cannot be
            // read after that. The indexer lets a repeated name replace the earlier value, where
            // Add would throw.
            foreach (var (name, value) in JsonValues.Members(doc.RootElement)) dic[name] = value.Clone();
            return dic;
        }
        catch (JsonException ex)
        {
            Log.Warning($"start-up: the head code is not valid JSON: {ex.Message}");
            return null;
        }
    }

    /// <summary>
    /// Asks the player when a box can be shown, and otherwise retries by itself. Either way
    /// m_getHeadCodeAndVersionOver stays false, so UpdateStep goes on waiting until an attempt
    /// succeeds.
    /// </summary>
    private void OnHeadCodeFailed()
    {
        IPAddressManager.Instance.HeadCodeIP = IPAddressManager.Instance.GetTargetIP("0.0.0.1", LoadingConfigManager.Instance.GetHeadCodeRootUrl());
        AllSDKManager.Instance.TrackGameVersionCheck(2);
        var sheet = ConfigDataMP.Getlogin_set();
        // ShowTips is called only with both the table and the patch screen present; a false result
        // from it also leads to the automatic retry.
        if (sheet != null && m_patchUIManager != null
            && m_patchUIManager.ShowTips(sheet.GetuintVal(login_set.uint_login_networkError_msgID), GetHeadCode, Quit, null))
        {
            Log.Info("start-up: head code failed; asking the player to retry or quit");
            return;
        }
        Log.Info("start-up: head code failed; retrying in 2 s");
        StartRoutine(DelayExecute(GetHeadCode));
    }

    /// <summary>The text of a member: empty when the map is missing, the key absent or the value null or not a text.</summary>
    public static string GetValueFromJson(Dictionary<string, JsonElement>? dic, string key)
    {
        if (dic == null || !dic.TryGetValue(key, out var value)) return "";
        // A number keeps the spelling it has in the document: 1.10 gives "1.10", not "1.1", so a
        // version written as a number loses no zero.
        return value.ValueKind switch
        {
            JsonValueKind.String => JsonValues.GetString(value) ?? "",
            JsonValueKind.Number => value.GetRawText(),
            // Only a JSON text counts: a boolean true must never pass for "true".
            _ => "",
        };
    }

    public static void SetAudit(bool isAudit) => IsAudit = isAudit;

    public IEnumerator DelayExecute(Action<object?> func)
    {
        // Created on first use and shared by later calls. The function then gets null, as there is
        // no pressed button to pass.
        m_WaitForTime ??= Wait.Seconds(2);
        yield return m_WaitForTime;
        func(null);
    }

    /// <summary>
    /// UpdateStep starts this once the head code is in, so the wait near the end passes at once
    /// there; it protects any caller that comes earlier.
    /// </summary>
    public IEnumerator GetBuildinAssetsCR()
    {
        m_assetBundlePatcher = Object.Get<AssetBundlePatcher>() ?? Object.Add<AssetBundlePatcher>();
        var initializer = Object.Get<AssetBundleInitializer>() ?? Object.Add<AssetBundleInitializer>();
        initializer.Init(m_patchUIManager);
        // Both versions are read before the patcher runs and handed to it; they are empty on a
        // first start and after FixClient has cleared the settings.
        m_patchVersionLocal = SettingsStore.GetString("patchVer", "");
        m_lastRunClientVersion = SettingsStore.GetString(VERSION_LASTRUN_CLIENT_VERSIOJN, "");
        if (!LoadingConfigManager.Instance.IsDevWinPkt())
            yield return m_assetBundlePatcher.GetBuildinAssetsCR(m_patchUIManager, m_patchVersionLocal, m_lastRunClientVersion);
        while (!m_getHeadCodeAndVersionOver) yield return null;
        Patch();
    }

    public void Patch()
    {
        // Nothing is started on this branch, so the login screen is not reached; the box offers
        // only the store or quitting.
        if (IsAbandoned)
        {
            Log.Warning("start-up: this application version is abandoned; the start stops at the store box");
            m_patchUIManager?.ShowTips(ConfigDataMP.Getlogin_set()?.GetuintVal(login_set.uint_login_packageUpdateFinished_msgID) ?? 0,
                GoToAppStore, Quit, null);
            return;
        }
        StartRoutine(PatchCR());
    }

    public IEnumerator PatchCR()
    {
        AssetBundleManager.isLeBianPkt = LoadingConfigManager.Instance.IsLeBianPkt();
        // Runs beside the patch; PatchCR does not wait for it.
        if (AssetBundleManager.isLeBianPkt && m_patchUIManager != null) StartRoutine(LebianTwiceloadCoro(m_patchUIManager));
        // GetBuildinAssetsCR must have set the patcher; without one the start ends here.
        if (m_assetBundlePatcher == null) yield break;
        yield return m_assetBundlePatcher.PatchCR(m_patchUIManager, m_patchVersionOnline, m_patchVersionLocal);
        AllSDKManager.Instance.FinishedAllPatchDownload();
        // Both routes fill the bundle map before InitABManagerAndShader; here it also has to
        // follow the download, so that it is built from the patched state.
        m_assetBundlePatcher.InitABMap();
        var initializer = Object.Get<AssetBundleInitializer>() ?? Object.Add<AssetBundleInitializer>();
        yield return initializer.InitABManagerAndShader();
        Log.Info("start-up: patching done");
        // Started, not awaited, so the patcher can be released at once; the login sequence does
        // not use it.
        StartRoutine(LoadFrameWorkAndShowLogin());
        Destroy(m_assetBundlePatcher);
        m_assetBundlePatcher = null;
    }

    public IEnumerator DoDrevinUpdate()
    {
        // Held in the field because PatchCRforDrevin goes on with the same component and destroys
        // it.
        assetBundleInitializer = Object.Get<AssetBundleInitializerForDrevin>() ?? Object.Add<AssetBundleInitializerForDrevin>();
        assetBundleInitializer.Init(m_patchUIManager);
        var holder = new SceneObject("DrevinUpdateManger");
        var updater = holder.Add<DrevinUpdateManger>();
        updater.StartDrevinUpdate(m_patchUIManager, assetBundleInitializer);
        while (!DrevinUpdateManger.hasFinishedUpdate) yield return null;
        // Must come before the holder is destroyed, since the updater is a component of it.
        updater.SetProcessDetail(Game.Ui.LanguageManager.Instance.Translate(ConfigDataMP.Getlogin_set()?.GetstringVal(login_set.string_drevin_decompressionPackOver) ?? ""));
        Destroy(holder);
        StartPatchCRforDrevin();
    }

    public void StartPatchCRforDrevin() => StartRoutine(PatchCRforDrevin());

    public IEnumerator PatchCRforDrevin()
    {
        // DoDrevinUpdate sets this component; a call without it, or a second one after the
        // clearing below, does nothing.
        if (assetBundleInitializer == null) yield break;
        assetBundleInitializer.InitABMapAndABPatchlist();
        yield return assetBundleInitializer.InitABManagerAndShader();
        StartRoutine(LoadFrameWorkAndShowLogin());
        Destroy(assetBundleInitializer);
        assetBundleInitializer = null;
    }

    /// <summary>
    /// The argument is unused and only fits the method to a message box's button action.
    /// </summary>
    public static void Quit(object? cancelBtn)
    {
        Log.Info("start-up: quit requested");
        App.Quit();
    }

    public static void GoToAppStore(object? confirmBtn)
    {
        var url = ConfigDataMP.GetoverSeaConst_config()?.GetstringVal(overSeaConst_config.string_dravonGoogleStoreUrl);
        if (string.IsNullOrEmpty(url))
        {
            Log.Warning("start-up: no store address configured");
            return;
        }
        App.OpenUrl(url);
    }

    /// <summary>Client repair: forget every setting and the patch lists, then quit; the next start unpacks afresh.</summary>
    public static void FixClient(object? obj)
    {
        IsFixClient = true;
        // This also drops the stored patch version, the last-run version and the cinema history,
        // so the next start finds both versions empty and the opening unseen.
        SettingsStore.Clear();
        // The paths are built on LocalDataRootPath, so InitPaths must have run before.
        foreach (var path in new[]
                 {
                     LocalDataRootPath + ABSubPath + "/" + InnerABMapName,
                     LocalDataRootPath + PatchedFileMD5ListName,
                     LocalDataRootPath + PatchedABListName,
                 })
        {
            // Each file has its own try, so one that is locked does not keep the others from being
            // deleted.
            try
            {
                if (File.Exists(path)) File.Delete(path);
            }
            catch (IOException ex)
            {
                Log.Warning($"client repair: could not delete {path}: {ex.Message}");
            }
        }
        App.Quit();
    }

    public static string GetAppVersion() => LoadingConfigManager.Instance.AppVersion4Stop();

    /// <summary>
    /// The Varnel channel takes the version from the publisher's updater, as its route does not use
    /// the stored patch version; the others get an empty text when none is stored.
    /// </summary>
    public static string GetLCVersion() => LoadingConfigManager.Instance.Channel() == CommonEnum.ChannelName.Varnel
        ? DrevinGlobalDefine.currentResourceVersion
        : SettingsStore.GetString("patchVer", "");

    public static string GetABVersion() => GetLCVersion();
}
