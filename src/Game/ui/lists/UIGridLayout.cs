using System.Numerics;
using Engine;
using Ravel;

namespace Game.Ui;

/// <summary>
/// A recycling grid inside an ordinary scroll view, possibly below other elements of the scrolled content. It
/// keeps the same ring as <see cref="LoopScrollRect"/> but leaves dragging, inertia and edges to the scroll view:
/// each frame it looks at where the content stands and carries ring lines once the grid's top has reached the
/// viewport. Data is assigned only when the ring moves.
/// </summary>
public sealed class UIGridLayout : Behaviour
{
    public const int m_extraCount = 3;

    public UiRect? m_content;
    public LayoutPadding m_padding;
    public Vector2 m_cellSize = new(100, 100);
    public Vector2 m_spacing;
    public LoopScrollRect.Corner m_startCorner = LoopScrollRect.Corner.UpperLeft;
    public LoopScrollRect.Constraint m_constraint = LoopScrollRect.Constraint.FixedColumnCount;
    public int m_constraintCount = 2;
    public bool m_horizontalPreferredSize;
    public bool m_verticalPerferredSize;
    public Vector2 m_centerVector = new(0.5f, 0.5f);

    private UiRect? m_rect;
    private readonly List<SceneObject> m_allTransList = [];
    private readonly GridRing m_ring;
    private Vector2 m_viewSize;
    private Vector2 m_scrollMovement;
    private Vector2 m_lastRectPos;
    private bool m_skipEdge;
    private List<object?> m_curList = [];
    private SceneObject? m_template;
    private LoopScrollRect.ScrollEvent? m_onContentMove;

    public UIGridLayout() => m_ring = new GridRing(m_allTransList) { m_showObjectList = [], ActivateBeforeFill = true };

    public IReadOnlyList<SceneObject> Cells => m_allTransList;
    public IReadOnlyList<SceneObject> ShowObjects => m_ring.m_showObjectList!;
    /// <summary>Content movement not yet turned into ring shifts.</summary>
    public Vector2 ScrollMovement => m_scrollMovement;
    public bool EdgeReached => m_skipEdge;
    public int StartIndex => m_ring.m_startIndex;

    public void SetOnContentMove(Action? callback) => m_onContentMove = callback == null ? null : new LoopScrollRect.ScrollEvent(callback);
    public LayoutPadding GetPadding() => m_padding;
    public Vector2 GetSpacing() => m_spacing;

    /// <summary>The items of a script's array, in order.</summary>
    public void SetInfo(LuaTable? list, SceneObject? cellTemplate, int scrollIndex)
    {
        if (list == null) return;
        SetInfo(GridRing.ToList(list), cellTemplate, scrollIndex);
    }

    /// <summary>Builds the grid for a data list; scrollIndex -1 leaves the scroll where the build puts it.</summary>
    public void SetInfo(List<object?>? list, SceneObject? cellTemplate, int scrollIndex)
    {
        if (list == null || cellTemplate == null) return;
        m_rect = Transform as UiRect;
        if (m_rect == null)
        {
            Log.Error($"ui: the grid {Object.Name} is not on a UI rectangle; it shows nothing");
            return;
        }
        if (m_content == null) m_content = m_rect.Parent as UiRect;
        if (!EngineObject.IsAlive(m_content))
        {
            Log.Error($"ui: the grid {Object.Name} has no scrolled content; it shows nothing");
            m_rect = null;
            return;
        }
        var view = (m_content.Parent as UiRect)?.Rect ?? default;
        m_viewSize = new Vector2(view.Width, view.Height);
        var ring = SyncRing();
        var a = ring.GetAnchorPivot();
        m_rect.Pivot = a;
        m_rect.AnchorMin = a;
        m_rect.AnchorMax = a;
        m_curList = list;
        m_template = cellTemplate;
        ring.SetRowColumn(list.Count);
        ring.SetShowRowColumn(m_viewSize, m_extraCount);
        SetRectSize();
        CreateGrids();

        m_content.AnchoredPosition = new Vector2(m_content.AnchoredPosition.X, 0);
        m_lastRectPos = m_content.AnchoredPosition;
        m_scrollMovement = Vector2.Zero;
        ring.m_firstHorNegDir = ring.m_firstVerNegDir = true;
        m_skipEdge = false;
        if (scrollIndex != -1) ScrollToTargetRowColumn(GetRowColumnByIndex(scrollIndex));
    }

    /// <summary>
    /// Places the ring line by line, stopping at the line that covers the last item; cells past the data go
    /// to the end of the grid's children. Then every cell gets its item.
    /// </summary>
    private void CreateGrids()
    {
        m_ring.CreateCells(m_rect!, m_template, m_curList.Count, MakeCell);
        for (int i = m_curList.Count; i < m_allTransList.Count; i++)
            if (EngineObject.IsAlive(m_allTransList[i])) m_allTransList[i].Transform.MoveToLast();
        m_ring.SetAllCells(m_curList);
    }

    private void MakeCell(SceneObject cell)
    {
        if (cell.Transform is not UiRect r) return;
        r.Pivot = m_centerVector;
        r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 0.5f);
    }

    private void SetRectSize()
    {
        var p = m_padding;
        int rows = m_ring.m_totalRow, columns = m_ring.m_totalColumn;
        var cur = m_rect!.Rect;
        float w = m_horizontalPreferredSize ? m_cellSize.X * columns + m_spacing.X * (columns - 1) + p.Left + p.Right : cur.Width;
        float h = m_verticalPerferredSize ? m_cellSize.Y * rows + m_spacing.Y * (rows - 1) + p.Top + p.Bottom : cur.Height;
        m_rect.SizeDelta = new Vector2(columns == 0 ? 0 : w, rows == 0 ? 0 : h);
    }

    protected override void OnUpdate()
    {
        if (m_rect == null || !EngineObject.IsAlive(m_content)) return;
        var pos = m_content.AnchoredPosition;
        if (pos == m_lastRectPos) return;
        float cy = pos.Y, gy = m_rect.AnchoredPosition.Y;
        if (cy >= -gy && !m_skipEdge)
        {
            m_skipEdge = true;
            // Only the movement past the grid's edge counts: take off what this frame made before it.
            if (m_lastRectPos.Y < -gy) m_scrollMovement += m_lastRectPos + m_rect.AnchoredPosition;
        }
        if (m_skipEdge)
        {
            m_scrollMovement += pos - m_lastRectPos;
            AutoPlaceCells();
        }
        m_onContentMove?.Invoke();
        m_lastRectPos = pos;
    }

    private void AutoPlaceCells()
    {
        if (m_ring.Short) return;
        if (m_ring.AutoShift(ref m_scrollMovement, true)) m_ring.SetAllCells(m_curList);
    }

    public Vector2 GetRowColumnByIndex(int index) => SyncRing().GetRowColumnByIndex(index);

    public void ScrollToTargetIndex(int index) => ScrollToTargetRowColumn(GetRowColumnByIndex(index));

    public void ScrollToTargetData(object? data) => ScrollToTargetIndex(GetIndexInAll(data));

    public void ScrollToTargetRowColumn(Vector2 rowColumn)
    {
        if (m_constraint == LoopScrollRect.Constraint.FixedRowCount)
            SetContentPosition(new Vector2(m_ring.m_totalColumn == 0 ? 0 : (rowColumn.Y - 1) / m_ring.m_totalColumn, 0));
        else
            SetContentPosition(new Vector2(0, m_ring.m_totalRow == 0 ? 0 : (rowColumn.X - 1) / m_ring.m_totalRow));
    }

    /// <summary>Sets the content's position on the scroll axis by ratio; the ring follows on the next frame.</summary>
    public Vector2 SetContentPosition(Vector2 normalizedPosition)
    {
        if (!EngineObject.IsAlive(m_content)) return Vector2.Zero;
        var ring = SyncRing();
        int axis = ring.Axis;
        float ratio = GridRing.Get(normalizedPosition, axis);
        ratio = float.IsNaN(ratio) ? 0 : Math.Clamp(ratio, 0, 1);
        var r = m_content.Rect;
        float L = axis == 0 ? r.Width : r.Height, V = GridRing.Get(m_viewSize, axis);
        float offset = L <= V ? 0 : MathF.Min(ratio * L, L - V);
        float sign = GridRing.Get(ring.GetAnchorPivot(), axis) == 0 ? -1 : 1;
        var pos = GridRing.With(m_content.AnchoredPosition, axis, sign * offset);
        m_content.AnchoredPosition = pos;
        return pos;
    }

    public List<object?> GetShowList() => m_ring.m_showedList;

    public int GetIndexInAll(object? data) => Math.Max(0, IndexOf(m_curList, data));

    public int GetIndexInShowList(object? data) => Math.Max(0, IndexOf(m_ring.m_showedList, data));

    public int GetIndexByObject(object? data)
    {
        for (int i = 0; i < m_ring.m_showedList.Count; i++)
            if (ReferenceEquals(m_ring.m_showedList[i], data)) return i;
        return 0;
    }

    /// <summary>The cell showing an item; none for an item not shown (the index lookups answer 0 for it, which is a real cell).</summary>
    public SceneObject? GetObjectByData(object? data)
    {
        int i = IndexOf(m_ring.m_showedList, data);
        return i >= 0 && i < m_ring.m_showObjectList!.Count ? m_ring.m_showObjectList[i] : null;
    }

    public void RefreshAllCells() => m_ring.SetAllCells(m_curList);

    public void RefreshCellByIndex(int index, int gridID)
    {
        if (index < 0 || index >= m_curList.Count) return;
        string name = gridID.ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var cell in m_ring.m_showObjectList!)
            if (EngineObject.IsAlive(cell) && cell.Name == name)
            {
                cell.Get<LuaUIGridItem>()?.SetGridInfo(m_curList[index]);
                return;
            }
    }

    public void RefreshCellByData(object? data) => GetObjectByData(data)?.Get<LuaUIGridItem>()?.SetGridInfo(data);

    public void RefreshAllData(LuaTable? list)
    {
        if (list != null) RefreshAllData(GridRing.ToList(list));
    }

    /// <summary>Takes a list of the same length as the data and reassigns; any other list changes nothing.</summary>
    public void RefreshAllData(List<object?>? list)
    {
        if (list == null || list.Count != m_curList.Count) return;
        m_curList = list;
        m_ring.SetAllCells(m_curList);
    }

    public void RefreshCellData(int index, object? data, int gridID)
    {
        if (index < 0 || index >= m_curList.Count) return;
        m_curList[index] = data;
        RefreshCellByIndex(index, gridID);
    }

    private static int IndexOf(List<object?> list, object? data)
    {
        for (int i = 0; i < list.Count; i++)
            if (Equals(list[i], data)) return i;
        return -1;
    }

    private GridRing SyncRing() =>
        m_ring.Configure(m_cellSize, m_spacing, m_padding, m_startCorner, m_constraint, m_constraintCount);
}
