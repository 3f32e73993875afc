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
/// </summary>
[MemoryDiagnoser]
public class EntityEnterWorldBenchmarks
{
    private const int Entities = 1000;
    private EntityBench m_bench = null!;
    private KeraLua.Lua m_raw = null!;
    private readonly Dictionary<string, int> m_rawFns = new();
    private int m_rawStream;

    /// <summary>With the module's property decoder writing into the native entity through the bridge, or reading nothing.</summary>
    [Params(true, false)]
    public bool BridgeWrites { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        m_bench = new EntityBench(BridgeWrites);
        m_raw = new KeraLua.Lua();
        // The same module on a bare interpreter: plain tables stand where the bridge hands over host objects.
        m_raw.DoString("""
            ENTS = {}
            CS = { KBEngine = { KBEngineApp = { app = { findEntity = function(_, id) return ENTS[id] end } } } }
            STREAM = { readString = function() return 'wolf' end, readUint32 = function() return 7 end }
            """);
        m_raw.LoadString(BridgeWrites ? EntityBench.Module : EntityBench.PlainModule);
        m_raw.PCall(0, 1, 0);
        foreach (var name in new[] { "new", "onUpdatePropertys", "setBoolProp", "onEnterWorld", "callPropertysSetMethods", "onLeaveWorld", "onDestroy" })
        {
            m_raw.GetField(-1, name);
            m_rawFns[name] = m_raw.Ref(LuaRegistry.Index);
        }
        m_raw.Pop(1);
        m_raw.GetGlobal("STREAM");
        m_rawStream = m_raw.Ref(LuaRegistry.Index);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_bench.Dispose();
        m_raw.Dispose();
    }

    // Pushes the function and the entity table; the caller pushes the rest and calls.
    private void RawPrepare(string fn, int self)
    {
        m_raw.RawGetInteger(LuaRegistry.Index, m_rawFns[fn]);
        m_raw.RawGetInteger(LuaRegistry.Index, self);
    }

    private void RawFlag(int self, string name, bool value)
    {
        RawPrepare("setBoolProp", self);
        m_raw.PushString(name);
        m_raw.PushBoolean(value);
        m_raw.PCall(3, 0, 0);
    }

    private void RawHook(string fn, int self)
    {
        RawPrepare(fn, self);
        m_raw.PCall(1, 0, 0);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Entities, Description = "per entity: raw KeraLua calls of the module's functions")]
    public void RawModuleCalls()
    {
        for (var i = 0; i < Entities; i++)
        {
            var eid = 20_000 + i;
            m_raw.GetGlobal("ENTS");
            m_raw.NewTable();
            m_raw.RawSetInteger(-2, eid);
            m_raw.Pop(1);
            m_raw.RawGetInteger(LuaRegistry.Index, m_rawFns["new"]);
            m_raw.PushInteger(eid);
            m_raw.PCall(1, 1, 0);
            var self = m_raw.Ref(LuaRegistry.Index);
            RawPrepare("onUpdatePropertys", self);
            m_raw.RawGetInteger(LuaRegistry.Index, m_rawStream);
            m_raw.PCall(2, 0, 0);
            RawFlag(self, "inited", true);
            RawFlag(self, "inWorld", true);
            RawFlag(self, "inWorld", true);
            RawHook("onEnterWorld", self);
            RawHook("callPropertysSetMethods", self);
            RawFlag(self, "inWorld", false);
            RawHook("onLeaveWorld", self);
            RawHook("onDestroy", self);
            m_raw.Unref(LuaRegistry.Index, self);
        }
    }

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
