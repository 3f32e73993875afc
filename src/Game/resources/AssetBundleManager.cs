/*
 * Does no file work itself: callers reach a lazily created shared instance through Instance, and
 * InitByCustomDataSync has to run before the maps and folders hold anything but null or empty
 * text.
 */
using Engine;

namespace Game.Resources;

// Stands in for the bundle manager: keeps the maps and folders start-up hands it.
public sealed class AssetBundleManager
{
    public static bool isLeBianPkt;

    private static AssetBundleManager? s_instance;
    public static AssetBundleManager Instance => s_instance ??= new AssetBundleManager();

    public bool Initialized { get; private set; }
    public Dictionary<string, string>? PatchedABList { get; private set; }
    public Dictionary<string, ABItem>? InnerABMap { get; private set; }
    public string PatchedPath { get; private set; } = "";
    public string InnerPath { get; private set; } = "";

    /// <summary>
    /// Keeps the dictionaries by reference, so later changes to them show here too. Null ones are
    /// accepted and logged as 0; a second call replaces all four values.
    /// </summary>
    public void InitByCustomDataSync(Dictionary<string, string>? patchedABList, Dictionary<string, ABItem>? innerABMap, string patchedPath, string innerPath)
    {
        PatchedABList = patchedABList;
        InnerABMap = innerABMap;
        PatchedPath = patchedPath;
        InnerPath = innerPath;
        Initialized = true;
        Log.Info($"bundles: map of {innerABMap?.Count ?? 0} bundles, {patchedABList?.Count ?? 0} patched; inner \"{innerPath}\", patched \"{patchedPath}\"");
    }

    internal static void ResetForTests() => s_instance = null;
}
