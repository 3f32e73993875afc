/*
 * Checks the orbit camera that follows the player: its place behind the player, drags, zoom,
 * touches, walls, and the events that lock, switch or retarget it. Tests add the player with
 * WithPlayer, run frames so the smoothing settles, then feed mouse frames, touches or events
 * through the world. Input moves the targets, such as yawTarget and the desired distance, and the
 * rig follows over later frames, so a test reads a target soon after the input but steps on before
 * it compares positions.
 */
using System.Numerics;
using Engine;
using Game.Cameras;
using Game.Core;

namespace Game.Tests.Cameras;

[Collection(GlobalStateCollection.Name)]
public sealed class OrbitCameraTests : IDisposable
{
    private readonly CameraWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    private RPGCamera Orbit => m_world.Orbit;

    [Fact]
    public void TheSettledRigKeepsItsOffsetFromTheWalkingPlayer()
    {
        m_world.WithPlayer(yaw: 30);
        Assert.Equal(CameraWorld.Default, Orbit.m_currentCameraId);
        // The rig has to come to rest behind the standing player before the walk starts.
        m_world.Step(60);
        var player = m_world.Player.Transform;
        for (int i = 0; i < 90; i++)
        {
            player.Position += new Vector3(0.1f, 0, 0.2f);
            m_world.Step();
            // The first 30 walking frames are left out, so the rig can catch up with the new
            // speed. After that it must stay within 0.01 although the player covers about 0.22 in
            // a frame.
            if (i < 30) continue;
            // The pivot is 1.1 above the player's feet; the camera stands at the player's yaw of
            // 30, pitch 20 and distance 7.
            var expected = CameraWorld.Expected(player.Position + new Vector3(0, 1.1f, 0), 30, 20, 7);
            Assert.True(Vector3.Distance(expected, m_world.RigRoot.Position) < 0.01f, $"frame {i}: rig at {m_world.RigRoot.Position}, expected {expected}");
        }
        var toPivot = Vector3.Normalize(player.Position + new Vector3(0, 1.1f, 0) - m_world.RigRoot.Position);
        Assert.True(Vector3.Dot(toPivot, m_world.RigRoot.Forward) > 0.9999f, "the rig looks at the pivot");
    }

    // A pixel turns the view as far at any frame rate: an uncapped desktop's short frames once made a long drag a nudge.
    [Theory]
    [InlineData(1f / 30)]
    [InlineData(1f / 60)]
    [InlineData(1f / 400)]
    public void DragsTurnAndTiltWithinThePitchLimits(float dt)
    {
        m_world.WithPlayer();
        m_world.Step(30);
        var at = new Vector2(960, 540);
        // The press gets a frame of its own at the starting point, so the ten moves after it count
        // in full.
        m_world.MouseFrame(at, true, 0, dt);
        for (int i = 0; i < 10; i++) m_world.MouseFrame(at += new Vector2(15, 0), true, 0, dt);
        m_world.MouseFrame(at, false, 0, dt);
        // 150 pixels turn the view by 30 degrees, 0.2 for each pixel.
        Assert.Equal(30f, Orbit.Orbit.yawTarget, 3);

        m_world.MouseFrame(at, true, 0, dt);
        for (int i = 0; i < 10; i++) m_world.MouseFrame(at += new Vector2(0, 15), true, 0, dt);
        m_world.MouseFrame(at, false, 0, dt);
        // The same 150 pixels upward tilt by only 11 degrees, from the preset's 20 down to 9.
        Assert.Equal(20f - 11f, Orbit.Orbit.pitchTarget, 3);

        m_world.MouseFrame(at, true, 0, dt);
        // 2000 pixels would tilt by about 147 degrees, so the pitch stops at its lower limit of
        // -25; the 4000 pixels back run into the upper one of 80.
        for (int i = 0; i < 10; i++) m_world.MouseFrame(at += new Vector2(0, 200), true, 0, dt);
        m_world.MouseFrame(at, false, 0, dt);
        Assert.Equal(-25f, Orbit.Orbit.pitchTarget, 3);
        m_world.MouseFrame(at, true, 0, dt);
        for (int i = 0; i < 10; i++) m_world.MouseFrame(at -= new Vector2(0, 400), true, 0, dt);
        m_world.MouseFrame(at, false, 0, dt);
        Assert.Equal(80f, Orbit.Orbit.pitchTarget, 3);
    }

    // Each notch moves the desired distance by half a unit; the limits are the minimum 1.4 and map 16's 16.
    [Theory]
    [InlineData(4, 5f, 1f / 30)]
    [InlineData(4, 5f, 1f / 400)]
    [InlineData(30, 1.4f, 1f / 30)]
    [InlineData(-40, 16f, 1f / 30)]
    public void WheelNotchesZoomWithinTheLimits(int notches, float expected, float dt)
    {
        m_world.WithPlayer();
        m_world.Step(30);
        // Traced from 7: 4 notches give 5, 30 would give -8 and stop at 1.4, and 40 outward would
        // give 27 and stop at 16.
        for (int i = 0; i < Math.Abs(notches); i++) m_world.MouseFrame(new Vector2(500, 500), false, Math.Sign(notches), dt);
        Assert.Equal(expected, Orbit.GetDesiredDistance(), 3);
    }

    [Fact]
    public void AZoomOverUiWaitsUntilThePointerLeaves()
    {
        m_world.WithPlayer();
        m_world.Step(30);
        bool overUi = true;
        var saved = CameraNeighbours.IsPointerOverUi;
        // The lambda reads the local variable on each call, so changing overUi later is enough to
        // move the pointer off the UI.
        CameraNeighbours.IsPointerOverUi = () => overUi;
        try
        {
            m_world.MouseFrame(new Vector2(500, 500), false, 1);
            m_world.Step(3);
            Assert.Equal(7f, Orbit.GetDesiredDistance(), 3);
            overUi = false;
            // No new notch is sent here: the one from over the UI was kept and now takes 7 to 6.5.
            m_world.Step();
            Assert.Equal(6.5f, Orbit.GetDesiredDistance(), 3);
        }
        finally
        {
            CameraNeighbours.IsPointerOverUi = saved;
        }
    }

    // A wall the rays meet h units from the pivot pulls the camera in to max(0.3, h − 1) at once.
    [Theory]
    [InlineData(3f, 2f)]
    [InlineData(1.2f, 0.3f)]
    public void AWallPullsTheCameraInAtOnce(float hit, float expected)
    {
        m_world.WithPlayer();
        // Pitch 0 puts the camera level behind the pivot, so a wall standing across the z axis is
        // met straight on.
        Orbit.SetCameraPara(CameraWorld.Default, [[180, 0, 7]], 0, true, false, null, null, null);
        m_world.Step(60);
        // The wall is 0.1 thick and centred 0.05 beyond the hit distance, which puts its near face
        // exactly there.
        CameraWorld.Wall(new Vector3(0, 1.1f, -hit - 0.05f), new Vector3(20, 20, 0.1f));
        // A single frame must do, since the pull inward is not smoothed. For a hit at 1.2 the rule
        // gives 0.2, which is raised to 0.3.
        m_world.Step();
        Assert.Equal(expected, Orbit.Orbit.distance, 3);
    }

    [Fact]
    public void TheNearPlaneFollowsTheDistance()
    {
        // The near plane is set before the player joins. At distance 7 it keeps this 0.5, and at
        // 1.8 it comes down to 0.3.
        m_world.Camera.Near = 0.5f;
        m_world.WithPlayer();
        m_world.Step(60);
        Assert.Equal(0.5f, m_world.Camera.Near, 4);
        Orbit.SetCameraPara(CameraWorld.Default, [[180, 20, 1.8f]], 0, true, false, null, null, null);
        m_world.Step(60);
        Assert.Equal(0.3f, m_world.Camera.Near, 4);
    }

    [Fact]
    public void CloseToThePlayerTheModelGoesToTheHiddenLayerAndBack()
    {
        m_world.WithPlayer();
        m_world.Step(30);
        // The layer changes on the player's child, the model, while the player object itself stays
        // on layer 9.
        var model = m_world.Player.Transform.GetChild(0).Object;
        Orbit.SetCameraPara(CameraWorld.Default, [[180, 20, 0.2f]], 0, true, false, null, null, null);
        m_world.Step(30);
        Assert.Equal(31, model.Layer);
        Assert.Equal(9, m_world.Player.Object.Layer);
        Orbit.SetCameraPara(CameraWorld.Default, [[180, 20, 3]], 0, true, false, null, null, null);
        m_world.Step(30);
        Assert.Equal(9, model.Layer);
    }

    [Fact]
    public void AFocusTargetLetsTheCameraCloserThanTheMinimum()
    {
        m_world.WithPlayer();
        var target = new SceneObject("target");
        EventMgr.Instance.SendEvent(EventDef.EVENT_CAMERA_SET_TARGET, [target.Transform]);
        // 30 notches would take 7 to -8. With a focus target the zoom stops at 0.1 instead of the
        // usual 1.4.
        for (int i = 0; i < 30; i++) m_world.MouseFrame(new Vector2(500, 500), false, 1);
        Assert.Equal(0.1f, Orbit.GetDesiredDistance(), 3);
        // An event without arguments clears the focus, and the camera takes the player as its
        // target again.
        EventMgr.Instance.SendEvent(EventDef.EVENT_CAMERA_SET_TARGET, []);
        Assert.Same(m_world.Player.Transform, Orbit.TargetTrans);
    }

    // Touch starts: fingers down (over UI marked) and the state they give.
    [Theory]
    [InlineData("f", TouchState.swipe)]
    [InlineData("u", TouchState.start)]
    [InlineData("ff", TouchState.pinch)]
    [InlineData("fu", TouchState.swipe)]
    [InlineData("uu", TouchState.start)]
    public void TouchStartsGiveTheirStates(string fingers, TouchState expected)
    {
        m_world.WithPlayer();
        // The position in the string is the touch id, and 'u' marks a finger that lands on the UI.
        for (int i = 0; i < fingers.Length; i++) m_world.Gestures.BeginTouch(i, new Vector2(100 * i, 100), fingers[i] == 'u');
        Assert.Equal(expected, Orbit.TouchStateNow);
        for (int i = 0; i < fingers.Length; i++) m_world.Gestures.EndTouch(i);
        // Touches over UI belong to the UI: the package reports no end for them.
        if (fingers.Contains('f')) Assert.Equal(TouchState.none, Orbit.TouchStateNow);
    }

    [Fact]
    public void AFingerOverUiDoesNotTurnWhileTheOtherDoes()
    {
        m_world.WithPlayer();
        m_world.Step(30);
        var g = m_world.Gestures;
        // The finger on the UI moves 150 pixels, which would turn the view by 30 degrees if it
        // counted; the free one then moves 15 and turns it by 3.
        g.BeginTouch(0, new Vector2(10, 10), overUi: true);
        g.BeginTouch(1, new Vector2(900, 500));
        g.MoveTouch(0, new Vector2(160, 10));
        m_world.Step();
        Assert.Equal(0f, Orbit.Orbit.yawTarget, 3);
        g.MoveTouch(1, new Vector2(915, 500));
        m_world.Step();
        Assert.Equal(3f, Orbit.Orbit.yawTarget, 3);
    }

    [Fact]
    public void WithTheJoystickMovingAPinchTurnsByTheOtherFinger()
    {
        m_world.WithPlayer();
        m_world.Step(30);
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_ON_JOYSTIC_MOVE_START, [0]);
        var g = m_world.Gestures;
        g.BeginTouch(0, new Vector2(100, 100));
        g.BeginTouch(1, new Vector2(900, 500));
        // The fingers move 30 pixels apart. With the joystick held this is no zoom, so the
        // distance stays 7, and the second finger turns the view by 30 * 0.2 = 6 degrees.
        g.MoveTouch(1, new Vector2(930, 500));
        m_world.Step();
        Assert.Equal(6f, Orbit.Orbit.yawTarget, 3);
        Assert.Equal(7f, Orbit.GetDesiredDistance(), 3);
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_ON_JOYSTIC_MOVE_END, []);
    }

    [Fact]
    public void TheSpringTakesOneStepFromZeroToTen()
    {
        float v = 0;
        // With x = 2 / 0.08 / 30 = 0.833, a damped spring with the decay 1 / (1 + x + 0.48x² +
        // 0.235x³) = 0.434 gives 10 - 18.33 * 0.434 = 2.038. The velocity is passed by reference
        // and carried between calls, so the second case has its own.
        Assert.Equal(2.038f, RPGCamera.Spring(0, 10, ref v, 0.08f, 1 / 30f), 3);
        float w = 0;
        // A smoothing time of zero goes to the target in one step.
        Assert.Equal(10f, RPGCamera.Spring(0, 10, ref w, 0, 1 / 30f));
    }

    [Fact]
    public void LockingFreezesTheRig()
    {
        m_world.WithPlayer();
        m_world.Step(30);
        EventMgr.Instance.SendEvent(EventDef.EVENT_LOCK_CAMERA, [true]);
        var before = m_world.RigRoot.Position;
        // The player is moved while the lock holds, so a rig that still followed would leave its
        // place; after the unlock it catches up.
        m_world.Player.Transform.Position += new Vector3(5, 0, 0);
        m_world.Step(10);
        Assert.Equal(before, m_world.RigRoot.Position);
        EventMgr.Instance.SendEvent(EventDef.EVENT_LOCK_CAMERA, [false]);
        m_world.Step(30);
        Assert.NotEqual(before, m_world.RigRoot.Position);
    }

    // Distance events: minimum, maximum and the desired distance clamped between them; a bad argument changes nothing.
    [Theory]
    [InlineData(EventDef.EVENT_CAMERA_UPDATE_DISTANCE, 20f, 16f)]
    [InlineData(EventDef.EVENT_CAMERA_UPDATE_DISTANCE, 0.5f, 1.4f)]
    [InlineData(EventDef.EVENT_CAMERA_UPDATE_DISTANCE, 9f, 9f)]
    [InlineData(EventDef.EVENT_CAMERA_UPDATE_DISTANCE, "nine", 7f)]
    public void TheDistanceEventsClamp(EventDef id, object value, float expected)
    {
        m_world.WithPlayer();
        // No frame is stepped: the event sets the desired distance at once. The text "nine" is no
        // usable distance, so the 7 stays.
        EventMgr.Instance.SendEvent(id, [value]);
        Assert.Equal(expected, Orbit.GetDesiredDistance(), 3);
    }

    [Fact]
    public void MasksAndTheMainCameraSwitch()
    {
        m_world.WithPlayer();
        EventMgr.Instance.SendEvent(EventDef.EVENT_CAMERA_CLEAR_MASK, [294402]);
        // Clearing takes just the given bits out of a full mask, and adding them again makes it
        // full, which is -1.
        Assert.Equal(~294402, m_world.Camera.CullingMask);
        EventMgr.Instance.SendEvent(EventDef.EVENT_CAMERA_ADD_MASK, [294402]);
        Assert.Equal(-1, m_world.Camera.CullingMask);
        EventMgr.Instance.SendEvent(EventDef.EVENT_ENABLE_MAIN_CAMERA, [false]);
        Assert.False(m_world.Camera.Enabled);
        // The camera is off at this point, so an argument that is not a bool would show if it were
        // taken as true.
        EventMgr.Instance.SendEvent(EventDef.EVENT_ENABLE_MAIN_CAMERA, ["yes"]);
        Assert.False(m_world.Camera.Enabled);
        EventMgr.Instance.SendEvent(EventDef.EVENT_ENABLE_MAIN_CAMERA, [true]);
        Assert.True(m_world.Camera.Enabled);
    }

    [Fact]
    public void AHandOverTurnsTowardTheLookAtAndTakesTheOtherCamerasPitch()
    {
        m_world.WithPlayer();
        m_world.Step(60);
        var lookat = new SceneObject("lookat");
        lookat.Transform.Position = new Vector3(10, 0, 0);
        var old = new SceneObject("story camera");
        old.Transform.EulerAngles = new Vector3(-10, 0, 0);
        Orbit.SetCameraPosition(lookat.Transform, old.Transform);
        // The look-at lies along +X from the player, which is yaw 90, while the pitch of -10 comes
        // from the other camera. No frame runs before the checks, so the hand-over places the rig
        // immediately.
        Assert.Equal(90f, Orbit.Orbit.yaw, 2);
        Assert.Equal(-10f, Orbit.Orbit.pitch, 2);
        var expected = CameraWorld.Expected(Orbit.Pivot, 90, -10, Orbit.Orbit.distance);
        Assert.True(Vector3.Distance(expected, m_world.RigRoot.Position) < 0.01f);
    }

    [Fact]
    public void ALoneMainCameraAfterASceneChangeGetsARigAndFollows()
    {
        m_world.WithPlayer();
        m_world.Step(30);
        EngineObject.Destroy(m_world.RigRoot.Object);
        // One frame runs with the rig destroyed before the lone camera appears.
        m_world.Step();
        var lone = new SceneObject("Main Camera") { Tag = "MainCamera" }.Add<Camera>();
        m_world.Step(60);
        // A rig is two levels above its camera, so a grandparent shows that one was built around
        // the lone camera.
        var root = lone.Transform.Parent?.Parent;
        Assert.NotNull(root);
        Assert.Same(lone, Orbit.UsedCamera);
        var expected = CameraWorld.Expected(m_world.Player.Transform.Position + new Vector3(0, 1.1f, 0), 0, 20, 7);
        Assert.True(Vector3.Distance(expected, lone.Transform.Position) < 0.01f, $"camera at {lone.Transform.Position}");
    }
}
