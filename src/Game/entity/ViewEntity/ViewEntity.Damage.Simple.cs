using Engine;
using Game.Combat;
using Game.Config;

namespace Game.Entity;

// The light hit a view shows without a damage report (flash and hit effect only), bosses spacing theirs, and
// the fighting window that follows every damage number or state word.
public partial class ViewEntity
{
    private const double FightStateSeconds = 8;

    /// <summary>Real time of the last simple hit of a boss.</summary>
    public double m_lastBehitTime;

    /// <summary>The spacing of two state words that follow close on each other.</summary>
    public readonly WaitInstruction m_hudDamgWaitSecs = Wait.Seconds(StateWordSpacing);

    /// <summary>The view counts as fighting for eight seconds after its last damage number or state word.</summary>
    public bool m_isFightState => markSkillDamageTime != 0 && Now - markSkillDamageTime <= FightStateSeconds;

    /// <summary>The id of the entity that owns this one; 0 for none.</summary>
    public int m_hostId => HostId;

    private static float HitPerformCD => ConfigDataMP.Getcreep_set()?.GetfloatVal(creep_set.float_hitPerformCD) ?? 0;

    /// <summary>A hit shown by its flash and hit effect alone; a boss shows at most one per "hitPerformCD" seconds.</summary>
    public virtual void OnSkillDamageSimple(ViewEntity? caster, uint skillId)
    {
        if (m_visibleState == HiddenVisibility) return;
        if (classType == ClassType.Monster && m_entity?.isBoss == 1)
        {
            if (m_lastBehitTime != 0 && Now - m_lastBehitTime < HitPerformCD) return;
            m_lastBehitTime = Now;
        }
        OnCharacterTwinkle(null, DamageSourceType.DST_Skill, skillId, DamageType.DT_COMMON_DAMAGE, 1);
        PlayDamageEffet(caster, SkillRecord(skillId)?.m_sufferFX ?? 0, skillId, DamageSourceType.DST_Skill);
    }
}
