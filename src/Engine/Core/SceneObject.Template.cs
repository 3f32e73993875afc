using System.Numerics;

namespace Engine;

// Building objects from templates, under a parent or at a world pose, fields set once everything exists.
public sealed partial class SceneObject
{
    /// <summary>
    /// Builds <paramref name="template"/> under <paramref name="parent"/> (or at the root of the active scene).
    /// Like copying an object, the whole build wakes, parents first, before any of it is enabled. An unknown
    /// component type is an error and that component is left out; the rest of the object is built.
    /// </summary>
    public static SceneObject Instantiate(ObjectTemplate template, Engine.Transform? parent = null, bool worldStays = false)
    {
        template.ThrowIfDestroyed();
        var builder = new TemplateBuilder(template);
        var root = builder.Build(parent);
        if (worldStays && parent is not null)
        {
            root.m_transform.Position = template.Root.Position;
            root.m_transform.Rotation = Rotations.Euler(template.Root.EulerAngles);
        }
        if (template.Root.Active) root.Activate(true);
        return root;
    }

    /// <summary>Builds <paramref name="template"/> at a world position and rotation.</summary>
    public static SceneObject Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation, Engine.Transform? parent = null)
    {
        var root = new TemplateBuilder(template).Build(parent);
        root.m_transform.Position = position;
        root.m_transform.Rotation = rotation;
        if (template.Root.Active) root.Activate(true);
        return root;
    }

    /// <summary>Builds the objects of a template switched off, then sets the fields once every object and component exists.</summary>
    private sealed class TemplateBuilder(ObjectTemplate template) : TemplateValues.IResolver
    {
        private readonly Dictionary<string, SceneObject> m_byPath = new(StringComparer.Ordinal);
        private readonly List<(Component Component, TemplateComponent Source, string Path)> m_fields = new();

        public SceneObject Build(Engine.Transform? parent)
        {
            var rootNode = template.Root;
            var root = new SceneObject(rootNode.Name, parent, rootNode.Rect != null ? new UiRect() : new Engine.Transform());
            root.m_selfActive = false;
            root.m_activeInTree = false;
            Fill(root, rootNode, "");
            foreach (var (c, src, path) in m_fields)
                TemplateValues.Apply(c, src.Fields, this, $"Template {template.Path} \"{(path.Length == 0 ? rootNode.Name : path)}\"");
            if (template.RootComponents.Count > 0)
            {
                var none = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
                foreach (var proto in template.RootComponents)
                {
                    var c = root.Add(proto.GetType());
                    if (c is not null) CopyFields(proto, c, none);
                }
            }
            return root;
        }

        private void Fill(SceneObject obj, TemplateNode node, string path)
        {
            m_byPath[path] = obj;
            obj.m_layer = node.Layer;
            obj.m_tag = node.Tag;
            obj.m_transform.LocalPosition = node.Position;
            obj.m_transform.LocalEulerAngles = node.EulerAngles;
            obj.m_transform.LocalScale = node.Scale;
            if (node.Rect is { } r && obj.m_transform is UiRect rect)
            {
                rect.AnchorMin = r.AnchorMin;
                rect.AnchorMax = r.AnchorMax;
                rect.Pivot = r.Pivot;
                rect.SizeDelta = r.Size;
                rect.AnchoredPosition = r.Position;
            }
            foreach (var tc in node.Components)
            {
                var type = ComponentRegistry.Find(tc.Type);
                if (type is null)
                {
                    Log.Error($"Template {template.Path}: unknown component type \"{tc.Type}\" on \"{node.Name}\" is left out.", obj);
                    continue;
                }
                var c = typeof(Engine.Transform).IsAssignableFrom(type) ? obj.m_transform : obj.Add(type);
                if (c is not null) m_fields.Add((c, tc, path));
            }
            foreach (var childNode in node.Children)
            {
                var child = new SceneObject(childNode.Name, obj.m_transform, childNode.Rect != null ? new UiRect() : new Engine.Transform());
                child.m_selfActive = childNode.Active;
                child.m_activeInTree = false;
                Fill(child, childNode, path.Length == 0 ? childNode.Name : path + "/" + childNode.Name);
            }
        }

        public object? Ref(string path, string type)
        {
            if (!m_byPath.TryGetValue(path, out var obj)) return null;
            if (type.Length == 0) return obj;
            if (type is "Transform" or "Engine.Transform") return obj.m_transform;
            var t = ComponentRegistry.Find(type);
            return t is null ? null : obj.m_components.FirstOrDefault(c => t.IsInstanceOfType(c));
        }

        public object? Asset(string path, Type type) => Assets.LoadAs(path, type);
    }
}
