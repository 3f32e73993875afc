/*
 * Turns the cell records into placed objects and scrolls the view to a chosen cell.
 * RefreshCellPosAndContentSize writes each cell's rpos, RefreshShowFlag compares it with the
 * viewport to set inRange, RefreshShowInView gives objects to cells in range, and
 * RefreshShowOutView takes them from the rest. Each step reads what the one before it wrote, so
 * their order is fixed. ForceCheck can send the pass round again when an object's real size
 * differs from its record. FocusOnItem relies on positions and content size from an earlier pass.
 */
using System.Numerics;
using Engine;

namespace Game.Ui;

// The layout pass that places cells and shows or hides them, and focusing the view on a cell.
public sealed partial class UILoopScrollView2
{
    /// <summary>Repeats of one layout pass when shown cells keep changing their real size, whatever the clock does.</summary>
    public const int MaxForceCheckRepeats = 9;

    /// <summary>One layout pass: positions (when asked), range flags, showing new cells, then hiding those that left.</summary>
    public void UpdateLayout(bool needUpdateCellPos)
    {
        if (!m_hasInit) return;
        int repeats = 0;
        // False suits a change of scroll position alone, where the cells' places in the content
        // stay valid and only the flags need work.
        bool recompute = needUpdateCellPos;
        while (true)
        {
            if (recompute) RefreshCellPosAndContentSize();
            RefreshShowFlag();
            RefreshShowInView();
            // ForceCheck also writes the real sizes into the records, so it must come last in this
            // condition. A repeat has to recompute positions from those sizes.
            if (m_forceCheckFlag && repeats < MaxForceCheckRepeats && ForceCheck())
            {
                repeats++;
                recompute = true;
                continue;
            }
            break;
        }
        // Runs once, after the repeats, so a cell that one repeat pushes out and the next brings
        // back keeps its object. Objects freed here serve later passes.
        RefreshShowOutView();
    }

    private void RefreshCellPosAndContentSize()
    {
        var content = Content;
        if (!EngineObject.IsAlive(content)) return;
        var sr = scrollRect;
        // Read before the content is resized, because the same scroll offset is a different ratio
        // of a new length. It is written back only when m_forceKeepRatioFlag is set.
        float saved = sr == null ? 0 : m_dir == ScrollDirection.Horizontal ? sr.HorizontalNormalizedPosition : sr.VerticalNormalizedPosition;
        var size = content.Rect;
        float W = size.Width, H = size.Height;
        float w0 = TemplateWidth(0), h0 = TemplateHeight(0);
        // The alignment is read as a three-by-three table: the quotient gives the vertical share
        // and the remainder the horizontal one. A value of 5 gives 0.5 down and 1 across.
        float vf = (m_childAlignment / 3) * 0.5f, hf = (m_childAlignment % 3) * 0.5f;
        int n = m_infoList.Count;

        // Several rows: cells fill a column downwards before the next begins, all at template 0's
        // size. With 3 rows, cell 7 sits in column 2, row 1.
        if (m_dir == ScrollDirection.Horizontal && m_row >= 2)
        {
            // The free height times the vertical share. Three rows of 80 with gaps of 10 take 260,
            // so a height of 300 leaves 40, and a share of 0.5 moves the cells down by 20.
            float off = (H - (m_topPadding + (h0 + m_rowSpacing) * m_row - m_rowSpacing + m_bottomPadding)) * vf;
            for (int i = 0; i < n; i++)
                m_infoList[i].rpos = new Vector3(m_leftPadding + (w0 + m_colSpacing) * (i / m_row),
                    -(m_topPadding + (h0 + m_rowSpacing) * (i % m_row)) - off, 0);
            // Rounds up, so a part-filled column counts in full: 7 cells in 3 rows give (7 + 2) /
            // 3 = 3.
            int lines = (n + m_row - 1) / m_row;
            content.SetSizeKeepingAnchors(0, m_leftPadding + (w0 + m_colSpacing) * lines - m_colSpacing + m_rightPadding);
        }
        else if (m_dir == ScrollDirection.Vertical && m_col >= 2)
        {
            // The same scheme turned round: cells fill a row from the left before the next row
            // begins, and the free width is shared out horizontally.
            float off = (W - (m_leftPadding + (w0 + m_colSpacing) * m_col - m_colSpacing + m_rightPadding)) * hf;
            for (int i = 0; i < n; i++)
                m_infoList[i].rpos = new Vector3(off + m_leftPadding + (w0 + m_colSpacing) * (i % m_col),
                    -(m_topPadding + (h0 + m_rowSpacing) * (i / m_col)), 0);
            int lines = (n + m_col - 1) / m_col;
            content.SetSizeKeepingAnchors(1, m_topPadding + (h0 + m_rowSpacing) * lines - m_rowSpacing + m_bottomPadding);
        }
        else if (m_dir == ScrollDirection.Horizontal && m_row == 1)
        {
            float x = m_leftPadding, total = 0;
            for (int i = 0; i < n; i++)
            {
                var c = m_infoList[i];
                // In a single line each cell has its own size, so the free space across is worked
                // out per cell.
                float off = (H - (c.height + m_topPadding + m_bottomPadding)) * vf;
                c.rpos = new Vector3(x, -m_topPadding - off, 0);
                x += c.width + m_colSpacing;
                total += c.width + m_colSpacing;
            }
            // The sum holds one gap per cell, one more than lies between them. Widths 100 and 50
            // with gaps of 10 sum to 170, and the line is 160 long before padding.
            content.SetSizeKeepingAnchors(0, total - m_colSpacing + m_leftPadding + m_rightPadding);
        }
        else if (m_dir == ScrollDirection.Vertical && m_col == 1)
        {
            // Y falls as cells go down: top padding 5, heights 40 and 60 and a gap of 10 put them
            // at -5 and -55.
            float y = -m_topPadding, total = 0;
            for (int i = 0; i < n; i++)
            {
                var c = m_infoList[i];
                float off = (W - (c.width + m_leftPadding + m_rightPadding)) * hf;
                c.rpos = new Vector3(off + m_leftPadding, y, 0);
                y -= c.height + m_rowSpacing;
                total += c.height + m_rowSpacing;
            }
            content.SetSizeKeepingAnchors(1, total - m_rowSpacing + m_topPadding + m_bottomPadding);
        }
        else return;

        // Reached only when one of the four arrangements applied; otherwise the method has already
        // returned with nothing changed.
        if (m_forceKeepRatioFlag && sr != null)
        {
            if (m_dir == ScrollDirection.Horizontal) sr.HorizontalNormalizedPosition = saved;
            else sr.VerticalNormalizedPosition = saved;
        }
    }

    /// <summary>The content's top-left corner from the viewport's, in the viewport's units.</summary>
    private bool ContentOffset(out Vector2 offset, out Vector2 viewSize)
    {
        offset = viewSize = Vector2.Zero;
        var content = Content;
        var view = Viewport;
        if (!EngineObject.IsAlive(content) || !EngineObject.IsAlive(view)) return false;
        content.GetWorldCorners(m_corners);
        // Corner 1 is the top-left one. Going through world space keeps the result in viewport
        // units even if the content is scaled.
        var c = view.WorldToLocalPoint(m_corners[1]);
        var r = view.Rect;
        offset = new Vector2(c.X - r.XMin, c.Y - r.YMax);
        viewSize = new Vector2(r.Width, r.Height);
        return true;
    }

    private void RefreshShowFlag()
    {
        // Without a live content and viewport the earlier flags stay in force.
        if (!ContentOffset(out var off, out var vs)) return;
        // Widens the range at both ends by this many cells, measured by each cell's own length
        // plus the gap.
        int e = m_extraShowCount;
        for (int i = 0; i < m_infoList.Count; i++)
        {
            var c = m_infoList[i];
            if (m_dir == ScrollDirection.Horizontal)
            {
                float x = off.X + c.rpos.X, m = (c.width + m_colSpacing) * e;
                // x is the cell's left edge from the viewport's. For a cell 100 wide with a gap of
                // 10 and one extra cell, the range runs from -210 to the view's width plus 110,
                // ends included.
                c.inRange = x >= -c.width - m && x <= vs.X + m;
            }
            else
            {
                float y = off.Y + c.rpos.Y, m = (c.height + m_rowSpacing) * e;
                // y is the cell's top edge, negative below the viewport's top. With a view of 400,
                // a cell of 100 and no extra, it counts from -400 (just below the view) to 100
                // (just above it).
                c.inRange = y >= -vs.Y - m && y <= c.height + m;
            }
        }
    }

    private void RefreshShowInView()
    {
        for (int id = 0; id < m_infoList.Count; id++)
        {
            var c = m_infoList[id];
            if (!c.inRange || c.obj != null) continue;
            var obj = GetCellFromPool(c.templateType);
            // With no object to be had, the remaining cells wait for a later pass.
            if (obj == null) break;
            c.obj = obj;
            obj.Transform.SiblingIndex = ShownBelow(id);
            // The size is set before PlaceCell, which reads the object's real size to allow for
            // its pivot.
            if (!m_userControlSize && obj.Transform is UiRect r) r.SizeDelta = new Vector2(c.width, c.height);
            // Listed before the callback runs, so that a cell added or removed inside it shifts
            // this index along with the others.
            m_idListInShow.Add(id);
            PlaceCell(c);
            OnAddCell(obj, id);
        }
        // Again for every shown cell: the fills may have moved things about.
        for (int id = 0; id < m_infoList.Count; id++)
        {
            var c = m_infoList[id];
            if (!c.inRange || c.obj == null) continue;
            if (!EngineObject.IsAlive(c.obj)) continue;
            // The set of shown cells is complete only now, so sibling order is set again to follow
            // cell order.
            c.obj.Transform.SiblingIndex = ShownBelow(id);
            PlaceCell(c);
        }
    }

    /// <summary>
    /// The shown list is in order of appearance, not sorted, so it is counted through: for [4, 2,
    /// 3], cell 4 has two below it.
    /// </summary>
    private int ShownBelow(int id)
    {
        int n = 0;
        foreach (var s in m_idListInShow)
            if (s < id) n++;
        return n;
    }

    private void PlaceCell(CellInfo c)
    {
        var t = c.obj!.Transform;
        // Without a rectangle as parent there is no top-left corner to measure from, so the object
        // goes to the parent's origin.
        if (t.Parent is not UiRect parent)
        {
            t.LocalPosition = Vector3.Zero;
            return;
        }
        var pr = parent.Rect;
        var origin = new Vector3(pr.XMin, pr.YMax, 0);
        // From the top-left corner to the pivot, using the object's real size: 100 by 40 with a
        // centred pivot gives (50, -20).
        var own = t is UiRect r ? new Vector3(r.Pivot.X * r.Rect.Width, -(1 - r.Pivot.Y) * r.Rect.Height, 0) : Vector3.Zero;
        t.LocalPosition = origin + c.rpos + own;
    }

    private void RefreshShowOutView()
    {
        for (int id = 0; id < m_infoList.Count; id++)
        {
            var c = m_infoList[id];
            if (c.inRange || c.obj == null) continue;
            var obj = c.obj;
            OnRemoveCell(obj, id);
            // Moving it behind its siblings keeps the low sibling indices for shown cells, as
            // ShownBelow expects.
            if (EngineObject.IsAlive(obj)) obj.Transform.MoveToLast();
            ReturnCellToPool(c.templateType, obj);
            c.obj = null;
            m_idListInShow.Remove(id);
        }
    }

    /// <summary>
    /// Copies each shown object's real size into its record and returns true if another pass should
    /// use the new sizes.
    /// </summary>
    private bool ForceCheck()
    {
        bool changed = false;
        foreach (var id in m_idListInShow)
        {
            var c = m_infoList[id];
            if (c.obj?.Transform is not UiRect r) continue;
            var real = r.Rect;
            if (real.Width != c.width || real.Height != c.height)
            {
                c.width = real.Width;
                c.height = real.Height;
                changed = true;
            }
        }
        if (!changed) return false;
        double now = GameTime.RealSinceStartup;
        // Counts changed checks at one clock reading and starts again at 1 when the reading
        // differs. With a maximum of 3, the first two return true and the third false.
        if (now != m_forceCheckTime)
        {
            m_forceCheckTime = now;
            m_forceCheckCount = 1;
        }
        else m_forceCheckCount++;
        return m_forceCheckCount < m_forceCheckMaxCount;
    }

    // ---- focus ----

    public void FocusOnItemInFirst(int id, float tweenTime) => FocusOnItem(id, 0, tweenTime);
    public void FocusOnItemInMiddle(int id, float tweenTime) => FocusOnItem(id, 0.5f, tweenTime);
    public void FocusOnItemInLast(int id, float tweenTime) => FocusOnItem(id, 1, tweenTime);
    public void GoToTop(float tweenTime) => FocusOnItem(0, 0, tweenTime);
    /// <summary>
    /// An empty list gives index -1, which FocusOnItem ignores.
    /// </summary>
    public void GoToBottom(float tweenTime) => FocusOnItem(m_infoList.Count - 1, 1, tweenTime);

    /// <summary>Scrolls so that the cell sits at the given ratio of the viewport (0 start, 1 end).</summary>
    public void FocusOnItem(int id, float ratio, float tweenTime)
    {
        if (!m_hasInit || id < 0 || id >= m_infoList.Count) return;
        var sr = scrollRect;
        var content = Content;
        var view = Viewport;
        if (sr == null || !EngineObject.IsAlive(content) || !EngineObject.IsAlive(view)) return;
        var c = m_infoList[id];
        var vr = view.Rect;
        var cr = content.Rect;
        float target;
        bool vertical = m_dir == ScrollDirection.Vertical;
        if (vertical)
        {
            float span = cr.Height - vr.Height;
            // Vertical scroll is 1 at the top, hence the subtraction. Content 1000, view 400, a
            // cell of 100 at y -300, ratio 0.5 and no padding give (300 - 150) / 600 = 0.25, so
            // 0.75. Content that fits the view stays at the top.
            target = span <= 0 ? 1 : 1 - ((-c.rpos.Y - m_topPadding) - (vr.Height - c.height - m_topPadding - m_bottomPadding) * ratio) / span;
        }
        else
        {
            float span = cr.Width - vr.Width;
            // Horizontal scroll is 0 at the left, so the same numbers give 0.25 directly.
            target = span <= 0 ? 0 : ((c.rpos.X - m_leftPadding) - (vr.Width - c.width - m_leftPadding - m_rightPadding) * ratio) / span;
        }
        // Cells near an end cannot reach every ratio: the last cell of that content at ratio 0
        // would need 900 / 600 = 1.5, and gets 1.
        target = Math.Clamp(target, 0, 1);
        // An earlier tween must end first, or both would write the scroll position.
        m_focusTween?.Stop();
        m_focusTween = null;
        if (tweenTime <= 0)
        {
            if (vertical) sr.VerticalNormalizedPosition = target;
            else sr.HorizontalNormalizedPosition = target;
            // Only the scroll position changed, so the cells keep their places and just the shown
            // set is updated.
            UpdateLayout(false);
            return;
        }
        // The target is fixed here, so cells added or resized during the tween do not change where
        // it ends.
        m_focusTween = vertical
            ? Tweens.Value(() => sr.VerticalNormalizedPosition, v => sr.VerticalNormalizedPosition = v, target, tweenTime, this)
            : Tweens.Value(() => sr.HorizontalNormalizedPosition, v => sr.HorizontalNormalizedPosition = v, target, tweenTime, this);
    }
}
