/*
 * Pins down the text formats that ParserUtility reads and writes: comma-separated lists, points
 * with a leading count, and names of config kinds. The readers differ in strictness: the uint list
 * skips what it can't read, while the float and point lists throw FormatException. The last part
 * pairs writers with readers under a culture whose decimal mark is a comma, then checks the lookup
 * from kind name to object.
 */
using System.Globalization;
using System.Numerics;
using Game.Config;

namespace Game.Tests.Config.Readers;

public sealed class ParserUtilityTests
{
    [Theory]
    [InlineData("a,,b", new[] { "a", "", "b" })]
    [InlineData(" a ", new[] { " a " })]
    [InlineData("a,", new[] { "a", "" })]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void String2StringListKeepsItemsAsTheyStand(string? text, string[]? items) =>
        Assert.Equal(items, ParserUtility.String2StringList(text)?.ToArray());

    /// <summary>
    /// Items are dropped without an error when negative, empty, above 4294967295, signed with a
    /// plus or not numeric. Blanks around a number are accepted. A result can thus be shorter than
    /// the item count: "5,-1,7," has four items and yields two.
    /// </summary>
    [Theory]
    [InlineData("5,-1,7,", new uint[] { 5, 7 })]
    [InlineData("4294967295,4294967296,+3,x", new uint[] { 4294967295 })]
    [InlineData(" 8 ", new uint[] { 8 })]
    [InlineData("", new uint[0])]
    public void String2UintListAppendsWhatReadsAndSkipsTheRest(string text, uint[] appended)
    {
        // The leading 1 proves that the parser appends to the caller's list and doesn't clear it.
        var list = new List<uint> { 1 };
        ParserUtility.String2UintList(text, list);
        Assert.Equal(new uint[] { 1 }.Concat(appended), list);
        // A null target list must be tolerated; the test passes if nothing is thrown.
        ParserUtility.String2UintList(text, null);
    }

    [Theory]
    [InlineData("1.5,-2e3, 4 ", new[] { 1.5f, -2000f, 4f })]
    [InlineData("", null)]
    public void String2FlotListReadsEveryItem(string text, float[]? values) =>
        Assert.Equal(values, ParserUtility.String2FlotList(text)?.ToArray());

    [Theory]
    [InlineData("1.5,")]
    [InlineData("1,2,x")]
    public void String2FlotListRefusesAnyUnreadableItem(string text) =>
        Assert.Throws<FormatException>(() => ParserUtility.String2FlotList(text));

    /// <summary>
    /// The first item announces the number of points, and each point takes three more.
    /// "2,1,2,3,4.5,0,-1" has 1 + 2 * 3 = 7 items. Zero or a negative count gives null, and items
    /// past the announced ones are ignored, as the 9 in "1,1,2,3,9".
    /// </summary>
    [Theory]
    [InlineData("0,1", 0)]
    [InlineData("-2,1,2,3", 0)]
    [InlineData("1,1,2,3,9", 1)]
    [InlineData("2,1,2,3,4.5,0,-1", 2)]
    public void String2ListV3ReadsTheAnnouncedPoints(string text, int points)
    {
        var list = ParserUtility.String2ListV3(text);
        if (points == 0) { Assert.Null(list); return; }
        Assert.Equal(points, list!.Count);
        Assert.Equal(new Vector3(1, 2, 3), list[0]);
    }

    /// <summary>
    /// The last case announces 2147483647 points, or 6442450941 numbers, which overflows an int. It
    /// must still end in FormatException like any other shortage.
    /// </summary>
    [Theory]
    [InlineData("1,1,2")]
    [InlineData("x,1,2,3")]
    [InlineData("1,1,y,3")]
    [InlineData("2147483647,1,2,3")]
    public void String2ListV3RefusesTooFewOrUnreadableNumbers(string text) =>
        Assert.Throws<FormatException>(() => ParserUtility.String2ListV3(text));

    [Theory]
    [InlineData("1,2", 0, 0, 0)]
    [InlineData(null, 0, 0, 0)]
    [InlineData("1,2,3", 1, 2, 3)]
    [InlineData("1,2,3,4", 1, 2, 3)]
    public void String2V3TakesTheFirstThreeItems(string? text, float x, float y, float z) =>
        Assert.Equal(new Vector3(x, y, z), ParserUtility.String2V3(text));

    [Fact]
    public void WritersPairWithTheReadersInAnyCulture()
    {
        // German formatting writes 0.5 as "0,5", which would split into two items. The culture is
        // saved first because it outlives this method unless the finally block puts it back.
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            // 0.1f and 1e-7f check that the written text keeps enough digits, and a readable form
            // for tiny values, to give back exactly the same float.
            List<Vector3> points = [new(1, 2, 3), new(0.1f, -4.75f, 1e-7f)];
            Assert.Equal("1,1,2,3", ParserUtility.ListV32String([new(1, 2, 3)]));
            Assert.Equal(points, ParserUtility.String2ListV3(ParserUtility.ListV32String(points)));
            Assert.Equal("0.5,2,-3", ParserUtility.V32String(new Vector3(0.5f, 2, -3)));
            Assert.Equal(new Vector3(0.1f, 2, -3), ParserUtility.String2V3(ParserUtility.V32String(new Vector3(0.1f, 2, -3))));
            Assert.Equal("4,9", ParserUtility.SimpleList2String(new List<uint> { 4, 9 }));
            Assert.Equal("0.25,1", ParserUtility.SimpleList2String(new List<float> { 0.25f, 1 }));
            // Empty lists are written as null and not as "" or "0".
            Assert.Null(ParserUtility.SimpleList2String(new List<int>()));
            Assert.Null(ParserUtility.ListV32String([]));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// The match is exact and case-sensitive. SimplePatrolIdleConfig is an existing type but not a
    /// kind name, so it gives null like an unknown name.
    /// </summary>
    [Theory]
    [InlineData("PatrolIdleConfig", typeof(PatrolIdleConfig))]
    [InlineData("PatrolLoopMoveConfig", typeof(PatrolLoopMoveConfig))]
    [InlineData("PatrolRandomMoveConfig", typeof(PatrolRandomMoveConfig))]
    [InlineData("MessageActionConfig", typeof(MessageActionConfig))]
    [InlineData("AnimActionConfig", typeof(AnimActionConfig))]
    [InlineData("DialogActionConfig", typeof(DialogActionConfig))]
    [InlineData("DistanceTriggerConfig", typeof(DistanceTriggerConfig))]
    [InlineData("SerializableConfig", typeof(SerializableConfig))]
    [InlineData("patrolidleconfig", null)]
    [InlineData("SimplePatrolIdleConfig", null)]
    [InlineData(null, null)]
    public void GetConfigByTypeStringKnowsExactlyTheKindNames(string? name, Type? type) =>
        Assert.Equal(type, ParserUtility.GetConfigByTypeString(name)?.GetType());
}
