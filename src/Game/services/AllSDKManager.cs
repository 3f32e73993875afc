using Engine;
using Game.Core;

namespace Game.Services;

// Stands in for the publisher SDK bridge: no Android side or split-package SDK exists on the desktop, so its
// calls are the no-split-package answers and its tracking hooks do nothing.
public sealed partial class AllSDKManager
{
    private static AllSDKManager? s_instance;

    public static AllSDKManager Instance => s_instance ??= new AllSDKManager();

    /// <summary>Split-package builds would stop the background download here; there is none on the desktop.</summary>
    public void GameStart()
    {
        if (IsLeBianPkt()) Log.Info("split-package background download: no split-package SDK on this platform");
    }

    public void Init() { }

    public void TrackingEventGameStart() { }
    public void TrackingEventGameInit() { }
    public void TrackingEventGameInitFinish() { }
    public void TrackGameVersionCheck(int type) { }
    public void TrackOpenNotice(int type) { }
    public void TrackSplashOver() { }
    public void TrackStartExtractData() { }
    public void TrackFinishExtractData() { }

    /// <summary>Download tracking of the patcher: 0 started, 1 finished, 2 the patch list could not be fetched.</summary>
    public void TrackDownLoadResource(int type) => Log.Info($"tracking: download resource {type}");


    public List<string> GetCenterServerList() => LoadingConfigManager.Instance.CenterServers();

    public bool IsLeBianPkt() => LoadingConfigManager.Instance.IsLeBianPkt();

    /// <summary>
    /// The Android activity's side of the split-package calls, when one is attached (a debug bridge or a test): its
    /// answer to "IsTwloadFinished", and the calls made to it. Without one every call fails.
    /// </summary>
    public Func<bool>? AndroidIsTwloadFinished;
    public Action<string>? AndroidCall;

    // A failed call counts as finished, so that a broken SDK never holds the second-load routine.
    public bool IsLebianTwiceloadFinished()
    {
        if (!IsLeBianPkt() || AndroidIsTwloadFinished == null) return true;
        try { return AndroidIsTwloadFinished(); }
        catch (Exception) { return true; }
    }

    public void SetLebianTwiceloadCallback() => AndroidCall?.Invoke("SetTwiceloadCallback");
    public void StartLebianTwiceload() => AndroidCall?.Invoke("StartTwiceLoad");
    public void FinishLebianTwiceload() { }
    public void LebianTwiceloadFailed() { }
    public void FinishedAllPatchDownload() { }

    public string GetOrvaneAPPID() => "";
}
