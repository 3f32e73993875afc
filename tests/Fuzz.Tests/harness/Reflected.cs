using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Fuzz.Tests;

/// <summary>Calls an entry point that is not public, so that what it throws escapes as itself.</summary>
public static class Reflected
{
    public static object? Invoke(MethodInfo method, params object?[] args)
    {
        try
        {
            return method.Invoke(null, args);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            ExceptionDispatchInfo.Throw(e.InnerException);
            throw;
        }
    }
}
