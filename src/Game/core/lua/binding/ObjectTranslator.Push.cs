using static Ravel.LuaDLL;

namespace Ravel;

// Pushing host values to Lua: objects, value copies, type metatables, class tables and host functions.
public sealed partial class ObjectTranslator
{
    public void Push<T>(IntPtr L, T value) => LuaValue<T>.Push(this, L, value);

    /// <summary>Pushes a value of any type by its run-time type.</summary>
    public void PushAny(IntPtr L, object? o)
    {
        switch (o)
        {
            case null: lua_pushnil(L); return;
            case bool b: lua_pushboolean(L, b ? 1 : 0); return;
            case string s: lua_pushstring(L, s); return;
            case int i: lua_pushinteger(L, i); return;
            case uint u: lua_pushinteger(L, u); return;
            case long l: lua_pushinteger(L, l); return;
            case ulong ul: lua_pushinteger(L, unchecked((long)ul)); return;
            case float f: lua_pushnumber(L, f); return;
            case double d: lua_pushnumber(L, d); return;
            case byte by: lua_pushinteger(L, by); return;
            case sbyte sb: lua_pushinteger(L, sb); return;
            case short sh: lua_pushinteger(L, sh); return;
            case ushort us: lua_pushinteger(L, us); return;
            case char c: lua_pushinteger(L, c); return;
            case decimal m: lua_pushnumber(L, (double)m); return;
            case byte[] bytes: lua_pushbytes(L, bytes); return;
            case LuaBase lb: lb.push(L); return;
            case IntPtr p: lua_pushlightuserdata(L, p); return;
        }
        var t = o.GetType();
        if (t.IsValueType && !t.IsEnum) PushValueType(L, o, t);
        else PushObject(L, o, t);
    }

    /// <summary>A reference object or enumeration value: one slot per object, the same userdata while Lua holds it.</summary>
    private void PushObject(IntPtr L, object o, Type t)
    {
        var map = t.IsEnum ? enumMap : reverseMap;
        if (map.TryGetValue(o, out var slot))
        {
            lua_rawgeti(L, LUA_REGISTRYINDEX, cacheRef);
            if (lua_rawgeti(L, -1, slot) == LUA_TUSERDATA)
            {
                lua_remove(L, -2);
                return;
            }
            lua_pop(L, 2);
            // The old userdata was collected (or waits for its finaliser, which frees only its own slot).
        }
        slot = objects.Add(o);
        map[o] = slot;
        PushNewUserdata(L, slot);
        PushTypeMetatable(L, t);
        lua_setmetatable(L, -2);
        lua_rawgeti(L, LUA_REGISTRYINDEX, cacheRef);
        lua_pushvalue(L, -2);
        lua_rawseti(L, -2, slot);
        lua_pop(L, 1);
    }

    /// <summary>Value types cross as copies: a new slot each time, never cached.</summary>
    private void PushValueType(IntPtr L, object o, Type t)
    {
        var slot = objects.Add(o);
        PushNewUserdata(L, slot);
        PushTypeMetatable(L, t);
        lua_setmetatable(L, -2);
    }

    internal void PushTypeMetatable(IntPtr L, Type t)
    {
        if (!typeMetatables.TryGetValue(t, out var r))
        {
            LuaClassBinder.BuildMetatable(this, L, t);
            r = luaL_ref(L, LUA_REGISTRYINDEX);
            typeMetatables[t] = r;
        }
        lua_rawgeti(L, LUA_REGISTRYINDEX, r);
    }

    /// <summary>
    /// Makes the table at <paramref name="idx"/> the metatable of objects of the type pushed from now on. It
    /// keeps the old one's finaliser when it has none, so that collected objects still leave the pool.
    /// </summary>
    internal void ReplaceTypeMetatable(IntPtr L, Type t, int idx)
    {
        idx = lua_absindex(L, idx);
        PushTypeMetatable(L, t);
        lua_pushstring(L, "__gc");
        lua_rawget(L, idx);
        var hasGc = lua_type(L, -1) != LUA_TNIL;
        lua_pop(L, 1);
        if (!hasGc)
        {
            lua_pushstring(L, "__gc");
            lua_pushstring(L, "__gc");
            lua_rawget(L, -3);
            lua_rawset(L, idx);
        }
        lua_pop(L, 1);
        luaL_unref(L, LUA_REGISTRYINDEX, typeMetatables[t]);
        lua_pushvalue(L, idx);
        typeMetatables[t] = luaL_ref(L, LUA_REGISTRYINDEX);
    }

    /// <summary>Pushes the class table of an exposed type (made on first use), or nil.</summary>
    internal void PushClassTable(IntPtr L, Type t)
    {
        if (!classTables.TryGetValue(t, out var r))
        {
            LuaClassBinder.BuildClassTable(this, L, t);
            r = luaL_ref(L, LUA_REGISTRYINDEX);
            classTables[t] = r;
        }
        lua_rawgeti(L, LUA_REGISTRYINDEX, r);
    }

    /// <summary>Pushes a host function seen through its Lua-side wrapper, which raises its errors.</summary>
    /// <summary>Sets field <paramref name="name"/> of the table on the stack top to a host function.</summary>
    internal void AddFunction(IntPtr L, string name, HostFunction fn, int results = 1)
    {
        lua_pushstring(L, name);
        PushHostFunction(L, fn, results);
        lua_rawset(L, -3);
    }

    /// <summary>
    /// Pushes a member reader or writer for the object indexers: with the native helpers the packed number of
    /// its host function, which they enter directly; otherwise the function as <see cref="PushHostFunction(IntPtr, HostFunction, int, int)"/> pushes it.
    /// </summary>
    internal void PushMemberEntry(IntPtr L, HostFunction fn, int results, int arity)
    {
        if (luaEnv.UsesNative) lua_pushinteger(L, HostFunctions.Pack(id, HostFunctions.Register(fn)));
        else PushHostFunction(L, fn, results, arity);
    }

    /// <param name="arity">The exact number of Lua arguments when it is fixed (or -1), for a wrapper without varargs.</param>
    internal void PushHostFunction(IntPtr L, HostFunction fn, int results = -1, int arity = -1) =>
        PushHostFunction(L, HostFunctions.Register(fn), results, arity);

    internal void PushHostFunction(IntPtr L, int functionId, int results, int arity = -1)
    {
        if (luaEnv.UsesNative)
        {
            HostFunctions.PushClosure(L, id, functionId, native: true);
            return;
        }
        var fixedArity = arity is >= 0 and <= 16 && results is 0 or 1;
        luaEnv.PushHelper(L, fixedArity ? LuaEnv.Helper.WrapFixed : results switch { 0 => LuaEnv.Helper.Wrap0, 1 => LuaEnv.Helper.Wrap1, _ => LuaEnv.Helper.WrapN });
        HostFunctions.PushClosure(L, id, functionId);
        var nargs = 1;
        if (fixedArity)
        {
            lua_pushinteger(L, arity);
            lua_pushinteger(L, results);
            nargs = 3;
        }
        // Wrapping runs plain Lua that cannot fail but for memory; still, nothing here may raise unprotected.
        if (lua_pcall(L, nargs, 1, 0) != LUA_OK) throw new LuaException("cannot wrap a host function: " + lua_tostring(L, -1));
    }
}
