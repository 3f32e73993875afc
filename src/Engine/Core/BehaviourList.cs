namespace Engine;

/// <summary>
/// The behaviours that receive one per-frame hook, by update order and then enable order. Removal only clears a
/// slot, and additions during a pass wait until it ends, so hooks can enable and disable others safely.
/// </summary>
internal sealed class BehaviourList
{
    private Behaviour?[] m_items = new Behaviour?[64];
    private int m_count;
    private int m_dead;
    private bool m_iterating;
    private readonly List<Behaviour> m_pendingAdds = new();
    private readonly Dictionary<Behaviour, int> m_index = new(ReferenceEqualityComparer.Instance);

    public int Count => m_count - m_dead + m_pendingAdds.Count;

    public void Add(Behaviour b)
    {
        if (m_iterating) { m_pendingAdds.Add(b); return; }
        Insert(b);
    }

    public void Remove(Behaviour b)
    {
        if (m_index.Remove(b, out int i))
        {
            m_items[i] = null;
            m_dead++;
            if (!m_iterating && m_dead > 32 && m_dead * 2 > m_count) Compact();
            return;
        }
        m_pendingAdds.Remove(b);
    }

    private void Insert(Behaviour b)
    {
        if (m_index.ContainsKey(b)) return;
        if (m_count == m_items.Length) { if (m_dead > 0) Compact(); if (m_count == m_items.Length) Array.Resize(ref m_items, m_items.Length * 2); }
        int pos = m_count;
        // Most behaviours share one order, so appending is the usual case; a lower order walks back to its place.
        while (pos > 0 && (m_items[pos - 1]?.m_order ?? int.MinValue) > b.m_order) pos--;
        if (pos < m_count)
        {
            Array.Copy(m_items, pos, m_items, pos + 1, m_count - pos);
            for (int j = pos + 1; j <= m_count; j++)
                if (m_items[j] is { } moved) m_index[moved] = j;
        }
        m_items[pos] = b;
        m_index[b] = pos;
        m_count++;
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < m_count; r++)
        {
            var b = m_items[r];
            if (b is null) continue;
            m_items[w] = b;
            m_index[b] = w;
            w++;
        }
        Array.Clear(m_items, w, m_count - w);
        m_count = w;
        m_dead = 0;
    }

    /// <summary>Calls <paramref name="hook"/> on each started behaviour that is still active and enabled.</summary>
    public void Run(HookFlags hook)
    {
        m_iterating = true;
        try
        {
            var items = m_items;
            int n = m_count;
            for (int i = 0; i < n; i++)
            {
                var b = items[i];
                if (b is null || !b.m_started || !b.m_on) continue;
                try
                {
                    switch (hook)
                    {
                        case HookFlags.Update: b.RunUpdate(); break;
                        case HookFlags.FixedUpdate: b.RunFixedUpdate(); break;
                        case HookFlags.LateUpdate: b.RunLateUpdate(); break;
                    }
                }
                catch (Exception ex)
                {
                    b.LogHookFailure(ex, hook.ToString());
                }
            }
        }
        finally
        {
            m_iterating = false;
        }
        if (m_pendingAdds.Count > 0)
        {
            foreach (var b in m_pendingAdds) Insert(b);
            m_pendingAdds.Clear();
        }
        if (m_dead > 0 && m_dead * 4 > m_count) Compact();
    }
}
