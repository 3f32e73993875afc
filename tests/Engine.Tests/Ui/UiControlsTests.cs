using System.Numerics;

namespace Engine.Tests.Ui;

public sealed class UiControlsTests : UiKitFixture
{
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
}
