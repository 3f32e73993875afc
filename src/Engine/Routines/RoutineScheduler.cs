namespace Engine;

/// <summary>Resumes the routines of one engine context at the frame's routine, fixed-step and end-of-frame points.</summary>
internal sealed class RoutineScheduler
{
    private readonly List<Routine> m_routines = new();
    private readonly List<DelayedCall> m_calls = new();

    public RoutineScheduler(TimeState time) => Time = time;

    public TimeState Time { get; }

    public int Count => m_routines.Count;

    public Routine Start(Routine r)
    {
        m_routines.Add(r);
        r.Step();
        return r;
    }

    public void ResumeFrame() => Resume(r => r.m_state is not (Routine.State.EndOfFrame or Routine.State.FixedStep) && r.IsReady(Time));

    public void ResumeEndOfFrame() => Resume(r => r.m_state == Routine.State.EndOfFrame);

    public void ResumeFixedStep() => Resume(r => r.m_state == Routine.State.FixedStep);

    private void Resume(Func<Routine, bool> ready)
    {
        // Routines started while resuming have already run to their first yield; they wait for the next point.
        int n = m_routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = m_routines[i];
            if (r.IsRunning && ready(r)) r.Step();
        }
        m_routines.RemoveAll(r => !r.IsRunning);
    }

    public DelayedCall AddCall(Behaviour owner, string name, Action action, double delay, double period)
    {
        var call = new DelayedCall(owner, name, action, Time.Elapsed + Math.Max(0, delay), period);
        m_calls.Add(call);
        return call;
    }

    public void RunCalls()
    {
        int n = m_calls.Count;
        for (int i = 0; i < n; i++)
        {
            var c = m_calls[i];
            if (c.Cancelled || Time.Elapsed + 1e-7 < c.Due) continue;
            if (c.Owner.m_destroyed) { c.Cancelled = true; continue; }
            if (c.Period > 0) c.Due += c.Period; else c.Cancelled = true;
            try { c.Action(); }
            catch (Exception ex) { c.Owner.LogHookFailure(ex, $"delayed call {c.Name}"); }
        }
        m_calls.RemoveAll(c => c.Cancelled);
    }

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
