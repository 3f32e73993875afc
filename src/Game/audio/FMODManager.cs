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

    internal static void ResetForTests() => Instance = null;

    /// <summary>The mixer snapshots, each a row of the snapshot table.</summary>
    public enum FmodSnapShotTypeEnum
    {
        Normal = 1,
        Story = 2,
        Dialogue = 3,
        Voice = 4,
        BeforeCatch = 5,
        Catching = 6,
        GodScene = 7,
    }

    private readonly HashSet<FmodSnapShotTypeEnum> m_snapShots = new();

    /// <summary>The snapshots entered and not yet left.</summary>
    public IReadOnlyCollection<FmodSnapShotTypeEnum> ActiveSnapShots => m_snapShots;

    /// <summary>Enters or leaves a mixer snapshot; without a sound runtime only the state is kept and logged.</summary>
    public static void SetFmodSnapShot(FmodSnapShotTypeEnum type, bool isEnter)
    {
        if (Instance is not { } manager || !IsAlive(manager)) return;
        bool changed = isEnter ? manager.m_snapShots.Add(type) : manager.m_snapShots.Remove(type);
        if (changed) Log.Info($"sound: snapshot {type} {(isEnter ? "entered" : "left")} (no sound runtime)");
    }

    public static IEnumerator LoadBanks(PatchUIManager? patchUI)
    {
        if (patchUI != null) patchUI.StepDetail = "Loading sound banks";
        Log.Info("sound: no sound banks in this build");
        yield return null;
    }

    /// <summary>Sound effects are switched on.</summary>
    public bool SoundFxEnabled { get; set; } = true;

    /// <summary>The sound-effect volume, 0 to 1.</summary>
    public float SoundFxVolume { get; set; } = 1;

    /// <summary>Sound effects are on and their volume is above 0.</summary>
    public static bool CanPlaySound() => Instance is { SoundFxEnabled: true, SoundFxVolume: > 0 } m && IsAlive(m);

    /// <summary>
    /// Starts a sound row attached to a scene object (following it when it moves); the caller keeps the holder.
    /// Without a manager, a sound id or the object the holder plays nothing.
    /// </summary>
    public static FmodSoundInstance PlaySoundFX(int soundId, object? targetObj, bool isPlayerSelf, bool isMovingObj, Entity.ViewEntity? targetVE)
    {
        var manager = Instance;
        var target = targetObj switch
        {
            SceneObject o => o,
            Component c => c.Object,
            _ => null,
        };
        if (manager == null || !IsAlive(manager))
        {
            var none = new FmodSoundInstance(null);
            none.Begin(soundId, false, null, isPlayerSelf);
            return none;
        }
        bool playable = soundId > 0 && target != null && IsAlive(target);
        var sound = manager.Take(soundId, playable, playable ? target : null, isPlayerSelf);
        if (!playable) return sound;
        manager.m_soundFXInstances.Add(sound);
        sound.Play();
        return sound;
    }

    /// <summary>Plays a sound effect; without a sound runtime it is logged.</summary>
    public static void PlaySoundFX(int id, bool isPlayerSelf) => Log.Info($"sound: effect {id} (no sound runtime)");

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
            return Take(soundId, false, null, false);
        }
        var sound = Take(soundId, true, null, false);
        m_soundFXInstances.Add(sound);
        Log.Info($"sound: 2-D sound {soundId} held (no sound runtime)");
        sound.Play();
        return sound;
    }

    /// <summary>The most free holders kept for reuse.</summary>
    public const int SoundInstanceCacheCapacity = 128;

    private readonly List<FmodSoundInstance> m_cacheFmodSoundInstance = new(SoundInstanceCacheCapacity);

    /// <summary>Free holders waiting in the pool.</summary>
    public int GetFmodSoundInstanceCachePoolAvailableNum() => m_cacheFmodSoundInstance.Count;

    // Frequent sounds (steps, hits) take their holders from the pool instead of making new ones.
    private FmodSoundInstance Take(int soundId, bool created, SceneObject? target, bool isPlayerSelf)
    {
        FmodSoundInstance sound;
        if (m_cacheFmodSoundInstance.Count > 0)
        {
            sound = m_cacheFmodSoundInstance[^1];
            m_cacheFmodSoundInstance.RemoveAt(m_cacheFmodSoundInstance.Count - 1);
        }
        else sound = new FmodSoundInstance(this);
        sound.Begin(soundId, created, target, isPlayerSelf);
        return sound;
    }

    private void Recycle(FmodSoundInstance sound)
    {
        sound.Recycle();
        if (m_cacheFmodSoundInstance.Count < SoundInstanceCacheCapacity) m_cacheFmodSoundInstance.Add(sound);
    }

    internal bool Release(FmodSoundInstance sound)
    {
        if (!m_soundFXInstances.Remove(sound)) return false;
        Recycle(sound);
        return true;
    }

    /// <summary>
    /// How long a sound nobody keeps counts as playing: without a sound runtime no event reports its end, and the
    /// fire-and-forget sounds (attacks, hits) must not pile up in the list.
    /// </summary>
    public const double UnkeptSoundLength = 2;

    // After every play the finished sounds leave the list; kept ones stay until their owner stops them.
    internal void Purge()
    {
        double now = GameTime.UnscaledElapsed;
        for (int i = m_soundFXInstances.Count - 1; i >= 0; i--)
        {
            var sound = m_soundFXInstances[i];
            if (sound.notRecycledByFmodManager || now - sound.StartedAt < UnkeptSoundLength) continue;
            m_soundFXInstances.RemoveAt(i);
            Recycle(sound);
        }
    }

    private readonly List<FmodEntityBehaviour> m_fmodEntityBehaviours_cache = new();

    /// <summary>The sound emitters of scene objects and creations, started again when sound comes back.</summary>
    public IReadOnlyList<FmodEntityBehaviour> GetSceneAndViewCreationSounds() => m_fmodEntityBehaviours_cache;

    /// <summary>
    /// Registers an object's sound emitter. An emitter is held once: a second registration would outlive the one
    /// unregistration its owner makes and leave a gone emitter in the list.
    /// </summary>
    public static void InsertFmodEntityBehaviour(FmodEntityBehaviour? emitter)
    {
        if (Instance is not { } manager || !IsAlive(manager) || emitter == null) return;
        if (!manager.m_fmodEntityBehaviours_cache.Contains(emitter)) manager.m_fmodEntityBehaviours_cache.Add(emitter);
    }

    /// <summary>Unregisters an object's sound emitter; one never registered is ignored.</summary>
    public static void OutFmodEntityBehaviour(FmodEntityBehaviour? emitter)
    {
        if (Instance is not { } manager || emitter == null) return;
        manager.m_fmodEntityBehaviours_cache.Remove(emitter);
    }

    /// <summary>The sound of a UI sound kind; none is configured in this build.</summary>
    public static int GetUISoundIdByEnum(int soundEnum) => 0;
}
