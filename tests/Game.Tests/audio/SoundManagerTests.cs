using System.Numerics;
using Engine;
using Game.Audio;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Tests.Core;
using Game.Tests.Entity;
using Game.Resources;
using Game.Tests.World;
using Game.Ui;
using Game.Util;
using Game.World;
using MessagePack;

namespace Game.Tests.Audio;

/// <summary>
/// The sound manager over a bank tree of our own and the sound tables: the banks' order and progress, the
/// language's event paths, the music of the login scene and of the world's areas, the holder pool and the sound
/// switch.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class SoundManagerTests : IDisposable
{
    private const int LoginMusic = 85000001, WestMusic = 85000002, EastMusic = 85000003, Line = 50001, Step = 20001;
    private readonly string m_root = Path.Combine(Path.GetTempPath(), "snd-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost m_host = new();
    private readonly ConfigTableFixture m_tables;
    private readonly LogCapture m_log = new();
    private readonly string m_savedRoot = MainStart.LocalDataRootPath;
    private readonly string m_savedLanguage;
    private readonly FMODManager m_sounds;

    public SoundManagerTests()
    {
        GlobalState.ResetAll();
        m_tables = new ConfigTableFixture();
        m_savedLanguage = LanguageManager.Instance.CurLanguage;
        MainStart.LocalDataRootPath = m_root + "/";
        SettingsStore.SetFloat(FMODManager.MUSICVOLUME, 1);
        SettingsStore.SetFloat(FMODManager.SOUNDVOLUME, 1);
        var sounds = new sound_sounds();
        void Row(uint id, string path, int multi = 0) => sounds.m_items[id] = new sound_sound { m_Id = id, m_soundFile = path, m_soundFileFirst = path + "_self", m_multiLanguage = multi };
        Row(LoginMusic, "event:/Music/Login");
        Row(WestMusic, "event:/Music/West");
        Row(EastMusic, "event:/Music/East");
        Row(Line, "event:/Dialog/Line", 1);
        Row(Step, "event:/Step");
        Table("sound_sound.txt", sounds);
        var languages = new sound_OverseaDetails();
        languages.m_items["chs"] = new sound_OverseaDetail { m_Id = "chs", m_fmodCountryAddr = "chs" };
        languages.m_items["en"] = new sound_OverseaDetail { m_Id = "en", m_fmodCountryAddr = "en" };
        Table("sound_OverseaDetail.txt", languages);
        var areas = new worldConfig_Areas();
        areas.m_items[1] = new worldConfig_Area { m_Id = 1, m_bgmID = WestMusic };
        areas.m_items[4] = new worldConfig_Area { m_Id = 4, m_bgmID = EastMusic };
        Table("worldConfig_Area.txt", areas);
        m_sounds = new SceneObject("sounds").Add<FMODManager>();
    }

    public void Dispose()
    {
        FMODManager.ResetForTests();
        ViewEntityManager.Instance = null;
        LanguageManager.Instance.CurLanguage = m_savedLanguage;
        MainStart.LocalDataRootPath = m_savedRoot;
        AreaManager.Config = new ConfigDataMPAreaConfig();
        m_log.Dispose();
        m_tables.Dispose();
        m_host.Dispose();
        GlobalState.ResetAll();
        try { Directory.Delete(m_root, true); } catch (IOException) { }
    }

    private void Table<T>(string file, T table) =>
        File.WriteAllBytes(m_tables.Folder + "chs/" + file, MessagePackSerializer.Serialize(table, ConfigSerializer.PlainOptions));

    private static string Event(string path, string clip, bool loop = false, bool oneShot = false) =>
        $$"""{"path":"{{path}}","loop":{{(loop ? "true" : "false")}},"oneShot":{{(oneShot ? "true" : "false")}},"clips":["{{clip}}"]}""";

    private void Bank(string folder, string name, params string[] events)
    {
        string dir = Path.Combine(m_root, "fmod", folder);
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, name + ".bank"), $$"""{"format":"bank/1","events":[{{string.Join(",", events)}}]}""");
        File.WriteAllBytes(Path.Combine(dir, "tone.wav"), AudioClip.EncodeWav(Tone(0.5f, 2), 1));
    }

    private static float[] Tone(float amplitude, double seconds)
    {
        var s = new float[(int)(AudioClip.MixRate * seconds)];
        for (int i = 0; i < s.Length; i++) s[i] = amplitude * MathF.Sin(i * 0.05f);
        return s;
    }

    private void StandardTree()
    {
        Bank("common", "MasterBank");
        Bank("common", "MasterBank.strings");
        Bank("common", "Music", Event("event:/Music/Login", "tone.wav", loop: true), Event("event:/Music/West", "tone.wav", loop: true),
            Event("event:/Music/East", "tone.wav", loop: true), Event("event:/Step", "tone.wav"));
        Bank("common", "Ambience");
        Bank("en", "Dialog", Event("event:/Dialog/Line_en", "tone.wav", oneShot: true));
        Bank("chs", "Dialog", Event("event:/Dialog/Line", "tone.wav", oneShot: true));
        Bank("chs", "b");
        Bank("chs", "A");
    }

    private static PatchUIManager Patch()
    {
        var patchRoot = new SceneObject("PatchUI");
        var patch = patchRoot.Add<PatchUIManager>();
        (patch.m_patchPanel, patch.m_announcePanel) = PatchPanelLayout.Create(patchRoot.Transform);
        var holder = new SceneObject("MainStartHolder");
        holder.Activate(false);
        patch.mainStart = holder.Add<MainStart>();
        patch.Init();
        return patch;
    }

    // Drives the routine a frame at a time: the bank each frame loaded and the progress shown after it.
    private List<(string bank, float progress)> LoadFrames(PatchUIManager? patch)
    {
        var frames = new List<(string, float)>();
        var routine = FMODManager.LoadBanks(patch);
        var nested = new Stack<System.Collections.IEnumerator>();
        nested.Push(routine);
        int seen = m_log.Entries.Count();
        while (nested.Count > 0)
        {
            var top = nested.Peek();
            if (!top.MoveNext())
            {
                nested.Pop();
                continue;
            }
            if (top.Current is System.Collections.IEnumerator inner)
            {
                nested.Push(inner);
                continue;
            }
            var loads = m_log.Entries.Skip(seen).Select(e => e.Message).Where(m => m.StartsWith("sound: bank ", StringComparison.Ordinal)).ToList();
            seen = m_log.Entries.Count();
            Assert.Single(loads);
            frames.Add((loads[0]["sound: bank ".Length..].Split(' ')[0], patch?.Progress ?? -1));
        }
        return frames;
    }

    // The folders load from chs to common and each folder's files from the last to the first in ordinal order
    // (not the directory's order), one a frame, the strings bank a frame before its master bank; the bar never
    // passes 1 although the strings loads count one step more than the files, and it ends at exactly 1.
    [Fact]
    public void BanksLoadOneAFrameFromChsToCommonAndTheBarEndsAtOne()
    {
        StandardTree();
        LanguageManager.Instance.CurLanguage = "en";
        var patch = Patch();

        var frames = LoadFrames(patch);

        Assert.Equal(
            ["chs/b", "chs/Dialog", "chs/A", "en/Dialog", "common/Music", "common/MasterBank.strings", "common/MasterBank.strings", "common/MasterBank", "common/Ambience"],
            frames.Select(f => f.bank));
        Assert.All(frames, f => Assert.InRange(f.progress, 0, 1));
        Assert.Equal(1f / 8, frames[0].progress);
        Assert.Equal(1f, patch.Progress);
        Assert.Equal("en", m_sounds.fmodMultiLanguageString);
        Assert.Equal(["chs/b", "chs/Dialog", "chs/A", "en/Dialog", "common/Music", "common/MasterBank.strings", "common/MasterBank", "common/Ambience"], m_sounds.Studio.LoadedBanks);
    }

    [Fact]
    public void WithoutABankFolderTheLoadEndsAtOne()
    {
        var patch = Patch();
        Assert.Empty(LoadFrames(patch));
        Assert.Equal(1f, patch.Progress);
    }

    // A language with its own folder suffixes the rows marked multi-language; "chs" suffixes nothing; the player's
    // own path has no fallback to the others' path.
    [Theory]
    [InlineData("en", Line, false, "event:/Dialog/Line_en")]
    [InlineData("chs", Line, false, "event:/Dialog/Line")]
    [InlineData("kor", Line, false, "event:/Dialog/Line")]
    [InlineData("en", Step, false, "event:/Step")]
    [InlineData("en", Step, true, "event:/Step_self")]
    [InlineData("en", 0, false, "")]
    [InlineData("en", 12345, false, "")]
    public void EventPathsFollowTheLanguage(string language, int soundId, bool self, string expected)
    {
        StandardTree();
        LanguageManager.Instance.CurLanguage = language;
        LoadFrames(null);
        Assert.Equal(expected.Length == 0, m_sounds.IsIllegal(soundId, self));
        Assert.Equal(expected, m_sounds.audioEventPath);
        Assert.Equal(language == "en" ? "event:/x_en" : "event:/x", m_sounds.GetCinemaFmodEventMultiLanguagePath("event:/x"));
    }

    // In the login scene the login music plays whatever the map; asking again keeps it playing; after the music
    // was switched off and on the same id starts anew.
    [Fact]
    public void TheLoginSceneHasItsMusicAndAskingAgainDoesNotRestartIt()
    {
        StandardTree();
        LoadFrames(null);
        new SceneObject("scenes").Add<GameSceneManager>().m_curDataLevelSendInfo = new DataLevelSendInfo { SceneType = GameSceneType.ST_In_Login, ToMapID = 1 };

        m_sounds.PlaySceneMusic(1);
        var first = m_sounds.musicInstance;
        Assert.Equal(LoginMusic, m_sounds.lastPlayBgmId);
        Assert.Equal(SoundPlaybackState.Playing, first.State);
        m_host.Step(15);
        double played = first.TimePlayed;
        m_sounds.PlaySceneMusic(1);
        Assert.Equal(first, m_sounds.musicInstance);
        Assert.Equal(played, m_sounds.musicInstance.TimePlayed);

        SettingsStore.SetInt(FMODManager.ENABLEMUSIC, 0);
        m_sounds.SetPlayStateBool();
        m_sounds.musicVolume = -1;
        m_sounds.ChangeMusicVolumeBySettingPanel();
        Assert.False(m_sounds.musicInstance.IsValid);
        Assert.False(FMODManager.CanPlayMusic());
        m_sounds.PlayMusic(LoginMusic);
        Assert.False(m_sounds.musicInstance.IsValid);

        SettingsStore.SetInt(FMODManager.ENABLEMUSIC, 1);
        m_sounds.SetPlayStateBool();
        m_sounds.musicVolume = -1;
        m_sounds.PlayMusic(LoginMusic);
        Assert.True(m_sounds.musicInstance.IsValid);
        Assert.NotEqual(first, m_sounds.musicInstance);
        Assert.Equal(0, m_sounds.musicInstance.TimePlayed);
    }

    // The open world's music is the area's at the player: an area change in map 1 switches it, one in another
    // map leaves it, and a change into an area with the same music keeps it playing.
    [Fact]
    public void AnAreaChangeSwitchesTheWorldMusic()
    {
        StandardTree();
        LoadFrames(null);
        var areaConfig = new WorldTestConfig { ConstInts = { ["defaultArea"] = 1 } };
        AreaManager.Config = areaConfig;
        new SceneObject("areas").Add<AreaManager>();
        var player = MovePlayers.Make(local: true, entity: new Game.Net.EntityCommon { id = 1, spaceNo = 1 });
        ViewEntityManager.Instance = new ViewEntityManager { Player = player };
        m_host.Step(1);

        m_sounds.PlaySceneMusic(0);
        Assert.Equal(WestMusic, m_sounds.lastPlayBgmId);
        var west = m_sounds.musicInstance;

        areaConfig.ConstInts["defaultArea"] = 4;
        EventMgr.Instance.SendEvent(EventDef.EVENT_WORLDAREA_CHANGE, [1, 4, 2u]);
        Assert.Equal(west, m_sounds.musicInstance);
        EventMgr.Instance.SendEvent(EventDef.EVENT_WORLDAREA_CHANGE, [1, 4, 1u]);
        Assert.Equal(EastMusic, m_sounds.lastPlayBgmId);
        var east = m_sounds.musicInstance;
        Assert.Equal(SoundPlaybackState.Playing, east.State);
        EventMgr.Instance.SendEvent(EventDef.EVENT_WORLDAREA_CHANGE, [1, 4, 1u]);
        Assert.Equal(east, m_sounds.musicInstance);
        m_host.Step(3);
        Assert.False(west.IsValid);
    }

    // A switch into the open world asks, at its start, for the music of the area where the player's entity stands:
    // its clip is decoded on a worker meanwhile (banks load without their samples), and the area's music started
    // later plays that clip even when the file is gone by then. A switch whose music plays already asks for nothing.
    [Fact]
    public void ASwitchIntoTheOpenWorldDecodesTheAreasMusicAheadOfItsStart()
    {
        StandardTree();
        LoadFrames(null);
        AreaManager.Config = new WorldTestConfig { ConstInts = { ["defaultArea"] = 4 } };
        new SceneObject("areas").Add<AreaManager>();
        var entity = new Game.Net.Avatar { id = 1, spaceNo = 1 };
        ViewEntityManager.Instance = new ViewEntityManager { PlayerEntity = entity };
        m_host.Step(1);
        var studio = SoundStudio.Current;
        Assert.Empty(studio.FindEvent("event:/Music/East")!.Clips);

        EventMgr.Instance.SendEvent(EventDef.EVENT_FIGHT_INIT_SCENE, [new DataLevelSendInfo { SceneType = GameSceneType.ST_In_MainCity, ToMapID = 1, SpaceNo = 1 }]);
        Assert.True(m_log.Contains($"sound: music {EastMusic} decoding ahead of the switch's end"));
        Assert.True(SpinWait.SpinUntil(() => studio.IsEventPrepared("event:/Music/East"), TimeSpan.FromSeconds(30)));
        File.Delete(Path.Combine(m_root, "fmod", "common", "tone.wav"));
        m_sounds.PlayMusic(EastMusic);
        Assert.Equal(SoundPlaybackState.Playing, m_sounds.musicInstance.State);
        Assert.Single(studio.FindEvent("event:/Music/East")!.Clips);

        m_log.Clear();
        EventMgr.Instance.SendEvent(EventDef.EVENT_FIGHT_INIT_SCENE, [new DataLevelSendInfo { SceneType = GameSceneType.ST_In_MainCity, ToMapID = 1, SpaceNo = 1 }]);
        Assert.False(m_log.Contains("decoding ahead"));
    }

    // Turning sound off stops the unkept holders and silences the kept ones; turning it on restores their volume
    // and starts the scene objects' sounds again, once.
    [Fact]
    public void TheSoundSwitchStopsUnkeptHoldersAndSilencesKeptOnes()
    {
        StandardTree();
        LoadFrames(null);
        var point = new SceneObject("point");
        var unkept = FMODManager.PlaySoundFX(Step, point, false, true, null);
        var kept = m_sounds.Play2dSoundFx(Step);
        kept.notRecycledByFmodManager = true;
        var ambient = new SceneObject("ambient");
        ambient.Activate(false);
        var emitter = ambient.Add<FmodEntityBehaviour>();
        emitter.isSceneObject = true;
        emitter.sceneObjSoundId = Step;
        ambient.Activate(true);
        var first = emitter.m_fmodInstance!;
        int firstLife = first.Generation;
        Assert.Equal([unkept, kept, first], m_sounds.soundFXInstances);

        SettingsStore.SetInt(FMODManager.ENABLESOUND, 0);
        m_sounds.SetPlayStateBool();
        m_sounds.soundVolume = -1;
        m_sounds.SetSoundsVolumeBySettingPanel();
        Assert.Equal([kept, first], m_sounds.soundFXInstances);
        Assert.Equal(0, kept.soundInstance.Volume);
        Assert.False(unkept.createSuccess);
        Assert.False(FMODManager.CanPlaySound());
        Assert.False(m_sounds.Play2dSoundFx(Step).createSuccess);

        SettingsStore.SetInt(FMODManager.ENABLESOUND, 1);
        m_sounds.SetPlayStateBool();
        m_sounds.soundVolume = -1;
        m_sounds.SetSoundsVolumeBySettingPanel();
        Assert.Equal(1, kept.soundInstance.Volume);
        Assert.Equal(1, first.soundInstance.Volume);
        Assert.Same(first, emitter.m_fmodInstance);

        // The volume slider down to 0 and up again: the object's sound is started afresh, once.
        m_sounds.soundVolume = 0;
        m_sounds.SetSoundsVolumeBySettingPanel();
        Assert.Equal(0, first.soundInstance.Volume);
        m_sounds.soundVolume = 1;
        m_sounds.SetSoundsVolumeBySettingPanel();
        Assert.NotEqual(firstLife, emitter.m_fmodInstance!.Generation);
        Assert.True(emitter.m_fmodInstance.IsPlaying);
        var again = emitter.m_fmodInstance;
        m_sounds.SetSoundsVolumeBySettingPanel();
        Assert.Same(again, emitter.m_fmodInstance);
        Assert.Equal(2, m_sounds.soundFXInstances.Count);
    }

    // 129 holders recycled in a row: the pool keeps 128. A stale owner's stop by generation leaves the holder's
    // next sound alone.
    [Fact]
    public void ThePoolKeeps128AndAStaleOwnerCannotStopTheNextSound()
    {
        StandardTree();
        LoadFrames(null);
        var point = new SceneObject("point");
        var held = Enumerable.Range(0, 129).Select(_ => FMODManager.PlaySoundFX(Step, point, false, true, null)).ToList();
        Assert.Equal(129, held.Select(h => h.index).Distinct().Count());
        foreach (var h in held) h.Stop(SoundStopMode.AllowFadeOut);
        Assert.Equal(FMODManager.m_fmodSoundInstanceCacheCapacity, m_sounds.GetFmodSoundInstanceCachePoolAvailableNum());

        var mine = FMODManager.PlaySoundFX(Step, point, false, true, null);
        int generation = mine.Generation;
        mine.Stop(SoundStopMode.AllowFadeOut);
        var theirs = FMODManager.PlaySoundFX(Step, point, false, true, null);
        Assert.Same(mine, theirs);
        mine.Pause(true, generation);
        mine.Stop(SoundStopMode.AllowFadeOut, generation);
        Assert.Contains(theirs, m_sounds.soundFXInstances);
        Assert.False(theirs.soundInstance.Paused);
        theirs.Stop(SoundStopMode.AllowFadeOut, theirs.Generation);
        Assert.DoesNotContain(theirs, m_sounds.soundFXInstances);
    }

    // A one-shot at a place plays and frees itself at its clip's end; an event that is not a one-shot is not played.
    [Fact]
    public void OnlyOneShotEventsPlayAsOneShots()
    {
        StandardTree();
        LanguageManager.Instance.CurLanguage = "chs";
        LoadFrames(null);
        var studio = m_sounds.Studio;
        m_sounds.PlayOneShot("event:/Dialog/Line", 1, Vector3.Zero);
        Assert.Equal(1, studio.LiveCount);
        m_sounds.PlayOneShot("event:/Step", 1, Vector3.Zero);
        Assert.Equal(1, studio.LiveCount);
        m_host.Step(61);
        Assert.Equal(0, studio.LiveCount);
    }
}
