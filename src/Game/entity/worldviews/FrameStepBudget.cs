using System.Collections;
using System.Diagnostics;
using Engine;

namespace Game.Entity;

/// <summary>
/// Work split into steps, run a frame at a time under a time budget: each piece of work is a routine whose every
/// step ends at a <c>yield return</c>; the pieces are taken in the order they were added, and steps are taken
/// until the frame has spent its budget. A frame's first step is always taken, so the work moves however long
/// one step takes. Work dropped before its end is disposed, so its routine's <c>finally</c> blocks undo what
/// it left half made. A step that throws is logged and ends its work.
/// </summary>
public sealed class FrameStepBudget
{
    private readonly Queue<IEnumerator> m_work = new();

    public FrameStepBudget(double budgetMs) => BudgetMs = budgetMs;

    /// <summary>Milliseconds a frame's steps may take before the rest waits for the next frame.</summary>
    public double BudgetMs { get; set; }

    /// <summary>The tick source (stopwatch ticks); tests give a clock of their own.</summary>
    internal Func<long> Clock { get; set; } = Stopwatch.GetTimestamp;

    /// <summary>Pieces of work not yet ended.</summary>
    public int Count => m_work.Count;

    public void Add(IEnumerator work) => m_work.Enqueue(work);

    /// <summary>Runs this frame's steps; the number of steps taken.</summary>
    public int Run()
    {
        if (m_work.Count == 0) return 0;
        long start = Clock();
        long budget = (long)(BudgetMs * Stopwatch.Frequency / 1000);
        int taken = 0;
        while (m_work.Count > 0 && (taken == 0 || Clock() - start < budget))
        {
            var work = m_work.Peek();
            taken++;
            bool more;
            try { more = work.MoveNext(); }
            catch (Exception ex)
            {
                Log.Exception(ex, "A step of work spread over frames failed; the rest of that work is dropped");
                more = false;
            }
            if (more) continue;
            m_work.Dequeue();
            Dispose(work);
        }
        return taken;
    }

    /// <summary>Drops every piece of work not yet ended, disposing each.</summary>
    public void Clear()
    {
        while (m_work.Count > 0) Dispose(m_work.Dequeue());
    }

    private static void Dispose(IEnumerator work)
    {
        try { (work as IDisposable)?.Dispose(); }
        catch (Exception ex) { Log.Exception(ex, "Undoing work spread over frames failed"); }
    }
}
