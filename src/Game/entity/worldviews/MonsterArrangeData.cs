namespace Game.Entity;

/// <summary>A boss and its monsters in groups, filled and read by the scripts.</summary>
public sealed class MonsterArrangeData
{
    public ulong bossId;
    public Dictionary<byte, List<ulong>> monsterGroup = new();
}
