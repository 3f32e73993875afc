using System.Numerics;
using Engine;

namespace Game.Cameras;

/// <summary>
/// The orbit of the stand-alone cameras (create-role, carousel): yaw, pitch and distance targets from touch
/// input, smoothed by the orbit camera's spring, the node placed on the orbit round a pivot.
/// </summary>
public abstract class SimpleOrbitCamera : Behaviour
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

    public float DesiredDistance;
    public float _distanceSmooth, _distanceVelocity;
    public float _mouseX, _mouseXSmooth, _mouseXVelocity;
    public float _desiredMouseY, _mouseY, _mouseYSmooth, _mouseYVelocity;
    public TouchState touchState;
    public readonly List<int> touchFingerOverUIList = new();
    public float xAxis, yAxis, zoomAxis;

    public void Rotate(float degree) => _mouseX += degree;

    public void UpdateMouseX(float mouseX) => _mouseX += mouseX;

    /// <summary>The start targets, taken when the component wakes.</summary>
    protected void TakeStartValues()
    {
        _mouseX = StartMouseX;
        _desiredMouseY = _mouseY = StartMouseY;
        DesiredDistance = StartDistance;
    }

    /// <summary>Two fingers off the UI pinch, fewer fingers on the UI than touch swipe, else the touch only starts.</summary>
    protected void BeginTouch(Gesture g)
    {
        touchState = TouchState.start;
        touchFingerOverUIList.Clear();
        for (int i = 0; i < g.TouchCount; i++)
            if (g.Fingers[i].IsOverUi) touchFingerOverUIList.Add(g.Fingers[i].Index);
        if (g.TouchCount > 1 && touchFingerOverUIList.Count == 0) touchState = TouchState.pinch;
        else if (touchFingerOverUIList.Count < g.TouchCount) touchState = TouchState.swipe;
    }

    /// <summary>A swipe of a finger that did not start on the UI, in the swipe state; false for any other.</summary>
    protected bool SwipeCounts(Gesture g) =>
        touchState == TouchState.swipe && g.TouchCount > 0 && !touchFingerOverUIList.Contains(g.Fingers[0].Index);

    protected void TakeSwipe(Gesture g)
    {
        const float dt = TouchSubscription.InputFrameTime;
        xAxis = g.Fingers[0].Delta.X * dt;
        yAxis = g.Fingers[0].Delta.Y * dt;
    }

    protected void OnPinch(Gesture g)
    {
        if (touchState == TouchState.pinch) zoomAxis = g.DeltaPinch * TouchSubscription.InputFrameTime;
    }

    /// <summary>
    /// Input, smoothing and placing round <paramref name="pivot"/>; close in (0.1 or less) the node turns as
    /// <paramref name="closeRotation"/> with its own angles instead of looking at the pivot.
    /// </summary>
    protected void OrbitStep(Vector3 pivot, Quaternion closeRotation)
    {
        if (CameraTran == null || !IsAlive(CameraTran)) return;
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
                _desiredMouseY = _mouseY;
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
        else CameraTran.Rotation = closeRotation * Rotations.Euler(_mouseYSmooth, _mouseXSmooth, 0);
        if (InvertRotateTran != null)
            InvertRotateTran.Rotation = Rotations.Euler(0, _mouseXSmooth * InvertRotateFact, 0) * Rotations.Euler(_mouseYSmooth * InvertRotateFact, 0, 0);
        if (FollowRotateTran != null) FollowRotateTran.EulerAngles = new Vector3(0, CameraTran.EulerAngles.Y, 0);
    }
}
