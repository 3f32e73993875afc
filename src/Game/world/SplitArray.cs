namespace Game.World;

/// <summary>A growable array kept as fixed-length batches, so each batch can go to one instanced draw.</summary>
public sealed class SplitArray<T>
{
    public readonly List<T[]> m_datas = new();
    public readonly int m_splitCount;
    public int m_count;
    public int m_listCount;
    public int m_groupCount;

    public SplitArray(int splitCount) => m_splitCount = Math.Max(1, splitCount);

    public int Count => m_count;
    public int GroupCount => m_groupCount;

    public T this[int i]
    {
        get => m_datas[i / m_splitCount][i % m_splitCount];
        set => m_datas[i / m_splitCount][i % m_splitCount] = value;
    }

    /// <summary>The batch itself, for handing to a draw with <see cref="GetGroupItemCount"/> elements.</summary>
    public T[] GetGroup(int g) => m_datas[g];

    public void Add(T x)
    {
        int g = m_count / m_splitCount;
        if (g >= m_listCount)
        {
            m_datas.Add(new T[m_splitCount]);
            m_listCount++;
        }
        m_datas[g][m_count % m_splitCount] = x;
        m_groupCount = g + 1;
        m_count++;
    }

    /// <summary>Moves the last element into the hole; batches stay allocated for later adds.</summary>
    public void RemoveAt(int i)
    {
        if (i < 0 || i >= m_count) return;
        m_count--;
        if (i != m_count) this[i] = this[m_count];
        if (m_count % m_splitCount == 0) m_groupCount--;
    }

    public int GetGroupItemCount(int g) => m_count < m_splitCount * (g + 1) ? m_count % m_splitCount : m_splitCount;

    public void Clear()
    {
        m_datas.Clear();
        m_count = m_listCount = m_groupCount = 0;
    }
}
