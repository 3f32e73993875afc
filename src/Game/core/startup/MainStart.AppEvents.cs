/*
 * Turns engine lifecycle callbacks into events on m_eventMgr, so listeners can react without being
 * components themselves, and drops this object's own bus listener on destruction.
 */
using Engine;
using Game.Entity;

namespace Game.Core;

// Application focus, pause and quit relayed to the bus; a pause also stops the player's auto-navigation.
public sealed partial class MainStart
{
    protected override void OnAppFocus(bool focused) =>
        m_eventMgr.SendEvent(EventDef.EVENT_APP_ON_FOCUS, [focused]);

    protected override void OnAppPause(bool paused)
    {
        // Navigation is stopped before the event goes out, so pause listeners run after the stop;
        // resuming skips this step.
        if (paused && ViewEntityManager.Instance != null && ViewEntityManager.Instance.Player != null
            && DataUserInfoManager.Instance.IsAutoPathfinding)
            ViewEntityManager.Instance.Player.StopNaviAgentMove(true);
        m_eventMgr.SendEvent(EventDef.EVENT_APP_ON_PAUSE, [paused]);
    }

    protected override void OnAppQuit() =>
        m_eventMgr.SendEvent(EventDef.EVENT_APP_ON_QUIT, EventMgr.EmptyArgs);

    protected override void OnDestroyed() =>
        m_eventMgr.UnRegistListener(EventDef.EVENT_NET_ON_PEXA_GET_IMAGE, OnPEXAGetNoticeImage);
}
