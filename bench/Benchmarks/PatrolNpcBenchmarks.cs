using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Game.Config;
using Game.Config.Readers.Own;
using Game.Core;
using Game.Entity;
using Game.Net;
using MessagePack;

namespace Benchmarks;

/// <summary>
/// The open world's patrol NPCs: 2,000 placements along a road (1,900 standing, 100 walking loops) while the
/// player runs up and down it, so NPCs keep entering and leaving the bands; one frame of the headless loop per
/// operation, the manager's work and its views' steps being all that runs. Goal: under 0.5 ms and 0 B a frame.
/// A frame that spawns a body cannot be 0 B: the body is a new model instance with a new view, its state machine
/// and an empty server-entity record (about 6.3 KB); frames that only step or remove NPCs allocate nothing, which
/// <see cref="StandingAmongThem"/> measures apart.
/// </summary>
[MemoryDiagnoser]
public class PatrolNpcBenchmarks
{
    private const float Dt = 1 / 30f, Road = 2000, RunSpeed = 12;
    private const int NpcId = 30;
    private HeadlessHost? m_host;
    private ViewAvatar? m_player;
    private string m_folder = "";
    private float m_x;
    private float m_dir = 1;

    [Params(2000)]
    public int Placements;

    [Params(100)]
    public int Walkers;

    [GlobalSetup(Target = nameof(StandingAmongThem))]
    public void SetupStanding()
    {
        Setup();
        // The player stops mid-road; the frames before the measurement settle what spawns and goes there.
        m_player!.Transform.Position = new Vector3(Road / 2, 0, 0);
        for (int i = 0; i < 120; i++) m_host!.Step(1, Dt);
    }

    [GlobalSetup(Target = nameof(RunningAcrossTheBands))]
    public void Setup()
    {
        var config = HeadlessHost.ForTests();
        config.IsPrimary = true;
        m_host = new HeadlessHost(config);
        GameTime.FixedDelta = Dt;
        m_folder = Path.Combine(Path.GetTempPath(), "patrol-bench-" + Guid.NewGuid().ToString("N")) + "/";
        Directory.CreateDirectory(m_folder + "chs");
        WriteTables();
        ConfigDataMP.ClearConfigs();
        ConfigDataMP.SetLoadInfo(m_folder, null, "", "chs");
        ClientPatrolNPCConfigManager.Instance.SetLoadInfo(m_folder, null, "", "chs");
        ClientPatrolNPCConfigManager.Instance.Unload();
        ConfigDataMPMap.Instance.SetLoadInfo(m_folder, null, "", "chs");
        ConfigDataMPMap.Instance.ClearCache();
        var ground = new SceneObject("ground") { Layer = 21 };
        ground.Transform.Position = new Vector3(Road / 2, -0.5f, 0);
        ground.Add<BoxCollider>().Size = new Vector3(Road + 100, 1, 100);
        var cam = new SceneObject("camera").Add<Camera>();
        cam.Object.Tag = "MainCamera";
        var views = new ViewEntityManager();
        ViewEntityManager.Instance = views;
        m_player = new SceneObject("player").Add<ViewAvatar>();
        m_player.m_entity = new Avatar { id = 1 };
        views.Player = m_player;
        var template = new ObjectTemplate("npc.tmpl", new TemplateNode { Name = "npc" });
        ClientPatrolNPCManager.ModelRequest = (_, _, done) => done(template);
        var manager = ClientPatrolNPCManager.Ensure();
        GlobalRoutineHost.StartRoutine(manager.Init(1));
        for (int i = 0; i < 200 && !manager.m_isInited; i++) m_host.Step(1, Dt);
        if (!manager.m_isInited) throw new InvalidOperationException("the patrol NPCs' set-up never finished");
        // A first run along the whole road, so every pool and list has its size.
        for (int i = 0; i < (int)(2 * Road / RunSpeed / Dt); i++) Frame();
    }

    private void WriteTables()
    {
        static byte[] Plain<T>(T value) => MessagePackSerializer.Serialize(value, ConfigSerializer.PlainOptions);
        File.WriteAllBytes(m_folder + "chs/NPC_NPC.txt", Plain(new NPC_NPCs
        {
            m_items = { [NpcId] = new NPC_NPC { m_Id = NpcId, m_name = "Villager", m_resource = "npc.tmpl", m_Scale = 1, m_commonDialog = 700 } },
        }));
        File.WriteAllBytes(m_folder + "chs/const_const.txt", MessagePackSerializer.Serialize(new object?[]
        {
            new Dictionary<string, bool>(), new Dictionary<string, int> { [const_const.int_clientNpcAOI] = 40 }, new Dictionary<string, uint>(),
            new Dictionary<string, string>(), new Dictionary<string, float>(), new Dictionary<string, long>(), null, null, null, null,
        }, MessagePackSerializerOptions.Standard));
        var spots = new MapEntityCollection { m_mapEntities = new() };
        var data = new ClientNPCData();
        float gap = Road / Placements;
        for (int i = 0; i < Placements; i++)
        {
            int id = i + 1;
            var at = new Vector3(i * gap, 0, (i % 2 == 0 ? 1 : -1) * (3 + i % 7));
            data.baselist.Add(new SimplePatrolNPCBaseConfig { Id = id, NPCId = NpcId, NPCTitle = "", MapId = [1], IsShowName = true });
            if (i % (Placements / Walkers) == 0)
                data.loopMoveList.Add(new SimplePatrolLoopMoveConfig
                {
                    Id = id, Points = [at, at + new Vector3(6, 0, 0), at + new Vector3(6, 0, 6)], IdleTimes = [0, 1, 0], Speeds = [2, 2, 2],
                });
            else
            {
                spots.m_mapEntities[id] = new MapEntity { ID = id, CustomID = ClientPatrolNPCConfigManager.ActNpcCustomId, Position = at, Dir = 90 };
                data.idleList.Add(new SimplePatrolIdleConfig { Id = id, MapEntityId = id, LeisureCD = 10, LeisureCDShake = 1 });
            }
        }
        File.WriteAllBytes(m_folder + "chs/dun_bigWorld.txt", Plain(spots));
        File.WriteAllBytes(m_folder + "chs/" + ClientNPCDataFile.FileName, ClientNPCDataFile.Write(data));
    }

    private void Frame()
    {
        m_x += m_dir * RunSpeed * Dt;
        if (m_x > Road || m_x < 0) { m_dir = -m_dir; m_x = Math.Clamp(m_x, 0, Road); }
        m_player!.Transform.Position = new Vector3(m_x, 0, 0);
        m_host!.Step(1, Dt);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (ClientPatrolNPCManager.Instance is { } manager && EngineObject.IsAlive(manager)) EngineObject.DestroyNow(manager.Object);
        ClientPatrolNPCManager.ModelRequest = static (_, _, done) => done(null);
        ClientPatrolNPCConfigManager.Instance.Unload();
        ConfigDataMPMap.Instance.ClearCache();
        ViewEntityManager.Instance = null;
        m_host?.Dispose();
        try { Directory.Delete(m_folder, true); } catch (IOException) { }
    }

    /// <summary>One frame while the player runs across the bands.</summary>
    [Benchmark]
    public void RunningAcrossTheBands() => Frame();

    /// <summary>One frame with the player standing among them: the walkers walk, the idle ones fidget, nothing spawns.</summary>
    [Benchmark]
    public void StandingAmongThem() => m_host!.Step(1, Dt);
}
