/*
 * Walks the object tree depth first and writes one line per object, indented two spaces per level.
 * A scene's name takes the first line, so its roots start at depth 1; a lone subtree starts at 0.
 */
using System.Text;

namespace Engine;

/// <summary>A deterministic text picture of a scene or subtree, for tests: names, inactive marks and component types.</summary>
public static class SceneDump
{
    public static string ToText(Scene scene)
    {
        var sb = new StringBuilder();
        sb.Append(scene.Name).Append('\n');
        foreach (var root in scene.m_roots) Append(sb, root, 1);
        return sb.ToString();
    }

    public static string ToText(SceneObject root)
    {
        var sb = new StringBuilder();
        Append(sb, root, 0);
        return sb.ToString();
    }

    private static void Append(StringBuilder sb, SceneObject o, int depth)
    {
        // Returning here leaves out the descendants as well.
        if (o.m_destroyed || o.IsHidden) return;
        sb.Append(' ', depth * 2).Append(o.RawName);
        // Tests the object's own flag, so an active child of an inactive parent gets no mark.
        if (!o.m_selfActive) sb.Append(" (inactive)");
        sb.Append(" [").AppendJoin(", ", o.m_components.Where(c => !c.m_destroyed).Select(c => c.GetType().Name)).Append("]\n");
        foreach (var c in o.Transform.m_children) Append(sb, c.Object, depth + 1);
    }
}
