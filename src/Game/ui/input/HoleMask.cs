using System.Numerics;
using Engine;
using Game.Core;

namespace Game.Ui;

/// <summary>
/// The guide overlay's hole: touches outside the hole are caught by the overlay, touches inside go through to the
/// element below, and a touch that ends inside the hole (or starts there, when so set) ends the guide step. A
/// touch already on the screen when the mask appeared is never followed; a touch on an element drawn over the
/// guide does not end the step.
/// </summary>
public sealed class HoleMask : Behaviour, IHitFilter
{
    public bool m_IsRaycast;
    public bool m_IsTouchDwonFinished;
    public bool m_IsOnlyUI;
    public bool m_IsApplyOffset = true;
    public Camera? m_EventCamera;
    public bool m_isTouch;
    public Vector2 screenPointDown;
    public Vector2 screenPointUp;
    public UiGraphic? selfGraphic;
    public UiGraphic? pickedGraphic;
    public double enabledTime;

    /// <summary>Real seconds since start-up; tests put their own clock.</summary>
    public static Func<double> RealTime { get; set; } = () => GameTime.RealSinceStartup;

    private Gestures? m_gestures;

    protected override void OnAwake() => m_EventCamera = Object.FindInAncestors<Camera>();

    protected override void OnStart()
    {
        selfGraphic = Object.Get<UiGraphic>();
        if (!m_IsApplyOffset) GuideLayout.StretchParentOverCanvas(this);
    }

    protected override void OnEnabled()
    {
        enabledTime = RealTime();
        m_gestures = Gestures.Current;
        m_gestures.TouchStartedOverUi += OnTouchStart;
        m_gestures.TouchEndedOverUi += OnTouchEnd;
        if (m_IsOnlyUI) return;
        m_gestures.TouchStarted += OnAnyTouchStart;
        m_gestures.TouchEnded += OnTouchEnd;
        m_gestures.TwoFingerTouchStarted += OnTouchStart;
        m_gestures.TwoFingerTouchEnded += OnTouchEnd;
    }

    protected override void OnDisabled()
    {
        if (m_gestures == null) return;
        m_gestures.TouchStartedOverUi -= OnTouchStart;
        m_gestures.TouchEndedOverUi -= OnTouchEnd;
        m_gestures.TouchStarted -= OnAnyTouchStart;
        m_gestures.TouchEnded -= OnTouchEnd;
        m_gestures.TwoFingerTouchStarted -= OnTouchStart;
        m_gestures.TwoFingerTouchEnded -= OnTouchEnd;
        m_gestures = null;
    }

    public bool IsHitValid(Vector2 screenPoint, Camera? camera)
    {
        m_EventCamera = camera;
        if (!ActiveAndEnabled || m_IsRaycast) return true;
        return Transform is not UiRect rect || !UiGeometry.RectContainsScreenPoint(rect, screenPoint, camera);
    }

    // A finger over the UI comes through its own report; the plain one would count it twice.
    private void OnAnyTouchStart(Gesture g)
    {
        if (g.Fingers.Count > 0 && !g.Fingers[^1].IsOverUi) OnTouchStart(g);
    }

    private void OnTouchStart(Gesture g)
    {
        if (g.Fingers.Count == 0) return;
        var finger = g.Fingers[^1];
        double actionTime = g.ActionTime;
        if (actionTime >= RealTime() - enabledTime || (m_isTouch && actionTime > 0)) return;
        m_isTouch = true;
        screenPointDown = screenPointUp = HoleCentre();
        if (m_IsTouchDwonFinished) CheckEnd(finger);
    }

    private void OnTouchEnd(Gesture g)
    {
        if (!m_isTouch || g.Fingers.Count == 0) return;
        m_isTouch = false;
        screenPointUp = HoleCentre();
        if (!m_IsTouchDwonFinished) CheckEnd(g.Fingers[0]);
    }

    private Vector2 HoleCentre()
    {
        if (Transform is not UiRect rect) return Vector2.Zero;
        var r = rect.Rect;
        return UiGeometry.WorldToScreenPoint(m_EventCamera, rect.LocalToWorldPoint(new Vector3(r.Center, 0)));
    }

    private void CheckEnd(Finger finger)
    {
        var p = finger.Position + screenPointUp - screenPointDown;
        bool inHole = Transform is UiRect rect && UiGeometry.RectContainsScreenPoint(rect, p, m_EventCamera);
        if ((inHole || m_IsRaycast) && !IsOverGuide(finger.PickedUiObject))
            EventMgr.Instance.SendEvent(EventDef.EVENT_NOVICEGUIDE_HIDE, [Transform.Parent!]);
    }

    /// <summary>Whether the touched element is drawn over the guide: by its canvas's sorting layer, then order, then depth.</summary>
    public bool IsOverGuide(SceneObject? element)
    {
        if (selfGraphic == null || !IsAlive(selfGraphic) || element == null || !IsAlive(element)) return false;
        pickedGraphic = element.Get<UiGraphic>();
        if (pickedGraphic == null) return false;
        var mine = selfGraphic.Object.FindInAncestors<Canvas>();
        var theirs = pickedGraphic.Object.FindInAncestors<Canvas>();
        int layerMine = SortingLayers.ValueOf(mine?.SortingLayerName), layerTheirs = SortingLayers.ValueOf(theirs?.SortingLayerName);
        if (layerTheirs != layerMine) return layerTheirs > layerMine;
        int orderMine = mine?.SortingOrder ?? 0, orderTheirs = theirs?.SortingOrder ?? 0;
        if (orderTheirs != orderMine) return orderTheirs > orderMine;
        return pickedGraphic.Depth > selfGraphic.Depth;
    }
}
