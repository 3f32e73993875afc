using System.Reflection;
using System.Runtime.CompilerServices;
using Engine;

namespace Game.Util;

/// <summary>
/// Has the runtime compile the methods of some types on a worker thread, ahead of the frame that first runs them:
/// a session without the runtime's compile record (the first one) otherwise compiles a kind of entity's code in
/// the frame the first one of that kind is made. Each type is taken with its nested types (lambdas, iterators)
/// and its base types of the same assembly, its initializer among them (compiled, not run); methods with open generic
/// parameters, abstract ones and those without a body of their own are left to their first call. A type is prepared
/// once a process.
/// </summary>
public static class CodeWarmUp
{
    private static readonly HashSet<Type> s_taken = new();
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// Prepares the types' methods on a worker thread (the types' reflection too, so the caller's frame does none
    /// of it); the task's result is how many were prepared.
    /// </summary>
    public static Task<int> Prepare(params Type[] types) => Task.Run(() =>
    {
        try { return PrepareAll(Take(types)); }
        catch (Exception ex)
        {
            // Nothing is lost: what was not prepared compiles at its first call.
            Log.Exception(ex, "Preparing code ahead failed");
            return 0;
        }
    });

    // The types not taken before, with their nested types and their base types of the same assembly.
    private static List<Type> Take(Type[] types)
    {
        var fresh = new List<Type>();
        lock (s_taken)
        {
            var pending = new Stack<Type>(types);
            while (pending.Count > 0)
            {
                var t = pending.Pop();
                if (t.ContainsGenericParameters || !s_taken.Add(t)) continue;
                fresh.Add(t);
                foreach (var nested in t.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic)) pending.Push(nested);
                if (t.BaseType is { } b && b.Assembly == t.Assembly) pending.Push(b);
            }
        }
        return fresh;
    }

    private static int PrepareAll(List<Type> types)
    {
        int prepared = 0;
        foreach (var t in types)
        {
            foreach (var m in t.GetMethods(Declared))
                if (Prepare(m)) prepared++;
            // A type's initializer is compiled, not run: it runs where it would have, at the type's first use.
            foreach (var c in t.GetConstructors(Declared))
                if (Prepare(c)) prepared++;
        }
        return prepared;
    }

    private static void PrepareThroughDelegate(MethodInfo m)
    {
        var owner = m.DeclaringType;
        var parameters = m.GetParameters();
        if (owner == null || owner.IsValueType || parameters.Length > 15 || m.ReturnType.IsByRef || m.ReturnType.IsPointer || m.ReturnType.IsByRefLike) return;
        var types = new Type[parameters.Length + 2];
        types[0] = owner;
        for (int i = 0; i < parameters.Length; i++)
        {
            var t = parameters[i].ParameterType;
            if (t.IsByRef || t.IsPointer || t.IsByRefLike) return;
            types[i + 1] = t;
        }
        types[^1] = m.ReturnType;
        var delegateType = m.ReturnType == typeof(void)
            ? System.Linq.Expressions.Expression.GetActionType(types[..^1])
            : System.Linq.Expressions.Expression.GetFuncType(types);
        RuntimeHelpers.PrepareDelegate(m.CreateDelegate(delegateType));
    }

    private static bool Prepare(MethodBase m)
    {
        if (m.IsAbstract || m.ContainsGenericParameters) return false;
        var impl = m.MethodImplementationFlags;
        if ((impl & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0 || (m.Attributes & MethodAttributes.PinvokeImpl) != 0) return false;
        try
        {
            RuntimeHelpers.PrepareMethod(m.MethodHandle);
            // The runtime leaves a method that implements an interface's by name of its own (an iterator's or an
            // awaiter's MoveNext, Current and Dispose, every explicit implementation) uncompiled by the call above;
            // a delegate to it, prepared, has it compiled. Nothing is called.
            if (m is MethodInfo { IsVirtual: true, IsPrivate: true, IsStatic: false } implementation) PrepareThroughDelegate(implementation);
            return true;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or NotSupportedException or BadImageFormatException or TypeLoadException)
        {
            // A method the runtime will not compile ahead (one that needs its generic context, say) compiles as it
            // is first called, as it would have without the warm-up.
            return false;
        }
    }
}
