/*
 * Plain mutable data whose maps are created with the object, so they start empty instead of null.
 */
using Game.Net;

namespace Game.Core;

/// <summary>The raid data the scripts keep.</summary>
public sealed class RaidDataInfo
{
    public ulong raidUUID;
    public byte raidCapacity;
    public ulong raidLeaderGbId;
    public byte raidLeaderTeamIndex;
    public byte raidTarget;
    public byte raidTeamCnt;
    public Dictionary<byte, RAID_TEAM_CLIENT_VAL> raidTeamMap = new();
    public Dictionary<ulong, RAID_APPLY_JOIN_CLIENT_VAL> raidApplyMap = new();
    public Dictionary<ulong, object> raidStandbyData = new();
    /// <summary>
    /// Starts at 5, while the other numbers start at 0 until they are filled.
    /// </summary>
    public byte NumPerTeam = 5;
}
