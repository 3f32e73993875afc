/*
 * Checks how a ViewAvatar gets on and off a mount: the request to the entity script, the seat
 * built from the mount model, and what is undone on leaving. The constructor replaces the row
 * lookup and the loader of RideModelController; this loader calls back before it returns, so
 * mounting completes within the call, except in the test that delays it. Rider() builds the view,
 * and the tests drive it through its AI states or straight through the controller. The hooks, the
 * collision matrix and RecordingScript.Calls are static: Dispose resets the first two, Rider()
 * empties the third.
 */
using System.Numerics;
using System.Reflection;
using Engine;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Net;

namespace Game.Tests.Entity;

[Collection(GlobalStateCollection.Name)]
public sealed class RidingTests : IDisposable
{
    private const float Step = 1 / 30f;
    private const byte Mount = 7;
    private readonly HeadlessHost m_host = new();
    private readonly Engine.LogCapture m_log = new();
    private readonly List<string> m_loads = new();

    public RidingTests()
    {
        // The fixed step equals the frame length the tests pass to m_host.Step, so fixed time and
        // frame time advance alike.
        GameTime.FixedDelta = Step;
        // Only id 7 has a row; any other id gives null. The turning radius of 3 is the value
        // TempRotateRaidus must show once the rider is seated.
        RideModelController.MountRows = id => id == Mount
            ? new mounts_mounts { m_resource = "Assets/Res/mount/m7.tmpl", m_flyOnGround = 2, m_position = "rideIdle", m_turningRaduis = 3 }
            : null;
        RideModelController.MountLoader = (path, parent, done) =>
        {
            m_loads.Add(path);
            done(MountModel(parent));
        };
    }

    public void Dispose()
    {
        RideModelController.ResetForTests();
        // The matrix outlives the test, so a failure between mounting and dismounting would
        // otherwise leave the pair ignored for later tests.
        CollisionMatrix.Ignore(9, 15, false);
        m_log.Dispose();
        m_host.Dispose();
    }

    /// <summary>Records the entity-script calls of the view, by name and arguments.</summary>
    public class RecordingScript : DispatchProxy
    {
        public static readonly List<string> Calls = new();

        /// <summary>
        /// Returning null is enough only for script methods whose result is void or a reference; a
        /// value-type result would make the proxy throw when it unboxes the null.
        /// </summary>
        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
        {
            Calls.Add(targetMethod!.Name + "(" + string.Join(",", args ?? []) + ")");
            return null;
        }
    }

    // A mount model: its rider point "onRide" 1.0 above the model's root, with the "PlayerRoot" below it.
    private static Transform MountModel(Transform parent)
    {
        // The model is made as "m7" but found later as "MountModel/7", so the controller renames
        // it on arrival. The names and nesting below it are part of the path the seating test
        // looks up.
        var model = new SceneObject("m7", parent).Transform;
        var body = new SceneObject("body", model).Transform;
        var onRide = new SceneObject("onRide", body).Transform;
        // This height is the 1.0 in the capsule sum, so changing it shifts the expected 5.0 height
        // by the same amount and the 2.5 centre by half.
        onRide.LocalPosition = new Vector3(0, 1.0f, 0);
        new SceneObject("PlayerRoot", onRide);
        return model;
    }

    /// <summary>
    /// Sets up by hand what riding needs, without calling view.Init: "Bip001" is the skeleton root
    /// that moves onto the mount, and the appearance info carries the mount id. The entity,
    /// appearance and mover come before the AI, which then enters idle so that each test starts
    /// from a known state.
    /// </summary>
    private static ViewAvatar Rider(bool local)
    {
        RecordingScript.Calls.Clear();
        var obj = new SceneObject(local ? "player" : "other");
        var view = obj.Add<ViewAvatar>();
        view.m_ani = TestEntities.Humanoid(obj, "rideIdle");
        new SceneObject("Bip001", obj.Transform);
        var entity = new Avatar { id = local ? 1 : 2 };
        entity.luaAvatar = DispatchProxy.Create<LuaAvatar, RecordingScript>();
        view.m_entity = entity.InWorld();
        view.isPlayer = local;
        view.m_appearanceInfo = new APPEARANCE_INFO { outfitData = new OUTFIT_DATAT { mountId = Mount } };
        view.m_characterController = obj.Add<CharacterMover>();
        view.SetCharacterController(0.5f, 1.8f, 0.3f);
        var ai = new PlayerAI();
        ai.Init(view);
        view.m_characterAI = ai;
        ai.SendStateMessage(CHARACTER_STATE.CS_IDLE);
        return view;
    }

    // Walking asks to mount (1), flying to land on the mount (0); already riding sends nothing.
    [Theory]
    [InlineData(false, false, "enterRiding(1)")]
    [InlineData(false, true, "enterRiding(0)")]
    [InlineData(true, false, null)]
    public void EnterRidingSendsTheModeOfTheMovement(bool riding, bool flying, string? sent)
    {
        var player = Rider(local: true);
        player.IsRiding = riding;
        player.IsFlying = flying;
        // The result is true in all three cases, also when the player already rides and nothing is
        // sent.
        Assert.True(player.EnterRiding(true));
        // The whole list is compared, so an extra script call fails the test just as a wrong mode
        // does.
        Assert.Equal(sent == null ? [] : [sent], RecordingScript.Calls);
    }

    // Without a mount the request is refused with its tip, and nothing is sent.
    [Fact]
    public void RidingWithoutAMountShowsItsTip()
    {
        using var bus = new BusRecorder(EventDef.EVENT_UI_MSG_SHOW_MSG);
        var player = Rider(local: true);
        player.m_appearanceInfo = new APPEARANCE_INFO();
        Assert.False(player.EnterRiding(true));
        Assert.Single(bus.Of(EventDef.EVENT_UI_MSG_SHOW_MSG));
        Assert.Empty(RecordingScript.Calls);
        // With false the request is still refused but shows no tip, so the recorded count stays at
        // one.
        Assert.False(player.EnterRiding(false));
        Assert.Single(bus.Of(EventDef.EVENT_UI_MSG_SHOW_MSG));
    }

    // The riding bit seats the rider: its skeleton hangs under MountModel/7/…/PlayerRoot and the selection capsule
    // is 2 + (1.0 + 0.2) + 1.8 = 5.0 high, centred at 2.5; leaving the ride puts the skeleton back.
    [Fact]
    public void TheRidingBitSeatsTheRiderOnTheMount()
    {
        var rider = Rider(local: false);
        // The bits are written first, 33 for riding and 0 beside it; OnSetFullState then brings
        // the AI into the state that matches them.
        rider.FullState = rider.FullState.SetState(33, 1).SetState(0, 1);
        rider.OnSetFullState();
        var ai = rider.m_characterAI!;
        Assert.IsType<PlayerRideIdleState>(ai.GetCurrentState());
        var bones = rider.Transform.FindPath("MountModel/7/body/onRide/PlayerRoot/Bip001");
        Assert.NotNull(bones);
        var col = rider.Object.Get<CapsuleCollider>()!;
        Assert.True(col.IsTrigger);
        Assert.Equal(5.0f, col.Height, 3);
        Assert.Equal(2.5f, col.Center.Y, 3);
        Assert.Equal(3, rider.TempRotateRaidus);
        // The view and its AI must share one controller, or a dismount through one would leave the
        // other holding a mount.
        Assert.Same(((PlayerAI)ai).m_rideModelController, rider.m_rideModelController);

        // Entering the skill state ends the ride. The step gives the removed model a frame to go,
        // and the capsule is switched off rather than expected to vanish.
        ai.SendStateMessage(CHARACTER_STATE.CS_SKILL);
        m_host.Step(1, Step);
        Assert.Null(rider.Transform.FindPath("MountModel/7"));
        Assert.Same(rider.Transform, rider.Transform.FindPath("Bip001")!.Parent);
        Assert.False(col.Enabled);
        Assert.Null(rider.m_rideModelController);
    }

    // Mounting twice loads one model; the ride move state keeps the mount.
    [Fact]
    public void ASecondMountingChangesNothing()
    {
        var rider = Rider(local: false);
        var controller = ((PlayerAI)rider.m_characterAI!).m_rideModelController!;
        controller.Init(false);
        controller.OnMount(true);
        controller.OnMount(true);
        Assert.Single(m_loads);
        // The argument is the state being entered: the ride move state keeps the mount, while null
        // stands for no riding state and dismounts.
        controller.DisMountByState(rider.m_characterAI.m_rideMoveState);
        Assert.True(controller.m_isMounted);
        controller.DisMountByState(null);
        Assert.False(controller.m_isMounted);
    }

    // A model arriving after the controller was disposed is thrown away and adds nothing.
    [Fact]
    public void AMountArrivingAfterDisposeIsDestroyed()
    {
        Action? arrive = null;
        Transform? parentSeen = null;
        RideModelController.MountLoader = (path, parent, done) =>
        {
            parentSeen = parent;
            // Only stores the callback, so the test decides when the model arrives, here after
            // Dispose.
            arrive = () => done(MountModel(parent));
        };
        var rider = Rider(local: false);
        var controller = ((PlayerAI)rider.m_characterAI!).m_rideModelController!;
        controller.Init(false);
        controller.OnMount(false);
        controller.Dispose();
        arrive!();
        m_host.Step(1, Step);
        // Two places are checked: the mount root must be gone, and the late model must not hang
        // directly under the rider.
        Assert.Null(rider.Transform.FindPath("MountModel"));
        Assert.Null(rider.Transform.FindPath("m7"));
    }

    // The local player's mount relaxes the player / riding-only collision rule, and the dismount restores it.
    [Fact]
    public void TheLocalPlayersMountIgnoresTheRidingLayer()
    {
        var player = Rider(local: true);
        var controller = ((PlayerAI)player.m_characterAI!).m_rideModelController!;
        controller.Init(false);
        controller.OnMount(false);
        // The matrix works on whole layers, so while this pair is ignored the rule is relaxed for
        // everything on them; that is why the dismount has to restore it.
        Assert.True(CollisionMatrix.IsIgnored(9, 15));
        controller.DisMountByState(null);
        Assert.False(CollisionMatrix.IsIgnored(9, 15));
    }

    // The camera wait lives on the global host: once its view is gone it ends without acting.
    [Fact]
    public void TheCameraWaitEndsWithItsView()
    {
        using var bus = new BusRecorder(EventDef.EVENT_CAMERA_UPDATE_MIN_DISTANCE);
        var player = Rider(local: true);
        // The controller is built while the view lives but used only after the view is destroyed
        // and a frame has passed, so the wait begins with its view already gone.
        var controller = new RideModelController(player);
        EngineObject.Destroy(player.Object);
        m_host.Step(1, Step);
        controller.SetCameraForMount();
        m_host.Step(3, Step);
        Assert.Empty(bus.Of(EventDef.EVENT_CAMERA_UPDATE_MIN_DISTANCE));
        // The wait must clear its own field on this early end too, not only after it has acted.
        Assert.Null(controller.m_waitCameraRoutine);
    }
}
