namespace Game.Net;

/// <summary>Stands in for the generated protocol record of the same name until the connection's types land.</summary>
public class BODY_SOURCARD_DATA
{
    public List<uint> unlockedSlots = new();
    public List<uint> bodySlotsList = new();
    public List<ITEM_VAL> bodySoulCardList = new();
    public uint lockedTime;
    public string lockedDesp = string.Empty;
    public Dictionary<uint, uint> addSkillLvDic = new();
}
