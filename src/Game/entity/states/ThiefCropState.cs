using Game.Config;
using Game.Combat;

namespace Game.Entity;

/// <summary>
/// The avatar stealing a crop: the pick skill's clip with the charge bar of the pick time for the local player; the
/// server's state set ends it.
/// </summary>
public class ThiefCropState : State
{
    public uint m_skillID;
    public float m_skillTime;
    public ViewAvatar? m_ownerAvatar;
    private bool m_configRead;

    /// <summary>Any list starts the steal; the first one reads the pick skill and time.</summary>
    public override void SetParam(List<object?> param)
    {
        if (m_configRead) return;
        m_configRead = true;
        try
        {
            var set = ConfigDataMP.Getkunkun_config();
            m_skillID = (uint)Math.Max(0, set?.GetintVal(kunkun_config.int_kunkunPickSkillID) ?? 0);
            m_skillTime = set?.GetintVal(kunkun_config.int_kunkunPickCastingTime) ?? 0;
        }
        catch (ConfigTableUnavailableException) { }
    }

    public override void Enter(CharacterAI ai)
    {
        ai.SetCharacterState(CHARACTER_STATE.CS_THIEDCROP);
        animationName = ClientSkill.GetSkillAni(m_skillID, 0);
        animationNormalizedTime = 0;
        m_timeLength = 0;
        if (m_owner is ViewAvatar { isPlayer: true } player)
        {
            m_ownerAvatar = player;
            player.CastSkillBrokenByServer = player.CastSkillBrokenByPlayer = false;
            ShowProgressBar(true, m_skillID, m_skillTime, false);
        }
        base.Enter(ai);
    }

    public override void Exit(CharacterAI ai)
    {
        base.Exit(ai);
        if (m_owner is not ViewAvatar { isPlayer: true } player) return;
        player.ClientRemoveServerState((int)CHARACTER_STATE.CS_THIEDCROP);
        player.ClientRemoveClientState(CharacterFullState.ThiefCrop);
        ShowProgressBar(false, m_skillID, 0, false);
        player.CastSkillBrokenByServer = player.CastSkillBrokenByPlayer = false;
    }
}
