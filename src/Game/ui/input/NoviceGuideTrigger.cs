using System.Collections;
using Engine;
using Game.Core;

namespace Game.Ui;

/// <summary>
/// Tells the guide scripts that its element has been visible for a while (after <see cref="m_delay"/>) and, once
/// that was told, that it is hidden again; an element shown for less than the delay reports nothing.
/// </summary>
public sealed class NoviceGuideTrigger : Behaviour
{
    public string m_triggerName = "";
    public Transform? m_guideRoot;
    public float m_delay;
    private Routine? m_routine;

    protected override void OnEnabled() => m_routine = StartRoutine(ReportLater());

    protected override void OnDisabled()
    {
        if (m_routine != null)
        {
            StopRoutine(m_routine);
            m_routine = null;
            return;
        }
        EventMgr.Instance.SendEvent(EventDef.EVENT_NOVICEGUIDE_TRIGGER_ONDISABLE, [m_triggerName, m_guideRoot!, this]);
    }

    private IEnumerator ReportLater()
    {
        yield return Wait.Seconds(m_delay);
        m_routine = null;
        EventMgr.Instance.SendEvent(EventDef.EVENT_NOVICEGUIDE_TRIGGER_ONENABLE, [m_triggerName, m_guideRoot!, this]);
    }
}
