using Game.Core;

namespace Game.Entity;

/// <summary>The avatars' die state: the local player's death and relive reach the UI and the server.</summary>
public class PlayerDieState : DieState
{
    public override void Enter(CharacterAI ai)
    {
        base.Enter(ai);
        if (m_owner?.isPlayer == true) EventMgr.Instance.SendEvent(EventDef.EVENT_FIGHT_PLAYER_DIE, EventMgr.EmptyArgs);
    }

    public override void Exit(CharacterAI ai)
    {
        base.Exit(ai);
        if (m_owner?.isPlayer != true) return;
        EventMgr.Instance.SendEvent(EventDef.EVENT_FIGHT_PLAYER_RELIVE, EventMgr.EmptyArgs);
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_RELIVE, [m_owner.m_id]);
    }
}
