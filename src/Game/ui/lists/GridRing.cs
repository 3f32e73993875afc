using System.Numerics;
using Engine;

namespace Game.Ui;

/// <summary>
/// The ring of a uniform recycling grid, shared by <see cref="LoopScrollRect"/> (its own scroll view) and
/// <see cref="UIGridLayout"/> (a grid inside someone else's): the lines that fit plus a few, cells placed by
/// line, data assigned by where each cell stands, and whole lines carried from one end of the ring to the other.
/// The owner copies its designer settings in before each build and decides when the ring moves.
/// </summary>
internal sealed class GridRing
{
    public Vector2 CellSize = new(100, 100);
    public Vector2 Spacing;
    public LayoutPadding Padding;
    public LoopScrollRect.Corner StartCorner = LoopScrollRect.Corner.UpperLeft;
    public LoopScrollRect.Constraint Constraint = LoopScrollRect.Constraint.FixedColumnCount;
    public int ConstraintCount = 2;

    /// <summary>The ring in creation order; the owner's own list.</summary>
    public readonly List<SceneObject> Cells;

    public GridRing(List<SceneObject> cells) => Cells = cells;

    /// <summary>Takes the owner's designer settings; answers the ring.</summary>
    public GridRing Configure(Vector2 cellSize, Vector2 spacing, LayoutPadding padding, LoopScrollRect.Corner corner,
        LoopScrollRect.Constraint constraint, int constraintCount)
    {
        CellSize = cellSize;
        Spacing = spacing;
        Padding = padding;
        StartCorner = corner;
        Constraint = constraint;
        ConstraintCount = constraintCount;
        return this;
    }

    /// <summary>The items of a script's array, in order.</summary>
    public static List<object?> ToList(Ravel.LuaTable t)
    {
        var list = new List<object?>(t.Length);
        for (int i = 1; i <= t.Length; i++)
        {
            t.Get(i, out object? item);
            list.Add(item);
        }
        return list;
    }
    public readonly List<object?> m_showedList = [];
    /// <summary>The cell objects showing <see cref="m_showedList"/>, index for index; kept only when asked for.</summary>
    public List<SceneObject>? m_showObjectList;
    /// <summary>Switch a cell on before it is filled (the grid) or after (the scroll rect).</summary>
    public bool ActivateBeforeFill;

    public int m_startIndex, m_endIndex;
    public int m_totalRow, m_totalColumn, m_maxRow, m_maxColumn;
    public bool m_firstHorNegDir = true, m_firstVerNegDir = true;

    public int Axis => Constraint == LoopScrollRect.Constraint.FixedRowCount ? 0 : 1;
    public int PerLine => Math.Max(1, ConstraintCount);

    /// <summary>The anchor point of the start corner.</summary>
    public Vector2 GetAnchorPivot() => StartCorner switch
    {
        LoopScrollRect.Corner.UpperLeft => new Vector2(0, 1),
        LoopScrollRect.Corner.UpperRight => new Vector2(1, 1),
        LoopScrollRect.Corner.LowerLeft => new Vector2(0, 0),
        _ => new Vector2(1, 0),
    };

    public bool LeftCorner => StartCorner is LoopScrollRect.Corner.UpperLeft or LoopScrollRect.Corner.LowerLeft;
    public bool UpperCorner => StartCorner is LoopScrollRect.Corner.UpperLeft or LoopScrollRect.Corner.UpperRight;

    /// <summary>+1 when the list starts at the top (vertical) or the right (horizontal), else -1.</summary>
    public float S => Get(GetAnchorPivot(), Axis) == 1 ? 1 : -1;

    public Vector2 Pitch => CellSize + Spacing;
    private float X0 => LeftCorner ? Padding.Left + CellSize.X / 2 : -(Padding.Right + CellSize.X / 2);
    private float Y0 => UpperCorner ? -(Padding.Top + CellSize.Y / 2) : Padding.Bottom + CellSize.Y / 2;
    private float Bx => LeftCorner ? 1 : -1;
    private float Dy => UpperCorner ? -1 : 1;

    public static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
    public static Vector2 With(Vector2 v, int axis, float f) => axis == 0 ? new Vector2(f, v.Y) : new Vector2(v.X, f);

    /// <summary>Whether the data needs fewer lines than the ring has, so the ring never moves.</summary>
    public bool Short => Constraint == LoopScrollRect.Constraint.FixedRowCount ? m_totalColumn < m_maxColumn : m_totalRow < m_maxRow;

    public void SetRowColumn(int count)
    {
        int q = PerLine;
        int lines = (count + q - 1) / q;
        if (Constraint == LoopScrollRect.Constraint.FixedRowCount) { m_totalRow = q; m_totalColumn = lines; }
        else { m_totalColumn = q; m_totalRow = lines; }
    }

    /// <summary>Lines of the ring: the whole lines fitting the view after the start-side padding, plus <paramref name="extra"/>.</summary>
    public void SetShowRowColumn(Vector2 viewSize, int extra)
    {
        if (Constraint == LoopScrollRect.Constraint.FixedColumnCount)
        {
            m_maxColumn = PerLine;
            float pad = UpperCorner ? Padding.Top : Padding.Bottom;
            m_maxRow = Fitting(pad, CellSize.Y, Spacing.Y, viewSize.Y) + extra;
        }
        else
        {
            m_maxRow = PerLine;
            float pad = LeftCorner ? Padding.Left : Padding.Right;
            m_maxColumn = Fitting(pad, CellSize.X, Spacing.X, viewSize.X) + extra;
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

    /// <summary>
    /// Switches every cell off and places the ring line by line, reusing cells by index and making the rest
    /// from the template under <paramref name="parent"/>. With <paramref name="stopAtCount"/> set, placing stops
    /// after the first line whose cells reach that many.
    /// </summary>
    public void CreateCells(Transform parent, SceneObject? template, int stopAtCount, Action<SceneObject>? onNew)
    {
        foreach (var c in Cells)
            if (EngineObject.IsAlive(c)) c.Activate(false);
        int index = 0;
        bool columns = Constraint == LoopScrollRect.Constraint.FixedColumnCount;
        int lines = columns ? m_maxRow : m_maxColumn;
        int c2 = columns ? Math.Min(m_totalColumn, m_maxColumn) : Math.Min(m_maxRow, m_totalRow);
        for (int i = 0; i < lines; i++)
        {
            for (int j = 0; j < c2; j++)
            {
                if (columns) Place(index++, j, i, parent, template, onNew);
                else Place(index++, i, j, parent, template, onNew);
            }
            if (stopAtCount >= 0 && index >= stopAtCount) break;
        }
        m_startIndex = 0;
        m_endIndex = Cells.Count - 1;
    }

    private void Place(int index, int column, int row, Transform parent, SceneObject? template, Action<SceneObject>? onNew)
    {
        SceneObject cell;
        if (index < Cells.Count) cell = Cells[index];
        else
        {
            if (!EngineObject.IsAlive(template)) return;
            cell = Game.Util.MyUtils.Instantiate(template, parent);
            onNew?.Invoke(cell);
            if (cell.Transform is UiRect r) r.SizeDelta = CellSize;
            Cells.Add(cell);
        }
        cell.Transform.LocalPosition = new Vector3(X0 + Bx * Pitch.X * column, Y0 + Dy * Pitch.Y * row, 0);
    }

    /// <summary>Gives every cell the item its place shows; cells past the data, or repeating a shown item, go off.</summary>
    public void SetAllCells(IReadOnlyList<object?> data)
    {
        m_showedList.Clear();
        m_showObjectList?.Clear();
        int n = Cells.Count;
        for (int i = 0; i < n; i++)
        {
            var cell = Cells[(m_startIndex + i) % n];
            if (!EngineObject.IsAlive(cell)) continue;
            var (row, column) = GetCellRowColumn(cell.Transform.LocalPosition);
            int index = Constraint == LoopScrollRect.Constraint.FixedColumnCount
                ? (row - 1) * m_maxColumn + column - 1
                : row - 1 + m_maxRow * (column - 1);
            if (index < 0 || index >= data.Count || m_showedList.Contains(data[index]))
            {
                cell.Activate(false);
                continue;
            }
            var item = data[index];
            m_showedList.Add(item);
            m_showObjectList?.Add(cell);
            if (ActivateBeforeFill) cell.Activate(true);
            cell.Get<LuaUIGridItem>()?.SetGridInfo(item);
            if (!ActivateBeforeFill) cell.Activate(true);
        }
    }

    private (int Row, int Column) GetCellRowColumn(Vector3 p)
    {
        int row = m_totalRow + 2, column = m_totalColumn + 2;
        for (int r = 1; r <= m_totalRow + 1; r++)
            if (MathF.Abs(Y0 + Dy * (r - 1) * Pitch.Y - p.Y) < CellSize.Y / 2) { row = r; break; }
        for (int c = 1; c <= m_totalColumn + 1; c++)
            if (MathF.Abs(X0 + Bx * (c - 1) * Pitch.X - p.X) < CellSize.X / 2) { column = c; break; }
        return (row, column);
    }

    /// <summary>1-based (row, column) of a data index.</summary>
    public Vector2 GetRowColumnByIndex(int index)
    {
        int q = PerLine;
        int line = (int)MathF.Ceiling((index + 1) / (float)q);
        int place = index % q + 1;
        return Constraint == LoopScrollRect.Constraint.FixedRowCount ? new Vector2(place, line) : new Vector2(line, place);
    }

    /// <summary>
    /// Turns the movement gathered on the scroll axis into whole-line shifts (keeping the rest), then, once per
    /// axis, one line backward after the first move back by more than a gap when <paramref name="backwardAllowed"/>.
    /// Answers whether the ring moved.
    /// </summary>
    public bool AutoShift(ref Vector2 movement, bool backwardAllowed)
    {
        int axis = Axis;
        float pitch = Get(Pitch, axis);
        if (pitch <= 0) return false;
        bool moved = false;
        float mv = Get(movement, axis);
        int k = (int)(mv / pitch);
        if (k != 0)
        {
            ShiftLines(axis, k);
            movement = With(movement, axis, mv % pitch);
            moved = true;
        }
        float b = -S;
        ref bool first = ref axis == 0 ? ref m_firstHorNegDir : ref m_firstVerNegDir;
        if (backwardAllowed && Get(movement, axis) * b > Get(Spacing, axis) && first)
        {
            first = false;
            ShiftLines(axis, (int)b);
            moved = true;
        }
        return moved;
    }

    private void ShiftLines(int axis, int k)
    {
        if (axis == 0) MoveCellHorizontal(k);
        else MoveCellVertical(k);
    }

    /// <summary>Shifts |k| columns of the ring, forward when k·s is positive.</summary>
    public void MoveCellHorizontal(int k) => MoveLines(0, k);

    /// <summary>Shifts |k| rows of the ring, forward when k·s is positive.</summary>
    public void MoveCellVertical(int k) => MoveLines(1, k);

    private void MoveLines(int axis, int k)
    {
        bool forward = k * S > 0;
        int q = axis == 0 ? m_maxRow : m_maxColumn;
        int R = axis == 0 ? m_maxColumn : m_maxRow;
        int N = Cells.Count;
        if (q <= 0 || N == 0) return;
        float step = R * Get(Pitch, axis);
        // Forward is away from the start corner.
        var fwd = axis == 0 ? new Vector3(LeftCorner ? step : -step, 0, 0) : new Vector3(0, UpperCorner ? -step : step, 0);
        for (int times = Math.Abs(k); times > 0; times--)
        {
            if (forward)
            {
                for (int i = 0; i < q; i++) Cells[(m_startIndex + i) % N].Transform.LocalPosition += fwd;
                m_startIndex += q;
                if (m_startIndex > N - 1) m_startIndex = 0;
                m_endIndex += q;
                if (m_endIndex > N - 1) m_endIndex = q - 1;
            }
            else
            {
                for (int i = 0; i < q; i++) Cells[((m_endIndex - i) % N + N) % N].Transform.LocalPosition -= fwd;
                m_endIndex -= q;
                if (m_endIndex < 0) m_endIndex = N - 1;
                m_startIndex -= q;
                if (m_startIndex < 0) m_startIndex = N - q;
            }
        }
    }
}
