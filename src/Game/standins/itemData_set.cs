namespace Game.Config;

// Stands in for the config helper's settings sheet "itemData_set.txt" (only the map the coin ids come from).
public sealed class itemData_set
{
    public const string uint_itemID_coin = "itemID_coin";
    public const string uint_itemID_bindCoin = "itemID_bindCoin";

    public Dictionary<string, uint> itemData_set_uints = new();

    public uint GetuintVal(string key) => itemData_set_uints.TryGetValue(key, out var v) ? v : 0;

    internal static itemData_set From(object?[] a) => new()
    {
        itemData_set_uints = StandInTableReader.Map(a, 2, StandInTableReader.ToUInt),
    };
}
