using AssetBundles;
using Engine;
using Game.Resources;
using Game.Tests.Core;

namespace Game.Tests.Resources;

/// <summary>
/// A headless host on the repository's committed content: its bundles mounted, and the named shipped tables
/// (as the table tool wrote them) in a table folder of their own.
/// </summary>
internal sealed class ShippedContentRig : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly ConfigTableFixture Tables = new();

    public ShippedContentRig(params string[] tables)
    {
        string content = Path.Combine(Game.Tests.Config.GeneratedCodeTests.RepositoryRoot(), "content");
        BundleFixture.Reset();
        Host = new HeadlessHost(new HostConfig { ContentRoot = content, InlineWorkers = true, NetPolicy = NetPolicy.LoopbackOnly });
        string bundles = Path.Combine(content, "AssetBundles") + "/";
        AssetBundleManager.Instance.InitByCustomDataSync(new(StringComparer.Ordinal), AssetBundleInitializer.GetABMapByPath(bundles + "innerabmap.txt"), bundles, bundles);
        foreach (var table in tables)
            File.Copy(Path.Combine(content, "configs", "mp", "chs", table), Tables.Folder + "chs/" + table, true);
    }

    public void Dispose()
    {
        Tables.Dispose();
        foreach (var p in Pack.AllOpen.ToArray()) p.Unload(true);
        Host.Dispose();
        BundleFixture.Reset();
    }
}
