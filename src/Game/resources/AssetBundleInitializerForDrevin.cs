using System.Collections;
using AssetBundles;
using Engine;
using Game.Core;

namespace Game.Resources;

/// <summary>The update-service path's initializer: after the service's update, the bundle map and the patched list.</summary>
public sealed class AssetBundleInitializerForDrevin : AssetBundleInitializer
{
    /// <summary>
    /// The desktop reads its bundles in place, as the packaged-bundle platforms do: the map is the packaged copy.
    /// After a new version the service's changed-file list marks the bundles it replaced.
    /// </summary>
    public void InitABMapAndABPatchlist()
    {
        MainStart.InnerABMap = GetABMapByPath(PackagedMapPath());
        MainStart.PatchedABList = GetFileDicByPath(MainStart.LocalDataRootPath + MainStart.PatchedABListName);
        var diff = DrevinGlobalDefine.diffPath;
        if (!DrevinUpdateManger.hasNewAvailableVersion || !File.Exists(diff)) return;
        try
        {
            foreach (var line in File.ReadLines(diff))
                if (AssetBundlePatcher.BundlePathOf(line.TrimEnd('\r')) is { } bundle) MainStart.PatchedABList[bundle] = "1";
        }
        catch (IOException ex)
        {
            Log.Error($"update service: the changed-file list \"{diff}\" cannot be read: {ex.Message}");
        }
    }

    /// <summary>The packaged scripts and tables copied into the data folder, then the program-update check.</summary>
    public IEnumerator GetBuildInLuaConfig(DrevinUpdateManger? drevinMgr)
    {
        foreach (var folder in new[] { MainStart.LuaSubPath, MainStart.ConfigSubPath })
        {
            try { Directory.CreateDirectory(MainStart.LocalDataRootPath + folder); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error($"update service: the folder \"{folder}\" could not be created: {ex.Message}");
            }
        }
        yield return CopyResourceFromPktStreamingAssets();
        DrevinGlobalDefine.lastFirstExtraProgramVersion = DrevinGlobalDefine.currentProgramVersion;
        if (drevinMgr != null) drevinMgr.AppUpdate(false, false);
    }

    protected override void OnDestroyed()
    {
        if (!MainStart.IsFixClient) TrySave(SaveABMD5Dict, "patched-bundle list");
        if (m_tmpCamera != null) Destroy(m_tmpCamera.Object);
        m_tmpCamera = null;
    }
}
