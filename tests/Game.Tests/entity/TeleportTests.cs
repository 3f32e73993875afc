using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Net;
using Game.Util;
using Game.World;

namespace Game.Tests.Entity;

[Collection(GlobalStateCollection.Name)]
public sealed class TeleportTests : IDisposable
{
    private const float Step = 1 / 30f;
    private readonly HeadlessHost m_host = new();
    private readonly Engine.LogCapture m_log = new();
    private readonly BusRecorder m_bus = new(EventDef.EVENT_UI_SHOW_UI, EventDef.EVENT_UI_HIDE_UI, EventDef.EVENT_ON_LOADING_WITH_UI_FINISH);
    private readonly GameSceneManager m_scenes;

    public TeleportTests()
    {
        GameTime.FixedDelta = Step;
        TestEntities.Ground();
        m_scenes = new SceneObject("scenes").Add<GameSceneManager>();
        m_scenes.m_curDataLevelSendInfo = new DataLevelSendInfo { SceneMapName = GameSceneManager.BigWorldSceneName };
        m_scenes.m_distanceToShowLoadingFx = 100;
    }

    private StuckLoader? m_stuck;

    private void StuckDetail() => m_stuck = new SceneObject("detail").Add<StuckLoader>();

    public void Dispose()
    {
        if (m_stuck != null) EngineObject.Destroy(m_stuck.Object);
        EngineObject.Destroy(m_scenes.Object);
        m_host.Step(1, Step);
        BigMapLoader.Instance.m_unloadedForTests.Clear();
        ViewEntityManager.Instance = null;
        m_bus.Dispose();
        m_log.Dispose();
        m_host.Dispose();
    }

    /// <summary>A detail loader whose nearby detail never finishes.</summary>
    private sealed class StuckLoader : CommonSmoothLoadManager
    {
        public override CommonResItem? GetNode(int i) => null;
        public override int NodeCount => 0;
        public override bool IsNearbyDetailLoaded() => false;
    }

    private ViewAvatar Player()
    {
        var view = MovePlayers.Make(local: true, entity: new Avatar { id = 1, spaceNo = 1 });
        ViewEntityManager.Instance = new ViewEntityManager { Player = view };
        return view;
    }

    // A server position in a block not streamed in parks the player 1000 above it behind the loading panel (1000);
    // the panel goes and the player is set down on the ground no earlier than 0.5 seconds later.
    [Fact]
    public void APositionInAnUnloadedBlockParksThePlayerUntilTheWorldIsThere()
    {
        var player = Player();
        var target = new Vector3(40, 3, 40);
        BigMapLoader.Instance.m_unloadedForTests.Add(BigMapLoader.BlockIdOf(target));
        player.OnSetPosition(target, false, 0);
        Assert.Equal(1003, player.Transform.Position.Y, 3);
        Assert.True(player.m_waitForTeleportDone);
        var shown = Assert.Single(m_bus.Of(EventDef.EVENT_UI_SHOW_UI));
        Assert.Equal(["UILoadingPanel", 1000u], shown);

        BigMapLoader.Instance.m_unloadedForTests.Clear();
        m_host.Step(12, Step);
        Assert.True(player.m_waitForTeleportDone);
        Assert.Empty(m_bus.Of(EventDef.EVENT_UI_HIDE_UI));
        m_host.Step(6, Step);
        Assert.False(player.m_waitForTeleportDone);
        Assert.Equal(["UILoadingPanel"], Assert.Single(m_bus.Of(EventDef.EVENT_UI_HIDE_UI)));
        Assert.Equal(0, player.Transform.Position.Y, 2);
        Assert.Equal(40, player.Transform.Position.X, 3);
    }

    // A second position within 1 unit of the pending target starts nothing new; 1 unit away restarts the wait.
    [Theory]
    [InlineData(0.9f, false)]
    [InlineData(1.0f, true)]
    public void ANearbyTargetIsTheSameTeleport(float offset, bool restarts)
    {
        var player = Player();
        var target = new Vector3(40, 0, 40);
        player.OnTeleportStart(1, target);
        var first = player.m_WaitingForClientTeleportDone;
        player.OnTeleportStart(1, target + new Vector3(offset, 0, 0));
        Assert.Equal(restarts, !ReferenceEquals(first, player.m_WaitingForClientTeleportDone));
    }

    // A loaded target farther than the loading distance still shows the panel, once.
    [Fact]
    public void AFarTeleportShowsThePanelOnce()
    {
        var player = Player();
        player.OnTeleportStart(1, new Vector3(101, 0, 0));
        player.OnTeleportStart(1, new Vector3(0, 0, 101));
        Assert.Single(m_bus.Of(EventDef.EVENT_UI_SHOW_UI));
        Assert.False(player.CheckTeleportNeedLoading(2, new Vector3(101, 0, 0)));
    }

    // A world whose detail never finishes is given up after 30 seconds: the player is set down all the same.
    [Fact]
    public void ATeleportGivesUpAfterThirtySeconds()
    {
        StuckDetail();
        var player = Player();
        player.OnTeleportStart(1, new Vector3(150, 0, 0));
        m_host.Step(29 * 30, Step);
        Assert.True(player.m_waitForTeleportDone);
        m_host.Step(2 * 30, Step);
        Assert.False(player.m_waitForTeleportDone);
        Assert.Contains(m_log.Entries, e => e.Message.Contains("did not finish loading"));
    }

    // The wait lives on the global host and ends with its view.
    [Fact]
    public void TheTeleportWaitEndsWithItsView()
    {
        StuckDetail();
        var player = Player();
        player.OnTeleportStart(1, new Vector3(150, 0, 0));
        EngineObject.Destroy(player.Object);
        m_host.Step(3, Step);
        Assert.Empty(m_bus.Of(EventDef.EVENT_ON_LOADING_WITH_UI_FINISH));
        Assert.Empty(m_log.Errors);
    }

    // Ground 4.9 below the ray's origin with a drop distance of 5 is no fall; ground only 5.5 below is one.
    [Theory]
    [InlineData(4.9f, false)]
    [InlineData(5.5f, true)]
    public void TheFallCheckLooksTheDropDistanceDown(float height, bool falls)
    {
        var player = Player();
        player.Transform.Position = new Vector3(0, height, 0);
        Physics.Sync();
        Assert.Equal(falls, player.CheckIfEnterDropState());
        Assert.Equal(falls, player.m_characterAI!.GetCurrentState() is DropState);
    }
}
