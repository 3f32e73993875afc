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

    // Kept in static fields: the native side holds only the function pointer, never the delegate.
    private static readonly LuaDLL.lua_CFunction s_dispatch = Dispatch;
    private static readonly LuaDLL.lua_CFunction s_dispatchRaw = DispatchRaw;
    public static readonly IntPtr DispatchPtr = Marshal.GetFunctionPointerForDelegate(s_dispatch);
    public static readonly IntPtr DispatchRawPtr = Marshal.GetFunctionPointerForDelegate(s_dispatchRaw);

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
            return s_count++;
        }
    }

    /// <summary>Pushes a closure that calls function <paramref name="id"/>; its errors come back as (marker, message).</summary>
    // One upvalue carries both numbers: the function's in the high bits, the translator's in the low 16.
    public static void PushClosure(IntPtr L, int translatorId, int id, bool raw = false)
    {
        LuaDLL.lua_pushinteger(L, ((long)id << 16) | (uint)translatorId);
        LuaDLL.lua_pushcclosure(L, raw ? DispatchRawPtr : DispatchPtr, 1);
    }

    private static readonly int UpvalueIndex = LuaDLL.lua_upvalueindex(1);

    private static int Dispatch(IntPtr L)
    {
        ObjectTranslator? translator = null;
        try
        {
            var packed = LuaDLL.lua_tointegerx(L, UpvalueIndex, out _);
            translator = ObjectTranslatorPool.Get((int)(packed & 0xFFFF));
            var id = (int)(packed >> 16);
            if (translator == null) return PushError(L, null, new InvalidOperationException("the Lua environment of this function is gone"));
            return s_functions[id](translator, L);
        }
        catch (Exception ex)
        {
            return PushError(L, translator, ex);
        }
    }

    /// <summary>For the few functions called by Lua itself (finalisers): failures are logged, never raised.</summary>
    private static int DispatchRaw(IntPtr L)
    {
        try
        {
            var packed = LuaDLL.lua_tointegerx(L, UpvalueIndex, out _);
            var translator = ObjectTranslatorPool.Get((int)(packed & 0xFFFF));
            return translator == null ? 0 : s_functions[(int)(packed >> 16)](translator, L);
        }
        catch (Exception ex)
        {
            Engine.Log.Exception(ex, "Lua finaliser failed");
            return 0;
        }
    }

    private static int PushError(IntPtr L, ObjectTranslator? translator, Exception ex)
    {
        try
        {
            if (ex is LuaRaise raise)
            {
                // A host function that wants a plain Lua error (a searcher's message, a Lua value) gets it as is.
                LuaDLL.lua_pushlightuserdata(L, ErrorMarker);
                if (raise.ValueIndex != 0) LuaDLL.lua_pushvalue(L, raise.ValueIndex);
                else LuaDLL.lua_pushstring(L, raise.Message);
                return 2;
            }
            var message = HostExceptionPrefix + ex.Message;
            translator?.RememberHostException(message, ex);
            LuaDLL.lua_pushlightuserdata(L, ErrorMarker);
            LuaDLL.lua_pushstring(L, message);
            return 2;
        }
        catch
        {
            return 0;
        }
    }
}
