namespace Game.Entity;

/// <summary>The avatars' move state: a move request goes to the move-action controller shared with riding and flying.</summary>
public class PlayerMoveState : MoveState
{
    public MoveActionController m_moveActionContorller;

    public PlayerMoveState(MoveActionController controller) => m_moveActionContorller = controller;

    public virtual int AnimNormalHash => AniName.runNormalHash;
    public virtual int AnimFightHash => AniName.runFightHash;

    public ViewAvatar? m_ownerAvatar => m_owner as ViewAvatar;

    public MoveActionController GetMoveActionController() => m_moveActionContorller;
    public void SetMoveActionController(MoveActionController c) => m_moveActionContorller = c;

    public override void SetParam(List<object?> param)
    {
        if (param.Count > 0) m_moveActionContorller.Init(param);
    }

    public override void Enter(CharacterAI ai)
    {
        animationName = m_owner?.IsInFight == true ? AniName.runFight : AniName.runNormal;
        m_owner?.SetAnimatorParam(m_aniNameHash == AniName.runFightHash ? AnimParameter.RunFight : AnimParameter.RunNormal, true);
        base.Enter(ai);
    }

    public override void Execute(CharacterAI ai)
    {
        base.Execute(ai);
        if (!m_moveActionContorller.Execute()) m_owner?.ChangeToIdleState(ForcePlayType.none);
    }

    public override void Exit(CharacterAI ai)
    {
        m_moveActionContorller.Exit();
        m_owner?.SetAnimatorParam(AnimParameter.RunNormal, false);
        m_owner?.SetAnimatorParam(AnimParameter.RunFight, false);
        base.Exit(ai);
    }
}
