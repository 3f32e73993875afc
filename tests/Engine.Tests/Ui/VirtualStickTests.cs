/*
 * Drives a VirtualStick with made-up pointer events under a headless host and checks its axes, its
 * thumb and the events it raises. The constructor builds a stick of 200 by 200 at (300, 300) and
 * wires its three events to m_log, so a test can compare what was raised and in which order. The
 * tests press at (300, 300) first and then drag, which makes an offset of 100 a full deflection.
 * Frames pass only where a test steps the host.
 */
using System.Numerics;

namespace Engine.Tests.Ui;

public sealed class VirtualStickTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists by the time the
    /// canvas and the stick are created.
    /// </summary>
    private readonly HeadlessHost m_host = new();
    private readonly VirtualStick m_stick;
    private readonly List<string> m_log = new();

    public VirtualStickTests()
    {
        var canvas = UiRect.CreateObject("Canvas");
        canvas.Object.Add<Canvas>();
        var rect = UiRect.CreateObject("Stick", canvas);
        rect.SizeDelta = new Vector2(200, 200);
        rect.Position = new Vector3(300, 300, 0);
        m_stick = rect.Object.Add<VirtualStick>();
        m_stick.Thumb = UiRect.CreateObject("Thumb", rect);
        m_stick.MoveStart += _ => m_log.Add("start");
        // Rounded to three decimals without trailing zeros, so a full deflection reads "move 1,0".
        m_stick.Move += v => m_log.Add($"move {v.X:0.###},{v.Y:0.###}");
        m_stick.MoveEnd += _ => m_log.Add("end");
    }

    public void Dispose() => m_host.Dispose();

    private static PointerEvent At(float x, float y) => new() { PointerId = 0, Position = new Vector2(x, y) };

    [Theory]
    [InlineData(305, 300, 0, 0)]          // inside the dead zone (10 of 100)
    [InlineData(350, 300, 0.444, 0)]      // half way: (0.5 - 0.1) / 0.9
    [InlineData(500, 300, 1, 0)]          // past the radius: the thumb stops at it
    [InlineData(300, 200, 0, -1)]
    public void AxesComeFromTheThumbPastTheDeadZone(float x, float y, float ax, float ay)
    {
        m_stick.PointerPress(At(300, 300));
        m_stick.PointerDrag(At(x, y));
        Assert.Equal(ax, m_stick.AxisX, 3);
        // The axis keeps the sign of the pointer's y: a drag from 300 to 200 gives -100 / 100 =
        // -1.
        Assert.Equal(ay, m_stick.AxisY, 3);
        Assert.True(m_stick.ThumbLocalPosition.Length() <= 100.001f);
    }

    [Fact]
    public void AMoveStartsOnceAndEndsOnRelease()
    {
        m_stick.PointerPress(At(300, 300));
        m_stick.PointerDrag(At(400, 300));
        m_stick.PointerDrag(At(300, 400));
        m_stick.PointerRelease(At(300, 400));
        // No frame is stepped here, so both moves come from the drags.
        Assert.Equal(["start", "move 1,0", "move 0,1", "end"], m_log);
        Assert.Equal(Vector2.Zero, m_stick.ThumbLocalPosition);
        Assert.False(m_stick.IsPressed);
    }

    [Fact]
    public void AnotherPointerDoesNotMoveOrReleaseIt()
    {
        m_stick.PointerPress(At(300, 300));
        m_stick.PointerDrag(new PointerEvent { PointerId = 1, Position = new Vector2(400, 300) });
        m_stick.PointerRelease(new PointerEvent { PointerId = 1 });
        Assert.True(m_stick.IsPressed);
        // The empty log also shows that a press alone raises no start.
        Assert.Empty(m_log);
    }

    [Fact]
    public void AThumbHeldStillReportsItsAxesOnceAFrameUntilReleased()
    {
        m_stick.PointerPress(At(300, 300));
        m_stick.PointerDrag(At(400, 300));
        m_host.Step(3);
        // One move comes from the drag and three from the stepped frames.
        Assert.Equal(["start", "move 1,0", "move 1,0", "move 1,0", "move 1,0"], m_log);
        m_stick.PointerRelease(At(400, 300));
        m_host.Step(3);
        Assert.Equal(["start", "move 1,0", "move 1,0", "move 1,0", "move 1,0", "end"], m_log);
    }

    [Fact]
    public void InertiaEasesTheAxesTowardsTheThumb()
    {
        m_stick.Inertia = 0.5f;
        m_stick.PointerPress(At(300, 300));
        m_stick.PointerDrag(At(400, 300));
        // With inertia the drag leaves the axis at 0, and only a frame moves it.
        Assert.Equal(0, m_stick.AxisX);
        m_host.Step();
        float first = m_stick.AxisX;
        Assert.InRange(first, 0.01f, 0.99f);
        m_host.Step(90);
        Assert.Equal(1, m_stick.AxisX, 3);
    }
}
