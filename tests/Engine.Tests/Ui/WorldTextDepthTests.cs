using System.Numerics;

namespace Engine.Tests.Ui;

/// <summary>
/// World texts go to the cameras' 3-D pass, after the scene's geometry and tested against its depth, so a wall
/// between the camera and a text hides it; the screen UI no longer carries them.
/// </summary>
public sealed class WorldTextDepthTests : UiKitFixture
{
    private readonly Camera m_cam;

    public WorldTextDepthTests()
    {
        Host.RecordWorldTextDepth = true;
        m_cam = new SceneObject("Cam") { Tag = "MainCamera" }.Add<Camera>();
        m_cam.Transform.Position = new Vector3(0, 0, -10);
    }

    private static TextMesh3D Label(string name, Vector3 at, string text = "abc")
    {
        var t = new SceneObject(name).Add<TextMesh3D>();
        t.Transform.Position = at;
        t.FontSize = 20;
        t.Anchor = 4;
        t.Text = text;
        return t;
    }

    private static MeshRenderer Wall(Vector3 size, Vector3 at, int queue = -1, Quaternion? rotation = null)
    {
        var r = new SceneObject("Wall").Add<MeshRenderer>();
        r.SharedMesh = Mesh.Box(size);
        r.SharedMaterial = new Material((Shader?)null) { RenderQueue = queue };
        r.Transform.Position = at;
        r.Transform.Rotation = rotation ?? Quaternion.Identity;
        return r;
    }

    [Fact]
    public void ATextIsDrawnInTheThreeDPassAfterTheGeometryDepthTestedWithoutWritingDepth()
    {
        var text = Label("Name", Vector3.Zero);
        Wall(new Vector3(1, 1, 1), new Vector3(20, 0, 0));
        Host.Step();

        Assert.DoesNotContain(Ui.Batches, b => b.Source == text);
        var drawn = Assert.Single(Host.WorldTextPass);
        Assert.Same(m_cam, drawn.Camera);
        Assert.Same(text, drawn.Source);
        Assert.Equal(new DrawState(DepthTest: true, DepthWrite: false, AlphaBlend: true), drawn.State);
        Assert.Equal(m_cam.VisibleRenderers.Count, drawn.SceneDrawsBefore);
        Assert.Equal(text.Mesh.VertexCount, drawn.ScreenPoints.Count);
        Assert.Equal(0, drawn.HiddenCorners);
    }

    [Theory]
    // wall size, wall centre, queue, corners hidden: "all", "none" or "some"
    [InlineData(20f, -5f, 0f, -1, "all")] // across the view, in front of the text
    [InlineData(20f, 5f, 0f, -1, "none")] // behind the text
    [InlineData(10f, -5f, -5f, -1, "some")] // covering the left half of the view only
    [InlineData(20f, -5f, 0f, 3000, "none")] // a transparent pane writes no depth that could hide it
    [InlineData(20f, -20f, 0f, -1, "none")] // behind the camera
    public void AWallBetweenTheCameraAndTheTextHidesIt(float width, float z, float x, int queue, string hidden)
    {
        var text = Label("Name", Vector3.Zero);
        Wall(new Vector3(width, 20, 0.5f), new Vector3(x, 0, z), queue);
        Host.Step();

        var drawn = Host.WorldTextPass.Single(r => r.Source == text);
        Assert.Equal(hidden == "all", drawn.Occluded);
        Assert.Equal(hidden == "some", drawn.PartlyOccluded);
        if (hidden == "none") Assert.Equal(0, drawn.HiddenCorners);
        if (hidden == "some")
            for (int i = 0; i < drawn.ScreenPoints.Count; i++)
            {
                // Only corners seen left of the view's centre lie behind the left half.
                var world = text.Transform.LocalToWorldPoint(new Vector3(text.Mesh.Vertices[i].Position, 0));
                Assert.True(world.X < 0 || drawn.ScreenPoints[i].X >= 960, $"corner {i} at {world}");
            }
    }

    [Fact]
    public void ATurnedWallHidesByItsFacesNotByItsBounds()
    {
        // A cube turned 45° about the view axis: a diamond whose bounds are a larger square.
        const float size = 2.4f;
        var text = Label("Name", Vector3.Zero, "abcabc");
        Wall(new Vector3(size), new Vector3(0, 0, -5), rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4));
        Host.Step();

        var drawn = Host.WorldTextPass.Single(r => r.Source == text);
        int expected = 0, inBounds = 0;
        float half = size / 2 * MathF.Sqrt(2);
        // The eye sits on the axis, so a sight line is nearest the axis where it enters the block's front face.
        float front = (5 - size / 2) / 10;
        foreach (var v in text.Mesh.Vertices)
        {
            var p = text.Transform.LocalToWorldPoint(new Vector3(v.Position, 0));
            float fx = MathF.Abs(p.X) * front, fy = MathF.Abs(p.Y) * front;
            if (fx + fy <= half) expected++;
            if (fx <= half && fy <= half) inBounds++;
        }
        Assert.True(expected > 0 && expected < inBounds, $"{expected} of {inBounds}: the layout does not tell faces from bounds");
        Assert.Equal(expected, drawn.HiddenCorners);
    }

    [Fact]
    public void EachCameraDrawsTheTextsOfItsLayersFarthestFirst()
    {
        var near = Label("Near", new Vector3(0, 0, 0));
        var far = Label("Far", new Vector3(0, 0, 10));
        var hidden = Label("OtherLayer", new Vector3(0, 0, 5));
        hidden.Object.Layer = 9;
        m_cam.CullingMask = ~(1 << 9);
        var side = new SceneObject("Side").Add<Camera>();
        side.Transform.Position = new Vector3(0, 0, 30);
        side.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        side.CullingMask = 1 << 9;
        Host.Step();

        Assert.Equal(new[] { "Far", "Near" }, Host.WorldTextPass.Where(r => r.Camera == m_cam).Select(r => r.Source.Object.Name));
        Assert.Equal(new[] { "OtherLayer" }, Host.WorldTextPass.Where(r => r.Camera == side).Select(r => r.Source.Object.Name));
    }

    [Fact]
    public void AShadowAtItsTextsDepthKeepsTheOrderTheTextsWereShownIn()
    {
        var shadow = Label("Shadow", new Vector3(0.1f, -0.1f, 0));
        var text = Label("Text", Vector3.Zero);
        Host.Step(3);
        Assert.Equal(new[] { "Shadow", "Text" }, Host.WorldTextPass.Select(r => r.Source.Object.Name));
    }
}
