/*
 * Runs one routine as a stack of enumerators, so an enumerator yielded by another runs to its end
 * before the outer one goes on. Step advances the top of the stack until a yield that has to wait,
 * and records that wait in m_state together with m_until, m_frame or m_ready. RoutineScheduler
 * reads those fields at its resume points and calls Step again once the wait is over. The routine
 * ends when the stack runs empty, when Stop is called, or when its body or wait condition throws.
 */
using System.Collections;

namespace Engine;

/// <summary>A running cooperative routine: one step per resume, on the main thread.</summary>
public sealed class Routine
{
    internal enum State { NextFrame, ScaledTime, RealTime, Frames, EndOfFrame, FixedStep, Condition }

    private readonly Stack<IEnumerator> m_stack = new();
    internal readonly Behaviour? m_owner;
    internal State m_state;
    /// <summary>
    /// Read against scaled or real time depending on m_state, so the two must be set together, as
    /// Arm does.
    /// </summary>
    internal double m_until;
    internal int m_frame;
    internal Func<bool>? m_ready;
    private readonly RoutineScheduler m_scheduler;

    internal Routine(RoutineScheduler scheduler, Behaviour? owner, IEnumerator body)
    {
        m_scheduler = scheduler;
        m_owner = owner;
        m_stack.Push(body);
    }

    public bool IsRunning { get; private set; } = true;

    public void Stop()
    {
        // Makes a second Stop harmless, so the owner is told to forget the routine just once.
        if (!IsRunning) return;
        IsRunning = false;
        m_stack.Clear();
        m_owner?.ForgetRoutine(this);
    }

    /// <summary>Runs the routine until its next yield.</summary>
    internal void Step()
    {
        var time = m_scheduler.Time;
        while (IsRunning)
        {
            var top = m_stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                string where = m_owner is null ? "routine" : m_owner.Path;
                Log.Exception(ex, $"{where}: routine threw and ends", m_owner?.OwnerOrNull);
                Stop();
                return;
            }
            // The body may have stopped its own routine during MoveNext; the stack is then empty
            // and the Pop below would throw.
            if (!IsRunning) return;
            if (!moved)
            {
                m_stack.Pop();
                if (m_stack.Count == 0) { Stop(); return; }
                // The enumerator underneath resumes within this same step, so finishing a nested
                // one costs no frame.
                continue;
            }
            // Cases are tried in order: an object that is both an IEnumerator and an
            // IWaitCondition is run as a nested body, not polled.
            switch (top.Current)
            {
                case null:
                    m_state = State.NextFrame;
                    // Yielded in frame 10, this is ready from frame 11, so a second check in frame
                    // 10 does not run it again.
                    m_frame = time.FrameCount + 1;
                    return;
                case WaitInstruction w:
                    Arm(w, time);
                    return;
                case IEnumerator nested:
                    m_stack.Push(nested);
                    continue;
                case Routine other:
                    m_state = State.Condition;
                    m_ready = () => !other.IsRunning;
                    return;
                case AsyncOp op:
                    m_state = State.Condition;
                    m_ready = () => op.IsDone;
                    return;
                case IWaitCondition wc:
                    m_state = State.Condition;
                    m_ready = () => !wc.KeepWaiting;
                    return;
                // A value of any other type, such as a number, waits one frame just as null does.
                default:
                    m_state = State.NextFrame;
                    m_frame = time.FrameCount + 1;
                    return;
            }
        }
    }

    private void Arm(WaitInstruction w, TimeState time)
    {
        switch (w.Kind)
        {
            case WaitKind.ScaledSeconds:
                m_state = State.ScaledTime;
                // Counted from the moment of the yield. With zero or negative seconds the routine
                // is ready at the next ResumeFrame.
                m_until = time.Elapsed + w.Amount;
                break;
            case WaitKind.RealSeconds:
                m_state = State.RealTime;
                m_until = time.RealSinceStartup + w.Amount;
                break;
            case WaitKind.Frames:
                m_state = State.Frames;
                m_frame = time.FrameCount + (int)w.Amount;
                break;
            case WaitKind.EndOfFrame:
                m_state = State.EndOfFrame;
                break;
            case WaitKind.FixedStep:
                m_state = State.FixedStep;
                break;
            case WaitKind.Until:
                m_state = State.Condition;
                m_ready = w.Condition;
                break;
            case WaitKind.While:
                m_state = State.Condition;
                var c = w.Condition!;
                // Inverted so that a true m_ready means "go on" for each kind of condition.
                m_ready = () => !c();
                break;
        }
    }

    // Sums of float frame times drift by a few ulps; this keeps 30 frames of 1/30 s equal to one second.
    private const double Epsilon = 1e-7;

    /// <summary>
    /// Tells whether the recorded wait is over, without changing it; a condition that throws ends
    /// the routine instead.
    /// </summary>
    internal bool IsReady(TimeState time)
    {
        switch (m_state)
        {
            case State.NextFrame:
            case State.Frames:
                return time.FrameCount >= m_frame;
            case State.ScaledTime:
                return time.Elapsed + Epsilon >= m_until;
            case State.RealTime:
                return time.RealSinceStartup + Epsilon >= m_until;
            case State.Condition:
                // A missing condition counts as met, so the routine resumes rather than waiting
                // forever.
                try { return m_ready is null || m_ready(); }
                catch (Exception ex)
                {
                    Log.Exception(ex, $"{m_owner?.Path ?? "routine"}: wait condition threw; the routine ends", m_owner?.OwnerOrNull);
                    Stop();
                    return false;
                }
            // EndOfFrame and FixedStep are not decided here: the scheduler resumes them by m_state
            // alone at their own points.
            default:
                return false;
        }
    }
}
