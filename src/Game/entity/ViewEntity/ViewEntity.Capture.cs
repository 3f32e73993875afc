using System.Globalization;
using Engine;
using Game.Config;
using Game.Core;
using Game.Net;
using Game.Render;

namespace Game.Entity;

// Capture skills on the caught view: the caught animation, the capture effects it carries while caught, the
// bullet that flies back to the catcher at the end, and their removal when the capture breaks.
public partial class ViewEntity
{
    /// <summary>The capture effects spawned on this view; they go back to the pool when the capture ends.</summary>
    public List<SceneObject> m_catchEffectList => m_catchEffects ??= new();
    protected List<SceneObject>? m_catchEffects;

    /// <summary>Plays the skill's caught animation, when it names one.</summary>
    public void OnPlayBeCaughtAnim(uint skillId)
    {
        if (SkillRecord(skillId)?.m_beCatchedAnimation is { Length: > 0 } name)
            CrossFadeAnimation(Animator.StringToHash(name), 0, 0);
    }

    /// <summary>The skill's one or two capture effects on this view, living <paramref name="deadTime"/> seconds.</summary>
    public void OnCreateCatchEffect(ViewEntity? caster, ViewEntity? target, uint skillId, float deadTime)
    {
        if (SkillRecord(skillId)?.m_beCatchedFX is not { Length: > 0 } fx) return;
        CreateCatchFx(fx[0], deadTime);
        if (fx.Length >= 2) CreateCatchFx(fx[1], deadTime);
    }

    private void CreateCatchFx(int fxId, float deadTime)
    {
        RunFx(EffectManager.Instance.CreateCatchFxByIDAsync(fxId.ToString(CultureInfo.InvariantCulture), Transform.Position,
            Transform.EulerAngles, this, deadTime, null, t =>
            {
                if (IsAlive(this)) m_catchEffectList.Add(t.Object);
                else EffectManager.Instance.Release(t, FxPoolType);
            }));
    }

    /// <summary>At the end of a capture the skill's return bullet flies from this view to the catcher.</summary>
    public void CreateCatchEndEffect(int casterId, int targetId, uint skillId)
    {
        if (ViewEntityManager.Instance?.GetViewEntityByID(casterId) is { } caster && IsAlive(caster)) AddCatchBulletEffect(skillId, caster);
    }

    /// <summary>The third capture effect of the skill, run as a bullet from this view to <paramref name="caster"/>.</summary>
    public void AddCatchBulletEffect(uint skillId, ViewEntity? caster)
    {
        if (SkillRecord(skillId)?.m_beCatchedFX is not { Length: >= 3 } fx || fx[2] <= 0) return;
        if (caster == null || ReferenceEquals(caster, this) || !IsAlive(caster) || !Object.ActiveInTree) return;
        StartRoutine(BulletRoutine(skillId, (uint)fx[2], caster, System.Numerics.Vector3.Zero));
    }

    /// <summary>The server broke the capture: the capture effects end.</summary>
    public virtual void BreakCapture() => RemoveCatchEffect();

    /// <summary>Returns every capture effect to its pool and empties the list.</summary>
    public virtual void RemoveCatchEffect()
    {
        // Read through the field: a view that was never caught makes no list on its way out.
        if (m_catchEffects is not { } effects) return;
        foreach (var fx in effects)
            if (IsAlive(fx)) EffectManager.Instance.Release(fx.Transform, FxPoolType);
        effects.Clear();
    }
}
