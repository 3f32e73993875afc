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
    private int m_totalRow, m_totalColumn;
    private int m_maxRow, m_maxColumn;
    private readonly List<SceneObject> m_cellTranList = [];
    private int m_startIndex, m_endIndex;
    private Vector2 m_scrollMovement;
    private bool m_firstHorNegDir = true, m_firstVerNegDir = true;
    private Action? m_onContentMove, m_onBeginDrag, m_onDrag, m_onEndDrag;
    private readonly List<object?> m_showedList = [];
    private bool m_warnedConstraint;

    public Vector2 Velocity => m_velocity;
    public bool IsElasticMoving => m_isElasticMoving;
    public IReadOnlyList<SceneObject> Cells => m_cellTranList;
    public int StartIndex => m_startIndex;
    public int EndIndex => m_endIndex;
    public (int Rows, int Columns) RingLines => (m_maxRow, m_maxColumn);
    public Vector2 ContentPosition => m_content?.AnchoredPosition ?? Vector2.Zero;

    private int Axis => m_constraint == Constraint.FixedRowCount ? 0 : 1;
    private int PerLine => Math.Max(1, m_constraintCount);

    private Vector2 AnchorPivot => m_startCorner switch
    {
        Corner.UpperLeft => new Vector2(0, 1),
        Corner.UpperRight => new Vector2(1, 1),
        Corner.LowerLeft => new Vector2(0, 0),
        _ => new Vector2(1, 0),
    };

    private bool LeftCorner => m_startCorner is Corner.UpperLeft or Corner.LowerLeft;
    private bool UpperCorner => m_startCorner is Corner.UpperLeft or Corner.UpperRight;

    /// <summary>+1 when the list starts at the top (vertical) or the right (horizontal), else -1.</summary>
    private float S => Get(AnchorPivot, Axis) == 1 ? 1 : -1;

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
    private static Vector2 With(Vector2 v, int axis, float f) => axis == 0 ? new Vector2(f, v.Y) : new Vector2(v.X, f);

    private float ContentLength(int axis) => m_content == null ? 0 : Get(m_content.SizeDelta, axis);

    protected override void OnAwake()
    {
        if (m_viewport == null) m_viewport = Transform as UiRect;
    }

    public void SetOnContentMove(Action? cb) => m_onContentMove = cb;
    public void SetOnBeginDrag(Action? cb) => m_onBeginDrag = cb;
    public void SetOnDrag(Action? cb) => m_onDrag = cb;
    public void SetOnEndDrag(Action? cb) => m_onEndDrag = cb;

    /// <summary>The items of a script's array, in order.</summary>
    public void SetScrollInfo(LuaTable? dataList, SceneObject? cellTemplate)
    {
        if (dataList == null) return;
        var list = new List<object?>();
        for (int i = 1; i <= dataList.Length; i++)
        {
            dataList.Get(i, out object? item);
            list.Add(item);
        }
        SetScrollInfo(list, cellTemplate);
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
        m_firstHorNegDir = m_firstVerNegDir = true;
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

    private void SetContentRowColumn()
    {
        int n = m_dataList.Count, q = PerLine;
        int lines = (n + q - 1) / q;
        if (m_constraint == Constraint.FixedRowCount) { m_totalRow = q; m_totalColumn = lines; }
        else { m_totalColumn = q; m_totalRow = lines; }
    }

    private void SetContentSize()
    {
        var p = m_padding;
        m_content!.SizeDelta = new Vector2(
            m_cellSize.X * m_totalColumn + p.Left + p.Right + m_spacing.X * (m_totalColumn - 1),
            m_cellSize.Y * m_totalRow + p.Top + p.Bottom + m_spacing.Y * (m_totalRow - 1));
    }

    private void InitContentPosition()
    {
        var a = AnchorPivot;
        m_content!.Pivot = a;
        m_content.AnchorMin = a;
        m_content.AnchorMax = a;
    }

    private void SetShowRowColumn()
    {
        if (m_constraint == Constraint.FixedColumnCount)
        {
            m_maxColumn = PerLine;
            float pad = UpperCorner ? m_padding.Top : m_padding.Bottom;
            m_maxRow = Fitting(pad, m_cellSize.Y, m_spacing.Y, m_viewSize.Y) + m_extraCount;
        }
        else
        {
            m_maxRow = PerLine;
            float pad = LeftCorner ? m_padding.Left : m_padding.Right;
            m_maxColumn = Fitting(pad, m_cellSize.X, m_spacing.X, m_viewSize.X) + m_extraCount;
        }
    }

    /// <summary>How many whole cells fit after the padding: the k with pad + k·cell + (k-1)·spacing within the view.</summary>
    private static int Fitting(float pad, float cell, float spacing, float view)
    {
        if (cell + spacing <= 0) return 0;
        int k = 0;
        while (k < 10000 && pad + (k + 1) * cell + k * spacing <= view) k++;
        return k;
    }

    private float X0 => LeftCorner ? m_padding.Left + m_cellSize.X / 2 : -(m_padding.Right + m_cellSize.X / 2);
    private float Y0 => UpperCorner ? -(m_padding.Top + m_cellSize.Y / 2) : m_padding.Bottom + m_cellSize.Y / 2;
    private float Bx => LeftCorner ? 1 : -1;
    private float Dy => UpperCorner ? -1 : 1;
    private Vector2 Pitch => m_cellSize + m_spacing;

    private void CreateCells()
    {
        foreach (var c in m_cellTranList)
            if (EngineObject.IsAlive(c)) c.Activate(false);
        int index = 0;
        if (m_constraint == Constraint.FixedColumnCount)
        {
            int c = Math.Min(m_totalColumn, m_maxColumn);
            for (int i = 0; i < m_maxRow; i++)
                for (int j = 0; j < c; j++) PlaceNew(index++, j, i);
        }
        else
        {
            int c = Math.Min(m_maxRow, m_totalRow);
            for (int i = 0; i < m_maxColumn; i++)
                for (int j = 0; j < c; j++) PlaceNew(index++, i, j);
        }
        m_startIndex = 0;
        m_endIndex = m_cellTranList.Count - 1;
        SetAllCells();
    }

    private void PlaceNew(int index, int column, int row)
    {
        SceneObject cell;
        if (index < m_cellTranList.Count) cell = m_cellTranList[index];
        else
        {
            if (!EngineObject.IsAlive(m_cellTemplate)) return;
            cell = Game.Util.MyUtils.Instantiate(m_cellTemplate, m_content!);
            if (cell.Transform is UiRect r) r.SizeDelta = m_cellSize;
            m_cellTranList.Add(cell);
        }
        cell.Transform.LocalPosition = new Vector3(X0 + Bx * Pitch.X * column, Y0 + Dy * Pitch.Y * row, 0);
    }

    private void SetAllCells()
    {
        m_showedList.Clear();
        int n = m_cellTranList.Count;
        for (int i = 0; i < n; i++)
        {
            var cell = m_cellTranList[(m_startIndex + i) % n];
            if (!EngineObject.IsAlive(cell)) continue;
            var (row, column) = GetCellRowColumn(cell.Transform.LocalPosition);
            int index = m_constraint == Constraint.FixedColumnCount
                ? (row - 1) * m_maxColumn + column - 1
                : row - 1 + m_maxRow * (column - 1);
            if (index < 0 || index >= m_dataList.Count || m_showedList.Contains(m_dataList[index]))
            {
                cell.Activate(false);
                continue;
            }
            var item = m_dataList[index];
            m_showedList.Add(item);
            cell.Get<LuaUIGridItem>()?.SetGridInfo(item);
            cell.Activate(true);
        }
    }

    private (int Row, int Column) GetCellRowColumn(Vector3 p)
    {
        int row = m_totalRow + 2, column = m_totalColumn + 2;
        for (int r = 1; r <= m_totalRow + 1; r++)
            if (MathF.Abs(Y0 + Dy * (r - 1) * Pitch.Y - p.Y) < m_cellSize.Y / 2) { row = r; break; }
        for (int c = 1; c <= m_totalColumn + 1; c++)
            if (MathF.Abs(X0 + Bx * (c - 1) * Pitch.X - p.X) < m_cellSize.X / 2) { column = c; break; }
        return (row, column);
    }

    /// <summary>1-based (row, column) of a data index.</summary>
    public Vector2 GetRowColumnByIndex(int index)
    {
        int q = PerLine;
        int line = (int)MathF.Ceiling((index + 1) / (float)q);
        int place = index % q + 1;
        return m_constraint == Constraint.FixedRowCount ? new Vector2(place, line) : new Vector2(line, place);
    }
}
