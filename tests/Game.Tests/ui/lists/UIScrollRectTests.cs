/*
 * Tests a scroll rect that can centre an item, bring it into view and snap after a drag, and the
 * static helpers that find a widget's corners in world space. Scroll builds the scene for the
 * first class: 2000 of content in a viewport of 500, so the normalised position covers 1500, with
 * 1 at the top. Widget builds one for the second class with an uneven pivot and a scaled parent.
 * Moves that take time are followed by host frames before the result is read.
 */
using System.Numerics;
using Engine;
using Game.Ui;

namespace Game.Tests.Ui.Lists;

[Collection(GlobalStateCollection.Name)]
public sealed class UIScrollRectTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>A 300 × 500 vertical scroll rect over a column of 20 items of 100.</summary>
    private static UIScrollRect Scroll()
    {
        var canvas = UiRect.CreateObject("Canvas");
        canvas.Object.Add<Canvas>();
        canvas.SizeDelta = new Vector2(1920, 1080);
        var root = UiRect.CreateObject("Scroll", canvas);
        root.SizeDelta = new Vector2(300, 500);
        var view = UiRect.CreateObject("Viewport", root);
        view.AnchorMin = Vector2.Zero;
        view.AnchorMax = Vector2.One;
        view.SizeDelta = Vector2.Zero;
        var content = UiRect.CreateObject("Content", view);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0, 1);
        content.SizeDelta = new Vector2(0, 2000);
        for (int i = 0; i < 20; i++)
        {
            var item = UiRect.CreateObject("Item" + i, content);
            item.AnchorMin = item.AnchorMax = new Vector2(0, 1);
            item.Pivot = new Vector2(0, 1);
            item.SizeDelta = new Vector2(300, 100);
            item.AnchoredPosition = new Vector2(0, -100 * i);
        }
        var s = root.Object.Add<UIScrollRect>();
        s.Content = content;
        s.Viewport = view;
        s.Horizontal = false;
        // Starts at the top, where item i covers 100 × i to 100 × i + 100 below the viewport's
        // upper edge.
        s.VerticalNormalizedPosition = 1;
        return s;
    }

    private static UiRect Item(UIScrollRect s, int i) => (UiRect)s.Content!.GetChild(i);

    [Fact]
    public void CenteringTheFirstItemStaysClampedAtTheTop()
    {
        var s = Scroll();
        // Item 0's centre is 50 down and the viewport's 250, so true centring would pull the
        // content 200 past its top. The position is held at 1.
        s.CenterOnItem(0);
        m_host.Step(20);
        Assert.Equal(1, s.VerticalNormalizedPosition, 4);
        s.CenterOnItem(10);
        m_host.Step(20);
        // item 10's centre (1050 down) in the viewport's centre (250): 800 of the 1500 range
        Assert.Equal(1 - 800f / 1500, s.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void AnItemCutByTheBottomMovesJustInsideAndAVisibleOneStays()
    {
        var s = Scroll();
        // Item 2 covers 200 to 300 and is in full view, so nothing may move.
        s.ScrollInViewPort(Item(s, 2), 0);
        Assert.Equal(1, s.VerticalNormalizedPosition, 5);
        s.ScrollInViewPort(Item(s, 5), 0);
        // item 5's bottom is 600 down: 100 past the viewport, then the bias
        Assert.Equal(1 - 100f / 1500 - UIScrollRect.EdgeBias, s.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void TheSnapWaitsForTheSpeedAndReportsThreeTenthsLater()
    {
        var s = Scroll();
        s.autoAlignType = ScrollAlignType.Center;
        UiRect? done = null;
        s.onCenterOnFinished = t => done = (UiRect)t;
        s.VerticalNormalizedPosition = 1 - 420f / 1500;
        // The list is let go 420 down and still moving. The snap has to wait until inertia has
        // slowed it, which the check for a speed below 50 confirms.
        s.Velocity = new Vector2(0, 400);
        s.Inertia = true;
        s.EndDrag();
        // The limit of 200 frames turns a missing report into a failed assertion instead of an
        // endless loop.
        int frames = 0;
        while (done == null && frames++ < 200) m_host.Step(1);
        Assert.NotNull(done);
        Assert.True(Math.Abs(s.Velocity.Y) < 50);
        // the nearest centre to the viewport's ends on it
        var view = s.Viewport!;
        // Compares the two centres in world space and allows 2 units for the end of the movement.
        Assert.InRange(UIScrollRect.WidgetPoint(done!, 0.5f, 0.5f).Y - UIScrollRect.WidgetPoint(view, 0.5f, 0.5f).Y, -2, 2);
    }

    [Fact]
    public void TheLastSetterGivesEveryCallbackItsTable()
    {
        var s = Scroll();
        var env = new Ravel.LuaEnv();
        try
        {
            var a = (Ravel.LuaTable)env.DoString("return {}")![0]!;
            var b = (Ravel.LuaTable)env.DoString("return {}")![0]!;
            var seen = new List<Ravel.LuaTable?>();
            // The callbacks share one table: the setter for drags comes later and passes b, so
            // this callback receives b as well although it was set with a.
            s.SetOnValueChangedAction(a, (t, v) => seen.Add(t));
            s.SetOnDragAction(b, (t, v) => { });
            s.VerticalNormalizedPosition = 0.5f;
            // The callback may run more than once, so the distinct tables are compared, not the
            // number of calls.
            Assert.Same(b, Assert.Single(seen.Distinct()));
        }
        finally { env.Dispose(); }
    }
}

[Collection(GlobalStateCollection.Name)]
public sealed class WidgetCornerPointTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>A 200 × 100 rectangle with pivot (0.25, 0.5) at (40, 30), inside a parent moved to (1000, 500) and scaled by 2.</summary>
    private static UiRect Widget()
    {
        var canvas = UiRect.CreateObject("Canvas");
        canvas.Object.Add<Canvas>();
        canvas.SizeDelta = new Vector2(1920, 1080);
        var parent = UiRect.CreateObject("Parent", canvas);
        // Position and scale both differ from the defaults, so a helper that ignored the parent
        // would miss the expected point.
        parent.Position = new Vector3(1000, 500, 0);
        parent.LocalScale = new Vector3(2, 2, 1);
        var r = UiRect.CreateObject("Widget", parent);
        r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 0.5f);
        // Off centre in x, so the pivot point and the widget's centre differ. A helper that
        // returned the position itself would fail the centre case.
        r.Pivot = new Vector2(0.25f, 0.5f);
        r.SizeDelta = new Vector2(200, 100);
        r.LocalPosition = new Vector3(40, 30, 0);
        return r;
    }

    /// <summary>
    /// fx and fy are fractions of the size counted from the bottom left corner, so (0, 1) is the
    /// top left.
    /// </summary>
    [Theory]
    [InlineData("centre", 0.5f, 0.5f)]
    [InlineData("topLeft", 0f, 1f)]
    [InlineData("topRight", 1f, 1f)]
    [InlineData("bottomLeft", 0f, 0f)]
    [InlineData("bottomRight", 1f, 0f)]
    public void CornerPointsFollowThePivotSizeAndParentTransform(string which, float fx, float fy)
    {
        var r = Widget();
        var p = which switch
        {
            "centre" => UIScrollRect.GetWidgetWorldPoint(r),
            "topLeft" => UIScrollRect.GetWidgetTopLeftWorldPoint(r),
            "topRight" => UIScrollRect.GetWidgetTopRightWorldPoint(r),
            "bottomLeft" => UIScrollRect.GetWidgetBottomLeftWorldPoint(r),
            _ => UIScrollRect.GetWidgetBottomRightWorldPoint(r),
        };
        // local point p + ((f - pivot) × size), then the parent's scale and position
        var local = new Vector3(40 + (fx - 0.25f) * 200, 30 + (fy - 0.5f) * 100, 0);
        var expected = new Vector3(1000, 500, 0) + local * 2;
        Assert.Equal(expected.X, p.X, 3);
        Assert.Equal(expected.Y, p.Y, 3);
    }
}
