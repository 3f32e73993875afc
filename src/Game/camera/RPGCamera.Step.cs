using System.Numerics;
using Engine;
using Game.Util;

namespace Game.Cameras;

/// <summary>The late per-frame step: input, smoothing, the orbit, the pull-in before scenery, the near plane and the player's hiding.</summary>
public sealed partial class RPGCamera
{
    protected override void OnLateUpdate() => LateStep();

    /// <summary>The critically damped spring every smoothing of the camera uses; a smooth time of 0 or less is an instant change.</summary>
    public static float Spring(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        if (smoothTime <= 0)
        {
            velocity = 0;
            return target;
        }
        return Engine.MathX.SmoothDamp(current, target, ref velocity, smoothTime, float.PositiveInfinity, dt);
    }

    /// <summary>pivot + R(yaw about up) · R(pitch about right) · (0, 0, −distance).</summary>
    public Vector3 GetCameraPosition(float pitch, float yaw, float distance) =>
        m_pivot + Vector3.Transform(new Vector3(0, 0, -distance), Rotations.Euler(pitch, yaw, 0));

    public Vector3 GetCameraPosition(Vector3 position, Vector3 offset)
    {
        m_pivot = position + offset;
        return GetCameraPosition(mouseYSmooth, mouseXSmooth, distanceSmooth);
    }

    /// <summary>
    /// Takes the view over from another camera: both yaws turn from the rig's line to the player toward the
    /// player's line to <paramref name="lookat"/>, the pitch becomes the other camera's, and a step runs at once.
    /// </summary>
    public void SetCameraPosition(Transform? lookat, Transform? oldCamera)
    {
        if (lookat != null && IsAlive(lookat) && CameraTran != null && IsAlive(CameraTran))
        {
            var player = PlayerPosition;
            float angle = MathX.SignedAngle(Flat(player - CameraTran.Position), Flat(lookat.Position - player), Vector3.UnitY);
            mouseX += angle;
            mouseXSmooth += angle;
        }
        if (oldCamera != null && IsAlive(oldCamera))
        {
            float pitch = oldCamera.EulerAngles.X;
            if (pitch > 180) pitch -= 360;
            desiredMouseY = mouseY = mouseYSmooth = pitch;
        }
        LateStep();
    }

    internal void LateStep()
    {
        // A scene change takes the old rig with it; the next main camera is taken as a reset would.
        if (m_hasInit && !IsAlive(UsedCamera) && MainCamera.Instance != null) Reset();
        if (CameraTran == null || !IsAlive(CameraTran) || LockCamera) return;
        float dt = GameTime.Delta;
        LeaveCloseUpWhenNotIdle();
        SmartUpdate();
        if (AlwaysRotateCamera) AlignCameraWhenMoving = false;

        var focus = m_focusTarget != null && IsAlive(m_focusTarget) ? m_focusTarget : Transform;
        var offset = m_focusTarget != null ? m_focusPivot : CameraPivotLocalPosition;
        m_pivot = focus.Position + offset;

        if (ActivateCameraControl && (IsRotatingByHand() || PermitSimInput))
        {
            if (!LockMouseX)
            {
                mouseX += (InvertMouseX ? -xAxis : xAxis) * MouseXSensitivity;
                xAxis = 0;
                if (ConstrainMouseX) mouseX = Math.Clamp(mouseX, MouseXMin, MouseXMax);
            }
            if (!LockMouseY)
            {
                desiredMouseY += (InvertMouseY ? -yAxis : yAxis) * MouseYSensitivity;
                yAxis = 0;
            }
            mouseY = Math.Clamp(desiredMouseY, MouseYMin, MouseYMax);
            desiredMouseY = mouseY;
        }

        // The UI is asked only when there is zoom input; without it nothing here depends on the pointer.
        if (ActivateCameraControl && !LockDistance && (zoomAxis == 0 || !CameraNeighbours.IsPointerOverUi()))
        {
            if (zoomAxis == 0) PreEnterCloseUpCheck();
            else
            {
                desiredDistance -= MouseScrollSensitivity * zoomAxis;
                zoomAxis = 0;
                CloseUpDistanceCheck();
                float min = m_focusTarget != null ? 0.1f : MinDistance;
                desiredDistance = Math.Clamp(desiredDistance, min, Math.Max(min, MaxDistance));
            }
            if (CameraNeighbours.IsButtonHeld("First Person Zoom")) desiredDistance = MinDistance;
            else if (CameraNeighbours.IsButtonHeld("Maximum Distance Zoom")) desiredDistance = MaxDistance;
        }

        float smooth = MouseSmoothTime;
        if (mouseXSmooth != mouseX) mouseXSmooth = Spring(mouseXSmooth, mouseX, ref mouseXVelocity, smooth, dt);
        if (mouseYSmooth != mouseY) mouseYSmooth = Spring(mouseYSmooth, mouseY, ref mouseYVelocity, smooth, dt);

        var desiredPosition = GetCameraPosition(mouseYSmooth, mouseXSmooth, desiredDistance);
        var camera = IsAlive(UsedCamera) ? UsedCamera : null;
        float h1 = Occlusion(desiredPosition, camera);
        if (h1 != -1) SnapDistance(MathF.Max(PullInFloor, h1 - PullInMargin));
        else
        {
            float probe = DistanceSmoothTime <= 0 ? desiredDistance : distanceSmooth;
            float h2 = Occlusion(GetCameraPosition(mouseYSmooth, mouseXSmooth, probe), camera);
            if (h2 != -1) SnapDistance(h2 - (camera?.Near ?? 0));
            else distanceSmooth = Spring(distanceSmooth, desiredDistance, ref distanceVelocity, DistanceSmoothTime, dt);
        }

        if (camera != null)
        {
            camera.Near = distanceSmooth < MinNearPlaneChangeDistance ? MinNearPlaneVlue
                : distanceSmooth <= MaxNearPlaneChangeDistance ? MiddleNearPlaneVlue
                : m_defaultNearClip > 0 ? m_defaultNearClip : 1;
        }

        CameraTran.Position = GetCameraPosition(mouseYSmooth, mouseXSmooth, distanceSmooth);
        CameraTran.LookAt(m_pivot);
        HidePlayerWhenClose();
    }

    private void SnapDistance(float d)
    {
        distanceSmooth = d;
        distanceVelocity = 0;
    }

    private float Occlusion(Vector3 at, Camera? camera) =>
        m_frustum != null && IsAlive(m_frustum) && camera != null ? m_frustum.CheckForOcclusion(at, m_pivot, camera) : -1;

    private bool IsRotatingByHand() =>
        CameraNeighbours.IsButtonHeld("Fire1") || CameraNeighbours.IsButtonHeld("Fire2") || AlwaysRotateCamera;

    private void HidePlayerWhenClose()
    {
        var player = m_player;
        if (player == null || !IsAlive(player)) return;
        // Views carry no shape-shift root yet, so the model root is the player's object.
        var root = player.Object;
        int layer = player.Transform.ChildCount > 0 ? player.Transform.GetChild(0).Object.Layer : player.Object.Layer;
        if (distanceSmooth < m_closeUpMinDis && (layer != HiddenPlayerLayer || !m_playerHidden))
        {
            m_playerHidden = true;
            MyUtils.SetLayerAndRestoreHUDLayer(root, HiddenPlayerLayer, [player.Object]);
        }
        else if (distanceSmooth >= m_closeUpMinDis && m_playerHidden)
        {
            m_playerHidden = false;
            MyUtils.SetLayerAndRestoreHUDLayer(root, PlayerLayer, [player.Object]);
        }
    }
}
