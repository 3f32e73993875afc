/*
 * Tests how MyUtils picks a stop distance, starts automatic navigation and finds the way-point
 * graph for a position. The code under test reads static holders: the entity manager for the
 * player, the command factory, and the configs of MyUtils and AreaManager. Tests fill the ones
 * they need, mostly through Player, and inspect the last started command or the returned value.
 * Dispose puts the holders back before it disposes the host.
 */
using System.Numerics;
using Engine;
using Game.Entity;
using Game.Net;
using Game.Navigation;
using Game.Util;
using Game.World;
using Game.Tests.World;
using Game.Core;

namespace Game.Tests.Util;

[Collection(GlobalStateCollection.Name)]
public class MyUtilsNavigationTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly IMyUtilsConfig m_config = MyUtils.Config;

    public MyUtilsNavigationTests()
    {
        // LastStarted is static through the factory's instance, so a command left from another
        // test would spoil the checks for null.
        CommandFactory.ResetForTests();
    }

    public void Dispose()
    {
        ViewEntityManager.Instance = null;
        MyUtils.Config = m_config;
        CommandFactory.ResetForTests();
        AreaManager.Config = new ConfigDataMPAreaConfig();
        m_host.Dispose();
    }

    /// <summary>
    /// Makes an avatar at the given position and installs it as the player of a fresh entity
    /// manager, replacing the previous one. Without this call the tests run with no player at all.
    /// </summary>
    private static ViewAvatar Player(Vector3 at)
    {
        var go = new SceneObject("player");
        go.Transform.Position = at;
        var p = go.Add<ViewAvatar>();
        ViewEntityManager.Instance = new ViewEntityManager { Player = p };
        return p;
    }

    /// <summary>
    /// On foot the distance is 1 whatever the mount. Riding or flying looks the mount up: 7 has the
    /// configured 2.5, and 8 has no entry and gives 0. A rider whose view has no avatar entity gets
    /// 3.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, 7, 1f)]
    [InlineData(true, false, true, 7, 2.5f)]
    [InlineData(false, true, true, 7, 2.5f)]
    [InlineData(true, false, true, 8, 0f)]
    [InlineData(true, false, false, 7, 3f)]
    public void StopDistanceFollowsTheRideState(bool riding, bool flying, bool hasAvatar, byte mountId, float expected)
    {
        var cfg = new FakeUtilsConfig();
        cfg.MountNpcDistance[7] = 2.5f;
        MyUtils.Config = cfg;
        var p = Player(Vector3.Zero);
        p.IsRiding = riding;
        p.IsFlying = flying;
        if (hasAvatar)
        {
            var av = new Avatar { appearance = new APPEARANCE_INFO() };
            av.appearance.outfitData.mountId = mountId;
            p.m_entity = av;
        }
        Assert.Equal(expected, MyUtils.GetStopDisForNavigationByRideState());
    }

    [Fact]
    public void WithoutAPlayerTheStopDistanceIsOneAndNavigationDoesNothing()
    {
        Assert.Equal(1f, MyUtils.GetStopDisForNavigationByRideState());
        MyUtils.AutoNavgateToPoint(1, new Vector3(5, 0, 5), 2);
        Assert.Null(CommandFactory.Instance.LastStarted);
    }

    [Theory]
    [InlineData(0u)]
    [InlineData(60010003u)]
    public void NavigationToTheZeroPointStartsNothingWhateverTheSpace(uint space)
    {
        Player(new Vector3(1, 2, 3));
        // The zero vector as target counts as no destination, both for space 0 and for a real
        // space number.
        MyUtils.AutoNavgateToPoint(space, Vector3.Zero, 2);
        Assert.Null(CommandFactory.Instance.LastStarted);

        // A radius of -1 must arrive in the command unchanged, and the source must be the player's
        // own position.
        MyUtils.AutoNavgateToPoint(space, new Vector3(9, 0, 9), -1);
        var cmd = CommandFactory.Instance.LastStarted;
        Assert.NotNull(cmd);
        Assert.Equal((new Vector3(1, 2, 3), new Vector3(9, 0, 9), -1f), (cmd!.Source, cmd.Target, cmd.Radius));
    }

    [Fact]
    public void TheWayPointGraphIsTheOneOfTheAreaAroundThePosition()
    {
        var scene = SceneSystem.Active.Name;
        var areas = new SceneObject("areas").Add<AreaManager>();
        areas.sceneName = scene;
        // Area 4 spans -5 to 5 and area 5 spans 95 to 105 on x, so there is a wide gap between
        // them.
        areas.areaProxy.Init(new AreaData { areas = { Square(4, scene, 0, 0), Square(5, scene, 100, 0) } });
        // The second number of each area entry is the id of its graph: area 4 leads to 12 and area
        // 5 to 13.
        AreaManager.Config = new WorldTestConfig { ConstInts = { ["defaultArea"] = 0 }, Areas = { [4] = (1, 12), [5] = (1, 13) } };
        new SceneObject("scenes").Add<GameSceneManager>().m_curDataLevelSendInfo = new DataLevelSendInfo { SceneMapName = GameSceneManager.BigWorldSceneName };
        // Graph 13 is created first, so code that simply took the first tagged graph would fail
        // the lookup of 12.
        foreach (var id in new[] { 13, 12 })
        {
            var go = new SceneObject("graph" + id) { Tag = Pathfinding.Tag };
            go.Add<Pathfinding>().id = id;
        }

        Assert.Equal(12, MyUtils.GetPathFindingByPos(new Vector3(1, 1, 1))!.id);
        Assert.Equal(13, MyUtils.GetPathFindingByPos(new Vector3(101, 0, 0))!.id);
        // x = 50 lies in neither square, and the default area 0 has no entry in the config, so no
        // graph is found.
        Assert.Null(MyUtils.GetPathFindingByPos(new Vector3(50, 0, 0)));
    }

    /// <summary>
    /// Builds a square area with sides of 10 centred on (x, z); the corners are listed in order
    /// around the edge.
    /// </summary>
    private static AreaData.AreaInfo Square(int id, string scene, float x, float z) => new()
    {
        id = id, sceneName = scene,
        polygon = { new(x - 5, z - 5), new(x + 5, z - 5), new(x + 5, z + 5), new(x - 5, z + 5) },
    };
}
