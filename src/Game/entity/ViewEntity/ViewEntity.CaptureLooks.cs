using Engine;
using Game.Combat;
using Game.Render;

namespace Game.Entity;

// How a view looks while it is being captured: the skill's be-caught clip and its capture effects.
public partial class ViewEntity
{
    /// <summary>Cross-fades to the capture skill's be-caught clip, when the skill names one.</summary>
    public void OnPlayBeCaughtAnim(uint skillId)
    {
        if (ClientSkill.Records(skillId)?.m_beCatchedAnimation is { Length: > 0 } clip) CrossFadeAnimation(Animator.StringToHash(clip), 0, 0);
    }

    /// <summary>Shows the first two capture effects of the skill on this view for the capture's dead time.</summary>
    public void OnCreateCatchEffect(ViewEntity caster, ViewEntity target, uint skillId, int deadTime)
    {
        if (ClientSkill.Records(skillId)?.m_beCatchedFX is not { Length: > 0 } fxs) return;
        for (int i = 0; i < Math.Min(2, fxs.Length); i++)
        {
            if (fxs[i] <= 0) continue;
            var fx = EffectManager.Instance.CreateFxByID((uint)fxs[i], Transform.Position, Transform.Rotation, this, Math.Max(deadTime, 0));
            if (fx == null) continue;
            fx.SetParent(Transform, true);
            if (this is ViewMonster monster) monster.m_catchEffectList.Add(fx.Object);
        }
    }
}
