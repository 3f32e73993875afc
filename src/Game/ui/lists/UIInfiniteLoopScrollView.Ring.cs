/*
 * Turns a list of cells into an endless ring by adding one scroll offset, m_deltaPos, to fixed
 * layout places and wrapping the sum into one period. RefreshPos lays the cells out and has to run
 * before RefreshView, which shows, fills, moves or releases cell objects through Visit and a pool
 * per template. Dragging, coasting and focusing change only the offset and then call RefreshView.
 * Step runs late in the frame and takes at most one branch: coast, requested focus, snap, or
 * measuring the speed of a drag.
 */
using System.Numerics;
using Engine;
using Game.Util;

namespace Game.Ui;

// The ring of cells: layout, wrapping into one period, the cells in view, idle objects, dragging and snapping.
public sealed partial class UIInfiniteLoopScrollView
{
    private bool Vertical => m_ScrollDirection == ScrollDirection.Vertical;

    /// <summary>The ring period along the scroll axis.</summary>
    public float RingPeriod => Vertical ? m_ContentHeight : m_ContentWidth;

    private Vector2 ViewSize => m_viewport?.Rect.Size ?? Vector2.Zero;

    // ---- layout ----

    private void RefreshPos()
    {
        int count = m_CellIdList.Count;
        // The grid layouts use this first size for every cell, while the single-line layouts step
        // by each cell's own size. Places run right in x and negative downward in y.
        float w0 = m_CellObjectWidth.Length > 0 ? m_CellObjectWidth[0] : 0, h0 = m_CellObjectHeight.Length > 0 ? m_CellObjectHeight[0] : 0;
        var view = ViewSize;
        if (!Vertical && m_Row > 1)
        {
            // Columns fill from top to bottom: with m_Row 3, cell 5 goes to column 5 / 3 = 1 and
            // row 5 % 3 = 2.
            for (int k = 0; k < count; k++)
                m_CellInfoDic[m_CellIdList[k]].cellPosition = new Vector3(m_LeftPadding + (w0 + m_ColumnSpacing) * (k / m_Row), -(m_TopPadding + (h0 + m_RowSpacing) * (k % m_Row)), 0);
            // A partly filled last column takes its full width, so 7 cells in 3 rows count as 3
            // columns. The spacing after the last column stays in, because the first column
            // follows it across the wrap; the height does not wrap and drops its last spacing.
            m_ContentWidth = Math.Max(view.X, m_LeftPadding + m_RightPadding + (w0 + m_ColumnSpacing) * (int)Math.Ceiling(count / (double)m_Row));
            m_ContentHeight = m_TopPadding + m_BottomPadding + (h0 + m_RowSpacing) * m_Row - m_RowSpacing;
        }
        else if (!Vertical)
        {
            float x = m_LeftPadding, sum = 0;
            foreach (var id in m_CellIdList)
            {
                var c = m_CellInfoDic[id];
                c.cellPosition = new Vector3(x, -m_TopPadding, 0);
                x += c.cellWidth + m_ColumnSpacing;
                sum += c.cellWidth + m_ColumnSpacing;
            }
            m_ContentWidth = Math.Max(view.X, sum + m_LeftPadding + m_RightPadding);
            m_ContentHeight = h0 + m_TopPadding + m_BottomPadding;
        }
        else if (m_Column > 1)
        {
            for (int k = 0; k < count; k++)
                m_CellInfoDic[m_CellIdList[k]].cellPosition = new Vector3(m_LeftPadding + (w0 + m_ColumnSpacing) * (k % m_Column), -(m_TopPadding + (h0 + m_RowSpacing) * (k / m_Column)), 0);
            m_ContentWidth = m_LeftPadding + m_RightPadding + (w0 + m_ColumnSpacing) * m_Column - m_ColumnSpacing;
            m_ContentHeight = Math.Max(view.Y, m_TopPadding + m_BottomPadding + (h0 + m_RowSpacing) * (int)Math.Ceiling(count / (double)m_Column));
        }
        else
        {
            float y = -m_TopPadding, sum = 0;
            foreach (var id in m_CellIdList)
            {
                var c = m_CellInfoDic[id];
                c.cellPosition = new Vector3(m_LeftPadding, y, 0);
                y -= c.cellHeight + m_RowSpacing;
                sum += c.cellHeight + m_RowSpacing;
            }
            m_ContentHeight = Math.Max(view.Y, sum + m_TopPadding + m_BottomPadding);
            m_ContentWidth = w0 + m_LeftPadding + m_RightPadding;
        }
        IndexRing();
    }

    /// <summary>
    /// Keeps each cell's place along the axis in ring order, so a frame finds the cells near the viewport by
    /// search instead of wrapping every cell. A ring whose places do not rise steadily within one period (negative
    /// spacing beyond a cell) is left unindexed and the view looks at every cell.
    /// </summary>
    private void IndexRing()
    {
        int count = m_CellIdList.Count;
        if (m_ringAlong.Length != count) m_ringAlong = new float[count];
        float period = RingPeriod, max = 0, last = 0;
        bool ordered = true;
        for (int k = 0; k < count; k++)
        {
            var c = m_CellInfoDic[m_CellIdList[k]];
            c.ringIndex = k;
            float along = Vertical ? -c.cellPosition.Y : c.cellPosition.X;
            // The negated test also rejects NaN. Equal places pass, since the cells of one grid
            // line share theirs; a first cell before 0 fails, because the search covers only 0 to
            // one period.
            if (!(along >= (k == 0 ? 0 : last))) ordered = false;
            m_ringAlong[k] = last = along;
            max = Math.Max(max, Vertical ? c.cellHeight : c.cellWidth);
        }
        // The longest cell widens the search window, so a cell that starts before the viewport but
        // reaches into it is found.
        m_maxCellAlong = max;
        m_laidOut = ordered && (count == 0 || last < period);
    }

    // ---- the ring ----

    /// <summary>The cell's wrapped coordinate along the axis and its page; an empty ring does not wrap.</summary>
    private float Wrapped(CellInfo c, out int page)
    {
        float period = RingPeriod;
        page = 0;
        if (Vertical)
        {
            float y = c.cellPosition.Y + m_deltaPos.Y;
            if (!HasRing(period)) return y;
            // Brings the top edge above cellHeight - period and up to cellHeight, so a cell wraps
            // only once it is fully out over the top. With period 1000, height 100 and y -1250 the
            // page is floor(1.35) = 1 and the result -250.
            page = (int)MathF.Floor((c.cellHeight - y) / period);
            return y + period * page;
        }
        float x = c.cellPosition.X + m_deltaPos.X;
        if (!HasRing(period)) return x;
        // The left edge ends from -cellWidth up to just below period - cellWidth: x -150 with
        // width 100 and period 1000 gives page -1 and 850.
        page = (int)MathF.Floor((x + c.cellWidth) / period);
        return x - period * page;
    }

    /// <summary>
    /// False for a zero, negative, NaN or infinite period, which Wrapped could not divide by
    /// usefully. The flag limits the warning to one, as this runs for each wrapped cell.
    /// </summary>
    private bool HasRing(float period)
    {
        if (period > 0 && float.IsFinite(period)) return true;
        if (!m_reportedNoRing)
        {
            m_reportedNoRing = true;
            Log.Warning($"ui: the endless list {Object.Name} has no ring length (no cells or an empty viewport); it does not wrap");
        }
        return false;
    }

    /// <summary>
    /// Brings the objects in line with m_deltaPos. Indices are gathered before the visits because
    /// Visit changes m_CellInfoDicCurrent, which CollectVisits reads.
    /// </summary>
    public void RefreshView()
    {
        var view = ViewSize;
        if (!CollectVisits(view))
        {
            foreach (var id in m_CellIdList) Visit(m_CellInfoDic[id], view);
            return;
        }
        // Ring order as a full pass would take it: fills and releases reach the scripts, and the pool hands its
        // objects out, in the same order.
        int previous = -1;
        foreach (int k in m_visitScratch)
        {
            // A cell can be both in the window and already shown; sorting puts its two entries
            // side by side, so this drops the second.
            if (k == previous) continue;
            previous = k;
            Visit(m_CellInfoDic[m_CellIdList[k]], view);
        }
    }

    /// <summary>
    /// The ring indices that may be in view (a window around the viewport, wrapped into one period, found by
    /// search) and those shown now, sorted; false when every cell is to be looked at.
    /// </summary>
    private bool CollectVisits(Vector2 view)
    {
        var visits = m_visitScratch;
        visits.Clear();
        float period = RingPeriod;
        if (!m_laidOut || m_ringAlong.Length == 0 || !(period > 0) || !float.IsFinite(period)) return false;
        double along = Vertical ? view.Y : view.X;
        // In either direction, a cell at ring place a stands a - shift past the viewport's leading
        // edge.
        double shift = Vertical ? m_deltaPos.Y : -m_deltaPos.X;
        // The slack only widens the window; the exact test of each visited cell decides what is shown.
        double slack = 1 + 1e-5 * (Math.Abs(shift) + period + along);
        double length = along + m_maxCellAlong + 2 * slack;
        // A window as long as the ring would save nothing and could overlap itself, so every cell
        // is visited instead.
        if (!(length < period)) return false;
        double start = shift - m_maxCellAlong - slack;
        // Floor lifts negative starts as well: -150 in a period of 1000 becomes 850.
        start -= Math.Floor(start / period) * period;
        double end = start + length;
        if (end < period) AddVisits(start, end);
        else
        {
            // The window crosses the seam: 850 to 1250 in a period of 1000 is searched as 850 to
            // 1000 and 0 to 250.
            AddVisits(start, period);
            AddVisits(0, end - period);
        }
        // Shown cells that have left the window still need a visit, or they would not be released.
        foreach (var c in m_CellInfoDicCurrent.Values) visits.Add(c.ringIndex);
        visits.Sort();
        return true;
    }

    private void AddVisits(double from, double to)
    {
        var along = m_ringAlong;
        // Halves down to the first place not below from, which needs the rising order that
        // m_laidOut stands for. Among equal places it lands on the first, so a whole grid line is
        // taken.
        int lo = 0, hi = along.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (along[mid] < from) lo = mid + 1; else hi = mid;
        }
        for (int k = lo; k < along.Length && along[k] <= to; k++) m_visitScratch.Add(k);
    }

    private void Visit(CellInfo c, Vector2 view)
    {
        int id = c.id;
        float at = Wrapped(c, out c.pageCount);
        // Both ends are inclusive, so a cell that only touches the viewport's edge counts as
        // shown.
        bool inView = Vertical ? at >= -view.Y && at <= c.cellHeight : at >= -c.cellWidth && at <= view.X;
        if (inView && c.cellObject == null)
        {
            var obj = GetCellFromPool(c.templateId);
            if (obj == null) return;
            // The cell is entered here and given its object before the fill callback, so outside
            // code meets a complete ring state.
            m_CellInfoDicCurrent[id] = c;
            if (m_content != null) obj.Transform.SetParent(m_content, false);
            obj.Transform.LocalScale = Vector3.One;
            c.cellObject = obj;
            if (m_curObjectFirstLoad)
            {
                m_curObjectFirstLoad = false;
                m_CurFocusObject = obj;
            }
            Call("fill", m_AddCellCallBack, luaTableOfAddCB, m_AddCellCallBackLua, obj, id);
        }
        else if (!inView && c.cellObject != null)
        {
            Release(c);
            m_CellInfoDicCurrent.Remove(id);
        }
        // New and already shown cells are both moved here. The object is tested again because the
        // fill callback may have removed it.
        if (c.cellObject != null && IsAlive(c.cellObject)) c.cellObject.Transform.LocalPosition = GetCellRealLocalPosition(c);
    }

    /// <summary>Where a cell's object stands: its wrapped top-left place, to its pivot, in the content's own pivot space.</summary>
    public Vector3 GetCellRealLocalPosition(CellInfo c)
    {
        float at = Wrapped(c, out _);
        var p = Vertical ? new Vector3(c.cellPosition.X, at, 0) : new Vector3(at, c.cellPosition.Y, 0);
        var content = m_content;
        var contentOffset = Vector3.Zero;
        if (content != null)
        {
            var size = content.Rect.Size;
            // The content's top-left corner as seen from its pivot: a 400 by 300 content with a
            // centred pivot gives (-200, 150).
            contentOffset = new Vector3(-content.Pivot.X * size.X, (1 - content.Pivot.Y) * size.Y, 0);
        }
        var r = p - c.leftTopDeltaPos + contentOffset;
        return new Vector3(r.X, r.Y, 0);
    }

    /// <summary>The real place shifted by at most one period into the window <see cref="LockDirection"/> picks.</summary>
    private Vector3 GetCellNearestRealLocalPosition(CellInfo c)
    {
        var p = GetCellRealLocalPosition(c);
        float period = RingPeriod;
        if (!(period > 0)) return p;
        int axis = Vertical ? 1 : 0;
        float r = (axis == 1 ? p.Y : p.X) - (axis == 1 ? m_FocusPoint.Y : m_FocusPoint.X);
        float lo, hi;
        // The window holds the distance from the focus point. At 0 the shorter way wins: period
        // 1000 and distance 700 give -300. A positive m_LockDirection takes the copy to the right
        // of or below the focus point, a negative one the copy on the other side.
        if (m_LockDirection == 0) (lo, hi) = (-period / 2, period / 2);
        else if (m_LockDirection > 0) (lo, hi) = Vertical ? (-period, 0f) : (0f, period);
        else (lo, hi) = Vertical ? (0f, period) : (-period, 0f);
        float shift = r > hi ? -period : r < lo ? period : 0;
        if (axis == 1) p.Y += shift; else p.X += shift;
        return p;
    }

    // ---- idle objects ----

    private SceneObject? GetCellFromPool(int templateId)
    {
        if (templateId < 0 || templateId >= m_templateList.Count) return null;
        SceneObject? obj = null;
        // Pools and templates share one index. Only one idle object is tried; if it has been
        // destroyed meanwhile, it is dropped and a new clone is made.
        var stack = m_CellPools[templateId];
        if (stack.Count > 0)
        {
            obj = stack.Pop();
            if (!IsAlive(obj)) obj = null;
        }
        if (obj == null)
        {
            var template = m_templateList[templateId];
            if (template == null || !IsAlive(template)) return null;
            obj = MyUtils.Instantiate(template, (Transform?)m_content ?? Transform);
            MyUtils.SetLayer(obj, Object.Layer);
        }
        obj.Activate(true);
        return obj;
    }

    /// <summary>
    /// Parks the object, switched off, under the list's own transform; Visit moves it back into the
    /// content on reuse. Dead objects and unknown template indices are ignored.
    /// </summary>
    private void ReturnCellToPool(int templateId, SceneObject obj)
    {
        if (!IsAlive(obj) || templateId < 0 || templateId >= m_CellPools.Count) return;
        m_CellPools[templateId].Push(obj);
        obj.Transform.SetParent(Transform, false);
        obj.Activate(false);
    }

    // ---- dragging ----

    public void OnInitDrag(PointerEvent e) { }

    /// <summary>
    /// Allows one more focus report after this drag and forgets the focused object.
    /// </summary>
    public void OnDragStart(PointerEvent e)
    {
        if (e.Button != MouseButton.Left || m_viewport == null) return;
        UiGeometry.ScreenPointToLocalPointInRectangle(m_viewport, e.Position, e.PressCamera, out m_PointerStartLocalCursor);
        m_Dragging = true;
        m_FocusCbAllow = true;
        m_CurFocusObject = null;
    }

    public void OnDrag(PointerEvent e)
    {
        if (e.Button != MouseButton.Left || m_viewport == null) return;
        if (!UiGeometry.ScreenPointToLocalPointInRectangle(m_viewport, e.Position, e.PressCamera, out var local)) return;
        DragBy(local - m_PointerStartLocalCursor);
        // Moved along each time, since DragBy adds a step and not the whole distance.
        m_PointerStartLocalCursor = local;
    }

    /// <summary>One drag step of the ring by a local offset.</summary>
    public void DragBy(Vector2 step)
    {
        // Kept so that Step can work out the drag speed from the difference.
        m_oldDeltaPos = m_deltaPos;
        m_deltaPos += step;
        RefreshView();
    }

    public void OnDragEnd(PointerEvent e)
    {
        if (e.Button != MouseButton.Left) return;
        m_Dragging = false;
    }

    /// <summary>Begins or ends a drag without a pointer (the scripts' and tests' way in).</summary>
    public void SetDragging(bool dragging)
    {
        m_Dragging = dragging;
        if (!dragging) return;
        m_FocusCbAllow = true;
        m_CurFocusObject = null;
    }

    protected override void OnLateUpdate() => Step(GameTime.UnscaledDelta);

    /// <summary>The late per-frame step: coasting, then a requested focus, then the snap to the nearest cell.</summary>
    public void Step(float dt)
    {
        if (!m_Dragging && m_Velocity != Vector2.Zero)
        {
            for (int axis = 0; axis < 2; axis++)
            {
                bool along = Vertical ? axis == 1 : axis == 0;
                float v = axis == 0 ? m_Velocity.X : m_Velocity.Y;
                // Speed across the scroll axis is cleared; left over, it would keep this branch
                // running and hold back focus and snapping.
                if (!along) v = 0;
                else if (m_Inertia)
                {
                    // m_DecelerationRate is the share of speed left after a dt of 1, so the decay
                    // does not depend on frame length: rate 0.25 turns 800 into 400 after 0.5 and
                    // 200 after 1.
                    v *= MathF.Pow(m_DecelerationRate, dt);
                    if (MathF.Abs(v) < m_StopVelocity) v = 0;
                    if (axis == 0) m_deltaPos.X += dt * v; else m_deltaPos.Y += dt * v;
                    SetAxis(ref m_Velocity, axis, v);
                    RefreshView();
                    continue;
                }
                else v = 0;
                SetAxis(ref m_Velocity, axis, v);
            }
        }
        else if (!m_Dragging && m_manualFocus)
        {
            if (!m_CellInfoDic.TryGetValue(m_manualFocusId, out var c)) return;
            var target = GetCellNearestRealLocalPosition(c);
            var offset = AlongAxis(new Vector2(m_FocusPoint.X - target.X, m_FocusPoint.Y - target.Y));
            // Each step covers the share m_AutoFocusTweenRate of the way left: at 0.1, a distance
            // of 200 shrinks by 20, then by 18. Within one unit, or when immediate, the rest is
            // jumped.
            if (offset.LengthSquared() > 1 && !m_manualFocusIsImmediate)
            {
                m_deltaPos = Vector2.Lerp(m_deltaPos, m_deltaPos + offset, m_AutoFocusTweenRate);
                RefreshView();
            }
            else
            {
                m_manualFocus = false;
                m_deltaPos += offset;
                RefreshView();
                // Read only after RefreshView, which may have just given the cell its object;
                // without one, no focus is reported.
                m_CurFocusObject = c.cellObject;
                if (c.cellObject != null) ReportFocus(c.cellObject, c.id);
            }
        }
        else if (!m_Dragging && m_AutoFocus)
        {
            CellInfo? nearest = null;
            float best = float.PositiveInfinity;
            // Only shown cells compete, at the places their objects stand now. The distance counts
            // both axes, though the move follows the scroll axis alone.
            foreach (var c in m_CellInfoDicCurrent.Values)
            {
                if (c.cellObject == null || !IsAlive(c.cellObject)) continue;
                var lp = c.cellObject.Transform.LocalPosition;
                float d = Vector2.DistanceSquared(new Vector2(lp.X, lp.Y), m_FocusPoint);
                if (d < best) (best, nearest) = (d, c);
            }
            if (nearest == null) return;
            var pos = nearest.cellObject!.Transform.LocalPosition;
            var offset = AlongAxis(new Vector2(m_FocusPoint.X - pos.X, m_FocusPoint.Y - pos.Y));
            if (offset.LengthSquared() > 1)
            {
                m_deltaPos = Vector2.Lerp(m_deltaPos, m_deltaPos + offset, m_AutoFocusTweenRate);
                RefreshView();
            }
            else if (m_FocusCbAllow)
            {
                // Closes the last unit and reports once; while m_FocusCbAllow stays false, a
                // settled list does nothing here.
                m_deltaPos += offset;
                RefreshView();
                m_FocusCbAllow = false;
                m_CurFocusObject = nearest.cellObject;
                if (nearest.cellObject != null) ReportFocus(nearest.cellObject, nearest.id);
            }
        }
        else if (m_Dragging && m_Inertia && dt > 0)
        {
            var v = (m_deltaPos - m_oldDeltaPos) / dt;
            // Smooths uneven pointer steps by taking over only part of the new speed: a fifth of
            // the difference at dt 0.02, all of it from 0.1 up.
            m_Velocity += (v - m_Velocity) * MathF.Min(1, dt * 10);
        }
    }

    private Vector2 AlongAxis(Vector2 v) => Vertical ? new Vector2(0, v.Y) : new Vector2(v.X, 0);

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else v.Y = value;
    }

    private void ReportFocus(SceneObject obj, int id) =>
        Call("focus", m_FocusCellCallBack, luaTableOfFocus, m_FocusCellCallBackLua, obj, id);
}
