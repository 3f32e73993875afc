namespace Game.Resources;

/// <summary>Waiting load requests in three first-in-first-out queues: high, middle, low.</summary>
public sealed class ResLoadPriorityQueue
{
    public const int PriorityHigh = 0;
    public const int PriorityMid = 1;
    public const int PriorityLow = 2;

    private readonly Queue<AsyncLoadResult> m_HighQueue = new(64);
    private readonly Queue<AsyncLoadResult> m_MidQueue = new(64);
    private readonly Queue<AsyncLoadResult> m_LowQueue = new(64);

    public int Count => m_HighQueue.Count + m_MidQueue.Count + m_LowQueue.Count;

    /// <summary>Any priority other than 0, 1 and 2 drops the request: it is not queued and never called back.</summary>
    public void Enqueue(AsyncLoadResult ret, int pri)
    {
        switch (pri)
        {
            case PriorityHigh: m_HighQueue.Enqueue(ret); break;
            case PriorityMid: m_MidQueue.Enqueue(ret); break;
            case PriorityLow: m_LowQueue.Enqueue(ret); break;
        }
    }

    public AsyncLoadResult? Dequeue() =>
        m_HighQueue.Count > 0 ? m_HighQueue.Dequeue()
        : m_MidQueue.Count > 0 ? m_MidQueue.Dequeue()
        : m_LowQueue.Count > 0 ? m_LowQueue.Dequeue()
        : null;

    public AsyncLoadResult? Peek() =>
        m_HighQueue.Count > 0 ? m_HighQueue.Peek()
        : m_MidQueue.Count > 0 ? m_MidQueue.Peek()
        : m_LowQueue.Count > 0 ? m_LowQueue.Peek()
        : null;

    public void Clear()
    {
        m_HighQueue.Clear();
        m_MidQueue.Clear();
        m_LowQueue.Clear();
    }

    /// <summary>Marks every waiting request of the id; true when at least one was newly marked.</summary>
    public bool CancelCmd(long id)
    {
        // Called for every patrol NPC that leaves the bands: no array of the queues per call.
        bool marked = Mark(m_HighQueue, id);
        marked |= Mark(m_MidQueue, id);
        marked |= Mark(m_LowQueue, id);
        return marked;
    }

    private static bool Mark(Queue<AsyncLoadResult> queue, long id)
    {
        bool marked = false;
        foreach (var r in queue)
            if (r.m_uid == id && !r.m_cancelled)
            {
                r.m_cancelled = true;
                marked = true;
            }
        return marked;
    }
}
