using Engine;
using Game.Core;

namespace Client;

/// <summary>
/// <c>--show-panel NAME</c>: once the login panel is up, the client asks for the named panel as any script would,
/// with <c>EVENT_UI_SHOW_UI</c> [NAME].
/// </summary>
public sealed class PanelShow : AfterLoginPanel
{
    private string m_name = "";

    public static void Install(string name)
    {
        var o = new SceneObject("PanelShow");
        o.KeepAcrossLoads();
        o.Add<PanelShow>().m_name = name;
    }

    protected override bool OnLoginPanelUp()
    {
        Log.Info($"--show-panel: asking for {m_name}");
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_SHOW_UI, [m_name]);
        return true;
    }
}
