/*
 * Drives one engine context through its frames. `RunFrame` opens the frame's timing and hands over
 * to `RunFrameSteps`, which runs the phases in a fixed order that hooks and modules rely on.
 * Behaviours come in through `Register` and go out through `Unregister`; the lists these keep
 * decide who each phase calls, while a separate queue holds those still owed `OnStart`. Destroy
 * requests gather in a queue that `Flush` empties twice a frame. Focus, pause and quit go to
 * behaviours through their own `Raise` methods, outside the phase order.
 */
namespace Engine;

/// <summary>
/// One context's frame: time, main-thread drain, scene point, input, start point, fixed steps, second start point,
/// update (hooks, routines, delayed calls), late update, destroy flush, render, end of frame, destroy flush.
/// </summary>
public sealed partial class FrameLoop
{
    private readonly EngineContext m_ctx;
    private readonly BehaviourList m_update = new();
    private readonly BehaviourList m_fixedUpdate = new();
    private readonly BehaviourList m_lateUpdate = new();
    private readonly List<Behaviour> m_startQueue = new();
    private readonly List<Behaviour> m_appHooks = new();
    private long m_enableSeq;
    private double m_fixedAccumulator;
    private double m_lastSettingsSave;

    internal FrameLoop(EngineContext ctx)
    {
        m_ctx = ctx;
        Routines = new RoutineScheduler(ctx.Time);
    }

    internal RoutineScheduler Routines { get; }

    /// <summary>The work time of each frame run, with the time of its named steps.</summary>
    public FrameTimes Times { get; } = new();

    /// <summary>Young collections run at a frame's end once enough was allocated, so none of them is long.</summary>
    public CollectionPacer Collections { get; } = new();

    /// <summary>Behaviours that receive OnUpdate right now.</summary>
    public int UpdateCount => m_update.Count;

    /// <summary>Called between phases by modules added later (physics, animators, UI); empty in the first increment.</summary>
    public event Action? AfterFixedStep;
    public event Action? BeforeLateUpdate;
    public event Action? BeforeRender;
    public event Action? AfterRender;

    internal void Register(Behaviour b)
    {
        b.m_enableSeq = ++m_enableSeq;
        if (b.Has(HookFlags.Update)) m_update.Add(b);
        if (b.Has(HookFlags.FixedUpdate)) m_fixedUpdate.Add(b);
        if (b.Has(HookFlags.LateUpdate)) m_lateUpdate.Add(b);
        // One list serves three hooks, so a member may have just one of them; the raising methods
        // test the flag again.
        if ((b.m_hooks & (HookFlags.AppFocus | HookFlags.AppPause | HookFlags.AppQuit)) != 0) m_appHooks.Add(b);
        // `Unregister` leaves the start queue alone, so a behaviour switched off and on before the
        // start point is still queued; the flag keeps it from being added twice.
        if (!b.m_started && !b.m_startQueued)
        {
            b.m_startQueued = true;
            m_startQueue.Add(b);
        }
    }

    internal void Unregister(Behaviour b)
    {
        if (b.Has(HookFlags.Update)) m_update.Remove(b);
        if (b.Has(HookFlags.FixedUpdate)) m_fixedUpdate.Remove(b);
        if (b.Has(HookFlags.LateUpdate)) m_lateUpdate.Remove(b);
        if ((b.m_hooks & (HookFlags.AppFocus | HookFlags.AppPause | HookFlags.AppQuit)) != 0) m_appHooks.Remove(b);
    }

    /// <summary>OnStart for the behaviours enabled since the last start point, in enable order.</summary>
    internal void StartPoint()
    {
        int i = 0;
        // Walked by index because an `OnStart` may enable more behaviours: they join the end of
        // this list and start in the same pass, where a foreach would throw.
        while (i < m_startQueue.Count)
        {
            var b = m_startQueue[i++];
            if (b.m_started || b.m_destroyed) { b.m_startQueued = false; continue; }
            if (!b.m_on) { b.m_startQueued = false; continue; } // queued again when it is next enabled
            b.m_startQueued = false;
            // Set before the call, so a behaviour that disables and re-enables itself in `OnStart`
            // is not queued again.
            b.m_started = true;
            if (b.Has(HookFlags.Start)) b.Call(HookFlags.Start);
        }
        m_startQueue.Clear();
    }

    internal void RunFrame(EngineHost host)
    {
        Times.BeginFrame();
        try { RunFrameSteps(host); }
        finally { Times.EndFrame(); }
    }

    private void RunFrameSteps(EngineHost host)
    {
        var time = m_ctx.Time;
        time.BeginFrame();
        m_ctx.Http.CheckTimeouts();
        using (Times.MeasurePhase(FrameTimes.QueuePhase)) m_ctx.MainThread.Drain();
        using (Times.MeasurePhase(FrameTimes.SceneLoadPhase)) m_ctx.Scenes.ApplyPending();
        host.RunPollInput();
        using (Times.MeasurePhase(FrameTimes.StartPhase)) StartPoint();

        m_fixedAccumulator += time.Delta;
        // Caps the steps of one frame: a `MaxDelta` of 0.1 and a `FixedDelta` of 0.03 give 4. The
        // floor on the divisor keeps a zero `FixedDelta` from dividing by zero.
        int maxSteps = Math.Max(1, (int)Math.Ceiling(time.MaxDelta / Math.Max(time.FixedDelta, 1e-4f)));
        int steps = 0;
        // The small tolerance lets a sum that rounding left just short of a full step still count
        // as one.
        while (m_fixedAccumulator + 1e-9 >= time.FixedDelta && steps < maxSteps)
        {
            using var fixedStep = Times.MeasurePhase(FrameTimes.FixedPhase);
            time.InFixedStep = true;
            try
            {
                m_fixedUpdate.Run(HookFlags.FixedUpdate);
                Raise(AfterFixedStep, "after-fixed-step module");
                Routines.ResumeFixedStep();
            }
            finally { time.InFixedStep = false; }
            m_fixedAccumulator -= time.FixedDelta;
            steps++;
        }
        // At the cap, at most one step of backlog is carried over. With 0.18 s gathered and 4
        // steps of 0.03, the 0.06 left becomes 0.03, so slow frames don't pile up ever more steps.
        if (steps == maxSteps) m_fixedAccumulator = Math.Min(m_fixedAccumulator, time.FixedDelta);

        // Behaviours enabled during the fixed steps get `OnStart` here, ahead of this frame's
        // update.
        using (Times.MeasurePhase(FrameTimes.StartPhase)) StartPoint();
        using (Times.MeasurePhase(FrameTimes.UpdatePhase)) m_update.Run(HookFlags.Update);
        using (Times.MeasurePhase(FrameTimes.RoutinePhase))
        {
            Routines.ResumeFrame();
            Routines.RunCalls();
        }
        // Measured as a named step, not a phase, so `EndFrame` considers it first when it looks
        // for a long frame's cause.
        using (FrameTimes.Measure(FrameTimes.Animation)) Raise(BeforeLateUpdate, "before-late-update module");
        using (Times.MeasurePhase(FrameTimes.LateUpdatePhase)) m_lateUpdate.Run(HookFlags.LateUpdate);

        using (Times.MeasurePhase(FrameTimes.DestroyPhase))
        {
            // Must precede the flush: due objects only move into the destroy queue here.
            RunDueDelayedDestroys();
            Flush();
        }

        using (Times.MeasurePhase(FrameTimes.BeforeDrawPhase)) Raise(BeforeRender, "before-render module");
        host.RunRenderFrame();
        Raise(AfterRender, "after-render module");
        using (Times.MeasurePhase(FrameTimes.RoutinePhase)) Routines.ResumeEndOfFrame();
        host.RunEndOfFrame();
        // Catches what rendering, end-of-frame routines and the host destroyed, so it doesn't
        // linger into the next frame.
        Flush();
        Collections.EndOfFrame(Times.MsSoFar);

        var settings = m_ctx.Settings;
        if (settings.IsDirty && time.RealSinceStartup - m_lastSettingsSave >= 5.0)
        {
            // Noted before saving, so a save that throws is not tried again for five seconds.
            m_lastSettingsSave = time.RealSinceStartup;
            settings.Save();
        }
    }

    private static void Raise(Action? a, string what)
    {
        if (a is null) return;
        try { a(); }
        catch (Exception ex) { Log.Exception(ex, $"The {what} threw"); }
    }

    internal void RaiseFocus(bool focused)
    {
        // Iterates a copy, since a hook may enable or disable behaviours and so change the list;
        // `m_on` then skips those an earlier hook switched off.
        foreach (var b in m_appHooks.ToArray())
            if (b.Has(HookFlags.AppFocus) && b.m_on) b.CallAppState(HookFlags.AppFocus, focused);
    }

    internal void RaisePause(bool paused)
    {
        foreach (var b in m_appHooks.ToArray())
            if (b.Has(HookFlags.AppPause) && b.m_on) b.CallAppState(HookFlags.AppPause, paused);
    }

    internal void RaiseQuit()
    {
        foreach (var b in m_appHooks.ToArray())
            if (b.Has(HookFlags.AppQuit) && b.m_on) b.Call(HookFlags.AppQuit);
    }
}
