/*
 * Drives a scroll view through its properties and through scripted mouse input, then checks
 * content offset, velocity, change events and which rows get drawn. The constructor builds a
 * 200-unit-high view over 1000 units of content and steps once, so each test starts laid out and
 * at the top. Input is only seen when a frame runs: Pointer sets the mouse state and steps, and
 * Drag chains such frames into one gesture. Content y grows as the view scrolls down, from 0 at
 * the top to 800 at the bottom.
 */
using System.Numerics;

namespace Engine.Tests.Ui;

public sealed class UiScrollViewTests : UiKitFixture
{
    private readonly UiRect m_view;
    private readonly UiRect m_content;
    private readonly UiScrollView m_scroll;
    /// <summary>
    /// Collects each value the view reports; the listener is attached before the first step, so an
    /// event raised during setup would be recorded too.
    /// </summary>
    private readonly List<Vector2> m_changes = new();

    public UiScrollViewTests()
    {
        var system = new SceneObject("EventSystem");
        system.Add<UiEventSystem>();
        system.Add<PointerRouter>();
        m_view = Box("View", Root, new Vector2(500, 500), new Vector2(200, 200));
        m_view.Object.Add<UiImage>();
        m_view.Object.Add<RectClip>();
        m_content = UiRect.CreateObject("Content", m_view);
        // Anchors and pivot sit on the view's top edge, so an anchored y of 0 means scrolled to
        // the top. The zero width delta makes the content as wide as the view.
        m_content.AnchorMin = new Vector2(0, 1);
        m_content.AnchorMax = new Vector2(1, 1);
        m_content.Pivot = new Vector2(0.5f, 1);
        m_content.SizeDelta = new Vector2(0, 1000);
        m_content.AnchoredPosition = Vector2.Zero;
        m_scroll = m_view.Object.Add<UiScrollView>();
        m_scroll.Content = m_content;
        m_scroll.Horizontal = false;
        m_scroll.ValueChanged!.AddListener(m_changes.Add);
        Host.Step();
    }

    /// <summary>
    /// The offset is (1 - position) * 800, where 800 is the content height less the view height. A
    /// position of -1 gives 1600, so values set from code are not clamped to the ends.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 800f)]
    [InlineData(0.5f, 400f)]
    [InlineData(-1f, 1600f)]
    public void TheVerticalPositionIsOneAtTheTopAndZeroAtTheBottom(float position, float contentY)
    {
        m_scroll.VerticalNormalizedPosition = position;
        Assert.Equal(contentY, m_content.AnchoredPosition.Y, 2);
        Assert.Equal(position, m_scroll.NormalizedPosition.Y, 3);
        // The view already starts at 1, so setting 1 again must raise no event.
        if (position != 1) Assert.Equal(position, m_changes[^1].Y, 3);
        else Assert.Empty(m_changes);
    }

    /// <summary>
    /// Pulling down by 100 at the top would leave a gap: clamped content stays at 0, unrestricted
    /// content follows the pointer to -100. Inertia is off so that nothing drifts after release.
    /// </summary>
    [Theory]
    [InlineData(ScrollMovement.Clamped, 0f)]
    [InlineData(ScrollMovement.Unrestricted, -100f)]
    public void DraggingPastTheTopStopsAtItWhenClampedAndNotWhenUnrestricted(ScrollMovement movement, float expected)
    {
        m_scroll.MovementType = movement;
        m_scroll.Inertia = false;
        Drag(new Vector2(500, 500), new Vector2(500, 400));
        Assert.Equal(expected, m_content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void AnElasticViewSpringsBackAfterADragPastItsEnd()
    {
        m_scroll.MovementType = ScrollMovement.Elastic;
        Drag(new Vector2(500, 500), new Vector2(500, 350));
        float pulled = m_content.AnchoredPosition.Y;
        // The pointer travels 150 down, but the exact pull depends on the elastic resistance, so
        // only a range is checked.
        Assert.InRange(pulled, -150, -1);
        Host.Step(30);
        Assert.Equal(0, m_content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void InertiaCarriesTheContentOnAndSlowsItDown()
    {
        m_scroll.MovementType = ScrollMovement.Clamped;
        Pointer(new Vector2(500, 400), true);
        // Moving 20 up per frame builds a steady velocity for the release to carry on.
        for (int i = 1; i <= 6; i++) Pointer(new Vector2(500, 400 + i * 20), true);
        // The button is released without stepping, so the offset is recorded before the view
        // handles the release.
        Input.MouseUp(MouseButton.Left);
        float released = m_content.AnchoredPosition.Y;
        Host.Step();
        var v0 = m_scroll.Velocity.Y;
        Assert.True(v0 > 0);
        Host.Step();
        Assert.True(m_content.AnchoredPosition.Y > released);
        Host.Step(10);
        Assert.True(m_scroll.Velocity.Y < v0);
        // Halt must stop the motion at once, so one more frame leaves the content where it was.
        m_scroll.Halt();
        float held = m_content.AnchoredPosition.Y;
        Host.Step();
        Assert.Equal(held, m_content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void RowsScrolledOutOfTheViewportAreNotDrawn()
    {
        for (int i = 0; i < 10; i++)
        {
            var row = UiRect.CreateObject("Row" + i, m_content);
            row.AnchorMin = row.AnchorMax = new Vector2(0.5f, 1);
            row.SizeDelta = new Vector2(180, 90);
            // Rows are 90 high at a pitch of 100, leaving 5 units clear on each side. At the top
            // the view covers 0 to 200, so Row2, starting at 205, is outside; at the bottom it
            // covers 800 to 1000, and Row7 ends at 795.
            row.AnchoredPosition = new Vector2(0, -50 - i * 100);
            row.Object.Add<UiImage>();
        }
        Host.Step();
        Assert.Equal(new[] { "View", "Row0", "Row1" }, DrawnNames());
        m_scroll.VerticalNormalizedPosition = 0;
        Host.Step();
        Assert.Equal(new[] { "View", "Row8", "Row9" }, DrawnNames());
    }

    private ScriptedInput Input => Host.ScriptedInput;

    /// <summary>
    /// One call is one frame; repeating it with the button down continues the same press at a new
    /// place.
    /// </summary>
    private void Pointer(Vector2 at, bool down)
    {
        Input.MoveMouse(at);
        if (down) Input.MouseDown(MouseButton.Left);
        else Input.MouseUp(MouseButton.Left);
        Host.Step();
    }

    /// <summary>
    /// Takes four frames. The release happens where the last move ended, so it adds no travel of
    /// its own.
    /// </summary>
    private void Drag(Vector2 from, Vector2 to)
    {
        Pointer(from, true);
        Pointer(Vector2.Lerp(from, to, 0.5f), true);
        Pointer(to, true);
        Pointer(to, false);
    }
}
