using Engine;

namespace Game.Audio;

/// <summary>
/// The one sound an object carries: a scene object's own ambient sound (<see cref="isSceneObject"/> with
/// <see cref="sceneObjSoundId"/>), or one an entity view gives it (a bullet's whistle, a summon's hum), started at
/// the object or at one of its points, replaced by the next, and ended when the object is switched off or goes.
/// </summary>
public sealed class FmodEntityBehaviour : Behaviour
{
    public bool isSceneObject;
    public int sceneObjSoundId;
    public FmodSoundInstance? m_fmodInstance;
    private int m_generation;

    // Authoring values for the scene editor's gizmo; the game does not read them.
    public bool isMovingSceneObject = true;
    public bool needSceneObjSoundRadiusLine;
    public float sceneObjSoundRadius = 10;
    public float sceneObjAngleOffset = 5;
    public Color sceneObjSoundColor = Color.Green;

    private bool PlaysOwnSound => isSceneObject && sceneObjSoundId != 0;

    /// <summary>Ends the current sound and plays <paramref name="soundId"/> at <paramref name="parentPoint"/> (the object itself when none), following it.</summary>
    public void SetSoundFxParams(int soundId, Transform? parentPoint, bool isPlayerSelf)
    {
        Stop();
        var at = parentPoint != null && IsAlive(parentPoint) ? parentPoint.Object : Object;
        m_fmodInstance = FMODManager.PlaySoundFX(soundId, at, isPlayerSelf, true, null);
        m_fmodInstance.notRecycledByFmodManager = true;
        m_generation = m_fmodInstance.Generation;
    }

    /// <summary>Starts the scene object's own sound afresh (the manager calls it when sound comes back on).</summary>
    public void PlaySoundFxId()
    {
        if (PlaysOwnSound) SetSoundFxParams(sceneObjSoundId, Transform, false);
    }

    public void Play() => m_fmodInstance?.Play();

    public void Stop()
    {
        m_fmodInstance?.Stop(SoundStopMode.AllowFadeOut, m_generation);
        m_fmodInstance = null;
    }

    protected override void OnEnabled()
    {
        if (!PlaysOwnSound) return;
        SetSoundFxParams(sceneObjSoundId, Transform, false);
        FMODManager.InsertFmodEntityBehaviour(this);
    }

    // A pooled effect is switched off when it goes back to its pool: its sound must not outlive it.
    protected override void OnDisabled()
    {
        Stop();
        if (PlaysOwnSound) FMODManager.OutFmodEntityBehaviour(this);
    }

    protected override void OnDestroyed() => Stop();
}
