namespace Game.Navigation.Waypoints;

/// <summary>
/// The open list of a graph's search: a fixed-capacity min-heap whose entries are the nodes themselves; a node is
/// in it when the entry at its stored slot is the node.
/// </summary>
public sealed class PathNodeQueue
{
    private readonly PathNode[] m_heap;
    private int m_count;

    public PathNodeQueue(int capacity) => m_heap = new PathNode[Math.Max(1, capacity)];

    public int Count => m_count;

    public void Clear()
    {
        Array.Clear(m_heap, 0, m_count);
        m_count = 0;
    }

    public bool Contains(PathNode node) => node.QueueIndex >= 0 && node.QueueIndex < m_count && ReferenceEquals(m_heap[node.QueueIndex], node);

    public void Enqueue(PathNode node, float priority)
    {
        if (m_count == m_heap.Length) throw new InvalidOperationException("the open list is full");
        node.Priority = priority;
        SiftUp(node, m_count++);
    }

    /// <summary>Lowers the priority of a node in the list and moves it to its new place; a higher one is ignored.</summary>
    public void DecreasePriority(PathNode node, float priority)
    {
        if (!Contains(node) || priority >= node.Priority) return;
        node.Priority = priority;
        SiftUp(node, node.QueueIndex);
    }

    private void SiftUp(PathNode node, int i)
    {
        float priority = node.Priority;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (m_heap[p].Priority <= priority) break;
            Place(m_heap[p], i);
            i = p;
        }
        Place(node, i);
    }

    public PathNode Dequeue()
    {
        var top = m_heap[0];
        var last = m_heap[--m_count];
        m_heap[m_count] = null!;
        if (m_count > 0)
        {
            int i = 0;
            while (true)
            {
                int l = 2 * i + 1;
                if (l >= m_count) break;
                int c = l + 1 < m_count && m_heap[l + 1].Priority < m_heap[l].Priority ? l + 1 : l;
                if (m_heap[c].Priority >= last.Priority) break;
                Place(m_heap[c], i);
                i = c;
            }
            Place(last, i);
        }
        top.QueueIndex = -1;
        return top;
    }

    private void Place(PathNode node, int slot)
    {
        m_heap[slot] = node;
        node.QueueIndex = slot;
    }
}
