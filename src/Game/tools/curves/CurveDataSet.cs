namespace Game.Tools;

/// <summary>The dense sampling of a curve: positions, values and the first and second derivative estimates.</summary>
public sealed class CurveDataSet
{
    public readonly double[] x;
    public readonly double[] y;
    public readonly double[] dxdy;
    public readonly double[] dx2dy2;
    public readonly int dataCount;

    public CurveDataSet(int count)
    {
        dataCount = count;
        x = new double[count];
        y = new double[count];
        dxdy = new double[count];
        dx2dy2 = new double[count];
    }
}
