/*
 * Checks how DoraZaduBuildingManager clamps a piece into the base field, matches it to a support
 * and decides whether it may be removed. The constructor swaps the static Shapes lookup for a
 * handful of fixed shapes and lays out one field, and Dispose resets the global state afterwards.
 * Clamping and edge tests need only that field. Removal tests first register buildings through
 * Placed, because IsAbleRemove depends on both the recorded support lists and the positions of the
 * scene objects.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Features;
using Shape = Game.Features.DoraZaduBuildingManager.PieceShape;

namespace Game.Tests.Features;

/// <summary>Where a piece may stand on the home's base field, what it may rest on and whether it may be taken away.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class BuildingPlacementTests : IDisposable
{
    private const uint Table = 101, Floor = 102, Surface1 = 103, Surface2 = 104;
    // Base-field instances: buildings 1 to 999 are walls, 1000 to 1999 surface pieces.
    private const uint WallCfg = 27000001, SurfaceCfg = 27000002;
    private readonly HeadlessHost m_host = new();
    private readonly DoraZaduBuildingManager m_home = new();

    public BuildingPlacementTests()
    {
        // The fourth and fifth values are the footprint, 4 by 2 for Table. The first list holds
        // the sides a piece can be put on, the second the sides it offers to others, with null for
        // none. Surface1 and Surface2 differ only in the last value, which changes whether their
        // support may go. Other ids get the default shape.
        DoraZaduBuildingManager.Shapes = id => id switch
        {
            Table => new Shape(true, 2, 1, 4, 2, [3, 5], null, 0),
            Floor => new Shape(true, 1, 1, 2, 2, [DoraZaduBuildingManager.BaseFloorSideType], [5], 0),
            Surface1 => new Shape(true, 1, 1, 2, 2, [5], null, 1),
            Surface2 => new Shape(true, 1, 1, 2, 2, [5], null, 2),
            WallCfg => new Shape(true, 1, 1, 2, 2, [5], [5], 3),
            SurfaceCfg => new Shape(true, 1, 1, 2, 2, [5], null, 1),
            _ => default,
        };
        // A rectangle is given as centre and size, so this field runs from -5 to 5 on both axes.
        m_home.RefreshBaseFloorInfo(1, [[0, 0, 10, 10]]);
    }

    public void Dispose()
    {
        GlobalState.ResetAll();
        m_host.Dispose();
    }

    /// <summary>
    /// The piece's half extent is kept inside the edge at 5. Turned by 90 degrees the halves are 1
    /// and 2, so x stops at 4 and z at 3; at 180 they are 2 and 1, giving 3 and 4. Angles slightly
    /// off, such as 89.5 or 180.4, count as the nearest quarter turn. Height passes through
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(90f, 9f, 0f, 4f, 0f)]
    [InlineData(90f, 4f, 3f, 4f, 3f)]
    [InlineData(90f, 0f, 4f, 0f, 3f)]
    [InlineData(180f, 9f, 0f, 3f, 0f)]
    [InlineData(89.5f, 9f, 0f, 4f, 0f)]
    [InlineData(180.4f, 0f, 9f, 0f, 4f)]
    [InlineData(-90f, 9f, 9f, 4f, 3f)]
    public void AFourByTwoPieceIsClampedIntoTheFieldByItsTurnedFootprint(float angle, float x, float z, float cx, float cz) =>
        Assert.Equal(new Vector3(cx, 7, cz), m_home.GetLegalPos(new Vector3(x, 7, z), angle, Table));

    [Fact]
    public void OutsideTwoFieldsThePieceGoesIntoTheOneItOvershootsLeast()
    {
        m_home.RefreshBaseFloorInfo(1, [[0, 0, 10, 10], [20, 0, 10, 10]]);
        // From x = 13 the first field would pull the piece back to 3, a shift of 10, and the
        // second to 17, a shift of 4, so the second wins.
        Assert.Equal(new Vector3(17, 2, 0), m_home.GetLegalPos(new Vector3(13, 2, 0), 0, Table));
        // With no field, or with an item that has no shape as on the next line, the position comes
        // back untouched.
        Assert.Equal(new Vector3(13, 2, 50), new DoraZaduBuildingManager().GetLegalPos(new Vector3(13, 2, 50), 0, Table));
        Assert.Equal(new Vector3(99, 0, 0), m_home.GetLegalPos(new Vector3(99, 0, 0), 0, 5000));
    }

    [Fact]
    public void TheFieldsEdgeIsInsideAndNoFieldIsOutside()
    {
        Assert.False(m_home.IsOutOfEdge(new Vector3(5, 0, -5), true));
        Assert.True(m_home.IsOutOfEdge(new Vector3(5.01f, 0, 0), true));
        Assert.True(new DoraZaduBuildingManager().IsOutOfEdge(Vector3.Zero, true));
        m_home.BuildingRootPosition = () => new Vector3(100, 0, 0);
        // With false the position is in world space and the root is subtracted first: 104 - 100 =
        // 4, which is inside.
        Assert.False(m_home.IsOutOfEdge(new Vector3(104, 0, 0), false));
    }

    [Fact]
    public void AMalformedFieldEntryStopsTheRefreshAndKeepsTheEarlierRectangles()
    {
        // The second entry has three numbers instead of four, so the call returns false after the
        // first was stored. The constructor's field is already gone by then, and FieldMeasure
        // already has the new value.
        Assert.False(m_home.RefreshBaseFloorInfo(2, [[0, 0, 10.5f, 3.5f], [1, 2, 3]]));
        var f = Assert.Single(m_home.BaseFloorInfoList);
        // Sizes are rounded to whole numbers with halves going to the even one: 10.5 becomes 10
        // and 3.5 becomes 4.
        Assert.Equal(new Vector2(10, 4), f.Size);
        Assert.Equal(2, m_home.FieldMeasure);
    }

    [Fact]
    public void APieceRestsOnASupportOfferingOneOfItsSides()
    {
        // Table can be put on sides 3 and 5 and Floor offers 5, so they match; Surface1 offers
        // none.
        Assert.True(m_home.CanBuildingRely(Table, Floor));
        Assert.False(m_home.CanBuildingRely(Table, Surface1));
        Assert.Equal([3, 5], m_home.GetPutSides(Table));
    }

    /// <summary>
    /// Registers a building in both maps under the same id and names its object after that id. The
    /// two lists must mirror each other across calls: a piece in one building's relyList needs that
    /// building in its own beRelyList.
    /// </summary>
    private SceneObject Placed(uint id, uint item, Vector3 at, List<uint> rely, List<uint> beRely)
    {
        m_home.MyBuildingData[id] = new HomeBuildingData { id = id, itemId = item, relyList = rely, beRelyList = beRely };
        var obj = new SceneObject(id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        obj.Transform.LocalPosition = at;
        m_home.AllBuilding[id] = obj;
        return obj;
    }

    [Theory]
    [InlineData(Surface1, false)]
    [InlineData(Surface2, true)]
    public void TheOnlySupportOfASurfacePieceCannotBeRemoved(uint dependant, bool removable)
    {
        var floor = Placed(Floor, Floor, Vector3.Zero, [], [dependant]);
        Placed(dependant, dependant, new Vector3(0, 1, 0), [Floor], []);
        Assert.Equal(removable, m_home.IsAbleRemove(floor));
    }

    /// <summary>
    /// The pieces are 2 wide, so the neighbours have to stand at x = 2 and x = -2 in line with the
    /// middle one. Moving the third to z = 5 leaves one side without support, and the removal is
    /// refused.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void AStructureOnThreePiecesNeedsTwoNeighboursOneWidthAside(bool both, bool removable)
    {
        var middle = Placed(1, WallCfg, Vector3.Zero, [], [1009]);
        Placed(2, WallCfg, new Vector3(2, 0, 0), [], [1009]);
        Placed(3, WallCfg, both ? new Vector3(-2, 0, 0) : new Vector3(-2, 0, 5), [], [1009]);
        Placed(1009, SurfaceCfg, new Vector3(0, 2, 0), [1, 2, 3], []);
        Assert.Equal(removable, m_home.IsAbleRemove(middle));
    }

    // A neighbour not yet on screen counts as present for the dependant: the removal is refused.
    [Fact]
    public void ANeighbourNotOnScreenYetRefusesTheRemoval()
    {
        var middle = Placed(1, WallCfg, Vector3.Zero, [], [1009]);
        Placed(2, WallCfg, new Vector3(2, 0, 0), [], [1009]);
        Placed(3, WallCfg, new Vector3(-2, 0, 0), [], [1009]);
        Placed(1009, SurfaceCfg, new Vector3(0, 2, 0), [1, 2, 3], []);
        // Only the scene object is destroyed; its entries in both maps stay. The layout otherwise
        // equals the one that allows removal.
        EngineObject.DestroyNow(m_home.AllBuilding[3]);
        Assert.False(m_home.IsAbleRemove(middle));
        // An object that stands for no building is not held back.
        Assert.True(m_home.IsAbleRemove(new SceneObject("not a building")));
    }

    /// <summary>
    /// Differences of 0.0005 count as equal, while 0.002 either way gives 1 or -1.
    /// </summary>
    [Theory]
    [InlineData(1.0005f, 1f, 0)]
    [InlineData(1.002f, 1f, 1)]
    [InlineData(0.998f, 1f, -1)]
    public void FloatsWithinAThousandthCompareEqual(float x, float y, int order) => Assert.Equal(order, DoraZaduBuildingManager.CompareFloat(x, y));

    [Fact]
    public void TheIdRuleMapsBaseFieldInstancesToTheirPiece()
    {
        Assert.Equal(Table, m_home.GetItemId(Table));
        // 5123 / 1000 is 5 in whole numbers, which is added to the first piece id. The reverse
        // call below returns 5000, the start of that block, not the instance itself.
        Assert.Equal(27000001u + 5, m_home.GetItemId(5123));
        Assert.Equal(5000u, m_home.GetBaseFloorGId(27000006));
        Assert.Equal(1, DoraZaduBuildingManager.GetNumberNormalize(0));
    }
}
