using System.Globalization;
using System.Numerics;
using Engine;
using Game.Core;

namespace Game.Cameras;

/// <summary>
/// The orbit camera of the role-creation screen: it circles the model being made, the scripts frame each step
/// with 266, and horizontal swipes go on to the scripts (245), which turn the model.
/// </summary>
public sealed class CreateRoleCamera : Behaviour
{
    public Camera? UsedCamera;
    public Transform? CameraTran;
    public Transform? InvertRotateTran;
    public float InvertRotateFact = 0.9f;
    public Transform? FollowRotateTran;
    public Vector3 CameraPivotLocalPosition;
    public bool ActivateCameraControl = true;
    public bool AlwaysRotateCamera, PermitSimInput;
    public bool LockMouseX, LockMouseY, LockDistance;
    public bool InvertMouseX;
    public bool InvertMouseY = true;
    public float MouseXSensitivity = 6, MouseYSensitivity = 2.2f;
    public bool ConstrainMouseX;
    public float MouseXMin = -90, MouseXMax = 90;
    public float MouseYMin = -25, MouseYMax = 80;
    public float MouseScrollSensitivity = 0.5f;
    public float MouseSmoothTime = 0.08f;
    public float MinDistance = 1.4f, MaxDistance = 28;
    public float DistanceSmoothTime = 0.1f;
    public float StartMouseX, StartMouseY = 15, StartDistance = 5;
    public bool LockCamera;

    public Transform? m_focusTarget;
    public float DesiredDistance;
    public float _distanceSmooth, _distanceVelocity;
    public float _mouseX, _mouseXSmooth, _mouseXVelocity;
    public float _desiredMouseY, _mouseY, _mouseYSmooth, _mouseYVelocity;
    public Vector3 _cameraPivotPosition;
    public Vector3 _cameraLocalOffset;
    public float _cameraLocalSmoothTime = 0.1f;
    public TouchState touchState;
    public readonly List<int> touchFingerOverUIList = new();
    public float xAxis, yAxis, zoomAxis;

    private Gestures? m_gestures;
    private EventDelegate? m_onSetParam;
    private Tween? m_offsetTween;

    public Transform TargetTrans => m_focusTarget != null && IsAlive(m_focusTarget) ? m_focusTarget : Transform;

    public void SetFocusTarget(Transform? target) => m_focusTarget = target;

    public void Rotate(float degree) => _mouseX += degree;

    public void UpdateMouseX(float mouseX) => _mouseX += mouseX;

    protected override void OnAwake()
    {
        UsedCamera ??= Object.FindInTree<Camera>();
        CameraTran ??= Transform;
        _mouseX = StartMouseX;
        _desiredMouseY = _mouseY = StartMouseY;
        DesiredDistance = StartDistance;
    }

    protected override void OnEnabled()
    {
        m_gestures = Gestures.Current;
        m_gestures.AlwaysSendSwipe = true;
        m_gestures.TouchStarted += OnTouchStart;
        m_gestures.TouchEnded += OnTouchUp;
        m_gestures.Swiped += OnSwipe;
        m_gestures.Pinched += OnPinch;
        EventMgr.Instance.RegistListener(EventDef.EVENT_SET_CAMERA_PARAM, m_onSetParam ??= OnSetCameraParam);
    }

    protected override void OnDisabled()
    {
        if (m_gestures != null)
        {
            m_gestures.TouchStarted -= OnTouchStart;
            m_gestures.TouchEnded -= OnTouchUp;
            m_gestures.Swiped -= OnSwipe;
            m_gestures.Pinched -= OnPinch;
            m_gestures = null;
        }
        if (m_onSetParam != null) EventMgr.Instance.UnRegistListener(EventDef.EVENT_SET_CAMERA_PARAM, m_onSetParam);
    }

    private void OnTouchStart(Gesture g)
    {
        touchState = TouchState.start;
        int n = g.TouchCount;
        touchFingerOverUIList.Clear();
        for (int i = 0; i < n; i++)
            if (g.Fingers[i].IsOverUi) touchFingerOverUIList.Add(g.Fingers[i].Index);
        if (n > 1 && touchFingerOverUIList.Count == 0) touchState = TouchState.pinch;
        else if (touchFingerOverUIList.Count < n) touchState = TouchState.swipe;
    }

    private void OnTouchUp(Gesture g) => touchState = TouchState.none;

    private void OnSwipe(Gesture g)
    {
        if (touchState != TouchState.swipe || g.TouchCount == 0) return;
        var f = g.Fingers[0];
        if (touchFingerOverUIList.Contains(f.Index)) return;
        var swipe = f.Delta;
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_GESTURE_ON_SWIPE, [swipe]);
        if (MathF.Abs(swipe.X) > MathF.Abs(swipe.Y)) return;
        float dt = GameTime.Delta;
        xAxis = f.Delta.X * dt;
        yAxis = f.Delta.Y * dt;
    }

    private void OnPinch(Gesture g)
    {
        if (touchState == TouchState.pinch) zoomAxis = g.DeltaPinch * GameTime.Delta;
    }

    private void OnSetCameraParam(object[] args)
    {
        // The orbit camera's form of 266 (a preset id or record) is not ours: it passes whole.
        if (args.Length < 7 || args[0] is not Transform target || args[1] is not Vector3 offset || args[5] is not Vector3 pitch
            || !Number(args[2], out var distance) || !Number(args[3], out var min) || !Number(args[4], out var max) || !Number(args[6], out var fov))
        {
            if (args.Length >= 7) Log.Warning($"create-role camera: a framing of another form ({CameraShakeOfAnimater.Describe(args)}) is ignored");
            return;
        }
        m_focusTarget = target;
        _cameraLocalOffset = new Vector3(offset.X, offset.Y, _cameraLocalOffset.Z);
        CameraPivotLocalPosition.Y = offset.Z;
        DesiredDistance = distance;
        MinDistance = min;
        MaxDistance = max;
        if (_distanceSmooth == 0) _distanceSmooth = distance;
        MouseYMin = pitch.X;
        MouseYMax = pitch.Y;
        _desiredMouseY = _mouseY = pitch.Z;
        if (UsedCamera != null) UsedCamera.FieldOfView = fov;
        StartMouseX = _mouseX = target.EulerAngles.Y - 180;
        CameraStep();
        if (UsedCamera != null)
        {
            m_offsetTween?.Stop();
            m_offsetTween = UsedCamera.Transform.LocalMove(_cameraLocalOffset, _cameraLocalSmoothTime).SetEase(Ease.InOutSine);
        }
    }

    private static bool Number(object? value, out float f)
    {
        f = 0;
        return value != null && float.TryParse(Convert.ToString(value, CultureInfo.InvariantCulture), NumberStyles.Float, CultureInfo.InvariantCulture, out f) && float.IsFinite(f);
    }

    protected override void OnLateUpdate() => CameraStep();

    public void CameraStep()
    {
        if (LockCamera || CameraTran == null) return;
        var target = TargetTrans;
        var pivot = target.Position + target.LocalToWorldDirection(CameraPivotLocalPosition * target.WorldScale);
        _cameraPivotPosition = pivot;
        if (ActivateCameraControl)
        {
            if (CameraNeighbours.IsButtonHeld("Fire1") || CameraNeighbours.IsButtonHeld("Fire2") || AlwaysRotateCamera || PermitSimInput)
            {
                if (!LockMouseX)
                {
                    _mouseX += (InvertMouseX ? -xAxis : xAxis) * MouseXSensitivity;
                    xAxis = 0;
                    if (ConstrainMouseX) _mouseX = Math.Clamp(_mouseX, MouseXMin, MouseXMax);
                }
                if (!LockMouseY)
                {
                    _desiredMouseY += (InvertMouseY ? -yAxis : yAxis) * MouseYSensitivity;
                    yAxis = 0;
                }
                _mouseY = Math.Clamp(_desiredMouseY, MouseYMin, MouseYMax);
                _desiredMouseY = Math.Clamp(_desiredMouseY, MouseYMin, MouseYMax);
            }
            if (!LockDistance)
            {
                DesiredDistance = Math.Clamp(DesiredDistance - MouseScrollSensitivity * zoomAxis, MinDistance, MaxDistance);
                zoomAxis = 0;
                if (CameraNeighbours.IsButtonHeld("First Person Zoom")) DesiredDistance = MinDistance;
                else if (CameraNeighbours.IsButtonHeld("Maximum Distance Zoom")) DesiredDistance = MaxDistance;
            }
        }
        float dt = GameTime.Delta;
        _mouseXSmooth = RPGCamera.Spring(_mouseXSmooth, _mouseX, ref _mouseXVelocity, MouseSmoothTime, dt);
        _mouseYSmooth = RPGCamera.Spring(_mouseYSmooth, _mouseY, ref _mouseYVelocity, MouseSmoothTime, dt);
        _distanceSmooth = RPGCamera.Spring(_distanceSmooth, DesiredDistance, ref _distanceVelocity, DistanceSmoothTime, dt);
        CameraTran.Position = pivot + Vector3.Transform(new Vector3(0, 0, -_distanceSmooth), Rotations.Euler(_mouseYSmooth, _mouseXSmooth, 0));
        if (_distanceSmooth > 0.1f) CameraTran.LookAt(pivot);
        else CameraTran.Rotation = target.Rotation * Rotations.Euler(_mouseYSmooth, _mouseXSmooth, 0);
        if (InvertRotateTran != null)
            InvertRotateTran.Rotation = Rotations.Euler(0, _mouseXSmooth * InvertRotateFact, 0) * Rotations.Euler(_mouseYSmooth * InvertRotateFact, 0, 0);
        if (FollowRotateTran != null) FollowRotateTran.EulerAngles = new Vector3(0, CameraTran.EulerAngles.Y, 0);
    }
}
