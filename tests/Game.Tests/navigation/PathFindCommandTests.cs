/*
 * Tests the path-find command in isolation, mostly with a fake player that stores callbacks
 * instead of moving. A test calls Navigate to record a request, or NavByFragment to walk a
 * hand-made queue of fragments, then fires the stored leg and teleport callbacks itself and checks
 * what was asked for and reported. Where both are called, IsLoadingScene is held at true, so the
 * request's own planning waits and cannot disturb the hand-made route. The command keeps its
 * request, flags and delegate in statics, so state is reset around each test.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Navigation;
using Fragment = Game.Navigation.NavigationManager.NavFragment;
using EndType = Game.Navigation.NavigationManager.FragmentEndType;

namespace Game.Tests.Navigation;

/// <summary>The path-find command's creation rule, its one-navigation-at-a-time rule and the fragment execution.</summary>
[Collection(GlobalStateCollection.Name)]
public class PathFindCommandTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public PathFindCommandTests()
    {
        GlobalState.ResetAll();
    }

    public void Dispose()
    {
        // Tests replace this static delegate with their own, so the lookup through the scene
        // manager is put back here for whatever runs next.
        PathFindCommand.IsLoadingScene = () => NavCrossSceneManager.Instance?.IsSceneLoading == true;
        ViewEntityManager.Instance = null;
        GlobalState.ResetAll();
        m_host.Dispose();
    }

    /// <summary>A player that records its legs and teleports; legs end when the test says so.</summary>
    private sealed class FakeNav : INavEntity
    {
        public Vector3 At;
        /// <summary>
        /// Legs and LegEnds grow together: LegEnds[i] is the callback of Legs[i]. Teleports and
        /// TeleportEnds are paired in the same way.
        /// </summary>
        public readonly List<(List<Vector3> points, float span, bool final, bool collider)> Legs = new();
        public readonly List<Action<bool>> LegEnds = new();
        public readonly List<int> Teleports = new();
        public readonly List<Action> TeleportEnds = new();
        public int Starts;

        public bool IsUseNavAggressiveStrategy { get; set; }
        public Vector3 Position => At;
        public void OnNavigationStart() => Starts++;

        /// <summary>
        /// Nothing is called back here. The leg stays open until a test invokes its entry in
        /// LegEnds, which lets it change state between a leg's start and its end.
        /// </summary>
        public void MoveToPointWithPathFinding(Vector3 target, List<Vector3> wayPoints, float distanceSpan, Action<bool> callback, bool final,
            bool needColliderCheck)
        {
            Legs.Add((wayPoints, distanceSpan, final, needColliderCheck));
            LegEnds.Add(callback);
        }

        public void ForceTeleporting(int telId, bool isAutoNavigation, Action onTeleportEnd)
        {
            Teleports.Add(telId);
            TeleportEnds.Add(onTeleportEnd);
        }
    }

    /// <summary>
    /// Radii from 0 up to but not including 0.001 become 1, so 0.0005 is replaced and 0.001 is
    /// kept. Negative values pass unchanged, because −1 has a meaning of its own later in Navigate.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.0005f, 1f)]
    [InlineData(0.001f, 0.001f)]
    [InlineData(-1f, -1f)]
    [InlineData(-0.5f, -0.5f)]
    [InlineData(3f, 3f)]
    public void CreationTurnsOnlyRadiiFromZeroBelowAThousandthIntoOne(float given, float kept)
    {
        var cmd = (PathFindCommand)CommandFactory.Instance.CreatePathFindCommand(Vector3.One, new Vector3(5, 0, 5), given, null);
        Assert.Equal(kept, cmd.Radius);
        // The destination is stored when the command is created; Run has not been called here.
        Assert.Equal(new Vector3(5, 0, 5), DataUserInfoManager.Instance.CurMainMapNavData.m_navDestPos);
    }

    [Theory]
    [InlineData(-1f, true, 1f)]
    [InlineData(-0.5f, false, -0.5f)]
    [InlineData(2f, false, 2f)]
    public void NavigateResolvesMinusOneToTheRideStateDistanceAndKeepsEveryOtherRadius(float radius, bool defaultCheck, float resolved)
    {
        // Preset to the opposite of the expected value, so the check passes only if Navigate
        // itself writes the flag, to false as well as to true.
        PathFindCommand.UseDefaultDistanceCheck = !defaultCheck;
        PathFindCommand.Navigate(new FakeNav(), new Vector3(50, 0, 0), new Queue<Fragment>(), null, radius, true, false, true);
        Assert.Equal(defaultCheck, PathFindCommand.UseDefaultDistanceCheck);
        Assert.Equal(resolved, PathFindCommand.CurrentRequest!.Radius);
    }

    [Fact]
    public void ASecondNavigateSilencesTheFirstWhileItWaitsForTheSceneLoad()
    {
        bool loading = true;
        PathFindCommand.IsLoadingScene = () => loading;
        var first = new List<bool>();
        var second = new List<bool>();
        var player = new FakeNav { At = new Vector3(10, 0, 0) };
        // The target is 0.5 away horizontally and 40 up. The second target is about 0.36 away (0.2
        // and 0.3) and 7 down. Both are inside the radius of 1 when height is ignored, so only the
        // waiting load holds back an answer.
        PathFindCommand.Navigate(player, new Vector3(10.5f, 40, 0), new Queue<Fragment>(), first.Add, 1, true, false, true);
        m_host.Step(3);
        PathFindCommand.Navigate(player, new Vector3(10.2f, -7, 0.3f), new Queue<Fragment>(), second.Add, 1, true, false, true);
        m_host.Step(3);
        Assert.Empty(first);
        Assert.Empty(second);
        loading = false;
        // Now both waits could finish, but the first request has been replaced and must stay
        // silent for good.
        m_host.Step(2);
        // Within the radius horizontally, whatever the height: arrived at once.
        Assert.Empty(first);
        Assert.Equal([true], second);
    }

    private static Queue<Fragment> Route(params Fragment[] fragments) => new(fragments);

    [Fact]
    public void OneFinalFragmentIsOneLegThenTrue()
    {
        var player = new FakeNav();
        var done = new List<bool>();
        var points = new List<Vector3> { Vector3.Zero, new(5, 0, 0) };
        // Called without Navigate, so no planning takes place and the queue is walked as given.
        PathFindCommand.NavByFragment(player, 1.5f, Route(new Fragment { type = EndType.Final, final = true, points = points }), new Vector3(5, 0, 0), done.Add);
        var leg = Assert.Single(player.Legs);
        Assert.Equal((1.5f, true, true), (leg.span, leg.final, leg.collider));
        // The leg ends with false and the fake still stands at the origin, 5 units from the
        // target, yet the command reports true: the end of the final fragment decides, not the
        // leg's own result.
        player.LegEnds[0](false);
        Assert.Equal([true], done);
    }

    [Theory]
    // A route that ends with its teleport leaves the player at the teleporter: false after the teleport.
    [InlineData(false, false)]
    // A teleport followed by a last walk goes on after the teleport's end.
    [InlineData(true, true)]
    public void ATeleportLegWalksToThreeUnitsTeleportsAndGoesOnAfterTheTeleportsEnd(bool withFinal, bool expected)
    {
        var player = new FakeNav { IsUseNavAggressiveStrategy = true };
        var done = new List<bool>();
        // The braces after points add to the list the fragment already holds; they do not assign a
        // new one.
        var route = Route(new Fragment { type = EndType.Teleport, telId = 7, points = { Vector3.Zero } });
        if (withFinal) route.Enqueue(new Fragment { type = EndType.Final, final = true, points = { new Vector3(800, 0, 0) } });
        // The recorded request's own planning waits behind a load; the test walks the route itself.
        PathFindCommand.IsLoadingScene = () => true;
        PathFindCommand.Navigate(player, new Vector3(900, 0, 0), route, done.Add, 1, false, true, true);
        PathFindCommand.NavByFragment(player, 1, route, new Vector3(900, 0, 0), done.Add);
        // The walk to the teleporter uses its own span of 3, not the radius 1 passed in, and goes
        // without the collider check.
        Assert.Equal((3f, false), (player.Legs[0].span, player.Legs[0].collider));
        player.LegEnds[0](true);
        // The auto-path flag has to stay on between the leg's end and the teleport's end, as the
        // continuation depends on it.
        Assert.True(DataUserInfoManager.Instance.IsAutoPathfinding);
        Assert.Equal([7], player.Teleports);
        Assert.Empty(done);
        // With the queue empty there is nothing left to walk and false is reported at once. With a
        // final fragment a second leg starts, and its end gives the true.
        player.TeleportEnds[0]();
        if (withFinal)
        {
            Assert.Equal(2, player.Legs.Count);
            player.LegEnds[1](true);
        }
        Assert.Equal([expected], done);
        if (!expected) Assert.False(DataUserInfoManager.Instance.IsAutoPathfinding);
    }

    [Theory]
    // The player took over during the teleport: one false, whether or not the stop already reported.
    [InlineData(false)]
    [InlineData(true)]
    public void ATeleportContinuationDroppedByTheUserReportsFalseOnce(bool interruptedFirst)
    {
        var player = new FakeNav();
        var done = new List<bool>();
        var route = Route(new Fragment { type = EndType.Teleport, telId = 3, points = { Vector3.Zero } },
            new Fragment { type = EndType.Final, final = true, points = { Vector3.One } });
        PathFindCommand.IsLoadingScene = () => true;
        PathFindCommand.Navigate(player, new Vector3(900, 0, 0), route, done.Add, 1, false, true, true);
        PathFindCommand.NavByFragment(player, 1, route, new Vector3(900, 0, 0), done.Add);
        player.LegEnds[0](true);
        // Clearing the flag stands for the player taking control. The teleport's end then finds it
        // off, drops the remaining fragment and reports false, unless the interrupt has already
        // done so.
        DataUserInfoManager.Instance.IsAutoPathfinding = false;
        if (interruptedFirst) PathFindCommand.Inturrupt();
        player.TeleportEnds[0]();
        Assert.Equal([false], done);
        // Still one leg, so the final fragment was never walked.
        Assert.Single(player.Legs);
    }

    [Fact]
    public void AfterAWayPointLegTheRestIsDroppedAndPlannedAgainFromTheNewPosition()
    {
        var player = new FakeNav();
        var done = new List<bool>();
        var route = Route(new Fragment { type = EndType.WayPoint, points = { Vector3.Zero, new Vector3(50, 0, 0) } },
            new Fragment { type = EndType.Final, final = true, points = { new Vector3(90, 0, 0) } });
        PathFindCommand.IsLoadingScene = () => true;
        // The radius −1 asks for the default distance, and the repeated request must ask for it
        // again rather than for the number it resolved to.
        PathFindCommand.Navigate(player, new Vector3(100, 0, 0), route, done.Add, -1, false, true, true);
        PathFindCommand.NavByFragment(player, 1, route, new Vector3(100, 0, 0), done.Add);
        var before = PathFindCommand.CurrentRequest;
        // The player is moved before the leg ends, so the new request is made from (50, 0, 0).
        player.At = new Vector3(50, 0, 0);
        player.LegEnds[0](true);
        var again = PathFindCommand.CurrentRequest!;
        Assert.NotSame(before, again);
        // The default-distance request is repeated as such, with the same queue for the new planning.
        Assert.True(PathFindCommand.UseDefaultDistanceCheck);
        Assert.True(again.recalculateShowPath);
        Assert.Same(route, again.Fragments);
        // The load is still going on, so the new request only waits: no second leg starts and
        // nothing is reported.
        m_host.Step(2);
        Assert.Single(player.Legs);
        Assert.Empty(done);
    }

    [Fact]
    public void TheShownRouteMarksTheTeleportHop()
    {
        var player = new FakeNav();
        // The teleporter table belongs to a shared singleton, so the entry is removed in the
        // finally block even when an assertion fails.
        TeleporterManager.Instance.m_teleporterCfg[4] = new Game.Config.MapEntity { EntityID = 4, Position = new Vector3(800, 0, 0) };
        try
        {
            var fragments = Route(new Fragment { type = EndType.Teleport, telId = 4, points = { new Vector3(1, 0, 0) } },
                new Fragment { type = EndType.WayPoint, points = { new Vector3(800, 0, 0), new Vector3(810, 0, 0) } });
            var nav = DataUserInfoManager.Instance.CurMainMapNavData;
            // The method is private and found by its name as text, so renaming it or changing its
            // parameters breaks this test at run time and not at compile time.
            typeof(PathFindCommand).GetMethod("RebuildShowPath", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!
                .Invoke(null, [fragments, new Vector3(820, 0, 0)]);
            // The hop starts at index 0, the teleport fragment's only point. Its end is counted
            // from the back, as the entry just before the last two: with four points in all, that
            // would be index 1.
            Assert.Equal(0, nav.m_navTelShowWayPathStartIndex);
            Assert.Equal(nav.m_navAllWayPath.Count - 2 - 1, nav.m_navTelShowWayPathEndIndex);
            Assert.Equal(new Vector3(820, 0, 0), nav.m_navShowWayPath[^1]);
            // Both fragments are still queued, so building the shown route reads the queue without
            // using it up.
            Assert.Equal(2, fragments.Count);
        }
        finally
        {
            TeleporterManager.Instance.m_teleporterCfg.Clear();
        }
    }

    [Fact]
    public void RunWithoutAPlayerIsFalseWithoutACallbackAndTheOriginIsRefusedWithFalse()
    {
        var done = new List<bool>();
        // With no player, Run returns false and the callback stays silent. The second call has a
        // player but targets the origin, so the refusal is also reported through the callback.
        Assert.False(CommandFactory.Instance.CreatePathFindCommand(Vector3.Zero, new Vector3(5, 0, 5), 1, done.Add).Run());
        Assert.Empty(done);
        var go = new SceneObject("player");
        ViewEntityManager.Instance = new ViewEntityManager { Player = go.Add<ViewAvatar>() };
        Assert.False(CommandFactory.Instance.CreatePathFindCommand(Vector3.Zero, Vector3.Zero, 1, done.Add).Run());
        Assert.Equal([false], done);
    }

    [Fact]
    public void ReNavigateBeforeAnyRequestAndInterruptWithoutACallbackDoNothing()
    {
        // There is no request to repeat yet, so none may be created.
        PathFindCommand.ReNavigate(true);
        Assert.Null(PathFindCommand.CurrentRequest);
        PathFindCommand.Inturrupt();
        var done = new List<bool>();
        PathFindCommand.Navigate(new FakeNav(), new Vector3(50, 0, 0), new Queue<Fragment>(), done.Add, 2, false, false, true);
        PathFindCommand.Inturrupt();
        // The first interrupt has used up the callback, so the second one must not report false
        // again.
        PathFindCommand.Inturrupt();
        Assert.Equal([false], done);
    }
}
