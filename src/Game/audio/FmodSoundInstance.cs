using Engine;

namespace Game.Audio;

/// <summary>
/// A sound the caller holds so that it can replay, pause or stop it; pooled by the sound manager. A holder goes
/// back to the pool when it is stopped or when the manager finds its sound finished, and may then serve another
/// sound: <see cref="Generation"/> counts those lives, and the <c>Stop</c> and <c>Pause</c> forms that take a
/// generation do nothing for a holder that has moved on, so an owner that kept an old reference cannot end
/// somebody else's sound.
/// </summary>
public sealed class FmodSoundInstance
{
    /// <summary>Holders made so far.</summary>
    public static uint createIndex;

    private readonly FMODManager? m_manager;

    internal FmodSoundInstance(FMODManager? manager)
    {
        m_manager = manager;
        index = createIndex++;
    }

    /// <summary>The holder's identity: the counter's value when it was made.</summary>
    public readonly uint index = uint.MaxValue;

    /// <summary>An event instance was made for it; a holder handed out while sound is off has none and does nothing.</summary>
    public bool createSuccess;

    /// <summary>The event instance it plays.</summary>
    public SoundHandle soundInstance;

    /// <summary>The object the sound follows; none for a 2-D sound.</summary>
    public Transform? soundAttachTransform;

    /// <summary>The body the sound is attached with; none until it is attached.</summary>
    public RigidBody? soundRigidbody;

    /// <summary>The sound row it plays; 0 while free.</summary>
    public int soundId;

    /// <summary>Its owner keeps it: the manager's clean-up and the sound switch leave it alone.</summary>
    public bool notRecycledByFmodManager;

    /// <summary>How many times the holder went back to the pool; an owner keeps the value it was handed with.</summary>
    public int Generation { get; private set; }

    /// <summary>The object an attached sound follows; none for a 2-D sound.</summary>
    public SceneObject? Target => soundAttachTransform != null && EngineObject.IsAlive(soundAttachTransform) ? soundAttachTransform.Object : null;

    /// <summary>The player's own sound (its own actions sound apart from others').</summary>
    public bool IsPlayerSelf { get; internal set; }

    /// <summary>How many times it was started in this life.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Its event instance is playing.</summary>
    public bool IsPlaying => createSuccess && soundInstance.State is SoundPlaybackState.Playing;

    /// <summary>How its last stop in this life asked it to end; null while it was not stopped.</summary>
    public SoundStopMode? LastStopMode { get; private set; }

    internal static SoundStop ToStudio(SoundStopMode mode) => mode == SoundStopMode.Immediate ? SoundStop.Now : SoundStop.FadeOut;

    // What the pool keeps of a holder given back: nothing of its sound.
    internal void Recycle(SoundStopMode mode)
    {
        if (createSuccess && soundInstance.IsValid)
        {
            soundInstance.Stop(ToStudio(mode));
            soundInstance.Release();
        }
        soundInstance = default;
        createSuccess = false;
        soundId = 0;
        notRecycledByFmodManager = false;
        soundAttachTransform = null;
        soundRigidbody = null;
        IsPlayerSelf = false;
        Generation++;
    }

    internal void Begin()
    {
        LastStopMode = null;
        PlayCount = 0;
    }

    /// <summary>Starts the sound at the sound volume (from its start when it plays), then lets the manager clear out finished sounds.</summary>
    public void Play()
    {
        if (!createSuccess || !soundInstance.IsValid) return;
        soundInstance.Volume = FMODManager.Instance?.GetVolume(false) ?? 1;
        soundInstance.Start();
        PlayCount++;
        m_manager?.RefreshSoundFXInstancesList();
    }

    /// <summary>Starts it again; with <paramref name="isPositionChanging"/> it is placed at its object first.</summary>
    public void RePlay(bool isPositionChanging)
    {
        if (!createSuccess || !soundInstance.IsValid) return;
        soundInstance.Volume = FMODManager.Instance?.GetVolume(false) ?? 1;
        soundInstance.Start();
        PlayCount++;
        if (isPositionChanging && soundAttachTransform != null && EngineObject.IsAlive(soundAttachTransform))
            soundInstance.SetPose3D(soundAttachTransform.Position);
    }

    /// <summary>Pauses or resumes the sound.</summary>
    public void Pause(bool needPause)
    {
        if (createSuccess && soundInstance.IsValid) soundInstance.Paused = needPause;
    }

    /// <summary>Pauses or resumes the sound, only while the holder is still in the life <paramref name="generation"/>.</summary>
    public void Pause(bool needPause, int generation)
    {
        if (generation == Generation) Pause(needPause);
    }

    /// <summary>Ends the sound and hands the holder back to the manager; a holder no longer held there is left alone.</summary>
    public void Stop(SoundStopMode mode)
    {
        if (m_manager == null || !m_manager.TakeBack(this)) return;
        LastStopMode = mode;
        // Every owner lets its sound fade out; the mode is recorded for it, the pool always recycles with a fade.
        m_manager.RecycleFmodSoundInstanceCell(this, SoundStopMode.AllowFadeOut);
    }

    /// <summary>Ends the sound only while the holder is still in the life <paramref name="generation"/>.</summary>
    public void Stop(SoundStopMode mode, int generation)
    {
        if (generation == Generation) Stop(mode);
    }

    /// <summary>Two holders are the same holder.</summary>
    public static bool Equals(FmodSoundInstance? a, FmodSoundInstance? b) => a != null && b != null && a.index == b.index;
}
