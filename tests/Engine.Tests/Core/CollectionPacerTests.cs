/*
 * Drives a CollectionPacer one frame at a time and checks when the end of a frame runs a
 * collection. Most tests give it delegates over plain counters, so allocation and collections are
 * whatever the test sets and no real collection is needed. xUnit builds a new instance for each
 * test case, so the counters start at zero every time. The last test instead lets a real host's
 * loop pace the real garbage collector.
 */
using Engine;

namespace Engine.Tests.Core;

public sealed class CollectionPacerTests
{
    // A fake runtime: bytes allocated so far and the young collections run, by the pacer or by the runtime itself.
    private long m_allocated;
    private int m_collections;
    /// <summary>
    /// Only young collections run through the pacer's delegate count here; m_collections also rises
    /// for the runtime's own and for middle ones.
    /// </summary>
    private int m_forced;

    /// <summary>
    /// The delegates read the fields at each call, so a test changes what the pacer sees by
    /// changing a field between frames.
    /// </summary>
    private CollectionPacer Pacer(long budget) => new()
    {
        BudgetBytes = budget,
        Allocated = () => m_allocated,
        YoungCollections = () => m_collections,
        CollectYoung = () => { m_collections++; m_forced++; },
    };

    // Each step: bytes allocated during the frame, whether the runtime collected by itself in it, and whether the
    // frame's end must collect.
    public static TheoryData<string, long, (long bytes, bool runtime, bool collects)[]> Cases => new()
    {
        { "the first frame only starts the count", 100, [(1000, false, false)] },
        { "below the budget nothing runs", 100, [(0, false, false), (60, false, false), (39, false, false)] },
        { "reaching the budget collects once and counts again", 100,
            [(0, false, false), (60, false, false), (40, false, true), (99, false, false), (1, false, true)] },
        { "one frame over the budget collects once", 100, [(0, false, false), (500, false, true), (10, false, false)] },
        { "the runtime's own collection starts the count again", 100,
            [(0, false, false), (90, false, false), (90, true, false), (90, false, false), (10, false, true)] },
        { "a budget of 0 leaves it to the runtime", 0, [(0, false, false), (1 << 30, false, false), (1 << 30, false, false)] },
    };

    /// <summary>
    /// With a budget of 100, frames of 60 and 40 bytes reach it exactly and collect; the next 99 do
    /// not, and 1 more does. After a collection by the runtime the count restarts at that frame's
    /// end: at 180 bytes in all nothing is due, at 270 only 90 have been counted, and at 280 the
    /// pacer collects.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void AYoungCollectionRunsAtTheFrameEndOnceTheBudgetIsAllocated(string @case, long budget, (long bytes, bool runtime, bool collects)[] frames)
    {
        var pacer = Pacer(budget);
        for (int i = 0; i < frames.Length; i++)
        {
            var (bytes, runtime, collects) = frames[i];
            m_allocated += bytes;
            // The pacer can learn of this collection only by seeing YoungCollections change, since
            // m_forced stays as it was.
            if (runtime) m_collections++;
            int before = m_forced;
            Assert.True(pacer.EndOfFrame() == collects, $"{@case}: frame {i}");
            Assert.Equal(collects ? before + 1 : before, m_forced);
        }
        // The pacer's own total leaves out the collections the runtime ran.
        Assert.Equal(m_forced, pacer.Collections);
    }

    public enum Runs { Nothing, Young, Middle }

    // Each step: bytes allocated during the frame, whether the runtime collected by itself in it, the middle
    // generation's size that a collection in the frame leaves, and what the frame's end must run. The budgets:
    // 100 bytes of young objects, 50 in the middle generation.
    public static TheoryData<string, (long bytes, bool runtime, long middle, Runs runs)[]> MiddleCases => new()
    {
        { "a middle generation below its budget is left alone",
            [(0, false, 0, Runs.Nothing), (100, false, 40, Runs.Young), (0, false, 0, Runs.Nothing), (0, false, 0, Runs.Nothing)] },
        { "a middle generation over its budget after a young collection goes in the next frame",
            [(0, false, 0, Runs.Nothing), (100, false, 60, Runs.Young), (10, false, 0, Runs.Middle), (0, false, 0, Runs.Nothing)] },
        { "a frame that runs a young collection puts the middle one off",
            [(0, false, 0, Runs.Nothing), (100, false, 60, Runs.Young), (100, false, 80, Runs.Young), (0, false, 0, Runs.Middle)] },
        { "the runtime's own collection is followed too",
            [(0, false, 0, Runs.Nothing), (10, true, 70, Runs.Nothing), (0, false, 0, Runs.Middle), (80, false, 0, Runs.Nothing)] },
        { "a middle collection starts the young count again",
            [(0, false, 0, Runs.Nothing), (100, false, 60, Runs.Young), (90, false, 0, Runs.Middle), (90, false, 0, Runs.Nothing), (10, false, 0, Runs.Young)] },
    };

    /// <summary>
    /// When a young collection leaves 60 bytes against the middle budget of 50, the middle one runs
    /// at the end of the next frame. If that frame allocates another 100 bytes, the young
    /// collection takes it and the middle one moves on by a frame.
    /// </summary>
    [Theory]
    [MemberData(nameof(MiddleCases))]
    public void TheMiddleGenerationIsCollectedInAFrameOfItsOwnOnceOverItsBudget(string @case, (long bytes, bool runtime, long middle, Runs runs)[] frames)
    {
        // What the pacer reads as the middle generation's size, and the size that the next
        // collection will set it to.
        long middle = 0, leaves = 0;
        var runs = new List<Runs>();
        var pacer = Pacer(100);
        pacer.MiddleBudgetBytes = 50;
        pacer.MiddleBytes = () => middle;
        pacer.CollectYoung = () => { m_collections++; m_forced++; middle = leaves; runs.Add(Runs.Young); };
        // A middle collection raises the young count as well, as the .NET runtime's own counter
        // does, but not m_forced.
        pacer.CollectMiddle = () => { m_collections++; middle = leaves; runs.Add(Runs.Middle); };
        for (int i = 0; i < frames.Length; i++)
        {
            var (bytes, runtime, after, expected) = frames[i];
            m_allocated += bytes;
            // Must be set before EndOfFrame, because a collection run in there copies it into
            // middle.
            leaves = after;
            if (runtime)
            {
                m_collections++;
                // The runtime collects during the frame, so the pacer already sees the new size at
                // its end; even at 70 bytes the middle collection still waits for the following
                // frame.
                middle = after;
            }
            runs.Clear();
            bool ran = pacer.EndOfFrame();
            // Assert.Single fails when a frame ran two collections, so this also checks that young
            // and middle ones do not share a frame.
            var seen = runs.Count == 0 ? Runs.Nothing : Assert.Single(runs);
            Assert.True(seen == expected, $"{@case}: frame {i} ran {seen}, not {expected}");
            Assert.Equal(expected != Runs.Nothing, ran);
        }
        // Collections counts both kinds, and MiddleCollections only the middle ones among them.
        Assert.Equal(frames.Count(f => f.runs != Runs.Nothing), pacer.Collections);
        Assert.Equal(frames.Count(f => f.runs == Runs.Middle), pacer.MiddleCollections);
    }

    [Fact]
    public void ADueMiddleCollectionWaitsForAShortFrame()
    {
        int middleRuns = 0;
        var pacer = Pacer(100);
        pacer.MiddleBudgetBytes = 50;
        pacer.MiddleFrameMs = 20;
        // The size stays at 60 even after the middle collection, so the last assertion shows that
        // a size still over budget does not by itself bring on another.
        pacer.MiddleBytes = () => 60;
        pacer.CollectMiddle = () => { m_collections++; middleRuns++; };
        pacer.EndOfFrame(5);
        m_allocated += 100;
        Assert.True(pacer.EndOfFrame(5));
        Assert.Equal(1, m_forced);
        // Both 30 and 21 exceed the limit of 20, so the due collection is held over, not dropped,
        // until the frame of 12.
        Assert.False(pacer.EndOfFrame(30));
        Assert.False(pacer.EndOfFrame(21));
        Assert.Equal(0, middleRuns);
        Assert.True(pacer.EndOfFrame(12));
        Assert.Equal(1, middleRuns);
        Assert.False(pacer.EndOfFrame(1));
    }

    [Fact]
    public void NoCollectionRunsInsideARegionWithoutCollections()
    {
        bool region = true;
        var pacer = Pacer(100);
        pacer.InNoCollectionRegion = () => region;
        pacer.EndOfFrame();
        m_allocated += 500;
        Assert.False(pacer.EndOfFrame());
        region = false;
        // Nothing was allocated since the last frame: the 500 bytes from inside the region still
        // count once it ends.
        Assert.True(pacer.EndOfFrame());
        Assert.Equal(1, m_forced);
    }

    private sealed class Allocates : Behaviour
    {
        /// <summary>
        /// Storing each array in a static field makes the allocation real, and replacing it turns
        /// the previous array into garbage.
        /// </summary>
        public static object? Kept;
        protected override void OnUpdate()
        {
            for (int i = 0; i < 256; i++) Kept = new byte[1024];
        }
    }

    [Fact]
    public void TheFrameLoopPacesTheRuntimesCollections()
    {
        using var host = new HeadlessHost();
        var pacer = host.Context.Loop.Collections;
        Assert.Equal(0, pacer.BudgetBytes);
        // At 256 KiB a frame, a budget of 1 MiB is reached about every fourth frame.
        pacer.BudgetBytes = 1 << 20;
        new SceneObject("allocates").Add<Allocates>();
        int before = GC.CollectionCount(0);
        host.Step(40); // some 10 MB, a quarter of a megabyte a frame
        Assert.InRange(pacer.Collections, 1, 40);
        // The runtime may collect by itself too, so its count can only be bounded from below.
        Assert.True(GC.CollectionCount(0) >= before + pacer.Collections);
    }
}
