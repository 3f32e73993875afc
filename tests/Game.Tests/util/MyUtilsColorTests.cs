/*
 * Pins the conversions between colours and hex text or decimal arrays, including how each entry
 * point reports bad text. HexToColor throws FormatException, StringToColor gives a colour of four
 * zeros, and ParseSelfParam gives null.
 */
using Game.Util;

namespace Game.Tests.Util;

public class MyUtilsColorTests
{
    [Fact]
    public void ColourTexts()
    {
        Assert.Equal("FF8000FF", MyUtils.ColorToHex(new Engine.Color(1, 0.5f, 0, 1)));
        // Eight digits carry their own alpha, here 80 hex or 128, so the 0.3 argument is ignored;
        // six digits take it.
        Assert.Equal(new Engine.Color(1, 0, 0, 128 / 255f), MyUtils.HexToColor("FF000080", 0.3f));
        Assert.Equal(new Engine.Color(1, 0, 0, 0.3f), MyUtils.HexToColor("ff0000", 0.3f));
        Assert.Equal(new Engine.Color(1, 128 / 255f, 0, 1), MyUtils.StringToColor("0xFF8000"));
        Assert.Equal(new Engine.Color(0, 0, 0, 0), MyUtils.StringToColor("ZZ"));
        Assert.Equal(new Engine.Color(0, 0, 0, 0), MyUtils.StringToColor(""));
        Assert.Equal(new Engine.Color(1, 0, 0, 1), MyUtils.DecArrayToColor(new[] { 255, 0, 0 }));
        // Each entry keeps only its low byte: 300 - 256 = 44. Three entries imply full alpha, and
        // an array of two gives white.
        Assert.Equal(new Engine.Color(44 / 255f, 0, 0, 0), MyUtils.DecArrayToColor(new[] { 300, 0, 0, 0 }));
        Assert.Equal(Engine.Color.White, MyUtils.DecArrayToColor(new[] { 1, 2 }));
    }

    // A colour is six or eight hex digits and nothing else: white space or NUL bytes the number parser would let
    // through inside a pair, a sign, a seventh or ninth character are all refused.
    [Theory]
    [InlineData("FF00")]
    [InlineData("GG0000")]
    [InlineData("FF 000")]
    [InlineData(" F0000")]
    [InlineData("FF000 ")]
    [InlineData("FF000\0")]
    [InlineData("FF0000\0\0")]
    [InlineData("FF00008\0")]
    [InlineData("FF0000 8")]
    [InlineData("FF0000A")]
    [InlineData("FF000080A")]
    [InlineData("#FF0000")]
    [InlineData("FF\u00a0000")]
    [InlineData("FF０000")]
    public void MalformedHexFails(string hex) => Assert.Throws<FormatException>(() => MyUtils.HexToColor(hex, 1));

    /// <summary>
    /// The light colour parser must refuse the same stray characters, but by returning null, so its
    /// caller sees no exception.
    /// </summary>
    [Theory]
    [InlineData("FF 000")]
    [InlineData("FF000\0")]
    [InlineData("FF0000 8")]
    public void ALightColourTextWithSpacesOrNulBytesIsNotUnderstood(string text) =>
        Assert.Null(Game.Render.Environment.EnvironmentManager.ParseSelfParam(Game.Render.Environment.EnvirmonmentParam.Type.LightColor, text));
}
