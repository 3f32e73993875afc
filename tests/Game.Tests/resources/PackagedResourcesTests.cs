/*
 * Checks the first-start copy of packaged resources into the local data folder, using a temporary
 * package that mixes wanted files with ones that must stay behind.
 */
using Game.Resources;

namespace Game.Tests.Resources;

public class PackagedResourcesTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("pkt").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void FirstStartRecreatesTheResourceFoldersFromThePackage()
    {
        var packaged = Path.Combine(_root, "content");
        var local = Path.Combine(_root, "data") + "/";
        Directory.CreateDirectory(Path.Combine(packaged, "configs/mp/chs"));
        File.WriteAllText(Path.Combine(packaged, "configs/mp/chs/login_set.txt"), "sheet");
        Directory.CreateDirectory(Path.Combine(packaged, "Lua/sub"));
        File.WriteAllText(Path.Combine(packaged, "Lua/sub/GameMain.lua"), "return {}");
        File.WriteAllText(Path.Combine(packaged, "outside.txt"), "not a resource");
        // A link inside a copied folder that points to a file outside it; the copy must not bring
        // that content along.
        File.CreateSymbolicLink(Path.Combine(packaged, "Lua/escape.txt"), Path.Combine(packaged, "outside.txt"));
        Directory.CreateDirectory(Path.Combine(local, "configs"));
        // Already present locally but absent from the package, so it survives only if the old
        // folder is merged and not replaced.
        File.WriteAllText(Path.Combine(local, "configs/stale.txt"), "from an older version");

        var copied = AssetBundleInitializer.CopyResourceFromPktStreamingAssets(packaged, local);

        // Counts files, not folders: the sheet and the script. The link and outside.txt, which
        // lies in no resource folder, add nothing.
        Assert.Equal(2, copied);
        Assert.Equal("sheet", File.ReadAllText(Path.Combine(local, "configs/mp/chs/login_set.txt")));
        Assert.True(File.Exists(Path.Combine(local, "Lua/sub/GameMain.lua")));
        Assert.False(File.Exists(Path.Combine(local, "configs/stale.txt")));
        Assert.False(File.Exists(Path.Combine(local, "Lua/escape.txt")));
        Assert.False(File.Exists(Path.Combine(local, "outside.txt")));
    }
}
