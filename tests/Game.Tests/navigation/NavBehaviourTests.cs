/*
 * Walks single route legs over ground made of boxes and checks where the player ends up and what
 * is reported. Tests lay boxes with Ground, sync physics, place a Player and then call Update on
 * the walker themselves, so no frame runs by itself and each call is one step of movement. Walker
 * builds a started leg whose results collect in a list; an empty list means that the leg is still
 * going. The last test puts NavigateController on top, to see a leg without progress end the whole
 * trip. Static hooks that tests change are put back in Dispose.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Navigation;

namespace Game.Tests.Navigation;

/// <summary>The leg walker on box ground: arrival rules, gaps, edges and the stuck watch.</summary>
[Collection(GlobalStateCollection.Name)]
public class NavBehaviourTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    /// <summary>
    /// One entry for each message event raised, so a test can count the tips shown to the player.
    /// </summary>
    private readonly List<object[]> m_tips = new();

    public NavBehaviourTests()
    {
        GlobalState.ResetAll();
        EventMgr.Instance.RegistListener(EventDef.EVENT_UI_MSG_SHOW_MSG, a => m_tips.Add(a));
    }

    /// <summary>
    /// The stuck time and the loading check are static and are changed by a test here, so both get
    /// their usual values again for the tests that follow.
    /// </summary>
    public void Dispose()
    {
        ViewEntityManager.Instance = null;
        NavigateController.StuckSeconds = 5;
        PathFindCommand.IsLoadingScene = () => NavCrossSceneManager.Instance?.IsSceneLoading == true;
        GlobalState.ResetAll();
        m_host.Dispose();
    }

    /// <summary>
    /// A slab one unit thick with its upper face at top, 20 wide in z. Ground(-10, 0.1, 0) is
    /// centred at (-4.95, -0.5, 0), and neighbouring slabs share an edge without overlapping.
    /// </summary>
    private static void Ground(float x0, float x1, float top)
    {
        var go = new SceneObject("ground") { Layer = 21 };
        go.Transform.Position = new Vector3((x0 + x1) / 2, top - 0.5f, 0);
        go.Add<BoxCollider>().Size = new Vector3(x1 - x0, 1, 20);
    }

    /// <summary>
    /// Also installs the avatar as the current player of a new ViewEntityManager; a second call
    /// replaces the first player.
    /// </summary>
    private static ViewAvatar Player(Vector3 at, float speed = 3)
    {
        var go = new SceneObject("player");
        go.Transform.Position = at;
        var p = go.Add<ViewAvatar>();
        p.isPlayer = true;
        p.m_speed = speed;
        ViewEntityManager.Instance = new ViewEntityManager { Player = p };
        return p;
    }

    /// <summary>
    /// Init takes the span squared, so callers give plain units here. The leg is started but not
    /// moved: the caller has to call Update.
    /// </summary>
    private static (MixedNavBehaviour walker, List<bool> done) Walker(ViewAvatar owner, List<Vector3> points, float span, Vector3 target, bool final,
        bool colliderCheck = false)
    {
        var done = new List<bool>();
        var w = new MixedNavBehaviour(done.Add, null);
        w.SetOwner(owner);
        w.Init(points, span * span, target, final);
        w.Start(colliderCheck, false);
        return (w, done);
    }

    /// <summary>
    /// Start alone reports nothing, even for an empty leg. The first Update reports success
    /// although the route's target is still 9 away.
    /// </summary>
    [Fact]
    public void ALegWithoutPointsFinishesAtTheFirstUpdate()
    {
        Ground(-50, 50, 0);
        Physics.Sync();
        var (w, done) = Walker(Player(Vector3.Zero), new List<Vector3>(), 1, new Vector3(9, 0, 0), true);
        Assert.Empty(done);
        w.Update();
        Assert.Equal([true], done);
    }

    [Theory]
    // A final leg ends only within the span of its last point.
    [InlineData(true, 5f, 1f, 9f)]
    // A leg that is not the last ends once its current target is among the last three points and the route's
    // target is within 40: here at once, still 10 from the leg's end.
    [InlineData(false, 5f, 1f, 0f)]
    public void ALegEndsByItsSpanOrNearTheRoutesTarget(bool final, float routeTargetX, float span, float expectedX)
    {
        Ground(-50, 50, 0);
        Physics.Sync();
        var p = Player(Vector3.Zero);
        var (w, done) = Walker(p, [new Vector3(5, 0, 0), new Vector3(10, 0, 0)], span, new Vector3(routeTargetX, 0, 0), final);
        // Capped at 400 steps, so a leg that never ends fails the next assertion instead of
        // looping for ever.
        for (int i = 0; i < 400 && done.Count == 0; i++) w.Update();
        Assert.Equal([true], done);
        // The final leg stops one span short of its last point, 10 - 1 = 9. The tolerance of 0.2
        // covers the length of a step.
        Assert.InRange(p.Transform.Position.X, expectedX - 0.2f, expectedX + 0.2f);
    }

    /// <summary>
    /// Even from the leg's end at 10 the route's target is 140 away, well over 40, so the early
    /// ending does not apply and the span of 1 decides.
    /// </summary>
    [Fact]
    public void AFarRoutesTargetLetsANonFinalLegRunToItsEnd()
    {
        Ground(-50, 200, 0);
        Physics.Sync();
        var p = Player(Vector3.Zero);
        var (w, done) = Walker(p, [new Vector3(5, 0, 0), new Vector3(10, 0, 0)], 1, new Vector3(150, 0, 0), false);
        for (int i = 0; i < 400 && done.Count == 0; i++) w.Update();
        Assert.Equal([true], done);
        Assert.InRange(p.Transform.Position.X, 8.8f, 10.1f);
    }

    [Theory]
    // A 3-unit drop with ground half a unit ahead 0.5 below the start: a gap, crossed at constant height.
    [InlineData(-3f, -0.5f, true)]
    // The same drop with the far ground 1.2 below: no gap.
    [InlineData(-3f, -1.2f, false)]
    // A 1.5-unit drop is never a gap.
    [InlineData(-1.5f, -0.5f, false)]
    public void IsInGapWantsADeepDropWithGroundAgainCloseAhead(float dropTop, float farTop, bool gap)
    {
        Ground(-10, 0.1f, 0);
        Ground(0.1f, 0.4f, dropTop);
        Ground(0.4f, 10, farTop);
        Physics.Sync();
        // x 0.2 lies over the middle slab, so the ground found is the bottom of the drop. Half a
        // unit ahead of the start at 0.05 is 0.55, which lies over the far slab.
        NavUtility.GetTopestGroundPos(new Vector3(0.2f, 0, 0), out var ground, 5000);
        Assert.Equal(gap, BaseNavBehaviour.IsInGap(new Vector3(0.05f, 0, 0), ground, Vector3.UnitX));
    }

    [Theory]
    [InlineData(-0.5f, 0f)]   // the gap is crossed at the start's height
    [InlineData(-1.2f, -3f)]  // no gap: the player is put down on the lower ground
    public void AStepOverADropKeepsItsHeightOnlyInAGap(float farTop, float expectedY)
    {
        Ground(-10, 0.05f, 0);
        Ground(0.05f, 0.4f, -3);
        Ground(0.4f, 10, farTop);
        Physics.Sync();
        var p = Player(new Vector3(0, 0, 0), speed: 3);
        var (w, _) = Walker(p, [new Vector3(8, 0, 0)], 1, new Vector3(8, 0, 0), true);
        // One step carries the player past the ledge at 0.05 and onto the stretch over the drop,
        // where the two cases differ in height.
        w.Update();
        Assert.Equal(expectedY, p.Transform.Position.Y, 2);
        Assert.True(p.Transform.Position.X > 0.05f);
    }

    /// <summary>
    /// The ledge ends at 0.02 and nothing lies beyond it. The player neither falls nor moves, and
    /// the leg stays open: it reports neither success nor failure by itself.
    /// </summary>
    [Fact]
    public void WithoutGroundAheadOrHalfAUnitBeyondThePlayerStandsStill()
    {
        Ground(-10, 0.02f, 0);
        Physics.Sync();
        var p = Player(Vector3.Zero);
        var (w, done) = Walker(p, [new Vector3(8, 0, 0)], 1, new Vector3(8, 0, 0), true);
        for (int i = 0; i < 10; i++) w.Update();
        Assert.Equal(Vector3.Zero, p.Transform.Position);
        Assert.Empty(done);
    }

    /// <summary>
    /// The remembered capsule centre is at 1.4 and the mover's at 1, so the player stands 0.4 above
    /// the ground, plus the skin width.
    /// </summary>
    [Fact]
    public void WhileRidingTheSnapAddsTheCapsuleCentreDifference()
    {
        Ground(-50, 50, 0);
        Physics.Sync();
        var p = Player(Vector3.Zero);
        var mover = p.Object.Add<CharacterMover>();
        p.m_characterController = mover;
        mover.Center = new Vector3(0, 1, 0);
        p.m_characterControlerCenter = new Vector3(0, 1.4f, 0);
        p.IsRiding = true;
        var (w, _) = Walker(p, [new Vector3(8, 0, 0)], 1, new Vector3(8, 0, 0), true);
        w.Update();
        Assert.Equal(0.4f + mover.SkinWidth, p.Transform.Position.Y, 3);
    }

    [Fact]
    public void ALegThatGainsNoGroundEndsTheTripWithTheUnreachableTip()
    {
        Ground(-10, 0.02f, 0);
        Physics.Sync();
        var p = Player(Vector3.Zero);
        // Shortened so that the 1.5 seconds of steps below outlast the watch by half a second.
        NavigateController.StuckSeconds = 1;
        var interrupts = 0;
        EventMgr.Instance.RegistListener(EventDef.EVENT_PATHFIND_INTERRUPT, _ => interrupts++);
        DataUserInfoManager.Instance.IsAutoPathfinding = true;
        var results = new List<bool>();
        PathFindCommand.IsLoadingScene = () => true;
        PathFindCommand.Navigate(p, new Vector3(8, 0, 0), new Queue<NavigationManager.NavFragment>(), results.Add, 1, false, false, true);
        // The request's own planning stays parked (the host is not stepped); the leg is walked by hand.
        PathFindCommand.IsLoadingScene = () => false;
        var controller = new NavigateController();
        controller.SetOwner(p);
        var legs = new List<bool>();
        controller.Start(new MoveToPositionData { wayPoints = [new Vector3(8, 0, 0)], distanceSpan = 1, final = true, target = new Vector3(8, 0, 0), reachCallback = legs.Add });
        // Steps counted in fixed time. The ground ends at 0.02 as in the standing-still test, so
        // the player gains nothing and the watch runs out.
        for (int i = 0; i < (int)(1.5f / GameTime.FixedDelta); i++) controller.Update();
        Assert.Equal(1, interrupts);
        // The failure goes to the callback of the trip's request. The leg's own callback stays
        // silent, because the leg was broken off and not reached.
        Assert.Equal([false], results);
        Assert.Empty(legs);
        Assert.False(DataUserInfoManager.Instance.IsAutoPathfinding);
        Assert.Single(m_tips);
    }
}
