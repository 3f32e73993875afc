/*
 * Steps a headless engine at 30 frames a second and checks where bullets end up. Tracer flies for
 * a given time to a point or a node, following the node while it exists; TrackControlledBullet
 * follows a node only if it was active when Init was called. One test calls MathX.SmoothDamp
 * directly with smoothing times that have run out.
 */
using System.Numerics;
using Engine;
using Game.Combat;

namespace Game.Tests.Combat;

public class TracerTests : IDisposable
{
    private const float Frame = 1 / 30f;
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    private static Tracer Bullet() => new SceneObject("bullet").Add<Tracer>();

    [Fact]
    public void AFlightToAMovingNodeEndsNearItOrWhenItsTimeIsUp()
    {
        var bullet = Bullet();
        var node = new SceneObject("target").Transform;
        node.Position = new Vector3(0, 0, 10);
        bullet.Init(0.5f, node);
        int frames = 0;
        // A flight of 0.5 s takes about 15 frames, and the range below allows 17. The cap of 60
        // only keeps a bullet that never arrives from looping forever.
        while (frames < 60 && bullet.costTime <= bullet.time && Vector3.Distance(bullet.Transform.Position, node.Position) > 0.1f)
        {
            node.Position += new Vector3(0.1f, 0, 0);
            m_host.Step(1, Frame);
            frames++;
        }
        Assert.InRange(frames, 1, 17);
        Assert.True(bullet.Transform.Position.X > 0.05f, "bent toward the moving node");
    }

    [Fact]
    public void AZeroTimeOrAMissingNodeLeavesTheBulletWhereItIs()
    {
        var bullet = Bullet();
        bullet.Transform.Position = new Vector3(1, 2, 3);
        // Neither Init may start a flight: the first has no time, the second gets the transform of
        // a destroyed object. Ten frames later the position must be exactly the one set above.
        bullet.Init(0, new Vector3(9, 9, 9));
        var gone = new SceneObject("gone").Transform;
        EngineObject.DestroyNow(gone.Object);
        bullet.Init(1, gone);
        m_host.Step(10, Frame);
        Assert.Equal(new Vector3(1, 2, 3), bullet.Transform.Position);
    }

    [Fact]
    public void ANodeDestroyedInFlightLeavesTheLastKnownPositionAsTheGoal()
    {
        var bullet = Bullet();
        var node = new SceneObject("target").Transform;
        node.Position = new Vector3(0, 0, 6);
        bullet.Init(1f, node);
        // Two frames in flight let the bullet see the node at z 6 before it is destroyed. The 40
        // frames after that last 1.33 s, longer than the whole flight of 1 s.
        m_host.Step(2, Frame);
        EngineObject.DestroyNow(node.Object);
        m_host.Step(40, Frame);
        Assert.Equal(new Vector3(0, 0, 6), bullet.targetPos);
        // The bullet need not reach the goal when its time is up, but it must come within 1.5 of
        // it and not overshoot.
        Assert.InRange(bullet.Transform.Position.Z, 4.5f, 6f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void ARunDownSmoothingTimeStillDividesSafely(float smoothTime)
    {
        var v = Vector3.Zero;
        var next = MathX.SmoothDamp(Vector3.Zero, new Vector3(0, 0, 5), ref v, smoothTime, 1000, Frame);
        Assert.False(float.IsNaN(next.Z));
        Assert.InRange(next.Z, 0.05f, 5f);                                   // a step, never past the goal
    }

    [Fact]
    public void TrackingOnAnInactiveObjectDoesNothing()
    {
        var bullet = new SceneObject("b").Add<TrackControlledBullet>();
        bullet.Object.Activate(false);
        var node = new SceneObject("t").Transform;
        node.Position = new Vector3(3, 0, 0);
        // An Init on an inactive object is dropped, not kept for later: activating the object does
        // not start the movement, while the same call repeated on the active object does.
        bullet.Init(node);
        bullet.Object.Activate(true);
        m_host.Step(3, Frame);
        Assert.Equal(Vector3.Zero, bullet.Transform.Position);
        bullet.Init(node);
        m_host.Step(3, Frame);
        Assert.Equal(node.Position, bullet.Transform.Position);
    }
}
