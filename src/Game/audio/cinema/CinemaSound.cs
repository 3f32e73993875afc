using System.Numerics;
using Engine;

namespace Game.Audio;

/// <summary>One sound event instance a cut-scene started.</summary>
public interface ICinemaEventInstance
{
    /// <summary>The event exists and the instance can play.</summary>
    bool isValid();

    /// <summary>The instance has not been released and cleared yet.</summary>
    bool hasHandle();
    void setVolume(float volume);
    void start();
    void stop(bool allowFadeOut);
    void release();
    void clearHandle();
    void setParameterByName(string name, float value);
    void set3DAttributes(Vector3 position);

    /// <summary>Makes the sound follow an object (every frame for a moving one).</summary>
    void attachTo(Transform target, bool moving);
}

/// <summary>What the cut-scene's sound clips ask of the sound manager and its studio.</summary>
public interface ICinemaSoundStudio
{
    /// <summary>The music switch (cut-scene sound follows the music's switch and volume, not the effects').</summary>
    bool enableMusicPlay { get; }

    /// <summary>Whether the application has the focus; the controllers set it on focus changes.</summary>
    bool isFocusApplication { get; set; }

    /// <summary>The music volume (<paramref name="music"/> true) or the effects' volume.</summary>
    float GetVolume(bool music);

    /// <summary>The language variant of an event path.</summary>
    string GetCinemaFmodEventMultiLanguagePath(string eventName);

    /// <summary>An instance of the event at the path; an invalid one (never null) when the banks lack it.</summary>
    ICinemaEventInstance CreateInstance(string path);

    /// <summary>Lets the studio carry out the commands given so far.</summary>
    void FlushCommands();
}

/// <summary>
/// The sound studio the cut-scene clips play through. Until a sound runtime is plugged in, the stand-in logs each
/// event a clip would start and plays nothing.
/// </summary>
public static class CinemaSound
{
    private static ICinemaSoundStudio? s_studio;

    public static ICinemaSoundStudio Studio
    {
        get => s_studio ??= new NoSoundRuntime();
        set => s_studio = value;
    }

    /// <summary>Back to the stand-in that logs each event and plays nothing.</summary>
    public static void UseStandIn() => s_studio = null;

    private sealed class NoSoundRuntime : ICinemaSoundStudio
    {
        public bool enableMusicPlay => true;
        public bool isFocusApplication { get; set; } = true;
        public float GetVolume(bool music) => isFocusApplication ? 1 : 0;
        public string GetCinemaFmodEventMultiLanguagePath(string eventName) => eventName;
        public void FlushCommands() { }

        public ICinemaEventInstance CreateInstance(string path)
        {
            Log.Info($"cut-scene: sound event \"{path}\" (no sound runtime)");
            return Invalid.Instance;
        }
    }

    /// <summary>An instance of no event: every call does nothing.</summary>
    public sealed class Invalid : ICinemaEventInstance
    {
        public static readonly Invalid Instance = new();
        public bool isValid() => false;
        public bool hasHandle() => false;
        public void setVolume(float volume) { }
        public void start() { }
        public void stop(bool allowFadeOut) { }
        public void release() { }
        public void clearHandle() { }
        public void setParameterByName(string name, float value) { }
        public void set3DAttributes(Vector3 position) { }
        public void attachTo(Transform target, bool moving) { }
    }
}
