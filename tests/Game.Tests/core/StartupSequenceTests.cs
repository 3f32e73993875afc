/*
 * Runs the client's start from boot configuration to login-screen request, frame by frame on a
 * headless host, and checks each branch on the way: head code fetched, failed, timed out,
 * abandoned or skipped, then settings, layers, cut scene, application events and client repair. A
 * test first prepares the server, tables and files, then calls Boot, then steps frames until a log
 * entry, a message box or a login request appears. StartupRun resets the process-wide state when
 * it is built and again when disposed, so settings and listeners are set up only after it exists.
 */
using Engine;
using Game.Core;

namespace Game.Tests.Core;

/// <summary>
/// Classes of one xUnit collection do not run in parallel with each other, which these tests need
/// because the start works on static state.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public class StartupSequenceTests
{
    /// <summary>
    /// The flags are JSON strings, not booleans, because only the text "true" sets one.
    /// </summary>
    private const string GoodHeadCode = """{ "patchVer": "7", "inAudit": "true", "abandoned": "false", "notice": "x" }""";
    /// <summary>
    /// These two ids only have to agree between the login sheet and the message table written
    /// below.
    /// </summary>
    private const uint NetworkErrorMsg = 9001;
    private const uint PackageFinishedMsg = 9002;

    /// <summary>
    /// Decides which failure path a test takes: with these tables a failed fetch opens a message
    /// box, without them it is retried on a timer. Call it before Boot.
    /// </summary>
    private static void WriteLoginMessages(StartupRun run)
    {
        run.Tables.Sheet("login_set.txt", uints: new()
        {
            ["login_networkError_msgID"] = NetworkErrorMsg,
            ["login_packageUpdateFinished_msgID"] = PackageFinishedMsg,
        });
        run.Tables.Keyed("message_Message.txt", new()
        {
            [NetworkErrorMsg] = [NetworkErrorMsg, "netErr", "Network error", 2],
            [PackageFinishedMsg] = [PackageFinishedMsg, "pkg", "Please update from the store", 2],
        });
    }

    [Fact]
    public void TheHeadCodeArrivesAndTheLoginScreenIsRequestedExactlyOnce()
    {
        // Declared before the run so that it is disposed after it: using variables are released in
        // reverse order.
        using var server = new HeadCodeServer { Body = GoodHeadCode };
        using var run = new StartupRun();
        Directory.CreateDirectory(Path.Combine(run.ContentRoot, "Assets/Res/ui"));
        File.WriteAllText(Path.Combine(run.ContentRoot, "Assets/Res/ui/UI.tmpl"),
            """{ "format": "tmpl/1", "root": { "name": "UIRoot", "children": [ { "name": "Canvas" } ] } }""");
        Directory.CreateDirectory(Path.Combine(run.ContentRoot, "Assets/Res/shader"));
        File.WriteAllText(Path.Combine(run.ContentRoot, "Assets/Res/shader/UI.shader"), """{ "name": "UI/Default", "passes": [] }""");
        run.BuildBundles();
        run.Boot(StartupRun.BootConfig($"\"HeadCodeUrl\": \"{server.HeadCodeUrl}\", \"DrevinChannel\": 3"));

        Assert.True(run.RunUntil(() => run.LoginRequests > 0));
        // Keeps going past the first request, so that a second one would be counted below.
        run.Host.Step(60);

        Assert.Equal(1, run.LoginRequests);
        // Channel 3 and version 1.0 fill the address format and the file name is appended. One
        // entry also proves that the head code was fetched once.
        Assert.Equal(["/3/1.0/headcode.json"], server.Paths);
        Assert.Equal("7", MainStart.m_patchVersionOnline);
        Assert.True(MainStart.IsAudit);
        Assert.False(MainStart.IsAbandoned);
        Assert.Equal($"http://127.0.0.1:{server.Port}/3/1.0/", MainStart.PatchUpdateUrl);
        Assert.Null(run.Patch); // the patch screen is gone once the scripts were asked
        Assert.Equal(30, GameTime.TargetFrameRate);
        Assert.Empty(run.Log.Errors);
        var ui = SceneObject.FindByName("UI");
        Assert.NotNull(ui);
        Assert.NotNull(ui.Transform.FindPath("Canvas"));
        // The game-server connection's driver runs on the framework object, which stays across scene loads.
        Assert.True(run.Log.Contains("clientapp::start()"));
        var framework = SceneObject.FindByName("FrameWork")!;
        Assert.NotNull(framework.Get<Game.Net.clientapp>());
        Assert.Same(framework.Scene, ui.Scene);
    }

    /// <summary>
    /// The 500 row carries a good body, so the status alone must fail the fetch. The other rows
    /// answer 200 with a body that is no object, is cut short, is empty, or holds a name or value
    /// that cannot be decoded into a string.
    /// </summary>
    [Theory]
    [InlineData(500, GoodHeadCode)]
    [InlineData(200, "[1, 2]")]
    [InlineData(200, "\"patchVer\"")]
    [InlineData(200, "{ \"patchVer\": ")]
    [InlineData(200, "")]
    [InlineData(200, "{ \"patchVer\": \"\\uD800\" }")] // an escaped lone surrogate
    [InlineData(200, "{ \"\\uDC00\": \"7\" }")]
    public void AFailedFetchIsRetriedAfterTwoSecondsOfGameTime(int status, string body)
    {
        using var server = new HeadCodeServer { Status = status, Body = body };
        using var run = new StartupRun();
        run.Boot(StartupRun.BootConfig($"\"HeadCodeUrl\": \"{server.HeadCodeUrl}\""));

        Assert.True(run.RunUntil(() => run.Log.Contains("head code failed; retrying in 2 s")));
        run.Host.Step(50); // well short of two seconds
        Assert.Equal(1, server.Hits);
        Assert.Equal(0, run.LoginRequests);

        // The server reads both fields anew for each request, so changing them before the retry
        // falls due is enough to make it succeed.
        server.Status = 200;
        server.Body = GoodHeadCode;
        Assert.True(run.RunUntil(() => run.LoginRequests > 0, 200));
        Assert.Equal(2, server.Hits);
    }

    [Fact]
    public void WithTheLoginSheetAFailureAsksThePlayerAndConfirmTriesAgain()
    {
        using var server = new HeadCodeServer { Status = 404 };
        using var run = new StartupRun();
        WriteLoginMessages(run);
        run.Boot(StartupRun.BootConfig($"\"HeadCodeUrl\": \"{server.HeadCodeUrl}\""));

        // Patch is null until the start has created its screen and ShownTips is null until a box
        // is open, so this waits for both.
        Assert.True(run.RunUntil(() => run.Patch?.ShownTips != null));
        Assert.Equal(NetworkErrorMsg, run.Patch!.ShownTipsId);
        Assert.True(run.Patch.ShownTipsHasCancel);
        run.Host.Step(120); // the player decides: nothing is retried meanwhile
        Assert.Equal(1, server.Hits);

        server.Status = 200;
        server.Body = GoodHeadCode;
        // The reply is switched before the press; otherwise the second request would meet the 404
        // again.
        run.Patch.PressConfirm();
        Assert.True(run.RunUntil(() => run.LoginRequests > 0));
        Assert.Equal(2, server.Hits);
    }

    [Fact]
    public void CancelOnTheFailureBoxQuits()
    {
        using var server = new HeadCodeServer { Status = 503 };
        using var run = new StartupRun();
        WriteLoginMessages(run);
        run.Boot(StartupRun.BootConfig($"\"HeadCodeUrl\": \"{server.HeadCodeUrl}\""));

        Assert.True(run.RunUntil(() => run.Patch?.ShownTips != null));
        run.Patch!.PressCancel();

        // Checked without stepping a frame: the cancel press itself asks the host to quit.
        Assert.True(run.Host.QuitRequested);
    }

    [Fact]
    public void AnAbandonedVersionStopsAtTheStoreBox()
    {
        // The fetch succeeds here, so the box must come from the abandoned flag, which is why the
        // id is compared with the store message and not the network one.
        using var server = new HeadCodeServer { Body = """{ "patchVer": "7", "abandoned": "true" }""" };
        using var run = new StartupRun();
        WriteLoginMessages(run);
        run.Boot(StartupRun.BootConfig($"\"HeadCodeUrl\": \"{server.HeadCodeUrl}\""));

        Assert.True(run.RunUntil(() => run.Patch?.ShownTips != null));
        run.Host.Step(120);

        Assert.True(MainStart.IsAbandoned);
        Assert.Equal(PackageFinishedMsg, run.Patch!.ShownTipsId);
        Assert.Equal(0, run.LoginRequests);
        run.Patch.PressConfirm(); // to the store: no address configured, nothing opened, no crash
        run.Host.Step(10);
        Assert.Equal(0, run.LoginRequests);
    }

    [Fact]
    public void AServerThatNeverAnswersTimesOutIntoTheRetryPath()
    {
        using var server = new HeadCodeServer { Silent = true };
        using var run = new StartupRun();
        // Shortens the request timeout from the helper's default of 10 seconds to keep the test
        // quick.
        run.Boot(StartupRun.BootConfig($"\"HeadCodeUrl\": \"{server.HeadCodeUrl}\""), timeoutSeconds: 0.2f);

        // The timeout needs real time to pass. RunUntilReal sleeps 2 ms between frames, whereas a
        // plain frame count could run out before 0.2 seconds had gone by.
        var ok = run.RunUntilReal(() => run.Log.Contains("head code failed; retrying in 2 s"), TimeSpan.FromSeconds(5));
        Assert.True(ok, string.Join("\n", run.Log.Entries.Select(e => e.Message)));
        Assert.True(run.Log.Contains("timed out"));
        Assert.Equal(0, run.LoginRequests);
    }

    /// <summary>
    /// A JSON true, a null and an upper-case "TRUE" all leave the flag false; only the lower-case
    /// string sets it. The version is more lenient: the number 12 becomes "12", and a missing one
    /// becomes "". No row sets abandoned, so every row reaches the login screen.
    /// </summary>
    [Theory]
    [InlineData("""{ "inAudit": true, "abandoned": true }""", false, false, "")]
    [InlineData("""{ "inAudit": "true", "abandoned": null, "patchVer": 12 }""", true, false, "12")]
    [InlineData("""{ "inAudit": "TRUE", "abandoned": "false" }""", false, false, "")]
    public void OnlyTheJsonTextTrueSetsAFlag(string headCode, bool audit, bool abandoned, string patchVer)
    {
        using var server = new HeadCodeServer { Body = headCode };
        using var run = new StartupRun();
        run.Boot(StartupRun.BootConfig($"\"HeadCodeUrl\": \"{server.HeadCodeUrl}\""));

        Assert.True(run.RunUntil(() => run.LoginRequests > 0));
        Assert.Equal(audit, MainStart.IsAudit);
        Assert.Equal(abandoned, MainStart.IsAbandoned);
        Assert.Equal(patchVer, MainStart.m_patchVersionOnline);
    }

    [Fact]
    public void ThePublishersChannelNeverRequestsTheHeadCode()
    {
        using var server = new HeadCodeServer { Body = GoodHeadCode };
        using var run = new StartupRun();
        // The address is valid and the server would answer, so zero hits means the request was
        // skipped, not that it failed.
        run.Boot(StartupRun.BootConfig($"\"Channel\": 1, \"HeadCodeUrl\": \"{server.HeadCodeUrl}\", \"CenterServers\": [\"c:1\"]"));

        Assert.True(run.RunUntil(() => run.LoginRequests > 0));
        Assert.Equal(0, server.Hits);
        Assert.Equal(["c:1"], run.Start!.m_centerServerList);
    }

    [Fact]
    public void APackagedHeadCodeServesWhenTheAddressHasNoScheme()
    {
        using var run = new StartupRun();
        File.WriteAllText(Path.Combine(run.ContentRoot, "headcode.json"), GoodHeadCode);
        // An empty format leaves just the file name as the address, and that is read from the
        // content folder, where the file was written above.
        run.Boot(StartupRun.BootConfig("\"HeadCodeUrl\": \"\""));

        Assert.True(run.RunUntil(() => run.LoginRequests > 0));
        Assert.Equal("7", MainStart.m_patchVersionOnline);
    }

    /// <summary>
    /// Both texts ask for the settings to be cleared and for channel 1, so a half-applied document
    /// would show up as a lost key or a changed channel.
    /// </summary>
    [Theory]
    [InlineData("{ \"IsClearPrefs\": true, \"Channel\": 1, ")]
    [InlineData("{ \"IsClearPrefs\": true, \"Channel\": 1, \"HeadCodeUrl\": \"\\uD800\" }")] // an escaped lone surrogate
    public void ABootConfigurationThatDoesNotParseSkipsTheEngineSettingsButStillRuns(string boot)
    {
        using var run = new StartupRun();
        SettingsStore.SetInt("keep", 1);
        run.Boot(boot);

        run.Host.Step(30);

        Assert.Contains(run.Log.Errors, e => e.Contains("not a valid JSON object"));
        Assert.Null(LoadingConfigManager.Instance.Config);
        // The channel an empty manager reports, not the Varnel that channel 1 would give.
        Assert.Equal(CommonEnum.ChannelName.Morvath, MainStart.m_channelName);
        Assert.True(SettingsStore.Contains("keep")); // the clear of the bad document never ran
        Assert.True(run.Log.Contains("requesting the head code")); // steps 15 to 20 still ran
    }

    [Fact]
    public void ClearPrefsEmptiesTheSettingsBeforeTheChannelIsRead()
    {
        using var run = new StartupRun();
        SettingsStore.SetInt("CinemaHistoryState", 1);
        run.Boot(StartupRun.BootConfig("\"IsClearPrefs\": true, \"Channel\": 1"));

        // By the login request the whole start has run, so the check also shows that nothing on
        // the way wrote the key back.
        Assert.True(run.RunUntil(() => run.LoginRequests > 0));
        Assert.False(SettingsStore.Contains("CinemaHistoryState"));
    }

    [Fact]
    public void TheLayerTableSetsTheCollisionMatrixAndSkipsTheIdColumn()
    {
        using var run = new StartupRun();
        // The table refers to layers by name, so the names must be assigned before Boot.
        Layers.SetName(8, "Ground");
        Layers.SetName(9, "Player");
        // false means the two layers ignore each other and true means they collide. "ID" is a
        // column and "Nowhere" has no layer, so both must be passed over without stopping the
        // rest.
        run.Tables.Write("layer_collider.txt", new object?[]
        {
            new Dictionary<string, Dictionary<string, object>>
            {
                ["Ground"] = new() { ["ID"] = false, ["Player"] = false, ["Nowhere"] = false },
                ["Player"] = new() { ["Player"] = true, ["ID"] = false },
            },
        });
        // Starts from the opposite of the table's value, so the last step must actively switch the
        // pair back to colliding.
        CollisionMatrix.Ignore(9, 9, true);
        run.Boot(StartupRun.BootConfig("\"Channel\": 1"));

        Assert.True(run.RunUntil(() => run.LoginRequests > 0));
        // Only the Ground row names this pair; one direction is enough to set it.
        Assert.True(CollisionMatrix.IsIgnored(8, 9));
        Assert.False(CollisionMatrix.IsIgnored(9, 9));
        // No row names Ground with itself, so the pair keeps colliding.
        Assert.False(CollisionMatrix.IsIgnored(8, 8));
    }

    [Fact]
    public void ApplicationEventsReachTheBus()
    {
        using var run = new StartupRun();
        var seen = new List<string>();
        // Registered after the run is built, because its constructor resets the bus.
        EventMgr.Instance.RegistListener(EventDef.EVENT_APP_ON_FOCUS, a => seen.Add("focus:" + a[0]));
        EventMgr.Instance.RegistListener(EventDef.EVENT_APP_ON_PAUSE, a => seen.Add("pause:" + a[0]));
        EventMgr.Instance.RegistListener(EventDef.EVENT_APP_ON_QUIT, a => seen.Add("quit:" + a.Length));
        run.Boot(StartupRun.BootConfig("\"Channel\": 1"));
        // Gives the start a frame before the host raises its events.
        run.Host.Step();

        run.Host.SetFocus(false);
        run.Host.SetPaused(true);
        run.Host.RaiseQuit();
        run.Host.Step();

        // Order and payload both count: focus and pause carry one boolean, quit carries an empty
        // array.
        Assert.Equal(["focus:False", "pause:True", "quit:0"], seen);
    }

    [Fact]
    public void ClientRepairForgetsSettingsAndPatchListsAndQuits()
    {
        using var run = new StartupRun();
        run.Boot(StartupRun.BootConfig("\"Channel\": 1"));
        run.Host.Step();
        // The path ends in a separator, so names are appended to it directly. It is read after
        // Boot, once the start has had a frame.
        var root = MainStart.LocalDataRootPath;
        Directory.CreateDirectory(root + "AssetBundles");
        string[] files = [root + "AssetBundles/innerabmap.txt", root + "patchedfilemd5list.txt", root + "patchedablist.txt"];
        foreach (var f in files) File.WriteAllText(f, "x");
        SettingsStore.SetString("patchVer", "3");

        MainStart.FixClient(null);

        // No frame is stepped after FixClient, so the flag, the deletions and the quit request
        // must all be done when the call returns.
        Assert.True(MainStart.IsFixClient);
        Assert.All(files, f => Assert.False(File.Exists(f)));
        Assert.False(SettingsStore.Contains("patchVer"));
        Assert.True(run.Host.QuitRequested);
    }

    /// <summary>
    /// Ids from 98,900,000 to 98,999,999 use the shared video template; the rows one below and one
    /// above that range use the record's own path. A seen value of 1 suppresses the load
    /// altogether.
    /// </summary>
    [Theory]
    [InlineData(98_900_000u, 0, "Assets/Res/design/video/Cinema_VideoPlay.tmpl")]
    [InlineData(98_999_999u, 0, "Assets/Res/design/video/Cinema_VideoPlay.tmpl")]
    [InlineData(98_899_999u, 0, "Assets/Res/cinema/own.tmpl")]
    [InlineData(99_000_000u, 0, "Assets/Res/cinema/own.tmpl")]
    [InlineData(98_900_000u, 1, null)]
    [InlineData(12u, 0, null)] // no record of that id: no load
    public void TheOpeningCutSceneLoadsItsTemplateOnlyWhileNotSeen(uint id, int seen, string? expectedLoad)
    {
        using var run = new StartupRun();
        // The sheet stores ints while ids are unsigned; the ids used here fit, so the cast leaves
        // them unchanged.
        run.Tables.Sheet("tutorConst_newbieCreate.txt", ints: new() { ["openGameCG"] = unchecked((int)id) });
        // For id 12 the only record is filed under 13, so the lookup misses in a table that is not
        // empty.
        var recordId = id == 12u ? 13u : id;
        run.Tables.Keyed("cinemaPlay_cinemaPlay.txt", new() { [recordId] = [recordId, "Assets/Res/cinema/own.tmpl", ""] });
        SettingsStore.SetInt("CinemaHistoryState", seen);
        run.Boot(StartupRun.BootConfig("\"Channel\": 1"));

        Assert.True(run.RunUntil(() => run.LoginRequests > 0));

        // No bundles are built in this test, so an attempted load fails and logs the path it
        // wanted. That message is how the load is observed; the UI template fails the same way and
        // is filtered out.
        var loads = run.Log.Entries.Select(e => e.Message).Where(m => m.Contains("cannot be loaded") && !m.Contains("ui/UI")).ToList();
        if (expectedLoad == null) Assert.Empty(loads);
        else Assert.Contains(expectedLoad, Assert.Single(loads));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void TheDevelopmentPackageSkipsThePackagedResources(bool devWinPkt, bool unpacks)
    {
        using var run = new StartupRun();
        File.WriteAllText(Path.Combine(run.ContentRoot, "headcode.json"), GoodHeadCode);
        // No address is configured, so both rows take the packaged head code and differ only in
        // DevWinPkt.
        run.Boot(StartupRun.BootConfig($"\"DevWinPkt\": {(devWinPkt ? "true" : "false")}"));

        Assert.True(run.RunUntil(() => run.LoginRequests > 0));
        Assert.Equal(unpacks, run.Log.Contains("first run of this application version"));
        // The version is remembered only when the packaged resources are unpacked; it is the
        // AppVersion4Stop of the shared boot configuration.
        Assert.Equal(unpacks ? "1.0" : "", SettingsStore.GetString("lastclientVer", ""));
    }

    /// <summary>
    /// string.Format puts the closed port in for {0}: as the port in the first row, as a mere path
    /// segment in the second. The doubled braces of the third row shrink to {0}, which is left for
    /// the client to fill.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:{0}/")] // nothing listens there
    [InlineData("http://10.0.0.1/{0}/")] // refused by the test host's loopback-only network policy
    [InlineData("ftp://127.0.0.1/{{0}}/")]
    public void AnUnreachableHeadCodeAddressTakesTheRetryPath(string format)
    {
        // Port 0 makes the system pick a free port; stopping the listener again leaves one that
        // nothing answers on.
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        var closedPort = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        using var run = new StartupRun();
        run.Boot(StartupRun.BootConfig($"\"HeadCodeUrl\": \"{string.Format(format, closedPort)}\""));

        // A connection attempt takes real time to fail, so frames are spread over up to five
        // seconds.
        Assert.True(run.RunUntilReal(() => run.Log.Contains("head code failed; retrying in 2 s"), TimeSpan.FromSeconds(5)));
        Assert.Equal(0, run.LoginRequests);
    }
}
