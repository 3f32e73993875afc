/*
 * Checks the move and ride-move states: which run a monster plays, where it ends up on stopping,
 * what a re-entered move keeps, and how an automatic trip, the novice guide and the riding bit
 * behave across state changes. The tests build a view with Monster or MovePlayers.Make, change
 * state by message or directly through the machine, then step the host in frames of 1/30 s. The
 * ground and camera are set up before a view is made. DataUserInfoManager is a shared singleton,
 * so the values that tests change on it are put back afterwards.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Net;

namespace Game.Tests.Entity;

[Collection(GlobalStateCollection.Name)]
public sealed class MoveStateTests : IDisposable
{
    private const float Step = 1 / 30f;
    private readonly HeadlessHost m_host = new();

    public MoveStateTests()
    {
        // The fixed time step equals the frame time passed to the host, so both clocks advance by
        // the same amount.
        GameTime.FixedDelta = Step;
        TestEntities.Ground();
        TestEntities.MainCamera();
    }

    public void Dispose()
    {
        // The flag sits on a singleton that outlives the test, so it is cleared here, where it
        // also happens after a failed assertion.
        DataUserInfoManager.Instance.IsAutoPathfinding = false;
        m_host.Dispose();
    }

    /// <summary>
    /// Returns a monster that is already idle, standing at the origin. The animator and entity are
    /// assigned before the AI is initialised, and the AI is on the view before the first state
    /// message, so the states find all three in place.
    /// </summary>
    private static ViewEntity Monster<T>(byte moveAni = 0) where T : ViewEntity, new()
    {
        var obj = new SceneObject("monster");
        var view = obj.Add<T>()!;
        view.m_ani = TestEntities.Humanoid(obj);
        view.m_entity = new EntityCommon { id = 9, moveAni = moveAni }.InWorld();
        var ai = new MonsterAI();
        ai.Init(view);
        view.m_characterAI = ai;
        ai.SendStateMessage(CHARACTER_STATE.CS_IDLE);
        return view;
    }

    [Fact]
    public void MoveStatesNeverTimeOut()
    {
        var view = Monster<ViewMonster>();
        view.m_characterAI!.SendStateMessage(CHARACTER_STATE.CS_MOVE);
        // The number is the largest finite float, so no real elapsed time gets past it.
        Assert.Equal(3.4028235e38f, view.m_characterAI.GetCurrentState()!.TimeLength);
    }

    // A monster runs with "run02" in fight, with move animation 2, or when it is a pet; "run01" otherwise.
    [Theory]
    [InlineData(false, 0, false, false)]
    [InlineData(false, 2, false, true)]
    [InlineData(true, 0, false, true)]
    [InlineData(false, 0, true, true)]
    public void AMonsterPicksItsRunByFightMoveAnimationOrPet(bool pet, byte moveAni, bool fight, bool run02)
    {
        var view = pet ? Monster<ViewPet>(moveAni) : Monster<ViewMonster>(moveAni);
        view.InFakeFight = fight;
        view.m_characterAI!.SendStateMessage(CHARACTER_STATE.CS_MOVE);
        m_host.Step(2, Step);
        Assert.Equal(run02, view.Animator!.Params.Bool(AnimParameter.RunFight));
        Assert.Equal(!run02, view.Animator.Params.Bool(AnimParameter.RunNormal));
        Assert.Equal(run02 ? AniName.runFightHash : AniName.runNormalHash, view.Animator.Current(0).NameHash);
        // Leaving the move must clear both run parameters, whichever of them was set.
        view.m_characterAI.SendStateMessage(CHARACTER_STATE.CS_IDLE);
        Assert.False(view.Animator.Params.Bool(AnimParameter.RunFight) || view.Animator.Params.Bool(AnimParameter.RunNormal));
    }

    // Leaving the move snaps a monster to its last server position only when it is more than 0.3 away, and takes the
    // server's heading.
    [Theory]
    [InlineData(0.3f, false)]
    [InlineData(0.31f, true)]
    public void AMonsterStoppingNearItsServerPositionIsNotSnapped(float away, bool snapped)
    {
        var view = Monster<ViewMonster>();
        // The monster stands at the origin, so this X is its whole distance: 0.3 leaves it at X 0,
        // while 0.31 puts it at 0.31. No frame runs between the two messages, so walking cannot
        // change that distance.
        view.m_destPosition = new Vector3(away, 0, 0);
        view.m_destHeading = new Vector3(0, 90, 0);
        var ai = view.m_characterAI!;
        ai.SendStateMessage(CHARACTER_STATE.CS_MOVE);
        ai.SendStateMessage(CHARACTER_STATE.CS_IDLE);
        Assert.Equal(snapped ? away : 0, view.Transform.Position.X, 4);
        Assert.Equal(90, view.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void AMoveStateReenteredKeepsItsAnimationsAndReentersTheAction()
    {
        var player = MovePlayers.Make();
        var ai = player.m_characterAI!;
        ai.SendStateMessage(CHARACTER_STATE.CS_MOVE, [MoveType.MT_Anim], 0);
        var c = MovePlayers.Controller(player);
        Assert.Equal((AniName.runNormalHash, AniName.runFightHash), (c.m_moveActionSharedData.NormalAnimNameHash, c.m_moveActionSharedData.FightAnimNameHash));
        // The walk pair replaces the default run pair, so a re-entry that reset the animations
        // would show up as the run hash. The running flag is cleared by hand for the same reason:
        // finding it set again proves that the action was re-entered.
        c.SetAnim(AniName.walkNormalHash, AniName.walkFightHash);
        c.m_serverMoveAction.m_running = false;
        ai.SendStateMessage(CHARACTER_STATE.CS_MOVE, [MoveType.MT_Anim], 0);
        Assert.Equal(AniName.walkNormalHash, c.m_moveActionSharedData.NormalAnimNameHash);
        Assert.True(c.m_serverMoveAction.m_running);
    }

    // An automatic trip that changes from walking to riding keeps its nav agent and route; a walk that is not one
    // is stopped by the change.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnAutomaticTripSurvivesAChangeToRiding(bool automatic)
    {
        var player = MovePlayers.Make();
        var ai = player.m_characterAI!;
        // At speed 6 the goal, 30 units off, takes five seconds. The test runs eight frames, about
        // 0.27 s, so arrival cannot be what ends the walk.
        ai.SendStateMessage(CHARACTER_STATE.CS_MOVE, [MoveType.MT_MoveToPos, MoveToPositionData.Get([new Vector3(0, 0, 30)], null, true, 0.1f, false, true, new Vector3(0, 0, 30))], 0);
        DataUserInfoManager.Instance.IsAutoPathfinding = automatic;
        m_host.Step(3, Step);
        // Stops made while the walk was starting are counted out, leaving those caused by the
        // change to riding.
        int stops = player.NavStops.Count;
        player.IsRiding = true;
        ai.m_machine!.ChangeState(ai.m_rideMoveState!);
        Assert.Equal(automatic ? 0 : 1, player.NavStops.Count - stops);
        float z = player.Transform.Position.Z;
        m_host.Step(5, Step);
        // Five frames at speed 6 cover about one unit, so a threshold of half a unit separates a
        // trip that goes on from one that stands still.
        Assert.Equal(automatic, player.Transform.Position.Z > z + 0.5f);
    }

    [Fact]
    public void TheNoviceGuideHearsOfTheFirstMoveOnceItsTimeHasPassed()
    {
        using var bus = new BusRecorder(EventDef.EVENT_NOVICEGUIDE_FINISHEVENT_PLAYER_MOVE);
        var user = DataUserInfoManager.Instance;
        // The wait is 0.2 s: five frames make 0.17 s and stay silent, and ten more bring it to 0.5
        // s. Once the event is sent the parameter becomes -1, and the remaining frames must not
        // send it again.
        user.NoviceGuideFloatParam = 0.2f;
        try
        {
            var player = MovePlayers.Make();
            player.m_characterAI!.SendStateMessage(CHARACTER_STATE.CS_MOVE, [MoveType.MT_Anim], 0);
            m_host.Step(5, Step);
            Assert.Empty(bus.Seen);
            m_host.Step(10, Step);
            Assert.Single(bus.Seen);
            Assert.Equal(-1, user.NoviceGuideFloatParam);
        }
        finally
        {
            user.NoviceGuideFloatParam = -1;
        }
    }

    [Fact]
    public void TheLocalPlayerLeavingARideMoveForIdleDropsItsRidingBitAndShowsTheRideButton()
    {
        using var bus = new BusRecorder(EventDef.EVENT_UI_SHOW_RIDE_BUTTON);
        var player = MovePlayers.Make();
        var ai = player.m_characterAI!;
        // Set by hand because WatchedAvatar.EnterRiding only counts the request and returns false.
        player.IsRiding = true;
        ai.m_machine!.ChangeState(ai.m_rideMoveState!);
        Assert.True(player.Animator!.Params.Bool(AnimParameter.InRide));
        ai.m_machine.ChangeState(ai.m_idleState!);
        Assert.False(player.IsRiding);
        Assert.False(player.Animator.Params.Bool(AnimParameter.InRide));
        Assert.Single(bus.Seen);
    }
}
