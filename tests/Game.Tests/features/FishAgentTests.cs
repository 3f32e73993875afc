/*
 * Puts a FishAgent under a player at the origin of a headless scene and checks where it finds
 * water and when it reports a change. The constructor sets the shared hooks and lays the ground;
 * tests then add ponds and, where one is needed, a fishing area. Tests that call FindFishPoint
 * themselves run Physics.Sync first, so that the placed boxes can be hit. The others step the
 * host, which runs the agent's timed check, and read the verdicts that the bus recorder caught.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Features;
using Game.Net;
using Game.Tests.Entity;
using Game.World;

namespace Game.Tests.Features;

/// <summary>
/// The fishing agent on a player standing on flat ground with a pond placed here: the ring search finds water in
/// reach and only water, and the once-a-second check announces each change of the verdict.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class FishAgentTests : IDisposable
{
    /// <summary>
    /// FishingAreaIds returns this id and FishingArea gives it to its polygon; the two must agree
    /// for the polygon to count as fishing water.
    /// </summary>
    private const int Lake = 41;
    private readonly HeadlessHost m_host = new();
    private readonly ViewEntityManager m_views = new();
    private readonly ViewAvatar m_player;
    private readonly BusRecorder m_bus;

    /// <summary>
    /// The reset runs before the hooks, the recorder and the timer object are set up, so it can't
    /// undo them.
    /// </summary>
    public FishAgentTests()
    {
        GlobalState.ResetAll();
        ViewEntityManager.Instance = m_views;
        m_bus = new BusRecorder(EventDef.EVENT_FISHABLE_CHANGE);
        new SceneObject("timers").Add<TimerManager>();
        FishAgent.FishingAreaIds = () => [Lake];
        FishAgent.Settings = () => null;
        m_player = new SceneObject("player").Add<ViewAvatar>();
        m_player.isPlayer = true;
        m_player.m_entity = new Avatar { id = 1, classType = ClassType.Avatar, spaceNo = 1 }.InWorld();
        m_views.Player = m_player;
        m_views.PlayerEntity = (Avatar)m_player.m_entity;
        // A box 1 high centred at -0.5 has its top at height 0, where the player stands.
        Box("ground", Vector3.Zero, new Vector3(400, 1, 400), 21).Transform.Position = new Vector3(0, -0.5f, 0);
    }

    public void Dispose()
    {
        m_bus.Dispose();
        ViewEntityManager.Instance = null;
        GlobalState.ResetAll();
        m_host.Dispose();
    }

    private static SceneObject Box(string name, Vector3 at, Vector3 size, int layer)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = at;
        o.Add<BoxCollider>().Size = size;
        return o;
    }

    // A pond whose surface lies a little above the ground, centred at (x, z).
    private static SceneObject Pond(float x, float z, float side = 3) => Box("pond", new Vector3(x, 0.05f, z), new Vector3(side, 0.1f, side), 4);

    /// <summary>
    /// Parenting without keeping the world pose leaves the agent on the player, so it follows when
    /// a test moves the player.
    /// </summary>
    private FishAgent Agent()
    {
        var obj = new SceneObject("FishAgent");
        obj.Transform.SetParent(m_player.Transform, false);
        return obj.Add<FishAgent>();
    }

    /// <summary>
    /// Makes a square from -half to half in x and z. The manager's scene name has to match the
    /// area's.
    /// </summary>
    private static void FishingArea(float half)
    {
        var manager = new SceneObject("fish").Add<FishManager>();
        var area = new AreaData.AreaInfo { id = Lake, sceneName = "lake" };
        area.polygon.AddRange([new Vector2(-half, -half), new Vector2(half, -half), new Vector2(half, half), new Vector2(-half, half)]);
        var data = new AreaData();
        data.areas.Add(area);
        manager.areaProxy.Init(data);
        manager.sceneName = "lake";
    }

    [Theory]
    [InlineData(0, 8, true)]
    [InlineData(0, -6, true)]
    [InlineData(7, 0, true)]
    [InlineData(0, 20, false)]
    [InlineData(0, 0, false)]
    public void TheRingSearchFindsWaterWithinReachOnEverySide(float x, float z, bool found)
    {
        Pond(x, z);
        var agent = Agent();
        Physics.Sync();
        // Starts away from zero to show that a miss overwrites the caller's value.
        var point = new Vector3(9, 9, 9);
        Assert.Equal(found, agent.FindFishPoint(ref point));
        // The hit may lie anywhere on the 3 by 3 pond, whose corners are 1.5 * 1.414 = 2.12 from
        // its centre.
        if (found) Assert.InRange(Vector2.Distance(new Vector2(point.X, point.Z), new Vector2(x, z)), 0, 2.2f);
        else Assert.Equal(Vector3.Zero, point);
    }

    [Fact]
    public void GroundInFrontOfTheWaterHidesIt()
    {
        Pond(0, 8);
        // A bank rising over the water's near edge: every ray towards the pond meets it first.
        Box("bank", new Vector3(0, 30, 8), new Vector3(40, 1, 40), 21);
        var agent = Agent();
        Physics.Sync();
        var point = Vector3.Zero;
        Assert.False(agent.FindFishPoint(ref point));
    }

    /// <summary>
    /// A step of zero would never advance the search. With no pond placed, the search must run
    /// through to its end to return false.
    /// </summary>
    [Fact]
    public void StepsThatAreNotPositiveKeepTheDefaultsSoTheSearchEnds()
    {
        var agent = Agent();
        var sheet = new Game.Config.fishing_setting();
        agent.ReadSettings(sheet);
        Assert.Equal(FishAgent.DefaultRadiusDensity, agent.findRadiusDensity);
        Assert.Equal(FishAgent.DefaultAngleDensity, agent.findAngleDensity);
        Assert.Equal(FishAgent.DefaultOriginOffset, agent.findOriginOffset);
        Physics.Sync();
        var point = Vector3.Zero;
        Assert.False(agent.FindFishPoint(ref point));
    }

    [Fact]
    public void TheCheckAnnouncesTrueNearWaterInAFishingAreaAndFalseOnLeavingIt()
    {
        FishingArea(50);
        var agent = Agent();
        // The player is inside the area but 28.5 from the pond's edge, so the verdict stays false
        // and nothing is announced.
        m_player.Transform.Position = new Vector3(0, 0, -30);
        Pond(0, 0);
        m_host.Step(40);
        Assert.Empty(m_bus.Of(EventDef.EVENT_FISHABLE_CHANGE));
        m_player.Transform.Position = new Vector3(0, 0, -8);
        m_host.Step(40);
        Assert.Equal([true], m_bus.Of(EventDef.EVENT_FISHABLE_CHANGE).Select(a => a[0]));
        Assert.True(agent.FishAble);
        // Out of the area, though the water is still near.
        m_player.Transform.Position = new Vector3(0, 0, 52);
        Pond(0, 58);
        m_host.Step(40);
        Assert.Equal([true, false], m_bus.Of(EventDef.EVENT_FISHABLE_CHANGE).Select(a => a[0]));
    }

    /// <summary>
    /// A verdict that is false from the start is no change, so no event is expected either.
    /// </summary>
    [Fact]
    public void WithoutAFishingManagerNowhereIsFishable()
    {
        var agent = Agent();
        Pond(0, 5);
        m_host.Step(40);
        Assert.Empty(m_bus.Of(EventDef.EVENT_FISHABLE_CHANGE));
        Assert.False(agent.FishAble);
    }
}
