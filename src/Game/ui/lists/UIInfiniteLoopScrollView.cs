/*
 * Builds the ring's cell records from templates and a layout group, and stores the requests that
 * steer it. Init measures the templates, takes direction, spacing and padding from the content's
 * layout group, makes an empty pool per template, adds the cells, then ends with RefreshPos and
 * RefreshView. ResetCount releases the shown objects and repeats just the last three of those
 * steps. m_CellIdList and m_CellInfoDic hold the same ids, so they must be filled and cleared
 * together. AddCell creates a record without an object, and the focus and speed methods write
 * fields without moving anything themselves.
 */
using System.Numerics;
using Engine;
using Game.Util;
using Ravel;

namespace Game.Ui;

/// <summary>
/// The endless list: its cells are laid out once along one axis and repeat around a ring whose period is that
/// layout's length, so it can be dragged forever either way. Only cells whose wrapped place lies in the viewport
/// own an object, from an idle stack per template. After a release the ring coasts and slows; at rest the cell
/// nearest the focus point is pulled onto it and reported. Scripts may ask for a cell to be focused and may run
/// the ring at a constant speed.
/// </summary>
public sealed partial class UIInfiniteLoopScrollView : Behaviour, IDragStartHandler, IDragHandler, IDragEndHandler, IInitDragHandler
{
    /// <summary>One cell of the ring.</summary>
    public sealed class CellInfo
    {
        /// <summary>
        /// Counted up from 1 by AddCell and used as the key in both dictionaries. ResetCount starts
        /// the numbering again, so an id kept from before a reset may name another cell.
        /// </summary>
        public int id;
        public int templateId;
        public float cellWidth, cellHeight;

        /// <summary>The top-left corner from the content's top-left corner before wrapping (y downward negative).</summary>
        public Vector3 cellPosition;
        /// <summary>
        /// Null while the cell owns no object; Release sets it back to null once the object has
        /// gone to the pool.
        /// </summary>
        public SceneObject? cellObject;

        /// <summary>Ring periods the cell is shifted by.</summary>
        public int pageCount;

        /// <summary>From the template's pivot to its top-left corner.</summary>
        public Vector3 leftTopDeltaPos;

        /// <summary>The cell's place in the ring's order, set when the ring is laid out.</summary>
        internal int ringIndex;
    }

    public UiRect? m_viewport;
    public UiRect? m_content;
    public ScrollDirection m_ScrollDirection = ScrollDirection.Vertical;
    /// <summary>
    /// After a layout group is read, the count across the scroll direction is at least 1 and the
    /// other is 0: a column layout gives row 0 and column 1.
    /// </summary>
    public int m_Row, m_Column;
    /// <summary>
    /// The row spacing is the vertical gap between rows and the column spacing the horizontal one,
    /// which is why a grid's Spacing.Y goes to the first and Spacing.X to the second.
    /// </summary>
    public float m_RowSpacing, m_ColumnSpacing;
    public float m_LeftPadding, m_RightPadding, m_TopPadding, m_BottomPadding;
    public Vector2 m_oldDeltaPos;
    public Vector2 m_deltaPos;
    public float m_ContentWidth, m_ContentHeight;
    public bool m_Inertia = true;
    public float m_DecelerationRate = 0.135f;
    public float m_StopVelocity = 100;
    public Vector2 m_Velocity;
    public bool m_AutoFocus = true;
    public float m_AutoFocusTweenRate = 0.2f;
    public Vector2 m_FocusPoint;
    public SceneObject? m_CurFocusObject;

    /// <summary>
    /// This flag and the next two fields form one request, written together by RequestFocus.
    /// </summary>
    private bool m_manualFocus;
    private int m_manualFocusId;
    private bool m_manualFocusIsImmediate;
    private bool m_curObjectFirstLoad = true;
    private bool m_FocusCbAllow = true;
    private int m_LockDirection;
    private LuaTable? luaTableOfAddCB, luaTableOfDeleteCB, luaTableOfFocus;
    /// <summary>
    /// A plain callback and a script callback can both be set for the same event; Call hands both
    /// to m_faults.
    /// </summary>
    private Action<SceneObject, int>? m_AddCellCallBack, m_DeleteCellCallBack, m_FocusCellCallBack;
    private Action<LuaTable, SceneObject, int>? m_AddCellCallBackLua, m_DeleteCellCallBackLua, m_FocusCellCallBackLua;
    private int m_lastItemId;
    /// <summary>
    /// Ascending ids, matching the order in which the cells were added.
    /// </summary>
    private readonly List<int> m_CellIdList = [];
    private readonly Dictionary<int, CellInfo> m_CellInfoDic = [];
    private readonly Dictionary<int, CellInfo> m_CellInfoDicCurrent = [];
    private readonly List<SceneObject?> m_templateList = [];
    /// <summary>
    /// Indexed by template id, in step with m_templateList and m_CellPools.
    /// </summary>
    private float[] m_CellObjectWidth = [], m_CellObjectHeight = [];
    private readonly List<Stack<SceneObject>> m_CellPools = [];
    private Vector2 m_PointerStartLocalCursor;
    private bool m_Dragging;
    /// <summary>
    /// The rate SetAutoSpeed found before it wrote 1, kept for StopAutoSpeed to put back.
    /// </summary>
    private float m_LastDecelerationRate;
    private readonly ListCallbackFaults m_faults = new();
    private bool m_reportedNoRing;
    private bool m_laidOut;
    private float m_maxCellAlong;
    private float[] m_ringAlong = [];
    private readonly List<int> m_visitScratch = [];

    /// <summary>Which way a requested focus travels: 0 the shorter way, 1 or more forwards, below 0 backwards.</summary>
    public int LockDirection { get => m_LockDirection; set => m_LockDirection = value; }

    /// <summary>The cells that own an object now.</summary>
    public IReadOnlyDictionary<int, CellInfo> ShownCells => m_CellInfoDicCurrent;

    /// <summary>
    /// The list itself behind a read-only interface, not a copy, so its contents change with
    /// AddCell and ResetCount.
    /// </summary>
    public IReadOnlyList<int> CellIds => m_CellIdList;

    public bool IsDragging => m_Dragging;

    // ---- set-up ----

    public void Init(SceneObject? cellTemplate, int initCount) => Init([cellTemplate], [initCount]);

    /// <summary>
    /// The order matters: a grid's line count needs the size of template 0, and AddCell needs the
    /// sizes and the template list. Counts are matched to templates by position.
    /// </summary>
    public void Init(List<SceneObject?> cellTemplates, List<int> initCountList)
    {
        GetTemplateSize(cellTemplates);
        GetLayoutParams();
        InitPools();
        InitCell(initCountList);
        RefreshPos();
        RefreshView();
    }

    public void ResetCount(int resetCount) => ResetCount([resetCount]);

    public void ResetCount(List<int> resetCountList)
    {
        // Objects are released while their records still exist, so that the delete callback
        // receives the right id and the object goes back to its own template's pool.
        foreach (var id in m_CellIdList)
        {
            var info = m_CellInfoDic[id];
            if (info.cellObject == null) continue;
            Release(info);
        }
        m_CellInfoDicCurrent.Clear();
        m_CellInfoDic.Clear();
        m_CellIdList.Clear();
        m_lastItemId = 0;
        // Templates, sizes, layout values and pools are kept from Init, so this may only follow
        // it.
        InitCell(resetCountList);
        RefreshPos();
        RefreshView();
    }

    private void GetTemplateSize(List<SceneObject?> templates)
    {
        m_templateList.Clear();
        m_templateList.AddRange(templates ?? []);
        m_CellObjectWidth = new float[m_templateList.Count];
        m_CellObjectHeight = new float[m_templateList.Count];
        for (int i = 0; i < m_templateList.Count; i++)
        {
            // A template that is null or has no UiRect counts as size zero but keeps its slot, so
            // that template ids still match their positions.
            var size = m_templateList[i]?.Transform is UiRect r ? r.Rect.Size : Vector2.Zero;
            m_CellObjectWidth[i] = size.X;
            m_CellObjectHeight[i] = size.Y;
        }
    }

    private void GetLayoutParams()
    {
        var content = m_content;
        // Without a content the direction, spacing, padding and focus point keep the values they
        // had.
        if (content == null) return;
        LayoutGroup? matched = null;
        // The three layout kinds are tried in turn and a later match overwrites an earlier one.
        // With no match the fields stay as they were set.
        if (content.Object.Get<RowLayout>() is { } row)
        {
            m_ScrollDirection = ScrollDirection.Horizontal;
            (m_Row, m_Column, m_RowSpacing, m_ColumnSpacing) = (1, 0, 0, row.Spacing);
            matched = row;
        }
        if (content.Object.Get<ColumnLayout>() is { } column)
        {
            m_ScrollDirection = ScrollDirection.Vertical;
            (m_Row, m_Column, m_RowSpacing, m_ColumnSpacing) = (0, 1, column.Spacing, 0);
            matched = column;
        }
        if (content.Object.Get<GridLayout>() is { } grid)
        {
            var p = grid.Padding;
            var size = content.Rect.Size;
            m_RowSpacing = grid.Spacing.Y;
            m_ColumnSpacing = grid.Spacing.X;
            // The grid's line count is worked out from the size of template 0.
            float w0 = m_CellObjectWidth.Length > 0 ? m_CellObjectWidth[0] : 0, h0 = m_CellObjectHeight.Length > 0 ? m_CellObjectHeight[0] : 0;
            if (grid.StartAxis == GridAxis.Horizontal)
            {
                m_ScrollDirection = ScrollDirection.Vertical;
                m_Row = 0;
                // A width of 500 with padding 10 on each side and a template width of 100 gives
                // 480 / 100 = 4.8, so 4 columns. A zero width would divide by zero, so it gives 0
                // and falls to the single-line case below.
                m_Column = w0 > 0 ? (int)MathF.Floor((size.X - p.Left - p.Right) / w0) : 0;
            }
            else
            {
                m_ScrollDirection = ScrollDirection.Horizontal;
                m_Column = 0;
                m_Row = h0 > 0 ? (int)MathF.Floor((size.Y - p.Top - p.Bottom) / h0) : 0;
            }
            // One of the two counts has just been set to 0, so the larger is the count across.
            if (Math.Max(m_Row, m_Column) < 1)
            {
                Log.Warning($"ui: the endless list {Object.Name} has no room for one cell across; it shows a single line");
                if (m_ScrollDirection == ScrollDirection.Vertical) m_Column = 1; else m_Row = 1;
            }
            matched = grid;
        }
        if (matched != null)
        {
            var p = matched.Padding;
            (m_LeftPadding, m_RightPadding, m_TopPadding, m_BottomPadding) = (p.Left, p.Right, p.Top, p.Bottom);
            // The group is switched off once its values are copied, because the list places the
            // cells itself and the group would compete for their positions.
            matched.Enabled = false;
        }
        // Padding along the scroll direction is dropped, since a ring has no first or last edge to
        // pad; padding across it stays.
        if (m_ScrollDirection == ScrollDirection.Vertical) m_TopPadding = m_BottomPadding = 0;
        else m_LeftPadding = m_RightPadding = 0;
        m_FocusPoint = Vector2.Zero;
    }

    private void InitPools()
    {
        // New empty stacks, one per template, so that a template id indexes its pool directly.
        m_CellPools.Clear();
        for (int i = 0; i < m_templateList.Count; i++) m_CellPools.Add(new Stack<SceneObject>());
    }

    private void InitCell(List<int> counts)
    {
        // Counts beyond the last template are ignored, and a count of zero or less adds nothing.
        // Counts of 3 and 2 give ids 1 to 3 to template 0 and ids 4 and 5 to template 1.
        for (int t = 0; t < counts.Count && t < m_templateList.Count; t++)
            for (int n = 0; n < counts[t]; n++) AddCell(t, 0);
    }

    /// <summary>Adds a cell of a template at the end of the ring (the second argument is not read).</summary>
    public void AddCell(int templateId, int unused)
    {
        // An unknown template is ignored before an id is taken, so the numbering has no gap.
        if (templateId < 0 || templateId >= m_templateList.Count) return;
        // A template without a UiRect is treated as having its pivot in the centre.
        var pivot = m_templateList[templateId]?.Transform is UiRect r ? r.Pivot : new Vector2(0.5f, 0.5f);
        float w = m_CellObjectWidth[templateId], h = m_CellObjectHeight[templateId];
        // With a centred pivot, a cell of 100 by 40 gets a top-left offset of (-50, 20): left of
        // the pivot and above it.
        var info = new CellInfo
        {
            id = ++m_lastItemId,
            templateId = templateId,
            cellWidth = w,
            cellHeight = h,
            leftTopDeltaPos = new Vector3(-pivot.X * w, (1 - pivot.Y) * h, 0),
        };
        m_CellIdList.Add(info.id);
        m_CellIdList.Sort();
        // Until the ring is laid out again the new cell has no place, so the view looks at every cell.
        m_laidOut = false;
        m_CellInfoDic[info.id] = info;
    }

    // ---- callbacks ----

    public void SetAddCellCallBack(Action<SceneObject, int>? cb) { if (cb != null) m_AddCellCallBack = cb; }
    /// <summary>
    /// Null leaves the earlier callback in place, so these setters can replace a callback but not
    /// clear it.
    /// </summary>
    public void SetDeleteCellCallBack(Action<SceneObject, int>? cb) { if (cb != null) m_DeleteCellCallBack = cb; }
    public void SetFocusCellCallBack(Action<SceneObject, int>? cb) { if (cb != null) m_FocusCellCallBack = cb; }

    /// <summary>
    /// Stored only when both parts are given, so the function is never paired with a table from
    /// another call.
    /// </summary>
    public void SetAddCellCallBack(LuaTable? table, Action<LuaTable, SceneObject, int>? cb)
    {
        if (table == null || cb == null) return;
        (luaTableOfAddCB, m_AddCellCallBackLua) = (table, cb);
    }

    public void SetDeleteCellCallBack(LuaTable? table, Action<LuaTable, SceneObject, int>? cb)
    {
        if (table == null || cb == null) return;
        (luaTableOfDeleteCB, m_DeleteCellCallBackLua) = (table, cb);
    }

    public void SetFocusCellCallBack(LuaTable? table, Action<LuaTable, SceneObject, int>? cb)
    {
        if (table == null || cb == null) return;
        (luaTableOfFocus, m_FocusCellCallBackLua) = (table, cb);
    }

    private void Call(string what, Action<SceneObject, int>? plain, LuaTable? table, Action<LuaTable, SceneObject, int>? lua, SceneObject obj, int id) =>
        m_faults.Call(Object.Name, what, plain, table, lua, obj, id);

    /// <summary>
    /// The cell must own an object. The callback runs first, while the record still holds the
    /// object, and the pool gets it afterwards. The caller has to take the cell out of
    /// m_CellInfoDicCurrent.
    /// </summary>
    private void Release(CellInfo info)
    {
        var obj = info.cellObject!;
        Call("release", m_DeleteCellCallBack, luaTableOfDeleteCB, m_DeleteCellCallBackLua, obj, info.id);
        ReturnCellToPool(info.templateId, obj);
        info.cellObject = null;
    }

    // ---- focus and speed ----

    public void FocusOnItem(int cellId) => RequestFocus(cellId, false);

    public void FocusOnItemImmediate(int cellId) => RequestFocus(cellId, true);

    /// <summary>
    /// Only records the request. A later request replaces an earlier one, while an unknown id
    /// leaves the earlier one standing.
    /// </summary>
    private void RequestFocus(int cellId, bool immediate)
    {
        if (!m_CellInfoDic.ContainsKey(cellId)) return;
        m_manualFocus = true;
        m_manualFocusId = cellId;
        m_manualFocusIsImmediate = immediate;
    }

    /// <summary>
    /// The speed goes on the scroll axis alone, and a rate of 1 keeps it from decaying. The sign
    /// gives the direction.
    /// </summary>
    public void SetAutoSpeed(float velocity)
    {
        m_Velocity = m_ScrollDirection == ScrollDirection.Vertical ? new Vector2(0, velocity) : new Vector2(velocity, 0);
        m_LastDecelerationRate = m_DecelerationRate;
        m_DecelerationRate = 1;
    }

    /// <summary>
    /// Ends what SetAutoSpeed began. With false the velocity stays and the restored rate applies to
    /// it, so the ring coasts on instead of halting at once.
    /// </summary>
    public void StopAutoSpeed(bool needResetVelocity)
    {
        if (needResetVelocity) m_Velocity = Vector2.Zero;
        m_DecelerationRate = m_LastDecelerationRate;
    }
}
