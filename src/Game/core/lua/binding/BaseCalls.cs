using System.Linq.Expressions;
using System.Reflection;
using System.Reflection.Emit;

namespace Ravel;

/// <summary>Non-virtual calls of virtual methods, which expression trees cannot express; one per method.</summary>
internal static class BaseCalls
{
    /// <summary>A callback taking the object and the method's arguments that runs <paramref name="m"/>'s own body.</summary>
    public static Delegate NonVirtual(MethodInfo m, Type declaring)
    {
        var ps = m.GetParameters().Select(p => p.ParameterType).ToArray();
        var all = new[] { declaring }.Concat(ps).ToArray();
        var dm = new DynamicMethod("base_" + m.Name, m.ReturnType, all, typeof(BaseCalls).Module, skipVisibility: true);
        var il = dm.GetILGenerator();
        for (var i = 0; i < all.Length; i++) il.Emit(OpCodes.Ldarg, (short)i);
        il.Emit(OpCodes.Call, m);
        il.Emit(OpCodes.Ret);
        var delegateType = Expression.GetDelegateType([.. all, m.ReturnType]);
        return dm.CreateDelegate(delegateType);
    }
}
