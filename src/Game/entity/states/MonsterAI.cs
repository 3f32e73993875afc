namespace Game.Entity;

/// <summary>The AI of monsters, NPCs, pets and other world characters: a plain machine and the states they show.</summary>
public class MonsterAI : CharacterAI
{
    public override void Init(ViewEntity view)
    {
        m_owner = view;
        m_machine = new StateMachine(this);
        m_idleState = Make(new IdleState());
        m_moveState = Make(new MonsterMoveState());
        m_skillState = Make(new SkillState());
        m_bornState = Make(new BornState());
        m_dieState = Make(new DieState());
        m_channelState = Make(new ChannelState());
        m_castState = Make(new CastState());
        m_moveSkillState = Make(new MonsterMoveSkillState(CHARACTER_STATE.CS_MOVESKILL));
        m_moveChannelState = Make(new MonsterMoveSkillState(CHARACTER_STATE.CS_MOVECHANNEL));
        m_commonState = Make(new CommonState());
        m_machine.SetGlobalState(m_commonState);
    }
}
