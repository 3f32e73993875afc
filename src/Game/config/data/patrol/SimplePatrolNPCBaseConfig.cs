namespace Game.Config;

/// <summary>Who a patrol NPC is and on which maps it is placed.</summary>
public sealed class SimplePatrolNPCBaseConfig : BaseSimplePatrolConfig
{
    public int NPCId;
    public string? NPCName;
    public string? NPCTitle;
    public List<uint> MapId = new();
    public bool IsShowName;
    public int DialogId;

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
