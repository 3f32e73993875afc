/*
 * Lets an artist shape a tone curve and turns it into coefficients for the shaders. Each OnUpdate
 * draws the sliders, copies the tool's values into the tunable curve, fits the rational curve if
 * asked, and plots the result. That order lets a slider move or a press of the Fit button count in
 * the same frame. Only a fit changes what the shaders get after OnStart; moving a slider alone
 * changes just the red curve.
 */
using System.Globalization;
using System.Numerics;
using Engine;

namespace Game.Tools;

/// <summary>
/// The artists' tone-curve tool: shapes a tunable curve from a few values, fits the rational curve to it on request
/// (the space key let go, or <see cref="debugFit"/>) and publishes the fitted coefficients to the shaders. In the
/// game view it plots both curves and the fit samples in a panel, with sliders for the main values.
/// </summary>
public sealed class ACESfitDemo : Behaviour
{
    /// <summary>
    /// OnStart publishes A to D and whitePoint, so the shaders have usable values before any fit.
    /// </summary>
    public const float A = 17.928572f;
    public const float B = 0.214285f;
    public const float C = 17.3571f;
    public const float D = 4.21428f;
    public const float E = 1f;
    public const float whitePoint = 50f;

    public bool drawEditorCurve = true, drawRuntimeCurve = true, drawImportantPoint = true, drawFitSamples = true;
    public bool draw1OrderDrev, draw2OrderDrev;
    public bool debugFit, debugResetCurve;
    public float pointGizmosSize = 0.02f, sampleGizmosSize = 0.01f;
    public Color sampleColor = new(1, 1, 1, 1), _1orderDrevCol = new(1, 0.5f, 0, 1), _2orderDrevCol = new(1, 1, 0, 1);
    public Color _editorCurvePoint = new(1, 0, 0, 0.25f), handleColor = new(0, 0, 0, 1);
    public bool enableHDR = true;
    /// <summary>
    /// Toe, shootDistance, toeCtr and shoulderCtr are held in hundredths and divided by 100 in
    /// OnUpdate: a shootDistance of 10 becomes 0.1. The angle, pWhite and gamma pass unscaled.
    /// </summary>
    public Vector2 toe = new(0.05f, 0.05f);
    public float shootAngle = 45;
    public float shootDistance = 10;
    public Vector2 pWhite = new(5, 1);
    public Vector2 toeCtr = new(50, 50);
    public Vector2 shoulderCtr = new(50, 50);
    public float gamma = 1;
    public TunableACEScurve curve = new();
    public ACESfitting.Config fitConfig = ACESfitting.Config.Default();
    public ACEStonemappingCurve acesCurve = new();
    public CurveDataSet? data;
    /// <summary>
    /// The samples of the latest fit, null until one has run; both lists are filled in step, so one
    /// index serves both.
    /// </summary>
    public List<double>? _tmpX, _tmpY;
    public float fitWhitePoint;
    public Vector4 m_AcesParams;

    /// <summary>The main camera's post-processing controller; this build has none, so it stays null and nothing is handed on.</summary>
    public Behaviour? m_PostProcessController;

    /// <summary>The panel the plot is drawn in, in screen pixels (ours).</summary>
    public Rect plotRect = new(660, 40, 580, 400);

    /// <summary>Whether the plot and its sliders are drawn in the game view (ours).</summary>
    public bool drawPanel = true;

    protected override void OnStart()
    {
        Publish(new Vector4(A, B, C, D), whitePoint);
        // Matched by type name, which needs no compile-time reference to that type.
        m_PostProcessController = Game.Cameras.MainCamera.Instance?.Object.Components.OfType<Behaviour>()
            .FirstOrDefault(c => c.GetType().Name == "PostProcessController");
    }

    protected override void OnUpdate()
    {
        if (drawPanel) Sliders();
        // Copied every frame, so values set directly on the curve object are overwritten; change
        // the tool's fields instead.
        curve.Toe = toe / 100f;
        curve.ShootAngle = shootAngle;
        curve.Shoot = shootDistance / 100f;
        curve.WhitePoint = pWhite;
        curve.ToeStrength = toeCtr.X / 100f;
        curve.ToeLift = toeCtr.Y / 100f;
        curve.ShoulderStrength = shoulderCtr.X / 100f;
        curve.ShoulderLift = shoulderCtr.Y / 100f;
        curve.Gamma = gamma;

        if (Input.Released(Key.Space) || debugFit)
        {
            // Cleared before the work, so one request gives one fit.
            debugFit = false;
            // The fit covers only 0 to the white point's x; beyond that the fitted curve is not
            // matched to the tunable one.
            fitConfig.fitRange = new Vector2(0, pWhite.X);
            ACESfitting.Fit(curve, acesCurve, fitConfig, out data, out _tmpX, out _tmpY);
            // Reads the coefficients Fit has just written into acesCurve, so it has to come after
            // it.
            fitWhitePoint = acesCurve.CalculateWhitePoint(0.003921569f, 50f, 0.01f);
            // The fifth coefficient, e, is left out because the fit fixes it at 1.
            m_AcesParams = new Vector4(acesCurve.a, acesCurve.b, acesCurve.c, acesCurve.d);
            Publish(m_AcesParams, fitWhitePoint);
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"tone curve fit: a {acesCurve.a:0.####} b {acesCurve.b:0.####} c {acesCurve.c:0.####} d {acesCurve.d:0.####}, white point {fitWhitePoint:0.##}"));
        }
        if (debugResetCurve)
        {
            debugResetCurve = false;
            // Resets the curve object only; m_AcesParams and the shader globals keep their last
            // values until the next fit.
            acesCurve.Reset();
        }
        if (drawPanel) Plot();
    }

    // The shaders take the coefficients as four globals and the white point as one; no post-processing controller
    // exists in this build to hand them to as well.
    private static void Publish(Vector4 p, float white)
    {
        Shaders.SetGlobalFloat("param.x", p.X);
        Shaders.SetGlobalFloat("param.y", p.Y);
        Shaders.SetGlobalFloat("param.z", p.Z);
        Shaders.SetGlobalFloat("param.w", p.W);
        Shaders.SetGlobalFloat("whitePoint", white);
    }

    /// <summary>
    /// Immediate-mode controls: each slider takes the current value and returns the new one, which
    /// must be stored back. They hang below plotRect and move with it.
    /// </summary>
    private void Sliders()
    {
        float x = plotRect.X, y = plotRect.YMax + 12;
        ImmediateGui.Label(new Rect(x, y, 140, 22), "shoot angle");
        shootAngle = ImmediateGui.HorizontalSlider(new Rect(x + 150, y, 200, 22), shootAngle, 1, 89);
        ImmediateGui.Label(new Rect(x, y + 30, 140, 22), "shoot length");
        shootDistance = ImmediateGui.HorizontalSlider(new Rect(x + 150, y + 30, 200, 22), shootDistance, 0, 100);
        ImmediateGui.Label(new Rect(x, y + 60, 140, 22), "white point");
        // The range starts at 1, which keeps the fit range and the plot's horizontal divisor above
        // 0.
        pWhite.X = ImmediateGui.HorizontalSlider(new Rect(x + 150, y + 60, 200, 22), pWhite.X, 1, 16);
        // Only raises the flag; OnUpdate does the fit later in the same frame, after the values
        // have been copied.
        if (ImmediateGui.Button(new Rect(x + 380, y, 150, 40), "Fit")) debugFit = true;
    }

    private void Plot()
    {
        var r = plotRect;
        ImmediateGui.Box(r, new Color(0.08f, 0.08f, 0.1f, 0.85f));
        // Takes the wider of the last fit range and the current white point, so old samples stay
        // inside the panel. After a fit at 8, moving the slider to 4 still leaves an axis up to 8.
        float maxX = MathF.Max(fitConfig.fitRange.Y, pWhite.X);
        // Maps curve units to pixels. Screen y grows downwards, hence the subtraction from the
        // bottom edge, and heights are cut to 0–1.2. In the default panel, with its bottom at 440
        // and height 400, y = 1 lands near 106.7.
        Vector2 P(float x, float y) => new(r.X + x / maxX * r.Width, r.YMax - Math.Clamp(y, 0, 1.2f) / 1.2f * r.Height);
        ImmediateGui.Line(P(0, 0), P(maxX, 0), Color.White);
        ImmediateGui.Line(P(0, 0), P(0, 1.2f), Color.White);
        ImmediateGui.Line(P(0, 1), P(maxX, 1), new Color(0.5f, 0.5f, 0.5f, 1));
        if (drawEditorCurve) Polyline(curve, maxX, Color.Red, P);
        // The parameters are all zero before the first fit, and after one whose equations had no
        // solution, so no green curve is drawn then.
        if (drawRuntimeCurve && m_AcesParams != Vector4.Zero) Polyline(acesCurve, maxX, Color.Green, P);
        if (drawFitSamples && _tmpX != null && _tmpY != null)
        {
            for (int i = 0; i < _tmpX.Count; i++)
            {
                var p = P((float)_tmpX[i], (float)_tmpY[i]);
                ImmediateGui.Box(new Rect(p.X - 3, p.Y - 3, 6, 6), sampleColor);
            }
        }
        if (drawImportantPoint)
        {
            foreach (var (pt, col) in new[] { (curve.Toe, Color.Red), (curve.Shoulder, new Color(1, 0.6f, 0.6f, 1)), (curve.WhitePoint, Color.White) })
            {
                var p = P(pt.X, pt.Y);
                ImmediateGui.Box(new Rect(p.X - 5, p.Y - 5, 10, 10), col);
            }
        }
        ImmediateGui.Label(new Rect(r.X + 10, r.Y + 8, 400, 22), "tone curve (red) and fitted ACES (green)");
        ImmediateGui.Label(new Rect(r.X + 10, r.Y + 34, 560, 22), string.Create(CultureInfo.InvariantCulture,
            $"a {acesCurve.a:0.###} b {acesCurve.b:0.###} c {acesCurve.c:0.###} d {acesCurve.d:0.###} e {acesCurve.e:0.###}  white {fitWhitePoint:0.##}"));
    }

    private static void Polyline(CurveSegment<float> c, float maxX, Color color, Func<float, float, Vector2> P)
    {
        // Forty segments per unit of x: a width of 5 gives 200. A width too small for one segment
        // draws nothing.
        int k = (int)MathF.Round(maxX * 40);
        if (k < 1) return;
        var prev = P(0, c.Eval(0));
        for (int i = 1; i <= k; i++)
        {
            // Computed from i rather than by adding steps, so no rounding error builds up and the
            // last point falls on maxX.
            float x = maxX * i / k;
            var p = P(x, c.Eval(x));
            ImmediateGui.Line(prev, p, color);
            prev = p;
        }
    }
}
