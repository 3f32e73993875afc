/*
 * Searches the loaded scenes of the current context, each call walking them afresh. Name lookups
 * descend from the scene roots here, while tag and type lookups filter the objects that the
 * context's scene collection enumerates. Single-result searches stop at the first match, so the
 * order of that walk decides between duplicates.
 */
namespace Engine;

// Searches of the loaded scenes: objects by name, path or tag, and components by type.
public sealed partial class SceneObject
{
    /// <summary>The first active object named <paramref name="name"/> in any loaded scene; a "a/b" path searches from a root.</summary>
    public static SceneObject? FindByName(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var ctx = EngineContext.Current;
        int slash = name.IndexOf('/');
        foreach (var scene in ctx.Scenes.AllLoaded())
        {
            foreach (var root in scene.m_roots)
            {
                if (slash >= 0)
                {
                    // Leading slashes are dropped but still select this branch: "/a" matches only
                    // a root named "a", while "a" matches at any depth. For "a/b/c" the root must
                    // be "a" and FindPath receives "b/c".
                    var rest = name.TrimStart('/');
                    int s = rest.IndexOf('/');
                    string first = s < 0 ? rest : rest[..s];
                    if (root.RawName != first || !root.m_activeInTree) continue;
                    var t = s < 0 ? root.m_transform : root.m_transform.FindPath(rest[(s + 1)..]);
                    // The target's own state is checked because an active root can have inactive
                    // descendants. A miss moves on to the next root, since several may share the
                    // first name.
                    if (t is not null && t.Object.m_activeInTree) return t.Object;
                    continue;
                }
                var found = FindNamed(root, name);
                if (found is not null) return found;
            }
        }
        return null;
    }

    private static SceneObject? FindNamed(SceneObject o, string name)
    {
        // An inactive object ends the descent, as nothing below it can be active in the tree.
        if (o.m_destroyed || !o.m_activeInTree) return null;
        // Tested before the children, so a parent wins over a descendant of the same name.
        if (o.RawName == name) return o;
        foreach (var c in o.m_transform.m_children)
        {
            var r = FindNamed(c.Object, name);
            if (r is not null) return r;
        }
        return null;
    }

    /// <summary>The first active object with tag <paramref name="tag"/>, or null.</summary>
    public static SceneObject? FindByTag(string tag)
    {
        var ctx = EngineContext.Current;
        foreach (var o in ctx.Scenes.AllObjects(includeInactive: false))
            if (o.m_tag == tag) return o;
        return null;
    }

    public static List<SceneObject> FindAllByTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var o in EngineContext.Current.Scenes.AllObjects(includeInactive: false))
            if (o.m_tag == tag) list.Add(o);
        return list;
    }

    /// <summary>Every component of type <typeparamref name="T"/> in the loaded scenes.</summary>
    public static List<T> FindAllOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in EngineContext.Current.Scenes.AllObjects(includeInactive))
            foreach (var c in o.m_components)
                if (c is T t && !c.m_destroyed) list.Add(t);
        return list;
    }

    public static T? FindFirstOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in EngineContext.Current.Scenes.AllObjects(includeInactive))
            foreach (var c in o.m_components)
                if (c is T t && !c.m_destroyed) return t;
        return null;
    }
}
