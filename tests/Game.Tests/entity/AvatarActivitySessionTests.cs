using System.Numerics;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Net;
using Game.Tests.Login;
using Game.Tests.Net.World;
using Game.Tests.Session;

namespace Game.Tests.Entity;

/// <summary>
/// The player's activities in the open world, headless with the shipped scripts, tables, world and bundles: a
/// mate's view is refreshed as it joins and leaves the team, the player fishes from the west bank into the river
/// (the server's start reaching the view through the entity script, with rod, float and line shown), and catches
/// a creature that then leaves the world.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class AvatarActivitySessionTests : IDisposable
{
    private readonly OpenWorldRun m_open = new(serverIdleTimeout: TimeSpan.FromMinutes(2));
    private readonly BusRecorder m_events = new(EventDef.EVENT_UI_SHOW_UI, EventDef.EVENT_UI_HIDE_UI);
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

    [Fact]
    public void ThePlayerTeamsUpFishesAndCatchesACreature()
    {
        var cast = new AvatarCast();
        var env = RavelManager.Instance!.GetRavelEnv()!;
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_CLICK_LOGIN, ["1", "tester", "pw", $"127.0.0.1:{m_open.Server.LoginPort}", env.DoString("return {}")![0]!]);
        Assert.True(Pump(() => KBEngineApp.app?.player() != null), "no player entity after the base-app login; " + LastLog());
        m_world = new WorldScript(m_open.Server, OpenWorldRun.Content).With(cast);
        var bank = new Vector3(4010, 0, 3776);
        m_world.EnterPlayer(bank with { Y = m_world.GroundAt(bank.X, bank.Z) });
        var scenes = Game.World.GameSceneManager.Singleton()!;
        Assert.True(Pump(() => ViewEntityManager.Instance?.Player is { } p && p.Animator != null && !scenes.IsLoadingScene()
                && m_events.Of(EventDef.EVENT_UI_HIDE_UI).Any()),
            "the player never stood in the loaded world; " + LastLog());
        var player = (ViewAvatar)ViewEntityManager.Instance!.Player!;

        // A mate comes into sight; joining and leaving the team (a script table of global ids) refreshes its view.
        var mateId = m_world.Spawn((byte)ClassType.Avatar, bank + new Vector3(-3, m_world.GroundAt(bank.X - 3, bank.Z), 2), 0, "mate", 1);
        Assert.True(Pump(() => ViewEntityManager.Instance.GetViewEntityByID(mateId) is ViewAvatar), "the mate's view never came; " + LastLog());
        var mate = (ViewAvatar)ViewEntityManager.Instance.GetViewEntityByID(mateId)!;
        mate.m_entity!.gbId = 9001;
        Assert.NotNull(ViewAvatar.TeamGbIds(env.DoString("return { 9001 }")![0]));
        player.OnJoinTeam([env.DoString("return { 9001 }")![0]!]);
        player.OnLeaveTeam([env.DoString("return { 9001 }")![0]!]);
        Assert.Null(ViewAvatar.TeamGbIds(env.DoString("return { 'nine' }")![0]));

        // Fishing: facing the river, the agent finds the water ahead; the server's start comes through the script.
        player.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var point = player.Transform.Position;
        Assert.True(player.FishAgent.FindFishPoint(ref point), $"no water ahead of the player at {player.Transform.Position}");
        Assert.True(Game.Navigation.NavUtility.IsInWaterArea(point with { Y = point.Y - 0.5f }, out _));
        m_world.Call(m_world.PlayerId, "onApplyFishing", 60L, (double)point.X, (double)point.Y, (double)point.Z);
        Assert.True(Pump(() => player.m_characterAI!.m_curState == CHARACTER_STATE.CS_FISHING), "fishing never started; " + LastLog());
        player.m_entity!.fishingRodId = 1;
        player.CreateFishingRod(true);
        Assert.True(Pump(() => player.FishingRod != null && player.m_fishingFloat != null && player.m_fishingLine != null),
            $"rod {player.FishingRod != null}, float {player.m_fishingFloat != null}, line {player.m_fishingLine != null}; " + LastLog());
        Assert.Equal(point, player.m_fishingFloat!.Transform.Position);
        Assert.Same(player.m_fishingFloatTransform, player.m_fishingLine!.Get<Game.Entity.BulletLink>()!.target);

        // The catch: the player's capture action catches its target, the capture effect shows, and once the
        // capture ends the player rests and the caught creature leaves the world.
        var petId = m_world.Spawn((byte)ClassType.Monster, bank + new Vector3(2, m_world.GroundAt(bank.X + 2, bank.Z - 2), -2), 0, "wolf", 1);
        Assert.True(Pump(() => ViewEntityManager.Instance.GetViewEntityByID(petId) != null), "the creature's view never came; " + LastLog());
        var creature = ViewEntityManager.Instance.GetViewEntityByID(petId)!;
        player.m_releaseTarget = creature;
        player.OnHandleDoCaptureAction([player.m_id, 1002u, petId]);
        Assert.Equal(CHARACTER_STATE.CS_CATCH, player.m_characterAI!.m_curState);
        Assert.Contains(m_events.Of(EventDef.EVENT_UI_SHOW_UI), a => (string)a[0] == "UICatchPanel");
        player.OnHandleCreateCaptureEffect([0, petId, 1002u, 3]);
        player.m_characterAI.m_catchState!.m_isCatchEnd = true;
        Assert.True(Pump(() => player.m_characterAI.m_curState == CHARACTER_STATE.CS_IDLE), "the capture never ended; " + LastLog());
        Assert.Contains(m_events.Of(EventDef.EVENT_UI_HIDE_UI), a => (string)a[0] == "UICatchPanel");
        m_world.Leave(petId);
        Assert.True(Pump(() => ViewEntityManager.Instance.GetViewEntityByID(petId) == null), "the caught creature never left; " + LastLog());
    }
}
