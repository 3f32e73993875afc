/*
 * Pins that a malformed format still yields text: the raw format followed by its arguments,
 * separated by spaces.
 */
using Game.Util;

namespace Game.Tests.Util;

public class TextFormatTests
{
    [Theory]
    [InlineData("{0}MB/{1}MB", "1.5MB/3MB")]
    [InlineData("}", "} 1.5 3")]
    [InlineData("{", "{ 1.5 3")]
    [InlineData("{2}", "{2} 1.5 3")]
    [InlineData("{0:Q", "{0:Q 1.5 3")]
    [InlineData("plain", "plain")]
    public void ATextThatIsNoValidFormatIsShownWithItsArguments(string format, string expected) =>
        Assert.Equal(expected, TextFormat.Safe(format, 1.5, 3));

    /// <summary>
    /// A lone brace comes back unchanged when there is nothing to append, and null reads as empty
    /// text.
    /// </summary>
    [Fact]
    public void NoArgumentsAndNoTextStillGiveAText()
    {
        Assert.Equal("}", TextFormat.Safe("}"));
        Assert.Equal("", TextFormat.Safe(null));
    }
}
