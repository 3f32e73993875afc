/*
 * Eases an orbit of yaw, pitch and distance around a pivot on the character towards target values.
 * Events, gestures and presets change the targets or leave input in the axis fields. OnLateUpdate
 * then works in a fixed order: AutoFollow may move the targets, the axes are consumed, yaw and
 * pitch are smoothed, Occlude settles the distance, and the rig is placed. The rig is CameraTran,
 * the camera's parent; the local position of UsedCamera beneath it separately carries the preset
 * offset and the sway.
 */
using System.Numerics;
using Engine;
using Game.Core;

namespace Game.Cameras;

/// <summary>
/// The orbit camera of the artists' test scenes, on the test character: presets applied directly, the camera
/// following behind the character after a few idle seconds, a sway in automatic combat, and a pitch that cannot
/// drop while the camera touches terrain.
/// </summary>
public sealed class ArtRPGCamera : Behaviour
{
    public const uint DefaultPreset = 33010001;

    public enum AutoFollowState
    {
        none = 0,
        following = 1,
        followed = 2,
    }

    public Vector3 CameraPivotLocalPosition = new(0, 1.1f, 0);
    public bool ActivateCameraControl = true, AlwaysRotateCamera = true, HideCursorWhenPressed;
    public bool LockMouseX, LockMouseY, LockDistance, InvertMouseX;
    public bool InvertMouseY = true;
    public float MouseXSensitivity = 5, MouseYSensitivity = 5;
    public bool ConstrainMouseX;
    public float MouseXMin = -90, MouseXMax = 90, MouseYMin = -30, MouseYMax = 70;
    public float MouseScrollSensitivity = 0.5f, MouseSmoothTime = 0.08f;
    public float MinDistance = 2, MaxDistance = 20, DistanceSmoothTime = 0.1f;
    public float StartMouseX, StartMouseY = 15, StartDistance = 5;
    public bool AlignCameraWhenMoving = true, SupportWalkingBackwards = true;
    public float AlignCameraSmoothTime = 0.2f;
    public float AutoFollowTriggerDuration = 3, AutoFollowFact = 20;
    public bool AutoFollowShake;
    public float AutoFollowShakeRangeFact = 0.2f, AutoFollowShakeSpeedFact = 0.5f;
    public bool RotateWithCharacter, AlignCharacter;
    public string RotationStoppingInput = "Fire1", AlignmentInput = "Fire2";

    public Camera? UsedCamera;
    public Transform? CameraTran;
    public TouchState touchState;
    public bool joystickMoving;
    public object? joystick;
    /// <summary>
    /// Laid out like a preset: the first row holds yaw, pitch and distance, the second the camera's
    /// local position.
    /// </summary>
    public readonly float[][] curCameraPara = [new float[3], new float[3]];
    /// <summary>The orbit remembered before the last preset (the reused record once one is remembered), null before.</summary>
    public float[][]? cameraParaStr;
    public bool backwardFollowing = true;
    public float idleDuration;
    public AutoFollowState followState;
    public Vector3 shakeOrigin;
    /// <summary>
    /// Progress of the current sway leg; starting at or above 1.5 makes the first sway frame choose
    /// a new leg at once.
    /// </summary>
    public float shakeFraction = 10;
    public Vector3 shakeStart, shakeEnd;
    public bool autoCombat;
    public float originMouseSmoothTime = 0.1f, originDistanceSmoothTime = 0.1f;

    /// <summary>
    /// Yaw is kept unwrapped, so it may pass 360 and the spring never takes the long way round.
    /// Pitch has three stages: desiredMouseY is what the input asks for, mouseY what the terrain
    /// limit allows, and mouseYSmooth what is drawn.
    /// </summary>
    private float mouseX, mouseXSmooth, mouseXVelocity, mouseY, desiredMouseY, mouseYSmooth, mouseYVelocity;
    private float desiredDistance, distanceSmooth, distanceVelocity, xAxis, yAxis, zoomAxis;
    private Vector3 m_pivot;
    private RPGViewFrustum? m_frustum;
    private RPGMotor? m_motor;
    private TouchSubscription? m_touch;
    private EventDelegate[]? m_handlers;

    /// <summary>
    /// Paired by index with m_handlers in OnEnabled, so the order and length of both lists must
    /// match.
    /// </summary>
    private static readonly EventDef[] s_events =
    [
        EventDef.EVENT_UI_ON_LEFT_JOYSTIC_REGISETER, EventDef.EVENT_UI_AUTOCOMBAT_CHANGE, EventDef.EVENT_FIGHT_INIT_SCENE,
        EventDef.EVENT_SET_CAMERA_PARAM, EventDef.EVENT_REVERT_CAMERA_PARAM, EventDef.EVENT_PATHFIND_ENDPATHFIND,
    ];

    public (float yawTarget, float yaw, float pitchTarget, float desiredDistance, float distance) Orbit =>
        (mouseX, mouseXSmooth, mouseY, desiredDistance, distanceSmooth);

    protected override void OnAwake()
    {
        UsedCamera = MainCamera.Instance;
        CameraTran = UsedCamera?.Transform.Parent;
        m_frustum = Object.Get<RPGViewFrustum>();
        m_motor = Object.Get<RPGMotor>();
        mouseX = StartMouseX;
        desiredMouseY = mouseY = StartMouseY;
        desiredDistance = StartDistance;
        // Comes after the start values, which Remember stores as the orbit to revert to and which
        // stay in force if the preset is not found.
        ApplyPreset(DefaultPreset);
    }

    protected override void OnEnabled()
    {
        m_touch = new TouchSubscription(g => touchState = TouchSubscription.FreeStart(g, joystickMoving), _ => touchState = TouchState.none, OnSwipe, OnPinch, alwaysSendSwipe: false);
        // The delegates are created once and kept, so OnDisabled unregisters the same instances
        // that were registered.
        m_handlers ??= [a => joystick = a.Length > 0 ? a[0] : null, OnAutoCombat, _ => { }, OnSetCameraParam, _ => Revert(), OnEndPathFind];
        for (int i = 0; i < s_events.Length; i++) EventMgr.Instance.RegistListener(s_events[i], m_handlers[i]);
    }

    protected override void OnDisabled()
    {
        m_touch?.Dispose();
        m_touch = null;
        if (m_handlers != null)
            for (int i = 0; i < s_events.Length; i++) EventMgr.Instance.UnRegistListener(s_events[i], m_handlers[i]);
    }

    private void OnAutoCombat(object[] args)
    {
        if (args.Length == 0 || args[0] is not bool on) return;
        autoCombat = on;
        if (on)
        {
            // The smoothing times are saved here so that a touch or the end of automatic combat
            // can put them back.
            originMouseSmoothTime = MouseSmoothTime;
            originDistanceSmoothTime = DistanceSmoothTime;
            AutoFollowTriggerDuration = CameraTables.WorldFloat("autoBattleCameraReset");
        }
        else RestoreSmoothTimes();
    }

    private void RestoreSmoothTimes()
    {
        MouseSmoothTime = originMouseSmoothTime;
        DistanceSmoothTime = originDistanceSmoothTime;
    }

    private void OnSetCameraParam(object[] args)
    {
        if (args.Length == 1 && RPGCamera.TryReadId(args[0], out var id)) ApplyPreset(id);
    }

    private void OnEndPathFind(object[] args)
    {
        backwardFollowing = false;
        idleDuration = 0;
        // Ends the sway by returning the camera to the point the sway is centred on, rather than
        // leaving it part way through a leg.
        if (UsedCamera != null) UsedCamera.Transform.LocalPosition = shakeOrigin;
        AutoFollowShake = false;
    }

    /// <summary>
    /// Overwrites one shared record, so only a single step can be undone: after two presets in a
    /// row, Revert returns to the orbit of the first.
    /// </summary>
    private void Remember()
    {
        curCameraPara[0][0] = mouseX % 360;
        curCameraPara[0][1] = mouseY;
        curCameraPara[0][2] = desiredDistance;
        var local = UsedCamera?.Transform.LocalPosition ?? default;
        curCameraPara[1][0] = local.X;
        curCameraPara[1][1] = local.Y;
        curCameraPara[1][2] = local.Z;
        cameraParaStr = curCameraPara;
    }

    public void ApplyPreset(uint id)
    {
        Remember();
        if (CameraTables.Preset(id)?.m_value is { Count: > 0 } values) SetOrbit(values, faced: true);
    }

    private void Revert()
    {
        // The remembered yaw is already a world angle, so it must not be turned with the character
        // again.
        if (cameraParaStr is { } remembered) SetOrbit([(float[])remembered[0].Clone(), (float[])remembered[1].Clone()], faced: false);
    }

    private void SetOrbit(IReadOnlyList<float[]> values, bool faced)
    {
        if (values[0] is not { Length: >= 3 } v) return;
        float yaw = v[0];
        // Preset yaw is relative to the character, with 180 meaning behind: for a character facing
        // 30, a preset yaw of 180 gives 30, and OrbitPosition puts the camera at its back.
        if (faced) yaw += Transform.LocalEulerAngles.Y - 180;
        // Takes the shorter way round from the yaw now drawn: from 350 to 10 the difference of
        // -340 becomes 20, and the target is 370.
        float d = yaw - mouseXSmooth % 360;
        while (d > 180) d -= 360;
        while (d < -180) d += 360;
        mouseX = mouseXSmooth + d;
        desiredMouseY = mouseY = v[1];
        desiredDistance = v[2];
        if (values.Count >= 2 && values[1] is { Length: >= 3 } p && UsedCamera != null) UsedCamera.Transform.LocalPosition = new Vector3(p[0], p[1], p[2]);
    }

    private void OnSwipe(Gesture g)
    {
        if (touchState != TouchState.swipe || g.TouchCount == 0) return;
        // Holds the latest movement only; OnLateUpdate clears each axis when it uses it, so one
        // swipe is not applied twice.
        xAxis = g.Fingers[0].Delta.X * TouchSubscription.InputFrameTime;
        yAxis = g.Fingers[0].Delta.Y * TouchSubscription.InputFrameTime;
    }

    private void OnPinch(Gesture g)
    {
        if (touchState == TouchState.pinch) zoomAxis = g.DeltaPinch * TouchSubscription.InputFrameTime;
    }

    private Vector3 OrbitPosition(float pitch, float yaw, float distance) =>
        m_pivot + Vector3.Transform(new Vector3(0, 0, -distance), Rotations.Euler(pitch, yaw, 0));

    protected override void OnLateUpdate()
    {
        if (CameraTran == null || !IsAlive(CameraTran)) return;
        float dt = GameTime.Delta;
        AutoFollow(dt);
        // The alignment flag stays cleared even if AlwaysRotateCamera is switched off later.
        if (AlwaysRotateCamera) AlignCameraWhenMoving = false;
        m_pivot = Transform.Position + Transform.LocalToWorldDirection(CameraPivotLocalPosition);
        // Judged from the rig's position of the previous frame: below the pivot, with terrain at
        // most 1 unit beneath it.
        bool terrainLimit = m_frustum is { OcclusionHandling: OcclusionHandling.AlwaysZoomIn }
            && CameraTran.Position.Y < m_pivot.Y
            && Physics.CastRay(new Ray(CameraTran.Position, -Vector3.UnitY), out var below, 1) && below.Collider is HeightfieldCollider;
        if (ActivateCameraControl && (CameraNeighbours.IsButtonHeld("Fire1") || CameraNeighbours.IsButtonHeld("Fire2") || AlwaysRotateCamera))
        {
            if (!LockMouseX)
            {
                mouseX += (InvertMouseX ? -xAxis : xAxis) * MouseXSensitivity;
                xAxis = 0;
                m_motor?.SetLocalRotationFire2Input(0);
                if (ConstrainMouseX) mouseX = Math.Clamp(mouseX, MouseXMin, MouseXMax);
            }
            if (!LockMouseY)
            {
                desiredMouseY += (InvertMouseY ? -yAxis : yAxis) * MouseYSensitivity;
                yAxis = 0;
            }
            if (terrainLimit)
            {
                // On terrain below the pivot the pitch target cannot drop; the desired pitch keeps within 90° of it.
                mouseY = Math.Clamp(desiredMouseY, MathF.Max(mouseY, MouseYMin), MouseYMax);
                desiredMouseY = MathF.Max(desiredMouseY, mouseY - 90);
            }
            else mouseY = Math.Clamp(desiredMouseY, MouseYMin, MouseYMax);
            // Clamped after use as well, so that dragging past a limit builds up no hidden excess
            // to be dragged back first.
            desiredMouseY = Math.Clamp(desiredMouseY, MouseYMin, MouseYMax);
        }
        if (ActivateCameraControl && !LockDistance)
        {
            // A positive pinch shortens the distance: 5 with an axis of 2 and a sensitivity of 0.5
            // becomes 4. The zoom buttons override the result with a limit.
            desiredDistance = Math.Clamp(desiredDistance - MouseScrollSensitivity * zoomAxis, MinDistance, MaxDistance);
            zoomAxis = 0;
            if (CameraNeighbours.IsButtonHeld("First Person Zoom")) desiredDistance = MinDistance;
            else if (CameraNeighbours.IsButtonHeld("Maximum Distance Zoom")) desiredDistance = MaxDistance;
        }
        float smooth = MouseSmoothTime;
        if (m_motor != null)
        {
            var input = m_motor.GetPlayerDirection();
            bool moving = input.X != 0 || input.Z != 0;
            if (AlignCameraWhenMoving && moving)
            {
                // Only walking straight back, with backward walking supported, aims for 180;
                // sideways or forward input aims for 0.
                mouseX = Aligned(mouseX, input.X != 0 || input.Z > 0 || !SupportWalkingBackwards ? 0 : 180);
                smooth = AlignCameraSmoothTime;
            }
        }
        if (mouseXSmooth != mouseX) mouseXSmooth = RPGCamera.Spring(mouseXSmooth, mouseX, ref mouseXVelocity, smooth, dt);
        if (mouseYSmooth != mouseY) mouseYSmooth = RPGCamera.Spring(mouseYSmooth, mouseY, ref mouseYVelocity, smooth, dt);
        // Needs the yaw and pitch just smoothed, and must settle distanceSmooth before the rig is
        // placed with it.
        Occlude(dt);
        CameraTran.Position = OrbitPosition(mouseYSmooth, mouseXSmooth, distanceSmooth);
        // At the pivot itself there is hardly any direction to look along, so the rotation is
        // built from the character's and the orbit angles instead.
        if (distanceSmooth > 0.1f) CameraTran.LookAt(m_pivot);
        else CameraTran.Rotation = Transform.Rotation * Rotations.Euler(mouseYSmooth, mouseXSmooth, 0);
        // The pitch the terrain held back becomes tilt: with mouseY held at -10 and -25 asked for,
        // the view turns 15 degrees further up while the camera does not sink.
        if (terrainLimit) CameraTran.Rotation = Rotations.AngleAxis(desiredMouseY - mouseY, CameraTran.Right) * CameraTran.Rotation;
    }

    /// <summary>The yaw target brought to the nearest turn of <paramref name="a"/> (0 behind, 180 in front).</summary>
    public static float Aligned(float yaw, float a)
    {
        // The remainder keeps the sign of yaw, hence the separate branches. For a target of 0, a
        // yaw of 200 has remainder 200 and goes on to 360, 370 goes back to 360, and -200 goes to
        // -360.
        float m = yaw - MathF.Truncate(yaw / 360) * 360;
        if (m == a) return yaw;
        int k = (int)MathF.Truncate(yaw) / 360;
        if (yaw < 0) return m < -180 ? a + (k - 1) * 360 : -a + k * 360;
        return m > 180 ? -a + (k + 1) * 360 : a + k * 360;
    }

    private void Occlude(float dt)
    {
        var camera = UsedCamera;
        // The value -1 means nothing is in the way, and is also the answer without a frustum or
        // camera.
        float Check(Vector3 at) => m_frustum != null && camera != null ? m_frustum.CheckForOcclusion(at, m_pivot, camera) : -1;
        float near = camera?.Near ?? 0;
        float h1 = Check(OrbitPosition(mouseYSmooth, mouseXSmooth, desiredDistance));
        if (h1 != -1)
        {
            // Stops short of the obstacle by the near plane: a hit at 3 with a near plane of 0.3
            // gives 2.7. Moving out to it is eased, but moving in is immediate, so the obstacle
            // does not cover the view meanwhile.
            float target = h1 - near;
            if (distanceSmooth < target) distanceSmooth = RPGCamera.Spring(distanceSmooth, target, ref distanceVelocity, DistanceSmoothTime, dt);
            else distanceSmooth = target;
            return;
        }
        // The line to the desired distance is clear, but the eased distance may still be longer,
        // as while zooming in, and so needs its own check.
        float h2 = Check(OrbitPosition(mouseYSmooth, mouseXSmooth, distanceSmooth));
        if (h2 != -1) distanceSmooth = h2 - near;
        else distanceSmooth = RPGCamera.Spring(distanceSmooth, desiredDistance, ref distanceVelocity, DistanceSmoothTime, dt);
    }

    private void AutoFollow(float dt)
    {
        bool touching = touchState != TouchState.none;
        if (autoCombat)
        {
            if (touching)
            {
                idleDuration = 0;
                followState = AutoFollowState.none;
                RestoreSmoothTimes();
                // The targets are pulled back to what is drawn, so a touch stops any easing at
                // once and the player takes over from the visible orbit.
                mouseX = mouseXSmooth;
                mouseY = desiredMouseY = mouseYSmooth;
                desiredDistance = distanceSmooth;
            }
            else idleDuration += dt;
            // Runs once per idle spell, since followState leaves none here and only a touch resets
            // it. The preset distance is stretched, for example from 5 to 6.5.
            if (idleDuration >= AutoFollowTriggerDuration && followState == AutoFollowState.none)
            {
                ApplyPreset(DefaultPreset);
                desiredDistance *= 1.3f;
                followState = AutoFollowState.followed;
            }
        }
        if (backwardFollowing)
        {
            if (touching)
            {
                idleDuration = 0;
                followState = AutoFollowState.none;
            }
            else idleDuration += dt;
            // Leaves the whole method, so the sway waits for the idle time too.
            if (idleDuration < AutoFollowTriggerDuration) return;
            if (followState == AutoFollowState.none)
            {
                followState = AutoFollowState.following;
                return;
            }
        }
        if (followState is AutoFollowState.following or AutoFollowState.followed)
        {
            float d = Transform.LocalEulerAngles.Y - mouseX % 360;
            while (d > 180) d -= 360;
            while (d < -180) d += 360;
            if (d > 0.1f || d < -0.1f)
            {
                // Turns the target at a constant rate: with a factor of 20, a frame of 0.02
                // seconds moves it 0.4 degrees. While still following, the sway is held off; once
                // followed, turning and sway run together.
                mouseX += d > 0 ? dt * AutoFollowFact : -dt * AutoFollowFact;
                if (followState != AutoFollowState.followed) return;
            }
            else followState = AutoFollowState.followed;
        }
        if (AutoFollowShake && UsedCamera != null)
        {
            if (shakeFraction >= 1.5f)
            {
                shakeStart = UsedCamera.Transform.LocalPosition;
                var r = EngineRandom.InsideUnitSphere;
                // The height is made positive so the sway never aims below shakeOrigin. With a
                // desired distance of 5 and a range factor of 0.2, the new point lies within 1
                // unit of it.
                r.Y = MathF.Abs(r.Y);
                shakeEnd = shakeOrigin + r * desiredDistance * AutoFollowShakeRangeFact;
                shakeFraction = 0;
            }
            // The move is complete at 1 and a new leg starts at 1.5, so the camera rests in
            // between: at a speed of 0.5 it moves for 2 seconds and waits about 1.
            shakeFraction += dt * AutoFollowShakeSpeedFact;
            UsedCamera.Transform.LocalPosition = shakeStart + (shakeEnd - shakeStart) * MathF.Min(shakeFraction, 1);
        }
    }
}
