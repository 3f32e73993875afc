namespace Game.Util;

/// <summary>A first-in first-out queue that worker threads and the main thread share; every access is locked.</summary>
public class ThreadSafeQueue
{
    private readonly object m_Mutex = new();
    private readonly Queue<object?> m_Queue;

    public ThreadSafeQueue(int size) => m_Queue = new Queue<object?>(Math.Max(0, size));

    public void Eequeue(object? obj)
    {
        lock (m_Mutex) m_Queue.Enqueue(obj);
    }

    public object? Dequeue()
    {
        lock (m_Mutex) return m_Queue.Count > 0 ? m_Queue.Dequeue() : null;
    }

    public void DequeueAll(List<object?>? list)
    {
        if (list == null) return;
        list.Clear();
        lock (m_Mutex)
        {
            while (m_Queue.Count > 0) list.Add(m_Queue.Dequeue());
        }
    }

    public int Count()
    {
        lock (m_Mutex) return m_Queue.Count;
    }
}
