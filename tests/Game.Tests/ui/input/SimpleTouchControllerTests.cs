/*
 * Drives a SimpleTouchController by direct calls, without a router or pointer events. Pad builds a
 * pad with a knob and hooks both controller events to lists the test owns, so reports can be
 * checked beside the controller's own properties. Value changes count between BeginDrag and
 * EndDrag, and one made before the drag is ignored.
 */
using System.Numerics;
using Engine;
using Game.Ui;

namespace Game.Tests.Ui.Input;

public sealed class SimpleTouchControllerTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    private static SimpleTouchController Pad(List<Vector2> moves, List<bool> states)
    {
        var pad = UiRect.CreateObject("Pad");
        var knob = UiRect.CreateObject("Knob", pad);
        var c = pad.Object.Add<SimpleTouchController>();
        c.joystickArea = knob;
        c.TouchEvent += moves.Add;
        c.TouchStateEvent += states.Add;
        return c;
    }

    /// <summary>
    /// Each axis follows 1 - 2v: the centre 0.5 gives 0, 0 gives 1 and 0.75 gives -0.5, so movement
    /// runs opposite to the scroll value.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0f, 0f)]
    [InlineData(0f, 1f, 1f, -1f)]
    [InlineData(0.75f, 0.25f, -0.5f, 0.5f)]
    public void ThePositionBecomesAMovementWhileTouched(float vx, float vy, float mx, float my)
    {
        var moves = new List<Vector2>();
        var c = Pad(moves, []);
        c.BeginDrag();
        c.OnValueChanged(new Vector2(vx, vy));
        Assert.Equal(new Vector2(mx, my), c.GetTouchPosition);
        Assert.Equal([new Vector2(mx, my)], moves);
    }

    [Fact]
    public void AChangeWithoutATouchLeavesTheMovementAndEndingResetsItAtOnce()
    {
        var moves = new List<Vector2>();
        var states = new List<bool>();
        var c = Pad(moves, states);
        c.OnValueChanged(new Vector2(0, 0));
        Assert.Equal(Vector2.Zero, c.GetTouchPosition);
        Assert.Empty(moves);
        c.BeginDrag();
        c.OnValueChanged(new Vector2(0, 0.5f));
        // The knob is pushed off centre by hand, so the zero asserted after EndDrag proves a
        // reset.
        c.joystickArea!.AnchoredPosition = new Vector2(30, 0);
        c.EndDrag();
        Assert.False(c.touchPresent);
        Assert.Equal(Vector2.Zero, c.GetTouchPosition);
        Assert.Equal(Vector2.Zero, c.joystickArea.AnchoredPosition);
        Assert.Equal([true, false], states);
    }
}
