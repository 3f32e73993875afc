namespace Engine;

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

        var changed = new List<SceneObject>();
        Collect(this, parentActive, changed);
        if (target)
        {
            // The whole subtree wakes, parents first, before any of it is enabled.
            foreach (var o in changed)
                foreach (var b in o.BehavioursSnapshot())
                    b.Wake();
            foreach (var o in changed)
                foreach (var b in o.BehavioursSnapshot())
                    b.RefreshOn();
        }
        else
        {
            foreach (var o in changed)
                foreach (var b in o.BehavioursSnapshot())
                {
                    b.RefreshOn();
                    b.StopAllRoutines();
                }
        }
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
