/*
 * Turns drags in a screen zone into movement events from a stick that appears under the pointer.
 * The zone's trigger feeds the pointer to the VirtualStick, whose own events come back through
 * OnMoveStart, OnMove and OnMoveEnd and are sent on through EventMgr. Letting go, a forced stop
 * and a dungeon change can start the FreeAndHide routine, which fades the stick and then hides it.
 * Pointer and stick handlers live from OnEnabled to OnDisabled, the story handlers from OnAwake to
 * OnDestroyed.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Game.Cameras;
using Game.Core;
using Game.Net;
using Game.Util;

namespace Game.Ui;

/// <summary>
/// The floating movement stick of the main HUD. It appears where a drag in its zone first moves, follows the pointer
/// through the stick widget and reports the axes on the bus; on release it goes back to rest and, outside the
/// tutorial dungeon, fades to a faint alpha and then hides. A tap that never drags reaches what lies behind the zone.
/// </summary>
public sealed class UIJoystickControl : Behaviour
{
    public bool m_needAutoHide = true;
    public bool m_needArrowObj = true;
    public bool m_controlPlayerMove = true;
    public VirtualStick? m_joystick;
    public UiRect? m_trans;
    public Transform? m_joystickAreaTrans;
    public UiRect? m_joystickTrans;
    public UiGroup? m_joystickCanGroup;
    public Transform? m_arrowTrans;
    public Camera? m_curCamera;
    public float m_freeTimeAlpha = 0.2f;
    public float m_freeTimeDelay = 1;
    public float m_freeHideDelay = 5;
    public float m_freeDuration = 0.5f;
    /// <summary>
    /// Seconds counted by FreeAndHide after its first delay; RestartFade sets it back to zero.
    /// </summary>
    public float m_freeToHideTimer;
    public Routine? m_freeToHideCoro;
    public uint m_tutorialDungeon = 4601;
    /// <summary>
    /// False from the press until the first drag event. Release reads it to tell a tap from a drag.
    /// </summary>
    public bool m_isDrag;
    /// <summary>
    /// Set by a forced stop, so the remaining drag events of the same touch are ignored until the
    /// next press.
    /// </summary>
    public bool m_stopDragThisTime;
    /// <summary>
    /// Event data of the latest drag step; null before the first drag and after a release.
    /// </summary>
    public PointerEvent? m_currentPointer;

    /// <summary>
    /// Kept in fields because removing a listener needs the same delegate that was registered.
    /// </summary>
    private EventDelegate? m_onStopDrag, m_onDungeon, m_onStoryStart, m_onStoryEnd;
    private UIEventTrigger? m_areaTrigger;
    /// <summary>
    /// Records whether the stick was subscribed, since m_controlPlayerMove may change before
    /// OnDisabled runs.
    /// </summary>
    private bool m_handlersOnStick;

    /// <summary>The player's map id, or null without a player entity.</summary>
    public static Func<uint?> PlayerMapIdSource { get; set; } = DefaultPlayerMapId;

    private static uint? DefaultPlayerMapId()
    {
        if (MyUtils.PlayerEntitySource() == null || KBEngineApp.app is not { } app) return null;
        return MyUtils.GetMapId(app.spaceID);
    }

    /// <summary>The stick's current alpha (0 without its group).</summary>
    public float Alpha
    {
        get => IsAlive(m_joystickCanGroup) ? m_joystickCanGroup.Alpha : 0;
        private set { if (IsAlive(m_joystickCanGroup)) m_joystickCanGroup.Alpha = value; }
    }

    // A missing player counts as being outside the tutorial dungeon, so the stick still fades.
    private bool InTutorialDungeon => PlayerMapIdSource() is { } map && map == m_tutorialDungeon;

    protected override void OnAwake()
    {
        m_trans = Transform as UiRect;
        m_joystickAreaTrans = Transform.FindPath("Area");
        m_arrowTrans = Transform.FindPath("JoystickLeft/Arrow");
        var stick = Transform.FindPath("JoystickLeft");
        if (stick != null)
        {
            m_joystick = stick.Object.Get<VirtualStick>();
            m_joystickTrans = stick as UiRect;
            m_joystickCanGroup = stick.Object.Get<UiGroup>() ?? stick.Object.Add<UiGroup>();
        }
        m_onStoryStart = _ => OnStoryStart();
        m_onStoryEnd = _ => Object.Activate(true);
        // Registered here rather than in OnEnabled because the story start deactivates this
        // object. OnDisabled would drop the listener, and the story end could not bring the stick
        // back.
        EventMgr.Instance.RegistListener(EventDef.EVENT_STORY_START, m_onStoryStart);
        EventMgr.Instance.RegistListener(EventDef.EVENT_STORY_END, m_onStoryEnd);
    }

    protected override void OnStart()
    {
        // The configured values replace the defaults of these fields.
        m_freeTimeAlpha = CameraTables.WorldFloat(Config.worldConfig_common.float_freeTimeAlpha);
        m_freeTimeDelay = CameraTables.WorldFloat(Config.worldConfig_common.float_freeTimeDelay);
        m_freeHideDelay = CameraTables.WorldFloat(Config.worldConfig_common.float_invTimeDelay);
        m_freeDuration = CameraTables.WorldFloat(Config.worldConfig_common.float_alphaChangeTime);
        // A negative id would wrap to a huge number in the cast, so it becomes 0.
        m_tutorialDungeon = (uint)Math.Max(0, TutorialDungeonKey());
        // Hides the stick at the start only when the map is known and is not the tutorial. With no
        // player the alpha is left as it is, unlike in the fade rule, where a missing player
        // counts as outside.
        if (m_needAutoHide && PlayerMapIdSource() is { } map && map != m_tutorialDungeon) Alpha = 0;
        // Climbs the parents until one has a camera or is a canvas drawn by a screen camera. Other
        // canvases give null and the climb goes on. ShowAtPointer needs the result to convert
        // screen points.
        for (var t = Transform.Parent; t != null && m_curCamera == null; t = t.Parent)
            m_curCamera = t.Object.Get<Camera>() ?? (t.Object.Get<Canvas>() is { RenderMode: CanvasRenderMode.ScreenCamera } c ? c.WorldCamera : null);
        if (m_joystick != null) EventMgr.Instance.SendEvent(EventDef.EVENT_UI_ON_LEFT_JOYSTIC_REGISETER, [m_joystick]);
    }

    private static int TutorialDungeonKey()
    {
        try
        {
            return Config.ConfigDataMP.GettutorConst_const()?.GetintVal("tutorialDungeon") ?? 0;
        }
        catch (Exception ex)
        {
            Log.Warning($"joystick: the tutorial map id could not be read ({ex.Message}); 0 is used");
            return 0;
        }
    }

    protected override void OnEnabled()
    {
        if (m_joystickAreaTrans != null)
        {
            m_areaTrigger = UIEventTrigger.Get(m_joystickAreaTrans.Object);
            m_areaTrigger.onDown += OnAreaDown;
            m_areaTrigger.onUp += OnAreaUp;
            m_areaTrigger.onDrag += OnAreaDrag;
        }
        m_handlersOnStick = m_controlPlayerMove && m_joystick != null;
        if (m_handlersOnStick)
        {
            m_joystick!.MoveStart += OnMoveStart;
            m_joystick.Move += OnMove;
            m_joystick.MoveEnd += OnMoveEnd;
        }
        m_onDungeon ??= _ => OnDungeonChange();
        m_onStopDrag ??= _ => StopDrag();
        EventMgr.Instance.RegistListener(EventDef.EVENT_BIGWORLDDUNGEON_ENTER, m_onDungeon);
        // Enter and leave share one handler, which looks at the current map instead of the event.
        EventMgr.Instance.RegistListener(EventDef.EVENT_BIGWORLDDUNGEON_LEAVE, m_onDungeon);
        EventMgr.Instance.RegistListener(EventDef.EVENT_UI_SET_JOYSTIC_UP, m_onStopDrag);
    }

    protected override void OnDisabled()
    {
        // Reports the end of movement even when the object is disabled in the middle of a drag.
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_ON_JOYSTIC_MOVE_END, []);
        if (IsAlive(m_areaTrigger))
        {
            m_areaTrigger.onDown -= OnAreaDown;
            m_areaTrigger.onUp -= OnAreaUp;
            m_areaTrigger.onDrag -= OnAreaDrag;
        }
        if (m_handlersOnStick && m_joystick != null)
        {
            m_joystick.MoveStart -= OnMoveStart;
            m_joystick.Move -= OnMove;
            m_joystick.MoveEnd -= OnMoveEnd;
        }
        m_handlersOnStick = false;
        // The fade must stop before the alpha is set below, and its handle must not outlive the
        // disabling.
        StopFreeAndHideCoro();
        if (IsAlive(m_joystickTrans)) m_joystickTrans.AnchoredPosition = Vector2.Zero;
        if (m_needAutoHide) Alpha = 0;
        if (m_onDungeon != null)
        {
            EventMgr.Instance.UnRegistListener(EventDef.EVENT_BIGWORLDDUNGEON_ENTER, m_onDungeon);
            EventMgr.Instance.UnRegistListener(EventDef.EVENT_BIGWORLDDUNGEON_LEAVE, m_onDungeon);
        }
        if (m_onStopDrag != null) EventMgr.Instance.UnRegistListener(EventDef.EVENT_UI_SET_JOYSTIC_UP, m_onStopDrag);
    }

    protected override void OnDestroyed()
    {
        if (m_onStoryStart != null) EventMgr.Instance.UnRegistListener(EventDef.EVENT_STORY_START, m_onStoryStart);
        if (m_onStoryEnd != null) EventMgr.Instance.UnRegistListener(EventDef.EVENT_STORY_END, m_onStoryEnd);
    }

    /// <summary>Sizes the zone from the configured shares of the screen.</summary>
    public void InitJoystickArea()
    {
        if (!IsAlive(m_trans)) return;
        var screen = new Vector2(Screen.Width, Screen.Height);
        m_trans.SizeDelta = new Vector2(CameraTables.WorldFloat(Config.worldConfig_common.float_leftZoneWidthRatio) * screen.X,
            CameraTables.WorldFloat(Config.worldConfig_common.float_leftZoneLengthRatio) * screen.Y);
    }

    public void StopFreeAndHideCoro()
    {
        if (m_freeToHideCoro != null) StopRoutine(m_freeToHideCoro);
        m_freeToHideCoro = null;
    }

    private void OnAreaDown(PointerEvent? e)
    {
        m_isDrag = false;
        m_stopDragThisTime = false;
        // The press goes to what lies behind at once, before it is known whether a drag follows.
        // The click waits for Release.
        if (e != null) PassEvent(e, click: false);
    }

    private void OnAreaDrag(PointerEvent? e)
    {
        if (m_stopDragThisTime || e == null) return;
        // The first drag event places and presses the stick; only later ones move it.
        if (m_isDrag) m_joystick?.PointerDrag(e);
        else
        {
            ShowAtPointer(e);
            m_isDrag = true;
        }
        m_currentPointer = e;
    }

    private void OnAreaUp(PointerEvent? e) => Release(e);

    private void ShowAtPointer(PointerEvent e)
    {
        // A fade still running would go on lowering the alpha set at the end of this method.
        StopFreeAndHideCoro();
        if (m_needArrowObj && m_arrowTrans != null) m_arrowTrans.Object.Activate(true);
        m_joystick?.PointerPress(e);
        // If the point cannot be converted, the stick stays where it is but is still shown.
        if (IsAlive(m_joystickTrans) && m_joystickTrans.Parent is UiRect parent
            && UiGeometry.ScreenPointToWorldPointInRectangle(parent, e.Position, m_curCamera, out var world))
        {
            m_joystickTrans.Position = world;
            // The limits are in anchored coordinates, so the world position is set first and the
            // resulting anchored position is then clamped.
            m_joystickTrans.AnchoredPosition = Clamp(m_joystickTrans.AnchoredPosition);
        }
        Alpha = 1;
    }

    /// <summary>The zone's limits for the stick: the lower ones subtract the stick's size, the upper ones do not.</summary>
    public Vector2 Clamp(Vector2 p)
    {
        if (!IsAlive(m_trans) || !IsAlive(m_joystickTrans)) return p;
        var zone = m_trans.Rect.Size;
        var stick = m_joystickTrans.Rect.Size;
        return new Vector2(ClampAxis(p.X, zone.X, stick.X), ClampAxis(p.Y, zone.Y, stick.Y));
    }

    private static float ClampAxis(float v, float zone, float stick)
    {
        // With a zone of 400 and a stick of 100 the range is -150 to 200: -180 becomes -150, while
        // 180 stays.
        float low = -(zone - stick) / 2, high = zone / 2;
        if (v < low) return low;
        return v > high ? high : v;
    }

    /// <summary>
    /// Shared by the finger's lift and by StopDrag, which may have no event data. Without data
    /// neither the stick's release nor the click is passed on here.
    /// </summary>
    private void Release(PointerEvent? e)
    {
        if (e != null) m_joystick?.PointerRelease(e);
        if (IsAlive(m_joystickTrans)) m_joystickTrans.AnchoredPosition = Vector2.Zero;
        if (m_needArrowObj && m_arrowTrans != null) m_arrowTrans.Object.Activate(false);
        if (!InTutorialDungeon) RestartFade();
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_ON_JOYSTIC_MOVE_END, []);
        // m_isDrag stays set until the next press, so lifting the finger after a drag was forcibly
        // stopped passes no click.
        if (!m_isDrag && e != null) PassEvent(e, click: true);
        m_currentPointer = null;
    }

    private void StopDrag()
    {
        m_stopDragThisTime = true;
        // Non-null only once a drag has begun, so a forced stop never passes a click.
        var pointer = m_currentPointer;
        // The stick lets go even without the pointer's event data, so a forced release stops the movement.
        if (pointer == null) m_joystick?.PointerRelease(null);
        Release(pointer);
    }

    private void RestartFade()
    {
        StopFreeAndHideCoro();
        m_freeToHideTimer = 0;
        // The routine starts only while the object is active in the tree; otherwise only the timer
        // is reset.
        if (m_needAutoHide && Object.ActiveInTree) m_freeToHideCoro = StartRoutine(FreeAndHide());
    }

    private void OnDungeonChange()
    {
        // Inside the tutorial dungeon the stick is made fully visible; anywhere else the fade
        // begins anew.
        if (InTutorialDungeon) Alpha = 1;
        else RestartFade();
    }

    private void OnStoryStart()
    {
        if (m_arrowTrans != null) m_arrowTrans.Object.Activate(false);
        Object.Activate(false);
    }

    /// <summary>
    /// With the field defaults the stick waits 1 second, fades from 1 to 0.2 in 0.5 seconds and
    /// hides when the timer reaches 5, about 6 seconds after the release.
    /// </summary>
    private IEnumerator FreeAndHide()
    {
        yield return Wait.Seconds(m_freeTimeDelay);
        while (true)
        {
            float dt = GameTime.Delta;
            float a = Alpha;
            if (a != m_freeTimeAlpha)
            {
                // The speed is that of a full fade from 1 within m_freeDuration: for a target of
                // 0.2, 0.5 seconds and a frame of 0.1, the step is 0.8 * 0.1 / 0.5 = 0.16. A zero
                // duration jumps to the target in one frame.
                float step = m_freeDuration > 0 ? (1 - m_freeTimeAlpha) * dt / m_freeDuration : float.MaxValue;
                // Works both ways, so a hidden stick rises to the faint alpha. Max and Min land
                // exactly on the target, which lets the inequality test above turn false.
                Alpha = a > m_freeTimeAlpha ? MathF.Max(m_freeTimeAlpha, a - step) : MathF.Min(m_freeTimeAlpha, a + step);
            }
            if (m_freeToHideTimer >= m_freeHideDelay)
            {
                Alpha = 0;
                // The routine ends by itself here, so the handle is cleared to keep
                // StopFreeAndHideCoro from stopping a finished one.
                m_freeToHideCoro = null;
                yield break;
            }
            m_freeToHideTimer += dt;
            yield return null;
        }
    }

    private void OnMoveStart(VirtualStick stick) => EventMgr.Instance.SendEvent(EventDef.EVENT_UI_ON_JOYSTIC_MOVE_START, [stick]);

    private void OnMove(Vector2 v)
    {
        if (m_needArrowObj && v != Vector2.Zero && m_arrowTrans != null && m_joystick != null)
        {
            var dir = m_joystick.ThumbLocalPosition - v;
            // The angle is measured from straight up, counterclockwise: a direction of (0, 1)
            // gives no turn, (1, 0) gives -90 degrees and points right.
            if (dir != Vector2.Zero) m_arrowTrans.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(-dir.X, dir.Y));
        }
        // Sent for a zero vector as well; only the arrow skips that case.
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_ON_JOYSTIC_MOVE, [v, Object]);
    }

    /// <summary>
    /// This end event carries the stick, while those from Release and OnDisabled carry no
    /// arguments, so listeners must accept both forms.
    /// </summary>
    private void OnMoveEnd(VirtualStick stick) => EventMgr.Instance.SendEvent(EventDef.EVENT_UI_ON_JOYSTIC_MOVE_END, [stick]);

    /// <summary>
    /// Hands a press or a click to the first element under the pointer that is not the zone itself, on that
    /// element only, unless it belongs to a joystick control.
    /// </summary>
    public static void PassEvent(PointerEvent e, bool click)
    {
        var router = PointerRouter.Current;
        // A fresh hit test is made at the event's position; without a router the hits stored in
        // the event are used.
        var hits = router != null ? router.HitTestAll(e.Position) : e.Hits;
        // The topmost hit is taken as the zone itself: the event's own first hit, or else the
        // first of the new list.
        var self = e.Hits.Count > 0 ? e.Hits[0].GameObject : hits.Count > 0 ? hits[0].GameObject : null;
        foreach (var hit in hits)
        {
            if (hit.GameObject == self) continue;
            var graphic = UiEvents.FindUpwards<UiGraphic>(hit.GameObject);
            // A graphic under a joystick control is refused, so a stick never receives the passed
            // event.
            if (graphic != null && UiEvents.FindUpwards<UIJoystickControl>(graphic) == null)
            {
                if (click) UiEvents.Execute<IClickHandler>(graphic, e, (h, ev) => h.OnClick(ev!));
                else UiEvents.Execute<IPressHandler>(graphic, e, (h, ev) => h.OnPress(ev!));
            }
            // Only the first element behind the zone is considered. If it does not qualify,
            // nothing further down is tried.
            return;
        }
    }
}
