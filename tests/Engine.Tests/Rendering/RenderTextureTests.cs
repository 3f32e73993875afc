/*
 * Checks render textures as camera targets and as pooled temporaries, on a headless host that
 * records draws instead of keeping pixels. A test places boxes and a camera, then either steps the
 * host, which draws the enabled cameras, or calls Render on one camera. The texture then tells
 * which renderers reached it, how often and from which camera. Each test gets its own host,
 * disposed after it.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public sealed class RenderTextureTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// The unit box reaches 0.5 each way from its position. The layer is what a camera's culling
    /// mask is tested against.
    /// </summary>
    private static MeshRenderer Box(string name, Vector3 at, int layer = 0)
    {
        var go = new SceneObject(name) { Layer = layer };
        go.Transform.Position = at;
        var r = go.Add<MeshRenderer>();
        r.SharedMesh = Mesh.Box(Vector3.One);
        return r;
    }

    /// <summary>
    /// The camera keeps its default pose at the origin, so a box at z 5 is in front of it and one
    /// at z -5 is behind.
    /// </summary>
    private static Camera LookingDownZ(string name, RenderTexture? target = null)
    {
        var cam = new SceneObject(name).Add<Camera>();
        cam.TargetTexture = target;
        return cam;
    }

    /// <summary>
    /// Depth bits go up to the next of 0, 16 and 24 and stop at 24: 8 gives 16, 17 gives 24, 32
    /// gives 24, and a negative request gives no depth buffer.
    /// </summary>
    [Theory]
    [InlineData(-5, 0)]
    [InlineData(0, 0)]
    [InlineData(8, 16)]
    [InlineData(16, 16)]
    [InlineData(17, 24)]
    [InlineData(32, 24)]
    public void DepthIsOneOfTheBufferSizes(int asked, int bits) =>
        Assert.Equal(bits, new RenderTexture(4, 4, asked).Depth);

    [Fact]
    public void TemporariesAreReusedByTheirKind()
    {
        var a = RenderTexture.RentTemporary(256, 128, 16);
        Assert.True(a.IsRented);
        var b = RenderTexture.RentTemporary(256, 128, 16);
        Assert.NotSame(a, b);
        RenderTexture.ReturnTemporary(a);
        RenderTexture.ReturnTemporary(a); // twice: no second entry
        Assert.False(a.IsRented);
        // Depth and format are part of the match, so with a back in the pool neither a 24-bit nor
        // an RGB565 request may get it.
        Assert.NotSame(a, RenderTexture.RentTemporary(256, 128, 24));
        Assert.NotSame(a, RenderTexture.RentTemporary(256, 128, 16, RenderTextureFormat.RGB565));
        Assert.Same(a, RenderTexture.RentTemporary(256, 128, 16));
        // The pool's one entry for a was just taken. Had the double return added a second, this
        // rent would hand out a while it is still in use.
        Assert.NotSame(a, RenderTexture.RentTemporary(256, 128, 16));
        RenderTexture.ReturnTemporary(new RenderTexture(8, 8)); // never rented: not pooled
        Assert.Equal(8, RenderTexture.RentTemporary(8, 8, 24).Width);
    }

    [Fact]
    public void AFormatTheDeviceLacksFallsBackToRgba8()
    {
        Assert.True(RenderTexture.Supports(RenderTextureFormat.RGB565));
        DeviceProfile.SupportsRgb565Targets = false;
        Assert.False(RenderTexture.Supports(RenderTextureFormat.RGB565));
        Assert.True(RenderTexture.Supports(RenderTextureFormat.RGBA8));
        Assert.Equal(RenderTextureFormat.RGBA8, RenderTexture.RentTemporary(64, 64, 0, RenderTextureFormat.RGB565).Format);
    }

    [Fact]
    public void ACameraWithATargetRecordsWhatItDrewByItsMask()
    {
        var near = Box("near", new Vector3(0, 0, 5));
        Box("hidden", new Vector3(0.5f, 0, 6), layer: 5);
        Box("behind", new Vector3(0, 0, -5));
        var rt = new RenderTexture(512, 256, 24);
        var cam = LookingDownZ("rt", rt);
        // Clears bit 5 alone, so the box on layer 5 is left out though it stands in front of the
        // camera.
        cam.CullingMask = ~(1 << 5);
        m_host.Step();
        Assert.Equal(1, rt.RenderCount);
        Assert.Same(cam, rt.LastCamera);
        Assert.Equal([near], rt.Draws);
        // 512 / 256 = 2.
        Assert.Equal(2f, cam.Aspect, 3); // the target's size, not the screen's
        Assert.Equal(new Rect(0, 0, 512, 256), cam.PixelRect);
    }

    [Fact]
    public void RenderDrawsADisabledCameraOnceOnDemand()
    {
        var near = Box("near", new Vector3(0, 0, 5));
        var rt = RenderTexture.RentTemporary(128, 128, 16);
        var cam = LookingDownZ("preview", rt);
        cam.Enabled = false;
        m_host.Step();
        Assert.Equal(0, rt.RenderCount);
        Assert.False(near.IsVisible); // the frame's cameras saw nothing
        cam.Render();
        Assert.Equal(1, rt.RenderCount);
        Assert.Equal([near], rt.Draws);
        Assert.False(near.IsVisible); // an on-demand render changes no visibility
        Assert.False(rt.ReadPixels(new Texture2D(4, 4))); // headless keeps no pixels
        RenderTexture.ReturnTemporary(rt);
        // Returning a temporary drops its recorded draws, so the next renter starts with none.
        Assert.Empty(rt.Draws);
    }

    [Fact]
    public void ADestroyedTargetSendsTheCameraBackToTheScreen()
    {
        var rt = new RenderTexture(64, 32);
        var cam = LookingDownZ("rt", rt);
        // The camera still refers to the destroyed texture; its pixel width has to come from the
        // screen again without TargetTexture being cleared by hand.
        EngineObject.Destroy(rt);
        m_host.Step();
        Assert.Equal(Screen.Width, cam.PixelWidth);
    }
}
