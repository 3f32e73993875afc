namespace Game.Config;

/// <summary>The NPC members the three behaviour forms share, as the authoring tool edits them.</summary>
public class PatrolNPCBaseConfig
{
    public int NPCId;
    public string? NPCName;
    public string? NPCTitle;
    /// <summary>Map ids as unsigned decimal items joined by ",".</summary>
    public string? MapId;
    /// <summary>Greater than 0: the name is shown.</summary>
    public int IsShowName;
    public int DialogId;

    protected void CopyBaseTo(PatrolNPCBaseConfig to)
    {
        to.NPCId = NPCId;
        to.NPCName = NPCName;
        to.NPCTitle = NPCTitle;
        to.MapId = MapId;
        to.IsShowName = IsShowName;
        to.DialogId = DialogId;
    }
}
