/*
 * Holds one view's state machine and state objects, and routes requests for a change of state to
 * that machine. Init stores the owner; Make then wires a new state object to the owner and the
 * machine, so both fields must be set before Make is used. Both SendStateMessage forms wrap the
 * request in a StateEvent and hand it to ProcessMessage. States such as CollectState call back
 * from Enter through SetCharacterState, which keeps m_curState and the view in step. Update
 * advances the machine by one step.
 */
namespace Game.Entity;

/// <summary>A view's character AI: one state machine and one object per state the view can be in.</summary>
public class CharacterAI
{
    public ViewEntity? m_owner;
    public StateMachine? m_machine;
    public BornState? m_bornState;
    public IdleState? m_idleState;
    public MoveState? m_moveState;
    public SkillState? m_skillState;
    public NormalSkillState? m_normalSkillState;
    public DieState? m_dieState;
    public ChannelState? m_channelState;
    public CastState? m_castState;
    public PlayerSummonMountState? m_summonMountState;
    public MoveSkillState? m_moveSkillState;
    /// <summary>
    /// Same class as m_moveSkillState but a field of its own, so the two kinds can keep separate
    /// data; GetState picks this one for CS_MOVECHANNEL.
    /// </summary>
    public MoveSkillState? m_moveChannelState;
    public CatchState? m_catchState;
    public PlayerRideIdleState? m_rideIdleState;
    public PlayerRideMoveState? m_rideMoveState;
    public PlayerFlyIdleState? m_flyIdleState;
    public PlayerFlyMoveState? m_flyMoveState;
    public CollectState? m_collectState;
    public CommonState? m_commonState;
    public TeleportingState? m_teleportingState;
    public UsingMapState? m_usingMapState;
    public MakeItemState? m_makeItemState;
    public FishingState? m_fishingState;
    public InteractState? m_interactState;
    public DropState? m_dropState;
    public IdolumTransState? m_idolumTransState;
    public ThiefCropState? m_thiefState;

    /// <summary>The kind of state last entered.</summary>
    public CHARACTER_STATE m_curState = CHARACTER_STATE.CS_NONE;

    public virtual void Init(ViewEntity view) => m_owner = view;

    public virtual CHARACTER_STATE GetCurrentStateType() => m_curState;
    public virtual void AppearChanged() { }

    public virtual void Update() => m_machine?.Update();

    /// <summary>
    /// Compares the recorded kind, not the machine's current object, so it answers even while
    /// m_machine is null; until a kind is recorded, CS_NONE is the one that matches.
    /// </summary>
    public bool IsInState(CHARACTER_STATE state) => state == m_curState;
    public ViewEntity? GetOwner() => m_owner;
    public State? GetCurrentState() => m_machine?.GetCurrentState();
    public State? GetPreviousState() => m_machine?.GetPreviousState();

    /// <summary>Records the kind of state being entered and reports it to the view.</summary>
    public void SetCharacterState(CHARACTER_STATE ms, object? param = null)
    {
        // Stored before the view is told, so code run by ChangeState already reads the new kind
        // from m_curState.
        m_curState = ms;
        m_owner?.ChangeState(ms, param);
    }

    /// <summary>The state object for a state number; flying is asked before riding for idle and move.</summary>
    public State? GetState(CHARACTER_STATE stateType)
    {
        bool flying = m_owner?.IsFlying == true, riding = m_owner?.IsRiding == true;
        // An owner that is both flying and riding gets the flying object; with no owner both flags
        // are false and the ground objects are chosen. A kind without an arm here, such as
        // CS_DROP, gives null.
        return stateType switch
        {
            CHARACTER_STATE.CS_IDLE => flying ? m_flyIdleState : riding ? m_rideIdleState : m_idleState,
            CHARACTER_STATE.CS_MOVE => flying ? m_flyMoveState : riding ? m_rideMoveState : m_moveState,
            CHARACTER_STATE.CS_DIE => m_dieState,
            CHARACTER_STATE.CS_TELEPORTING => m_teleportingState,
            CHARACTER_STATE.CS_CASTING => m_castState,
            CHARACTER_STATE.CS_CHANNEL => m_channelState,
            CHARACTER_STATE.CS_MOVESKILL => m_moveSkillState,
            CHARACTER_STATE.CS_SKILL => m_skillState,
            CHARACTER_STATE.CS_CATCH => m_catchState,
            CHARACTER_STATE.CS_MOVECHANNEL => m_moveChannelState,
            CHARACTER_STATE.CS_COLLECT => m_collectState,
            CHARACTER_STATE.CS_USINGMAP => m_usingMapState,
            CHARACTER_STATE.CS_MAKEITEM => m_makeItemState,
            CHARACTER_STATE.CS_FISHING => m_fishingState,
            CHARACTER_STATE.CS_RIDING => m_rideIdleState,
            CHARACTER_STATE.CS_FLY => m_flyIdleState,
            CHARACTER_STATE.CS_NORMALSKILL => m_normalSkillState,
            CHARACTER_STATE.CS_THIEDCROP => m_thiefState,
            CHARACTER_STATE.CS_BORN => m_bornState,
            _ => null,
        };
    }

    public bool SendStateMessage(CHARACTER_STATE state) => ProcessMessage(new StateEvent(state));

    public bool SendStateMessage(CHARACTER_STATE state, List<object?>? param, uint skillId) =>
        ProcessMessage(new StateEvent(state, param, skillId));

    /// <summary>
    /// Without a machine the message is dropped and the result is false.
    /// </summary>
    public virtual bool ProcessMessage(StateEvent tel) => m_machine?.ProcessMessage(tel) ?? false;

    /// <summary>Gives a new state object its owner and machine.</summary>
    protected T Make<T>(T state) where T : State
    {
        state.SetOwner(m_owner!);
        state.SetStateMachineAndAppear(m_machine!);
        return state;
    }
}
