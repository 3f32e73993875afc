/*
 * Checks file helpers that list folders, create or empty them, and refuse some asset names. Each
 * test gets a temporary root with the host's four configured folders plus one named outside, which
 * stands for the rest of the disk. Touch plants files, links and parent steps try to lead the
 * helpers out, and LogCapture shows that a refusal is logged as an error and not thrown.
 */
using Engine;
using Game.Util;

namespace Game.Tests.Util;

/// <summary>The file helpers stay inside the application's folders; the host's paths are process-wide.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class CommonUtilityFilesTests : IDisposable
{
    private readonly string m_root = Directory.CreateTempSubdirectory("common-files-").FullName;
    private readonly HeadlessHost m_host;

    public CommonUtilityFilesTests()
    {
        // The folders must exist before the host is pointed at them.
        foreach (var d in new[] { "persistent", "data", "content", "cache", "outside" }) Directory.CreateDirectory(At(d));
        m_host = new HeadlessHost(new HostConfig
        {
            PersistentDataPath = At("persistent"), DataPath = At("data"), ContentRoot = At("content"), TemporaryCachePath = At("cache"),
            NetPolicy = NetPolicy.LoopbackOnly, InlineWorkers = true,
        });
    }

    public void Dispose()
    {
        // The host is shut down before its folders are deleted.
        m_host.Dispose();
        Directory.Delete(m_root, recursive: true);
    }

    /// <summary>
    /// Path.Combine keeps parent steps as written, so a path such as persistent/../outside reaches
    /// the helper unresolved.
    /// </summary>
    private string At(string relative) => Path.Combine(m_root, relative);

    private void Touch(string relative)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(At(relative))!);
        File.WriteAllText(At(relative), "x");
    }

    [Fact]
    public void FilesAreListedDepthFirstWithAFoldersOwnFilesFirstAndLinksOutAreNotFollowed()
    {
        Touch("content/a.txt");
        Touch("content/sub/b.txt");
        Touch("content/sub/deeper/c.txt");
        Touch("content/z.txt");
        Touch("outside/secret.txt");
        // The three links cover the cases: out leaves the content folder, loop points back to an
        // ancestor and would recurse without end, and inside stays within content and is followed.
        Directory.CreateSymbolicLink(At("content/out"), At("outside"));
        Directory.CreateSymbolicLink(At("content/sub/loop"), At("content"));
        Directory.CreateSymbolicLink(At("content/inside"), At("content/sub/deeper"));

        var files = new List<string>();
        CommonUtility.LoopAllFiles(At("content"), files);

        var names = files.Select(f => Path.GetRelativePath(At("content"), f).Replace('\\', '/')).ToList();
        // The order of files within one folder isn't fixed, so the first two names are sorted
        // before the comparison.
        Assert.Equal(["a.txt", "z.txt"], names.Take(2).Order());
        Assert.DoesNotContain(names, n => n.Contains("secret") || n.StartsWith("sub/loop/", StringComparison.Ordinal));
        Assert.Contains("inside/c.txt", names);
        Assert.True(names.IndexOf("sub/b.txt") < names.IndexOf("sub/deeper/c.txt"));
        // The five are a.txt, z.txt, sub/b.txt, sub/deeper/c.txt and inside/c.txt; the last two
        // are one file reached by two paths.
        Assert.Equal(5, names.Count);
    }

    [Theory]
    [InlineData("outside")]
    [InlineData("persistent/../outside")]
    public void AFolderOutsideTheApplicationsFoldersIsNotListed(string folder)
    {
        Touch("outside/secret.txt");
        var files = new List<string>();
        // The capture starts before the call, so the error it logs is seen.
        using var log = new LogCapture();
        CommonUtility.LoopAllFiles(At(folder), files);
        Assert.Empty(files);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void TheFolderOfAFileIsMadeAndOnRequestEmptied()
    {
        Touch("persistent/patch/old.bin");
        // The last part of the path is taken as a file name: its folder is created, or kept with
        // its contents, and new.bin itself isn't needed.
        CommonUtility.CheckAndCreateDirectory(At("persistent/patch/new.bin"), remove: false);
        Assert.True(File.Exists(At("persistent/patch/old.bin")));

        CommonUtility.CheckAndCreateDirectory(At("persistent/patch/new.bin"), remove: true);
        Assert.True(Directory.Exists(At("persistent/patch")));
        Assert.False(File.Exists(At("persistent/patch/old.bin")));

        // Missing parents are created as well, and the cache folder is writable like the
        // persistent one.
        CommonUtility.CheckAndCreateDirectory(At("cache/a/b/file"), remove: false);
        Assert.True(Directory.Exists(At("cache/a/b")));
    }

    [Theory]
    [InlineData("outside/victim/file.bin")]
    [InlineData("persistent/../outside/victim/file.bin")]
    [InlineData("content/victim/file.bin")] // the packaged files are not writable
    [InlineData("persistent/link/victim/file.bin")]
    [InlineData("persistent/file.bin")] // the persistent folder itself is never emptied
    public void NoFolderOutsideTheWritableFoldersIsRemovedOrMade(string filePath)
    {
        Touch("outside/victim/keep.txt");
        Touch("content/victim/keep.txt");
        Touch("persistent/keep.txt");
        // This path begins inside the persistent folder but resolves to outside, so a check on the
        // text alone would let it through.
        Directory.CreateSymbolicLink(At("persistent/link"), At("outside"));
        using var log = new LogCapture();

        // With remove set, an accepted path would lose its folder's contents, so the keep files
        // show whether anything was emptied.
        CommonUtility.CheckAndCreateDirectory(At(filePath), remove: true);

        Assert.True(File.Exists(At("outside/victim/keep.txt")));
        Assert.True(File.Exists(At("content/victim/keep.txt")));
        Assert.True(File.Exists(At("persistent/keep.txt")));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// The suffix test is case-sensitive: a.txt is refused while notes.TXT passes.
    /// </summary>
    [Theory]
    [InlineData("a.txt", false)]
    [InlineData("setup.exe", false)]
    [InlineData("run.bat", false)]
    [InlineData("lib.dll", false)]
    [InlineData("table.bytes", true)]
    [InlineData("notes.TXT", true)]
    public void AssetsAreAllButTheRefusedSuffixes(string name, bool valid) => Assert.Equal(valid, CommonUtility.IsValidAsset(name));
}
