using Game.Entity;
using Game.Net;

namespace Game.Core;

/// <summary>The second argument of <c>EVENT_UI_SHOW_UI</c> with "UINPCDialogPanel" when an NPC's dialog opens.</summary>
public sealed class ShowDialogInfo
{
    public ViewNPCBase? NPC;
    public bool CanAuto;
    public TASK_CLIENT_VAL? CurTask;
    public int DialogID;

    public ShowDialogInfo() { }

    public ShowDialogInfo(ViewNPCBase? npc, bool canAuto, TASK_CLIENT_VAL? curTask)
    {
        NPC = npc;
        CanAuto = canAuto;
        CurTask = curTask;
    }
}
