/*
 * Exercises what a panel does to the rest of the game as it shows and hides: camera masks, screen
 * scale requests and the enabled state of its canvases. Each test builds its own UiRootFixture
 * from a list of nodes, drives it with Show and Hide, and then reads the events the fixture
 * recorded or the panel's own state. Tests that touch masks or scale first install a main camera
 * through WithCamera.
 */
using Engine;
using Game.Core;
using Game.Ui;
using static Game.Tests.Ui.UiRootFixture;

namespace Game.Tests.Ui;

[Collection(GlobalStateCollection.Name)]
public sealed class UIBaseTests
{
    /// <summary>
    /// CUT_Null keeps a masked panel from closing the one beneath it, so two of them can be open
    /// together.
    /// </summary>
    private static Action<UIProperty> Mask(UIMaskType mask) => p => { p.IsCloseFatherUIType = CloseUIType.CUT_Null; p.m_MaskType = mask; };

    private static void WithCamera(UiRootFixture ui, out SceneObject camera)
    {
        camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var c = camera.Add<Camera>();
        // The source is asked again at each use and gives null once the camera is destroyed, which
        // lets a test remove the camera in mid-run.
        UIBase.MainCameraSource = () => EngineObject.IsAlive(c) ? c : null;
    }

    private static bool[] Dof(UiRootFixture ui) => ui.SentOf(EventDef.EVENT_POSTPROCESS_DOF_ENABLE).Select(a => (bool)a[0]).ToArray();

    /// <summary>
    /// Showing A sends true and showing B sends nothing more. Hiding A then sends false, even
    /// though B is still open; hiding B sends nothing, so the list stays at one entry.
    /// </summary>
    [Theory]
    [InlineData("A", new[] { true, false })]
    [InlineData("B", new[] { true })]
    public void TwoPanelsOfOneMaskApplyItOnceAndTheFirstReleasesIt(string hidden, bool[] expected)
    {
        using var ui = new UiRootFixture([N("A", Mask(UIMaskType.CUT_DOF)), N("B", Mask(UIMaskType.CUT_DOF))]);
        WithCamera(ui, out _);
        ui.Show("A");
        ui.Show("B");
        ui.Hide(hidden, CloseUIType.CUT_NotRender, initial: false);
        Assert.Equal(expected, Dof(ui));
    }

    [Fact]
    public void AMaskAppliedIsReleasedAlsoOnceTheMainCameraIsGone()
    {
        using var ui = new UiRootFixture([N("A", Mask(UIMaskType.CUT_DOF))]);
        WithCamera(ui, out var camera);
        ui.Show("A");
        // The camera goes while the mask is applied, so the release has to work without one. The
        // single add-mask event comes from the showing.
        EngineObject.DestroyNow(camera);
        ui.Hide("A");
        Assert.Equal([true, false], Dof(ui));
        Assert.Single(ui.SentOf(EventDef.EVENT_CAMERA_ADD_MASK));
    }

    // A blurred background is drawn at an eighth of the level's render scale, as the level stands when it shows.
    [Theory]
    [InlineData(0.8f, 0.1f)]
    [InlineData(1f, 0.125f)]
    public void ABlurredBackgroundAsksForAnEighthOfTheLevelsScale(float level, float asked)
    {
        using var ui = new UiRootFixture([N("A", Mask(UIMaskType.CUT_Blur))]);
        WithCamera(ui, out _);
        // The level is set before the show because the panel takes its scale at that moment: 0.8 /
        // 8 = 0.1.
        Game.Render.PerformanceLevelManager.Instance.CurrentPerformanceLevelInfo.ScreenScale = level;
        ui.Show("A");
        Assert.Equal(asked, ui.Panel("A").rtData.scale2D, 5);
    }

    [Fact]
    public void OfTwoFatherClosersWithoutMaskOnlyTheLowerAsksForTheScreenScale()
    {
        using var ui = new UiRootFixture([N("A", p => p.IsCloseFatherUIType = CloseUIType.CUT_NotRender), N("B", p => p.IsCloseFatherUIType = CloseUIType.CUT_NotRender)]);
        WithCamera(ui, out _);
        ui.Show("A");
        ui.Show("B");
        // A sends the one request and passes its own rtData. B, opened above it, adds none.
        var sent = Assert.Single(ui.SentOf(EventDef.EVENT_PERFORMANCE_SCREENSCALE_ENABLE));
        Assert.Equal(true, sent[0]);
        Assert.Same(ui.Panel("A").rtData, sent[1]);
    }

    [Fact]
    public void AFatherCloserShownWhileTheUiIsFadedOutAsksForNoScreenScale()
    {
        using var ui = new UiRootFixture([N("A", p => p.IsCloseFatherUIType = CloseUIType.CUT_NotRender)]);
        WithCamera(ui, out _);
        // The alpha must be zero before the show, since the request is decided while the panel is
        // being shown.
        ui.Manager.CanvasGroup!.Alpha = 0;
        ui.Show("A");
        Assert.Empty(ui.SentOf(EventDef.EVENT_PERFORMANCE_SCREENSCALE_ENABLE));
    }

    [Fact]
    public void HidingOffScreenRestoresExactlyTheCanvasesThatWereOn()
    {
        using var ui = new UiRootFixture([N("A", Loose)]);
        // Off starts disabled in the template, so a restore that simply enabled every canvas would
        // fail here.
        ui.Manager.UITemplateArray.Add(Template("A", $$"""
            { "format": "tmpl/1", "root": { "name": "A", "components": [ { "type": "{{typeof(ProbePanel).FullName}}" } ], "children": [
              { "name": "On", "components": [ { "type": "Canvas" }, { "type": "UiHitTester" } ] },
              { "name": "Off", "components": [ { "type": "Canvas", "fields": { "Enabled": false } } ] },
              { "name": "Later", "components": [ { "type": "Canvas" } ] } ] } }
            """));
        ui.Show("A");
        var a = ui.Panel("A");
        Canvas C(string n) => a.Transform.FindPath(n)!.Object.Get<Canvas>()!;
        var hit = a.Transform.FindPath("On")!.Object.Get<UiHitTester>()!;
        ui.Hide("A", CloseUIType.CUT_NotRender, initial: false);
        Assert.False(C("On").Enabled || C("Off").Enabled || C("Later").Enabled || hit.Enabled);
        ui.Show("A");
        Assert.True(C("On").Enabled && C("Later").Enabled && hit.Enabled);
        Assert.False(C("Off").Enabled);

        // Later is switched off between two hides, so the second restore must follow the state at
        // the latest hide and not the one remembered from the first.
        C("Later").Enabled = false;
        ui.Hide("A", CloseUIType.CUT_NotRender, initial: false);
        ui.Show("A");
        Assert.True(C("On").Enabled);
        Assert.False(C("Later").Enabled);
    }

    [Fact]
    public void ATemporaryHideLeavesThePanelShown()
    {
        using var ui = new UiRootFixture([N("A", Loose)]);
        ui.Manager.UITemplateArray.Add(Template("A", $$"""
            { "format": "tmpl/1", "root": { "name": "A", "components": [ { "type": "UiGroup" }, { "type": "{{typeof(ProbePanel).FullName}}" } ] } }
            """));
        ui.Show("A");
        var a = ui.Panel("A");
        a.TempHide();
        // The panel still counts as shown; only its group turns transparent and lets hits through.
        Assert.True(a.IsShow());
        Assert.Equal(0, a.Object.Get<UiGroup>()!.Alpha);
        Assert.False(a.Object.Get<UiGroup>()!.BlocksHits);
    }
}
