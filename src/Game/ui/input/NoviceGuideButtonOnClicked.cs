using Engine;
using Game.Core;

namespace Game.Ui;

/// <summary>Reports a click on its element as a named guide happening (named after the object when unnamed).</summary>
public sealed class NoviceGuideButtonOnClicked : Behaviour, IClickHandler
{
    public string eventName = "";

    public void OnClick(PointerEvent e)
    {
        if (string.IsNullOrEmpty(eventName)) eventName = Object.Name;
        EventMgr.Instance.SendEvent(EventDef.EVENT_NOVICEGUIDE_FINISHEVENT_ONCLICK, [eventName]);
    }
}
