/*
 * Scrolls to children by a shared path: an entry point pairs a point of the item with a point of
 * the viewport, MoveTarget turns the pair into a normalised position, and MoveTo goes there at
 * once or by tween. CenterToSelected instead moves the content's position itself, but uses the
 * same m_tween, so a new move stops the last. A drag's start clears centerOnItem and
 * isCenteringOn, which the snap routine checks before it moves or reports. The script setters
 * share one luaTable, so the table set last is passed to all script callbacks.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Ravel;

namespace Game.Ui;

/// <summary>
/// The kit's scroll view with what the panels add: animated moves that bring a child of the content into view,
/// an optional snap of the nearest child after a drag, the canvas's pixel-perfect drawing off while the content
/// moves, and script callbacks for the drag, value changes and a finished snap.
/// </summary>
public sealed class UIScrollRect : UiScrollView
{
    /// <summary>
    /// A share of the scrollable range, not a length: with 600 units to scroll it shifts the
    /// content by 0.3.
    /// </summary>
    public const float EdgeBias = 0.0005f;

    public UiRect? rectTransform;
    public ScrollAlignType autoAlignType = ScrollAlignType.Null;
    public Transform? centerOnItem;
    public bool isCenteringOn;
    public Action<Transform>? onCenterOnFinished;
    public float moveDuration = 0.3f;
    public int velocityLimit = 50;
    public Action? mOnBeginDragAction, mOnEndDragAction;

    private LuaTable? luaTable;
    private Action<LuaTable?, SceneObject>? onLuaCenterOnFinished;
    private Action<LuaTable?, Vector2>? mOnValueChnagedAction, mOnDragAction;
    private Canvas? m_parentCanvas;
    private bool m_canvasLooked;
    private Routine? m_moveCheckRoutine;
    private readonly WaitInstruction m_waitSecs = Wait.Seconds(0.3);
    /// <summary>
    /// Kept in a field so that OnDisabled removes the same delegate that OnEnabled added; it reads
    /// the script callback at call time, so a later setter needs no new subscription.
    /// </summary>
    private readonly Action<Vector2> m_valueListener;
    private Tween? m_tween;

    public UIScrollRect() => m_valueListener = v => mOnValueChnagedAction?.Invoke(luaTable, v);

    private Canvas? ParentCanvas
    {
        get
        {
            if (!m_canvasLooked)
            {
                // Marked before the search so that a missing canvas is remembered too and not
                // searched for again; the search starts from the parent, not from this object.
                m_canvasLooked = true;
                m_parentCanvas = Transform.Parent?.Object.FindInAncestors<Canvas>();
            }
            return m_parentCanvas;
        }
    }

    protected override void OnAwake()
    {
        base.OnAwake();
        rectTransform = Transform as UiRect;
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        ValueChanged?.AddListener(m_valueListener);
    }

    protected override void OnDisabled()
    {
        ValueChanged?.RemoveListener(m_valueListener);
        // The stopped routine would have given pixel-perfect drawing back, so that is done here
        // instead.
        if (m_moveCheckRoutine != null) StopRoutine(m_moveCheckRoutine);
        m_moveCheckRoutine = null;
        SetPixelPerfect(overrideOn: false, pixelPerfect: true);
        base.OnDisabled();
    }

    // ---- the scripts' callbacks ----

    public void SetLuaCenterOnFinished(LuaTable? table, Action<LuaTable?, SceneObject>? cb)
    {
        // Unlike the two setters below, a null here leaves the earlier table and callback in
        // place.
        if (table == null || cb == null) return;
        (luaTable, onLuaCenterOnFinished) = (table, cb);
    }

    public void SetOnValueChangedAction(LuaTable? table, Action<LuaTable?, Vector2>? action) => (luaTable, mOnValueChnagedAction) = (table, action);

    public void SetOnDragAction(LuaTable? table, Action<LuaTable?, Vector2>? action) => (luaTable, mOnDragAction) = (table, action);

    // ---- dragging ----

    public override void OnDragStart(PointerEvent e)
    {
        base.OnDragStart(e);
        centerOnItem = null;
        isCenteringOn = false;
        if (ParentCanvas != null)
        {
            SetPixelPerfect(overrideOn: true, pixelPerfect: false);
            m_moveCheckRoutine = StartRoutine(WaitToEnablePixelPerfect());
        }
        mOnBeginDragAction?.Invoke();
    }

    public override void OnDrag(PointerEvent e)
    {
        base.OnDrag(e);
        mOnDragAction?.Invoke(luaTable, e.Delta);
    }

    public override void OnDragEnd(PointerEvent e)
    {
        base.OnDragEnd(e);
        EndDrag();
    }

    /// <summary>What a drag's end adds to the kit's: the end callback and the snap.</summary>
    public void EndDrag()
    {
        mOnEndDragAction?.Invoke();
        if (autoAlignType == ScrollAlignType.Null) return;
        isCenteringOn = true;
        StartRoutine(DelayToAlignOn(autoAlignType));
    }

    private void SetPixelPerfect(bool overrideOn, bool pixelPerfect)
    {
        var c = ParentCanvas;
        if (c == null || !IsAlive(c)) return;
        c.OverridePixelPerfect = overrideOn;
        c.PixelPerfect = pixelPerfect;
    }

    private IEnumerator WaitToEnablePixelPerfect()
    {
        // The velocity can still be zero when a drag has just begun, so this first wait keeps that
        // from passing for a standstill.
        yield return m_waitSecs;
        while (Velocity != Vector2.Zero) yield return null;
        SetPixelPerfect(overrideOn: false, pixelPerfect: true);
        m_moveCheckRoutine = null;
    }

    // ---- moves ----

    public static Vector3 WidgetPoint(UiRect r, float fx, float fy)
    {
        var rect = r.Rect;
        return r.LocalToWorldPoint(new Vector3(rect.XMin + fx * rect.Width, rect.YMin + fy * rect.Height, 0));
    }

    public static Vector3 GetWidgetWorldPoint(UiRect r) => WidgetPoint(r, 0.5f, 0.5f);
    public static Vector3 GetWidgetTopLeftWorldPoint(UiRect r) => WidgetPoint(r, 0, 1);
    public static Vector3 GetWidgetTopRightWorldPoint(UiRect r) => WidgetPoint(r, 1, 1);
    public static Vector3 GetWidgetBottomLeftWorldPoint(UiRect r) => WidgetPoint(r, 0, 0);
    public static Vector3 GetWidgetBottomRightWorldPoint(UiRect r) => WidgetPoint(r, 1, 0);

    public Vector2 GetWorldPointInWidget(UiRect r, Vector3 world)
    {
        var p = r.WorldToLocalPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// The normalised position that brings the item's point (ix, iy) onto the viewport's point (vx, vy), with a
    /// bias; an axis on which the content is no longer than the viewport stays where it is.
    /// </summary>
    public Vector2 MoveTarget(UiRect item, float ix, float iy, float vx, float vy, Vector2 bias)
    {
        var view = Viewport ?? rectTransform ?? (UiRect)Transform;
        var self = rectTransform ?? (UiRect)Transform;
        // Both points are taken in this rect's local space, and d is the way the item has to
        // travel. Content 1000 wide in a view of 400 leaves a span of 600; an item 150 to the
        // right of its goal gives d.X = -150 and raises the position by 0.25.
        var d = GetWorldPointInWidget(self, WidgetPoint(view, vx, vy)) - GetWorldPointInWidget(self, WidgetPoint(item, ix, iy));
        var now = NormalizedPosition;
        var range = (Content?.Rect.Size ?? Vector2.Zero) - view.Rect.Size;
        float Axis(int a, float current, float delta, float b) =>
            (a == 0 ? range.X : range.Y) is var span && span > 0 ? Math.Clamp(current - delta / span + b, 0, 1) : current;
        return new Vector2(Axis(0, now.X, d.X, bias.X), Axis(1, now.Y, d.Y, bias.Y));
    }

    private void MoveTo(Vector2 target, float duration, bool immediate = false)
    {
        // Two running tweens would both write the position, so the old one stops first, also
        // before an immediate move.
        m_tween?.Stop();
        if (immediate || duration <= 0)
        {
            NormalizedPosition = target;
            return;
        }
        var from = NormalizedPosition;
        m_tween = Tweens.Run(this, duration, t => NormalizedPosition = Vector2.Lerp(from, target, t));
    }

    public void CenterOnItem(int itemIndex)
    {
        if (Content == null || itemIndex < 0 || itemIndex >= Content.ChildCount) return;
        if (Content.GetChild(itemIndex) is UiRect item) CenterOnItem(item);
    }

    public void CenterOnItem(UiRect? item)
    {
        if (item == null) return;
        MoveTo(MoveTarget(item, 0.5f, 0.5f, 0.5f, 0.5f, Vector2.Zero), moveDuration);
    }

    public void ScrollToItem(int itemIndex)
    {
        if (Content == null || itemIndex < 0 || itemIndex >= Content.ChildCount) return;
        if (Content.GetChild(itemIndex) is UiRect item) ScrollToItem(item);
    }

    public void ScrollToItem(UiRect? item)
    {
        if (item == null || !Object.ActiveInTree) return;
        StartRoutine(DelayToScroll(item));
    }

    private IEnumerator DelayToScroll(UiRect item)
    {
        // The item is measured only after the frame's end, by which time it may have been
        // destroyed, hence the check that follows.
        yield return Wait.EndOfFrame;
        if (!IsAlive(item)) yield break;
        // Unrestricted movement centres the item; otherwise its top left corner is brought to the
        // viewport's.
        var (fx, fy) = MovementType == ScrollMovement.Unrestricted ? (0.5f, 0.5f) : (0f, 1f);
        MoveTo(MoveTarget(item, fx, fy, fx, fy, Vector2.Zero), moveDuration);
    }

    public void ScrollToEnd(UiRect? item, bool immediate)
    {
        if (item == null) return;
        StartRoutine(DelayToScrollEnd(item, immediate));
    }

    private IEnumerator DelayToScrollEnd(UiRect item, bool immediate)
    {
        yield return null;
        if (!IsAlive(item)) yield break;
        // Horizontally the item's left edge goes to the viewport's right edge, so what stands
        // before the item fills the view; vertically the bottom right corners meet.
        var target = Horizontal
            ? MoveTarget(item, 0, 0, 1, 0, new Vector2(-EdgeBias, 0))
            : MoveTarget(item, 1, 0, 1, 0, new Vector2(0, -EdgeBias));
        MoveTo(target, moveDuration, immediate);
    }

    /// <summary>Moves an item sticking out of the viewport just inside it.</summary>
    public void ScrollInViewPort(UiRect? item, float duration)
    {
        if (item == null) return;
        var view = Viewport ?? rectTransform ?? (UiRect)Transform;
        if (Horizontal)
        {
            // The left edge is tested first, so an item sticking out on both sides lines up on its
            // left. The bias pushes the item slightly further inside, and an item already within
            // the view causes no move.
            if (WidgetPoint(item, 0, 0).X < WidgetPoint(view, 0, 0).X) MoveTo(MoveTarget(item, 0, 0, 0, 0, new Vector2(-EdgeBias, 0)), duration);
            else if (WidgetPoint(item, 1, 0).X > WidgetPoint(view, 1, 0).X) MoveTo(MoveTarget(item, 1, 0, 1, 0, new Vector2(EdgeBias, 0)), duration);
        }
        else
        {
            if (WidgetPoint(item, 1, 0).Y < WidgetPoint(view, 1, 0).Y) MoveTo(MoveTarget(item, 1, 0, 1, 0, new Vector2(0, -EdgeBias)), duration);
            else if (WidgetPoint(item, 1, 1).Y > WidgetPoint(view, 1, 1).Y) MoveTo(MoveTarget(item, 1, 1, 1, 1, new Vector2(0, EdgeBias)), duration);
        }
    }

    public void CenterToSelected(SceneObject? selected)
    {
        if (selected == null || Content == null) return;
        var view = Viewport ?? rectTransform ?? (UiRect)Transform;
        // The offset runs from the selected object's world position to the view's centre, and Z is
        // cleared to keep the content's depth. The tween applies no clamp of its own, unlike the
        // moves through MoveTarget.
        var v = WidgetPoint(view, 0.5f, 0.5f) - selected.Transform.Position;
        v.Z = 0;
        var content = Content;
        var from = content.Position;
        m_tween?.Stop();
        m_tween = Tweens.Run(this, moveDuration, t => content.Position = from + v * t);
    }

    private IEnumerator DelayToAlignOn(ScrollAlignType type)
    {
        while (MathF.Abs(Horizontal ? Velocity.X : Velocity.Y) >= velocityLimit) yield return null;
        // If a drag begun during the wait is still going on, isCenteringOn is false and the
        // routine ends without a snap.
        if (isCenteringOn && Content != null)
        {
            var view = Viewport ?? rectTransform ?? (UiRect)Transform;
            var self = rectTransform ?? (UiRect)Transform;
            var (fx, fy) = type == ScrollAlignType.Top ? (0f, 1f) : (0.5f, 0.5f);
            var r = GetWorldPointInWidget(self, WidgetPoint(view, fx, fy));
            // Children 9999 or more units away are not chosen; on a tie the earlier child stays.
            float best = 9999;
            centerOnItem = null;
            foreach (var child in Content.Children)
            {
                if (child is not UiRect c) continue;
                float d = Vector2.Distance(GetWorldPointInWidget(self, WidgetPoint(c, fx, fy)), r);
                if (d < best) (best, centerOnItem) = (d, c);
            }
            if (centerOnItem is UiRect target)
            {
                MoveTo(MoveTarget(target, fx, fy, fx, fy, Vector2.Zero), moveDuration);
                // This wait is a fixed 0.3 seconds, equal to the default moveDuration but not tied
                // to it; a longer move is still running when the callbacks fire.
                yield return m_waitSecs;
                // A drag started during the wait has set this to null, so an interrupted snap is
                // not reported.
                if (centerOnItem != null)
                {
                    isCenteringOn = false;
                    onCenterOnFinished?.Invoke(centerOnItem);
                    if (onLuaCenterOnFinished != null) onLuaCenterOnFinished(luaTable, centerOnItem.Object);
                }
                SetPixelPerfect(overrideOn: true, pixelPerfect: true);
            }
        }
    }
}
