using System.Globalization;
using System.Numerics;
using Engine;
using Game.Core;

namespace Game.Cameras;

/// <summary>
/// What the scale-and-rotate camera and its art-scene variant share: in free mode the node keeps an offset
/// from a point above its target, one finger turns it round that point, two fingers move it along its view,
/// and the offset is stored in "CameraOffsetFromTartget" when a scene switch starts.
/// </summary>
public abstract class CameraScaleAndRotateBase : Behaviour
{
    public const string OffsetSetting = "CameraOffsetFromTartget";
    public static readonly Vector3 BuiltInOffset = new(0, 8, 6);

    public CameraModeType m_cameraMode = CameraModeType.Null;
    public Vector3 offsetFromTartget = BuiltInOffset;
    public Vector3 targetCenterOffset = new(0, 1.5f, 0);
    public Vector3 offsetFromTargetSerialized;
    public float swipeSensibility = 10;
    public float pinchSensibility = 10;
    public Vector2 rotateXRange = new(10, 60);
    public Vector2 zoomDsRange = new(1, 20);
    public Transform? m_cameraLookAtTarget;
    public Transform? m_cameraNodeTrans;
    public Vector2 rotate;
    public float zoomDis;
    public Vector3 lookAtPos;
    public TouchState touchState = TouchState.none;
    public object? m_joystickLeft;
    public bool m_isMoving;

    private TouchSubscription? m_touch;
    private EventDelegate? m_onJoystick, m_onMode, m_onInitScene;

    protected override void OnStart() => m_cameraNodeTrans = Transform;

    protected override void OnEnabled()
    {
        m_touch = new TouchSubscription(g => touchState = TouchSubscription.FreeStart(g, m_isMoving), _ => touchState = TouchState.none, OnSwipe, OnPinch, alwaysSendSwipe: true);
        var bus = EventMgr.Instance;
        bus.RegistListener(EventDef.EVENT_UI_ON_LEFT_JOYSTIC_REGISETER, m_onJoystick ??= OnJoystickRegister);
        bus.RegistListener(EventDef.EVENT_SET_CAMERA_MODE, m_onMode ??= OnSetCameraMode);
        bus.RegistListener(EventDef.EVENT_FIGHT_INIT_SCENE, m_onInitScene ??= _ => StoreOffset());
    }

    protected override void OnDisabled()
    {
        m_touch?.Dispose();
        m_touch = null;
        var bus = EventMgr.Instance;
        if (m_onJoystick != null) bus.UnRegistListener(EventDef.EVENT_UI_ON_LEFT_JOYSTIC_REGISETER, m_onJoystick);
        if (m_onMode != null) bus.UnRegistListener(EventDef.EVENT_SET_CAMERA_MODE, m_onMode);
        if (m_onInitScene != null) bus.UnRegistListener(EventDef.EVENT_FIGHT_INIT_SCENE, m_onInitScene);
    }

    /// <summary>The offset as "(x, y, z)" with one decimal each, as the setting keeps it.</summary>
    public void StoreOffset() => SettingsStore.SetString(OffsetSetting, string.Format(CultureInfo.InvariantCulture,
        "({0:F1}, {1:F1}, {2:F1})", offsetFromTartget.X, offsetFromTartget.Y, offsetFromTartget.Z));

    private void OnJoystickRegister(object[] args)
    {
        if (args.Length == 0) return;
        // The joystick's move events reach the camera through the joystick's own registration; only the one
        // given is remembered here.
        m_joystickLeft = args[0];
    }

    private void OnSetCameraMode(object[] args)
    {
        // 265 of another form (too few arguments, a target that is no node) is passed over whole.
        if (args.Length < 2 || args[1] is not null && args[1] is not Engine.Transform || args[0] is not (CameraModeType or int))
        {
            Log.Warning($"scale-and-rotate camera: a camera mode of another form ({CameraShakeOfAnimater.Describe(args)}) is ignored");
            return;
        }
        m_cameraMode = args[0] is CameraModeType m ? m : (CameraModeType)(int)args[0];
        m_cameraLookAtTarget = args[1] as Engine.Transform;
    }

    private void OnSwipe(Gesture g)
    {
        if (touchState == TouchState.swipe && g.TouchCount > 0) rotate = g.Fingers[0].Delta * swipeSensibility * TouchSubscription.InputFrameTime;
    }

    private void OnPinch(Gesture g)
    {
        if (touchState == TouchState.pinch) zoomDis = g.DeltaPinch * pinchSensibility * TouchSubscription.InputFrameTime;
    }

    /// <summary>Whether a world pitch (Euler x in [0, 360)) lies in <see cref="rotateXRange"/>.</summary>
    protected abstract bool PitchInRange(float eulerX);

    /// <summary>Whether a zoomed offset may be taken (its length is already within <see cref="zoomDsRange"/>).</summary>
    protected virtual bool ZoomAllowed(Vector3 offset) => true;

    protected override void OnLateUpdate()
    {
        if (m_cameraMode != CameraModeType.FreeMode || m_cameraLookAtTarget == null || !IsAlive(m_cameraLookAtTarget)) return;
        var node = m_cameraNodeTrans ??= Transform;
        lookAtPos = m_cameraLookAtTarget.Position + targetCenterOffset;
        node.Position = lookAtPos + offsetFromTartget;
        node.LookAt(lookAtPos);
        if (rotate != Vector2.Zero)
        {
            if (MathF.Abs(rotate.Y) >= MathF.Abs(rotate.X))
            {
                var d = node.Position - lookAtPos;
                var axis = new Vector3(d.Z, 0, -d.X);
                if (axis.LengthSquared() > 1e-12f)
                {
                    axis = Vector3.Normalize(axis);
                    RotateAround(node, lookAtPos, axis, rotate.Y);
                    // A step that would leave the pitch range is undone whole: the camera does not stop at the limit.
                    if (!PitchInRange(node.EulerAngles.X)) RotateAround(node, lookAtPos, axis, -rotate.Y);
                }
            }
            else RotateAround(node, lookAtPos, Vector3.UnitY, rotate.X);
            offsetFromTartget = node.Position - lookAtPos;
        }
        if (zoomDis != 0)
        {
            var v = node.Position - lookAtPos + zoomDis * node.Forward;
            float len = v.Length();
            if (len >= zoomDsRange.X && len <= zoomDsRange.Y && ZoomAllowed(v)) offsetFromTartget = v;
        }
        node.Position = lookAtPos + offsetFromTartget;
        node.LookAt(lookAtPos);
        rotate = Vector2.Zero;
        zoomDis = 0;
    }

    private static void RotateAround(Transform t, Vector3 point, Vector3 axis, float degrees)
    {
        var q = Rotations.AngleAxis(degrees, axis);
        t.Position = point + Vector3.Transform(t.Position - point, q);
        t.Rotation = q * t.Rotation;
    }
}
