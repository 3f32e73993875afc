namespace Engine;

// Destroying objects and components: the destroy queue, delayed destroys and the flush that runs their hooks.
public sealed partial class FrameLoop
{
    private readonly List<EngineObject> m_destroyQueue = new();
    private readonly List<(EngineObject Obj, double Due)> m_delayedDestroys = new();
    // Scratch lists for the destroy passes, rented so that a hook destroying more inside a pass gets its own; views
    // spawned and removed as the player moves would otherwise leave a few lists of garbage each time.
    private readonly Stack<List<SceneObject>> m_freeOrders = new();
    private readonly Stack<List<Behaviour>> m_freeBehaviours = new();
    private readonly Stack<List<EngineObject>> m_freeBatches = new();

    private static List<T> Rent<T>(Stack<List<T>> free) => free.Count > 0 ? free.Pop() : new List<T>();

    private static void Return<T>(Stack<List<T>> free, List<T> list)
    {
        list.Clear();
        free.Push(list);
    }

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
            var batch = Rent(m_freeBatches);
            batch.AddRange(m_destroyQueue);
            m_destroyQueue.Clear();
            try
            {
                foreach (var o in batch) DestroyImmediate(o);
            }
            finally { Return(m_freeBatches, batch); }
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
        var order = Rent(m_freeOrders);
        var behaviours = Rent(m_freeBehaviours);
        try
        {
            DestroyObject(root, order, behaviours);
        }
        finally
        {
            Return(m_freeOrders, order);
            Return(m_freeBehaviours, behaviours);
        }
    }

    private void DestroyObject(SceneObject root, List<SceneObject> order, List<Behaviour> behaviours)
    {
        PostOrder(root, order);
        // Each object's behaviours are taken afresh for each pass: a hook of the first may add or remove some.
        foreach (var o in order)
        {
            o.CollectBehaviours(behaviours);
            foreach (var b in behaviours)
            {
                b.m_destroyQueuedFlush = true;
                b.RefreshOn();
            }
            behaviours.Clear();
        }
        foreach (var o in order)
        {
            o.CollectBehaviours(behaviours);
            foreach (var b in behaviours)
            {
                b.StopAllRoutines();
                Routines.CancelCalls(b, null);
                if (b.m_awoken && b.Has(HookFlags.Destroyed)) b.Call(HookFlags.Destroyed);
            }
            behaviours.Clear();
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
        // Nothing runs while the order is taken, so the children are read in place.
        var children = o.Transform.m_children;
        for (int i = 0; i < children.Count; i++) PostOrder(children[i].Object, order);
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
