/*
 * Checks the move state of a character: how a request picks an action, what the action does in
 * each step and how it ends. A request is a list that starts with a MoveType, followed by the data
 * of that kind of move. Tests send it through SendStateMessage, or hand it to the move controller
 * with Init, Enter and Update in that order. Results are read from the controller's current
 * action, the stops and fly requests the test player records, the callbacks and the event bus.
 * Target walks need NavGround first, except in the test about a missing path.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Net;
using Game.Tests.Core;

namespace Game.Tests.Entity;

[Collection(GlobalStateCollection.Name)]
public sealed class MoveActionTests : IDisposable
{
    private const float Step = 1 / 30f;
    private readonly HeadlessHost m_host = new();
    private readonly LogCapture m_log = new();
    private readonly Camera m_camera;

    public MoveActionTests()
    {
        // Walks are judged by distance per step: at speed 6 a step of 1/30 second covers about 0.2
        // units.
        GameTime.FixedDelta = Step;
        TestEntities.Ground();
        m_camera = TestEntities.MainCamera();
        m_camera.Transform.Position = new Vector3(0, 5, -10);
        // The identity rotation looks level along +Z; the flying tests replace it with a pitch of
        // their own.
        m_camera.Transform.Rotation = Quaternion.Identity;
        // A builder of this host, idle: one left busy by an earlier host would hold every target walk.
        new SceneObject("nav mesh builder").Add<Game.Navigation.NavMeshBuilderController>();
    }

    public void Dispose()
    {
        m_log.Dispose();
        m_host.Dispose();
    }

    /// <summary>
    /// Builds a route request whose last point is also its target, so at least one point is needed.
    /// MoveToPositionData.Get refills one shared object, so a second call also changes the data
    /// inside a list made earlier.
    /// </summary>
    private static List<object?> Route(params Vector3[] points) =>
        [MoveType.MT_MoveToPos, MoveToPositionData.Get([.. points], null, true, 0.1f, false, true, points[^1])];

    [Fact]
    public void OneRouteRequestServesTheWholeProcessAndIsRefilled()
    {
        var a = MoveToPositionData.Get([Vector3.One], null, true, 2, true, false, Vector3.One);
        var b = MoveToPositionData.Get(null, null, false, 0.5f, false, true, Vector3.UnitX);
        Assert.Same(a, b);
        // Null way points must empty the list left by the first call, or the old point would be
        // walked again. As both names mean the same object, the values of the first request are
        // gone.
        Assert.Empty(b.wayPoints);
        Assert.Equal((false, 0.5f, false, true, Vector3.UnitX), (b.final, b.distanceSpan, b.needColliderCheck, b.useDefaultDistanceCheck, b.target));
    }

    // A direction request after a route exits the route's action and stops the nav agent; a route request after a
    // direction request does not stop it.
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void ADirectionRequestAfterARouteStopsTheNavAgentButNotTheOtherWayRound(bool routeFirst, int stopsBySecond)
    {
        var player = MovePlayers.Make();
        var ai = player.m_characterAI!;
        var route = Route(new Vector3(0, 0, 30));
        List<object?> dir = [MoveType.MT_MoveToDir, Vector3.UnitZ];
        // The stick is held as well as the direction being in the request, so that the direction
        // action has input to follow.
        player.m_isJysticControl = true;
        player.m_joyStickDirection = Vector3.UnitZ;
        Assert.True(ai.SendStateMessage(CHARACTER_STATE.CS_MOVE, routeFirst ? route : dir, 0));
        // Kept before the second request replaces it, so that the test can see it is no longer
        // running.
        var first = MovePlayers.Controller(player).GetMoveAction()!;
        m_host.Step(3, Step);
        // Only stops made by the second request count, so those recorded up to here are
        // subtracted.
        int before = player.NavStops.Count;
        Assert.True(ai.SendStateMessage(CHARACTER_STATE.CS_MOVE, routeFirst ? dir : route, 0));
        Assert.Equal(stopsBySecond, player.NavStops.Count - before);
        // Each recorded stop must carry true; the check also passes when no stop was recorded.
        Assert.All(player.NavStops, Assert.True);
        Assert.False(first.m_running);
        Assert.True(MovePlayers.Controller(player).GetMoveAction()!.m_running);
    }

    /// <summary>
    /// The second element is a plain list of points, not a MoveToPositionData. The route action is
    /// still chosen, but without its data it logs the lack and leaves the player at 0 for all ten
    /// steps.
    /// </summary>
    [Fact]
    public void ARouteRequestWithoutItsDataStartsNothingAndOnlyAnimates()
    {
        var player = MovePlayers.Make();
        Assert.True(player.m_characterAI!.SendStateMessage(CHARACTER_STATE.CS_MOVE, [MoveType.MT_MoveToPos, new List<Vector3> { Vector3.UnitZ }], 0));
        m_host.Step(10, Step);
        Assert.IsType<MoveToPositionAction>(MovePlayers.Controller(player).GetMoveAction());
        Assert.Equal(0, player.Transform.Position.Z, 0.001f);
        Assert.True(m_log.Contains("without its route data"));
    }

    // "run01" on foot is the animator's bool; any other move animation is a cross-fade on foot and "rideRun" mounted.
    [Theory]
    [InlineData("run01", false, "run01", false)]
    [InlineData("walk01", false, null, false)]
    [InlineData("walk01", true, null, true)]
    public void TheMoveAnimationIsABoolACrossFadeOrTheRideRun(string anim, bool riding, string? boolSet, bool rideRun)
    {
        var player = MovePlayers.Make(local: false);
        player.IsRiding = riding;
        var ani = player.Animator!;
        var c = MovePlayers.Controller(player);
        int h = Animator.StringToHash(anim);
        // The first hash is the clip for normal moves and the second the one for the fight look.
        // Both are set before Enter, which starts the animation.
        c.SetAnim(h, AniName.runFightHash);
        c.Init([MoveType.MT_Anim]);
        c.Enter();
        Assert.Equal(boolSet == "run01", ani.Params.Bool(AnimParameter.RunNormal));
        Assert.False(ani.Params.Bool(AnimParameter.RunFight));
        Assert.Equal(rideRun, ani.Params.Bool(AnimParameter.RideRun));
        // A cross-fade shows as a running transition whose next clip is the requested one; only
        // "walk01" on foot may produce it.
        bool fading = ani.InTransition(0) && ani.Next(0).NameHash == h;
        Assert.Equal(boolSet == null && !riding, fading);
        c.Exit();
        // Exit must clear the bool, or the animator would go on running after the move has ended.
        Assert.False(ani.Params.Bool(AnimParameter.RunNormal));
    }

    [Fact]
    public void AFightLookRunsWithRun02()
    {
        var player = MovePlayers.Make(local: false);
        // With the fight look on before Enter, the second hash given to SetAnim is used, and the
        // bool for the normal run stays off.
        player.InFakeFight = true;
        var c = MovePlayers.Controller(player);
        c.SetAnim(AniName.runNormalHash, AniName.runFightHash);
        c.Init([MoveType.MT_Anim]);
        c.Enter();
        Assert.True(player.Animator!.Params.Bool(AnimParameter.RunFight));
        Assert.False(player.Animator.Params.Bool(AnimParameter.RunNormal));
    }

    /// <summary>
    /// The player gets the same stick input and direction as a walking local player. Being made
    /// with local: false is what must keep it in place through ten updates.
    /// </summary>
    [Fact]
    public void ARemotePlayersDirectionActionNeverMovesIt()
    {
        var other = MovePlayers.Make(local: false);
        other.m_isJysticControl = true;
        other.m_joyStickDirection = Vector3.UnitZ;
        var c = MovePlayers.Controller(other);
        c.Init([MoveType.MT_MoveToDir, Vector3.UnitZ]);
        c.Enter();
        for (int i = 0; i < 10; i++) c.Update();
        Assert.Equal(Vector3.Zero, other.Transform.Position);
    }

    // A flying player's stick walk follows the camera: looking up 45° rises at about 0.71 of the speed, looking level
    // sinks by 0 with landing allowed; the 2.5-D view keeps flight level.
    [Theory]
    [InlineData(45f, false, true, 0.7071f)]
    [InlineData(0f, false, false, 0f)]
    [InlineData(45f, true, false, 0f)]
    public void FlyingSharesFollowTheCamera(float pitch, bool flat, bool up, float verticalShare)
    {
        using var tables = FlyableMountTables();
        // It starts 10 above the ground, so that the flight has room below it.
        var player = MovePlayers.Make(at: new Vector3(0, 10, 0), entity: FlyableMountEntity());
        if (flat) player.Object.Add<Game.Cameras.RPGCamera>().Is25DView = true;
        using var bus = new BusRecorder(EventDef.EVENT_ON_FLYUP, EventDef.EVENT_ON_FLYDOWN);
        // A positive turn about X points +Z downwards, so the sign is flipped to look up: a pitch
        // of 45 gives the direction (0, 0.707, 0.707).
        m_camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -pitch * MathF.PI / 180);
        player.IsFlying = true;
        player.m_isJysticControl = true;
        player.m_joyStickDirection = Vector3.UnitZ;
        var c = MovePlayers.Controller(player);
        c.Init([MoveType.MT_MoveToDir, Vector3.UnitZ]);
        c.Enter();
        c.Update();
        var action = c.m_moveToDirAction;
        // The horizontal share is the cosine of the pitch, 0.707 at 45 degrees. In the 2.5-D view
        // the pitch is ignored and the full share of 1 stays.
        Assert.Equal(flat ? 1f : MathF.Cos(pitch * MathF.PI / 180), action.m_normalizedHorizontalSpeed, 3);
        // One update must send exactly one of the two events, so rising and sinking are never
        // reported together.
        var (id, args) = Assert.Single(bus.Seen);
        Assert.Equal(up ? EventDef.EVENT_ON_FLYUP : EventDef.EVENT_ON_FLYDOWN, id);
        // Rising carries the vertical share times the speed of 6, for 45 degrees about 4.24.
        if (up) Assert.Equal(verticalShare * 6, (float)args[0], 2);
        else Assert.Equal([true, 0f], args);
    }

    // Riding a flyable mount, a stick walk with the camera looking up steeply (vertical share above 0.3) lifts off.
    [Theory]
    [InlineData(60f, 1)]
    [InlineData(10f, 0)]
    public void RidingAFlyableMountAndLookingUpSteeplyLiftsOff(float pitch, int liftOffs)
    {
        using var tables = FlyableMountTables();
        var player = MovePlayers.Make(entity: FlyableMountEntity());
        m_camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -pitch * MathF.PI / 180);
        player.IsRiding = true;
        player.m_isJysticControl = true;
        player.m_joyStickDirection = Vector3.UnitZ;
        var c = MovePlayers.Controller(player);
        c.Init([MoveType.MT_MoveToDir, Vector3.UnitZ]);
        c.Enter();
        c.Update();
        // The vertical share is the sine of the pitch: 60 degrees give 0.87, above the limit of
        // 0.3, while 10 degrees give 0.17. One update is enough to ask for the lift-off.
        Assert.Equal(liftOffs, player.FlyRequests);
    }

    /// <summary>
    /// Each row has a description and a request with a missing or wrongly typed element.
    /// </summary>
    public static TheoryData<string, object?[]> BadRequests => new()
    {
        { "a direction request without a direction", [MoveType.MT_MoveToDir] },
        { "a direction request with text", [MoveType.MT_MoveToDir, "north"] },
        { "a target request with text for the target", [MoveType.MT_MoveToTarget, "wolf", 1f] },
        { "a target request without a distance", [MoveType.MT_MoveToTarget, null] },
        { "a request that starts with a number", [3, Vector3.UnitZ] },
    };

    // A request that cannot be carried out is logged and dropped; with nothing chosen before, the move ends at once.
    [Theory]
    [MemberData(nameof(BadRequests))]
    public void ABadMoveRequestIsLoggedAndDropped(string what, object?[] request)
    {
        // The description only labels the case in the test results.
        _ = what;
        var player = MovePlayers.Make();
        var ai = player.m_characterAI!;
        ai.SendStateMessage(CHARACTER_STATE.CS_MOVE, [.. request], 0);
        Assert.Null(MovePlayers.Controller(player).GetMoveAction());
        Assert.True(m_log.Contains("dropped"));
        m_host.Step(1, Step);
        Assert.Equal(CHARACTER_STATE.CS_IDLE, ai.m_curState);
    }

    [Fact]
    public void ABadRequestDuringAWalkKeepsTheRunningAction()
    {
        var player = MovePlayers.Make();
        var ai = player.m_characterAI!;
        ai.SendStateMessage(CHARACTER_STATE.CS_MOVE, Route(new Vector3(0, 0, 30)), 0);
        // The number 42 stands where the target entity belongs, so this request cannot replace the
        // route that is already running.
        ai.SendStateMessage(CHARACTER_STATE.CS_MOVE, [MoveType.MT_MoveToTarget, 42, 1f], 0);
        Assert.IsType<MoveToPositionAction>(MovePlayers.Controller(player).GetMoveAction());
        m_host.Step(5, Step);
        // Five steps at speed 6 cover about 1 unit; the bound of 0.5 leaves some slack and still
        // proves that the walk went on.
        Assert.True(player.Transform.Position.Z > 0.5f);
    }

    /// <summary>A nav mesh over the ground from -20 to 20 on both axes.</summary>
    private static void NavGround()
    {
        // The box is 1 high and centred at -0.5, so the walkable surface lies at height 0, where
        // the players and targets stand.
        var sources = new List<NavSource> { NavSource.Box(new Vector3(40, 1, 40), Matrix4x4.CreateTranslation(0, -0.5f, 0)) };
        NavMesh.Add(NavBuilder.Build(sources, Bounds.FromMinMax(new Vector3(-20, -2, -20), new Vector3(20, 6, 20)), NavBuildSettings.Default)!);
        Physics.Sync();
    }

    // The target walk ends in the first step within the arrival distance, though the target still moves on.
    [Fact]
    public void ATargetWalkEndsAtTheFirstStepWithinReach()
    {
        NavGround();
        var player = MovePlayers.Make();
        var target = new SceneObject("wolf").Add<ViewMonster>();
        target.Transform.Position = new Vector3(0, 0, 8);
        var ai = player.m_characterAI!;
        var answers = new List<(bool, object?)>();
        Action<bool, object?> cb = (ok, v) => answers.Add((ok, v));
        // After the target come the arrival distance, the callback and a value that is handed back
        // to the callback unchanged, here "wolf".
        Assert.True(ai.SendStateMessage(CHARACTER_STATE.CS_MOVE, [MoveType.MT_MoveToTarget, target, 1.5f, cb, "wolf"], 0));
        int steps = 0;
        // The target flees at 1 unit a second and the player gains 5, so closing from 8 to 1.5
        // takes about 1.3 seconds or 39 steps. The limit of 120 only ends a walk that fails to
        // arrive.
        while (ai.m_curState == CHARACTER_STATE.CS_MOVE && steps++ < 120)
        {
            target.Transform.Position += new Vector3(0, 0, 1 * Step);
            // Measured after the target has moved, so it is the gap this step begins with.
            float before = Ground(player, target);
            m_host.Step(1, Step);
            if (ai.m_curState != CHARACTER_STATE.CS_MOVE) Assert.True(before >= 1.5f || Ground(player, target) < 1.5f);
        }
        Assert.Equal(CHARACTER_STATE.CS_IDLE, ai.m_curState);
        Assert.Equal([(true, (object?)"wolf")], answers);
        // One step covers about 0.2, so a walk that ends in the first step within 1.5 cannot stop
        // closer than about 1.3.
        Assert.InRange(Ground(player, target), 1.3f, 1.5f);
    }

    /// <summary>
    /// The distance on the ground plane: height is left out, so a difference in Y does not affect
    /// arrival.
    /// </summary>
    private static float Ground(ViewEntity a, ViewEntity b)
    {
        var d = a.Transform.Position - b.Transform.Position;
        return new Vector2(d.X, d.Z).Length();
    }

    [Fact]
    public void AWalkToATargetThatIsDestroyedEndsAsUnreachable()
    {
        NavGround();
        using var bus = new BusRecorder(EventDef.EVENT_UI_MSG_SHOW_MSG);
        var player = MovePlayers.Make();
        var target = new SceneObject("wolf").Add<ViewMonster>();
        target.Transform.Position = new Vector3(0, 0, 15);
        var ai = player.m_characterAI!;
        var plain = new List<bool>();
        // The callback may also take just the success flag; this request then has no value to hand
        // back.
        ai.SendStateMessage(CHARACTER_STATE.CS_MOVE, [MoveType.MT_MoveToTarget, target, 1f, new Action<bool>(plain.Add)], 0);
        m_host.Step(5, Step);
        // Five steps cover about 1 of the 15 units, so the walk is surely still under way when the
        // target is destroyed.
        Assert.Equal(CHARACTER_STATE.CS_MOVE, ai.m_curState);
        EngineObject.Destroy(target.Object);
        m_host.Step(3, Step);
        Assert.Equal(CHARACTER_STATE.CS_IDLE, ai.m_curState);
        // The callback must be called once and with false, together with a single message on the
        // bus and a stop of the nav agent.
        Assert.Equal([false], plain);
        Assert.Single(bus.Seen);
        Assert.Contains(true, player.NavStops);
    }

    /// <summary>
    /// NavGround is not called, so there is no mesh to give a path. The walk ends in its first
    /// step, answers false with the value 7 and leaves the player at the origin.
    /// </summary>
    [Fact]
    public void WithoutANavPathTheTargetWalkTellsUnreachable()
    {
        var player = MovePlayers.Make();
        var target = new SceneObject("wolf").Add<ViewMonster>();
        target.Transform.Position = new Vector3(0, 0, 15);
        var ai = player.m_characterAI!;
        var answers = new List<(bool, object?)>();
        ai.SendStateMessage(CHARACTER_STATE.CS_MOVE, [MoveType.MT_MoveToTarget, target, 1f, new Action<bool, object?>((ok, v) => answers.Add((ok, v))), 7], 0);
        m_host.Step(1, Step);
        // No strict path: a local nav mesh over both points was asked for.
        var builder = Game.Navigation.NavMeshBuilderController.Instance!;
        // The builder made in the constructor keeps the two end points it was asked for, which
        // shows that the request ran from the player to the target.
        Assert.Equal((Vector3.Zero, target.Transform.Position), (builder.m_lastStart, builder.m_lastEnd));
        Assert.Equal(CHARACTER_STATE.CS_IDLE, ai.m_curState);
        Assert.Equal([(false, (object?)7)], answers);
        Assert.Equal(Vector3.Zero, player.Transform.Position);
    }

    // With speed 6 one step is 0.198 units (0.039204 squared): a corner nearer than that is passed in the same step.
    [Theory]
    [InlineData(0.19f, true)]
    [InlineData(0.2f, false)]
    public void ACornerWithinOneStepIsPassedInTheSameStep(float away, bool passed)
    {
        var player = MovePlayers.Make();
        var destination = new Vector3(5, 0, 5);
        // Equal to the destination passed below, so the call goes on with the corners set here as
        // if the path were already known.
        player.m_lastNavDstPos = destination;
        player.m_curMoveCornerPos = new Vector3(away, 0, 0);
        player.m_corners.Clear();
        player.m_corners.Enqueue(destination);
        Assert.True(player.MoveByNaviAgent(player.Transform.Position, destination, false, null, true));
        // At 0.19 the square is 0.0361, below the limit, so the queued destination becomes the
        // current corner and the queue is empty. At 0.2 it is 0.04, so the corner stays and the
        // destination remains queued.
        Assert.Equal(passed ? destination : new Vector3(away, 0, 0), player.m_curMoveCornerPos);
        Assert.Equal(passed, player.HaveValidNextCorner);
        Assert.Equal(passed ? 0 : 1, player.m_corners.Count);
    }

    /// <summary>
    /// The caller owns the returned fixture and must dispose it. The row key 1 is the mountId set
    /// in FlyableMountEntity, so the two must be changed together.
    /// </summary>
    private static ConfigTableFixture FlyableMountTables()
    {
        var tables = new ConfigTableFixture();
        tables.Keyed("mounts_mounts.txt", new() { [1] = [1u, "crane", "", "", "", 1, 0, 0, "", 0, 0.5f] });
        return tables;
    }

    private static EntityCommon FlyableMountEntity()
    {
        var e = new EntityCommon { id = 1 };
        e.appearance.outfitData.mountId = 1;
        return e;
    }
}
