using System.Reflection;

namespace Game.Tests.Navigation;

/// <summary>A script side that records the calls made on it (method name and arguments) and answers defaults.</summary>
public class LuaCallRecorder : DispatchProxy
{
    public List<(string name, object?[] args)> Calls { get; } = new();

    public static (T side, List<(string name, object?[] args)> calls) Create<T>() where T : class
    {
        var side = DispatchProxy.Create<T, LuaCallRecorder>();
        return (side, ((LuaCallRecorder)(object)side).Calls);
    }

    protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
    {
        Calls.Add((targetMethod!.Name, args ?? []));
        var type = targetMethod.ReturnType;
        return type == typeof(void) || !type.IsValueType ? null : Activator.CreateInstance(type);
    }
}
