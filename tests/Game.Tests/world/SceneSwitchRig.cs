/*
 * Builds a small running game in which tests can switch scenes: a headless host on a temporary
 * content folder, the shipped Lua scripts, fake config, a player entity and a GameSceneManager. A
 * test sends the sync and enter events through SyncFinished and Enter, steps frames with Finish,
 * then reads Events for what the switch sent and when. Much of the state is static, so the
 * constructor resets it first and Dispose puts it back; a rig that is not disposed would leak into
 * later tests.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Net;
using Game.Tests.Entity;
using Game.Tests.Net;
using Game.Tests.Util;
using Game.Util;
using Game.World;

namespace Game.Tests.World;

/// <summary>
/// A headless host with code-built and file scenes, map rows, a player entity in the world and the scene
/// manager on an object kept across loads, as on the framework object; it records the switch's bus events.
/// </summary>
internal sealed class SceneSwitchRig : IDisposable
{
    public const int PlayerId = 7;
    public const string Town = "field_town", Cave = "field_cave";

    /// <summary>The events of a switch that the tests look at, in the order they were sent.</summary>
    public static readonly EventDef[] Watched =
    [
        EventDef.EVENT_FIGHT_INIT_SCENE, EventDef.EVENT_UI_MSG_CLEAN, EventDef.EVENT_UI_HIDEOPTION, EventDef.EVENT_UI_DESTROY_ALL_UI,
        EventDef.EVENT_UI_CHECK_ALL_UI, EventDef.EVENT_UI_DESTROY_ALL_HUD, EventDef.EVENT_UI_SHOW_UI, EventDef.EVENT_ENGINE_LOADSCENEFINISHED,
        EventDef.EVENT_SET_CAMERA_MODE, EventDef.EVENT_ON_LOADING_WITH_UI_FINISH, EventDef.EVENT_UI_MSG_SHOWONLOADOVER,
        EventDef.EVENT_FIGHT_INIT_SCENE_FINISH, EventDef.EVENT_UI_HIDE_UI, EventDef.EVENT_UI_REFRESH_MAINCITY,
        EventDef.EVENT_BIGWORLD_VISIBLETYPE_CHANGED, EventDef.EVENT_UI_MSG_SHOW_MSG,
    ];

    /// <summary>
    /// The GUID gives each rig its own folder, so two runs cannot touch each other's files.
    /// </summary>
    private readonly string m_content = Path.Combine(Path.GetTempPath(), "sceneswitch-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Keeps the delegates themselves, because unregistering needs the same instance that was
    /// registered.
    /// </summary>
    private readonly List<(EventDef id, EventDelegate handler)> m_listeners = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so these two hold the configs found
    /// before the reset, and Dispose puts them back.
    /// </summary>
    private readonly IMyUtilsConfig m_savedUtils = MyUtils.Config;
    private readonly ISceneSwitchConfig m_savedSwitch = GameSceneManager.SwitchConfig;

    public readonly HeadlessHost Host;
    private readonly Game.Tests.Core.Lua.LuaManagerFixture m_lua;
    public readonly SceneSwitchTestConfig Config = new();
    public readonly FakeUtilsConfig Utils = new();
    public readonly GameSceneManager Scenes;
    public readonly Avatar Player;
    /// <summary>
    /// The time is GameTime.RealSinceStartup at the moment the event arrived, so tests can measure
    /// gaps as well as order.
    /// </summary>
    public readonly List<(EventDef id, object[]? args, double time)> Events = new();

    public SceneSwitchRig()
    {
        // Every static back to how the process started, so what ran before cannot reach into the switch.
        Game.Core.GlobalState.ResetAll();
        // Two scene files for loads that go through the content folder: field_filed has a single
        // root, while the JSON of field_broken stops in the middle and cannot be parsed.
        var dir = Path.Combine(m_content, "Assets/Res/scenes");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "field_filed.scene"), """{"format":"scene/1","name":"field_filed","roots":[{"name":"Filed"}]}""");
        File.WriteAllText(Path.Combine(dir, "field_broken.scene"), """{"format":"scene/1","roots":[{"name":""");
        Host = new HeadlessHost(new HostConfig { ContentRoot = m_content, InlineWorkers = true, NetPolicy = NetPolicy.LoopbackOnly });
        m_lua = new Game.Tests.Core.Lua.LuaManagerFixture(Host);
        Game.Net.LuaEntityDef.ResetForTests();
        EntityTypes.ResetForTests();
        // The scripts are copied under their relative paths before Start, so that the Lua side
        // finds them when it boots.
        var lua = ShippedLua();
        foreach (var file in Directory.GetFiles(lua, "*.lua", SearchOption.AllDirectories))
            m_lua.Write(Path.GetRelativePath(lua, file), File.ReadAllText(file));
        // Scene switches clear away ordinary objects, so the Lua object has to be kept or the
        // scripts would go with the first switch.
        m_lua.Start().Object.KeepAcrossLoads();
        DataUserInfoManager.ResetForTests();
        BigMapLoader.ResetForTests();
        Event.clear();
        MyUtils.Config = Utils;
        GameSceneManager.SwitchConfig = Config;
        GameSceneManager.IsOnAirLand = -1;
        DataUserInfoManager.Instance.ShowPreStory = false;
        DataUserInfoManager.Instance.runeInfoList.Clear();
        // Each registered scene builds one object with its own name, which shows which scene is
        // loaded. The start scene builds nothing; its only object is added by hand after the load.
        SceneSystem.Register(Town, _ => new SceneObject("town-ground"));
        SceneSystem.Register(Cave, _ => new SceneObject("cave-ground"));
        SceneSystem.Register("start", _ => { });
        SceneSystem.LoadNow("start");
        new SceneObject("start-object");

        // Maps 5 and 6 name the same scene, so a test can change map without changing scene; map 8
        // leads to the other one.
        Config.Loadings[GameSceneManager.DefaultLoadingId] = new SceneLoadingRow(GameSceneManager.DefaultLoadingId, 0, "UILoadingPanel", 0, 0);
        Map(5, Town, mainCity: true);
        Map(6, Town, mainCity: true);
        Map(8, Cave, mainCity: false);
        Config.ConstInts[Game.Config.const_const.int_teleportLodingDistance] = 50;

        var holder = new SceneObject("FrameWork");
        holder.KeepAcrossLoads();
        Scenes = holder.Add<GameSceneManager>();

        // The app's entity_id and the key in entities must both be PlayerId, since the player is
        // looked up by that id.
        var app = new KBEngineApp(new KBEngineArgs { clock = new ManualNetClock() }) { entity_id = PlayerId };
        Player = new Avatar { id = PlayerId, classType = Game.Entity.ClassType.Avatar, name = "hero", position = new Vector3(10, 0, 10) }.InWorld();
        app.entities[PlayerId] = Player;

        // Listening starts last, so events sent during set-up stay out of Events. The handler
        // stores its own id because the arguments do not carry it.
        foreach (var id in Watched)
        {
            var captured = id;
            EventDelegate h = args => Events.Add((captured, args, GameTime.RealSinceStartup));
            EventMgr.Instance.RegistListener(id, h);
            m_listeners.Add((id, h));
        }
    }

    /// <summary>A map row naming <paramref name="scene"/> with the default loading row, and its space type.</summary>
    public void Map(uint mapId, string? scene, bool mainCity, uint loading = GameSceneManager.DefaultLoadingId, int fxLoading = 0)
    {
        // Both tables are keyed by map id, so calling this again for a map replaces its earlier
        // rows, including those the constructor made.
        Config.Maps[mapId] = new SceneMapRow(scene, loading, fxLoading, 0, null, 0);
        Utils.GamePlay[mapId] = new GamePlayFields(mainCity ? 6 : 2, mainCity ? 1 : 0, 0, 0, 0, 0, 0, 0, 0, 0, 0);
    }

    /// <summary>
    /// The new space comes first and the old one second.
    /// </summary>
    public void Enter(object newSpace, object oldSpace) => EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_ENTER_SCENE_PLAYER, [newSpace, oldSpace]);

    public void SyncFinished() => EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_DATA_SYNC_FINISHED, EventMgr.EmptyArgs);

    /// <summary>Runs frames until the switch has ended; false when it has not within <paramref name="frames"/>.</summary>
    public bool Finish(int frames = 600) => Host.StepUntil(() => !Scenes.IsLoadingScene(), frames);

    /// <summary>Enters space <paramref name="space"/> from none and runs the switch to its end.</summary>
    public void EnterAndFinish(uint space, uint from = 0)
    {
        // The sync event goes out before the enter event, so the data is already reported as
        // synced when the switch begins.
        SyncFinished();
        Enter(space, from);
        Assert.True(Finish(), "the switch did not end");
    }

    /// <summary>
    /// Climbs from the test binaries' folder until a parent holds content/Lua with GameMain.lua in
    /// it. Looking for the file rather than the folder skips a content/Lua that lacks the main
    /// script.
    /// </summary>
    public static string ShippedLua()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "Lua");
            if (File.Exists(Path.Combine(candidate, "GameMain.lua"))) return candidate;
        }
        throw new DirectoryNotFoundException("content/Lua not found above " + AppContext.BaseDirectory);
    }

    /// <summary>Runs a chunk in the scripts' environment.</summary>
    public object?[] Lua(string chunk) => Game.Core.RavelManager.Instance!.GetRavelEnv()!.DoString(chunk)!;

    /// <summary>
    /// Evaluated anew on each enumeration, so a stored reference also shows events that arrive
    /// later.
    /// </summary>
    public IEnumerable<EventDef> Ids => Events.Select(e => e.id);

    /// <summary>
    /// Listeners go first, so events sent during tear-down are not recorded. The objects are
    /// destroyed before the saved configs return, and the Lua fixture is disposed before the host
    /// it was built on.
    /// </summary>
    public void Dispose()
    {
        foreach (var (id, h) in m_listeners) EventMgr.Instance.UnRegistListener(id, h);
        KBEngineApp.app?.destroy();
        KBEngineApp.app = null;
        Event.clear();
        Game.Net.LuaEntityDef.ResetForTests();
        EntityTypes.ResetForTests();
        Game.Entity.ViewEntityManager.Instance = null;
        Game.Combat.BattleManager.Instance?.Dispose();
        Game.Combat.BattleManager.Instance = null;
        EngineObject.DestroyNow(Scenes.Object);
        // The map root's nav-mesh controller stays across loads; a later test must not find it.
        EngineObject.DestroyNow(SceneObject.FindByName(GameSceneManager.MapRootName));
        MyUtils.Config = m_savedUtils;
        GameSceneManager.SwitchConfig = m_savedSwitch;
        GameSceneManager.IsOnAirLand = -1;
        DataUserInfoManager.Instance.ShowPreStory = false;
        DataUserInfoManager.Instance.runeInfoList.Clear();
        BigMapLoader.ResetForTests();
        m_lua.Dispose();
        DataUserInfoManager.ResetForTests();
        Host.Dispose();
        // Runs after the host is gone. A file still held open raises an IOException, which only
        // leaves the folder in the temp directory and does not fail the test.
        try { Directory.Delete(m_content, true); } catch (IOException) { }
    }
}
