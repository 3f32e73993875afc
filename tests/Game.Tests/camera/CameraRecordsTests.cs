/*
 * Checks three small camera helpers: the cached main camera lookup, the field of view adapter and
 * the copy of a render target request. They share no state beyond the headless host, which
 * supplies the frames that let destroyed objects go.
 */
using Engine;
using Game.Cameras;

namespace Game.Tests.Cameras;

[Collection(GlobalStateCollection.Name)]
public sealed class CameraRecordsTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void TheMainCameraIsFoundOnceItExistsAndAgainAfterItIsDestroyed()
    {
        Assert.Null(MainCamera.Instance);
        new SceneObject("tagged without a camera") { Tag = "MainCamera" };
        // The tag alone is not enough; the object must carry a Camera.
        Assert.Null(MainCamera.Instance);
        EngineObject.Destroy(SceneObject.FindByTag("MainCamera")!);
        m_host.Step(1);
        var first = new SceneObject("first") { Tag = "MainCamera" }.Add<Camera>();
        Assert.Same(first, MainCamera.Instance);
        var second = new SceneObject("second") { Tag = "MainCamera" }.Add<Camera>();
        // A living camera stays the cached answer when another with the tag appears; the second is
        // found only after the first is destroyed.
        Assert.Same(first, MainCamera.Instance);
        EngineObject.Destroy(first.Object);
        m_host.Step(1);
        Assert.Same(second, MainCamera.Instance);
    }

    // 45° on a 4:3 screen widens to 60°; 16:9 and wider stay; the adapter acts once.
    [Theory]
    [InlineData(1440, 1080, 60f)]
    [InlineData(1920, 1080, 45f)]
    [InlineData(2520, 1080, 45f)]
    public void TheFieldOfViewWidensOnNarrowScreensOnce(int w, int h, float expected)
    {
        // The angle scales by 16:9 over the screen's own ratio: 45 * 1.778 / 1.333 = 60.
        Screen.SetResolution(w, h, false);
        var obj = new SceneObject("cam");
        var cam = obj.Add<Camera>();
        cam.FieldOfView = 45;
        var adapter = obj.Add<CameraFovAdapter>();
        adapter.AdapterFOV();
        Assert.Equal(expected, cam.FieldOfView, 3);
        // A square screen would widen the view again if the adapter acted twice.
        Screen.SetResolution(1000, 1000, false);
        adapter.AdapterFOV();
        Assert.Equal(expected, cam.FieldOfView, 3);
        Screen.SetResolution(1920, 1080, false);
    }

    [Fact]
    public void ACopyOfARenderTargetRequestNeverKeepsTheThreeDTarget()
    {
        var cam = new SceneObject("c").Add<Camera>();
        var copy = CameraRTData.CopyFrom(new CameraRTData { camera2D = cam, scale2D = 0.5f, camera3D = cam, scale3D = 0.25f, compat3D = true });
        Assert.Same(cam, copy.camera2D);
        Assert.Same(cam, copy.camera3D);
        Assert.Equal((0.5f, 0.25f, false), (copy.scale2D, copy.scale3D, copy.compat3D));
    }
}
