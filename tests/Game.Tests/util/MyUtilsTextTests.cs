using System.Numerics;
using Game.Util;

namespace Game.Tests.Util;

public class MyUtilsTextTests
{
    [Theory]
    [InlineData("abc", 1099313834)]
    [InlineData("", 371857150)]
    public void LegacyHash(string text, int expected) => Assert.Equal(expected, MyUtils.GetHashCode(text));

    [Fact]
    public void LegacyHashStopsAtNul() => Assert.Equal(MyUtils.GetHashCode("ab"), MyUtils.GetHashCode("ab\0zz"));

    [Fact]
    public void ArgumentChecks()
    {
        Assert.False(MyUtils.AssertParamsLength(2, null!));
        Assert.True(MyUtils.AssertParamsLength(0, Array.Empty<object>()));
        Assert.False(MyUtils.AssertArrayLength(null!, 0));
        Assert.True(MyUtils.AssertArrayLength(new object[2], 2));
        Assert.False(MyUtils.AssertArrayLength(new object[3], 2));
    }

    [Fact]
    public void FullWidthVectorText()
    {
        Assert.Equal(new Vector3(1, 2.5f, -3), MyUtils.GetVector3("（1，2.5，-3）"));
        Assert.ThrowsAny<FormatException>(() => MyUtils.StringToVector3("（1，2.5，-3）"));
        Assert.Equal(new Vector3(1, 2, 3), MyUtils.StringToVector3("(1,2,3,4)"));
        Assert.Equal(new Vector2(4, 5), MyUtils.StringToVector2("(4,5)"));
    }

    [Theory]
    [InlineData("(1,2)")]
    [InlineData("1,x,3")]
    [InlineData("")]
    [InlineData("1e39,0,0")]
    [InlineData("0,NaN,0")]
    public void MalformedVectorTextFails(string text) => Assert.ThrowsAny<FormatException>(() => MyUtils.StringToVector3(text));

    [Fact]
    public void IntegerListsFromText()
    {
        Assert.Equal(new[] { 1, 2 }, MyUtils.SplitToInt("[1]|x|[2]", '|'));
        Assert.Equal(new[] { 7 }, MyUtils.SplitToInt(" 7 ,", ','));
        Assert.True(MyUtils.IsValidStrArrToIntArr(Array.Empty<string>()));
        Assert.False(MyUtils.IsValidStrArrToIntArr(new[] { "1", "b" }));
    }

    [Fact]
    public void ArrayHelpers()
    {
        Assert.Equal(new[] { 1, -1 }, MyUtils.ConvertFloatArrayToInt(new[] { 1.9f, -1.9f }));
        Assert.Null(MyUtils.ConvertFloatArrayToInt(null!));
        Assert.False(MyUtils.IsArrayContainsNumber((int[])null!, 1));
        Assert.True(MyUtils.IsArrayContainsString(new[] { "a", "b" }, "b"));
        Assert.Throws<ArgumentNullException>(() => MyUtils.IsArrayContainsString(null!, "b"));
    }

    [Theory]
    [InlineData("abcdef", 3, "abc")]
    [InlineData("abcdef", 10, "abcdef")]
    public void PrefixByLength(string s, int len, string expected) => Assert.Equal(expected, MyUtils.GetBeforStringByLength(s, len));
}
