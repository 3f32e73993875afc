namespace Engine;

/// <summary>A loaded ".tmpl" object template; <see cref="SceneObject.Instantiate(ObjectTemplate, Transform?, bool)"/> builds it.</summary>
public sealed class ObjectTemplate : EngineObject
{
    private readonly List<Component> m_rootComponents = new();

    public ObjectTemplate(string path, TemplateNode root) : base(root.Name)
    {
        Path = path;
        Root = root;
    }

    /// <summary>The project path it was loaded from ("" for templates made in code).</summary>
    public string Path { get; }

    public TemplateNode Root { get; }

    /// <summary>
    /// Adds a component to the template's root: every instance built afterwards gets its own copy, with the
    /// fields it has at that moment. The returned component belongs to no object; set its fields only.
    /// </summary>
    public T AddComponent<T>() where T : Component, new()
    {
        ThrowIfDestroyed();
        var c = new T();
        m_rootComponents.Add(c);
        return c;
    }

    /// <summary>The first root component added of that type, or null.</summary>
    public T? GetComponent<T>() where T : Component
    {
        foreach (var c in m_rootComponents)
            if (c is T t) return t;
        return null;
    }

    internal IReadOnlyList<Component> RootComponents => m_rootComponents;
}
