using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Game.Core;
using KeraLua;
using Ravel;
using LuaFunction = Ravel.LuaFunction;
using RawFunction = KeraLua.LuaFunction;

namespace Benchmarks;

/// <summary>
/// The binding against the raw interpreter, side by side: a host call into an empty Lua function, and Lua loops
/// calling exposed host members against the same loops on raw KeraLua bindings of the same shape. Each of our forms
/// stands in a category with the raw form that does the same work as its baseline, so the interleaved runner gives
/// their ratios too:
/// - a call with no member lookup (a static method, an instance method through a local) beside a raw registered C
///   function;
/// - an instance method of a class with fields beside raw KeraLua's own form of it: the class has fields, so its
///   __index must be a function (a table cannot hand a field's reader the object), and that function finds the
///   method in a methods table before the call;
/// - an instance method of a methods-only class beside a raw userdata whose __index is its methods table;
/// - a property read and a property write beside a raw __index and __newindex C function;
/// - a bus send from Lua with two listeners beside a raw function that reads the same table into the same argument
///   array.
/// Goals: each within 1.3x of its raw side, with no allocation per call for numeric arguments. The method of a class
/// with fields is also shown in the plain-call category, to show what its lookup costs over a call that has none.
/// Each method runs in four processes: where a process's code and memory happen to land moves one of these calls by
/// up to 15 % from one process to the next (on either side), so a single process could show a lucky or an unlucky
/// layout rather than the call's cost.
/// </summary>
[SimpleJob(launchCount: 4, warmupCount: 5, iterationCount: 10)]
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class LuaBenchmarks
{
    private const int LoopCalls = 1000;

    private LuaEnv m_env = null!;
    private LuaFunction m_empty = null!;
    private Action<long> m_emptyAsCallback = null!;
    private LuaFunction m_methodLoop = null!;
    private LuaFunction m_staticLoop = null!;
    private LuaFunction m_cachedLoop = null!;
    private LuaFunction m_serviceLoop = null!;
    private LuaFunction m_fieldLoop = null!;
    private LuaFunction m_propertyLoop = null!;
    private LuaFunction m_setLoop = null!;
    private LuaFunction m_busLoop = null!;
    private EventMgr m_bus = null!;
    private long m_heard;

    private KeraLua.Lua m_raw = null!;
    private int m_rawEmptyRef;
    private int m_rawLoopRef;
    private int m_rawIndexLoopRef;
    private int m_rawNewIndexLoopRef;
    private int m_rawBusLoopRef;
    private int m_rawMethodLoopRef;
    private int m_rawServiceLoopRef;
    private static readonly RawFunction s_rawIndex = RawIndex;
    private static readonly RawFunction s_rawNewIndex = RawNewIndex;
    private static RawFunction? s_rawSend;
    private static readonly RawFunction s_rawAdd = RawAdd;
    private static readonly RawFunction s_rawMemberIndex = RawMemberIndex;
    private RawFunction m_rawAddKeep = null!;

    /// <summary>A class with fields: its objects are indexed by a lookup over methods and readers.</summary>
    public sealed class BenchHost
    {
        public long Total;
        public long Count { get; set; }
        public long Add(long a, long b) => Total += a + b;
        public static long Sum(long a, long b) => a + b;
    }

    /// <summary>Methods only: its objects are indexed by the method table itself.</summary>
    public sealed class BenchService
    {
        private long m_total;
        public long Add(long a, long b) => m_total += a + b;
    }

    [GlobalSetup]
    public void Setup()
    {
        LuaExposure.Expose(typeof(BenchHost), "Bench.Host");
        LuaExposure.Expose(typeof(BenchService), "Bench.Service");
        m_env = new LuaEnv();
        m_env.Global.Set("host", new BenchHost());
        m_env.Global.Set("service", new BenchService());
        m_bus = new EventMgr();
        m_bus.RegistListener(EventDef.EVENT_UI_SHOW_UI, Hear);
        m_bus.RegistListenerDelay(EventDef.EVENT_UI_SHOW_UI, Hear);
        m_env.Global.Set("bus", m_bus);
        var fns = m_env.DoString("""
            local host, service, bus, Sum = host, service, bus, CS.Bench.Host.Sum
            local SHOW = CS.EventDef.EVENT_UI_SHOW_UI
            local function empty(x) end
            local function methodLoop(n) for i = 1, n do host:Add(i, i) end end
            local function staticLoop(n) for i = 1, n do Sum(i, i) end end
            local function cachedLoop(n) local add = host.Add for i = 1, n do add(host, i, i) end end
            local function serviceLoop(n) for i = 1, n do service:Add(i, i) end end
            local function fieldLoop(n) local s = 0 for i = 1, n do s = s + host.Total end return s end
            local function propertyLoop(n) local s = 0 for i = 1, n do s = s + host.Count end return s end
            local function setLoop(n) for i = 1, n do host.Count = i end end
            local function busLoop(n) for i = 1, n do bus:SendEvent(SHOW, { i, i }) end end
            return empty, methodLoop, staticLoop, cachedLoop, serviceLoop, fieldLoop, propertyLoop, setLoop, busLoop
            """)!;
        m_empty = (LuaFunction)fns[0]!;
        m_methodLoop = (LuaFunction)fns[1]!;
        m_staticLoop = (LuaFunction)fns[2]!;
        m_cachedLoop = (LuaFunction)fns[3]!;
        m_serviceLoop = (LuaFunction)fns[4]!;
        m_fieldLoop = (LuaFunction)fns[5]!;
        m_propertyLoop = (LuaFunction)fns[6]!;
        m_setLoop = (LuaFunction)fns[7]!;
        m_busLoop = (LuaFunction)fns[8]!;
        m_emptyAsCallback = m_empty.Cast<Action<long>>();

        m_raw = new KeraLua.Lua();
        m_rawAddKeep = s_rawAdd;
        m_raw.PushCFunction(m_rawAddKeep);
        m_raw.SetGlobal("rawAdd");
        // A userdata whose reads and writes go to raw metamethods, and a raw send that fills the argument array.
        m_raw.NewUserData(8);
        m_raw.NewTable();
        m_raw.PushCFunction(s_rawIndex);
        m_raw.SetField(-2, "__index");
        m_raw.PushCFunction(s_rawNewIndex);
        m_raw.SetField(-2, "__newindex");
        m_raw.SetMetaTable(-2);
        m_raw.SetGlobal("rawObj");
        // A userdata of a class with fields as raw KeraLua would bind it: an __index C function that finds a
        // method in a methods table (its upvalue) and otherwise reads the field.
        m_raw.NewUserData(8);
        m_raw.NewTable();
        m_raw.NewTable();
        m_raw.PushCFunction(m_rawAddKeep);
        m_raw.SetField(-2, "Add");
        m_raw.PushCClosure(s_rawMemberIndex, 1);
        m_raw.SetField(-2, "__index");
        m_raw.SetMetaTable(-2);
        m_raw.SetGlobal("rawHost");
        // A userdata of a methods-only class as raw KeraLua would bind it: its __index is the methods table.
        m_raw.NewUserData(8);
        m_raw.NewTable();
        m_raw.NewTable();
        m_raw.PushCFunction(m_rawAddKeep);
        m_raw.SetField(-2, "Add");
        m_raw.SetField(-2, "__index");
        m_raw.SetMetaTable(-2);
        m_raw.SetGlobal("rawService");
        var bus = m_bus;
        s_rawSend = L => RawSend(L, bus);
        m_raw.PushCFunction(s_rawSend);
        m_raw.SetGlobal("rawSend");
        m_raw.DoString("""
            local rawAdd, rawObj, rawSend, rawHost, rawService = rawAdd, rawObj, rawSend, rawHost, rawService
            function empty(x) end
            function rawLoop(n) for i = 1, n do rawAdd(i, i) end end
            function rawMethodLoop(n) for i = 1, n do rawHost:Add(i, i) end end
            function rawServiceLoop(n) for i = 1, n do rawService:Add(i, i) end end
            function rawIndexLoop(n) local s = 0 for i = 1, n do s = s + rawObj.Count end return s end
            function rawNewIndexLoop(n) for i = 1, n do rawObj.Count = i end end
            function rawBusLoop(n) for i = 1, n do rawSend(131, { i, i }) end end
            """);
        m_raw.GetGlobal("empty");
        m_rawEmptyRef = m_raw.Ref(LuaRegistry.Index);
        m_raw.GetGlobal("rawLoop");
        m_rawLoopRef = m_raw.Ref(LuaRegistry.Index);
        m_raw.GetGlobal("rawIndexLoop");
        m_rawIndexLoopRef = m_raw.Ref(LuaRegistry.Index);
        m_raw.GetGlobal("rawNewIndexLoop");
        m_rawNewIndexLoopRef = m_raw.Ref(LuaRegistry.Index);
        m_raw.GetGlobal("rawMethodLoop");
        m_rawMethodLoopRef = m_raw.Ref(LuaRegistry.Index);
        m_raw.GetGlobal("rawServiceLoop");
        m_rawServiceLoopRef = m_raw.Ref(LuaRegistry.Index);
        m_raw.GetGlobal("rawBusLoop");
        m_rawBusLoopRef = m_raw.Ref(LuaRegistry.Index);
    }

    private void Hear(object[] args) => m_heard += args.Length;

    private static int RawIndex(IntPtr L)
    {
        KeraLua.Lua.FromIntPtr(L).PushInteger(s_rawTotal);
        return 1;
    }

    private static int RawMemberIndex(IntPtr L)
    {
        var state = KeraLua.Lua.FromIntPtr(L);
        state.PushCopy(2);
        if (state.RawGet(KeraLua.Lua.UpValueIndex(1)) != LuaType.Nil) return 1;
        state.Pop(1);
        state.PushInteger(s_rawTotal);
        return 1;
    }

    private static int RawNewIndex(IntPtr L)
    {
        s_rawTotal = KeraLua.Lua.FromIntPtr(L).ToInteger(3);
        return 0;
    }

    private static int RawSend(IntPtr L, EventMgr bus)
    {
        var state = KeraLua.Lua.FromIntPtr(L);
        var n = (int)state.RawLen(2);
        var args = new object[n];
        for (var i = 0; i < n; i++)
        {
            state.RawGetInteger(2, i + 1);
            args[i] = state.ToInteger(-1);
            state.Pop(1);
        }
        bus.SendEvent((EventDef)state.ToInteger(1), args);
        return 0;
    }

    private static long s_rawTotal;

    private static int RawAdd(IntPtr L)
    {
        var state = KeraLua.Lua.FromIntPtr(L);
        s_rawTotal += state.ToInteger(1) + state.ToInteger(2);
        state.PushInteger(s_rawTotal);
        return 1;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_env.Dispose();
        m_raw.Dispose();
    }

    // ---- host -> Lua ----

    [BenchmarkCategory("host->Lua"), Benchmark(Baseline = true, Description = "host->Lua: raw KeraLua pcall of an empty function")]
    public void RawCallEmpty()
    {
        m_raw.RawGetInteger(LuaRegistry.Index, m_rawEmptyRef);
        m_raw.PushInteger(1);
        m_raw.PCall(1, 0, 0);
    }

    [BenchmarkCategory("host->Lua"), Benchmark(Description = "host->Lua: LuaFunction.Action<long>")]
    public void EnvCallEmpty() => m_empty.Action(1L);

    [BenchmarkCategory("host->Lua"), Benchmark(Description = "host->Lua: callback bridge Action<long>")]
    public void BridgeCallEmpty() => m_emptyAsCallback(1L);

    // ---- Lua -> host, 1000 calls per operation ----

    [BenchmarkCategory("Lua->host call"), Benchmark(Baseline = true, OperationsPerInvoke = LoopCalls, Description = "Lua->host: raw registered C function")]
    public void RawLoop() => RunRaw(m_rawLoopRef);

    [BenchmarkCategory("Lua->host call"), Benchmark(OperationsPerInvoke = LoopCalls, Description = "Lua->host: exposed static method")]
    public void StaticLoop() => m_staticLoop.Action(LoopCalls);

    [BenchmarkCategory("Lua->host call"), Benchmark(OperationsPerInvoke = LoopCalls, Description = "Lua->host: the method of a class with fields through a local, no member lookup")]
    public void CachedLoop() => m_cachedLoop.Action(LoopCalls);

    [BenchmarkCategory("Lua->host call"), Benchmark(OperationsPerInvoke = LoopCalls, Description = "Lua->host: obj:Add of a class with fields, its lookup beside a call with none")]
    public void MethodLoopOverCall() => m_methodLoop.Action(LoopCalls);

    [BenchmarkCategory("Lua->host method"), Benchmark(Baseline = true, OperationsPerInvoke = LoopCalls, Description = "Lua->host: raw instance method rawHost:Add found by an __index C function")]
    public void RawMethodLoop() => RunRaw(m_rawMethodLoopRef);

    [BenchmarkCategory("Lua->host method"), Benchmark(OperationsPerInvoke = LoopCalls, Description = "Lua->host: exposed instance method obj:Add of a class with fields")]
    public void MethodLoop() => m_methodLoop.Action(LoopCalls);

    [BenchmarkCategory("Lua->host service"), Benchmark(Baseline = true, OperationsPerInvoke = LoopCalls, Description = "Lua->host: raw instance method rawService:Add found in an __index table")]
    public void RawServiceLoop() => RunRaw(m_rawServiceLoopRef);

    [BenchmarkCategory("Lua->host service"), Benchmark(OperationsPerInvoke = LoopCalls, Description = "Lua->host: exposed instance method of a methods-only class")]
    public void ServiceLoop() => m_serviceLoop.Action(LoopCalls);

    [BenchmarkCategory("Lua->host get"), Benchmark(OperationsPerInvoke = LoopCalls, Description = "Lua->host: field read obj.Total")]
    public void FieldLoop() => m_fieldLoop.Action(LoopCalls);

    [BenchmarkCategory("Lua->host get"), Benchmark(OperationsPerInvoke = LoopCalls, Description = "Lua->host: property read obj.Count")]
    public void PropertyLoop() => m_propertyLoop.Action(LoopCalls);

    [BenchmarkCategory("Lua->host set"), Benchmark(OperationsPerInvoke = LoopCalls, Description = "Lua->host: property write obj.Count = i")]
    public void SetLoop() => m_setLoop.Action(LoopCalls);

    [BenchmarkCategory("Lua->host get"), Benchmark(Baseline = true, OperationsPerInvoke = LoopCalls, Description = "Lua->host: raw __index C function")]
    public void RawIndexLoop() => RunRaw(m_rawIndexLoopRef);

    [BenchmarkCategory("Lua->host set"), Benchmark(Baseline = true, OperationsPerInvoke = LoopCalls, Description = "Lua->host: raw __newindex C function")]
    public void RawNewIndexLoop() => RunRaw(m_rawNewIndexLoopRef);

    // ---- the bus from Lua, 1000 sends per operation, two listeners ----

    [BenchmarkCategory("Lua->bus"), Benchmark(Baseline = true, OperationsPerInvoke = LoopCalls, Description = "Lua->bus: raw C function filling the argument array")]
    public void RawBusLoop() => RunRaw(m_rawBusLoopRef);

    [BenchmarkCategory("Lua->bus"), Benchmark(OperationsPerInvoke = LoopCalls, Description = "Lua->bus: bus:SendEvent(id, { i, i })")]
    public void BusLoop() => m_busLoop.Action(LoopCalls);

    private void RunRaw(int reference)
    {
        m_raw.RawGetInteger(LuaRegistry.Index, reference);
        m_raw.PushInteger(LoopCalls);
        m_raw.PCall(1, 0, 0);
    }
}
