/*
 * Checks MathX's angle difference, half-to-even rounding, vector comparison and SmoothDamp against
 * worked values. SmoothDamp takes its velocity by ref, and callers must keep that variable between
 * steps because it carries the motion's state.
 */
using System.Numerics;
using Engine;

// Not "Math": a namespace of that name would hide System.Math from every test namespace beside it.
namespace Engine.Tests.Maths;

public sealed class MathXTests
{
    /// <summary>
    /// The result is b - a brought into a half turn: 350 - 10 = 340, less 360, is -20.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(90f, -270f, 0f)]
    public void DeltaAngleIsTheShortestTurn(float a, float b, float expected) =>
        Assert.Equal(expected, MathX.DeltaAngle(a, b), 4);

    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.6f, 3)]
    public void RoundHalfEvenRoundsHalvesToEven(float v, int expected) => Assert.Equal(expected, MathX.RoundHalfEven(v));

    [Fact]
    public void VecEqualsUsesTheGameThreshold()
    {
        Assert.True(MathX.VecEquals(Vector3.Zero, new Vector3(9e-6f, 0, 0)));
        Assert.False(MathX.VecEquals(Vector3.Zero, new Vector3(1.1e-5f, 0, 0)));
    }

    [Fact]
    public void SmoothDampApproachesWithoutOvershootAndStopsAtTheTarget()
    {
        float v = 0, x = 0;
        float last = 0;
        for (int i = 0; i < 200; i++)
        {
            x = MathX.SmoothDamp(x, 10f, ref v, 0.3f, float.PositiveInfinity, 1f / 30f);
            Assert.True(x >= last && x <= 10f);
            last = x;
        }
        Assert.Equal(10f, x, 3);

        // One spring step by the formula: ω = 2/T, x = ω·dt, k = 1/(1 + x + 0.48x² + 0.235x³).
        float w = 2f / 0.5f, xx = w * 0.1f, k = 1f / (1f + xx + 0.48f * xx * xx + 0.235f * xx * xx * xx);
        // Here w = 4, d = -1 and m = -0.4, so the step lands on 1 - 1.4k and leaves a velocity of
        // 1.6k.
        float d = 0f - 1f, m = (0f + w * d) * 0.1f;
        float vel = 0;
        Assert.Equal(1f + (d + m) * k, MathX.SmoothDamp(0f, 1f, ref vel, 0.5f, float.PositiveInfinity, 0.1f), 5);
        Assert.Equal((0f - w * m) * k, vel, 5);
    }

    [Fact]
    public void SmoothDampLimitsTheSpeed()
    {
        var v = Vector3.Zero;
        // At speed 2, a step of 0.1 s covers about 0.2. Without the limit, the formula above would
        // give about 1.7 and fail the bound.
        var p = MathX.SmoothDamp(Vector3.Zero, new Vector3(100, 0, 0), ref v, 1f, 2f, 0.1f);
        Assert.True(p.X < 0.5f);
    }
}
