using System.Collections;
using System.Reflection;

namespace Engine;

// Routines and timed calls: starting and stopping routines, delayed and repeating calls by action or name.
public abstract partial class Behaviour
{
    private List<Routine>? m_routines;

    /// <summary>
    /// Starts a routine that runs to its first yield at once. Refused (null, logged) on an object that is not
    /// active; deactivating the object or destroying this behaviour stops it, disabling the behaviour does not.
    /// </summary>
    public Routine? StartRoutine(IEnumerator routine)
    {
        ThrowIfDestroyed();
        if (routine is null) { Log.Error($"{Path}: StartRoutine with no routine.", OwnerOrNull); return null; }
        if (OwnerOrNull is not { m_activeInTree: true })
        {
            Log.Error($"{Path}: cannot start a routine on an inactive object.", OwnerOrNull);
            return null;
        }
        var r = new Routine(m_context.Loop.Routines, this, routine);
        (m_routines ??= new()).Add(r);
        return m_context.Loop.Routines.Start(r);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && ReferenceEquals(routine.m_owner, this)) routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (m_routines is null) return;
        foreach (var r in m_routines.ToArray()) r.Stop();
        m_routines.Clear();
    }

    internal void ForgetRoutine(Routine r) => m_routines?.Remove(r);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds of game time.</summary>
    public void CallLater(Action action, float delay) =>
        m_context.Loop.Routines.AddCall(this, action.Method.Name, action, delay, 0);

    /// <summary>Calls this behaviour's parameterless method <paramref name="methodName"/> after <paramref name="delay"/> seconds of game time.</summary>
    public void CallLater(string methodName, float delay)
    {
        var a = BindMethod(methodName);
        if (a is not null) m_context.Loop.Routines.AddCall(this, methodName, a, delay, 0);
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="first"/> seconds, then every <paramref name="period"/> seconds.</summary>
    public void CallEvery(Action action, float first, float period) =>
        m_context.Loop.Routines.AddCall(this, action.Method.Name, action, first, Math.Max(period, 1e-4f));

    public void CallEvery(string methodName, float first, float period)
    {
        var a = BindMethod(methodName);
        if (a is not null) m_context.Loop.Routines.AddCall(this, methodName, a, first, Math.Max(period, 1e-4f));
    }

    /// <summary>Cancels the pending calls of this behaviour, all of them or those of one method name.</summary>
    public void CancelCalls(string? methodName = null) => m_context.Loop.Routines.CancelCalls(this, methodName);

    public bool HasPendingCall(string? methodName = null) => m_context.Loop.Routines.HasCall(this, methodName);

    private Action? BindMethod(string methodName)
    {
        var m = GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (m is null)
        {
            Log.Error($"{Path}: no parameterless method \"{methodName}\" to call.", OwnerOrNull);
            return null;
        }
        return () => m.Invoke(this, null);
    }
}
