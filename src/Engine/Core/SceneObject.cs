namespace Engine;

/// <summary>An object of a scene: a name, a transform, components, and whether it is active.</summary>
public sealed partial class SceneObject : EngineObject
{
    internal readonly List<Component> m_components = new();
    internal bool m_selfActive = true;
    internal bool m_activeInTree;
    internal Scene? m_scene;
    private readonly Transform m_transform;
    private string m_tag = "Untagged";
    private int m_layer;

    /// <summary>Makes an active object at the root of the scene new objects go to (the active scene).</summary>
    public SceneObject(string name = "Object") : this(name, null) { }

    /// <summary>Makes an active object under <paramref name="parent"/>, or at the root of the active scene.</summary>
    public SceneObject(string name, Transform? parent) : this(name, parent, new Transform()) { }

    /// <summary>Makes an object whose transform is a given kind of transform (a UI rect).</summary>
    internal SceneObject(string name, Transform? parent, Transform transform) : base(name ?? "Object")
    {
        m_transform = transform;
        m_transform.Attach(this);
        m_components.Add(m_transform);
        if (parent is not null)
        {
            parent.ThrowIfDestroyed();
            m_transform.m_parent = parent;
            parent.m_children.Add(m_transform);
            parent.TouchTree();
            m_scene = parent.Object.m_scene;
            m_activeInTree = parent.Object.m_activeInTree;
        }
        else
        {
            m_scene = m_context.Scenes.Active;
            m_scene.AddRoot(this);
            m_activeInTree = true;
        }
    }

    public Transform Transform
    {
        get { ThrowIfDestroyed(); return m_transform; }
    }

    /// <summary>The object's own active flag.</summary>
    public bool SelfActive => m_selfActive;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInTree => m_activeInTree && !m_destroyed;

    public int Layer
    {
        get => m_layer;
        set
        {
            if (value is < 0 or > 31) { Log.Error($"Layer {value} is out of range 0-31.", this); return; }
            m_layer = value;
        }
    }

    public string Tag
    {
        get => m_tag;
        set => m_tag = value ?? "Untagged";
    }

    public bool CompareTag(string tag) => m_tag == tag;

    public Scene Scene
    {
        get { ThrowIfDestroyed(); return m_scene!; }
    }

    /// <summary>Kept out of dumps and name searches: helper objects that services create for themselves.</summary>
    public bool IsHidden { get; set; }

    /// <summary>Moves this object's root into the persistent scene, which never unloads.</summary>
    public void KeepAcrossLoads()
    {
        ThrowIfDestroyed();
        var root = m_transform.Root.Object;
        var persistent = m_context.Scenes.Persistent;
        if (root.m_scene == persistent) return;
        root.m_scene?.m_roots.Remove(root);
        root.SetSceneRecursive(persistent);
        persistent.m_roots.Add(root);
    }

    internal void DetachFromHierarchy()
    {
        var t = m_transform;
        if (t.m_parent is not null)
        {
            t.m_parent.m_children.Remove(t);
            t.m_parent.TouchTree();
            t.m_parent = null;
        }
        else m_scene?.m_roots.Remove(this);
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        m_scene = scene;
        foreach (var c in m_transform.m_children) c.Object.SetSceneRecursive(scene);
    }
}
