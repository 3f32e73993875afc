/*
 * Turns five artist parameters into a tone curve in two stages: CalcDirectFromUser derives the
 * split points, white point and overshoot, and CreateCurve fits three power pieces to them.
 * SetUserParams only stores values, so both stages must follow it in that order, as
 * CreateCurveFromUser runs them. The fitted splits and pieces work on x divided by the white point
 * W. The shader properties read the curve last built and have to be read again after a rebuild.
 */
using System.Numerics;

namespace Nimbrel.PostProcess;

/// <summary>
/// Builds a three-piece filmic tone curve (power toe, straight middle, mirrored power shoulder with overshoot) from
/// five artist parameters, scaled to reach 1 at its white point, and offers each piece as shader constants.
/// </summary>
public sealed class PostProcessToneMapper
{
    public struct CurveParamUser
    {
        public float m_toeStrength;
        public float m_toeLength;
        public float m_shoulderStrength;
        public float m_shoulderLength;
        public float m_shoulderAngle;

        public void Reset()
        {
            m_toeStrength = 0f;
            m_toeLength = 0.5f;
            m_shoulderStrength = 0f;
            m_shoulderLength = 0.5f;
            m_shoulderAngle = 0f;
        }
    }

    public struct CurveParamsDirect
    {
        public float m_x0;
        public float m_y0;
        public float m_x1;
        public float m_y1;
        public float m_W;
        public float m_overshootX;
        public float m_overshootY;

        public void Reset()
        {
            m_x0 = 0.25f;
            m_y0 = 0.25f;
            m_x1 = 0.75f;
            m_y1 = 0.75f;
            m_W = 1f;
            m_overshootX = 0f;
            m_overshootY = 0f;
        }
    }

    public struct CurveSegment
    {
        public float m_offsetX;
        public float m_offsetY;
        public float m_scaleX;
        public float m_scaleY;
        public float m_lnA;
        public float m_B;

        public void Reset()
        {
            m_offsetX = 0f;
            m_offsetY = 0f;
            m_scaleX = 1f;
            m_scaleY = 1f;
            m_lnA = 0f;
            m_B = 1f;
        }

        public readonly float Eval(float x)
        {
            float x0 = (x - m_offsetX) * m_scaleX;
            // The logarithm needs a positive x0. At or below zero the power term counts as 0 and
            // the piece returns m_offsetY, which for the shoulder is its peak.
            float y0 = x0 > 0f ? MathF.Exp(m_lnA + m_B * MathF.Log(x0)) : 0f;
            return y0 * m_scaleY + m_offsetY;
        }
    }

    public struct FullCurve
    {
        public float m_x0;
        public float m_y0;
        public float m_x1;
        public float m_y1;
        public float m_W;
        public float m_invW;
        public CurveSegment m_segment1;
        public CurveSegment m_segment2;
        public CurveSegment m_segment3;

        public void Reset()
        {
            m_x0 = 0.25f;
            m_y0 = 0.25f;
            m_x1 = 0.75f;
            m_y1 = 0.75f;
            m_W = 1f;
            m_invW = 1f;
            m_segment1.Reset();
            m_segment2.Reset();
            m_segment3.Reset();
        }

        public readonly float Eval(float x)
        {
            // x arrives unnormalised: with W = 2.125, an input of 2.125 becomes 1, where a built
            // curve reaches 1.
            float xn = m_invW * x;
            if (xn < m_x0) return m_segment1.Eval(xn);
            if (xn < m_x1) return m_segment2.Eval(xn);
            return m_segment3.Eval(xn);
        }
    }

    private FullCurve m_fullCurve;
    private CurveParamsDirect m_directParams;
    private CurveParamUser m_userParams;

    /// <summary>
    /// Reset pieces have lnA 0 and B 1, so until a curve is built Eval returns x for positive input
    /// and 0 otherwise.
    /// </summary>
    public PostProcessToneMapper()
    {
        m_fullCurve.Reset();
        m_directParams.Reset();
        m_userParams.Reset();
    }

    /// <summary>The curve last built (ours, for tests and the look-development tool).</summary>
    public FullCurve Curve => m_fullCurve;

    /// <summary>The direct parameters last derived (ours, for tests).</summary>
    public CurveParamsDirect DirectParams => m_directParams;

    public Vector4 ToneSplitParam => new(m_fullCurve.m_x0, m_fullCurve.m_x1, m_fullCurve.m_invW, 0f);

    public Vector4 ToeScaleOffset => ScaleOffset(m_fullCurve.m_segment1);

    public Vector4 LinearScaleOffset => ScaleOffset(m_fullCurve.m_segment2);

    public Vector4 ShoulderScaleOffset => ScaleOffset(m_fullCurve.m_segment3);

    public float ToeLnA => m_fullCurve.m_segment1.m_lnA;

    public float ToeB => m_fullCurve.m_segment1.m_B;

    public float LinearLnA => m_fullCurve.m_segment2.m_lnA;

    public float LinearB => m_fullCurve.m_segment2.m_B;

    public float ShoulderLnA => m_fullCurve.m_segment3.m_lnA;

    public float ShoulderB => m_fullCurve.m_segment3.m_B;

    public void SetUserParams(float toeStrength, float toeLength, float shoulderStrength, float shoulderLength, float shoulderAngle)
    {
        m_userParams.m_toeStrength = toeStrength;
        m_userParams.m_toeLength = toeLength;
        m_userParams.m_shoulderStrength = shoulderStrength;
        m_userParams.m_shoulderLength = shoulderLength;
        m_userParams.m_shoulderAngle = shoulderAngle;
    }

    public void CreateCurveFromUser()
    {
        CalcDirectFromUser();
        CreateCurve();
    }

    public void CreateCurveFromUser(float toeStrength, float toeLength, float shoulderStrength, float shoulderLength, float shoulderAngle)
    {
        SetUserParams(toeStrength, toeLength, shoulderStrength, shoulderLength, shoulderAngle);
        CreateCurveFromUser();
    }

    public void CalcDirectFromUser()
    {
        m_directParams.Reset();
        float toeLength = Math.Clamp(m_userParams.m_toeLength, 0f, 1f);
        float toeStrength = Math.Clamp(m_userParams.m_toeStrength, 0f, 1f);
        float shoulderAngle = Math.Clamp(m_userParams.m_shoulderAngle, 0f, 1f);
        // A length of 0 would start the shoulder at y = 1 and, without overshoot, leave it no
        // height, so SolveAB would divide by zero.
        float shoulderLength = MathF.Max(0.00001f, Math.Clamp(m_userParams.m_shoulderLength, 0f, 1f));
        float shoulderStrength = MathF.Max(0.00001f, m_userParams.m_shoulderStrength);

        // For example, toe length 0.5 and strength 0.5 with shoulder length 0.5 and strength 1
        // give x0 0.25, y0 0.125, r 0.875 and o 0.4375, so the shoulder starts at (0.6875, 0.5625)
        // and W is 2.125.
        float x0 = toeLength * 0.5f;
        float y0 = x0 * (1f - toeStrength);
        float r = 1f - y0;
        float o = r * (1f - shoulderLength);
        m_directParams.m_x0 = x0;
        m_directParams.m_y0 = y0;
        m_directParams.m_x1 = x0 + o;
        m_directParams.m_y1 = y0 + o;
        float W = x0 + r + (MathF.Pow(2f, shoulderStrength) - 1f);
        m_directParams.m_W = W;
        m_directParams.m_overshootX = shoulderStrength * (shoulderAngle * (2f * W));
        m_directParams.m_overshootY = shoulderAngle * 0.5f * shoulderStrength;
    }

    public void CreateCurve()
    {
        CurveParamsDirect p = m_directParams;
        m_fullCurve.Reset();
        m_fullCurve.m_W = p.m_W;
        m_fullCurve.m_invW = 1f / p.m_W;

        float x0 = p.m_x0 / p.m_W;
        float x1 = p.m_x1 / p.m_W;
        float ox = p.m_overshootX / p.m_W;

        SolveSlopeIntercept(out float m, out float b, x0, p.m_y0, x1, p.m_y1);

        // CurveSegment is a struct, so the ref is needed for these writes to reach m_fullCurve
        // rather than a copy.
        ref CurveSegment linear = ref m_fullCurve.m_segment2;
        // Expresses the line as a power with B 1: e^ln(m) * (x + b / m) equals m * x + b, so one
        // Eval serves all three pieces.
        linear.m_offsetX = -b / m;
        linear.m_offsetY = 0f;
        linear.m_scaleX = 1f;
        linear.m_scaleY = 1f;
        linear.m_lnA = MathF.Log(m);
        linear.m_B = 1f;

        // A toe strength of 1 makes y0 zero, which SolveAB can neither divide by nor take the
        // logarithm of. The slope above comes from the values before this floor.
        float y0 = MathF.Max(0.00001f, p.m_y0);
        float y1 = MathF.Max(0.00001f, p.m_y1);
        m_fullCurve.m_x0 = x0;
        m_fullCurve.m_y0 = y0;
        m_fullCurve.m_x1 = x1;
        m_fullCurve.m_y1 = y1;

        ref CurveSegment toe = ref m_fullCurve.m_segment1;
        toe.m_offsetX = 0f;
        toe.m_offsetY = 0f;
        toe.m_scaleX = 1f;
        toe.m_scaleY = 1f;
        SolveAB(out toe.m_lnA, out toe.m_B, x0, y0, m);

        ref CurveSegment shoulder = ref m_fullCurve.m_segment3;
        // Fitted in distances back from the peak at 1 plus the overshoot, then mirrored by the
        // scales of -1.
        SolveAB(out shoulder.m_lnA, out shoulder.m_B, 1f + ox - x1, 1f + p.m_overshootY - y1, m);
        shoulder.m_offsetX = 1f + ox;
        shoulder.m_offsetY = 1f + p.m_overshootY;
        shoulder.m_scaleX = -1f;
        shoulder.m_scaleY = -1f;

        // With overshoot the peak lies past x = 1, so the height at 1 is measured and divided out
        // of all three pieces; without it the factor is 1.
        float invScale = 1f / m_fullCurve.m_segment3.Eval(1f);
        Scale(ref m_fullCurve.m_segment1, invScale);
        Scale(ref m_fullCurve.m_segment2, invScale);
        Scale(ref m_fullCurve.m_segment3, invScale);
    }

    /// <summary>
    /// The slope of e^lnA * x^B at x0 is B * y0 / x0, which yields B from m; lnA then puts the
    /// curve through (x0, y0). The point (0.25, 0.25) with slope 2 gives B 2 and lnA ln 4, that is
    /// y = 4x^2.
    /// </summary>
    public static void SolveAB(out float lnA, out float B, float x0, float y0, float m)
    {
        B = m * x0 / y0;
        lnA = MathF.Log(y0) - B * MathF.Log(x0);
    }

    /// <summary>
    /// Points sharing an x, as with a shoulder length of 1, take slope 1 instead of a division by
    /// zero.
    /// </summary>
    public static void SolveSlopeIntercept(out float m, out float b, float x0, float y0, float x1, float y1)
    {
        float dx = x1 - x0;
        m = dx == 0f ? 1f : (y1 - y0) / dx;
        b = y0 - m * x0;
    }

    /// <summary>
    /// lnA and B stay as they are, since offset and scale alone multiply the output by k.
    /// </summary>
    private static void Scale(ref CurveSegment segment, float k)
    {
        segment.m_offsetY *= k;
        segment.m_scaleY *= k;
    }

    /// <summary>
    /// Packs the offsets into x and y and the scales into z and w.
    /// </summary>
    private static Vector4 ScaleOffset(in CurveSegment s) => new(s.m_offsetX, s.m_offsetY, s.m_scaleX, s.m_scaleY);
}
