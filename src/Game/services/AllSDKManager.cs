using Engine;
using Game.Core;

namespace Game.Services;

// The channel SDK's door: login, account and payment calls through the device's activity, the split-package
// download, and the fixed answers of this edition.
public sealed partial class AllSDKManager
{
    private static AllSDKManager? s_instance;

    public static AllSDKManager Instance => s_instance ??= new AllSDKManager();

    private string? m_iosAuditBaseAppHost;

    /// <summary>
    /// The host of the studio's store-review game server: "audit_base_app_host" of the edition's SDK settings (empty
    /// when the edition names none); tests put their own.
    /// </summary>
    public string IosAuditBaseAppHost
    {
        get => m_iosAuditBaseAppHost ??= Brivo.BrivoSettings.Get("audit_base_app_host");
        set => m_iosAuditBaseAppHost = value;
    }

    /// <summary>The device's activity: the attached one, or on a desktop the stand-in that answers as a build without the channel SDK.</summary>
    private static IPlatformObject Activity() => PlatformBridge.CurrentActivity ?? DesktopChannelSide.Instance;

    // ---- login and account: failures reach the caller ----

    public void Login() => Activity().Call("login");

    public void Logout() => Activity().Call("logout");

    public void ExitGame() => Activity().Call("exit");

    public void Pay(string arg) => Activity().Call("pay", arg);

    public void SubmitExtraData(string arg) => Activity().Call("submitExtraData", arg);

    public void GetAndroidPermissions(string permissions) => Activity().Call("GetAndroidPermissions", permissions);

    /// <summary>The studio application id the client reports as its login channel.</summary>
    public string GetOrvaneAPPID() => Activity().Call("GetOrvaneAPPID") as string ?? "";

    // ---- split-package download: the queries fall back to "finished", the commands to nothing ----

    public bool IsLeBianPkt() => LoadingConfigManager.Instance.IsLeBianPkt();

    public bool IsOfficialPkt() => LoadingConfigManager.Instance.IsOfficialPkt();

    public const int LeBianStateUnknown = 1003;

    public bool IsLeBianDownloadFinished() => Guarded(() => Activity().Call("IsLeBianDownloadFinished") is bool b ? b : throw Unanswered(), true);

    public int GetLeBianDownloadState() =>
        Guarded(() => Activity().Call("GetLeBianDownloadState") is { } v ? Convert.ToInt32(v, System.Globalization.CultureInfo.InvariantCulture) : throw Unanswered(), LeBianStateUnknown);

    public long GetLeBianFenBaoTotalSize() =>
        Guarded(() => Activity().Call("GetLeBianFenBaoTotalSize") is { } v ? Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture) : throw Unanswered(), 0L);

    public long GetLeBianFenBaoGotSize() =>
        Guarded(() => Activity().Call("GetLeBianFenBaoGotSize") is { } v ? Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture) : throw Unanswered(), 0L);

    /// <summary>Opens the background download, unless the state query does not answer.</summary>
    public void OpenLeBianBackgroundDownload()
    {
        if (GetLeBianDownloadState() == LeBianStateUnknown) return;
        Guarded(() => Activity().Call("OpenLeBianDownload"));
    }

    public void CloseLeBianBackgroundDownload() => Guarded(() => Activity().Call("CloseLeBianDownload"));

    /// <summary>Finished at once without the split package; a failed query counts as finished, so a broken SDK never holds the start.</summary>
    public bool IsLebianTwiceloadFinished() =>
        !IsLeBianPkt() || Guarded(() => Activity().Call("IsTwloadFinished") is bool b ? b : throw Unanswered(), true);

    public void SetLebianTwiceloadCallback() => Guarded(() => Activity().Call("SetTwiceloadCallback"));

    public void StartLebianTwiceload() => Guarded(() => Activity().Call("StartTwiceLoad"));

    public void FinishLebianTwiceload() { }

    public void LebianTwiceloadFailed() { }

    /// <summary>When the start-up object is made: split-package builds stop the background download.</summary>
    public void GameStart()
    {
        // The game-services binding is chosen now, so the start-up log says which library answers the SDK layer.
        _ = Brivo.BrivoNative.Module;
        if (IsLeBianPkt()) CloseLeBianBackgroundDownload();
    }

    /// <summary>When patching is over: split-package builds let the background download go on.</summary>
    public void FinishedAllPatchDownload()
    {
        if (IsLeBianPkt()) OpenLeBianBackgroundDownload();
    }

    private static InvalidOperationException Unanswered() => new("the split-package SDK gave no answer");

    private static T Guarded<T>(Func<T> call, T fallback)
    {
        try { return call(); }
        catch (Exception) { return fallback; }
    }

    private static void Guarded(Action call)
    {
        try { call(); }
        catch (Exception) { }
    }

    private static void Guarded(Func<object?> call) => Guarded(() => { call(); });

    // ---- fixed answers ----

    public List<string> GetCenterServerList() => LoadingConfigManager.Instance.CenterServers();

    public bool IsShowActIOS(string serverId) => false;

    public string GetOrvaneUUID() => "0000";

    public string GetIosBaseAppIpWhenAudit() => IosAuditBaseAppHost;
}
