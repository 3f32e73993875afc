namespace Game.Config;

/// <summary>Who a patrol NPC is and on which maps it is placed.</summary>
public sealed partial class SimplePatrolNPCBaseConfig
{

    /// <summary>Fills a fresh record from its authoring form; the map ids are appended, unreadable items skipped.</summary>
    public SimplePatrolNPCBaseConfig From(PatrolNPCBaseConfig form)
    {
        NPCId = form.NPCId;
        NPCName = form.NPCName;
        NPCTitle = form.NPCTitle;
        DialogId = form.DialogId;
        ParserUtility.String2UintList(form.MapId, MapId);
        IsShowName = form.IsShowName > 0;
        return this;
    }
}
