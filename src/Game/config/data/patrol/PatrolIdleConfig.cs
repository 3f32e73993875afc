/*
 * Describes a standing NPC by joining its own idle settings to the members inherited from
 * PatrolNPCBaseConfig. ToDic and FromDic carry both groups in one flat map, so a new field must be
 * added to each of them. IncClone steps the map entity and takes the inherited members through
 * CopyBaseTo.
 */
using System.Globalization;

namespace Game.Config;

/// <summary>The authoring form of an NPC that stands at a map entity and idles.</summary>
public sealed class PatrolIdleConfig : PatrolNPCBaseConfig, ISerializableConfig
{
    public int MapEntityId;
    /// <summary>
    /// These initial values hold for a part made with new; FromDic then assigns over them from the
    /// map.
    /// </summary>
    public float LeisureCD = 10;
    public float LeisureCDShake = 0.5f;
    public string? LeisureAnim = "leisure01";
    public string? InitAnim;

    /// <summary>
    /// NPC 7 at map entity 12 with dialogue 3 gives "7-12-3"; its IncClone gives "7-13-3".
    /// </summary>
    public string? SearchKey => string.Format(CultureInfo.InvariantCulture, "{0}-{1}-{2}", NPCId, MapEntityId, DialogId);

    /// <summary>The same NPC at the next map entity.</summary>
    public ISerializableConfig IncClone()
    {
        var copy = new PatrolIdleConfig
        {
            MapEntityId = MapEntityId + 1,
            LeisureCD = LeisureCD,
            LeisureCDShake = LeisureCDShake,
            LeisureAnim = LeisureAnim,
            InitAnim = InitAnim,
        };
        // The initializer sets only this class's own fields; without this call the copy would lose
        // its NPC, name, title, maps and dialogue.
        CopyBaseTo(copy);
        return copy;
    }

    public Dictionary<string, object?> ToDic() => new()
    {
        ["NPCId"] = NPCId,
        ["MapEntityId"] = MapEntityId,
        ["InitAnim"] = InitAnim,
        ["NPCName"] = NPCName,
        ["NPCTitle"] = NPCTitle,
        ["LeisureAnim"] = LeisureAnim,
        ["LeisureCD"] = LeisureCD,
        ["LeisureCDShake"] = LeisureCDShake,
        ["MapId"] = MapId,
        ["IsShowName"] = IsShowName,
        ["DialogId"] = DialogId,
    };

    public void FromDic(IDictionary<string, object?> dic)
    {
        NPCId = ValueMap.Int(dic, "NPCId");
        MapEntityId = ValueMap.Int(dic, "MapEntityId");
        InitAnim = ValueMap.Text(dic, "InitAnim", strict: true);
        NPCName = ValueMap.Text(dic, "NPCName");
        NPCTitle = ValueMap.Text(dic, "NPCTitle");
        LeisureAnim = ValueMap.Text(dic, "LeisureAnim");
        LeisureCD = ValueMap.Float(dic, "LeisureCD");
        MapId = ValueMap.Text(dic, "MapId");
        IsShowName = ValueMap.Int(dic, "IsShowName");
        DialogId = ValueMap.Int(dic, "DialogId");
        LeisureCDShake = ValueMap.Float(dic, "LeisureCDShake");
    }
}
