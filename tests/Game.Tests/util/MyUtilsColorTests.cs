using Game.Util;

namespace Game.Tests.Util;

public class MyUtilsColorTests
{
    [Fact]
    public void ColourTexts()
    {
        Assert.Equal("FF8000FF", MyUtils.ColorToHex(new Engine.Color(1, 0.5f, 0, 1)));
        Assert.Equal(new Engine.Color(1, 0, 0, 128 / 255f), MyUtils.HexToColor("FF000080", 0.3f));
        Assert.Equal(new Engine.Color(1, 0, 0, 0.3f), MyUtils.HexToColor("ff0000", 0.3f));
        Assert.Equal(new Engine.Color(1, 128 / 255f, 0, 1), MyUtils.StringToColor("0xFF8000"));
        Assert.Equal(new Engine.Color(0, 0, 0, 0), MyUtils.StringToColor("ZZ"));
        Assert.Equal(new Engine.Color(0, 0, 0, 0), MyUtils.StringToColor(""));
        Assert.Equal(new Engine.Color(1, 0, 0, 1), MyUtils.DecArrayToColor(new[] { 255, 0, 0 }));
        Assert.Equal(new Engine.Color(44 / 255f, 0, 0, 0), MyUtils.DecArrayToColor(new[] { 300, 0, 0, 0 }));
        Assert.Equal(Engine.Color.White, MyUtils.DecArrayToColor(new[] { 1, 2 }));
    }

    [Theory]
    [InlineData("FF00")]
    [InlineData("GG0000")]
    public void MalformedHexFails(string hex) => Assert.ThrowsAny<FormatException>(() => MyUtils.HexToColor(hex, 1));
}
