using System.Numerics;
using System.Collections;
using System.Globalization;
using Engine;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Resources;
using Game.Ui;
using Game.Util;
using Game.World;

namespace Game.Audio;

// Sound banks loaded at start-up, event paths by language, and the background music of scenes and areas.
public sealed partial class FMODManager
{
    public const string LoadingAudioTitle = "正在从设备存储空间中加载音频资源，此过程需要下载0KB文件，请耐心等待。";
    public const string LoadingAudioDetail = "初始化音频数据...";
    public const string MasterBankName = "MasterBank";

    /// <summary>
    /// Whether banks decode their clips when they load (the integration's automatic sample loading). Off, as the
    /// integration ships it: an event's clips are decoded when its first instance is made, so the start and the login
    /// panel hold the login music alone, not every bank's music, dialog lines and effects.
    /// </summary>
    public bool LoadSamplesAutomatically { get; set; }

    /// <summary>Loads the sound banks, one a frame, showing the progress on the patch screen.</summary>
    public static IEnumerator LoadBanks(PatchUIManager? patchUI)
    {
        if (!Ready(out var manager))
        {
            Log.Warning("sound: no sound manager; no bank is loaded");
            yield break;
        }
        manager.m_patchUIManager = patchUI;
        yield return manager.LoadFmodBanks();
    }

    private static string Tr(string text)
    {
        try
        {
            return LanguageManager.Instance.Translate(text);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            return text;
        }
    }

    private void SetProgress(float value)
    {
        if (m_patchUIManager != null && IsAlive(m_patchUIManager)) m_patchUIManager.Progress = Math.Clamp(value, 0, 1);
    }

    public IEnumerator LoadFmodBanks()
    {
        string fallback = "";
        fmodMultiLanguageString = "";
        try
        {
            if (ConfigDataMP.sound_OverseaDetails is { } rows)
            {
                bool first = true;
                string current = LanguageManager.Instance.CurLanguage;
                foreach (var row in rows.m_items.Values)
                {
                    if (first) fallback = row.m_Id ?? "";
                    first = false;
                    if (row.m_Id == current) fmodMultiLanguageString = row.m_fmodCountryAddr ?? "";
                }
            }
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Warning($"sound: the language table could not be read ({ex.Message}); no language folder is used");
            fallback = fmodMultiLanguageString = "";
        }

        if (m_patchUIManager != null && IsAlive(m_patchUIManager))
        {
            m_patchUIManager.StepTitle = Tr(LoadingAudioTitle);
            m_patchUIManager.StepDetail = Tr(LoadingAudioDetail);
            m_patchUIManager.Progress = 0;
        }
        bool loadSamples = LoadSamplesAutomatically;
        string baseFolder = MainStart.LocalDataRootPath + "fmod/";
        Studio.BankRoot = baseFolder;

        var folders = new List<(string name, string[] files)>();
        int total = 0;
        string language = fmodMultiLanguageString.Length > 0 ? fmodMultiLanguageString : fallback;
        foreach (string folder in new[] { "common", language, "chs" })
        {
            if (folder.Length == 0 || !AssetPath.IsValid(folder) || folder.Contains('/')) continue;
            string dir = baseFolder + folder;
            if (!Directory.Exists(dir)) continue;
            string[] files;
            try
            {
                files = Directory.GetFiles(dir, "*.bank").Select(System.IO.Path.GetFileName).OfType<string>().ToArray();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"sound: bank folder {folder} could not be listed: {ex.Message}");
                continue;
            }
            // The listing order of a folder is not defined; the load order must not depend on the file system.
            Array.Sort(files, StringComparer.Ordinal);
            total += files.Length;
            folders.Add((folder, files));
        }
        if (folders.Count == 0)
        {
            Log.Info("sound: no bank folder under " + baseFolder);
            SetProgress(1);
            yield break;
        }

        int loaded = 0;
        for (int f = folders.Count - 1; f >= 0; f--)
        {
            var (folder, files) = folders[f];
            for (int i = files.Length - 1; i >= 0; i--)
            {
                string bank = files[i][..^5];
                if (bank == MasterBankName)
                {
                    LoadBank(folder + "/" + MasterBankName + ".strings", loadSamples);
                    // A master bank counts its strings bank as one more step than the files counted; the bar stops at 1.
                    SetProgress((float)++loaded / total);
                    yield return null;
                }
                LoadBank(folder + "/" + bank, loadSamples);
                SetProgress((float)++loaded / total);
                yield return null;
            }
        }
        SetProgress(1);
        Log.Info($"sound: {Studio.LoadedBanks.Count} sound banks loaded");
    }

    private void LoadBank(string name, bool loadSamples)
    {
        try
        {
            var result = Studio.LoadBank(name, loadSamples);
            Log.Info($"sound: bank {name} {result switch { BankLoad.Loaded => "loaded", BankLoad.AlreadyLoaded => "already loaded", _ => "not loaded" }}");
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Warning($"sound: bank {name} not loaded: {ex.Message}");
        }
    }

    /// <summary>Resolves a sound row's event path into <see cref="audioEventPath"/>; true when it cannot be played.</summary>
    public bool IsIllegal(int soundId, bool isPlayerSelf)
    {
        if (soundId == 0)
        {
            audioEventPath = "";
            return true;
        }
        try
        {
            var row = SoundRows((uint)soundId) ?? sound_sounds.Empty;
            audioEventPath = (isPlayerSelf ? row.m_soundFileFirst : row.m_soundFile) ?? "";
            if (row.m_multiLanguage == 1 && fmodMultiLanguageString.Length > 0 && fmodMultiLanguageString != "chs" && audioEventPath.Length > 0)
            {
                multiLanguageReplace.Clear().Append(audioEventPath).Append('_').Append(fmodMultiLanguageString);
                audioEventPath = multiLanguageReplace.ToString();
            }
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            audioEventPath = "";
        }
        return audioEventPath.Length == 0;
    }

    /// <summary>Where the sound rows come from: the sound table; tests give their own.</summary>
    public static Func<uint, sound_sound?> SoundRows { get; set; } = DefaultSoundRows;

    private static sound_sound? DefaultSoundRows(uint id) => ConfigDataMP.Getsound_sound(id).record;

    /// <summary>A cut-scene event's path for the current language: suffixed unless the language is "chs".</summary>
    public string GetCinemaFmodEventMultiLanguagePath(string eventPath) =>
        fmodMultiLanguageString.Length > 0 && fmodMultiLanguageString != "chs" ? eventPath + "_" + fmodMultiLanguageString : eventPath;

    /// <summary>The scripts' music for a scene type; tests and editions without scripts answer 0.</summary>
    public static Func<GameSceneType, int> ScriptMusicId { get; set; } = DefaultScriptMusicId;

    private static int DefaultScriptMusicId(GameSceneType type)
    {
        try
        {
            return DataUserInfoManager.Instance.luaDataUserInfoManager?.GetMusicIdByGameSceneType(type) ?? 0;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Warning($"sound: the scripts' music for {type} could not be read: {ex.Message}");
            return 0;
        }
    }

    /// <summary>The music of a map: the login scene's, the scripts' for the scene type, the map's, else the area's.</summary>
    public int GetCurrentMapMusicId(uint mapId)
    {
        var scenes = GameSceneManager.Instance;
        var sceneType = scenes != null && IsAlive(scenes) ? scenes.GetCurSceneType() : GameSceneType.ST_Not_In_Scene;
        if (sceneType == GameSceneType.ST_In_Login) return GlobalConst.loginSceneMusicId;
        int byScript = ScriptMusicId(sceneType);
        if (byScript != 0) return byScript;
        var player = ViewEntityManager.Instance?.Player;
        bool hasPlayer = player != null && IsAlive(player) && player.m_entity != null;
        if (mapId == 0 && hasPlayer) mapId = MyUtils.GetMapId(player!.m_entity!.spaceNo);
        int byMap = MapMusicId(mapId);
        if (byMap != 0) return byMap;
        if (!hasPlayer) return 0;
        return AreaMusicAt(player!);
    }

    // The map's own music (its row's, else its scene's); 0 when it has none.
    private static int MapMusicId(uint mapId)
    {
        if (mapId == 0) return 0;
        try
        {
            var (map, found) = ConfigDataMP.GetgamePlay_gamePlay(mapId);
            if (found && map.m_bgmID != 0) return (int)map.m_bgmID;
            string scene = map.m_sceneRes ?? "";
            if (scene.Length > 0 && ConfigDataMP.GetgamePlay_singleSceneData(scene) is ({ } single, true) && single.m_bgmID != 0)
                return (int)single.m_bgmID;
        }
        catch (ConfigTableUnavailableException) { }
        return 0;
    }

    private static int AreaMusicAt(ViewEntity player) => AreaMusicAt(player.Transform.Position, null);

    private static int AreaMusicAt(Vector3 position, string? sceneName)
    {
        var areas = AreaManager.Instance;
        int area = areas != null && IsAlive(areas) ? areas.GetAreaId(position, sceneName) : 0;
        try
        {
            return ConfigDataMP.GetworldConfig_Area((uint)area) is ({ } row, true) ? (int)row.m_bgmID : 0;
        }
        catch (ConfigTableUnavailableException)
        {
            return 0;
        }
    }

    public void PlaySceneMusic(uint mapId)
    {
        if (!CanPlayMusic()) return;
        int id = GetCurrentMapMusicId(mapId);
        if (!IsIllegal(id, false)) PlayMusic(id);
    }

    public void PlayMusic(int soundId)
    {
        try
        {
            if (!CanPlayMusic() || IsIllegal(soundId, false)) return;
            if (lastPlayBgmId != -1 && lastPlayBgmId == soundId && musicInstance.IsValid) return;
            lastPlayBgmId = soundId;
            StopMusic();
            musicInstance = Studio.CreateInstance(audioEventPath);
            if (!musicInstance.IsValid)
            {
                Log.Warning($"sound: music {soundId} ({audioEventPath}) is in no loaded bank");
                return;
            }
            musicInstance.Volume = GetVolume(true);
            musicInstance.Start();
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"sound: music {soundId} ({audioEventPath}) started"));
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Warning($"sound: music {soundId} not played: {ex.Message}");
        }
    }

    private void StopMusic()
    {
        if (!musicInstance.IsValid) return;
        musicInstance.Stop(SoundStop.FadeOut);
        musicInstance.Release();
        musicInstance = default;
    }

    /// <summary>Applies the music switch and volume: the music plays at the volume, or stops when it cannot play.</summary>
    public void SetMusicVolume()
    {
        if (CanPlayMusic())
        {
            if (musicInstance.IsValid) SetFmodEventInstanceVolume(musicInstance, GetVolume(true));
            else if (ViewEntityManager.Instance?.Player is { } p && IsAlive(p)) PlaySceneMusic(0);
        }
        else StopMusic();
    }

    /// <summary>
    /// The music a switch to this request will start at its end that is known at its start: the login scene's, the
    /// scripts' for the scene type, else the map's; 0 when it is none of these (the open world's areas have their own).
    /// </summary>
    public int MusicAheadOf(DataLevelSendInfo request)
    {
        if (request.SceneType == GameSceneType.ST_In_Login) return GlobalConst.loginSceneMusicId;
        int byScript = ScriptMusicId(request.SceneType);
        return byScript != 0 ? byScript : MapMusicId(request.ToMapID);
    }

    // The music of the area where the player's entity stands in the request's scene; 0 until its areas are there.
    private static int AreaMusicAhead(DataLevelSendInfo request)
    {
        var areas = AreaManager.Instance;
        if (areas == null || !IsAlive(areas) || ViewEntityManager.Instance?.PlayerEntity is not { } entity) return 0;
        return AreaMusicAt(entity.position, request.SceneMapName);
    }

    /// <summary>Decodes a sound's clips on a worker ahead of its start; false when it has none to decode.</summary>
    public bool PrepareSound(int soundId)
    {
        string kept = audioEventPath;
        try
        {
            return !IsIllegal(soundId, false) && Studio.PrepareEvent(audioEventPath);
        }
        finally
        {
            audioEventPath = kept;
        }
    }

    // A scene switch starts: the music its end will start is decoded meanwhile, behind the loading panel. In the open
    // world the music is the area's, known once the new scene's areas are there; until then it is asked each frame.
    private void OnSceneStarting(object[] args)
    {
        m_areaMusicAheadOf = null;
        if (!CanPlayMusic() || args.Length < 1 || args[0] is not DataLevelSendInfo request) return;
        int music = MusicAheadOf(request);
        if (music != 0) PrepareMusicAhead(music);
        else if (MyUtils.GetMapId(request.SpaceNo) == 1)
        {
            m_areaMusicAheadOf = request;
            OnUpdate();
        }
    }

    private DataLevelSendInfo? m_areaMusicAheadOf;

    private void PrepareMusicAhead(int music)
    {
        if (music != lastPlayBgmId && PrepareSound(music))
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"sound: music {music} decoding ahead of the switch's end"));
    }

    protected override void OnUpdate()
    {
        if (m_areaMusicAheadOf is not { } request) return;
        int music = AreaMusicAhead(request);
        if (music == 0) return;
        m_areaMusicAheadOf = null;
        PrepareMusicAhead(music);
    }

    // The scene switch has ended: the new map's music.
    private void OnSceneFinished(object[] args)
    {
        m_areaMusicAheadOf = null;
        if (args.Length < 1) return;
        if (args[0] is DataLevelSendInfo info) PlaySceneMusic(info.ToMapID);
        ChangeMainCameraListener();
    }

    // The player walked into another area of the open world: that area's music, unless it is already playing.
    private void OnWorldAreaChanged(object[] args)
    {
        if (!CanPlayMusic() || args.Length < 3) return;
        uint space = args[2] switch { uint u => u, int i => (uint)i, _ => 0 };
        if (MyUtils.GetMapId(space) != 1) return;
        if (ViewEntityManager.Instance?.Player is not { } player || !IsAlive(player)) return;
        int music = AreaMusicAt(player);
        if (music != 0) PlayMusic(music);
    }

    /// <summary>Keeps the one listener the studio hears from: a listener on the main camera's object is removed.</summary>
    public void ChangeMainCameraListener()
    {
        if (Camera.Main is { } cam && IsAlive(cam) && cam.Object.Get<Listener>() is { } l) DestroyNow(l);
    }
}
