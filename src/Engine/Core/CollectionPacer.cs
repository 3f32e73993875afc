namespace Engine;

/// <summary>
/// Keeps the collector's pauses within a frame's budget. On a machine with a large cache the runtime lets tens of
/// megabytes of young objects build up before it collects them, and a walk through streamed content keeps much of
/// what it allocates, so that one such collection copies some 20 MB and stops a frame for about 50 ms. At the end of
/// a frame in which more than <see cref="BudgetBytes"/> were allocated since the last collection, the pacer runs a
/// young one: each then finds at most that much to sort. What survives it goes to the middle generation, which the
/// runtime collects once megabytes have piled up there: while a scene loads nearly all of it survives again, and
/// such a collection moved 6-9 MB on and took 10-15 ms. So once the middle generation holds more than
/// <see cref="MiddleBudgetBytes"/> after a collection, the pacer collects it too, at the end of the next frame that
/// does not run a young one (its young objects are then few, and the pause is about the middle generation's own) and
/// that has taken at most <see cref="MiddleFrameMs"/> so far: a long frame is not made longer.
/// A collection the runtime ran by itself starts the count again; none is run while a region without collections is
/// open.
/// </summary>
public sealed class CollectionPacer
{
    /// <summary>The budget the client runs with: collections of a few milliseconds, some every hundred frames of a walk.</summary>
    public const long FrameLoopBudget = 4L << 20;

    /// <summary>The middle generation's size the client lets it reach before the pacer collects it.</summary>
    public const long FrameLoopMiddleBudget = 3L << 20;

    /// <summary>The longest frame the client's pacer collects the middle generation at the end of.</summary>
    public const double FrameLoopMiddleFrameMs = 20;

    private long m_base;
    private int m_seenCollections = -1;
    private bool m_middleDue;

    /// <summary>Bytes allocated between collections before the frame's end runs one; 0 (the default) leaves it to the runtime.</summary>
    public long BudgetBytes { get; set; }

    /// <summary>The middle generation's size after a collection above which the pacer collects that generation; 0 (the default) leaves it to the runtime.</summary>
    public long MiddleBudgetBytes { get; set; }

    /// <summary>The longest a frame may have taken for its end to collect the middle generation; 0 (the default): any frame.</summary>
    public double MiddleFrameMs { get; set; }

    /// <summary>Collections the pacer ran, of either kind.</summary>
    public int Collections { get; private set; }

    /// <summary>Of those, the collections of the middle generation.</summary>
    public int MiddleCollections { get; private set; }

    internal Func<long> Allocated { get; set; } = () => GC.GetTotalAllocatedBytes(false);
    internal Func<int> YoungCollections { get; set; } = () => GC.CollectionCount(0);
    internal Func<bool> InNoCollectionRegion { get; set; } = () => System.Runtime.GCSettings.LatencyMode == System.Runtime.GCLatencyMode.NoGCRegion;
    internal Action CollectYoung { get; set; } = () => GC.Collect(0, GCCollectionMode.Forced, blocking: true, compacting: false);
    internal Func<long> MiddleBytes { get; set; } = () => GC.GetGCMemoryInfo(GCKind.Any).GenerationInfo[1].SizeAfterBytes;
    internal Action CollectMiddle { get; set; } = () => GC.Collect(1, GCCollectionMode.Forced, blocking: true, compacting: false);

    /// <summary>Called once at the end of every frame, with what the frame has taken so far; true when it ran a collection.</summary>
    public bool EndOfFrame(double frameMs = 0)
    {
        if (BudgetBytes <= 0) return false;
        int seen = YoungCollections();
        long allocated = Allocated();
        if (seen != m_seenCollections)
        {
            // The first frame, or a collection the runtime ran by itself.
            bool first = m_seenCollections < 0;
            m_seenCollections = seen;
            m_base = allocated;
            if (!first) NoteMiddle();
            return false;
        }
        // A stretch someone asked to run without collections (a large document being read) is left alone.
        if (InNoCollectionRegion()) return false;
        if (allocated - m_base >= BudgetBytes)
        {
            CollectYoung();
            Collections++;
            Restart();
            NoteMiddle();
            return true;
        }
        if (!m_middleDue || (MiddleFrameMs > 0 && frameMs > MiddleFrameMs)) return false;
        m_middleDue = false;
        CollectMiddle();
        Collections++;
        MiddleCollections++;
        Restart();
        return true;
    }

    private void Restart()
    {
        m_seenCollections = YoungCollections();
        m_base = Allocated();
    }

    private void NoteMiddle() => m_middleDue = MiddleBudgetBytes > 0 && MiddleBytes() > MiddleBudgetBytes;
}
