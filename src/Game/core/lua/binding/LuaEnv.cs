using System.Runtime.InteropServices;
using System.Text;
using static Ravel.LuaDLL;

namespace Ravel;

/// <summary>
/// The one Lua state of the client: runs chunks, finds modules, registers built-in modules and does the
/// housekeeping of dropped handles and destroyed objects once a second. Main thread only, except the queue
/// of dropped handle references.
/// </summary>
public sealed partial class LuaEnv : IDisposable
{
    /// <summary>The interpreter version this binding is written against (Lua 5.4).</summary>
    public const int LIB_VERSION_EXPECT = 504;

    // Every environment stays reachable for the whole run: the state's owner closes the state when finalised.
    private static readonly List<LuaEnv> s_alive = new();

    private readonly KeraLua.Lua m_state;
    internal IntPtr rawL;
    private LuaTable? _G;
    internal readonly ObjectTranslator translator;
    internal int errorFuncRef = -1;

    /// <summary>Registration callbacks that every new environment runs, in list order.</summary>
    public static readonly List<Action<LuaEnv, ObjectTranslator>> initers = new();

    internal int last_check_point;
    internal int max_check_per_tick;

    /// <summary>The liveness test of pooled objects: true for anything that is not a destroyed engine object.</summary>
    public Func<object, bool> object_valid_checker;

    // The checker this environment starts with: while it is in place the test runs without a delegate call.
    internal readonly Func<object, bool> defaultValidChecker = ObjectValidCheck;

    /// <summary>The liveness test of <see cref="object_valid_checker"/>, made inline while it is the first one.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal bool IsValidObject(object obj) =>
        ReferenceEquals(object_valid_checker, defaultValidChecker) ? ObjectValidCheck(obj) : object_valid_checker(obj);

    /// <summary>True for every object that is not an engine object, and for an engine object not yet destroyed.</summary>
    public static bool ObjectValidCheck(object obj) => obj is not Engine.EngineObject e || !e.IsDestroyed;

    private bool disposed;
    private readonly Queue<(int reference, bool isDelegateBridge)> refQueue;
    internal readonly List<CustomLoader> customLoaders;
    internal readonly Dictionary<string, HostFunction> buildin_initer;

    private readonly int[] m_helperRefs = new int[(int)Helper.Count];
    private int m_helpersRef;

    // Kept in a field: the native side holds only the pointer.
    private static readonly LuaDLL.lua_CFunction s_panic = Panic;

    internal enum Helper { Wrap0, Wrap1, WrapN, WrapFixed, PNext, PGet, PSet, ErrorHandler, ObjIndex, ObjNewIndex, ClsIndex, ClsNewIndex, ClsCall, Count }

    /// <summary>Host functions raise natively and objects are indexed natively (see <see cref="LuaNative"/>).</summary>
    internal readonly bool UsesNative;

    public LuaEnv() : this(luaWrappers: false) { }

    /// <param name="luaWrappers">Use the Lua-side wrappers even where the native helpers are there (for tests of that form).</param>
    internal LuaEnv(bool luaWrappers)
    {
        object_valid_checker = defaultValidChecker;
        UsesNative = LuaNative.Available && !luaWrappers;
        errorFuncRef = -1;
        max_check_per_tick = 20;
        refQueue = new Queue<(int, bool)>();
        customLoaders = new List<CustomLoader>();
        buildin_initer = new Dictionary<string, HostFunction>(StringComparer.Ordinal);

        m_state = new KeraLua.Lua(openLibs: true) { Encoding = Encoding.UTF8 };
        rawL = m_state.Handle;
        var version = (int)lua_version(rawL);
        if (version != LIB_VERSION_EXPECT)
            throw new InvalidOperationException("wrong lib version expect:" + LIB_VERSION_EXPECT + " but got:" + version);

        lua_atpanic(rawL, Marshal.GetFunctionPointerForDelegate(s_panic));
        // The collector steps after every 64 bytes allocated instead of every 8 KB (the same work per byte). With a
        // pause of 100 a cycle starts as soon as the last one ends; a step sized for 8 KB does a whole cycle's work
        // on a heap of up to a megabyte or so, and a cycle that ends inside a step leaves no credit, so each
        // allocation after it ran a whole cycle again: one per allocation, hundreds of milliseconds a frame.
        lua_gc(rawL, LUA_GCINC, 0, 0, GcStepSizeLog2);
        LoadHelpers();

        translator = new ObjectTranslator(this, rawL);
        lock (s_alive) s_alive.Add(this);
        Int64Library.Open(translator, rawL);

        InstallRevla();
        OpenTemplateLibrary();
        InstallSearchers();
        RunInit();

        AddBuildin("socket.core", LuaSocket.luaopen_socket_core);
        AddBuildin("socket", LuaSocket.luaopen_socket_core);
        AddBuildin("CS", static (t, L) => { t.luaEnv.PushGlobal(L, "CS"); return 1; });

        // The indexers of every installed class by script name. A class not yet installed is installed on
        // its first lookup here, so the tables answer for every exposed class.
        lua_createtable(rawL, 0, 1);
        lua_pushstring(rawL, "__index");
        translator.PushHostFunction(rawL, static (t, L) => t.luaEnv.InstallIndexers(L), 1, 2);
        lua_rawset(rawL, -3);
        foreach (var name in IndexerTables)
        {
            lua_pushstring(rawL, name);
            lua_createtable(rawL, 0, 0);
            lua_pushvalue(rawL, -3);
            lua_setmetatable(rawL, -2);
            lua_rawset(rawL, LUA_REGISTRYINDEX);
        }
        lua_pop(rawL, 1);
        lua_pushstring(rawL, "CS");
        PushGlobal(rawL, "CS");
        lua_rawset(rawL, LUA_REGISTRYINDEX);

        lua_pushglobaltable(rawL);
        _G = new LuaTable(luaL_ref(rawL, LUA_REGISTRYINDEX), this);
        errorFuncRef = m_helperRefs[(int)Helper.ErrorHandler];

        List<Action<LuaEnv, ObjectTranslator>> list;
        lock (initers) list = [.. initers];
        foreach (var init in list) init(this, translator);
    }

    internal IntPtr L
    {
        get
        {
            ThrowIfDisposed();
            return rawL;
        }
    }

    public bool IsDisposed => disposed;

    internal void ThrowIfDisposed()
    {
        if (disposed) throw new ObjectDisposedException(nameof(LuaEnv), "the Lua environment was disposed");
    }

    public LuaTable Global => _G ?? throw new ObjectDisposedException(nameof(LuaEnv));

    private const int GcStepSizeLog2 = 6;

    /// <summary>The collector's pause in percent.</summary>
    public int GcPause
    {
        set => lua_gc(L, LUA_GCSETPAUSE, value);
    }

    /// <summary>Kilobytes in use by the state.</summary>
    public int Memory => lua_gc(L, LUA_GCCOUNT, 0);

    public void FullGc() => lua_gc(L, LUA_GCCOLLECT, 0);

    /// <summary>The host objects the scripts hold references to.</summary>
    public int ObjectCount => translator.objects.Count;

    public void AddLoader(CustomLoader loader) => customLoaders.Add(loader);

    /// <summary>Registers a built-in module that `require(name)` opens with <paramref name="initer"/>.</summary>
    public void AddBuildin(string name, HostFunction initer)
    {
        ArgumentNullException.ThrowIfNull(initer);
        // Like a native module opener: a static function (or a lambda that captures nothing), never one bound to a caller's state.
        if (!initer.Method.IsStatic && initer.Target?.GetType().Name != "<>c")
            throw new ArgumentException("the initialiser of built-in " + name + " is not a static host function");
        if (!buildin_initer.TryAdd(name, initer)) throw new ArgumentException("built-in " + name + " is registered already");
    }

    // ---- running chunks ----

    public object?[]? DoString(string chunk, string chunkName = "chunk", LuaTable? env = null) =>
        DoString(Encoding.UTF8.GetBytes(chunk), chunkName, env);

    public object?[]? DoString(byte[] chunk, string chunkName = "chunk", LuaTable? env = null)
    {
        var L = this.L;
        var top = lua_gettop(L);
        try
        {
            var err = PushErrorFunc(L);
            if (LoadChunk(L, chunk, chunkName) != LUA_OK) throw TakeError(L);
            if (env != null)
            {
                env.push(L);
                lua_setupvalue(L, -2, 1);
            }
            if (lua_pcall(L, 0, LUA_MULTRET, err) != LUA_OK) throw TakeError(L);
            return translator.CollectResults(L, err);
        }
        finally
        {
            lua_settop(L, top);
        }
    }

    /// <summary>
    /// Compiles a text chunk. Deciphered files keep the cipher's zero padding, which the Lua lexer would
    /// reject: trailing zero bytes are left out. Precompiled chunks are refused: 5.4 does not verify bytecode,
    /// so a crafted one could corrupt memory.
    /// </summary>
    internal static int LoadChunk(IntPtr L, byte[] chunk, string chunkName)
    {
        var len = chunk.Length;
        while (len > 0 && chunk[len - 1] == 0) len--;
        return luaL_loadbufferx(L, chunk, (UIntPtr)len, NullTerminated(chunkName), s_textMode);
    }

    private static readonly IntPtr s_textMode = Marshal.StringToHGlobalAnsi("t");

    private static byte[] NullTerminated(string s)
    {
        var n = Encoding.UTF8.GetByteCount(s);
        var b = new byte[n + 1];
        Encoding.UTF8.GetBytes(s, 0, s.Length, b, 0);
        return b;
    }

    // ---- errors ----

    internal int PushErrorFunc(IntPtr L)
    {
        lua_rawgeti(L, LUA_REGISTRYINDEX, m_helperRefs[(int)Helper.ErrorHandler]);
        return lua_gettop(L);
    }

    internal void PushHelper(IntPtr L, Helper h) => lua_rawgeti(L, LUA_REGISTRYINDEX, m_helperRefs[(int)h]);

    /// <summary>The exception for the error value on the stack top (the value is left in place).</summary>
    internal Exception TakeError(IntPtr L)
    {
        if (translator.TryGetHostObject(L, -1, out var o) && o is Exception hostEx) return hostEx;
        var message = lua_type(L, -1) == LUA_TNIL ? null : lua_tostring(L, -1) ?? translator.DescribeValue(L, -1);
        string? trace = null;
        lua_rawgeti(L, LUA_REGISTRYINDEX, m_helpersRef);
        lua_pushstring(L, "trace");
        if (lua_rawget(L, -2) == LUA_TSTRING) trace = lua_tostring(L, -1);
        lua_pop(L, 1);
        lua_pushstring(L, "trace");
        lua_pushnil(L);
        lua_rawset(L, -3);
        lua_pop(L, 1);
        // A host exception raised inside the script call comes back as itself, with the Lua stack beside it.
        if (translator.TakeHostException(message) is { } raised)
        {
            raised.Data["LuaStackTrace"] = trace;
            return raised;
        }
        return new LuaException(message ?? "Unknown Lua Error", trace);
    }

    private static int Panic(IntPtr L)
    {
        // An unprotected error: unwinding from here would cross managed frames, which the runtime cannot survive.
        var msg = lua_tostring(L, -1) ?? "?";
        var text = string.Format("unprotected error in call to Lua API ({0})", msg);
        try { Engine.Log.Error(text); } catch { /* the process ends either way */ }
        Environment.FailFast(text);
        return 0;
    }

    // ---- housekeeping ----

    /// <summary>Queues the reference of a handle dropped without Dispose; any thread.</summary>
    internal void EnqueueRelease(int reference, bool isDelegateBridge)
    {
        lock (refQueue) refQueue.Enqueue((reference, isDelegateBridge));
    }

    /// <summary>Releases the queued references (oldest first) and checks up to 20 pooled objects.</summary>
    public void Tick()
    {
        var L = this.L;
        lock (refQueue)
        {
            while (refQueue.Count > 0)
            {
                var (r, bridge) = refQueue.Dequeue();
                translator.ReleaseLuaBase(L, r, bridge);
            }
        }
        last_check_point = translator.CheckLiveness(last_check_point, max_check_per_tick);
        ChargeHostObjects(L);
    }

    // What a host object held by the scripts costs the host, in bytes, as the collector is told of it.
    internal const int HostObjectCharge = 256;
    private int m_chargedObjects;

    // The collector sees only the few bytes of a host object's handle, not the object it keeps alive: the argument
    // arrays of the bus's events, sent to the scripts at every event, piled up in the thousands between cycles. Each
    // object taken on since the last tick is charged to the collector as work to do, so that cycles keep pace with
    // them and the handles of those no script holds any longer are collected (their objects let go) as soon.
    private void ChargeHostObjects(IntPtr L)
    {
        int count = translator.objects.Count, grown = count - m_chargedObjects;
        m_chargedObjects = count;
        if (grown <= 0) return;
        lua_gc(L, LUA_GCSTEP, Math.Max(1, grown * HostObjectCharge / 1024));
        m_chargedObjects = translator.objects.Count;
    }

    /// <summary>The Lua type of a registry slot: a released reference holds a free-list number.</summary>
    internal int RegistryValueType(int reference)
    {
        var t = lua_rawgeti(L, LUA_REGISTRYINDEX, reference);
        lua_pop(L, 1);
        return t;
    }

    internal int PendingReleases
    {
        get { lock (refQueue) return refQueue.Count; }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        ObjectTranslatorPool.Remove(rawL);
        lock (s_alive) s_alive.Remove(this);
        _G = null;
        m_state.Dispose();
        rawL = IntPtr.Zero;
    }

    // ---- small raw helpers used during set-up ----

    internal void PushGlobal(IntPtr L, string name)
    {
        lua_pushglobaltable(L);
        lua_pushstring(L, name);
        lua_rawget(L, -2);
        lua_remove(L, -2);
    }

    internal void SetGlobal(IntPtr L, string name)
    {
        lua_pushglobaltable(L);
        lua_insert(L, -2);
        lua_pushstring(L, name);
        lua_insert(L, -2);
        lua_rawset(L, -3);
        lua_pop(L, 1);
    }

    private static readonly string[] IndexerTables = ["LuaIndexs", "LuaNewIndexs", "LuaClassIndexs", "LuaClassNewIndexs"];

    /// <summary>The shared lookup of the indexer tables (table, script name): installs the class, then reads again.</summary>
    private int InstallIndexers(IntPtr L)
    {
        var name = lua_type(L, 2) == LUA_TSTRING ? lua_tostring(L, 2) : null;
        var type = name == null ? null : LuaExposure.Find(name);
        if (type == null)
        {
            lua_pushnil(L);
            return 1;
        }
        translator.PushTypeMetatable(L, type);
        translator.PushClassTable(L, type);
        lua_pop(L, 2);
        lua_pushvalue(L, 2);
        lua_rawget(L, 1);
        return 1;
    }

    /// <summary>Pops the value on top into registry[tableName][type name].</summary>
    internal void RecordIndexer(IntPtr L, string tableName, Type type)
    {
        lua_pushstring(L, tableName);
        lua_rawget(L, LUA_REGISTRYINDEX);
        if (lua_type(L, -1) != LUA_TTABLE)
        {
            lua_pop(L, 2);
            return;
        }
        lua_insert(L, -2);
        lua_pushstring(L, LuaExposure.ScriptName(type));
        lua_insert(L, -2);
        lua_rawset(L, -3);
        lua_pop(L, 1);
    }

    /// <summary>Remembers which host type a class table stands for (what `typeof` answers).</summary>
    internal void RememberClassType(IntPtr L, int classIndex, Type type)
    {
        classIndex = lua_absindex(L, classIndex);
        lua_rawgeti(L, LUA_REGISTRYINDEX, m_helpersRef);
        lua_pushstring(L, "cls2type");
        lua_rawget(L, -2);
        lua_pushvalue(L, classIndex);
        translator.PushAny(L, type);
        lua_rawset(L, -3);
        lua_pop(L, 2);
    }
}
