namespace Game.Tools;

/// <summary>The rational tone curve ((a x + b) x) / (e + (c x + d) x) whose coefficients the post-processing takes.</summary>
public sealed class ACEStonemappingCurve : CurveSegment<float>
{
    public const float original_a = 2.51f;
    public const float original_b = 0.03f;
    public const float original_c = 2.43f;
    public const float original_d = 0.59f;
    public const float original_e = 0.14f;

    public float a = original_a;
    public float b = original_b;
    public float c = original_c;
    public float d = original_d;
    public float e = original_e;

    public void Reset()
    {
        a = original_a;
        b = original_b;
        c = original_c;
        d = original_d;
        e = original_e;
    }

    public override float Eval(float x) => ((a * x + b) * x) / (e + (c * x + d) * x);

    /// <summary>The last probe below the curve's crossing of 1 + epsilon, probing from 0 in steps of testStep.</summary>
    public float CalculateWhitePoint(float epsilon, float maxX, float testStep)
    {
        float s = 0f;
        if (maxX > 0f && Eval(0f) - 1f < epsilon)
        {
            float v;
            do
            {
                s += testStep;
                v = Eval(s);
            }
            while (s < maxX && v - 1f < epsilon);
        }
        return s - testStep;
    }

    public bool IsParamValid(float maxX, float minX) => IsParamValid(a, b, c / e, d / e, maxX, minX);

    /// <summary>Whether the normalised denominator c x^2 + d x + 1 has no root strictly between minX and maxX.</summary>
    public static bool IsParamValid(double a, double b, double c, double d, double maxX, double minX)
    {
        double disc = d * d - 4.0 * c;
        if (disc < 0.0) return true;
        double sq = Math.Sqrt(disc);
        double r0 = (sq - d) / (2.0 * c);
        double r1 = (-d - sq) / (2.0 * c);
        bool inside0 = r0 > minX && r0 < maxX;
        bool inside1 = r1 > minX && r1 < maxX;
        return !(inside0 || inside1);
    }
}
