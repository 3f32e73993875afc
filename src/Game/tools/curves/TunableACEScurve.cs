/*
 * Evaluates a tone curve whose pieces are refitted only when needed. The setters that shape it
 * store a value and raise m_isDataDirty; the next Eval then calls Reconstruct, which clamps the
 * parameters, places the shoulder and both angle points and sets up the four pieces. Both angle
 * points lie on the straight line through toe and shoulder, so the Bézier pieces meet it along its
 * own direction.
 */
using System.Numerics;

namespace Game.Tools;

/// <summary>
/// The artists' tunable tone curve: a Bézier toe from the black point to the toe point, a straight part at the
/// shoulder angle, a Bézier shoulder to the white point and a flat top. Its pieces are rebuilt lazily on evaluation.
/// </summary>
public sealed class TunableACEScurve : CurveSegment<float>
{
    private const int m_segmentCount = 4;
    private const float DegToRad = 0.017453292f;

    private Vector2 m_toe = new(0.25f, 25.0f);
    private Vector2 m_whitePoint = new(3f, 1f);
    private readonly Vector2 m_blackPoint = Vector2.Zero;
    private float m_shoulderAngle = 45f;
    private float m_shoulderShoot = 0.1f;
    private float m_toeStr = 0.5f;
    private float m_toeLift = 0.5f;
    private float m_shoulderStr = 0.5f;
    private float m_shoulderLift = 0.5f;
    private float m_gamma = 1f;
    private Vector2 m_toeAngPt;
    private Vector2 m_ShoulderAngPt;
    private Vector2 m_shoulder = new(0.5f, 0.5f);
    private readonly CurveSegment<float>[] m_segments = new CurveSegment<float>[m_segmentCount];
    private bool m_isDataDirty;

    public TunableACEScurve()
    {
        m_segments[0] = new MonotonicCubicBezier();
        m_segments[1] = new LinearCurveSegment();
        m_segments[2] = new MonotonicCubicBezier();
        m_segments[3] = new ConstantCurveSegment();
        Reconstruct();
    }

    public Vector2 Toe
    {
        get => m_toe;
        set
        {
            if (Vector2.DistanceSquared(value, m_toe) < 1e-10f) return;
            m_toe = value;
            m_isDataDirty = true;
        }
    }

    public Vector2 WhitePoint
    {
        get => m_whitePoint;
        set
        {
            if (Vector2.DistanceSquared(value, m_whitePoint) < 1e-10f) return;
            m_whitePoint = value;
            m_isDataDirty = true;
        }
    }

    public float ShootAngle
    {
        get => m_shoulderAngle;
        set => Mark(ref m_shoulderAngle, value);
    }

    public float Shoot
    {
        get => m_shoulderShoot;
        set => Mark(ref m_shoulderShoot, value);
    }

    public float ToeStrength
    {
        get => m_toeStr;
        set => Mark(ref m_toeStr, value);
    }

    public float ToeLift
    {
        get => m_toeLift;
        set => Mark(ref m_toeLift, value);
    }

    /// <summary>
    /// Feeds the handle at the white point, while ShoulderLift feeds the one next to the straight
    /// part.
    /// </summary>
    public float ShoulderStrength
    {
        get => m_shoulderStr;
        set => Mark(ref m_shoulderStr, value);
    }

    public float ShoulderLift
    {
        get => m_shoulderLift;
        set => Mark(ref m_shoulderLift, value);
    }

    /// <summary>Applies at evaluation, so it does not mark the curve.</summary>
    public float Gamma
    {
        get => m_gamma;
        set => m_gamma = value;
    }

    public Vector2 Shoulder => m_shoulder;

    public Vector2 ToeAnglePoint => m_toeAngPt;

    public Vector2 ShoulderAnglePoint => m_ShoulderAngPt;

    /// <summary>Whether the pieces wait for a rebuild (ours, for tests).</summary>
    public bool IsDataDirty => m_isDataDirty;

    public void SetDirty() => m_isDataDirty = true;

    /// <summary>
    /// Writes the clamped values back to the fields, so the properties return what was set until a
    /// rebuild and the limited values after it. A toe lowered by a small angle does not rise again
    /// when the angle grows.
    /// </summary>
    public void Reconstruct()
    {
        m_toe.X = MathF.Max(m_toe.X, 0f);
        m_toe.Y = Math.Clamp(m_toe.Y, 0f, 1f);

        // Keeps sine and cosine above zero, as both are divided by below.
        m_shoulderAngle = Math.Clamp(m_shoulderAngle, 0.001f, 89.99f);
        float rad = m_shoulderAngle * DegToRad;
        float cs = MathF.Cos(rad);
        float sn = MathF.Sin(rad);
        float k = sn / cs;

        // The toe may not lie above the line from the origin at the shoulder angle: at 45 degrees
        // (0.25, 1) drops to (0.25, 0.25). With X at 0 and Y above it the quotient is infinite, so
        // Y becomes 0.
        if (k < m_toe.Y / m_toe.X) m_toe.Y = k * m_toe.X;

        // Shoot is a length along the line, and this limit stops the shoulder at a height of 1.
        m_shoulderShoot = Math.Clamp(m_shoulderShoot, 0f, (1f - m_toe.Y) / sn);
        m_shoulder = m_toe + new Vector2(cs, sn) * m_shoulderShoot;

        m_whitePoint.Y = MathF.Max(m_whitePoint.Y, m_shoulder.Y);
        // The x at which the line reaches the white point's height. Keeping the white point at or
        // beyond it leaves the angle point inside the shoulder's box.
        float sx = m_shoulder.X + (m_whitePoint.Y - m_shoulder.Y) / sn * cs;
        m_whitePoint.X = MathF.Max(m_whitePoint.X, sx);

        // The angle point is where the line meets the x axis: toe (0.5, 0.25) at 45 degrees gives
        // b -0.25 and the point (0.25, 0).
        float b = m_toe.Y - k * m_toe.X;
        m_toeAngPt = b < 0f ? new Vector2(-b / k, 0f) : new Vector2(0f, b);
        m_ShoulderAngPt = new Vector2(sx, m_whitePoint.Y);

        ((MonotonicCubicBezier)m_segments[0]).Set(m_blackPoint, m_toe, m_toeAngPt, m_toeStr, m_toeLift);
        var linear = (LinearCurveSegment)m_segments[1];
        linear.slope = k;
        linear.intersect = b;
        ((MonotonicCubicBezier)m_segments[2]).Set(m_shoulder, m_whitePoint, m_ShoulderAngPt, m_shoulderLift, m_shoulderStr);
        ((ConstantCurveSegment)m_segments[3]).constValue = m_whitePoint.Y;

        m_isDataDirty = false;
    }

    public override float Eval(float x)
    {
        // Has to come before the piece is chosen, because a rebuild can move the boundaries.
        if (m_isDataDirty) Reconstruct();
        int index = x < m_toe.X ? 0 : x < m_shoulder.X ? 1 : x < m_whitePoint.X ? 2 : 3;
        return MathF.Pow(m_segments[index].Eval(x), m_gamma);
    }

    private void Mark(ref float field, float value)
    {
        if (field == value) return;
        field = value;
        m_isDataDirty = true;
    }
}
