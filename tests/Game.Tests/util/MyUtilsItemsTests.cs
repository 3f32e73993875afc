/*
 * Checks how JSON text from bags, items and soul cards becomes typed records, and which texts are
 * refused. Most cases go through JsonToDictionary first and hand the resulting dictionary to a
 * converter, so they cover both stages. Bad structure is reported in two ways: the JSON readers
 * answer null or false, while the record converters throw. The tests keep no shared state.
 */
using Game.Net;
using Game.Util;

namespace Game.Tests.Util;

public class MyUtilsItemsTests
{
    /// <summary>
    /// itemNum is a quoted number, uniqueId is the largest ulong, and attrJson is a JSON object
    /// escaped inside a string, so one item covers text numbers, full 64-bit range and nested JSON.
    /// </summary>
    private const string Item = "{\"itemId\":5,\"itemNum\":\"2\",\"gridId\":3,\"createTime\":9,\"expireTime\":0,\"uniqueId\":18446744073709551615,\"bindType\":1,\"attrJson\":\"{\\\"a\\\":1}\"}";

    /// <summary>
    /// Text that is not a JSON object would pass null on to the converter, so it must only be given
    /// objects.
    /// </summary>
    private static Dictionary<string, object?> Json(string text) => MyUtils.JsonToDictionary(text)!;

    [Fact]
    public void BagWithItemsAndCoolDowns()
    {
        // The capacity comes as text and is still parsed to 40. groupCDList holds a plain number
        // instead of a list and is read as empty rather than raising an error.
        var bag = MyUtils.GetBagInfoByJsonDic(Json("{\"bagType\":1,\"capacity\":\"40\",\"lockedTime\":0,\"itemCDList\":[{\"itemId\":7,\"cdTime\":30}],\"groupCDList\":5,\"itemsList\":[" + Item + "]}"));
        Assert.Equal(40u, bag.capacity);
        Assert.Single(bag.itemCDList);
        Assert.Empty(bag.groupCDList);
        var item = Assert.Single(bag.itemsList);
        Assert.Equal((5u, 2u, 3u, ulong.MaxValue, "{\"a\":1}"), (item.itemId, item.itemNum, item.gridId, item.uniqueId, item.attrJson));
        // attrJson stays text until it is asked for; parsing it then gives whole numbers as long,
        // hence 1L.
        Assert.Equal(1L, MyUtils.TransItemValJsonToDic(MyUtils.ItemValToBagItemVal(item)!)!["a"]);
    }

    /// <summary>
    /// The first text has a fraction in a whole-number field, the second lacks lockedTime, and the
    /// third has a number where an item object is expected.
    /// </summary>
    [Theory]
    [InlineData("{\"bagType\":1,\"capacity\":40.5,\"lockedTime\":0,\"itemCDList\":[],\"groupCDList\":[],\"itemsList\":null}")]
    [InlineData("{\"bagType\":1,\"capacity\":40,\"itemCDList\":[],\"groupCDList\":[],\"itemsList\":null}")]
    [InlineData("{\"bagType\":1,\"capacity\":40,\"lockedTime\":0,\"itemCDList\":[],\"groupCDList\":[],\"itemsList\":[3]}")]
    public void MalformedBagsRaise(string json) => Assert.ThrowsAny<Exception>(() => MyUtils.GetBagInfoByJsonDic(Json(json)));

    // Values beyond their field's range are parse errors like any other text that does not parse.
    [Theory]
    [InlineData("{\"bagType\":256,\"capacity\":40,\"lockedTime\":0}")]
    [InlineData("{\"bagType\":1,\"capacity\":4294967296,\"lockedTime\":0}")]
    [InlineData("{\"bagType\":1,\"capacity\":\"-1\",\"lockedTime\":0}")]
    [InlineData("{\"bagType\":1,\"capacity\":1,\"lockedTime\":1e30}")]
    public void FieldsOutOfRangeRaiseParseErrors(string json) =>
        Assert.IsType<FormatException>(Record.Exception(() => MyUtils.GetBagInfoByJsonDic(Json(json))));

    /// <summary>
    /// A null list is a valid way to say that a bag is empty, unlike a list holding something that
    /// is not an item.
    /// </summary>
    [Fact]
    public void NullItemListGivesNoItems() =>
        Assert.Empty(MyUtils.GetBagInfoByJsonDic(Json("{\"bagType\":1,\"capacity\":40,\"lockedTime\":0,\"itemCDList\":[],\"groupCDList\":[],\"itemsList\":null}")).itemsList);

    [Fact]
    public void ConversionsDropCreateTime()
    {
        var item = new ITEM_VAL { itemId = 1, createTime = 99, uniqueId = 4 };
        var bag = MyUtils.ItemValToBagItemVal(7, item)!;
        // The grid comes from the argument, and createTime falls back to 0 although the source has
        // 99. A null item gives null instead of an exception.
        Assert.Equal((7u, 0u, 4ul), (bag.gridId, bag.createTime, bag.uniqueId));
        Assert.Null(MyUtils.ItemValToBagItemVal(7, null!));
    }

    [Fact]
    public void WornSoulCardsPairByIndex()
    {
        // Worn cards carry no gridId of their own; the slot list, matched by index, supplies the
        // position.
        var card = Item.Replace("\"gridId\":3,", "");
        var data = MyUtils.GetBodySoulCardDataByJsonDic(Json("{\"unlockedSlots\":[1,2],\"bodySlotsList\":[4],\"bodySoulCardList\":[" + card + "]}"));
        Assert.Equal(new List<uint> { 1, 2 }, data.unlockedSlots);
        Assert.Equal(5u, Assert.Single(data.bodySoulCardList).itemId);
        // Two slots for one card cannot be paired, so the conversion throws instead of returning a
        // partial list.
        Assert.ThrowsAny<Exception>(() => MyUtils.GetBodySoulCardDataByJsonDic(Json("{\"unlockedSlots\":[],\"bodySlotsList\":[4,5],\"bodySoulCardList\":[" + card + "]}")));
    }

    /// <summary>
    /// Values outside the known qualities, such as -3 and 9, still get a colour instead of raising
    /// an error.
    /// </summary>
    [Theory]
    [InlineData(-3, "#ffffff")]
    [InlineData(2, "#ef82ff")]
    [InlineData(9, "#f65b5b")]
    public void QualityColours(int q, string colour) => Assert.Equal(colour, MyUtils.GetQualityColor(q));

    [Fact]
    public void JsonToDictionaryOnlyForObjects()
    {
        // An array is valid JSON but has no names, so it gives null just as broken or empty text
        // does.
        Assert.Null(MyUtils.JsonToDictionary("[1,2]"));
        Assert.Null(MyUtils.JsonToDictionary("{broken"));
        Assert.Null(MyUtils.JsonToDictionary(""));
    }

    [Theory]
    [InlineData("{\"a\":[1,-2,18446744073709551615,0.5,\"x\",true,null],\"a\":{}}", true)]
    [InlineData("[1,2] [3]", false)]           // a second value after the first
    [InlineData("", false)]
    [InlineData("{\"a\":}", false)]
    [InlineData("/*c*/[1]", false)]             // no comments
    public void AJsonTextBecomesOneValueTreeOrIsRefusedWhole(string text, bool ok)
    {
        Assert.Equal(ok, MyUtils.TryJsonToValue(System.Text.Encoding.UTF8.GetBytes(text), out var v));
        if (!ok) { Assert.Null(v); return; }
        var map = Assert.IsType<Dictionary<string, object?>>(v);
        Assert.Empty(Assert.IsType<Dictionary<string, object?>>(map["a"]));   // the last of a repeated name wins
        Assert.True(MyUtils.TryJsonToValue("[1,-2,18446744073709551615,0.5,\"x\",true,null]"u8.ToArray(), out var list));
        // Whole numbers become long, only those too large for it become ulong, and fractions
        // become double. Code that casts the values relies on these exact types.
        Assert.Equal(new object?[] { 1L, -2L, ulong.MaxValue, 0.5, "x", true, null }, (List<object?>)list!);
    }

    [Fact]
    public void TextThatIsNotUtf8OrNestsTooDeepIsRefused()
    {
        // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 is not a continuation byte, so the string
        // is invalid.
        Assert.False(MyUtils.TryJsonToValue(new byte[] { (byte)'[', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)']' }, out _));
        // Nesting of 70 is refused and 60 accepted, so the depth limit lies between them.
        Assert.False(MyUtils.TryJsonToValue(System.Text.Encoding.ASCII.GetBytes(new string('[', 70) + new string(']', 70)), out _));
        Assert.True(MyUtils.TryJsonToValue(System.Text.Encoding.ASCII.GetBytes(new string('[', 60) + new string(']', 60)), out _));
        Assert.Null(MyUtils.JsonToDictionary("{\"a\":\"\ud800\"}"));            // a lone surrogate has no UTF-8 form
    }
}
