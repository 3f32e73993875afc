using System.Numerics;
using Engine;
using Ravel;

namespace Game.Ui;

/// <summary>
/// A scroll view of its own for a uniform grid: it takes the drags on its rectangle, moves the content with
/// per-frame inertia and an elastic edge, and carries a fixed ring of cells (the lines that fit plus 3) from
/// one end to the other as the content moves. Which item a cell shows follows from where the cell stands;
/// each cell's <see cref="LuaUIGridItem"/> hands it to the cell's script.
/// </summary>
public sealed partial class LoopScrollRect : Behaviour, IPressHandler, IDragStartHandler, IDragHandler, IDragEndHandler
{
    public enum MovementType { Elastic = 0, Clamped = 1 }
    public enum Corner { UpperLeft = 0, UpperRight = 1, LowerLeft = 2, LowerRight = 3 }
    public enum Constraint { FixedColumnCount = 0, FixedRowCount = 1 }

    public const float FixedElasticDis = 100;
    public const int m_extraCount = 3;

    /// <summary>Closer than this to the end of its range, the spring-back ends there.</summary>
    public const float ElasticArrive = 0.01f;

    public UiRect? m_content;
    public UiRect? m_viewport;
    public SceneObject? m_cellTemplate;
    public bool m_horizontal = true;
    public bool m_vertical = true;
    public float m_dragSensitivity = 1;
    public MovementType m_movementType = MovementType.Elastic;
    public float m_elasticity = 0.1f;
    public bool m_inertia = true;
    public float m_decelerationRate = 0.135f;
    public Vector2 m_cellSize = new(100, 100);
    public LayoutPadding m_padding;
    public Vector2 m_spacing;
    public Corner m_startCorner = Corner.UpperLeft;
    public Constraint m_constraint = Constraint.FixedColumnCount;
    public int m_constraintCount = 2;
    public float m_inertiaRate = 0.6f;

    private bool m_dragging;
    private Vector2 m_velocity;
    private Vector2 m_lastDelta;
    private float m_elasticDistance = FixedElasticDis;
    private bool m_isElasticMoving;
    private Vector2 m_elasticTargetPos;
    private Vector2 m_contentLastPos;
    private List<object?> m_dataList = [];
    private Vector2 m_viewSize;
    private readonly List<SceneObject> m_cellTranList = [];
    private readonly GridRing m_ring;
    private Vector2 m_scrollMovement;
    private ScrollEvent? m_onContentMove, m_onBeginDrag, m_onDrag, m_onEndDrag;
    private bool m_warnedConstraint;

    /// <summary>A notification without arguments.</summary>
    public delegate void ScrollEvent();

    public LoopScrollRect() => m_ring = new GridRing(m_cellTranList);

    public Vector2 Velocity => m_velocity;
    public bool IsElasticMoving => m_isElasticMoving;
    public IReadOnlyList<SceneObject> Cells => m_cellTranList;
    public int StartIndex => m_ring.m_startIndex;
    public int EndIndex => m_ring.m_endIndex;
    public (int Rows, int Columns) RingLines => (m_ring.m_maxRow, m_ring.m_maxColumn);
    public Vector2 ContentPosition => m_content?.AnchoredPosition ?? Vector2.Zero;

    private int Axis => SyncRing().Axis;
    private Vector2 AnchorPivot => SyncRing().GetAnchorPivot();

    /// <summary>+1 when the list starts at the top (vertical) or the right (horizontal), else -1.</summary>
    private float S => SyncRing().S;

    private static float Get(Vector2 v, int axis) => GridRing.Get(v, axis);
    private static Vector2 With(Vector2 v, int axis, float f) => GridRing.With(v, axis, f);

    private float ContentLength(int axis) => m_content == null ? 0 : Get(m_content.SizeDelta, axis);

    protected override void OnAwake()
    {
        if (m_viewport == null) m_viewport = Transform as UiRect;
    }

    public void SetOnContentMove(Action? cb) => m_onContentMove = ToEvent(cb);
    public void SetOnBeginDrag(Action? cb) => m_onBeginDrag = ToEvent(cb);
    public void SetOnDrag(Action? cb) => m_onDrag = ToEvent(cb);
    public void SetOnEndDrag(Action? cb) => m_onEndDrag = ToEvent(cb);

    private static ScrollEvent? ToEvent(Action? cb) => cb == null ? null : new ScrollEvent(cb);

    /// <summary>The items of a script's array, in order.</summary>
    public void SetScrollInfo(LuaTable? dataList, SceneObject? cellTemplate)
    {
        if (dataList == null) return;
        SetScrollInfo(GridRing.ToList(dataList), cellTemplate);
    }

    /// <summary>(Re)builds the view for a data list; a null list changes nothing, a null template keeps the current one.</summary>
    public void SetScrollInfo(List<object?>? dataList, SceneObject? cellTemplate)
    {
        if (dataList == null) return;
        m_dataList = dataList;
        if (cellTemplate != null) m_cellTemplate = cellTemplate;
        if (!EngineObject.IsAlive(m_content))
        {
            Log.Error($"ui: the grid {Object.Name} has no content; its data waits");
            return;
        }
        if (m_viewport == null) m_viewport = Transform as UiRect;
        var vr = m_viewport?.Rect ?? default;
        m_viewSize = new Vector2(vr.Width, vr.Height);
        m_velocity = m_scrollMovement = m_contentLastPos = Vector2.Zero;
        m_isElasticMoving = false;
        SyncRing();
        m_ring.m_firstHorNegDir = m_ring.m_firstVerNegDir = true;
        if (m_constraintCount < 1 && !m_warnedConstraint)
        {
            m_warnedConstraint = true;
            Log.Warning($"ui: the grid {Object.Name} has {m_constraintCount} cells a line; it uses 1");
        }

        SetContentRowColumn();
        InitContentPosition();
        SetContentSize();
        SetContentPosition(Vector2.Zero);
        SetShowRowColumn();
        CreateCells();
        if (m_movementType == MovementType.Elastic)
        {
            m_elasticDistance = FixedElasticDis;
            m_elasticTargetPos = m_content.AnchoredPosition;
        }
        else m_elasticDistance = 0;
        m_contentLastPos = m_content.AnchoredPosition;
    }

    private void SetContentRowColumn() => m_ring.SetRowColumn(m_dataList.Count);

    private void SetContentSize()
    {
        var p = m_padding;
        int rows = m_ring.m_totalRow, columns = m_ring.m_totalColumn;
        m_content!.SizeDelta = new Vector2(
            m_cellSize.X * columns + p.Left + p.Right + m_spacing.X * (columns - 1),
            m_cellSize.Y * rows + p.Top + p.Bottom + m_spacing.Y * (rows - 1));
    }

    private void InitContentPosition()
    {
        var a = AnchorPivot;
        m_content!.Pivot = a;
        m_content.AnchorMin = a;
        m_content.AnchorMax = a;
    }

    private void SetShowRowColumn() => m_ring.SetShowRowColumn(m_viewSize, m_extraCount);

    private void CreateCells()
    {
        m_ring.CreateCells(m_content!, m_cellTemplate, -1, null);
        SetAllCells();
    }

    private void SetAllCells() => m_ring.SetAllCells(m_dataList);

    /// <summary>1-based (row, column) of a data index.</summary>
    public Vector2 GetRowColumnByIndex(int index) => SyncRing().GetRowColumnByIndex(index);

    /// <summary>The ring with this view's designer settings.</summary>
    private GridRing SyncRing() =>
        m_ring.Configure(m_cellSize, m_spacing, m_padding, m_startCorner, m_constraint, m_constraintCount);
}
