using System.Numerics;
using Engine;
using Game.Core;
using Game.Tools;

namespace Game.Tests.Tools;

[Collection(GlobalStateCollection.Name)]
public sealed class ArtistAndRenderTestTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose()
    {
        m_host.Dispose();
        GlobalState.ResetAll();
    }

    [Theory]
    [InlineData(0.04f, 0f, false)]
    [InlineData(0.06f, 0f, true)]
    [InlineData(0f, -0.051f, true)]
    [InlineData(0.05f, 0.05f, false)]
    public void AStickCountsAsDeflectedBeyondTheDeadZone(float x, float y, bool deflected) =>
        Assert.Equal(deflected, ArtMoveControllerBase.Deflected(x, y));

    [Fact]
    public void StateKeysWinOverMovementAndIdleOrRunOtherwise()
    {
        Assert.Equal("3", ArtMoveControllerBase.PickState(k => k == Key.Alpha3, 1));
        Assert.Equal("F2", ArtMoveControllerBase.PickState(k => k == Key.F2, 0));
        Assert.Equal("run01", ArtMoveControllerBase.PickState(_ => false, 1));
        Assert.Equal("idle01", ArtMoveControllerBase.PickState(_ => false, 0));
    }

    [Fact]
    public void AFallingCharacterNeverFallsFasterThanAHundred()
    {
        var o = new SceneObject("walker");
        o.Transform.Position = new Vector3(0, 500, 0);
        o.Add<CharacterMover>();
        var c = o.Add<ArtPlayerMoveController>();
        m_host.Step(60, 1f / 30f);
        Assert.Equal(-100f, c._vertSpeed);
    }

    [Fact]
    public void SlowingTheRigStopsAtZero()
    {
        var rig = new SceneObject("rig").Add<ArtPlayerMoveController_ForMobile>();
        rig.speedMovements = 0.5f;
        m_host.ScriptedInput.MoveMouse(new Vector2(300, Screen.Height - 280));
        m_host.ScriptedInput.MouseDown(MouseButton.Left);
        m_host.Step(1);
        Assert.Equal(0f, rig.speedMovements);
        Assert.Contains(ImmediateGui.Items, i => i.Text == "camera减速" && i.Value == 1);
    }

    [Fact]
    public void APitchDragStopsAtTheLimits()
    {
        var run = new SceneObject("runner").Add<ArtRenPaoCtrl>();
        run.Drag(new Vector2(0, -100000), 1280, 720);
        Assert.Equal(89f, run.m_Pitch);
        run.Drag(new Vector2(0, 100000), 1280, 720);
        Assert.Equal(-89f, run.m_Pitch);
    }

    [Theory]
    [InlineData(0f, 0.2f, 0.224f)]
    [InlineData(1f, 0.85f, 0.928f)]
    public void TheOutlineFollowsTheDyeValue(float v, float s, float vv)
    {
        var o = new SceneObject("dye");
        o.Add<MeshRenderer>().SharedMaterial = new Material(Shader.Find("x"));
        var dye = o.Add<Test.DyeControl>();
        dye.V = v;
        dye.modifyOutline = true;
        dye.UpdateColor();
        Assert.Equal(s, dye.outlineS_Mul, 5);
        Assert.Equal(vv, dye.outlineV_Mul, 5);
    }

    [Fact]
    public void TheCutoutShowsOwnOutlinesFirstThenHidesWithAllOff()
    {
        var o = new SceneObject("character");
        var ren = o.Add<SkinnedMeshRenderer>();
        var a = new Material(Shader.Find("x"));
        a.SetFloat("_OutlineEffect", 1);
        var b = new Material(Shader.Find("x"));
        ren.SharedMaterials = [a, b];
        var cut = o.Add<TestCharacterCutout>();
        m_host.Step(1);
        cut.Toggle();
        Assert.Equal((0f, 1f, 0f), (a.GetFloat("_HiddenEffect"), a.GetFloat("_OutlineEffect"), b.GetFloat("_OutlineEffect")));
        cut.Toggle();
        Assert.Equal((1f, 0f, 0f), (a.GetFloat("_HiddenEffect"), a.GetFloat("_OutlineEffect"), b.GetFloat("_OutlineEffect")));
    }

    [Fact]
    public void ALightMapSlotTakenOutComesBackOnReset()
    {
        var tex = new[] { new Texture2D(1, 1), new Texture2D(1, 1), new Texture2D(1, 1) };
        LightmapTable.Reset(tex.Select(t => new LightmapData { Color = t }).ToArray());
        var test = new SceneObject("lm").Add<TestLightMap>();
        Assert.Equal(64, test.m_lightMapCache.Count);
        test.m_indexToRemove = 2;
        test.m_run = true;
        test.Step();
        Assert.Null(LightmapTable.At(2)!.Color);
        Assert.Equal(-1, test.m_indexToRemove);
        test.m_run = test.m_reset = true;
        test.Step();
        Assert.Same(tex[2], LightmapTable.At(2)!.Color);
    }

    [Fact]
    public void TheCameraProbeRebuildsThePlacedCameraFromItsOrbit()
    {
        var cam = new SceneObject("cam").Add<Camera>();
        cam.Transform.Position = new Vector3(3, 6, -9);
        cam.Transform.LookAt(new Vector3(0, 1, 0));
        var target = new SceneObject("target").Transform;
        var probe = new SceneObject("probe").Add<TestCameraParam>();
        probe.m_camera = cam;
        probe.m_target = target;
        probe.m_check = true;
        probe.m_running = true;
        m_host.Step(2);
        Assert.Equal(10f, probe.m_distance);
        var rebuilt = probe.m_testCamera!.Transform.Position;
        Assert.Equal(cam.Transform.Position.X, rebuilt.X, 2);
        Assert.Equal(cam.Transform.Position.Y, rebuilt.Y, 2);
        Assert.Equal(cam.Transform.Position.Z, rebuilt.Z, 2);
        Assert.Equal("(1,2,3)", TestCameraParam.V3ToString(new Vector3(1, 2, 3)));
    }

    [Fact]
    public void HsvRoundTrips()
    {
        var c = Hsv.ToRgb(0.3f, 0.7f, 0.8f);
        var (h, s, v) = Hsv.FromRgb(c);
        Assert.Equal(0.3f, h, 4);
        Assert.Equal(0.7f, s, 4);
        Assert.Equal(0.8f, v, 4);
    }
}
