/*
 * Holds the cell records, templates and idle object queues of a scrolling list, and the
 * arrangement it reads from the layout component on the scroll content. An Inits or Init call has
 * to come first, and only the first one counts; it stores templates, arrangement and callbacks
 * before it adds the initial cells, because each step relies on the ones before. From then on
 * scroll moves lead to UpdateLayout, while OnUpdate takes waiting records from a queue, a limited
 * number each frame. A cell's template type is an index into several lists that grow together.
 */
using System.Numerics;
using Engine;
using Game.Util;
using Ravel;

namespace Game.Ui;

/// <summary>
/// The recycling list of the panels, on an object with the kit's scroll view: one record per cell, and cell
/// objects only for the cells inside the viewport or within a margin of it. Objects of cells that leave go
/// back to an idle queue of their template (parked out of sight, still active) and are handed to cells that
/// enter. The scripts drive it and fill each shown cell through their callback.
/// </summary>
public sealed partial class UILoopScrollView2 : Behaviour
{
    public const float ParkedY = 4000;

    private bool m_hasInit;
    private UiScrollView? m_scrollRect;
    private UiRect? m_rectTrans;
    private int m_curCount;
    private int m_maxCount = -1;
    private int m_extraShowCount;
    private List<CellInfo> m_infoList = [];
    private List<int> m_idListInShow = [];
    private ScrollDirection m_dir = ScrollDirection.Vertical;
    /// <summary>
    /// The count across the scroll direction is set and the other is 0, meaning open: a column has
    /// 0 rows and 1 column, a row has 1 row and 0 columns. Both are 0 when there is no content.
    /// </summary>
    private int m_row, m_col;
    private float m_rowSpacing, m_colSpacing;
    private float m_leftPadding, m_rightPadding, m_topPadding, m_bottomPadding;
    private int m_childAlignment;

    private Action<SceneObject, int>? m_addCellCb;
    private LuaTable? m_addCellTable;
    private Action<LuaTable, SceneObject, int>? m_addCellCbLua;
    private Action<SceneObject, int>? m_removeCellCb;
    private LuaTable? m_removeCellTable;
    private Action<LuaTable, SceneObject, int>? m_removeCellCbLua;

    /// <summary>
    /// These five lists share one index, the template type. AppendTemplate adds one entry to each
    /// of them, even for a null template, so later types keep their number.
    /// </summary>
    private List<SceneObject?> m_templates = [];
    private List<float> m_templateWidth = [];
    private List<float> m_templateHeight = [];
    private List<Queue<SceneObject>> m_pools = [];
    private List<bool> m_templateActiveSelf = [];

    private bool m_forceCheckFlag;
    private double m_forceCheckTime = double.NaN;
    private int m_forceCheckCount;
    private readonly int m_forceCheckMaxCount = 10;
    private bool m_forceKeepRatioFlag;
    private bool m_userControlSize;
    private int m_maxAddNumPerFrame = 1;
    private Queue<CellInfo> m_cacheAddQueue = new();

    private readonly ListCallbackFaults m_faults = new();
    private readonly Vector3[] m_corners = new Vector3[4];
    /// <summary>
    /// Built once in the constructor, so that RemoveListener gets the very delegate that
    /// AddListener was given.
    /// </summary>
    private readonly Action<Vector2> m_onScroll;
    private Tween? m_focusTween;
    /// <summary>
    /// The scroll view that m_onScroll was added to, or null while not listening; Listen checks it
    /// to avoid adding the listener twice.
    /// </summary>
    private UiScrollView? m_listeningTo;

    public UILoopScrollView2() => m_onScroll = OnScrollChanged;

    /// <summary>
    /// Looked up on first use and kept. A null result is not kept, so the search repeats until the
    /// component is there.
    /// </summary>
    public UiScrollView? scrollRect => m_scrollRect ??= Object.Get<UiScrollView>();
    public UiRect? rectTrans => m_rectTrans ??= Transform as UiRect;

    /// <summary>Number of cell records.</summary>
    public int CellCount => m_curCount;

    /// <summary>The cell records in display order; a record's index is its id.</summary>
    public IReadOnlyList<CellInfo> Cells => m_infoList;

    /// <summary>Ids of the cells holding an object, in the order they were shown.</summary>
    public IReadOnlyList<int> ShownIds => m_idListInShow;

    public ScrollDirection Direction => m_dir;
    public int Rows => m_row;
    public int Columns => m_col;

    /// <summary>Cell objects that exist, shown or idle; what recycling keeps small.</summary>
    public int LiveObjectCount
    {
        get
        {
            // Adds each queue's length to the shown ids: 8 shown with queues of 2 and 1 give 11.
            int n = m_idListInShow.Count;
            foreach (var q in m_pools) n += q.Count;
            return n;
        }
    }

    /// <summary>Callback failures reported so far (the first at once, then at most one each 10 s).</summary>
    public int CallbackFaultsLogged => m_faults.Logged;

    private UiRect? Content => scrollRect?.Content;
    /// <summary>
    /// A scroll view with no viewport set is measured by its own rectangle instead.
    /// </summary>
    private UiRect? Viewport => scrollRect is { } s ? s.Viewport ?? s.Transform as UiRect : null;

    protected override void OnEnabled() => Listen();

    protected override void OnDisabled()
    {
        if (m_listeningTo is { ValueChanged: { } ev }) ev.RemoveListener(m_onScroll);
        m_listeningTo = null;
    }

    /// <summary>Follows the scroll view's moves while enabled; the scroll view may have been added after the list.</summary>
    private void Listen()
    {
        // Both OnEnabled and Inits come here. Without a scroll view m_listeningTo stays null, so
        // the next call tries again.
        if (m_listeningTo != null || !ActiveAndEnabled || scrollRect?.ValueChanged is not { } ev) return;
        ev.AddListener(m_onScroll);
        // The scrollRect getter used above has just filled m_scrollRect.
        m_listeningTo = m_scrollRect;
    }

    private void OnScrollChanged(Vector2 _)
    {
        // The scroll view can move before Inits has supplied templates and an arrangement, so such
        // moves are ignored.
        if (m_hasInit) UpdateLayout(false);
    }

    protected override void OnUpdate()
    {
        if (m_cacheAddQueue.Count == 0) return;
        // A negative limit counts as 0, which leaves the queue waiting. With a limit of 3 and 5
        // records queued, 3 go this frame and 2 the next.
        int n = Math.Min(Math.Max(m_maxAddNumPerFrame, 0), m_cacheAddQueue.Count);
        for (int i = 0; i < n; i++)
        {
            var c = m_cacheAddQueue.Dequeue();
            // The fourth argument is true only for the last record of the batch: a batch of 3
            // passes false, false, true.
            AddCell(c.templateType, c.width, c.height, i == n - 1, c.id);
        }
    }

    protected override void OnDestroyed()
    {
        m_focusTween?.Stop();
        ClearCallbacksAndData();
    }

    // ---- initialisation ----

    public void Inits(List<SceneObject?> cellTemplates, uint[] initCounts, int maxCount, int showCountOutOfView,
        Action<SceneObject, int>? addCb, LuaTable? addTable, Action<LuaTable, SceneObject, int>? addCbLua, bool templateIsAsset)
    {
        // A second call returns here and its arguments are dropped, callbacks included.
        if (m_hasInit) return;
        m_hasInit = true;
        Listen();
        InitTemplatesAndPools(cellTemplates, templateIsAsset);
        // Must follow the templates, because a grid layout overwrites the size stored for template
        // 0.
        InitLayoutSettings();
        InitCallback(addCb, addTable, addCbLua);
        InitCells(initCounts ?? [], maxCount, showCountOutOfView);
    }

    /// <summary>The templates as generic objects; an element that is not a scene object counts as none.</summary>
    public void Inits(List<object?> cellTemplates, uint[] initCounts, int maxCount, int showCountOutOfView,
        Action<SceneObject, int>? addCb, LuaTable? addTable, Action<LuaTable, SceneObject, int>? addCbLua, bool templateIsAsset)
    {
        // An unusable element still takes a place as null, so the types stay in line with
        // initCounts. A null list becomes an empty one.
        var list = new List<SceneObject?>();
        if (cellTemplates != null) foreach (var o in cellTemplates) list.Add(o as SceneObject);
        Inits(list, initCounts, maxCount, showCountOutOfView, addCb, addTable, addCbLua, templateIsAsset);
    }

    public void Init(SceneObject? cellTemplate, uint initCount, int maxCount, int showCountOutOfView,
        Action<SceneObject, int>? addCb, LuaTable? addTable, Action<LuaTable, SceneObject, int>? addCbLua, bool templateIsAsset) =>
        Inits([cellTemplate], [initCount], maxCount, showCountOutOfView, addCb, addTable, addCbLua, templateIsAsset);

    /// <summary>
    /// The cast selects the overload that takes a SceneObject; passing the plain object on would
    /// make this method call itself.
    /// </summary>
    public void Init(object? cellTemplate, uint initCount, int maxCount, int showCountOutOfView,
        Action<SceneObject, int>? addCb, LuaTable? addTable, Action<LuaTable, SceneObject, int>? addCbLua, bool templateIsAsset) =>
        Init(cellTemplate as SceneObject, initCount, maxCount, showCountOutOfView, addCb, addTable, addCbLua, templateIsAsset);

    private void InitTemplatesAndPools(List<SceneObject?> templates, bool templateIsAsset)
    {
        m_templates = [];
        m_templateWidth = [];
        m_templateHeight = [];
        m_pools = [];
        m_templateActiveSelf = [];
        if (templates == null) return;
        foreach (var t in templates) AppendTemplate(t, templateIsAsset);
    }

    private void AppendTemplate(SceneObject? template, bool templateIsAsset)
    {
        // A destroyed object is stored as null, so later code has just one kind of missing
        // template to deal with.
        var alive = EngineObject.IsAlive(template) ? template : null;
        var r = alive?.Transform as UiRect;
        m_templates.Add(alive);
        // A template that is missing or has no UiRect gets size 0 by 0.
        m_templateWidth.Add(r?.Rect.Width ?? 0);
        m_templateHeight.Add(r?.Rect.Height ?? 0);
        m_pools.Add(new Queue<SceneObject>());
        m_templateActiveSelf.Add(alive?.SelfActive ?? false);
        if (templateIsAsset)
        {
            // The type is the index just appended, so this has to come after the five Add calls.
            // One cell is taken and handed straight back, which lets the queue start with an
            // object ready.
            int type = m_templates.Count - 1;
            var warm = GetCellFromPool(type);
            if (warm != null) ReturnCellToPool(type, warm);
        }
    }

    /// <summary>
    /// Takes direction, line counts, spacing and padding from the layout on the content, then
    /// disables that layout so that it does not place the cells as well. The three checks run one
    /// after another, so if several are present a grid overrides a column, and a column overrides a
    /// row.
    /// </summary>
    private void InitLayoutSettings()
    {
        var content = Content;
        if (!EngineObject.IsAlive(content))
        {
            Log.Warning($"ui: the list {Object.Name} has no scroll content; it places no cells");
            m_row = m_col = 0;
            return;
        }
        var co = content.Object;
        bool found = false;
        if (co.Get<RowLayout>() is { } h)
        {
            m_dir = ScrollDirection.Horizontal;
            m_row = 1; m_col = 0;
            m_rowSpacing = 0; m_colSpacing = h.Spacing;
            CopyPaddingAndAlignment(h);
            h.Enabled = false;
            found = true;
        }
        if (co.Get<ColumnLayout>() is { } v)
        {
            m_dir = ScrollDirection.Vertical;
            m_row = 0; m_col = 1;
            m_rowSpacing = v.Spacing; m_colSpacing = 0;
            CopyPaddingAndAlignment(v);
            v.Enabled = false;
            found = true;
        }
        if (co.Get<GridLayout>() is { } g)
        {
            // A grid that fills along the horizontal axis adds new rows downwards, so the list
            // scrolls vertically, and the other way round.
            m_dir = g.StartAxis == GridAxis.Horizontal ? ScrollDirection.Vertical : ScrollDirection.Horizontal;
            m_rowSpacing = g.Spacing.Y; m_colSpacing = g.Spacing.X;
            CopyPaddingAndAlignment(g);
            // The grid's cell size replaces the measured size of the first template; further
            // templates keep their own.
            if (m_templates.Count > 0)
            {
                m_templateWidth[0] = g.CellSize.X;
                m_templateHeight[0] = g.CellSize.Y;
            }
            var size = content.Rect;
            if (m_dir == ScrollDirection.Horizontal)
            {
                m_col = 0;
                // Without a fixed count, the rows that fit are worked out. n rows need n heights
                // but only n - 1 gaps, so one spacing is added before dividing: height 340,
                // padding 10 and 10, spacing 10 and cells of 100 give (340 - 20 + 10) / 110 = 3.
                m_row = g.Constraint == GridConstraint.FixedRowCount
                    ? g.ConstraintCount
                    : (int)MathF.Floor((size.Height - m_topPadding - m_bottomPadding + m_rowSpacing) / (g.CellSize.Y + m_rowSpacing));
            }
            else
            {
                m_row = 0;
                // The same sum across the width, for the columns of a grid that scrolls
                // vertically.
                m_col = g.Constraint == GridConstraint.FixedColumnCount
                    ? g.ConstraintCount
                    : (int)MathF.Floor((size.Width - m_leftPadding - m_rightPadding + m_colSpacing) / (g.CellSize.X + m_colSpacing));
            }
            g.Enabled = false;
            found = true;
        }
        if (!found)
        {
            // No arrangement given: a single line along the axis the scroll view moves on, said once.
            bool horizontal = scrollRect is { Horizontal: true, Vertical: false };
            // Only a scroll view that moves horizontally and not vertically gives a row; one that
            // moves both ways or neither gives a column.
            m_dir = horizontal ? ScrollDirection.Horizontal : ScrollDirection.Vertical;
            m_row = horizontal ? 1 : 0;
            m_col = horizontal ? 0 : 1;
            Log.Warning($"ui: the list {Object.Name} has no layout on its content; cells go in a single {(horizontal ? "row" : "column")}");
        }
    }

    private void CopyPaddingAndAlignment(LayoutGroup group)
    {
        var p = group.Padding;
        m_leftPadding = p.Left; m_rightPadding = p.Right; m_topPadding = p.Top; m_bottomPadding = p.Bottom;
        // Kept within 0 to 8, the nine places of a three by three alignment.
        m_childAlignment = Math.Clamp((int)group.ChildAlignment, 0, 8);
    }

    private void InitCallback(Action<SceneObject, int>? addCb, LuaTable? addTable, Action<LuaTable, SceneObject, int>? addCbLua)
    {
        // Null arguments leave the stored callback as it was, and the Lua function is taken only
        // together with its table, since it is called with that table.
        if (addCb != null) m_addCellCb = addCb;
        if (addTable != null && addCbLua != null)
        {
            m_addCellTable = addTable;
            m_addCellCbLua = addCbLua;
        }
    }

    private void InitCells(uint[] initCounts, int maxCount, int showCountOutOfView)
    {
        m_curCount = 0;
        m_maxCount = maxCount;
        m_extraShowCount = showCountOutOfView;
        m_infoList = [];
        m_idListInShow = [];
        m_cacheAddQueue = new Queue<CellInfo>();
        for (int type = 0; type < m_templates.Count; type++)
        {
            // A template without a count starts with no cells, and counts beyond the last template
            // are ignored.
            uint n = type < initCounts.Length ? initCounts[type] : 0;
            // The cap comes before the cast, which could turn a larger uint negative: 4000000000
            // becomes 2147483647.
            AddCells(type, (int)Math.Min(n, int.MaxValue), 0, 0, true, -1);
        }
        // An empty start still gets its content length and its range set.
        UpdateLayout(true);
    }

    // ---- callbacks ----

    public void SetRemoveCallback(Action<SceneObject, int>? removeCb, LuaTable? removeTable, Action<LuaTable, SceneObject, int>? removeCbLua)
    {
        // Replaces all three values, so passing nulls removes the callback, unlike InitCallback,
        // which skips nulls.
        m_removeCellCb = removeCb;
        m_removeCellTable = removeTable;
        m_removeCellCbLua = removeCbLua;
    }

    private void OnAddCell(SceneObject obj, int id)
    {
        // The plain callback runs first, then the Lua one if it has its table. An exception is
        // reported and goes no further, so one failing cell does not stop the layout work that
        // called this; if the plain callback throws, the Lua one is skipped for that cell.
        try
        {
            m_addCellCb?.Invoke(obj, id);
            if (m_addCellTable != null && m_addCellCbLua != null) m_addCellCbLua(m_addCellTable, obj, id);
        }
        catch (Exception ex)
        {
            m_faults.Report(Object.Name, "fill", ex);
        }
    }

    private void OnRemoveCell(SceneObject obj, int id)
    {
        // Guarded in the same way as OnAddCell, so a failing script does not keep the caller from
        // going on with the recycling.
        try
        {
            m_removeCellCb?.Invoke(obj, id);
            if (m_removeCellTable != null && m_removeCellCbLua != null) m_removeCellCbLua(m_removeCellTable, obj, id);
        }
        catch (Exception ex)
        {
            m_faults.Report(Object.Name, "recycle", ex);
        }
    }

    // ---- flags ----

    public void SetForceCheck(bool flag) => m_forceCheckFlag = flag;
    public void SetForceKeepRatio(bool flag) => m_forceKeepRatioFlag = flag;
    public void SetUserControlSize(bool flag) => m_userControlSize = flag;
    /// <summary>
    /// Read by OnUpdate each frame, so a change also applies to records already queued; 0 or less
    /// holds them back.
    /// </summary>
    public void SetMaxAddNumPerFrame(int num) => m_maxAddNumPerFrame = num;
}
