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
            Log.Error("resources: unpacking the packaged scripts failed: " + ex.Message);
        }
    }
}
