using Game.Core;

namespace Game.Entity;

/// <summary>The avatars' move state: it runs the move-action controller it shares with the ride and fly move states.</summary>
public class PlayerMoveState : MoveState
{
    public ViewAvatar? m_ownerAvatar;
    public MoveActionContorller m_moveActionContorller;

    public PlayerMoveState(MoveActionContorller controller) => m_moveActionContorller = controller;

    public virtual int AnimNormalHash => AniName.runNormalHash;
    public virtual int AnimFightHash => AniName.runFightHash;

    public MoveActionContorller GetMoveActionController() => m_moveActionContorller;
    public void SetMoveActionController(MoveActionContorller c) => m_moveActionContorller = c;

    public override void SetParam(List<object?> param)
    {
        if (param.Count > 0) m_moveActionContorller.Init(param);
    }

    public override void Enter(CharacterAI ai)
    {
        m_owner?.SetAnimatorParam(AnimParameter.RunStop, false);
        if (!isActive)
        {
            m_moveActionContorller.SetAnim(AnimNormalHash, AnimFightHash);
            m_ownerAvatar = m_owner as ViewAvatar;
        }
        m_moveActionContorller.Enter();
        base.Enter(ai);
    }

    public override void Execute(CharacterAI ai)
    {
        if (!isActive) return;
        base.Execute(ai);
        if (!isActive) return;
        // A request that was dropped before any action was chosen leaves nothing to run: the move ends.
        if (m_moveActionContorller.GetMoveAction() == null)
        {
            m_owner?.ChangeToIdleState(ForcePlayType.none);
            return;
        }
        m_moveActionContorller.Update();
        var avatar = m_ownerAvatar;
        if (avatar == null) return;
        if (avatar.HasLockTarget()) avatar.BlendMoveWhenLocked();
        else avatar.SetAnimatorParam(AnimParameter.MoveAngle, 0f);
        var user = DataUserInfoManager.Instance;
        if (user.NoviceGuideFloatParam > 0 && timeSinceBegin >= user.NoviceGuideFloatParam)
        {
            EventMgr.Instance.SendEvent(EventDef.EVENT_NOVICEGUIDE_FINISHEVENT_PLAYER_MOVE, EventMgr.EmptyArgs);
            user.NoviceGuideFloatParam = -1;
        }
    }

    public override void Exit(CharacterAI ai)
    {
        isActive = false;
        var owner = m_owner;
        if (owner is ViewAvatar { isPlayer: true } player)
        {
            if (player.m_entity?.isControlled != true)
            {
                player.ClearRotateTween();
                player.ClientRemoveClientState(CharacterFullState.Moving);
            }
            var next = ai.GetCurrentState();
            bool tripGoesOn = DataUserInfoManager.Instance.IsAutoPathfinding && next is MoveState or DropState;
            if (!tripGoesOn)
            {
                // A leg that ends at its goal hands on to the route's next step through its own callback; stopping
                // the walk here would report the trip as broken off before that callback reports the arrival.
                bool legEnded = m_moveActionContorller.GetMoveAction() is MoveToPositionAction { m_navigateController.IsEndingLeg: true };
                if (!legEnded) player.StopNaviAgentMove(true);
                m_moveActionContorller.Exit();
            }
        }
        else
        {
            m_moveActionContorller.Exit();
        }
        // The base exit runs only for an active state; this one has just been marked inactive.
        UnRegistorEventListener();
        StopPlayAnimationCrIfExist();
    }
}
