namespace Game.Net;

/// <summary>Stands in for the generated protocol record of the same name until the connection's types land.</summary>
public class ITEM_VAL
{
    public uint itemId;
    public uint itemNum;
    public uint createTime;
    public uint expireTime;
    public ulong uniqueId;
    public byte bindType;
    public string attrJson = string.Empty;
}
