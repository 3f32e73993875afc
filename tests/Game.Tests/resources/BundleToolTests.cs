/*
 * Checks the bundle tool by building into the fixture's temporary folder and comparing the result
 * with committed files, with the map text, or with what the runtime manager reports after loading
 * the map. The fixture is created for each test and disposed after it, so the builds do not see
 * each other's output.
 */
using AssetBundles;
using BundleTool;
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
        // Sorted, because directory enumeration promises no order. Comparing names first makes a
        // missing or extra bundle show up before any content is read.
        var names = Directory.EnumerateFiles(output).Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(Directory.EnumerateFiles(committed).Select(Path.GetFileName).Order().ToArray(), names);
        foreach (var n in names)
            Assert.True(File.ReadAllBytes(Path.Combine(committed, n!)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(output, n!))),
                $"{n} differs from a fresh build: run `dotnet run --project tools/BundleTool -- build`");
    }

    [Fact]
    public void TheSampleUiRootDependsOnItsAtlasAndTheShadersShareOneBundle()
    {
        // The trailing slash matters: the map path below is formed by plain string concatenation,
        // not by Path.Combine.
        var built = Path.Combine(m_f.Root, "sample") + "/";
        var map = BundleBuilder.Build(Path.Combine(Content, "Assets", "Res"), built);
        Assert.Equal(BundleBuilder.FormatMap(map), File.ReadAllText(built + BundleBuilder.MapFileName));
        AssetBundleManager.Instance.InitByCustomDataSync(new(), map, m_f.Patched, built);
        var ui = CommonUtility.GetBundleName("Assets/Res/ui/UI.tmpl");
        Assert.Equal(["atlas_login"], AssetBundleManager.Instance.GetDirectDependencies(ui));
        Assert.True(AssetBundleManager.Instance.HasBundle("shaderset"));
        Assert.Equal(0u, map.Values.Min(i => i.offset));
        Assert.Empty(m_f.Log.Errors);
    }

    [Fact]
    public void TheMapTextHasFiveFieldsABundleAndNoTrailingComma()
    {
        // Inserted as b then a, yet the text starts with a, so the output order comes from the
        // keys and not from insertion.
        var map = new Dictionary<string, ABItem>
        {
            ["b"] = new("m2", "1", 100, 50),
            ["a"] = new("m1", "1", 0, 100),
        };
        Assert.Equal("a,m1,1,0,100,b,m2,1,100,50", BundleBuilder.FormatMap(map));
        Assert.Equal("", BundleBuilder.FormatMap(new Dictionary<string, ABItem>()));
    }

    [Fact]
    public void ADependencyOnABundleNotBuiltIsRefused()
    {
        var a = BundleFixture.Bundle("a", ("Assets/Res/a.txt", BundleFixture.Text("a")));
        // No bundle named missing is in the list given to Write, so the dependency cannot be
        // resolved and the write throws.
        a.Dependencies.Add("missing");
        Assert.Throws<ArgumentException>(() => BundleBuilder.Write(m_f.Inner, [a]));
    }
}
