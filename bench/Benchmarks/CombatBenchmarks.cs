/*
 * Measures three combat paths in a headless host: a compressed transfer sent over the event bus,
 * target searches on the player's view, and a burst of entity events. Each class creates its host
 * first and disposes it last, and prepares its inputs outside the measured methods, so those only
 * send or call. The code under test is reached through process-wide state (EventMgr.Instance,
 * ViewEntityManager.Instance and ClientSkill.Records), so setup must fill it before a run and
 * cleanup clears or restores what was replaced. Constructing a BattleManager is the only step here
 * that ties it to the bus; the field keeps it for disposal.
 */
using System.IO.Compression;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Combat;
using Game.Net;
using NetStream = Game.Net.MemoryStream;

namespace Benchmarks;

/// <summary>
/// A 4 MiB gzip JSON stream fed in 5,840-byte chunks through the battle manager's stream events, beside a plain
/// GZipStream and JsonDocument.Parse of the same bytes. The chunk messages are made before each run.
/// </summary>
[MemoryDiagnoser]
public class CombatStreamBenchmarks
{
    private const int ChunkSize = 5840;
    private const short Key = 7, JsonType = 2;
    private HeadlessHost? m_host;
    private BattleManager? m_battle;
    private byte[] m_packed = [];
    private NetStream[] m_chunks = [];

    [GlobalSetup]
    public void Setup()
    {
        m_host = new HeadlessHost(HeadlessHost.ForTests());
        m_battle = new BattleManager();
        var json = new StringBuilder("[");
        // The shift binds before the comparison, so rows are added until the text reaches 4 << 20
        // = 4,194,304 characters, and the last row may run a little past that. The text is pure
        // ASCII, so its UTF-8 byte count is the same.
        for (int i = 0; json.Length < 4 << 20; i++) json.Append(i == 0 ? "" : ",").Append($"{{\"id\":{i},\"name\":\"row{i}\",\"pos\":[{i % 97},{i % 13},{i % 31}]}}");
        json.Append(']');
        var output = new System.IO.MemoryStream();
        // The gzip stream has to be closed before ToArray, because its last data and footer are
        // written on disposal; otherwise the packed bytes would be cut short.
        using (var gz = new GZipStream(output, CompressionLevel.Fastest, leaveOpen: true)) gz.Write(Encoding.UTF8.GetBytes(json.ToString()));
        m_packed = output.ToArray();
        // Rounds up so that a partial last chunk gets a slot: 12,000 packed bytes would give
        // (12,000 + 5,839) / 5,840 = 3 chunks, the last holding 320 bytes.
        m_chunks = new NetStream[(m_packed.Length + ChunkSize - 1) / ChunkSize];
    }

    /// <summary>
    /// With an iteration setup BenchmarkDotNet by default invokes the benchmark once per iteration,
    /// so each run gets newly written messages and their cost stays outside the measurement.
    /// </summary>
    [IterationSetup(Target = nameof(ThroughTheStreamEvents))]
    public void MakeChunks()
    {
        for (int i = 0; i < m_chunks.Length; i++)
        {
            int start = i * ChunkSize, n = Math.Min(ChunkSize, m_packed.Length - start);
            var s = new NetStream();
            // The message layout is the transfer key, the payload length, then exactly that many
            // bytes; the write order and the integer widths are part of the format.
            s.writeInt16(Key);
            s.writeUint32((uint)n);
            s.append(m_packed, start, n);
            m_chunks[i] = s;
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_battle?.Dispose();
        m_host?.Dispose();
    }

    [Benchmark(Baseline = true)]
    public int RawGzipAndParse()
    {
        using var gz = new GZipStream(new System.IO.MemoryStream(m_packed), CompressionMode.Decompress);
        var raw = new System.IO.MemoryStream();
        gz.CopyTo(raw);
        // GetBuffer avoids a copy but returns the whole backing array, which can be longer than
        // the data, so it is sliced to Length; the parser would reject trailing zero bytes.
        using var doc = JsonDocument.Parse(raw.GetBuffer().AsMemory(0, (int)raw.Length));
        return doc.RootElement.GetArrayLength();
    }

    [Benchmark]
    public void ThroughTheStreamEvents()
    {
        var bus = EventMgr.Instance;
        // The order is start, chunks in sequence, end, with the same key throughout. The size
        // announced is that of the compressed bytes, not of the JSON.
        bus.SendEvent(EventDef.EVENT_KBE_STARTTRANSFERSTREAMDATA, [Key, JsonType, (uint)m_packed.Length, "bench"]);
        foreach (var chunk in m_chunks) bus.SendEvent(EventDef.EVENT_KBE_TRANSFERSTREAMDATA, [chunk]);
        bus.SendEvent(EventDef.EVENT_KBE_ENDTRANSFERSTREAMDATA, [Key]);
    }
}

/// <summary>The player's target cycling and nearest-target search over 1,000 monster views around it.</summary>
[MemoryDiagnoser]
public class CombatTargetingBenchmarks
{
    /// <summary>
    /// Looked up by name on Entity itself, since reflection does not return a base class's private
    /// fields from a derived type. Renaming the field still compiles, but then this is null and
    /// InWorld throws.
    /// </summary>
    private static readonly FieldInfo s_inWorld = typeof(Entity).GetField("_inWorld", BindingFlags.NonPublic | BindingFlags.Instance)!;
    private HeadlessHost? m_host;
    private ViewEntityManager? m_views;
    private ViewAvatar? m_player;

    private static T InWorld<T>(T e) where T : Entity
    {
        s_inWorld.SetValue(e, true);
        return e;
    }

    [GlobalSetup]
    public void Setup()
    {
        m_host = new HeadlessHost(HeadlessHost.ForTests());
        m_views = new ViewEntityManager();
        ViewEntityManager.Instance = m_views;
        var entity = InWorld(new Avatar { id = 1, classType = ClassType.Avatar, force = 1, level = 1 });
        m_views.PlayerEntity = entity;
        m_player = new SceneObject("player").Add<ViewAvatar>();
        m_player.m_id = 1;
        m_player.m_entity = entity;
        m_player.isPlayer = true;
        m_views.Register(m_player);
        m_views.Player = m_player;
        // The fixed seed gives the same layout on every run, so results stay comparable. Each
        // monster's x and z fall in [-30, 30) around the origin, with y at 0.
        var random = new Random(20);
        for (int i = 0; i < 1000; i++)
        {
            int id = 1000 + i;
            var at = new Vector3(random.NextSingle() * 60 - 30, 0, random.NextSingle() * 60 - 30);
            var view = new SceneObject($"monster_{id}").Add<ViewMonster>();
            view.m_id = id;
            view.m_entity = InWorld(new EntityCommon { id = id, classType = ClassType.Monster, force = 2, position = at });
            // The position is held twice, on the entity and on the view's transform; keep the two
            // equal so that a search sees the same place whichever it reads.
            view.Transform.Position = at;
            m_views.Register(view);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        ViewEntityManager.Instance = null;
        m_host?.Dispose();
    }

    [Benchmark]
    public void ExchangeReleaseTarget() => m_player!.ExchangeReleaseTarget(null);

    [Benchmark]
    public void FindNearestReleaseTarget() => m_player!.FindNearestReleaseTarget();
}

/// <summary>
/// One frame's worth of the server's entity events, 10,000 of five kinds (HP, state, position, direction and skill
/// use) over 100 monster views, through the bus and the battle manager's rows. The arguments are made once.
/// </summary>
[MemoryDiagnoser]
public class CombatEventBenchmarks
{
    private const int Views = 100, Events = 10_000;
    private HeadlessHost? m_host;
    private ViewEntityManager? m_views;
    private BattleManager? m_battle;
    private (EventDef id, object[] args)[] m_frame = [];
    private Func<uint, Game.Config.skill_skill?>? m_records;

    /// <summary>-1 for the mixed frame; 0 to 4 for a frame of one kind alone (HP, state, position, direction, skill use).</summary>
    [Params(-1, 0, 1, 2, 3, 4)]
    public int Kind { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        m_host = new HeadlessHost(HeadlessHost.ForTests());
        m_views = new ViewEntityManager();
        ViewEntityManager.Instance = m_views;
        m_battle = new BattleManager();
        // The melee skill's row, as the skill table gives it.
        var melee = new Game.Config.skill_skill { m_Id = 1001, m_range = 5, m_target = "Enemy", m_effectTarget = "Enemy", m_tag = [99], m_animation = "atk01" };
        m_records = ClientSkill.Records;
        // Hands out one shared row for id 1001 and null for any other id, so no table file is
        // needed. The previous lookup is saved first because this delegate is static and outlives
        // the benchmark.
        ClientSkill.Records = id => id == 1001 ? melee : null;
        for (int i = 0; i < Views; i++)
        {
            int id = 1000 + i;
            var view = new SceneObject($"monster_{id}").Add<ViewMonster>();
            view.m_id = id;
            view.m_entity = new EntityCommon { id = id, classType = ClassType.Monster, force = 2, position = new Vector3(i, 0, 0) };
            m_views.Register(view);
        }
        var random = new Random(7);
        // Both lists are shared by all the skill events, and the whole frame is sent again on each
        // invocation, so handlers must not change them.
        var skillParams = new List<float> { 0, 0, 1, 1 };
        var targets = new List<int> { 1000 };
        m_frame = new (EventDef, object[])[Events];
        for (int i = 0; i < Events; i++)
        {
            object id = 1000 + random.Next(Views);
            // With Kind -1 the kinds rotate, 2,000 events each: i = 7 gives 7 % 5 = 2, a position
            // event. With Kind 3 every event is a direction. The argument order and boxed types
            // matter, as a boxed int cannot be unboxed as uint, hence 1001u for the skill.
            m_frame[i] = (Kind < 0 ? i % 5 : Kind) switch
            {
                0 => (EventDef.EVENT_NET_ON_SET_HP, [id, 50 + i % 50]),
                1 => (EventDef.EVENT_NET_ON_SET_STATE, [id]),
                2 => (EventDef.EVENT_NET_ON_SET_POSITION, [id, new Vector3(i % 100, 0, i % 37)]),
                3 => (EventDef.EVENT_NET_ON_SET_DIRECTION, [id, new Vector3(0, 0, i % 6)]),
                _ => (EventDef.EVENT_NET_ON_USE_SKILL, [id, 1001u, 1000, skillParams, targets, 0, true, 1]),
            };
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_battle?.Dispose();
        // The saved lookup is null until Setup has stored it, and then there is nothing to put
        // back.
        if (m_records != null) ClientSkill.Records = m_records;
        ViewEntityManager.Instance = null;
        m_host?.Dispose();
    }

    [Benchmark]
    public void TenThousandEventsAFrame()
    {
        var bus = EventMgr.Instance;
        foreach (var (id, args) in m_frame) bus.SendEvent(id, args);
    }
}
