using System.Collections;
using Engine;
using Game.Resources;

namespace Game.Audio;

// Stands in for the sound manager: there is no sound studio runtime yet, so loading the banks takes one frame.
public sealed class FMODManager : Behaviour
{
    public static FMODManager? Instance { get; private set; }

    // The latest manager made is the one in use: one lives for the whole run.
    protected override void OnAwake() => Instance = this;

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    public static IEnumerator LoadBanks(PatchUIManager? patchUI)
    {
        if (patchUI != null) patchUI.StepDetail = "Loading sound banks";
        Log.Info("sound: no sound banks in this build");
        yield return null;
    }

    /// <summary>Plays a sound effect; without a sound runtime it is logged.</summary>
    public static void PlaySoundFX(int id, bool loop) => Log.Info($"sound: effect {id}{(loop ? " (loop)" : "")} (no sound runtime)");

    private readonly List<FmodSoundInstance> m_soundFXInstances = new();

    /// <summary>The held sounds started and not yet stopped.</summary>
    public IReadOnlyList<FmodSoundInstance> soundFXInstances => m_soundFXInstances;

    /// <summary>
    /// Starts a sound row as an unattached sound whose holder the caller keeps. Without a sound runtime the holder
    /// only records its plays; a sound id of 0 or less gives a holder that plays nothing.
    /// </summary>
    public FmodSoundInstance Play2dSoundFx(int soundId)
    {
        if (soundId <= 0)
        {
            Log.Warning($"sound: no 2-D sound {soundId}; nothing plays");
            return new FmodSoundInstance(this, soundId, created: false);
        }
        var sound = new FmodSoundInstance(this, soundId, created: true);
        m_soundFXInstances.Add(sound);
        Log.Info($"sound: 2-D sound {soundId} held (no sound runtime)");
        sound.Play();
        return sound;
    }

    internal bool Release(FmodSoundInstance sound) => m_soundFXInstances.Remove(sound);

    // After every play the finished sounds leave the list. A sound here has no length, so every held sound its owner
    // does not keep is finished as soon as another one starts; kept ones stay until their owner stops them.
    internal void Purge(FmodSoundInstance playing)
    {
        for (int i = m_soundFXInstances.Count - 1; i >= 0; i--)
        {
            var sound = m_soundFXInstances[i];
            if (ReferenceEquals(sound, playing) || sound.notRecycledByFmodManager) continue;
            m_soundFXInstances.RemoveAt(i);
            sound.Finished();
        }
    }

    /// <summary>The sound of a UI sound kind; none is configured in this build.</summary>
    public static int GetUISoundIdByEnum(int soundEnum) => 0;
}
