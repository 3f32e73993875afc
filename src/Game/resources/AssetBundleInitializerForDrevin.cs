using AssetBundles;
using Game.Core;

namespace Game.Resources;

/// <summary>The update-service path's initializer: after the service's update, the bundle map and the patched list.</summary>
public sealed class AssetBundleInitializerForDrevin : AssetBundleInitializer
{
    /// <summary>
    /// The desktop reads its bundles in place, as the packaged-bundle platforms do: the map is the packaged copy.
    /// </summary>
    public void InitABMapAndABPatchlist()
    {
        MainStart.PatchedABList = GetFileDicByPath(MainStart.LocalDataRootPath + MainStart.PatchedABListFileName);
        MainStart.InnerABMap = GetABMapByPath(PackagedMapPath());
    }

    protected override void OnDestroyed()
    {
        if (!MainStart.IsFixClient)
        {
            TrySave(SaveABMD5Dict, "patched-bundle list");
        }
        if (m_tmpCamera != null) Destroy(m_tmpCamera.Object);
        m_tmpCamera = null;
    }
}
