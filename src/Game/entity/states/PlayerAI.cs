/*
 * Builds the state machine of an avatar view and the states it switches between, then connects the
 * controllers that several states share. Init does this in one pass: owner and machine first, then
 * the shared controllers, the states and the links between them. The common state is installed
 * last as the machine's global state.
 */
namespace Game.Entity;

/// <summary>The AI of every avatar view: the conflict-checked machine and every state an avatar can be in.</summary>
public class PlayerAI : CharacterAI
{
    /// <summary>The one mount model controller of the avatar, shared by its ride and fly states.</summary>
    public RideModelController? m_rideModelController;

    public override void Init(ViewEntity view)
    {
        m_owner = view;
        m_machine = new PlayerStateMachine(this);
        // One instance serves the walking, flying and riding move states, so a move request set
        // through one of them is seen by the others. A view that is not a ViewAvatar passes null
        // here.
        var moveActions = new MoveActionContorller(view as ViewAvatar);
        var flight = new FlyMoveController(view as ViewAvatar);
        m_idleState = Make(new IdleState());
        m_moveState = Make(new PlayerMoveState(moveActions));
        m_flyMoveState = Make(new PlayerFlyMoveState(moveActions));
        // The setter keeps the controller only if the state's owner is the local player at this
        // moment, so it must follow the state's creation through Make; called before the state has
        // its owner, it would drop the controller.
        m_flyMoveState.SetFlyMoveController(flight);
        m_rideMoveState = Make(new PlayerRideMoveState(moveActions));
        m_skillState = Make(new SkillState());
        m_normalSkillState = Make(new NormalSkillState());
        m_bornState = Make(new BornState());
        m_dieState = Make(new PlayerDieState());
        m_channelState = Make(new ChannelState());
        m_castState = Make(new CastState());
        m_moveSkillState = Make(new MoveSkillState(CHARACTER_STATE.CS_MOVESKILL));
        m_moveChannelState = Make(new MoveSkillState(CHARACTER_STATE.CS_MOVECHANNEL));
        m_commonState = Make(new CommonState());
        m_catchState = Make(new CatchState());
        m_collectState = Make(new CollectState());
        m_teleportingState = Make(new TeleportingState());
        m_usingMapState = Make(new UsingMapState());
        m_makeItemState = Make(new MakeItemState());
        m_fishingState = Make(new FishingState());
        m_interactState = Make(new InteractState());
        m_rideIdleState = Make(new PlayerRideIdleState());
        m_flyIdleState = Make(new PlayerFlyIdleState());
        // The same flight controller as the fly move state's: the two hand a running flight to
        // each other without starting it again, which works only with a shared instance.
        m_flyIdleState.SetFlyMoveController(flight);
        m_dropState = Make(new DropState());
        m_summonMountState = Make(new PlayerSummonMountState());
        m_idolumTransState = Make(new IdolumTransState());
        m_thiefState = Make(new ThiefCropState());
        m_rideModelController = new RideModelController(view);
        m_rideIdleState.SetRideModelController(m_rideModelController);
        m_flyIdleState.SetRideModelController(m_rideModelController);
        m_makeItemState.SetRideModelController(m_rideModelController);
        m_rideMoveState.SetRideModelController(m_rideModelController);
        m_machine.SetGlobalState(m_commonState);
    }
}
