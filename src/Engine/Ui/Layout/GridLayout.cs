/*
 * Arranges a parent's active child rects in a grid of equal cells. Cells turns the child count and
 * the constraint into columns and rows; both Preferred, which reports the size the grid wants, and
 * ApplyLayout, which places the children, start from it, so measuring and placing agree. Property
 * setters only store a value and mark the layout; children move when ApplyLayout next runs.
 */
using System.Numerics;

namespace Engine;

public enum GridCorner
{
    UpperLeft,
    UpperRight,
    LowerLeft,
    LowerRight,
}

public enum GridAxis
{
    Horizontal,
    Vertical,
}

public enum GridConstraint
{
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Places its children in cells of one size: filling rows (or columns) from a corner, with a fixed or fitting count.</summary>
public sealed class GridLayout : LayoutGroup
{
    [Serialized] private Vector2 m_cell = new(100, 100);
    [Serialized] private Vector2 m_spacing;
    [Serialized] private GridCorner m_corner;
    [Serialized] private GridAxis m_axis;
    [Serialized] private GridConstraint m_constraint;
    [Serialized] private int m_count = 2;

    public Vector2 CellSize { get => m_cell; set { m_cell = value; MarkForRebuild(); } }
    public Vector2 Spacing { get => m_spacing; set { m_spacing = value; MarkForRebuild(); } }
    public GridCorner StartCorner { get => m_corner; set { m_corner = value; MarkForRebuild(); } }
    public GridAxis StartAxis { get => m_axis; set { m_axis = value; MarkForRebuild(); } }
    public GridConstraint Constraint { get => m_constraint; set { m_constraint = value; MarkForRebuild(); } }
    /// <summary>
    /// Held at 1 or more because Cells divides by it.
    /// </summary>
    public int ConstraintCount { get => m_count; set { m_count = Math.Max(1, value); MarkForRebuild(); } }

    /// <summary>Columns and rows for <paramref name="n"/> children.</summary>
    public (int Columns, int Rows) Cells(int n)
    {
        if (n <= 0) return (0, 0);
        int cols;
        switch (m_constraint)
        {
            case GridConstraint.FixedColumnCount: cols = m_count; break;
            // Rounds up: 5 children in 2 rows need 3 columns.
            case GridConstraint.FixedRowCount: cols = (n + m_count - 1) / m_count; break;
            default:
                float width = Transform is UiRect r ? r.Rect.Width - Padding.Horizontal : 0;
                float step = m_cell.X + m_spacing.X;
                // A row has one gap fewer than columns, so one spacing is added to the width: 320
                // with cells of 100 and spacing 10 gives 330 / 110 = 3. The 0.001 keeps rounding
                // from losing a column that just fits. A step of zero or less puts all children in
                // one row.
                cols = step > 0 ? Math.Max(1, (int)MathF.Floor((width + m_spacing.X + 0.001f) / step)) : n;
                break;
        }
        cols = Math.Clamp(cols, 1, n);
        int rows = (n + cols - 1) / cols;
        // Dividing back can give fewer rows than asked: 4 children with a count of 3 make 2
        // columns, hence 2 rows. Restoring 3 lets vertical filling put three children in the first
        // column.
        if (m_constraint == GridConstraint.FixedRowCount) rows = Math.Min(m_count, n);
        return (cols, rows);
    }

    public override float Preferred(int axis)
    {
        var (cols, rows) = Cells(LaidOutChildren().Count);
        int k = axis == 0 ? cols : rows;
        float cell = axis == 0 ? m_cell.X : m_cell.Y, sp = axis == 0 ? m_spacing.X : m_spacing.Y;
        return (axis == 0 ? Padding.Horizontal : Padding.Vertical) + k * cell + Math.Max(0, k - 1) * sp;
    }

    public override void ApplyLayout()
    {
        if (Transform is not UiRect self) return;
        var children = LaidOutChildren();
        var (cols, rows) = Cells(children.Count);
        if (cols == 0) return;
        var r = self.Rect;
        float blockW = cols * m_cell.X + (cols - 1) * m_spacing.X, blockH = rows * m_cell.Y + (rows - 1) * m_spacing.Y;
        float x0 = Padding.Left + (r.Width - Padding.Horizontal - blockW) * AlignmentShare(0);
        float y0 = Padding.Top + (r.Height - Padding.Vertical - blockH) * AlignmentShare(1);
        bool right = m_corner is GridCorner.UpperRight or GridCorner.LowerRight;
        bool bottom = m_corner is GridCorner.LowerLeft or GridCorner.LowerRight;
        for (int i = 0; i < children.Count; i++)
        {
            int col, row;
            if (m_axis == GridAxis.Horizontal) { col = i % cols; row = i / cols; }
            else { row = i % rows; col = i / rows; }
            // Mirrors the index so filling starts at the far side: with 3 columns, 0, 1, 2 become
            // 2, 1, 0.
            if (right) col = cols - 1 - col;
            if (bottom) row = rows - 1 - row;
            Place(children[i], x0 + col * (m_cell.X + m_spacing.X), y0 + row * (m_cell.Y + m_spacing.Y), m_cell.X, m_cell.Y);
        }
    }
}
