using Engine;

namespace Game.Audio;

/// <summary>
/// A sound the caller holds so that it can replay or stop it. Without a sound runtime nothing is heard: the holder
/// counts its plays and remembers how it was stopped, which is what its owners rely on. Holders are pooled by their
/// manager: once stopped, a holder may be handed out again for another sound, so its owner lets go of it.
/// </summary>
public sealed class FmodSoundInstance
{
    private readonly FMODManager? m_manager;

    internal FmodSoundInstance(FMODManager? manager) => m_manager = manager;

    // A fresh start for a holder taken from the pool.
    internal void Begin(int id, bool created, SceneObject? target, bool playerSelf)
    {
        soundId = id;
        createSuccess = created;
        Target = target;
        IsPlayerSelf = playerSelf;
        notRecycledByFmodManager = false;
        PlayCount = 0;
        IsPlaying = false;
        LastStopMode = null;
    }

    // What the pool keeps of a holder given back: nothing of its sound.
    internal void Recycle()
    {
        IsPlaying = false;
        createSuccess = false;
        soundId = 0;
        notRecycledByFmodManager = false;
        Target = null;
    }

    /// <summary>The sound row it plays.</summary>
    public int soundId { get; private set; }

    /// <summary>An event was made for it; a holder handed out while sound is off has none and does nothing.</summary>
    public bool createSuccess { get; private set; }

    /// <summary>Its owner keeps it: the manager's clean-up and the sound switch leave it alone.</summary>
    public bool notRecycledByFmodManager;

    /// <summary>The object an attached sound follows; none for a 2-D sound.</summary>
    public SceneObject? Target { get; private set; }

    /// <summary>The player's own sound (its own actions sound apart from others').</summary>
    public bool IsPlayerSelf { get; private set; }

    /// <summary>How many times it was started.</summary>
    public int PlayCount { get; private set; }

    public bool IsPlaying { get; private set; }

    /// <summary>How its last stop asked it to end; null while it was never stopped.</summary>
    public SoundStopMode? LastStopMode { get; private set; }

    /// <summary>Starts the sound (again, from its start when it is playing).</summary>
    public void Play()
    {
        if (!createSuccess) return;
        PlayCount++;
        IsPlaying = true;
        StartedAt = GameTime.UnscaledElapsed;
        m_manager?.Purge();
    }

    /// <summary>When it last started (unscaled game seconds).</summary>
    public double StartedAt { get; private set; }

    /// <summary>Ends the sound and hands the holder back to the manager; a holder no longer held there is left alone.</summary>
    public void Stop(SoundStopMode mode)
    {
        if (m_manager == null || !m_manager.Release(this)) return;
        LastStopMode = mode;
    }
}
