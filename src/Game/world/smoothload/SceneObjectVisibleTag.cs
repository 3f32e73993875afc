/*
 * Keeps an object's active state in step with what GameSceneManager answers for its visibility
 * class, first on waking and then on each change event. The listener lasts from waking to
 * destruction, not just while the object is active, because a hidden object must still hear the
 * event that shows it again.
 */
using Engine;
using Game.Config;
using Game.Core;

namespace Game.World;

/// <summary>Shows or hides an authored scene object by its visibility class, again whenever the classes change.</summary>
public sealed class SceneObjectVisibleTag : Behaviour
{
    public SceneVisibleType m_visibleType;
    public bool m_visible = true;
    private bool m_listening;

    protected override void OnAwake()
    {
        EventMgr.Instance.RegistListener(EventDef.EVENT_BIGWORLD_VISIBLETYPE_CHANGED, OnVisibleTypeChanged);
        m_listening = true;
        Object.Activate(GameSceneManager.IsSceneObjectVisible(m_visibleType));
    }

    private void OnVisibleTypeChanged(object[] args)
    {
        if (!EngineObject.IsAlive(Object)) return;
        m_visible = GameSceneManager.IsSceneObjectVisible(m_visibleType);
        Object.Activate(m_visible);
    }

    protected override void OnDestroyed()
    {
        if (m_listening) EventMgr.Instance.UnRegistListener(EventDef.EVENT_BIGWORLD_VISIBLETYPE_CHANGED, OnVisibleTypeChanged);
        m_listening = false;
    }
}
