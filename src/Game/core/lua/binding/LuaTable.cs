/*
 * Gives host code typed access to a Lua table held by reference. Get and Set push the error
 * handler, a helper, the table and the operands, then run the helper under lua_pcall, so a script
 * error surfaces as a host exception. ContainsKey and the string-keyed Get rest on the general
 * Get, while ForEach and Length work on the pushed table itself. Stack height is restored after
 * each access, also when one throws midway.
 */
namespace Ravel;

/// <summary>A host handle on a Lua table. Reads and writes run metamethods, inside protected calls.</summary>
public sealed class LuaTable : LuaBase
{
    public LuaTable(int reference, LuaEnv env) : base(reference, env) { }

    public void Get<TKey, TValue>(TKey key, out TValue value)
    {
        ThrowIfDisposed();
        var L = luaEnv.L;
        var top = LuaDLL.lua_gettop(L);
        try
        {
            var err = luaEnv.PushErrorFunc(L);
            luaEnv.PushHelper(L, LuaEnv.Helper.PGet);
            push(L);
            luaEnv.translator.Push(L, key);
            if (LuaDLL.lua_pcall(L, 2, 1, err) != LuaDLL.LUA_OK)
            {
                var msg = LuaDLL.lua_tostring(L, -1) ?? "Unknown Lua Error";
                throw new LuaException("get field [" + key + "] error:" + msg);
            }
            // A nil is refused before conversion when the target cannot hold null: int throws
            // here, while int? and string go on to the reader.
            if (LuaDLL.lua_isnil(L, -1) && typeof(TValue).IsValueType && Nullable.GetUnderlyingType(typeof(TValue)) == null)
                throw new InvalidCastException("can not assign nil to " + typeof(TValue).GetFriendlyName());
            value = luaEnv.translator.Get<TValue>(L, -1);
        }
        finally
        {
            LuaDLL.lua_settop(L, top);
        }
    }

    public TValue Get<TValue>(string key)
    {
        Get(key, out TValue value);
        return value;
    }

    /// <summary>
    /// Goes through the full read, so a field supplied by __index counts as present, and an error
    /// raised during the lookup is thrown rather than answered with false.
    /// </summary>
    public bool ContainsKey<TKey>(TKey key)
    {
        Get(key, out object? value);
        return value != null;
    }

    public void Set<TKey, TValue>(TKey key, TValue value)
    {
        ThrowIfDisposed();
        var L = luaEnv.L;
        var top = LuaDLL.lua_gettop(L);
        try
        {
            var err = luaEnv.PushErrorFunc(L);
            luaEnv.PushHelper(L, LuaEnv.Helper.PSet);
            push(L);
            luaEnv.translator.Push(L, key);
            luaEnv.translator.Push(L, value);
            if (LuaDLL.lua_pcall(L, 3, 0, err) != LuaDLL.LUA_OK) throw luaEnv.TakeError(L);
        }
        finally
        {
            LuaDLL.lua_settop(L, top);
        }
    }

    public T Cast<T>() => CastValue<T>();

    /// <summary>Calls <paramref name="action"/> for every pair whose key converts to <typeparamref name="TKey"/>.</summary>
    public void ForEach<TKey, TValue>(Action<TKey, TValue> action)
    {
        ThrowIfDisposed();
        var L = luaEnv.L;
        var top = LuaDLL.lua_gettop(L);
        try
        {
            push(L);
            // An absolute index, since a relative one would point elsewhere once keys and values
            // lie above the table.
            var t = LuaDLL.lua_gettop(L);
            LuaDLL.lua_pushnil(L);
            while (luaEnv.SafeNext(L, t))
            {
                if (luaEnv.translator.Check<TKey>(L, -2))
                {
                    var k = luaEnv.translator.Get<TKey>(L, -2);
                    var v = luaEnv.translator.Get<TValue>(L, -1);
                    // The action must not add new keys to this table: Lua's traversal does not
                    // allow it.
                    action(k, v);
                }
                // Drops only the value; the key stays on top because the next step continues from
                // it.
                LuaDLL.lua_pop(L, 1);
            }
        }
        finally
        {
            LuaDLL.lua_settop(L, top);
        }
    }

    /// <summary>The raw length (the border of the sequence part).</summary>
    public int Length
    {
        get
        {
            ThrowIfDisposed();
            var L = luaEnv.L;
            push(L);
            var n = (int)LuaDLL.lua_rawlen(L, -1);
            LuaDLL.lua_pop(L, 1);
            return n;
        }
    }

    public override string ToString() => "table :" + luaReference;
}
