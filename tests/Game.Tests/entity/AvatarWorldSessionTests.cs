using System.Numerics;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Net;
using Game.Tests.Login;
using Game.Tests.Net.World;
using Game.Tests.Session;
using Game.Util;

namespace Game.Tests.Entity;

/// <summary>
/// The avatar cast in the open world, headless with the shipped scripts, tables, world and bundles: the player
/// enters the west bank's area beside the river's water, and the server putting it far away across the river, in a block not streamed in,
/// parks it high up behind the loading panel until the world there has loaded.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class AvatarWorldSessionTests : IDisposable
{
    private const int WestBank = 1, Village = 3, EastBank = 4;
    private const float RiverX = 4064;

    private readonly OpenWorldRun m_open = new(serverIdleTimeout: TimeSpan.FromMinutes(2));
    private readonly BusRecorder m_events = new(EventDef.EVENT_UI_SHOW_UI, EventDef.EVENT_UI_HIDE_UI, EventDef.EVENT_WORLDAREA_CHANGE);
    private WorldScript? m_world;

    public void Dispose()
    {
        m_events.Dispose();
        m_open.Dispose();
    }

    private void Frame()
    {
        m_open.Run.Host.Step();
        m_world?.Step(HeadlessHost.DefaultDelta);
    }

    private bool Pump(Func<bool> until, int timeoutMs = 30000) => LoginTestSupport.Pump(Frame, until, timeoutMs);

    private string LastLog() => string.Join(" | ", m_open.Run.Log.Entries.Select(e => e.Message).TakeLast(20));

    private List<(object[] args, double at)> Seen(EventDef id) => m_events.Timed(id);

    private List<int> Areas() => Seen(EventDef.EVENT_WORLDAREA_CHANGE).Select(e => (int)e.args[1]).ToList();

    [Fact]
    public void AJumpIntoAnUnloadedBlockParksThePlayerBehindTheLoadingPanelThenSetsItDownInTheNextArea()
    {
        var cast = new AvatarCast();
        var table = RavelManager.Instance!.GetRavelEnv()!.DoString("return {}")![0]!;
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_CLICK_LOGIN, ["1", "tester", "pw", $"127.0.0.1:{m_open.Server.LoginPort}", table]);
        Assert.True(Pump(() => KBEngineApp.app?.player() != null), "no player entity after the base-app login; " + LastLog());
        m_world = new WorldScript(m_open.Server, OpenWorldRun.Content).With(cast);
        m_world.EnterPlayer();
        var scenes = Game.World.GameSceneManager.Singleton()!;
        Assert.True(Pump(() => ViewEntityManager.Instance?.Player is { } p && p.Animator != null && !scenes.IsLoadingScene()
                && Seen(EventDef.EVENT_UI_HIDE_UI).Count > 0 && Areas().Count > 0),
            $"the player never stood in the loaded world (view {ViewEntityManager.Instance?.Player != null}, loading {scenes.IsLoadingScene()}, hidden {Seen(EventDef.EVENT_UI_HIDE_UI).Count}, areas {Areas().Count}, area service {Game.World.AreaManager.Instance != null}); " + LastLog());
        var player = (ViewAvatar)ViewEntityManager.Instance!.Player!;

        // The start lies on the west bank (listed before the village's road, so it names the point); the shipped
        // rows let mounts fly on both banks and keep them on the ground in the village.
        Assert.Equal([WestBank], Areas());
        Assert.False(MyUtils.IsFlyAllowedInArea((uint)Village));
        Assert.True(MyUtils.IsFlyAllowedInArea((uint)WestBank) && MyUtils.IsFlyAllowedInArea((uint)EastBank));

        // The river between the banks holds water over its bed; the bank where the player stands holds none.
        float bed = m_world.GroundAt(RiverX, 3776);
        Assert.True(Game.Navigation.NavUtility.IsInWaterArea(new Vector3(RiverX, bed, 3776), out float surface), "no water over the river's bed");
        Assert.InRange(surface, bed + 0.5f, bed + 20);
        Assert.False(Game.Navigation.NavUtility.IsInWaterArea(player.Transform.Position, out _));

        m_events.Clear();
        var to = new Vector2(4600, 3800);
        Assert.False(Game.World.BigMapLoader.Instance.IsChunkLoaded(new Vector3(to.X, 0, to.Y)));
        var at = AvatarCast.Jump(m_world, to);
        Assert.True(Pump(() => player.m_waitForTeleportDone), $"the jump never started a wait (player at {player.Transform.Position}, entity at {player.m_entity?.position}, valid {player.IsEntityValid()}); " + LastLog());
        Assert.InRange(player.Transform.Position.Y, at.Y + 999, at.Y + 1001);
        var shown = Assert.Single(Seen(EventDef.EVENT_UI_SHOW_UI));
        Assert.Equal(ViewAvatar.LoadingPanelName, shown.args[0]);
        Assert.Equal(ViewAvatar.TeleportLoadingId, Convert.ToUInt32(shown.args[1]));

        Assert.True(Pump(() => !player.m_waitForTeleportDone, 40000), "the player was never set down; " + LastLog());
        var hidden = Assert.Single(Seen(EventDef.EVENT_UI_HIDE_UI), e => (string)e.args[0] == ViewAvatar.LoadingPanelName);
        Assert.True(hidden.at - shown.at >= 0.5, $"the panel went after {hidden.at - shown.at:0.###} s");
        var p = player.Transform.Position;
        Assert.Equal((to.X, to.Y), (p.X, p.Z));
        Assert.InRange(p.Y, at.Y - 1, at.Y + 1);

        Assert.True(Pump(() => Areas().Contains(EastBank)), "the east bank's area was never entered; " + LastLog());
        Assert.Equal((uint)EastBank, player.m_curAreaId);
        Assert.True(Pump(() => m_world.Calls.Any(c => c.Method == "reachNewArea" && c.Long(0) == EastBank)), "the server never heard of the new area; " + LastLog());
        Assert.Equal([WestBank, EastBank], m_world.Calls.Where(c => c.Method == "reachNewArea").Select(c => (int)c.Long(0)));
    }
}
