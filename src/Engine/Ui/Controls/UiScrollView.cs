using System.Numerics;

namespace Engine;

public enum ScrollMovement
{
    Unrestricted,
    Elastic,
    Clamped,
}

/// <summary>
/// A UI scroll view: its content moves inside its viewport when dragged or scrolled, per enabled axis. Elastic
/// movement lets the content pass its bounds and springs it back (<see cref="Elasticity"/> seconds), clamped
/// stops it there; after a drag the content glides on with its <see cref="Velocity"/>, slowed by
/// <see cref="DecelerationRate"/> a second. The normalised position per axis is 0 at the left or bottom end and
/// 1 at the right or top; <see cref="ValueChanged"/> tells each change. Without a content it only keeps the
/// position it is given.
/// </summary>
public class UiScrollView : Behaviour, IInitDragHandler, IDragStartHandler, IDragHandler, IDragEndHandler, IScrollHandler
{
    private Vector2 m_position;
    private Vector2 m_lastReported = new(float.NaN);
    private Vector2 m_pointerStart, m_contentStart;
    private Vector2 m_lastContentPosition;
    private bool m_dragging;
    private readonly Vector3[] m_corners = new Vector3[4];

    /// <summary>Fired with the new position when it changes; null once detached.</summary>
    public UiEvent<Vector2>? ValueChanged { get; set; } = new();

    public UiRect? Content { get; set; }

    /// <summary>The rect the content shows through; null uses the scroll view's own.</summary>
    public UiRect? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public ScrollMovement MovementType { get; set; } = ScrollMovement.Elastic;
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    public float DecelerationRate { get; set; } = 0.135f;
    public float ScrollSensitivity { get; set; } = 1;

    /// <summary>The content's speed in UI units a second.</summary>
    public Vector2 Velocity { get; set; }

    public bool IsDragging => m_dragging;

    private UiRect? ViewRect => Viewport ?? Transform as UiRect;

    public Vector2 NormalizedPosition
    {
        get => IsAlive(Content) ? new Vector2(GetNormalized(0), GetNormalized(1)) : m_position;
        set
        {
            var v = new Vector2(Clamp01(value.X), Clamp01(value.Y));
            if (IsAlive(Content))
            {
                SetNormalized(0, value.X);
                SetNormalized(1, value.Y);
                Report();
                return;
            }
            if (m_position == v) return;
            m_position = v;
            ValueChanged?.Invoke(v);
        }
    }

    public float HorizontalNormalizedPosition { get => NormalizedPosition.X; set { SetNormalized(0, value); Report(); } }
    public float VerticalNormalizedPosition { get => NormalizedPosition.Y; set { SetNormalized(1, value); Report(); } }

    private static float Clamp01(float f) => float.IsNaN(f) ? 0 : Math.Clamp(f, 0, 1);

    /// <summary>Stops the content where it is.</summary>
    public void Halt() => Velocity = Vector2.Zero;

    /// <summary>The content's and the viewport's bounds in the viewport's space.</summary>
    private bool Bounds(out Rect content, out Rect view)
    {
        content = view = default;
        var vr = ViewRect;
        if (!IsAlive(Content) || vr == null) return false;
        view = vr.Rect;
        Content.GetWorldCorners(m_corners);
        var a = vr.WorldToLocalPoint(m_corners[0]);
        var b = vr.WorldToLocalPoint(m_corners[2]);
        content = Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        return true;
    }

    private float GetNormalized(int axis)
    {
        if (!Bounds(out var c, out var v)) return axis == 0 ? m_position.X : m_position.Y;
        float cMin = axis == 0 ? c.XMin : c.YMin, vMin = axis == 0 ? v.XMin : v.YMin;
        float span = (axis == 0 ? c.Width - v.Width : c.Height - v.Height);
        if (span <= 0.001f) return (vMin > cMin) ? 1 : 0;
        return (vMin - cMin) / span;
    }

    private void SetNormalized(int axis, float value)
    {
        if (float.IsNaN(value)) return;
        if (!Bounds(out var c, out var v))
        {
            m_position = axis == 0 ? new Vector2(Clamp01(value), m_position.Y) : new Vector2(m_position.X, Clamp01(value));
            return;
        }
        float span = axis == 0 ? c.Width - v.Width : c.Height - v.Height;
        if (span <= 0) return;
        float cMin = axis == 0 ? c.XMin : c.YMin, vMin = axis == 0 ? v.XMin : v.YMin;
        float wantMin = vMin - value * span;
        float delta = wantMin - cMin;
        var lp = Content!.LocalPosition;
        Content.LocalPosition = axis == 0 ? lp + new Vector3(delta, 0, 0) : lp + new Vector3(0, delta, 0);
    }

    /// <summary>How far the content lies past its bounds, per axis (0 inside).</summary>
    private Vector2 Offset(Vector2 delta)
    {
        if (!Bounds(out var c, out var v)) return Vector2.Zero;
        var off = Vector2.Zero;
        for (int axis = 0; axis < 2; axis++)
        {
            if (axis == 0 ? !Horizontal : !Vertical) continue;
            float cMin = (axis == 0 ? c.XMin : c.YMin) + (axis == 0 ? delta.X : delta.Y);
            float cMax = (axis == 0 ? c.XMax : c.YMax) + (axis == 0 ? delta.X : delta.Y);
            float vMin = axis == 0 ? v.XMin : v.YMin, vMax = axis == 0 ? v.XMax : v.YMax;
            float o = 0;
            // A content smaller than the view rests at its top (vertical) or left edge.
            if (cMax - cMin < vMax - vMin) o = axis == 0 ? vMin - cMin : vMax - cMax;
            else if (cMin > vMin) o = vMin - cMin;
            else if (cMax < vMax) o = vMax - cMax;
            if (axis == 0) off.X = o; else off.Y = o;
        }
        return off;
    }

    private void Move(Vector2 delta)
    {
        if (!IsAlive(Content)) return;
        if (!Horizontal) delta.X = 0;
        if (!Vertical) delta.Y = 0;
        var lp = Content.LocalPosition;
        Content.LocalPosition = lp + new Vector3(delta, 0);
        if (MovementType == ScrollMovement.Clamped)
        {
            var o = Offset(Vector2.Zero);
            Content.LocalPosition += new Vector3(o, 0);
        }
    }

    private Vector2 LocalPointer(PointerEvent e) => LocalPoint(e.Position);

    private Vector2 LocalPoint(Vector2 screen)
    {
        var vr = ViewRect;
        if (vr == null) return screen;
        var canvas = Object.FindInAncestors<Canvas>();
        var cam = canvas != null && canvas.RenderMode == CanvasRenderMode.World ? canvas.WorldCamera : null;
        return UiGeometry.ScreenPointToLocalPointInRectangle(vr, screen, cam, out var p) ? p : screen;
    }

    public virtual void OnInitDrag(PointerEvent e) => Velocity = Vector2.Zero;

    public virtual void OnDragStart(PointerEvent e)
    {
        if (!ActiveAndEnabled || !IsAlive(Content)) return;
        m_dragging = true;
        // From the press, so that the content stays under the pointer across the drag threshold.
        m_pointerStart = LocalPoint(e.PressPosition);
        var lp = Content.LocalPosition;
        m_contentStart = new Vector2(lp.X, lp.Y);
    }

    public virtual void OnDrag(PointerEvent e)
    {
        if (!m_dragging || !IsAlive(Content)) return;
        var target = m_contentStart + (LocalPointer(e) - m_pointerStart);
        var lp = Content.LocalPosition;
        var delta = target - new Vector2(lp.X, lp.Y);
        if (MovementType == ScrollMovement.Elastic)
        {
            // Past the bounds the content follows the pointer less and less.
            Move(delta);
            var o = Offset(Vector2.Zero);
            if (o != Vector2.Zero && Bounds(out _, out var v))
            {
                var rubber = new Vector2(Rubber(-o.X, v.Width), Rubber(-o.Y, v.Height));
                Content.LocalPosition += new Vector3(o + rubber, 0);
            }
        }
        else Move(delta);
        Report();
    }

    private static float Rubber(float overStretch, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretch) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretch);

    public virtual void OnDragEnd(PointerEvent e) => m_dragging = false;

    public virtual void OnScroll(PointerEvent e)
    {
        if (!ActiveAndEnabled || !IsAlive(Content)) return;
        // The wheel scrolls vertically, or horizontally in a view that only scrolls that way.
        var d = Vertical ? new Vector2(0, -e.ScrollDelta) : new Vector2(e.ScrollDelta, 0);
        Move(d * ScrollSensitivity * 20);
        Report();
    }

    protected override void OnLateUpdate()
    {
        if (!IsAlive(Content)) return;
        float dt = Math.Max(GameTime.UnscaledDelta, 0);
        var lp = Content.LocalPosition;
        var now = new Vector2(lp.X, lp.Y);
        if (m_dragging)
        {
            if (dt > 0 && Inertia) Velocity = Vector2.Lerp(Velocity, (now - m_lastContentPosition) / dt, Math.Min(1, dt * 10));
        }
        else if (dt > 0)
        {
            var off = Offset(Vector2.Zero);
            var v = Velocity;
            var move = Vector2.Zero;
            for (int axis = 0; axis < 2; axis++)
            {
                float o = axis == 0 ? off.X : off.Y, vel = axis == 0 ? v.X : v.Y;
                if (MovementType == ScrollMovement.Elastic && MathF.Abs(o) > 0.01f)
                {
                    // Springs back: the remaining offset shrinks at the elasticity's pace.
                    float k = Elasticity <= 0 ? 1 : Math.Min(1, dt / Elasticity);
                    float step = o * k;
                    vel = step / dt;
                    if (axis == 0) move.X = step; else move.Y = step;
                }
                else if (Inertia)
                {
                    vel *= MathF.Pow(Math.Clamp(DecelerationRate, 0, 1), dt);
                    if (MathF.Abs(vel) < 1) vel = 0;
                    if (axis == 0) move.X = vel * dt; else move.Y = vel * dt;
                }
                else vel = 0;
                if (axis == 0) v.X = vel; else v.Y = vel;
            }
            Velocity = v;
            if (move != Vector2.Zero) Move(move);
        }
        var after = Content.LocalPosition;
        m_lastContentPosition = new Vector2(after.X, after.Y);
        Report();
    }

    private void Report()
    {
        if (!IsAlive(Content)) return;
        var p = new Vector2(GetNormalized(0), GetNormalized(1));
        if (p == m_lastReported) return;
        bool first = float.IsNaN(m_lastReported.X);
        m_lastReported = p;
        if (!first) ValueChanged?.Invoke(p);
    }
}
