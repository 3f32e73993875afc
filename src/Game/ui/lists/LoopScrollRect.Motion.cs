using System.Numerics;
using Engine;

namespace Game.Ui;

// Moving the content: positions, dragging, the elastic ends and the per-frame coasting.
public sealed partial class LoopScrollRect
{
    /// <summary>Moves the content on the scroll axis to a ratio of its range; returns its anchored position.</summary>
    public Vector2 SetContentPosition(Vector2 normalizedPosition)
    {
        if (!EngineObject.IsAlive(m_content)) return Vector2.Zero;
        int axis = Axis;
        float ratio = Math.Clamp(Get(normalizedPosition, axis), 0, 1);
        if (float.IsNaN(ratio)) ratio = 0;
        float L = ContentLength(axis), V = Get(m_viewSize, axis);
        float offset = L <= V ? 0 : MathF.Min(ratio * L, L - V);
        var pos = With(m_content.AnchoredPosition, axis, S * offset);
        m_content.AnchoredPosition = pos;
        var diff = pos - m_contentLastPos;
        m_scrollMovement += diff;
        MoveContent(diff, true);
        return pos;
    }

    /// <summary>Moves so that a 1-based (row, column) line starts the view.</summary>
    public void ScrollToTargetRowColumn(Vector2 rowColumn)
    {
        if (m_constraint == Constraint.FixedRowCount)
            SetContentPosition(new Vector2(m_ring.m_totalColumn == 0 ? 0 : (rowColumn.Y - 1) / m_ring.m_totalColumn, 0));
        else
            SetContentPosition(new Vector2(0, m_ring.m_totalRow == 0 ? 0 : (rowColumn.X - 1) / m_ring.m_totalRow));
    }

    private void MoveContent(Vector2 movement, bool alreadyMoved)
    {
        if (!EngineObject.IsAlive(m_content)) return;
        if (!alreadyMoved) m_content.AnchoredPosition += GetContentMovement(movement);
        m_contentLastPos = m_content.AnchoredPosition;
        if (m_cellTranList.Count == 0) return;
        AutoPlaceCells();
        SetAllCells();
        m_onContentMove?.Invoke();
    }

    /// <summary>The part of a movement that keeps the content within its elastic distance of the ends; counted for the ring.</summary>
    private Vector2 GetContentMovement(Vector2 delta)
    {
        var result = Vector2.Zero;
        var p = m_content!.AnchoredPosition;
        for (int axis = 0; axis < 2; axis++)
        {
            if (axis == 0 ? !m_horizontal : !m_vertical) continue;
            float cur = Get(p, axis), d = Get(delta, axis), n = cur + d, E = m_elasticDistance;
            float L = ContentLength(axis), V = Get(m_viewSize, axis);
            // Each axis with its own start: top or right counts positive.
            float sa = Get(AnchorPivot, axis) == 1 ? 1 : -1;
            float lower, upper;
            if (L > V && sa > 0) { lower = -E; upper = L - V + E; }
            else if (L > V) { lower = -(L - V) - E; upper = E; }
            else { lower = -E; upper = E; }
            float m = d;
            if (d >= 0 && n > upper) m = upper - cur;
            else if (d <= 0 && n < lower) m = lower - cur;
            result = With(result, axis, m);
        }
        m_scrollMovement += result;
        return result;
    }

    private void AutoPlaceCells()
    {
        int axis = Axis;
        float L = ContentLength(axis), V = Get(m_viewSize, axis);
        if (L <= V) return;
        m_ring.AutoShift(ref m_scrollMovement, !OutsideRange(axis));
    }

    /// <summary>Whether the content lies outside its valid range on the scroll axis (for a short content: anywhere but 0).</summary>
    private bool OutsideRange(int axis)
    {
        float L = ContentLength(axis), V = Get(m_viewSize, axis);
        float p = Get(m_content!.AnchoredPosition, axis);
        if (L <= V) return p != 0;
        return S > 0 ? p < 0 || p > L - V : p < -(L - V) || p > 0;
    }

    /// <summary>The valid-range flags per axis; only the scroll axis's can be set.</summary>
    public (bool X, bool Y) ContentInElastic()
    {
        if (!EngineObject.IsAlive(m_content)) return (false, false);
        bool o = OutsideRange(Axis);
        return Axis == 0 ? (o, false) : (false, o);
    }

    private void SetElastic()
    {
        m_elasticTargetPos = m_content!.AnchoredPosition;
        int axis = Axis;
        if (!OutsideRange(axis)) return;
        m_isElasticMoving = true;
        float L = ContentLength(axis), V = Get(m_viewSize, axis);
        float p = Get(m_content.AnchoredPosition, axis);
        float lo = L <= V ? 0 : S > 0 ? 0 : -(L - V), hi = L <= V ? 0 : S > 0 ? L - V : 0;
        m_elasticTargetPos = With(m_elasticTargetPos, axis, p < lo ? lo : hi);
    }

    public void OnPress(PointerEvent e)
    {
        m_velocity = Vector2.Zero;
        m_isElasticMoving = false;
    }

    public void OnDragStart(PointerEvent e)
    {
        m_dragging = true;
        m_lastDelta = Vector2.Zero;
        m_onBeginDrag?.Invoke();
    }

    public void OnDrag(PointerEvent e) => Drag(e.Delta);

    public void OnDragEnd(PointerEvent e) => EndDrag();

    /// <summary>One drag step by a pointer delta, as the pointer gives it.</summary>
    public void Drag(Vector2 delta)
    {
        m_dragging = true;
        m_lastDelta = delta;
        MoveContent(delta * m_dragSensitivity, false);
        m_onDrag?.Invoke();
    }

    public void EndDrag()
    {
        m_dragging = false;
        if (m_inertia)
        {
            var v = m_lastDelta * m_inertiaRate;
            if (!m_horizontal) v.X = 0;
            if (!m_vertical) v.Y = 0;
            m_velocity = v;
        }
        if (m_movementType == MovementType.Elastic && EngineObject.IsAlive(m_content)) SetElastic();
        if (m_isElasticMoving) m_velocity = Vector2.Zero;
        m_onEndDrag?.Invoke();
    }

    protected override void OnUpdate()
    {
        if (m_dragging || !EngineObject.IsAlive(m_content)) return;
        if (Vector2.Distance(m_velocity, Vector2.Zero) >= 1e-5f)
        {
            MoveContent(m_velocity, false);
            SlowDownVelocity();
            return;
        }
        DoElasticMove();
    }

    /// <summary>Loses a share of the velocity each frame; reaching the elastic zone stops it and springs back.</summary>
    private void SlowDownVelocity()
    {
        m_velocity *= 1 - m_decelerationRate;
        if (OutsideRange(Axis))
        {
            m_velocity = Vector2.Zero;
            SetElastic();
        }
    }

    private void DoElasticMove()
    {
        if (!m_isElasticMoving) return;
        int axis = Axis;
        if (!OutsideRange(axis))
        {
            m_isElasticMoving = false;
            return;
        }
        var pos = m_content!.AnchoredPosition;
        float p = Get(pos, axis), target = Get(m_elasticTargetPos, axis);
        float next = p + (target - p) * m_elasticity;
        // Tenths of the rest never reach the end: close enough, it lands there.
        if (MathF.Abs(target - next) < ElasticArrive) next = target;
        var np = With(pos, axis, next);
        // Counted for the ring from where the content stood, then moved.
        GetContentMovement(np - m_contentLastPos);
        m_content.AnchoredPosition = np;
        MoveContent(np - m_contentLastPos, true);
        if (!OutsideRange(axis)) m_isElasticMoving = false;
    }
}
