namespace Game.Net;

/// <summary>Stands in for the generated protocol record of the same name until the connection's types land.</summary>
public class SOULCARD_BAG_INFO
{
    public byte bagType;
    public uint capacity;
    public List<BAG_ITEM_VAL> itemsList = new();
}
