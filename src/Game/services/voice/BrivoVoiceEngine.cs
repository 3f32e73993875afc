/*
 * Drives a native voice library and turns its reports into .NET events. A caller sets the app
 * info, then calls Init, then calls Poll again and again, since notices are fetched and not
 * pushed. Poll fills one byte buffer, HandleRecord decodes it into one reused record, and Dispatch
 * picks the event from the record's type. Set-up progress sits in static flags shared by the
 * engine objects, so native initialisation is skipped once it has succeeded in the process.
 * Recorded and played audio take another way: the library gets function pointers to the subscribed
 * handlers.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Engine;

namespace Game.Services.Voice;

/// <summary>
/// The binding to the publisher's native voice library: set-up, the notice record the library hands over and
/// <see cref="Poll"/>, which turns at most one notice into one of the engine's events. The operations are in the
/// generated part; the library's lengths are checked against the engine's buffers before anything is read.
/// </summary>
// The engine's data model, construction, set-up, polling and the room member list.
public sealed partial class BrivoVoiceEngine : IBrivoVoiceEngine
{
    public const string LibName = TolmarNative.LibName;
    public const int pollBufLen = 2048;
    public const int customLen = 2048;
    public const int memberVoiceLen = 1024;
    public const int membersBufLen = 3072;
    private const string TracePrefix = "[BrivoVoiceEngine] ";

    // Class-wide, shared by every engine object and never cleared during a run.
    public static bool bInit;
    /// <summary>
    /// Init refuses to run until this is true. A later SetAppInfo that fails does not turn it back
    /// off.
    /// </summary>
    public static bool bIsSetAppInfo;
    public static bool bPrintLog = true;

    private readonly byte[] pollBuf = new byte[pollBufLen];
    private readonly NoticeMessage pollMsg = new();
    private readonly int[] memberVoice = new int[memberVoiceLen];
    private readonly byte[] roomNameBuf = new byte[256];
    private readonly byte[] membersBuf = new byte[membersBufLen];

    // The handlers handed to the native side stay reachable here for as long as it may call them.
    private RecordingDataHandler? m_nativeOnRecording;
    private PlayingDataHandler? m_nativeOnPlaying;

    // The last decoded notice text and its bytes: a repeated text is not decoded again.
    private readonly byte[] m_lastTextBytes = new byte[pollBufLen];
    /// <summary>
    /// No text has a length of -1, so the first text is sure to be decoded.
    /// </summary>
    private int m_lastTextLength = -1;
    private string m_lastText = "";

    /// <summary>One notice as the library hands it over; one record is reused by every poll.</summary>
    public sealed class NoticeMessage
    {
        public int what = -1;
        public int intArg1;
        public int intArg2;
        public string strArg = "";
        public readonly byte[] custom = new byte[customLen];
        public int datalen;

        /// <summary>
        /// The bytes in custom are left as they are; with datalen at 0, DataText gives an empty
        /// text whatever they hold.
        /// </summary>
        internal void Clear()
        {
            what = -1;
            intArg1 = 0;
            intArg2 = 0;
            strArg = "";
            datalen = 0;
        }
    }

    public BrivoVoiceEngine()
    {
        if (TolmarNative.Tolmar_CreateInstance() != 0) Log.Error("Create BrivoVoiceInstance failed!");
    }

    /// <summary>The notice record the last poll decoded (tests and diagnostics).</summary>
    public NoticeMessage LastNotice => pollMsg;

    /// <summary>The member-voice pairs of the last member-voice notice.</summary>
    public int[] MemberVoice => memberVoice;

    public void PrintLog(string? message)
    {
        if (message != null && bPrintLog) Log.Info(TracePrefix + message);
    }

    private void Trace(string message) => PrintLog(message);

    public override ErrorNo SetAppInfo(string? appID, string? appKey, string? openID)
    {
        int result = TolmarNative.Tolmar_SetAppInfo(TolmarNative.Utf8Z(appID), TolmarNative.Utf8Z(appKey), TolmarNative.Utf8Z(openID));
        if (result == 0) bIsSetAppInfo = true;
        return (ErrorNo)result;
    }

    public override ErrorNo SetServerInfo(string? URL, string? defaultipsvr) =>
        (ErrorNo)TolmarNative.Tolmar_SetServerInfo(TolmarNative.Utf8Z(URL), TolmarNative.Utf8Z(defaultipsvr));

    /// <summary>
    /// Can be called again: once bInit is set, the native initialisation is skipped and only the
    /// sharing step is repeated. A failed native initialisation leaves bInit false, so the next
    /// call tries again.
    /// </summary>
    public override ErrorNo Init()
    {
        if (!bIsSetAppInfo)
        {
            PrintLog("please set appinfo first");
            return ErrorNo.NeedSetAppInfo;
        }
        if (!bInit)
        {
            int result = TolmarNative.Tolmar_Init();
            if (result != 0)
            {
                PrintLog("Init BrivoVoice failed!");
                return (ErrorNo)result;
            }
            bInit = true;
        }
        ShareInstanceWithSdk();
        return ErrorNo.Succ;
    }

    // The game-services SDK reaches the voice instance through its own two entries, found on its root class by name.
    private void ShareInstanceWithSdk()
    {
        try
        {
            var root = typeof(BrivoVoiceEngine).Assembly.GetType("Brivo.Brivo") ?? throw new TypeLoadException("Brivo.Brivo");
            var version = root.GetMethod("brivo_get_sonvex_netshareeq_apiversion") ?? throw new MissingMethodException("Brivo.Brivo", "brivo_get_sonvex_netshareeq_apiversion");
            var share = root.GetMethod("brivo_set_sonvex_netshareeq_instance") ?? throw new MissingMethodException("Brivo.Brivo", "brivo_set_sonvex_netshareeq_instance");
            // The version number the SDK reports decides which handle the library is asked for, so
            // it must be read first.
            int apiVersion = (int)version.Invoke(null, null)!;
            nint handle = TolmarNative.Tolmar_GetInstance(apiVersion);
            share.Invoke(null, [handle]);
            PrintLog("brivo_set_sonvex_netshareeq_instance success");
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            PrintLog("brivo_set_sonvex_netshareeq_instance error");
            // Invoke wraps an exception thrown by the target in another one, so the inner
            // exception carries the real reason.
            Log.Warning($"voice: the voice instance was not shared with the game-services SDK: {(ex.InnerException ?? ex).Message}");
        }
    }

    public override ErrorNo SetMode(int mode)
    {
        PrintLog("SetMode");
        if (!bInit) return ErrorNo.NeedInit;
        return (ErrorNo)TolmarNative.Tolmar_SetMode(mode);
    }

    public override ErrorNo Poll()
    {
        int result = TolmarNative.Tolmar_Poll(pollBuf, pollBufLen);
        // Succ covers both an empty poll and a notice that was handled, so the caller cannot tell
        // from it whether an event was raised.
        if (result == (int)ErrorNo.PollMsgNo) return ErrorNo.Succ;
        if (result != 0) return (ErrorNo)result;
        // The poll result gives no record length, so the whole buffer is passed and the lengths
        // inside the record set its end.
        return HandleRecord(pollBuf, pollBufLen);
    }

    /// <summary>Decodes a record into the reused notice and raises its event; 4107 when it cannot be decoded.</summary>
    internal ErrorNo HandleRecord(byte[] buf, int buflen)
    {
        // Cleared before decoding, so after a bad record LastNotice shows a blank record with what
        // at -1 and not the previous notice.
        pollMsg.Clear();
        if (NoticeMessage_ParseFrom(buf, buflen) is not { } msg) return ErrorNo.PollMsgParseErr;
        Dispatch(msg);
        return ErrorNo.Succ;
    }

    /// <summary>
    /// Decodes one notice record into the reused record; null when the buffer cannot hold the record its lengths
    /// declare (a text or data block running past the buffer, or a data block longer than <see cref="customLen"/>).
    /// </summary>
    public NoticeMessage? NoticeMessage_ParseFrom(byte[] buf, int buflen)
    {
        buflen = Math.Min(buflen, buf.Length);
        if (buflen < 4)
        {
            PrintLog("notifymsg,parse error, buf small then sizeof(int)");
            return null;
        }
        if (buflen < 20)
        {
            PrintLog("notifymsg,parse error, the record's header runs past the buffer");
            return null;
        }
        var span = buf.AsSpan(0, buflen);
        // The integers are little-endian: the type at 0, the two arguments at 4 and 8, the text
        // length n at 12, then n bytes of text at 16, the data length at 16 + n and the data at 20
        // + n. With n = 5, the data length is at 21 and the data starts at 25.
        int what = BinaryPrimitives.ReadInt32LittleEndian(span);
        int intArg1 = BinaryPrimitives.ReadInt32LittleEndian(span[4..]);
        int intArg2 = BinaryPrimitives.ReadInt32LittleEndian(span[8..]);
        int n = BinaryPrimitives.ReadInt32LittleEndian(span[12..]);
        // Subtracting on the buffer's side avoids the overflow that adding to a huge n could
        // cause. Passing this test also means the data length at 16 + n lies inside the buffer;
        // for 2048 bytes, n may be at most 2028.
        if (n < 0 || n > buflen - 20)
        {
            PrintLog("notifymsg,parse error, the text length runs past the buffer");
            return null;
        }
        int datalen = BinaryPrimitives.ReadInt32LittleEndian(span[(16 + n)..]);
        // With 2048 bytes and a text of 28, the data may take up to 2000. A negative length passes
        // here and is treated below as no data.
        if (datalen > customLen || datalen > buflen - 20 - n)
        {
            PrintLog("notifymsg,parse error, the data length runs past the buffer");
            return null;
        }
        var msg = pollMsg;
        msg.what = what;
        msg.intArg1 = intArg1;
        msg.intArg2 = intArg2;
        msg.strArg = n == 0 ? "" : Text(span.Slice(16, n));
        if (datalen > 0)
        {
            span.Slice(20 + n, datalen).CopyTo(msg.custom);
            msg.datalen = datalen;
        }
        return msg;
    }

    private string Text(ReadOnlySpan<byte> bytes)
    {
        // The length is compared first, which keeps the initial -1 away from AsSpan, where it
        // would throw. A match returns the same string object, with no new allocation.
        if (bytes.Length == m_lastTextLength && bytes.SequenceEqual(m_lastTextBytes.AsSpan(0, m_lastTextLength))) return m_lastText;
        m_lastText = Encoding.UTF8.GetString(bytes);
        bytes.CopyTo(m_lastTextBytes);
        m_lastTextLength = bytes.Length;
        return m_lastText;
    }

    private string DataText(NoticeMessage msg) => msg.datalen <= 0 ? "" : Encoding.UTF8.GetString(msg.custom, 0, msg.datalen);

    // The data as '|'-separated fields; fewer than `count` gives none at all.
    private string[]? Fields(NoticeMessage msg, int count)
    {
        // Empty data splits into one empty field, so it counts as too few when two or more are
        // asked for. For count 3, "7|a" gives null, and the event then gets 0 and empty texts in
        // place of the fields.
        var fields = DataText(msg).Split('|');
        return fields.Length >= count ? fields : null;
    }

    /// <summary>
    /// Missing fields and text that is no integer both give 0, so the event is still raised for a
    /// malformed notice. A caller must keep i below the count it asked of Fields.
    /// </summary>
    private static int Number(string[]? fields, int i) =>
        fields != null && int.TryParse(fields[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    private static string Field(string[]? fields, int i) => fields?[i] ?? "";

    private void Dispatch(NoticeMessage msg)
    {
        // Read as a completion code for all types, though some cases below use the raw number for
        // something else, such as a level, a state or a flag.
        var code = (CompleteCode)msg.intArg1;
        // A type without a case, or one whose when guard finds no subscriber, raises nothing, and
        // HandleRecord still returns Succ.
        switch ((NoticeMessageType)msg.what)
        {
            case NoticeMessageType.MSG_ON_JOINROOM_COMPLETE:
                if (bPrintLog) PrintLog($"OnJoinRoomComplete code={msg.intArg1} memberID={msg.intArg2}");
                RaiseOnJoinRoomCompleteEvent(code, msg.strArg, msg.intArg2);
                break;
            case NoticeMessageType.MSG_ON_QUITROOM_COMPLETE:
                RaiseOnQuitRoomCompleteEvent(code, msg.strArg, msg.intArg2);
                break;
            case NoticeMessageType.MSG_ON_UPLOADFILE_COMPLETE:
                // The event is tested first so that the data is not decoded when nobody listens;
                // the cases with a when guard do this too.
                if (OnUploadReccordFileCompleteEvent != null) RaiseOnUploadReccordFileCompleteEvent(code, msg.strArg, DataText(msg));
                break;
            case NoticeMessageType.MSG_ON_DOWNFILE_COMPLETE:
                if (OnDownloadRecordFileCompleteEvent != null) RaiseOnDownloadRecordFileCompleteEvent(code, msg.strArg, DataText(msg));
                break;
            case NoticeMessageType.MSG_ON_MEMBER_VOICE:
                MemberVoiceNotice(msg);
                break;
            case NoticeMessageType.MSG_ON_APPLY_AUKEY_COMPLETE:
                RaiseOnApplyMessageKeyCompleteEvent(code);
                break;
            case NoticeMessageType.MSG_ON_PLAYFILE_COMPLETE:
                RaiseOnPlayRecordFilCompleteEvent(code, msg.strArg);
                break;
            case NoticeMessageType.MSG_ON_SPEECH_TO_TEXT:
                if (OnSpeechToTextEvent != null) RaiseOnSpeechToTextEvent(code, msg.strArg, DataText(msg));
                break;
            case NoticeMessageType.MSG_ON_ROOM_OFFLINE:
                RaiseOnStatusUpdateEvent(code, msg.strArg, msg.intArg2);
                break;
            case NoticeMessageType.MSG_ON_STREAM_SPEECH_TO_TEXT:
                if (OnStreamSpeechToTextEvent != null) RaiseOnStreamSpeechToTextEvent(code, msg.intArg2, DataText(msg), msg.strArg);
                // The data text goes before strArg here, the other way round from the plain
                // speech-to-text event.
                break;
            case NoticeMessageType.MSG_ON_ROLE_CHANGED:
                // The role is the data block's first byte even when the notice carries no data.
                RaiseOnRoleChangeCompleteEvent(code, msg.strArg, msg.intArg2, msg.custom[0]);
                break;
            case NoticeMessageType.MSG_ON_EVENT_NOTIFY:
                RaiseOnEventUpdateEvent((Event)msg.intArg1, msg.strArg);
                break;
            case NoticeMessageType.MSG_ON_MUTE_STATE:
                RaiseOnMuteSwitchState(msg.intArg1);
                break;
            case NoticeMessageType.MSG_ON_REPORT_PLAYER or NoticeMessageType.MSG_ON_REPORT_KEY_WORDS:
                RaiseOnReportPlayer(code, msg.strArg);
                break;
            case NoticeMessageType.MSG_ON_UPLOAD_SAVEDATA_COMPLETE:
                RaiseOnSaveRecFileIndexEvent(code, msg.strArg, msg.intArg2);
                break;
            case NoticeMessageType.MSG_ON_SYNCHROMEMINFO_NOTIFY:
                if (OnRoomMemberInfo != null) RaiseOnRoomMemberInfo(code, msg.strArg, msg.intArg2, DataText(msg));
                break;
            case NoticeMessageType.MSG_ON_SPEECH_TRANSLATE when OnSpeechTranslate != null:
            {
                // The fields arrive in the opposite order to the event's arguments: data "7|a|b"
                // raises it with "b", "a", 7.
                var f = Fields(msg, 3);
                RaiseOnSpeechTranslate(code, msg.strArg, Field(f, 2), Field(f, 1), Number(f, 0));
                break;
            }
            case NoticeMessageType.MSG_ON_RSTS when OnRSTS != null:
            {
                // Data "1|2|30|a|b" gives languages 1 and 2, then "b", "a" and 30 after strArg.
                var f = Fields(msg, 5);
                RaiseOnRSTS(code, (SpeechLanguageType)Number(f, 0), (SpeechLanguageType)Number(f, 1), msg.strArg, Field(f, 4), Field(f, 3), Number(f, 2));
                break;
            }
            case NoticeMessageType.MSG_ON_TTS when OnTextToSpeech != null:
            {
                var f = Fields(msg, 2);
                RaiseOnTextToSpeech(code, msg.strArg, (SpeechLanguageType)Number(f, 0), Field(f, 1));
                break;
            }
            case NoticeMessageType.MSG_ON_TTT when OnTextTranslate != null:
            {
                var f = Fields(msg, 3);
                RaiseOnTextTranslate(code, (SpeechLanguageType)Number(f, 0), msg.strArg, (SpeechLanguageType)Number(f, 1), Field(f, 2));
                break;
            }
            case NoticeMessageType.MSG_ON_ENABLE_TRANSLATE:
                RaiseOnEnableTranslate(code, msg.strArg, (RealTimeTranslateType)msg.intArg2);
                break;
            case NoticeMessageType.MSG_ON_UPDATE_MIC_LEVEL:
                RaiseOnUpdateMicLevel(msg.intArg1);
                break;
            case NoticeMessageType.MSG_ON_ENABLE_MAGIC_VOICE:
                RaiseOnEnableMagicVoice(code, msg.strArg, msg.intArg2 != 0);
                break;
            case NoticeMessageType.MSG_ON_TRANSLATE_TEXT when OnRealTimeTranslateText != null:
            {
                // Data "5|a|b|c" raises the event with "c", "a", "b", 5 and then strArg. The
                // notice's code is not passed on.
                var f = Fields(msg, 4);
                RaiseOnRealTimeTranslateText(Field(f, 3), Field(f, 1), Field(f, 2), Number(f, 0), msg.strArg);
                break;
            }
            case NoticeMessageType.MSG_ON_TTS_STREAM:
                RaiseOnTextToStreamSpeech(code, msg.strArg, msg.intArg2);
                break;
            case NoticeMessageType.MSG_ON_ENABLE_RECV_MAGIC_VOICE:
                RaiseOnEnableRecvMagicVoice(code, msg.intArg2 != 0);
                break;
            case NoticeMessageType.MSG_ON_REPORT_ABROAD when OnSTTReport != null:
            {
                var f = Fields(msg, 2);
                RaiseOnSTTReport(code, msg.strArg, Field(f, 0), Field(f, 1));
                break;
            }
            case NoticeMessageType.MSG_ON_MAGIC_VOICE_MSG:
                RaiseOnMagicVoiceMsg(code, msg.strArg);
                break;
            case NoticeMessageType.MSG_ON_RT_SECINFO:
                if (OnRTSecInfo != null) RaiseOnRTSecInfo(msg.intArg1, msg.strArg, DataText(msg));
                break;
            case NoticeMessageType.MSG_ON_LOG_CHANGED:
                // Handled here, with no event; the flag is static, so it changes logging for the
                // other engine objects too.
                bPrintLog = msg.intArg1 != 0;
                break;
            case NoticeMessageType.MSG_ON_MIC_SPEECH_TO_SPEECH when OnRSTSSpeechToSpeech != null:
            {
                var f = Fields(msg, 5);
                RaiseOnRSTSSpeechToSpeech(code, (SpeechLanguageType)Number(f, 0), (SpeechLanguageType)Number(f, 1), msg.strArg, Field(f, 4), Field(f, 3), Number(f, 2));
                break;
            }
            case NoticeMessageType.MSG_ON_MIC_SPEECH_TO_TEXT when OnRSTSSpeechToText != null:
            {
                var f = Fields(msg, 4);
                RaiseOnRSTSSpeechToText(code, (SpeechLanguageType)Number(f, 0), (SpeechLanguageType)Number(f, 1), msg.strArg, Field(f, 3), Number(f, 2));
                break;
            }
            case NoticeMessageType.MSG_ON_TTS_FILE when OnTextToSpeechFile != null:
            {
                var f = Fields(msg, 2);
                RaiseOnTextToSpeechFile(code, msg.strArg, (SpeechLanguageType)Number(f, 0), Field(f, 1));
                break;
            }
            case NoticeMessageType.MSG_ON_SPEECH_FILE_TRANSLATE when OnSpeechFileTranslate != null:
            {
                var f = Fields(msg, 3);
                RaiseOnSpeechFileTranslate(code, msg.strArg, Field(f, 2), Field(f, 1), Number(f, 0));
                break;
            }
            case NoticeMessageType.MSG_ON_SPEECH_FILE_TO_TEXT when OnSpeechFileToText != null:
            {
                var f = Fields(msg, 2);
                RaiseOnSpeechFileToText(code, msg.strArg, Field(f, 1), Number(f, 0));
                break;
            }
            case NoticeMessageType.MSG_ON_AI_RECOGNITION:
                if (OnAIRecognition != null) RaiseOnAIRecognition(msg.strArg, DataText(msg));
                break;
            case NoticeMessageType.MSG_ON_PLAY_BGM_FILE_END:
                RaiseOnPlayBGMEnd();
                break;
            case NoticeMessageType.MSG_ON_MIC_STATE:
                RaiseOnMicState(msg.intArg1);
                break;
            case NoticeMessageType.MSG_ON_RECORD_KARAOKE_DONE:
                RaiseOnRecordKaraokeDone(code);
                break;
        }
    }

    private void MemberVoiceNotice(NoticeMessage msg)
    {
        // Cleared for each notice so that pairs of an earlier one do not remain behind a shorter
        // list.
        Array.Clear(memberVoice);
        // Never more entries than the data block carries, nor pairs than the member-voice array holds.
        int entries = Math.Min(msg.datalen / 8, memberVoiceLen / 2);
        var data = msg.custom.AsSpan();
        // intArg2 picks the form: 1 is one list of pairs raised as a single event, 3 is pairs
        // grouped by room with one event per pair, and other values raise nothing.
        if (msg.intArg2 == 1)
        {
            // intArg1 is the claimed count. A claim of 10 with 24 data bytes is cut to 24 / 8 = 3,
            // and a negative claim becomes 0.
            int c = Math.Clamp(msg.intArg1, 0, entries);
            for (int i = 0; i < c; i++)
            {
                memberVoice[2 * i] = BinaryPrimitives.ReadInt32LittleEndian(data[(8 * i)..]);
                memberVoice[2 * i + 1] = BinaryPrimitives.ReadInt32LittleEndian(data[(8 * i + 4)..]);
            }
            // The same array is passed each time and only its first c pairs belong to the notice,
            // so a handler must copy what it keeps.
            RaiseOnMemberVoiceEvent(memberVoice, c);
        }
        else if (msg.intArg2 == 3)
        {
            // The text alternates room names and counts. With "r1$2$r2$1" and three entries, r1
            // gets pairs 0 and 1 and r2 gets pair 2.
            var parts = msg.strArg.Split('$');
            int at = 0;
            for (int p = 0; p + 1 < parts.Length; p += 2)
            {
                var room = parts[p];
                // A room with an unreadable count or one below 1 uses up no pairs, so the next
                // room starts at the same place.
                if (!int.TryParse(parts[p + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var count) || count < 1) continue;
                for (int k = 0; k < count && at < entries; k++, at++)
                {
                    int member = BinaryPrimitives.ReadInt32LittleEndian(data[(8 * at)..]);
                    int status = BinaryPrimitives.ReadInt32LittleEndian(data[(8 * at + 4)..]);
                    RaiseOnRoomMemberVoiceEvent(room, member, status);
                }
            }
        }
    }

    // The member list the library wrote into the members buffer; the records' lengths are checked against it.
    private int ReadRoomMembers(string? roomName, RoomMembers[]? members, int len)
    {
        // Without an array, or with len -1, the library is asked with no buffer, and its answer is
        // returned with nothing read.
        if (members == null || len == -1) return TolmarNative.Tolmar_GetRoomMembers(TolmarNative.Utf8Z(roomName), null, -1);
        int n = TolmarNative.Tolmar_GetRoomMembers(TolmarNative.Utf8Z(roomName), membersBuf, membersBufLen);
        var buf = membersBuf.AsSpan();
        int dataLength = BinaryPrimitives.ReadInt32LittleEndian(buf);
        int offset = 4;
        // len must not exceed members.Length, as the array's own length is not checked here. The
        // loop also ends when the data length is passed or no room is left for a record's 8-byte
        // header.
        for (int i = 0; i < n && i < len && offset <= dataLength && offset + 8 <= membersBufLen; i++)
        {
            int k = BinaryPrimitives.ReadInt32LittleEndian(buf[(offset + 4)..]);
            // A record is a 4-byte id, a 4-byte text length k and k bytes of text. With a bad k
            // the start of the next record is unknown, so reading stops instead of skipping one. A
            // record at 4 with k = 3 puts the next at 15.
            if (k < 0 || k > membersBufLen - offset - 8) break;
            var record = members[i] ??= new RoomMembers();
            record.memberid = BinaryPrimitives.ReadInt32LittleEndian(buf[offset..]);
            record.openid = Encoding.UTF8.GetString(buf.Slice(offset + 8, k));
            offset += 8 + k;
        }
        // This is the library's count, not the number of records filled; it can be larger when len
        // is small or the loop stopped early.
        return n;
    }

    private void SetOnRecordingCB()
    {
        // Delegates do not change once made, so a change of subscribers gives a new one, which the
        // library knows of only after this method runs again.
        var handler = CurrentOnRecording ?? throw new ArgumentException("no handler is subscribed to OnRecording", nameof(OnRecording));
        m_nativeOnRecording = handler;
        int result = TolmarNative.Tolmar_SetCSOnRecordingCB(Marshal.GetFunctionPointerForDelegate(handler));
        Trace($"SetOnRecordingCB {result}");
    }

    private void SetOnPlayingDataCB()
    {
        // Without a subscriber there is no delegate to make a pointer from, so the call is refused
        // before the library is touched.
        var handler = CurrentOnPlayingData ?? throw new ArgumentException("no handler is subscribed to OnPlayingData", nameof(OnPlayingData));
        m_nativeOnPlaying = handler;
        int result = TolmarNative.Tolmar_SetOnPlayingDataCB(Marshal.GetFunctionPointerForDelegate(handler));
        Trace($"SetOnPlayingDataCB {result}");
    }
}
