using System.Numerics;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Features;
using Game.Net;
using Game.Tests.Core;
using Game.Tests.Login;
using Game.Tests.Net;
using Game.Tests.Net.World;
using Game.Tests.Session;

namespace Game.Tests.Features;

/// <summary>
/// A headless client logged in over loopback in the open world with the shipped scripts, tables and bundles: the
/// spirit-energy point manager asks the server for the chunks round the player, shows the decoys near it, asks again
/// as the player runs through two chunks, the real points come as server entities, one is explored and confirmed,
/// and on a server clock moved to a Wednesday evening the world boss's reminder reaches the server at 20:00. Walking
/// north from the start to the lake's bank, the fishing agent finds the lake's fishing area and its water.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class SpiritSessionTests : IDisposable
{
    private readonly OpenWorldRun m_open = new(serverIdleTimeout: TimeSpan.FromMinutes(2));
    private readonly StartupRun m_run;
    private readonly LoopbackGameServer m_server;
    private WorldScript? m_world;

    public SpiritSessionTests() => (m_run, m_server) = (m_open.Run, m_open.Server);

    public void Dispose() => m_open.Dispose();

    private void Frame()
    {
        m_run.Host.Step();
        m_world?.Step(HeadlessHost.DefaultDelta);
    }

    private bool Pump(Func<bool> until, int timeoutMs = 30000) => LoginTestSupport.Pump(Frame, until, timeoutMs);

    private string LastLog() => string.Join(" | ", m_run.Log.Entries.Select(e => e.Message).TakeLast(20));

    private ViewAvatar EnterWorld(params IWorldCast[] casts) => EnterWorld(static w => w.EnterPlayer(), casts);

    private ViewAvatar EnterWorld(Action<WorldScript> enter, params IWorldCast[] casts)
    {
        var table = RavelManager.Instance!.GetRavelEnv()!.DoString("return {}")![0]!;
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_CLICK_LOGIN, ["1", "tester", "pw", $"127.0.0.1:{m_server.LoginPort}", table]);
        Assert.True(Pump(() => KBEngineApp.app?.player() != null), "no player entity after the base-app login; " + LastLog());
        m_world = new WorldScript(m_server, OpenWorldRun.Content).With(casts);
        enter(m_world);
        var scenes = Game.World.GameSceneManager.Singleton()!;
        Assert.True(Pump(() => ViewEntityManager.Instance?.Player is { } p && p.m_characterController != null && !scenes.IsLoadingScene()),
            "the player never stood in the loaded world; " + LastLog());
        m_run.Host.Step(30);
        return ViewEntityManager.Instance!.Player!;
    }

    // Runs the player along +x by its character controller until it passes x.
    private void RunTo(ViewAvatar player, float x)
    {
        for (int i = 0; i < 1200 && player.Transform.Position.X < x; i++)
        {
            player.Move(Vector3.UnitX, 30, false);
            Frame();
        }
    }

    [Fact]
    public void PointsAppearChunkByChunkOneIsExploredAndTheEveningReminderPushes()
    {
        var reiki = new ReikiCast();
        var player = EnterWorld(reiki, new AvatarCast { OutfitAfter = 0.2 });
        reiki.ServerNowS = KBEngineTime.GetServerRealTimeS;
        var manager = SceneObject.FindFirstOfType<ReikiGatheringPointManager>();
        Assert.NotNull(manager);

        // The first chunk asks for the 25 round it; the decoys of the nine nearest show (seven points, two real).
        Assert.True(Pump(() => reiki.Requests.Count > 0), "getReikisPos never reached the server; " + string.Join(" | ", m_run.Log.Entries.Select(e => e.Message).Where(m => m.Contains("spirit") || m.Contains("reiki") || m.Contains("Reiki") || m.Contains("remote") || m.Contains("game server"))) + $" space {ViewEntityManager.Instance!.PlayerEntity?.spaceNo}");
        var first = (object?[])reiki.Requests[0].Arg(0)!;
        Assert.Equal(50, first.Length);
        Assert.True(Pump(() => manager!.CamouflagePoints.Values.Sum(l => l.Count) >= 5), "the decoys never showed; " + LastLog());
        var decoys = manager!.CamouflagePoints.Values.SelectMany(l => l).Select(v => v.m_reikiPosID).ToList();
        Assert.DoesNotContain(9203, decoys);
        Assert.DoesNotContain(9201, decoys);
        Assert.Contains(9202, decoys);
        Assert.True(Pump(() => ViewEntityManager.Instance!.GetViewEntityByID(reiki.Entities.GetValueOrDefault(9203)) is ViewReikiPoint),
            "the real point never came as its entity; " + LastLog());

        // Two chunks on, each new chunk asks only for the five it has not heard of.
        RunTo(player, 3840 + 128 + 20);
        Assert.True(Pump(() => reiki.Requests.Count >= 3), "the run through two chunks asked nothing more; " + LastLog());
        Assert.All(reiki.Requests.Skip(1), r => Assert.Equal(10, ((object?[])r.Arg(0)!).Length));
        Assert.True(Pump(() => reiki.Entities.ContainsKey(9208)), "the far real point was never asked for; " + LastLog());

        // Exploring the real point asks the server; its confirmation reveals it.
        var real = (ViewReikiPoint)ViewEntityManager.Instance!.GetViewEntityByID(reiki.Entities[9206])!;
        Assert.True(real.isReal);
        real.Explore();
        Assert.True(Pump(() => real.explored), "the exploration was never confirmed; " + LastLog());
        Assert.Equal(2, Assert.Single(reiki.Explores).Long(0));

        // The server clock moves to 19:59:50 of a Wednesday: the world boss's reminder pushes at 20:00.
        var wednesday = new DateTime(2026, 5, 6, 19, 59, 50, DateTimeKind.Local);
        long serverMs = new DateTimeOffset(wednesday).ToUnixTimeMilliseconds();
        KBEngineTime.SetOffsetMs(serverMs - DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        var pushes = SceneObject.FindFirstOfType<LocalEventPushManager>();
        Assert.NotNull(pushes);
        pushes!.InitPushDictionary();
        Assert.True(Pump(() => reiki.Pushes.Count > 0, 20000), "the reminder never pushed; " + LastLog());
        Assert.Equal(("世界首领苏醒了。", "1", 2L), ((string)reiki.Pushes[0].Arg(0)!, (string)reiki.Pushes[0].Arg(1)!, reiki.Pushes[0].Long(2)));
        Assert.True(KBEngineTime.GetServerDateTime(KBEngineTime.GetServerRealTimeMS()) >= wednesday.AddSeconds(10));
    }

    [Fact]
    public void TheNewbiePointStandsAtItsMapEntityAndItsExplorationIsKeptByTheServer()
    {
        var reiki = new ReikiCast();
        var player = EnterWorld(ReikiCast.EnterNewbie, reiki, new AvatarCast { OutfitAfter = 0.2 });
        var entity = (Avatar)ViewEntityManager.Instance!.PlayerEntity!;
        Assert.Equal(ReikiCast.NewbieSpace, entity.spaceNo);
        Assert.True(Game.Util.MyUtils.SpaceInXsReikiPoint(entity.spaceNo));
        uint variable = Game.Util.MyUtils.Config.GetSheetUint("plunder_set", "xsLingqiPoint_value");
        Assert.Equal(ReikiCast.NewbieVariable, variable);
        Assert.Equal(0, entity.luaAvatar!.GetVarValue(variable));

        // The map's one point stands where its map entity puts it, unexplored; the newbie map asks for no chunks.
        var placed = Assert.Single(Game.Config.ConfigDataMPMap.Instance.GetMapEntitiesByCategory(ReikiCast.NewbieSpace, "lingqiPoint"));
        Assert.Equal(Game.Util.MyUtils.Config.GetSheetString("plunder_set", "xsLingqiPoint_customName"), placed.CustomID);
        var manager = SceneObject.FindFirstOfType<ReikiGatheringPointManager>()!;
        Assert.True(Pump(() => manager.Newbie.point is { } p && EngineObject.IsAlive(p)), "the newbie point never showed; " + LastLog());
        var point = manager.Newbie.point!;
        Assert.True(point.IsNewbie);
        Assert.Equal(placed.ID, point.m_reikiPosID);
        Assert.InRange(Vector3.Distance(placed.Position, point.Transform.Position), 0, 0.01f);
        Assert.False(point.explored);
        Assert.Empty(manager.CamouflagePoints);

        // Hawk-eye vision stands the newbie point's road mark over it, and takes it away again.
        var post = Nimbrel.PostProcess.PostProcessManager.Instance!;
        post.UseGlobalHawkEye = true;
        Assert.True(Pump(() => manager.Newbie.mark is { } m && EngineObject.IsAlive(m)), "the newbie road mark never showed; " + LastLog());
        Assert.InRange(Vector3.Distance(placed.Position, manager.Newbie.mark!.Transform.Position), 0, 0.01f);
        Assert.Empty(manager.RoadMarks);
        post.UseGlobalHawkEye = false;
        Assert.Null(manager.Newbie.mark);

        // Walking up to it, the point announces itself; exploring it reveals it and, after the reveal, tells the server.
        for (int i = 0; i < 1200 && player.m_curReikiPoint != point; i++)
        {
            player.Move(point.Transform.Position - player.Transform.Position, 10, false);
            Frame();
        }
        Assert.Same(point, player.m_curReikiPoint);
        point.Explore();
        Assert.True(point.explored);
        Assert.True(Pump(() => reiki.NewbieExplores.Count > 0), "newbieReikiExplored never reached the server; " + LastLog());
        Assert.True(Pump(() => entity.luaAvatar!.GetVarValue(variable) > 0), "the server's variable never reached the scripts; " + LastLog());
        Assert.Single(reiki.NewbieExplores);
        Assert.Empty(reiki.Requests);

        // Back in the map after the open world, the point is made again and reads the variable: it is explored.
        var scenes = Game.World.GameSceneManager.Singleton()!;
        var start = new Vector3(WorldScript.StartX, m_world!.GroundAt(WorldScript.StartX, WorldScript.StartZ), WorldScript.StartZ);
        m_world.MovePlayer(NavCast.OpenWorldSpace, NavCast.OpenWorldMapping, start);
        Assert.True(Pump(() => manager.Newbie.point == null && scenes.IsInBigWorld() && !scenes.IsLoadingScene(), 20000), "the open world never loaded; " + LastLog());
        m_world.MovePlayer(ReikiCast.NewbieSpace, ReikiCast.NewbieMapping, ReikiCast.NewbieStart);
        Assert.True(Pump(() => SceneObject.FindFirstOfType<ReikiGatheringPointManager>()?.Newbie.point is { } p && EngineObject.IsAlive(p) && p != point, 20000),
            "the newbie point never showed again; " + LastLog());
        Assert.True(SceneObject.FindFirstOfType<ReikiGatheringPointManager>()!.Newbie.point!.explored);
        Assert.Single(reiki.NewbieExplores);
    }

    [Fact]
    public void FishesAtTheLake()
    {
        var verdicts = new List<bool>();
        EventDelegate listener = a => verdicts.Add(a[0] is true);
        EventMgr.Instance.RegistListener(EventDef.EVENT_FISHABLE_CHANGE, listener);
        try
        {
            var player = EnterWorld(new AvatarCast { OutfitAfter = 0.2 });
            Assert.Same(KBEngineApp.app!.player(), ViewEntityManager.Instance!.PlayerEntity);
            Assert.NotNull(FishManager.Instance);

            // The start lies outside the lake's fishing area: a few checks pass without a verdict.
            for (int i = 0; i < 150; i++) Frame();
            Assert.Empty(verdicts);
            Assert.False(player.FishAgent.FishAble);

            // North to the bank (the water begins at z 3870): inside the area with the water in reach, the next check says so, once.
            for (int i = 0; i < 1200 && !player.FishAgent.FishAble; i++)
            {
                if (player.Transform.Position.Z < 3860) player.Move(Vector3.UnitZ, 30, false);
                Frame();
            }
            Assert.True(player.FishAgent.FishAble, $"no fishing at ({player.Transform.Position}); " + LastLog());
            Assert.Equal([true], verdicts);
            Assert.True(player.m_isInFishingArea);
            var point = Vector3.Zero;
            Assert.True(player.FishAgent.FindFishPoint(ref point));
            Assert.InRange(Vector2.Distance(new Vector2(point.X, point.Z), new Vector2(3800, 3880)), 0, 36);

            // Back south out of the area: the next check takes the verdict back.
            for (int i = 0; i < 1200 && player.FishAgent.FishAble; i++)
            {
                if (player.Transform.Position.Z > 3800) player.Move(-Vector3.UnitZ, 30, false);
                Frame();
            }
            Assert.Equal([true, false], verdicts);
        }
        finally
        {
            EventMgr.Instance.UnRegistListener(EventDef.EVENT_FISHABLE_CHANGE, listener);
        }
    }
}
