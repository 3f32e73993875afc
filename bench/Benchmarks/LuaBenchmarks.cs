using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using KeraLua;
using Ravel;
using LuaFunction = Ravel.LuaFunction;
using RawFunction = KeraLua.LuaFunction;

namespace Benchmarks;

/// <summary>
/// The binding against the raw interpreter, side by side: a host call into an empty Lua function, and a
/// Lua loop calling an exposed host method against the same loop calling a raw registered C function.
/// Goal: within 2x of the raw calls (an instance method of a class with fields included), no allocation
/// per call for numeric arguments.
/// </summary>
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

    private KeraLua.Lua m_raw = null!;
    private int m_rawEmptyRef;
    private int m_rawLoopRef;
    private static readonly RawFunction s_rawAdd = RawAdd;
    private RawFunction m_rawAddKeep = null!;

    /// <summary>A class with fields: its objects are indexed by a lookup over methods and readers.</summary>
    public sealed class BenchHost
    {
        public long Total;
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
        var fns = m_env.DoString("""
            local host, service, Sum = host, service, CS.Bench.Host.Sum
            local function empty(x) end
            local function methodLoop(n) for i = 1, n do host:Add(i, i) end end
            local function staticLoop(n) for i = 1, n do Sum(i, i) end end
            local function cachedLoop(n) local add = host.Add for i = 1, n do add(host, i, i) end end
            local function serviceLoop(n) for i = 1, n do service:Add(i, i) end end
            local function fieldLoop(n) local s = 0 for i = 1, n do s = s + host.Total end return s end
            return empty, methodLoop, staticLoop, cachedLoop, serviceLoop, fieldLoop
            """)!;
        m_empty = (LuaFunction)fns[0]!;
        m_methodLoop = (LuaFunction)fns[1]!;
        m_staticLoop = (LuaFunction)fns[2]!;
        m_cachedLoop = (LuaFunction)fns[3]!;
        m_serviceLoop = (LuaFunction)fns[4]!;
        m_fieldLoop = (LuaFunction)fns[5]!;
        m_emptyAsCallback = m_empty.Cast<Action<long>>();

        m_raw = new KeraLua.Lua();
        m_rawAddKeep = s_rawAdd;
        m_raw.PushCFunction(m_rawAddKeep);
        m_raw.SetGlobal("rawAdd");
        m_raw.DoString("""
            local rawAdd = rawAdd
            function empty(x) end
            function rawLoop(n) for i = 1, n do rawAdd(i, i) end end
            """);
        m_raw.GetGlobal("empty");
        m_rawEmptyRef = m_raw.Ref(LuaRegistry.Index);
        m_raw.GetGlobal("rawLoop");
        m_rawLoopRef = m_raw.Ref(LuaRegistry.Index);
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

    [BenchmarkCategory("Lua->host"), Benchmark(Baseline = true, OperationsPerInvoke = LoopCalls, Description = "Lua->host: raw registered C function")]
    public void RawLoop()
    {
        m_raw.RawGetInteger(LuaRegistry.Index, m_rawLoopRef);
        m_raw.PushInteger(LoopCalls);
        m_raw.PCall(1, 0, 0);
    }

    [BenchmarkCategory("Lua->host"), Benchmark(OperationsPerInvoke = LoopCalls, Description = "Lua->host: exposed instance method obj:Add of a class with fields")]
    public void MethodLoop() => m_methodLoop.Action(LoopCalls);

    [BenchmarkCategory("Lua->host"), Benchmark(OperationsPerInvoke = LoopCalls, Description = "Lua->host: exposed static method")]
    public void StaticLoop() => m_staticLoop.Action(LoopCalls);

    [BenchmarkCategory("Lua->host"), Benchmark(OperationsPerInvoke = LoopCalls, Description = "Lua->host: the same method through a local, no member lookup")]
    public void CachedLoop() => m_cachedLoop.Action(LoopCalls);

    [BenchmarkCategory("Lua->host"), Benchmark(OperationsPerInvoke = LoopCalls, Description = "Lua->host: exposed instance method of a methods-only class")]
    public void ServiceLoop() => m_serviceLoop.Action(LoopCalls);

    [BenchmarkCategory("Lua->host"), Benchmark(OperationsPerInvoke = LoopCalls, Description = "Lua->host: field read obj.Total")]
    public void FieldLoop() => m_fieldLoop.Action(LoopCalls);
}
