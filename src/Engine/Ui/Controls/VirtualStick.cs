using System.Numerics;

namespace Engine;

/// <summary>How an axis value past the dead zone maps to the reported value.</summary>
public enum StickCurve
{
    Linear,
    Quadratic,
    Cubic,
}

/// <summary>
/// An on-screen stick: a base rect with a thumb that follows the pointer within <see cref="Radius"/>. The owner
/// hands it the pointer's press, drags and release; it reports a move start on the first non-zero axes, a move
/// each time the axes change and, while they stay off zero, once a frame without a change, and a move end when they
/// come back to zero: a listener that moves something by its speed times the frame time keeps it moving while the
/// thumb is held still. Axes are the thumb's offset over the radius, zeroed inside the dead zone, shaped by the
/// curve and, with inertia, eased towards their target.
/// </summary>
public sealed class VirtualStick : Behaviour
{
    private Vector2 m_target;
    private Vector2 m_axes;
    private bool m_moving;
    private Camera? m_camera;
    private int m_reportedFrame = -1;

    /// <summary>The thumb's rect; it moves in the stick's local space.</summary>
    public UiRect? Thumb { get; set; }

    /// <summary>How far the thumb may leave the centre, in the stick's local units.</summary>
    public float Radius { get; set; } = 100;

    /// <summary>Share of the radius (0..1) under which an axis reads 0.</summary>
    public float DeadZone { get; set; } = 0.1f;

    public StickCurve Curve { get; set; } = StickCurve.Linear;

    /// <summary>0: the axes jump to the thumb; above 0: seconds the axes take to cover most of a change.</summary>
    public float Inertia { get; set; }

    /// <summary>The pointer holding the stick, or -1.</summary>
    public int PointerId { get; private set; } = -1;

    public bool IsPressed => PointerId >= 0;

    public Vector2 Axes => m_axes;

    public float AxisX => m_axes.X;

    public float AxisY => m_axes.Y;

    /// <summary>The thumb's position in the stick's local space (zero at rest).</summary>
    public Vector2 ThumbLocalPosition => IsAlive(Thumb) ? Thumb.AnchoredPosition : Vector2.Zero;

    public event Action<VirtualStick>? MoveStart;

    public event Action<Vector2>? Move;

    public event Action<VirtualStick>? MoveEnd;

    /// <summary>The pointer went down: it holds the stick until its release.</summary>
    public void PointerPress(PointerEvent e)
    {
        PointerId = e.PointerId;
        m_camera = e.PressCamera;
    }

    /// <summary>The holding pointer moved: the thumb follows it, kept within the radius.</summary>
    public void PointerDrag(PointerEvent e)
    {
        if (!IsPressed || e.PointerId != PointerId || Transform is not UiRect rect) return;
        if (!UiGeometry.ScreenPointToLocalPointInRectangle(rect, e.Position, m_camera ?? e.PressCamera, out var local)) return;
        var offset = local;
        if (Radius > 0 && offset.Length() > Radius) offset = Vector2.Normalize(offset) * Radius;
        if (IsAlive(Thumb)) Thumb.AnchoredPosition = offset;
        m_target = Radius > 0 ? new Vector2(Shape(offset.X / Radius), Shape(offset.Y / Radius)) : Vector2.Zero;
        if (Inertia <= 0) SetAxes(m_target);
    }

    /// <summary>The holding pointer lifted: the thumb goes back to the centre and the axes to zero.</summary>
    public void PointerRelease(PointerEvent? e)
    {
        if (e != null && IsPressed && e.PointerId != PointerId) return;
        PointerId = -1;
        if (IsAlive(Thumb)) Thumb.AnchoredPosition = Vector2.Zero;
        m_target = Vector2.Zero;
        if (Inertia <= 0) SetAxes(Vector2.Zero);
    }

    protected override void OnUpdate()
    {
        if (Inertia <= 0 || m_axes == m_target) return;
        float k = 1 - MathF.Exp(-GameTime.Delta * 3 / Inertia);
        var next = Vector2.Lerp(m_axes, m_target, k);
        if (Vector2.DistanceSquared(next, m_target) < 1e-6f) next = m_target;
        SetAxes(next);
    }

    // Late in the frame, after the pointer's drags of this frame: a held stick whose axes did not change reports
    // them again.
    protected override void OnLateUpdate()
    {
        if (!m_moving || m_axes == Vector2.Zero || m_reportedFrame == GameTime.FrameCount) return;
        m_reportedFrame = GameTime.FrameCount;
        Move?.Invoke(m_axes);
    }

    protected override void OnDisabled()
    {
        PointerId = -1;
        m_target = Vector2.Zero;
        if (IsAlive(Thumb)) Thumb.AnchoredPosition = Vector2.Zero;
        SetAxes(Vector2.Zero);
    }

    private float Shape(float v)
    {
        float a = MathF.Abs(v);
        if (a <= DeadZone) return 0;
        float t = DeadZone >= 1 ? 0 : Math.Clamp((a - DeadZone) / (1 - DeadZone), 0, 1);
        t = Curve switch
        {
            StickCurve.Quadratic => t * t,
            StickCurve.Cubic => t * t * t,
            _ => t,
        };
        return MathF.CopySign(t, v);
    }

    private void SetAxes(Vector2 axes)
    {
        if (axes == m_axes && (axes != Vector2.Zero || !m_moving)) return;
        m_axes = axes;
        if (axes != Vector2.Zero)
        {
            if (!m_moving)
            {
                m_moving = true;
                MoveStart?.Invoke(this);
            }
            m_reportedFrame = GameTime.FrameCount;
            Move?.Invoke(axes);
        }
        else if (m_moving)
        {
            m_moving = false;
            MoveEnd?.Invoke(this);
        }
    }
}
