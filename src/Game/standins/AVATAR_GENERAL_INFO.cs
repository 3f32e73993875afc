namespace Game.Net;

// Stands in for the server's general record of a player character.
public sealed class AVATAR_GENERAL_INFO
{
    public ulong gbId;
    public ushort school;
    public byte sex;
    public uint level;
    public APPEARANCE_INFO appearanceData = new();
}
