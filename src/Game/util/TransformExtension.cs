using Engine;

namespace Game.Util;

public static class TransformExtension
{
    /// <summary>Fills <paramref name="componentList"/> with the object's components of the type named <paramref name="compName"/>.</summary>
    public static void GetComponentsByName(this Transform trans, string compName, List<Component> componentList)
    {
        if (!EngineObject.IsAlive(trans) || string.IsNullOrEmpty(compName) || componentList == null) return;
        var type = FindType(compName);
        componentList.Clear();
        if (type == null) return;
        foreach (var c in trans.Object.Components)
            if (type.IsInstanceOfType(c)) componentList.Add(c);
    }

    // Classes found so far, by the name asked for: a name is looked up over the assemblies once. A name not found
    // is looked up again next time, since an assembly loaded since may hold it.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Type> s_found = new(StringComparer.Ordinal);

    // The program's own classes first, then any loaded class, by class name.
    private static Type? FindType(string name)
    {
        if (s_found.TryGetValue(name, out var found)) return found;
        bool Match(Type t) => typeof(Component).IsAssignableFrom(t) && (t.Name == name || t.FullName == name);
        var own = typeof(TransformExtension).Assembly.GetTypes().FirstOrDefault(Match);
        if (own != null) return s_found[name] = own;
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (System.Reflection.ReflectionTypeLoadException ex) { types = ex.Types.Where(t => t != null).ToArray()!; }
            var t = types.FirstOrDefault(Match);
            if (t != null) return s_found[name] = t;
        }
        return null;
    }
}
