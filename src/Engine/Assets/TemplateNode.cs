using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>One object of a template, with its children; nested templates are already expanded.</summary>
public sealed class TemplateNode
{
    public string Name { get; set; } = "Object";
    public bool Active { get; set; } = true;
    public int Layer { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Vector3 Position { get; set; }
    public Vector3 EulerAngles { get; set; }
    public Vector3 Scale { get; set; } = Vector3.One;
    public List<TemplateComponent> Components { get; } = new();
    public List<TemplateNode> Children { get; } = new();

    /// <summary>The UI rectangle of a node whose object is a UI element; null for a plain transform.</summary>
    public TemplateRect? Rect { get; set; }

    internal TemplateNode DeepCopy()
    {
        var n = new TemplateNode { Name = Name, Active = Active, Layer = Layer, Tag = Tag, Position = Position, EulerAngles = EulerAngles, Scale = Scale, Rect = Rect };
        foreach (var c in Components) n.Components.Add(new TemplateComponent(c.Type, c.Fields));
        foreach (var c in Children) n.Children.Add(c.DeepCopy());
        return n;
    }

    /// <summary>
    /// The files that the components of these nodes and of all their children name ({"asset":"path[#sub]"}, anywhere
    /// in their fields), without the sub-asset part, each once whatever its letter case.
    /// </summary>
    internal static SortedSet<string> AssetsNamed(IEnumerable<TemplateNode> roots)
    {
        var paths = new SortedSet<string>(StringComparer.OrdinalIgnoreCase);
        var stack = new Stack<TemplateNode>(roots);
        while (stack.Count > 0)
        {
            var node = stack.Pop();
            foreach (var c in node.Components) CollectAssets(c.Fields, paths);
            foreach (var ch in node.Children) stack.Push(ch);
        }
        return paths;
    }

    private static void CollectAssets(JsonElement e, SortedSet<string> into)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    if (p.Name == "asset" && p.Value.ValueKind == JsonValueKind.String)
                    {
                        var s = p.Value.GetString()!;
                        int hash = s.IndexOf('#');
                        into.Add(hash >= 0 ? s[..hash] : s);
                    }
                    else CollectAssets(p.Value, into);
                }
                break;
            case JsonValueKind.Array:
                foreach (var x in e.EnumerateArray()) CollectAssets(x, into);
                break;
        }
    }

    /// <summary>The node at a "/"-separated path of child names below this one ("" is this node).</summary>
    internal TemplateNode? At(string path)
    {
        var n = this;
        if (path.Length == 0) return n;
        foreach (var part in path.Split('/'))
        {
            n = n.Children.FirstOrDefault(c => c.Name == part);
            if (n is null) return null;
        }
        return n;
    }
}
