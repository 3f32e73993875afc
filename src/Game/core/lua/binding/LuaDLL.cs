/*
 * Exposes the raw Lua stack API to the rest of the binding and adds thin managed helpers on top of
 * it. Values travel through the stack of the state L: a caller pushes operands, makes the call and
 * reads or pops what it left, so callers must keep the stack balanced themselves. The helpers at
 * the end turn the C macros into calls of the imports, and convert between .NET strings or byte
 * arrays and Lua strings, which are counted bytes rather than zero-terminated text. No state is
 * held here; everything lives in L.
 */
using System.Runtime.InteropServices;

namespace Ravel;

/// <summary>
/// The few Lua 5.4 C entry points the binding calls directly, bound to the native library that ships with
/// KeraLua. Only functions that cannot raise a Lua error (except on memory exhaustion, which the panic
/// handler treats as fatal) are called outside a protected call; everything that can run metamethods goes
/// through <see cref="lua_pcallk"/>.
/// Entries marked SuppressGCTransition neither allocate in the Lua heap (so no collection step, no finaliser
/// can call back into managed code) nor block; the transition would cost more than they do.
/// </summary>
internal static class LuaDLL
{
    private const string Lib = "lua54";
    private const CallingConvention CC = CallingConvention.Cdecl;

    /// <summary>
    /// A pseudo-index, -1001000, far below any real stack slot. It names the registry table, where
    /// the binding parks values by integer reference.
    /// </summary>
    public const int LUA_REGISTRYINDEX = -1000000 - 1000;
    public const int LUA_RIDX_MAINTHREAD = 1;
    public const int LUA_RIDX_GLOBALS = 2;
    public const int LUA_MULTRET = -1;
    public const int LUA_OK = 0;
    /// <summary>
    /// What luaL_ref returns for nil, which takes no registry slot. LUA_NOREF differs from any
    /// reference luaL_ref gives, so it can mark "not made yet".
    /// </summary>
    public const int LUA_REFNIL = -1;
    public const int LUA_NOREF = -2;

    public const int LUA_TNONE = -1, LUA_TNIL = 0, LUA_TBOOLEAN = 1, LUA_TLIGHTUSERDATA = 2, LUA_TNUMBER = 3,
        LUA_TSTRING = 4, LUA_TTABLE = 5, LUA_TFUNCTION = 6, LUA_TUSERDATA = 7, LUA_TTHREAD = 8;

    public const int LUA_GCCOLLECT = 2, LUA_GCCOUNT = 3, LUA_GCSTEP = 5, LUA_GCSETPAUSE = 6, LUA_GCINC = 11;

    /// <summary>
    /// Upvalues lie just below the registry index: upvalue 1 is -1001001, upvalue 2 is -1001002.
    /// </summary>
    public static int lua_upvalueindex(int i) => LUA_REGISTRYINDEX - i;

    /// <summary>
    /// A delegate handed to Lua as a function pointer must be kept reachable from managed code for
    /// as long as Lua may call it, because the collector does not see the native reference.
    /// </summary>
    [UnmanagedFunctionPointer(CC)]
    public delegate int lua_CFunction(IntPtr L);

    [DllImport(Lib, CallingConvention = CC)] public static extern double lua_version(IntPtr L);
    [DllImport(Lib, CallingConvention = CC), SuppressGCTransition] public static extern int lua_gettop(IntPtr L);
    [DllImport(Lib, CallingConvention = CC), SuppressGCTransition] public static extern void lua_settop(IntPtr L, int idx);
    [DllImport(Lib, CallingConvention = CC), SuppressGCTransition] public static extern void lua_pushvalue(IntPtr L, int idx);
    /// <summary>
    /// Turns the slots from idx to the top by n places towards the top; a negative n turns them the
    /// other way. lua_insert and lua_remove are built on it.
    /// </summary>
    [DllImport(Lib, CallingConvention = CC), SuppressGCTransition] public static extern void lua_rotate(IntPtr L, int idx, int n);
    [DllImport(Lib, CallingConvention = CC), SuppressGCTransition] public static extern int lua_absindex(IntPtr L, int idx);
    /// <summary>
    /// Returns 0 when the stack cannot grow by n slots. It may reallocate the stack, hence the
    /// normal transition.
    /// </summary>
    [DllImport(Lib, CallingConvention = CC)] public static extern int lua_checkstack(IntPtr L, int n);
    [DllImport(Lib, CallingConvention = CC), SuppressGCTransition] public static extern int lua_type(IntPtr L, int idx);
    [DllImport(Lib, CallingConvention = CC), SuppressGCTransition] public static extern int lua_isinteger(IntPtr L, int idx);
    /// <summary>
    /// Strings that read as integers convert too, so isnum of 1 does not prove that the slot holds
    /// a number; lua_type does.
    /// </summary>
    [DllImport(Lib, CallingConvention = CC), SuppressGCTransition] public static extern long lua_tointegerx(IntPtr L, int idx, out int isnum);
    [DllImport(Lib, CallingConvention = CC), SuppressGCTransition] public static extern double lua_tonumberx(IntPtr L, int idx, out int isnum);

    // Without the conversion flag: no marshalling stub for an out argument, so the call is made inline. A value
    // that does not convert reads as 0.
    [DllImport(Lib, CallingConvention = CC, EntryPoint = "lua_tointegerx"), SuppressGCTransition] public static extern long lua_tointeger(IntPtr L, int idx, IntPtr noFlag);
    /// <summary>
    /// Pass IntPtr.Zero as noFlag: the native function writes its flag through any other pointer.
    /// </summary>
    [DllImport(Lib, CallingConvention = CC, EntryPoint = "lua_tonumberx"), SuppressGCTransition] public static extern double lua_tonumber(IntPtr L, int idx, IntPtr noFlag);
    [DllImport(Lib, CallingConvention = CC), SuppressGCTransition] public static extern int lua_toboolean(IntPtr L, int idx);
    /// <summary>
    /// Converts a number in the slot to a string in place, which would upset a table walk if the
    /// slot is its key. The returned memory belongs to Lua and is good only while the string stays
    /// referenced there.
    /// </summary>
    [DllImport(Lib, CallingConvention = CC)] public static extern IntPtr lua_tolstring(IntPtr L, int idx, out UIntPtr len);
    [DllImport(Lib, CallingConvention = CC), SuppressGCTransition] public static extern IntPtr lua_touserdata(IntPtr L, int idx);
    [DllImport(Lib, CallingConvention = CC), SuppressGCTransition] public static extern IntPtr lua_topointer(IntPtr L, int idx);
    [DllImport(Lib, CallingConvention = CC), SuppressGCTransition] public static extern ulong lua_rawlen(IntPtr L, int idx);
    [DllImport(Lib, CallingConvention = CC), SuppressGCTransition] public static extern int lua_rawequal(IntPtr L, int a, int b);
    [DllImport(Lib, CallingConvention = CC), SuppressGCTransition] public static extern void lua_pushnil(IntPtr L);
    [DllImport(Lib, CallingConvention = CC), SuppressGCTransition] public static extern void lua_pushinteger(IntPtr L, long n);
    [DllImport(Lib, CallingConvention = CC), SuppressGCTransition] public static extern void lua_pushnumber(IntPtr L, double n);
    [DllImport(Lib, CallingConvention = CC), SuppressGCTransition] public static extern void lua_pushboolean(IntPtr L, int b);
    [DllImport(Lib, CallingConvention = CC)] public static extern IntPtr lua_pushlstring(IntPtr L, byte[] s, UIntPtr len);
    [DllImport(Lib, CallingConvention = CC), SuppressGCTransition] public static extern void lua_pushlightuserdata(IntPtr L, IntPtr p);
    [DllImport(Lib, CallingConvention = CC)] public static extern void lua_pushcclosure(IntPtr L, IntPtr fn, int n);
    /// <summary>
    /// Replaces the key on the top with the value found, without metamethods, so the stack height
    /// does not change.
    /// </summary>
    [DllImport(Lib, CallingConvention = CC)] public static extern int lua_rawget(IntPtr L, int idx);
    [DllImport(Lib, CallingConvention = CC), SuppressGCTransition] public static extern int lua_rawgeti(IntPtr L, int idx, long n);
    /// <summary>
    /// Takes the key from just below the top and the value from the top, and pops both. The key
    /// must be neither nil nor NaN.
    /// </summary>
    [DllImport(Lib, CallingConvention = CC)] public static extern void lua_rawset(IntPtr L, int idx);
    [DllImport(Lib, CallingConvention = CC)] public static extern void lua_rawseti(IntPtr L, int idx, long n);
    [DllImport(Lib, CallingConvention = CC)] public static extern void lua_createtable(IntPtr L, int narr, int nrec);
    [DllImport(Lib, CallingConvention = CC)] public static extern IntPtr lua_newuserdatauv(IntPtr L, UIntPtr size, int nuvalue);
    /// <summary>
    /// Returns 0 and pushes nothing when the value has no metatable, so pop only after a non-zero
    /// result.
    /// </summary>
    [DllImport(Lib, CallingConvention = CC)] public static extern int lua_getmetatable(IntPtr L, int idx);
    [DllImport(Lib, CallingConvention = CC)] public static extern int lua_setmetatable(IntPtr L, int idx);
    /// <summary>
    /// Pops the function and its arguments. Success leaves nresults values, a failure exactly one
    /// error value; errfunc is the stack index of a message handler, or 0 for none.
    /// </summary>
    [DllImport(Lib, CallingConvention = CC)] public static extern int lua_pcallk(IntPtr L, int nargs, int nresults, int errfunc, IntPtr ctx, IntPtr k);
    [DllImport(Lib, CallingConvention = CC)] public static extern int lua_gc(IntPtr L, int what, int data);
    // The incremental mode's form: the pause, the step multiplier and the step size (log2 of bytes), 0 keeping one as it is.
    [DllImport(Lib, CallingConvention = CC)] public static extern int lua_gc(IntPtr L, int what, int pause, int stepmul, int stepsize);
    [DllImport(Lib, CallingConvention = CC)] public static extern IntPtr lua_setupvalue(IntPtr L, int funcindex, int n);
    [DllImport(Lib, CallingConvention = CC)] public static extern IntPtr lua_atpanic(IntPtr L, IntPtr panicf);
    /// <summary>
    /// Pops the top value and stores it in table t under a free integer key, which it returns.
    /// </summary>
    [DllImport(Lib, CallingConvention = CC)] public static extern int luaL_ref(IntPtr L, int t);
    [DllImport(Lib, CallingConvention = CC)] public static extern void luaL_unref(IntPtr L, int t, int r);
    /// <summary>
    /// The name has no length argument, so its bytes must end with a zero. A null mode accepts both
    /// text and precompiled chunks.
    /// </summary>
    [DllImport(Lib, CallingConvention = CC)] public static extern int luaL_loadbufferx(IntPtr L, byte[] buff, UIntPtr sz, byte[] name, IntPtr mode);

    public static int lua_pcall(IntPtr L, int nargs, int nresults, int errfunc) => lua_pcallk(L, nargs, nresults, errfunc, IntPtr.Zero, IntPtr.Zero);
    /// <summary>
    /// A negative top counts from the end: popping 1 sets the top to -2, the slot below the old
    /// top.
    /// </summary>
    public static void lua_pop(IntPtr L, int n) => lua_settop(L, -n - 1);
    /// <summary>
    /// With a, b, c on the stack, inserting at 1 gives c, a, b.
    /// </summary>
    public static void lua_insert(IntPtr L, int idx) => lua_rotate(L, idx, 1);
    /// <summary>
    /// With a, b, c on the stack, removing 1 first turns them to b, c, a and then pops a.
    /// </summary>
    public static void lua_remove(IntPtr L, int idx) { lua_rotate(L, idx, -1); lua_pop(L, 1); }
    public static void lua_pushglobaltable(IntPtr L) => lua_rawgeti(L, LUA_REGISTRYINDEX, LUA_RIDX_GLOBALS);
    public static bool lua_isnil(IntPtr L, int idx) => lua_type(L, idx) == LUA_TNIL;
    /// <summary>
    /// Covers LUA_TNONE (-1) and LUA_TNIL (0), the only type codes that are not positive.
    /// </summary>
    public static bool lua_isnoneornil(IntPtr L, int idx) => lua_type(L, idx) <= 0;

    public static void lua_pushbytes(IntPtr L, byte[] bytes) => lua_pushlstring(L, bytes, (UIntPtr)bytes.Length);

    /// <summary>
    /// Takes a reference to the first byte, so a stack buffer can be pushed without an array. Lua
    /// copies the bytes before the call returns.
    /// </summary>
    [DllImport(Lib, CallingConvention = CC, EntryPoint = "lua_pushlstring")] private static extern IntPtr lua_pushlstring_ref(IntPtr L, ref byte s, UIntPtr len);

    /// <summary>Pushes a text as UTF-8. Short ones (names, keys, flags) are encoded on the stack, with no array per push.</summary>
    public static void lua_pushstring(IntPtr L, string s)
    {
        // Caps the stack buffer below at 256 * 3 = 768 bytes.
        if (s.Length > 256)
        {
            lua_pushbytes(L, System.Text.Encoding.UTF8.GetBytes(s));
            return;
        }
        // One UTF-16 unit needs at most 3 bytes in UTF-8, and a surrogate pair takes 4 for its two
        // units, so the buffer cannot be too small.
        Span<byte> buffer = stackalloc byte[s.Length * 3];
        var n = System.Text.Encoding.UTF8.GetBytes(s, buffer);
        lua_pushlstring_ref(L, ref MemoryMarshal.GetReference(buffer), (UIntPtr)n);
    }

    /// <summary>The text of a string value (numbers are formatted on a copy, so the slot is left as it was).</summary>
    public static string? lua_tostring(IntPtr L, int idx)
    {
        var t = lua_type(L, idx);
        if (t == LUA_TSTRING) return PtrToString(lua_tolstring(L, idx, out var len), len);
        // Other types give null; no __tostring metamethod is tried.
        if (t != LUA_TNUMBER) return null;
        lua_pushvalue(L, idx);
        // The text must be copied out before the pop, since the formatted string may have no other
        // reference.
        var s = PtrToString(lua_tolstring(L, -1, out var l2), l2);
        lua_pop(L, 1);
        return s;
    }

    /// <summary>
    /// Unlike lua_tostring this refuses numbers, giving null. An empty Lua string gives an empty
    /// array, so null means only "not a string".
    /// </summary>
    public static byte[]? lua_tobytes(IntPtr L, int idx)
    {
        if (lua_type(L, idx) != LUA_TSTRING) return null;
        var p = lua_tolstring(L, idx, out var len);
        var bytes = new byte[(int)len];
        if (bytes.Length > 0) Marshal.Copy(p, bytes, 0, bytes.Length);
        return bytes;
    }

    private static string PtrToString(IntPtr p, UIntPtr len) =>
        p == IntPtr.Zero ? string.Empty : Marshal.PtrToStringUTF8(p, (int)len);

    /// <summary>
    /// Both userdata kinds share one name, as in Lua's own type function.
    /// </summary>
    public static string TypeName(int t) => t switch
    {
        LUA_TNONE => "no value",
        LUA_TNIL => "nil",
        LUA_TBOOLEAN => "boolean",
        LUA_TLIGHTUSERDATA => "userdata",
        LUA_TNUMBER => "number",
        LUA_TSTRING => "string",
        LUA_TTABLE => "table",
        LUA_TFUNCTION => "function",
        LUA_TUSERDATA => "userdata",
        LUA_TTHREAD => "thread",
        _ => "unknown",
    };
}
