using System.Buffers.Binary;
using BenchmarkDotNet.Attributes;
using Engine;
using Game.Core;
using Game.Net;
using KeraLua;
using Ravel;
using NetStream = Game.Net.MemoryStream;

namespace Benchmarks;

/// <summary>A connection object with a running Lua manager on a temporary script folder, for the entity benchmarks.</summary>
internal sealed class EntityBench : IDisposable
{
    /// <summary>The fixture entity module: decodes a name and a level into the native entity through the bridge.</summary>
    public const string Module = """
        local App = CS.KBEngine.KBEngineApp
        local M = {}
        function M.new(eid) return { id = eid } end
        function M.onRemoteMethodCall(self, stream) end
        function M.onUpdatePropertys(self, stream)
            local e = App.app:findEntity(self.id)
            e.name = stream:readString()
            e.level = stream:readUint32()
        end
        function M.callPropertysSetMethods(self) end
        function M.setBoolProp(self, name, value) self[name] = value end
        function M.onEnterWorld(self) self.entered = true end
        function M.onEnterSpace(self) end
        function M.onLeaveWorld(self) self.entered = false end
        function M.onLeaveSpace(self) end
        function M.onDestroy(self) end
        function M.onPositionChanged(self, old) end
        function M.onDirectionChanged(self, old) end
        return M
        """;

    /// <summary>Advances 100 ms at every reading, so every upload tick passes the period.</summary>
    public sealed class SteppingClock : INetClock
    {
        private long m_now;
        public long NowMs => m_now += 100;
    }

    private readonly HeadlessHost m_host = new();
    private readonly string m_root = Path.Combine(Path.GetTempPath(), "entity-bench-" + Guid.NewGuid().ToString("N"));
    public readonly KBEngineApp App;

    /// <summary>The same module without the bridge work: its property decoder reads nothing.</summary>
    public static string PlainModule => Module.Replace("""
            local e = App.app:findEntity(self.id)
            e.name = stream:readString()
            e.level = stream:readUint32()
        """, "");

    public EntityBench(bool bridgeWrites = true)
    {
        Write("GameMain.lua", "return {}");
        Write("KBEngine/generated/KBEngineLua.lua", "return { serverEntitydefMD5 = '', serverProtocolMD5 = '' }");
        Write("KBEngine/generated/EntityClass.lua", "return { [2] = 'Avatar', [12] = 'Monster' }");
        Write("KBEngine/Avatar.lua", Module);
        Write("KBEngine/Monster.lua", bridgeWrites ? Module : PlainModule);
        var go = new SceneObject("RevlaManager");
        go.Activate(false);
        var mgr = go.Add<RavelManager>();
        mgr.m_SubPath = Path.Combine(m_root, "Lua") + "/";
        go.Activate(true);
        App = new KBEngineApp(new KBEngineArgs { clock = new SteppingClock() });
        App.Client_onCreatedProxies(1, 1, "Avatar");
        Feed(App.Client_onEntityEnterWorld, s => { s.writeInt32(1); s.writeUint8(2); });
    }

    private void Write(string name, string text)
    {
        var path = Path.Combine(m_root, "Lua", name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public static void Feed(Action<NetStream> handler, Action<NetStream> write)
    {
        var s = NetStream.createObject();
        write(s);
        handler(s);
        s.reclaimObject();
    }

    public void Dispose()
    {
        KBEngineApp.app?.destroy();
        KBEngineApp.app = null;
        m_host.Dispose();
        if (Directory.Exists(m_root)) Directory.Delete(m_root, true);
    }
}

/// <summary>
/// 1,000 packed volatile updates per frame through the message reader, the handler and the bus, beside the
/// reader alone on the same bytes; and an idle upload tick. Goals: under 0.5 ms per 1,000, nothing allocated
/// but the event arguments; the idle tick allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class VolatileUpdateBenchmarks
{
    private const int Updates = 1000;
    private EntityBench m_bench = null!;
    private byte[] m_frames = [];
    private MessageReaderTCP m_reader = null!;
    private MessageReaderTCP m_readerAlone = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_bench = new EntityBench();
        var app = m_bench.App;
        for (var i = 0; i < Updates; i++)
        {
            var eid = 10_000 + i;
            EntityBench.Feed(app.Client_onUpdatePropertys, s => { s.writeInt32(eid); s.writeString("wolf"); s.writeUint32(7); });
            EntityBench.Feed(app.Client_onEntityEnterWorld, s => { s.writeInt32(eid); s.writeUint8(12); });
        }
        app.helloDone = true;
        app.spaceID = 7;
        EventMgr.Instance.RegistListener(EventDef.EVENT_NET_ON_SET_POSITION, _ => { });
        EventMgr.Instance.RegistListener(EventDef.EVENT_NET_ON_SET_DIRECTION, _ => { });

        // With a thousand entities in view the alias table is past 255 entries, so ids take four bytes.
        m_frames = new byte[Updates * 12];
        for (var i = 0; i < Updates; i++)
        {
            var f = m_frames.AsSpan(i * 12);
            BinaryPrimitives.WriteUInt16LittleEndian(f, 56);
            BinaryPrimitives.WriteUInt16LittleEndian(f[2..], 8);
            BinaryPrimitives.WriteInt32LittleEndian(f[4..], 10_000 + i);
            f[8] = 0x96;
            f[9] = 0x05;
            f[10] = 0x99;
            f[11] = (byte)(i & 0x7F);
        }
        m_reader = new MessageReaderTCP();
        m_readerAlone = new MessageReaderTCP(new Dictionary<ushort, Message> { [56] = new(56, "Client_onUpdateData_xz_y_optimized", -1, -1, new()) });
    }

    [GlobalCleanup]
    public void Cleanup() => m_bench.Dispose();

    [Benchmark(Baseline = true, Description = "1,000 packed updates: the reader alone")]
    public void ReaderAlone() => m_readerAlone.process(m_frames, 0, (uint)m_frames.Length);

    [Benchmark(Description = "1,000 packed updates: reader, handler and bus")]
    public void ReaderHandlerAndBus() => m_reader.process(m_frames, 0, (uint)m_frames.Length);

    [Benchmark(Description = "an idle upload tick (nothing changed)")]
    public void IdleUploadTick() => m_bench.App.updatePlayerToServer();
}

/// <summary>
/// 1,000 entities entering and leaving the world through the fixture module, beside raw KeraLua calls of the
/// same module functions in the same order. Goals: within 2x of raw; 200 entries within one 33 ms frame.
/// The raw baseline runs its interpreter with the Lua manager's collector pause, since the collector's work per
/// allocation is what the module's tables cost under that setting; a second raw row keeps the interpreter's
/// default pause for reference.
/// </summary>
[MemoryDiagnoser]
public class EntityEnterWorldBenchmarks
{
    private const int Entities = 1000;
    // The collector pause the Lua manager sets on its environment.
    private const int ManagerGcPause = 100;
    private EntityBench m_bench = null!;
    private RawModule m_raw = null!;
    private RawModule m_rawDefaultPause = null!;

    /// <summary>With the module's property decoder writing into the native entity through the bridge, or reading nothing.</summary>
    [Params(true, false)]
    public bool BridgeWrites { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        m_bench = new EntityBench(BridgeWrites);
        m_raw = new RawModule(BridgeWrites, ManagerGcPause);
        m_rawDefaultPause = new RawModule(BridgeWrites, null);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_bench.Dispose();
        m_raw.Dispose();
        m_rawDefaultPause.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Entities, Description = "per entity: raw KeraLua calls of the module's functions (manager's pause)")]
    public void RawModuleCalls() => m_raw.Run(Entities);

    [Benchmark(OperationsPerInvoke = Entities, Description = "per entity: raw KeraLua calls of the module's functions (default pause)")]
    public void RawModuleCallsDefaultPause() => m_rawDefaultPause.Run(Entities);

    [Benchmark(OperationsPerInvoke = Entities, Description = "per entity: kept properties, enter world and leave world through the connection")]
    public void ThroughTheConnection()
    {
        var app = m_bench.App;
        for (var i = 0; i < Entities; i++)
        {
            var eid = 20_000 + i;
            EntityBench.Feed(app.Client_onUpdatePropertys, s => { s.writeInt32(eid); s.writeString("wolf"); s.writeUint32(7); });
            EntityBench.Feed(app.Client_onEntityEnterWorld, s => { s.writeInt32(eid); s.writeUint8(12); });
        }
        for (var i = 0; i < Entities; i++) app.Client_onEntityLeaveWorld(20_000 + i);
    }
}

/// <summary>
/// The fixture module on a bare interpreter, called in the connection's order: plain tables stand where the
/// bridge hands over host objects. Each entity gets what the connection makes too: its stand-in native object
/// (a table in ENTS, dropped when it leaves), its Lua table from "new", held by a registry reference and
/// released on destroy.
/// </summary>
internal sealed class RawModule : IDisposable
{
    private readonly KeraLua.Lua m_raw = new();
    private readonly int m_new, m_onUpdatePropertys, m_setBoolProp, m_onEnterWorld, m_callPropertysSetMethods, m_onLeaveWorld, m_onDestroy;
    private readonly int m_ents;
    private readonly int m_stream;
    private int[] m_selves = [];

    public RawModule(bool bridgeWrites, int? gcPause)
    {
        if (gcPause is { } pause) m_raw.GarbageCollector(LuaGC.SetPause, pause);
        m_raw.DoString("""
            ENTS = {}
            CS = { KBEngine = { KBEngineApp = { app = { findEntity = function(_, id) return ENTS[id] end } } } }
            STREAM = { readString = function() return 'wolf' end, readUint32 = function() return 7 end }
            """);
        m_raw.LoadString(bridgeWrites ? EntityBench.Module : EntityBench.PlainModule);
        m_raw.PCall(0, 1, 0);
        int Fn(string name)
        {
            m_raw.GetField(-1, name);
            return m_raw.Ref(LuaRegistry.Index);
        }
        m_new = Fn("new");
        m_onUpdatePropertys = Fn("onUpdatePropertys");
        m_setBoolProp = Fn("setBoolProp");
        m_onEnterWorld = Fn("onEnterWorld");
        m_callPropertysSetMethods = Fn("callPropertysSetMethods");
        m_onLeaveWorld = Fn("onLeaveWorld");
        m_onDestroy = Fn("onDestroy");
        m_raw.Pop(1);
        m_raw.GetGlobal("ENTS");
        m_ents = m_raw.Ref(LuaRegistry.Index);
        m_raw.GetGlobal("STREAM");
        m_stream = m_raw.Ref(LuaRegistry.Index);
    }

    private void Prepare(int fn, int self)
    {
        m_raw.RawGetInteger(LuaRegistry.Index, fn);
        m_raw.RawGetInteger(LuaRegistry.Index, self);
    }

    private void Flag(int self, string name, bool value)
    {
        Prepare(m_setBoolProp, self);
        m_raw.PushString(name);
        m_raw.PushBoolean(value);
        m_raw.PCall(3, 0, 0);
    }

    private void Hook(int fn, int self)
    {
        Prepare(fn, self);
        m_raw.PCall(1, 0, 0);
    }

    private void SetEnt(int eid, bool make)
    {
        m_raw.RawGetInteger(LuaRegistry.Index, m_ents);
        if (make) m_raw.NewTable();
        else m_raw.PushNil();
        m_raw.RawSetInteger(-2, eid);
        m_raw.Pop(1);
    }

    // All enter first, then all leave, as the connection's run does.
    public void Run(int entities)
    {
        if (m_selves.Length < entities) m_selves = new int[entities];
        for (var i = 0; i < entities; i++)
        {
            var eid = 20_000 + i;
            SetEnt(eid, true);
            m_raw.RawGetInteger(LuaRegistry.Index, m_new);
            m_raw.PushInteger(eid);
            m_raw.PCall(1, 1, 0);
            var self = m_selves[i] = m_raw.Ref(LuaRegistry.Index);
            Prepare(m_onUpdatePropertys, self);
            m_raw.RawGetInteger(LuaRegistry.Index, m_stream);
            m_raw.PCall(2, 0, 0);
            Flag(self, "inited", true);
            Flag(self, "inWorld", true);
            Flag(self, "inWorld", true);
            Hook(m_onEnterWorld, self);
            Hook(m_callPropertysSetMethods, self);
        }
        for (var i = 0; i < entities; i++)
        {
            var self = m_selves[i];
            Flag(self, "inWorld", false);
            Hook(m_onLeaveWorld, self);
            Hook(m_onDestroy, self);
            m_raw.Unref(LuaRegistry.Index, self);
            SetEnt(20_000 + i, false);
        }
    }

    public void Dispose() => m_raw.Dispose();
}
