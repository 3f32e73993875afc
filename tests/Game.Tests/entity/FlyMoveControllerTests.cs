using System.Numerics;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Net;
using Game.Tests.Core;

namespace Game.Tests.Entity;

[Collection(GlobalStateCollection.Name)]
public sealed class FlyMoveControllerTests : IDisposable
{
    private const float Step = 1 / 30f;
    private readonly HeadlessHost m_host = new();
    private readonly ConfigTableFixture m_tables = new();

    public FlyMoveControllerTests()
    {
        GameTime.FixedDelta = Step;
        TestEntities.Ground();
        TestEntities.MainCamera();
        // Lift 4 (so slowing by 8 a second), sink 2, both limits 40; the crane lands 0.5 above the ground.
        m_tables.Write("mounts_set.txt", new object?[]
        {
            new Dictionary<string, bool>(), new Dictionary<string, int>(), new Dictionary<string, uint> { ["cannotLeaveFly"] = 77 },
            new Dictionary<string, string>(),
            new Dictionary<string, float> { ["clickLiftingHeight"] = 4, ["clickDropHeight"] = 2, ["longPressLiftingHeight"] = 40, ["longPressDropHeight"] = 40 },
            new Dictionary<string, long>(), null, null, null, null,
        });
        m_tables.Keyed("mounts_mounts.txt", new() { [1] = [1u, "crane", "", "", "", 1, 0, 0, "", 0, 0.5f] });
    }

    public void Dispose()
    {
        DataUserInfoManager.Instance.IsVerticalMoving = false;
        m_tables.Dispose();
        m_host.Dispose();
    }

    private static WatchedAvatar Flyer(float height)
    {
        var e = new EntityCommon { id = 1 };
        e.appearance.outfitData.mountId = 1;
        var player = MovePlayers.Make(at: new Vector3(0, height, 0), entity: e);
        player.IsFlying = true;
        return player;
    }

    [Fact]
    public void TheFourMountSettingsAreReadOnceAtConstruction()
    {
        var f = new FlyMoveController(null);
        Assert.Equal((4f, 2f, 8f, 40f, 40f), (f.m_liftSpeed, f.m_dropSpeed, f.m_acceleration, f.m_accelerationUpLimit, f.m_accelerationDownLimit));
    }

    // One lift without the stick starts at 4 units a second and has stopped rising after half a second, about a
    // unit higher; the player then rests in the air.
    [Fact]
    public void OneLiftRisesAboutAUnitInHalfASecond()
    {
        var player = Flyer(10);
        var ai = player.m_characterAI!;
        Assert.True(ai.SendStateMessage(CHARACTER_STATE.CS_MOVE, [MoveType.MT_MoveToDir, Vector3.Zero], 0));
        var flight = ((PlayerFlyMoveState)ai.m_flyMoveState!).m_flyMoveController!;
        Assert.True(flight.m_active);
        Assert.Equal(4, flight.m_flySpeed);
        Assert.True(DataUserInfoManager.Instance.IsVerticalMoving);
        Assert.False(player.MoveOnGround);
        // The body is the capsule: the centre shift for flight moves the view up as the centre goes down.
        var mover = player.m_characterController!;
        float body = 10 + mover.Center.Y;
        m_host.Step(15, Step);
        Assert.Equal(0, flight.m_flySpeed);
        Assert.InRange(player.Transform.Position.Y + mover.Center.Y - body, 0.85f, 1.05f);
        float top = player.Transform.Position.Y;
        m_host.Step(10, Step);
        Assert.Equal(top, player.Transform.Position.Y, 4);
        Assert.False(DataUserInfoManager.Instance.IsVerticalMoving);
        Assert.Equal(CHARACTER_STATE.CS_IDLE, ai.m_curState);
        Assert.IsType<PlayerFlyIdleState>(ai.GetCurrentState());
    }

    [Fact]
    public void ALiftWithTheStickGoesIntoTheFadingImpulse()
    {
        var player = Flyer(10);
        player.m_isJysticControl = true;
        var flight = new FlyMoveController(player);
        flight.Init(false);
        flight.Up([]);
        Assert.Equal(0, flight.m_flySpeed);
        Assert.Equal(4, player.m_flyUpSpeed);
        flight.Up([2.5f]);
        Assert.Equal(2.5f, flight.m_flySpeed);
        flight.Dispose();
        Assert.Equal(0, flight.m_flySpeed);
    }

    // Over water the surface is the floor: a fast sink stops exactly on it.
    [Fact]
    public void ASinkOverWaterStopsExactlyAtTheSurface()
    {
        var water = new SceneObject("water") { Layer = 4 };
        water.Transform.Position = new Vector3(0, 1, 0);
        water.Add<BoxCollider>().Size = new Vector3(20, 2, 20);
        Physics.Sync();
        var player = Flyer(5);
        player.m_characterController!.Enabled = false;
        var flight = new FlyMoveController(player);
        flight.Init(false);
        flight.Down([false, -20f]);
        Assert.Equal(2, flight.m_bottom);
        for (int i = 0; i < 30 && flight.m_flySpeed != 0; i++) flight.Update();
        Assert.Equal(2, player.Transform.Position.Y);
        Assert.Equal(0, flight.m_flySpeed);
    }

    // At landing height a landing request changes to riding; above it the player sinks; without the landing flag
    // nothing is asked.
    [Theory]
    [InlineData(0.55f, true, 1, 0f)]
    [InlineData(0.55f, false, 0, 0f)]
    [InlineData(3f, true, 0, -2f)]
    public void ALowEnoughLandingRequestRides(float height, bool land, int rides, float speed)
    {
        var player = Flyer(height);
        var flight = new FlyMoveController(player);
        flight.Init(false);
        flight.Down([land]);
        Assert.Equal(rides, player.RideRequests);
        Assert.Equal(speed, flight.m_flySpeed);
    }

    [Fact]
    public void ABadSpeedArgumentIsIgnored()
    {
        var player = Flyer(10);
        var flight = new FlyMoveController(player);
        flight.Init(false);
        flight.Up(["fast"]);
        Assert.Equal(4, flight.m_flySpeed);
    }

    // The controller's centre drops by the mount's landed height for flight and comes back within half a second
    // when the player rides again; the body keeps its place in the world meanwhile.
    [Fact]
    public void TheCentreShiftsForFlightAndBackWithoutAJump()
    {
        var player = Flyer(0);
        var mover = player.m_characterController!;
        var normal = player.m_characterControlerCenter;
        Vector3 Body() => player.Transform.Position + mover.Center;
        var body = Body();
        var flight = new FlyMoveController(player);
        flight.Init(true);
        m_host.Step(20, Step);
        Assert.Equal(normal.Y - 0.5f, mover.Center.Y, 3);
        Assert.Equal(body.Y, Body().Y, 3);
        player.IsFlying = false;
        player.IsRiding = true;
        flight.Dispose();
        m_host.Step(16, Step);
        Assert.Equal(normal.Y, mover.Center.Y, 3);
        Assert.Equal(body.Y, Body().Y, 3);
    }

    [Fact]
    public void TheCentreShiftEndsWithTheView()
    {
        var player = Flyer(3);
        var flight = new FlyMoveController(player);
        flight.Init(true);
        m_host.Step(2, Step);
        using var log = new LogCapture();
        EngineObject.Destroy(player.Object);
        m_host.Step(20, Step);
        flight.Dispose();
        m_host.Step(20, Step);
        Assert.Empty(log.Errors);
    }
}
