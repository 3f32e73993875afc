using System.Runtime.InteropServices;

namespace Ravel;

/// <summary>
/// The binding's native helpers (native/revla_native.c), when the build could make them: a host function
/// entry that raises its errors as Lua errors, and the native member lookup and member writes of host
/// objects. Without them every host function is seen through a Lua wrapper that raises, and objects with
/// readers or writers are indexed by Lua functions; both forms behave the same to the scripts.
/// </summary>
internal static class LuaNative
{
    private const string FileName = "librevla.so";

    /// <summary>The native entry of host functions; zero when the helpers are absent.</summary>
    public static readonly IntPtr Call;

    /// <summary>
    /// Pushes the native __index of host objects over the three values on the stack top (methods, readers,
    /// fallback); null when the helpers are absent. Readers and the fallback are packed host function numbers
    /// (<see cref="HostFunctions.Pack"/>), entered directly.
    /// </summary>
    public static readonly Action<IntPtr>? gen_obj_indexer;

    /// <summary>Pushes the native __newindex of host objects over writers (packed numbers), fallback and class name.</summary>
    public static readonly Action<IntPtr>? gen_obj_newindexer;

    public static bool Available => Call != IntPtr.Zero;

    static LuaNative()
    {
        // The helpers link to the interpreter by its library name; it is loaded first, so they bind to the
        // very library the binding calls.
        LuaDLL.lua_version(IntPtr.Zero);
        var path = Path.Combine(AppContext.BaseDirectory, FileName);
        if (!File.Exists(path))
        {
            var beside = Path.GetDirectoryName(typeof(LuaNative).Assembly.Location);
            path = beside == null ? path : Path.Combine(beside, FileName);
        }
        if (!File.Exists(path) || !NativeLibrary.TryLoad(path, out var lib)) return;
        // Two copies of the interpreter must never share a state: the helpers are used only when they see the same one.
        if (!NativeLibrary.TryLoad("lua54", typeof(LuaNative).Assembly, null, out var lua) ||
            !NativeLibrary.TryGetExport(lua, "lua_version", out var ours) ||
            !NativeLibrary.TryGetExport(lib, "lua_version", out var theirs) || ours != theirs)
            return;
        if (!NativeLibrary.TryGetExport(lib, "revla_set_dispatch", out var setDispatch) ||
            !NativeLibrary.TryGetExport(lib, "revla_call", out var call) ||
            !NativeLibrary.TryGetExport(lib, "gen_obj_indexer", out var objIndexer) ||
            !NativeLibrary.TryGetExport(lib, "gen_obj_newindexer", out var objNewIndexer))
            return;
        SetDispatch(setDispatch, HostFunctions.DispatchRaisingPtr);
        Call = call;
        gen_obj_indexer = Marshal.GetDelegateForFunctionPointer<StateFn>(objIndexer).Invoke;
        gen_obj_newindexer = Marshal.GetDelegateForFunctionPointer<StateFn>(objNewIndexer).Invoke;
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void SetDispatchFn(IntPtr dispatch);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void StateFn(IntPtr L);

    private static void SetDispatch(IntPtr fn, IntPtr dispatch) => Marshal.GetDelegateForFunctionPointer<SetDispatchFn>(fn)(dispatch);
}
