using Game.Core;
using Game.Services.Voice;
using Ravel;

namespace Game.Tests.Services.Voice;

/// <summary>The voice manager the scripts drive, over the library stand-in and a loopback voice service.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class TolmarManagerTests : IDisposable
{
    private VoiceRig? m_rig;
    private LuaEnv? m_env;

    /// <summary>
    /// Creates the rig on the first call and returns the same one afterwards, so the ready argument
    /// counts on that first call alone. Pass false to test the state before the message key has
    /// been obtained.
    /// </summary>
    private VoiceRig Rig(bool ready = true) => m_rig ??= new VoiceRig(ready);

    public void Dispose()
    {
        // The Lua environment goes first, while the manager its functions were handed to still
        // exists.
        m_env?.Dispose();
        m_rig?.Dispose();
    }

    // The scripts' side: a table whose method keeps every answer it gets as a '|'-joined line.
    private LuaEnv Scripts()
    {
        // M is bound to the manager instance at this moment, so a test makes its rig before it
        // calls this. Passing Voice together with Voice.OnDone supplies the self that the colon
        // form expects. Using select('#') keeps nil answers in the line, which a plain table
        // length could cut short.
        m_env = new LuaEnv();
        m_env.DoString("""
            Voice = { got = {} }
            function Voice:OnDone(...)
              local parts = {}
              for i = 1, select('#', ...) do parts[#parts + 1] = tostring(select(i, ...)) end
              self.got[#self.got + 1] = table.concat(parts, '|')
            end
            function Voice:Fails(...) error("the script broke") end
            M = CS.TolmarManager.Instance
            """);
        return m_env;
    }

    /// <summary>
    /// Reads the answers out one by one, since Lua tables count from 1. The order is that in which
    /// the callbacks ran.
    /// </summary>
    private string[] Got()
    {
        var n = Convert.ToInt32(m_env!.DoString("return #Voice.got")![0]);
        return [.. Enumerable.Range(1, n).Select(i => (string)m_env.DoString($"return Voice.got[{i}]")![0]!)];
    }

    /// <summary>
    /// Two messages are queued back to back. One upload runs at a time, so the second waits until
    /// the first has its text, and the answers come in queue order.
    /// </summary>
    [Fact]
    public void AScriptRecordsThenUploadsAndGetsTheTranscriptionInQueueOrder()
    {
        var rig = Rig();
        var lua = Scripts();
        lua.DoString("""
            assert(M:StartRecording() == 0)
            assert(M:StopRecording() == 0)
            assert(M:UploadAndTranslateForLua(Voice, Voice.OnDone, "first", 3) == 0)
            assert(M:StartRecording() == 0)
            assert(M:StopRecording() == 0)
            assert(M:UploadAndTranslateForLua(Voice, Voice.OnDone, "second", 5) == 0)
            """);
        Assert.Equal([TolmarManager.State.Uploading, TolmarManager.State.Waiting], rig.Manager.UploadQueue.Select(e => e.state));
        Assert.True(rig.Until(() => Got().Length == 2), string.Join("; ", Got()));
        var got = Got().Select(l => l.Split('|')).ToArray();
        // (code, fileID, text, name, length) after the table, which the method takes as self; the first entry first.
        Assert.True(got.All(g => g[0] == ((int)CompleteCode.STTSucc).ToString()), string.Join("; ", Got()));
        Assert.All(got, g => Assert.True(rig.Peer.Files.ContainsKey(g[1]), $"{g[1]} is no file the service stored"));
        // The 1.0 s is what the service worked out from the recording itself; the 3 and 5 are the
        // lengths the script gave, which are merely carried through to the answer.
        Assert.Equal(["a voice message of 1.0 s|first|3", "a voice message of 1.0 s|second|5"], got.Select(g => string.Join("|", g[2..])));
        Assert.Empty(rig.Manager.UploadQueue);
        // Each entry's file is deleted once its text arrived.
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(rig.Manager.mRecordingFilePath)!, "first.data")));
    }

    /// <summary>
    /// The refusal reaches the script twice: as the return value and as a callback made before the
    /// call returns, which is why nothing is waited for here. The line has four bars in a row
    /// because file id, text and name are all empty between the code and the length 4.
    /// </summary>
    [Fact]
    public void AnEmptyNameIsRefusedWithTheQueuesFailureAndNothingIsQueued()
    {
        var rig = Rig();
        var lua = Scripts();
        var r = lua.DoString("return M:UploadAndTranslateForLua(Voice, Voice.OnDone, '', 4)")!;
        Assert.Equal((int)ErrorNo.NeedAuthKey, Convert.ToInt32(r[0]));
        Assert.Equal(["12294||||4"], Got());
        Assert.Empty(rig.Manager.UploadQueue);
    }

    /// <summary>
    /// The name becomes part of a file path, as "first" became first.data beside the recording
    /// above, so a separator or a step to the parent folder could leave that directory. The refusal
    /// comes before the queue and before any library call.
    /// </summary>
    [Theory]
    [InlineData("../escape")]
    [InlineData("a/b")]
    public void ANameThatIsNoPlainFileNameIsRefused(string name)
    {
        var rig = Rig();
        var lua = Scripts();
        var r = lua.DoString($"return M:UploadAndTranslateForLua(Voice, Voice.OnDone, '{name}', 4)")!;
        Assert.Equal((int)ErrorNo.NeedAuthKey, Convert.ToInt32(r[0]));
        Assert.Empty(rig.Manager.UploadQueue);
        Assert.Empty(rig.Library.CallsOf("Tolmar_UploadRecordedFile"));
    }

    /// <summary>
    /// The manager looks at the player's group when the join completes, and a raid outranks a team:
    /// with both true, the nation event is sent and the team event is not. The 0 returned by the
    /// call says that the join was requested, not that the room was entered.
    /// </summary>
    [Theory]
    [InlineData(true, false, EventDef.EVENT_JOIN_TEAM_ROOM_SUCCESS)]
    [InlineData(true, true, EventDef.EVENT_JOIN_NATION_ROOM_SUCCESS)]
    public void AJoinedRoomIsAnnouncedByTheGroupThePlayerIsIn(bool team, bool raid, EventDef expected)
    {
        var rig = Rig();
        rig.Player(team, raid);
        Assert.Equal(0, rig.Manager.JoinTeamRoom("team-7", 10000));
        Assert.True(rig.Until(() => rig.Events.Count > 0));
        Assert.Equal([expected], rig.Events.Select(e => e.Id));
        Assert.Equal("team-7", rig.Manager.curRoom);
    }

    /// <summary>
    /// With no group there is no event to wait for, so the test watches curRoom instead. Leaving as
    /// "Team" sends the leave event from the type passed in, although the player is in no team, and
    /// empties curRoom.
    /// </summary>
    [Fact]
    public void AJoinWithoutTeamOrRaidSendsNothingButTakesTheRoomAndAQuitAsTeamSends529()
    {
        var rig = Rig();
        rig.Player(false, false);
        rig.Manager.JoinTeamRoom("room-1", 10000);
        Assert.True(rig.Until(() => rig.Manager.curRoom == "room-1"));
        Assert.Empty(rig.Events);
        rig.Manager.QuitRoom("room-1", "Team");
        Assert.True(rig.Until(() => rig.Events.Count > 0));
        Assert.Equal((EventDef.EVENT_LEAVE_TEAM_ROOM_SUCCESS, ""), (rig.Events[0].Id, rig.Manager.curRoom));
    }

    [Fact]
    public void AFailedJoinSends530WithTheCode()
    {
        var rig = Rig();
        rig.Library.JoinAnswer = CompleteCode.JoinRoomTimeout;
        rig.Manager.JoinNationalRoom("nation", 1);
        Assert.True(rig.Until(() => rig.Events.Count > 0));
        Assert.Equal((EventDef.EVENT_JOIN_TEAM_FAIL, (int)CompleteCode.JoinRoomTimeout), (rig.Events[0].Id, (int)rig.Events[0].Args[0]));
    }

    /// <summary>
    /// GetRoomMembers returns the library's full count even when the array is smaller, so the
    /// manager has to cap the number itself. With 80 members in the room, an uncapped count would
    /// run past the arrays handed to the report call, whose third argument is that count.
    /// </summary>
    [Fact]
    public void MoreThanSixtyFourRoomMembersAreClampedToTheReportArrays()
    {
        var rig = Rig();
        rig.Player(false, false);
        var room = rig.Library.Room("crowd");
        for (int i = 0; i < 80; i++) room.Add(new RoomMembers { memberid = 1000 + i, openid = "open-" + i });
        rig.Manager.JoinTeamRoom("crowd", 10000);
        Assert.True(rig.Until(() => rig.Library.CallsOf("Tolmar_SetReportedPlayerInfo").Any()));
        var call = rig.Library.CallsOf("Tolmar_SetReportedPlayerInfo").Single();
        Assert.Equal(TolmarManager.MaxRoomMembers, (int)call[2]!);
        Assert.Equal(TolmarManager.MaxRoomMembers, rig.Manager.MemberCount);
    }

    /// <summary>
    /// Waits for curRoom, which shows that the join was handled; the empty call list then means the
    /// report call was skipped and not just late.
    /// </summary>
    [Fact]
    public void ARoomWithOnlyThePlayerHandsNoMembersToReports()
    {
        var rig = Rig();
        rig.Player(false, false);
        rig.Manager.JoinTeamRoom("alone", 10000);
        Assert.True(rig.Until(() => rig.Manager.curRoom == "alone"));
        Assert.Empty(rig.Library.CallsOf("Tolmar_SetReportedPlayerInfo"));
    }

    /// <summary>
    /// The first callback throws inside Lua while a notice is being handled. The steps that follow
    /// give the polling routine time to go on, and a second upload of the same recording shows that
    /// it does.
    /// </summary>
    [Fact]
    public void ALuaErrorInsideAPollEndsOnlyThatPoll()
    {
        var rig = Rig();
        var lua = Scripts();
        lua.DoString("""
            M:StartRecording() M:StopRecording()
            M:UploadRecordedFileForLua(Voice, Voice.Fails)
            """);
        Assert.True(rig.Until(() => rig.Library.Pending == 0 && rig.Peer.Requests > 0));
        rig.Host.Step(10);
        // The routine still polls: a later upload reaches its Lua function.
        lua.DoString("M:UploadRecordedFileForLua(Voice, Voice.OnDone)");
        Assert.True(rig.Until(() => Got().Length == 1));
        Assert.True(Got()[0].StartsWith($"{(int)CompleteCode.UploadRecordDone}|", StringComparison.Ordinal), Got()[0]);
    }

    /// <summary>
    /// The old message is put straight into the service and played once, so that its download file
    /// may still be lying there. Both messages use that one path, so playing after a failed
    /// download would repeat the wrong voice.
    /// </summary>
    [Fact]
    public void AFailedDownloadIsNotFollowedByPlayingTheOlderMessage()
    {
        var rig = Rig();
        var lua = Scripts();
        rig.Peer.Files["old"] = TolmarStandIn.ToneWav(0.3);
        lua.DoString("M:PlayVoiceForLua('old', Voice, Voice.OnDone)");
        Assert.True(rig.Until(() => Got().Length == 1), "the first message was not played to its end");
        Assert.Equal($"{(int)CompleteCode.PlayFileDone}|{rig.Manager.mDownloadFilePath}", Got()[0]);
        // Taken after the first message has finished, as the baseline that the failed request must
        // leave unchanged.
        int plays = rig.Library.CallsOf("Tolmar_PlayRecordedFile").Count();
        lua.DoString("M:PlayVoiceForLua('missing', Voice, Voice.OnDone)");
        Assert.True(rig.Until(() => Got().Length == 2));
        Assert.Equal($"{(int)CompleteCode.NetErr}|{rig.Manager.mDownloadFilePath}", Got()[1]);
        Assert.Equal(plays, rig.Library.CallsOf("Tolmar_PlayRecordedFile").Count());
    }

    // Another player's message is outside input: one whose Ogg pages all pass their checksums but whose end lies
    // behind its sound is logged and refused within the frame, and the next message plays.
    [Fact]
    public void AMessageThatDoesNotDecodeIsLoggedAndTheNextOnePlays()
    {
        var rig = Rig();
        var lua = Scripts();
        var ogg = File.ReadAllBytes(Path.Combine(Game.Tests.Ui.UiContentTests.Content(), "fmod/chs/clips/dialog_line01.ogg"));
        // Finds the last page by its marker. In an Ogg page header the eight bytes from offset 6
        // are the granule position, the end position of the sound so far; clearing them on the
        // last page says that the stream ends at 0. The checksum is then renewed, so that the
        // decoder and not the page check meets the contradiction.
        int last = ogg.AsSpan().LastIndexOf("OggS"u8);
        ogg.AsSpan(last + 6, 8).Clear();
        Engine.AudioClip.SealOggPage(ogg.AsSpan(last));
        rig.Peer.Files["ends-at-0"] = ogg;
        rig.Peer.Files["good"] = TolmarStandIn.ToneWav(0.3);
        using var log = new Game.Tests.Login.LogCapture();
        lua.DoString("M:PlayVoiceForLua('ends-at-0', Voice, Voice.OnDone)");
        Assert.True(rig.Until(() => Got().Length == 1), "the damaged message was not answered");
        // The script gets the same code as for a message that could not be downloaded, so the log
        // line checked next is what tells the two apart.
        Assert.Equal($"{(int)CompleteCode.NetErr}|{rig.Manager.mDownloadFilePath}", Got()[0]);
        Assert.True(log.Contains("the message to play cannot be read"), string.Join("\n", log.Lines));
        lua.DoString("M:PlayVoiceForLua('good', Voice, Voice.OnDone)");
        Assert.True(rig.Until(() => Got().Length == 2), "the next message was not played");
        Assert.Equal($"{(int)CompleteCode.PlayFileDone}|{rig.Manager.mDownloadFilePath}", Got()[1]);
    }

    [Fact]
    public void AReportedVoiceIsSentOnOnlyWhenItsDownloadSucceeded()
    {
        var rig = Rig();
        rig.Peer.Files["kept"] = TolmarStandIn.ToneWav(0.3);
        // The poll count before the report is needed because the library has nothing pending
        // before the failed notice is queued either; an empty queue alone would let the wait end
        // too early.
        int polled = rig.Library.Polled;
        rig.Manager.ReportVoice("gone");
        // The failed download's notice must have reached the manager before the next report takes the callback slot.
        Assert.True(rig.Until(() => rig.Library.CallsOf("Tolmar_DownloadRecordedFile").Any() && rig.Library.Polled > polled && rig.Library.Pending == 0 && rig.Peer.Requests >= 1));
        rig.Host.Step(10);
        Assert.Empty(rig.Library.CallsOf("Tolmar_EnableCivilVoice"));
        rig.Manager.ReportVoice("kept");
        Assert.True(rig.Until(() => rig.Library.CallsOf("Tolmar_EnableCivilVoice").Count() == 2));
        // The switch goes on with 1 and off again with 0 around sending the voice. Two calls in
        // this order therefore show that the kept message was passed on once and the setting
        // restored.
        Assert.Equal([1, 0], rig.Library.CallsOf("Tolmar_EnableCivilVoice").Select(c => (int)c[0]!));
    }

    [Fact]
    public void APlayerReportAnswersOnTheBus()
    {
        var rig = Rig();
        rig.Manager.ReportPlayer("open-9", "spam");
        Assert.True(rig.Until(() => rig.Events.Count > 0));
        Assert.Equal((EventDef.EVENT_REPORT_PLAYER_RESULT, (int)CompleteCode.ReportSucc, "spam"), (rig.Events[0].Id, (int)rig.Events[0].Args[0], (string)rig.Events[0].Args[1]));
    }

    /// <summary>
    /// Eleven calls are the first request and ten repeats. The extra 30 steps after the queue has
    /// run dry show that no twelfth follows. Success is then reported twice by hand: the count
    /// returns to 0 and Tolmar_invoke is called once, so a repeated success does not redo the
    /// follow-up work.
    /// </summary>
    [Fact]
    public void AFailingMessageKeyIsAskedForTenTimesMoreAndASuccessResetsTheCount()
    {
        var rig = Rig(ready: false);
        rig.Library.KeyAnswer = CompleteCode.MessageKeyAppliedTimeout;
        rig.Manager.InitTolmarMessage("player-1");
        Assert.True(rig.Until(() => rig.Library.CallsOf("Tolmar_ApplyMessageKey").Count() == 11 && rig.Library.Pending == 0));
        rig.Host.Step(30);
        Assert.Equal(11, rig.Library.CallsOf("Tolmar_ApplyMessageKey").Count());
        Assert.False(rig.Manager.isMessageObtained);
        rig.Manager.OnApplyMessageKeyComplete(CompleteCode.MessageKeyAppliedSucc);
        rig.Manager.OnApplyMessageKeyComplete(CompleteCode.MessageKeyAppliedSucc);
        Assert.Equal((true, 0, 1), (rig.Manager.isMessageObtained, rig.Manager.reApplyMessageKeyCount, rig.Library.CallsOf("Tolmar_invoke").Count()));
    }

    /// <summary>
    /// Without the message key, recording and joining a room are both refused by their return
    /// value, and recording does not get as far as the library.
    /// </summary>
    [Fact]
    public void RecordingBeforeTheKeyIsRefusedAndLeavesTheSnapshotAlone()
    {
        var rig = Rig(ready: false);
        Assert.Equal((int)ErrorNo.NeedAuthKey, rig.Manager.StartRecording());
        Assert.Equal((int)ErrorNo.NeedAuthKey, rig.Manager.JoinTeamRoom("r", 1));
        Assert.Empty(rig.Library.CallsOf("Tolmar_StartRecording"));
    }

    /// <summary>
    /// The range 0 to 1 maps linearly with 0.5 at the centre: (0.75 - 0.5) * 300 = 75. NaN is
    /// answered with the neutral 0, since it has no meaningful integer.
    /// </summary>
    [Theory]
    [InlineData(0f, -150)]
    [InlineData(1f, 150)]
    [InlineData(0.5f, 0)]
    [InlineData(0.75f, 75)]
    [InlineData(float.NaN, 0)]
    public void TheMicrophoneVolumeMapsOntoMinusToPlus150(float value, int expected) => Assert.Equal(expected, TolmarManager.MicVolume(value));

    /// <summary>
    /// One bit a channel: 3 and 4 give 8 + 16 = 24, and switching on channel 0 adds 1 for 25.
    /// Channel 9 lies outside the range, so setting it changes nothing in the store and reading it
    /// gives false.
    /// </summary>
    [Fact]
    public void TheAutomaticPlaybackSwitchesDefaultToChannelsThreeAndFourAndAreStoredAsBits()
    {
        var rig = Rig(ready: false);
        Assert.Equal((true, true, false), (rig.Manager.GetChannelAutoVoiceSetting(3), rig.Manager.GetChannelAutoVoiceSetting(4), rig.Manager.GetChannelAutoVoiceSetting(0)));
        rig.Manager.SetChannelAutoVoiceSetting(0, true);
        Assert.Equal(25, Engine.SettingsStore.GetInt(TolmarManager.AutoVoiceSetKey));
        rig.Manager.SetChannelAutoVoiceSetting(9, true);
        Assert.False(rig.Manager.GetChannelAutoVoiceSetting(9));
        Assert.Equal(25, Engine.SettingsStore.GetInt(TolmarManager.AutoVoiceSetKey));
    }

    /// <summary>
    /// The capture opens before the rig is made, because making a ready rig runs the set-up whose
    /// lines are searched for the key. A second set-up with another player is ignored and the first
    /// open id stays.
    /// </summary>
    [Fact]
    public void TheMessageSetUpRunsOncePerRunAndTheKeyIsNeverLogged()
    {
        var log = new Engine.LogCapture();
        var rig = Rig();
        rig.Manager.InitTolmarMessage("someone-else");
        Assert.Single(rig.Library.CallsOf("Tolmar_SetAppInfo"));
        Assert.Equal("player-1", rig.Library.OpenId);
        Assert.False(log.Contains(Brivo.BrivoSettings.Get("voice_app_key")));
        log.Dispose();
    }

    /// <summary>
    /// A refused upload leaves the file id empty, yet the text is still requested once. The script
    /// therefore receives the speech-to-text error and not the upload's, with empty id and text but
    /// its own name and length, and the entry leaves the queue.
    /// </summary>
    [Fact]
    public void AFailedUploadStillAsksForTheTextOfTheIdItReturned()
    {
        var rig = Rig();
        rig.Peer.Refuse.Add(VoiceServiceOp.Upload);
        var lua = Scripts();
        lua.DoString("""
            M:StartRecording() M:StopRecording()
            M:UploadAndTranslateForLua(Voice, Voice.OnDone, "refused", 1)
            """);
        Assert.True(rig.Until(() => Got().Length == 1));
        Assert.Single(rig.Library.CallsOf("Tolmar_SpeechToText"));
        Assert.Equal($"{(int)CompleteCode.STTAPIErr}|||refused|1", Got()[0]);
        Assert.Empty(rig.Manager.UploadQueue);
    }

    /// <summary>
    /// Both entries end with the queue's failure code 12294 and keep their own name and length. A
    /// failing entry must be removed and the next one started, or the script would wait for "two"
    /// without end.
    /// </summary>
    [Fact]
    public void AnEntryThatCanNoLongerBeTranscribedEndsWithTheQueuesFailureAndTheNextOneGoesUp()
    {
        var rig = Rig();
        var lua = Scripts();
        lua.DoString("""
            M:StartRecording() M:StopRecording()
            M:UploadAndTranslateForLua(Voice, Voice.OnDone, "one", 1)
            M:StartRecording() M:StopRecording()
            M:UploadAndTranslateForLua(Voice, Voice.OnDone, "two", 2)
            """);
        // The key is lost before the first upload's notice: that entry cannot ask for its text.
        rig.Manager.isMessageObtained = false;
        Assert.True(rig.Until(() => Got().Length == 2));
        Assert.Equal(["12294|||one|1", "12294|||two|2"], Got());
        Assert.Empty(rig.Manager.UploadQueue);
    }

    /// <summary>
    /// Sets up an activity that answers "context" and a class whose getInstance answers a further
    /// object, then asks for the engine twice. The three calls recorded once prove both the order
    /// and that the second request reuses the first engine. Activity and class must be registered
    /// before the first request.
    /// </summary>
    [Fact]
    public void TheEngineStartsTheDeviceSideOfTheVoiceLibraryOnce()
    {
        var rig = Rig(ready: false);
        var calls = new List<string>();
        var activity = new Device(calls, "context");
        Engine.PlatformBridge.CurrentActivity = activity;
        Engine.PlatformBridge.RegisterClass(BrivoVoice.JavaEngineClass, new Device(calls, new Device(calls, null)));
        var first = BrivoVoice.GetEngine();
        Assert.Same(first, BrivoVoice.GetEngine());
        Assert.Equal(["getApplicationContext", "getInstance", "init context,Device"], calls);
        // The bridge is static, so the fake activity and class are taken out again before other
        // tests run.
        Engine.PlatformBridge.Reset();
    }

    // A device-side object that notes each call and answers one value.
    private sealed class Device(List<string> calls, object? answer) : Engine.IPlatformObject
    {
        public object? Call(string method, params object?[] args)
        {
            // Writes the arguments behind the method name. Device objects are noted by their type
            // name, as they have no text of their own to compare, which gives "init
            // context,Device" for the last call.
            calls.Add(args.Length == 0 ? method : method + " " + string.Join(",", args.Select(a => a is Device ? "Device" : a)));
            return answer;
        }
    }
}
