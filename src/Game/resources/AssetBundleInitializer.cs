using System.Collections;
using Engine;
using Game.Core;

namespace Game.Resources;

// Stands in for the bundle initializer: reads the patched-bundle list, hands the maps to the bundle manager and
// loads the shaders, without the device list of the shader warm-up.
public sealed class AssetBundleInitializer : Behaviour
{
    private PatchUIManager? m_patchUIManager;

    public void Init(PatchUIManager? patchUI)
    {
        m_patchUIManager = patchUI;
        MainStart.PatchedABList = PatchListFile.Read(MainStart.LocalDataRootPath + MainStart.PatchedABListName);
    }

    public IEnumerator InitABManagerAndShader() => InitBundlesAndShaders(m_patchUIManager);

    /// <summary>The packaged folders that the first start of an application version copies to the local data root.</summary>
    public static readonly string[] PackagedFolders = ["AssetBundles", "Lua", "configs", "fmod"];

    /// <summary>
    /// Recreates the resource folders under the local data root from the packaged files, keeping each file's
    /// path below the packaged folder. Links are not followed, so nothing outside the package is copied.
    /// Returns the number of files copied; a failure is logged and leaves what was copied so far.
    /// </summary>
    public static int CopyResourceFromPktStreamingAssets(string packagedRoot, string localDataRoot)
    {
        var copied = 0;
        foreach (var folder in PackagedFolders)
        {
            var target = System.IO.Path.Combine(localDataRoot, folder);
            try
            {
                if (Directory.Exists(target)) Directory.Delete(target, recursive: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error($"resources: the old \"{folder}\" of the local data root could not be removed: {ex.Message}");
            }
            copied += CopyPackagedFolder(packagedRoot, localDataRoot, folder, overwrite: true);
        }
        return copied;
    }

    /// <summary>
    /// Copies one packaged folder into the local data root; with <paramref name="overwrite"/> false only the
    /// files the local root lacks. Returns the number of files copied; a failure is logged.
    /// </summary>
    public static int CopyPackagedFolder(string packagedRoot, string localDataRoot, string folder, bool overwrite)
    {
        var source = System.IO.Path.Combine(packagedRoot, folder);
        if (!Directory.Exists(source)) return 0;
        try
        {
            return CopyTree(new DirectoryInfo(source), System.IO.Path.Combine(localDataRoot, folder), overwrite);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"resources: unpacking \"{folder}\" to the local data root failed: {ex.Message}");
            return 0;
        }
    }

    private static int CopyTree(DirectoryInfo source, string target, bool overwrite)
    {
        Directory.CreateDirectory(target);
        var copied = 0;
        foreach (var entry in source.EnumerateFileSystemInfos())
        {
            if (entry.LinkTarget != null) continue;
            if (entry is DirectoryInfo dir) copied += CopyTree(dir, System.IO.Path.Combine(target, dir.Name), overwrite);
            else if (entry is FileInfo file)
            {
                var to = System.IO.Path.Combine(target, file.Name);
                if (!overwrite && File.Exists(to)) continue;
                file.CopyTo(to, overwrite: true);
                copied++;
            }
        }
        return copied;
    }

    internal static IEnumerator InitBundlesAndShaders(PatchUIManager? patchUI)
    {
        if (patchUI != null)
        {
            patchUI.StepTitle = "";
            patchUI.Progress = 0;
        }
        if (!AssetBundles.AssetBundleManager.Instance.Initialized)
            AssetBundles.AssetBundleManager.Instance.InitByCustomDataSync(
                MainStart.PatchedABList ?? new Dictionary<string, string>(StringComparer.Ordinal),
                MainStart.InnerABMap ?? new Dictionary<string, AssetBundles.ABItem>(StringComparer.Ordinal),
                MainStart.LocalDataRootPath + MainStart.ABSubPath + "/",
                MainStart.ApplicationStreamingAssetsPath + "/" + MainStart.ABSubPath + "/");
        var shaders = ShaderAssetPool.Instance;
        shaders.SkipWarmUp = true;
        GlobalRoutineHost.StartRoutine(shaders.LoadAllShadersFromABAsync(null, null));
        while (shaders.Progress <= 1f)
        {
            if (patchUI != null) patchUI.Progress = shaders.Progress;
            yield return null;
        }
        if (patchUI != null) patchUI.Progress = 1;
    }
}
