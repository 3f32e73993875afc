/*
 * Raises the guide event with guideID, where 0 means there is no guide to start. The automatic
 * start needs a system name too, and is skipped when the shared list of shown names already holds
 * it; a click does not look at that list.
 */
using Engine;
using Game.Core;
using Game.Util;

namespace Game.Ui;

/// <summary>A system's help element: starts its guide the first time the system opens for a player, and on every click.</summary>
public sealed class NoviceGuideHelp : Behaviour, IClickHandler
{
    public string systemName = "";
    public int guideID;
    public bool showGuideWhenFirst;
    public bool showGuideWhenClick = true;

    protected override void OnStart()
    {
        if (guideID == 0 || !showGuideWhenFirst || string.IsNullOrEmpty(systemName)) return;
        var shown = DataUserInfoManager.Instance.NoviceGuideHelpHasShowedNameList;
        if (shown.Contains(systemName)) return;
        TriggerGuide();
        // A failing script call is logged and goes no further, so the name still enters the list
        // and the guide does not start by itself again while it stays there.
        try { (MyUtils.PlayerEntitySource() as Game.Net.Avatar)?.luaAvatar?.addNoviceGuideHelp(systemName); }
        catch (Exception ex) { Log.Warning($"guide help: the avatar script did not take {systemName} ({ex.Message})"); }
        shown.Add(systemName);
    }

    public void OnClick(PointerEvent e)
    {
        if (showGuideWhenClick) TriggerGuide();
    }

    private void TriggerGuide()
    {
        if (guideID != 0) EventMgr.Instance.SendEvent(EventDef.EVENT_NOVICEGUIDE_ACTION_TRIGGER_GUIDE, [guideID]);
    }
}
