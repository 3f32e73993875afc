using Game.Core;

namespace Game.Entity;

/// <summary>
/// The view of a reiki (spirit energy) point: it tells the player view when the player enters it and when the
/// player leaves it, which it also reports when it is switched off or goes.
/// </summary>
public class ViewReikiPoint : ViewEntity
{
    public int m_reikiID;
    public int m_reikiIndex;
    public int m_reikiPosID;
    private bool m_playerInside;

    public void OnPlayerTrigger(bool enter)
    {
        if (enter == m_playerInside) return;
        m_playerInside = enter;
        if (enter) EventMgr.Instance.SendEvent(EventDef.EVENT_FIGHT_ENTERREIKIPOINT, [this]);
        else SendLeave();
    }

    private void SendLeave() => EventMgr.Instance.SendEvent(EventDef.EVENT_FIGHT_ENTERREIKIPOINT, [null!, m_reikiIndex, m_reikiPosID]);

    protected override void OnDisabled()
    {
        if (m_playerInside)
        {
            m_playerInside = false;
            SendLeave();
        }
        base.OnDisabled();
    }
}
