/*
 * Tests a page view that springs a scroll view to one of a row of evenly spaced positions and
 * announces the page through the global event manager. Pages builds the view and starts it. The
 * constructor registers a listener that collects the announced page numbers. Tests drive the
 * spring with Step.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Ui;

namespace Game.Tests.Ui.Lists;

[Collection(GlobalStateCollection.Name)]
public sealed class UIScrollPageViewTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly List<int> m_events = [];
    /// <summary>
    /// Kept in a field because Dispose must unregister the same delegate. The event manager is
    /// shared, so a listener left behind would go on receiving events in later tests.
    /// </summary>
    private readonly EventDelegate m_listener;

    public UIScrollPageViewTests()
    {
        m_listener = args => m_events.Add((int)args[0]);
        EventMgr.Instance.RegistListener(EventDef.EVENT_UISCROL_PAGEVIEW_TURING, m_listener);
    }

    public void Dispose()
    {
        EventMgr.Instance.UnRegistListener(EventDef.EVENT_UISCROL_PAGEVIEW_TURING, m_listener);
        m_host.Dispose();
    }

    private static UIScrollPageView Pages(int pages, float width = 600)
    {
        var canvas = UiRect.CreateObject("Canvas");
        canvas.Object.Add<Canvas>();
        canvas.SizeDelta = new Vector2(1920, 1080);
        var root = UiRect.CreateObject("Pages", canvas);
        root.SizeDelta = new Vector2(width, 300);
        var content = UiRect.CreateObject("Content", root);
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0, 1);
        for (int i = 0; i < pages; i++) UiRect.CreateObject("Page" + i, content);
        var scroll = root.Object.Add<UiScrollView>();
        scroll.Content = content;
        scroll.Viewport = root;
        scroll.Vertical = false;
        scroll.Inertia = false;
        var view = root.Object.Add<UIScrollPageView>();
        // The content got no width above: starting the view sets it to pages × 600.
        view.SetAndStart(pages);
        return view;
    }

    [Fact]
    public void ThreePagesStandAtZeroHalfAndOne()
    {
        var v = Pages(3);
        Assert.Equal(1800, v.content!.SizeDelta.X);
        // Page i of n stands at i / (n - 1) of the scroll range.
        Assert.Equal([0f, 0.5f, 1f], v.posList);
        // a second start appends another set
        v.SetAndStart(3);
        Assert.Equal(6, v.posList.Count);
    }

    [Fact]
    public void AShortDragHeadingOnSpringsToTheNextPageAndAnnouncesIt()
    {
        var v = Pages(3);
        v.BeginDrag();
        // 0.2 is still nearer to page 0 than to page 1 at 0.5, so it is the direction of the drag
        // that turns the page.
        v.rect!.HorizontalNormalizedPosition = 0.2f;
        v.EndDrag();
        Assert.Equal(1, v.currentPageIndex);
        Assert.Equal([1], m_events);
        for (int i = 0; i < 40; i++) v.Step(1 / 30f);
        Assert.True(v.stopMove);
        Assert.Equal(0.5f, v.rect.HorizontalNormalizedPosition, 3);
        // Asking for the page already current must not announce it again.
        v.pageTo(1);
        Assert.Equal([1], m_events);
    }

    [Fact]
    public void ASinglePageStandsAtZeroAndSaysSo()
    {
        // Leaves only messages from this start in the log.
        m_host.LogCapture.Clear();
        var v = Pages(1);
        Assert.Equal([0f], v.posList);
        Assert.Contains(m_host.LogCapture.Entries, e => e.Message.Contains("no room to turn"));
    }
}
