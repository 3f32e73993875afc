namespace Game.Tools;

/// <summary>A straight piece, slope * x + intersect.</summary>
public sealed class LinearCurveSegment : CurveSegment<float>
{
    public float slope = 1f;
    public float intersect;

    public override float Eval(float x) => slope * x + intersect;

    /// <summary>The line through (x0, y0) and (x1, y1); two points of the same x take slope 1.</summary>
    public static void AsSlopeIntercept(out float m, out float b, float x0, float x1, float y0, float y1)
    {
        float dx = x1 - x0;
        m = dx == 0f ? 1f : (y1 - y0) / dx;
        b = y0 - m * x0;
    }
}
