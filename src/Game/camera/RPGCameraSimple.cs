/*
 * Runs a carousel whose camera turns in whole item steps. Awake lays the items out and derives the
 * step angle; a touch start stores the current angles, swipes turn the targets freely, and release
 * replaces them with the stored angle plus or minus one step. ItemIndex moves along with that
 * snap, so the highlight and the select event follow the same turn. The orbit itself runs in the
 * late update from the targets.
 */
using System.Numerics;
using Engine;
using Game.Core;

namespace Game.Cameras;

/// <summary>
/// The clue-board menu's carousel: items stand on a circle round the pivot, a swipe turns the camera, and lifting
/// the finger snaps it one item step on and announces the selected item (471).
/// </summary>
public sealed class RPGCameraSimple : SimpleOrbitCamera
{
    /// <summary>
    /// The selected item gets 0 for this material property and the others get 10.
    /// </summary>
    public const string ThicknessProperty = "_Thickness";

    public Transform? Items;
    public float ItemRadius = 43.7f;
    public int ItemIndex;
    /// <summary>
    /// Degrees turned per release. LayOutItems sets x to the item step and y to 0, and a 0 switches
    /// the snap on that axis off.
    /// </summary>
    public (int x, int y) FixAngle;
    public bool AlignCameraWhenMoving = true, SupportWalkingBackwards = true;
    public float AlignCameraSmoothTime = 0.2f;
    public bool RotateWithCharacter, AlignCharacter;
    public string RotationStoppingInput = "Fire1", AlignmentInput = "Fire2";
    public float _lastMouseX, _lastMouseY;

    private TouchSubscription? m_touch;

    public float _desiredDistance { get => DesiredDistance; set => DesiredDistance = value; }

    public (float yawTarget, float pitchTarget) Targets => (_mouseX, _mouseY);

    public void SetZoom(float v) => zoomAxis = v;
    public void SetYAxis(float v) => yAxis = v;
    public void SetUsedSkybox(Material? material) { }

    protected override void OnAwake()
    {
        // A camera or transform assigned beforehand is kept. The fallback moves the camera's own
        // transform, not a rig above it.
        UsedCamera ??= MainCamera.Instance;
        CameraTran ??= UsedCamera?.Transform;
        TakeStartValues();
        LayOutItems();
    }

    /// <summary>Puts the items on their circle, a step of 360 / count apart from 270°, and marks the selected one.</summary>
    public void LayOutItems()
    {
        if (Items == null) return;
        int n = Items.ChildCount;
        // Whole degrees: 8 items give 45. With no items the step is 0, which avoids the division
        // and also disables the yaw snap.
        int step = n == 0 ? 0 : 360 / n;
        FixAngle = (step, 0);
        const float Pi = 3.14159f;
        for (int i = 0; i < n; i++)
        {
            // Item 0 lies at 270°, which is (0, 0, -43.7) at the default radius; with 8 items the
            // next lies at 315°, about (30.9, 0, -30.9).
            float theta = (270 + i * step) * Pi / 180;
            Items.GetChild(i).LocalPosition = new Vector3(ItemRadius * MathF.Cos(theta), 0, ItemRadius * MathF.Sin(theta));
        }
        MarkSelected();
    }

    private void MarkSelected()
    {
        if (Items == null) return;
        for (int i = 0; i < Items.ChildCount; i++)
            Items.GetChild(i).Object.Get<MeshRenderer>()?.Material?.SetFloat(ThicknessProperty, i == ItemIndex ? 0 : 10);
    }

    protected override void OnEnabled() => m_touch = new TouchSubscription(OnTouchStart, OnTouchUp, OnSwipe, OnPinch, alwaysSendSwipe: true);

    protected override void OnDisabled()
    {
        // Disposed here because OnEnabled makes a new subscription each time.
        m_touch?.Dispose();
        m_touch = null;
    }

    private void OnTouchStart(Gesture g)
    {
        BeginTouch(g);
        // The angles before the drag are the base for the snap on release.
        _lastMouseX = _mouseX;
        _lastMouseY = _mouseY;
        FollowRotateTran?.Object.Activate(false);
    }

    private void OnSwipe(Gesture g)
    {
        if (SwipeCounts(g)) TakeSwipe(g);
    }

    private void OnTouchUp(Gesture g)
    {
        touchState = TouchState.none;
        if (FixAngle.x != 0)
        {
            // Only the direction of the drag counts, not its length. From 90 with a step of 45, a
            // drag to 100 ends at 135 and one to 80 ends at 45; an unchanged angle takes the minus
            // branch.
            _mouseX = _mouseX > _lastMouseX ? _lastMouseX + FixAngle.x : _lastMouseX - FixAngle.x;
            int count = Items?.ChildCount ?? 0;
            // A growing yaw steps the index down. The index wraps at both ends, so with 8 items -1
            // becomes 7 and 8 becomes 0.
            ItemIndex += _mouseX > _lastMouseX ? -1 : 1;
            if (ItemIndex < 0) ItemIndex = count - 1;
            else if (ItemIndex >= count) ItemIndex = 0;
            MarkSelected();
            EventMgr.Instance.SendEvent(EventDef.EVENT_CLUEBOARD_MENU_SELECT, [ItemIndex]);
        }
        if (FixAngle.y != 0)
            _mouseY = _mouseY > _lastMouseY ? _lastMouseY + FixAngle.y : _lastMouseY - FixAngle.y;
        FollowRotateTran?.Object.Activate(true);
    }

    protected override void OnLateUpdate()
    {
        if (LockCamera) return;
        if (AlwaysRotateCamera) AlignCameraWhenMoving = false;
        // The pivot offset is turned with this object's rotation before it is added, so it follows
        // the object as it turns.
        OrbitStep(Transform.Position + Transform.LocalToWorldDirection(CameraPivotLocalPosition), Transform.Rotation);
    }
}
