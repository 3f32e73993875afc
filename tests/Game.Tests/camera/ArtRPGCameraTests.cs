using System.Numerics;
using Engine;
using Game.Cameras;

namespace Game.Tests.Cameras;

[Collection(GlobalStateCollection.Name)]
public sealed class ArtRPGCameraTests : IDisposable
{
    private readonly CameraWorld m_world = new();
    private readonly ArtRPGCamera m_art;

    public ArtRPGCameraTests()
    {
        var hero = new SceneObject("test character");
        m_art = hero.Add<ArtRPGCamera>();
        m_art.AlwaysRotateCamera = false;
    }

    public void Dispose()
    {
        m_art.Enabled = false;
        m_world.Dispose();
    }

    [Fact]
    public void ThePresetIsAppliedFacingTheCharacterAtWake()
    {
        Assert.Equal((0f, 20f, 7f), (m_art.Orbit.yawTarget, m_art.Orbit.pitchTarget, m_art.Orbit.desiredDistance));
        m_world.Step(60);
        var expected = CameraWorld.Expected(new Vector3(0, 1.1f, 0), 0, 20, 7);
        var moved = m_world.Camera.Transform.Parent!; // the main camera's parent, one level up
        Assert.True(Vector3.Distance(expected, moved.Position) < 0.01f, $"{moved.Position}");
    }

    [Fact]
    public void ThreeIdleSecondsAfterTheCameraTurnsTowardTheHeadingAtTwentyDegreesASecond()
    {
        m_art.Transform.EulerAngles = new Vector3(0, 90, 0);
        m_world.Step(87); // 2.9 s
        Assert.Equal(0, m_art.Orbit.yawTarget, 3);
        m_world.Step(3); // the follow begins
        float start = m_art.Orbit.yawTarget;
        m_world.Step(30);
        Assert.InRange(m_art.Orbit.yawTarget - start, 19, 20.01f); // a second, give or take the frame it starts
    }

    [Theory]
    [InlineData(10, 0, 0)]
    [InlineData(200, 0, 360)]
    [InlineData(-200, 0, -360)]
    [InlineData(370, 180, 540)]
    [InlineData(-10, 180, -180)]
    [InlineData(360, 0, 360)]
    public void AlignmentTakesTheNearestTurn(float yaw, float a, float expected) =>
        Assert.Equal(expected, ArtRPGCamera.Aligned(yaw, a));
}
