/*
 * Checks when a canvas is drawn through a camera and when it falls back to a plain overlay.
 * CameraCanvas builds a canvas with one image stretched over it, so the image's vertices show the
 * area the canvas takes. The camera covers only the right half of the 1920 × 1080 screen, which
 * makes the two outcomes easy to tell apart: x from 960 or from 0.
 */
using System.Numerics;

namespace Engine.Tests.Ui;

public sealed class ScreenCameraCanvasTests : UiKitFixture
{
    private (Canvas Canvas, UiImage Image) CameraCanvas(Camera? camera, CanvasRenderMode mode = CanvasRenderMode.ScreenCamera)
    {
        var root = UiRect.CreateObject("Hud");
        var canvas = root.Object.Add<Canvas>();
        canvas.RenderMode = mode;
        canvas.WorldCamera = camera;
        var image = UiRect.CreateObject("Bar", root);
        // Anchors from zero to one with no extra size tie the image's edges to those of the
        // canvas.
        image.AnchorMin = Vector2.Zero;
        image.AnchorMax = Vector2.One;
        image.SizeDelta = Vector2.Zero;
        return (canvas, image.Object.Add<UiImage>());
    }

    [Fact]
    public void AScreenCameraCanvasDrawsThroughItsCameraCutToItsViewport()
    {
        var cam = new SceneObject("HudCam").Add<Camera>();
        cam.Rect = new Rect(0.5f, 0, 0.5f, 1);
        var (canvas, image) = CameraCanvas(cam);
        Image("Overlay", Root, new Vector2(100, 100), new Vector2(50, 50));
        Host.Step(2);

        var batch = Ui.Batches.Single(b => b.Graphic == image);
        Assert.Same(cam, batch.Camera);
        // The camera's rectangle is in fractions of the screen: 0.5 × 1920 gives both the left
        // edge and the width, over the full height.
        Assert.Equal(new Rect(960, 0, 960, 1080), batch.Clip);
        // Stretched over the canvas, the bar covers the camera's half of the screen, not the whole screen.
        Assert.Equal(960, batch.Vertices.Min(v => v.Position.X), 2);
        Assert.Equal(1920, batch.Vertices.Max(v => v.Position.X), 2);
        Assert.Null(Ui.Batches.Single(b => b.Graphic!.Object.Name == "Overlay").Camera);
        // x 500 lies left of the camera's half and hits nothing, while 1500 lies inside it.
        Assert.Empty(Hits(500, 500));
        Assert.Contains("Bar", Hits(1500, 500));
    }

    [Theory]
    [InlineData("no camera")]
    [InlineData("destroyed camera")]
    [InlineData("overlay mode")]
    [InlineData("camera drawing to a texture")]
    public void WithoutALivingScreenCameraTheCanvasDrawsAsAnOverlay(string setup)
    {
        // Each case starts from the setup that works and takes away one condition: the camera, its
        // life, the mode or drawing to the screen.
        var cam = new SceneObject("HudCam").Add<Camera>();
        cam.Rect = new Rect(0.5f, 0, 0.5f, 1);
        var (canvas, image) = CameraCanvas(setup == "no camera" ? null : cam, setup == "overlay mode" ? CanvasRenderMode.ScreenOverlay : CanvasRenderMode.ScreenCamera);
        if (setup == "destroyed camera") EngineObject.Destroy(cam.Object);
        if (setup == "camera drawing to a texture") cam.TargetTexture = new RenderTexture(64, 64, 16);
        Host.Step(2);

        var batch = Ui.Batches.Single(b => b.Graphic == image);
        Assert.Null(batch.Camera);
        Assert.Null(batch.Clip);
        // The camera's rectangle still asks for the right half, so starting at 0 shows that it no
        // longer counts.
        Assert.Equal(0, batch.Vertices.Min(v => v.Position.X), 2);
        Assert.Equal(1920, batch.Vertices.Max(v => v.Position.X), 2);
    }
}
