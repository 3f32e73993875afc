using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Text;
using Engine;

namespace Game.Services.Voice;

/// <summary>
/// Stands in for the publisher's native voice library, which does not exist on the desktop. It answers every entry
/// the binding calls and queues its outcomes as notices in the library's record layout, read back by
/// <c>Tolmar_Poll</c>: room joins and quits put the player in a room list that <c>Tolmar_GetRoomMembers</c> writes out,
/// recording writes a WAV of a generated tone (no microphone is read), playing goes through the sound studio, and
/// uploads, downloads and speech to text go to the voice service named by the "voice_server" setting.
/// </summary>
// The entry table, the notice queue, the set-up entries and the rooms.
public sealed partial class TolmarStandIn : ITolmarLibrary
{
    private static TolmarStandIn? s_shared;

    private readonly Dictionary<string, Delegate> m_entries = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<byte[]> m_notices = new();
    private readonly Dictionary<string, List<RoomMembers>> m_rooms = new(StringComparer.Ordinal);
    private int m_nextMemberId = 1;
    private bool m_micOpen;
    private bool m_speakerOpen;

    /// <summary>The stand-in the binding uses unless a test puts another library in place.</summary>
    public static TolmarStandIn Shared => s_shared ??= new TolmarStandIn();

    /// <summary>Every entry called, with its arguments as the native side reads them (texts decoded), in order.</summary>
    public ConcurrentQueue<(string Entry, object?[] Args)> Calls { get; } = new();

    /// <summary>The open id the application info named; empty until it was set.</summary>
    public string OpenId { get; private set; } = "";

    /// <summary>The code every message-key request answers with.</summary>
    public CompleteCode KeyAnswer { get; set; } = CompleteCode.MessageKeyAppliedSucc;

    /// <summary>The code every room join answers with.</summary>
    public CompleteCode JoinAnswer { get; set; } = CompleteCode.JoinRoomSucc;

    /// <summary>Entries this library leaves out (tests of a library without them).</summary>
    public HashSet<string> Missing { get; } = new(StringComparer.Ordinal);

    public TolmarStandIn()
    {
        RegisterDefaults();
        Entry<TolmarNative.Tolmar_CreateInstance_fn>("Tolmar_CreateInstance", () => Answer("Tolmar_CreateInstance"));
        Entry<TolmarNative.Tolmar_GetInstance_fn>("Tolmar_GetInstance", v =>
        {
            Answer("Tolmar_GetInstance", v);
            return 0x7001;
        });
        Entry<TolmarNative.Tolmar_SetAppInfo_fn>("Tolmar_SetAppInfo", SetAppInfo);
        Entry<TolmarNative.Tolmar_SetServerInfo_fn>("Tolmar_SetServerInfo", (u, d) => Answer("Tolmar_SetServerInfo", u, d));
        Entry<TolmarNative.Tolmar_Init_fn>("Tolmar_Init", () => Answer("Tolmar_Init"));
        Entry<TolmarNative.Tolmar_SetMode_fn>("Tolmar_SetMode", m => Answer("Tolmar_SetMode", m));
        Entry<TolmarNative.Tolmar_Poll_fn>("Tolmar_Poll", Poll);
        Entry<TolmarNative.Tolmar_SetCSOnRecordingCB_fn>("Tolmar_SetCSOnRecordingCB", p => Answer("Tolmar_SetCSOnRecordingCB", p));
        Entry<TolmarNative.Tolmar_SetOnPlayingDataCB_fn>("Tolmar_SetOnPlayingDataCB", p => Answer("Tolmar_SetOnPlayingDataCB", p));
        Entry<TolmarNative.Tolmar_ApplyMessageKey_fn>("Tolmar_ApplyMessageKey", t =>
        {
            Answer("Tolmar_ApplyMessageKey", t);
            Queue(NoticeMessageType.MSG_ON_APPLY_AUKEY_COMPLETE, (int)KeyAnswer, 0, "", default);
            return 0;
        });
        Entry<TolmarNative.Tolmar_JoinTeamRoom_fn>("Tolmar_JoinTeamRoom", (r, t) => Join("Tolmar_JoinTeamRoom", r, t));
        Entry<TolmarNative.Tolmar_JoinRangeRoom_fn>("Tolmar_JoinRangeRoom", (r, t) => Join("Tolmar_JoinRangeRoom", r, t));
        Entry<TolmarNative.Tolmar_JoinNationalRoom_fn>("Tolmar_JoinNationalRoom", (r, role, t) => Join("Tolmar_JoinNationalRoom", r, role, t));
        Entry<TolmarNative.Tolmar_QuitRoom_fn>("Tolmar_QuitRoom", Quit);
        Entry<TolmarNative.Tolmar_ChangeRole_fn>("Tolmar_ChangeRole", (role, r) =>
        {
            Answer("Tolmar_ChangeRole", role, r);
            var room = TolmarNative.FromUtf8Z(r) ?? "";
            Queue(NoticeMessageType.MSG_ON_ROLE_CHANGED, (int)CompleteCode.RoleSucc, SelfId(room), room, [(byte)role]);
            return 0;
        });
        Entry<TolmarNative.Tolmar_GetRoomMembers_fn>("Tolmar_GetRoomMembers", GetRoomMembers);
        Entry<TolmarNative.Tolmar_OpenMic_fn>("Tolmar_OpenMic", () => Switch("Tolmar_OpenMic", ref m_micOpen, true));
        Entry<TolmarNative.Tolmar_CloseMic_fn>("Tolmar_CloseMic", () => Switch("Tolmar_CloseMic", ref m_micOpen, false));
        Entry<TolmarNative.Tolmar_OpenSpeaker_fn>("Tolmar_OpenSpeaker", () => Switch("Tolmar_OpenSpeaker", ref m_speakerOpen, true));
        Entry<TolmarNative.Tolmar_CloseSpeaker_fn>("Tolmar_CloseSpeaker", () => Switch("Tolmar_CloseSpeaker", ref m_speakerOpen, false));
        Entry<TolmarNative.Tolmar_GetMicState_fn>("Tolmar_GetMicState", () => Answer("Tolmar_GetMicState") + (m_micOpen ? 1 : 0));
        Entry<TolmarNative.Tolmar_GetSpeakerState_fn>("Tolmar_GetSpeakerState", () => Answer("Tolmar_GetSpeakerState") + (m_speakerOpen ? 1 : 0));
        Entry<TolmarNative.Tolmar_ReportPlayer_fn>("Tolmar_ReportPlayer", (ids, n, info) =>
        {
            Answer("Tolmar_ReportPlayer", ids, n, info);
            Queue(NoticeMessageType.MSG_ON_REPORT_PLAYER, (int)CompleteCode.ReportSucc, 0, TolmarNative.FromUtf8Z(info) ?? "", default);
            return 0;
        });
        RegisterMessages();
    }

    public Delegate? FindEntry(string name) => Missing.Contains(name) ? null : m_entries.GetValueOrDefault(name);

    private void Entry<T>(string name, T entry) where T : Delegate => m_entries[name] = entry;

    // Notes the call with its arguments as the native side reads them; success.
    private int Answer(string entry, params object?[] args)
    {
        for (int i = 0; i < args.Length; i++)
        {
            args[i] = args[i] switch
            {
                byte[] text => TolmarNative.FromUtf8Z(text),
                nint[] texts => TolmarNative.Utf8ZList.Read(texts),
                var other => other,
            };
        }
        Calls.Enqueue((entry, args));
        return 0;
    }

    /// <summary>The calls of one entry so far.</summary>
    public IEnumerable<object?[]> CallsOf(string entry) => Calls.Where(c => c.Entry == entry).Select(c => c.Args);

    /// <summary>Queues a notice record exactly as the library lays it out (any thread).</summary>
    public void Queue(NoticeMessageType what, int intArg1, int intArg2, string text, ReadOnlySpan<byte> data) =>
        m_notices.Enqueue(Encode((int)what, intArg1, intArg2, Encoding.UTF8.GetBytes(text), data));

    /// <summary>Queues a record as given, whatever its lengths claim (tests of malformed records).</summary>
    public void QueueRaw(byte[] record) => m_notices.Enqueue(record);

    /// <summary>The notices not yet polled.</summary>
    public int Pending => m_notices.Count;

    /// <summary>The notices polled so far.</summary>
    public int Polled => Volatile.Read(ref m_polled);

    private int m_polled;

    /// <summary>One notice record: kind, two integers, the text with its length, the data with its length, little-endian.</summary>
    public static byte[] Encode(int what, int intArg1, int intArg2, ReadOnlySpan<byte> text, ReadOnlySpan<byte> data)
    {
        var record = new byte[20 + text.Length + data.Length];
        var span = record.AsSpan();
        BinaryPrimitives.WriteInt32LittleEndian(span, what);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], intArg1);
        BinaryPrimitives.WriteInt32LittleEndian(span[8..], intArg2);
        BinaryPrimitives.WriteInt32LittleEndian(span[12..], text.Length);
        text.CopyTo(span[16..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[(16 + text.Length)..], data.Length);
        data.CopyTo(span[(20 + text.Length)..]);
        return record;
    }

    private int Poll(byte[] buffer, int length)
    {
        CheckPlayback();
        if (!m_notices.TryDequeue(out var record)) return (int)ErrorNo.PollMsgNo;
        Interlocked.Increment(ref m_polled);
        if (record.Length > Math.Min(length, buffer.Length))
        {
            Log.Error($"voice stand-in: a notice of {record.Length} bytes does not fit the {length}-byte poll buffer; dropped");
            return (int)ErrorNo.PollBuffErr;
        }
        record.CopyTo(buffer, 0);
        return 0;
    }

    private int SetAppInfo(byte[]? appId, byte[]? appKey, byte[]? openId)
    {
        // The key is checked for presence only and never noted: the call list shows it masked.
        Calls.Enqueue(("Tolmar_SetAppInfo", [TolmarNative.FromUtf8Z(appId), "***", TolmarNative.FromUtf8Z(openId)]));
        if (string.IsNullOrEmpty(TolmarNative.FromUtf8Z(appId)) || string.IsNullOrEmpty(TolmarNative.FromUtf8Z(appKey)))
        {
            Log.Warning("voice stand-in: the voice service's application id or key is not set; the application info is refused");
            return (int)ErrorNo.ParamInvalid;
        }
        OpenId = TolmarNative.FromUtf8Z(openId) ?? "";
        return 0;
    }

    // ---- rooms ----

    /// <summary>The members of a room as the library knows them; tests add others.</summary>
    public List<RoomMembers> Room(string name)
    {
        lock (m_rooms)
        {
            if (!m_rooms.TryGetValue(name, out var list)) m_rooms[name] = list = new List<RoomMembers>();
            return list;
        }
    }

    private int SelfId(string room)
    {
        lock (m_rooms) return Room(room).FirstOrDefault(m => m.openid == OpenId)?.memberid ?? 0;
    }

    private int Join(string entry, byte[]? roomName, params object[] rest)
    {
        Answer(entry, [roomName, .. rest]);
        var room = TolmarNative.FromUtf8Z(roomName) ?? "";
        int id = 0;
        if (JoinAnswer == CompleteCode.JoinRoomSucc)
        {
            lock (m_rooms)
            {
                var members = Room(room);
                id = SelfId(room);
                if (id == 0) members.Add(new RoomMembers { memberid = id = m_nextMemberId++, openid = OpenId });
            }
        }
        Queue(NoticeMessageType.MSG_ON_JOINROOM_COMPLETE, (int)JoinAnswer, id, room, default);
        return 0;
    }

    private int Quit(byte[]? roomName, int timeout)
    {
        Answer("Tolmar_QuitRoom", roomName, timeout);
        var room = TolmarNative.FromUtf8Z(roomName) ?? "";
        int id;
        lock (m_rooms)
        {
            id = SelfId(room);
            Room(room).RemoveAll(m => m.openid == OpenId);
        }
        Queue(NoticeMessageType.MSG_ON_QUITROOM_COMPLETE, (int)CompleteCode.QuitRoomSucc, id, room, default);
        return 0;
    }

    // The count alone for a null buffer; else the list (data length, then id, name length and name per member).
    private int GetRoomMembers(byte[]? roomName, byte[]? buffer, int length)
    {
        Answer("Tolmar_GetRoomMembers", roomName, buffer == null ? null : "buffer", length);
        RoomMembers[] members;
        lock (m_rooms) members = [.. Room(TolmarNative.FromUtf8Z(roomName) ?? "")];
        if (buffer == null || length < 0) return members.Length;
        int at = 4, written = 0;
        foreach (var m in members)
        {
            var name = Encoding.UTF8.GetBytes(m.openid);
            if (at + 8 + name.Length > Math.Min(length, buffer.Length)) break;
            BinaryPrimitives.WriteInt32LittleEndian(buffer.AsSpan(at), m.memberid);
            BinaryPrimitives.WriteInt32LittleEndian(buffer.AsSpan(at + 4), name.Length);
            name.CopyTo(buffer, at + 8);
            at += 8 + name.Length;
            written++;
        }
        BinaryPrimitives.WriteInt32LittleEndian(buffer, at - 1);
        return members.Length;
    }

    private int Switch(string entry, ref bool state, bool on)
    {
        state = on;
        return Answer(entry);
    }
}
