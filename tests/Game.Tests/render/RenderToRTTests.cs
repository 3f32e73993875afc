/*
 * Follows a camera's request to draw at the dynamic resolution, from the choice of camera to the
 * events sent. RenderToRT sends a scaling event and then a camera-switching event when it is
 * enabled, and the same pair when disabled; DirectorBindingRefresh picks a camera under its object
 * and puts a RenderToRT on it. The tests record both event kinds in order and read the components'
 * state directly.
 */
using Engine;
using Game.Audio;
using Game.Cameras;
using Game.Core;
using Game.Render;

namespace Game.Tests.Render;

/// <summary>A cut-scene camera drawing at the dynamic resolution: the requests it sends and the camera chosen for it.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class RenderToRTTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly List<(EventDef Id, object[]? Args)> m_events = new();

    public RenderToRTTests()
    {
        EventMgr.ResetForTests();
        foreach (var id in new[] { EventDef.EVENT_PERFORMANCE_SCREENSCALE_ENABLE, EventDef.EVNET_CAMERA_SWITCHING })
        {
            var captured = id;
            EventMgr.Instance.RegistListener(id, args => m_events.Add((captured, args)));
        }
    }

    public void Dispose()
    {
        m_host.Dispose();
        GlobalState.ResetAll();
    }

    [Fact]
    public void OnItAsksForItsCameraAtTheLevelsScaleAndOffItResumes()
    {
        // Must be in place before RenderToRT is added, because adding it enables it and the scale
        // is taken then.
        PerformanceLevelManager.Instance.CurrentPerformanceLevelInfo = new PerformanceLevelInfo { ScreenScale = 0.75f };
        var cam = new SceneObject("story camera").Add<Camera>();
        var rt = cam.Object.Add<RenderToRT>();
        Assert.Same(cam, rt.m_camera);
        Assert.Equal((cam, 0.75f), (rt.rtData.camera2D, rt.rtData.scale2D));
        Assert.Equal(2, m_events.Count);
        Assert.Equal((EventDef.EVENT_PERFORMANCE_SCREENSCALE_ENABLE, true), (m_events[0].Id, m_events[0].Args![0]));
        Assert.Same(rt.rtData, m_events[0].Args![1]);
        Assert.Equal(EventDef.EVNET_CAMERA_SWITCHING, m_events[1].Id);
        Assert.Same(cam, Assert.Single(m_events[1].Args!));
        m_events.Clear();
        rt.Enabled = false;
        Assert.Equal(EventDef.EVENT_PERFORMANCE_SCREENSCALE_ENABLE, m_events[0].Id);
        // Switching off sends the flag alone, without the request data.
        Assert.Equal([false], m_events[0].Args!);
        Assert.Equal(EventDef.EVNET_CAMERA_SWITCHING, m_events[1].Id);
        Assert.Empty(m_events[1].Args!);
    }

    // The configured camera wins; else the first active perspective camera drawing to the screen or into a
    // dynamic-resolution target; without one nothing is added and ending the cut-scene turns the scaling off.
    [Theory]
    [InlineData("configured", "configured")]
    [InlineData("none", "screen")]
    [InlineData("dynamic", "dynamic")]
    [InlineData("nothing", null)]
    public void TheCutScenesViewCameraDrawsAtTheDynamicResolution(string setup, string? chosen)
    {
        var root = new SceneObject("cinema");
        // Builds a camera below the cut-scene root; a target's name is what marks it as a
        // dynamic-resolution one.
        Camera Cam(string name, bool ortho = false, string? target = null)
        {
            var c = new SceneObject(name, root.Transform).Add<Camera>();
            c.Orthographic = ortho;
            if (target != null) c.TargetTexture = new RenderTexture(8, 8) { Name = target };
            return c;
        }
        // Three cameras that must not be chosen come first, so simply taking the first one found
        // would fail.
        Cam("ortho", ortho: true);
        Cam("own target", target: "MiniMap");
        var inactive = Cam("inactive");
        inactive.Object.Activate(false);
        if (setup == "dynamic") Cam("dynamic", target: "DynamicResolution.renderTexture2D");
        if (setup is "none" or "configured") Cam("screen");
        var refresh = root.Add<DirectorBindingRefresh>();
        // Set after the component is added but before the step in which the choice is made. The
        // camera is orthographic to show that a configured one skips the perspective test.
        if (setup == "configured") refresh.mainCamera = Cam("configured", ortho: true);
        m_host.Step();
        var with = root.FindAllInTree<RenderToRT>(includeInactive: true);
        // Inactive objects are searched too, and SingleOrDefault throws if more than one camera
        // was given a RenderToRT.
        Assert.Equal(chosen, with.SingleOrDefault()?.Object.Name);
        Assert.Equal(chosen != null, refresh.hasRt);
        m_events.Clear();
        refresh.Enabled = false;
        // Where a camera was chosen, disabling the refresh must not send a scaling event itself.
        Assert.Equal(chosen == null, m_events.Any(e => e.Id == EventDef.EVENT_PERFORMANCE_SCREENSCALE_ENABLE));
    }
}
