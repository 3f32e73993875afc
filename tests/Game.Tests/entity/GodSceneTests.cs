/*
 * Steps the god scene's camera through its push, rise, fall and pull back, and compares each phase
 * with its length in frames. The constructor fixes the poses and times through the static
 * GodSceneConfig and lays the ground that the fall waits for. A test calls StartGodScene, lets
 * Until count steps to a bus event or a coroutine field, and leaves through ExitGodScene. Since 30
 * steps make a second, the expected counts are seconds times 30 with a little slack.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Net;

namespace Game.Tests.Entity;

[Collection(GlobalStateCollection.Name)]
public sealed class GodSceneTests : IDisposable
{
    private const float Step = 1 / 30f;
    private readonly HeadlessHost m_host = new();
    private readonly Engine.LogCapture m_log = new();
    private readonly BusRecorder m_bus = new(EventDef.EVENT_UI_CAMERA_PUSH_UP, EventDef.EVENT_UI_CAMERA_RAISE_TO_TOP,
        EventDef.EVENT_GODVIEW_EXIT, EventDef.EVENT_UI_SHOW_UI);
    private readonly Func<ViewAvatar.GodSceneSettings> m_old = ViewAvatar.GodSceneConfig;

    public GodSceneTests()
    {
        GameTime.FixedDelta = Step;
        TestEntities.Ground();
        TestEntities.MainCamera();
        // The first pose is the one the pull back ends in. The 2 is the push in seconds, the 20
        // the camera's height when the push ends, and the last 3 the rise in seconds.
        ViewAvatar.GodSceneConfig = () => new ViewAvatar.GodSceneSettings(
            new Vector3(0, 1, -5), new Vector3(10, 0, 0), new Vector3(0, 3, -2), new Vector3(30, 0, 0), 2,
            20, 40, 50, 60, 3);
    }

    public void Dispose()
    {
        ViewAvatar.GodSceneConfig = m_old;
        // A test may end in the middle of a show, while the bias is still at float.MaxValue, and
        // the static value would carry over.
        LodGroup.LodBias = 1;
        m_bus.Dispose();
        m_log.Dispose();
        m_host.Dispose();
    }

    private ViewAvatar Player()
    {
        var player = MovePlayers.Make(local: true, entity: new Avatar { id = 1 });
        var gatherable = new SceneObject("gatherable").Add<ViewMonster>();
        // The 77 comes back as the second number in the panel's list, after the scene id.
        gatherable.m_entity = new EntityCommon { id = 5, collectionId = 77 };
        gatherable.Transform.Position = new Vector3(4, 0, 4);
        player.m_curCollection = gatherable;
        return player;
    }

    /// <summary>
    /// Returns the steps taken, 0 if the condition already holds. On a timeout it returns max,
    /// which lies outside the ranges the callers check.
    /// </summary>
    private int Until(Func<bool> done, int max = 400)
    {
        int n = 0;
        while (!done() && n < max) { m_host.Step(1, Step); n++; }
        return n;
    }

    // Push 2 s, then the rise; leaving after 1 s of a 3 s rise makes a 0.5 s fall, then a 1 s pull back to the In pose.
    [Fact]
    public void ThePhasesRunTheirLengths()
    {
        var player = Player();
        player.StartGodScene(7);
        Assert.Equal([ViewAvatar.GodScenePanel, new List<int> { 7, 77 }], m_bus.Of(EventDef.EVENT_UI_SHOW_UI).Single());
        int push = Until(() => m_bus.Of(EventDef.EVENT_UI_CAMERA_PUSH_UP).Any());
        Assert.InRange(push, 59, 61);
        Assert.Equal(20, player.m_godSceneCam!.Transform.LocalPosition.Y, 1);
        Assert.Equal(float.MaxValue, LodGroup.LodBias);
        m_host.Step(30, Step);
        Assert.Empty(m_bus.Of(EventDef.EVENT_UI_CAMERA_RAISE_TO_TOP));
        player.ExitGodScene(3);
        Assert.InRange(player.m_godCamTime_curRaise, 0.48f, 0.52f);
        int fall = Until(() => player.m_godCamCoro_pull != null);
        // The 0.5 s fall is 15 steps; the pull's coroutine field being set marks its end.
        Assert.InRange(fall, 14, 17);
        Assert.Equal(1f, player.m_godCamTime_pushOrPull, 3);
        var cam = player.m_godSceneCam!;
        Vector3? atExit = null;
        // The pose is taken inside the event, so nothing that happens to the camera later in that
        // step can change the reading.
        EventDelegate seen = _ => atExit = cam.Transform.LocalPosition;
        EventMgr.Instance.RegistListener(EventDef.EVENT_GODVIEW_EXIT, seen);
        int pull = Until(() => m_bus.Of(EventDef.EVENT_GODVIEW_EXIT).Any());
        EventMgr.Instance.UnRegistListener(EventDef.EVENT_GODVIEW_EXIT, seen);
        Assert.InRange(pull, 29, 32);
        Assert.Equal(new Vector3(0, 1, -5), atExit);
        Assert.Equal(1, LodGroup.LodBias);
        Assert.Equal(0, player.m_curGodSceneID);
        Assert.Contains(m_bus.Of(EventDef.EVENT_UI_SHOW_UI), a => (string)a[0] == ViewAvatar.GodSceneFoundPanel && (int)a[1] == 3);
    }

    // A second start while a show runs is ignored: the camera goes on with its push.
    [Fact]
    public void AStartDuringAShowIsIgnored()
    {
        var player = Player();
        player.StartGodScene(7);
        m_host.Step(10, Step);
        var push = player.m_godCamCoro_push;
        player.StartGodScene(8);
        Assert.Same(push, player.m_godCamCoro_push);
        Assert.Equal(7, player.m_curGodSceneID);
        Assert.Single(m_bus.Of(EventDef.EVENT_UI_SHOW_UI));
        // 10 of the 60 push steps are used up, so 50 remain; a restarted push would need 60 and
        // fail.
        Assert.InRange(Until(() => m_bus.Of(EventDef.EVENT_UI_CAMERA_PUSH_UP).Any()), 49, 51);
    }

    // With no ground under the player the fall waits, but gives up after 30 seconds and brings the camera down.
    [Fact]
    public void TheFallStopsWaitingForGroundAfterThirtySeconds()
    {
        var player = Player();
        // Far outside the ground laid by the constructor, so the fall finds nothing under the
        // player.
        player.Transform.Position = new Vector3(500, 0, 500);
        player.StartGodScene(7);
        Until(() => m_bus.Of(EventDef.EVENT_UI_CAMERA_PUSH_UP).Any());
        m_host.Step(30, Step);
        player.ExitGodScene(0);
        // After 29 s, or 870 steps, the wait must still hold. The range of 20 to 60 below covers
        // its last second, 30 steps, and up to about 15 more for the fall.
        m_host.Step(29 * 30, Step);
        Assert.Null(player.m_godCamCoro_pull);
        Assert.InRange(Until(() => player.m_godCamCoro_pull != null, 120), 20, 60);
        Assert.Contains(m_log.Entries, e => e.Message.Contains("no ground"));
    }

    // Leaving before the rise began falls in one step to the Out pose.
    [Fact]
    public void LeavingBeforeTheRiseFallsAtOnce()
    {
        var player = Player();
        player.StartGodScene(7);
        Until(() => m_bus.Of(EventDef.EVENT_UI_CAMERA_PUSH_UP).Any());
        player.ExitGodScene(0);
        // Zeroed after ExitGodScene, because that call works out the fall time; this imitates a
        // rise that had not begun.
        player.m_godCamTime_curRaise = 0;
        Assert.InRange(Until(() => player.m_godCamCoro_pull != null), 0, 3);
    }
}
