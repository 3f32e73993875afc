/*
 * Calls a referenced Lua function from C# through lua_pcall. Each call path checks for disposal,
 * records the stack top, pushes an error handler, the function and then its arguments, and throws
 * what TakeError returns if the call fails. A finally block restores the recorded top, so results
 * must be converted to host values before it runs. The calls share the environment's one Lua state
 * and its translator.
 */
namespace Ravel;

/// <summary>A host handle on a Lua function. Every call is protected; a Lua error comes back as an exception.</summary>
public sealed class LuaFunction : LuaBase
{
    public LuaFunction(int reference, LuaEnv env) : base(reference, env) { }

    /// <summary>Calls with the arguments in order; all results, or null when there are none.</summary>
    public object?[]? Call(params object?[]? args)
    {
        ThrowIfDisposed();
        var L = luaEnv.L;
        var top = LuaDLL.lua_gettop(L);
        try
        {
            var err = luaEnv.PushErrorFunc(L);
            push(L);
            // A bare null passed as args is a null array, so it means zero arguments, not one nil.
            var n = args?.Length ?? 0;
            // Lua guarantees only a limited number of free slots, and a params array can exceed
            // it, so room is reserved before the first push.
            if (n > 0 && LuaDLL.lua_checkstack(L, n + 1) == 0) throw new LuaException("too many arguments for a Lua call");
            for (var i = 0; i < n; i++) luaEnv.translator.PushAny(L, args![i]);
            if (LuaDLL.lua_pcall(L, n, LuaDLL.LUA_MULTRET, err) != LuaDLL.LUA_OK) throw luaEnv.TakeError(L);
            // lua_pcall has replaced the function and arguments with the results, which now sit
            // directly above the handler at err; with err at 5, three results fill 6 to 8.
            return luaEnv.translator.CollectResults(L, err);
        }
        finally
        {
            LuaDLL.lua_settop(L, top);
        }
    }

    /// <summary>A call with one argument and no result; numeric arguments do not allocate.</summary>
    public void Action<T1>(T1 a1)
    {
        ThrowIfDisposed();
        var L = luaEnv.L;
        var top = LuaDLL.lua_gettop(L);
        try
        {
            var err = luaEnv.PushErrorFunc(L);
            push(L);
            luaEnv.translator.Push(L, a1);
            if (LuaDLL.lua_pcall(L, 1, 0, err) != LuaDLL.LUA_OK) throw luaEnv.TakeError(L);
        }
        finally
        {
            LuaDLL.lua_settop(L, top);
        }
    }

    public void Action<T1, T2>(T1 a1, T2 a2)
    {
        ThrowIfDisposed();
        var L = luaEnv.L;
        var top = LuaDLL.lua_gettop(L);
        try
        {
            var err = luaEnv.PushErrorFunc(L);
            push(L);
            luaEnv.translator.Push(L, a1);
            luaEnv.translator.Push(L, a2);
            // The count must match the pushes above, because Lua finds the function by counting
            // down past that many arguments.
            if (LuaDLL.lua_pcall(L, 2, 0, err) != LuaDLL.LUA_OK) throw luaEnv.TakeError(L);
        }
        finally
        {
            LuaDLL.lua_settop(L, top);
        }
    }

    public void Action<T1, T2, T3>(T1 a1, T2 a2, T3 a3)
    {
        ThrowIfDisposed();
        var L = luaEnv.L;
        var top = LuaDLL.lua_gettop(L);
        try
        {
            var err = luaEnv.PushErrorFunc(L);
            push(L);
            luaEnv.translator.Push(L, a1);
            luaEnv.translator.Push(L, a2);
            luaEnv.translator.Push(L, a3);
            if (LuaDLL.lua_pcall(L, 3, 0, err) != LuaDLL.LUA_OK) throw luaEnv.TakeError(L);
        }
        finally
        {
            LuaDLL.lua_settop(L, top);
        }
    }

    public TResult Func<T1, TResult>(T1 a1)
    {
        ThrowIfDisposed();
        var L = luaEnv.L;
        var top = LuaDLL.lua_gettop(L);
        try
        {
            var err = luaEnv.PushErrorFunc(L);
            push(L);
            luaEnv.translator.Push(L, a1);
            // Asking for exactly one result makes Lua drop extras or pad with nil, so index -1 is
            // the result even when the function returns nothing.
            if (LuaDLL.lua_pcall(L, 1, 1, err) != LuaDLL.LUA_OK) throw luaEnv.TakeError(L);
            return luaEnv.translator.Get<TResult>(L, -1);
        }
        finally
        {
            LuaDLL.lua_settop(L, top);
        }
    }

    /// <summary>A host callback of type <typeparamref name="T"/> that calls this function.</summary>
    public T Cast<T>() where T : Delegate => CastValue<T>();

    public override string ToString() => "function :" + luaReference;
}
