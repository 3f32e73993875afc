using System.Reflection;

namespace Engine;

/// <summary>
/// Component types by name, for templates: full name ("Game.ui.UIBase") or short name ("UIBase"). Every loaded
/// assembly that can hold a component (this one and those that reference it) is scanned once; a short name two
/// types share must be given in full.
/// </summary>
public static class ComponentRegistry
{
    private static readonly object s_lock = new();
    private static readonly Dictionary<string, Type?> s_byName = new(StringComparer.Ordinal);
    private static readonly HashSet<Assembly> s_scanned = new();

    public static void Register(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract) throw new ArgumentException($"{type} is not a concrete component type.");
        lock (s_lock) Add(type);
    }

    public static void Register<T>() where T : Component => Register(typeof(T));

    /// <summary>The component type named <paramref name="name"/>, or null.</summary>
    public static Type? Find(string name)
    {
        lock (s_lock)
        {
            foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
                if (s_scanned.Add(asm)) Scan(asm);
            return s_byName.TryGetValue(name, out var t) ? t : null;
        }
    }

    // A component type derives from Component, so only this assembly and those that reference it hold one. The
    // runtime's own assemblies load as code first needs them, and listing the types of one of those took tens of
    // milliseconds: a scene's first template after such a load held its frame that long.
    private static readonly string? s_engineName = typeof(Component).Assembly.GetName().Name;

    private static bool MayHoldComponents(Assembly asm)
    {
        if (asm == typeof(Component).Assembly) return true;
        foreach (var reference in asm.GetReferencedAssemblies())
            if (reference.Name == s_engineName) return true;
        return false;
    }

    private static void Scan(Assembly asm)
    {
        if (asm.IsDynamic || !MayHoldComponents(asm)) return;
        Type?[] types;
        try { types = asm.GetTypes(); }
        catch (ReflectionTypeLoadException ex) { types = ex.Types; }
        foreach (var t in types)
            if (t is not null && !t.IsAbstract && typeof(Component).IsAssignableFrom(t) && !t.IsGenericTypeDefinition)
                Add(t);
    }

    private static void Add(Type t)
    {
        var full = t.FullName ?? t.Name;
        s_byName[full] = t;
        // A short name that two types share maps to null: ambiguous, so only full names find them.
        if (s_byName.TryGetValue(t.Name, out var existing) && existing != t) s_byName[t.Name] = null;
        else s_byName[t.Name] = t;
    }
}
