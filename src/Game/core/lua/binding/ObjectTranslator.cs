using System.Runtime.InteropServices;
using static Ravel.LuaDLL;

namespace Ravel;

/// <summary>
/// Carries values between the host and one Lua state and keeps every host object alive while Lua holds it:
/// a userdata of a host object holds only a slot number of <see cref="objects"/>.
/// </summary>
public sealed partial class ObjectTranslator
{
    /// <summary>Marks our userdata: 12 bytes, the slot number, the slot's generation, then this tag.</summary>
    internal const int UserdataTag = 0x52564C41;
    internal const int UserdataSize = 12;

    internal readonly LuaEnv luaEnv;
    internal readonly IntPtr L;
    internal readonly int id;

    public readonly ObjectPool objects = new();
    internal readonly Dictionary<object, int> reverseMap = new(ReferenceEqualityComparer.Instance);
    // Enumeration values are boxed anew each time: they share a slot by value, not by box.
    private readonly Dictionary<object, int> enumMap = new();
    internal readonly int cacheRef;
    private readonly int backMapRef;
    internal readonly Dictionary<int, WeakReference<DelegateBridge>> delegate_bridges = new();
    private readonly Dictionary<Type, int> typeMetatables = new();
    private readonly Dictionary<Type, int> classTables = new();

    private static readonly object s_bridgeLock = new();
    private static readonly Dictionary<Type, Func<LuaTable, object>> interfaceBridgeCreators = new();

    private string? m_lastHostExceptionMessage;
    private Exception? m_lastHostException;

    private readonly int m_gcFunction;

    internal ObjectTranslator(LuaEnv env, IntPtr L)
    {
        LuaExposure.EnsureDeclared();
        luaEnv = env;
        this.L = L;
        id = ObjectTranslatorPool.Add(L, this);

        // The userdata cache: slot number -> userdata, weak values, so Lua alone decides a userdata's life.
        lua_createtable(L, 0, 0);
        lua_createtable(L, 0, 1);
        lua_pushstring(L, "__mode");
        lua_pushstring(L, "v");
        lua_rawset(L, -3);
        lua_setmetatable(L, -2);
        cacheRef = luaL_ref(L, LUA_REGISTRYINDEX);

        // Function -> registry reference of its callback bridge, so that the same function gives the same bridge.
        lua_createtable(L, 0, 0);
        backMapRef = luaL_ref(L, LUA_REGISTRYINDEX);

        m_gcFunction = HostFunctions.Register(static (t, L) => t.CollectUserdata(L));
    }

    /// <summary>Registers how a table becomes an instance of the typed interface <typeparamref name="T"/>.</summary>
    public static void RegisterInterfaceBridge<T>(Func<LuaTable, T> creator) where T : class
    {
        lock (s_bridgeLock) interfaceBridgeCreators[typeof(T)] = t => creator(t);
    }

    internal static Func<LuaTable, object>? FindInterfaceBridge(Type t)
    {
        lock (s_bridgeLock) return interfaceBridgeCreators.TryGetValue(t, out var c) ? c : null;
    }

    internal void RememberHostException(string message, Exception ex)
    {
        m_lastHostExceptionMessage = message;
        m_lastHostException = ex;
    }

    /// <summary>The host exception behind a Lua error text, when the text carries the last one raised.</summary>
    internal Exception? TakeHostException(string? message)
    {
        if (message == null || m_lastHostExceptionMessage == null || !message.EndsWith(m_lastHostExceptionMessage, StringComparison.Ordinal))
            return null;
        var ex = m_lastHostException;
        m_lastHostException = null;
        m_lastHostExceptionMessage = null;
        return ex;
    }

    // ---- host objects in userdata ----

    /// <summary>
    /// The slot of a userdata of ours at <paramref name="idx"/>, or -1. A userdata whose slot was emptied and
    /// handed to another object since (a destroyed engine object) is stale: it names no object any more.
    /// </summary>
    internal int GetSlot(IntPtr L, int idx) => GetSlot(L, idx, out _);

    private int GetSlot(IntPtr L, int idx, out bool stale)
    {
        stale = false;
        if (!ReadUserdata(L, idx, out var slot, out var generation)) return -1;
        if (!objects.IsInUse(slot) || objects.Generation(slot) != generation)
        {
            stale = true;
            return -1;
        }
        return slot;
    }

    private static bool ReadUserdata(IntPtr L, int idx, out int slot, out int generation)
    {
        slot = generation = -1;
        // Only full userdata of our size get past both tests: a light userdata has length 0, and strings or
        // tables of that length give no userdata address.
        if (lua_rawlen(L, idx) != UserdataSize) return false;
        var p = lua_touserdata(L, idx);
        if (p == IntPtr.Zero || Marshal.ReadInt32(p, 8) != UserdataTag) return false;
        // The slot and its generation in one read.
        var both = Marshal.ReadInt64(p);
        slot = BitConverter.IsLittleEndian ? (int)both : (int)(both >> 32);
        generation = BitConverter.IsLittleEndian ? (int)(both >> 32) : (int)both;
        return true;
    }

    /// <summary>No host object at 1 when a host function was entered (or nothing read there).</summary>
    internal const long NoSelf = -1;

    /// <summary>
    /// The slot (low half) and generation (high half) of the host object at 1 of the host function being entered,
    /// as the native entry read them. The member bodies take it as their first step, before anything can enter
    /// another host function; it is good for that one read only.
    /// </summary>
    internal long entrySelf = NoSelf;

    /// <summary>
    /// The object a member of <typeparamref name="T"/> runs on (the value at 1, as the native entry read it, or read
    /// here without the native entry) while its slot still holds it and it passes the liveness test; null for
    /// anything else, and then <see cref="GetSelf{T}"/> reads the value again and tells what is wrong.
    /// <paramref name="mayBeEngineObject"/> is false for a class none of whose objects can be an engine object; while
    /// the environment keeps its first liveness test (which passes every other object) the test is then skipped.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public T? LiveSelfOf<T>(IntPtr L, bool mayBeEngineObject) where T : class
    {
        var self = entrySelf;
        entrySelf = NoSelf;
        int s, g;
        if (self != NoSelf)
        {
            s = (int)self;
            g = (int)(self >> 32);
        }
        else if (!ReadUserdata(L, 1, out s, out g))
        {
            return null;
        }
        if (!objects.TryGetLive(s, g, out var live) || live is not T found) return null;
        return mayBeEngineObject || !ReferenceEquals(luaEnv.object_valid_checker, luaEnv.defaultValidChecker)
            ? luaEnv.IsValidObject(found) ? found : null
            : found;
    }

    internal bool TryGetHostObject(IntPtr L, int idx, out object? obj)
    {
        var slot = GetSlot(L, idx);
        if (slot < 0)
        {
            obj = null;
            return false;
        }
        return objects.TryGetValue(slot, out obj);
    }

    internal bool IsHostObjectOf(IntPtr L, int idx, Type t) => TryGetHostObject(L, idx, out var o) && t.IsInstanceOfType(o);

    /// <summary>The object a method is called on; a destroyed engine object is refused rather than touched.</summary>
    public T GetSelf<T>(IntPtr L, int idx)
    {
        entrySelf = NoSelf;
        if (ReadUserdata(L, idx, out var s, out var g) && objects.TryGetLive(s, g, out var live) && live is T found && luaEnv.IsValidObject(found))
            return found;
        return GetSelfOrFail<T>(L, idx);
    }

    private T GetSelfOrFail<T>(IntPtr L, int idx)
    {
        var slot = GetSlot(L, idx, out var stale);
        if (stale) throw new ObjectDisposedException(typeof(T).Name, "the object was destroyed");
        if (slot < 0 || !objects.TryGetValue(slot, out var o) || o is not T self)
            throw new InvalidCastException("invalid cast: expect " + typeof(T).GetFriendlyName() + ", got " + DescribeValue(L, idx));
        if (!luaEnv.IsValidObject(self)) throw new ObjectDisposedException(typeof(T).Name, "the object was destroyed");
        return self;
    }

    /// <summary>Writes a changed copy of a value-type object back into its slot.</summary>
    public void UpdateSelf(IntPtr L, int idx, object value)
    {
        var slot = GetSlot(L, idx);
        if (slot >= 0) objects.Replace(slot, value);
    }

    internal string DescribeValue(IntPtr L, int idx)
    {
        if (TryGetHostObject(L, idx, out var o)) return o?.GetType().GetFriendlyName() ?? "null";
        return TypeName(lua_type(L, idx));
    }

    private void PushNewUserdata(IntPtr L, int slot)
    {
        var p = lua_newuserdatauv(L, (UIntPtr)UserdataSize, 0);
        Marshal.WriteInt32(p, slot);
        Marshal.WriteInt32(p, 4, objects.Generation(slot));
        Marshal.WriteInt32(p, 8, UserdataTag);
    }

    /// <summary>The "__gc" of our userdata: frees the slot, and the reverse entry when it still points here.</summary>
    private int CollectUserdata(IntPtr L)
    {
        // A stale userdata's slot already belongs to another object: leave it.
        var slot = GetSlot(L, 1);
        if (slot < 0) return 0;
        var o = objects.Remove(slot);
        if (o != null) ForgetReverse(o, slot);
        return 0;
    }

    private void ForgetReverse(object o, int slot)
    {
        var map = o.GetType().IsEnum ? enumMap : reverseMap;
        if (map.TryGetValue(o, out var s) && s == slot) map.Remove(o);
    }

    /// <summary>
    /// Walks at most <paramref name="maxCheck"/> slots from <paramref name="start"/>, wrapping at the pool's end,
    /// and empties those whose object failed the environment's liveness test. Returns where it stopped.
    /// </summary>
    internal int CheckLiveness(int start, int maxCheck)
    {
        var n = objects.Capacity;
        if (n == 0) return 0;
        var pos = start % n;
        for (var i = 0; i < maxCheck; i++)
        {
            if (objects.TryGetValue(pos, out var o) && o != null && !luaEnv.object_valid_checker(o))
            {
                objects.Remove(pos);
                ForgetReverse(o, pos);
                lua_rawgeti(L, LUA_REGISTRYINDEX, cacheRef);
                lua_pushnil(L);
                lua_rawseti(L, -2, pos);
                lua_pop(L, 1);
            }
            pos = (pos + 1) % n;
        }
        return pos;
    }

    /// <summary>Frees a handle's registry reference; a bridge's also drops its back-entry and its bridge entry.</summary>
    internal void ReleaseLuaBase(IntPtr L, int reference, bool isDelegateBridge)
    {
        if (isDelegateBridge)
        {
            var top = lua_gettop(L);
            lua_rawgeti(L, LUA_REGISTRYINDEX, backMapRef);
            lua_rawgeti(L, LUA_REGISTRYINDEX, reference);
            if (lua_type(L, -1) == LUA_TFUNCTION)
            {
                lua_pushvalue(L, -1);
                lua_rawget(L, -3);
                var points = lua_isinteger(L, -1) != 0 && lua_tointegerx(L, -1, out _) == reference;
                lua_pop(L, 1);
                if (points)
                {
                    lua_pushnil(L);
                    lua_rawset(L, -3);
                }
            }
            lua_settop(L, top);
            if (delegate_bridges.TryGetValue(reference, out var w) && (!w.TryGetTarget(out var b) || b.luaReference == reference))
                delegate_bridges.Remove(reference);
        }
        luaL_unref(L, LUA_REGISTRYINDEX, reference);
    }

    /// <summary>All values above <paramref name="baseIndex"/> as host objects, or null when there are none.</summary>
    internal object?[]? CollectResults(IntPtr L, int baseIndex)
    {
        var n = lua_gettop(L) - baseIndex;
        if (n <= 0) return null;
        var r = new object?[n];
        for (var i = 0; i < n; i++) r[i] = GetObject(L, baseIndex + 1 + i);
        return r;
    }

    internal int GcFunctionId => m_gcFunction;
}
