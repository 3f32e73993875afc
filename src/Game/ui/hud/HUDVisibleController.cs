using Engine;
using Game.Core;

namespace Game.Ui;

/// <summary>Hides every HUD while its object is active (story scenes), unless told to show them.</summary>
public sealed class HUDVisibleController : Behaviour
{
    public bool m_showHud;

    protected override void OnEnabled() =>
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_HIDE_ALL_HUD, [!m_showHud, HudStateBitEnum.Drama]);

    protected override void OnDisabled()
    {
        if (!m_showHud) EventMgr.Instance.SendEvent(EventDef.EVENT_UI_HIDE_ALL_HUD, [false, HudStateBitEnum.Drama]);
    }
}
