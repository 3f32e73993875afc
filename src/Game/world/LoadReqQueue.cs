namespace Game.World;

/// <summary>The block loads waiting their turn, head first, taken nearest first by a spiral around the player's block.</summary>
public sealed class LoadReqQueue
{
    public readonly List<LoadReq> m_List = new(64);
    public readonly int m_Interval;
    public readonly int[][] m_Priority;

    private static readonly Comparison<LoadReq> s_byPriority = (a, b) => a.priority.CompareTo(b.priority);

    public LoadReqQueue(int interval)
    {
        m_Interval = interval;
        m_Priority = InitPriority(2 * interval + 1);
    }

    public int Count => m_List.Count;

    public void Enqueue(LoadReq req) => m_List.Add(req);

    public LoadReq? Dequeue()
    {
        if (m_List.Count == 0) return null;
        var head = m_List[0];
        m_List.RemoveAt(0);
        return head;
    }

    public LoadReq? Peek() => m_List.Count == 0 ? null : m_List[0];

    public void Clear() => m_List.Clear();

    /// <summary>
    /// The spiral table, [Δx + interval][Δz + interval]: 0 in the centre, then ring r numbered from (2r − 1)²,
    /// starting at (−r, −r + 1) with Δz rising, round clockwise to the corner (−r, −r), which gets the ring's last number.
    /// </summary>
    public static int[][] InitPriority(int size)
    {
        int interval = size / 2;
        var table = new int[size][];
        for (int i = 0; i < size; i++) table[i] = new int[size];
        for (int r = 1; r <= interval; r++)
        {
            int n = (2 * r - 1) * (2 * r - 1);
            int x = -r, z = -r + 1;
            void Put(int dx, int dz) => table[dx + interval][dz + interval] = n++;
            for (; z <= r; z++) Put(x, z);
            z = r;
            for (x = -r + 1; x <= r; x++) Put(x, z);
            x = r;
            for (z = r - 1; z >= -r; z--) Put(x, z);
            z = -r;
            for (x = r - 1; x >= -r; x--) Put(x, z);
        }
        return table;
    }

    /// <summary>Orders the waiting requests by the table around the player's block; outside the table they go last.</summary>
    public void Sort(int playerIndexX, int playerIndexZ)
    {
        foreach (var req in m_List)
        {
            int dx = req.xIndex - playerIndexX, dz = req.zIndex - playerIndexZ;
            req.priority = Math.Abs(dx) <= m_Interval && Math.Abs(dz) <= m_Interval ? m_Priority[dx + m_Interval][dz + m_Interval] : int.MaxValue;
        }
        m_List.Sort(s_byPriority);
    }
}
