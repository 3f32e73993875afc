using System.Numerics;

namespace Game.Tools;

/// <summary>A cubic Bézier read as y over x: x is inverted by bisection on the curve parameter.</summary>
public class CubicBezier : CurveSegment<float>
{
    protected Vector2 m_p0;
    protected Vector2 m_p1;
    protected Vector2 m_p2;
    protected Vector2 m_p3;
    protected float m_segment;

    public Vector2 P0
    {
        get => m_p0;
        set
        {
            m_p0 = value;
            Reconstruct();
        }
    }

    public Vector2 P1
    {
        get => m_p1;
        set
        {
            m_p1 = value;
            Reconstruct();
        }
    }

    public Vector2 P2
    {
        get => m_p2;
        set
        {
            m_p2 = value;
            Reconstruct();
        }
    }

    public Vector2 P3
    {
        get => m_p3;
        set
        {
            m_p3 = value;
            Reconstruct();
        }
    }

    public override float Eval(float x)
    {
        float t = EvalItr(x, m_p0.X, m_p3.X, 100, 1e-7f);
        float u = 1f - t;
        return u * u * u * m_p0.Y + 3f * t * u * (u * m_p1.Y + t * m_p2.Y) + t * t * t * m_p3.Y;
    }

    public virtual void Reconstruct() => m_segment = m_p3.X - m_p0.X;

    public float CalSegmentRange() => m_p3.X - m_p0.X;

    public float XtoTx(float x) => (x - m_p0.X) / m_segment;

    /// <summary>The curve point at parameter t, by de Casteljau's construction.</summary>
    public Vector2 Lerp(float t)
    {
        Vector2 a = Mix(m_p0, m_p1, t);
        Vector2 b = Mix(m_p1, m_p2, t);
        Vector2 c = Mix(m_p2, m_p3, t);
        Vector2 d = Mix(a, b, t);
        Vector2 e = Mix(b, c, t);
        return Mix(d, e, t);
    }

    // a + (b - a) * t, unclamped, spelled out so every platform rounds it the same way.
    private static Vector2 Mix(Vector2 a, Vector2 b, float t) => new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t);

    /// <summary>The parameter whose point has the x-coordinate x, bisecting between the two bounds.</summary>
    public float EvalItr(float x, float lBound, float rBound, int maxIterationTime, float epsilon)
    {
        float a = x;
        float X = Lerp((a - m_p0.X) / m_segment).X;
        if (X > x) rBound = a;
        else lBound = a;
        for (int i = 0; i < maxIterationTime; i++)
        {
            if (MathF.Abs(X - x) <= epsilon) break;
            a = (lBound + rBound) * 0.5f;
            X = Lerp((a - m_p0.X) / m_segment).X;
            if (X > x) rBound = a;
            else lBound = a;
        }
        return (a - m_p0.X) / m_segment;
    }

    /// <summary>Sets the four control points at once and reconstructs once.</summary>
    internal void SetPoints(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3)
    {
        m_p0 = p0;
        m_p1 = p1;
        m_p2 = p2;
        m_p3 = p3;
        Reconstruct();
    }
}
