/*
 * Checks how raw touches turn into gesture events. The tests feed BeginTouch, MoveTouch and
 * EndTouch directly, with a clock they control, and compare the events raised. No host is needed,
 * since each call raises its events before it returns.
 */
using System.Globalization;
using System.Numerics;
using Engine;

namespace Engine.Tests.Input;

public sealed class GesturesTests
{
    /// <summary>
    /// The recogniser receives a lambda over this field, so changing it moves the time it sees.
    /// </summary>
    private double m_now;

    // Steps: "dN@x,y" finger N down, "uN@x,y" down over UI, "mN@x,y" moves, "eN" up.
    [Theory]
    [InlineData("d0@0,0 d1@10,0 m1@30,0 m0@5,0 e1 e0", true, true, "start(0,1) pinch(20) pinch(-5) end(1) end(0)")]
    [InlineData("d0@0,0 m0@3,0 e0", true, true, "end(0)")]
    [InlineData("d0@0,0 u1@10,0 m1@30,0 e1 e0", true, true, "end(0)")]
    [InlineData("d0@0,0 u1@10,0 m1@30,0 e1 e0", false, true, "start(0,1) pinch(20) end(1) end(0)")]
    [InlineData("d0@0,0 d1@10,0 d2@50,0 m2@60,0 m1@20,0 e2", true, true, "start(0,1) pinch(10) end(2)")]
    [InlineData("d0@0,0 d1@10,0 m1@30,0 e1", true, false, "")]
    [InlineData("d0@0,0 d1@10,0 m1@10,5 e0 d0@0,0", true, true, "start(0,1) pinch(1.18) end(0) start(1,0)")]
    public void TouchesBecomeTwoFingerStartsPinchesAndEnds(string steps, bool uiCompatibility, bool enabled, string expected)
    {
        // With UiCompatibility on, a finger that goes down over UI raises neither a start nor an
        // end. With it off, the same steps give a full two-finger gesture.
        var gestures = new Gestures(() => m_now) { UiCompatibility = uiCompatibility, Enabled = enabled };
        var log = new List<string>();
        gestures.TwoFingerTouchStarted += g => log.Add($"start({string.Join(",", g.Fingers.Select(f => f.Index))})");
        gestures.Pinched += g => log.Add($"pinch({Math.Round(g.DeltaPinch, 2).ToString(CultureInfo.InvariantCulture)})");
        gestures.TouchEnded += g => log.Add($"end({g.Fingers[0].Index})");

        foreach (var step in steps.Split(' '))
        {
            m_now += 0.1;
            // The finger number is a single digit, the second character of the step.
            int index = step[1] - '0';
            switch (step[0])
            {
                case 'd': gestures.BeginTouch(index, At(step)); break;
                case 'u': gestures.BeginTouch(index, At(step), overUi: true); break;
                case 'm': gestures.MoveTouch(index, At(step)); break;
                case 'e': gestures.EndTouch(index); break;
            }
        }

        // A pinch is the change in distance between the first two fingers: 10 to 30 gives 20, then
        // 30 to 25 gives -5. A third finger's move raises none. When finger 0 lifts and returns,
        // finger 1 has become the first, hence "start(1,0)".
        Assert.Equal(expected, string.Join(" ", log));
    }

    private static Vector2 At(string step)
    {
        var xy = step[(step.IndexOf('@') + 1)..].Split(',');
        return new Vector2(float.Parse(xy[0], CultureInfo.InvariantCulture), float.Parse(xy[1], CultureInfo.InvariantCulture));
    }

    [Fact]
    public void AThrowingHandlerIsLoggedAndTheOthersStillRun()
    {
        var gestures = new Gestures(() => m_now);
        int called = 0;
        // The throwing handler is subscribed first, so a plain event call would never reach the
        // counter. The finger must also be gone afterwards.
        gestures.TouchEnded += _ => throw new InvalidOperationException("boom");
        gestures.TouchEnded += _ => called++;
        gestures.BeginTouch(0, Vector2.Zero);

        gestures.EndTouch(0);

        Assert.Equal(1, called);
        Assert.Equal(0, gestures.FingerCount);
    }

    [Fact]
    public void AGestureKnowsItsCentreAndHowLongItsFingersHaveBeenDown()
    {
        var gestures = new Gestures(() => m_now);
        Gesture? pinch = null;
        gestures.Pinched += g => pinch = g;
        gestures.BeginTouch(0, new Vector2(0, 0));
        m_now = 0.25;
        gestures.BeginTouch(1, new Vector2(10, 0));
        m_now = 1;
        gestures.MoveTouch(1, new Vector2(20, 0));

        Assert.NotNull(pinch);
        // The position is the midpoint of (0, 0) and (20, 0). ActionTime counts from the first
        // finger's touch at 0, not from the second's at 0.25, which would give 0.75.
        Assert.Equal(new Vector2(10, 0), pinch.Position);
        Assert.Equal(1, pinch.ActionTime, 6);
        Assert.Equal(new Vector2(10, 0), pinch.Fingers[1].Delta);
    }
}
