namespace Engine;

/// <summary>
/// Keeps the collector's pauses within a frame's budget. On a machine with a large cache the runtime lets tens of
/// megabytes of young objects build up before it collects them, and a walk through streamed content keeps much of
/// what it allocates, so that one such collection copies some 20 MB and stops a frame for about 50 ms. At the end of
/// a frame in which more than <see cref="BudgetBytes"/> were allocated since the last collection, the pacer runs a
/// young one: each then finds at most that much to sort, and the collector still moves it on to the older
/// generations by its own budgets. A collection the runtime ran by itself starts the count again; none is run
/// while a region without collections is open.
/// </summary>
public sealed class CollectionPacer
{
    /// <summary>The budget the client runs with: collections of a few milliseconds, some every hundred frames of a walk.</summary>
    public const long FrameLoopBudget = 4L << 20;

    private long m_base;
    private int m_seenCollections = -1;

    /// <summary>Bytes allocated between collections before the frame's end runs one; 0 (the default) leaves it to the runtime.</summary>
    public long BudgetBytes { get; set; }

    /// <summary>Collections the pacer ran.</summary>
    public int Collections { get; private set; }

    internal Func<long> Allocated { get; set; } = () => GC.GetTotalAllocatedBytes(false);
    internal Func<int> YoungCollections { get; set; } = () => GC.CollectionCount(0);
    internal Func<bool> InNoCollectionRegion { get; set; } = () => System.Runtime.GCSettings.LatencyMode == System.Runtime.GCLatencyMode.NoGCRegion;
    internal Action CollectYoung { get; set; } = () => GC.Collect(0, GCCollectionMode.Forced, blocking: true, compacting: false);

    /// <summary>Called once at the end of every frame; true when it ran a collection.</summary>
    public bool EndOfFrame()
    {
        if (BudgetBytes <= 0) return false;
        int seen = YoungCollections();
        long allocated = Allocated();
        if (seen != m_seenCollections)
        {
            m_seenCollections = seen;
            m_base = allocated;
            return false;
        }
        // A stretch someone asked to run without collections (a large document being read) is left alone.
        if (allocated - m_base < BudgetBytes || InNoCollectionRegion()) return false;
        CollectYoung();
        Collections++;
        m_seenCollections = YoungCollections();
        m_base = Allocated();
        return true;
    }
}
