/*
 * Keeps a camera orbiting a focus transform, with its framing set by an event and changed by
 * touch. OnSetCameraParam checks the whole event, writes it into the orbit state and runs
 * CameraStep at once; otherwise CameraStep runs in each late update. CameraStep works out the
 * pivot from the target and leaves the placing to the inherited OrbitStep. Touch and event
 * listeners are held from OnEnabled to OnDisabled.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Core;

namespace Game.Cameras;

/// <summary>
/// The orbit camera of the role-creation screen: it circles the model being made, the scripts frame each step
/// with 266, and horizontal swipes go on to the scripts (245), which turn the model.
/// </summary>
public sealed class CreateRoleCamera : SimpleOrbitCamera
{
    public Transform? m_focusTarget;
    public Vector3 _cameraPivotPosition;
    public Vector3 _cameraLocalOffset;
    public float _cameraLocalSmoothTime = 0.1f;

    private TouchSubscription? m_touch;
    private EventDelegate? m_onSetParam;
    private Tween? m_offsetTween;

    /// <summary>
    /// An unset or destroyed focus falls back to this object's own transform, so CameraStep has a
    /// target to read.
    /// </summary>
    public Transform TargetTrans => m_focusTarget != null && IsAlive(m_focusTarget) ? m_focusTarget : Transform;

    public void SetFocusTarget(Transform? target) => m_focusTarget = target;

    protected override void OnAwake()
    {
        UsedCamera ??= Object.FindInTree<Camera>();
        CameraTran ??= Transform;
        TakeStartValues();
    }

    protected override void OnEnabled()
    {
        m_touch = new TouchSubscription(BeginTouch, _ => touchState = TouchState.none, OnSwipe, OnPinch, alwaysSendSwipe: true);
        EventMgr.Instance.RegistListener(EventDef.EVENT_SET_CAMERA_PARAM, m_onSetParam ??= OnSetCameraParam);
    }

    protected override void OnDisabled()
    {
        m_touch?.Dispose();
        m_touch = null;
        // Unregistering needs the same delegate instance that was registered, hence the field; the
        // next enable reuses it.
        if (m_onSetParam != null) EventMgr.Instance.UnRegistListener(EventDef.EVENT_SET_CAMERA_PARAM, m_onSetParam);
    }

    private void OnSwipe(Gesture g)
    {
        if (!SwipeCounts(g)) return;
        var swipe = g.Fingers[0].Delta;
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_GESTURE_ON_SWIPE, [swipe]);
        // The scripts already have the swipe, whatever its direction. A delta of (12, 5) stops
        // here, while (5, 12) or a tie also moves the orbit.
        if (MathF.Abs(swipe.X) > MathF.Abs(swipe.Y)) return;
        TakeSwipe(g);
    }

    private void OnSetCameraParam(object[] args)
    {
        // The orbit camera's form of 266 (a preset id or record) is not ours: it passes whole.
        if (args.Length < 7 || args[0] is not Engine.Transform target || args[1] is not Vector3 offset || args[5] is not Vector3 pitch
            || !Number(args[2], out var distance) || !Number(args[3], out var min) || !Number(args[4], out var max) || !Number(args[6], out var fov))
        {
            if (args.Length >= 7) Log.Warning($"create-role camera: a framing of another form ({CameraShakeOfAnimater.Describe(args)}) is ignored");
            return;
        }
        m_focusTarget = target;
        // The offset's Z is the pivot height, not a depth: (0.2, 0.1, 1.3) shifts the camera by
        // 0.2 and 0.1, keeps its local Z and puts the pivot at 1.3.
        _cameraLocalOffset = new Vector3(offset.X, offset.Y, _cameraLocalOffset.Z);
        CameraPivotLocalPosition.Y = offset.Z;
        DesiredDistance = distance;
        MinDistance = min;
        MaxDistance = max;
        // Only a smoothed distance still at 0 is seeded; later framings keep the current one.
        if (_distanceSmooth == 0) _distanceSmooth = distance;
        MouseYMin = pitch.X;
        MouseYMax = pitch.Y;
        // Pitch packs minimum, maximum and start angle; setting both values leaves no gap to
        // smooth over.
        _desiredMouseY = _mouseY = pitch.Z;
        if (UsedCamera != null) UsedCamera.FieldOfView = fov;
        // Half a turn from the target's yaw: 30 gives -150.
        StartMouseX = _mouseX = target.EulerAngles.Y - 180;
        CameraStep();
        if (UsedCamera != null)
        {
            // A tween still running from the last framing would pull the same local position
            // elsewhere.
            m_offsetTween?.Stop();
            m_offsetTween = UsedCamera.Transform.LocalMove(_cameraLocalOffset, _cameraLocalSmoothTime).SetEase(Ease.InOutSine);
        }
    }

    private static bool Number(object? value, out float f)
    {
        f = 0;
        // Numbers may arrive as int, float or text; null, NaN and infinity are refused.
        return value != null && float.TryParse(Convert.ToString(value, CultureInfo.InvariantCulture), NumberStyles.Float, CultureInfo.InvariantCulture, out f) && float.IsFinite(f);
    }

    protected override void OnLateUpdate() => CameraStep();

    public void CameraStep()
    {
        // A framing received while locked is stored and shows at the first step after unlocking.
        if (LockCamera) return;
        var target = TargetTrans;
        // Scale is multiplied in before the turn: height 1.3 on an upright model of scale 2 gives
        // 2.6.
        _cameraPivotPosition = target.Position + target.LocalToWorldDirection(CameraPivotLocalPosition * target.WorldScale);
        OrbitStep(_cameraPivotPosition, target.Rotation);
    }
}
