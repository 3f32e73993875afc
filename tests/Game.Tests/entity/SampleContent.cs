/*
 * Points the static config and bundle managers at the repository's content folder; Use comes
 * before a session's views are built, and Release afterwards drops the tables, open packs and
 * pooled assets so that nothing carries over.
 */
namespace Game.Tests.Entity;

/// <summary>The sample tables and the committed bundles, read as the client reads them, for view sessions.</summary>
internal static class SampleContent
{
    public static string Root => Path.Combine(Game.Tests.Config.GeneratedCodeTests.RepositoryRoot(), "content");

    public static void Use()
    {
        Game.Config.ConfigDataMP.ClearConfigs();
        Game.Config.ConfigDataMP.SetLoadInfo(Path.Combine(Root, "configs", "mp") + "/", null, "", "chs");
        string bundles = Path.Combine(Root, "AssetBundles") + "/";
        AssetBundles.AssetBundleManager.Instance.InitByCustomDataSync(new(StringComparer.Ordinal), Game.Resources.AssetBundleInitializer.GetABMapByPath(bundles + "innerabmap.txt"), bundles, bundles);
    }

    public static void Release()
    {
        Game.Config.ConfigDataMP.ClearConfigs();
        Game.Config.ConfigDataMP.SetLoadInfo(null, null, null, null);
        // Loops over a copy, so a pack that leaves AllOpen while it is unloaded does not break the
        // enumeration.
        foreach (var p in Engine.Pack.AllOpen.ToArray()) p.Unload(true);
        AssetBundles.AssetBundleManager.ResetForTests();
        Game.Resources.BaseAssetPool.ResetForTests();
    }
}
