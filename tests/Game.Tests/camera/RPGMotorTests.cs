/*
 * Runs the character motor on a box floor in a headless host and checks its speeds, jumps and
 * sliding. A test lays the ground first, then creates the character, which falls and settles, and
 * afterwards sets input and advances single frames. Input is given before the frame that is to use
 * it, and the resulting movement vector is read after that frame.
 */
using System.Numerics;
using Engine;
using Game.Cameras;

namespace Game.Tests.Cameras;

public sealed class RPGMotorTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// The box is 1 high and centred at -0.5, so an untilted floor has its top at y = 0. A tilt
    /// turns it about z, which makes the slope run along x.
    /// </summary>
    private static void Ground(float tiltDegrees = 0)
    {
        var floor = new SceneObject("floor");
        floor.Transform.EulerAngles = new Vector3(0, 0, tiltDegrees);
        floor.Add<BoxCollider>().Size = new Vector3(200, 1, 200);
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
    }

    /// <summary>
    /// Needs the ground to exist already, since the 30 frames give the character one second to
    /// land.
    /// </summary>
    private RPGMotor Character(Vector3 at)
    {
        var o = new SceneObject("hero");
        o.Transform.Position = at;
        var mover = o.Add<CharacterMover>();
        mover.Center = new Vector3(0, 1, 0);
        var motor = o.Add<RPGMotor>();
        for (int i = 0; i < 30; i++) Frame(motor); // settle onto the ground
        return motor;
    }

    /// <summary>
    /// The motor is driven by hand: the host advances 1/30 s, then StartMotor works out the
    /// movement.
    /// </summary>
    private void Frame(RPGMotor motor)
    {
        m_host.Step(1, 1 / 30f);
        motor.StartMotor();
    }

    private static float Horizontal(Vector3 v) => new Vector2(v.X, v.Z).Length();

    /// <summary>
    /// A diagonal input has length 1.41 but still gives 10, so the direction does not add speed.
    /// Walking beats sprinting when both are set.
    /// </summary>
    [Theory]
    [InlineData(1, 1, false, false, 10)]
    [InlineData(0, 1, false, false, 10)]
    [InlineData(0, -1, false, false, 2)]
    [InlineData(1, 0, true, false, 20)]
    [InlineData(1, 1, false, true, 2)]
    [InlineData(0, -1, true, true, 2)]
    public void SpeedsFollowTheInput(float x, float z, bool sprint, bool walk, float speed)
    {
        Ground();
        var motor = Character(new Vector3(0, 0.1f, 0));
        motor.SetPlayerDirectionInput(new Vector3(x, 0, z));
        motor.Sprint(sprint);
        motor.ToggleWalking(walk);
        Frame(motor);
        Assert.Equal(speed, Horizontal(motor.movement), 3);
        Assert.Equal(walk ? MotionState.Walking : sprint ? MotionState.Sprinting : MotionState.Running, motor.motionState);
    }

    [Fact]
    public void OnlyOneMidAirCorrectionPerJump()
    {
        Ground();
        var motor = Character(new Vector3(0, 0.1f, 0));
        motor.Jump();
        Frame(motor);
        // The jump starts at 10 and one frame of gravity takes 20 / 30 from it, leaving about
        // 9.33.
        Assert.Equal(10 - 20 / 30f, motor.movement.Y, 3);
        motor.Jump(); // airborne: ignored
        Frame(motor);
        Assert.Equal(MotionState.Jumping, motor.motionState);
        motor.MoveInMidAir(true);
        motor.SetPlayerDirectionInput(new Vector3(1, 0, 0));
        Frame(motor);
        // Movement corrected in mid-air has a speed of 2, not the running speed of 10.
        Assert.Equal(2, Horizontal(motor.movement), 3);
        motor.MoveInMidAir(true); // a second correction is not granted
        motor.SetPlayerDirectionInput(new Vector3(0, 0, 1));
        Frame(motor);
        Assert.Equal((2f, 0f), (motor.movement.X, motor.movement.Z)); // the first correction's drift goes on
    }

    [Fact]
    public void SteepGroundSlidesTheCharacterAndBlocksJumps()
    {
        Ground(tiltDegrees: 50);
        var motor = Character(new Vector3(0, 2, 0));
        motor.Jump();
        // Runs the motor without a host step, so the jump request is judged while the character is
        // still where it settled.
        motor.StartMotor();
        Assert.True(motor.IsSliding);
        Assert.True(motor.movement.Y < 0);
        // The slide speed is 0.2 per degree, so 50 degrees give 10. Gravity of one frame, 20 / 30,
        // is added back to Y before measuring the length.
        Assert.Equal(50 * 0.2f, new Vector3(motor.movement.X, motor.movement.Y + 20 / 30f, motor.movement.Z).Length(), 1);
    }
}
