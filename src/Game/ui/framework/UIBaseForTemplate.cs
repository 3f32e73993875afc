using Game.Core;

namespace Game.Ui;

/// <summary>
/// The script-bound base of reusable templates such as list cells: it binds the template's script and announces
/// the sprite atlas the template needs while it lives.
/// </summary>
public class UIBaseForTemplate : LuaBehaviour
{
    public string m_Atlas = "";
    private string? m_registeredAtlas;

    protected override void OnAwake()
    {
        base.OnAwake();
        if (string.IsNullOrEmpty(m_Atlas) || m_registeredAtlas != null) return;
        m_registeredAtlas = m_Atlas;
        EventMgr.Instance.SendEvent(EventDef.EVENT_ON_REGISTER_ATLAS, [m_Atlas]);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        // The atlas named at wake is the one given back, so a name changed in between cannot unbalance the count.
        if (m_registeredAtlas == null) return;
        EventMgr.Instance.SendEvent(EventDef.EVENT_ON_UNREGISTER_ATLAS, [m_registeredAtlas]);
        m_registeredAtlas = null;
    }
}
