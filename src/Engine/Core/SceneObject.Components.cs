namespace Engine;

// Adding and looking up components, on the object itself, in its subtree and among its ancestors.
public sealed partial class SceneObject
{
    /// <summary>Adds a component. On an active object a behaviour wakes and enables at once.</summary>
    public T Add<T>() where T : Component, new()
    {
        ThrowIfDestroyed();
        var c = new T();
        AddCreated(c);
        return c;
    }

    /// <summary>Adds a component by type, as templates and the registry do. Null (and a logged error) for a type that cannot be added.</summary>
    public Component? Add(Type type)
    {
        ThrowIfDestroyed();
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || typeof(Transform).IsAssignableFrom(type))
        {
            Log.Error($"{type.FullName} cannot be added as a component.", this);
            return null;
        }
        if (type.GetConstructor(Type.EmptyTypes) is null)
        {
            Log.Error($"{type.FullName} has no parameterless constructor.", this);
            return null;
        }
        var c = (Component)Activator.CreateInstance(type)!;
        AddCreated(c);
        return c;
    }

    private void AddCreated(Component c)
    {
        if (c is Transform)
            throw new InvalidOperationException("An object has exactly one Transform; it is made with the object.");
        c.Attach(this);
        m_components.Add(c);
        if (c is Behaviour b && m_activeInTree)
        {
            b.Wake();
            b.RefreshOn();
        }
    }

    /// <summary>The first component of type <typeparamref name="T"/>, or null.</summary>
    public T? Get<T>() where T : class
    {
        ThrowIfDestroyed();
        foreach (var c in m_components)
            if (c is T t && !c.m_destroyed) return t;
        return null;
    }

    public Component? Get(Type type)
    {
        ThrowIfDestroyed();
        foreach (var c in m_components)
            if (type.IsInstanceOfType(c) && !c.m_destroyed) return c;
        return null;
    }

    public bool TryGet<T>(out T component) where T : class
    {
        var c = Get<T>();
        component = c!;
        return c is not null;
    }

    /// <summary>Adds every component of type <typeparamref name="T"/> to <paramref name="results"/> (which is cleared first).</summary>
    public void GetAll<T>(List<T> results) where T : class
    {
        ThrowIfDestroyed();
        results.Clear();
        foreach (var c in m_components)
            if (c is T t && !c.m_destroyed) results.Add(t);
    }

    public IReadOnlyList<Component> Components => m_components;

    /// <summary>The first <typeparamref name="T"/> on this object or its descendants, depth first.</summary>
    public T? FindInTree<T>(bool includeInactive = false) where T : class
    {
        ThrowIfDestroyed();
        return FindInTreeCore<T>(this, includeInactive);
    }

    private static T? FindInTreeCore<T>(SceneObject o, bool includeInactive) where T : class
    {
        if (o.m_destroyed || (!includeInactive && !o.m_activeInTree)) return null;
        foreach (var c in o.m_components)
            if (c is T t && !c.m_destroyed) return t;
        foreach (var child in o.m_transform.m_children)
        {
            var r = FindInTreeCore<T>(child.Object, includeInactive);
            if (r is not null) return r;
        }
        return null;
    }

    /// <summary>Every <typeparamref name="T"/> on this object and its descendants, depth first.</summary>
    public List<T> FindAllInTree<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindAllInTree(list, includeInactive);
        return list;
    }

    public void FindAllInTree<T>(List<T> results, bool includeInactive = false) where T : class
    {
        ThrowIfDestroyed();
        results.Clear();
        CollectInTree(this, results, includeInactive);
    }

    private static void CollectInTree<T>(SceneObject o, List<T> results, bool includeInactive) where T : class
    {
        if (o.m_destroyed || (!includeInactive && !o.m_activeInTree)) return;
        foreach (var c in o.m_components)
            if (c is T t && !c.m_destroyed) results.Add(t);
        foreach (var child in o.m_transform.m_children) CollectInTree(child.Object, results, includeInactive);
    }

    /// <summary>The first <typeparamref name="T"/> on this object or its ancestors, nearest first.</summary>
    public T? FindInAncestors<T>() where T : class
    {
        ThrowIfDestroyed();
        for (var t = m_transform; t is not null; t = t.m_parent)
        {
            foreach (var c in t.Object.m_components)
                if (c is T found && !c.m_destroyed) return found;
        }
        return null;
    }

    internal void RemoveComponent(Component c) => m_components.Remove(c);
}
