namespace Ravel;

/// <summary>
/// A host handle on one Lua value, held through a registry reference. A handle dropped without
/// <see cref="Dispose()"/> never touches the state from the finaliser thread: it queues its reference, and
/// the environment's next tick releases it.
/// </summary>
public abstract class LuaBase : IDisposable
{
    protected bool disposed;
    protected internal readonly int luaReference;
    protected internal readonly LuaEnv luaEnv;

    protected LuaBase(int reference, LuaEnv env)
    {
        luaReference = reference;
        luaEnv = env;
    }

    ~LuaBase()
    {
        Dispose(false);
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    public virtual void Dispose(bool disposeManagedResources)
    {
        if (disposed) return;
        disposed = true;
        if (luaReference == 0 || luaEnv.IsDisposed) return;
        if (disposeManagedResources) luaEnv.translator.ReleaseLuaBase(luaEnv.L, luaReference, IsDelegateBridge);
        else luaEnv.EnqueueRelease(luaReference, IsDelegateBridge);
    }

    /// <summary>Whether the reference belongs to a callback bridge (its release also drops the back-entry).</summary>
    protected virtual bool IsDelegateBridge => false;

    /// <summary>Puts the referenced value on the stack.</summary>
    public virtual void push(IntPtr L)
    {
        ThrowIfDisposed();
        LuaDLL.lua_rawgeti(L, LuaDLL.LUA_REGISTRYINDEX, luaReference);
    }

    /// <summary>The referenced value converted to <typeparamref name="T"/> (a delegate, a typed bridge, a host object).</summary>
    protected T CastValue<T>()
    {
        ThrowIfDisposed();
        var L = luaEnv.L;
        var top = LuaDLL.lua_gettop(L);
        try
        {
            push(L);
            return luaEnv.translator.Get<T>(L, -1);
        }
        finally
        {
            LuaDLL.lua_settop(L, top);
        }
    }

    protected void ThrowIfDisposed()
    {
        if (disposed) throw new ObjectDisposedException(GetType().Name, "the Lua handle was disposed");
        luaEnv.ThrowIfDisposed();
    }

    public override bool Equals(object? o)
    {
        if (o is not LuaBase other || other.GetType() != GetType() || other.luaEnv != luaEnv) return false;
        if (ReferenceEquals(this, other)) return true;
        if (disposed || other.disposed || luaEnv.IsDisposed) return false;
        var L = luaEnv.L;
        var top = LuaDLL.lua_gettop(L);
        try
        {
            push(L);
            other.push(L);
            return LuaDLL.lua_rawequal(L, -1, -2) != 0;
        }
        finally
        {
            LuaDLL.lua_settop(L, top);
        }
    }

    public override int GetHashCode()
    {
        if (disposed || luaEnv.IsDisposed) return luaReference;
        var L = luaEnv.L;
        var top = LuaDLL.lua_gettop(L);
        push(L);
        var p = LuaDLL.lua_topointer(L, -1);
        LuaDLL.lua_settop(L, top);
        return p.GetHashCode();
    }
}
