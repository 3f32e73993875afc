/*
 * Drives the DynamicResolution component through enable and update events and reads the outcome
 * from the cameras, the two views and the component's state. The constructor builds a small scene
 * with a tagged main camera and, under an orthographic UI camera, the component with its image and
 * quad. Sends are mostly checked straight after the call, while tests about cameras that appear or
 * are destroyed step the host first. An enable event with true asks for a target, one with false
 * either releases everything or resumes a parked camera, and an update rebuilds the request in
 * force. The event manager is reset before the component exists, and Dispose resets the global
 * state after the host is gone.
 */
using System.Numerics;
using Engine;
using Game.Cameras;
using Game.Core;
using Game.Render;
using Game.Ui;

namespace Game.Tests.Render;

/// <summary>
/// The scaled scene target: its size at the level's scale, the requests, rebuilds, parking and resuming of the
/// scene camera, the model camera's target and the release, all through the bus events the senders use.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class DynamicResolutionTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly DynamicResolution m_dr;
    private readonly Camera m_main;
    /// <summary>
    /// The LevelScreenScale delegate reads this field on each call, so a test changes the level's
    /// scale midway just by assigning it.
    /// </summary>
    private float m_level = 0.75f;

    public DynamicResolutionTests()
    {
        EventMgr.ResetForTests();
        Screen.SetResolution(2400, 1080, false);
        DynamicResolution.LevelScreenScale = () => m_level;
        var main = new SceneObject("Main Camera") { Tag = "MainCamera" };
        m_main = main.Add<Camera>();
        var ui = new SceneObject("UICamera");
        var uiCam = ui.Add<Camera>();
        uiCam.Orthographic = true;
        uiCam.Depth = 10;
        uiCam.Clear = CameraClear.Depth;
        var o = new SceneObject("DynamicResolution", ui.Transform);
        var image = new SceneObject("rt2D", o.Transform).Add<TextureImage>();
        var quad = new SceneObject("rt3D", o.Transform).Add<MeshRenderer>();
        quad.SharedMesh = Mesh.Plane(1);
        quad.SharedMaterial = new Material(Shaders.ByName("Unlit/Texture"));
        // The object stays inactive while the component is added and given its two views, so both
        // are in place when Activate(true) brings it to life.
        o.Activate(false);
        m_dr = o.Add<DynamicResolution>();
        m_dr.rt2D = image;
        m_dr.rt3D = quad;
        o.Activate(true);
    }

    public void Dispose()
    {
        m_host.Dispose();
        GlobalState.ResetAll();
    }

    private static void Send(EventDef e, object[]? args) => EventMgr.Instance.SendEvent(e, args);

    [Fact]
    public void AtLevelScaleThreeQuartersTheMainCameraDrawsIntoTheSceneTargetShownFullScreen()
    {
        // No request has been sent yet, but the component has already turned the UI camera's clear
        // from the Depth set in the constructor to Solid, and has hidden the 2D image.
        Assert.Equal(CameraClear.Solid, m_dr.uiCamera!.Clear);
        Assert.False(m_dr.rt2D!.Object.SelfActive);
        Send(EventDef.EVENT_PERFORMANCE_SCREENSCALE_ENABLE, [true]);
        var rt = m_main.TargetTexture!;
        Assert.Equal(DynamicResolution.RenderTexture2DName, rt.Name);
        // 2400 · 0.75 = 1800 and 1080 · 0.75 = 810.
        Assert.Equal((1800, 810, 24), (rt.Width, rt.Height, rt.Depth));
        Assert.Same(rt, m_dr.renderTexture2D);
        Assert.Same(rt, m_dr.rt2D.RenderTexture);
        Assert.True(m_dr.rt2D.Object.SelfActive);
        m_host.Step();
        Assert.Same(m_main, rt.LastCamera);
        // A click at the screen's right edge is the right edge of the view, whatever size the target has.
        Assert.Equal(1f, m_main.ScreenToViewportPoint(new Vector3(2400, 1080, 0)).X, 4);
        // The far corner of the view maps back to screen x 2400, not to the target's width of
        // 1800, so world-to-screen code need not know about the scaling.
        Assert.Equal(2400f, m_main.WorldToScreenPoint(m_main.ViewportToWorldPoint(new Vector3(1, 1, 5))).X, 1);
    }

    [Theory]
    [InlineData(0.75f, 2400, 1080, 1800, 810)]
    [InlineData(0.7f, 1001, 1000, 701, 700)]
    [InlineData(0.5f, 1280, 720, 640, 360)]
    [InlineData(0.001f, 100, 100, 1, 1)]
    public void TargetsAreTheScaledScreenRoundedToNearest(float scale, int sw, int sh, int w, int h)
    {
        // In the second row 1001 · 0.7 = 700.7 rounds up to 701. In the last, 100 · 0.001 = 0.1
        // would round to 0, so the size is held at a minimum of 1.
        Screen.SetResolution(sw, sh, false);
        var s = DynamicResolution.SettingsFor(m_main, scale);
        Assert.Equal((w, h, 24), (s.Width, s.Height, s.Depth));
    }

    [Theory]
    [InlineData(UpdateQualitySettings.MSAA_Quality.No, 1)]
    [InlineData(UpdateQualitySettings.MSAA_Quality.Low, 2)]
    [InlineData(UpdateQualitySettings.MSAA_Quality.High, 4)]
    public void TheTargetsTakeTheSamplesOfTheMsaaQuality(UpdateQualitySettings.MSAA_Quality quality, int samples)
    {
        UpdateQualitySettings.SetMSAAQuality(quality);
        Assert.Equal(samples, DynamicResolution.SettingsFor(m_main, 1).Samples);
    }

    // Which 497 forms act: a second argument that is not a request and an empty list do nothing.
    public static TheoryData<object[]?, bool> EnableForms => new()
    {
        { null, false },
        { Array.Empty<object>(), false },
        { new object[] { true }, true },
        { new object[] { true, new CameraRTData() }, true },
        { new object[] { true, "not a request" }, false },
        { new object[] { "true" }, false },
    };

    [Theory]
    [MemberData(nameof(EnableForms))]
    public void OnlyTheTrueFormsWithARequestOrNoneTarget(object[]? args, bool targets)
    {
        // Each row runs on a fresh fixture, so the main camera starts without a target and a
        // non-null one can only come from this send. The string "true" is refused because it is
        // not a bool.
        Send(EventDef.EVENT_PERFORMANCE_SCREENSCALE_ENABLE, args);
        Assert.Equal(targets, m_main.TargetTexture != null);
    }

    [Fact]
    public void SwitchingOffReleasesEverythingAndTheTargetGoesBackToThePool()
    {
        Send(EventDef.EVENT_PERFORMANCE_SCREENSCALE_ENABLE, [true]);
        var rt = m_main.TargetTexture!;
        // The second argument true asks for the full release; [false] and [false, false] take the
        // resume path that the parking tests use.
        Send(EventDef.EVENT_PERFORMANCE_SCREENSCALE_ENABLE, [false, true]);
        Assert.Null(m_main.TargetTexture);
        Assert.False(m_main.TargetShownFullScreen);
        Assert.Null(m_dr.currentRTDate);
        Assert.False(m_dr.rt2D!.Object.SelfActive);
        Assert.False(rt.IsRented);
        // The next request takes the same texture from the pool.
        Send(EventDef.EVENT_PERFORMANCE_SCREENSCALE_ENABLE, [true]);
        // Screen and scale are unchanged, so the pool can match the returned texture to the new
        // request.
        Assert.Same(rt, m_main.TargetTexture);
    }

    [Fact]
    public void RebuildsReturnEachTargetSoNoneStaysRented()
    {
        Send(EventDef.EVENT_PERFORMANCE_SCREENSCALE_ENABLE, [true]);
        var first = m_main.TargetTexture!;
        for (int i = 0; i < 100; i++) Send(EventDef.EVENT_PERFORMANCE_SCREENSCALE_UPDATE, []);
        // Getting the very same texture after 100 rebuilds shows that each one gives its target
        // back before renting again. Had a rebuild kept it, the pool would have had to hand out
        // another.
        Assert.Same(first, m_main.TargetTexture);
        Assert.True(first.IsRented);
    }

    // 498 with a scale: taken only while the scene scale is above one eighth; 0 is the level's scale again.
    [Theory]
    [InlineData(0.8f, 0f, 0.75f)]
    [InlineData(0.8f, 0.5f, 0.5f)]
    [InlineData(0.1f, 0f, 0.1f)]
    [InlineData(0.125f, 0.6f, 0.125f)]
    public void AScaleUpdateAppliesOnlyAboveOneEighth(float inForce, float update, float after)
    {
        // The request puts inForce in place without regard to the eighth; the limit applies only
        // to the update that follows.
        Send(EventDef.EVENT_PERFORMANCE_SCREENSCALE_ENABLE, [true, new CameraRTData { scale2D = inForce }]);
        Send(EventDef.EVENT_PERFORMANCE_SCREENSCALE_UPDATE, [update]);
        // From 0.8, an update of 0 gives the level's 0.75 and an update of 0.5 gives 0.5. A scale
        // of 0.1 stays, and so does 0.125, because the comparison is strict: exactly one eighth
        // does not count as above it.
        Assert.Equal(after, m_dr.currentRTDate!.scale2D, 5);
        Assert.Equal((int)MathF.Round(after * 2400, MidpointRounding.AwayFromZero), m_main.TargetTexture!.Width);
    }

    [Fact]
    public void ABlurredPanelKeepsItsEighthUntilTheLevelChangesAndItAsksAgain()
    {
        m_level = 0.8f;
        UIBase.ScreenScale = () => m_level;
        // 0.8 · 0.125 = 0.1, which is below one eighth, so the update of 0 sent next leaves the
        // request alone instead of putting the level's 0.8 in its place.
        var request = new CameraRTData { scale2D = UIBase.ScreenScale() * 0.125f };
        Send(EventDef.EVENT_PERFORMANCE_SCREENSCALE_ENABLE, [true, request]);
        Send(EventDef.EVENT_PERFORMANCE_SCREENSCALE_UPDATE, [0.0f]);
        Assert.Equal(0.1f, m_dr.currentRTDate!.scale2D, 5);
        m_level = 1;
        // The level change has the panel ask again with an eighth of the new scale.
        request.scale2D = 0;
        request.scale2D = UIBase.ScreenScale() * 0.125f;
        // It takes an enable to move from 0.1 to 0.125, since an update is ignored at such a small
        // scale. The new width is 2400 · 0.125 = 300.
        Send(EventDef.EVENT_PERFORMANCE_SCREENSCALE_ENABLE, [true, request]);
        Assert.Equal(0.125f, m_dr.currentRTDate!.scale2D, 5);
        Assert.Equal(300, m_main.TargetTexture!.Width);
    }

    /// <summary>
    /// The camera gets no MainCamera tag, so it takes the scene target only when a request names it
    /// or when it stands in for a missing main camera.
    /// </summary>
    private Camera Deeper(string name, float depth)
    {
        var c = new SceneObject(name).Add<Camera>();
        c.Depth = depth;
        return c;
    }

    [Fact]
    public void ASecondCameraAskingWhileADeeperOneDrawsIntoTheSceneTargetIsParked()
    {
        var story = Deeper("story", 5);
        Send(EventDef.EVENT_PERFORMANCE_SCREENSCALE_ENABLE, [true, new CameraRTData { camera2D = story }]);
        Assert.Equal(DynamicResolution.RenderTexture2DName, story.TargetTexture!.Name);
        // This request names no camera and so falls to the main one. The story camera is deeper
        // and holds the target, so the main camera is switched off and kept in cacheCamera2D,
        // while the request in force stays with the story camera.
        Send(EventDef.EVENT_PERFORMANCE_SCREENSCALE_ENABLE, [true]);
        Assert.False(m_main.Enabled);
        Assert.Same(m_main, m_dr.cacheCamera2D);
        Assert.Same(story, m_dr.currentRTDate!.camera2D);
    }

    [Fact]
    public void ResumeSwitchesTheParkedCameraOnAgainOnceTheDeeperOneIsGone()
    {
        var story = Deeper("story", 5);
        Send(EventDef.EVENT_PERFORMANCE_SCREENSCALE_ENABLE, [true, new CameraRTData { camera2D = story }]);
        Send(EventDef.EVENT_PERFORMANCE_SCREENSCALE_ENABLE, [true]);
        Assert.False(m_main.Enabled);
        // The cut-scene ends: its camera leaves the scene target and goes away.
        Send(EventDef.EVENT_PERFORMANCE_SCREENSCALE_ENABLE, [false, true]);
        story.Enabled = false;
        // The parked camera has to survive the full release sent before, because this plain false
        // is what switches it on, empties cacheCamera2D and gives it the scene target. The story
        // camera is disabled first so that it no longer stands in the way.
        Send(EventDef.EVENT_PERFORMANCE_SCREENSCALE_ENABLE, [false]);
        Assert.True(m_main.Enabled);
        Assert.Null(m_dr.cacheCamera2D);
        Assert.Equal(DynamicResolution.RenderTexture2DName, m_main.TargetTexture!.Name);
    }

    [Fact]
    public void ResumeLeavesTheParkedCameraOffWhileTheDeeperOneStillDrawsIntoTheSceneTarget()
    {
        var story = Deeper("story", 5);
        Send(EventDef.EVENT_PERFORMANCE_SCREENSCALE_ENABLE, [true, new CameraRTData { camera2D = story }]);
        Send(EventDef.EVENT_PERFORMANCE_SCREENSCALE_ENABLE, [true]);
        Send(EventDef.EVENT_PERFORMANCE_SCREENSCALE_ENABLE, [false, false]);
        Assert.False(m_main.Enabled);
        // The resume empties cacheCamera2D even though it leaves the camera off, so a later resume
        // finds nothing parked there.
        Assert.Null(m_dr.cacheCamera2D);
    }

    [Fact]
    public void WithoutAnyUsableCameraNothingIsDrawnIntoATexture()
    {
        m_main.Enabled = false;
        Send(EventDef.EVENT_PERFORMANCE_SCREENSCALE_ENABLE, [true]);
        Assert.Null(m_dr.renderTexture2D);
        Assert.Null(m_dr.currentRTDate);
        Assert.False(m_dr.rt2D!.Object.SelfActive);
        Assert.False(m_dr.rt3D!.Object.SelfActive);
    }

    [Fact]
    public void ARequestSentWhileNoCameraExistsIsTakenByTheNextSceneCamera()
    {
        m_main.Enabled = false;
        Send(EventDef.EVENT_PERFORMANCE_SCREENSCALE_ENABLE, [true]);
        // A frame without a usable camera must neither create a target nor lose the waiting
        // request.
        m_host.Step();
        Assert.Null(m_dr.renderTexture2D);
        // The loaded scene's camera comes up and takes the request; a switch-off in between would have dropped it.
        m_main.Enabled = true;
        // Nothing is sent again after the camera comes back; the step alone has to find it and
        // serve the request kept from before.
        m_host.Step();
        Assert.Equal(DynamicResolution.RenderTexture2DName, m_main.TargetTexture!.Name);
        Send(EventDef.EVENT_PERFORMANCE_SCREENSCALE_ENABLE, [false, true]);
        Assert.Null(m_main.TargetTexture);
    }

    [Fact]
    public void ASceneSwitchThatDestroysTheSceneCameraRetargetsTheNewMainCamera()
    {
        Send(EventDef.EVENT_PERFORMANCE_SCREENSCALE_ENABLE, [true]);
        var rt = m_main.TargetTexture!;
        EngineObject.Destroy(m_main.Object);
        var next = new SceneObject("Next Camera") { Tag = "MainCamera" }.Add<Camera>();
        // Destroy, unlike DestroyNow, does not act at once, so the steps let the old camera go and
        // the component notice. No new request is sent: the same texture simply moves to the new
        // main camera.
        m_host.Step(2);
        Assert.Same(rt, next.TargetTexture);
        Assert.Same(next, m_dr.currentRTDate!.camera2D);
    }

    // A lost link, the login panel, a new login: the world's camera goes, a panel asks while no world is loaded (the
    // HUD's perspective camera, deeper than any main camera, stands in), and the next world's camera must draw into
    // the scene target again, whether the next request comes before or after its first frame, at every entry.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheSceneTargetGoesBackToTheMainCameraAtEachWorldEntryAfterTheLoginPanel(bool askAtEntry)
    {
        var hud = Deeper("HUD Camera", 5);
        hud.Clear = CameraClear.Depth;
        var main = m_main;
        Send(EventDef.EVENT_PERFORMANCE_SCREENSCALE_ENABLE, [true]);
        // The second round begins by checking the camera made in the first, and shows that nothing
        // left over from one entry spoils the next.
        for (int entry = 1; entry <= 2; entry++)
        {
            Assert.Equal(DynamicResolution.RenderTexture2DName, main.TargetTexture?.Name);
            // Back to the login panel: the world goes, and the login panel's mask asks with no main camera loaded.
            EngineObject.Destroy(main.Object);
            m_host.Step();
            Send(EventDef.EVENT_PERFORMANCE_SCREENSCALE_ENABLE, [true, new CameraRTData()]);
            Assert.Same(hud, m_dr.currentRTDate!.camera2D);
            m_host.Step();
            // The login's performance level, and the world's at the entry, rebuild the request in force.
            Send(EventDef.EVENT_PERFORMANCE_SCREENSCALE_UPDATE, [0.0f]);
            // The update rebuilds with the camera already in the request; with no main camera
            // loaded, the HUD camera keeps the target.
            Assert.Same(hud, m_dr.currentRTDate!.camera2D);
            // The next world entry.
            main = new SceneObject("Main Camera " + entry) { Tag = "MainCamera" }.Add<Camera>();
            if (askAtEntry) Send(EventDef.EVENT_PERFORMANCE_SCREENSCALE_ENABLE, [true]);
            else Send(EventDef.EVENT_PERFORMANCE_SCREENSCALE_UPDATE, []);
            // Without askAtEntry only an update comes before these frames, so the switch to the
            // new camera must happen without an enable; the one sent afterwards must then change
            // nothing.
            m_host.Step(2);
            if (!askAtEntry) Send(EventDef.EVENT_PERFORMANCE_SCREENSCALE_ENABLE, [true]);
            Assert.True(main.Enabled, $"entry {entry}: the main camera was switched off");
            // The HUD camera is deeper than the new main camera. If it still held the scene target
            // when the request came, the parking rule would switch the main camera off and keep it
            // here.
            Assert.Null(m_dr.cacheCamera2D);
            Assert.Same(main, m_dr.currentRTDate!.camera2D);
            Assert.Equal(DynamicResolution.RenderTexture2DName, main.TargetTexture?.Name);
            Assert.Null(hud.TargetTexture);
            Assert.True(hud.Enabled);
        }
    }

    [Fact]
    public void AModelCameraGetsItsOwnTargetAndTheQuadShowsTheSceneBehindIt()
    {
        var model = new SceneObject("model camera").Add<Camera>();
        model.Far = 100;
        model.FieldOfView = 90;
        model.Aspect = 2;
        model.Transform.Position = new Vector3(0, 1, 0);
        // The request sets only the model's scale, 0.5, which gives 2400 · 0.5 = 1200 by 1080 ·
        // 0.5 = 540. The scene behind it keeps its own target, and the quad shows that one.
        Send(EventDef.EVENT_PERFORMANCE_SCREENSCALE_ENABLE, [true, new CameraRTData { camera3D = model, scale3D = 0.5f }]);
        Assert.Equal(DynamicResolution.RenderTexture3DName, model.TargetTexture!.Name);
        Assert.Equal((1200, 540), (model.TargetTexture.Width, model.TargetTexture.Height));
        var quad = m_dr.rt3D!;
        Assert.Same(m_dr.renderTexture2D, quad.SharedMaterial!.GetRenderTexture("_MainTex"));
        Assert.Equal(19, quad.Object.Layer);
        Assert.Same(m_dr.Transform, quad.Transform.Parent);
        // d = 99, h = 99 · tan 45° = 99: the quad is 2h·aspect by 2h at d in front.
        Assert.Equal(new Vector3(0, 1, 99), quad.Transform.Position);
        Assert.Equal(396f, quad.Transform.LocalScale.X, 2);
        Assert.Equal(198f, quad.Transform.LocalScale.Y, 2);
        Send(EventDef.EVENT_PERFORMANCE_SCREENSCALE_ENABLE, [false, true]);
        Assert.Null(model.TargetTexture);
        // The quad's material must drop the texture too, or it would go on showing one that the
        // pool may hand to another user.
        Assert.Null(quad.SharedMaterial.GetRenderTexture("_MainTex"));
        Assert.False(quad.Object.SelfActive);
    }

    [Fact]
    public void RenderToRtAsksForItsCameraAndResumesWhenSwitchedOff()
    {
        var switches = new List<object[]?>();
        // The listener has to be in place before RenderToRT is added, because adding it to an
        // active object sends its request and the switching event at once, without a host step.
        EventMgr.Instance.RegistListener(EventDef.EVNET_CAMERA_SWITCHING, a => switches.Add(a));
        var cut = new SceneObject("cut-scene camera");
        var cam = cut.Add<Camera>();
        cam.Depth = 3;
        var rtt = cut.Add<RenderToRT>();
        Assert.Same(cam, rtt.rtData.camera2D);
        Assert.Equal(0.75f, rtt.rtData.scale2D);
        Assert.Equal(DynamicResolution.RenderTexture2DName, cam.TargetTexture!.Name);
        Assert.Same(cam, switches[^1]![0]);
        rtt.Enabled = false;
        // Switching off sends the event again, this time with no camera; null and an empty list
        // both count as none.
        Assert.Empty(switches[^1] ?? []);
    }
}
