using Game.Audio;

namespace Game.Entity;

// The view's sounds: a fight's (the caster's attack as it starts a skill, the target's as the skill strikes it) and
// its one-shots, each placed at the view and following it.
public partial class ViewEntity
{
    private Engine.RigidBody? m_rigidbodyForFmod;

    /// <summary>The body the view's sounds are attached with: on first use its own, or a new kinematic one without gravity.</summary>
    public Engine.RigidBody rigidbodyForFmod =>
        m_rigidbodyForFmod != null && IsAlive(m_rigidbodyForFmod) ? m_rigidbodyForFmod : m_rigidbodyForFmod = FMODManager.SoundBodyOf(Object);

    /// <summary>The skill's attack sound at the view, the player's own when the view is the player's.</summary>
    public void PlaySkillAttackSoundByConfig(uint skillId)
    {
        if (SkillRecord(skillId) is { m_attackSE: > 0 } row)
            FMODManager.PlaySoundFX(row.m_attackSE, Object, isPlayer, true, null);
    }

    // A skill's sound on one of its effects, following it; the player's own when this view is the player's.
    private void PlaySkillSoundOn(Engine.Transform? effect, int soundId)
    {
        if (soundId > 0 && effect != null && IsAlive(effect) && FMODManager.CanPlaySound())
            FMODManager.PlaySoundFX(soundId, effect.Object, isPlayer, true, null);
    }

    // The skill's sound on the one it strikes, following the struck view; the player's own when the player cast it.
    private void PlaySufferSound(ViewEntity? caster, DamageSourceType sourceType, uint sourceId)
    {
        if (sourceType != DamageSourceType.DST_Skill || !FMODManager.CanPlaySound()) return;
        if (SkillRecord(sourceId) is { m_sufferSE: not 0 } row)
            FMODManager.PlaySoundFX(row.m_sufferSE, Object, caster is { isPlayer: true }, true, this);
    }

    /// <summary>
    /// A sound row played once at the view, following it while it plays (the view's own sounds are heard where the
    /// view is, wherever in the world that is); nothing while sound is off.
    /// </summary>
    public void PlaySoundAtView(int soundId)
    {
        if (soundId > 0 && FMODManager.CanPlaySound()) FMODManager.PlaySoundFX(soundId, Object, isPlayer, true, this);
    }

    /// <summary>
    /// Places a held 3-D sound at the view and has it follow the view while it lives, so a sound made without an
    /// object (a kept unattached holder) is not heard from the world's origin; a 2-D sound is left as it is.
    /// </summary>
    public void FollowView(FmodSoundInstance sound)
    {
        if (!sound.createSuccess || !sound.soundInstance.IsValid || sound.soundInstance.Description is not { Is3D: true }) return;
        if (FMODManager.Instance is not { } sounds) return;
        sound.soundAttachTransform = Transform;
        sound.soundRigidbody = rigidbodyForFmod;
        sounds.Studio.Attach(sound.soundInstance, Transform, true);
    }
}
