namespace Engine;

/// <summary>A named set of root objects. Scenes are built by code registered with <see cref="SceneSystem.Register"/>.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> m_roots = new();

    internal Scene(string name, bool persistent = false)
    {
        Name = name;
        IsPersistent = persistent;
        IsLoaded = true;
    }

    public string Name { get; }
    public bool IsLoaded { get; internal set; }
    public bool IsPersistent { get; }

    /// <summary>Free-form scene settings (ambient, fog …) that later modules read.</summary>
    public Dictionary<string, object?> Settings { get; } = new();

    public int RootCount => m_roots.Count;

    public List<SceneObject> GetRoots()
    {
        var list = new List<SceneObject>(m_roots.Count);
        foreach (var r in m_roots) if (!r.m_destroyed) list.Add(r);
        return list;
    }

    internal void AddRoot(SceneObject obj)
    {
        if (!m_roots.Contains(obj)) m_roots.Add(obj);
    }

    public override string ToString() => Name;
}
