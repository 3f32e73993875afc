/*
 * Checks which area a position belongs to, how outlines are read from storage, and what the
 * manager adds on top. Poly builds an outline from a flat list of x and z values, Proxy loads
 * outlines into an AreaProxy, and the tests query that proxy directly or through an AreaManager,
 * which supplies the default area, the current scene and the area rows. AreaManager.Config is
 * static, so tests that need rows or constants replace it before querying, and Dispose puts a
 * plain config back for later tests.
 */
using System.Numerics;
using System.Text;
using Engine;
using Game.Core;
using Game.World;

namespace Game.Tests.World;

[Collection(GlobalStateCollection.Name)]
public class AreaTests : IDisposable
{
    private const string Scene = "world8192";
    private readonly HeadlessHost m_host = new();

    public void Dispose()
    {
        AreaManager.Config = new ConfigDataMPAreaConfig();
        m_host.Dispose();
    }

    /// <summary>
    /// The values alternate x and z, so an odd count would index past the end of the array. The
    /// closing point is not repeated; the last point joins back to the first.
    /// </summary>
    private static AreaData.AreaInfo Poly(int id, params float[] xz)
    {
        var a = new AreaData.AreaInfo { id = id, sceneName = Scene };
        for (int i = 0; i < xz.Length; i += 2) a.polygon.Add(new Vector2(xz[i], xz[i + 1]));
        return a;
    }

    private static AreaProxy Proxy(params AreaData.AreaInfo[] areas)
    {
        var proxy = new AreaProxy();
        var data = new AreaData();
        data.areas.AddRange(areas);
        proxy.Init(data);
        return proxy;
    }

    [Theory]
    // the cell border belongs to the cell starting there
    [InlineData(128f, 50f, 1)]
    [InlineData(127.99f, 50f, 1)]
    [InlineData(300f, 50f, -1)]
    // overlap: the lower index wins
    [InlineData(150f, 150f, 1)]
    [InlineData(250f, 250f, 2)]
    // just below 0: indexed because the index floors like the lookup
    [InlineData(-50f, -50f, 3)]
    // a thin strip crossing cell (1, 0) with no corner or vertex inside it
    [InlineData(200f, 65f, 4)]
    public void TheAreaAtAPositionIsTheFirstListedOutlineContainingIt(float x, float z, int expected)
    {
        // Argument order matters: (150, 150) lies in areas 1 and 2 and yields 1. The point (200,
        // 65) is on the right edge of area 1, which does not count as inside, so area 4 answers.
        // With cells 128 wide it falls in cell (1, 0), where the strip has no vertex.
        var proxy = Proxy(
            Poly(1, 100, 0, 200, 0, 200, 200, 100, 200),
            Poly(2, 140, 140, 290, 140, 290, 290, 140, 290),
            Poly(3, -100, -100, -10, -100, -10, -10, -100, -10),
            Poly(4, -10, 60, 1000, 60, 1000, 70, -10, 70));
        Assert.Equal(expected, proxy.GetAreaId(new Vector3(x, 7, z), Scene));
        Assert.Equal(expected != -1, proxy.IsInArea(new Vector3(x, 7, z), Scene));
    }

    [Theory]
    [InlineData(5f, 5f, true)]      // level with a vertex on the right side: one crossing, not two
    [InlineData(5f, 0f, true)]      // level with the bottom edge
    [InlineData(5f, 10f, false)]    // the top edge's z is outside the half-open ranges
    [InlineData(11f, 5f, false)]
    public void PointsLevelWithAVertexAreCountedOnce(float x, float z, bool inside)
    {
        // The extra vertex (10, 5) splits the right side in two. From (5, 5) both halves touch the
        // level z = 5, and the half-open z ranges let just one of them count, so the number of
        // crossings stays odd.
        var square = Poly(1, 0, 0, 10, 0, 10, 5, 10, 10, 0, 10);
        Assert.Equal(inside, square.IsContains(new Vector2(x, z)));
        Assert.Equal(inside, square.IsContains(new Vector3(x, 99, z)));
    }

    [Fact]
    public void OutlinesContainOthersAndCompareAndCopyByTheirIds()
    {
        var big = Poly(1, 0, 0, 100, 0, 100, 100, 0, 100);
        var small = Poly(2, 10, 10, 20, 10, 20, 20);
        Assert.True(big.IsContains(small));
        Assert.False(small.IsContains(big));
        Assert.True(small.IsContains(new AreaData.AreaInfo()));
        Assert.Equal((-1, 1, 1), (big.CompareTo(small), small.CompareTo(big), big.CompareTo(big.Copy())));
        var copy = big.Copy();
        // Emptying the copy and still finding four points in the source shows that Copy does not
        // share the polygon list.
        copy.polygon.Clear();
        Assert.Equal(4, big.polygon.Count);
    }

    [Fact]
    public void PointsOfListedAreasComeInAreaOrderOncePerListing()
    {
        var proxy = Proxy(Poly(1, 0, 0, 1, 0, 1, 1), Poly(2, 5, 5, 6, 5, 6, 6));
        // The result follows the proxy's order, not the order of the ids: three points of area 1,
        // then the three points of area 2 twice, nine in all.
        var points = proxy.GetPoints([2, 1, 2]);
        Assert.Equal(9, points.Count);
        Assert.Equal(new Vector2(0, 0), points[0]);
        Assert.Equal(new Vector2(5, 5), points[3]);
        Assert.Equal(new Vector2(5, 5), points[6]);
        Assert.Empty(new AreaProxy().GetPoints([1]));
    }

    [Fact]
    public void TheManagerFallsBackToTheDefaultAreaAndFollowsSceneLoads()
    {
        AreaManager.Config = new WorldTestConfig { ConstInts = { ["defaultArea"] = 77 } };
        var manager = new SceneObject("areas").Add<AreaManager>();
        manager.areaProxy.Init(new AreaData { areas = { Poly(5, 0, 0, 10, 0, 10, 10, 0, 10) } });
        // A null scene stands for the manager's own sceneName. None is set yet, so no outline
        // matches and the defaultArea constant, 77, comes back.
        Assert.Equal(77, manager.GetAreaId(new Vector3(5, 0, 5), null));   // no scene loaded yet
        Assert.Equal(5, manager.GetAreaId(new Vector3(5, 0, 5), Scene));

        SceneSystem.Register(Scene, _ => { });
        SceneSystem.LoadNow(Scene);
        Assert.Equal(Scene, manager.sceneName);
        Assert.Equal(5, manager.GetAreaId(new Vector3(5, 0, 5), null));
        Assert.Equal(77, manager.GetAreaId(new Vector3(50, 0, 5), null));
        Assert.False(manager.areaProxy.IsInArea(new Vector3(50, 0, 5), Scene));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(999, false)]   // no row: not reachable instead of a failure in the caller
    [InlineData(-4, false)]
    public void ReachabilityFollowsTheAreaRow(int areaId, bool reachable)
    {
        // The first number of a row decides reachability; the second is the way point id.
        AreaManager.Config = new WorldTestConfig { Areas = { [1] = (1, 0), [2] = (0, 0) } };
        var manager = new SceneObject("areas").Add<AreaManager>();
        Assert.Equal(reachable, manager.IsReachable(areaId));
    }

    [Fact]
    public void WayPointsComeFromTheAreaRowInTheOpenWorldAndFromTheSceneSettingElsewhere()
    {
        SceneSystem.Register("field_baishidao", _ => { });
        SceneSystem.LoadNow("field_baishidao");
        // The key is wayPointID_ followed by the scene name, so outside the open world the area id
        // plays no part and even 12345 yields 9.
        AreaManager.Config = new WorldTestConfig { Areas = { [3] = (1, 42) }, ConstInts = { ["wayPointID_field_baishidao"] = 9 } };
        var manager = new SceneObject("areas").Add<AreaManager>();
        var scenes = new SceneObject("scenes").Add<GameSceneManager>();

        scenes.m_curDataLevelSendInfo = new DataLevelSendInfo { SceneMapName = "field_baishidao" };
        Assert.Equal((9, 9), (manager.GetWayPointID(3), manager.GetWayPointID(12345)));

        scenes.m_curDataLevelSendInfo = new DataLevelSendInfo { SceneMapName = GameSceneManager.BigWorldSceneName };
        Assert.Equal((42, -1), (manager.GetWayPointID(3), manager.GetWayPointID(4)));
    }

    [Fact]
    public void StoredAreasReadBackAndBadOnesAreRefusedWithALoggedError()
    {
        var data = new AreaData { areas = { Poly(7, 1.5f, 2, 3, 4, 5, 6), new AreaData.AreaInfo { id = 8, sceneName = "other" } } };
        var back = AreaData.Parse(data.Write(), "areas.json")!;
        Assert.Equal(2, back.areas.Count);
        Assert.Equal((7, Scene, new Vector2(1.5f, 2)), (back.areas[0].id, back.areas[0].sceneName, back.areas[0].polygon[0]));
        Assert.Empty(back.areas[1].polygon);

        using var log = new LogCapture();
        // The inputs are an empty file, a wrong root, a number in place of an area, a point with
        // one coordinate, a text id, and 1e39, which exceeds the range of a float. Each must log
        // its own error.
        foreach (var bad in new[] { "", "[]", "{\"areas\":[1]}", "{\"areas\":[{\"polygon\":[[1]]}]}", "{\"areas\":[{\"id\":\"x\"}]}", "{\"areas\":[{\"polygon\":[[1e39,0]]}]}" })
            Assert.Null(AreaData.Parse(Encoding.UTF8.GetBytes(bad), "bad.json"));
        Assert.Equal(6, log.Errors.Count(l => l.Contains("AreaData::Parse", StringComparison.Ordinal)));
    }

    [Fact]
    public void AnOutlineSpanningTooFarIsSkippedAndAnEmptyOneIsNotIndexed()
    {
        using var log = new LogCapture();
        // The first triangle is 6e9 units wide, about 47 million cells of 128, and does contain
        // (5, 5). Getting 3 there proves that it was left out while the areas after it were still
        // indexed.
        var proxy = Proxy(Poly(1, -3e9f, 0, 3e9f, 0, 0, 3e9f), new AreaData.AreaInfo { id = 2, sceneName = Scene }, Poly(3, 0, 0, 10, 0, 10, 10, 0, 10));
        Assert.Equal(3, proxy.GetAreaId(new Vector3(5, 0, 5), Scene));
        Assert.Contains(log.Errors, l => l.Contains("spans too far", StringComparison.Ordinal));
        Assert.Equal(-1, proxy.GetAreaId(new Vector3(float.NaN, 0, 5), Scene));
    }

    [Fact]
    public void AProxyWithoutDataAnswersTheDefault()
    {
        using var log = new LogCapture();
        var proxy = new AreaProxy { m_areaDataPath = "nowhere/areas.json" };
        proxy.Init();
        Assert.Null(proxy.areaData);
        Assert.Equal(-1, proxy.GetAreaId(Vector3.Zero, Scene));
        Assert.Single(log.Errors, l => l.Contains("nowhere/areas.json", StringComparison.Ordinal));
    }
}
