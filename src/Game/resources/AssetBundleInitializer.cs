using System.Collections;
using Engine;
using Game.Core;

namespace Game.Resources;

// Stands in for the bundle initializer: there are no asset bundles or shader bundles on the desktop yet,
// so it only reads the patched-bundle list and reports its step.
public sealed class AssetBundleInitializer : Behaviour
{
    private PatchUIManager? m_patchUIManager;

    public void Init(PatchUIManager? patchUI)
    {
        m_patchUIManager = patchUI;
        MainStart.PatchedABList = PatchListFile.Read(MainStart.LocalDataRootPath + MainStart.PatchedABListFileName);
    }

    public IEnumerator InitABManagerAndShader() => PrepareNothing(m_patchUIManager);

    internal static IEnumerator PrepareNothing(PatchUIManager? patchUI)
    {
        if (patchUI != null) patchUI.StepDetail = "Preparing resources";
        Log.Info("resources: no bundle manager or shader bundle in this build; nothing to prepare");
        yield return null;
    }
}
