using System.Net;
using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Ui;
using Game.Combat;
using Game.Net;
using Game.Tests.Net;
using Game.Tests.Net.World;
using Game.World;

namespace Game.Tests.Entity;

/// <summary>
/// The world-views cast of the loopback world against the client headless, with the shipped entity scripts, the
/// sample tables and the committed bundles: the fields the server sets reach the living views through the entity
/// scripts, so born states, the catch, the boss dissolve, gatherables and the capture point's share follow them.
/// The server clock is the test's.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class WorldViewsSessionTests : IDisposable
{
    private const float Step = 0.02f;
    private readonly ConnectionHarness h = new(IPAddress.Loopback);
    private readonly ViewEvents m_events = new();
    private readonly GameSceneManager m_scenes;
    private readonly string m_content = SampleContent.Root;
    private readonly Func<double> m_serverTime = ViewMonster.ServerTimeMs;
    private readonly Func<LuaDataTaskInfoManager?> m_tasks = Game.Util.MyUtils.TaskManagerSource;
    private readonly List<object[]> m_shares = new();
    private readonly EventDelegate m_onShare;
    private clientapp? m_driver;
    private WorldScript? m_world;

    public WorldViewsSessionTests()
    {
        GameTime.FixedDelta = Step;
        BigMapLoader.ResetForTests();
        string lua = Path.Combine(m_content, "Lua");
        h.Script("Common/Log.lua", File.ReadAllText(Path.Combine(lua, "Common", "Log.lua")));
        foreach (var file in Directory.GetFiles(Path.Combine(lua, "KBEngine"), "*.lua"))
            h.Script("KBEngine/" + Path.GetFileName(file), File.ReadAllText(file));
        h.Script("KBEngine/generated/EntityClass.lua", File.ReadAllText(Path.Combine(lua, "KBEngine", "generated", "EntityClass.lua")));
        TestEntities.Ground();
        TestEntities.MainCamera();
        m_scenes = new SceneObject("scenes").Add<GameSceneManager>();
        m_scenes.ReadyForCreateViewEntity = true;
        m_scenes.m_curDataLevelSendInfo = new DataLevelSendInfo { SceneType = Game.Util.GameSceneType.ST_In_Dungeon, SceneMapName = "field_1" };
        GameSceneManager.EnsureWorldServices(m_scenes.m_curDataLevelSendInfo);
        SampleContent.Use();
        ViewMonster.ServerTimeMs = () => (m_world?.Now ?? 0) * 1000;
        // The watcher's first-sight task waits to be claimed.
        Game.Util.MyUtils.TaskManagerSource = () => new UnclaimedTask((int)WorldViewsCast.FirstSightTask);
        m_onShare = args => m_shares.Add(args ?? []);
        EventMgr.Instance.RegistListener(EventDef.EVENT_NET_OCCUPATION_PERCENTAGE_CHANGE, m_onShare);
    }

    public void Dispose()
    {
        EventMgr.Instance.UnRegistListener(EventDef.EVENT_NET_OCCUPATION_PERCENTAGE_CHANGE, m_onShare);
        ViewMonster.ServerTimeMs = m_serverTime;
        Game.Util.MyUtils.TaskManagerSource = m_tasks;
        m_events.Dispose();
        if (m_driver != null) h.Destroy(m_driver);
        BattleManager.Instance?.Dispose();
        BattleManager.Instance = null;
        ViewEntityManager.Instance = null;
        EngineObject.Destroy(m_scenes.Object);
        SampleContent.Release();
        h.Dispose();
    }

    private void Run(double seconds)
    {
        for (int i = 0; i < (int)Math.Round(seconds / Step); i++)
        {
            m_driver!.KBEUpdate();
            m_world!.Step(Step);
            h.Host.Step(1, Step);
        }
    }

    private WorldViewsCast? m_cast;

    // To a time of the cast's timeline.
    private void RunTo(double t) => Run(m_cast!.StartedAt + t - m_world!.Now + 2 * Step);

    // The server's calls cross a real socket: the client reads until they are in, the clocks standing still.
    private void Settle(Func<bool> until, string what) => h.Pump(() => m_driver!.KBEUpdate(), until, what);

    private static T View<T>(WorldViewsCast cast, string role) where T : ViewEntity =>
        Assert.IsAssignableFrom<T>(ViewEntityManager.Instance!.GetViewEntityByID(cast.Roles[role]));

    [Fact]
    public void TheServersFieldsDriveTheLivingViewsThroughTheEntityScripts()
    {
        using var log = new LogCapture();
        m_driver = h.Driver<clientapp>();
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_CLICK_LOGIN, ["1", "abc", "pw", $"127.0.0.1:{h.Server.LoginPort}", ConnectionHarness.Table()]);
        h.Pump(m_driver.KBEUpdate, () => KBEngineApp.app?.player() != null, "the proxy");
        var cast = m_cast = new WorldViewsCast();
        m_world = new WorldScript(h.Server, m_content).With(cast);
        cast.ServerSeconds = () => m_world.Now;
        m_world.EnterPlayer(new Vector3(0, 0, 0), 7, "spaces/a");
        var monsters = cast.Spawned[ClassType.Monster];
        h.Pump(() => { m_driver.KBEUpdate(); h.Host.Step(1, Step); },
            () => cast.Roles.Values.All(id => ViewEntityManager.Instance?.GetViewEntityByID(id) != null)
                // A monster's id comes right after it entered; its one view is built with it.
                && monsters.All(id => ViewEntityManager.Instance!.GetViewEntityByID(id) is { Animator: not null }),
            "the cast's views");
        Run(0.1);
        Assert.All(monsters, id => Assert.Equal(
            [EventDef.EVENT_ON_CREATE_VIEW_ENTITY_FINISH], m_events.Seen.Where(e => e.Item2 == id).Select(e => e.Item1).ToArray()));

        var born = View<ViewMonster>(cast, "born");
        var stone = View<ViewMonster>(cast, "stone");
        Assert.Equal(ViewMonster.NoRenderLayer, born.Object.Layer);
        Assert.True(stone.m_inStoneState);
        Assert.False(stone.m_inFadeState);
        // The committed beast: its near and far levels both wear the stone material.
        Assert.Equal(2, stone.bossModelRenderers.Count);
        Assert.All(stone.bossModelRenderers, r => Assert.Equal("petrified_stone", r.SharedMaterial!.Name));

        // Each body shows the HP its entity came with; the server's HP call then moves the walker's share.
        Assert.Equal(0.1f, View<ViewMonster>(cast, "boss").HudHpShare, 3);
        Assert.Equal(0.6f, View<ViewNPC>(cast, "npc").HudHpShare, 3);
        var walker = View<ViewMonster>(cast, "walker");
        RunTo(WorldViewsCast.WalkerHit);
        Settle(() => walker.Hp == WorldViewsCast.WalkerHitHp, "the walker's hit");
        Assert.Equal(0.4f, walker.HudHpShare, 3);
        // The player's hit puts it in fight, which is when a monster's plate shows.
        Settle(() => HudOwner.IsFightState(walker), "the walker's fight");

        RunTo(WorldViewsCast.BossDies);
        var boss = View<ViewMonster>(cast, "boss");
        Settle(() => boss.m_playBossDeadEftAllow, "the boss's dissolve");
        Assert.Equal(cast.BossDisappearTime * 1000, boss.m_bossDeadDisappearTime, 3);
        Assert.All(boss.bossModelRenderers, r => Assert.Equal("beastking01_dead", r.SharedMaterial!.Name));
        Assert.All(boss.bossModelRenderers, r => Assert.False(r.ShadowCasting));
        // Its die state dissolves it step by step, from under its feet upwards.
        Run(0.5);
        float offset = boss.bossModelRenderers[0].Properties!.GetFloat(ViewMonster.DissolveProperty);
        Assert.InRange(-offset, boss.Position.Y - 1, boss.Position.Y + 2 * boss.m_bossBodyRadius);
        Run(0.5);
        Assert.True(boss.bossModelRenderers[0].Properties!.GetFloat(ViewMonster.DissolveProperty) < offset);

        RunTo(WorldViewsCast.Caught);
        var caught = View<ViewMonster>(cast, "caught");
        Settle(() => caught.m_inCatchedState, "the catch");

        RunTo(WorldViewsCast.Appear);
        Settle(() => born.Object.Layer != ViewMonster.NoRenderLayer, "the born monster's appearing");
        Run(0.06);
        Assert.InRange(born.Transform.LocalScale.X, 0.01f, born.m_normalScale * 0.9f);

        RunTo(WorldViewsCast.Freed);
        Settle(() => !caught.m_inCatchedState, "the release");

        float scaleTime = ConfigDataMP.creep_bornStates!.Getcreep_bornState(1).record.m_scaleTime;
        RunTo(WorldViewsCast.Appear + scaleTime + 0.2);
        Assert.Equal(born.m_normalScale, born.Transform.LocalScale.X, 3);
        Assert.True(stone.m_inStoneState);

        RunTo(WorldViewsCast.Fade);
        Settle(() => !stone.m_inStoneState, "the stone monster's fading");
        Assert.True(stone.m_inFadeState);
        Assert.False(stone.m_characterController!.Enabled);
        Assert.All(stone.bossModelRenderers, r => Assert.Equal("beast01_soul", r.SharedMaterial!.Name));
        RunTo(WorldViewsCast.Soul);
        Settle(() => stone.m_entity!.bornState == BornStateEnum.soul, "the soul state");
        Assert.True(stone.m_inFadeState);
        Assert.True(stone.m_characterController.Enabled);
        RunTo(WorldViewsCast.StoneDone);
        Settle(() => stone.m_entity!.bornState == BornStateEnum.normal, "the normal state");
        Assert.False(stone.m_inFadeState);
        Assert.False(stone.m_inStoneState);
        Assert.All(stone.bossModelRenderers, r => Assert.Equal("beast01", r.SharedMaterial!.Name));

        var closed = (EntityCommon)KBEngineApp.app!.findEntity(cast.Roles["closed"])!;
        Settle(() => closed.canGather == 1, "the gatherable's opening");
        var pet = (EntityCommon)KBEngineApp.app.findEntity(cast.Roles["pet"])!;
        Assert.Equal(WorldViewsCast.PetParts, pet.appearanceList);
        Settle(() => m_shares.Any(a => a.Length >= 2 && Convert.ToSingle(a[1]) == 1000), "the full share");
        var shares = m_shares.Where(a => a.Length >= 2 && Convert.ToInt32(a[0]) == WorldViewsCast.PointId).Select(a => Convert.ToSingle(a[1])).Distinct().ToArray();
        Assert.Equal(WorldViewsCast.PointShares, shares);
        Assert.False(log.Contains("setViewProps"), string.Join(" | ", log.Entries.Select(e => e.Message).Where(m => m.Contains("setViewProps"))));

        // The watcher stands exactly at its trigger distance: the first sight reached the server, once.
        Settle(() => cast.TaskClaims.Count > 0, "the first-sight claim");
        Run(2.5);
        var claim = Assert.Single(cast.TaskClaims);
        Assert.True(claim.Cell);
        Assert.Equal(m_world.PlayerId, claim.EntityId);
        Assert.Equal(new object?[] { (long)WorldViewsCast.FirstSightTask, 5L, cast.Roles["watcher"].ToString(System.Globalization.CultureInfo.InvariantCulture) }, claim.Args);
    }

    /// <summary>A task book where one task is open to claim and every other has no state.</summary>
    private sealed class UnclaimedTask(int taskId) : LuaDataTaskInfoManager
    {
        public int GetTaskRecordState(int id) => id == taskId ? (int)Game.Util.TaskState.TASK_STAT_NOT_CLAIMED : 0;
        public Ravel.LuaTable GetTaskValue(int id) => throw new NotSupportedException();
        public bool IsTaskFinished(int id) => false;
    }
}
