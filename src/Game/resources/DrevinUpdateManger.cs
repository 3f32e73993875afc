using Engine;

namespace Game.Resources;

// Stands in for the publisher's update service, which does not exist on the desktop: the update is finished at once.
public sealed class DrevinUpdateManger : Behaviour
{
    public static bool hasFinishedUpdate;

    private PatchUIManager? m_patchUIManager;

    public void StartDrevinUpdate(PatchUIManager? patchUI, AssetBundleInitializerForDrevin initializer)
    {
        if (patchUI == null) return;
        m_patchUIManager = patchUI;
        hasFinishedUpdate = false;
        Log.Info("update service: not available on this platform; nothing to update");
        hasFinishedUpdate = true;
    }

    public void SetProcessDetail(string detail)
    {
        if (m_patchUIManager != null) m_patchUIManager.StepDetail = detail;
    }

    public void PrintProcessLog(string msg) { }
}
