/*
 * Collects the cameras in its object's tree once at start and switches them on the story start and
 * end events. The delegates stay in fields because OnDestroyed must unregister the same instances
 * it registered.
 */
using Engine;
using Game.Core;

namespace Game.Ui;

/// <summary>Switches the UI's cameras off while a story cut-scene plays and on again after it.</summary>
public sealed class UIRoot : Behaviour
{
    public Camera[] cameras = [];
    private EventDelegate? m_onStart, m_onEnd;

    protected override void OnStart()
    {
        cameras = [.. Object.FindAllInTree<Camera>()];
        EventMgr.Instance.RegistListener(EventDef.EVENT_STORY_START, m_onStart ??= _ => Switch(false));
        EventMgr.Instance.RegistListener(EventDef.EVENT_STORY_END, m_onEnd ??= _ => Switch(true));
    }

    protected override void OnDestroyed()
    {
        if (m_onStart != null) EventMgr.Instance.UnRegistListener(EventDef.EVENT_STORY_START, m_onStart);
        if (m_onEnd != null) EventMgr.Instance.UnRegistListener(EventDef.EVENT_STORY_END, m_onEnd);
    }

    private void Switch(bool on)
    {
        // Sets each live camera to the same state, whatever it was before; cameras created after
        // OnStart are not in the array.
        foreach (var c in cameras)
            if (IsAlive(c)) c.Enabled = on;
    }
}
