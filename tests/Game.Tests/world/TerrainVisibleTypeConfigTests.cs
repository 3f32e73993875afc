/*
 * Tests the table that gives a terrain block, named by a pair of numbers, its visibility class.
 * Read turns JSON text into a table through Parse, and the captured log separates two outcomes: a
 * document of the wrong shape gives null and one error, while bad entries are dropped with a
 * warning and the rest kept.
 */
using System.Text;
using Engine;
using Game.Config;
using Game.World;

namespace Game.Tests.World;

[Collection(GlobalStateCollection.Name)]
public sealed class TerrainVisibleTypeConfigTests
{
    private static TerrainVisibleTypeConfig? Read(string json) => TerrainVisibleTypeConfig.Parse(Encoding.UTF8.GetBytes(json), "TerrainVisibleTag.asset");

    [Fact]
    public void ABlockListedTwiceKeepsItsFirstClassAndAnUnlistedOneIsNormal()
    {
        var table = new TerrainVisibleTypeConfig();
        table.m_list.Add(new SceneVisibleTypeItem { m_id128 = [30, 31], m_visibleType = SceneVisibleType.UpHideDownHide });
        table.m_list.Add(new SceneVisibleTypeItem { m_id128 = [30, 31], m_visibleType = SceneVisibleType.UpShowDownShow });
        table.m_list.Add(new SceneVisibleTypeItem { m_id128 = [24, 38], m_visibleType = SceneVisibleType.UpShowDownHide });
        // Writing and parsing again shows that the doubled entry survives storage; the first one
        // wins in the lookup.
        var back = TerrainVisibleTypeConfig.Parse(table.Write(), "t")!;
        back.Init();
        Assert.Equal(SceneVisibleType.UpHideDownHide, back.GetVisibleType(30, 31));
        Assert.Equal(SceneVisibleType.UpShowDownHide, back.GetVisibleType(24, 38));
        // The pair is ordered: (30, 31) is listed, (31, 30) is not.
        Assert.Equal(SceneVisibleType.Normal, back.GetVisibleType(31, 30));
    }

    /// <summary>
    /// The last row is an unpaired surrogate, which JSON's grammar allows but which cannot be read
    /// as text.
    /// </summary>
    [Theory]
    [InlineData("{\"m_list\":[")]
    [InlineData("[1,2]")]
    [InlineData("{\"list\":[]}")]
    [InlineData("{\"m_list\":{}}")]
    [InlineData("{\"m_list\":[{\"m_id128\":[\"\\uD800\",1]}]}")]
    public void ADocumentThatIsNoTableIsRefusedWithOneError(string json)
    {
        using var log = new LogCapture();
        Assert.Null(Read(json));
        Assert.Single(log.Errors);
    }

    [Fact]
    public void EntriesThatNameNoBlockOrHoldNoWholeClassAreSkippedWithOneWarning()
    {
        using var log = new LogCapture();
        // Four entries fall out: one number only, a fraction, a class given as text, and a bare 7.
        // A missing class is no fault and gives Normal.
        var table = Read("""{"m_list":[{"m_id128":[1,2],"m_visibleType":3},{"m_id128":[1]},{"m_id128":[1,2.5]},{"m_id128":[5,5],"m_visibleType":"2"},7,{"m_id128":[6,6]}]}""")!;
        Assert.Equal([(1, 2, SceneVisibleType.UpShowDownHide), (6, 6, SceneVisibleType.Normal)], table.m_list.Select(i => (i.m_id128[0], i.m_id128[1], i.m_visibleType)));
        Assert.Empty(log.Errors);
        Assert.True(log.Contains("4 entries"));
    }
}
