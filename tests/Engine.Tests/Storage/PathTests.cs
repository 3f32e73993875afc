/*
 * Checks the path rules for assets and content: which paths are valid as text, how a path is
 * resolved under a root folder, and how the content folder is found. Tests that touch the disk
 * work in temp folders and delete them at the end.
 */
using Engine;

namespace Engine.Tests.Storage;

public sealed class PathTests
{
    /// <summary>
    /// A valid path is relative, uses forward slashes and has no empty, dot or dot-dot segment; a
    /// trailing slash counts as an empty last segment.
    /// </summary>
    [Theory]
    [InlineData("Assets/Res/ui/UI.tmpl", true)]
    [InlineData("LoadingConfig.json", true)]
    [InlineData("", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("C:/x", false)]
    [InlineData("a\\b", false)]
    [InlineData("a/../b", false)]
    [InlineData("a/./b", false)]
    [InlineData("a//b", false)]
    [InlineData("a/", false)]
    [InlineData("a/b?.txt", false)]
    [InlineData("a/b\u0001", false)]
    [InlineData("a|b", false)]
    public void ValidateRefusesUnsafePaths(string path, bool ok) => Assert.Equal(ok, AssetPath.IsValid(path));

    [Fact]
    public void ValidateRefusesOverlongPaths() => Assert.False(AssetPath.IsValid(new string('a', 1025)));

    [Fact]
    public void ResolveStaysUnderTheRootAndRefusesLinksOut()
    {
        var root = Directory.CreateTempSubdirectory("resolve-").FullName;
        var outside = Directory.CreateTempSubdirectory("outside-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(root, "a.txt"), "x");
            Directory.CreateSymbolicLink(Path.Combine(root, "out"), outside);
            File.WriteAllText(Path.Combine(outside, "secret.txt"), "s");
            Assert.Equal(Path.Combine(root, "a.txt"), AppPathSet.Resolve(root, "a.txt"));
            Assert.Null(AppPathSet.Resolve(root, "../a.txt"));
            // Nothing is wrong with the text of this path; it is refused because the link in it
            // leads out of root.
            Assert.Null(AppPathSet.Resolve(root, "out/secret.txt"));
        }
        finally
        {
            Directory.Delete(root, true);
            Directory.Delete(outside, true);
        }
    }

    [Fact]
    public void TheContentFolderIsFoundWalkingUpFromAnyStart()
    {
        var top = Directory.CreateTempSubdirectory("locate-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(top, "content"));
            var deep = Directory.CreateDirectory(Path.Combine(top, "src", "Client", "bin", "Debug")).FullName;
            var elsewhere = Directory.CreateTempSubdirectory("nowhere-").FullName;
            // The search from elsewhere finds nothing, so the next start is tried, climbing four
            // levels from Debug to top.
            Assert.Equal(Path.Combine(top, "content"), ContentRootLocator.Find("content", elsewhere, deep));
            Assert.Equal(Path.Combine(top, "content"), ContentRootLocator.Find("content", deep));
            Directory.Delete(elsewhere);
        }
        finally { Directory.Delete(top, true); }
    }
}
