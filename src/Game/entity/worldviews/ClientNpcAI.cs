namespace Game.Entity;

/// <summary>The small state machine of a client patrol NPC: it stands, walks and shows the few states a monster body has.</summary>
public sealed class ClientNpcAI : CharacterAI
{
    public override void Init(ViewEntity view)
    {
        m_owner = view;
        m_machine = new StateMachine(this);
        m_commonState = Make(new CommonState());
        m_machine.SetGlobalState(m_commonState);
        m_idleState = Make(new IdleState());
        m_moveState = Make(new MonsterMoveState());
        m_skillState = Make(new SkillState());
        m_moveSkillState = Make(new MonsterMoveSkillState(CHARACTER_STATE.CS_MOVESKILL));
        m_bornState = Make(new BornState());
        m_dieState = Make(new DieState());
    }
}
