/*
 * Evaluates a filmic tone curve from four pieces that meet at the toe, shoulder and white points.
 * The property setters go through Set, which clamps the points and refits the pieces at once, so
 * Eval only picks a piece by x and applies gamma. The slope of the straight middle is solved first
 * because both power pieces are fitted to it, which makes value and slope agree at the joins.
 */
using System.Numerics;

namespace Game.Tools;

/// <summary>Hable's piecewise filmic curve: a power toe, a straight middle, a mirrored power shoulder and a flat top.</summary>
public sealed class FilmicCurveHable : CurveSegment<float>
{
    private const int m_segmentCount = 4;

    private Vector2 m_toe = new(0.25f, 0.25f);
    private Vector2 m_shoulder = new(0.65f, 0.65f);
    private Vector2 m_whitePoint = new(1f, 1f);
    private float m_gamma = 1f;
    private readonly CurveSegment<float>[] m_segments = new CurveSegment<float>[m_segmentCount];

    public FilmicCurveHable()
    {
        m_segments[0] = new PowerCurveSegment();
        m_segments[1] = new LinearCurveSegment();
        m_segments[2] = new PowerCurveSegment();
        m_segments[3] = new ConstantCurveSegment();
        Reconstruct();
    }

    public Vector2 Toe
    {
        get => m_toe;
        set => Set(value, m_shoulder, m_whitePoint, m_gamma);
    }

    public Vector2 Shoulder
    {
        get => m_shoulder;
        set => Set(m_toe, value, m_whitePoint, m_gamma);
    }

    public Vector2 WhitePoint
    {
        get => m_whitePoint;
        set => Set(m_toe, m_shoulder, value, m_gamma);
    }

    public float Gamma
    {
        get => m_gamma;
        set => Set(m_toe, m_shoulder, m_whitePoint, value);
    }

    public void Set(float x0, float x1, float y0, float y1, float xw, float yw, float gamma) =>
        Set(new Vector2(x0, y0), new Vector2(x1, y1), new Vector2(xw, yw), gamma);

    public void Set(Vector2 toe, Vector2 shoulder, Vector2 whitePoint, float gamma)
    {
        m_toe = toe;
        m_shoulder = shoulder;
        m_whitePoint = whitePoint;
        m_gamma = gamma;
        ConstrainParams();

        // With the default points the slope is 1 and the intercept 0; toe and shoulder then get B
        // 1 and lnA 0, so the curve is y = x up to 1.
        var linear = (LinearCurveSegment)m_segments[1];
        LinearCurveSegment.AsSlopeIntercept(out float m, out float b, m_toe.X, m_shoulder.X, m_toe.Y, m_shoulder.Y);
        linear.slope = m;
        linear.intersect = b;

        var toeSeg = (PowerCurveSegment)m_segments[0];
        PowerCurveSegment.SolveAB(out toeSeg.m_lnA, out toeSeg.m_B, m_toe.X, m_toe.Y, m);
        toeSeg.m_offsetX = 0f;
        toeSeg.m_offsetY = 0f;
        toeSeg.m_scaleX = 1f;
        toeSeg.m_scaleY = 1f;

        // Fitted in distances back from the white point; the offsets and the scales of -1 turn the
        // piece around so that it ends there.
        var shoulderSeg = (PowerCurveSegment)m_segments[2];
        PowerCurveSegment.SolveAB(out shoulderSeg.m_lnA, out shoulderSeg.m_B,
            m_whitePoint.X - m_shoulder.X, m_whitePoint.Y - m_shoulder.Y, m);
        shoulderSeg.m_offsetX = m_whitePoint.X;
        shoulderSeg.m_offsetY = m_whitePoint.Y;
        shoulderSeg.m_scaleX = -1f;
        shoulderSeg.m_scaleY = -1f;

        ((ConstantCurveSegment)m_segments[3]).constValue = m_whitePoint.Y;
    }

    public void Reconstruct() => Set(m_toe, m_shoulder, m_whitePoint, m_gamma);

    /// <summary>
    /// Runs from toe to white point, since each lower bound is the point clamped just before. With
    /// a toe at 0.5, a shoulder at 0.2 is raised to 0.5.
    /// </summary>
    public void ConstrainParams()
    {
        m_gamma = MathF.Max(m_gamma, 0f);
        m_toe.X = MathF.Max(m_toe.X, 0f);
        m_toe.Y = MathF.Max(m_toe.Y, 0f);
        m_shoulder.X = MathF.Max(m_shoulder.X, m_toe.X);
        m_shoulder.Y = MathF.Max(m_shoulder.Y, m_toe.Y);
        m_whitePoint.X = MathF.Max(m_whitePoint.X, m_shoulder.X);
        m_whitePoint.Y = MathF.Max(m_whitePoint.Y, m_shoulder.Y);
    }

    public override float Eval(float x)
    {
        // An x on a boundary belongs to the later piece, so the curve is flat from the white point
        // on.
        int index = x < m_toe.X ? 0 : x < m_shoulder.X ? 1 : x < m_whitePoint.X ? 2 : 3;
        return MathF.Pow(m_segments[index].Eval(x), m_gamma);
    }
}
