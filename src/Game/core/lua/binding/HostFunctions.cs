using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Ravel;

/// <summary>A host function as the translator calls it: results pushed, their number returned.</summary>
public delegate int HostFunction(ObjectTranslator translator, IntPtr L);

/// <summary>
/// The one native entry of every host function. A Lua error must never unwind through managed frames (on
/// Linux that kills the process), so host functions never raise: an exception is caught here and handed
/// back as (error marker, message); the Lua-side wrapper each host function is seen through raises it
/// after the managed frame has returned.
/// </summary>
internal static class HostFunctions
{
    /// <summary>A light userdata no script can make; marks a failed host call.</summary>
    public static readonly IntPtr ErrorMarker = new(0x5EA7_0E11);

    /// <summary>The prefix of the Lua error raised for a host exception.</summary>
    public const string HostExceptionPrefix = "c# exception:";

    private static readonly object s_lock = new();
    private static HostFunction[] s_functions = new HostFunction[1024];
    private static int s_count;

    // Entered straight from native code, without a delegate's marshalling stub.
    public static readonly IntPtr DispatchPtr = NativeEntry(nameof(Dispatch));
    public static readonly IntPtr DispatchRawPtr = NativeEntry(nameof(DispatchRaw));

    internal static IntPtr NativeEntry(string name) =>
        typeof(HostFunctions).GetMethod(name, BindingFlags.NonPublic | BindingFlags.Static)!.MethodHandle.GetFunctionPointer();

    public static int Register(HostFunction fn)
    {
        lock (s_lock)
        {
            if (s_count == s_functions.Length)
            {
                var bigger = new HostFunction[s_count * 2];
                Array.Copy(s_functions, bigger, s_count);
                s_functions = bigger;
            }
            s_functions[s_count] = fn;
            if (fn.Target is LazyHostFunction lazy) lazy.Id = s_count;
            return s_count++;
        }
    }

    /// <summary>Puts a compiled body in the place of the stub that compiled it, so later calls go straight to it.</summary>
    internal static void Replace(int id, HostFunction fn)
    {
        lock (s_lock) s_functions[id] = fn;
    }

    /// <summary>
    /// Pushes a closure that calls function <paramref name="id"/>. Through the native raiser its errors are raised
    /// as Lua errors; otherwise they come back as (marker, message) for a Lua-side wrapper to raise.
    /// </summary>
    // One upvalue carries both numbers: the function's in the high bits, the translator's in the low 16.
    public static void PushClosure(IntPtr L, int translatorId, int id, bool raw = false, bool native = false)
    {
        LuaDLL.lua_pushinteger(L, Pack(translatorId, id));
        LuaDLL.lua_pushcclosure(L, raw ? DispatchRawPtr : native ? LuaNative.Call : DispatchPtr, 1);
    }

    /// <summary>Function <paramref name="id"/> of translator <paramref name="translatorId"/> as the one number the native entries take.</summary>
    public static long Pack(int translatorId, int id) => ((long)id << 16) | (uint)translatorId;

    private static readonly int UpvalueIndex = LuaDLL.lua_upvalueindex(1);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Dispatch(IntPtr L) => Run(L, LuaDLL.lua_tointeger(L, UpvalueIndex, IntPtr.Zero), ObjectTranslator.NoSelf, raising: false);

    /// <summary>
    /// The entry the native raiser calls, with the slot and generation of the host object at 1 as it read them
    /// (<see cref="ObjectTranslator.NoSelf"/> for another value): -1 and the error value on the top for a failure.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int DispatchRaising(IntPtr L, long packed, long self)
    {
        // Run's body for the native raiser, written out: the most frequent entry of all, it makes no call it need not.
        // The translator is found before the try (finding it cannot throw), where the lookup is inlined.
        var translator = ObjectTranslatorPool.Get((int)(packed & 0xFFFF));
        if (translator == null) return PushError(L, null, new InvalidOperationException("the Lua environment of this function is gone"), raising: true);
        try
        {
            translator.entrySelf = self;
            return s_functions[(int)(packed >> 16)](translator, L);
        }
        catch (Exception ex)
        {
            return PushError(L, translator, ex, raising: true);
        }
    }

    internal static readonly IntPtr DispatchRaisingPtr = NativeEntry(nameof(DispatchRaising));

    private static int Run(IntPtr L, long packed, long self, bool raising)
    {
        ObjectTranslator? translator = null;
        try
        {
            translator = ObjectTranslatorPool.Get((int)(packed & 0xFFFF));
            var id = (int)(packed >> 16);
            if (translator == null) return PushError(L, null, new InvalidOperationException("the Lua environment of this function is gone"), raising);
            translator.entrySelf = self;
            return s_functions[id](translator, L);
        }
        catch (Exception ex)
        {
            return PushError(L, translator, ex, raising);
        }
    }

    /// <summary>For the few functions called by Lua itself (finalisers): failures are logged, never raised.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int DispatchRaw(IntPtr L)
    {
        try
        {
            var packed = LuaDLL.lua_tointeger(L, UpvalueIndex, IntPtr.Zero);
            var translator = ObjectTranslatorPool.Get((int)(packed & 0xFFFF));
            return translator == null ? 0 : s_functions[(int)(packed >> 16)](translator, L);
        }
        catch (Exception ex)
        {
            Engine.Log.Exception(ex, "Lua finaliser failed");
            return 0;
        }
    }

    private static int PushError(IntPtr L, ObjectTranslator? translator, Exception ex, bool raising)
    {
        try
        {
            if (!raising) LuaDLL.lua_pushlightuserdata(L, ErrorMarker);
            if (ex is LuaRaise raise)
            {
                // A host function that wants a plain Lua error (a searcher's message, a Lua value) gets it as is.
                if (raise.ValueIndex != 0) LuaDLL.lua_pushvalue(L, raise.ValueIndex);
                else LuaDLL.lua_pushstring(L, raise.Message);
            }
            else
            {
                var message = HostExceptionPrefix + ex.Message;
                translator?.RememberHostException(message, ex);
                LuaDLL.lua_pushstring(L, message);
            }
            return raising ? -1 : 2;
        }
        catch
        {
            return raising ? -1 : 0;
        }
    }
}
