using System.Collections;
using Engine;
using Game.Core;

namespace Game.Resources;

// Stands in for the update service's bundle initializer.
public sealed class AssetBundleInitializerForDrevin : Behaviour
{
    private PatchUIManager? m_patchUIManager;

    public void Init(PatchUIManager? patchUI) => m_patchUIManager = patchUI;

    public void InitABMapAndABPatchlist()
    {
        MainStart.PatchedABList = PatchListFile.Read(MainStart.LocalDataRootPath + MainStart.PatchedABListName);
        MainStart.InnerABMap = PatchListFile.ReadInnerABMap();
    }

    public IEnumerator InitABManagerAndShader() => AssetBundleInitializer.InitBundlesAndShaders(m_patchUIManager);
}
