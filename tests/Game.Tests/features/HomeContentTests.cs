/*
 * Runs the home manager on tables and templates served by ShippedContentRig, so a mismatch between
 * the content and the code's rules shows up here. The constructor answers the manager's questions
 * about place and ownership as for a player in their own, unattacked home, then wakes it and
 * collects its load-finished events. Two tests query support and placement rules without building
 * anything. The last one sends the expand status, the scene notice and the home data in turn, then
 * steps the host until the asynchronous loads are done.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Features;
using Game.Net;
using Game.Tests.Resources;
using Game.Util;

namespace Game.Tests.Features;

/// <summary>The shipped home tables and pieces out of the committed bundles: the own home builds, the table rests on the floor, the field clamps.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class HomeContentTests : IDisposable
{
    /// <summary>
    /// Base is the long id of a base-field instance, while the delivery in the last test names its
    /// base floor by the short id 5.
    /// </summary>
    private const uint Floor = 101, Wall = 102, Roof = 103, Table = 201, Base = 27000001;
    private readonly ShippedContentRig m_rig = new("buildingDoraZadu_field_building.txt", "buildingDoraZadu_BuildingExpand.txt",
        "buildingDoraZadu_Limit.txt", "buildingDoraZadu_Config.txt");
    private readonly DoraZaduBuildingManager m_home = new();
    private readonly List<object[]> m_finished = new();

    public HomeContentTests()
    {
        MyUtils.PlayerEntitySource = () => new Avatar { id = 1, level = 10 };
        m_home.InOwnHome = () => true;
        m_home.InHomeSpace = () => true;
        m_home.InAttackedHome = () => false;
        m_home.DetailedSpace = () => GameSceneDetailType.SelfSmallWorld;
        m_home.Wake();
        EventMgr.Instance.RegistListener(EventDef.EVENT_DORAZADU_BUILDING_LOAD_FINISHED, m_finished.Add);
    }

    public void Dispose()
    {
        m_rig.Dispose();
        GlobalState.ResetAll();
    }

    /// <summary>
    /// Mirrors one entry of the server's data: a position list in eighths of a unit, then the
    /// rotation in degrees.
    /// </summary>
    private static List<object?> Place(float x, float y, float z, int rot) => [new List<object?> { x, y, z }, rot];

    /// <summary>
    /// The first argument is the piece that rests, the second its support. A table is accepted on a
    /// floor but refused on a wall.
    /// </summary>
    [Fact]
    public void TheShippedPiecesRestOnEachOtherByTheirOfferedSides()
    {
        Assert.True(m_home.CanBuildingRely(Table, Floor));
        Assert.True(m_home.CanBuildingRely(Wall, Floor));
        Assert.True(m_home.CanBuildingRely(Roof, Wall));
        Assert.False(m_home.CanBuildingRely(Table, Wall));
        // A base-field instance maps to the base piece, which offers the floor side.
        Assert.True(m_home.CanBuildingRely(Table, Base));
    }

    /// <summary>
    /// The turn leaves the table 1 wide along x, so half of it, 0.5, is taken off the field's edge
    /// at 16, which gives 15.5. The z of 3 is within bounds and is kept.
    /// </summary>
    [Fact]
    public void TheFirstLevelsFieldClampsATurnedTableToItsEdge()
    {
        m_home.BaseFloorLevel = 1;
        Assert.True(m_home.RefreshBaseFloorInfo());
        Assert.Equal(4, m_home.FieldMeasure);
        // A 2 x 1 table turned 90 degrees may stand with its centre 15.5 from the middle along x.
        Assert.Equal(new Vector3(15.5f, 0, 3), m_home.GetLegalPos(new Vector3(30, 0, 3), 90, Table));
        // A spot already inside the field comes back unchanged.
        Assert.Equal(new Vector3(3, 0, 3), m_home.GetLegalPos(new Vector3(3, 0, 3), 90, Table));
    }

    [Fact]
    public void TheOwnHomeBuildsFromTheCommittedBundlesAndSaysSoOnce()
    {
        // The manager finds this root by its name, so it must exist before the buildings are made.
        var root = new SceneObject(DoraZaduBuildingManager.FieldRootName);
        m_home.OnHandleExpandStatusUpdate([1u, 0u]);
        Assert.Single(m_home.BaseFloorInfoList);
        m_home.OnHandleLoadSceneFinish([]);
        m_home.OnHandleEndGetData([(short)1, new Dictionary<string, object?>
        {
            ["compInfo"] = new Dictionary<string, object?>
            {
                ["5"] = Place(0, 0, 0, 0), ["101"] = Place(0, 0, 0, 0), ["201"] = Place(8, 1.6f, 8, 90),
            },
            ["rely"] = new Dictionary<string, object?> { ["201"] = new List<object?> { "101" }, ["101"] = new List<object?> { "5" } },
        }]);
        // Bundle loads take a varying number of steps, hence waiting for the event and not for a
        // fixed count.
        Assert.True(m_rig.Host.StepUntil(() => m_finished.Count > 0));
        Assert.Equal(3, m_home.AllBuilding.Count);
        var table = m_home.AllBuilding[Table];
        // Stored values are divided by 8: (8, 1.6, 8) becomes (1, 0.2, 1).
        Assert.Equal(new Vector3(1, 0.2f, 1), table.Transform.LocalPosition);
        Assert.Equal((int)LayerName.Obstacle, table.Layer);
        Assert.Equal((int)LayerName.DontReflect, table.Transform.FindPath("body")!.Object.Layer);
        Assert.Equal((int)LayerName.Ground, m_home.AllBuilding[Floor].Transform.FindPath("ground")!.Object.Layer);
        Assert.Same(m_home.AllBuilding[5], Assert.Single(m_home.BaseFloorList));
        Assert.Single(m_finished);
        // The wooden floor makes the storey's panel at the top of its 0.2 height.
        Assert.True(m_home.AllFloorPanel.ContainsKey(1));
        Assert.NotNull(m_home.HomeDecorate);
        m_home.IsBuildMode = true;
        // The field grid and the surround are loaded only on entering build mode, so they need a
        // wait of their own.
        Assert.True(m_rig.Host.StepUntil(() => m_home.FieldGridItem != null && m_home.BaseFloorSurroundItem != null));
        Assert.Same(m_home.AllBuilding[5].Transform, m_home.FieldGridItem!.Transform.Parent);
        Assert.Same(root.Transform, m_home.BaseFloorSurroundItem!.Transform.Parent);
    }
}
