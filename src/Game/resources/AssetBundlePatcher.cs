using System.Collections;
using Engine;
using Game.Core;

namespace Game.Resources;

// Stands in for the own patcher: nothing is packaged as bundles and updates are off on the desktop, so it
// records the versions the real patcher would store and reports its steps on the patch screen.
public sealed class AssetBundlePatcher : Behaviour
{
    public IEnumerator GetBuildinAssetsCR(PatchUIManager? patchUI, string patchVersionLocal, string lastRunClientVersion)
    {
        var appVersion = MainStart.GetAppVersion();
        if (string.IsNullOrEmpty(patchVersionLocal) || string.IsNullOrEmpty(lastRunClientVersion) || lastRunClientVersion != appVersion)
        {
            if (patchUI != null) patchUI.StepDetail = "Unpacking packaged resources";
            foreach (var list in new[] { MainStart.PatchedABListName, MainStart.PatchedFileMD5ListName })
                TryDelete(MainStart.LocalDataRootPath + list);
            var copied = AssetBundleInitializer.CopyResourceFromPktStreamingAssets(
                MainStart.ApplicationStreamingAssetsPath, MainStart.LocalDataRootPath);
            Log.Info($"patcher: first run of this application version; unpacked {copied} packaged files");
            SettingsStore.SetString("patchVer", appVersion);
            SettingsStore.SetString(MainStart.VERSION_LASTRUN_CLIENT_VERSIOJN, appVersion);
            MainStart.m_patchVersionLocal = appVersion;
        }
        else
        {
            // A data root from a build that did not unpack its configs yet gets the packaged files it lacks.
            var copied = AssetBundleInitializer.CopyPackagedFolder(
                MainStart.ApplicationStreamingAssetsPath, MainStart.LocalDataRootPath, MainStart.ConfigSubPath, overwrite: false);
            if (copied > 0) Log.Info($"patcher: unpacked {copied} packaged files of \"{MainStart.ConfigSubPath}\"");
        }
        yield return null;
    }

    public IEnumerator PatchCR(PatchUIManager? patchUI, string patchVersionOnline, string patchVersionLocal)
    {
        if (LoadingConfigManager.Instance.IsEnableUpdate() && !LoadingConfigManager.Instance.IsDevWinPkt())
            Log.Warning("patcher: updates are enabled, but this build has no patch downloader; continuing with the packaged content");
        if (patchUI != null) patchUI.Progress = 1;
        yield return null;
    }

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"patcher: could not delete \"{path}\": {ex.Message}");
        }
    }

    public void InitABMap() => MainStart.InnerABMap = PatchListFile.ReadInnerABMap();
}
