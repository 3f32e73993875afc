using System.Net;
using System.Numerics;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Combat;
using Game.Net;
using Game.Tests.Net;
using Game.Tests.Net.World;
using Game.World;

namespace Game.Tests.Entity;

/// <summary>
/// The views cast of the loopback world against the client headless, with the shipped entity scripts, the sample
/// tables and the committed bundles: every entity gets its view and body, patrols are followed, the dying wolf
/// plays its death once, the leaving one goes with 315.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class ViewsCastTests : IDisposable
{
    private const float Step = 0.02f;
    private readonly ConnectionHarness h = new(IPAddress.Loopback);
    private readonly ViewEvents m_events = new();
    private readonly GameSceneManager m_scenes;
    private readonly string m_content = SampleContent.Root;
    private clientapp? m_driver;

    public ViewsCastTests()
    {
        GameTime.FixedDelta = Step;
        BigMapLoader.ResetForTests();
        foreach (var shipped in new[] { "Common/Log.lua", "KBEngine/Remote.lua", "KBEngine/EntityModule.lua", "KBEngine/Combat.lua", "KBEngine/Avatar.lua", "KBEngine/Monster.lua", "KBEngine/Npc.lua", "KBEngine/Pet.lua" })
            h.Script(shipped, File.ReadAllText(Path.Combine(m_content, "Lua", shipped)));
        h.Script("KBEngine/generated/EntityClass.lua", "return { [1] = 'Account', [2] = 'Avatar', [12] = 'Monster', [14] = 'Npc', [16] = 'Pet' }");
        TestEntities.Ground();
        TestEntities.MainCamera();
        m_scenes = new SceneObject("scenes").Add<GameSceneManager>();
        m_scenes.ReadyForCreateViewEntity = true;
        m_scenes.m_curDataLevelSendInfo = new DataLevelSendInfo { SceneType = Game.Util.GameSceneType.ST_In_Dungeon, SceneMapName = "field_1" };
        GameSceneManager.EnsureWorldServices(m_scenes.m_curDataLevelSendInfo);
        SampleContent.Use();
    }

    public void Dispose()
    {
        m_events.Dispose();
        if (m_driver != null) h.Destroy(m_driver);
        BattleManager.Instance?.Dispose();
        BattleManager.Instance = null;
        ViewEntityManager.Instance = null;
        EngineObject.Destroy(m_scenes.Object);
        SampleContent.Release();
        h.Dispose();
    }

    private (WorldScript world, ViewsCast cast) InWorld()
    {
        m_driver = h.Driver<clientapp>();
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_CLICK_LOGIN, ["1", "abc", "pw", $"127.0.0.1:{h.Server.LoginPort}", ConnectionHarness.Table()]);
        h.Pump(m_driver.KBEUpdate, () => KBEngineApp.app?.player() != null, "the proxy");
        var cast = new ViewsCast();
        var world = new WorldScript(h.Server, m_content).With(cast);
        world.EnterPlayer(new Vector3(0, 0, 0), 7, "spaces/a");
        return (world, cast);
    }

    // Client frames and the world's clock together, one fixed step each.
    private void Run(WorldScript world, double seconds)
    {
        for (int i = 0; i < (int)Math.Round(seconds / Step); i++)
        {
            m_driver!.KBEUpdate();
            world.Step(Step);
            h.Host.Step(1, Step);
        }
    }

    // Client frames alone, the world's clock held, until what the world already sent has arrived: on a busy machine
    // the socket and the client's worker may be behind the world's steps.
    private void Settle(Func<bool> until, string what) =>
        h.Pump(() => { m_driver!.KBEUpdate(); h.Host.Step(1, Step); }, until, what);

    [Fact]
    public void EveryEntityOfTheCastGetsItsBodyAndTheWorldMovesThem()
    {
        using var log = new LogCapture();
        var (world, cast) = InWorld();
        h.Pump(() => { m_driver!.KBEUpdate(); h.Host.Step(1, Step); },
            () => cast.Spawned.Count > 0 && cast.Spawned.All(id => m_events.Seen.Count(e => e.Item2 == id) >= 1), "the cast's views");
        Run(world, 0.2);
        // The fields a body is chosen by come right after the entity entered; its one view is built from them: 314 only.
        Assert.All(cast.Spawned, id => Assert.Equal(
            [EventDef.EVENT_ON_CREATE_VIEW_ENTITY_FINISH],
            m_events.Seen.Where(e => e.Item2 == id).Select(e => e.Item1).ToArray()));

        var views = cast.Spawned.Select(id => ViewEntityManager.Instance!.GetViewEntityByID(id)!).ToList();
        Assert.All(views, v => Assert.True(v.Animator != null, $"{v.Object.Name} has no body: {string.Join(" | ", log.Errors)}"));
        Assert.IsType<ViewMonster>(views[0]);
        Assert.Equal("灰狼", views[0].m_name);
        Assert.Equal(1.5f, views[3].Transform.LocalScale.X, 3);                  // the leader's record scales it
        Assert.IsType<ViewNPC>(views[4]);
        Assert.IsType<ViewPet>(views[5]);
        Assert.IsType<ViewAvatar>(views[6]);
        // The player's own body is chosen by the role the cast gives it.
        var player = ViewEntityManager.Instance!.Player;
        Assert.True(player?.Animator != null, $"the player's view has no body: {string.Join(" | ", log.Errors)}");

        var wolf = views[0];
        var start = wolf.Transform.Position;
        Run(world, 2);
        // The world's moves come over the socket: on a busy machine the last ones may still be on their way.
        Settle(() => Vector3.Distance(start, wolf.Transform.Position) > 1 && wolf.m_characterAI!.m_curState == CHARACTER_STATE.CS_MOVE,
            $"the wolf's walk from {start}");
        Assert.Equal(CHARACTER_STATE.CS_MOVE, wolf.m_characterAI!.m_curState);

        var dying = views[2];
        Run(world, cast.EnteredAt + ViewsCast.DieAt - world.Now + 0.5);
        Settle(() => dying.m_characterAI!.m_curState == CHARACTER_STATE.CS_DIE, "the wolf's death");
        Assert.Equal(CHARACTER_STATE.CS_DIE, dying.m_characterAI!.m_curState);
        Assert.Equal(AniName.dieHash, dying.Animator!.Current(0).NameHash);

        Run(world, cast.EnteredAt + ViewsCast.LeaveAt - world.Now + 0.5);
        Settle(() => m_events.Seen.Contains((EventDef.EVENT_ON_REMOVE_VIEW_ENTITY, cast.Spawned[3])), "the leader's leave (315)");
        Assert.Contains((EventDef.EVENT_ON_REMOVE_VIEW_ENTITY, cast.Spawned[3]), m_events.Seen);
        Assert.Null(ViewEntityManager.Instance!.GetViewEntityByID(cast.Spawned[3]));
        Assert.Equal(CHARACTER_STATE.CS_DIE, dying.m_characterAI.m_curState);
    }
}
