namespace Game.Net;

/// <summary>Stands in for the generated protocol record of the same name until the connection's types land.</summary>
public class BAG_INFO
{
    public byte bagType;
    public uint capacity;
    public uint lastSortBag;
    public uint lockedTime;
    public string lockDesc = string.Empty;
    public List<ITEM_CD_VAL> itemCDList = new();
    public List<GROUP_CD_VAL> groupCDList = new();
    public List<uint> useItemsLimitList = new();
    public List<BAG_ITEM_VAL> itemsList = new();
}
