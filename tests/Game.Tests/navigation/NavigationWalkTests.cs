/*
 * Drives path-find commands through real planning, movement and physics in a small world that is
 * built again for each test, as xUnit constructs the class once per test method. The constructor
 * lays the obstacles out twice, as colliders that stop the player and as box sources for the nav
 * mesh, and the two must agree. A test runs a command, then steps the host until the callback's
 * list fills or the step limit runs out. Tips, passed positions and route lines are gathered on
 * the way and checked afterwards. The managers are static, so the tests share one xUnit
 * collection, which keeps them from running in parallel, and state is reset before and after.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Navigation;

namespace Game.Tests.Navigation;

/// <summary>
/// A whole navigation on the headless host: the command plans over nav data, the player's move state walks the
/// leg with the leg walker each fixed step, and the callback reports the arrival or the refusal.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public class NavigationWalkTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly List<object[]> m_tips = new();
    private readonly ViewAvatar m_player;

    public NavigationWalkTests()
    {
        GlobalState.ResetAll();
        // Each entry is the argument array of one message event, so the list's count is the number
        // of tips raised.
        EventMgr.Instance.RegistListener(EventDef.EVENT_UI_MSG_SHOW_MSG, a => m_tips.Add(a));
        // Ground 80 × 40 with a wall across x = 30 … 32 from z = 0 to 30, open beyond; water over x ≥ 70.
        Block("ground", 21, new Vector3(0, -1, 0), new Vector3(80, 0, 40));
        Block("wall", 0, new Vector3(30, 0, 0), new Vector3(32, 4, 30));
        // The water is a collider only and gets no nav source. The ground source below ends at x =
        // 70 (centre 35, width 70), so the mesh stops where the water begins.
        Block("water", 4, new Vector3(70, 0, 0), new Vector3(80, 2, 40));
        var sources = new List<NavSource>
        {
            NavSource.Box(new Vector3(70, 1, 40), Matrix4x4.CreateTranslation(35, -0.5f, 20)),
            NavSource.Box(new Vector3(2, 4, 30), Matrix4x4.CreateTranslation(31, 2, 15)),
        };
        // A pen at x 45 … 57, z 31 … 40, closed on every side.
        foreach (var (min, max) in new[] { (new Vector3(45, 0, 31), new Vector3(57, 4, 32)), (new Vector3(45, 0, 39), new Vector3(57, 4, 40)),
                     (new Vector3(45, 0, 31), new Vector3(46, 4, 40)), (new Vector3(56, 0, 31), new Vector3(57, 4, 40)) })
        {
            // Each side goes into both worlds: size max − min, centre (min + max) / 2. The first
            // side, for example, is 12 × 4 × 1 around (51, 2, 31.5).
            Block("pen", 0, min, max);
            sources.Add(NavSource.Box(max - min, Matrix4x4.CreateTranslation((min + max) / 2)));
        }
        NavMesh.Add(NavBuilder.Build(sources, Bounds.FromMinMax(new Vector3(0, -2, 0), new Vector3(70, 6, 40)), NavBuildSettings.Default)!);
        Physics.Sync();
        new SceneObject("planner").Add<NavigationManager>().m_minNavMeshDistance = 1000;
        m_player = NavTestSession.Player(new Vector3(10, 0, 10));
    }

    public void Dispose()
    {
        ViewEntityManager.Instance = null;
        GlobalState.ResetAll();
        m_host.Dispose();
    }

    /// <summary>
    /// Takes corners and turns them into the centre and size a box collider wants. The ground, from
    /// y = −1 to 0, gets centre y −0.5 and height 1, so its top lies at 0, where the player walks.
    /// </summary>
    internal static void Block(string name, int layer, Vector3 min, Vector3 max)
    {
        var go = new SceneObject(name) { Layer = layer };
        go.Transform.Position = (min + max) / 2;
        go.Add<BoxCollider>().Size = max - min;
    }

    [Fact]
    public void ATargetBehindTheWallIsReachedAroundItAndReportsTrue()
    {
        var done = new List<bool>();
        var passed = new List<Vector3>();
        var target = new Vector3(50, 0, 10);
        Assert.True(CommandFactory.Instance.CreatePathFindCommand(m_player.Position, target, 1.5f, done.Add).Run());
        var shown = new List<DebugLine>();
        // Track and Shown return false, so they only record and never end the wait. Once the
        // callback has fired, the || stops before them, and neither list grows after the arrival.
        Assert.True(m_host.StepUntil(() => done.Count > 0 || Track(passed) || Shown(shown), 1200));
        Assert.Equal([true], done);
        // Squared distance is compared with the squared radius of 1.5, and height is left out.
        Assert.True(NavUtility.GetDistanceSqrXZ(m_player.Transform.Position, target) < 1.5f * 1.5f);
        // The walk went round the wall's open end, never through it.
        Assert.Contains(passed, p => p.Z > 29);
        // The forbidden zone is half a unit wider than the wall on each side in x, but ends half a
        // unit short of its open end at z = 30, so a tight turn round the corner still passes.
        Assert.DoesNotContain(passed, p => p.X > 29.5f && p.X < 32.5f && p.Z < 29.5f);
        Assert.Empty(m_tips);
        // The route shown on the way bends round the wall's end too, and goes with the arrival.
        Assert.Contains(shown, l => l.To.Z > 29);
        Assert.Equal(target.X, shown[^1].To.X, 3);
        Assert.Empty(DebugDraw.Get(PathFindCommand.RouteLineId));
        Assert.False(DataUserInfoManager.Instance.IsAutoPathfinding);
        Assert.NotEqual(CHARACTER_STATE.CS_MOVE, m_player.m_characterAI!.m_curState);
    }

    [Fact]
    public void TheShownRouteGoesWhenThePlayerLeavesTheWorldOnTheWay()
    {
        // The removal below names the player by this id, so it is set before the player is
        // registered.
        m_player.m_id = 1;
        ViewEntityManager.Instance!.Register(m_player);
        CommandFactory.Instance.CreatePathFindCommand(m_player.Position, new Vector3(50, 0, 10), 1.5f, null).Run();
        Assert.True(m_host.StepUntil(() => DebugDraw.Get(PathFindCommand.RouteLineId).Count > 0, 600));
        ViewEntityManager.Instance.RemoveViewEntityByLeaveWorld(1);
        Assert.Empty(DebugDraw.Get(PathFindCommand.RouteLineId));
    }

    /// <summary>
    /// Keeps a copy of the last route that was not empty. An empty reading leaves the copy alone,
    /// so the route can still be checked after the arrival has cleared the drawn line.
    /// </summary>
    private static bool Shown(List<DebugLine> shown)
    {
        var line = DebugDraw.Get(PathFindCommand.RouteLineId);
        if (line.Count > 0)
        {
            shown.Clear();
            shown.AddRange(line);
        }
        return false;
    }

    private bool Track(List<Vector3> passed)
    {
        passed.Add(m_player.Transform.Position);
        return false;
    }

    [Fact]
    public void AWalledInTargetIsWalkedTowardUntilTheWalkStopsGainingThenOneFalseAndTheTip()
    {
        var done = new List<bool>();
        // The target lies inside the pen, whose inner space is x 46 … 56, z 32 … 39, so no route
        // over the mesh can join it to the start.
        CommandFactory.Instance.CreatePathFindCommand(m_player.Position, new Vector3(51, 0, 35.5f), 1, done.Add).Run();
        Assert.True(m_host.StepUntil(() => done.Count > 0, 1500));
        // Thirty more steps give a second callback or tip the chance to show up before both are
        // counted.
        m_host.Step(30);
        Assert.Equal([false], done);
        // The inner Single demands one message event, the outer one demands that it carries one
        // argument.
        Assert.Single(Assert.Single(m_tips));
        Assert.False(DataUserInfoManager.Instance.IsAutoPathfinding);
        // It stopped at the pen's wall, outside.
        Assert.True(m_player.Transform.Position.Z < 31.5f);
    }

    [Fact]
    public void ATargetInDeepWaterIsRefusedWithTheUnreachableTipAndFalse()
    {
        var done = new List<bool>();
        // x = 75 is inside the water block and 5 units past the edge of the nav mesh.
        CommandFactory.Instance.CreatePathFindCommand(m_player.Position, new Vector3(75, 0, 20), 1, done.Add).Run();
        m_host.Step(5);
        Assert.Equal([false], done);
        Assert.Single(Assert.Single(m_tips));
        // Exact equality holds only if the refusal came without a single step of walking.
        Assert.Equal(new Vector3(10, 0, 10), m_player.Transform.Position);
    }

    [Fact]
    public void ALegAskedWhileThePlayerFallsWaitsForTheLandingThenArrivesWithTrue()
    {
        // The player is lifted 6 units above the ground and put into the drop state before the
        // command runs, so the command's start point is in the air.
        m_player.Transform.Position = new Vector3(10, 6, 10);
        Assert.True(m_player.ChangeToDropState());
        var done = new List<bool>();
        var target = new Vector3(20, 0, 10);
        Assert.True(CommandFactory.Instance.CreatePathFindCommand(m_player.Position, target, 1, done.Add).Run());
        // The fall goes on: a move state now would break it off and walk on in the air.
        Assert.Equal(CHARACTER_STATE.CS_DROP, m_player.m_characterAI!.m_curState);
        Assert.True(m_host.StepUntil(() => done.Count > 0, 900));
        Assert.Equal([true], done);
        Assert.True(NavUtility.GetDistanceSqrXZ(m_player.Transform.Position, target) < 1);
        Assert.False(DataUserInfoManager.Instance.IsAutoPathfinding);
    }
}
