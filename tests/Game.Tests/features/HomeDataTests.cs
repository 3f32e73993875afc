/*
 * Feeds hand-made server maps to OnHandleEndGetData and checks the records that come out. Type 1
 * is the own home, whose map holds compInfo, rely and beRely sections and fills MyBuildingData;
 * type 2 is a visited home, whose map leads straight from id to place and fills VisitBuildingData.
 * No test sends the scene notice, so the data stops at the records and no building is made.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Features;
using Shape = Game.Features.DoraZaduBuildingManager.PieceShape;

namespace Game.Tests.Features;

/// <summary>The server's home data read into the manager's records: the own home with its support links, a visited home, malformed deliveries.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class HomeDataTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly DoraZaduBuildingManager m_home = new();

    /// <summary>
    /// Only 101 has a shape; other ids get the default one.
    /// </summary>
    public HomeDataTests() => DoraZaduBuildingManager.Shapes = id => id == 101 ? new Shape(true, 2, 1, 4, 2, null, null, 0) : default;

    public void Dispose()
    {
        GlobalState.ResetAll();
        m_host.Dispose();
    }

    /// <summary>
    /// Takes objects so that a test can mix strings and numbers, both of which the reader must
    /// accept.
    /// </summary>
    private static List<object?> Place(object x, object y, object z, object rot) => [new List<object?> { x, y, z }, rot];

    [Fact]
    public void TheOwnHomesDataBuildsLinkedRecords()
    {
        // Id 7 occurs only under rely, with a null list, and still gets a record at position zero.
        // The unknown "other" key is passed over.
        var map = new Dictionary<string, object?>
        {
            ["beRely"] = new Dictionary<string, object?> { ["5001"] = new List<object?> { "101" } },
            ["compInfo"] = new Dictionary<string, object?> { ["5001"] = Place("8", "0", "16.5", "90"), ["101"] = Place(8, 0, 16, 0) },
            ["rely"] = new Dictionary<string, object?> { ["101"] = new List<object?> { 5001L }, ["7"] = null },
            ["other"] = 3,
        };
        m_home.OnHandleEndGetData([(short)1, map]);
        Assert.Equal([7u, 101u, 5001u], m_home.MyBuildingData.Keys.Order());
        var floor = m_home.MyBuildingData[5001];
        // Instance 5001 is turned into item 27000006, while 101 is its own item. Positions stay in
        // the server's units here.
        Assert.Equal((27000006u, new Vector3(8, 0, 16.5f), (ushort)90), (floor.itemId, floor.position, floor.rotation));
        Assert.Equal([101u], floor.beRelyList);
        var table = m_home.MyBuildingData[101];
        Assert.Equal(101u, table.itemId);
        Assert.Equal([5001u], table.relyList);
        Assert.Equal(Vector3.Zero, m_home.MyBuildingData[7].position);
        Assert.True(m_home.m_getHomeData);
    }

    [Fact]
    public void AVisitedHomesDataReplacesTheBuildingsOnScreen()
    {
        var old = new SceneObject("3");
        m_home.AllBuilding[3] = old;
        m_home.OnHandleEndGetData([(short)2, new Dictionary<string, object?> { ["101"] = Place("1", "2", "3", "180") }]);
        var r = Assert.Single(m_home.VisitBuildingData).Value;
        Assert.Equal((new Vector3(1, 2, 3), (ushort)180), (r.position, r.rotation));
        Assert.Empty(m_home.AllBuilding);
        // The old object leaves AllBuilding at once but is destroyed only in the next step.
        m_host.Step(1);
        Assert.False(EngineObject.IsAlive(old));
    }

    // A delivery is read whole before anything changes: one bad entry leaves the records as they were.
    [Theory]
    [InlineData(2, "101", "1.5")]
    [InlineData(2, "x", "1")]
    [InlineData(1, "101", "a")]
    [InlineData(1, "-4", "1")]
    public void AMalformedDeliveryChangesNothing(short type, string key, string x)
    {
        m_home.MyBuildingData[9] = new HomeBuildingData { id = 9 };
        // For "x" and "-4" the good 101 entry stands beside the bad one, so applying entries one
        // by one would be noticed; for "101" the bad entry replaces it. A visited home refuses
        // "1.5", although the own home reads "16.5".
        var place = new Dictionary<string, object?> { ["101"] = Place(1, 2, 3, 0), [key] = Place(x, 0, 0, 0) };
        object map = type == 2 ? place : new Dictionary<string, object?> { ["compInfo"] = place };
        m_home.OnHandleEndGetData([type, map]);
        Assert.Equal([9u], m_home.MyBuildingData.Keys);
        Assert.Empty(m_home.VisitBuildingData);
    }
}
