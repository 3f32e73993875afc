/*
 * Checks the typewriter effect, glyph spacing, colouring by wealth and the replacement of spaces
 * by language. Typewriter tests step the host in blocks of 0.1 s and record the text after each
 * block. Parsing, magnitude and spacing are called directly, without a frame. The wealth component
 * and the language setting use process-wide state, so their classes share the global collection.
 */
using System.Numerics;
using Engine;
using Game.Ui;

namespace Game.Tests.Ui.Widgets;

public sealed class TextEffectTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// The object is inactive while text and speed are set, so typing begins on activation with the
    /// whole content and a span of 0.1 s known.
    /// </summary>
    private (UiText Text, UITypewriterEffect Typer) Typer(string content)
    {
        var obj = new SceneObject("line");
        obj.Activate(false);
        var text = obj.Add<UiText>()!;
        text.Text = content;
        var typer = obj.Add<UITypewriterEffect>()!;
        typer.m_SpeedSpan = 0.1f;
        obj.Activate(true);
        return (text, typer);
    }

    // Steps fall every 0.1 s (three frames at 30 a second): what the text shows after each step, and when the end came.
    private List<string> Steps(UiText text, UITypewriterEffect typer, int count, out int endedAt)
    {
        // The lambda captures step itself, so it records the number of the block in which the end
        // came; -1 means that it never did.
        int ended = -1, step = 0;
        typer.OnFinished = () => ended = step;
        var seen = new List<string>();
        for (step = 1; step <= count; step++)
        {
            m_host.Step(3, 1f / 30);
            seen.Add(text.Text);
        }
        endedAt = ended;
        return seen;
    }

    [Fact]
    public void AColouredRunAppearsInOneStepAndTheEndComesOneStepLater()
    {
        var (text, typer) = Typer("ab<color=red>c</color>");
        var seen = Steps(text, typer, 5, out int endedAt);
        // Tags take no step of their own: the run with its tags appears whole in step 3. The end
        // is reported in step 4, when nothing is left to add.
        Assert.Equal(["a", "ab", "ab<color=red>c</color>", "ab<color=red>c</color>", "ab<color=red>c</color>"], seen);
        Assert.Equal(4, endedAt);
        Assert.False(typer.IsPlaying());
    }

    [Fact]
    public void AOneCharacterTextEndsAtTheFirstStepWhichShowsIt()
    {
        var (text, typer) = Typer("x");
        var seen = Steps(text, typer, 2, out int endedAt);
        Assert.Equal("x", seen[0]);
        Assert.Equal(1, endedAt);
    }

    [Fact]
    public void StoppingShowsTheWholeTextAndReportsNothing()
    {
        var (text, typer) = Typer("hello");
        int ends = 0;
        typer.OnFinished = () => ends++;
        typer.OnFinishedLua = () => ends++;
        // Four frames are 0.13 s, so one step has passed and typing is still under way when it is
        // stopped.
        m_host.Step(4, 1f / 30);
        Assert.True(typer.IsPlaying());
        typer.StopTyping();
        Assert.Equal("hello", text.Text);
        // One more second would be enough to type the whole word, so a typer that was still
        // running would report its end here.
        m_host.Step(30, 1f / 30);
        Assert.Equal(0, ends);
        Assert.Equal("hello", text.Text);
    }

    [Theory]
    [InlineData("99999", 0)]
    [InlineData("99,999", 0)]
    [InlineData("100000", 1)]
    [InlineData("1,234,567", 2)]
    [InlineData("<color=#fff>12,000,000</color>", 3)]
    public void AWealthTextTakesTheColourOfItsMagnitude(string text, int step)
    {
        Assert.True(UIWealthColorText.TryParseWealth(text, out var value));
        Assert.Equal(step, UIWealthColorText.Magnitude(value));
    }

    [Theory]
    [InlineData("rich")]
    [InlineData("<b>")]
    [InlineData("1.5")]
    public void AWealthTextThatIsNoNumberKeepsItsColour(string text) =>
        Assert.False(UIWealthColorText.TryParseWealth(text, out _));

    [Fact]
    public void SpacingTwoMovesTheThirdGlyphRightByFour()
    {
        var obj = new SceneObject("spaced");
        var spacing = obj.Add<TextSpacing>()!;
        spacing._textSpacing = 2;
        var mesh = new MeshBuilder();
        // Each rect adds four vertices, and the three glyphs start at x = 0, 10 and 20.
        for (int k = 0; k < 3; k++) mesh.AddRect(new Rect(k * 10, 0, 8, 10), new Rect(0, 0, 1, 1), Color.White);
        var before = Enumerable.Range(0, mesh.VertexCount).Select(i => mesh.GetVertex(i).Position).ToArray();
        spacing.ModifyMesh(mesh);
        for (int i = 0; i < mesh.VertexCount; i++)
            Assert.Equal(before[i] + new Vector2(2 * (i / 4), 0), mesh.GetVertex(i).Position);
        Assert.Equal(4, mesh.GetVertex(8).Position.X - before[8].X);
    }
}

// The wealth colours read the config tables at wake-up: process-wide state.
[Collection(GlobalStateCollection.Name)]
public sealed class WealthColorTextTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void TheWealthComponentColoursByTheSetOfItsBackground()
    {
        var obj = new SceneObject("gold");
        var text = obj.Add<UiText>()!;
        text.Color = Color.White;
        var w = obj.Add<UIWealthColorText>()!;
        w.m_bwColorInBlackBg = [255, 0, 0, 255];
        w.m_bwColorInWhiteBg = [0, 0, 255, 255];
        // This frame lets the component wake while the text is still white, the colour expected
        // back later.
        m_host.Step();
        text.Text = "1,234,567";
        m_host.Step();
        Assert.Equal(new Color(1, 0, 0, 1), text.Color);
        text.Text = "99,999";
        m_host.Step();
        // A value below the first step gives the text its own colour back, not the last wealth
        // colour.
        Assert.Equal(Color.White, text.Color);
        // 2,000,000 falls in the same step as 1,234,567, so the change from red to blue comes from
        // the background flag alone. The new text makes the component choose again.
        w.m_isWhiteBg = true;
        text.Text = "2,000,000";
        m_host.Step();
        Assert.Equal(new Color(0, 0, 1, 1), text.Color);
    }
}

[Collection(GlobalStateCollection.Name)]
public sealed class NonBreakingSpaceTextTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose()
    {
        // The language is static, so it is set back to "en", where spaces are left as they are,
        // before other tests run.
        NonBreakingSpaceText.UpdateLanguage("en");
        m_host.Dispose();
    }

    [Theory]
    [InlineData("jp", "two\u00A0words")]
    [InlineData("chs", "two\u00A0words")]
    [InlineData("en", "two words")]
    public void InChineseAndJapaneseATextsSpacesBecomeNoBreakSpaces(string language, string shown)
    {
        NonBreakingSpaceText.UpdateLanguage(language);
        var obj = new SceneObject("label");
        var text = obj.Add<UiText>()!;
        obj.Add<NonBreakingSpaceText>();
        text.Text = "two words";
        // The replacement happens on assignment: the text reads back changed without a frame in
        // between.
        Assert.Equal(shown, text.Text);
        Assert.Equal(shown, NonBreakingSpaceText.ReplaceSpace("two words"));
    }
}
