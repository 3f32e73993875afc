/*
 * Describes a wandering NPC by its centre entity, range, speed and idle time, together with the
 * members inherited from PatrolNPCBaseConfig. ToDic and FromDic carry these in one flat map under
 * matching keys, while the two cached positions stay out of it. IncClone steps the map entity and
 * takes the inherited members through CopyBaseTo.
 */
using System.Globalization;
using System.Numerics;

namespace Game.Config;

/// <summary>The authoring form of an NPC that wanders around a map entity.</summary>
public sealed class PatrolRandomMoveConfig : PatrolNPCBaseConfig, ISerializableConfig, ICachedPositoinConfig
{
    public int MapEntityId;
    public float Range;
    public float Speed;
    public float IdleTime;

    public Vector3? CachedPosition { get; set; }

    public Vector3? CachedTargetPosition { get; set; }

    /// <summary>
    /// The map entity comes first here, unlike in PatrolIdleConfig: entity 12, NPC 7 and dialogue 3
    /// give "12-7-3".
    /// </summary>
    public string? SearchKey => string.Format(CultureInfo.InvariantCulture, "{0}-{1}-{2}", MapEntityId, NPCId, DialogId);

    /// <summary>The same NPC around the next map entity; the cached positions are run-time state and start empty.</summary>
    public ISerializableConfig IncClone()
    {
        var copy = new PatrolRandomMoveConfig
        {
            MapEntityId = MapEntityId + 1,
            Range = Range,
            Speed = Speed,
            IdleTime = IdleTime,
        };
        // Fills in the inherited members, which the initializer above does not set.
        CopyBaseTo(copy);
        return copy;
    }

    public Dictionary<string, object?> ToDic() => new()
    {
        ["MapEntityId"] = MapEntityId,
        ["Range"] = Range,
        ["Speed"] = Speed,
        ["IdleTime"] = IdleTime,
        ["NPCId"] = NPCId,
        ["NPCName"] = NPCName,
        ["NPCTitle"] = NPCTitle,
        ["MapId"] = MapId,
        ["IsShowName"] = IsShowName,
        ["DialogId"] = DialogId,
    };

    /// <summary>
    /// Does not touch the cached positions, so a part that is read again keeps those it already
    /// had.
    /// </summary>
    public void FromDic(IDictionary<string, object?> dic)
    {
        MapEntityId = ValueMap.Int(dic, "MapEntityId");
        Range = ValueMap.Float(dic, "Range");
        Speed = ValueMap.Float(dic, "Speed");
        IdleTime = ValueMap.Float(dic, "IdleTime");
        NPCId = ValueMap.Int(dic, "NPCId");
        NPCName = ValueMap.Text(dic, "NPCName");
        NPCTitle = ValueMap.Text(dic, "NPCTitle");
        MapId = ValueMap.Text(dic, "MapId");
        IsShowName = ValueMap.Int(dic, "IsShowName");
        DialogId = ValueMap.Int(dic, "DialogId");
    }
}
