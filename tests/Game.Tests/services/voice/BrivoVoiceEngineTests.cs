using System.Buffers.Binary;
using System.Diagnostics;
using System.Text;
using Engine;
using Game.Core;
using Game.Services.Voice;
using Game.Tests.Config;

namespace Game.Tests.Services.Voice;

/// <summary>The voice engine's binding: set-up, the notice record and its checks, the events, the guards and the argument forms.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class BrivoVoiceEngineTests : IDisposable
{
    private readonly TolmarStandIn m_lib = new();
    private readonly LogCapture m_log = new();

    /// <summary>
    /// The reset comes first, so nothing it clears can undo the library assignment that follows.
    /// Without that assignment the engine would not reach this test's own m_lib, and the call lists
    /// read below would stay empty.
    /// </summary>
    public BrivoVoiceEngineTests()
    {
        GlobalState.ResetAll();
        TolmarNative.Library = m_lib;
    }

    public void Dispose()
    {
        m_log.Dispose();
        GlobalState.ResetAll();
    }

    /// <summary>
    /// Walks the set-up in the order the engine demands, app info before Init, and asserts both
    /// results, so a broken set-up fails here and not in the test that asked for an engine. The
    /// library calls made on the way remain in m_lib's list.
    /// </summary>
    private BrivoVoiceEngine Ready()
    {
        var engine = new BrivoVoiceEngine();
        Assert.Equal(ErrorNo.Succ, engine.SetAppInfo("123456789", "0123456789abcdef0123456789abcdef", "me"));
        Assert.Equal(ErrorNo.Succ, engine.Init());
        return engine;
    }

    /// <summary>
    /// Encodes a notice as the library would deliver it: a kind, two integers, a UTF-8 text and a
    /// data block. Leaving out the data gives an empty block, which the role test below shows is
    /// not the same as a block of zeros.
    /// </summary>
    private static byte[] Record(int what, int a1, int a2, string text, byte[]? data = null) =>
        TolmarStandIn.Encode(what, a1, a2, Encoding.UTF8.GetBytes(text), data ?? []);

    /// <summary>
    /// Init without app info must fail before the library is touched. Of the two later calls, the
    /// first alone reaches Tolmar_Init, while both fetch the instance, hence one entry against two.
    /// The last assertion keeps the app key out of the log.
    /// </summary>
    [Fact]
    public void InitWantsTheAppInfoAndInitialisesTheLibraryOnceButSharesTheInstanceEachTime()
    {
        var engine = new BrivoVoiceEngine();
        Assert.Equal(ErrorNo.NeedSetAppInfo, engine.Init());
        Assert.Empty(m_lib.CallsOf("Tolmar_Init"));
        engine.SetAppInfo("123456789", "0123456789abcdef0123456789abcdef", "me");
        Assert.Equal(ErrorNo.Succ, engine.Init());
        Assert.Equal(ErrorNo.Succ, engine.Init());
        Assert.Single(m_lib.CallsOf("Tolmar_Init"));
        Assert.Equal(2, m_lib.CallsOf("Tolmar_GetInstance").Count());
        Assert.True(m_log.Contains("brivo_set_sonvex_netshareeq_instance success"));
        Assert.False(m_log.Contains("0123456789abcdef0123456789abcdef"));
    }

    /// <summary>
    /// An empty queue is a normal outcome of Poll, reported as Succ and not as an error, so a
    /// caller polling in a loop need not treat idle turns specially.
    /// </summary>
    [Fact]
    public void NothingPendingPollsAsSuccessAndRaisesNothing()
    {
        var engine = Ready();
        int raised = 0;
        engine.OnApplyMessageKeyCompleteEvent += _ => raised++;
        Assert.Equal(ErrorNo.Succ, engine.Poll());
        Assert.Equal(0, raised);
    }

    /// <summary>
    /// Pairs an encoded notice with the line its event should produce. Kinds 14 and 27 share the
    /// report event. Kind 19 splits its data at the bars into duration, id and text: "12|tid|text"
    /// yields all three, while "12|tid" has too few parts, so even the 12 and the id are dropped
    /// and the event carries empty texts and 0. Kind 32 carries sequence, m, s and room in that
    /// order, the reverse of the room-first event. Kinds 15 and 99 raise none of the events
    /// listened to, which the empty expectation stands for.
    /// </summary>
    public static TheoryData<byte[], string> Notices => new()
    {
        { Record(1, 8193, 7, "room"), "join 8193 room 7" },
        { Record(3, 12293, 0, "/f.data", "id-1"u8.ToArray()), "upload 12293 /f.data id-1" },
        { Record(3, 12293, 0, "", []), "upload 12293  " },
        { Record(8, 16385, 0, "id-2", "你好"u8.ToArray()), "stt 16385 id-2 你好" },
        { Record(14, 24577, 0, "info"), "report 24577 info" },
        { Record(27, 24578, 0, "words"), "report 24578 words" },
        { Record(19, 1, 0, "src", "12|tid"u8.ToArray()), "translate 1 src   0" },
        { Record(19, 1, 0, "src", "12|tid|text"u8.ToArray()), "translate 1 src text tid 12" },
        { Record(32, 0, 0, "hello", "3|m9|s1|r5"u8.ToArray()), "rt r5 m9 s1 3 hello" },
        { Record(15, 0, 0, "ignored"), "" },
        { Record(99, 0, 0, "unknown"), "" },
    };

    /// <summary>
    /// Listens to all six events at once and joins what arrives with semicolons, so a notice that
    /// raised a second or a wrong event would change the string as surely as a wrong field. Kinds
    /// without an event must still poll as Succ.
    /// </summary>
    [Theory]
    [MemberData(nameof(Notices))]
    public void EachNoticeKindRaisesItsEventWithItsFields(byte[] record, string expected)
    {
        var engine = Ready();
        var got = new List<string>();
        engine.OnJoinRoomCompleteEvent += (c, r, m) => got.Add($"join {(int)c} {r} {m}");
        engine.OnUploadReccordFileCompleteEvent += (c, p, i) => got.Add($"upload {(int)c} {p} {i}");
        engine.OnSpeechToTextEvent += (c, f, r) => got.Add($"stt {(int)c} {f} {r}");
        engine.OnReportPlayer += (c, i) => got.Add($"report {(int)c} {i}");
        engine.OnSpeechTranslate += (c, s, t, id, d) => got.Add($"translate {(int)c} {s} {t} {id} {d}");
        engine.OnRealTimeTranslateText += (room, m, s, seq, text) => got.Add($"rt {room} {m} {s} {seq} {text}");
        m_lib.QueueRaw(record);
        Assert.Equal(ErrorNo.Succ, engine.Poll());
        Assert.Equal(expected, string.Join(";", got));
    }

    /// <summary>
    /// The parsed data block outlives a notice. The first record stores 2 in it, the second brings
    /// no data and leaves it alone, so the role read from the first byte is 2 both times. Clearing
    /// the block between notices would turn the second answer into 0.
    /// </summary>
    [Fact]
    public void TheRoleIsTheDataBlocksFirstByteEvenWhenTheNoticeHasNoData()
    {
        var engine = Ready();
        var roles = new List<int>();
        engine.OnRoleChangeCompleteEvent += (_, _, _, role) => roles.Add(role);
        m_lib.QueueRaw(Record(11, 8200, 1, "r", [2]));
        m_lib.QueueRaw(Record(11, 8200, 1, "r", []));
        engine.Poll();
        engine.Poll();
        Assert.Equal([2, 2], roles);
    }

    /// <summary>
    /// Kind 38 carries the switch in its first integer: 0 silences the binding's own log lines and
    /// 1 brings them back. Pause itself goes on working while the lines are off.
    /// </summary>
    [Fact]
    public void TheLogSwitchNoticeStopsAndRestartsTheBindingsLines()
    {
        var engine = Ready();
        m_lib.QueueRaw(Record(38, 0, 0, ""));
        engine.Poll();
        // Drops the lines logged during set-up and polling, so that the next check concerns the
        // silenced Pause alone.
        m_log.Clear();
        engine.Pause();
        Assert.False(m_log.Contains("Pause"));
        m_lib.QueueRaw(Record(38, 1, 0, ""));
        engine.Poll();
        engine.Pause();
        Assert.True(m_log.Contains("[BrivoVoiceEngine] Pause"));
    }

    // Lengths the record declares beyond the 2,048-byte poll buffer or data block: the record is refused, never read past.
    public static TheoryData<int, int, int> BadLengths => new()
    {
        { -1, 0, 20 },
        { 3000, 0, 20 },
        { 2030, 0, 2048 },
        { 0, 2049, 2048 },
        { 1000, 1100, 2048 },
    };

    /// <summary>
    /// Builds the record by hand, because the lengths must disagree with the bytes behind them. The
    /// layout is the kind at 0, two integers at 4 and 8, the text length at 12, the text from 16,
    /// then the data length and the data, which makes 20 bytes plus text plus data. With lengths
    /// 1000 and 1100 that is 2,120 bytes, past the 2,048 available, though either length alone
    /// would fit.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadLengths))]
    public void ARecordWhoseLengthsRunPastItsBuffersIsRefusedWith4107(int textLength, int dataLength, int size)
    {
        var engine = Ready();
        var record = new byte[size];
        BinaryPrimitives.WriteInt32LittleEndian(record, 3);
        BinaryPrimitives.WriteInt32LittleEndian(record.AsSpan(12), textLength);
        // The data length sits directly behind the text, at 16 plus the text length. Its four
        // bytes fit into 2,048 up to a text length of 2,028; for -1, 2030 and 3000 there is no
        // place to write it, and the text length by itself must get the record refused.
        if (textLength is >= 0 and <= 2028) BinaryPrimitives.WriteInt32LittleEndian(record.AsSpan(16 + Math.Min(textLength, size - 20)), dataLength);
        int raised = 0;
        engine.OnUploadReccordFileCompleteEvent += (_, _, _) => raised++;
        m_lib.QueueRaw(record);
        // Kind 3 would raise the upload event if the record were accepted, so the counter shows
        // that a refused record is dropped whole and not delivered with partial fields.
        var result = engine.Poll();
        Assert.Equal(ErrorNo.PollMsgParseErr, result);
        Assert.Equal(0, raised);
    }

    /// <summary>
    /// Calls the parser directly with three bytes, one fewer than the kind needs. The answer is
    /// null and a log line, not an exception.
    /// </summary>
    [Fact]
    public void ABufferShorterThanAnIntegerIsNoRecord()
    {
        var engine = Ready();
        Assert.Null(engine.NoticeMessage_ParseFrom(new byte[3], 3));
        Assert.True(m_log.Contains("notifymsg,parse error, buf small then sizeof(int)"));
    }

    /// <summary>
    /// The text lists room and entry count in turn, "r1$2$r2$0$r3$1", and the data holds eight
    /// bytes an entry: member id, then status. Entries are consumed in one run across the rooms, so
    /// r1 takes the first two, r2 takes none and r3 goes on with the third, member 12. Restarting
    /// at the front for a new room would give r3 member 10.
    /// </summary>
    [Fact]
    public void MemberVoiceOfSeveralRoomsReadsTheEntriesInTurn()
    {
        var engine = Ready();
        var got = new List<string>();
        engine.OnRoomMemberVoiceEvent += (room, member, status) => got.Add($"{room}:{member}:{status}");
        var data = new byte[24];
        for (int i = 0; i < 3; i++)
        {
            BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(8 * i), 10 + i);
            BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(8 * i + 4), i);
        }
        m_lib.QueueRaw(Record(5, 0, 3, "r1$2$r2$0$r3$1", data));
        engine.Poll();
        Assert.Equal(["r1:10:0", "r1:11:1", "r3:12:2"], got);
    }

    /// <summary>
    /// The declared count comes from the first integer and is capped by the data: 300 declared over
    /// 16 bytes gives 16 / 8 = 2 entries. The counter starts at -1, so the 0 expected in the last
    /// row proves that the event is raised even for an empty list.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 2)]
    [InlineData(300, 2, 2)]
    [InlineData(0, 0, 0)]
    public void MemberVoiceOfOneRoomReadsNoMoreEntriesThanTheDataHolds(int declared, int entries, int expected)
    {
        var engine = Ready();
        int count = -1;
        engine.OnMemberVoiceEvent += (_, c) => count = c;
        var data = new byte[8 * entries];
        for (int i = 0; i < entries; i++) BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(8 * i), 5 + i);
        m_lib.QueueRaw(Record(5, declared, 1, "", data));
        engine.Poll();
        Assert.Equal(expected, count);
        Assert.Equal(entries > 0 ? 5 : 0, engine.MemberVoice[0]);
    }

    /// <summary>
    /// One room with data fills MemberVoice, as the 9 in the first slot shows. A second integer of
    /// 2 with an empty text matches neither the one-room nor the several-room form, and the pairs
    /// from the earlier notice must not survive it.
    /// </summary>
    [Fact]
    public void MemberVoiceOfAnotherShapeRaisesNothingButClearsThePairs()
    {
        var engine = Ready();
        m_lib.QueueRaw(Record(5, 1, 1, "", [9, 0, 0, 0, 1, 0, 0, 0]));
        engine.Poll();
        Assert.Equal(9, engine.MemberVoice[0]);
        m_lib.QueueRaw(Record(5, 1, 2, "", [9, 0, 0, 0, 1, 0, 0, 0]));
        engine.Poll();
        Assert.All(engine.MemberVoice, v => Assert.Equal(0, v));
    }

    /// <summary>
    /// A null array with -1 asks for the count alone. With an array of two the engine fills two
    /// slots yet still returns 3, so a caller must bound its loop by its own array and not by the
    /// result. An empty openid comes back as an empty string, not null.
    /// </summary>
    [Fact]
    public void TheMemberListFillsNoMoreThanAskedAndReturnsTheLibrarysCount()
    {
        var engine = Ready();
        var room = m_lib.Room("r");
        room.Add(new RoomMembers { memberid = 1, openid = "a" });
        room.Add(new RoomMembers { memberid = 2, openid = "" });
        room.Add(new RoomMembers { memberid = 3, openid = "ccc" });
        Assert.Equal(3, engine.GetRoomMembers("r", null, -1));
        var members = new RoomMembers[2];
        Assert.Equal(3, engine.GetRoomMembers("r", members, 2));
        Assert.Equal([(1, "a"), (2, "")], members.Select(m => (m.memberid, m.openid)));
    }

    /// <summary>
    /// Lays out two packed entries after a leading integer. The first takes bytes 4 to 12: id 7,
    /// length 1 and one character. The second starts at 13 and claims a name of 100,000 bytes, so
    /// reading must stop there, keeping the first member and leaving the second slot null while the
    /// library's count of 2 is still returned.
    /// </summary>
    [Fact]
    public void AMemberNameRunningPastTheBufferEndsTheList()
    {
        var lib = new Overlay(m_lib);
        lib.Replace<TolmarNative.Tolmar_GetRoomMembers_fn>("Tolmar_GetRoomMembers", (_, buf, len) =>
        {
            if (buf == null) return 2;
            BinaryPrimitives.WriteInt32LittleEndian(buf, 3072);
            BinaryPrimitives.WriteInt32LittleEndian(buf.AsSpan(4), 7);
            BinaryPrimitives.WriteInt32LittleEndian(buf.AsSpan(8), 1);
            buf[12] = (byte)'x';
            BinaryPrimitives.WriteInt32LittleEndian(buf.AsSpan(13), 8);
            BinaryPrimitives.WriteInt32LittleEndian(buf.AsSpan(17), 100_000);
            return 2;
        });
        // The overlay has to be in place before Ready, so that the engine looks up its entries
        // through it from the first call on.
        TolmarNative.Library = lib;
        var engine = Ready();
        var members = new RoomMembers[2];
        Assert.Equal(2, engine.GetRoomMembers("r", members, 2));
        Assert.Equal((7, "x"), (members[0].memberid, members[0].openid));
        Assert.Null(members[1]);
    }

    // A library that answers some entries itself and hands the rest on.
    private sealed class Overlay(ITolmarLibrary inner) : ITolmarLibrary
    {
        private readonly Dictionary<string, Delegate> m_own = new();

        public void Replace<T>(string name, T entry) where T : Delegate => m_own[name] = entry;

        /// <summary>
        /// An entry put in by Replace wins over the inner library. A name found in neither gives
        /// null, just as the inner library alone would answer.
        /// </summary>
        public Delegate? FindEntry(string name) => m_own.GetValueOrDefault(name) ?? inner.FindEntry(name);
    }

    /// <summary>
    /// Splits the operations by their guard. Some want Init, others the app info, and those without
    /// an error result answer a neutral value: paused, not speaking, device unconnected. The guard
    /// runs before the argument checks, so an empty scene name still answers NeedInit here, whereas
    /// after set-up it answers ParamNULL.
    /// </summary>
    [Fact]
    public void BeforeInitTheGuardedOperationsAnswerTheirGuardWithoutANativeCall()
    {
        var engine = new BrivoVoiceEngine();
        Assert.Equal(ErrorNo.NeedInit, engine.Pause());
        Assert.Equal(ErrorNo.NeedInit, engine.OpenMic());
        Assert.Equal(ErrorNo.NeedInit, engine.JoinTeamRoom("r", 1));
        Assert.Equal(ErrorNo.NeedSetAppInfo, engine.ChangeRole(MemberRole.Anchor, "r"));
        Assert.Equal(ErrorNo.NeedSetAppInfo, engine.UploadRecordedFile("f", 1, true));
        Assert.True(engine.IsPause());
        Assert.Equal(0, engine.IsSpeaking());
        Assert.Equal(DeviceState.Unconnected, engine.GetAudioDeviceConnectionState());
        Assert.Equal(ErrorNo.NeedInit, engine.JoinTeamRoom_Scenes("", "r", 1));
        Assert.Equal((int)ErrorNo.NeedInit, engine.APITrace("", "t"));
        Assert.Equal(ErrorNo.NeedInit, engine.StartBGMPlay());
        engine.SetTransSecInfo("s");
        Assert.True(m_log.Contains("IsPause but need init"));
        string[] guarded = ["Tolmar_Pause", "Tolmar_OpenMic", "Tolmar_JoinTeamRoom", "Tolmar_ChangeRole", "Tolmar_UploadRecordedFile", "Tolmar_IsPause",
            "Tolmar_IsSpeaking", "Tolmar_GetAudioDeviceConnectionState", "Tolmar_JoinTeamRoom_Scenes", "Tolmar_APITrace", "Tolmar_StartBGMPlay", "Tolmar_SetTransSecInfo"];
        Assert.DoesNotContain(m_lib.Calls, c => guarded.Contains(c.Entry));
        // These operations have no guard and go to the library even before set-up. The expected
        // list is in call order and leaves out Tolmar_CreateInstance, which the engine calls on
        // its own account.
        engine.GetMicLevel();
        engine.GetMicState();
        engine.SetAudience([1, 2], "r");
        engine.EnableLog(true);
        engine.invoke(9, 0, 0, null);
        engine.GetBGMPlayState();
        Assert.Equal(["Tolmar_GetMicLevel", "Tolmar_GetMicState", "Tolmar_SetAudience", "Tolmar_EnableLog", "Tolmar_invoke", "Tolmar_GetBGMPlayState"],
            m_lib.Calls.Select(c => c.Entry).Where(e => e != "Tolmar_CreateInstance"));
    }

    /// <summary>
    /// Checks the values as the library sees them after the binding has filled in defaults and
    /// turned enumerations into integers. The role Audience arrives as 2, the level query gets 1,
    /// and recording and upload get a trailing 0 for the argument left out.
    /// </summary>
    [Fact]
    public void ArgumentsReachTheLibraryInItsForms()
    {
        var engine = Ready();
        engine.JoinNationalRoom("房间", "tok", 5, MemberRole.Audience, 100);
        engine.StartRecording("rec");
        engine.GetMicLevel();
        engine.UploadRecordedFile("/no/such/file", 9);
        engine.SetSoundTag(SoundTag.TOLVST_kGirl, null);
        engine.SetSoundTag(SoundTag.TOLVST_kBoy, []);
        engine.SetSoundTag(SoundTag.TOLVST_kHall, [1f, 2f, 3f]);
        engine.RSTSSpeechToText(SpeechLanguageType.SPEECH_LANGUAGE_ZH, [SpeechLanguageType.SPEECH_LANGUAGE_EN, SpeechLanguageType.SPEECH_LANGUAGE_ZU], 1, 50);
        engine.Set3DDistProperties(new Tolmar3DDistProperties { AttenuationModel = EVoiceChatAttenuationModel.ExponentialByDistance, MinDistance = 1, MaxDistance = 9, Rolloff = 0.5f });
        engine.ReportPlayer(["a", null], 2, "why");
        Assert.Equal(["房间", 2, "tok", 5, 100], m_lib.CallsOf("Tolmar_JoinNationalRoom_Token").Single());
        Assert.Equal(["rec", 0], m_lib.CallsOf("Tolmar_StartRecording").Single());
        Assert.Equal([1], m_lib.CallsOf("Tolmar_GetMicLevel").Single());
        Assert.Equal(["/no/such/file", 9, 0], m_lib.CallsOf("Tolmar_UploadRecordedFile").Single());
        var tags = m_lib.CallsOf("Tolmar_SetSoundTag").ToArray();
        // Null and an empty array reach the library in the same form, no array and length 0; the
        // three floats go over as an array with its length.
        Assert.Equal([(34, false, 0), (33, false, 0), (20, true, 3)], tags.Select(t => ((int)t[0]!, t[1] is float[], (int)t[2]!)));
        var stt = m_lib.CallsOf("Tolmar_RSTSSpeechToText").Single();
        Assert.Equal([1, 72], (int[])stt[1]!);
        // The count handed over is the caller's 1, although the array beside it holds two
        // languages; the binding does not derive it from the array.
        Assert.Equal(1, (int)stt[2]!);
        Assert.Equal([2, 1f, 9f, 0.5f], m_lib.CallsOf("Tolmar_Set3DDistProperties").Single());
        var reported = (string?[])m_lib.CallsOf("Tolmar_ReportPlayer").Single()[0]!;
        Assert.Equal(2, reported.Length);
        Assert.Equal("a", reported[0]);
        Assert.Null(reported[1]);
    }

    /// <summary>
    /// With the engine ready, the guards pass and the argument checks answer instead. The empty
    /// call lists show that a refused argument stops short of the library, and the final join shows
    /// that the same operation goes through once its names are filled.
    /// </summary>
    [Fact]
    public void EmptyTextsAfterTheGuardAnswerParamNullWithoutANativeCall()
    {
        var engine = Ready();
        Assert.Equal(ErrorNo.ParamNULL, engine.JoinTeamRoom_Scenes("", "r", 1));
        Assert.Equal((int)ErrorNo.ParamNULL, engine.APITrace("api", null));
        Assert.Equal(ErrorNo.ParamNULL, engine.TextTranslate("", SpeechLanguageType.SPEECH_LANGUAGE_EN, SpeechLanguageType.SPEECH_LANGUAGE_ZH, 1));
        Assert.Empty(m_lib.CallsOf("Tolmar_JoinTeamRoom_Scenes").Concat(m_lib.CallsOf("Tolmar_APITrace")).Concat(m_lib.CallsOf("Tolmar_TextTranslate")));
        Assert.True(m_log.Contains("The parameter scenesName or roomName is Null or empty."));
        Assert.Equal(ErrorNo.Succ, engine.JoinTeamRoom_Scenes("s", "r", 1));
        Assert.True(m_log.Contains("JoinTeamRoom_Scenes scenesName=s roomName=r msTimeout=1 result=Succ"));
    }

    /// <summary>
    /// Without a handler, invoke 4 throws before anything reaches the library. With OnPlayingData
    /// subscribed, invoke 5 first registers the callback and then makes the call, so subscribe
    /// before invoking.
    /// </summary>
    [Fact]
    public void AnAudioCallbackNeedsAHandlerBeforeItIsHandedOver()
    {
        var engine = Ready();
        Assert.Throws<ArgumentException>(() => engine.invoke(4, 0, 0, null));
        Assert.Empty(m_lib.CallsOf("Tolmar_invoke"));
        engine.OnPlayingData += (_, _, _, _) => { };
        engine.invoke(5, 0, 0, null);
        Assert.Single(m_lib.CallsOf("Tolmar_SetOnPlayingDataCB"));
        Assert.Single(m_lib.CallsOf("Tolmar_invoke"));
    }

    /// <summary>
    /// An entry the library lacks fails at the call that needs it, not at set-up, and leaves other
    /// operations usable. The failure is not remembered: once the name is found again, the same
    /// engine instance succeeds.
    /// </summary>
    [Fact]
    public void AMissingEntryFailsEveryCallUntilTheLibraryHasIt()
    {
        var engine = Ready();
        m_lib.Missing.Add("Tolmar_TestMic");
        var ex = Assert.Throws<EntryPointNotFoundException>(() => engine.TestMic());
        Assert.Contains("Tolmar_TestMic", ex.Message);
        Assert.Throws<EntryPointNotFoundException>(() => engine.TestMic());
        Assert.Equal(ErrorNo.Succ, engine.OpenMic());
        m_lib.Missing.Clear();
        Assert.Equal(ErrorNo.Succ, engine.TestMic());
    }

    /// <summary>
    /// The filter on special names removes the events' add and remove accessors, which reflection
    /// lists as methods too. The first seven and last three names pin the declaration order, so
    /// moving an operation fails here as well as adding or dropping one.
    /// </summary>
    [Fact]
    public void TheAbstractEngineHasItsEventsAndOperationsInSlotOrder()
    {
        var methods = typeof(IBrivoVoiceEngine).GetMethods().Where(m => m.IsAbstract && !m.IsSpecialName).ToArray();
        Assert.Equal(145, methods.Length);
        Assert.Equal(41, typeof(IBrivoVoiceEngine).GetEvents().Length);
        Assert.Equal(["SetAppInfo", "Init", "SetMode", "Poll", "Pause", "Resume", "JoinTeamRoom"], methods.Take(7).Select(m => m.Name));
        Assert.Equal(["IsPause", "UploadRecordedFile", "DownloadRecordedFile"], methods.TakeLast(3).Select(m => m.Name));
    }

    /// <summary>
    /// Pins members inside and at the edges of the numbered runs, so that inserting or removing one
    /// shifts a later value and is noticed. ErrorNo and CompleteCode both use 8200, for different
    /// things, so a bare number means nothing without its enumeration.
    /// </summary>
    [Theory]
    [InlineData(typeof(ErrorNo), "NeedSetAppInfo", 4098)]
    [InlineData(typeof(ErrorNo), "PollMsgNo", 4108)]
    [InlineData(typeof(ErrorNo), "Fail", 4111)]
    [InlineData(typeof(ErrorNo), "AlreadyInTheRoom", 8200)]
    [InlineData(typeof(ErrorNo), "NothingToReport", 12300)]
    [InlineData(typeof(CompleteCode), "RoleSucc", 8200)]
    [InlineData(typeof(CompleteCode), "RoleSvrErr", 8210)]
    [InlineData(typeof(CompleteCode), "PlayFileDone", 12297)]
    [InlineData(typeof(CompleteCode), "RoomMemberOutRoom", 32770)]
    [InlineData(typeof(NoticeMessageType), "MSG_ON_SPEECH_FILE_TO_TEXT", 43)]
    [InlineData(typeof(NoticeMessageType), "MSG_ON_REPORT_KEY_WORDS", 27)]
    [InlineData(typeof(SpeechLanguageType), "SPEECH_LANGUAGE_ZH_TW", 15)]
    [InlineData(typeof(SoundTag), "TOLVST_kGirl", 34)]
    public void CodesCountUpWithinTheirBlocks(Type type, string name, int value) => Assert.Equal(value, (int)Enum.Parse(type, name));

    /// <summary>
    /// Runs the generator into a temporary folder and compares what it writes with the file of the
    /// same name one level above gen. It needs python3 on the path, and the comparison is of the
    /// whole text, so a hand edit to a generated file fails as well as a forgotten run.
    /// </summary>
    [Fact]
    public void TheCommittedOperationsAreWhatTheGeneratorMakesOfTheTables()
    {
        var gen = Path.Combine(GeneratedCodeTests.RepositoryRoot(), "src", "Game", "services", "voice", "gen");
        var fresh = Directory.CreateTempSubdirectory("voice-gen-");
        try
        {
            var start = new ProcessStartInfo("python3") { RedirectStandardError = true, RedirectStandardOutput = true };
            start.ArgumentList.Add(Path.Combine(gen, "gen_voice.py"));
            start.ArgumentList.Add(fresh.FullName);
            using var p = Process.Start(start) ?? throw new InvalidOperationException("python3 is needed to check the voice operations");
            Assert.True(p.WaitForExit(20_000), "the generator did not finish");
            Assert.True(p.ExitCode == 0, "the generator failed: " + p.StandardError.ReadToEnd());
            foreach (var file in fresh.GetFiles())
                Assert.True(File.ReadAllText(file.FullName) == File.ReadAllText(Path.Combine(Path.GetDirectoryName(gen)!, file.Name)),
                    $"{file.Name} is stale: run `python3 gen_voice.py` in src/Game/services/voice/gen and commit");
        }
        finally
        {
            // Sits in the finally block so that the temporary folder goes away after a failed
            // comparison too; the argument true deletes it with its contents.
            fresh.Delete(true);
        }
    }
}
