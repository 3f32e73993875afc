using System.Numerics;

namespace Engine.Tests.Physics;

public sealed class RigidBodyTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public RigidBodyTests() => GameTime.FixedDelta = 0.02f;

    public void Dispose() => m_host.Dispose();

    private static SceneObject Floor()
    {
        var floor = new SceneObject("floor");
        floor.Add<BoxCollider>().Size = new Vector3(20, 1, 20);
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        return floor;
    }

    private static RigidBody Ball(Vector3 at, float radius = 0.5f)
    {
        var ball = new SceneObject("ball");
        ball.Transform.Position = at;
        ball.Add<SphereCollider>().Radius = radius;
        return ball.Add<RigidBody>();
    }

    // A dropped ball falls under gravity and comes to rest on the floor, not through it.
    [Fact]
    public void ABallFallsAndRestsOnTheFloor()
    {
        Floor();
        var ball = Ball(new Vector3(0, 3, 0));
        m_host.Step(3);
        Assert.True(ball.Transform.Position.Y < 3);
        m_host.Step(90);
        Assert.InRange(ball.Transform.Position.Y, 0.49f, 0.51f);
        Assert.InRange(ball.Velocity.Y, -0.01f, 0.01f);
    }

    // A force pushes a ball along the floor until it meets a wall, where it stops and slides along nothing more.
    [Fact]
    public void APushedBallStopsAtAWall()
    {
        Floor();
        var wall = new SceneObject("wall");
        wall.Add<BoxCollider>().Size = new Vector3(1, 4, 20);
        wall.Transform.Position = new Vector3(3, 2, 0);
        var ball = Ball(new Vector3(0, 0.5f, 0));
        for (int k = 0; k < 120; k++)
        {
            ball.AddForce(new Vector3(5, 0, 0));
            m_host.Step();
        }
        Assert.InRange(ball.Transform.Position.X, 1.9f, 2.01f);
        Assert.True(ball.Velocity.X <= 0.01f);
    }

    // A kinematic body ignores forces and gravity; made dynamic it moves.
    [Fact]
    public void AKinematicBodyIgnoresForces()
    {
        var ball = Ball(new Vector3(0, 5, 0));
        ball.IsKinematic = true;
        ball.AddForce(new Vector3(100, 0, 0));
        m_host.Step(10);
        Assert.Equal(new Vector3(0, 5, 0), ball.Transform.Position);
        ball.IsKinematic = false;
        ball.UseGravity = false;
        ball.AddForce(new Vector3(100, 0, 0));
        m_host.Step(2);
        Assert.True(ball.Transform.Position.X > 0);
    }

    // Angular velocity turns a dynamic body; angular drag slows it; the step callback runs once per fixed step.
    [Fact]
    public void AngularVelocityTurnsTheBody()
    {
        var ball = Ball(Vector3.Zero);
        ball.UseGravity = false;
        ball.AngularDrag = 0;
        ball.AngularVelocity = new Vector3(0, MathF.PI, 0);
        int steps = 0;
        RigidBody.Stepped += () => steps++;
        m_host.Step(15, 1 / 30f);
        Assert.Equal(25, steps);
        var forward = ball.Transform.Forward;
        // Half a second at half a turn a second: a quarter turn.
        Assert.InRange(MathF.Abs(Vector3.Dot(forward, Vector3.UnitX)), 0.99f, 1.001f);
        ball.AngularDrag = 10;
        m_host.Step(30);
        Assert.True(ball.AngularVelocity.Y < 0.1f);
    }

    // A force that is not a number is refused, so one bad input cannot poison the body.
    [Fact]
    public void NotANumberForcesAreRefused()
    {
        var ball = Ball(Vector3.Zero);
        ball.UseGravity = false;
        ball.AddForce(new Vector3(float.NaN, 0, 0));
        ball.AddTorque(new Vector3(float.PositiveInfinity, 0, 0));
        m_host.Step(3);
        Assert.Equal(Vector3.Zero, ball.Transform.Position);
    }
}
