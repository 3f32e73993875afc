/*
 * Tests how a page view and its snapping list settle on a page after a swipe and how the dots
 * follow. Rig builds both components on one object and hands them back with the content. Release
 * then plays the end of a swipe: it places the content, sets a speed, ends the drag and runs
 * frames until the list rests. Page i is at rest when the content's x is -600 × i.
 */
using System.Numerics;
using Engine;
using Game.Ui;

namespace Game.Tests.Ui.Lists;

public sealed class UIPageViewTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>Pages of the view's 600 width side by side on a snapping list, and a dot template.</summary>
    private static (UIPageView View, SnapListView List, UiRect Content) Rig(int pages)
    {
        var canvas = UiRect.CreateObject("Canvas");
        canvas.Object.Add<Canvas>();
        canvas.SizeDelta = new Vector2(1920, 1080);
        var root = UiRect.CreateObject("Pages", canvas);
        root.SizeDelta = new Vector2(600, 300);
        var content = UiRect.CreateObject("Content", root);
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0, 1);
        content.SizeDelta = new Vector2(600 * pages, 300);
        for (int i = 0; i < pages; i++)
        {
            var page = UiRect.CreateObject("Page" + i, content);
            page.AnchorMin = page.AnchorMax = page.Pivot = new Vector2(0, 1);
            page.SizeDelta = new Vector2(600, 300);
            page.AnchoredPosition = new Vector2(600 * i, 0);
        }
        var dots = UiRect.CreateObject("Dots", root);
        UiRect.CreateObject("Dot", dots).Object.Add<UiToggle>();
        var list = root.Object.Add<SnapListView>();
        list.Content = content;
        list.Viewport = root;
        list.Vertical = false;
        list.Inertia = false;
        var view = root.Object.Add<UIPageView>();
        view.dotsRoot = dots;
        return (view, list, content);
    }

    /// <summary>
    /// UpdateNearest has to run after the content is placed and before the drag ends, since the
    /// choice of page starts from the nearest one. The speed is set by hand because no real drag
    /// produced it.
    /// </summary>
    private void Release(SnapListView list, UiRect content, float x, float vx)
    {
        content.AnchoredPosition = new Vector2(x, 0);
        list.UpdateNearest();
        list.Velocity = new Vector2(vx, 0);
        list.OnDragEnd(new PointerEvent());
        m_host.Step(120);
    }

    /// <summary>
    /// The template serves as the first dot and its copies are named by index. Lowering the count
    /// takes the spare dot out of dotList but only deactivates its object.
    /// </summary>
    [Fact]
    public void DotsAreMadeNamedAndCut()
    {
        var (view, list, _) = Rig(3);
        list.UpdateNearest();
        view.PageCount = 3;
        var dots = view.dotsRoot!.Children;
        Assert.Equal(["Dot", "1", "2"], dots.Select(d => d.Object.Name));
        Assert.Equal([true, false, false], view.dotList.Select(t => t.IsOn));
        view.PageCount = 2;
        Assert.False(dots[2].Object.SelfActive);
        Assert.Equal(2, view.dotList.Count);
    }

    /// <summary>
    /// At x = -500 page 1 is nearest and lies 100 right of its resting place. A speed of 300
    /// carries it further away and ends on page 0, while -300 brings it in and ends on page 1.
    /// </summary>
    [Theory]
    // A slow release always snaps back to the nearest page.
    [InlineData(-200, 30, 0)]
    [InlineData(-400, -30, 1)]
    // A fast one goes on, unless the nearest page already lies past the snap point.
    [InlineData(-200, -300, 1)]
    [InlineData(-700, 300, 1)]
    [InlineData(-500, 300, 0)]
    [InlineData(-500, -300, 1)]
    public void TheSwipeDecidesThePage(float x, float vx, int page)
    {
        var (view, list, content) = Rig(3);
        view.PageCount = 3;
        Release(list, content, x, vx);
        Assert.Equal(-600 * page, content.AnchoredPosition.X, 1);
        Assert.Equal(page, list.CurSnapNearestItemIndex);
        Assert.True(view.dotList[page].IsOn);
        // No snap target may be left over once the page rests.
        Assert.Equal(-1, list.SnapTargetItemIndex);
    }

    [Fact]
    public void OnASinglePageNothingMoves()
    {
        var (view, list, content) = Rig(1);
        view.PageCount = 1;
        // Fast enough to turn a page, but there is no next one.
        Release(list, content, 0, -300);
        Assert.Equal(0, content.AnchoredPosition.X, 1);
        Assert.Equal(0, list.CurSnapNearestItemIndex);
    }

    [Fact]
    public void NoItemsClearTheSnap()
    {
        var (view, list, content) = Rig(0);
        view.PageCount = 0;
        // A target that matches no item must be dropped, not kept.
        list.SetSnapTargetItemIndex(2);
        Release(list, content, 0, -300);
        Assert.Equal(-1, list.SnapTargetItemIndex);
        Assert.Equal(-1, list.CurSnapNearestItemIndex);
    }
}
