using System.Numerics;

namespace Game.Tools;

/// <summary>
/// Fits the rational tone curve to a tunable curve by least squares over samples placed where the curve bends.
/// The arithmetic is in doubles; curve values come from the 32-bit curve objects.
/// </summary>
public static class ACESfitting
{
    private const double DerivativeStep = 0.0010000000474974513;

    public sealed class Config
    {
        public Vector2 fitRange = new(0f, 5f);
        public int initSampleCount = 1000;
        public int estExtraSampleCount = 40;
        public float drevWeight = 1f;

        public static Config Default() => new();
    }

    public static float Fit(TunableACEScurve curve, ACEStonemappingCurve result, Config config) =>
        Fit(curve, result, config, out _, out _, out _);

    public static float Fit(TunableACEScurve curve, ACEStonemappingCurve result, Config config,
        out CurveDataSet data, out List<double> sampleX, out List<double> sampleY)
    {
        sampleX = new List<double>();
        sampleY = new List<double>();
        data = new CurveDataSet(config.initSampleCount);
        PrepareCurveData(curve, config, data);
        PrepareInitialSampes(curve, data, config, ref sampleX!, ref sampleY!);
        return IterationFit(curve, data, sampleX, sampleY, config, result);
    }

    public static void PrepareCurveData(TunableACEScurve curve, Config config, CurveDataSet data)
    {
        int n = config.initSampleCount;
        double h = ((double)config.fitRange.Y - config.fitRange.X) / n;
        for (int i = 0; i < n; i++)
        {
            double xi = config.fitRange.X + h * i;
            data.x[i] = xi;
            data.y[i] = curve.Eval((float)xi);
            data.dxdy[i] = (curve.Eval((float)(xi + DerivativeStep)) - data.y[i]) / DerivativeStep;
        }
        for (int i = 0; i < n - 1; i++)
            data.dx2dy2[i + 1] = (data.dxdy[i + 1] - data.dxdy[i]) / h;
        if (n > 1) data.dx2dy2[0] = data.dx2dy2[1];
    }

    /// <summary>Picks the fit samples: dense where the curvature is high, sparse where the curve runs straight.</summary>
    public static void PrepareInitialSampes(TunableACEScurve curve, CurveDataSet data, Config config,
        ref List<double>? sampleX, ref List<double>? sampleY)
    {
        sampleX ??= new List<double>();
        sampleY ??= new List<double>();
        sampleX.Clear();
        sampleY.Clear();

        int m = config.estExtraSampleCount;
        double w = config.drevWeight;
        int n = data.dataCount;
        if (n < 2) return;
        double h = (data.x[n - 1] - data.x[0]) / (n - 1);
        var q = new double[n - 1];
        double sum = 0.0;
        for (int i = 0; i < n - 1; i++)
        {
            q[i] = Math.Pow(0.5 * (h * Abs_d(data.dx2dy2[i]) + h * Abs_d(data.dx2dy2[i + 1])), w);
            sum += q[i];
        }
        double quota = sum / (m - 1);

        int index = 0;
        for (int k = 0; k < m && index < n; k++)
        {
            sampleX.Add(data.x[index]);
            sampleY.Add(data.y[index]);
            if (quota > 0.0 && index < n - 1)
            {
                double running = 0.0;
                do
                {
                    running += q[index];
                    index++;
                }
                while (running < quota && index < n - 1);
            }
            if (index >= n - 1) break;
        }
    }

    public static float IterationFit(TunableACEScurve curve, CurveDataSet data, List<double> sampleX, List<double> sampleY,
        Config config, ACEStonemappingCurve result)
    {
        var xs = new List<double>(sampleX);
        var ys = new List<double>(sampleY);
        FitRawACESFunction(xs, ys, out float a, out float b, out float c, out float d);
        result.a = a;
        result.b = b;
        result.c = c;
        result.d = d;
        result.e = 1f;
        double error = StandardDeviation(data.x, data.y, result);
        double lo = config.fitRange.X, hi = config.fitRange.Y;
        if (!DenominatorPositive(c, d, lo, hi)) error = FitWithoutPole(xs, ys, data, lo, hi, result);
        return (float)error;
    }

    // The linearised least squares cannot see a root of the denominator that a root of the numerator nearly cancels
    // between two samples: such a fit matches every sample and still has a pole inside the range, where the shaders
    // would get infinite colours. Then the fit is redone with c, d or both held at 0, and the best of the fits whose
    // denominator stays positive over the range is kept; a x^2 + b x alone always qualifies.
    private static readonly int[][] s_poleFreeFits = [[0, 1, 3], [0, 1, 2], [0, 1]];

    private static double FitWithoutPole(List<double> xs, List<double> ys, CurveDataSet data, double lo, double hi, ACEStonemappingCurve result)
    {
        var full = NormalEquations(xs, ys);
        var trial = new ACEStonemappingCurve { e = 1f };
        double best = double.MaxValue;
        (float a, float b, float c, float d) kept = (0f, 0f, 0f, 0f);
        foreach (var unknowns in s_poleFreeFits)
        {
            int n = unknowns.Length;
            var m = new double[n, n + 1];
            for (int r = 0; r < n; r++)
            {
                for (int k = 0; k < n; k++) m[r, k] = full[unknowns[r], unknowns[k]];
                m[r, n] = full[unknowns[r], 4];
            }
            if (!SolveLinearEquation(m)) continue;
            var v = new float[4];
            for (int r = 0; r < n; r++) v[unknowns[r]] = (float)m[r, n];
            if (!DenominatorPositive(v[2], v[3], lo, hi)) continue;
            (trial.a, trial.b, trial.c, trial.d) = (v[0], v[1], v[2], v[3]);
            double error = StandardDeviation(data.x, data.y, trial);
            if (!(error < best)) continue;
            best = error;
            kept = (v[0], v[1], v[2], v[3]);
        }
        (result.a, result.b, result.c, result.d) = kept;
        result.e = 1f;
        return best == double.MaxValue ? StandardDeviation(data.x, data.y, result) : best;
    }

    /// <summary>Whether c x^2 + d x + 1 stays above 0 from <paramref name="lo"/> to <paramref name="hi"/>, both included.</summary>
    public static bool DenominatorPositive(double c, double d, double lo, double hi)
    {
        double Den(double x) => (c * x + d) * x + 1.0;
        if (!(Den(lo) > 0.0) || !(Den(hi) > 0.0)) return false;
        // Only an upward parabola can dip below its ends, at its vertex.
        if (c > 0.0)
        {
            double vertex = -d / (2.0 * c);
            if (vertex > lo && vertex < hi && !(Den(vertex) > 0.0)) return false;
        }
        return true;
    }

    /// <summary>Solves the normal equations of a x^2 + b x - c x^2 y - d x y = y over the samples.</summary>
    public static bool FitRawACESFunction(IReadOnlyList<double> xs, IReadOnlyList<double> ys,
        out float a, out float b, out float c, out float d)
    {
        a = b = c = d = 0f;
        var mtx = NormalEquations(xs, ys);
        if (!SolveLinearEquation(mtx)) return false;
        a = (float)mtx[0, 4];
        b = (float)mtx[1, 4];
        c = (float)mtx[2, 4];
        d = (float)mtx[3, 4];
        return true;
    }

    /// <summary>The normal equations of the linearised model, summed over the samples: 4 rows, the last column the right side.</summary>
    private static double[,] NormalEquations(IReadOnlyList<double> xs, IReadOnlyList<double> ys)
    {
        var mtx = new double[4, 5];
        int count = Math.Min(xs.Count, ys.Count);
        for (int i = 0; i < count; i++)
        {
            double x = xs[i], y = ys[i];
            double x2 = Pow2_d(x), x3 = Pow3_d(x), x4 = Pow4_d(x), y2 = Pow2_d(y);
            mtx[0, 0] += x4;
            mtx[0, 1] += x3;
            mtx[0, 2] -= x4 * y;
            mtx[0, 3] -= x3 * y;
            mtx[0, 4] += x2 * y;
            mtx[1, 0] += x3;
            mtx[1, 1] += x2;
            mtx[1, 2] -= x3 * y;
            mtx[1, 3] -= x2 * y;
            mtx[1, 4] += x * y;
            mtx[2, 0] += x4 * y;
            mtx[2, 1] += x3 * y;
            mtx[2, 2] -= x4 * y2;
            mtx[2, 3] -= x3 * y2;
            mtx[2, 4] += x2 * y2;
            mtx[3, 0] += x3 * y;
            mtx[3, 1] += x2 * y;
            mtx[3, 2] -= x3 * y2;
            mtx[3, 3] -= x2 * y2;
            mtx[3, 4] += x * y2;
        }
        return mtx;
    }

    /// <summary>Gaussian elimination by cross-multiplication on an n by n+1 matrix, in place; column n ends as the solution.</summary>
    public static bool SolveLinearEquation(double[,] m)
    {
        int n = m.GetLength(0);
        if (n == 0) throw new ArgumentException("The matrix must at least have one row.");
        if (m.GetLength(1) != n + 1) throw new ArgumentException("The algorithm must be provided with a (n x n+1) matrix.");

        for (int col = 0; col < n - 1; col++)
        {
            if (m[col, col] != 0.0) continue;
            int swap = -1;
            for (int r = col + 1; r < n; r++)
            {
                if (m[r, col] != 0.0)
                {
                    swap = r;
                    break;
                }
            }
            if (swap < 0) return false;
            for (int l = 0; l <= n; l++)
                (m[col, l], m[swap, l]) = (m[swap, l], m[col, l]);
        }

        for (int j = 0; j < n - 1; j++)
        {
            for (int k = j + 1; k < n; k++)
            {
                double p = m[j, j];
                double s = m[k, j];
                for (int l = 0; l <= n; l++)
                    m[k, l] = m[k, l] * p - m[j, l] * s;
            }
        }

        for (int j = n - 1; j >= 0; j--)
        {
            double f = m[j, j];
            if (f == 0.0) return false;
            for (int l = 0; l <= n; l++) m[j, l] /= f;
            for (int r = 0; r < j; r++)
            {
                m[r, n] -= m[r, j] * m[j, n];
                m[r, j] = 0.0;
            }
        }
        return true;
    }

    /// <summary>Root-mean-square difference of the curve from the samples; -1 for missing or mismatched input.</summary>
    public static double StandardDeviation(IReadOnlyList<double>? xs, IReadOnlyList<double>? ys, CurveSegment<float>? curve)
    {
        if (xs == null || ys == null || curve == null || xs.Count != ys.Count) return -1.0;
        double sum = 0.0;
        for (int i = 0; i < xs.Count; i++)
        {
            double diff = curve.Eval((float)xs[i]) - ys[i];
            sum += diff * diff;
        }
        return Math.Sqrt(sum / xs.Count);
    }

    public static double Pow2_d(double v) => v * v;

    public static double Pow3_d(double v) => v * v * v;

    public static double Pow4_d(double v) => v * v * v * v;

    public static double Abs_d(double v) => Math.Abs(v);
}
