/*
 * Checks automatic layout by building small UI trees under the fixture's root, running frames and
 * comparing the resulting rectangles. Rows, columns, grids and fitted sizes are applied during
 * Host.Step, so those tests finish setting up the group and its children before stepping and
 * measure only afterwards. The preferred-size tests skip the frame, because Layout.PreferredSize
 * answers on demand. Positions are compared in top-left, y-down coordinates through FromTopLeft,
 * while the engine's own rectangles have y pointing up.
 */
using System.Numerics;

namespace Engine.Tests.Ui;

public sealed class UiLayoutTests : UiKitFixture
{
    /// <summary>
    /// The layout controller goes on before any children exist; callers fetch it again with Get to
    /// configure it, then add items and step the host.
    /// </summary>
    private UiRect Group<T>(Vector2 size) where T : LayoutController, new()
    {
        var g = Box("Group", Root, new Vector2(500, 500), size);
        g.Object.Add<T>();
        return g;
    }

    /// <summary>
    /// The size given here is only a starting value: a controller may overwrite it, as the grid
    /// does, or keep it, as the row does.
    /// </summary>
    private static UiRect Item(Transform parent, string name, Vector2 size)
    {
        var r = UiRect.CreateObject(name, parent);
        r.SizeDelta = size;
        r.Object.Add<UiImage>();
        return r;
    }

    /// <summary>A child's rect in its parent's space, measured from the parent's top-left corner, y down.</summary>
    private static Rect FromTopLeft(UiRect child)
    {
        // LocalPosition locates the child's pivot and Rect is relative to that pivot, so their sum
        // gives the child's edges in parent space. Subtracting the parent's left edge, and
        // subtracting the child's top from the parent's top, moves the origin and flips y. The
        // cast requires the parent to be a UiRect too.
        var p = ((UiRect)child.Parent!).Rect;
        var lp = child.LocalPosition;
        var r = child.Rect;
        return new Rect(lp.X + r.X - p.XMin, p.YMax - (lp.Y + r.YMax), r.Width, r.Height);
    }

    /// <summary>
    /// The children and the gap take 50 + 5 + 90 = 145 of the 280 by 80 left inside the padding.
    /// Centring starts A at 10 + (280 - 145) / 2 = 77.5 and, for its height of 30, at 10 + (80 -
    /// 30) / 2 = 35. Lower right uses the whole slack: 10 + 135 = 145 and 10 + 50 = 60.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 10f, 10f)]
    [InlineData(TextAnchor.MiddleCenter, 77.5f, 35f)]
    [InlineData(TextAnchor.LowerRight, 145f, 60f)]
    public void ARowPlacesItsChildrenWithPaddingSpacingAndAlignment(TextAnchor alignment, float firstX, float firstY)
    {
        var g = Group<RowLayout>(new Vector2(300, 100));
        var row = g.Object.Get<RowLayout>()!;
        row.Padding = new LayoutPadding(10, 10, 10, 10);
        row.Spacing = 5;
        row.ChildAlignment = alignment;
        var a = Item(g, "A", new Vector2(50, 30));
        var b = Item(g, "B", new Vector2(90, 20));
        Host.Step();
        Assert.Equal(new Rect(firstX, firstY, 50, 30), FromTopLeft(a));
        // B follows A's width of 50 plus the spacing of 5, whatever the alignment.
        Assert.Equal(firstX + 55, FromTopLeft(b).X, 3);
        // Preferred size comes from the children and padding, not from the group's 300 by 100;
        // across the row only the tallest child counts, so 10 + 30 + 10 = 50.
        Assert.Equal(10 + 50 + 5 + 90 + 10, row.PreferredWidth);
        Assert.Equal(50, row.PreferredHeight);
    }

    /// <summary>
    /// Only width is controlled, so both children stretch to 200 but keep their own heights, and B
    /// starts at 40 + 4 = 44.
    /// </summary>
    [Fact]
    public void AColumnThatControlsAndExpandsWidthsGivesEveryChildTheWholeWidth()
    {
        var g = Group<ColumnLayout>(new Vector2(200, 300));
        var col = g.Object.Get<ColumnLayout>()!;
        col.ControlChildWidth = true;
        col.ForceExpandWidth = true;
        col.Spacing = 4;
        var a = Item(g, "A", new Vector2(20, 40));
        var b = Item(g, "B", new Vector2(30, 60));
        Host.Step();
        Assert.Equal(new Rect(0, 0, 200, 40), FromTopLeft(a));
        Assert.Equal(new Rect(0, 44, 200, 60), FromTopLeft(b));
    }

    /// <summary>
    /// The array holds x, y pairs for three items. Cells of 50 with gaps of 10 advance by 60, and
    /// two columns fill the width of 110 exactly, so the flexible case wraps its third item. One
    /// fixed row does not wrap: its third cell sits at 120, past the group's edge. The vertical
    /// axis fills downwards first, and the upper-right corner mirrors x, putting the first item at
    /// 60.
    /// </summary>
    [Theory]
    [InlineData(GridConstraint.FixedColumnCount, 2, GridAxis.Horizontal, GridCorner.UpperLeft, new[] { 0f, 0f, 60f, 0f, 0f, 60f })]
    [InlineData(GridConstraint.FixedRowCount, 1, GridAxis.Horizontal, GridCorner.UpperLeft, new[] { 0f, 0f, 60f, 0f, 120f, 0f })]
    [InlineData(GridConstraint.Flexible, 0, GridAxis.Horizontal, GridCorner.UpperLeft, new[] { 0f, 0f, 60f, 0f, 0f, 60f })]
    [InlineData(GridConstraint.FixedColumnCount, 2, GridAxis.Vertical, GridCorner.UpperLeft, new[] { 0f, 0f, 0f, 60f, 60f, 0f })]
    [InlineData(GridConstraint.FixedColumnCount, 2, GridAxis.Horizontal, GridCorner.UpperRight, new[] { 60f, 0f, 0f, 0f, 60f, 60f })]
    public void AGridFillsCellsFromItsCornerAlongItsAxis(GridConstraint constraint, int count, GridAxis axis, GridCorner corner, float[] xy)
    {
        var g = Group<GridLayout>(new Vector2(110, 200));
        var grid = g.Object.Get<GridLayout>()!;
        grid.CellSize = new Vector2(50, 50);
        grid.Spacing = new Vector2(10, 10);
        grid.Constraint = constraint;
        // The flexible case passes 0 and leaves the count at its default.
        if (count > 0) grid.ConstraintCount = count;
        grid.StartAxis = axis;
        grid.StartCorner = corner;
        var items = new[] { Item(g, "0", new Vector2(5, 5)), Item(g, "1", new Vector2(5, 5)), Item(g, "2", new Vector2(5, 5)) };
        Host.Step();
        for (int i = 0; i < 3; i++)
        {
            var r = FromTopLeft(items[i]);
            Assert.Equal(new Vector2(xy[i * 2], xy[i * 2 + 1]), new Vector2(r.X, r.Y));
            // The items asked for 5 by 5, so this shows that the cell size replaces a child's own
            // size.
            Assert.Equal(new Vector2(50, 50), r.Size);
        }
    }

    /// <summary>
    /// The starting height of 10 is replaced by 40 + 60 = 100. Deactivating B takes it out of the
    /// sum and leaves 40, which shows that a change of active state alone triggers a new layout.
    /// </summary>
    [Fact]
    public void ASizeFitterTakesTheContentsPreferredSizeAndFollowsChanges()
    {
        var content = Group<ColumnLayout>(new Vector2(200, 10));
        var fitter = content.Object.Add<SizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
        Item(content, "A", new Vector2(20, 40));
        var b = Item(content, "B", new Vector2(20, 60));
        Host.Step();
        Assert.Equal(100, content.Rect.Height, 3);
        int before = Ui.LayoutRebuilds;
        Host.Step(3);
        Assert.Equal(before, Ui.LayoutRebuilds); // nothing changed, nothing re-laid out
        b.Object.Activate(false);
        Host.Step();
        Assert.Equal(40, content.Rect.Height, 3);
    }

    /// <summary>
    /// A negative preferred width counts as unset and the item's 50 is used. Otherwise the larger
    /// of the two hints wins: 80 against a minimum of 10 gives 80, against 100 gives 100.
    /// </summary>
    [Theory]
    [InlineData(-1f, 10f, 50f)]
    [InlineData(80f, 10f, 80f)]
    [InlineData(80f, 100f, 100f)]
    public void LayoutHintsSetThePreferredSizeNoLessThanTheMinimum(float preferred, float min, float expected)
    {
        var r = Item(Root, "A", new Vector2(50, 50));
        var hints = r.Object.Add<LayoutHints>();
        hints.PreferredWidth = preferred;
        hints.MinWidth = min;
        // Axis 0 is width and axis 1 is height.
        Assert.Equal(expected, Layout.PreferredSize(r, 0));
    }

    /// <summary>
    /// The text has 17 characters, spaces included, each advancing 20 at this font size, so its
    /// preferred width is 340 even though the box is 100 wide. Five characters fill those 100
    /// units, so each word takes a line of its own and the preferred height is three lines.
    /// </summary>
    [Fact]
    public void AWrappingLabelsPreferredHeightFollowsItsWidth()
    {
        var r = Box("Label", Root, new Vector2(500, 500), new Vector2(100, 20));
        var text = r.Object.Add<UiText>();
        text.FontSize = 20;
        text.Text = "abcde abcde abcde";
        Assert.Equal(20 * 17, Layout.PreferredSize(r, 0), 3);
        float oneLine = TextLayout.LineHeight(text.GetGenerationSettings(Vector2.Zero));
        Assert.Equal(3 * oneLine, Layout.PreferredSize(r, 1), 3);
    }
}
