using System.Diagnostics;

namespace Engine;

/// <summary>
/// The work of a warm-up that draws what joins the world into several targets, spread over frames by a time
/// budget. Items join one list in the order they are met; each target takes them in that order from a cursor of
/// its own, and a target met later starts at the oldest item still pending, so it misses none that another target
/// is yet to take. An item leaves the list once every cursor has passed it. Once a frame has spent its budget
/// (the time between <see cref="Begin"/> and <see cref="End"/>, added up over the frame's warm-ups), nothing more
/// is taken until the next frame; a frame's first item is always taken, so the work moves however long one
/// item takes.
/// </summary>
internal sealed class WarmUpQueue<T>
{
    /// <summary>Where one target is in the list.</summary>
    public sealed class Cursor
    {
        internal long Next;
    }

    private readonly List<T> m_items = new();
    private readonly List<Cursor> m_cursors = new();
    // The index, counted since the queue began, of m_items[0].
    private long m_first;
    private int m_frame = int.MinValue;
    private long m_spent;
    private long m_openedAt;
    private bool m_open;
    private bool m_tookThisFrame;

    public WarmUpQueue(double budgetMs) => BudgetMs = budgetMs;

    /// <summary>Milliseconds a frame's warm-ups may take before the rest waits for the next frame.</summary>
    public double BudgetMs { get; set; }

    /// <summary>The tick source (stopwatch ticks); tests give a clock of their own.</summary>
    internal Func<long> Clock { get; set; } = Stopwatch.GetTimestamp;

    /// <summary>Items some target has still to take.</summary>
    public int Count => m_items.Count;

    public void Add(T item) => m_items.Add(item);

    /// <summary>A cursor for a new target, at the oldest item still pending.</summary>
    public Cursor NewCursor()
    {
        var cursor = new Cursor { Next = m_first };
        m_cursors.Add(cursor);
        return cursor;
    }

    public bool Pending(Cursor cursor) => cursor.Next < m_first + m_items.Count;

    /// <summary>Opens a warm-up of frame <paramref name="frame"/>; a frame's first opening starts its budget afresh.</summary>
    public void Begin(int frame)
    {
        if (frame != m_frame)
        {
            m_frame = frame;
            m_spent = 0;
            m_tookThisFrame = false;
        }
        m_openedAt = Clock();
        m_open = true;
    }

    /// <summary>Closes the warm-up opened by <see cref="Begin"/>: its time counts against the frame's budget.</summary>
    public void End()
    {
        if (!m_open) return;
        m_open = false;
        m_spent += Clock() - m_openedAt;
    }

    /// <summary>Whether the frame may take another item: its first, or one within the budget.</summary>
    public bool MayTake
    {
        get
        {
            if (!m_tookThisFrame) return true;
            long spent = m_spent + (m_open ? Clock() - m_openedAt : 0);
            return spent < (long)(BudgetMs * Stopwatch.Frequency / 1000.0);
        }
    }

    /// <summary>
    /// Whether frame <paramref name="frame"/> has taken work and spent its budget on it: another warm-up with a
    /// budget of its own waits for the next frame rather than add its first piece to this one.
    /// </summary>
    public bool Spent(int frame)
    {
        if (frame != m_frame || !m_tookThisFrame) return false;
        long spent = m_spent + (m_open ? Clock() - m_openedAt : 0);
        return spent >= (long)(BudgetMs * Stopwatch.Frequency / 1000.0);
    }

    /// <summary>Counts a piece of work taken from elsewhere (a target's own list) as the frame's.</summary>
    public void Took() => m_tookThisFrame = true;

    /// <summary>The target's next item, when it has one and the frame's budget allows it.</summary>
    public bool TryTake(Cursor cursor, out T item)
    {
        if (!Pending(cursor) || !MayTake)
        {
            item = default!;
            return false;
        }
        item = m_items[(int)(cursor.Next - m_first)];
        cursor.Next++;
        m_tookThisFrame = true;
        return true;
    }

    /// <summary>Drops the items every target has taken.</summary>
    public void Trim()
    {
        long least = m_first + m_items.Count;
        foreach (var cursor in m_cursors) least = Math.Min(least, cursor.Next);
        int taken = (int)(least - m_first);
        if (taken == 0) return;
        m_items.RemoveRange(0, taken);
        m_first = least;
    }

    /// <summary>Forgets the items and the targets.</summary>
    public void Clear()
    {
        m_items.Clear();
        m_cursors.Clear();
        m_first = 0;
    }
}
