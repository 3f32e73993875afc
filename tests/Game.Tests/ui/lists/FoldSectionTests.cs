/*
 * Tests folding sections whose body is scaled in y to open and close while the header's height
 * follows. Section builds a header with a two-row body and attaches the tween component under
 * test; List supplies the column it stands in. Each test steps the host to let the animation run,
 * then reads the open flag, the body's scale and the header's size. Sections can be nested by
 * passing one's body as the parent of the next.
 */
using System.Numerics;
using Engine;
using Game.Ui;

namespace Game.Tests.Ui.Lists;

public sealed class FoldSectionTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>A header of height 60 in a column, its body (a column of two 100-high rows) inside it.</summary>
    private static T Section<T>(UiRect parent, string name) where T : ScrollTweenBase, new()
    {
        var header = UiRect.CreateObject(name, parent);
        // The section is built open: 260 is the closed height of 60 plus two rows of 100.
        header.SizeDelta = new Vector2(300, 260);
        header.Object.Add<UiButton>();
        var body = UiRect.CreateObject("Body", header);
        body.Object.Add<ColumnLayout>();
        for (int i = 0; i < 2; i++) UiRect.CreateObject("Row" + i, body).SizeDelta = new Vector2(300, 100);
        var s = header.Object.Add<T>();
        s.m_Target = body;
        s.m_defaultSize = new Vector2(300, 60);
        return s;
    }

    private static UiRect List()
    {
        var canvas = UiRect.CreateObject("Canvas");
        canvas.Object.Add<Canvas>();
        var list = UiRect.CreateObject("List", canvas);
        list.Object.Add<ColumnLayout>();
        return list;
    }

    [Fact]
    public void ASectionLeftOpenClosesAtStartItsHeightFollowingTheBodysScale()
    {
        var s = Section<UIPlayScrollTween>(List(), "Header");
        var header = (UiRect)s.Transform;
        var heights = new List<float>();
        for (int i = 0; i < 20; i++)
        {
            m_host.Step(1);
            // The height is checked once the scale has left 1, and must equal 60 + 200y: at y =
            // 0.5 it is 160.
            if (s.m_Target!.LocalScale.Y is var y && y < 1) Assert.Equal(60 + 200 * y, header.SizeDelta.Y, 2);
            heights.Add(header.SizeDelta.Y);
        }
        Assert.False(s.m_isOpen);
        Assert.Equal(60, heights[^1], 2);
        // A height strictly between 60 and 260 shows that the section closed gradually and did not
        // jump.
        Assert.Contains(heights, h => h > 60 && h < 260);
    }

    [Fact]
    public void AButtonSectionStartsStillAndOpensOnItsFirstClick()
    {
        var s = Section<UIPlayButtonScrollTween>(List(), "Header");
        // The body is folded by hand first. Three frames must leave it so, since this type waits
        // for a click before it moves.
        s.m_Target!.LocalScale = new Vector3(1, 0, 1);
        m_host.Step(3);
        Assert.Equal(0, s.m_Target.LocalScale.Y);
        s.OnClickToggleValueChange();
        m_host.Step(20);
        Assert.Equal(1, s.m_Target.LocalScale.Y, 3);
        Assert.Equal(260, ((UiRect)s.Transform).SizeDelta.Y, 2);
    }

    [Fact]
    public void FoldToTheStateItHasDoesNothing()
    {
        var s = Section<UIPlayScrollTween>(List(), "Header");
        m_host.Step(20);
        Assert.False(s.m_isOpen);
        s.Fold(false);
        m_host.Step(1);
        Assert.Equal(0, s.m_Target!.LocalScale.Y, 3);
    }

    [Fact]
    public void ResetOnANestedSectionSetsItAndItsParentsAtTheEndOfTheFrame()
    {
        var outer = Section<UIPlayScrollTween>(List(), "Outer");
        var inner = Section<UIPlayScrollTween>((UiRect)outer.m_Target!, "Inner");
        m_host.Step(20);
        Assert.False(outer.m_isOpen);
        Assert.False(inner.m_isOpen);
        inner.Reset(true);
        // One frame is enough for both bodies to stand at scale 1, so Reset skips the animation.
        // The outer section opens too, since the inner one lies within its body.
        m_host.Step(1);
        Assert.True(inner.m_isOpen);
        Assert.True(outer.m_isOpen);
        Assert.Equal(1, outer.m_Target!.LocalScale.Y);
        Assert.Equal(1, inner.m_Target!.LocalScale.Y);
        Assert.Same(outer, inner.m_parentPlayTween);
    }
}
