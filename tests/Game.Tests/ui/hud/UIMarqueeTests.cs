/*
 * Checks the scrolling message line, UIMarquee, by sending chat events through EventMgr and
 * stepping a headless host. The constructor builds a small canvas with two text slots, replaces
 * the static sprite and scene sources, and activates the line once its slots are set. Push queues
 * or starts a message, Seconds lets it scroll, and the tests then read PassesDone, curMessage,
 * messageList and the slot texts. EventMgr and the static sources outlive a test, so Dispose
 * restores them.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Ui;
using Game.Util;

namespace Game.Tests.Ui.Hud;

[Collection(GlobalStateCollection.Name)]
public sealed class UIMarqueeTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly UIMarquee m_line;
    private readonly UiText m_slot0, m_slot2;

    public UIMarqueeTests()
    {
        // Listeners left in the singleton would also get the events sent here, so it is reset
        // before the line is built.
        EventMgr.ResetForTests();
        _ = m_host.LogCapture;
        UIMarquee.HasSprites = () => true;
        UIMarquee.SceneType = () => GameSceneType.ST_In_MainCity;
        var canvas = UiRect.CreateObject("Canvas");
        canvas.Object.Add<Canvas>();
        var root = UiRect.CreateObject("Marquee", canvas);
        // The root stays inactive while the component is added and textList is filled, and is
        // switched on at the end, so the line becomes active with its slots in place.
        root.Object.Activate(false);
        var main = UiRect.CreateObject("Main", root);
        m_slot0 = Slot(main, "Slot0");
        m_slot2 = Slot(main, "Slot2");
        m_line = root.Object.Add<UIMarquee>();
        // The index in this list is the message kind: kind 0 goes to m_slot0 and kind 2 to
        // m_slot2. Index 1 holds an empty entry.
        m_line.textList =
        [
            new TextComponent { pmdGo = m_slot0.Transform.Parent!.Parent!.Object, pmdText = m_slot0, textMask = (UiRect)m_slot0.Transform.Parent! },
            new TextComponent(),
            new TextComponent { pmdGo = m_slot2.Transform.Parent!.Parent!.Object, pmdText = m_slot2, textMask = (UiRect)m_slot2.Transform.Parent! },
        ];
        root.Object.Activate(true);
    }

    private static UiText Slot(UiRect main, string name)
    {
        var slot = UiRect.CreateObject(name, main);
        var mask = UiRect.CreateObject("Mask", slot);
        // The mask width of 600 enters the scroll distance and the start position checked below.
        mask.SizeDelta = new Vector2(600, 40);
        var text = UiRect.CreateObject("Text", mask);
        text.SizeDelta = new Vector2(100, 40);
        return text.Object.Add<UiText>();
    }

    public void Dispose()
    {
        UIMarquee.ResetSourcesForTests();
        m_host.Dispose();
        EventMgr.ResetForTests();
    }

    /// <summary>
    /// The kind travels as a string and the loop count as an int, in that order after the text.
    /// </summary>
    private static void Push(string text, int kind, int loop = 1) =>
        EventMgr.Instance.SendEvent(EventDef.EVENT_CHAT_EVENT_LABA, [text, kind.ToString(), loop]);

    /// <summary>
    /// Converts seconds to whole frames of 1/30 s, rounded to the nearest: 2 s is 60 frames.
    /// </summary>
    private void Seconds(float s) => m_host.Step((int)MathF.Round(s * 30), 1f / 30);

    [Fact]
    public void APassTakesTheWidthAndTheMaskOverTheSpeed()
    {
        Push(new string('W', 40), 0);
        float width = m_slot0.PreferredWidth;
        // A pass covers the text width plus the mask width at 100 units per second, so a text 400
        // wide would take (400 + 600) / 100 = 10 s.
        Assert.Equal((width + 600) / 100, m_line.duration, 3);
        // The text starts at half the mask width, 600 / 2 = 300, and ends the pass further left by
        // the whole distance.
        Assert.Equal(300, m_slot0.Transform.LocalPosition.X, 1);
        Seconds(m_line.duration + 0.1f);
        Assert.Equal(300 - (width + 600), m_slot0.Transform.LocalPosition.X, 1);
        Assert.Equal(1, m_line.PassesDone);
    }

    [Fact]
    public void KindZeroMessagesQueueAndEachScrollsItsPasses()
    {
        Push("a", 0, 2);
        Push("b", 0);
        Push("c", 0);
        Seconds(60);
        // Two passes for "a" and one each for "b" and "c" make 4. The queue is then empty and the
        // line hides its main object.
        Assert.Equal(4, m_line.PassesDone);
        Assert.Null(m_line.curMessage);
        Assert.False(m_line.main!.Object.SelfActive);
    }

    [Fact]
    public void AHigherKindCutsOffAndALowerOneIsDropped()
    {
        Push("a", 0);
        Push("b", 0);
        // Kind 2 replaces the running "a" at once and also empties the queue, so "b" is lost.
        // While it runs, a message of kind 0 is dropped and not queued.
        Push("important", 2);
        Assert.Equal("important", m_slot2.Text);
        Assert.Empty(m_line.messageList);
        Push("later", 0);
        Assert.Empty(m_line.messageList);
    }

    [Fact]
    public void AMessageWithoutASlotIsSkippedAndTheLineGoesOn()
    {
        // Kind 7 lies beyond the three entries of textList. Both messages are skipped with a log
        // entry, and isScrolling must fall back to false or the next message would wait for ever.
        Push("nowhere", 7);
        Push("here", 7);
        m_host.Step(3);
        Assert.False(m_line.isScrolling);
        Push("next", 0);
        Assert.Equal("next", m_slot0.Text);
        Assert.True(m_line.isScrolling);
        Assert.Contains(m_host.LogCapture.Entries, e => e.Message.Contains("no slot for a message of kind 7", StringComparison.Ordinal));
    }

    [Fact]
    public void AHiddenLineQueuesUntilItIsShownAgain()
    {
        // The clean event hides the line. Messages pushed meanwhile wait, with no pass run and the
        // slot left empty, until the show event starts the first of them.
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_MSG_CLEAN, []);
        Push("x", 0);
        Push("y", 0);
        Seconds(2);
        Assert.Equal(0, m_line.PassesDone);
        Assert.Equal("", m_slot0.Text);
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_MSG_SHOWONLOADOVER, []);
        Assert.Equal("x", m_slot0.Text);
    }

    [Fact]
    public void ShowingTheLineAgainWhileItScrollsKeepsTheOneScrollGoing()
    {
        Push("first", 0, 2);
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_MSG_CLEAN, []);
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_MSG_SHOWONLOADOVER, []);
        Push("second", 0);
        Seconds(60);
        // Two passes of "first" and one of "second" make 3; a second scroll running beside the
        // first would upset this count.
        Assert.Equal(3, m_line.PassesDone);
        Assert.DoesNotContain(m_host.LogCapture.Entries, e => e.Message.Contains("threw", StringComparison.Ordinal));
        Assert.Null(m_line.curMessage);
    }

    [Fact]
    public void AMessageScrollingThroughASceneSwitchEndsItsPassesWhenTheLineShowsAgain()
    {
        // Between two passes the load hides the line and shows it again, which starts another scroll with nothing
        // queued; the running message still scrolls its second pass.
        Push("a", 0, 2);
        // Stops halfway through the first pass, so the hide and show arrive while the text is
        // moving.
        Seconds(m_line.duration / 2);
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_MSG_CLEAN, []);
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_MSG_SHOWONLOADOVER, []);
        Seconds(30);
        Assert.Equal(2, m_line.PassesDone);
        Assert.DoesNotContain(m_host.LogCapture.Entries, e => e.Message.Contains("routine threw", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row breaks one condition: no scene, no sprites, or an argument list holding the text
    /// without a kind.
    /// </summary>
    [Theory]
    [InlineData(GameSceneType.ST_Not_In_Scene, true, 2)]
    [InlineData(GameSceneType.ST_In_MainCity, false, 2)]
    [InlineData(GameSceneType.ST_In_MainCity, true, 1)]
    public void PushesOutsideTheGameOrBeforeTheSpritesOrTooShortAreDropped(GameSceneType scene, bool sprites, int args)
    {
        UIMarquee.SceneType = () => scene;
        UIMarquee.HasSprites = () => sprites;
        EventMgr.Instance.SendEvent(EventDef.EVENT_CHAT_EVENT_LABA, args == 2 ? ["m", "0"] : ["m"]);
        Assert.Null(m_line.curMessage);
        Assert.Empty(m_line.messageList);
    }
}
