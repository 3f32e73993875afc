namespace Engine;

/// <summary>A loaded ".tmpl" object template; <see cref="SceneObject.Instantiate(ObjectTemplate, Transform?, bool)"/> builds it.</summary>
public sealed class ObjectTemplate : EngineObject
{
    public ObjectTemplate(string path, TemplateNode root) : base(root.Name)
    {
        Path = path;
        Root = root;
    }

    /// <summary>The project path it was loaded from ("" for templates made in code).</summary>
    public string Path { get; }

    public TemplateNode Root { get; }
}
