using Engine;
using Game.Core;

namespace Client;

/// <summary>
/// <c>--show-panel NAME</c>: once the login panel is up, the client asks for the named panel as any script would,
/// with <c>EVENT_UI_SHOW_UI</c> [NAME].
/// </summary>
public sealed class PanelShow : Behaviour
{
    private string m_name = "";
    private bool m_loginSeen, m_sent;

    public static void Install(string name)
    {
        var o = new SceneObject("PanelShow");
        o.KeepAcrossLoads();
        o.Add<PanelShow>().m_name = name;
    }

    protected override void OnAwake() => EventMgr.Instance.RegistListener(EventDef.EVENT_UI_SHOW_UI, OnShowUi);

    protected override void OnDestroyed() => EventMgr.Instance.UnRegistListener(EventDef.EVENT_UI_SHOW_UI, OnShowUi);

    private void OnShowUi(object[] args)
    {
        if (args is { Length: > 0 } && args[0] as string == MainStart.LoginPanelName) m_loginSeen = true;
    }

    protected override void OnLateUpdate()
    {
        // The login panel is asked for inside a frame; the request waits for the next one, when the panel is up.
        if (!m_loginSeen || m_sent) return;
        m_sent = true;
        Log.Info($"--show-panel: asking for {m_name}");
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_SHOW_UI, [m_name]);
    }
}
