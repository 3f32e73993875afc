using System.Collections;
using Brivo;
using Engine;
using Game.Audio;
using Game.Core;
using Game.Util;
using Ravel;

namespace Game.Services.Voice;

/// <summary>
/// The scripts' door to voice chat: voice messages (record, upload, download, play, speech to text and the
/// upload-then-transcribe queue), the national, team and raid rooms with microphone and speaker, automatic playback
/// per chat channel and reports. It owns the voice engine once the scripts set it up, polls it every 0.1 s and
/// answers through the Lua function handed in or on the bus (526 to 531).
/// </summary>
// The manager's state, its life, the engine's set-up, the message key, polling and the automatic playback switches.
public sealed partial class TolmarManager : Behaviour
{
    public const string AutoVoiceSetKey = "AutoVoiceSet";
    public const int AutoVoiceSetDefault = 24;
    public const int RoomTimeout = 10000;
    public const int MaxRoomMembers = 64;
    public const string RecordFileName = "RecordFile.data";
    public const string DownloadFileName = "DownloadFile.data";

    private static TolmarManager? s_instance;

    /// <summary>The voice engine; absent until the message set-up obtained it. The scripts can replace it.</summary>
    public IBrivoVoiceEngine? TolmarEngine;
    public int maxMessageLength = 120000;
    public int timeOut = 10000;
    public bool isMessageObtained;
    public int reApplyMessageKeyCount;
    public int reApplyMessageKeyMaxCount = 10;
    public string mRecordingFilePath = "";
    public string mDownloadFilePath = "";

    private CompleteCallback? onUploadCompleteCallBack;
    private LuaTable? onUploadCompleteLuaTable;
    private LuaFunction? onUploadCompleteLuaFunc;
    private CompleteCallback? onDownloadCompleteCallBack;
    private LuaTable? onDownloadCompleteLuaTable;
    private LuaFunction? onDownloadCompleteLuaFunc;
    private CompleteCallback? onPlayCompleteCallBack;
    private LuaTable? onPlayCompleteLuaTable;
    private LuaFunction? onPlayCompleteLuaFunc;
    private CompleteCallback? onSpeechToTextCallBack;
    private LuaTable? onSpeechToTextLuaTable;
    private LuaFunction? onSpeechToTextLuaFunc;
    private CompleteCallback? onDownloadReportedVoiceCallBack;
    private CompleteCallback? onUploadReportedVoiceCallBack;

    public float waitSecToPoll = 0.1f;
    private float recordStart;
    private float recordLength;
    public int memId;
    public string curRoom = "";
    public string roomType = "";
    private readonly bool[] autoVoiceSettingArray = new bool[8];
    private readonly List<UplaodData> uploadList = new();
    private int memberCount;
    private readonly RoomMembers[] roomMembers = new RoomMembers[MaxRoomMembers];
    private readonly string?[] reportedOpenId = new string?[MaxRoomMembers];
    private readonly int[] reportedMemberId = new int[MaxRoomMembers];
    private readonly string?[] reportedPlayer = new string?[1];

    /// <summary>The arguments of a completion: code, file id, file path and result text.</summary>
    public delegate void CompleteCallback(CompleteCode code, string fileID, string filePath, string result);

    /// <summary>One queued upload-and-translate request.</summary>
    public sealed class UplaodData
    {
        public string name = "";
        public int length;
        public State state;
        public LuaTable? callbackTable;
        public LuaFunction? callbackFunc;
        public string fileID = "";
    }

    public enum State
    {
        None = 0,
        Waiting = 1,
        Uploading = 2,
        Translating = 3,
    }

    /// <summary>The first manager made (while it lives).</summary>
    public static TolmarManager? Instance => s_instance;

    /// <summary>Length in seconds of the last recording.</summary>
    public float RecordLength => recordLength;

    /// <summary>The upload-and-translate queue, first entry at the head (tests and diagnostics).</summary>
    public IReadOnlyList<UplaodData> UploadQueue => uploadList;

    /// <summary>How many other members of the current room the reports know.</summary>
    public int MemberCount => memberCount;

    private bool Ready => TolmarEngine != null && isMessageObtained;

    /// <summary>
    /// The voice service's application id and secret key, settings of the edition ("voice_app_id" and
    /// "voice_app_key" of the SDK settings, or the environment's TOLMAR_APP_ID and TOLMAR_APP_KEY); never logged.
    /// </summary>
    private static (string Id, string Key) AppInfo()
    {
        var id = Environment.GetEnvironmentVariable("TOLMAR_APP_ID") is { Length: > 0 } eid ? eid : BrivoSettings.Get("voice_app_id");
        var key = Environment.GetEnvironmentVariable("TOLMAR_APP_KEY") is { Length: > 0 } ekey ? ekey : BrivoSettings.Get("voice_app_key");
        return (id, key);
    }

    protected override void OnAwake()
    {
        if (s_instance != null && s_instance.IsAlive()) return;
        s_instance = this;
        if (Object.Transform.Parent == null) Object.KeepAcrossLoads();
    }

    protected override void OnStart()
    {
        // The binding is chosen now, so the start-up log says which library answers the voice chat.
        _ = TolmarNative.Library;
        InitAutoVoiceSetting();
        StartRoutine(PollRoutine());
    }

    protected override void OnDestroyed()
    {
        if (s_instance == this) s_instance = null;
    }

    private bool IsAlive() => Object != null && !Object.IsDestroyed;

    private IEnumerator PollRoutine()
    {
        while (true)
        {
            yield return Wait.Seconds(waitSecToPoll);
            PollOnce();
        }
    }

    /// <summary>One poll of the engine; a failure inside a notice handler (a failing Lua function) ends only this poll.</summary>
    public void PollOnce()
    {
        if (TolmarEngine == null) return;
        try
        {
            TolmarEngine.Poll();
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Error($"voice: a notice handler failed; polling goes on: {ex.Message}");
        }
    }

    /// <summary>Gets the engine and sets it up for the user; none when the application info or the set-up is refused.</summary>
    public IBrivoVoiceEngine? InitTolmar(string userId)
    {
        var engine = BrivoVoice.GetEngine();
        var (appId, appKey) = AppInfo();
        if (engine.SetAppInfo(appId, appKey, userId) != ErrorNo.Succ) return null;
        if (engine.Init() != ErrorNo.Succ) return null;
        return engine;
    }

    /// <summary>The message set-up, once per run: engine, mode, subscriptions and the message key request.</summary>
    public void InitTolmarMessage(string userId)
    {
        var data = DataUserInfoManager.Instance;
        if (data.isInitTolmar) return;
        var folder = VoiceFolder();
        mRecordingFilePath = folder + "/" + RecordFileName;
        mDownloadFilePath = folder + "/" + DownloadFileName;
        if (TolmarEngine == null)
        {
            TolmarEngine = InitTolmar(userId);
            if (TolmarEngine == null)
            {
                Log.Warning("voice: the voice engine could not be set up; voice messages stay off until the next try");
                return;
            }
        }
        var engine = TolmarEngine;
        engine.SetMode((int)Mode.Translation);
        engine.OnApplyMessageKeyCompleteEvent += OnApplyMessageKeyComplete;
        engine.OnUploadReccordFileCompleteEvent += OnUploadReccordFileComplete;
        engine.OnDownloadRecordFileCompleteEvent += OnDownloadRecordFileComplete;
        engine.OnPlayRecordFilCompleteEvent += OnPlayRecordFilComplete;
        engine.OnSpeechToTextEvent += OnSpeechToText;
        engine.OnJoinRoomCompleteEvent += OnJoinRoomComplete;
        engine.OnRoomMemberInfo += OnRoomMemberInfoChanged;
        engine.OnQuitRoomCompleteEvent += OnQuitRoomComplete;
        engine.OnRoleChangeCompleteEvent += OnRoleChangeComplete;
        engine.OnReportPlayer += OnReportPlayer;
        engine.ApplyMessageKey(timeOut);
        data.isInitTolmar = true;
    }

    // The persistent data folder; on a Windows desktop its parent, in the editor on Windows the streaming assets.
    private static string VoiceFolder()
    {
        var persistent = System.IO.Path.GetFullPath(AppPaths.PersistentDataPath);
        if (OperatingSystem.IsWindows()) return System.IO.Path.GetDirectoryName(persistent) ?? persistent;
        return persistent;
    }

    public void OnApplyMessageKeyComplete(CompleteCode code)
    {
        if (code == CompleteCode.MessageKeyAppliedSucc)
        {
            if (isMessageObtained) return;
            TolmarEngine?.invoke(2, (uint)maxMessageLength, 0, []);
            isMessageObtained = true;
            reApplyMessageKeyCount = 0;
            Log.Info("voice: the message key is applied; voice messages are ready");
            return;
        }
        isMessageObtained = false;
        if (reApplyMessageKeyCount < reApplyMessageKeyMaxCount)
        {
            reApplyMessageKeyCount++;
            TolmarEngine?.ApplyMessageKey(timeOut);
        }
    }

    // ---- automatic playback per chat channel ----

    public void InitAutoVoiceSetting()
    {
        int value = SettingsStore.GetInt(AutoVoiceSetKey, AutoVoiceSetDefault);
        for (int i = 0; i < autoVoiceSettingArray.Length; i++) autoVoiceSettingArray[i] = MyUtils.ChatBitOperation(value, i) > 0;
    }

    /// <summary>The switch of a chat channel; false for a channel outside 0 to 7.</summary>
    public bool GetChannelAutoVoiceSetting(int channel) => channel is >= 0 and < 8 && autoVoiceSettingArray[channel];

    /// <summary>Sets and stores a channel's switch; a channel outside 0 to 7 is refused (logged).</summary>
    public void SetChannelAutoVoiceSetting(int channel, bool isOpen)
    {
        if (channel is < 0 or >= 8)
        {
            Log.Warning($"voice: chat channel {channel} has no automatic playback switch");
            return;
        }
        autoVoiceSettingArray[channel] = isOpen;
        int sum = 0;
        for (int i = 0; i < autoVoiceSettingArray.Length; i++)
            if (autoVoiceSettingArray[i]) sum += 1 << i;
        SettingsStore.SetInt(AutoVoiceSetKey, sum);
    }

    // ---- device operations ----

    public void SetVoiceMode(int mode)
    {
        if (TolmarEngine == null) return;
        if (mode == (int)Mode.Translation) TolmarEngine.invoke(9004, 0, 0, new uint[1]);
        TolmarEngine.SetMode(mode);
    }

    public int GetMicState() => DeviceStateOf(TolmarEngine?.GetMicState() ?? 0);

    public int GetSpeakerState() => DeviceStateOf(TolmarEngine?.GetSpeakerState() ?? 0);

    private static int DeviceStateOf(int state) => state is -1 or 1 ? state : 0;

    /// <summary>0 to 1 becomes -150 to 150 around the middle.</summary>
    public void SetMicVolume(float volumeValue) => TolmarEngine?.SetMicVolume(MicVolume(volumeValue));

    public static int MicVolume(float volumeValue)
    {
        if (volumeValue < 0.5f) return (int)Math.Ceiling((0.5 - volumeValue) * -300);
        if (volumeValue > 0.5f) return (int)Math.Floor((volumeValue - 0.5) * 300);
        return 0;
    }

    public int SetSpeakerVolume(int vol)
    {
        if (TolmarEngine == null) return (int)ErrorNo.NeedAuthKey;
        try
        {
            return (int)TolmarEngine.SetSpeakerVolume(vol);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Warning($"voice: the speaker volume was not set: {ex.Message}");
            return (int)ErrorNo.Fail;
        }
    }

    public int SetReportBufferTime(int sec) => TolmarEngine == null ? (int)ErrorNo.NeedAuthKey : (int)TolmarEngine.SetReportBufferTime(sec);

    public int OpenMic() => Device(e => e.OpenMic());

    public int CloseMic() => Device(e => e.CloseMic());

    public int OpenSpeaker() => Device(e => e.OpenSpeaker());

    public int CloseSpeaker() => Device(e => e.CloseSpeaker());

    public int TestMic() => Device(e => e.TestMic());

    public int Pause() => Device(e => e.Pause());

    public int Resume() => Device(e => e.Resume());

    private int Device(Func<IBrivoVoiceEngine, ErrorNo> call) => TolmarEngine == null ? (int)ErrorNo.NeedAuthKey : (int)call(TolmarEngine);

    private static void Snapshot(bool on) => FMODManager.SetFmodSnapShot(FMODManager.FmodSnapShotTypeEnum.Voice, on);

    private static float Now() => (float)GameTime.RealSinceStartup;

    // A Lua callback pair is called only when both halves are present; the table goes first.
    private static void CallLua(LuaTable? table, LuaFunction? function, params object?[] args)
    {
        if (table == null || function == null) return;
        function.Call([table, .. args]);
    }
}
