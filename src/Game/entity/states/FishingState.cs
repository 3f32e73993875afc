/*
 * Runs one fishing session for a set time. The constructor reads the skill from the settings,
 * SetParam supplies the time, and Enter starts the skill's "start_" clip with it. Execute reports
 * the rod once per entry and changes the owner to idle when the time is over. Exit then ends the
 * session, chooses between a closing clip and clearing the fishing objects, and takes the fishing
 * states off an avatar.
 */
using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Combat;

namespace Game.Entity;

/// <summary>The avatar fishing: the cast clip for the fishing time, then idle; the rod, float and line follow the animator.</summary>
public class FishingState : State
{
    public const float rodLoadDuration = 1.0f;

    public uint m_skillID;
    public uint m_lifeTime;
    public Vector3 m_castDir;
    public ViewAvatar? viewAvatar;
    public bool isRodLoadedSend;

    public FishingState()
    {
        m_skillID = ConfigDataMP.Getfishing_setting()?.GetuintVal(fishing_setting.uint_fishingSkillID) ?? 0;
    }

    /// <summary>[direction, life time in seconds].</summary>
    public override void SetParam(List<object?> param)
    {
        if (param.Count > 0 && param[0] is Vector3 dir) m_castDir = dir with { Y = 0 };
        // Just a uint is accepted; an int or a missing value leaves the life time of the previous
        // session in place.
        if (param.Count > 1 && param[1] is uint life) m_lifeTime = life;
    }

    public override void Enter(CharacterAI ai)
    {
        ai.SetCharacterState(CHARACTER_STATE.CS_FISHING);
        viewAvatar = m_owner as ViewAvatar;
        isRodLoadedSend = false;
        animationName = "start_" + ClientSkill.GetSkillAni(m_skillID, 0);
        animationNormalizedTime = 0;
        m_timeLength = m_lifeTime;
        base.Enter(ai);
    }

    public override void Execute(CharacterAI ai)
    {
        if (!isActive) return;
        base.Execute(ai);
        // The event goes out when the rod exists or after one second without it, so a slow load
        // cannot hold it back for good; the flag keeps it to one per entry.
        if (viewAvatar is { isPlayer: true } player && !isRodLoadedSend && (player.FishingRod != null || timeSinceBegin > rodLoadDuration))
        {
            isRodLoadedSend = true;
            EventMgr.Instance.SendEvent(EventDef.EVENT_NOVICEGUIDE_FINISHEVENT_FISHING, []);
        }
        if (!isActive) m_owner?.ChangeToIdleState(ForcePlayType.dont);
    }

    public override void Exit(CharacterAI ai)
    {
        var owner = m_owner;
        if (owner is ViewAvatar { isPlayer: true } player)
        {
            // Runs at every exit of the local player, also when the time simply ran out.
            player.CancelFishing();
            EventMgr.Instance.SendEvent(EventDef.EVENT_FISHING_ONENDFISHING_PLAYER, [owner.m_id]);
        }
        base.Exit(ai);
        if (owner == null) return;
        animationName = ClientSkill.GetSkillAni(m_skillID, 0);
        // The clip without "start_" is played if the owner's full state now includes idle;
        // otherwise the created fishing objects are destroyed.
        if (owner.FullState.HasState((int)CHARACTER_STATE.CS_IDLE)) owner.PlayAnimation(m_aniNameHash, 0, 0);
        else (owner as ViewAvatar)?.DestroyFishAllCreatedTemplate();
        if (owner is not ViewAvatar avatar) return;
        avatar.ClientRemoveServerState((int)CHARACTER_STATE.CS_FISHING);
        avatar.ClientRemoveClientState(CharacterFullState.Fishing);
    }
}
