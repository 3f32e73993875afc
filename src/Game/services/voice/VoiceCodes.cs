/*
 * Gives names to the integers that pass between the voice library and its callers, with the small
 * records that go with them. ErrorNo values come back directly from a call, while a queued outcome
 * arrives later through Tolmar_Poll, as a record that starts with a NoticeMessageType and, for
 * joins, quits, keys, roles and reports, goes on with a CompleteCode. The numbers are the
 * contract: a name inserted among members without explicit values shifts those after it, up to the
 * next explicit one. RoomMembers is the entry type of the room lists TolmarStandIn keeps.
 */
namespace Game.Services.Voice;

/// <summary>The result of every voice engine operation; blocks of 4096 by area.</summary>
public enum ErrorNo
{
    /// <summary>
    /// Zero is success, so an unset ErrorNo reads as success.
    /// </summary>
    Succ = 0,
    /// <summary>
    /// Counting on from 4096 gives PollBuffErr 4101, ParamInvalid 4103 and PollMsgNo 4108. Poll
    /// returns 4108 when no notice is waiting, the ordinary idle case, and 4101 when a record is
    /// longer than the buffer; that record has already left the queue.
    /// </summary>
    ParseJSON = 4096, ParamNULL, NeedSetAppInfo, InitErr, RecordingErr, PollBuffErr, ModeStateErr, ParamInvalid, OpenFileErr,
    NeedInit, EngineErr, PollMsgParseErr, PollMsgNo, ModeErr, FunctionNotSupport, Fail,
    /// <summary>
    /// This block starts one above a multiple of 4096 (2 * 4096 + 1), which makes AlreadyInTheRoom
    /// 8200.
    /// </summary>
    RealtimeStateErr = 8193, JoinErr, QuitRoomNameErr, OpenMicNotAnchorErr, CreateRoomErr, NoRoom, QuitRoomErr, AlreadyInTheRoom,
    AuthKeyErr = 12289, PathAccessErr, PermissionMicErr, NeedAuthKey, UploadErr, HttpBusy, DownloadErr, SpeakerErr, TVEPlaySoundErr,
    Authing, Limit, NothingToReport,
    InternalTVEErr = 20481, InternalVisitErr, InternalUsed,
    BadServer = 24577,
    STTing = 28673,
    ChangeRole = 32769, ChangingRole, NotInRoom,
    Coordinate = 36865, SmallRoomName, CoordinateRoomNameErr,
    SaveDataDownloading = 40961, SaveDataIndexNotFound,
    /// <summary>
    /// This one sits two above its multiple, 11 * 4096 + 2, so the value cannot be derived from the
    /// pattern of its neighbours.
    /// </summary>
    NoEnableKelqMini = 45058,
    DeviceTveErr = 49153, ErrorUrlType,
}

/// <summary>The outcome a notice carries.</summary>
public enum CompleteCode
{
    /// <summary>
    /// The ranges overlap those of ErrorNo with other meanings: 4101 is Fail here and PollBuffErr
    /// there, 8193 is JoinRoomSucc here and RealtimeStateErr there. A bare integer can only be read
    /// by knowing whether a call returned it or a notice carried it.
    /// </summary>
    Ok = 4096, NetErr, Unknown, InternalErr, BusinessNotFound, Fail, ShouldOneRoomOneScenes,
    JoinRoomSucc = 8193, JoinRoomTimeout, JoinRoomSVRErr, JoinRoomUnknown, JoinRoomRetryFail, QuitRoomSucc, RoomOffline, RoleSucc,
    RoleTimeout,
    /// <summary>
    /// The explicit value leaves 8202 to 8207 unnamed; without it RoleMaxAnchor would follow
    /// RoleTimeout (8201) as 8202.
    /// </summary>
    RoleMaxAnchor = 8208, RoleNoChange, RoleSvrErr,
    /// <summary>
    /// Key, upload, download and playback outcomes share one run, so UploadRecordDone is 12293 and
    /// PlayFileDone 12297.
    /// </summary>
    MessageKeyAppliedSucc = 12289, MessageKeyAppliedTimeout, MessageKeyAppliedSVRErr, MessageKeyAppliedUnknown, UploadRecordDone,
    UploadRecordError, DownloadRecordDone, DownloadRecordError, PlayFileDone,
    STTSucc = 16385, STTTimeout, STTAPIErr,
    RSTTSucc = 20481, RSTTTimeout, RSTTAPIErr, RSTTRetry, RSTTShort,
    ReportSucc = 24577, DataError, Punished, NotPunished, KeyDeleted, ReportSuccSelf,
    SaveDataSucc = 28673,
    RoomMemberInRoom = 32769, RoomMemberOutRoom, RoomMemberMicOpen, RoomMemberMicClose,
    UploadReportInfoErr = 36865, UploadReportInfoTimeout,
    StSucc = 40961, StHttpErr, StServerErr, StInvalidJson, StAlreadyExist, StRCFailed,
    RtTranslateSucc = 49153, RtTranslateServerErr,
    MagicVoiceSucc = 53249, MagicVoiceServerErr, RecvMagicVoiceSucc, RecvMagicVoiceServerErr, MagicVoiceFileSucc, MagicVoiceFileFail,
}

/// <summary>
/// An unset Mode is RealTime, not Unknown, because RealTime holds zero.
/// </summary>
public enum Mode { Unknown = -1, RealTime = 0, Messages = 1, Translation = 2, RSTT = 3, HIGHQUALITY = 4, RSTS = 5 }

/// <summary>Device and audio events.</summary>
public enum Event
{
    /// <summary>
    /// Tens group the events: 10 headset, 20 Bluetooth, 30 microphone, 40 speaker, 50
    /// interruptions, exceptions and phone calls.
    /// </summary>
    NoDeviceConnected = 0, HeadsetDisconnected = 10, HeadsetConnected = 11, BluetoothHeadsetDisconnected = 20,
    BluetoothHeadsetConnected = 21, MicStateOpenSucc = 30, MicStateOpenErr = 31, MicStateNoOpen = 32, MicStateOccupancy = 33,
    SpeakerStateOpenSucc = 40, SpeakerStateOpenErr = 41, SpeakerStateNoOpen = 42, AudioInterruptBegin = 50, AudioInterruptEnd = 51,
    AudioRecorderException = 52, AudioRenderException = 53, PhoneCallPickUp = 54, PhoneCallHangUp = 55,
}

/// <summary>The kinds of notice the native library hands over.</summary>
public enum NoticeMessageType
{
    /// <summary>
    /// The run starts at 1, so zero names no kind; MSG_ON_ROLE_CHANGED comes out as 11 and
    /// MSG_ON_REPORT_PLAYER as 14. Encode writes this number as the first four bytes of a record.
    /// </summary>
    MSG_ON_JOINROOM_COMPLETE = 1, MSG_ON_QUITROOM_COMPLETE, MSG_ON_UPLOADFILE_COMPLETE, MSG_ON_DOWNFILE_COMPLETE, MSG_ON_MEMBER_VOICE,
    MSG_ON_APPLY_AUKEY_COMPLETE, MSG_ON_PLAYFILE_COMPLETE, MSG_ON_SPEECH_TO_TEXT, MSG_ON_ROOM_OFFLINE, MSG_ON_STREAM_SPEECH_TO_TEXT,
    MSG_ON_ROLE_CHANGED, MSG_ON_EVENT_NOTIFY, MSG_ON_MUTE_STATE, MSG_ON_REPORT_PLAYER, MSG_ON_CHECK_REPORTED,
    MSG_ON_UPLOAD_SAVEDATA_COMPLETE, MSG_ON_DOWNLOAD_SAVEDATA_COMPLETE, MSG_ON_SYNCHROMEMINFO_NOTIFY, MSG_ON_SPEECH_TRANSLATE,
    MSG_ON_RSTS, MSG_ON_TTS, MSG_ON_TTT, MSG_ON_SECOND_QUERY_MEMBERS, MSG_ON_QUERY_USER_INFO, MSG_ON_SECOND_MEMBER_VOICE,
    MSG_ON_UPLOAD_USER_INFO, MSG_ON_REPORT_KEY_WORDS, MSG_ON_ENABLE_TRANSLATE, MSG_ON_DEVICE_NOTIFY, MSG_ON_UPDATE_MIC_LEVEL,
    MSG_ON_ENABLE_MAGIC_VOICE, MSG_ON_TRANSLATE_TEXT, MSG_ON_TTS_STREAM, MSG_ON_ENABLE_RECV_MAGIC_VOICE, MSG_ON_REPORT_ABROAD,
    MSG_ON_MAGIC_VOICE_MSG, MSG_ON_RT_SECINFO, MSG_ON_LOG_CHANGED, MSG_ON_MIC_SPEECH_TO_SPEECH, MSG_ON_MIC_SPEECH_TO_TEXT,
    MSG_ON_TTS_FILE, MSG_ON_SPEECH_FILE_TRANSLATE, MSG_ON_SPEECH_FILE_TO_TEXT,
    /// <summary>
    /// The run above ends at 43, so 44 to 50 have no name, nor do 52 to 59 before the next line.
    /// </summary>
    MSG_ON_AI_RECOGNITION = 51,
    MSG_ON_PLAY_BGM_FILE_END = 60, MSG_ON_MIC_STATE, MSG_ON_RECORD_KARAOKE_DONE,
}

/// <summary>
/// Zero is no role. Tolmar_ChangeRole returns the role in a single data byte of its notice, so
/// values need to fit in 0 to 255.
/// </summary>
public enum MemberRole { Anchor = 1, Audience = 2 }

/// <summary>
/// Numbered differently from SpeechLanguageType: 1 is Korean here but English there, so converting
/// between the two takes a mapping by name, not a cast.
/// </summary>
public enum Language { China = 0, Korean = 1, English = 2, Japanese = 3 }

public enum DeviceState { Unconnected = 0, WriteHeadsetConnected = 1, BluetoothConnected = 2 }

public enum UrlType
{
    TOLV_URL_TRANSLATE = 1, TOLV_URL_REMOTE_CONFIG = 2, TOLV_URL_LOG_REPORT = 3, TOLV_URL_VOICE_REPORT = 4, TOLV_URL_FLQ = 5,
    TOLV_URL_DATA_REPORT = 6,
}

public enum SpeechLanguageType
{
    /// <summary>
    /// Counts from zero, six names to a row, so SPEECH_LANGUAGE_ES opens the next row at 6 and
    /// SPEECH_LANGUAGE_ZU ends the list at 72.
    /// </summary>
    SPEECH_LANGUAGE_ZH, SPEECH_LANGUAGE_EN, SPEECH_LANGUAGE_JA, SPEECH_LANGUAGE_KO, SPEECH_LANGUAGE_DE, SPEECH_LANGUAGE_FR,
    SPEECH_LANGUAGE_ES, SPEECH_LANGUAGE_IT, SPEECH_LANGUAGE_TR, SPEECH_LANGUAGE_RU, SPEECH_LANGUAGE_PT, SPEECH_LANGUAGE_VI,
    SPEECH_LANGUAGE_ID, SPEECH_LANGUAGE_MS, SPEECH_LANGUAGE_TH, SPEECH_LANGUAGE_ZH_TW, SPEECH_LANGUAGE_AF, SPEECH_LANGUAGE_SQ,
    SPEECH_LANGUAGE_AM, SPEECH_LANGUAGE_AR, SPEECH_LANGUAGE_HY, SPEECH_LANGUAGE_AZ, SPEECH_LANGUAGE_EU, SPEECH_LANGUAGE_BN,
    SPEECH_LANGUAGE_BS, SPEECH_LANGUAGE_BG, SPEECH_LANGUAGE_MY, SPEECH_LANGUAGE_CA, SPEECH_LANGUAGE_HR, SPEECH_LANGUAGE_CS,
    SPEECH_LANGUAGE_DA, SPEECH_LANGUAGE_NL, SPEECH_LANGUAGE_ET, SPEECH_LANGUAGE_FIL, SPEECH_LANGUAGE_FI, SPEECH_LANGUAGE_GL,
    SPEECH_LANGUAGE_KA, SPEECH_LANGUAGE_EL, SPEECH_LANGUAGE_GU, SPEECH_LANGUAGE_IW, SPEECH_LANGUAGE_HI, SPEECH_LANGUAGE_HU,
    SPEECH_LANGUAGE_IS, SPEECH_LANGUAGE_JV, SPEECH_LANGUAGE_KN, SPEECH_LANGUAGE_KK, SPEECH_LANGUAGE_KM, SPEECH_LANGUAGE_LO,
    SPEECH_LANGUAGE_LV, SPEECH_LANGUAGE_LT, SPEECH_LANGUAGE_MK, SPEECH_LANGUAGE_ML, SPEECH_LANGUAGE_MR, SPEECH_LANGUAGE_MN,
    SPEECH_LANGUAGE_NE, SPEECH_LANGUAGE_NO, SPEECH_LANGUAGE_FA, SPEECH_LANGUAGE_PL, SPEECH_LANGUAGE_PA, SPEECH_LANGUAGE_RO,
    SPEECH_LANGUAGE_SR, SPEECH_LANGUAGE_SI, SPEECH_LANGUAGE_SK, SPEECH_LANGUAGE_SL, SPEECH_LANGUAGE_SU, SPEECH_LANGUAGE_SW,
    SPEECH_LANGUAGE_SV, SPEECH_LANGUAGE_TA, SPEECH_LANGUAGE_TE, SPEECH_LANGUAGE_UK, SPEECH_LANGUAGE_UR, SPEECH_LANGUAGE_UZ,
    SPEECH_LANGUAGE_ZU,
}

public enum SpeechTranslateType { SPEECH_TRANSLATE_STST = 0, SPEECH_TRANSLATE_STTT = 1, SPEECH_TRANSLATE_STTS = 2 }

public enum RealTimeTranslateType { RT_TRANSLATE_TEXT = 1, RT_TRANSLATE_SPEECH = 2, RT_TRANSLATE_SPEECH_AND_TEXT = 3 }

public enum SoundEffects
{
    /// <summary>
    /// The neutral value is 9, so an unset SoundEffects means RevbChurch; SoundTag below has its
    /// neutral value at zero.
    /// </summary>
    RevbChurch = 0, RevbTheater = 1, Hell = 2, Robot1 = 3, MaleToFemale = 4, FemaleToMale = 5, Drunk = 6, Quibbet = 7, Squirrel = 8,
    NoEffect = 9,
}

public enum SoundTag
{
    TOLVST_kNone, TOLVST_kLow, TOLVST_kBright, TOLVST_kMagnetic, TOLVST_kSoft, TOLVST_kComposed, TOLVST_kSweet, TOLVST_kRecord,
    TOLVST_kLolita, TOLVST_kUncle, TOLVST_kMinions, TOLVST_kSweetLolita, TOLVST_kOldman, TOLVST_kAlien, TOLVST_kRobot,
    TOLVST_kGiantRobot, TOLVST_kAstronaut, TOLVST_kVocalE, TOLVST_kChurch, TOLVST_kGlass, TOLVST_kHall, TOLVST_kStudy,
    TOLVST_kTheater, TOLVST_kLecture, TOLVST_kStereo, TOLVST_kDynamic3D, TOLVST_kFlanger, TOLVST_kVibrato, TOLVST_kChrous,
    TOLVST_kChangeTempo, TOLVST_kChangePitch, TOLVST_kChangeRate, TOLVST_kUserEQ, TOLVST_kBoy, TOLVST_kGirl,
}

public enum EVoiceChatAttenuationModel { None = 0, InverseByDistance = 1, ExponentialByDistance = 2 }

/// <summary>One member of a room: its id in the room and its account id.</summary>
public sealed class RoomMembers
{
    /// <summary>
    /// TolmarStandIn hands out ids from 1, since its SelfId returns 0 for a player who is not in
    /// the room.
    /// </summary>
    public int memberid;
    /// <summary>
    /// Compared with OpenId to find the player's own entry. GetRoomMembers writes it as UTF-8 with
    /// its length in bytes, so "é" counts as 2.
    /// </summary>
    public string openid = "";
}

public struct Tolmar3DVector
{
    public float x;
    public float y;
    public float z;
}

public struct Tolmar3DDistProperties
{
    /// <summary>
    /// C# keeps struct fields in declaration order by default, so this enum and the three floats
    /// make 16 bytes; reordering them changes the layout.
    /// </summary>
    public EVoiceChatAttenuationModel AttenuationModel;
    public float MinDistance;
    public float MaxDistance;
    public float Rolloff;
}
