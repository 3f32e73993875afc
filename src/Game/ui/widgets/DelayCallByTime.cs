using System.Collections;
using Engine;

namespace Game.Ui;

/// <summary>
/// Calls back with its own object a fixed delay after each enable. Pools read <see cref="isCalled"/> to tell a
/// free effect (its delay over, or its object off) from a running one, and restart it by switching it off and on.
/// </summary>
public sealed class DelayCallByTime : Behaviour
{
    public Action<SceneObject>? callback;
    public float time = 1;
    public bool isCalled = true;
    private Routine? m_routine;

    protected override void OnEnabled()
    {
        isCalled = false;
        StopDelay();
        if (time > 0) m_routine = StartRoutine(Delay());
    }

    protected override void OnDisabled()
    {
        isCalled = true;
        StopDelay();
    }

    public void DelayCall()
    {
        isCalled = true;
        callback?.Invoke(Object);
    }

    private void StopDelay()
    {
        if (m_routine != null) StopRoutine(m_routine);
        m_routine = null;
    }

    private IEnumerator Delay()
    {
        yield return Wait.Seconds(time);
        m_routine = null;
        DelayCall();
    }
}
