/*
 * Checks a camera's render events, its mappings between world, viewport and screen, and the static
 * list of cameras. MakeCamera tags its object MainCamera unless told otherwise, which is what
 * Camera.Main looks for. Each test has its own host, disposed afterwards, and the event test steps
 * it because culling and drawing happen in its frames.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public class CameraTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    private static Camera MakeCamera(Vector3 pos, string tag = "MainCamera")
    {
        var go = new SceneObject("cam") { Tag = tag };
        go.Transform.Position = pos;
        return go.Add<Camera>();
    }

    // Before each cull the camera's handlers run (what they set counts for that cull); its finished image is a
    // texture of its size, with depth, holding what it saw, handed over with its target; a failing handler is logged.
    [Fact]
    public void TheCameraRunsItsHandlersBeforeItsCullAndWithItsFinishedImage()
    {
        var cam = MakeCamera(new Vector3(0, 0, -10));
        var target = new RenderTexture(40, 20, 0);
        cam.TargetTexture = target;
        var box = new SceneObject("box").Add<MeshRenderer>();
        box.SharedMesh = Mesh.Box(Vector3.One);
        box.SharedMaterial = new Material(Shader.Find("Lit"));
        int culls = 0;
        var images = new List<(int W, int H, int Depth, bool SawBox, RenderTexture? Dst)>();
        // The mask starts at 0, which would hide the box, so SawBox is true only if the handler's
        // change reaches the cull that follows it.
        cam.BeforeCull += c => { culls++; c.CullingMask = -1; };
        cam.ImageFinished += (src, dst) => images.Add((src.Width, src.Height, src.Depth, src.Draws.Contains(box), dst));
        cam.CullingMask = 0;
        m_host.Step(2);
        Assert.Equal(2, culls);
        // The image handed over has a depth of 24 although the target was made with 0: it is a
        // separate texture of the same size.
        Assert.Equal([(40, 20, 24, true, (RenderTexture?)target), (40, 20, 24, true, target)], images);
        // This handler is added after the recording one, so the third image is recorded before the
        // throw, and Step must return normally.
        cam.ImageFinished += (_, _) => throw new InvalidOperationException("broken step");
        m_host.Step();
        Assert.Equal(3, images.Count);
    }

    [Fact]
    public void ScreenAndWorldRoundTrip()
    {
        var cam = MakeCamera(new Vector3(0, 1, -5));
        cam.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0);
        foreach (var p in new[] { new Vector3(1, 2, 3), new Vector3(-4, 0, 10), new Vector3(0, 1, 0) })
        {
            var s = cam.WorldToScreenPoint(p);
            // The screen point's Z carries the depth, without which the way back would give only a
            // ray.
            var back = cam.ScreenToWorldPoint(s);
            Assert.True(Vector3.Distance(p, back) < 1e-3f, $"{p} came back as {back}");
        }
        var ray = cam.ScreenPointToRay(cam.WorldToScreenPoint(new Vector3(1, 2, 3)));
        var toPoint = Vector3.Normalize(new Vector3(1, 2, 3) - ray.Origin);
        Assert.True(Vector3.Dot(toPoint, ray.Direction) > 0.9999f);
    }

    [Fact]
    public void RightIsRightAndUpIsUp()
    {
        var cam = MakeCamera(new Vector3(0, 1, -5));
        var right = cam.WorldToViewportPoint(new Vector3(2, 1, 0));
        Assert.True(right.X > 0.5f);
        Assert.Equal(0.5f, right.Y, 4);
        // Viewport Z is the distance along the view in world units: from z = -5 to z = 0 is 5.
        Assert.Equal(5f, right.Z, 4);
        Assert.True(cam.WorldToViewportPoint(new Vector3(0, 3, 0)).Y > 0.5f);
        var centre = cam.ViewportToScreenPoint(new Vector3(0.5f, 0.5f, 1));
        Assert.Equal((Screen.Width / 2f, Screen.Height / 2f), (centre.X, centre.Y));
    }

    [Fact]
    public void MainAndTheEnabledList()
    {
        var other = MakeCamera(Vector3.Zero, "Untagged");
        other.Depth = 5;
        // An enabled camera without the tag is listed but does not become the main one.
        Assert.Null(Camera.Main);
        var main = MakeCamera(Vector3.Zero);
        Assert.Same(main, Camera.Main);
        Assert.Equal(2, Camera.All.Count);
        Assert.Same(main, Camera.All[0]);
        // Raising the depth from below 5 to 10 must reorder the list at once, with no frame
        // stepped in between.
        main.Depth = 10;
        Assert.Same(other, Camera.All[0]);
        main.Enabled = false;
        Assert.Null(Camera.Main);
        Assert.Single(Camera.All);
    }
}
