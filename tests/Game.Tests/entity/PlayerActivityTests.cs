using System.Numerics;
using System.Reflection;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Features;
using Game.Net;
using Game.Render;

namespace Game.Tests.Entity;

[Collection(GlobalStateCollection.Name)]
public sealed class PlayerActivityTests : IDisposable
{
    private const float Step = 1 / 30f;
    private readonly HeadlessHost m_host = new();
    private readonly BusRecorder m_bus = new(EventDef.EVENT_GUILD_BATTLE_IDOLUMTRANS, EventDef.EVENT_UI_SHOWCHARGEBAR, EventDef.EVENT_KBE_TEAM_CAPTAININACTIVE);

    public PlayerActivityTests()
    {
        GameTime.FixedDelta = Step;
        ViewEntityManager.Instance = new ViewEntityManager();
    }

    public void Dispose()
    {
        ViewEntityManager.Instance = null;
        ViewEntityManager.PlayerData = static () => DataUserInfoManager.Instance.luaDataUserInfoManager;
        m_bus.Dispose();
        m_host.Dispose();
    }

    /// <summary>Team data of the scripts: whether the player leads and the team's auto-match time.</summary>
    public class TeamData : DispatchProxy
    {
        public static bool Captain;
        public static uint MatchTime;

        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args) => targetMethod!.Name switch
        {
            nameof(LuaDataUserInfoManager.PlayerIsTeamCaptain) => Captain,
            nameof(LuaDataUserInfoManager.GetTeamInfoAttr) => MatchTime,
            _ => targetMethod.ReturnType.IsValueType ? Activator.CreateInstance(targetMethod.ReturnType) : null,
        };
    }

    private sealed class CountedAvatar : ViewAvatar
    {
        public int Refreshes;
        public override void SetVisibility() => Refreshes++;
    }

    private static ViewAvatar Player()
    {
        RidingTests.RecordingScript.Calls.Clear();
        var entity = new Avatar { id = 1, gbId = 100 };
        entity.luaAvatar = DispatchProxy.Create<LuaAvatar, RidingTests.RecordingScript>();
        var player = MovePlayers.Make(local: true, entity: entity);
        player.m_id = 1;
        ViewEntityManager.Instance!.Register(player);
        return player;
    }

    private static List<string> Sent() => RidingTests.RecordingScript.Calls;

    // Making an item lasts the making time (a tenth of a second without its constant), off the ground, and leaving
    // it asks the server to drop the state and puts the player back on the ground.
    [Fact]
    public void MakingAnItemRunsItsTimeAndDropsTheServerState()
    {
        var player = Player();
        var ai = player.m_characterAI!;
        ai.m_machine!.ChangeState(ai.m_makeItemState!);
        Assert.Equal(0.1f, ai.m_makeItemState!.TimeLength);
        Assert.False(player.MoveOnGround);
        m_host.Step(6, Step);
        Assert.Equal(CHARACTER_STATE.CS_IDLE, ai.m_curState);
        Assert.True(player.MoveOnGround);
        Assert.Contains("ClientRemoveState(26)", Sent());
    }

    // The idol transformation grows the avatar to its scale (1 while the setting is unset) and reports itself on
    // and off to the local player's UI.
    [Fact]
    public void TheIdolTransformationScalesAndReports()
    {
        var player = Player();
        var ai = player.m_characterAI!;
        player.Transform.LocalScale = new Vector3(2, 2, 2);
        ai.m_machine!.ChangeState(ai.m_idolumTransState!);
        m_host.Step(30, Step);
        Assert.Equal(CHARACTER_STATE.CS_IDOLUMTRANS, ai.m_curState);
        Assert.Equal(Vector3.One, player.Transform.LocalScale);
        ai.SendStateMessage(CHARACTER_STATE.CS_IDLE);
        Assert.Equal([true, false], m_bus.Of(EventDef.EVENT_GUILD_BATTLE_IDOLUMTRANS).Select(a => a[0]));
    }

    // Stealing a crop shows the bar until the server ends it; leaving hides it and drops the server state.
    [Fact]
    public void StealingACropShowsTheBarUntilLeft()
    {
        var player = Player();
        var ai = player.m_characterAI!;
        ai.m_thiefState!.SetParam([]);
        ai.m_machine!.ChangeState(ai.m_thiefState);
        m_host.Step(60, Step);
        Assert.Equal(CHARACTER_STATE.CS_THIEDCROP, ai.m_curState);
        Assert.Equal(true, m_bus.Of(EventDef.EVENT_UI_SHOWCHARGEBAR).Last()[1]);
        ai.SendStateMessage(CHARACTER_STATE.CS_IDLE);
        Assert.Equal(false, m_bus.Of(EventDef.EVENT_UI_SHOWCHARGEBAR).Last()[1]);
        Assert.Contains("ClientRemoveState(44)", Sent());
    }

    // A team change refreshes the views of the named members; an argument that is not a list of ids changes nothing.
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void ATeamChangeRefreshesItsMembers(bool list, int refreshes)
    {
        var player = Player();
        var mate = new SceneObject("mate").Add<CountedAvatar>();
        mate.m_id = 5;
        mate.m_entity = new Avatar { id = 5, gbId = 77 }.InWorld();
        ViewEntityManager.Instance!.Register(mate);
        object arg = list ? new List<object> { 77L } : "77";
        player.OnJoinTeam([arg]);
        player.OnLeaveTeam([arg]);
        Assert.Equal(2 * refreshes, mate.Refreshes);
    }

    // A captain whose team auto-matches is watched and reported after the idle time; a team that stops matching ends the watch.
    [Fact]
    public void AnIdleCaptainOfAMatchingTeamIsReported()
    {
        long now = 0;
        var oldMs = TeamLeaderInactiveDetector.ServerMs;
        TeamLeaderInactiveDetector.ServerMs = () => now;
        try
        {
            ViewEntityManager.PlayerData = () => DispatchProxy.Create<LuaDataUserInfoManager, TeamData>();
            TeamData.Captain = true;
            TeamData.MatchTime = 5;
            var player = Player();
            player.OnHandleTeamAutoMatch([]);
            var detector = player.Object.Get<TeamLeaderInactiveDetector>();
            Assert.NotNull(detector);
            Assert.True(detector!.Enabled);
            now = 59_000;
            m_host.Step(1, Step);
            Assert.Empty(m_bus.Of(EventDef.EVENT_KBE_TEAM_CAPTAININACTIVE));
            now = 61_000;
            m_host.Step(1, Step);
            Assert.Single(m_bus.Of(EventDef.EVENT_KBE_TEAM_CAPTAININACTIVE));
            Assert.False(detector.Enabled);
            player.OnHandleTeamAutoMatch([]);
            Assert.True(detector.Enabled);
            TeamData.MatchTime = 0;
            player.OnHandleTeamAutoMatch([]);
            Assert.False(detector.Enabled);
        }
        finally
        {
            TeamLeaderInactiveDetector.ServerMs = oldMs;
        }
    }

    // A target caught by someone else is let go; one the player caught itself, or another entity, stays.
    [Theory]
    [InlineData(9, 555UL, false)]
    [InlineData(9, 100UL, true)]
    [InlineData(8, 555UL, true)]
    public void ATargetCaughtBySomeoneElseIsLetGo(int caughtId, ulong catcher, bool kept)
    {
        var player = Player();
        var target = new SceneObject("wolf").Add<ViewMonster>();
        target.m_id = 9;
        player.m_releaseTarget = target;
        player.OnHandleTargetBeCaught([caughtId, catcher]);
        Assert.Equal(kept, player.m_releaseTarget != null);
    }

    // The local player's capture action enters its catch state at the release target; ids that are not numbers do nothing.
    [Theory]
    [InlineData(true, CHARACTER_STATE.CS_CATCH)]
    [InlineData(false, CHARACTER_STATE.CS_IDLE)]
    public void TheCaptureActionCatchesTheReleaseTarget(bool wellFormed, CHARACTER_STATE state)
    {
        var player = Player();
        var target = new SceneObject("wolf").Add<ViewMonster>();
        target.m_id = 9;
        target.m_entity = new EntityCommon { id = 9 }.InWorld();
        ViewEntityManager.Instance!.Register(target);
        player.m_releaseTarget = target;
        player.OnHandleDoCaptureAction(wellFormed ? [1, 300u, 9] : ["one", 300u, "nine"]);
        Assert.Equal(state, player.m_characterAI!.m_curState);
        if (wellFormed) Assert.Same(target, player.m_characterAI.m_catchState!.m_target);
    }

    // Leaving a reiki point that is not the current one keeps the current one; leaving the current one clears it.
    [Theory]
    [InlineData("3", "4", false)]
    [InlineData("3", "5", true)]
    [InlineData("x", "4", true)]
    public void LeavingAReikiPointClearsOnlyTheCurrentOne(string index, string pos, bool kept)
    {
        var player = Player();
        var point = new SceneObject("reiki").Add<ViewReikiPoint>();
        point.m_reikiIndex = 3;
        point.m_reikiPosID = 4;
        player.OnHandleEnterReikiPoint([point]);
        Assert.Same(point, player.m_curReikiPoint);
        player.OnHandleEnterReikiPoint([null!, index, pos]);
        Assert.Equal(kept, player.m_curReikiPoint != null);
    }

    // A mirror entity shows as a mirror view: its team is its host's and its host the player it copies.
    [Fact]
    public void AMirrorIsAPlayerViewOfItsHostsTeam()
    {
        var mirror = new AvatarMirror { id = 12, hostId = 1, hostTeamId = 4242 }.InWorld();
        mirror.classType = ClassType.AvatarMirror;
        var view = Assert.IsType<ViewAvatarMirror>(ViewEntityManager.Instance!.CreateViewEntity(mirror));
        Assert.Equal(4242UL, view.TeamId);
        Assert.Equal(1, view.GetHostID());
    }

    // The bird-view centre is the local player's only.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OnlyThePlayerKeepsABirdViewCentre(bool local)
    {
        var player = Player();
        player.isPlayer = local;
        player.SetBirdViewPosition(new Vector3(5, 6, 7));
        Assert.Equal(local ? new Vector3(5, 6, 7) : Vector3.Zero, player.m_birdviewPosition);
    }

    // A skill shows the avatar in a fight, and the pose ends once the fight-to-idle time (none without its constant) passed.
    [Fact]
    public void ASkillShowsAFightPoseForAWhile()
    {
        var player = Player();
        var ai = player.m_characterAI!;
        ai.m_machine!.ChangeState(ai.m_skillState!);
        Assert.True(player.InFakeFight);
        Assert.True(player.IsInFight);
        m_host.Step(3, Step);
        Assert.False(player.InFakeFight);
        Assert.Null(player.m_startFakeCR);
    }
}
