using System.Numerics;
using Engine;
using Game.Core;

namespace Game.Cameras;

/// <summary>
/// The clue-board menu's carousel: items stand on a circle round the pivot, a swipe turns the camera, and lifting
/// the finger snaps it one item step on and announces the selected item (471).
/// </summary>
public sealed class RPGCameraSimple : Behaviour
{
    public const string ThicknessProperty = "_Thickness";

    public Camera? UsedCamera;
    public Transform? CameraTran;
    public Transform? Items;
    public float ItemRadius = 43.7f;
    public int ItemIndex;
    public (int x, int y) FixAngle;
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
    public float MouseXMin = -90, MouseXMax = 90, MouseYMin = -25, MouseYMax = 80;
    public float MouseScrollSensitivity = 0.5f, MouseSmoothTime = 0.08f;
    public float MinDistance = 1.4f, MaxDistance = 28, DistanceSmoothTime = 0.1f;
    public float StartMouseX, StartMouseY = 15, StartDistance = 5;
    public bool AlignCameraWhenMoving = true, SupportWalkingBackwards = true;
    public float AlignCameraSmoothTime = 0.2f;
    public bool LockCamera;
    public bool RotateWithCharacter, AlignCharacter;
    public string RotationStoppingInput = "Fire1", AlignmentInput = "Fire2";

    public float _desiredDistance;
    private float m_mouseX, m_mouseXSmooth, m_mouseXVelocity;
    private float m_desiredMouseY, m_mouseY, m_mouseYSmooth, m_mouseYVelocity;
    private float m_distanceSmooth, m_distanceVelocity;
    private float xAxis, yAxis, zoomAxis;
    public float _lastMouseX, _lastMouseY;
    public TouchState touchState;
    private readonly List<int> m_overUi = new();
    private Gestures? m_gestures;

    public (float yawTarget, float pitchTarget) Targets => (m_mouseX, m_mouseY);

    public void Rotate(float d) => m_mouseX += d;
    public void UpdateMouseX(float d) => m_mouseX += d;
    public void SetZoom(float v) => zoomAxis = v;
    public void SetYAxis(float v) => yAxis = v;
    public void SetUsedSkybox(Material? material) { }

    protected override void OnAwake()
    {
        UsedCamera ??= MainCamera.Instance;
        CameraTran ??= UsedCamera?.Transform;
        m_mouseX = StartMouseX;
        m_desiredMouseY = m_mouseY = StartMouseY;
        _desiredDistance = StartDistance;
        LayOutItems();
    }

    /// <summary>Puts the items on their circle, a step of 360 / count apart from 270°, and marks the selected one.</summary>
    public void LayOutItems()
    {
        if (Items == null) return;
        int n = Items.ChildCount;
        int step = n == 0 ? 0 : 360 / n;
        FixAngle = (step, 0);
        const float Pi = 3.14159f;
        for (int i = 0; i < n; i++)
        {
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

    protected override void OnEnabled()
    {
        m_gestures = Gestures.Current;
        m_gestures.AlwaysSendSwipe = true;
        m_gestures.TouchStarted += OnTouchStart;
        m_gestures.TouchEnded += OnTouchUp;
        m_gestures.Swiped += OnSwipe;
        m_gestures.Pinched += OnPinch;
    }

    protected override void OnDisabled()
    {
        if (m_gestures == null) return;
        m_gestures.TouchStarted -= OnTouchStart;
        m_gestures.TouchEnded -= OnTouchUp;
        m_gestures.Swiped -= OnSwipe;
        m_gestures.Pinched -= OnPinch;
        m_gestures = null;
    }

    private void OnTouchStart(Gesture g)
    {
        touchState = TouchState.start;
        m_overUi.Clear();
        for (int i = 0; i < g.TouchCount; i++)
            if (g.Fingers[i].IsOverUi) m_overUi.Add(g.Fingers[i].Index);
        if (g.TouchCount > 1 && m_overUi.Count == 0) touchState = TouchState.pinch;
        else if (m_overUi.Count < g.TouchCount) touchState = TouchState.swipe;
        _lastMouseX = m_mouseX;
        _lastMouseY = m_mouseY;
        FollowRotateTran?.Object.Activate(false);
    }

    private void OnSwipe(Gesture g)
    {
        if (touchState != TouchState.swipe || g.TouchCount == 0 || m_overUi.Contains(g.Fingers[0].Index)) return;
        float dt = GameTime.Delta;
        xAxis = g.Fingers[0].Delta.X * dt;
        yAxis = g.Fingers[0].Delta.Y * dt;
    }

    private void OnPinch(Gesture g)
    {
        if (touchState == TouchState.pinch) zoomAxis = g.DeltaPinch * GameTime.Delta;
    }

    private void OnTouchUp(Gesture g)
    {
        touchState = TouchState.none;
        if (FixAngle.x != 0)
        {
            bool raised = m_mouseX > _lastMouseX;
            m_mouseX = raised ? _lastMouseX + FixAngle.x : _lastMouseX - FixAngle.x;
            int count = Items?.ChildCount ?? 0;
            ItemIndex += m_mouseX > _lastMouseX ? -1 : 1;
            if (ItemIndex < 0) ItemIndex = count - 1;
            else if (ItemIndex >= count) ItemIndex = 0;
            MarkSelected();
            EventMgr.Instance.SendEvent(EventDef.EVENT_CLUEBOARD_MENU_SELECT, [ItemIndex]);
        }
        if (FixAngle.y != 0)
            m_mouseY = m_mouseY > _lastMouseY ? _lastMouseY + FixAngle.y : _lastMouseY - FixAngle.y;
        FollowRotateTran?.Object.Activate(true);
    }

    protected override void OnLateUpdate()
    {
        if (LockCamera || CameraTran == null || !IsAlive(CameraTran)) return;
        if (AlwaysRotateCamera) AlignCameraWhenMoving = false;
        var pivot = Transform.Position + Transform.LocalToWorldDirection(CameraPivotLocalPosition);
        float dt = GameTime.Delta;
        if (ActivateCameraControl)
        {
            if (CameraNeighbours.IsButtonHeld("Fire1") || CameraNeighbours.IsButtonHeld("Fire2") || AlwaysRotateCamera || PermitSimInput)
            {
                if (!LockMouseX)
                {
                    m_mouseX += (InvertMouseX ? -xAxis : xAxis) * MouseXSensitivity;
                    xAxis = 0;
                    if (ConstrainMouseX) m_mouseX = Math.Clamp(m_mouseX, MouseXMin, MouseXMax);
                }
                if (!LockMouseY)
                {
                    m_desiredMouseY += (InvertMouseY ? -yAxis : yAxis) * MouseYSensitivity;
                    yAxis = 0;
                }
                m_mouseY = Math.Clamp(m_desiredMouseY, MouseYMin, MouseYMax);
                m_desiredMouseY = m_mouseY;
            }
            if (!LockDistance)
            {
                _desiredDistance = Math.Clamp(_desiredDistance - MouseScrollSensitivity * zoomAxis, MinDistance, MaxDistance);
                zoomAxis = 0;
                if (CameraNeighbours.IsButtonHeld("First Person Zoom")) _desiredDistance = MinDistance;
                else if (CameraNeighbours.IsButtonHeld("Maximum Distance Zoom")) _desiredDistance = MaxDistance;
            }
        }
        m_mouseXSmooth = RPGCamera.Spring(m_mouseXSmooth, m_mouseX, ref m_mouseXVelocity, MouseSmoothTime, dt);
        m_mouseYSmooth = RPGCamera.Spring(m_mouseYSmooth, m_mouseY, ref m_mouseYVelocity, MouseSmoothTime, dt);
        m_distanceSmooth = RPGCamera.Spring(m_distanceSmooth, _desiredDistance, ref m_distanceVelocity, DistanceSmoothTime, dt);
        CameraTran.Position = pivot + Vector3.Transform(new Vector3(0, 0, -m_distanceSmooth), Rotations.Euler(m_mouseYSmooth, m_mouseXSmooth, 0));
        if (m_distanceSmooth > 0.1f) CameraTran.LookAt(pivot);
        else CameraTran.Rotation = Transform.Rotation * Rotations.Euler(m_mouseYSmooth, m_mouseXSmooth, 0);
        if (InvertRotateTran != null)
            InvertRotateTran.Rotation = Rotations.Euler(0, m_mouseXSmooth * InvertRotateFact, 0) * Rotations.Euler(m_mouseYSmooth * InvertRotateFact, 0, 0);
        if (FollowRotateTran != null) FollowRotateTran.EulerAngles = new Vector3(0, CameraTran.EulerAngles.Y, 0);
    }
}
