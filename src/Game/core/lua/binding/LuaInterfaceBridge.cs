using static Ravel.LuaDLL;

namespace Ravel;

/// <summary>
/// The base of the bridges through which the host calls a script table through a typed interface: a method
/// calls the table's function of the same name with the table first, through the error handler.
/// </summary>
public abstract class LuaInterfaceBridge
{
    protected readonly LuaTable m_table;

    protected LuaInterfaceBridge(LuaTable table) => m_table = table;

    public LuaTable Table => m_table;

    private int Prepare(string name, out int top)
    {
        var env = m_table.luaEnv;
        var L = env.L;
        top = lua_gettop(L);
        var err = env.PushErrorFunc(L);
        env.PushHelper(L, LuaEnv.Helper.PGet);
        m_table.push(L);
        lua_pushstring(L, name);
        if (lua_pcall(L, 2, 1, err) != LUA_OK) throw env.TakeError(L);
        if (lua_type(L, -1) != LUA_TFUNCTION) throw new LuaException("no such function " + name);
        m_table.push(L);
        return err;
    }

    private void Invoke(int err, int nargs, int nresults)
    {
        var env = m_table.luaEnv;
        if (lua_pcall(env.L, nargs + 1, nresults, err) != LUA_OK) throw env.TakeError(env.L);
    }

    protected TResult Call<TResult>(string name)
    {
        var L = m_table.luaEnv.L;
        var err = Prepare(name, out var top);
        try
        {
            Invoke(err, 0, 1);
            return m_table.luaEnv.translator.Get<TResult>(L, -1);
        }
        finally
        {
            lua_settop(L, top);
        }
    }

    protected TResult Call<T1, TResult>(string name, T1 a1)
    {
        var L = m_table.luaEnv.L;
        var err = Prepare(name, out var top);
        try
        {
            m_table.luaEnv.translator.Push(L, a1);
            Invoke(err, 1, 1);
            return m_table.luaEnv.translator.Get<TResult>(L, -1);
        }
        finally
        {
            lua_settop(L, top);
        }
    }

    protected TResult Call<T1, T2, TResult>(string name, T1 a1, T2 a2)
    {
        var L = m_table.luaEnv.L;
        var err = Prepare(name, out var top);
        try
        {
            m_table.luaEnv.translator.Push(L, a1);
            m_table.luaEnv.translator.Push(L, a2);
            Invoke(err, 2, 1);
            return m_table.luaEnv.translator.Get<TResult>(L, -1);
        }
        finally
        {
            lua_settop(L, top);
        }
    }

    /// <summary>A call with any number of arguments, each converted by its run-time type.</summary>
    protected TResult CallArgs<TResult>(string name, params object?[] args)
    {
        var L = m_table.luaEnv.L;
        var err = Prepare(name, out var top);
        try
        {
            if (lua_checkstack(L, args.Length + 1) == 0) throw new LuaException("too many arguments for a Lua call");
            foreach (var a in args) m_table.luaEnv.translator.PushAny(L, a);
            Invoke(err, args.Length, 1);
            return m_table.luaEnv.translator.Get<TResult>(L, -1);
        }
        finally
        {
            lua_settop(L, top);
        }
    }

    /// <summary>A property of the interface: the table's field of that name.</summary>
    protected T Field<T>(string name) => m_table.Get<T>(name);
}
