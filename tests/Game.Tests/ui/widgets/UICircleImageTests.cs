/*
 * Checks a pie-shaped image widget on two sides: the vertices it builds and the points it accepts
 * as hits. Circle puts a 200 by 200 image under a canvas and steps the host once, so the tests
 * read the state left after a frame. The sprite test also calls the non-public BuildMesh by
 * reflection to see the texture coordinates.
 */
using System.Numerics;
using Engine;
using Game.Ui;

namespace Game.Tests.Ui.Widgets;

public sealed class UICircleImageTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    private UICircleImage Circle(float percent, Sprite? sprite = null)
    {
        var canvas = UiRect.CreateObject("Canvas");
        canvas.Object.Add<Canvas>();
        var rect = UiRect.CreateObject("Circle", canvas);
        rect.SizeDelta = new Vector2(200, 200);
        rect.Position = new Vector3(400, 300, 0);
        var c = rect.Object.Add<UICircleImage>();
        c.showPercent = percent;
        c.Sprite = sprite;
        m_host.Step();
        return c;
    }

    [Fact]
    public void AQuarterPieDrawsTwentySixRimVerticesAndOnlyItsSliceHits()
    {
        var c = Circle(0.25f);
        // A full circle has 102 vertices, a centre plus 101 on the rim, so 100 segments; a quarter
        // has 25 segments, hence 26 rim vertices plus the centre.
        Assert.Equal(27, c._vertexList.Count);
        Assert.True(c.Inside(new Vector2(30, 60)));        // inside the slice from 60 degrees
        Assert.False(c.Inside(new Vector2(-60, -40)));     // in the missing three quarters
        Assert.False(c.Inside(new Vector2(300, 0)));
    }

    [Fact]
    public void AnAtlasSpriteMapsItsCentreOntoItsOwnUvCentre()
    {
        var texture = new Texture2D(256, 256);
        var sprite = Sprite.Create(texture, new Rect(128, 64, 64, 64), new Vector2(0.5f, 0.5f));
        var c = Circle(1, sprite);
        var mesh = new MeshBuilder();
        var method = typeof(UICircleImage).GetMethod("BuildMesh", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        method.Invoke(c, [mesh, new Rect(-100, -100, 200, 200), 1f]);
        // The sprite's centre is pixel (128 + 32, 64 + 32) = (160, 96), and over 256 that is
        // (0.625, 0.375).
        Assert.Equal(new Vector2(0.625f, 0.375f), mesh.GetVertex(0).Uv);
        Assert.Equal(102, mesh.VertexCount);
    }
}
