namespace Engine;

// Activation: the object's own flag, the cached active-in-tree state and the hooks that follow a change.
public sealed partial class SceneObject
{
    /// <summary>Sets the object's own active flag; the subtree wakes, enables or disables as its state in the tree changes.</summary>
    public void Activate(bool active)
    {
        ThrowIfDestroyed();
        if (m_selfActive == active) return;
        m_selfActive = active;
        UpdateActivation();
    }

    /// <summary>Brings the cached active-in-tree flags of the subtree up to date and runs the hooks that follow.</summary>
    internal void UpdateActivation()
    {
        var parent = m_transform.m_parent;
        bool parentActive = parent is null || parent.Object.m_activeInTree;
        bool target = parentActive && m_selfActive;
        if (target == m_activeInTree) return;

        // Scratch lists come from a per-thread pool so a steady off/on (a recycled list cell) allocates nothing; a
        // behaviour's hook may switch another object and nest here, so each pass holds its own pair until it ends.
        var changed = RentObjects();
        var hooks = RentBehaviours();
        try
        {
            Collect(this, parentActive, changed);
            if (target)
            {
                // The whole subtree wakes, parents first, before any of it is enabled.
                for (int i = 0; i < changed.Count; i++)
                {
                    FillBehaviours(changed[i], hooks);
                    for (int j = 0; j < hooks.Count; j++) hooks[j].Wake();
                }
                for (int i = 0; i < changed.Count; i++)
                {
                    FillBehaviours(changed[i], hooks);
                    for (int j = 0; j < hooks.Count; j++) hooks[j].RefreshOn();
                }
            }
            else
            {
                for (int i = 0; i < changed.Count; i++)
                {
                    FillBehaviours(changed[i], hooks);
                    for (int j = 0; j < hooks.Count; j++)
                    {
                        hooks[j].RefreshOn();
                        hooks[j].StopAllRoutines();
                    }
                }
            }
        }
        finally
        {
            Return(changed, hooks);
        }
    }

    [ThreadStatic] private static Stack<List<SceneObject>>? t_objectLists;
    [ThreadStatic] private static Stack<List<Behaviour>>? t_behaviourLists;

    private static List<SceneObject> RentObjects()
    {
        var pool = t_objectLists ??= new Stack<List<SceneObject>>();
        return pool.Count > 0 ? pool.Pop() : new List<SceneObject>();
    }

    private static List<Behaviour> RentBehaviours()
    {
        var pool = t_behaviourLists ??= new Stack<List<Behaviour>>();
        return pool.Count > 0 ? pool.Pop() : new List<Behaviour>();
    }

    private static void Return(List<SceneObject> objects, List<Behaviour> behaviours)
    {
        // Cleared so a pooled list keeps no destroyed object alive.
        objects.Clear();
        behaviours.Clear();
        t_objectLists!.Push(objects);
        t_behaviourLists!.Push(behaviours);
    }

    /// <summary>The object's behaviours as they stand now, so a hook adding or removing a component does not disturb the walk.</summary>
    private static void FillBehaviours(SceneObject o, List<Behaviour> into)
    {
        into.Clear();
        foreach (var c in o.m_components) if (c is Behaviour b) into.Add(b);
    }

    private static void Collect(SceneObject o, bool parentActive, List<SceneObject> changed)
    {
        if (o.m_destroyed) return;
        bool target = parentActive && o.m_selfActive;
        if (o.m_activeInTree == target) return;
        o.m_activeInTree = target;
        changed.Add(o);
        foreach (var c in o.m_transform.m_children) Collect(c.Object, target, changed);
    }

    /// <summary>Appends the behaviours in component order, for callers that keep a list of their own.</summary>
    internal void CollectBehaviours(List<Behaviour> into)
    {
        foreach (var c in m_components) if (c is Behaviour b) into.Add(b);
    }

    internal Behaviour[] BehavioursSnapshot()
    {
        int n = 0;
        foreach (var c in m_components) if (c is Behaviour) n++;
        if (n == 0) return Array.Empty<Behaviour>();
        var arr = new Behaviour[n];
        int i = 0;
        foreach (var c in m_components) if (c is Behaviour b) arr[i++] = b;
        return arr;
    }
}
