using System.Globalization;

namespace Game.Config;

/// <summary>The authoring form of an NPC that walks a closed path; the points and per-point values are texts.</summary>
public sealed class PatrolLoopMoveConfig : PatrolNPCBaseConfig, ISerializableConfig
{
    /// <summary>A point list: the count, then x, y and z of each point.</summary>
    public string? Points;
    public string? IdleTimes;
    public string? Speeds;

    public string? SearchKey => string.Format(CultureInfo.InvariantCulture, "{0}-{1}", NPCId, DialogId);

    /// <summary>A new path for another NPC of the same look: no NPC id and no points yet.</summary>
    public ISerializableConfig IncClone()
    {
        var copy = new PatrolLoopMoveConfig();
        CopyBaseTo(copy);
        copy.NPCId = 0;
        return copy;
    }

    public Dictionary<string, object?> ToDic() => new()
    {
        ["NPCId"] = NPCId,
        ["NPCName"] = NPCName,
        ["NPCTitle"] = NPCTitle,
        ["Points"] = Points,
        ["IdleTimes"] = IdleTimes,
        ["Speeds"] = Speeds,
        ["MapId"] = MapId,
        ["IsShowName"] = IsShowName,
        ["DialogId"] = DialogId,
    };

    public void FromDic(IDictionary<string, object?> dic)
    {
        NPCId = ValueMap.Int(dic, "NPCId");
        NPCName = ValueMap.Text(dic, "NPCName");
        NPCTitle = ValueMap.Text(dic, "NPCTitle");
        Points = ValueMap.Text(dic, "Points");
        IdleTimes = ValueMap.Text(dic, "IdleTimes");
        Speeds = ValueMap.Text(dic, "Speeds");
        MapId = ValueMap.Text(dic, "MapId");
        IsShowName = ValueMap.Int(dic, "IsShowName");
        DialogId = ValueMap.Int(dic, "DialogId");
    }
}
