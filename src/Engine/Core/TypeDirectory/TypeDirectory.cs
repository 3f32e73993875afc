using System.Reflection;

namespace Engine;

/// <summary>
/// Finds a class by the name a script, a tool or a state machine gives: first among our own classes (the engine
/// and the assemblies built on it) by simple name, then by full name, then by full name in any loaded assembly.
/// </summary>
public static class TypeDirectory
{
    /// <summary>The class of that name, or null when none is loaded; an empty or null name finds nothing.</summary>
    public static Type? Find(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return null;
        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        var own = assemblies.Where(IsOwn).OrderBy(a => a == typeof(TypeDirectory).Assembly ? 1 : 0).ToArray();
        foreach (var asm in own)
        {
            foreach (var t in TypesOf(asm))
                if (t.Name == name && !t.IsNested) return t;
        }
        foreach (var asm in own)
        {
            if (asm.GetType(name, throwOnError: false) is { } t) return t;
        }
        if (Type.GetType(name, throwOnError: false) is { } byName) return byName;
        foreach (var asm in assemblies)
        {
            if (asm.IsDynamic) continue;
            try
            {
                if (asm.GetType(name, throwOnError: false) is { } t) return t;
            }
            catch (Exception e) when (e is FileLoadException or BadImageFormatException or ArgumentException)
            {
                // An assembly that cannot answer is passed over.
            }
        }
        return null;
    }

    // Our own: the engine itself and every assembly that references it; the game's classes come before the engine's.
    private static bool IsOwn(Assembly asm)
    {
        if (asm.IsDynamic) return false;
        var engine = typeof(TypeDirectory).Assembly;
        if (asm == engine) return true;
        string engineName = engine.GetName().Name!;
        return asm.GetReferencedAssemblies().Any(r => r.Name == engineName);
    }

    private static IEnumerable<Type> TypesOf(Assembly asm)
    {
        try
        {
            return asm.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t != null)!;
        }
    }
}
