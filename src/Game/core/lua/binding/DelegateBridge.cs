/*
 * Turns a Lua function into host delegates of the types asked for. GetDelegate returns the
 * delegate cached for a type, or runs a factory, compiled per delegate type and shared by all
 * bridges, that closes a new delegate over this bridge. Calling such a delegate runs BeginCall,
 * pushes the arguments, runs Invoke, reads the result if there is one and leaves through EndCall
 * in a finally block, so a failed script call restores the stack too.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using static Ravel.LuaDLL;

namespace Ravel;

/// <summary>
/// The host side of a Lua function seen as host callbacks. One bridge per function while it lives, one
/// callback per callback type, so converting the same function again gives an equal callback (event-bus
/// removals rely on that).
/// </summary>
public sealed class DelegateBridge : LuaBase
{
    /// <summary>
    /// A plain dictionary used without a lock, so one bridge must not be asked for delegates by two
    /// threads at once.
    /// </summary>
    private readonly Dictionary<Type, Delegate> m_delegates = new();
    internal readonly ObjectTranslator translator;

    internal DelegateBridge(int reference, LuaEnv env) : base(reference, env) => translator = env.translator;

    protected override bool IsDelegateBridge => true;

    internal Delegate GetDelegate(Type delegateType)
    {
        if (!m_delegates.TryGetValue(delegateType, out var d))
        {
            d = Factory(delegateType)(this);
            m_delegates[delegateType] = d;
        }
        return d;
    }

    // ---- the call protocol the compiled callbacks follow ----

    /// <summary>Pushes the error handler and the function; returns the top to restore.</summary>
    public int BeginCall()
    {
        // Afterwards the handler sits at top + 1 and the function at top + 2, with the arguments
        // to follow: for a top of 5 these are 6, 7 and from 8 on.
        ThrowIfDisposed();
        var L = luaEnv.L;
        var top = lua_gettop(L);
        luaEnv.PushErrorFunc(L);
        push(L);
        return top;
    }

    public IntPtr State => luaEnv.L;

    public void Invoke(int top, int nargs, int nresults)
    {
        var L = luaEnv.L;
        // lua_pcall removes the function and its arguments but leaves the handler, so a single
        // result lands where the function was, at top + 2.
        if (lua_pcall(L, nargs, nresults, top + 1) != LUA_OK) throw luaEnv.TakeError(L);
    }

    public void EndCall(int top) => lua_settop(luaEnv.L, top);

    private static readonly ConcurrentDictionary<Type, Func<DelegateBridge, Delegate>> s_factories = new();

    private static Func<DelegateBridge, Delegate> Factory(Type delegateType) => s_factories.GetOrAdd(delegateType, MakeFactory);

    private static Func<DelegateBridge, Delegate> MakeFactory(Type dt)
    {
        var invoke = dt.GetMethod("Invoke")!;
        var ps = invoke.GetParameters();
        // The body built below has no step that writes values back to the caller, so such types
        // fail on the first request for them.
        if (ps.Any(p => p.ParameterType.IsByRef || p.ParameterType.IsByRefLike))
            throw new NotSupportedException("callbacks with ref or out parameters cannot be made from Lua functions: " + dt.Name);
        var bridge = Expression.Parameter(typeof(DelegateBridge), "bridge");
        var args = ps.Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        var top = Expression.Variable(typeof(int), "top");
        var tr = Expression.Field(bridge, nameof(translator));
        var L = Expression.Property(bridge, nameof(State));
        var body = new List<Expression>
        {
            Expression.Assign(top, Expression.Call(bridge, nameof(BeginCall), null)),
        };
        foreach (var a in args) body.Add(LuaClassBinder.PushExpr(a.Type, tr, L, a));
        var hasResult = invoke.ReturnType != typeof(void);
        body.Add(Expression.Call(bridge, nameof(Invoke), null, top, Expression.Constant(args.Length), Expression.Constant(hasResult ? 1 : 0)));
        if (hasResult) body.Add(LuaClassBinder.ReadExpr(invoke.ReturnType, tr, L, Expression.Add(top, Expression.Constant(2))));
        var tryBody = Expression.Block(invoke.ReturnType, body);
        var call = Expression.Block(invoke.ReturnType, [top],
            Expression.TryFinally(tryBody, Expression.Call(bridge, nameof(EndCall), null, top)));
        var inner = Expression.Lambda(dt, call, args);
        // The outer lambda takes the bridge and returns the inner one as the delegate, so one
        // compilation serves further bridges as well.
        return Expression.Lambda<Func<DelegateBridge, Delegate>>(Expression.Convert(inner, typeof(Delegate)), bridge).Compile();
    }
}
