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

    /// <summary>
    /// <see cref="Instantiate(ObjectTemplate, Engine.Transform?, bool)"/> spread over steps the caller runs (see
    /// <see cref="TemplateBuild"/>): each step builds one object with its components or sets one component's
    /// fields. The build stays switched off until its last step, and ends as the one-go build does: the same
    /// objects in the same order, with the same fields.
    /// </summary>
    public static TemplateBuild BeginInstantiate(ObjectTemplate template, Engine.Transform? parent = null)
    {
        template.ThrowIfDestroyed();
        return new TemplateBuild(new TemplateBuilder(template), parent, template.Root.Active);
    }

    /// <summary>Builds the objects of a template switched off, then sets the fields once every object and component exists.</summary>
    internal sealed class TemplateBuilder(ObjectTemplate template) : TemplateValues.IResolver
    {
        private readonly Dictionary<string, SceneObject> m_byPath = new(StringComparer.Ordinal);
        private readonly List<(Component Component, TemplateComponent Source, string Path)> m_fields = new();
        // Objects still to build, the next on top: the object's parent, its node and its path.
        private readonly Stack<(SceneObject? Parent, TemplateNode Node, string Path)> m_pending = new();
        private int m_applied;
        private bool m_rootComponentsAdded;

        public SceneObject? Root { get; private set; }

        public SceneObject Build(Engine.Transform? parent)
        {
            Begin(parent);
            while (Step()) { }
            return Root!;
        }

        public void Begin(Engine.Transform? parent)
        {
            var rootNode = template.Root;
            var root = new SceneObject(rootNode.Name, parent, rootNode.Rect != null ? new UiRect() : new Engine.Transform());
            root.m_selfActive = false;
            root.m_activeInTree = false;
            Root = root;
            Fill(root, rootNode, "");
        }

        /// <summary>One object built, or one component's fields set; false once the build is whole.</summary>
        public bool Step()
        {
            if (m_pending.TryPop(out var next))
            {
                var child = new SceneObject(next.Node.Name, next.Parent!.m_transform, next.Node.Rect != null ? new UiRect() : new Engine.Transform());
                child.m_selfActive = next.Node.Active;
                child.m_activeInTree = false;
                Fill(child, next.Node, next.Path);
                return true;
            }
            if (m_applied < m_fields.Count)
            {
                var (c, src, path) = m_fields[m_applied++];
                TemplateValues.Apply(c, src.Fields, this, $"Template {template.Path} \"{(path.Length == 0 ? template.Root.Name : path)}\"");
                return true;
            }
            if (!m_rootComponentsAdded)
            {
                m_rootComponentsAdded = true;
                if (template.RootComponents.Count > 0)
                {
                    var none = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
                    foreach (var proto in template.RootComponents)
                    {
                        var c = Root!.Add(proto.GetType());
                        if (c is not null) CopyFields(proto, c, none);
                    }
                }
            }
            return false;
        }

        // The object's own settings and components; its children are built by the next steps, in order, each
        // with its whole subtree before the next.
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
            for (int i = node.Children.Count - 1; i >= 0; i--)
            {
                var childNode = node.Children[i];
                m_pending.Push((obj, childNode, path.Length == 0 ? childNode.Name : path + "/" + childNode.Name));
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
