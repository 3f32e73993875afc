namespace Engine;

public sealed partial class FrameLoop
{
    private readonly List<EngineObject> m_destroyQueue = new();
    private readonly List<(EngineObject Obj, double Due)> m_delayedDestroys = new();

    internal void Destroy(EngineObject obj, float delay)
    {
        if (obj is Transform)
        {
            Log.Error("A Transform cannot be destroyed; destroy its object instead.", (obj as Component)?.OwnerOrNull);
            return;
        }
        if (delay > 0)
        {
            m_delayedDestroys.Add((obj, m_ctx.Time.Elapsed + delay));
            return;
        }
        if (obj.m_destroyQueued) return;
        obj.m_destroyQueued = true;
        m_destroyQueue.Add(obj);
    }

    private void RunDueDelayedDestroys()
    {
        if (m_delayedDestroys.Count == 0) return;
        double now = m_ctx.Time.Elapsed + 1e-7;
        for (int i = m_delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, due) = m_delayedDestroys[i];
            if (due > now) continue;
            m_delayedDestroys.RemoveAt(i);
            if (EngineObject.IsAlive(obj)) Destroy(obj, 0);
        }
    }

    /// <summary>Runs the destroy hooks of everything marked since the last flush; destroys made by those hooks run too.</summary>
    internal void Flush()
    {
        while (m_destroyQueue.Count > 0)
        {
            var batch = m_destroyQueue.ToArray();
            m_destroyQueue.Clear();
            foreach (var o in batch) DestroyImmediate(o);
        }
    }

    internal void DestroyImmediate(EngineObject obj)
    {
        if (obj.m_destroyed) return;
        switch (obj)
        {
            case SceneObject so:
                DestroyObject(so);
                break;
            case Transform t:
                Log.Error("A Transform cannot be destroyed; destroy its object instead.", t.OwnerOrNull);
                break;
            case Component c:
                DestroyComponent(c);
                break;
            default:
                obj.m_destroyed = true;
                try { obj.OnObjectDestroyed(); }
                catch (Exception ex) { Log.Exception(ex, $"Destroying {obj.RawName} threw"); }
                break;
        }
    }

    private void DestroyObject(SceneObject root)
    {
        // Children first: every OnDisabled of the subtree, then every OnDestroyed, so a parent outlives its children's hooks.
        var order = new List<SceneObject>();
        PostOrder(root, order);
        foreach (var o in order)
            foreach (var b in o.BehavioursSnapshot())
            {
                b.m_destroyQueuedFlush = true;
                b.RefreshOn();
            }
        foreach (var o in order)
            foreach (var b in o.BehavioursSnapshot())
            {
                b.StopAllRoutines();
                Routines.CancelCalls(b, null);
                if (b.m_awoken && b.Has(HookFlags.Destroyed)) b.Call(HookFlags.Destroyed);
            }
        root.DetachFromHierarchy();
        // A destroy hook may have moved a node of the subtree under a live parent (parked for later, say): it is
        // destroyed all the same, so it leaves that parent too rather than stay there as a dead child.
        foreach (var o in order)
            if (!ReferenceEquals(o, root) && !IsUnder(o.Transform, root.Transform)) o.DetachFromHierarchy();
        foreach (var o in order)
        {
            foreach (var c in o.m_components) c.m_destroyed = true;
            o.m_activeInTree = false;
            o.m_destroyed = true;
        }
    }

    private static bool IsUnder(Transform t, Transform root)
    {
        for (var p = t.m_parent; p is not null; p = p.m_parent)
            if (ReferenceEquals(p, root)) return true;
        return false;
    }

    private static void PostOrder(SceneObject o, List<SceneObject> order)
    {
        if (o.m_destroyed) return;
        foreach (var c in o.Transform.m_children.ToArray()) PostOrder(c.Object, order);
        order.Add(o);
    }

    private void DestroyComponent(Component c)
    {
        if (c is Behaviour b)
        {
            b.m_destroyQueuedFlush = true;
            b.RefreshOn();
            b.StopAllRoutines();
            Routines.CancelCalls(b, null);
            if (b.m_awoken && b.Has(HookFlags.Destroyed)) b.Call(HookFlags.Destroyed);
        }
        c.OwnerOrNull?.RemoveComponent(c);
        c.m_destroyed = true;
    }
}
