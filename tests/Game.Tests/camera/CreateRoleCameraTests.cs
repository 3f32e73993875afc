/*
 * Checks the camera that frames a model on the role creation screen. Frame266 sends the event that
 * frames a target, Frame feeds one pointer frame through the touch host, and Step lets the
 * smoothed angles and distance settle. Points left of x = 100 count as UI for the host. Swipes are
 * reported on the static event bus and collected in m_swipes, so the listener has to come off
 * again in Dispose.
 */
using System.Numerics;
using Engine;
using Game.Cameras;
using Game.Core;

namespace Game.Tests.Cameras;

[Collection(GlobalStateCollection.Name)]
public sealed class CreateRoleCameraTests : IDisposable
{
    private const float Dt = TouchHost.Dt;
    private readonly TouchHost m_touch = new(p => p.X < 100);
    private readonly CreateRoleCamera m_camera;
    private readonly Transform m_model;
    private readonly List<Vector2> m_swipes = new();
    private readonly EventDelegate m_onSwipe;

    public CreateRoleCameraTests()
    {
        var rig = new SceneObject("CreateRoleCamera");
        var cam = new SceneObject("Camera");
        cam.Transform.SetParent(rig.Transform, false);
        cam.Add<Camera>();
        m_camera = rig.Add<CreateRoleCamera>();
        m_model = new SceneObject("model").Transform;
        // The yaw of 30 shows in the expected camera yaw: 30 - 180 = -150, which is behind the
        // model.
        m_model.EulerAngles = new Vector3(0, 30, 0);
        m_onSwipe = a => m_swipes.Add((Vector2)a[0]);
        EventMgr.Instance.RegistListener(EventDef.EVENT_UI_GESTURE_ON_SWIPE, m_onSwipe);
    }

    public void Dispose()
    {
        m_camera.Enabled = false;
        EventMgr.Instance.UnRegistListener(EventDef.EVENT_UI_GESTURE_ON_SWIPE, m_onSwipe);
        m_touch.Dispose();
    }

    private void Frame(Vector2 at, bool left) => m_touch.Frame(at, left);

    /// <summary>
    /// The vector's 1.2 becomes the pivot height, while 0.2 and 0.1 shift the child camera sideways
    /// and up. "2" and 8 become the distance limits, 50 the start pitch, 40 the pitch it is clamped
    /// to, and "35" the field of view. The distance travels as text in the invariant culture, so
    /// 0.05 keeps its point on any machine.
    /// </summary>
    private static void Frame266(Transform target, float distance = 4) => EventMgr.Instance.SendEvent(EventDef.EVENT_SET_CAMERA_PARAM,
        [target, new Vector3(0.2f, 0.1f, 1.2f), distance.ToString(System.Globalization.CultureInfo.InvariantCulture), "2", 8f, new Vector3(-10, 40, 50), "35"]);

    [Fact]
    public void AFramingPutsTheCameraBehindTheTargetAtTheStartPitch()
    {
        Frame266(m_model);
        Assert.Equal(30 - 180, m_camera._mouseX);
        Assert.Equal(50, m_camera._mouseY); // no button held: the framing's own step leaves the pitch unclamped
        Assert.Equal(35, m_camera.UsedCamera!.FieldOfView);
        Assert.Equal(1.2f, m_camera.CameraPivotLocalPosition.Y);
        Assert.Equal((2f, 8f, 4f), (m_camera.MinDistance, m_camera.MaxDistance, m_camera._distanceSmooth));
        m_camera.PermitSimInput = true; // the angle input, and with it the pitch clamp, without a held button
        m_touch.Step(60);
        Assert.Equal(40, m_camera._mouseY);
        var pivot = m_model.Position + new Vector3(0, 1.2f, 0);
        // Four units back from the pivot along the settled angles, pitch 40 and yaw -150.
        var expected = pivot + Vector3.Transform(new Vector3(0, 0, -4), Rotations.Euler(40, -150, 0));
        Assert.True(Vector3.Distance(expected, m_camera.Transform.Position) < 0.01f, $"{m_camera.Transform.Position}");
        Assert.True(Vector3.Distance(new Vector3(0.2f, 0.1f, 0), m_camera.UsedCamera.Transform.LocalPosition) < 1e-3f);
    }

    [Fact]
    public void HorizontalSwipesGoToTheScriptsAndVerticalOnesTurnTheCamera()
    {
        Frame266(m_model);
        m_touch.Step(30);
        float yaw = m_camera._mouseX, pitch = m_camera._desiredMouseY;
        Frame(new Vector2(500, 500), true);
        // Steps of 20 across and 2 up are mainly horizontal: they are reported but leave the yaw
        // alone.
        for (int i = 1; i <= 5; i++) Frame(new Vector2(500 + 20 * i, 500 + 2 * i), true);
        Assert.Equal(5, m_swipes.Count);
        Assert.Equal(yaw, m_camera._mouseX);
        // Now the steps are 2 across and 20 up. They are still reported, which brings the count to
        // 10, and the camera turns as well.
        for (int i = 1; i <= 5; i++) Frame(new Vector2(600 + 2 * i, 510 + 20 * i), true);
        Frame(new Vector2(610, 610), false);
        Assert.Equal(10, m_swipes.Count);
        Assert.NotEqual(yaw, m_camera._mouseX);
        Assert.True(m_camera._desiredMouseY < pitch); // the pitch input is inverted
        m_swipes.Clear();
        Frame(new Vector2(50, 500), true); // on the UI
        for (int i = 1; i <= 5; i++) Frame(new Vector2(50, 500 + 20 * i), true);
        Frame(new Vector2(50, 600), false);
        Assert.Empty(m_swipes);
    }

    [Fact]
    public void ALockedCameraIgnoresEvenItsFraming()
    {
        // The lock comes before the framing, so even the first placement must not move the rig.
        m_camera.LockCamera = true;
        var before = m_camera.Transform.Position;
        Frame266(m_model);
        m_touch.Step(10);
        Assert.Equal(before, m_camera.Transform.Position);
    }

    [Fact]
    public void AtACloseDistanceTheCameraTakesTheTargetsTurnWithItsAngles()
    {
        m_camera.MinDistance = 0;
        Frame266(m_model, distance: 0.05f);
        // The framing has just written its own "2" into the minimum, so it is cleared again before
        // the close distance is asked for.
        m_camera.MinDistance = 0;
        m_camera.DesiredDistance = 0.05f;
        m_touch.Step(60);
        var expected = m_model.Rotation * Rotations.Euler(m_camera._mouseYSmooth, m_camera._mouseXSmooth, 0);
        // A quaternion and its negative are the same rotation, hence the absolute value of the dot
        // product.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, m_camera.Transform.Rotation)) > 0.9999f);
    }
}
