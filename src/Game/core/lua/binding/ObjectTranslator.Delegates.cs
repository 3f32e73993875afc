using static Ravel.LuaDLL;

namespace Ravel;

// Lua functions as host callbacks, the same callback for the same function while its bridge lives.
public sealed partial class ObjectTranslator
{
    /// <summary>
    /// A Lua function as a host callback. The function's bridge is found again through the registry's map
    /// from function to reference, so the same function gives the same callback while its bridge lives.
    /// </summary>
    internal Delegate? GetDelegate(IntPtr L, int idx, Type delegateType)
    {
        var lt = lua_type(L, idx);
        if (lt <= LUA_TNIL) return null;
        if (lt == LUA_TUSERDATA && TryGetHostObject(L, idx, out var o) && o is Delegate d && delegateType.IsInstanceOfType(d)) return d;
        if (lt != LUA_TFUNCTION)
            throw new InvalidCastException("invalid cast: expect " + delegateType.GetFriendlyName() + ", got " + DescribeValue(L, idx));
        idx = lua_absindex(L, idx);
        var top = lua_gettop(L);
        try
        {
            lua_rawgeti(L, LUA_REGISTRYINDEX, backMapRef);
            lua_pushvalue(L, idx);
            lua_rawget(L, -2);
            if (lua_isinteger(L, -1) != 0)
            {
                var existing = (int)lua_tointegerx(L, -1, out _);
                if (delegate_bridges.TryGetValue(existing, out var w) && w.TryGetTarget(out var alive))
                    return alive.GetDelegate(delegateType);
            }
            lua_pop(L, 1);
            lua_pushvalue(L, idx);
            var reference = luaL_ref(L, LUA_REGISTRYINDEX);
            lua_pushvalue(L, idx);
            lua_pushinteger(L, reference);
            lua_rawset(L, -3);
            var bridge = new DelegateBridge(reference, luaEnv);
            delegate_bridges[reference] = new WeakReference<DelegateBridge>(bridge);
            return bridge.GetDelegate(delegateType);
        }
        finally
        {
            lua_settop(L, top);
        }
    }
}
