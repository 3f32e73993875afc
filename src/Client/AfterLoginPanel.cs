using Engine;
using Game.Core;

namespace Client;

/// <summary>
/// A start-up step of the command line that runs once the login panel is up: the panel is asked for inside a
/// frame, so the step runs in a later frame's late update, and again each frame until it says it is done.
/// </summary>
public abstract class AfterLoginPanel : Behaviour
{
    private bool m_loginSeen, m_done;

    protected override void OnAwake() => EventMgr.Instance.RegistListener(EventDef.EVENT_UI_SHOW_UI, OnShowUi);

    protected override void OnDestroyed() => EventMgr.Instance.UnRegistListener(EventDef.EVENT_UI_SHOW_UI, OnShowUi);

    private void OnShowUi(object[] args)
    {
        if (args is { Length: > 0 } && args[0] as string == MainStart.LoginPanelName) m_loginSeen = true;
    }

    protected override void OnLateUpdate()
    {
        if (!m_loginSeen || m_done) return;
        m_done = OnLoginPanelUp();
    }

    /// <summary>The step; true once it is done, false to try again next frame.</summary>
    protected abstract bool OnLoginPanelUp();
}
