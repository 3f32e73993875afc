/*
 * Checks a single object's visibility, from its band window to its slot in the group's draw
 * arrays. SetBandWindow derives the window from the item, its type and the quality levels;
 * SwitchCullingState takes a loader's vote and compares it with that window; ShowObj and HideObj
 * then keep the group's parallel arrays packed. The tests call these steps directly, so no frame
 * has to be stepped.
 */
using System.Numerics;
using Engine;
using Game.Config;
using Game.World;
using Game.World.Bigworld;

namespace Game.Tests.World.Instancing;

[Collection(GlobalStateCollection.Name)]
public class GPUInstancingObjTests : IDisposable
{
    private readonly InstancingFixture m_f = new();

    public void Dispose() => m_f.Dispose();

    private GPUInstancingGroup Group(GPUInstancingType type) => new(type, m_f.Mesh, m_f.Material, m_f.Lightmap);

    [Theory]
    // minDis, maxDis, lod flags, GpuMax, GpuLod -> window
    [InlineData(0, 12, 0, 12, 0, 0, 12)]
    [InlineData(2, 9, 0, 12, 2, 0, 7)]
    [InlineData(2, 9, 0, 6, 0, 2, 6)]
    [InlineData(0, 5, 0, 12, 4, -4, 1)]
    [InlineData(1, 1, 2, 12, 2, -1, 3)]    // the far silhouette keeps a far band of at least 3, not pulled nearer
    [InlineData(0, 10, 2, 12, 5, -5, 10)]
    [InlineData(0, 10, 2, 8, 5, -5, 8)]    // but the kind's limit still caps it
    [InlineData(0, 10, 1, 12, 1, -1, 9)]   // the first-level flag alone changes nothing here
    public void TheBandWindowFollowsTheKindsLimitsAndTheFarSilhouetteRule(byte minDis, byte maxDis, byte lod, int gpuMax, int gpuLod, int min, int max)
    {
        var type = InstancingFixture.Type(1, kind: 2, lod: lod);
        var levels = new GPUInstancingLevels();
        levels.GpuMax[2] = gpuMax;
        levels.GpuLod[2] = gpuLod;
        var obj = new GPUInstancingObj(InstancingFixture.Item(5, minDis, maxDis), Group(type));
        // The lod offset is subtracted from both ends and GpuMax caps the far one: 2 to 9 with
        // offset 2 gives 0 to 7. With lod flag 2 the far end isn't shifted but raised to at least
        // 3, then capped: 1 to 1 with offset 2 gives -1 to 3.
        SceneObjLoader.SetBandWindow(obj, type, levels);
        Assert.Equal((min, max), (obj.m_min, obj.m_max));
    }

    [Fact]
    public void AKindOutsideTheFourKnownOnesTakesTheLimitsOfOther()
    {
        var type = InstancingFixture.Type(1, kind: 9);
        var levels = new GPUInstancingLevels();
        // Kind 9 falls back to index 3, so only this limit can turn the item's far band 12 into 4.
        levels.GpuMax[3] = 4;
        var obj = new GPUInstancingObj(InstancingFixture.Item(5), Group(type));
        SceneObjLoader.SetBandWindow(obj, type, levels);
        Assert.Equal((0, 4), (obj.m_min, obj.m_max));
    }

    [Fact]
    public void TheOuterLoaderVotesHideInItsBandZeroAndTheLastVoteDecides()
    {
        var group = Group(InstancingFixture.Type(3));
        var obj = new GPUInstancingObj(InstancingFixture.Item(5), group);
        obj.SetMinMax(0, 12);
        // Band 0 plus begin index 6 would be band 6, inside the window 0 to 12, yet the object
        // stays hidden: an outer loader's band 0 means the object is nearer than that loader's
        // range.
        obj.SwitchCullingState(0, true, 6);
        Assert.False(obj.IsShow);

        obj.SetMinMax(0, 5);
        obj.SwitchCullingState(3, true, 0);
        Assert.True(obj.IsShow);
        Assert.Equal(1, group.ShownCount);
        // Such a vote doesn't take away what loader 0 has already shown.
        obj.SwitchCullingState(0, true, 6);     // loader 1 at that distance: nearer than its range
        Assert.True(obj.IsShow);
        // Band 6 lies past the window's end at 5, so loader 0 hides the object and its slot index
        // goes back to -1.
        obj.SwitchCullingState(6, true, 0);     // loader 0 moves it past its window
        Assert.False(obj.IsShow);
        Assert.Equal(-1, obj.m_showIndex);
        Assert.Equal(0, group.ShownCount);
    }

    [Theory]
    [InlineData(3, false, false)]
    [InlineData(-1, true, false)]
    [InlineData(13, true, false)]
    [InlineData(0, true, true)]
    [InlineData(12, true, true)]
    public void LoaderZeroShowsOnlyVisibleBandsInsideTheWindow(int band, bool visible, bool shown)
    {
        var obj = new GPUInstancingObj(InstancingFixture.Item(5), Group(InstancingFixture.Type(1)));
        obj.SetMinMax(0, 12);
        // Both window ends are inclusive, so bands 0 and 12 show while -1 and 13 don't; an
        // invisible object is hidden even in band 3.
        obj.SwitchCullingState(band, visible, 0);
        Assert.Equal(shown, obj.IsShow);
    }

    [Fact]
    public void HidingMovesTheLastShownObjectIntoTheHoleOfAllArrays()
    {
        var type = InstancingFixture.Type(3, baked: true);
        var group = Group(type);
        var objs = type.m_items.Select((item, i) =>
        {
            // The index goes into the matrix and the lightmap vector, so each array entry can be
            // traced to its object after a move.
            item.m_matrix = Matrix4x4.CreateTranslation(i, 0, 0);
            item.m_lightmapST = new Vector4(i, 0, 0, 0);
            return new GPUInstancingObj(item, group);
        }).ToArray();
        foreach (var o in objs) group.ShowObj(o);
        // Hiding slot 0 of three moves object 2 from the end into it and leaves object 1 alone.
        // The object, matrix and lightmap arrays must move together with m_showIndex, or an object
        // would be drawn with another's data.
        group.HideObj(objs[0]);
        Assert.Equal((-1, 0, 1), (objs[0].m_showIndex, objs[2].m_showIndex, objs[1].m_showIndex));
        Assert.Same(objs[2], group.m_showObjs![0]);
        Assert.Equal(2f, group.m_matrixs![0].M41);
        Assert.Equal(2f, group.m_lightmapSTs![0].X);
        Assert.Equal(2, group.m_matrixs.Count);
    }
}
