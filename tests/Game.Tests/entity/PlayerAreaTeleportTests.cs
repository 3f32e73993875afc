using System.Numerics;
using System.Reflection;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Net;

namespace Game.Tests.Entity;

/// <summary>The player's deep-water check and its teleporter use: the listener, the continue routine and the landing.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class PlayerAreaTeleportTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly ViewEntityManager m_views = new();
    private readonly BusRecorder m_events;

    public PlayerAreaTeleportTests()
    {
        // Views of earlier tests are never destroyed: a fresh bus keeps their listeners away.
        EventMgr.ResetForTests();
        m_events = new(EventDef.EVENT_UI_MSG_SHOW_MSG);
        ViewEntityManager.Instance = m_views;
        PlayerViewSetUpTests.Script.Calls.Clear();
    }

    public void Dispose()
    {
        m_events.Dispose();
        EventMgr.ResetForTests();
        ViewEntityManager.Instance = null;
        m_host.Dispose();
    }

    private ViewAvatar Player(Vector3 at)
    {
        var obj = new SceneObject("player");
        obj.Transform.Position = at;
        var view = obj.Add<ViewAvatar>();
        var entity = new Avatar { id = 1, state = 1 };
        entity.luaAvatar = DispatchProxy.Create<LuaAvatar, PlayerViewSetUpTests.Script>();
        view.m_entity = entity.InWorld();
        view.isPlayer = true;
        m_views.PlayerEntity = entity;
        var ai = new PlayerAI();
        ai.Init(view);
        view.m_characterAI = ai;
        ai.SendStateMessage(CHARACTER_STATE.CS_IDLE);
        return view;
    }

    // Standing in deep water, the player is offered once to be freed; a new server position offers it again.
    [Fact]
    public void DeepWaterOffersToFreeThePlayerOncePerServerPosition()
    {
        TestEntities.Ground();
        var water = new SceneObject("water") { Layer = 4 };
        water.Transform.Position = new Vector3(0, 1.5f, 0);
        water.Add<BoxCollider>().Size = new Vector3(50, 3, 50);
        Physics.Sync();
        var player = Player(new Vector3(0, 0, 0));

        player.UpdateWaterArea();
        player.UpdateWaterArea();
        var offer = Assert.Single(m_events.Of(EventDef.EVENT_UI_MSG_SHOW_MSG));
        ((Action<object?>)offer[0]).Invoke(null);
        Assert.Contains("breakAwayStuck()", PlayerViewSetUpTests.Script.Calls);

        player.OnSetPositionInternal(Vector3.Zero, false, 0, false);
        player.UpdateWaterArea();
        Assert.Equal(2, m_events.Of(EventDef.EVENT_UI_MSG_SHOW_MSG).Count());
    }

    [Fact]
    public void DryGroundOffersNothing()
    {
        TestEntities.Ground();
        Physics.Sync();
        var player = Player(Vector3.Zero);
        player.UpdateWaterArea();
        Assert.Empty(m_events.Of(EventDef.EVENT_UI_MSG_SHOW_MSG));
    }

    // A hop the player asked for leaves the listener for the next use; after a hop of the automatic walk the walk
    // goes on once the world is there, and the listener is gone.
    [Fact]
    public void OnlyAnAutomaticWalkGoesOnAfterTheTeleport()
    {
        var player = Player(Vector3.Zero);
        int ended = 0;
        player.StartTeleporting(5, true, () => ended++);
        var listener = player.onTelePortDone;
        Assert.NotNull(listener);

        DataUserInfoManager.Instance.TeleportByAutoNavigation = false;
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_TELEPORT_DONE, []);
        for (int i = 0; i < 5; i++) m_host.Step();
        Assert.Equal(0, ended);
        Assert.Same(listener, player.onTelePortDone);

        DataUserInfoManager.Instance.TeleportByAutoNavigation = true;
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_TELEPORT_DONE, []);
        Assert.Null(player.onTelePortDone);
        Assert.NotNull(player.m_pathfindContinueRoutine);
        for (int i = 0; i < 5; i++) m_host.Step();
        Assert.Equal(1, ended);
        Assert.Null(player.m_pathfindContinueRoutine);

        // The listener is off the bus: a later teleport-done reaches nothing.
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_TELEPORT_DONE, []);
        for (int i = 0; i < 5; i++) m_host.Step();
        Assert.Equal(1, ended);
    }

    // A flying player lands before the teleporter is used; stopping the automatic walk stops that landing.
    [Fact]
    public void AFlyingPlayersLandingBeforeTheTeleporterStopsWithTheWalk()
    {
        TestEntities.Ground();
        Physics.Sync();
        var player = Player(new Vector3(0, 50, 0));
        player.IsFlying = true;
        DataUserInfoManager.Instance.IsAutoPathfinding = true;
        player.StartTeleporting(5, true, () => { });
        var landing = player.m_downToGroundRoutine;
        Assert.True(landing is { IsRunning: true });

        player.StopNaviAgentMove(false);
        Assert.Null(player.m_downToGroundRoutine);
        Assert.False(landing!.IsRunning);
    }

    // The view's destroy ends the routines it holds on the global host.
    [Fact]
    public void ADestroyedViewLeavesNoRoutineOnTheGlobalHost()
    {
        TestEntities.Ground();
        Physics.Sync();
        var player = Player(new Vector3(0, 50, 0));
        player.IsFlying = true;
        player.StartTeleporting(5, true, () => { });
        var landing = player.m_downToGroundRoutine;
        EngineObject.Destroy(player.Object);
        m_host.Step();
        Assert.False(landing!.IsRunning);
    }
}
