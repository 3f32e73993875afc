/*
 * Turns JSON text into a tree of maps, lists and plain values, and turns such maps into typed bag
 * and item records. Text enters through JsonToDictionary or UTF-8 bytes through TryJsonToValue,
 * and ReadJsonValue builds the tree in one pass. The record builders then take a map and read each
 * field by key through Text and NumberText. The two halves fail differently: malformed JSON is
 * reported as null or false, while a map that lacks a key or holds a wrong shape makes the
 * builders throw. Item kinds are looked up in the configuration, and quality colours come from a
 * fixed table.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;
using Game.Net;

namespace Game.Util;

// The helper library's item helpers: bag and item records from JSON, item kinds and quality colours.
public static partial class MyUtils
{
    /// <summary>
    /// The index is the quality, so the order matters; GetQualityColor clamps to this array's
    /// length, and an added colour extends the range by itself.
    /// </summary>
    private static readonly string[] QualityColors = { "#ffffff", "#6ad3ff", "#ef82ff", "#ff9f51", "#f65b5b" };

    // Every field is read through its value's text form, so the number 5 and the text "5" read the same.
    private static object? Value(Dictionary<string, object?> map, string key) =>
        map.TryGetValue(key, out var v) ? v : throw new KeyNotFoundException($"JSON object lacks the key \"{key}\"");

    private static string Text(Dictionary<string, object?> map, string key) => TextOf(Value(map, key));

    /// <summary>
    /// Formats with the invariant culture, so the device's language cannot change the decimal sign
    /// before the text is parsed again. Null becomes an empty text, which is how a null attrJson is
    /// read.
    /// </summary>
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

    /// <summary>
    /// For bare list elements, which have no key to name in an error; the readers below pass their
    /// key as the label.
    /// </summary>
    private static uint ParseU32(object? v) => NumberText.UInt(TextOf(v), "list element");
    private static uint U32(Dictionary<string, object?> m, string k) => NumberText.UInt(Text(m, k), $"\"{k}\"");
    private static ulong U64(Dictionary<string, object?> m, string k) => NumberText.ULong(Text(m, k), $"\"{k}\"");
    private static byte U8(Dictionary<string, object?> m, string k) => NumberText.Byte(Text(m, k), $"\"{k}\"");

    /// <summary>
    /// Null is refused like any other value that is not a map, so a null entry in a list of records
    /// throws.
    /// </summary>
    private static Dictionary<string, object?> AsObject(object? value) =>
        value as Dictionary<string, object?> ?? throw new InvalidCastException("a JSON object was expected");

    /// <summary>
    /// Each key must be present, even for an empty list: a missing one throws in Value. A list key
    /// that holds null or something other than a list just leaves that list empty.
    /// </summary>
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

    /// <summary>
    /// Reads fewer keys than GetBagInfoByJsonDic: no lockedTime and no cooldown lists are required.
    /// </summary>
    public static SOULCARD_BAG_INFO GetSoulCardBagInfoByJsonDic(Dictionary<string, object?> map)
    {
        var bag = new SOULCARD_BAG_INFO { bagType = U8(map, "bagType"), capacity = U32(map, "capacity") };
        AddBagItems(map, bag.itemsList);
        return bag;
    }

    /// <summary>
    /// Requires gridId on top of the keys that GetItemValByJsonDic reads. attrJson stays unparsed
    /// text here; TransItemValJsonToDic parses the one of an ITEM_VAL when asked.
    /// </summary>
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

    /// <summary>
    /// Slots and cards are parallel lists, paired by index: slots [1, 3] take the first two cards,
    /// and a third card is ignored.
    /// </summary>
    public static BODY_SOURCARD_DATA GetBodySoulCardDataByJsonDic(Dictionary<string, object?> map)
    {
        var data = new BODY_SOURCARD_DATA();
        if (Value(map, "unlockedSlots") is IList ul)
            foreach (var e in ul) data.unlockedSlots.Add(ParseU32(e));
        var slots = Value(map, "bodySlotsList");
        var cards = Value(map, "bodySoulCardList");
        // Without slots the cards are not inspected, so their value may then be of any kind,
        // though the key must exist.
        if (slots is not IList sl || sl.Count == 0) return data;
        var cl = cards as IList ?? throw new InvalidCastException("\"bodySoulCardList\" is not a list");
        // Checked before the loop, so a short card list is reported by name rather than failing
        // halfway through the pairs.
        if (cl.Count < sl.Count) throw new IndexOutOfRangeException("\"bodySoulCardList\" is shorter than \"bodySlotsList\"");
        for (int i = 0; i < sl.Count; i++)
        {
            data.bodySlotsList.Add(ParseU32(sl[i]));
            data.bodySoulCardList.Add(GetItemValByJsonDic(AsObject(cl[i])));
        }
        return data;
    }

    /// <summary>
    /// An ITEM_VAL is filled without a grid position, so the caller supplies one; the overload for
    /// the other direction drops it. Null gives null both ways.
    /// </summary>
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

    /// <summary>
    /// Null can mean no item, an empty attrJson, malformed JSON or a document whose root is not an
    /// object.
    /// </summary>
    public static Dictionary<string, object?>? TransItemValJsonToDic(ITEM_VAL item) => item == null ? null : JsonToDictionary(item.attrJson);

    /// <summary>
    /// The second flag makes GetBytes throw on a lone surrogate; without it a replacement character
    /// would slip into the data unnoticed.
    /// </summary>
    private static readonly System.Text.UTF8Encoding s_strictUtf8 = new(false, true);

    /// <summary>
    /// Documents from 1 MiB to 16 MiB qualify, with 12 bytes set aside per input byte: 2 MiB of
    /// JSON asks for 24 MiB.
    /// </summary>
    private const int NoGcMinBytes = 1 << 20, NoGcMaxBytes = 16 << 20, NoGcBytesPerByte = 12;

    /// <summary>
    /// The no-collection mode belongs to the whole process and cannot be nested, so an active one
    /// means false. A size beyond the runtime's limit throws and also ends as false; the caller
    /// then parses with normal collection.
    /// </summary>
    private static bool StartNoGc(long bytes)
    {
        try { return System.Runtime.GCSettings.LatencyMode != System.Runtime.GCLatencyMode.NoGCRegion && GC.TryStartNoGCRegion(bytes); }
        catch (ArgumentOutOfRangeException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    // Rows of a document repeat their member names: the last few names read are compared in place before a new
    // text is made for one.
    private const int NameCacheSize = 32;

    /// <summary>
    /// Searches from the newest name back, and a hit returns the same string instance, so repeated
    /// rows share their keys. Names with escapes skip the search and are decoded each time. When
    /// full, the oldest entry is dropped.
    /// </summary>
    private static string Name(ref Utf8JsonReader reader, List<string> names)
    {
        if (!reader.ValueIsEscaped)
            for (int i = names.Count - 1; i >= 0; i--)
                if (reader.ValueTextEquals(names[i])) return names[i];
        var n = reader.GetString()!;
        if (names.Count == NameCacheSize) names.RemoveAt(0);
        names.Add(n);
        return n;
    }

    // Small integers are shared boxes; the rest are boxed as they come.
    private static readonly object[] s_smallInts = [.. Enumerable.Range(-128, 1152).Select(i => (object)(long)i)];

    /// <summary>
    /// The bounds must match the table: -128 maps to index 0, 5 to 133 and 1023 to 1151, the last
    /// of its 1152 entries.
    /// </summary>
    private static object Boxed(long v) => v is >= -128 and < 1024 ? s_smallInts[v + 128] : v;

    public static Dictionary<string, object?>? JsonToDictionary(string json)
    {
        if (string.IsNullOrEmpty(json)) return null;
        byte[] utf8;
        // A text with a lone surrogate has no UTF-8 form: no JSON.
        try { utf8 = s_strictUtf8.GetBytes(json); }
        catch (ArgumentException) { return null; }
        // A valid document with an array or plain value at its root also gives null, because the
        // cast fails.
        return TryJsonToValue(utf8, out var v) ? v as Dictionary<string, object?> : null;
    }

    /// <summary>UTF-8 JSON as a value tree (objects as maps, arrays as lists); null for text that is no JSON.</summary>
    public static bool TryJsonToValue(ReadOnlyMemory<byte> utf8, out object? value)
    {
        // Set first, so that value is null on each path that returns false. True with null is
        // possible too: the document is then the literal null.
        value = null;
        // A large document becomes a tree that all stays alive: collections while it grows would only copy it from
        // generation to generation, so it is built in one stretch without them when the runtime can set that aside.
        bool noGc = utf8.Length >= NoGcMinBytes && utf8.Length <= NoGcMaxBytes && StartNoGc((long)utf8.Length * NoGcBytesPerByte);
        try
        {
            value = ReadJsonValue(utf8.Span);
            return true;
        }
        catch (JsonException) { return false; }
        // A text or name that is not valid UTF-8 cannot be decoded: the document is refused as a whole.
        catch (InvalidOperationException) { return false; }
        finally
        {
            // The runtime leaves the mode by itself once allocations exceed the amount set aside,
            // and ending it then would throw. The check covers that case, and the catch covers a
            // change between the check and the call.
            if (noGc && System.Runtime.GCSettings.LatencyMode == System.Runtime.GCLatencyMode.NoGCRegion)
            {
                try { GC.EndNoGCRegion(); }
                catch (InvalidOperationException) { }
            }
        }
    }

    // One pass of the reader builds the maps (last of a repeated name wins), lists, texts, integers (long, else
    // ulong), doubles and flags; the reader refuses malformed JSON, trailing values and nesting past its depth.
    private static object? ReadJsonValue(ReadOnlySpan<byte> utf8)
    {
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
        // The containers still being filled, innermost on top; an empty stack means that the next
        // value is the root.
        var open = new Stack<object>();
        var names = new List<string>();
        // The member name waiting for its value. A nested object overwrites it, which is harmless
        // because Put has used it by then.
        string? name = null;
        object? root = null;
        // Tells a document whose root is null from one without a value, since root is null in both
        // cases.
        bool any = false;
        // Stores a value in the innermost open container: appended to a list, or set under the
        // pending name in a map, where a repeated name overwrites the earlier value.
        void Put(object? v)
        {
            if (open.Count == 0) { root = v; any = true; }
            else if (open.Peek() is List<object?> list) list.Add(v);
            else ((Dictionary<string, object?>)open.Peek())[name!] = v;
        }
        while (reader.Read())
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.PropertyName: name = Name(ref reader, names); break;
                case JsonTokenType.StartObject:
                {
                    var d = new Dictionary<string, object?>(StringComparer.Ordinal);
                    // The map goes into its parent before it is pushed; the other way round, Put
                    // would store it inside itself. For {"a":[5]} the root map is put and pushed,
                    // then the list is put under a and pushed, and 5 lands in the list.
                    Put(d);
                    open.Push(d);
                    break;
                }
                case JsonTokenType.StartArray:
                {
                    var l = new List<object?>();
                    Put(l);
                    open.Push(l);
                    break;
                }
                // The container was already linked to its parent when it opened, so closing it
                // only uncovers that parent.
                case JsonTokenType.EndObject or JsonTokenType.EndArray: open.Pop(); break;
                case JsonTokenType.String: Put(reader.GetString()); break;
                case JsonTokenType.Number:
                    // Tries the exact types first: 5 becomes a long, 18446744073709551615 a ulong
                    // and 1.5 a double. The cast to object is needed, because otherwise ulong and
                    // double would share the type double and large integers would lose digits.
                    Put(reader.TryGetInt64(out var l64) ? Boxed(l64) : reader.TryGetUInt64(out var u64) ? (object)u64 : reader.GetDouble());
                    break;
                case JsonTokenType.True: Put(true); break;
                case JsonTokenType.False: Put(false); break;
                case JsonTokenType.Null: Put(null); break;
            }
        }
        // TryJsonToValue catches this exception and returns false.
        if (!any) throw new JsonException("no JSON value");
        return root;
    }

    /// <summary>
    /// Compares uniqueId across the values, since the map's keys are not that id; null entries are
    /// skipped, and null means no match.
    /// </summary>
    public static ITEM_VAL? GetBodySoulCardByGbid(Dictionary<int, ITEM_VAL> map, ulong gbid)
    {
        if (map == null) return null;
        foreach (var v in map.Values)
            if (v != null && v.uniqueId == gbid) return v;
        return null;
    }

    public static bool IsGearItemId(uint itemId) => Config.HasRecord("gearBase_gearBase", itemId);
    public static bool IsSoulCardItemId(uint itemId) => Config.HasRecord("soulCard_base", itemId);

    /// <summary>
    /// An id whose item type cannot be looked up gives false.
    /// </summary>
    public static bool IsTeleportStoneItemId(uint itemId) =>
        Config.TryGetItemType(itemId, out var type, out var sub) && type == 0 && sub == 47;

    /// <summary>
    /// Qualities outside the table take the nearest end: -1 gives #ffffff and 9 gives #f65b5b.
    /// </summary>
    public static string GetQualityColor(int quality) => QualityColors[Math.Clamp(quality, 0, QualityColors.Length - 1)];

    /// <summary>
    /// Wraps the name in a colour tag for rich text; the name goes in unescaped, so tags inside it
    /// stay active.
    /// </summary>
    public static string GetQualityColorName(string name, int quality) =>
        string.Format(CultureInfo.InvariantCulture, "<color={0}>{1}</color>", GetQualityColor(quality), name);

    public static bool CheckMonsterCardSourceType(int sourceTypeId, MonsterCardSource targetSource) => sourceTypeId == (int)targetSource;
}
