/*
 * Drives two lists against one clock: routines, resumed at three points according to the wait they
 * recorded, and delayed calls, run by RunCalls once due. Both passes fix their count before
 * looping and remove finished entries only afterwards, so bodies and actions may add, stop or
 * cancel entries without shifting the indices in use. Stopping and cancelling therefore just set a
 * flag that the next sweep acts on.
 */
namespace Engine;

/// <summary>Resumes the routines of one engine context at the frame's routine, fixed-step and end-of-frame points.</summary>
internal sealed class RoutineScheduler
{
    private readonly List<Routine> m_routines = new();
    private readonly List<DelayedCall> m_calls = new();

    public RoutineScheduler(TimeState time)
    {
        Time = time;
        // Made once: the frame points run every frame and should not allocate.
        m_frameReady = r => r.m_state is not (Routine.State.EndOfFrame or Routine.State.FixedStep) && r.IsReady(Time);
    }

    private readonly Func<Routine, bool> m_frameReady;
    private static readonly Func<Routine, bool> s_endOfFrameReady = r => r.m_state == Routine.State.EndOfFrame;
    private static readonly Func<Routine, bool> s_fixedReady = r => r.m_state == Routine.State.FixedStep;
    private static readonly Predicate<Routine> s_finished = r => !r.IsRunning;

    public TimeState Time { get; }

    public int Count => m_routines.Count;

    /// <summary>
    /// Runs the body to its first yield before returning. A routine that ends in that step stays in
    /// the list, and in Count, until a later resume sweeps it.
    /// </summary>
    public Routine Start(Routine r)
    {
        m_routines.Add(r);
        r.Step();
        return r;
    }

    public void ResumeFrame() => Resume(m_frameReady);

    public void ResumeEndOfFrame() => Resume(s_endOfFrameReady);

    public void ResumeFixedStep() => Resume(s_fixedReady);

    private void Resume(Func<Routine, bool> ready)
    {
        // Routines started while resuming have already run to their first yield; they wait for the next point.
        int n = m_routines.Count;
        if (n == 0) return;
        for (int i = 0; i < n; i++)
        {
            var r = m_routines[i];
            // An earlier routine in this pass may have stopped this one, so IsRunning is checked
            // again here.
            if (r.IsRunning && ready(r)) r.Step();
        }
        m_routines.RemoveAll(s_finished);
    }

    /// <summary>
    /// The due time is in scaled time; a negative delay counts as zero, and a period of zero or
    /// less makes the call run once.
    /// </summary>
    public DelayedCall AddCall(Behaviour owner, string name, Action action, double delay, double period)
    {
        var call = new DelayedCall(owner, name, action, Time.Elapsed + Math.Max(0, delay), period);
        m_calls.Add(call);
        return call;
    }

    public void RunCalls()
    {
        int n = m_calls.Count;
        if (n == 0) return;
        for (int i = 0; i < n; i++)
        {
            var c = m_calls[i];
            if (c.Cancelled || Time.Elapsed + 1e-7 < c.Due) continue;
            if (c.Owner.m_destroyed) { c.Cancelled = true; continue; }
            // Done before the action, so a cancel made inside it sticks and a throw does not
            // repeat a single call. The next due time builds on the last one, not on now: due 1.0
            // with period 0.5 and run at 1.02, it is next due at 1.5. A late call runs once per
            // pass until it catches up.
            if (c.Period > 0) c.Due += c.Period; else c.Cancelled = true;
            try { c.Action(); }
            catch (Exception ex) { c.Owner.LogHookFailure(ex, $"delayed call {c.Name}"); }
        }
        m_calls.RemoveAll(c => c.Cancelled);
    }

    /// <summary>
    /// A null name matches each call of the owner.
    /// </summary>
    public void CancelCalls(Behaviour owner, string? name)
    {
        foreach (var c in m_calls)
            if (c.Owner == owner && (name is null || c.Name == name)) c.Cancelled = true;
    }

    public bool HasCall(Behaviour owner, string? name)
    {
        foreach (var c in m_calls)
            if (!c.Cancelled && ReferenceEquals(c.Owner, owner) && (name is null || c.Name == name)) return true;
        return false;
    }
}
