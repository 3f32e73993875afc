using System.Numerics;

namespace Game.Tools;

/// <summary>
/// A Bézier between two end points whose inner control points lie on the tangents towards one angle point, all kept
/// inside the box of the end points, so the curve rises monotonically in x and in y.
/// </summary>
public sealed class MonotonicCubicBezier : CurveSegment<float>
{
    private Vector2 m_angPoint;
    private float m_ctrStart;
    private float m_ctrEnd;
    private readonly CubicBezier m_curve = new();

    public MonotonicCubicBezier() => Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0f), 0.5f, 0.5f);

    public Vector2 Start
    {
        get => m_curve.P0;
        set => Set(value, m_curve.P3, m_angPoint, m_ctrStart, m_ctrEnd);
    }

    public Vector2 End
    {
        get => m_curve.P3;
        set => Set(m_curve.P0, value, m_angPoint, m_ctrStart, m_ctrEnd);
    }

    public Vector2 AnglePoint
    {
        get => m_angPoint;
        set
        {
            m_angPoint = value;
            Place();
        }
    }

    public float StartHandle
    {
        get => m_ctrStart;
        set
        {
            m_ctrStart = value;
            Place();
        }
    }

    public float EndHandle
    {
        get => m_ctrEnd;
        set
        {
            m_ctrEnd = value;
            Place();
        }
    }

    /// <summary>The inner curve's second control point (ours, for tests and drawing).</summary>
    public Vector2 P1 => m_curve.P1;

    /// <summary>The inner curve's third control point (ours, for tests and drawing).</summary>
    public Vector2 P2 => m_curve.P2;

    public void Set(Vector2 start, Vector2 end, Vector2 anglePoint, float startHandle, float endHandle)
    {
        m_angPoint = anglePoint;
        m_curve.SetPoints(start, m_curve.P1, m_curve.P2, end);
        m_ctrStart = startHandle;
        m_ctrEnd = endHandle;
        Place();
    }

    public void Constrain()
    {
        Vector2 p0 = m_curve.P0;
        Vector2 p3 = m_curve.P3;
        float minX = MathF.Min(p0.X, p3.X);
        float maxX = MathF.Max(p0.X, p3.X);
        float minY = MathF.Min(p0.Y, p3.Y);
        float maxY = MathF.Max(p0.Y, p3.Y);
        m_curve.SetPoints(new Vector2(minX, p0.Y), m_curve.P1, m_curve.P2, new Vector2(maxX, p3.Y));
        m_angPoint = new Vector2(Math.Clamp(m_angPoint.X, minX, maxX), Math.Clamp(m_angPoint.Y, minY, maxY));
        m_ctrStart = Math.Clamp(m_ctrStart, 0f, 1f);
        m_ctrEnd = Math.Clamp(m_ctrEnd, 0f, 1f);
    }

    public static Vector2 CalculateTangentPoint(Vector2 from, Vector2 to, float t) =>
        new(from.X + (to.X - from.X) * t, from.Y + (to.Y - from.Y) * t);

    public override float Eval(float x) => m_curve.Eval(x);

    private void Place()
    {
        Constrain();
        Vector2 p0 = m_curve.P0;
        Vector2 p3 = m_curve.P3;
        m_curve.SetPoints(p0, CalculateTangentPoint(p0, m_angPoint, m_ctrStart), CalculateTangentPoint(p3, m_angPoint, m_ctrEnd), p3);
    }
}
