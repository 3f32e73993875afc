/*
 * Checks that grass billboards turn with the main camera and that visibility-tagged objects follow
 * the air-or-land state. Each test builds its objects on a headless host, then calls the update
 * itself or steps frames, and reads back the yaw or the active flag. The air-or-land value, the
 * scene manager instance and the event manager are static, so the constructor and Dispose reset
 * them around each test.
 */
using System.Numerics;
using System.Text;
using Engine;
using Game.Config;
using Game.Core;
using Game.World;

namespace Game.Tests.World;

[Collection(GlobalStateCollection.Name)]
public sealed class GrassPiecesTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public GrassPiecesTests() => EventMgr.ResetForTests();

    /// <summary>
    /// The manager object is destroyed while the host still stands, and -1 matches neither of the
    /// states 0 and 1 used below.
    /// </summary>
    public void Dispose()
    {
        GameSceneManager.IsOnAirLand = -1;
        if (EngineObject.IsAlive(GameSceneManager.Instance)) EngineObject.DestroyNow(GameSceneManager.Instance!.Object);
        m_host.Dispose();
        EventMgr.ResetForTests();
    }

    private static Camera MainCamera(Vector3 euler)
    {
        var go = new SceneObject("camera") { Tag = "MainCamera" };
        go.Transform.EulerAngles = euler;
        return go.Add<Camera>();
    }

    [Theory]
    [InlineData(30f, 30f)]
    [InlineData(200f, 200f)]
    [InlineData(350f, 350f)]
    public void ABillboardTurnsToTheCameraYawKeepingItsTilt(float cameraYaw, float objectYaw)
    {
        MainCamera(new Vector3(10, cameraYaw, 0));
        var bb = new SceneObject("bb").Add<BillboardGrass>();
        bb.Transform.EulerAngles = new Vector3(0, 77, 0);
        bb.UpdateBillBoard();
        // Adding 360 before the modulo brings a negative yaw into range, so -10 compares as 350.
        Assert.Equal(objectYaw, (bb.Transform.EulerAngles.Y + 360) % 360, 2);
        // The stored target is the camera yaw plus half a turn, kept within 0 to 360: 30 gives
        // 210, 200 gives 20 and 350 gives 170.
        Assert.Equal(cameraYaw <= 180 ? cameraYaw + 180 : cameraYaw - 180, bb.targetEulerY, 3);
    }

    [Fact]
    public void ABillboardTurnsOnlyForCameraMovesOfFiveDegreesAndOnlyWhileSeen()
    {
        var camera = MainCamera(new Vector3(0, 40, 0));
        var bb = new SceneObject("bb").Add<BillboardGrass>();
        bb.UpdateBillBoard();
        // From 40 to 44 is four degrees, under the threshold, so the yaw stays at 40.
        camera.Transform.EulerAngles = new Vector3(0, 44, 0);
        bb.UpdateBillBoard();
        Assert.Equal(40, bb.Transform.EulerAngles.Y, 2);
        bb.StartLOD = false;
        camera.Transform.EulerAngles = new Vector3(0, 90, 0);
        bb.UpdateBillBoard();
        Assert.Equal(40, bb.Transform.EulerAngles.Y, 2);
        // The camera stays at 90 here; the turn held back while StartLOD was false is made on the
        // next update.
        bb.StartLOD = true;
        bb.UpdateBillBoard();
        Assert.Equal(90, bb.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void ABillboardHiddenAndShownAgainKeepsTurningOnItsSchedule()
    {
        var camera = MainCamera(new Vector3(0, 40, 0));
        var bb = new SceneObject("bb").Add<BillboardGrass>();
        m_host.Step(6);
        Assert.Equal(40, bb.Transform.EulerAngles.Y, 2);
        bb.Object.Activate(false);
        bb.Object.Activate(true);
        camera.Transform.EulerAngles = new Vector3(0, 120, 0);
        m_host.Step(12);
        Assert.Equal(120, bb.Transform.EulerAngles.Y, 2);
    }

    [Theory]
    [InlineData(SceneVisibleType.UpShowDownHide, 1, true)]
    [InlineData(SceneVisibleType.UpShowDownHide, 0, false)]
    [InlineData(SceneVisibleType.UpHideDownShow, 1, false)]
    [InlineData(SceneVisibleType.Normal, 0, true)]
    public void AVisibleTagFollowsTheClassRuleWhenWokenAndOnEveryChange(SceneVisibleType type, int onAirLand, bool visible)
    {
        var scenes = new SceneObject("scenes").Add<GameSceneManager>();
        GameSceneManager.IsOnAirLand = onAirLand;
        var go = new SceneObject("prop");
        // Inactive while the tag is added, so that m_visibleType is set before the tag wakes and
        // applies its rule.
        go.Activate(false);
        go.Add<SceneObjectVisibleTag>().m_visibleType = type;
        go.Activate(true);
        Assert.Equal(visible, go.SelfActive);
        // Flips 1 to 0 and 0 to 1. In the second row the object starts hidden and must reappear,
        // so the tag has to react to the event while its object is inactive.
        GameSceneManager.IsOnAirLand = 1 - onAirLand;
        EventMgr.Instance.SendEvent(EventDef.EVENT_BIGWORLD_VISIBLETYPE_CHANGED, []);
        Assert.Equal(GameSceneManager.IsSceneObjectVisible(type), go.SelfActive);
        Assert.Equal(go.SelfActive, go.Get<SceneObjectVisibleTag>()!.m_visible);
    }
}
