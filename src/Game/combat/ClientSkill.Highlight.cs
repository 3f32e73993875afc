/*
 * Decides whether a skill's button is highlighted. HasSkillUIEffect accepts the HighLight tag at
 * once; otherwise it walks the trigger conditions in order, pairing each with the parameter at the
 * same index, and stops at the first that holds. Conditions look at either the target or the
 * owner, through buffs, buff tags or HP share.
 */
using Game.Core;
using Game.Entity;
using Game.Net;

namespace Game.Combat;

// Whether the skill's button shows its highlight: by tag, or by the first trigger condition of its row that holds.
public sealed partial class ClientSkill
{
    public bool HasSkillUIEffect(ViewEntity? target)
    {
        if (HasTag(SkillTag.HighLight)) return true;
        if (fxTriggerCondition is not { } conditions) return false;
        // A dead target ends the check even for conditions that look only at the owner.
        if (target is { IsDestroyed: false } && target.HasState(CHARACTER_STATE.CS_DIE)) return false;
        var buffs = DataUserInfoManager.Instance.luaDataUserInfoManager;
        var ownerId = owner?.m_id ?? 0;
        bool OtherTarget() => target is { IsDestroyed: false } && !ReferenceEquals(target, owner)
            && CanSkillAffectTarget(TargetStage.Release, castTarget, owner, target);
        for (int i = 0; i < conditions.Length; i++)
        {
            // A missing or shorter parameter array gives 0, so conditions and parameters may
            // differ in length.
            int p = fxTriggerParam is { } ps && i < ps.Length ? ps[i] : 0;
            bool holds = conditions[i] switch
            {
                0 => false,
                1 => OtherTarget() && buffs?.EntityHaveBuff(target!.m_id, p) == true,
                2 => OtherTarget() && buffs?.EntityHaveBuffTag(target!.m_id, p) == true,
                3 => owner != null && buffs?.EntityHaveBuff(ownerId, p) == true,
                4 => owner != null && buffs?.EntityHaveBuffTag(ownerId, p) == true,
                5 => OtherTarget() && HpShareBelow(target!, p),
                6 => owner != null && HpShareBelow(owner, p),
                _ => false,
            };
            // A 0 ends the list: with conditions [0, 3] the 3 is not reached, whereas an unknown
            // code is merely passed over.
            if (conditions[i] == 0) return false;
            if (holds) return true;
        }
        return false;
    }

    /// <summary>
    /// The comparison is strict, so 30 of 100 HP is not below 30 percent; the cast to double avoids
    /// integer division.
    /// </summary>
    private static bool HpShareBelow(ViewEntity v, int percent) => v.HpMax > 0 && (double)v.Hp / v.HpMax < percent / 100.0;
}
