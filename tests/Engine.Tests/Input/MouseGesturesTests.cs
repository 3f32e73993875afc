/*
 * Checks that mouse states passed to MouseGestures.Step come out as touch events on a Gestures
 * object, with a left drag as finger 0 and a wheel notch as a two-finger pinch. Most tests call
 * Make, which turns the events into a string log, then step the mouse and compare the log with an
 * expected sequence. The swipe tolerance is tested on Gestures directly. The last two tests cover
 * the wiring: a host that steps its MouseGestures, and a MouseGestures that uses Gestures.Current.
 */
using System.Globalization;
using System.Numerics;

namespace Engine.Tests.Input;

public sealed class MouseGesturesTests
{
    /// <summary>
    /// Log entries appear in the order the events are raised. A start shows the touch count and
    /// "ui" if the last finger in the list is over the UI; a swipe shows the finger index and its
    /// delta. Numbers use the invariant culture so that the expected strings match on any machine.
    /// </summary>
    private static (Gestures, MouseGestures, List<string>) Make(float tolerance = 1, Func<Vector2, bool>? overUi = null)
    {
        var gestures = new Gestures(() => 0) { SwipeTolerance = tolerance };
        var mouse = new MouseGestures(gestures) { IsOverUi = overUi };
        var log = new List<string>();
        gestures.TouchStarted += g => log.Add($"start{g.TouchCount}{(g.Fingers[^1].IsOverUi ? "ui" : "")}");
        gestures.Swiped += g => log.Add($"swipe{g.Fingers[0].Index}({g.Fingers[0].Delta.X.ToString(CultureInfo.InvariantCulture)},{g.Fingers[0].Delta.Y.ToString(CultureInfo.InvariantCulture)})");
        gestures.Pinched += g => log.Add($"pinch({g.DeltaPinch.ToString(CultureInfo.InvariantCulture)})");
        gestures.TouchEnded += g => log.Add($"up{g.Fingers[0].Index}");
        return (gestures, mouse, log);
    }

    [Fact]
    public void ALeftDragIsFingerZerosSwipes()
    {
        var (_, mouse, log) = Make();
        // The press only starts the touch. Each later step reports the change since the previous
        // one, (15,0) and then (0,10), and the release at an unchanged position adds no swipe.
        mouse.Step(new Vector2(100, 100), true, false, 0);
        mouse.Step(new Vector2(115, 100), true, false, 0);
        mouse.Step(new Vector2(115, 110), true, false, 0);
        mouse.Step(new Vector2(115, 110), false, false, 0);
        Assert.Equal("start1 swipe0(15,0) swipe0(0,10) up0", string.Join(" ", log));
    }

    [Fact]
    public void ADragStartingOverUiIsOverUi()
    {
        var (_, mouse, log) = Make(overUi: p => p.X < 50);
        mouse.Step(new Vector2(10, 10), true, false, 0);
        Assert.Equal("start1ui", log[0]);
    }

    // A notch forward pinches 30 px apart, backward 30 px together; with a button held the wheel makes no gesture.
    [Theory]
    [InlineData(1f, false, "start1 start2 pinch(30) up1 up0")]
    [InlineData(-1f, false, "start1 start2 pinch(-30) up1 up0")]
    [InlineData(2f, false, "start1 start2 pinch(30) up1 up0 start1 start2 pinch(30) up1 up0")]
    [InlineData(1f, true, "")]
    public void AWheelNotchIsAPinchOfItsOwn(float wheel, bool rightHeld, string expected)
    {
        var (_, mouse, log) = Make();
        // One Step runs the whole gesture, from first touch to last release, so wheel 2 logs two
        // complete pinches of 30 rather than one of 60. Swipe entries are filtered out because
        // only the order of touches and pinches is compared.
        mouse.Step(new Vector2(200, 200), false, rightHeld, wheel);
        Assert.Equal(expected, string.Join(" ", log.Where(l => !l.StartsWith("swipe", StringComparison.Ordinal))));
    }

    // Moves below the tolerance gather until they reach it; with always-send-swipe every move reports.
    [Theory]
    [InlineData(10f, false, "swipe0(12,0)")]
    [InlineData(10f, true, "swipe0(4,0) swipe0(4,0) swipe0(4,0)")]
    [InlineData(1f, false, "swipe0(4,0) swipe0(4,0) swipe0(4,0)")]
    public void SwipesKeepTheirTolerance(float tolerance, bool always, string expected)
    {
        var (gestures, _, log) = Make(tolerance);
        gestures.AlwaysSendSwipe = always;
        gestures.BeginTouch(0, Vector2.Zero);
        // The finger goes to x = 4, 8 and 12. With tolerance 10 the first two moves stay silent
        // and the third reports all 12 gathered units; with tolerance 1 each move of 4 passes by
        // itself.
        for (int i = 1; i <= 3; i++) gestures.MoveTouch(0, new Vector2(4 * i, 0));
        Assert.Equal(expected, string.Join(" ", log.Where(l => l.StartsWith("swipe", StringComparison.Ordinal))));
    }

    [Fact]
    public void ADisabledPackageReportsNothing()
    {
        var (gestures, mouse, log) = Make();
        gestures.Enabled = false;
        mouse.Step(Vector2.Zero, true, false, 0);
        mouse.Step(new Vector2(20, 0), true, false, 0);
        mouse.Step(Vector2.Zero, false, false, 1);
        Assert.Empty(log);
    }

    [Fact]
    public void AHostFeedsItsMouseGesturesEachFrame()
    {
        using var host = new HeadlessHost();
        var input = new ScriptedInput();
        // The host now polls this script instead of its own, so the mouse changes must be made on
        // this object.
        host.InputSource = input;
        var (gestures, mouse, log) = Make();
        host.MouseGestures = mouse;
        // Moving before the press makes the touch start at (10,10), so the later move to x = 40 is
        // a swipe of 30.
        input.MoveMouse(new Vector2(10, 10));
        input.MouseDown(MouseButton.Left);
        host.Step(1);
        input.MoveMouse(new Vector2(40, 10));
        host.Step(1);
        input.MouseUp(MouseButton.Left);
        host.Step(1);
        Assert.Equal("start1 swipe0(30,0) up0", string.Join(" ", log));
        Assert.Equal(0, gestures.FingerCount);
    }

    [Fact]
    public void WithoutItsOwnGesturesItFeedsTheCurrentOnes()
    {
        using var host = new HeadlessHost();
        // Gestures.Current is static, so the finally block restores it even when an assertion
        // fails; otherwise later tests would feed this test's objects.
        var saved = Gestures.Current;
        try
        {
            var first = new Gestures(() => 0);
            var second = new Gestures(() => 0);
            var ended = new List<string>();
            first.TouchEnded += _ => ended.Add("first");
            second.TouchStarted += _ => ended.Add("second started");
            Gestures.Current = first;
            // No gestures are passed in, so Current is looked up while stepping. That is why
            // swapping it between steps takes effect.
            var mouse = new MouseGestures();
            mouse.Step(Vector2.Zero, true, false, 0);
            Gestures.Current = second;
            mouse.Step(new Vector2(5, 0), true, false, 0);
            mouse.Step(new Vector2(5, 0), false, false, 1);
            // The drag ends on the gestures it began on and goes on as a new touch; then the notch touches twice.
            Assert.Equal(["first", "second started", "second started", "second started"], ended);
        }
        finally
        {
            Gestures.Current = saved;
        }
    }
}
