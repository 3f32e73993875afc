/*
 * Checks that UITextSignCheck wraps a label so that a closing sign does not open a line, and that
 * it reports the end through its callback after the host has stepped enough frames.
 */
using Engine;
using Game.Ui;

namespace Game.Tests.Ui.RichText;

[Collection(GlobalStateCollection.Name)]
public sealed class UITextSignCheckTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void OneLineFeedAFrameThenTheEndIsReportedOnce()
    {
        // 々 would open the second line, so 五 goes down with it; ， would open the third, so 八 does
        // too.
        var label = TextRig.Label(50, text: "一二三四五々六七八，九\n");
        var check = label.Object.Add<UITextSignCheck>();
        var reports = new List<bool>();
        check.CheckText(reports.Add);
        // Asked again before a frame has run, it still gives one report.
        check.CheckText(reports.Add);
        m_host.Step(10);
        // the iteration mark counts as closing here, unlike in the head-avoiding text
        Assert.Equal("一二三四|五々六七|八，九", label.Text.Replace("\n", "|"));
        Assert.Equal([true], reports);
        Assert.False(check.m_isRun);
    }

    [Fact]
    public void AnEmptyTextStartsNoCheck()
    {
        var label = TextRig.Label(50);
        var check = label.Object.Add<UITextSignCheck>();
        bool? ended = null;
        check.CheckText(s => ended = s);
        m_host.Step(3);
        Assert.Null(ended);
    }
}
