using Engine;

namespace Game.Audio;

/// <summary>
/// The one sound an object carries (a bullet's whistle, a summon's hum): started at the object or at one of its
/// points, replaced by the next, and ended when the object is switched off or goes.
/// </summary>
public sealed class FmodEntityBehaviour : Behaviour
{
    public FmodSoundInstance? m_fmodInstance;

    /// <summary>Ends the current sound and plays <paramref name="soundId"/> at <paramref name="parentPoint"/> (the object itself when none), following it.</summary>
    public void SetSoundFxParams(int soundId, Transform? parentPoint, bool isPlayerSelf)
    {
        Stop();
        var at = parentPoint != null && IsAlive(parentPoint) ? parentPoint.Object : Object;
        m_fmodInstance = FMODManager.PlaySoundFX(soundId, at, isPlayerSelf, true, null);
        m_fmodInstance.notRecycledByFmodManager = true;
    }

    public void Play() => m_fmodInstance?.Play();

    public void Stop()
    {
        m_fmodInstance?.Stop(SoundStopMode.AllowFadeOut);
        m_fmodInstance = null;
    }

    // A pooled effect is switched off when it goes back to its pool: its sound must not outlive it.
    protected override void OnDisabled() => Stop();

    protected override void OnDestroyed() => Stop();
}
