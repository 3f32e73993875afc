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

    // The program's own classes first, then any loaded class, by class name.
    private static Type? FindType(string name)
    {
        bool Match(Type t) => typeof(Component).IsAssignableFrom(t) && (t.Name == name || t.FullName == name);
        var own = typeof(TransformExtension).Assembly.GetTypes().FirstOrDefault(Match);
        if (own != null) return own;
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (System.Reflection.ReflectionTypeLoadException ex) { types = ex.Types.Where(t => t != null).ToArray()!; }
            var t = types.FirstOrDefault(Match);
            if (t != null) return t;
        }
        return null;
    }
}
