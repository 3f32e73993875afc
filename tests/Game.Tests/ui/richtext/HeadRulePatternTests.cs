using System.Text.RegularExpressions;
using Game.Ui;

namespace Game.Tests.Ui.RichText;

/// <summary>The line-head patterns and the mark sets the line breaking uses name the same characters.</summary>
public sealed class HeadRulePatternTests
{
    [Theory]
    [InlineData(UIAvoidHeadText.m_strHeadRegex, LineHeadRule.HeadAvoidClosing, 42)]
    [InlineData(UIAvoidHeadText.m_strEndRegex, LineHeadRule.OpeningMarks, 17)]
    public void EachPatternMatchesExactlyItsMarks(string pattern, string marks, int count)
    {
        var regex = new Regex(pattern, RegexOptions.Singleline);
        Assert.Equal(count, marks.Length);
        foreach (char c in marks) Assert.True(regex.IsMatch(c.ToString()), $"U+{(int)c:X4} is not in the pattern");
        // Nothing else of the first planes matches.
        for (int c = 0; c < 0x10000; c++)
            if (c is < 0xD800 or > 0xDFFF && !marks.Contains((char)c))
                Assert.False(regex.IsMatch(((char)c).ToString()), $"U+{c:X4} matches but is no mark");
    }
}
