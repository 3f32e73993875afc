/*
 * Covers the name rules, weighted name length, word filters and Chinese initials of MyUtils. These
 * work from static state, so the constructor resets the name patterns and installs a fake config,
 * and Dispose resets again and puts the saved config back. A test writes its rules into the fake's
 * Sheet, or sets the word ranges, before it calls the method that uses them.
 */
using Game.Util;

namespace Game.Tests.Util;

[Collection(GlobalStateCollection.Name)]
public class MyUtilsNamesTests : IDisposable
{
    private readonly FakeUtilsConfig m_config = new();
    private readonly IMyUtilsConfig m_saved = MyUtils.Config;

    public MyUtilsNamesTests()
    {
        MyUtils.ResetNamePatterns();
        MyUtils.Config = m_config;
    }

    public void Dispose()
    {
        // Resets a second time so that patterns and ranges set under the fake config do not reach
        // the next test of the collection.
        MyUtils.ResetNamePatterns();
        MyUtils.Config = m_saved;
    }

    private void Latin(bool on) => m_config.Sheet[("localizeConst_localizeConst", "isNameByLatinRules")] = on ? 1 : 0;

    /// <summary>
    /// Under Latin rules a space may neither lead nor be doubled, and three are accepted where four
    /// are not: "a b c d" passes and "a b c d e" fails. The empty name is refused too.
    /// </summary>
    [Theory]
    [InlineData("Anna Bell", true)]
    [InlineData("Anna  Bell", false)]
    [InlineData(" Anna", false)]
    [InlineData("a b c d e", false)]
    [InlineData("a b c d", true)]
    [InlineData("", false)]
    public void LatinNameSpaceRule(string name, bool expected)
    {
        Latin(true);
        Assert.Equal(expected, MyUtils.IsNameLegal(name));
    }

    [Fact]
    public void WithoutLatinRulesASpaceNeedsTheWhiteList()
    {
        Latin(false);
        Assert.False(MyUtils.IsNameLegal("Anna Bell"));
        // Set after a first call on purpose: the second call must see the new white list without a
        // pattern reset in between.
        m_config.Sheet[("localizeConst_localizeConst", "whiteNameLetter")] = " ";
        Assert.True(MyUtils.IsNameLegal("Anna Bell"));
        // With Latin rules off each character counts as one, the space included, so the nine
        // characters give 9.
        Assert.Equal(9f, MyUtils.GetNameByLatinRulesLen("Anna Bell"));
    }

    [Fact]
    public void AllowedPatternFromConfigHasDoubledBackslashesReduced()
    {
        // The verbatim string really holds two backslashes before each u. Only after they are
        // reduced to one does the regex read the range U+4E00 to U+9FA5. The letters "abc" pass as
        // well, so the configured class adds to what is already allowed.
        m_config.Sheet[("localizeConst_localizeConst", "textParamAllowForName")] = @"[\\u4e00-\\u9fa5]";
        Assert.True(MyUtils.IsNameLegalWithoutSpace("张三abc"));
        Assert.False(MyUtils.IsNameLegalWithoutSpace("张三!"));
    }

    [Fact]
    public void BrokenAllowedPatternIsLoggedAndAdmitsNothingMore()
    {
        // An unclosed bracket is no valid regex. Plain letters must still pass and the underscore
        // must still fail, so a broken setting neither throws nor opens the rule up.
        m_config.Sheet[("localizeConst_localizeConst", "textParamAllowForName")] = "[unclosed";
        Assert.True(MyUtils.IsNameLegalWithoutSpace("abc"));
        Assert.False(MyUtils.IsNameLegalWithoutSpace("ab_c"));
    }

    [Fact]
    public void PathologicalScriptRangesTimeOutAsNoMatch()
    {
        // The lines of this thread only: a test running beside this one logs through the same sinks.
        using var log = new Engine.LogCapture();
        // The brackets inside the second range end one character class and open another, which
        // leaves the regex many ways to divide the same run of letters.
        MyUtils.SetLanWorldRegRange(new[] { "a", "a][a" });
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // Sixty letters can match in very many ways, and the final "!" makes each one fail, so the
        // matcher backtracks until its time limit. The expected outcome is false plus a log line,
        // not an exception.
        Assert.False(MyUtils.IsWorld(new string('a', 60) + "!"));
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5));
        Assert.True(log.Contains("timed out"));
    }

    [Fact]
    public void WeightedLatinLength()
    {
        Latin(true);
        // Entries are parted by a bar between two no-break spaces, and each holds a pattern, a
        // weight and possibly further fields that are ignored. The digit pattern reaches the code
        // with two backslashes, as a config cell would hold it.
        m_config.Sheet[("localizeConst_localizeConst", "textParamPowerForClient")] =
            "[A-Z],1.5\u00A0|\u00A0[a-z],1\u00A0|\u00A0\\\\d,0.5,ignored";
        // A weighs 1.5, b weighs 1, the digit 0.5, and "!" matches no entry and adds 0, which
        // makes 3.
        Assert.Equal(1.5f + 1 + 0.5f + 0, MyUtils.GetNameByLatinRulesLen("Ab1!"));
        Assert.Equal(3, MyUtils.GetNameByLatinRulesLenToInt("Ab1!"));
    }

    // A damaged entry of the weight list is logged and left out; the others still weigh.
    [Theory]
    [InlineData("[a-z]")]
    [InlineData("[a-z],x")]
    [InlineData("[a-z],1e39")]
    public void ADamagedWeightEntryIsSkipped(string damaged)
    {
        Latin(true);
        m_config.Sheet[("localizeConst_localizeConst", "textParamPowerForClient")] = "[A-Z],1.5\u00A0|\u00A0" + damaged;
        using var log = new Engine.LogCapture();
        // The damaged entry may lack its weight, have one that is no number, or have one beyond
        // the float range. In each case "b" weighs nothing and only the 1.5 for "A" is left.
        Assert.Equal(1.5f, MyUtils.GetNameByLatinRulesLen("Ab"));
        Assert.Contains(log.Errors, e => e.Contains("skipped"));
    }

    [Fact]
    public void WordFilters()
    {
        MyUtils.SetLanWorldRegRange(new[] { "a-z", "0-9" });
        Assert.True(MyUtils.IsWorld("Hello"));
        Assert.False(MyUtils.IsWorld("hi there"));
        Assert.True(MyUtils.IsWordSentence("hi there"));
        // One word alone is not a sentence; the text with a space between two words is.
        Assert.False(MyUtils.IsWordSentence("hello"));
        Assert.Equal(new[] { "ab", "cd" }, MyUtils.WorldMatches("ab, cd!"));
        // A one-entry array does not take the earlier ranges away, so "abc" still matches
        // afterwards.
        MyUtils.SetLanWorldRegRange(new[] { "x" });
        Assert.True(MyUtils.IsWorld("abc"));
    }

    [Fact]
    public void WordFiltersWithoutRanges()
    {
        // No ranges are set here, and the reset in the constructor must have cleared those of
        // other tests; without ranges no text is a word.
        Assert.False(MyUtils.IsWorld("abc"));
        Assert.Empty(MyUtils.WorldMatches("abc"));
    }

    [Fact]
    public void ChineseInitials()
    {
        // Only the first character decides, so the trailing x does no harm. U+4E00 is accepted and
        // U+9FBC is already outside the range.
        Assert.True(MyUtils.IsStringFirstChinese("\u4E00x"));
        Assert.False(MyUtils.IsStringFirstChinese("\u9FBC"));
        // The initial is that of the first character alone: the second one, which would give G, is
        // left out.
        Assert.Equal("Z", MyUtils.GetFirstPY("中国"));
        Assert.Equal("B", MyUtils.GetFirstPY("北京"));
        Assert.Equal("A", MyUtils.GetFirstPY("啊"));
        Assert.Equal((int)'Z', MyUtils.GetFirstPYASCII("中"));
        // ASCII encoding replaces a character it cannot express with "?", whose code is 63.
        Assert.Equal(63, MyUtils.GetStringASCII("é"));
        Assert.Throws<ArgumentException>(() => MyUtils.GetStringASCII(""));
        Assert.False(MyUtils.IsMatchAlphanumeric("é"));
    }
}
