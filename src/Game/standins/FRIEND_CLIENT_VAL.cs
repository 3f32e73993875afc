namespace Game.Net;

// Stands in for the server record of one entry of the player's friend list until the entity definitions land.
public sealed class FRIEND_CLIENT_VAL
{
    public ulong gbId;
    public string name = "";
    public uint level;
    public ushort school;
    public byte sex;
    /// <summary>Below 2 for a friend; higher values are other relations kept in the same list.</summary>
    public byte fType;
    public byte isOnline;
    public uint offlineTime;
    public uint degree;
}
