using Engine;
using Game.Core;

namespace Game.Ui;

/// <summary>A dropdown whose click asks the scripts for the line information instead of opening its list.</summary>
public sealed class UIGetLineInfoDropdown : UiDropdown, IClickHandler
{
    public void OnClick(PointerEvent? e) => EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_CLICK_GET_LINE_INFO, []);
}
