/*
 * Holds the state behind the game's sound: the current manager, the music and effect switches and
 * volumes, the held sounds and the snapshot instances. Waking makes a manager the current one and
 * reads the switches; the static entry points go through Ready, so they answer false or do nothing
 * while no live manager exists. Volumes are read from the settings store on first use and cached,
 * and GetVolume adds the focus rule on top. Starting registers the scene and area listeners,
 * destruction removes them, and quitting stops and releases the sounds before the studio they came
 * from.
 */
using System.Text;
using Engine;
using Game.Config;
using Game.Core;
using Game.Resources;

namespace Game.Audio;

// The sound manager's state, its settings (switches and volumes), focus and quit.
public sealed partial class FMODManager : Behaviour
{
    public const string ENABLEMUSIC = "EnableMusic";
    public const string MUSICVOLUME = "MusicVolume";
    public const string ENABLESOUND = "EnableSound";
    public const string SOUNDVOLUME = "SoundVolume";

    /// <summary>The most free holders kept for reuse.</summary>
    public const int m_fmodSoundInstanceCacheCapacity = 128;

    /// <summary>The most free holders kept for reuse.</summary>
    public const int SoundInstanceCacheCapacity = m_fmodSoundInstanceCacheCapacity;

    private static FMODManager? m_instance;

    public static FMODManager? Instance => m_instance;

    public SoundHandle musicInstance;
    public readonly List<FmodSoundInstance> m_soundFXInstances = new();
    public string fmodMultiLanguageString = "";
    public readonly StringBuilder multiLanguageReplace = new();
    public bool enableMusicPlay = true;
    public bool enableSoundPlay = true;
    public bool _lastCanPlaySoundBool = true;
    public bool isFocusApplication = true;
    /// <summary>
    /// -1 means not read yet; the getter then asks the settings store, so assigning -1 to
    /// musicVolume forces a fresh read.
    /// </summary>
    private float _musicVolume = -1;
    private float _soundVolume = -1;
    public string audioEventPath = "";
    public int lastPlayBgmId = -1;
    /// <summary>
    /// Keyed by the snapshot kind's number. SetFmodSnapShot creates an instance on first use and
    /// keeps it, so leaving a snapshot stops the same instance that entering started.
    /// </summary>
    public readonly Dictionary<int, SoundHandle> snapShotEventInstance = new();
    private readonly List<FmodEntityBehaviour> m_fmodEntityBehaviours_cache = new();
    public PatchUIManager? m_patchUIManager;
    /// <summary>
    /// Null until GetUISoundIdByEnum has managed to read the table; a failed read leaves it null,
    /// so the next call tries again.
    /// </summary>
    private Dictionary<int, int>? _uiSoundDic;
    private readonly List<FmodSoundInstance> m_cacheFmodSoundInstance = new(m_fmodSoundInstanceCacheCapacity);
    private EventDelegate? m_onSceneStarting, m_onSceneFinished, m_onAreaChanged;

    /// <summary>The studio every sound goes through: the one of the engine this manager runs in.</summary>
    public SoundStudio Studio => m_studio ??= SoundStudio.Current;
    private SoundStudio? m_studio;

    /// <summary>The held sounds started and not yet stopped or cleared out.</summary>
    public IReadOnlyList<FmodSoundInstance> soundFXInstances => m_soundFXInstances;

    protected override void OnAwake()
    {
        // The manager that woke last is the current one; an earlier one is replaced without being
        // destroyed here.
        m_instance = this;
        // The cut-scenes' sound clips play through this manager's studio from now on.
        CinemaSound.Studio = new CinemaSoundThroughManager(this);
        SetPlayStateBool();
        // Only a root object is kept across loads; one with a parent shares its parent's lifetime.
        if (Object.Transform.Parent == null) Object.KeepAcrossLoads();
    }

    protected override void OnStart()
    {
        // The delegates are kept in fields so that OnDestroyed hands the same objects back when it
        // unregisters.
        m_onSceneStarting = OnSceneStarting;
        m_onSceneFinished = OnSceneFinished;
        m_onAreaChanged = OnWorldAreaChanged;
        EventMgr.Instance.RegistListener(EventDef.EVENT_FIGHT_INIT_SCENE, m_onSceneStarting);
        EventMgr.Instance.RegistListener(EventDef.EVENT_FIGHT_INIT_SCENE_FINISH, m_onSceneFinished);
        EventMgr.Instance.RegistListener(EventDef.EVENT_WORLDAREA_CHANGE, m_onAreaChanged);
    }

    protected override void OnDestroyed()
    {
        if (m_onSceneStarting != null) EventMgr.Instance.UnRegistListener(EventDef.EVENT_FIGHT_INIT_SCENE, m_onSceneStarting);
        if (m_onSceneFinished != null) EventMgr.Instance.UnRegistListener(EventDef.EVENT_FIGHT_INIT_SCENE_FINISH, m_onSceneFinished);
        if (m_onAreaChanged != null) EventMgr.Instance.UnRegistListener(EventDef.EVENT_WORLDAREA_CHANGE, m_onAreaChanged);
        // A manager that has already been replaced must not clear its successor or take the
        // cut-scene sound away from it.
        if (m_instance == this)
        {
            m_instance = null;
            CinemaSound.UseStandIn();
        }
    }

    internal static void ResetForTests()
    {
        m_instance = null;
        SoundRows = DefaultSoundRows;
        ScriptMusicId = DefaultScriptMusicId;
    }

    private static bool Ready(out FMODManager manager)
    {
        // The out value may be null despite its type, so callers must test the result before using
        // it.
        manager = m_instance!;
        return m_instance != null && IsAlive(m_instance);
    }

    /// <summary>The music volume: the stored one while the music switch is on, else 0; read once, then kept.</summary>
    public float musicVolume
    {
        get
        {
            if (_musicVolume != -1) return _musicVolume;
            // Zero is cached before the switch is tested, so music that is off stays at 0 without
            // another store read. Turning the switch on later does not change this value; it must
            // be assigned.
            _musicVolume = 0;
            if (SettingsStore.GetInt(ENABLEMUSIC, 1) != 1) return 0;
            _musicVolume = SettingsStore.GetFloat(MUSICVOLUME, GetDefaultMusicVolume());
            Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"sound: music volume {_musicVolume}"));
            return _musicVolume;
        }
        // Replaces only the cached value: nothing is written to the settings store, and the switch
        // is not consulted again.
        set => _musicVolume = value;
    }

    /// <summary>The effect volume: the stored one while the sound switch is on, else 0; read once, then kept.</summary>
    public float soundVolume
    {
        get
        {
            if (_soundVolume != -1) return _soundVolume;
            // Same caching as for music: with the sound switch off, the 0 stays until a value is
            // assigned.
            _soundVolume = 0;
            if (SettingsStore.GetInt(ENABLESOUND, 1) != 1) return 0;
            _soundVolume = SettingsStore.GetFloat(SOUNDVOLUME, GetDefaultSoundVolume());
            Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"sound: effect volume {_soundVolume}"));
            return _soundVolume;
        }
        set => _soundVolume = value;
    }

    /// <summary>Sound effects are switched on (the sound switch).</summary>
    public bool SoundFxEnabled
    {
        get => enableSoundPlay;
        set => enableSoundPlay = value;
    }

    /// <summary>The effect volume, 0 to 1.</summary>
    public float SoundFxVolume
    {
        get => soundVolume;
        set => soundVolume = value;
    }

    public static float GetDefaultMusicVolume() => ConstFloat("musicVolume");

    public static float GetDefaultSoundVolume() => ConstFloat("soundEffectVolume");

    /// <summary>
    /// A missing constant table or an unavailable configuration gives 0, which the volume getters
    /// then cache when the store holds no volume.
    /// </summary>
    private static float ConstFloat(string key)
    {
        try
        {
            return ConfigDataMP.Getconst_const()?.GetfloatVal(key) ?? 0;
        }
        catch (ConfigTableUnavailableException)
        {
            return 0;
        }
    }

    /// <summary>Reads both switches from the settings store.</summary>
    public void SetPlayStateBool()
    {
        // A switch that was never stored counts as on; a stored value other than 1 counts as off.
        enableMusicPlay = SettingsStore.GetInt(ENABLEMUSIC, 1) == 1;
        enableSoundPlay = _lastCanPlaySoundBool = SettingsStore.GetInt(ENABLESOUND, 1) == 1;
    }

    /// <summary>
    /// Focus is not part of this test: with the window in the background and a volume of 0.5 it
    /// still answers true, while GetVolume gives 0.
    /// </summary>
    public static bool CanPlayMusic() => Ready(out var m) && m.enableMusicPlay && m.musicVolume > 0;

    /// <summary>Sound effects are on and their volume is above 0.</summary>
    public static bool CanPlaySound() => Ready(out var m) && m.enableSoundPlay && m.soundVolume > 0;

    /// <summary>The volume a sound plays at: 0 while the window has no focus.</summary>
    public float GetVolume(bool isMusic) => !isFocusApplication ? 0 : isMusic ? musicVolume : soundVolume;

    public static void SetFmodEventInstanceVolume(SoundHandle instance, float volume)
    {
        try
        {
            if (instance.IsValid) instance.Volume = volume;
        }
        catch (Exception ex)
        {
            Log.Warning($"sound: volume not set: {ex.Message}");
        }
    }

    public void SetAllVolume()
    {
        SetMusicVolume();
        SetSoundsVolume();
    }

    public void ChangeMusicVolumeBySettingPanel() => SetMusicVolume();

    public void SetSoundsVolumeBySettingPanel() => SetSoundsVolume();

    protected override void OnAppFocus(bool focused)
    {
        // GetVolume depends on this flag, so it changes before the volumes are set again.
        isFocusApplication = focused;
        SetMusicVolume();
        SetSoundsVolume();
    }

    protected override void OnAppQuit()
    {
        if (musicInstance.IsValid)
        {
            musicInstance.Stop(SoundStop.Now);
            musicInstance.Release();
        }
        musicInstance = default;
        // Walking from the end keeps the remaining indexes valid while entries are removed.
        for (int i = m_soundFXInstances.Count - 1; i >= 0; i--)
        {
            var cell = m_soundFXInstances[i];
            m_soundFXInstances.RemoveAt(i);
            RecycleFmodSoundInstanceCell(cell, SoundStopMode.AllowFadeOut);
        }
        foreach (var snap in snapShotEventInstance.Values)
        {
            if (!snap.IsValid) continue;
            snap.Stop(SoundStop.Now);
            snap.Release();
        }
        // Emptied so that a released handle cannot be looked up again by SetFmodSnapShot.
        snapShotEventInstance.Clear();
        // Comes last because the snapshot handles above were created by this studio.
        Studio.Release();
    }

    /// <summary>Editor previews; the game has none.</summary>
    public void PlaySoundFXInEditor(string path) { }

    public void StopSoundFXInEditor() { }
}
