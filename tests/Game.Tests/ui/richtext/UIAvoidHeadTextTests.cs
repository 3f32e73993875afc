/*
 * Tests the line-head rule, which keeps closing marks off the start of a line and opening marks
 * off its end by inserting line breaks. UIAvoidHeadText applies it to a label from TextRig, whose
 * characters are all 10 wide, so a width of 50 holds five. The last tests call LineHeadRule
 * directly and compare its two sets, HeadAvoid and SignCheck.
 */
using Engine;
using Game.Ui;

namespace Game.Tests.Ui.RichText;

[Collection(GlobalStateCollection.Name)]
public sealed class UIAvoidHeadTextTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    private static UIAvoidHeadText Text(float width)
    {
        var label = TextRig.Label(width);
        var t = label.Object.Add<UIAvoidHeadText>();
        t.m_useNonBreakingSpace = false;
        return t;
    }

    /// <summary>
    /// In the first case plain wrapping would start line two with 、, so the break moves back before
    /// 五. In the second, 」 may not start a line either, so it moves back once more, before 四.
    /// Colour tags take no width.
    /// </summary>
    [Theory]
    // five characters a line
    [InlineData("一二三四五、六七", "一二三四|五、六七")]
    [InlineData("一二三四」、六七", "一二三|四」、六七")]
    [InlineData("一二三四《五六》", "一二三四|《五六》")]
    [InlineData("一二三四五<color=#f00>、</color>", "一二三四|五<color=#f00>、</color>")]
    [InlineData("一二[#]。三", "一|二[#]。|三")]
    [InlineData("一二三四五六七", "一二三四五|六七")]
    public void NoLineStartsWithAClosingMarkOrEndsWithAnOpeningOne(string text, string lines)
    {
        var t = Text(50);
        t.text = text;
        Assert.Equal(lines, string.Join("|", TextRig.Lines(t.Object.Get<UiText>()!)));
    }

    /// <summary>
    /// Pulling 一 down to join 、 would leave the first line empty, so no break goes in and the mark
    /// stays at the line's start.
    /// </summary>
    [Fact]
    public void AOneCharacterLineNeverGivesItUp()
    {
        var t = Text(10);
        t.text = "一、";
        Assert.Equal("一、", t.text);
        Assert.Empty(t.InsertedBreaks);
    }

    [Fact]
    public void WithTheRuleOffTheLayoutsWrappingStays()
    {
        var t = Text(50);
        t.m_avoidHead = false;
        t.text = "一二三四五、六七";
        Assert.Equal(["一二三四五", "、六七"], TextRig.Lines(t.Object.Get<UiText>()!));
    }

    [Fact]
    public void InsertedBreaksMapPositionsOntoTheShownText()
    {
        var t = Text(50);
        const string text = "一二三四五、六七八，九";
        t.text = text;
        // the first comma pulls 五 down, which moves the second comma to a line start too
        Assert.Equal("一二三四|五、六七|八，九", t.text.Replace("\n", "|"));
        // A position moves by the number of breaks before it: 五 goes from 4 to 5, and the second
        // comma, behind two breaks, from 9 to 11.
        Assert.Equal(0, t.ShownIndex(0));
        Assert.Equal(5, t.ShownIndex(4));
        Assert.Equal(t.text.IndexOf('，'), t.ShownIndex(text.IndexOf('，')));
    }

    [Fact]
    public void EmptyOrAuthoredTextChangesNothing()
    {
        var label = TextRig.Label(50, text: "作者");
        var t = label.Object.Add<UIAvoidHeadText>();
        t.text = "作者";
        Assert.Equal("作者", label.Text);
        t.text = "";
        Assert.Equal("", label.Text);
        t.text = "";
        Assert.Equal("", t.text);
    }

    [Theory]
    [InlineData('\u0021'), InlineData('\u3001'), InlineData('\u00B7'), InlineData('\uFF0E'), InlineData('~')]
    public void TheClosingSetsAreTheirOwn(char c) => Assert.True(LineHeadRule.HeadAvoid.IsClosing(c));

    [Fact]
    public void TheSignCheckAddsTheCaronAndIterationMarkAndLacksTheTilde()
    {
        Assert.True(LineHeadRule.SignCheck.IsClosing('\u3005'));
        Assert.True(LineHeadRule.SignCheck.IsClosing('\u02C7'));
        Assert.False(LineHeadRule.SignCheck.IsClosing('~'));
        Assert.False(LineHeadRule.HeadAvoid.IsClosing('\u3005'));
        // The last two, ． and ·, count as opening here, though the test above has them as closing
        // for HeadAvoid: they may stand at neither end of a line.
        foreach (var c in "([{\u2018\u201C\u3014\u3008\u300A\u300C\u300E\u3016\u3010\uFF08\uFF3B\uFF5B\uFF0E\u00B7")
            Assert.True(LineHeadRule.HeadAvoid.IsOpening(c) && LineHeadRule.SignCheck.IsOpening(c));
    }

    [Fact]
    public void TheSignCheckMayBreakDirectlyBeforeAnOpeningBracket()
    {
        // a line starting with 、 inside a colour tag: the text pass goes before the character ahead of the tag,
        // the check stops at the tag's own angle bracket
        const string text = "一二<color=#f00>、</color>";
        // The mark stands at 14, after two characters and a tag 12 long. Index 1 is before 二,
        // index 2 before the tag.
        int line = text.IndexOf('、');
        Assert.Equal(1, LineHeadRule.HeadAvoid.FindBreak(text, 0, line));
        Assert.Equal(2, LineHeadRule.SignCheck.FindBreak(text, 0, line));
    }
}
