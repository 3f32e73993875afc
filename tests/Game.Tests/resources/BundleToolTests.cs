using AssetBundles;
using BundleTool;
using Game.Resources;
using Game.Util;

namespace Game.Tests.Resources;

[Collection(GlobalStateCollection.Name)]
public sealed class BundleToolTests : IDisposable
{
    private static readonly string Content = Path.Combine(Game.Tests.Config.GeneratedCodeTests.RepositoryRoot(), "content");
    private readonly BundleFixture m_f = new();

    public void Dispose() => m_f.Dispose();

    [Fact]
    public void RebuildingTheSampleContentGivesTheCommittedBundlesByteForByte()
    {
        var output = Path.Combine(m_f.Root, "rebuilt");
        BundleBuilder.Build(Path.Combine(Content, "Assets", "Res"), output);
        var committed = Path.Combine(Content, "AssetBundles");
        var names = Directory.EnumerateFiles(output).Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(Directory.EnumerateFiles(committed).Select(Path.GetFileName).Order().ToArray(), names);
        foreach (var n in names)
            Assert.True(File.ReadAllBytes(Path.Combine(committed, n!)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(output, n!))),
                $"{n} differs from a fresh build: run `dotnet run --project tools/BundleTool -- build`");
    }

    [Fact]
    public void TheSampleUiRootDependsOnItsAtlasAndTheShadersShareOneBundle()
    {
        var committed = Path.Combine(Content, "AssetBundles") + "/";
        var map = PatchListFile.ParseABMap(File.ReadAllText(committed + BundleBuilder.MapFileName), "innerabmap.txt");
        AssetBundleManager.Instance.InitByCustomDataSync(new(), map, m_f.Patched, committed);
        var ui = CommonUtility.GetBundleName("Assets/Res/ui/UI.tmpl");
        Assert.Equal(["atlas_login"], AssetBundleManager.Instance.GetDirectDependencies(ui));
        Assert.True(AssetBundleManager.Instance.HasBundle("shaderset"));
        Assert.Equal(0u, map.Values.Min(i => i.offset));
        Assert.Empty(m_f.Log.Errors);
    }

    [Theory]
    [InlineData("a,m1,1,0,100,b,m2,1,100,50", 2)]
    [InlineData("", 0)]
    [InlineData("a,m1,1,0", 0)]
    [InlineData("a,m1,1,x,100", 0)]
    public void TheMapTextReadsBothWays(string text, int count)
    {
        var map = PatchListFile.ParseABMap(text, "some/innerabmap.txt");
        Assert.Equal(count, map.Count);
        if (count > 0) Assert.Equal(text, BundleBuilder.FormatMap(map));
        if (count == 0 && text.Length > 0) Assert.Contains(m_f.Log.Errors, e => e.Contains("some/innerabmap.txt", StringComparison.Ordinal));
    }

    [Fact]
    public void ADependencyOnABundleNotBuiltIsRefused()
    {
        var a = BundleFixture.Spec("a", ("Assets/Res/a.txt", BundleFixture.Text("a")));
        a.Dependencies.Add("missing");
        Assert.Throws<ArgumentException>(() => BundleBuilder.Write(m_f.Inner, [a]));
    }
}
