/*
 * Tests a toggle set, relative bounds, and texture images up to the check that lets an image be
 * copied straight to the screen. The tests place rects under the fixture's canvas, where one unit
 * is one pixel. Those that look at drawing call Host.Step first, because meshes and batches are
 * read from the finished frame.
 */
using System.Numerics;

namespace Engine.Tests.Ui;

public sealed class UiControlsTests : UiKitFixture
{
    /// <summary>
    /// Toggle 0 is on before it is registered. Steps 1, 2 move the single "on" from 0 to 1 to 2.
    /// With 1, -1 the set refuses to let its last toggle go off, so 1 stays on, unless
    /// AllowSwitchOff is set.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 1 }, new[] { false, true, false })]
    [InlineData(false, new[] { 1, 2 }, new[] { false, false, true })]
    [InlineData(false, new[] { 1, -1 }, new[] { false, true, false })]
    [InlineData(true, new[] { 1, -1 }, new[] { false, false, false })]
    public void AToggleSetKeepsOneOn(bool allowOff, int[] steps, bool[] expected)
    {
        var set = Root.Object.Add<ToggleSet>();
        set.AllowSwitchOff = allowOff;
        var toggles = Enumerable.Range(0, 3).Select(i => Box("T" + i, Root, Vector2.Zero, Vector2.One).Object.Add<UiToggle>()).ToArray();
        toggles[0].IsOn = true;
        foreach (var t in toggles) set.Register(t);
        int last = 0;
        foreach (var s in steps)
        {
            // A negative step turns the last one off again.
            if (s < 0) toggles[last].IsOn = false;
            else { toggles[s].IsOn = true; last = s; }
        }
        Assert.Equal(expected, toggles.Select(t => t.IsOn));
    }

    /// <summary>
    /// Bounds are relative to the panel's centre. Far is 200 to the right and 20 wide, so the right
    /// edge is 200 + 10 = 210. Hidden would pull the minimum to -410 if inactive rects counted.
    /// </summary>
    [Fact]
    public void RelativeBoundsCoverTheRectAndEveryActiveRectBelow()
    {
        var panel = Box("Panel", Root, new Vector2(500, 500), new Vector2(100, 100));
        Box("Far", panel, new Vector2(700, 500), new Vector2(20, 20));
        var hidden = Box("Hidden", panel, new Vector2(100, 100), new Vector2(20, 20));
        hidden.Object.Activate(false);
        var b = UiGeometry.RelativeBounds(panel);
        Assert.Equal(new Vector3(-50, -50, 0), b.Center - b.Extents);
        Assert.Equal(new Vector3(210, 50, 0), b.Center + b.Extents);
    }

    /// <summary>
    /// The UV rect starts at u = 0.5 and is 0.5 wide, so the mesh's u values are 0.5 and 1.
    /// </summary>
    [Fact]
    public void ATextureImageShowsItsUvRectangle()
    {
        var image = Box("Video", Root, new Vector2(500, 500), new Vector2(100, 50)).Object.Add<TextureImage>();
        image.Texture = new Texture2D(8, 4);
        image.UvRect = new Rect(0.5f, 0, 0.5f, 1);
        Host.Step();
        Assert.Equal(new[] { 0.5f, 1f }, image.Mesh.Vertices.Select(v => v.Uv.X).Distinct().Order());
        Assert.Same(image.Texture, Ui.Batches.Single().Texture);
    }

    /// <summary>
    /// Each false row breaks one condition. The inset image is 1918 wide and leaves one pixel bare
    /// on each side; the mask is 1000 wide and clips a full-size image.
    /// </summary>
    [Theory]
    [InlineData("whole", true)]
    [InlineData("tinted", false)]
    [InlineData("half transparent", false)]
    [InlineData("inset", false)]
    [InlineData("part of the texture", false)]
    [InlineData("smaller texture", false)]
    [InlineData("masked", false)]
    public void AnImageCopiesItsTargetToTheScreenOnlyWhenItShowsAllOfItOverAllOfTheScreen(string setup, bool expected)
    {
        var parent = setup == "masked" ? Box("Mask", Root, new Vector2(960, 540), new Vector2(1000, 1080)) : Root;
        if (setup == "masked") parent.Object.Add<RectClip>();
        var box = Box("Scene", parent, new Vector2(960, 540), setup == "inset" ? new Vector2(1918, 1080) : new Vector2(1920, 1080));
        var image = box.Object.Add<TextureImage>();
        image.RenderTexture = setup == "smaller texture" ? new RenderTexture(960, 540) : new RenderTexture(1920, 1080);
        if (setup == "tinted") image.Color = new Color(1, 0.5f, 1);
        if (setup == "half transparent") image.Color = new Color(1, 1, 1, 0.5f);
        if (setup == "part of the texture") image.UvRect = new Rect(0, 0, 1, 0.5f);
        Host.Step();
        var batch = Ui.Batches.Single(b => b.Source == image);
        Assert.Same(image.RenderTexture, batch.Target);
        Assert.Equal(expected, batch.ShowsWholeTarget(1920, 1080));
    }

    /// <summary>
    /// The first index list splits the 4 × 2 screen along a diagonal. In the second, both triangles
    /// stand on the side from (0,0) to (4,0): their areas still add up to 8, but they overlap and
    /// leave a gap at the opposite side, so comparing areas would not be enough.
    /// </summary>
    [Fact]
    public void TwoTrianglesThatShareASideOfTheScreenDoNotCoverIt()
    {
        var batch = new UiBatch { Target = new RenderTexture(4, 2) };
        foreach (var (x, y) in new[] { (0, 0), (4, 0), (0, 2), (4, 2) }) batch.Vertices.Add(new UiVertex(new Vector2(x, y), Color.White, new Vector2(x / 4f, y / 2f)));
        batch.Indices.AddRange([0, 1, 3, 3, 2, 0]);
        Assert.True(batch.ShowsWholeTarget(4, 2));
        batch.Indices.Clear();
        batch.Indices.AddRange([0, 1, 2, 0, 1, 3]);
        Assert.False(batch.ShowsWholeTarget(4, 2));
    }
}
