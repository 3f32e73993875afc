/*
 * Tests a carousel whose items shrink with their distance from the centre and which reports the
 * item it comes to rest on. Diagram builds one with a callback that adds each reported id to
 * m_selected. The tests call Step with their own time steps, so they need no host frames.
 * Neighbouring items are 160 of offset apart.
 */
using System.Numerics;
using Engine;
using Game.Ui;

namespace Game.Tests.Ui.Lists;

public sealed class UIRotateDiagramTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly List<int> m_selected = [];

    public void Dispose() => m_host.Dispose();

    private UIRotateDiagram Diagram(int count)
    {
        var canvas = UiRect.CreateObject("Canvas");
        canvas.Object.Add<Canvas>();
        var d = UiRect.CreateObject("Diagram", canvas).Object.Add<UIRotateDiagram>();
        var template = UiRect.CreateObject("Item");
        template.SizeDelta = new Vector2(100, 100);
        d.Init(count, template.Object, null, null, null, (o, id) => m_selected.Add(id), null, null);
        return d;
    }

    /// <summary>
    /// Scale falls by 0.16 per item from the centre: item 4 has 1 - 4 × 0.16 = 0.36. The last
    /// sibling is drawn on top, hence index 4 for item 0.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(1, 0.84f)]
    [InlineData(4, 0.36f)]
    public void FiveItemsShrinkWithTheirDistanceAndTheCentreOneIsOnTop(int id, float scale)
    {
        var d = Diagram(5);
        Assert.Equal(640, d.m_maxOffset);
        Assert.Equal(scale, d.Item(id)!.Transform.LocalScale.X, 4);
        Assert.Equal(0, d.OrderList[^1]);
        Assert.Equal(4, d.Item(0)!.Transform.SiblingIndex);
    }

    [Fact]
    public void AFlingPastTheEndStopsDeadAndSelectsTheEndItem()
    {
        var d = Diagram(5);
        d.OnBeginDrag();
        d.OnDrag(300);
        d.Step(0.05f);
        d.OnEndDrag();
        // Set after the drag has ended, and far too fast: 100000 × 0.1 would move 10000, but the
        // offset stops at 4 × 160 = 640.
        d.m_velocity = 100000;
        d.Step(0.1f);
        Assert.Equal(640, d.m_offset);
        Assert.Equal(0, d.m_velocity);
        for (int i = 0; i < 5; i++) d.Step(0.03f);
        Assert.Equal([4], m_selected);
    }

    [Fact]
    public void HalfwayBetweenTwoItemsTheHigherIsOnTopAndSelected()
    {
        var d = Diagram(5);
        // 240 is one and a half items, a tie between 1 and 2.
        d.Move(240);
        d.RefreshOrder();
        Assert.Equal(2, d.OrderList[^1]);
        for (int i = 0; i < 60 && m_selected.Count == 0; i++) d.Step(1 / 30f);
        Assert.Equal([2], m_selected);
        Assert.Equal(320, d.m_offset, 3);
    }

    [Fact]
    public void FarItemsScaleToNothingAndARequestedFocusReportsOnce()
    {
        var d = Diagram(8);
        // Seven items away the scale would be 1 - 7 × 0.16 = -0.12.
        Assert.True(d.Item(7)!.Transform.LocalScale.X <= 0);
        for (int i = 0; i < 30; i++) d.Step(1 / 30f);
        // Drops whatever was reported while settling, so that only the focus counts.
        m_selected.Clear();
        d.FocusOnItem(3);
        for (int i = 0; i < 120; i++) d.Step(1 / 30f);
        Assert.Equal([3], m_selected);
        Assert.Equal(480, d.m_offset, 3);
    }

    [Fact]
    public void ResetCountReusesTheIdleItems()
    {
        var d = Diagram(5);
        var before = Enumerable.Range(0, 5).Select(i => d.Item(i)!).ToHashSet();
        d.ResetCount(3);
        Assert.All(Enumerable.Range(0, 3), i => Assert.Contains(d.Item(i)!, before));
        Assert.Equal(320, d.m_maxOffset);
        Assert.Equal("2", d.Item(2)!.Object.Name);
    }
}
