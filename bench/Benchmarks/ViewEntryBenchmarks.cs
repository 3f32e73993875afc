using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Game.Config;
using Game.Entity;
using Game.Net;
using MessagePack;

namespace Benchmarks;

/// <summary>
/// 200 monsters entering the player's area in one frame: their views are asked for as the entry handler asks,
/// and the next frame's build gives each its view (body, controller, AI, state, placement on the ground,
/// visibility, level of detail); then all leave. The entities made by the connection
/// carry their scripts' modules; the raw baseline makes the same views for plain entities without modules.
/// Goal: 200 entries under 16 ms.
/// </summary>
[MemoryDiagnoser]
[BenchmarkDotNet.Attributes.InvocationCount(1)]
public class ViewEntryBenchmarks
{
    private const int Entities = 200;
    private EntityBench m_bench = null!;
    private HeadlessHost m_host = null!;
    private ViewEntityManager m_manager = null!;
    private readonly List<EntityCommon> m_withModules = new();
    private readonly List<EntityCommon> m_plain = new();

    [GlobalSetup]
    public void Setup()
    {
        m_bench = new EntityBench();
        WriteTables();
        m_host = (HeadlessHost)typeof(EntityBench).GetField("m_host", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(m_bench)!;
        m_manager = new ViewEntityManager();
        ViewEntityManager.Instance = m_manager;
        var ground = new SceneObject("ground") { Layer = 21 };
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.Add<BoxCollider>().Size = new Vector3(400, 1, 400);
        var app = m_bench.App;
        for (var i = 0; i < Entities; i++)
        {
            var eid = 30_000 + i;
            EntityBench.Feed(app.Client_onUpdatePropertys, s => { s.writeInt32(eid); s.writeString("wolf"); s.writeUint32(7); });
            EntityBench.Feed(app.Client_onEntityEnterWorld, s => { s.writeInt32(eid); s.writeUint8(12); });
            var entity = (EntityCommon)app.findEntity(eid)!;
            Place(entity, i);
            m_withModules.Add(entity);
            var plain = new EntityCommon { id = 40_000 + i, classType = ClassType.Monster, name = "wolf", level = 7 };
            SetInWorld(plain);
            Place(plain, i);
            // Known to the connection, as every entity with a view is.
            app.entities[plain.id] = plain;
            m_plain.Add(plain);
        }
    }

    // The creature record the monsters are made from, and the sheets their set-up reads, so the entries read
    // tables as the game does rather than probing for missing files.
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "view-entry-bench-" + Guid.NewGuid().ToString("N")) + "/";

    private void WriteTables()
    {
        Directory.CreateDirectory(m_folder + "chs");
        static byte[] Plain<T>(T value) => MessagePackSerializer.Serialize(value, ConfigSerializer.PlainOptions);
        static byte[] Sheet() => MessagePackSerializer.Serialize(new object?[]
        {
            new Dictionary<string, bool>(), new Dictionary<string, int>(), new Dictionary<string, uint>(), new Dictionary<string, string>(),
            new Dictionary<string, float>(), new Dictionary<string, long>(), null, null, null, null,
        }, MessagePackSerializerOptions.Standard);
        File.WriteAllBytes(m_folder + "chs/creep_base.txt", Plain(new creep_bases { m_items = { [CreepId] = new creep_base { m_Id = CreepId, m_name = "wolf", m_isNameDisplay = 1 } } }));
        File.WriteAllBytes(m_folder + "chs/modelRes_monsterRes.txt", Plain(new modelRes_monsterRess()));
        File.WriteAllBytes(m_folder + "chs/localizeConst_mouldCover.txt", Plain(new localizeConst_mouldCovers()));
        File.WriteAllBytes(m_folder + "chs/creep_bornState.txt", Plain(new creep_bornStates()));
        // The game ships both; a table missing here would be looked for on disk at every entry.
        File.WriteAllBytes(m_folder + "chs/wuwangYaoShen_firstSightTask.txt", Plain(new wuwangYaoShen_firstSightTasks()));
        File.WriteAllBytes(m_folder + "chs/fx_nodeData.txt", Plain(new fx_nodeDatas()));
        File.WriteAllBytes(m_folder + "chs/creep_set.txt", Sheet());
        File.WriteAllBytes(m_folder + "chs/const_const.txt", Sheet());
        ConfigDataMP.ClearConfigs();
        ConfigDataMP.SetLoadInfo(m_folder, null, "", "chs");
    }

    private const uint CreepId = 2003;

    private static void Place(EntityCommon e, int i)
    {
        e.position = new Vector3(i % 20 * 3, 2, i / 20 * 3);
        e.direction = new Vector3(0, 0, i * 7 % 360);
        e.state = 1;
        e.monsterId = (int)CreepId;
    }

    private static readonly System.Reflection.FieldInfo s_inWorld =
        typeof(Game.Net.Entity).GetField("_inWorld", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;

    private static void SetInWorld(EntityCommon e) => s_inWorld.SetValue(e, true);

    [GlobalCleanup]
    public void Cleanup()
    {
        ViewEntityManager.Instance = null;
        m_bench.Dispose();
        ConfigDataMP.ClearConfigs();
        if (Directory.Exists(m_folder)) Directory.Delete(m_folder, true);
    }

    private List<EntityCommon> m_entered = new();

    private void Enter(List<EntityCommon> entities)
    {
        m_entered = entities;
        // As the entry handler asks for them; the next frame builds them together.
        foreach (var e in entities) m_manager.CreateViewEntity(Game.Util.GameSceneType.ST_In_Dungeon, e, null);
        m_manager.BuildViewEntities();
    }

    // The views leave between the measured entries, and one frame destroys their bodies as the frame loop would.
    [IterationCleanup]
    public void Leave()
    {
        foreach (var e in m_entered) m_manager.RemoveViewEntity(e.id);
        m_host.Step();
    }

    [Benchmark(Baseline = true, Description = "200 views entering, plain entities (raw)")]
    public void PlainEntities() => Enter(m_plain);

    [Benchmark(Description = "200 views entering, entities with their scripts' modules")]
    public void EntitiesWithModules() => Enter(m_withModules);
}
