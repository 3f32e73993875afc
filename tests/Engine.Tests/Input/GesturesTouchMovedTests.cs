/*
 * Checks that TouchMoved reports each move of a finger as its own step, that a throwing handler
 * does not stop the calls, and that a disabled recogniser reports nothing.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Input;

public sealed class GesturesTouchMovedTests
{
    [Fact]
    public void EveryMoveIsReportedWithItsOwnStepAndTheFingersKeepTheirOrder()
    {
        var gestures = new Gestures(() => 0);
        var moves = new List<(int, float)>();
        gestures.TouchMoved += f => moves.Add((f.Index, f.Delta.X));
        gestures.TouchMoved += _ => throw new InvalidOperationException("a bad handler");
        gestures.BeginTouch(1, Vector2.Zero);
        gestures.BeginTouch(0, new Vector2(50, 0));
        gestures.MoveTouch(1, new Vector2(3, 0));
        gestures.MoveTouch(1, new Vector2(4, 0));
        gestures.MoveTouch(0, new Vector2(40, 0));
        // Each delta runs from the finger's previous position, not from where it went down: 0 to
        // 3, 3 to 4, then 50 to 40.
        Assert.Equal([(1, 3f), (1, 1f), (0, -10f)], moves);
        Assert.Equal([1, 0], gestures.Fingers.Select(f => f.Index));
        gestures.Enabled = false;
        gestures.MoveTouch(1, new Vector2(9, 0));
        Assert.Equal(3, moves.Count);
    }
}
