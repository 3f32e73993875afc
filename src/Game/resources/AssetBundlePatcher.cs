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
            Log.Info("patcher: first run of this application version; no packaged bundles to unpack in this build");
            SettingsStore.SetString("patchVer", appVersion);
            SettingsStore.SetString(MainStart.LastClientVersionKey, appVersion);
            MainStart.m_patchVersionLocal = appVersion;
        }
        UnpackPackagedScripts();
        yield return null;
    }

    /// <summary>Copies the packaged Lua scripts into the local resource folder where that copy is missing or older.</summary>
    private static void UnpackPackagedScripts()
    {
        var from = System.IO.Path.Combine(MainStart.ApplicationStreamingAssetsPath, MainStart.LuaFolder);
        var to = MainStart.LocalDataRootPath + MainStart.LuaFolder;
        if (!Directory.Exists(from)) return;
        try
        {
            foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            {
                var target = System.IO.Path.Combine(to, System.IO.Path.GetRelativePath(from, file));
                if (File.Exists(target) && File.GetLastWriteTimeUtc(target) >= File.GetLastWriteTimeUtc(file)) continue;
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(target)!);
                File.Copy(file, target, true);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("patcher: unpacking the packaged scripts failed: " + ex.Message);
        }
    }

    public IEnumerator PatchCR(PatchUIManager? patchUI, string patchVersionOnline, string patchVersionLocal)
    {
        if (LoadingConfigManager.Instance.IsEnableUpdate() && !LoadingConfigManager.Instance.IsDevWinPkt())
            Log.Warning("patcher: updates are enabled, but this build has no patch downloader; continuing with the packaged content");
        if (patchUI != null) patchUI.Progress = 1;
        yield return null;
    }

    public void InitABMap() => MainStart.InnerABMap = PatchListFile.ReadInnerABMap();
}
