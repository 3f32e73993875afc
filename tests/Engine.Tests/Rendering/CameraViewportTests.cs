/*
 * Checks that a camera's coordinate mappings and matrices undo each other for perspective and
 * orthographic lenses, partial viewports and texture targets. MakeCamera places every camera off
 * the origin and turned, so an error in the view transform cannot hide behind an identity. The
 * remaining tests cover a projection set by hand, which replaces the lens until it is reset, and
 * the clipping of viewport rects.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public sealed class CameraViewportTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    private static Camera MakeCamera(bool orthographic, float rx, float ry, float rw, float rh, int target)
    {
        var go = new SceneObject("cam");
        go.Transform.Position = new Vector3(1, 2, -6);
        go.Transform.Rotation = Rotations.Euler(12, 20, 0);
        var cam = go.Add<Camera>();
        cam.Orthographic = orthographic;
        cam.Rect = new Rect(rx, ry, rw, rh);
        // A target of 0 leaves the camera on the screen; otherwise the texture is twice as wide as
        // high, 512 giving 512 × 256.
        if (target > 0) cam.TargetTexture = new RenderTexture(target, target / 2);
        return cam;
    }

    // Screen → world → screen, and world → screen → world, over the lens kinds, viewports and targets.
    [Theory]
    [InlineData(false, 0, 0, 1, 1, 0)]
    [InlineData(true, 0, 0, 1, 1, 0)]
    [InlineData(false, 0.5f, 0, 0.5f, 1, 0)]
    [InlineData(true, 0.25f, 0.1f, 0.5f, 0.8f, 0)]
    [InlineData(false, 0, 0, 1, 1, 512)]
    [InlineData(false, 0.5f, 0.5f, 0.5f, 0.5f, 256)]
    public void PointsRoundTrip(bool orthographic, float rx, float ry, float rw, float rh, int target)
    {
        var cam = MakeCamera(orthographic, rx, ry, rw, rh, target);
        // Screen points are measured in the whole target, so the viewport's centre is the centre
        // of this rect and not of the target.
        var r = cam.PixelRect;
        foreach (var p in new[] { new Vector3(0, 0, 3), new Vector3(4, -1, 12), new Vector3(-3, 5, 30) })
        {
            var s = cam.WorldToScreenPoint(p);
            Assert.True(Vector3.Distance(p, cam.ScreenToWorldPoint(s)) < 1e-3f, $"{p} via {s}");
        }
        var centre = cam.ViewportToScreenPoint(new Vector3(0.5f, 0.5f, 5));
        Assert.Equal(r.Center.X, centre.X, 3);
        Assert.Equal(r.Center.Y, centre.Y, 3);
        // A point 20% across and 70% up the viewport, 8 deep: off centre on both axes, so a
        // swapped or mirrored axis would show.
        var screen = new Vector3(r.X + r.Width * 0.2f, r.Y + r.Height * 0.7f, 8);
        var back = cam.WorldToScreenPoint(cam.ScreenToWorldPoint(screen));
        Assert.True(Vector3.Distance(screen, back) < 1e-3f, $"{screen} came back as {back}");
        // The aspect follows the viewport's pixels. A 256 × 128 target with a half by half rect is
        // 128 × 64, so 2.
        Assert.Equal(r.Width / r.Height, cam.Aspect, 4);
    }

    [Fact]
    public void ASetProjectionHoldsUntilReset()
    {
        var cam = MakeCamera(false, 0, 0, 1, 1, 0);
        var lens = cam.Projection;
        // Vectors are rows here, so the scale applies before the lens: x and y are halved and the
        // view takes in twice as much each way.
        var wide = Matrix4x4.CreateScale(0.5f, 0.5f, 1) * lens;
        cam.Projection = wide;
        Assert.True(cam.HasCustomProjection);
        // While a projection is set, a lens change must not overwrite it.
        cam.FieldOfView = 30;
        Assert.Equal(wide, cam.Projection);
        var p = new Vector3(2, 3, 10);
        Assert.True(Vector3.Distance(p, cam.ScreenToWorldPoint(cam.WorldToScreenPoint(p))) < 1e-3f);
        // The clip vector keeps its W undivided, so the inverse must return all four components,
        // not just a point up to scale.
        var clip = Vector4.Transform(Vector4.Transform(new Vector4(1, 2, 5, 1), cam.Projection), cam.InverseProjection);
        Assert.True(Vector4.Distance(new Vector4(1, 2, 5, 1), clip) < 1e-4f);
        cam.ResetProjection();
        Assert.False(cam.HasCustomProjection);
        Assert.NotEqual(wide, cam.Projection);
    }

    [Fact]
    public void CameraToWorldUndoesWorldToCamera()
    {
        var cam = MakeCamera(false, 0, 0, 1, 1, 0);
        var p = new Vector3(3, -2, 7);
        var back = Vector3.Transform(Vector3.Transform(p, cam.WorldToCamera), cam.CameraToWorld);
        Assert.True(Vector3.Distance(p, back) < 1e-4f);
    }

    // A rect reaching outside the target is cut to it.
    [Theory]
    [InlineData(-0.5f, 0, 1, 1, 0, 0, 0.5f, 1)]
    [InlineData(0.5f, 0.5f, 1, 1, 0.5f, 0.5f, 0.5f, 0.5f)]
    public void RectsStayInsideTheTarget(float x, float y, float w, float h, float ex, float ey, float ew, float eh)
    {
        var cam = MakeCamera(false, 0, 0, 1, 1, 0);
        cam.Rect = new Rect(x, y, w, h);
        // The far edge stays put when the near one is cut: -0.5 to 0.5 becomes 0 to 0.5, so the
        // width falls from 1 to 0.5. In the second case 0.5 to 1.5 ends at 1.
        Assert.Equal(new Rect(ex, ey, ew, eh), cam.Rect);
    }
}
