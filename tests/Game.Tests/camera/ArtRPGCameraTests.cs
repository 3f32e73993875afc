/*
 * Checks the orbit camera of a character that stands alone at the origin, without the player setup
 * of the other camera tests. CameraWorld supplies the main camera, the frames and the mouse; a
 * test steps it and reads either the orbit's targets, which change at once, or the placed camera,
 * which needs frames to settle. A frame is a thirtieth of a second. The automatic turn is switched
 * off in the constructor so that yaw changes come from the case under test.
 */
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
        // The camera is switched off while the world it works in still exists.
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
        // The idle time is three seconds, 90 frames: after 87 the yaw target must still be 0, and
        // three more frames reach the limit.
        m_world.Step(87); // 2.9 s
        Assert.Equal(0, m_art.Orbit.yawTarget, 3);
        m_world.Step(3); // the follow begins
        float start = m_art.Orbit.yawTarget;
        m_world.Step(30);
        Assert.InRange(m_art.Orbit.yawTarget - start, 19, 20.01f); // a second, give or take the frame it starts
    }

    /// <summary>
    /// The result is a plus the whole number of turns that brings it closest to yaw, so the camera
    /// never swings the long way round. For yaw 200 and a 0, 360 is 160 away and 0 is 200 away, so
    /// 360 is taken.
    /// </summary>
    [Theory]
    [InlineData(10, 0, 0)]
    [InlineData(200, 0, 360)]
    [InlineData(-200, 0, -360)]
    [InlineData(370, 180, 540)]
    [InlineData(-10, 180, -180)]
    [InlineData(360, 0, 360)]
    public void AlignmentTakesTheNearestTurn(float yaw, float a, float expected) =>
        Assert.Equal(expected, ArtRPGCamera.Aligned(yaw, a));

    /// <summary>
    /// Presses, moves by dy a frame and releases where the last move ended. Six pixels are one
    /// degree of pitch, and a positive dy lowers it.
    /// </summary>
    private void Drag(float dy, int frames)
    {
        var at = new Vector2(960, 540);
        m_world.MouseFrame(at, true);
        for (int i = 0; i < frames; i++) m_world.MouseFrame(at += new Vector2(0, dy), true);
        m_world.MouseFrame(at, false);
    }

    // Below the pivot with terrain a unit under it, the pitch target cannot drop further; the desired pitch keeps
    // the drag, so raising it first takes back what was dragged past the limit.
    [Theory]
    [InlineData(true, -4f)]
    [InlineData(false, -14f)]
    public void OnTerrainBelowThePivotThePitchCannotDrop(bool terrain, float dropped)
    {
        // Two live orbit cameras would both answer the drag and move the same main camera.
        m_art.Enabled = false;
        var hero = new SceneObject("test character on terrain");
        hero.Add<RPGViewFrustum>().OccludingLayers = 1 << 25;
        var art = hero.Add<ArtRPGCamera>();
        art.AlwaysRotateCamera = false;
        try
        {
            m_world.Step(30);
            Drag(6, 24); // 144 px: 24 degrees down, from 20 to -4
            m_world.Step(60);
            Assert.Equal(-4f, art.Orbit.pitchTarget, 2);
            // At -4 degrees and distance 7 the camera is about 0.5 below the pivot's 1.1, so it is
            // under the pivot yet still above the ground at 0.
            Assert.True(m_world.Camera.Transform.Parent!.Position.Y is > 0 and < 1.1f, $"the camera at {m_world.Camera.Transform.Parent!.Position}");
            if (terrain)
            {
                // A flat field of 100 by 100 units at height 0, centred under the character.
                var field = new SceneObject("terrain").Add<HeightfieldCollider>();
                field.Transform.Position = new Vector3(-50, 0, -50);
                field.Heights = new float[11, 11];
                field.CellSize = new Vector3(10, 1, 10);
                Physics.Sync();
            }
            Drag(6, 10);
            Assert.Equal(dropped, art.Orbit.pitchTarget, 2);
            Drag(-6, 10);
            // The desired pitch went to -14 in both cases, so ten degrees back gives -4 with or
            // without terrain. Had the limit thrown the excess away, the terrain case would read 6
            // here.
            Assert.Equal(-4f, art.Orbit.pitchTarget, 2);
            Drag(-6, 10);
            Assert.Equal(6f, art.Orbit.pitchTarget, 2);
        }
        finally
        {
            // Dispose knows only m_art, so this second camera has to be switched off here, also
            // when an assertion fails.
            art.Enabled = false;
        }
    }
}
