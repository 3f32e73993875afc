using System.Net;
using System.Numerics;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Combat;
using Game.Net;
using Game.Tests.Net;
using Game.Util;
using Game.World;

namespace Game.Tests.Entity;

/// <summary>
/// Views against the loopback game server, headless: the shipped entity scripts tell the game of entities
/// entering and leaving the world, and the game scene's dispatcher makes, moves and removes their views.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class ViewSessionTests : IDisposable
{
    private const float Step = 0.02f;
    private const int MonsterId = 5001;

    // The shipped module body, whose property updates the shipped entity definitions decode.
    private static string Module(string className) => $$"""
        return require("KBEngine/EntityModule").Make("{{className}}")
        """;

    private readonly ConnectionHarness h = new(IPAddress.Loopback);
    private readonly ViewEvents m_events = new();
    private readonly GameSceneManager m_scenes;
    private clientapp? m_driver;

    public ViewSessionTests()
    {
        GameTime.FixedDelta = Step;
        BigMapLoader.ResetForTests();
        foreach (var shipped in new[] { "Common/Log.lua", "KBEngine/Remote.lua", "KBEngine/EntityModule.lua" })
            h.Script(shipped, File.ReadAllText(Path.Combine(ShippedLua(), shipped)));
        h.Script("KBEngine/Avatar.lua", Module("Avatar"));
        h.Script("KBEngine/Monster.lua", Module("Monster"));
        TestEntities.Ground();
        TestEntities.MainCamera();
        m_scenes = new SceneObject("scenes").Add<GameSceneManager>();
        // No scene load runs here: the world is taken as ready for views, as a finished load leaves it.
        m_scenes.ReadyForCreateViewEntity = true;
    }

    private bool m_sampleTables;

    private void UseSampleContent()
    {
        m_sampleTables = true;
        SampleContent.Use();
    }

    public void Dispose()
    {
        if (m_sampleTables) SampleContent.Release();
        m_events.Dispose();
        if (m_driver != null) h.Destroy(m_driver);
        BattleManager.Instance?.Dispose();
        BattleManager.Instance = null;
        ViewEntityManager.Instance = null;
        EngineObject.Destroy(m_scenes.Object);
        h.Dispose();
    }

    private static string ShippedLua()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var lua = Path.Combine(dir.FullName, "content", "Lua");
            if (Directory.Exists(lua)) return lua;
        }
        throw new DirectoryNotFoundException("content/Lua not found above " + AppContext.BaseDirectory);
    }

    private KBEngineApp Login()
    {
        m_driver = h.Driver<clientapp>();
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_CLICK_LOGIN, ["1", "abc", "pw", $"127.0.0.1:{h.Server.LoginPort}", ConnectionHarness.Table()]);
        h.Pump(m_driver.KBEUpdate, () => KBEngineApp.app?.entity_id == h.Server.ProxyEid && KBEngineApp.app.player() != null, "the proxy");
        return KBEngineApp.app!;
    }

    private void Send(byte[] frame, Func<bool> until, string what)
    {
        h.Server.SendToBase(frame);
        h.Pump(m_driver!.KBEUpdate, until, what);
    }

    // As Send, with client frames between the reads: another entity's view is built in the frame after its entry.
    private void SendInFrames(byte[] frame, Func<bool> until, string what)
    {
        h.Server.SendToBase(frame);
        h.Pump(() => { m_driver!.KBEUpdate(); h.Host.Step(1, Step); }, until, what);
    }

    private void Frames(float seconds) => h.Host.Step((int)MathF.Round(seconds / Step), Step);

    private void EnterTheGameScene() => InScene(new DataLevelSendInfo { SceneType = GameSceneType.ST_In_Dungeon, SceneMapName = "field_1" });

    // The scene's request and its services, without loading a scene.
    private void InScene(DataLevelSendInfo request)
    {
        m_scenes.m_curDataLevelSendInfo = request;
        GameSceneManager.EnsureWorldServices(request);
    }

    [Fact]
    public void ThePlayerAndAMonsterGetViewsThatFollowTheServerUntilTheMonsterLeaves()
    {
        EnterTheGameScene();
        var app = Login();
        var eid = h.Server.ProxyEid;
        var world = new WorldTraffic(eid);
        Send(world.SetPosAndDir(eid, new Vector3(10, 3, 0), Vector3.Zero), () => app.player()!.position.X == 10, "the player's position");
        Send(world.Properties(eid, "hero", 30), () => ((EntityCommon)app.player()!).name == "hero", "the player's properties");
        Send(world.EnterWorld(eid, 2), () => ViewEntityManager.Instance!.Player != null, "the player's view");

        var player = ViewEntityManager.Instance!.Player!;
        Assert.Equal(eid, player.m_id);
        // The manager's player entity is the connection's player from the entry on; other views are made even so.
        Assert.Same(app.player(), ViewEntityManager.Instance.PlayerEntity);
        Assert.Same(player.m_entity, ViewEntityManager.Instance.PlayerEntity);
        Assert.True(player.isPlayer);
        Assert.Equal(0, player.Transform.Position.Y, 0.001f);                      // on the ground, not at the server's height
        Assert.Equal(CHARACTER_STATE.CS_IDLE, player.m_characterAI!.m_curState);
        Assert.Equal("idle01", Assert.IsType<IdleState>(player.m_characterAI.GetCurrentState()).animationName);

        Send(world.Properties(MonsterId, "wolf", 7), () => app.keptPropertyMessages == 1, "the kept properties");
        SendInFrames(world.EnterWorld(MonsterId, 12), () => ViewEntityManager.Instance.GetViewEntityByID(MonsterId) != null, "the monster's view");
        var monster = Assert.IsType<ViewMonster>(ViewEntityManager.Instance.GetViewEntityByID(MonsterId));
        Assert.Equal("wolf", monster.m_name);
        Assert.Equal([(EventDef.EVENT_ON_CREATE_VIEW_ENTITY_FINISH, eid), (EventDef.EVENT_ON_CREATE_VIEW_ENTITY_FINISH, MonsterId)], m_events.Seen);
        Frames(Step);

        // A position every fifth of a second, one unit apart: followed at 5 units a second, never beyond the last.
        var speeds = new List<float>();
        for (int i = 1; i <= 5; i++)
        {
            var z = i;
            Send(world.UpdateXzYOptimized(MonsterId, 0, z, 64), () => MathF.Abs(app.findEntity(MonsterId)!.position.Z - z) < 0.01f, "the monster's move");
            for (int f = 0; f < 10; f++)
            {
                float before = monster.Transform.Position.Z;
                h.Host.Step(1, Step);
                speeds.Add((monster.Transform.Position.Z - before) / Step);
                Assert.True(monster.Transform.Position.Z <= z + 1e-3f, $"beyond {z}: {monster.Transform.Position.Z}");
            }
        }
        Assert.Contains(speeds.Skip(20), s => MathF.Abs(s - 5) < 0.1f);
        Assert.All(speeds, s => Assert.True(s <= 5.1f, $"speed {s}"));
        Assert.Equal(90, monster.Transform.EulerAngles.Y, 0.5f);

        // After a silence, a lone position is not glided to; it is taken once half a second has passed.
        Frames(1);
        Send(world.UpdateXzYOptimized(MonsterId, 0, 6, 64), () => MathF.Abs(app.findEntity(MonsterId)!.position.Z - 6) < 0.01f, "the lone move");
        Frames(0.4f);
        Assert.Equal(5, monster.Transform.Position.Z, 0.01f);
        Frames(0.2f);
        Assert.Equal(6, monster.Transform.Position.Z, 0.01f);

        m_events.Seen.Clear();
        Send(world.LeaveWorld(MonsterId), () => app.findEntity(MonsterId) == null, "the monster's leave");
        Assert.Equal([(EventDef.EVENT_ON_REMOVE_VIEW_ENTITY, MonsterId)], m_events.Seen);
        Assert.Null(ViewEntityManager.Instance.GetViewEntityByID(MonsterId));
        Frames(Step);
        Assert.False(EngineObject.IsAlive(monster));
        Assert.Same(player, ViewEntityManager.Instance.Player);
    }

    // The acceptance's walk on the generated humanoid: resting in "idle01" with its bones moving, W held along the
    // camera's +Z, W let go while D is held (no end event), the last key up (one end event, idle again).
    [Fact]
    public void ThePlayersHumanoidBodyRestsRunsWithWAndRestsAgain()
    {
        EnterTheGameScene();
        var app = Login();
        var eid = h.Server.ProxyEid;
        var world = new WorldTraffic(eid);
        using var log = new LogCapture();
        var entity = (EntityCommon)app.player()!;
        entity.school = 1;                                               // role data 11: the humanoid
        entity.speed = 6;
        UseSampleContent();
        Send(world.EnterWorld(eid, 2), () => ViewEntityManager.Instance!.Player != null, "the player's view");
        var player = ViewEntityManager.Instance!.Player!;
        Assert.Equal(ContentGen.Characters.CharacterFamily.TemplatePath("humanoid"), player.resourcePath);
        var ai = player.m_characterAI!;
        var animator = player.Animator;
        Assert.True(animator != null, string.Join(" | ", log.Errors));
        var spine = player.Transform.FindPath("Bip001/Bip001 Spine")!;
        var thigh = player.Transform.FindPath("Bip001/Bip001 L Thigh")!;
        Assert.Equal(AniName.idleNormalHash, animator.Current(0).NameHash);
        // The attach points the table names sit on the bones and move with them.
        Assert.Same(player.Transform.FindPath(ContentGen.Characters.CharacterKinds.HeadPath), player.m_headPoint);
        Assert.Same(player.Transform.FindPath("Bip001"), player.m_rootBonePoint);
        Assert.NotNull(player.m_fakeShadow);
        var rest = spine.LocalRotation;
        var head = player.m_headPoint!.Position;
        Frames(0.5f);
        Assert.NotEqual(rest, spine.LocalRotation);
        Assert.NotEqual(head, player.m_headPoint.Position);

        using var bus = new BusRecorder(EventDef.EVENT_UI_ON_JOYSTIC_MOVE_END);
        int Ends() => bus.Of(EventDef.EVENT_UI_ON_JOYSTIC_MOVE_END).Count();
        h.Host.ScriptedInput.PressKey(Key.W);
        var swings = new HashSet<float>();
        for (int i = 0; i < 50; i++)
        {
            h.Host.Step(1, Step);
            swings.Add(MathF.Round(thigh.LocalRotation.X, 2));
            Assert.Equal(player.Transform.Position.Z, entity.position.Z, 0.001f);   // handed to the entity every fixed step
        }
        Assert.Equal(CHARACTER_STATE.CS_MOVE, ai.m_curState);
        var action = ((PlayerMoveState)ai.m_moveState!).GetMoveActionController().GetMoveAction();
        Assert.True(Vector3.Distance(Vector3.UnitZ, Assert.IsType<MoveToDirAction>(action).m_moveDir) < 1e-3f);
        Assert.Equal(AnimHash.Of("run01"), animator.Current(0).NameHash);
        Assert.True(swings.Count > 5, "the legs swing while running");
        Assert.True(player.Transform.Position.Z > 3, $"ran to {player.Transform.Position}");

        h.Host.ScriptedInput.PressKey(Key.D);
        Frames(0.1f);
        h.Host.ScriptedInput.ReleaseKey(Key.W);
        Frames(0.2f);
        Assert.Equal(0, Ends());
        Assert.Equal(CHARACTER_STATE.CS_MOVE, ai.m_curState);
        h.Host.ScriptedInput.ReleaseKey(Key.D);
        Frames(1);
        Assert.Equal(1, Ends());
        Assert.Equal(CHARACTER_STATE.CS_IDLE, ai.m_curState);
        Assert.Equal(AniName.idleNormalHash, animator.Current(0).NameHash);
    }

    [Fact]
    public void OutsideAWorldSceneNoViewIsMade()
    {
        InScene(new DataLevelSendInfo { SceneType = GameSceneType.ST_In_SelectRole });
        EnterTheGameScene();
        InScene(new DataLevelSendInfo { SceneType = GameSceneType.ST_In_SelectRole });
        var app = Login();
        var eid = h.Server.ProxyEid;
        var world = new WorldTraffic(eid);
        Send(world.EnterWorld(eid, 2), () => app.player()!.inWorld, "the player in the world");
        h.Idle(m_driver!.KBEUpdate, 30);
        Assert.Null(ViewEntityManager.Instance!.Player);
        Assert.Empty(m_events.Seen);
    }
}
