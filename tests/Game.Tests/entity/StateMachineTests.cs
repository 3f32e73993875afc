/*
 * Exercises the character AI and its state machine at two levels. Some tests hand states straight
 * to ChangeState to pin the order of registering, exiting and timing; others go through GetState
 * and SendStateMessage, where the AI first picks the state object for a CHARACTER_STATE. The View
 * helper wires a view and its AI together for each test, and the headless host provides the engine
 * that the scene objects live in.
 */
using Engine;
using Game.Entity;

namespace Game.Tests.Entity;

[Collection(GlobalStateCollection.Name)]
public class StateMachineTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Counts the calls the machine makes on a state. The two listener overrides only count and do
    /// not run the base versions, while Exit still does.
    /// </summary>
    private sealed class CountingState : State
    {
        public int registered, unregistered, exits;
        public override void RegistorEventListener() => registered++;
        public override void UnRegistorEventListener() => unregistered++;
        public override void Exit(CharacterAI ai) { exits++; base.Exit(ai); }
    }

    /// <summary>
    /// An avatar view gets a PlayerAI and other views a MonsterAI, so the type argument decides
    /// which states a test can reach. Init ties the AI to its view before any state is sent.
    /// </summary>
    private static T View<T>(out CharacterAI ai, CharacterAI? withAi = null) where T : ViewEntity, new()
    {
        var view = new SceneObject("view").Add<T>()!;
        ai = withAi ?? (view is ViewAvatar ? new PlayerAI() : new MonsterAI());
        ai.Init(view);
        view.m_characterAI = ai;
        return view;
    }

    [Fact]
    public void AFreshAiReportsNoStateUntilItsFirstEntry()
    {
        View<ViewEntity>(out var ai);
        Assert.Equal(CHARACTER_STATE.CS_NONE, ai.GetCurrentStateType());
        Assert.True(ai.SendStateMessage(CHARACTER_STATE.CS_IDLE));
        Assert.Equal(CHARACTER_STATE.CS_IDLE, ai.GetCurrentStateType());
    }

    [Fact]
    public void ReenteringTheCurrentStateRestartsItWithoutAnExit()
    {
        View<ViewEntity>(out var ai);
        var state = new CountingState();
        state.SetLifeTime(5);
        ai.m_machine!.ChangeState(state);
        state.timeSinceBegin = 3;
        ai.m_machine.ChangeState(state);
        // The first entry registers once; the second unregisters and registers again, giving 2 and
        // 1, with no Exit. The elapsed time goes from 3 back to 0, and the state becomes its own
        // predecessor.
        Assert.Equal((2, 1, 0), (state.registered, state.unregistered, state.exits));
        Assert.Equal(0, state.timeSinceBegin);
        Assert.Same(state, ai.GetPreviousState());
        Assert.Same(state, ai.GetCurrentState());
    }

    [Fact]
    public void LeavingForAnotherStateExitsWhileTheMachineAlreadyAnswersTheNewOne()
    {
        View<ViewEntity>(out var ai);
        State? seenCurrent = null;
        // The callback reads the current state from inside Exit, the one moment at which the order
        // of the switch can be seen.
        var first = new ExitWatcher(() => seenCurrent = ai.GetCurrentState());
        var second = new CountingState();
        ai.m_machine!.ChangeState(first);
        ai.m_machine.ChangeState(second);
        Assert.Same(second, seenCurrent);
        Assert.Same(first, ai.GetPreviousState());
    }

    private sealed class ExitWatcher(Action onExit) : State
    {
        public override void Exit(CharacterAI ai) { onExit(); base.Exit(ai); }
    }

    [Fact]
    public void AOneSecondStateIsActiveForFourStepsOfAQuarterSecond()
    {
        GameTime.FixedDelta = 0.25f;
        View<ViewEntity>(out var ai);
        var state = new CountingState();
        state.SetLifeTime(1);
        ai.m_machine!.ChangeState(state);
        var seen = new List<(float, bool)>();
        for (int i = 0; i < 5; i++)
        {
            state.Execute(ai);
            seen.Add((state.timeSinceBegin, state.isActive));
        }
        // The fourth step brings the time to exactly 1 and the state is still active; the fifth
        // finds the life time used up, clears isActive and adds nothing. Quarters add up exactly
        // in a float, so the values can be compared without a tolerance.
        Assert.Equal(new[] { (0.25f, true), (0.5f, true), (0.75f, true), (1f, true), (1f, false) }, seen);
    }

    /// <summary>
    /// The first row sets both flags, which is what proves that flying wins over riding.
    /// </summary>
    [Theory]
    [InlineData(true, true, typeof(PlayerFlyIdleState))]
    [InlineData(false, true, typeof(PlayerRideIdleState))]
    [InlineData(false, false, typeof(IdleState))]
    public void IdleAsksFlyingBeforeRiding(bool flying, bool riding, Type expected)
    {
        var view = View<ViewAvatar>(out var ai);
        view.IsFlying = flying;
        view.IsRiding = riding;
        Assert.IsType(expected, ai.GetState(CHARACTER_STATE.CS_IDLE));
        Assert.Null(ai.GetState(CHARACTER_STATE.CS_FIGHT));
    }

    [Fact]
    public void AStateTheAiLacksNeverReachesTheMachine()
    {
        View<ViewEntity>(out var ai);
        ai.SendStateMessage(CHARACTER_STATE.CS_IDLE);
        var before = ai.GetCurrentState();
        // A refused message returns false and leaves both the machine's state and the AI's own
        // m_curState as they were.
        Assert.False(ai.SendStateMessage(CHARACTER_STATE.CS_FISHING));
        Assert.False(ai.SendStateMessage(CHARACTER_STATE.CS_FIGHT));
        Assert.Same(before, ai.GetCurrentState());
        Assert.Equal(CHARACTER_STATE.CS_IDLE, ai.m_curState);
    }

    [Fact]
    public void ThePlayerAiHoldsEveryStateAndRunsTheCommonStateGlobally()
    {
        View<ViewAvatar>(out var ai);
        // GetFields returns the public fields, so a public State field added to CharacterAI later
        // is checked here too and must be filled by the player's AI.
        var fields = typeof(CharacterAI).GetFields().Where(f => typeof(State).IsAssignableFrom(f.FieldType));
        Assert.All(fields, f => Assert.NotNull(f.GetValue(ai)));
        Assert.Same(ai.m_commonState, ai.m_machine!.m_globalState);
        Assert.True(ai.m_commonState!.isActive);
        // Walking and flying must share one move controller. If m_moveState were of another type,
        // the expected value would be null and the check would fail against a real controller.
        Assert.Same(ai.m_moveState is PlayerMoveState m ? m.GetMoveActionController() : null,
            ((PlayerMoveState)ai.m_flyMoveState!).GetMoveActionController());
    }

    [Fact]
    public void AMoveRequestReachesTheSharedController()
    {
        View<ViewAvatar>(out var ai);
        // The arguments are the kind of move and then its direction; the kind decides which action
        // the controller ends up holding.
        Assert.True(ai.SendStateMessage(CHARACTER_STATE.CS_MOVE, [MoveType.MT_MoveToDir, System.Numerics.Vector3.UnitZ], 0));
        var controller = ((PlayerMoveState)ai.m_moveState!).GetMoveActionController();
        Assert.IsType<MoveToDirAction>(controller.GetMoveAction());
        Assert.Equal(CHARACTER_STATE.CS_MOVE, ai.m_curState);
    }
}
