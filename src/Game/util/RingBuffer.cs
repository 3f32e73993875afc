namespace Game.Util;

/// <summary>A fixed-size history that keeps the newest elements, overwriting the oldest.</summary>
public class RingBuffer<T>
{
    private readonly T[] m_Data;
    private readonly int m_Size;
    private int m_Head = -1;
    private int m_Tail = -1;

    public RingBuffer(int size)
    {
        // A buffer without slots could hold nothing and would divide by zero on the first add.
        if (size < 1) throw new ArgumentOutOfRangeException(nameof(size), size, "a ring buffer needs at least one slot");
        m_Size = size;
        m_Data = new T[size];
    }

    public void Reset() => m_Head = m_Tail = -1;

    public int GetNextIndex(int curIndex) => (curIndex + 1) % m_Size;

    public void Add(T t)
    {
        if (m_Head < 0 && m_Tail < 0)
        {
            m_Head = m_Tail = 0;
            m_Data[0] = t;
            return;
        }
        m_Head = GetNextIndex(m_Head);
        if (m_Head == m_Tail) m_Tail = GetNextIndex(m_Tail);
        m_Data[m_Head] = t;
    }

    public int Count()
    {
        if (m_Head < 0) return 0;
        int head = m_Head < m_Tail ? m_Head + m_Size : m_Head;
        return head - m_Tail + 1;
    }

    public int Capacity() => m_Size;

    public T GetHead() => m_Head < 0 ? default! : m_Data[m_Head];
    public T GetTail() => m_Tail < 0 ? default! : m_Data[m_Tail];

    internal int Head => m_Head;
    internal int Tail => m_Tail;
}
