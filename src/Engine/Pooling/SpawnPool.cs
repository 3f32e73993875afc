using System.Numerics;

namespace Engine;

/// <summary>
/// Keeps switched-off instances of templates for reuse. With a template cap of 1 or more, a new template arriving
/// while that many are kept makes the pool release the oldest kept template that has no instance in use.
/// </summary>
public sealed class SpawnPool : Behaviour
{
    private sealed class Entry(Transform template)
    {
        public readonly Transform Template = template;
        public readonly List<Transform> Free = new();
        public readonly HashSet<Transform> InUse = new();
    }

    // Oldest kept template first.
    private readonly List<Entry> m_entries = new();
    private readonly Dictionary<Transform, Entry> m_owner = new();
    // A delayed despawn applies only to the use it was asked for, not to a later spawn of the same instance.
    private readonly Dictionary<Transform, int> m_useCount = new();

    public string PoolName { get; internal set; } = "";

    /// <summary>The number of templates whose instances are kept; 0 or less: no cap.</summary>
    public int Limit { get; set; }

    public int TemplateCount => m_entries.Count;

    /// <summary>Instances of <paramref name="template"/> kept switched off.</summary>
    public int FreeCount(Transform template) => Find(template)?.Free.Count ?? 0;

    public Transform? Spawn(Transform template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        if (template == null)
        {
            Log.Error($"spawn pool {PoolName}: spawn without a live template");
            return null;
        }
        var entry = Find(template) ?? AddEntry(template);
        Transform? inst = null;
        while (entry.Free.Count > 0 && inst == null)
        {
            var candidate = entry.Free[^1];
            entry.Free.RemoveAt(entry.Free.Count - 1);
            if (candidate != null) inst = candidate;
            else m_owner.Remove(candidate!);
        }
        if (inst == null)
        {
            var copy = SceneObject.Instantiate(template.Object, position, rotation, parent);
            copy.Activate(false);
            inst = copy.Transform;
            m_owner[inst] = entry;
        }
        else
        {
            inst.SetParent(parent, keepWorld: true);
        }
        inst.SetPositionAndRotation(position, rotation);
        entry.InUse.Add(inst);
        m_useCount[inst] = m_useCount.GetValueOrDefault(inst) + 1;
        inst.Object.Activate(true);
        Notify(inst, spawned: true);
        return inst;
    }

    /// <summary>Switches the instance off and keeps it under <paramref name="parent"/>; false when it is not this pool's.</summary>
    public bool Despawn(Transform instance, Transform? parent)
    {
        if (instance == null) return false;
        if (!m_owner.TryGetValue(instance, out var entry))
        {
            Log.Warning($"spawn pool {PoolName}: {instance.Object.Name} was not spawned here; destroyed instead");
            EngineObject.Destroy(instance.Object);
            return false;
        }
        if (!entry.InUse.Remove(instance)) return true;
        instance.Object.Activate(false);
        instance.SetParent(parent, keepWorld: true);
        entry.Free.Add(instance);
        Notify(instance, spawned: false);
        return true;
    }

    /// <summary>Despawns after <paramref name="seconds"/> of game time, unless the instance was despawned and reused meanwhile.</summary>
    public void Despawn(Transform instance, float seconds, Transform? parent)
    {
        if (instance == null) return;
        if (seconds <= 0)
        {
            Despawn(instance, parent);
            return;
        }
        var use = m_useCount.GetValueOrDefault(instance);
        CallLater(() =>
        {
            if (instance != null && m_useCount.GetValueOrDefault(instance) == use) Despawn(instance, parent);
        }, seconds);
    }

    private readonly List<IPoolable> m_notify = new();

    // A throwing hook is logged; the pool's own bookkeeping is already done and stays.
    private void Notify(Transform instance, bool spawned)
    {
        instance.Object.FindAllInTree(m_notify, includeInactive: true);
        foreach (var p in m_notify)
        {
            try
            {
                if (spawned) p.OnSpawned();
                else p.OnDespawned();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"spawn pool {PoolName}: a {(spawned ? "spawn" : "despawn")} hook of {instance.Object.Name} threw");
            }
        }
        m_notify.Clear();
    }

    private Entry? Find(Transform template)
    {
        foreach (var e in m_entries)
            if (ReferenceEquals(e.Template, template)) return e;
        return null;
    }

    private Entry AddEntry(Transform template)
    {
        DropDeadTemplates();
        if (Limit >= 1 && m_entries.Count >= Limit)
        {
            foreach (var e in m_entries)
            {
                e.InUse.RemoveWhere(t => t == null);
                if (e.InUse.Count > 0) continue;
                Release(e);
                break;
            }
        }
        var entry = new Entry(template);
        m_entries.Add(entry);
        return entry;
    }

    private void DropDeadTemplates()
    {
        for (int i = m_entries.Count - 1; i >= 0; i--)
        {
            var e = m_entries[i];
            if (e.Template != null) continue;
            e.InUse.RemoveWhere(t => t == null);
            if (e.InUse.Count == 0) Release(e);
        }
    }

    private void Release(Entry e)
    {
        m_entries.Remove(e);
        foreach (var t in e.Free)
        {
            m_owner.Remove(t);
            m_useCount.Remove(t);
            if (t != null) EngineObject.Destroy(t.Object);
        }
        e.Free.Clear();
    }

    protected override void OnDestroyed() => SpawnPools.Forget(this);
}
