using Engine;
using Game.Core;

namespace Game.Ui;

/// <summary>
/// Hides its object while the story <see cref="storyID"/> plays; the end of any story shows it again. It keeps
/// listening while hidden, so it subscribes on wake and unsubscribes only when destroyed.
/// </summary>
public sealed class HideAndShowSelf : Behaviour
{
    public string storyID = "98800016";
    private EventDelegate? m_onStart, m_onEnd;

    protected override void OnAwake()
    {
        m_onStart = OnStoryStart;
        m_onEnd = _ => Object.Activate(true);
        EventMgr.Instance.RegistListener(EventDef.EVENT_STORY_START, m_onStart);
        EventMgr.Instance.RegistListener(EventDef.EVENT_STORY_END, m_onEnd);
    }

    protected override void OnDestroyed()
    {
        if (m_onStart != null) EventMgr.Instance.UnRegistListener(EventDef.EVENT_STORY_START, m_onStart);
        if (m_onEnd != null) EventMgr.Instance.UnRegistListener(EventDef.EVENT_STORY_END, m_onEnd);
    }

    private void OnStoryStart(object[] args)
    {
        if (args is { Length: 1 } && Convert.ToString(args[0], System.Globalization.CultureInfo.InvariantCulture) == storyID)
            Object.Activate(false);
    }
}
