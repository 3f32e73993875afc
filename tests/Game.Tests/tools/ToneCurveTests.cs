/*
 * Pins the numbers and side effects of the tone curves, the Bezier helper, the curve fitting and
 * the post-process mapper. Each test builds its own objects, so none depends on another's state or
 * order. The first tests check single curves; the fitting tests then sample a tunable curve, fit
 * the rational curve to it and examine the result; the last ones drive the mapper, whose
 * CreateCurveFromUser runs before DirectParams or Curve is read.
 */
using System.Numerics;
using Game.Tools;
using Nimbrel.PostProcess;

namespace Game.Tests.Tools;

public sealed class ToneCurveTests
{
    [Fact]
    public void ANewTunableCurveHasItsToeLoweredOntoTheStraightPartAndRunsAsIdentityThere()
    {
        var curve = new TunableACEScurve();
        Assert.Equal(new Vector2(0.25f, 0.25f), curve.Toe);
        // 0.3207 equals the toe's 0.25 plus 0.1 · cos 45°, so the shoulder lies a step of 0.1 up
        // the diagonal.
        Assert.Equal(0.3207f, curve.Shoulder.X, 4);
        Assert.Equal(0.3207f, curve.Shoulder.Y, 4);
        Assert.Equal(new Vector2(3f, 1f), curve.WhitePoint);
        Assert.Equal(Vector2.Zero, curve.ToeAnglePoint);
        Assert.Equal(1f, curve.ShoulderAnglePoint.X, 5);
        Assert.Equal(1f, curve.ShoulderAnglePoint.Y, 5);
        // 0.3 falls between the toe at 0.25 and the shoulder at 0.3207, so it reads the straight
        // part; from the white point at 3 onwards the output is held at exactly 1.
        Assert.Equal(0.3f, curve.Eval(0.3f), 5);
        Assert.Equal(1f, curve.Eval(3f));
        Assert.Equal(1f, curve.Eval(10f));
    }

    /// <summary>
    /// The limits keep the slope usable: a tangent has no finite value at 90 degrees and is flat at
    /// 0. An angle between them must come back unchanged.
    /// </summary>
    [Theory]
    [InlineData(90f, 89.99f)]
    [InlineData(0f, 0.001f)]
    [InlineData(30f, 30f)]
    public void TheShoulderAngleIsClampedWhenTheCurveIsRebuilt(float angle, float stored)
    {
        var curve = new TunableACEScurve { ShootAngle = angle };
        curve.Reconstruct();
        Assert.Equal(stored, curve.ShootAngle);
    }

    [Fact]
    public void AToeAboveTheShoulderSlopeIsLoweredOntoIt()
    {
        var curve = new TunableACEScurve { Toe = new Vector2(0.5f, 0.9f), ShootAngle = 45f };
        // Called for its side effect: evaluating rebuilds a changed curve, and that rebuild moves
        // the toe. At 45 degrees the slope is 1, so at x 0.5 the toe's y may be at most 0.5 and
        // 0.9 drops to it.
        curve.Eval(0.1f);
        Assert.Equal(0.5f, curve.Toe.X);
        Assert.Equal(0.5f, curve.Toe.Y, 5);
    }

    [Fact]
    public void ATinyToeChangeIsNeitherStoredNorMarksTheCurveButGammaNeverMarks()
    {
        var curve = new TunableACEScurve();
        // A float near 0.25 can hold a step of 1e-6, so the unchanged toe shows that the setter
        // drops the change, not that rounding lost it.
        curve.Toe = curve.Toe + new Vector2(1e-6f, 0f);
        Assert.Equal(new Vector2(0.25f, 0.25f), curve.Toe);
        Assert.False(curve.IsDataDirty);
        curve.Gamma = 2.2f;
        Assert.False(curve.IsDataDirty);
        // Writing the value the property already holds must not mark the curve; 0.6 is a real
        // change, and the next Eval rebuilds and clears the mark.
        curve.ToeLift = 0.5f;
        Assert.False(curve.IsDataDirty);
        curve.ToeLift = 0.6f;
        Assert.True(curve.IsDataDirty);
        curve.Eval(1f);
        Assert.False(curve.IsDataDirty);
    }

    [Fact]
    public void ANewHableCurveIsTheIdentityBelowOneAndOneAbove()
    {
        var curve = new FilmicCurveHable();
        for (float x = 0f; x < 1f; x += 0.05f) Assert.Equal(x, curve.Eval(x), 5);
        Assert.Equal(1f, curve.Eval(1f), 6);
        Assert.Equal(1f, curve.Eval(7f), 6);
    }

    [Fact]
    public void TheRationalCurveWithItsConstantsFindsItsWhitePointNearEightPointTwoTwo()
    {
        var aces = new ACEStonemappingCurve();
        Assert.Equal(0f, aces.Eval(0f));
        // With the widely used ACES constants 2.51, 0.03, 2.43, 0.59 and 0.14, x = 1 gives 2.54 /
        // 3.16 = 0.8038. Near x = 8.22 they give 1 + 1/255, which is one plus the first argument
        // of the search.
        Assert.Equal(0.80380f, aces.Eval(1f), 4);
        Assert.InRange(aces.CalculateWhitePoint(1f / 255f, 50f, 0.01f), 8.21f, 8.23f);
        // A zero numerator over a denominator of 1 is flat at 0 and never reaches white, so the
        // search must end at its upper bound of 50, to within 0.01.
        aces.a = aces.b = aces.c = aces.d = 0f;
        aces.e = 1f;
        Assert.InRange(aces.CalculateWhitePoint(1f / 255f, 50f, 0.01f), 49.99f, 50f);
        aces.Reset();
        Assert.Equal(ACEStonemappingCurve.original_c, aces.c);
    }

    /// <summary>
    /// The range is passed as maximum, then minimum, the reverse of DenominatorPositive.
    /// </summary>
    [Theory]
    [InlineData(1.0, 3.0, 10.0, 0.0, true)] // roots -1 and -2 lie left of the range
    [InlineData(1.0, -3.0, 10.0, 0.0, false)] // roots 1 and 2 lie inside
    [InlineData(1.0, 1.0, 10.0, 0.0, true)] // no real root
    public void TheDenominatorCheckRefusesRootsInsideTheRange(double c, double d, double maxX, double minX, bool valid) =>
        Assert.Equal(valid, ACEStonemappingCurve.IsParamValid(0, 0, c, d, maxX, minX));

    [Fact]
    public void ANewMonotonicBezierPlacesItsHandlesAndHitsTheMiddleOnTheFirstProbe()
    {
        // The expected handles lie halfway from the ends (0, 0) and (1, 1) to an angle point at
        // (0.5, 0). At t = 0.5 the x is (3 · 0.25 + 3 · 0.75 + 1) / 8 = 0.5, an immediate hit, and
        // the y is (3 · 0.5 + 1) / 8 = 0.3125.
        var b = new MonotonicCubicBezier();
        Assert.Equal(new Vector2(0.25f, 0f), b.P1);
        Assert.Equal(new Vector2(0.75f, 0.5f), b.P2);
        Assert.Equal(0.3125f, b.Eval(0.5f), 6);
    }

    [Fact]
    public void SetClampsTheAnglePointAndHandlesAndOrdersTheEndsByX()
    {
        var b = new MonotonicCubicBezier();
        // The axes are ordered separately: (2, 0) and (1, 1) become (1, 0) and (2, 1), not a plain
        // swap of the points. The angle point is then held in that box, and both handles in 0 to
        // 1.
        b.Set(new Vector2(2f, 0f), new Vector2(1f, 1f), new Vector2(5f, -3f), 1.5f, -0.2f);
        Assert.Equal(new Vector2(1f, 0f), b.Start);
        Assert.Equal(new Vector2(2f, 1f), b.End);
        Assert.Equal(new Vector2(2f, 0f), b.AnglePoint);
        Assert.Equal(1f, b.StartHandle);
        Assert.Equal(0f, b.EndHandle);
    }

    [Fact]
    public void TheSolverCrossMultipliesAndSubstitutesBack()
    {
        // Rows hold the coefficients and then the right-hand side, and the solution overwrites
        // that last column: x + y = 3 and x − y = 1 leave 2 and 1.
        var m = new double[,] { { 1, 1, 3 }, { 1, -1, 1 } };
        Assert.True(ACESfitting.SolveLinearEquation(m));
        Assert.Equal(2.0, m[0, 2], 12);
        Assert.Equal(1.0, m[1, 2], 12);

        // A first column of zeros gives no pivot, so the solver returns false; the entry checked
        // is still as it was passed in.
        var zero = new double[,] { { 0, 1, 3 }, { 0, 2, 1 } };
        Assert.False(ACESfitting.SolveLinearEquation(zero));
        Assert.Equal(1.0, zero[0, 1]);

        // The zero in the top left forces a row exchange, yet the results must stay in the order
        // of the unknowns: x = 2, then y = 1.
        var swap = new double[,] { { 0, 1, 1 }, { 1, 0, 2 } };
        Assert.True(ACESfitting.SolveLinearEquation(swap));
        Assert.Equal(2.0, swap[0, 2], 12);
        Assert.Equal(1.0, swap[1, 2], 12);
    }

    [Fact]
    public void AMalformedMatrixIsRefusedWithItsMessage()
    {
        Assert.Equal("The algorithm must be provided with a (n x n+1) matrix.",
            Assert.Throws<ArgumentException>(() => ACESfitting.SolveLinearEquation(new double[2, 2])).Message);
        // A 0 x 1 array does satisfy n x n+1, so it passes the shape check and must be caught by
        // the row check.
        Assert.Equal("The matrix must at least have one row.",
            Assert.Throws<ArgumentException>(() => ACESfitting.SolveLinearEquation(new double[0, 1])).Message);
    }

    [Fact]
    public void AFitWithTheDefaultsSamplesAThousandPointsPicksAtMostFortyAndApproachesTheCurve()
    {
        var curve = new TunableACEScurve { WhitePoint = new Vector2(5f, 1f) };
        var result = new ACEStonemappingCurve();
        float error = ACESfitting.Fit(curve, result, ACESfitting.Config.Default(), out var data, out var xs, out var ys);
        Assert.Equal(1000, data.dataCount);
        // A thousand steps of 0.005 start at 0, so the last sample is 999 · 0.005 = 4.995 and the
        // white point at 5 is not itself sampled.
        Assert.Equal(4.995, data.x[999], 9);
        Assert.InRange(xs.Count, 2, 40);
        Assert.Equal(0.0, xs[0]);
        Assert.Equal(0.0, ys[0]);
        Assert.Equal(1f, result.e);
        // The linearised fit alone puts a pole near 2.4 here, cancelled at the samples; the fit is redone without one.
        Assert.InRange(error, 0f, 0.05f);
        Assert.Equal(curve.Eval(4.5f), result.Eval(4.5f), 0.02f);
        Assert.True(result.IsParamValid(5f, 0f));
        Assert.True(ACESfitting.DenominatorPositive(result.c, result.d, 0, 5));
        // The returned error is measured over all the samples, not just the few points picked for
        // the fit.
        Assert.Equal(error, (float)ACESfitting.StandardDeviation(data.x, data.y, result), 6);
    }

    // The tool's own inspector defaults (toe and straight part in hundredths, white at 5) and two shapes whose plain
    // fit already keeps its denominator positive, which the fit must leave as it was.
    [Theory]
    [InlineData(0.05f, 45f, 10f, 5f, 50f, 50f)]
    [InlineData(5f, 45f, 50f, 5f, 50f, 50f)]
    [InlineData(0.05f, 60f, 10f, 16f, 50f, 50f)]
    [InlineData(0.05f, 30f, 10f, 2f, 50f, 50f)]
    public void TheFittedCurveIsFiniteAndRisesOverTheWholeRange(float toe, float angle, float shoot, float white, float shoulderStr, float shoulderLift)
    {
        var curve = new TunableACEScurve
        {
            Toe = new Vector2(toe, toe) / 100f, ShootAngle = angle, Shoot = shoot / 100f, WhitePoint = new Vector2(white, 1f),
            ToeStrength = 0.5f, ToeLift = 0.5f, ShoulderStrength = shoulderStr / 100f, ShoulderLift = shoulderLift / 100f,
        };
        var config = ACESfitting.Config.Default();
        config.fitRange = new Vector2(0, white);
        var result = new ACEStonemappingCurve();
        float error = ACESfitting.Fit(curve, result, config, out _, out var xs, out var ys);

        Assert.True(ACESfitting.DenominatorPositive(result.c, result.d, 0, white));
        float previous = result.Eval(0);
        // 4000 steps are finer than the thousand samples of the default fit, so a narrow pole or
        // dip between samples still shows. The 1e-6 slack allows for float rounding on flat
        // stretches.
        for (int i = 1; i <= 4000; i++)
        {
            float v = result.Eval(white * i / 4000f);
            Assert.True(float.IsFinite(v), $"not finite at {white * i / 4000f}");
            Assert.True(v >= previous - 1e-6f, $"falls at {white * i / 4000f}: {previous} to {v}");
            previous = v;
        }
        Assert.InRange(error, 0f, 0.05f);
        // A plain fit without a pole is kept exactly.
        ACESfitting.FitRawACESFunction(xs, ys, out var a, out var b, out var c, out var d);
        // The raw fit is repeated on the same picked points, and the comparison is exact. Where
        // that fit has a pole the result was refitted, so there is nothing to compare.
        if (ACESfitting.DenominatorPositive(c, d, 0, white)) Assert.Equal((a, b, c, d), (result.a, result.b, result.c, result.d));
    }

    /// <summary>
    /// The denominator is c·x² + d·x + 1. With c = 1 its lowest point is at −d/2: d = −2.5 gives 1
    /// − 1.5625, below 0, though both ends are positive, while d = −1.5 gives 1 − 0.5625, above it.
    /// </summary>
    [Theory]
    [InlineData(-0.296, 0.21, 0.0, 5.0, false)] // the root near 2.23
    [InlineData(0.0, -0.5, 0.0, 5.0, false)] // a straight denominator reaching 0 at 2
    [InlineData(0.0, -0.1, 0.0, 5.0, true)]
    [InlineData(1.0, -2.5, 0.0, 5.0, false)] // dips below 0 between its ends
    [InlineData(1.0, -1.5, 0.0, 5.0, true)]
    public void ThePositiveDenominatorCheckCoversStraightAndDippingDenominators(double c, double d, double lo, double hi, bool positive) =>
        Assert.Equal(positive, ACESfitting.DenominatorPositive(c, d, lo, hi));

    [Fact]
    public void StandardDeviationRefusesMissingOrMismatchedInput()
    {
        // A real deviation cannot be negative, so −1 can stand for unusable input without being
        // mistaken for a result.
        Assert.Equal(-1.0, ACESfitting.StandardDeviation(null, [1.0], new ACEStonemappingCurve()));
        Assert.Equal(-1.0, ACESfitting.StandardDeviation([1.0, 2.0], [1.0], new ACEStonemappingCurve()));
        Assert.Equal(-1.0, ACESfitting.StandardDeviation([1.0], [1.0], null));
    }

    [Fact]
    public void TheMapperWithResetParametersIsTheIdentityUpToItsWhitePoint()
    {
        var mapper = new PostProcessToneMapper();
        mapper.CreateCurveFromUser();
        var p = mapper.DirectParams;
        Assert.Equal(0.25f, p.m_x0);
        Assert.Equal(0.25f, p.m_y0);
        Assert.Equal(0.625f, p.m_x1);
        Assert.Equal(0.625f, p.m_y1);
        // The excess over 1 is 2^0.00001 − 1, about 0.0000069: the shoulder strength is held at a
        // small minimum instead of 0.
        Assert.Equal(1.0000069f, p.m_W, 6);
        for (float x = 0f; x <= 1f; x += 0.05f) Assert.Equal(x, mapper.Curve.Eval(x), 4);
        Assert.Equal(1f, mapper.Curve.Eval(2f), 5);
    }

    [Fact]
    public void TheMapperWithOvershootPassesOneBeyondItsWhitePoint()
    {
        var mapper = new PostProcessToneMapper();
        // Traced by hand: the toe ends at (0.25, 0.125), leaving 0.875 in y. Half of that, 0.4375,
        // leads to (0.6875, 0.5625), and the white point is 0.25 + 0.875 + 2² − 1 = 4.125. The
        // overshoot is 2 · 4.125 · 2 = 16.5 in x and 0.5 · 2 = 1 in y.
        mapper.CreateCurveFromUser(0.5f, 0.5f, 2f, 0.5f, 1f);
        var p = mapper.DirectParams;
        Assert.Equal(0.125f, p.m_y0);
        Assert.Equal(0.6875f, p.m_x1);
        Assert.Equal(0.5625f, p.m_y1);
        Assert.Equal(4.125f, p.m_W);
        Assert.Equal(16.5f, p.m_overshootX);
        Assert.Equal(1f, p.m_overshootY);
        Assert.Equal(0.4459f, mapper.Curve.Eval(1f), 3);
        Assert.Equal(1f, mapper.Curve.Eval(4.125f), 4);
        Assert.Equal(1.0291f, mapper.Curve.Eval(5f), 3);
        Assert.Equal(new Vector4(mapper.Curve.m_x0, mapper.Curve.m_x1, 1f / 4.125f, 0f), mapper.ToneSplitParam);
    }

    [Fact]
    public void TheMapperClampsOutOfRangeUserParameters()
    {
        var a = new PostProcessToneMapper();
        // The second mapper gets the limits themselves, so equal parameters prove the clamping: 3
        // becomes 1, while −1 and 0 become 0.00001.
        a.CreateCurveFromUser(0f, 3f, -1f, 0f, 0f);
        var b = new PostProcessToneMapper();
        b.CreateCurveFromUser(0f, 1f, 0.00001f, 0.00001f, 0f);
        Assert.Equal(b.DirectParams, a.DirectParams);
    }
}
