/*
 * Boots the start-up object and checks what it does while the patch screen is up: split-package
 * download messages, the consent gate, the launch video, notice fetches and the destroy event of
 * scene objects. Most tests begin with BootStalled, which leaves the start retrying so that
 * run.Patch and run.Start stay usable, then pass in a message or start a routine and step the
 * host. Results are read from the patch screen, static fields, the log or events. The platform
 * activity and the SDK manager are static, so tests that set them reset them at the end.
 */
using Engine;
using Game.Core;
using Game.Services;

namespace Game.Tests.Core.Startup;

[Collection(GlobalStateCollection.Name)]
public sealed class StartupServicesTests
{
    /// <summary>
    /// Used both as the value in login_set and as the row key in the message table. The two must
    /// agree, or the retry box would not find its text.
    /// </summary>
    private const uint LebianFailedMsg = 9200;

    // The split-package SDK of the device: its second load finishes when the test says, and it records each call.
    private sealed class SplitPackageSide(Func<bool> finished, List<string>? calls) : IPlatformObject
    {
        public object? Call(string method, params object?[] args)
        {
            // The call is noted before it is answered. Only "IsTwloadFinished" returns a value,
            // taken from the delegate at that moment; other methods get null.
            calls?.Add(method);
            return method == "IsTwloadFinished" ? finished() : null;
        }
    }

    private static StartupRun BootStalled(string members = "")
    {
        // No head code anywhere: the start waits in its retry, so the patch screen stays.
        var run = new StartupRun();
        // Done before the boot, so that no SDK state left by an earlier test is picked up.
        AllSDKManager.ResetForTests();
        run.Tables.Sheet("login_set.txt", ints: new() { ["msgId_login_lebianTwiceloadFailed"] = (int)LebianFailedMsg });
        // The {0} in the text is filled with the detail of the failure message, so "100#disk full"
        // shows "Download failed: disk full".
        run.Tables.Keyed("message_Message.txt", new() { [LebianFailedMsg] = [LebianFailedMsg, "lebian", "Download failed: {0}", 1] });
        // The extra members are pasted into the JSON right after the URL, so a caller has to begin
        // them with a comma.
        run.Boot(StartupRun.BootConfig("\"HeadCodeUrl\": \"http://127.0.0.1:9/{0}/\"" + members));
        run.Host.Step();
        return run;
    }

    // Message, expected progress numbers: process speed extract down total.
    [Theory]
    [InlineData("101#1#42", "42 0 0 0 0")]
    [InlineData("101#1#150", "100 0 0 0 0")]
    [InlineData("101#1#-5", "0 0 0 0 0")]
    [InlineData("101#1#abc", "0 0 0 0 0")]
    [InlineData("101#2#512", "0 512 0 0 0")]
    [InlineData("101#3#7", "0 0 7 0 0")]
    [InlineData("101#4#300#1000", "0 0 0 300 1000")]
    [InlineData("101#4#300", "0 0 0 0 0")]
    [InlineData("101#1", "0 0 0 0 0")]
    [InlineData("101#9#5", "0 0 0 0 0")]
    [InlineData("", "0 0 0 0 0")]
    [InlineData("555#1#5", "0 0 0 0 0")]
    public void SplitPackageProgressMessagesSetTheNumbers(string msg, string expected)
    {
        // A message is split at '#': code 101, a kind from 1 to 4, then the values. Kind 1 is held
        // between 0 and 100, so 150 becomes 100 and -5 becomes 0. Kind 4 needs both numbers;
        // "101#4#300" without a total changes nothing. Text that is no number, an unknown kind,
        // another code or an empty message leaves zeros.
        using var run = BootStalled(", \"IsLeBianPkt\": true");
        PlatformBridge.CurrentActivity = new SplitPackageSide(() => false, null);
        run.Start!.BridgeReceive(msg);
        // The numbers are static fields, so the all-zero cases also rely on nothing from an
        // earlier case surviving the boot.
        Assert.Equal(expected, $"{MainStart.lebianProcess} {MainStart.lebianSpeed} {MainStart.lebianExtract} {MainStart.lebianTwiceDownSize} {MainStart.lebianTwiceTotalSize}");
        AllSDKManager.ResetForTests();
        PlatformBridge.Reset();
    }

    [Fact]
    public void AFailureReportOpensTheRetryBoxAndCode102ClosesIt()
    {
        using var run = BootStalled(", \"IsLeBianPkt\": true");
        var calls = new List<string>();
        bool finished = false;
        // The delegate reads the local variable on each call, so setting finished later changes
        // what the SDK answers.
        PlatformBridge.CurrentActivity = new SplitPackageSide(() => finished, calls);

        run.Start!.BridgeReceive("100#disk full");
        Assert.Equal(LebianFailedMsg, run.Patch!.ShownTipsId);
        Assert.Equal("Download failed: disk full", run.Patch.ShownTips);
        // Code 102 takes the box away without the player pressing anything.
        run.Start.BridgeReceive("102");
        Assert.Null(run.Patch.ShownTips);

        // A second failure opens the box again, this time to be confirmed.
        run.Start.BridgeReceive("100#again");
        var successes = 0;
        EventMgr.Instance.RegistListener(EventDef.EVENT_ON_LEBIAN_TWICELOAD_SUCCESS, _ => successes++);
        run.Patch.PressConfirm();
        // Confirming starts the second load, and its end is then polled. Three frames with
        // finished still false must give no success event.
        run.Host.Step(3);
        Assert.Contains("StartTwiceLoad", calls);
        Assert.Equal(0, successes);
        finished = true;
        // Two frames are given to notice the end. The count must be exactly 1, so the event is not
        // sent again on the second of them.
        run.Host.Step(2);
        Assert.Equal(1, successes);
        AllSDKManager.ResetForTests();
        PlatformBridge.Reset();
    }

    [Theory]
    [InlineData("function(self, msg) last = msg end", "100#x")]
    [InlineData("function(self, msg) error('broken script') end", null)]
    public void EveryMessageReachesTheScriptsFirstAndTheirErrorsStayThere(string handler, string? seenByLua)
    {
        using var run = BootStalled();
        using var lua = new Lua.LuaManagerFixture(run.Host);
        lua.Write("GameMain.lua", "return {}");
        var env = lua.Start().GetRavelEnv()!;
        // The handler takes self first, so msg is the text only if the function is called with its
        // table as the first argument.
        env.DoString("g_DataUserInfoManager = { BridgeReceiverProcess = " + handler + " }");
        DataUserInfoManager.ResetForTests();

        run.Start!.BridgeReceive("100#x");

        // In the failing case "last" is not assigned and reads as null. Getting this far also
        // shows that the script error did not leave BridgeReceive.
        Assert.Equal(seenByLua, env.Global.Get<string>("last"));
    }

    [Fact]
    public void WithoutASplitPackageAFailureReportOpensNoBox()
    {
        // Booted without the IsLeBianPkt member; the same failure code then opens no box.
        using var run = BootStalled();
        run.Start!.BridgeReceive("100#x");
        Assert.Null(run.Patch!.ShownTips);
    }

    [Fact]
    public void TheConsentGateHoldsTheStartUntilThePlayerAgreesAndStoresTheChoice()
    {
        using var run = new StartupRun();
        run.Boot(null);
        // Counts the log lines written up to the call, so each later assertion gives the total
        // number of starts, the boot's own included.
        int Starts() => run.Log.Entries.Count(e => e.Message == "start-up: game start");
        var patch = run.Patch!;
        var panelParent = new SceneObject("PatchPanel", patch.Transform);
        // The gate waits only if a consent panel exists, so one is placed under "PatchPanel" below
        // the patch screen before the routine starts.
        var consent = new SceneObject("UILoginFirstTimePanel", panelParent.Transform).Add<UserPrivacyShowControl>();
        Assert.Equal(1, Starts());

        run.Start!.StartRoutine(run.Start.CheckUserPrivacyWatchState());
        // Thirty frames without an answer must neither start the game nor store a choice.
        run.Host.Step(30);
        Assert.Equal(1, Starts());
        Assert.Equal(0, SettingsStore.GetInt(UserPrivacyShowControl.HasAgreedUserPrivacy, 0));

        consent.OnOk();
        // The gate notices the agreement on the next frame, which brings the second start.
        run.Host.Step();
        Assert.Equal(2, Starts());
        Assert.Equal(1, SettingsStore.GetInt(UserPrivacyShowControl.HasAgreedUserPrivacy, 0));

        // Once agreed, the next run of the gate goes straight on.
        run.Start.StartRoutine(run.Start.CheckUserPrivacyWatchState());
        // No frame is stepped here: with the choice stored, the routine reaches the start within
        // the StartRoutine call.
        Assert.Equal(3, Starts());
    }

    [Fact]
    public void WithoutAConsentPanelTheGateStartsAtOnce()
    {
        using var run = new StartupRun();
        run.Boot(null);
        run.Start!.StartRoutine(run.Start.CheckUserPrivacyWatchState());
        // One start comes from the boot and one from the gate, which needs no frame when there is
        // no panel to wait for.
        Assert.Equal(2, run.Log.Entries.Count(e => e.Message == "start-up: game start"));
    }

    [Fact]
    public void TheLaunchVideoPlaysUnderTheCurtainForFiveSecondsHoweverLongTheClipAndCleansUp()
    {
        using var run = BootStalled();
        Assert.EndsWith("/video/en/launch_pad.mp4", MainStart.LaunchVideoPath("en"));
        var file = MainStart.LaunchVideoPath("chs");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, [0]);
        // The file beside the video gives a clip length of 1 second, well under the five the
        // curtain must stay, so a curtain tied to the clip would drop too early.
        File.WriteAllText(file + ".video.json", "{\"length\": 1}");
        var curtain = new SceneObject(MainStart.LaunchCurtainName, run.Patch!.Transform);
        // Switched off first, so that the next check shows the routine itself turning it on before
        // any frame has passed.
        curtain.Activate(false);

        run.Start!.StartRoutine(run.Start.PlayGameLaunchAnimation());
        Assert.True(curtain.SelfActive);
        run.Host.Step(3);
        Assert.NotNull(run.Patch.Transform.FindPath(MainStart.LaunchVideoPlayerName));
        // 43 frames in, the curtain is still up; after the further 120 it is down and the player
        // object is gone.
        run.Host.Step(40);
        Assert.True(curtain.SelfActive);
        run.Host.Step(120);
        Assert.False(curtain.SelfActive);
        Assert.Null(run.Patch.Transform.FindPath(MainStart.LaunchVideoPlayerName));
    }

    [Fact]
    public void TwoNoticeFetchesSendTwoEventsWithTheirBodies()
    {
        using var server = new HeadCodeServer { Body = "notice text" };
        using var run = BootStalled();
        var bodies = new List<object>();
        EventMgr.Instance.RegistListener(EventDef.EVENT_ON_NOTICE_SEND_SUCCESS, a => bodies.Add(a[0]));
        run.Start!.GetNotice($"http://127.0.0.1:{server.Port}/a", null);
        // Sent while the first fetch may still be running. Both bodies must arrive, so the second
        // does not replace the first.
        run.Start.GetNotice($"http://127.0.0.1:{server.Port}/b", null);
        // The requests go over a real socket, so the wait is in real time with a limit of five
        // seconds.
        Assert.True(run.RunUntilReal(() => bodies.Count == 2, TimeSpan.FromSeconds(5)));
        Assert.Equal(["notice text", "notice text"], bodies);
    }

    // What the server answers; whether a sprite of the image follows.
    [Theory]
    [InlineData("png", 200, true)]
    [InlineData("text", 200, false)]
    [InlineData("png", 404, false)]
    public void ANoticeImageBecomesASpriteOverTheWholeTexture(string body, int status, bool sprite)
    {
        using var server = new HeadCodeServer { Status = status };
        using var run = BootStalled();
        // Unequal sides, so a sprite rectangle with width and height swapped would fail the check
        // below.
        var image = new Texture2D(3, 2);
        server.BodyBytes = body == "png" ? image.EncodeToPNG() : System.Text.Encoding.UTF8.GetBytes("not an image");
        var sent = new List<object>();
        EventMgr.Instance.RegistListener(EventDef.EVENT_NET_ON_PEXA_GET_NOTICE, a => sent.Add(a[0]));

        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_PEXA_GET_IMAGE, [$"http://127.0.0.1:{server.Port}/notice.png"]);
        // Each case has its own sign of being done: the event for a good image, the log line for
        // bytes that are no image, and a server hit for an error status.
        run.RunUntilReal(() => sent.Count > 0 || run.Log.Contains("nothing shown") || (status != 200 && server.Hits > 0), TimeSpan.FromSeconds(5));
        // A server hit can be counted before the reply is handled, so a late event gets another
        // 200 ms. The result is ignored, because in the failing cases no event is expected.
        run.RunUntilReal(() => sent.Count > 0, TimeSpan.FromMilliseconds(200));

        Assert.Equal(sprite ? 1 : 0, sent.Count);
        if (!sprite) return;
        var s = Assert.IsType<Engine.Sprite>(sent[0]);
        Assert.Equal(new Rect(0, 0, 3, 2), s.rect);
        Assert.Equal(System.Numerics.Vector2.Zero, s.pivot);
    }

    [Fact]
    public void AnObjectLifeReporterSendsItsObjectsNameWhenDestroyed()
    {
        using var run = new StartupRun();
        var names = new List<object[]>();
        EventMgr.Instance.RegistListener(EventDef.EVENT_GAME_OBJECT_LIFE_ONDESTROY, names.Add);
        var ui = new SceneObject("UI");
        ui.Add<ObjectLifeReporter>();
        run.Host.Step();
        Assert.Empty(names);
        EngineObject.Destroy(ui);
        // Destroy takes effect with the next frame, and the event carries the object's name as its
        // single argument.
        run.Host.Step();
        Assert.Equal("UI", Assert.Single(names).Single());
    }
}
