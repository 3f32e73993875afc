/*
 * Collects objects until the maximum is reached, then serves them in rotation through GetElement.
 * Add ignores further items once full, so callers can check IsFull first.
 */
using Engine;

namespace Game.Util;

/// <summary>Engine objects filled up to a maximum and then handed out round-robin, so a fixed set is reused in turn.</summary>
public class CycleList<T> where T : EngineObject
{
    private readonly List<T> m_List;
    private int m_MaxLength;
    private int m_CurrentIndex;

    public CycleList(int maxLength)
    {
        m_MaxLength = Math.Max(1, maxLength);
        m_List = new List<T>(m_MaxLength);
    }

    public int MaxLength
    {
        get => m_MaxLength;
        // Lowering the limit below Count drops nothing; it only stops further adds.
        set => m_MaxLength = Math.Max(1, value);
    }

    public int Count => m_List.Count;

    public void Add(T item)
    {
        if (m_List.Count < m_MaxLength) m_List.Add(item);
    }

    public T? GetElement()
    {
        if (m_List.Count == 0) return null;
        // Wrapping happens before the read, so the index may rest at Count: after three of three
        // items it is 3, which becomes 0, or selects a fourth item added meanwhile.
        m_CurrentIndex %= m_List.Count;
        return m_List[m_CurrentIndex++];
    }

    public bool IsFull() => m_List.Count >= m_MaxLength;

    public bool Contains(T item)
    {
        if (!EngineObject.IsAlive(item)) return false;
        foreach (var e in m_List)
            if (e is not null && e.InstanceId == item.InstanceId) return true;
        return false;
    }

    public void Clear()
    {
        m_List.Clear();
        m_CurrentIndex = 0;
    }

    [System.Diagnostics.Conditional("CYCLELIST_DEBUG")]
    public void PrintList() { }
}
