/*
 * Runs headless game sessions as tests, with a loopback login service and game server on the other
 * side. xUnit builds a new instance for each test, so the constructor copies the content and boots
 * to the login screen every time, and Dispose clears the process-wide state that would otherwise
 * reach the next test. Tests act through Lua fixture modules, through a parsed input script, or
 * through the pointer and keyboard helpers, then step the host with Pump until a condition holds.
 * The longest test continues from the login into the world and runs its stages in order, each on
 * the state left by the one before.
 */
using System.Net;
using System.Security.Cryptography;
using Engine;
using Game.Core;
using Game.Login;
using Game.Net;
using Game.Tests.Core;
using Game.Tests.Login;
using Game.Tests.Net;
using Game.Util;
using Ravel;

namespace Game.Tests;

/// <summary>
/// The whole session, headless: the packaged start-up with the shipped scripts, screens and settings, up to
/// the login screen, and from there the scripts alone talk to a loopback login service and game server.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed partial class SessionTests : IDisposable
{
    /// <summary>
    /// The reply the local head-code server gives during start-up. It must stay valid JSON, with
    /// the flags written as strings and not as booleans.
    /// </summary>
    private const string HeadCode = """{ "patchVer": "1", "inAudit": "false", "abandoned": "false", "notice": "" }""";

    // Fixture modules: each starts its part of the session from the scripts and records what the bus brings.
    private const string LoginToGameModule = """
        local EventDef = CS.EventDef
        local Bus = CS.EventMgr.Instance
        local M = { baseappLogins = 0, loginFailures = 0 }
        function M.Start(address, account, password)
            Bus:RegistListener(EventDef.EVENT_KBE_ON_LOGIN_BASEAPP, function() M.baseappLogins = M.baseappLogins + 1 end)
            Bus:RegistListener(EventDef.EVENT_KBE_ONLOGIN_FAILED, function() M.loginFailures = M.loginFailures + 1 end)
            Bus:SendEvent(EventDef.EVENT_NET_ON_CLICK_LOGIN, { "1", account, password, address, {} })
        end
        function M.Connection()
            local app = CS.KBEngine.KBEngineApp.app
            return app.currserver, app.username, app.serverEntitydefMD5, app:getInitArgs().port
        end
        return M
        """;

    /// <summary>
    /// Start chains two events: the login success handler keeps the token and then asks for the
    /// server list itself. The count restarts on every list callback, so two callbacks with two
    /// servers each leave serverCount at 2 and not 4, while the servers table is overwritten host
    /// by host.
    /// </summary>
    private const string ServerListModule = """
        local EventDef = CS.EventDef
        local Bus = CS.EventMgr.Instance
        local M = { servers = {}, serverCount = 0 }
        function M.Start(entry, account, password)
            local panel = CS.Engine.SceneObject.FindByName("UILoginPanel")
            local client = panel:Get(typeof(CS.CentralLoginClient.LoginClient))
            M.client = client
            Bus:RegistListener(EventDef.EVENT_LOGIN_LOGIN_SUCESS, function(args)
                M.token = args[0]
                client:GetServerStateList()
            end)
            Bus:RegistListener(EventDef.EVENT_LOGIN_SERVER_STATE_CALLBACK, function(args)
                M.serverCount = 0
                for host, status in pairs(args[0]) do
                    M.servers[host] = status
                    M.serverCount = M.serverCount + 1
                end
            end)
            client.centerServerList:Add(entry)
            client:Login(account, password, false, 0)
        end
        return M
        """;

    /// <summary>
    /// Field initialisers run before the constructor body, so the server and its address exist when
    /// the boot configuration is composed.
    /// </summary>
    private readonly HeadCodeServer m_headCode = new() { Body = HeadCode };
    private readonly StartupRun m_run = new();

    /// <summary>
    /// The content has to be in place before Boot, because the start-up loads its scripts, screens
    /// and settings from the run's folders.
    /// </summary>
    public SessionTests()
    {
        CopyShippedContent();
        // The text is a fragment of JSON properties, not a whole object; the escaped quotes belong
        // to it. The address is taken from the running server rather than fixed.
        m_run.Boot(StartupRun.BootConfig($"\"HeadCodeUrl\": \"{m_headCode.HeadCodeUrl}\", \"DrevinChannel\": 3"));
        // A request for the login screen marks the end of the start-up. RunUntil returns false
        // when that never comes, and the assertion then stops the test before it touches a missing
        // panel.
        Assert.True(m_run.RunUntil(() => m_run.LoginRequests > 0), "the start-up never asked for the login screen");
        // The request is just counted above; these further frames come before a test looks for the
        // panel in the scene.
        m_run.Host.Step(2);
    }

    /// <summary>
    /// The statics touched here outlive the test instance. The network app, its events and the
    /// login clients are shut down first, while the host still exists, and the run goes before the
    /// head-code server it was booted against.
    /// </summary>
    public void Dispose()
    {
        KBEngineApp.app?.destroy();
        KBEngineApp.app = null;
        Event.clear();
        // Inactive objects are included, so a login client on a hidden panel is reset too.
        foreach (var client in SceneObject.FindAllOfType<LoginClient>(includeInactive: true)) client.Reset();
        // The map root's nav-mesh controller stays across loads; a later test must not find it.
        EngineObject.DestroyNow(SceneObject.FindByName(Game.World.GameSceneManager.MapRootName));
        m_run.Dispose();
        m_headCode.Dispose();
        // Start-up fills these static settings from the shipped configuration. Emptying them keeps
        // one test's keys from satisfying the checks of another.
        LoginSettings.KeyExchangeText = "";
        LoginSettings.PublicKey = "";
    }

    /// <summary>
    /// Climbs from the test binaries towards the drive root, so it works from any build output
    /// depth below the repository. It throws when no parent has the folder, since no test can run
    /// without it.
    /// </summary>
    private static string RepositoryContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            // The name "content" alone is not enough: the main script must be inside, so an
            // unrelated folder of that name further down is passed over.
            if (File.Exists(Path.Combine(candidate, "Lua", "GameMain.lua"))) return candidate;
        }
        throw new DirectoryNotFoundException("content/ not found above " + AppContext.BaseDirectory);
    }

    /// <summary>The repository's scripts, screens and settings, where a packaged build has them.</summary>
    private void CopyShippedContent()
    {
        var src = RepositoryContent();
        // Keeps the layout below the source folder: from "src/Lua" to "run/Lua", the file
        // "src/Lua/UI/A.lua" lands at "run/Lua/UI/A.lua". Existing targets are overwritten, so
        // files copied later win.
        void Copy(string from, string to)
        {
            foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            {
                var target = Path.Combine(to, Path.GetRelativePath(from, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target, overwrite: true);
            }
        }
        // The scripts go to the packaged folder and to the persistent one, and the fixtures with
        // them, so both places hold the same set whichever one a require is answered from.
        foreach (var lua in new[] { Path.Combine(m_run.ContentRoot, "Lua"), Path.Combine(m_run.PersistentRoot, "Android", "Lua") })
        {
            Copy(Path.Combine(src, "Lua"), lua);
            Directory.CreateDirectory(Path.Combine(lua, "SessionFixture"));
            // The folder and file name are the module name the tests ask for:
            // "SessionFixture/LoginToGame" in Module. Renaming one side breaks the require.
            File.WriteAllText(Path.Combine(lua, "SessionFixture", "LoginToGame.lua"), LoginToGameModule);
            File.WriteAllText(Path.Combine(lua, "SessionFixture", "ServerList.lua"), ServerListModule);
        }
        Copy(Path.Combine(src, "Assets"), Path.Combine(m_run.ContentRoot, "Assets"));
        // The open world's scene, until the generated world brings its own.
        var world = Path.Combine(m_run.ContentRoot, "Assets", "Res", "scenes", "world8192.scene");
        if (!File.Exists(world) && !Directory.EnumerateFiles(m_run.ContentRoot, "world8192.scene", SearchOption.AllDirectories).Any())
        {
            Directory.CreateDirectory(Path.GetDirectoryName(world)!);
            File.WriteAllText(world, """{"format":"scene/1","name":"world8192","roots":[{"name":"WorldGround","transform":{"pos":[0,0,0]}}]}""");
        }
        // The space rows of the open world and the login messages, from the shipped tables; the gatherables' and
        // the lake's rows for gathering and fishing; the home's pieces and field.
        foreach (var table in new[] { "gamePlay_gamePlay.txt", "gamePlay_loading.txt", "login_set.txt", "message_Message.txt",
                     "NPC_Pick.txt", "fishing_area.txt", "fishing_setting.txt", "fishing_fishingRod.txt",
                     "buildingDoraZadu_field_building.txt", "buildingDoraZadu_BuildingExpand.txt", "buildingDoraZadu_Config.txt", "buildingDoraZadu_Limit.txt" })
            foreach (var folder in new[] { m_run.Tables.Folder, m_run.PackagedConfigFolder })
            {
                // Each table is written both to the run's table folder and to the packaged
                // configuration folder. A table missing from the repository makes the copy throw,
                // which fails the test in its constructor.
                Directory.CreateDirectory(Path.Combine(folder, "chs"));
                File.Copy(Path.Combine(src, "configs", "mp", "chs", table), Path.Combine(folder, "chs", table), overwrite: true);
            }
        Copy(Path.Combine(src, "config"), Path.Combine(m_run.ContentRoot, "config"));
        m_run.UseSampleBundles();
    }

    /// <summary>
    /// Looked up on each use instead of being kept, because every test boots its own run. It needs
    /// a finished boot; before that the manager may be null.
    /// </summary>
    private static LuaEnv Scripts => RavelManager.Instance!.GetRavelEnv()!;

    /// <summary>
    /// Lua's require caches by name within an environment, so repeated calls give the same table.
    /// That is why a test can start a fixture and later read the fields its listeners changed.
    /// </summary>
    private static LuaTable Module(string name) => (LuaTable)Scripts.DoString($"return require('{name}')")![0]!;

    /// <summary>
    /// Steps the host between checks, since nothing in the client advances on its own while a test
    /// waits. Returns whether the condition was met in time, so callers wrap it in an assertion
    /// with their own diagnosis.
    /// </summary>
    private bool Pump(Func<bool> until, int timeoutMs = 30000) =>
        LoginTestSupport.Pump(() => m_run.Host.Step(), until, timeoutMs);

    [Fact]
    public void TheLoginScreenHoldsTheLoginClientLoadedWithTheShippedSettings()
    {
        var panel = SceneObject.FindByName("UILoginPanel");
        Assert.NotNull(panel);
        // Being present is not enough: the panel must hang directly under the UI manager's main
        // root, which is compared by identity.
        Assert.Same(SceneObject.FindByName("UI")!.Transform.FindPath(Game.Ui.UIManager.MainRootPath), panel.Transform.Parent);
        Assert.Equal(["UILoginPanel"], Game.Ui.UIManager.Singleton()!.GetAllUIBase().Select(p => p.Name));
        var client = panel.Get<LoginClient>();
        Assert.NotNull(client);

        Assert.Matches("^[a-z]{11}$", LoginSettings.KeyExchangeText);
        // The shipped public key is the half of the service's pair: what it enciphers the service opens.
        var sealedText = RSAHelper.RSAEncrypt(LoginClient.publicKey, "session-secret");
        // A round trip proves the pair: the client's public half encrypts, the peer's private half
        // decrypts. The cipher text is hexadecimal, and the padding here must match the one used
        // by RSAEncrypt.
        using var peerKey = RSA.Create();
        peerKey.FromXmlString(LoginTestPeer.SampleDeploymentPrivateKey);
        var opened = peerKey.Decrypt(Convert.FromHexString(sealedText), RSAEncryptionPadding.Pkcs1);
        Assert.Equal("session-secret", System.Text.Encoding.UTF8.GetString(opened));
        // Equal moduli show that the client's own RSA object was loaded with this key as well, not
        // just the static text used above.
        Assert.Equal(peerKey.ExportParameters(false).Modulus, client.rsaCrypt.ExportParameters(false).Modulus);
        // In the .NET XML form of an RSA key, D is the private exponent, so its absence shows that
        // the shipped settings carry no private half.
        Assert.DoesNotContain("<D>", File.ReadAllText(Path.Combine(RepositoryContent(), "config", "login.json")));
    }

    [Fact]
    public void TheScriptsReadAndWriteTheLoginClientsMembers()
    {
        var failures = new List<object[]>();
        EventMgr.Instance.RegistListener(EventDef.EVENT_KBE_ONLOGIN_FAILED, failures.Add);
        // Lua names are case-sensitive: needCheckState and NeedCheckState are two members. The
        // first is set to false and then read back as true after writing the second, so the test
        // covers the link between them. loginData and the stub are assigned back to exercise their
        // setters as well as their getters.
        var r = Scripts.DoString("""
            local client = CS.Engine.SceneObject.FindByName("UILoginPanel"):Get(typeof(CS.CentralLoginClient.LoginClient))
            client.hasConnectQRCode = true
            local d = client.loginData
            d.name = "n"; d.token = "t"; d.isSDk = true; d.channel = 4
            client.loginData = d
            client.connected = false
            client.needCheckState = false
            client.NeedCheckState = true
            local stub = client.centralServerstub
            client.centralServerstub = stub
            return client.hasConnectQRCode, client.loginData.name, client.loginData.channel, client.needCheckState,
                stub ~= nil, client.rsaCrypt ~= nil, client.centerServerList.Count
            """)!;
        // Lua integers arrive as long, hence 4L and 0L; an int in the expected array would not
        // compare equal.
        Assert.Equal(new object?[] { true, "n", 4L, true, true, true, 0L }, r);
        // With the client marked as not connected, the script must have caused exactly one failure
        // event, carrying this error code alone.
        Assert.Equal(new object[] { LoginClient.SERVER_ERR_USER1 }, Assert.Single(failures));
    }

    [Fact]
    public void TheScriptsLogInToTheGameServerAndSeeTheBaseAppLogin()
    {
        // The server is given the digest of the shipped entity definitions, and the checks below
        // expect the client to report the same one.
        using var server = new LoopbackGameServer(IPAddress.Loopback) { EntitydefMD5 = Game.Tests.Net.World.EntityDefs.Shipped.Digest };
        var fixture = Module("SessionFixture/LoginToGame");
        fixture.Get<LuaFunction>("Start").Call($"127.0.0.1:{server.LoginPort}", "abc", "pw");

        // Waits for both ends: the script's listener must have counted the login, and the server
        // must have recorded the message. Either can come first, so checking one alone would race
        // with the other.
        Assert.True(Pump(() => fixture.Get<long>("baseappLogins") > 0 && server.Saw("base login")), "no base-app login; server saw: " + string.Join(" | ", server.Received));
        // On the wire the account reads "1:abc", while the app's username, checked below, stays
        // "abc".
        Assert.True(server.Saw("base login 1:abc pw"));
        Assert.True(server.Saw("login login 7 1:abc pw " + Game.Tests.Net.World.EntityDefs.Shipped.Digest));
        var r = fixture.Get<LuaFunction>("Connection").Call()!;
        Assert.Equal("baseapp", r[0]);
        Assert.Equal("abc", r[1]);
        Assert.Equal(Game.Tests.Net.World.EntityDefs.Shipped.Digest, r[2]);
        // The port went out inside the address text and must come back as a number; the cast
        // matches the long that Lua hands over.
        Assert.Equal((long)server.LoginPort, r[3]);
        Assert.Equal(0L, fixture.Get<long>("loginFailures"));
    }

    [Fact]
    public void AnInputScriptLogsInThroughThePointerAndTheKeyboard()
    {
        // The expected key text is read from the loaded settings, so the peer can be made only
        // after the constructor has booted the session.
        using var peer = new LoginTestPeer { ExpectedKeyText = LoginSettings.KeyExchangeText };
        peer.Passwords["tester"] = "secret";
        peer.Servers.Add(new ServerInfoVal { HostId = 11, Status = (ServerInfoVal.Types.ServerStatus)2 });
        peer.Servers.Add(new ServerInfoVal { HostId = 12, Status = (ServerInfoVal.Types.ServerStatus)2 });
        using var server = new LoopbackGameServer(IPAddress.Loopback) { AccountReply = "1:tester", EntitydefMD5 = Game.Tests.Net.World.EntityDefs.Shipped.Digest };
        LoginPart("").Get<LoginClient>()!.centerServerList.Add(peer.Entry);
        // Changes the panel script's own cached module table, so the later server entry connects
        // to the loopback port.
        Scripts.DoString($"require('UI/UILoginPanel').GameServerAddress = '127.0.0.1:{server.LoginPort}'");
        // The client's trace of the script's bus events, as --input-script logs them.
        EventMgr.Instance.RegistListener(EventDef.EVENT_LOGIN_SERVER_STATE_CALLBACK, _ => Log.Info("event 468"));
        // The waitLog steps depend on log lines: "event 468" is written by the listener registered
        // just above, so its text must match. Waiting for it keeps the clicks on the dropdown from
        // running before the server list has come.
        var script = InputScript.Parse(System.Text.Encoding.UTF8.GetBytes("""
            {"format":"input-script/1","timeout":300,"steps":[{"waitPanel":"UILoginPanel"},{"click":"UILoginPanel/Account"},
             {"type":"tester"},{"key":"Tab"},{"type":"secret"},{"click":"UILoginPanel/LoginButton"},{"waitLog":"event 468"},
             {"click":"UILoginPanel/ServerList"},{"click":"UILoginPanel/ServerList/List/Item1"},
             {"click":"UILoginPanel/LoginButton"},{"waitLog":"Client_onLoginSuccessfully"}]}
            """), out var error);
        Assert.True(script is not null, error);
        // The callback answers whether a named panel is open, which is what the waitPanel step
        // needs to know.
        var player = InputScriptPlayer.Start(script, m_run.Host.ScriptedInput,
            name => Game.Ui.UIManager.Singleton()?.GetUIBase(name) != null, Path.GetTempPath());

        // Finished also becomes true for a script that failed, so the failure flag is checked
        // separately afterwards. StepIndex counts from zero, hence the added one in the message.
        Assert.True(Pump(() => player.Finished, 15000), $"the script stopped at step {player.StepIndex + 1}; log: " + string.Join(" | ", m_run.Log.Entries.Select(e => e.Message).TakeLast(12)));
        Assert.False(player.Failed, player.FailureReason);
        // The field shows one bullet per typed character: six for the six characters typed.
        Assert.Equal("••••••", LoginPart("Password").Get<UiTextInput>()!.DisplayText);
        Assert.Contains(peer.Received, f => f.Index == CentralServerStub.LoginByPassword_INDEX);
        // The second server, chosen with two clicks on the dropdown, is the one entered; its list closed on the choice.
        var servers = LoginPart("ServerList").Get<UiDropdown>()!;
        // Dropdown values count from zero, so Item1 is value 1, the second server added, with host
        // id 12.
        Assert.Equal(1, servers.Value);
        Assert.False(servers.IsOpen);
        Assert.Equal("服务器 12", LoginPart("ServerList/Text").Get<UiText>()!.Text);
        Assert.Contains(m_run.Log.Entries, e => e.Message.Contains("login: entering server 12", StringComparison.Ordinal));
        Assert.True(Pump(() => server.Saw("base login")), "no base-app login; server saw: " + string.Join(" | ", server.Received));
        // The typed password must not turn up in any log entry, whichever component wrote it.
        Assert.DoesNotContain(m_run.Log.Entries, e => e.Message.Contains("secret", StringComparison.Ordinal));
    }

    /// <summary>
    /// Paths are relative to the login panel, and the empty path gives the panel itself, as the
    /// lookups of its LoginClient rely on. The lookup fails with a null reference when the panel is
    /// closed or the part is missing.
    /// </summary>
    private static SceneObject LoginPart(string path) => SceneObject.FindByName("UILoginPanel")!.Transform.FindPath(path)!.Object;

    /// <summary>A press and release on a part of the login panel, as the pointer gives them.</summary>
    private void Press(string path)
    {
        // Selection comes first, because typed text goes to the selected field. The selectable
        // object may be a parent of the part, so it is searched upwards. The click is executed on
        // the part directly, without a hit test on screen coordinates.
        var obj = LoginPart(path);
        PointerRouter.Current!.Select(UiEvents.FindUpwards<ISelectHandler>(obj));
        UiEvents.Execute<IClickHandler>(obj, new PointerEvent(), (h, e) => h.OnClick(e!));
        m_run.Host.Step();
    }

    private void Type(string text)
    {
        m_run.Host.ScriptedInput.Type(text);
        m_run.Host.Step();
    }

    /// <summary>
    /// Press and release fall into separate frames, so the key is held for one whole step and is up
    /// again before the next input.
    /// </summary>
    private void Key(Engine.Key key)
    {
        m_run.Host.ScriptedInput.PressKey(key);
        m_run.Host.Step();
        m_run.Host.ScriptedInput.ReleaseKey(key);
        m_run.Host.Step();
    }

    [Fact]
    public void ThePlayerLogsInFromTheLoginPanelAndEntersTheChosenServer()
    {
        using var peer = new LoginTestPeer { ExpectedKeyText = LoginSettings.KeyExchangeText };
        peer.Passwords["tester"] = "secret";
        peer.Servers.Add(new ServerInfoVal { HostId = 11, Status = (ServerInfoVal.Types.ServerStatus)2 });
        peer.Servers.Add(new ServerInfoVal { HostId = 12, Status = (ServerInfoVal.Types.ServerStatus)1 });
        using var server = new LoopbackGameServer(IPAddress.Loopback) { AccountReply = "1:tester", EntitydefMD5 = Game.Tests.Net.World.EntityDefs.Shipped.Digest };
        var clicks = new List<object[]>();
        // Records the game server login requests on the bus, so the test can tell how many of the
        // two button presses caused one.
        EventMgr.Instance.RegistListener(EventDef.EVENT_NET_ON_CLICK_LOGIN, clicks.Add);
        Assert.Equal(["UILoginPanel"], Game.Ui.UIManager.Singleton()!.GetAllUIBase().Select(p => p.Name));
        LoginPart("").Get<LoginClient>()!.centerServerList.Add(peer.Entry);
        Scripts.DoString($"require('UI/UILoginPanel').GameServerAddress = '127.0.0.1:{server.LoginPort}'");

        Press("Account");
        Type("tester");
        // Tab must move the focus from the account to the password field. If it did not, the next
        // text would be added to the account, which the checks below would catch.
        Key(Engine.Key.Tab);
        Type("secret");
        var password = LoginPart("Password").Get<UiTextInput>()!;
        Assert.Equal("••••••", password.DisplayText);
        Assert.Equal("tester", LoginPart("Account").Get<UiTextInput>()!.Text);
        Press("LoginButton");

        // The first press logs in to the login service, and the filled list is the visible sign
        // that its answer has reached the panel.
        Assert.True(Pump(() => LoginPart("ServerList").Get<UiDropdown>()!.Options.Count == 2),
            "the server list never filled; peer saw " + string.Join(",", peer.Received.Select(f => f.Index)) + "; log: " + string.Join(" | ", m_run.Log.Errors));
        Assert.Contains(peer.Received, f => f.Index == CentralServerStub.LoginByPassword_INDEX);
        Assert.Equal(["服务器 11", "服务器 12"], LoginPart("ServerList").Get<UiDropdown>()!.Options);

        LoginPart("ServerList").Get<UiDropdown>()!.Select(1);
        Press("LoginButton");
        // Two presses of the same button, but one request: the first press fetched the servers,
        // the second entered one. In the event's arguments, index 1 is the account and index 3 the
        // address.
        var click = Assert.Single(clicks);
        Assert.Equal("tester", click[1]);
        Assert.Equal($"127.0.0.1:{server.LoginPort}", click[3]);
        Assert.True(Pump(() => server.Saw("base login")), "no base-app login; server saw: " + string.Join(" | ", server.Received) + "; log: " + string.Join(" | ", m_run.Log.Entries.Select(e => e.Message).TakeLast(15)));
        Assert.DoesNotContain(m_run.Log.Entries, e => e.Message.Contains("secret", StringComparison.Ordinal));

        // From here the stages share one session and cannot be reordered. The servers returned by
        // the later stages are declared with using, so they are disposed in reverse order when the
        // test ends, before the first server and the login peer.
        EntersTheOpenWorld(server);
        FlingsTheSamplePanelsChatColumnThroughItsRows();
        EntersTheHomeAndBuildsAPiece(server);
        using var back = TheLinkIsLostAndTheRestartedPeersTakeThePlayerBack(server);
        using var fresh = AFreshServerRefusesTheRetryAndThePlayerIsBackAtTheLoginPanel(back);
        TheRefusedLinkTakesNoWorld(fresh);
    }

    /// <summary>
    /// The server puts the player into space 1; the sample Avatar script reports the sync and the space, and the
    /// scene switch shows the loading panel, then the main panel over the open world.
    /// </summary>
    private void EntersTheOpenWorld(LoopbackGameServer server)
    {
        Assert.True(Pump(() => KBEngineApp.app?.player() != null), "no player entity after the base-app login");
        var scenes = Game.World.GameSceneManager.Singleton()!;
        Assert.Same(SceneObject.FindByName("FrameWork"), scenes.Object);
        var ui = Game.Ui.UIManager.Singleton()!;
        // A history of the open panels. Note adds an entry only when the list differs from the
        // last one, so a state lasting many frames appears once; destroyed panels are filtered
        // out.
        var panels = new List<string[]>();
        void Note()
        {
            var open = ui.GetAllUIBase().Where(EngineObject.IsAlive).Select(p => p.Name).ToArray();
            if (panels.Count == 0 || !panels[^1].SequenceEqual(open)) panels.Add(open);
        }
        // Called before any traffic, so the history starts with the login panel and is never empty
        // when the wait below reads its last entry.
        Note();
        var sent = new List<(EventDef id, object? first)>();
        var watched = new[]
        {
            EventDef.EVENT_FIGHT_INIT_SCENE, EventDef.EVENT_UI_MSG_CLEAN, EventDef.EVENT_UI_HIDEOPTION, EventDef.EVENT_UI_DESTROY_ALL_UI,
            EventDef.EVENT_UI_DESTROY_ALL_HUD, EventDef.EVENT_UI_SHOW_UI, EventDef.EVENT_ENGINE_LOADSCENEFINISHED, EventDef.EVENT_SET_CAMERA_MODE,
            EventDef.EVENT_ON_LOADING_WITH_UI_FINISH, EventDef.EVENT_UI_MSG_SHOWONLOADOVER, EventDef.EVENT_FIGHT_INIT_SCENE_FINISH, EventDef.EVENT_UI_HIDE_UI,
        };
        // The delegates are kept in an array because the same instances are needed to unregister
        // them. A scene argument is reduced to its name at once, so the record does not depend on
        // the scene staying loaded; an event without arguments records null.
        var listeners = watched.Select(id => (id, (EventDelegate)(args =>
        {
            sent.Add((id, args is { Length: > 0 } ? args[0] is Scene sc ? sc.Name : args[0] : null));
            Note();
        }))).ToArray();
        foreach (var (id, h) in listeners) EventMgr.Instance.RegistListener(id, h);
        try
        {
            var eid = server.ProxyEid;
            var world = new WorldTraffic(eid);
            // One send carries the whole entry: the avatar's properties, the scene mapped to space
            // 1, the position, and then the entry into the world. The data the switch needs
            // therefore precedes the message that starts it.
            server.SendToBase(world.Properties(eid, "tester", 1)
                .Concat(world.SetSpaceData(1, "_mapping", "spaces/world8192"))
                .Concat(world.SetPosAndDir(eid, new System.Numerics.Vector3(3800, 0, 3800), System.Numerics.Vector3.Zero))
                .Concat(world.EnterWorld(eid, 2)).ToArray());
            // Three conditions are joined because none is enough alone: before the switch begins
            // no scene is loading either, so the first event must have been seen, and the loading
            // panel may still be open when loading ends. Note also runs after every step to catch
            // panel changes that no watched event announces.
            Assert.True(LoginTestSupport.Pump(() => { m_run.Host.Step(); Note(); },
                    () => sent.Any(e => e.id == EventDef.EVENT_FIGHT_INIT_SCENE) && !scenes.IsLoadingScene() && panels[^1] is ["UIMainCityPanel"], 10000),
                "the switch into the open world did not end; panels " + string.Join(" → ", panels.Select(p => "[" + string.Join(", ", p) + "]"))
                + "; log: " + string.Join(" | ", m_run.Log.Entries.Select(e => e.Message).TakeLast(20)));
        }
        finally
        {
            foreach (var (id, h) in listeners) EventMgr.Instance.UnRegistListener(id, h);
        }

        // The empty entry is the moment after the login panel has gone and before the loading
        // panel opens. The entry with two panels shows that the loading panel stays until the main
        // panel is up behind it.
        Assert.Equal([["UILoginPanel"], [], ["UILoadingPanel"], ["UILoadingPanel", "UIMainCityPanel"], ["UIMainCityPanel"]], panels);
        Assert.Equal(
        [
            EventDef.EVENT_FIGHT_INIT_SCENE, EventDef.EVENT_UI_MSG_CLEAN, EventDef.EVENT_UI_HIDEOPTION, EventDef.EVENT_UI_DESTROY_ALL_UI,
            EventDef.EVENT_UI_DESTROY_ALL_HUD, EventDef.EVENT_UI_SHOW_UI, EventDef.EVENT_ENGINE_LOADSCENEFINISHED, EventDef.EVENT_SET_CAMERA_MODE,
            EventDef.EVENT_UI_SHOW_UI, EventDef.EVENT_ON_LOADING_WITH_UI_FINISH, EventDef.EVENT_UI_MSG_SHOWONLOADOVER,
            EventDef.EVENT_FIGHT_INIT_SCENE_FINISH, EventDef.EVENT_UI_HIDE_UI,
        ], sent.Select(e => e.id));
        // Reduces the record to shown panels, the loaded scene and the hidden panel, in order: the
        // main panel is shown after the scene has loaded, and the loading panel is hidden last.
        Assert.Equal(["UILoadingPanel", "world8192", "UIMainCityPanel", "UILoadingPanel"],
            sent.Where(e => e.id is EventDef.EVENT_UI_SHOW_UI or EventDef.EVENT_ENGINE_LOADSCENEFINISHED or EventDef.EVENT_UI_HIDE_UI).Select(e => e.first));
        Assert.False(scenes.IsLoadingScene());
        Assert.True(scenes.IsInBigWorld());
        Assert.Equal(1u, scenes.GetCurSceneSpaceNo());
        Assert.Equal("world8192", SceneSystem.Active.Name);
        Assert.NotNull(Game.Entity.ViewEntityManager.Instance?.Player);
        Assert.True(m_run.Log.Contains("EVENT_FIGHT_INIT_SCENE_FINISH for space 1 in \"world8192\""));

        // The main panel's frame shows the avatar's name and level and the open world's name, and follows a new level.
        Assert.Equal(["tester", "等级 1", "大世界"], MainPanelTexts());
        // Sends the same properties with level 2, so the name must stay while the level text
        // follows.
        server.SendToBase(new WorldTraffic(server.ProxyEid).Properties(server.ProxyEid, "tester", 2));
        Assert.True(Pump(() => MainPanelTexts()[1] == "等级 2"), "the level never changed on the main panel: " + string.Join(", ", MainPanelTexts()));

        TheHudWorksOverTheWorld(server);
        TypingInTheChatFieldMovesNobodyAndCastsNothing();
        TheMarqueeAndTheArtFontNumbersWorkOverTheWorld();
        EntityTrafficGoesBothWaysInTheEngineForms(server);
        FishingAndGatheringRunAgainstThePeers(server);
    }

    /// <summary>
    /// The player's plate hangs under its head's canvas, filled by the HUD script; a mouse drag in the joystick zone
    /// shows the stick where the drag first moved, reports the move and walks the player to the camera's right; the
    /// release reports the end and puts the stick back.
    /// </summary>
    private void TheHudWorksOverTheWorld(LoopbackGameServer server)
    {
        var player = Game.Entity.ViewEntityManager.Instance!.Player!;
        var plate = player.m_hudBarObj;
        Assert.True(EngineObject.IsAlive(plate), "the player has no plate; log: " + string.Join(" | ", m_run.Log.Errors));
        Assert.Equal("UIHUD_" + server.ProxyEid, plate.Name);
        Assert.Equal("Canvas", plate.Transform.Parent!.Object.Name);
        Assert.Equal("tester", plate.Transform.FindPath("Main/Name")!.Object.Get<Game.Ui.Text3D>()!.text);

        // Asked for the scene (as the record camera asks), the UI root's dynamic resolution has the world's camera
        // draw into the scene target, which its full-screen image shows; switched off, the camera draws to the screen.
        EventMgr.Instance.SendEvent(EventDef.EVENT_PERFORMANCE_SCREENSCALE_ENABLE, [true]);
        // The switch to the scene target needs frames to show: the target must be assigned, and
        // also have been drawn by the main camera, which LastCamera checks below.
        m_run.Host.Step(2);
        var sceneTarget = Camera.Main!.TargetTexture;
        Assert.True(Game.Render.DynamicResolution.RenderTexture2DName == sceneTarget?.Name, "the scene target is " + sceneTarget?.Name);
        Assert.Same(sceneTarget, SceneObject.FindByName("rt2D")!.Get<TextureImage>()!.RenderTexture);
        Assert.Equal((Screen.Width, Screen.Height), (sceneTarget!.Width, sceneTarget.Height));
        Assert.Same(Camera.Main, sceneTarget.LastCamera);
        EventMgr.Instance.SendEvent(EventDef.EVENT_PERFORMANCE_SCREENSCALE_ENABLE, [false, true]);
        // No step lies between the event and this check, so switching off has to release the
        // camera's target immediately.
        Assert.Null(Camera.Main!.TargetTexture);

        var panel = SceneObject.FindByName("UIMainCityPanel")!;
        var control = panel.Transform.FindPath("Joystick")!.Object.Get<Game.Ui.UIJoystickControl>()!;
        var corners = new System.Numerics.Vector3[4];
        ((UiRect)control.Transform).GetWorldCorners(corners);
        // Corners 0 and 2 are diagonally opposite, so their average is the centre. For corners at
        // (100, 50) and (300, 250) the drag starts at (200, 150).
        var start = new System.Numerics.Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
        var moves = new List<string>();
        // The labels go into a single list so that the order across the three events can be
        // checked. A move counts as right when its X is above zero, and an end event is marked
        // with brackets when it brings no arguments.
        EventDelegate onStart = _ => moves.Add("145"), onMove = a => moves.Add(a[0] is System.Numerics.Vector2 { X: > 0 } ? "146 right" : "146"),
            onEnd = a => moves.Add(a.Length == 0 ? "147 []" : "147");
        EventMgr.Instance.RegistListener(EventDef.EVENT_UI_ON_JOYSTIC_MOVE_START, onStart);
        EventMgr.Instance.RegistListener(EventDef.EVENT_UI_ON_JOYSTIC_MOVE, onMove);
        EventMgr.Instance.RegistListener(EventDef.EVENT_UI_ON_JOYSTIC_MOVE_END, onEnd);
        try
        {
            var input = m_run.Host.ScriptedInput;
            // Taken before the drag, so the later comparison uses the camera's direction from when
            // the stick was first moved.
            var right = Camera.Main!.Transform.Right;
            input.MoveMouse(start);
            m_run.Host.Step();
            input.MouseDown(MouseButton.Left);
            m_run.Host.Step();
            // A short first drag of 20 pixels brings the stick up, and the longer one to 110 holds
            // it to the right. A step after each input gives it a frame of its own.
            input.MoveMouse(start + new System.Numerics.Vector2(20, 0));
            m_run.Host.Step();
            var stick = control.m_joystickTrans!;
            Assert.Equal(1, control.Alpha);
            Assert.NotEqual(System.Numerics.Vector2.Zero, stick.AnchoredPosition);
            input.MoveMouse(start + new System.Numerics.Vector2(110, 0));
            m_run.Host.Step(30);
            // The move event may repeat while the stick is held, so just the first two entries are
            // compared: the start, then a move to the right.
            Assert.Equal(["145", "146 right"], moves.Take(2));
            // The stick asks the avatar to move towards the camera's right; how far it gets is the avatar's speed.
            var avatar = Assert.IsType<Game.Entity.ViewAvatar>(player);
            Assert.Equal(Game.Entity.CHARACTER_STATE.CS_MOVE, player.m_characterAI!.m_curState);
            // For two directions of unit length, a dot product above 0.9 means an angle of less
            // than about 26 degrees, which leaves room for small deviations of the stick.
            Assert.True(System.Numerics.Vector3.Dot(avatar.m_joyStickDirection, right) > 0.9f, $"the stick points {avatar.m_joyStickDirection}, the camera's right is {right}");
            input.MouseUp(MouseButton.Left);
            m_run.Host.Step(2);
            Assert.Contains("147 []", moves);
            Assert.Equal(System.Numerics.Vector2.Zero, stick.AnchoredPosition);
        }
        finally
        {
            // Removed even when an assertion fails, so the listeners do not record events from the
            // later stages.
            EventMgr.Instance.UnRegistListener(EventDef.EVENT_UI_ON_JOYSTIC_MOVE_START, onStart);
            EventMgr.Instance.UnRegistListener(EventDef.EVENT_UI_ON_JOYSTIC_MOVE, onMove);
            EventMgr.Instance.UnRegistListener(EventDef.EVENT_UI_ON_JOYSTIC_MOVE_END, onEnd);
        }
    }

    /// <summary>
    /// The order is fixed as name, level, map, and callers use it by index: the level is at 1. The
    /// panel is looked up on each call, so the texts are always current.
    /// </summary>
    private static string[] MainPanelTexts() =>
        [.. new[] { "PlayerName", "Level", "MapName" }.Select(p => SceneObject.FindByName("UIMainCityPanel")!.Transform.FindPath(p)!.Object.Get<UiText>()!.Text)];

    [Fact]
    public void WithoutALoginServiceTheNoCentreServerMessageShowsAndThePanelStaysUsable()
    {
        // Port 0 lets the system choose a free port. After Stop nothing listens there, so a
        // connection attempt is refused instead of hanging on an unreachable host.
        var closed = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        var port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        LoginPart("").Get<LoginClient>()!.centerServerList.Add($"127.0.0.1:{port}");
        var failures = new List<object[]>();
        EventMgr.Instance.RegistListener(EventDef.EVENT_KBE_ONLOGIN_FAILED, failures.Add);
        Press("Account");
        Type("tester");
        Press("LoginButton");
        // The failure comes from a real connection attempt, so it arrives some frames after the
        // press and has to be pumped for.
        Assert.True(Pump(() => failures.Count > 0), "no 316 reached the panel; log: " + string.Join(" | ", m_run.Log.Errors));
        Assert.Equal(LoginClient.SERVER_ERR_USER1, failures[0][0]);
        Assert.Equal("无法连接登录服务器", LoginPart("Status").Get<UiText>()!.Text);
        // The account field must still be active, so the player can try again without reopening
        // the panel.
        Assert.True(LoginPart("Account").Get<UiTextInput>()!.ActiveAndEnabled);
        Assert.Equal(["UILoginPanel"], Game.Ui.UIManager.Singleton()!.GetAllUIBase().Select(p => p.Name));
    }

    [Fact]
    public void AWrongPasswordShowsItsMessageAndKeepsThePanel()
    {
        using var peer = new LoginTestPeer { ExpectedKeyText = LoginSettings.KeyExchangeText };
        peer.Passwords["tester"] = "secret";
        LoginPart("").Get<LoginClient>()!.centerServerList.Add(peer.Entry);
        var failures = new List<object[]>();
        // A rejected password arrives as a different event from the one for an unreachable
        // service, so the listener here differs from the previous test's.
        EventMgr.Instance.RegistListener(EventDef.EVENT_LOGIN_LOGIN_FAIL, failures.Add);
        Press("Account");
        Type("tester");
        Key(Engine.Key.Tab);
        Type("wrong");
        Press("LoginButton");
        Assert.True(Pump(() => failures.Count > 0), "no failed login reached the panel");
        Assert.Equal("密码错误", LoginPart("Status").Get<UiText>()!.Text);
        Assert.Equal(["UILoginPanel"], Game.Ui.UIManager.Singleton()!.GetAllUIBase().Select(p => p.Name));
    }

    [Fact]
    public void TheScriptsAskTheLoginServiceForTheServerListThroughTheLoginClient()
    {
        using var peer = new LoginTestPeer { ExpectedKeyText = LoginSettings.KeyExchangeText };
        peer.Passwords["acc"] = "secret";
        peer.Servers.Add(new ServerInfoVal { HostId = 11, Status = (ServerInfoVal.Types.ServerStatus)2 });
        peer.Servers.Add(new ServerInfoVal { HostId = 12, Status = (ServerInfoVal.Types.ServerStatus)1 });
        var fixture = Module("SessionFixture/ServerList");
        fixture.Get<LuaFunction>("Start").Call(peer.Entry, "acc", "secret");

        // Both servers must have come in a single callback, because the fixture resets its count
        // each time.
        Assert.True(Pump(() => fixture.Get<long>("serverCount") == 2), "no server list reached the scripts; peer saw " + string.Join(",", peer.Received.Select(f => f.Index)) + "; log: " + string.Join(" | ", m_run.Log.Errors));
        Assert.Equal("token-of-acc", fixture.Get<string>("token"));
        var servers = fixture.Get<LuaTable>("servers");
        // The table is keyed by the host id as text, and the values are the statuses given to the
        // peer above, arriving as long.
        Assert.Equal(2L, servers.Get<long>("11"));
        Assert.Equal(1L, servers.Get<long>("12"));
        var listRequests = peer.Received.Count(f => f.Index == CentralServerStub.ListServers_INDEX);
        // The fixture asks for the list in its login success handler. A single request would not
        // show that this one went out, so at least two are required.
        Assert.True(listRequests >= 2, "the scripts' own request did not go out");
    }
}
