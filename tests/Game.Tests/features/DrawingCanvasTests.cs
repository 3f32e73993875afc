/*
 * Checks the brush drawing from mouse strokes to grade, with pictures built pixel by pixel and a
 * scene assembled in code. The grading tests feed small textures straight to the pixel counting
 * and the composing step. The stroke tests share one sequence: build the rig, step once so the
 * camera effect exists, begin, move the mouse one frame per point, stop, then step until the
 * drawer's m_bstart is null. Only then are the shape, the model and the kept texture read. The
 * last test covers the separate outline drawer and its frame rate.
 */
using System.Numerics;
using Engine;
using Game.Features;

namespace Game.Tests.Features;

[Collection(GlobalStateCollection.Name)]
public sealed class DrawingCanvasTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test gets its own host,
    /// disposed when it ends.
    /// </summary>
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Fills all 128 × 64 = 8192 pixels from the function, so expected counts can be written as
    /// columns × 64.
    /// </summary>
    private static Texture2D Picture(Func<int, int, Color> colour)
    {
        var tex = new Texture2D(128, 64);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 128; x++) tex.SetPixel(x, y, colour(x, y));
        return tex;
    }

    // The figure is the left half (blue); a stroke covers the columns 32-95 (green): 32 × 64 covered, 32 × 64 off it.
    [Fact]
    public void GradingCountsTheFigureItsCoverAndStrokesOffIt()
    {
        var tex = Picture((x, y) => new Color(0, x is >= 32 and < 96 ? 1 : 0, x < 64 ? 1 : 0, 1));
        // The tuple is covered, off the figure, whole figure: columns 32-63 are blue and green
        // (2048), 64-95 green only (2048), and 0-63 blue (4096).
        Assert.Equal((32 * 64, 32 * 64, 64 * 64), CameraDrawEffect.CountGrade(tex));
    }

    // A picture without blue has no figure; strokes there count only where green is over 0.9, and green of exactly
    // 0.5 on the figure is not a cover.
    [Theory]
    [InlineData(0f, 0.95f, 0, 128 * 64, 0)]
    [InlineData(0f, 0.9f, 0, 0, 0)]
    [InlineData(1f, 0.5f, 0, 0, 128 * 64)]
    [InlineData(1f, 0.51f, 128 * 64, 0, 128 * 64)]
    [InlineData(0.5f, 1f, 0, 128 * 64, 0)]
    public void TheThresholdsAreStrict(float blue, float green, int inside, int outside, int total)
    {
        // One colour fills the picture, so each count is either 0 or all 8192 pixels; blue of
        // exactly 0.5 is not yet figure, which sends its green to the outside count.
        var tex = Picture((_, _) => new Color(0, green, blue, 1));
        Assert.Equal((inside, outside, total), CameraDrawEffect.CountGrade(tex));
    }

    // The canvas's grading picture: the figure's blue where the figure lies, green only for stroke pixels (not white).
    [Fact]
    public void ComposingPutsTheFigureInBlueAndTheStrokesInGreen()
    {
        var figure = new Texture2D(2, 1);
        figure.SetPixel(0, 0, new Color(0, 0, 1, 1));
        figure.SetPixel(1, 0, new Color(0, 0, 0, 1));
        // White also has full green, so the zero expected outside shows that the background was
        // not taken for a stroke. The two-pixel figure stretches over the picture: its blue left
        // pixel spans columns 0-63, of which the stroke covers 0-15.
        var picture = Picture((x, _) => x < 16 ? new Color(0.1f, 0.9f, 0.1f, 1) : Color.White);
        RTBrushDrawer.ComposeGrade(picture, figure, Vector2.One, Vector2.Zero);
        Assert.Equal((16 * 64, 0, 64 * 64), CameraDrawEffect.CountGrade(picture));
    }

    private sealed class Rig
    {
        public required Camera Camera;
        public required RTBrushDrawer Drawer;
        public List<(int, int, int)> Grades = new();
    }

    private Rig MakeRig()
    {
        var camObject = new SceneObject("DrawCamera");
        var cam = camObject.Add<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var shape = new SceneObject("Shape");
        var brush = new SceneObject("Brush");
        brush.Add<MeshRenderer>().SharedMesh = Mesh.Box(Vector3.One);
        brush.Activate(false);
        var canvas = new SceneObject("Canvas");
        var canvasMat = new Material((Shader?)null, "canvas");
        canvas.Add<MeshRenderer>().SharedMaterial = canvasMat;
        canvas.Add<STAnim>().m_material = canvasMat;
        var quad = new SceneObject("Quad").Add<MeshRenderer>();
        quad.SharedMaterial = new Material((Shader?)null, "quad");
        var host = new SceneObject("Drawer");
        // The object stays inactive while the drawer's fields are filled in, so that activation
        // finds the camera, brush, shape and canvas already set.
        host.Activate(false);
        var drawer = host.Add<RTBrushDrawer>();
        drawer.m_camera = cam;
        drawer.m_brush = brush;
        drawer.m_shape = shape;
        drawer.m_canvas = canvas;
        drawer.m_renderer = quad;
        drawer.m_endDelay = 0.5f;
        drawer.m_hideTime = 0.2f;
        host.Activate(true);
        var rig = new Rig { Camera = cam, Drawer = drawer };
        drawer.RegisterEndCallback((a, b, c) => rig.Grades.Add((a, b, c)));
        return rig;
    }

    /// <summary>
    /// Steps a frame after each move, because the drawer has to see every point; moves without a
    /// step between them would leave only the last position.
    /// </summary>
    private void Stroke(params Vector2[] points)
    {
        foreach (var p in points)
        {
            m_host.ScriptedInput.MoveMouse(p);
            m_host.Step();
        }
    }

    // A stroke's outline becomes the shape and the model after the end delay; the grade of the next picture
    // reaches the scripts once and the effect switches itself off.
    [Fact]
    public void AStrokeBuildsItsShapeAndReportsOneGrade()
    {
        var rig = MakeRig();
        m_host.Step();
        var effect = rig.Drawer.m_cameraEffect!;
        Assert.Equal("CameraDrawEffect.TargetTex", rig.Camera.TargetTexture!.Name);
        rig.Drawer.ShowCanvas();
        rig.Drawer.Begin();
        // Three sides of a 100-pixel square and 90 pixels of the fourth, 390 in all, leaving the
        // outline 10 pixels short of its start.
        Stroke(new(600, 300), new(700, 300), new(700, 400), new(600, 400), new(600, 310));
        Assert.Equal(5, rig.Drawer.m_dots.Count);
        // Five mouse positions give far more than five brush marks, so the gaps between them are
        // filled in.
        Assert.True(rig.Drawer.m_brushInstance.Count > 50);
        Assert.Equal(5, rig.Drawer.m_pathNodes.Count);
        rig.Drawer.Stop();
        Assert.True(m_host.StepUntil(() => rig.Drawer.m_bstart == null, 60));
        Assert.Empty(rig.Drawer.m_pathNodes);
        Assert.True(rig.Drawer.m_shapeSize > 0);
        Assert.NotNull(rig.Drawer.m_shapeModel);
        // Extruding gives each of the five outline points a front and a back vertex.
        Assert.Equal(2 * 5, rig.Drawer.m_shapeModel!.Get<MeshRenderer>()!.SharedMesh!.Vertices.Length);
        Assert.Equal("CameraDrawEffect.RenderToTexDownSample", rig.Drawer.m_renderTexture!.Name);
        Assert.Equal(effect.m_renderTexture!.Width / 4, rig.Drawer.m_renderTexture.Width);
        Assert.True(m_host.StepUntil(() => rig.Grades.Count > 0, 60));
        // The extra frames would let a second grade arrive, so the single entry below means
        // something.
        m_host.Step(5);
        Assert.Single(rig.Grades);
        Assert.False(effect.Enabled);
        Assert.Null(effect.m_smallRenderTexture);
    }

    // Two strokes in a row overwrite the same kept texture.
    [Fact]
    public void TheKeptDrawingIsOneTexture()
    {
        var rig = MakeRig();
        m_host.Step();
        for (int k = 0; k < 2; k++)
        {
            rig.Drawer.Begin();
            Stroke(new(600, 300), new(700, 300), new(650, 400));
            rig.Drawer.Stop();
            Assert.True(m_host.StepUntil(() => rig.Drawer.m_bstart == null, 60));
        }
        // Taken after two complete strokes and compared by reference after a third.
        var kept = rig.Drawer.m_renderTexture;
        rig.Drawer.Begin();
        Stroke(new(600, 300), new(700, 300), new(650, 400));
        rig.Drawer.Stop();
        Assert.True(m_host.StepUntil(() => rig.Drawer.m_bstart == null, 60));
        Assert.Same(kept, rig.Drawer.m_renderTexture);
    }

    // The drawing's textures go back to the pool when it ends, the camera's target with them.
    [Fact]
    public void EndingTheDrawingReturnsItsTextures()
    {
        var rig = MakeRig();
        m_host.Step();
        var effect = rig.Drawer.m_cameraEffect!;
        // The references are held from before the destruction, since the rented state is read from
        // the textures themselves afterwards.
        var live = effect.m_renderTexture!;
        var target = effect.m_targetTex!;
        rig.Drawer.Begin();
        Stroke(new(600, 300), new(700, 300), new(650, 400));
        rig.Drawer.Stop();
        Assert.True(m_host.StepUntil(() => rig.Drawer.m_bstart == null, 60));
        var kept = rig.Drawer.m_renderTexture!;
        Engine.EngineObject.Destroy(rig.Drawer.Object);
        Engine.EngineObject.Destroy(rig.Camera.Object);
        // Destruction takes effect with the next step, so the textures are checked only after it.
        m_host.Step();
        Assert.False(live.IsRented);
        Assert.False(target.IsRented);
        Assert.False(kept.IsRented);
    }

    // A receiver that throws is kept from the renderer.
    [Fact]
    public void AThrowingReceiverDoesNotStopTheFrame()
    {
        var rig = MakeRig();
        m_host.Step();
        int calls = 0;
        rig.Drawer.m_cameraEffect!.CheckGrade((_, _, _) => { calls++; throw new InvalidOperationException("script"); });
        // The second frame would call the receiver again if the exception had left the request
        // pending.
        m_host.Step(2);
        Assert.Equal(1, calls);
        Assert.False(rig.Drawer.m_cameraEffect.m_checkGrade);
    }

    // The free-hand outline runs at 10 frames a second and gives the old frame rate back when it goes.
    [Fact]
    public void TheOutlineDrawerRestoresTheFrameRate()
    {
        // Set before the drawer exists, so the rate it has to give back is known.
        GameTime.TargetFrameRate = 60;
        var line = new SceneObject("Line").Add<LineDrawer>();
        m_host.Step();
        Assert.Equal(10, GameTime.TargetFrameRate);
        Engine.EngineObject.Destroy(line.Object);
        m_host.Step();
        Assert.Equal(60, GameTime.TargetFrameRate);
    }
}
