/*
 * Turns touch gestures and bus events into the orbit state that the late step reads. Init captures
 * the default distances, pivot and view mode and then calls Reset, which finds or builds the rig
 * and applies the space's camera; Init must come first, since the reset events fall back on what
 * it captured. While the component is enabled, gesture handlers leave pending input in xAxis,
 * yAxis and zoomAxis, and the step applies and zeroes it. Event handlers change limits, pivot,
 * focus target and locks in place, so their effect shows at the next step.
 */
using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Util;

namespace Game.Cameras;

/// <summary>
/// The local player's third-person camera, on the player's view object. It places the camera rig (rig root,
/// shake node, main camera) on an orbit around a pivot above the player or a focus target, turns it with swipes,
/// zooms it with pinches, pulls in before scenery and takes its settings from a stack of presets. This part: the
/// settings, set-up and reset, the event subscriptions and the touch handling.
/// </summary>
public sealed partial class RPGCamera : Behaviour
{
    // ---- settings the scripts read and write ----
    public bool ActivateCameraControl = true;
    /// <summary>
    /// Counts as a held rotate button in the step, which also switches AlignCameraWhenMoving off
    /// while this is set and does not switch it back on.
    /// </summary>
    public bool AlwaysRotateCamera;
    /// <summary>
    /// Lets the step apply xAxis and yAxis with no rotate button held.
    /// </summary>
    public bool PermitSimInput;
    public bool HideCursorWhenPressed;
    public bool LockMouseX, LockMouseY, LockDistance;
    public bool InvertMouseX;
    /// <summary>
    /// With this on, a positive yAxis lowers the pitch target.
    /// </summary>
    public bool InvertMouseY = true;
    public float MouseXSensitivity = 6f, MouseYSensitivity = 2.2f;
    public bool ConstrainMouseX;
    /// <summary>
    /// Degrees. The yaw limits count only with ConstrainMouseX; the pitch limits hold whenever the
    /// step takes rotation input.
    /// </summary>
    public float MouseXMin = -90, MouseXMax = 90, MouseYMin = -25, MouseYMax = 80;
    public float MouseScrollSensitivity = 0.5f, MouseSmoothTime = 0.08f, DistanceSmoothTime = 0.1f;
    /// <summary>
    /// With a focus target, zoom input may go down to 0.1 in place of MinDistance.
    /// </summary>
    public float MinDistance = 1.4f, MaxDistance = 13f;
    public float StartMouseX, StartMouseY = 15, StartDistance = 5;
    public bool AlignCameraWhenMoving = true, SupportWalkingBackwards = true;
    public float AlignCameraSmoothTime = 0.2f;
    public bool LockCamera;
    public Vector3 CameraPivotLocalPosition = new(0, 1.1f, 0);
    public float NPCNeckOffsetAngle = 0.12f, NPCHeadOffsetAngle = 0.45f;
    public float lastDistance;
    /// <summary>
    /// Until this is set, the step does not call Reset to replace a lost camera.
    /// </summary>
    public bool m_hasInit;
    public bool RotateWithCharacter;
    public string RotationStoppingInput = "Fire1";
    public bool AlignCharacter;
    public string AlignmentInput = "Fire2";

    /// <summary>
    /// Below 1 the step uses the first near plane, from 1 up to and including 2 the second, and
    /// beyond 2 the value Reset read from the camera.
    /// </summary>
    public const float MinNearPlaneChangeDistance = 1, MaxNearPlaneChangeDistance = 2;
    public const float MinNearPlaneVlue = 0.3f, MiddleNearPlaneVlue = 0.3f;
    /// <summary>
    /// Scenery met at distance 5 puts the camera at 4; at 1.1 the margin would leave 0.1, so the
    /// floor holds it at 0.3.
    /// </summary>
    private const float PullInFloor = 0.3f, PullInMargin = 1f;
    /// <summary>
    /// Layer numbers, not masks: they are shifted into bits where a culling mask is built.
    /// </summary>
    public const int HiddenPlayerLayer = 31, PlayerLayer = 9, UiLayer = 5;

    // ---- the rig ----
    public Camera? UsedCamera;
    /// <summary>
    /// The rig root, two levels above the camera. The step moves this transform, so a local offset
    /// on the shake node between them survives.
    /// </summary>
    public Transform? CameraTran;

    // ---- orbit state ----
    private float mouseX, mouseXSmooth, mouseXVelocity;
    /// <summary>
    /// Input adds to desiredMouseY, mouseY is its clamped value and mouseYSmooth follows that. The
    /// step writes the clamped value back, so pushing past a limit stores no excess to undo.
    /// </summary>
    private float mouseY, desiredMouseY, mouseYSmooth, mouseYVelocity;
    /// <summary>
    /// Scenery snaps distanceSmooth alone; desiredDistance stays, so the camera eases back out once
    /// the view is clear.
    /// </summary>
    private float desiredDistance, distanceSmooth, distanceVelocity;
    /// <summary>
    /// Input waiting for the step. Handlers overwrite it and do not add to it, so the latest value
    /// before a step wins.
    /// </summary>
    private float xAxis, yAxis, zoomAxis;
    private Vector3 m_pivot;
    /// <summary>
    /// Base for offset events and the value the offset reset returns to.
    /// </summary>
    private Vector3 m_defaultPivot = new(0, 1.1f, 0);
    private float m_defaultMinDistance = 1.4f, m_defaultMaxDistance = 13f;
    private float originMouseSmoothTime = 0.1f, originDistanceSmoothTime = 0.1f;
    private Transform? m_focusTarget;
    private Vector3 m_focusPivot;
    private float m_defaultFov = 60;
    /// <summary>
    /// At or below zero means no usable near plane is known, and the step then falls back to 1.
    /// </summary>
    private float m_defaultNearClip = -1;
    private ViewAvatar? m_player;
    private RPGViewFrustum? m_frustum;
    private bool m_playerHidden;

    // ---- the close-up minimum distance the step also reads ----
    private float m_closeUpMinDis = 0.5f;

    // ---- touch ----
    private TouchState m_touchState = TouchState.none;
    /// <summary>
    /// Finger indexes that were over the UI when the touch began; OnSwipe ignores them for the rest
    /// of it, even after they leave the UI.
    /// </summary>
    private readonly List<int> m_overUiFingers = new(4);
    private bool m_joystickMoving;
    private int m_joystickPointerId = -1;
    private float m_touchStartYaw;
    private Gestures? m_gestures;

    public TouchState TouchStateNow => m_touchState;

    /// <summary>
    /// The setter writes LockMouseY both ways, so turning the view mode off also releases a pitch
    /// lock set elsewhere.
    /// </summary>
    public bool Is25DView
    {
        get => is25DView;
        set
        {
            is25DView = value;
            LockMouseY = value;
        }
    }

    private bool is25DView;

    public float GetDesiredDistance() => desiredDistance;

    /// <summary>Yaw target, smoothed yaw, pitch target, smoothed pitch, desired and smoothed distance.</summary>
    public (float yawTarget, float yaw, float pitchTarget, float pitch, float desiredDistance, float distance) Orbit =>
        (mouseX, mouseXSmooth, mouseY, mouseYSmooth, desiredDistance, distanceSmooth);

    public Vector3 Pivot => m_pivot;

    public Transform? TargetTrans => m_focusTarget ?? (IsAlive(this) ? Transform : null);

    public Vector3 TargetCameraPivotLocalPosition => m_focusTarget != null ? m_focusPivot : CameraPivotLocalPosition;

    /// <summary>
    /// Positive values move the camera closer: at the default scroll sensitivity of 0.5, a value of
    /// 2 takes 1 off the desired distance.
    /// </summary>
    public void SetZoom(float value) => zoomAxis = value;

    public void SetYAxis(float value) => yAxis = value;

    /// <summary>
    /// Moves only the yaw target, past LockMouseX and the yaw limits; the smoothed yaw eases after
    /// it in the step.
    /// </summary>
    public void SetMouseX(float x) => mouseX = x;

    public void UpdateMouseX(float d) => mouseX += d;

    public void Rotate(float d) => mouseX += d;

    public void SetUsedSkybox(object? material) { }

    public void OnUpdateDistance(object[] args) => OnCameraUpdateDistance(args);

    /// <summary>Set-up once the player's view exists: the gesture settings, the captured defaults, the pivot height, the view mode, the framing settings; then <see cref="Reset"/>.</summary>
    public void Init()
    {
        m_hasInit = true;
        var gestures = Gestures.Current;
        gestures.Priority = GesturePriority.PinchFirst;
        gestures.SwipeTolerance = 1;
        var playerEntity = CameraNeighbours.PlayerEntity();
        bool beforeCreateRole = playerEntity != null && MyUtils.SpaceInBeforeCreateRole(playerEntity.spaceNo);
        // Must precede the capture of the defaults below, so that resetting the minimum distance
        // returns to this configured value.
        if (beforeCreateRole && ConfigDataMP.GettutorConst_newbieCreate() is { } newbie)
            MinDistance = newbie.GetintVal("newRole_minCameraDistance");
        // Captured before Reset runs, because applying the space's camera comes after it.
        originMouseSmoothTime = MouseSmoothTime;
        originDistanceSmoothTime = DistanceSmoothTime;
        m_defaultMinDistance = MinDistance;
        m_defaultMaxDistance = MaxDistance;
        // Has to come before the m_player test below, which decides whether the stored view mode
        // is read.
        FindNeighbours();
        // Only the height of the pivot changes. The new-role setting wins over the role's preset;
        // with neither, the height keeps its current value.
        if (CameraTables.RoleRecord(MyUtils.GetRoleDataConfigID((Game.Net.EntityCommon?)playerEntity)) is { } role)
        {
            if (beforeCreateRole && ConfigDataMP.GettutorConst_newbieCreate() is { } nc)
                CameraPivotLocalPosition.Y = nc.GetfloatVal("newRole_cameraPos_Y");
            else if (CameraTables.Preset(role.m_cameraID) is { } preset)
                CameraPivotLocalPosition.Y = preset.m_localPosition;
        }
        // The setting is kept per player under the id followed by CameraView, so id 123 reads
        // "123CameraView". The invariant culture keeps that key the same in any locale; only the
        // value 2 turns the view on.
        if (m_player != null && playerEntity != null)
            Is25DView = SettingsStore.GetInt(playerEntity.gbId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "CameraView", 0) == 2;
        // Taken after the height is settled, since offset events add to this value.
        m_defaultPivot = CameraPivotLocalPosition;
        ReadSmartSettings();
        Reset();
    }

    private void FindNeighbours()
    {
        m_player = Object.Get<ViewAvatar>();
        m_frustum = Object.Get<RPGViewFrustum>();
    }

    /// <summary>Takes the main camera and its rig again, and applies the space's camera afresh.</summary>
    public void Reset()
    {
        if (m_player == null) FindNeighbours();
        UsedCamera = MainCamera.Instance ?? MakeMainCamera();
        // The rig is camera, shake node, root, so the root is the grandparent; if either parent is
        // missing, MakeRig supplies it.
        CameraTran = UsedCamera.Transform.Parent?.Parent ?? MakeRig(UsedCamera);
        m_defaultFov = UsedCamera.FieldOfView;
        if (CameraTran == null) return;
        if (UsedCamera.Transform.Parent is { } shakeNode && shakeNode.Object.Get<CameraShakeOfAnimater>() == null)
            shakeNode.Object.Add<CameraShakeOfAnimater>();
        // The step overwrites the camera's near plane, so the value to return to at longer
        // distances has to be saved here.
        m_defaultNearClip = UsedCamera.Near;
        m_shadowQualityAtReset = CameraNeighbours.GetShadowQuality();
        (UsedCamera.Object.Get<NearPlaneMask>() ?? UsedCamera.Object.Add<NearPlaneMask>()).SetMainCamera(UsedCamera);
        isSmartFight = SettingsStore.GetInt("IsFightSmartCamera", 1);
        // Both are emptied before the space's camera is applied; a null m_lastCameraParamInfo
        // afterwards therefore shows that no preset came from it.
        m_cameraParams.Clear();
        m_lastCameraParamInfo = null;
        InitCameraBySpace();
        // Made outside a scene switch, the camera would otherwise sit in the player's head until a preset came.
        if (m_lastCameraParamInfo == null && desiredDistance <= 0) ApplyFirstOrbit();
    }

    private void ApplyFirstOrbit()
    {
        // Uses the default entry if its first row has at least three numbers. Otherwise a row of
        // 180, StartMouseY and StartDistance stands in, which is 180, 15, 5 with the initial
        // settings.
        var entry = DefaultEntry();
        if (entry.CameraStr is not { Count: > 0 } || entry.CameraStr[0] is not { Length: >= 3 })
            entry.CameraStr = [[180, StartMouseY, StartDistance]];
        entry.Face = true;
        RefreshCamera(entry);
    }

    // A scene that brings no main camera would leave the world undrawn behind the panels: one is made, logged, and
    // gets its rig below like a camera that stands alone.
    private static Camera MakeMainCamera()
    {
        DebugZeph.LogWarning("camera: the scene has no camera tagged \"MainCamera\"; one is made for the player");
        var o = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var camera = o.Add<Camera>();
        camera.Near = 0.3f;
        camera.Far = 1000;
        camera.Clear = CameraClear.Solid;
        // The UI has its own camera, and layer 31 is where the player goes when the camera comes too close.
        camera.CullingMask = ~((1 << UiLayer) | (1 << HiddenPlayerLayer));
        camera.Background = new Engine.Color(0.61f, 0.76f, 0.9f);
        return camera;
    }

    // A scene whose main camera stands alone gets a rig made round it, so the player is still followed.
    private static Transform MakeRig(Camera camera)
    {
        DebugZeph.LogWarning($"camera: the main camera \"{camera.Object.Name}\" has no rig; one is made round it");
        var cam = camera.Transform;
        // The root takes the camera's world pose before anything is parented, so zeroing the local
        // poses of a lone camera leaves it where it stood.
        var root = new SceneObject("CameraRoot").Transform;
        root.Position = cam.Position;
        root.Rotation = cam.Rotation;
        // A camera that already has a parent keeps it as the shake node, and only the root above
        // it is new.
        var shake = cam.Parent;
        if (shake == null)
        {
            shake = new SceneObject("CameraShake").Transform;
            shake.Parent = root;
            shake.LocalPosition = Vector3.Zero;
            shake.LocalRotation = Quaternion.Identity;
            cam.Parent = shake;
        }
        else shake.Parent = root;
        cam.LocalPosition = Vector3.Zero;
        cam.LocalRotation = Quaternion.Identity;
        return root;
    }

    protected override void OnEnabled()
    {
        // The instance is kept so that Unsubscribe detaches from the same object, whatever
        // Gestures.Current returns by then.
        m_gestures = Gestures.Current;
        m_gestures.AlwaysSendSwipe = true;
        m_gestures.TouchStarted += OnTouchStart;
        m_gestures.Swiped += OnSwipe;
        m_gestures.Pinched += OnPinch;
        m_gestures.TouchEnded += OnTouchUp;
        Subscribe(true);
    }

    protected override void OnDisabled()
    {
        KillSideOffsetTween();
        Unsubscribe();
    }

    protected override void OnDestroyed()
    {
        // Runs again after OnDisabled without harm to the gesture part, as m_gestures is null by
        // then.
        Unsubscribe();
        SaveCameraParamForBigWorld();
        m_currentCameraId = 0;
    }

    private void Unsubscribe()
    {
        if (m_gestures != null)
        {
            m_gestures.TouchStarted -= OnTouchStart;
            m_gestures.Swiped -= OnSwipe;
            m_gestures.Pinched -= OnPinch;
            m_gestures.TouchEnded -= OnTouchUp;
            m_gestures = null;
        }
        Subscribe(false);
    }

    /// <summary>
    /// Built at the first Subscribe and reused. Entry i handles s_events[i], so the two lists must
    /// keep the same order and length; a new event needs an entry at the same place in both.
    /// </summary>
    private EventDelegate[]? m_handlers;

    private void Subscribe(bool on)
    {
        var bus = EventMgr.Instance;
        m_handlers ??=
        [
            OnEnterScenePlayer, OnJoystickStart, OnJoystickEnd, OnSmartFightChanged, OnSetCameraParam, OnClearCameraStack,
            OnLockCamera, OnRevertCameraParam, OnEnableMainCamera, OnClearMask, OnAddMask, OnSetTarget,
            OnCameraUpdateMinDistance, OnCameraUpdateDistance, OnCameraUpdateMaxDistance, OnCameraUpdateOffset,
            OnCameraResetMinDistance, OnCameraResetMaxDistance, OnForceStopSwipe, OnEnableSwipe, OnCameraResetOffset,
            OnUseSkill, OnLookAtPosition, OnEnterFighting, OnExitFighting, OnStartPathFind, OnEndPathFind,
            OnEnterCameraBox, OnExitCameraBox, OnCloseUpEnter, OnCloseUpExit,
        ];
        for (int i = 0; i < s_events.Length; i++)
        {
            var id = s_events[i];
            // This event goes through the delayed registration, so it has to be removed through
            // the matching delayed call.
            if (id == EventDef.EVENT_NET_ON_ENTER_SCENE_PLAYER)
            {
                if (on) bus.RegistListenerDelay(id, m_handlers[i]);
                else bus.UnRegistListenerDelay(id, m_handlers[i]);
            }
            else if (on) bus.RegistListener(id, m_handlers[i]);
            else bus.UnRegistListener(id, m_handlers[i]);
        }
    }

    private static readonly EventDef[] s_events =
    [
        EventDef.EVENT_NET_ON_ENTER_SCENE_PLAYER, EventDef.EVENT_UI_ON_JOYSTIC_MOVE_START, EventDef.EVENT_UI_ON_JOYSTIC_MOVE_END,
        EventDef.EVENT_FIGHT_SMART_CAMERA_CHANGED, EventDef.EVENT_SET_CAMERA_PARAM, EventDef.EVENT_CLEAR_CAMERA_STACK,
        EventDef.EVENT_LOCK_CAMERA, EventDef.EVENT_REVERT_CAMERA_PARAM, EventDef.EVENT_ENABLE_MAIN_CAMERA,
        EventDef.EVENT_CAMERA_CLEAR_MASK, EventDef.EVENT_CAMERA_ADD_MASK, EventDef.EVENT_CAMERA_SET_TARGET,
        EventDef.EVENT_CAMERA_UPDATE_MIN_DISTANCE, EventDef.EVENT_CAMERA_UPDATE_DISTANCE, EventDef.EVENT_CAMERA_UPDATA_MAX_DISTANCE,
        EventDef.EVENT_CAMERA_UPDATE_OFFSET, EventDef.EVENT_CAMERA_RESET_MIN_DISTANCE, EventDef.EVENT_CAMERA_RESET_MAX_DISTANCE,
        EventDef.EVENT_CAMERA_FORCE_STOP_CAMERA_SWIPE, EventDef.EVENT_CAMERA_ENABLE_CAMERA_SWIPE, EventDef.EVENT_CAMERA_RESET_OFFSET,
        EventDef.EVENT_CAMERA_USE_SKILL, EventDef.EVENT_CAMERA_LOOKATPOSITION, EventDef.EVENT_FIGHT_ONENTERFIGHTING,
        EventDef.EVENT_FIGHT_ONEXITFIGHTING, EventDef.EVENT_PATHFIND_STARTPATHFIND, EventDef.EVENT_PATHFIND_ENDPATHFIND,
        EventDef.EVENT_ON_ENTER_CAMERABOX, EventDef.EVENT_ON_EXIT_CAMERABOX, EventDef.EVENT_CLOSEUPMODE_ENTER,
        EventDef.EVENT_CLOSEUPMODE_EXIT,
    ];

    // ---- touch handling ----

    private void OnTouchStart(Gesture g)
    {
        m_touchState = TouchState.start;
        int n = g.TouchCount;
        m_overUiFingers.Clear();
        for (int i = 0; i < n; i++)
            if (g.Fingers[i].IsOverUi) m_overUiFingers.Add(g.Fingers[i].Index);
        // Two fingers off the UI give a pinch; one finger off it, or two with one on it, give a
        // swipe. With all fingers on the UI the state stays at start, which OnSwipe and OnPinch
        // both refuse.
        if (n > 1 && m_overUiFingers.Count == 0) m_touchState = TouchState.pinch;
        else if (m_overUiFingers.Count < n) m_touchState = TouchState.swipe;
        m_touchStartYaw = mouseXSmooth;
    }

    private void OnSwipe(Gesture g)
    {
        if (m_touchState != TouchState.swipe || g.TouchCount == 0) return;
        var f = g.Fingers[0];
        // Only the first finger can turn the camera here; if it began on the UI, the swipe is
        // dropped.
        if (m_overUiFingers.Contains(f.Index)) return;
        const float dt = TouchSubscription.InputFrameTime;
        // The delta is scaled by a fixed frame time, not the measured one, so the turn for a given
        // finger travel does not vary with the frame rate.
        xAxis = f.Delta.X * dt;
        yAxis = f.Delta.Y * dt;
    }

    private void OnPinch(Gesture g)
    {
        if (m_touchState != TouchState.pinch) return;
        const float dt = TouchSubscription.InputFrameTime;
        if (m_joystickMoving && g.TouchCount >= 2)
        {
            // While one finger holds the joystick, the other turns the camera and no zoom is
            // taken. Pointer id 0 picks finger 1, and any other id picks finger 0.
            var f = g.Fingers[m_joystickPointerId == 0 ? 1 : 0];
            xAxis = f.Delta.X * dt;
            yAxis = f.Delta.Y * dt;
            return;
        }
        zoomAxis = g.DeltaPinch * dt;
    }

    private void OnTouchUp(Gesture g)
    {
        m_touchState = TouchState.none;
        var data = DataUserInfoManager.Instance;
        // A positive parameter is the turn the guide waits for. With 30, a touch that starts at
        // yaw 10 and ends at 45 has turned 35 and finishes it; setting -1 afterwards keeps the
        // event from being sent again.
        if (data != null && data.NoviceGuideFloatParam > 0 && MathF.Abs(mouseXSmooth - m_touchStartYaw) >= data.NoviceGuideFloatParam)
        {
            EventMgr.Instance.SendEvent(EventDef.EVENT_NOVICEGUIDE_FINISHEVENT_CAMERA_ROTATE, []);
            data.NoviceGuideFloatParam = -1;
        }
    }

    // ---- the camera's own events ----

    private void OnJoystickStart(object[] args)
    {
        if (args == null || args.Length == 0) return;
        m_joystickMoving = true;
        m_joystickPointerId = JoystickPointerId(args[0]);
    }

    // The joystick hands itself over; a finger record or a pointer id says which finger holds it.
    private static int JoystickPointerId(object? stick) => stick switch
    {
        int id => id,
        Finger f => f.Index,
        PointerEventData p => p.PointerId,
        _ => 0,
    };

    private void OnJoystickEnd(object[] args) => m_joystickMoving = false;

    private void OnLockCamera(object[] args)
    {
        // A locked camera makes the step return before it reads input or moves the rig; an
        // argument that is not a bool changes nothing.
        if (args is { Length: > 0 } && args[0] is bool b) LockCamera = b;
    }

    private void OnEnableMainCamera(object[] args)
    {
        if (args is { Length: > 0 } && args[0] is bool b && UsedCamera != null && IsAlive(UsedCamera)) UsedCamera.Enabled = b;
    }

    private void OnClearMask(object[] args)
    {
        // The argument is a bit mask, not a layer number: clearing 2 from a mask of 6 leaves 4.
        if (args is { Length: > 0 } && args[0] is int mask && IsAlive(UsedCamera)) UsedCamera!.CullingMask &= ~mask;
    }

    private void OnAddMask(object[] args)
    {
        if (args is { Length: > 0 } && args[0] is int mask && IsAlive(UsedCamera)) UsedCamera!.CullingMask |= mask;
    }

    private void OnSetTarget(object[] args)
    {
        // A missing, unsupported or dead node releases the focus, and the step follows the player
        // again.
        var node = args is { Length: > 0 } ? AsTransform(args[0]) : null;
        if (node == null)
        {
            m_focusTarget = null;
            return;
        }
        m_focusTarget = node;
        // Without a vector argument the player's pivot offset is copied now, so later offset
        // events do not move the focus pivot.
        m_focusPivot = args.Length > 1 && args[1] is Vector3 v ? v : CameraPivotLocalPosition;
    }

    private void OnCameraUpdateMinDistance(object[] args)
    {
        // Changes the limit only. The desired distance is not clamped to it until zoom input or a
        // distance event arrives.
        if (args is { Length: > 0 } && AsFloat(args[0]) is { } v) MinDistance = v;
    }

    private void OnCameraUpdateMaxDistance(object[] args)
    {
        if (args is { Length: > 0 } && AsFloat(args[0]) is { } v) MaxDistance = v;
    }

    private void OnCameraUpdateDistance(object[] args)
    {
        // The inner Max keeps the upper bound from falling below the lower, which would make
        // Math.Clamp throw: limits of 5 and 3 give 5.
        if (args is { Length: > 0 } && AsFloat(args[0]) is { } v) desiredDistance = Math.Clamp(v, MinDistance, Math.Max(MinDistance, MaxDistance));
    }

    private void OnCameraResetMinDistance(object[] args) => MinDistance = m_defaultMinDistance;

    private void OnCameraResetMaxDistance(object[] args)
    {
        uint map = CurrentMapId();
        // A map with its own row uses that row's maximum. The fallback to row one is refused, so
        // other maps get the maximum captured by Init.
        MaxDistance = CameraTables.DunCamera(map, fallBackToRowOne: false) is { } row ? row.m_maxDistance : m_defaultMaxDistance;
    }

    private void OnCameraUpdateOffset(object[] args)
    {
        // Added to the default and not to the current pivot, so repeated events do not pile up:
        // sending a height of 0.5 twice over a default of 1.1 still gives 1.6.
        if (args is { Length: > 0 } && args[0] is Vector3 v) CameraPivotLocalPosition = m_defaultPivot + v;
    }

    private void OnCameraResetOffset(object[] args) => CameraPivotLocalPosition = m_defaultPivot;

    private void OnForceStopSwipe(object[] args) => m_touchState = TouchState.none;

    /// <summary>
    /// Sets the state directly, so a finger already down can turn the camera without a new touch
    /// start.
    /// </summary>
    private void OnEnableSwipe(object[] args) => m_touchState = TouchState.swipe;

    private static uint CurrentMapId() =>
        CameraNeighbours.PlayerEntity() is { } p ? MyUtils.GetMapId(CameraNeighbours.PlayerSpaceNo(p)) : 0;

    /// <summary>
    /// Dead objects fall through to null, so callers need only a null check.
    /// </summary>
    private static Transform? AsTransform(object? o) => o switch
    {
        Transform t when IsAlive(t) => t,
        SceneObject s when IsAlive(s) => s.Transform,
        Component c when IsAlive(c) => c.Transform,
        _ => null,
    };

    /// <summary>
    /// Event arguments arrive boxed, and unboxing needs the exact type, hence one case per number
    /// type. Other types give null, and the callers then leave their value alone.
    /// </summary>
    private static float? AsFloat(object? o) => o switch
    {
        float f => f,
        double d => (float)d,
        int i => i,
        uint u => u,
        long l => l,
        _ => null,
    };

}
