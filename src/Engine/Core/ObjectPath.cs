using System.Text;

namespace Engine;

/// <summary>The "scene/root/child" text by which logs and dumps name an object.</summary>
public static class ObjectPath
{
    public static string Of(SceneObject obj)
    {
        var parts = new List<string>();
        for (Transform? t = obj.Transform; t is not null; t = t.m_parent) parts.Add(t.OwnerOrNull?.RawName ?? "?");
        parts.Reverse();
        var sb = new StringBuilder();
        if (obj.m_scene is not null) sb.Append(obj.m_scene.Name).Append(':');
        sb.AppendJoin('/', parts);
        return sb.ToString();
    }

    /// <summary>The path of any context object a log line carries.</summary>
    public static string Describe(object? context) => context switch
    {
        SceneObject so => Of(so),
        Component c => c.Path,
        null => "",
        _ => context.ToString() ?? "",
    };
}
