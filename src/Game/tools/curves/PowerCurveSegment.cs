namespace Game.Tools;

/// <summary>y = e^lnA * x'^B over x' = (x - offsetX) * scaleX, scaled and offset in y.</summary>
public sealed class PowerCurveSegment : CurveSegment<float>
{
    public float m_offsetX;
    public float m_offsetY;
    public float m_scaleX = 1f;
    public float m_scaleY = 1f;
    public float m_lnA;
    public float m_B = 1f;

    public void Reset()
    {
        m_offsetX = 0f;
        m_offsetY = 0f;
        m_scaleX = 1f;
        m_scaleY = 1f;
        m_lnA = 0f;
        m_B = 1f;
    }

    public override float Eval(float x) => EvalPow(x);

    public float EvalPow(float x)
    {
        float x0 = (x - m_offsetX) * m_scaleX;
        float y0 = x0 > 0f ? MathF.Exp(m_lnA + m_B * MathF.Log(x0)) : 0f;
        return y0 * m_scaleY + m_offsetY;
    }

    /// <summary>Fits y = e^lnA * x^B through (x0, y0) with slope m there.</summary>
    public static void SolveAB(out float lnA, out float B, float x0, float y0, float m)
    {
        B = m * x0 / y0;
        lnA = MathF.Log(y0) - B * MathF.Log(x0);
    }
}
