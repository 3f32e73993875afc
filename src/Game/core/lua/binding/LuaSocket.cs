using static Ravel.LuaDLL;

namespace Ravel;

/// <summary>
/// The "socket.core" built-in, reduced to its clock functions: the scripts time things with it; no socket
/// is ever opened from Lua.
/// </summary>
internal static class LuaSocket
{
    public static int luaopen_socket_core(ObjectTranslator t, IntPtr L)
    {
        lua_createtable(L, 0, 1);
        t.AddFunction(L, "gettime", static (_, L) =>
        {
            lua_pushnumber(L, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000.0);
            return 1;
        });
        return 1;
    }
}
