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

    public List<string> GetCenterServerList() => LoadingConfigManager.Instance.CenterServers();

    public bool IsLeBianPkt() => LoadingConfigManager.Instance.IsLeBianPkt();

    // Without the split-package SDK the second load can never be pending.
    public bool IsLebianTwiceloadFinished() => true;

    public void SetLebianTwiceloadCallback() { }
    public void StartLebianTwiceload() { }
    public void FinishLebianTwiceload() { }
    public void LebianTwiceloadFailed() { }
    public void FinishedAllPatchDownload() { }

    public string GetOrvaneAPPID() => "";
}
