/*
 * Tests a flow of items placed by a value v, where 0.5 is the middle and the item there is the
 * current one. Flow creates the indexed items first and adds the component last. Refresh has to
 * run before any drag or click, as it gives the items their values. A drag of the full width of
 * 500 changes v by 1.
 */
using System.Numerics;
using Engine;
using Game.Ui;

namespace Game.Tests.Ui.Lists;

public sealed class UIScrollFlowTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    private static UIScrollFlow Flow(int items)
    {
        var canvas = UiRect.CreateObject("Canvas");
        canvas.Object.Add<Canvas>();
        var r = UiRect.CreateObject("Flow", canvas);
        r.SizeDelta = new Vector2(500, 200);
        for (int i = 0; i < items; i++)
        {
            var c = UiRect.CreateObject("Item" + i, r);
            c.Object.Add<UiImage>();
            c.Object.Add<UIScrollFlowItem>().Index = i;
        }
        return r.Object.Add<UIScrollFlow>();
    }

    private static float[] Values(UIScrollFlow f) => f.Items.Select(i => MathF.Round(i.v, 4)).ToArray();

    [Fact]
    public void FiveItemsTakeTheirStepsAndTheThirdIsCurrent()
    {
        var f = Flow(5);
        UIScrollFlowItem? announced = null;
        f.MoveEnd.AddListener(i => announced = i);
        f.Refresh();
        // Values start at 0.1 and rise by 0.2, which puts the third item on 0.5.
        Assert.Equal([0.1f, 0.3f, 0.5f, 0.7f, 0.9f], Values(f));
        Assert.Equal(0.9f, f.VMax, 4);
        Assert.Equal(2, f.Current!.Index);
        Assert.Same(f.Current, announced);
        // a second refresh adds the start values again
        f.Refresh();
        Assert.Equal([0.2f, 0.6f, 1f, 1.4f, 1.8f], Values(f));
    }

    /// <summary>
    /// From 0.35 the next step is 0.5, 0.15 away, and the previous one 0.3, 0.05 back.
    /// </summary>
    [Theory]
    [InlineData(10f, 0.15f)]
    [InlineData(-10f, -0.05f)]
    public void ADragEndMovesOnToTheNextStepOrBackToThePrevious(float dx, float expect)
    {
        var f = Flow(5);
        f.Refresh();
        f.OnDragStart(new PointerEvent { Position = Vector2.Zero });
        // first item from 0.1 to 0.35 (a move of 0.25 = 125 units) then the pointer's last sign decides
        f.DragTo(new Vector2(125, 0));
        // Replaces the value the drag left behind, so the sign under test decides alone.
        f.add_vect = new Vector2(dx, 0);
        f.EndDrag();
        Assert.Equal(expect, f.AddV, 4);
    }

    [Fact]
    public void AClickAfterTheTurnMovedIsIgnoredAndAStepTakesItsTime()
    {
        var f = Flow(5);
        f.Refresh();
        f.OnDragStart(new PointerEvent { Position = Vector2.Zero });
        // Moves the items by -2 / 500 = -0.004, so item 3 stands at 0.696 and needs -0.196 to
        // reach the middle.
        f.DragTo(new Vector2(-2, 0));
        f.ClickOn(f.Items[3]);
        Assert.False(f._anim);
        // A click counts only while the last movement is zero.
        f.add_vect = Vector2.Zero;
        f.ClickOn(f.Items[3]);
        Assert.True(f._anim);
        Assert.Equal(-0.196f, f.AddV, 3);
        int frames = 0;
        while (f._anim && frames < 100) { f.Step(0.05f); frames++; }
        Assert.Equal(4, frames);
        Assert.Equal(3, f.Current!.Index);
    }
}
