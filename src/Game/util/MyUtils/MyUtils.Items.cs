using System.Collections;
using System.Globalization;
using System.Text.Json;
using Game.Net;

namespace Game.Util;

// The helper library's item helpers: bag and item records from JSON, item kinds and quality colours.
public static partial class MyUtils
{
    private static readonly string[] QualityColors = { "#ffffff", "#6ad3ff", "#ef82ff", "#ff9f51", "#f65b5b" };

    // Every field is read through its value's text form, so the number 5 and the text "5" read the same.
    private static object? Value(Dictionary<string, object?> map, string key) =>
        map.TryGetValue(key, out var v) ? v : throw new KeyNotFoundException($"JSON object lacks the key \"{key}\"");

    private static string Text(Dictionary<string, object?> map, string key) => TextOf(Value(map, key));

    private static string TextOf(object? v)
    {
        return v switch
        {
            null => string.Empty,
            double d => d.ToString("R", CultureInfo.InvariantCulture),
            float f => f.ToString("R", CultureInfo.InvariantCulture),
            IFormattable x => x.ToString(null, CultureInfo.InvariantCulture),
            _ => v.ToString() ?? string.Empty,
        };
    }

    private static uint ParseU32(object? v) => NumberText.UInt(TextOf(v), "list element");
    private static uint U32(Dictionary<string, object?> m, string k) => NumberText.UInt(Text(m, k), $"\"{k}\"");
    private static ulong U64(Dictionary<string, object?> m, string k) => NumberText.ULong(Text(m, k), $"\"{k}\"");
    private static byte U8(Dictionary<string, object?> m, string k) => NumberText.Byte(Text(m, k), $"\"{k}\"");

    private static Dictionary<string, object?> AsObject(object? value) =>
        value as Dictionary<string, object?> ?? throw new InvalidCastException("a JSON object was expected");

    public static BAG_INFO GetBagInfoByJsonDic(Dictionary<string, object?> map)
    {
        var bag = new BAG_INFO { bagType = U8(map, "bagType"), capacity = U32(map, "capacity"), lockedTime = U32(map, "lockedTime") };
        if (Value(map, "itemCDList") is IList cds)
            foreach (var e in cds)
            {
                var o = AsObject(e);
                bag.itemCDList.Add(new ITEM_CD_VAL { itemId = U32(o, "itemId"), cdTime = U32(o, "cdTime") });
            }
        if (Value(map, "groupCDList") is IList gcds)
            foreach (var e in gcds)
            {
                var o = AsObject(e);
                bag.groupCDList.Add(new GROUP_CD_VAL { groupId = U32(o, "groupId"), cdTime = U32(o, "cdTime") });
            }
        AddBagItems(map, bag.itemsList);
        return bag;
    }

    private static void AddBagItems(Dictionary<string, object?> map, List<BAG_ITEM_VAL> target)
    {
        if (Value(map, "itemsList") is not IList list) return;
        foreach (var e in list) target.Add(GetBagItemValByJsonDic(AsObject(e)));
    }

    public static SOULCARD_BAG_INFO GetSoulCardBagInfoByJsonDic(Dictionary<string, object?> map)
    {
        var bag = new SOULCARD_BAG_INFO { bagType = U8(map, "bagType"), capacity = U32(map, "capacity") };
        AddBagItems(map, bag.itemsList);
        return bag;
    }

    public static BAG_ITEM_VAL GetBagItemValByJsonDic(Dictionary<string, object?> map) => new()
    {
        itemId = U32(map, "itemId"), itemNum = U32(map, "itemNum"), gridId = U32(map, "gridId"),
        createTime = U32(map, "createTime"), expireTime = U32(map, "expireTime"), uniqueId = U64(map, "uniqueId"),
        bindType = U8(map, "bindType"), attrJson = Text(map, "attrJson"),
    };

    public static ITEM_VAL GetItemValByJsonDic(Dictionary<string, object?> map) => new()
    {
        itemId = U32(map, "itemId"), itemNum = U32(map, "itemNum"), createTime = U32(map, "createTime"),
        expireTime = U32(map, "expireTime"), uniqueId = U64(map, "uniqueId"), bindType = U8(map, "bindType"),
        attrJson = Text(map, "attrJson"),
    };

    public static BODY_SOURCARD_DATA GetBodySoulCardDataByJsonDic(Dictionary<string, object?> map)
    {
        var data = new BODY_SOURCARD_DATA();
        if (Value(map, "unlockedSlots") is IList ul)
            foreach (var e in ul) data.unlockedSlots.Add(ParseU32(e));
        var slots = Value(map, "bodySlotsList");
        var cards = Value(map, "bodySoulCardList");
        if (slots is not IList sl || sl.Count == 0) return data;
        var cl = cards as IList ?? throw new InvalidCastException("\"bodySoulCardList\" is not a list");
        if (cl.Count < sl.Count) throw new IndexOutOfRangeException("\"bodySoulCardList\" is shorter than \"bodySlotsList\"");
        for (int i = 0; i < sl.Count; i++)
        {
            data.bodySlotsList.Add(ParseU32(sl[i]));
            data.bodySoulCardList.Add(GetItemValByJsonDic(AsObject(cl[i])));
        }
        return data;
    }

    public static BAG_ITEM_VAL? ItemValToBagItemVal(uint gridId, ITEM_VAL val) => val == null ? null : new BAG_ITEM_VAL
    {
        gridId = gridId, itemId = val.itemId, itemNum = val.itemNum, expireTime = val.expireTime,
        uniqueId = val.uniqueId, bindType = val.bindType, attrJson = val.attrJson,
    };

    public static ITEM_VAL? ItemValToBagItemVal(BAG_ITEM_VAL val) => val == null ? null : new ITEM_VAL
    {
        itemId = val.itemId, itemNum = val.itemNum, expireTime = val.expireTime,
        uniqueId = val.uniqueId, bindType = val.bindType, attrJson = val.attrJson,
    };

    public static Dictionary<string, object?>? TransItemValJsonToDic(ITEM_VAL item) => item == null ? null : JsonToDictionary(item.attrJson);

    public static Dictionary<string, object?>? JsonToDictionary(string json)
    {
        if (string.IsNullOrEmpty(json)) return null;
        try
        {
            using var doc = Engine.JsonValues.Parse(json);
            return doc.RootElement.ValueKind == JsonValueKind.Object ? (Dictionary<string, object?>)FromJson(doc.RootElement)! : null;
        }
        catch (JsonException) { return null; }
    }

    /// <summary>UTF-8 JSON as a value tree (objects as maps, arrays as lists); null for text that is no JSON.</summary>
    public static bool TryJsonToValue(ReadOnlyMemory<byte> utf8, out object? value)
    {
        value = null;
        try
        {
            using var doc = Engine.JsonValues.Parse(utf8);
            value = FromJson(doc.RootElement);
            return true;
        }
        catch (JsonException) { return false; }
    }

    private static object? FromJson(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => Engine.JsonValues.Members(e).Aggregate(new Dictionary<string, object?>(StringComparer.Ordinal), (d, p) => { d[p.Name] = FromJson(p.Value); return d; }),
        JsonValueKind.Array => e.EnumerateArray().Select(FromJson).ToList(),
        JsonValueKind.String => Engine.JsonValues.GetString(e),
        JsonValueKind.Number => e.TryGetInt64(out var l) ? l : e.TryGetUInt64(out var ul) ? (object)ul : e.GetDouble(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => null,
    };

    public static ITEM_VAL? GetBodySoulCardByGbid(Dictionary<int, ITEM_VAL> map, ulong gbid)
    {
        if (map == null) return null;
        foreach (var v in map.Values)
            if (v != null && v.uniqueId == gbid) return v;
        return null;
    }

    public static bool IsGearItemId(uint itemId) => Config.HasRecord("gearBase_gearBase", itemId);
    public static bool IsSoulCardItemId(uint itemId) => Config.HasRecord("soulCard_base", itemId);

    public static bool IsTeleportStoneItemId(uint itemId) =>
        Config.TryGetItemType(itemId, out var type, out var sub) && type == 0 && sub == 47;

    public static string GetQualityColor(int quality) => QualityColors[Math.Clamp(quality, 0, QualityColors.Length - 1)];

    public static string GetQualityColorName(string name, int quality) =>
        string.Format(CultureInfo.InvariantCulture, "<color={0}>{1}</color>", GetQualityColor(quality), name);

    public static bool CheckMonsterCardSourceType(int sourceTypeId, MonsterCardSource targetSource) => sourceTypeId == (int)targetSource;
}
