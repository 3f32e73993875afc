/*
 * Checks where TextLayout breaks lines, how it treats tags, and what its lists hold after a
 * rebuild. Most tests set up a 10 px font, call TextLayout.Build, and read line starts, character
 * records or preferred size by string index, with tag characters counted in that index.
 * LineBreaker is also asked directly about single break points. A headless host lives for the
 * length of each test and is disposed with it.
 */
using Engine;

namespace Engine.Tests.Ui;

public sealed class TextLayoutTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists by the time Mono is
    /// created.
    /// </summary>
    private readonly HeadlessHost m_host = new();

    // Every character 10 px wide at size 10, so line starts are easy to read off.
    private readonly UiFont Mono;

    public TextLayoutTests() => Mono = new("mono", 10, 10);

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Returns the string index at which each line begins. The last argument of For is the box
    /// height, and 0 leaves it unlimited.
    /// </summary>
    private int[] Starts(string text, float width, bool rich = true)
    {
        var s = TextGenerationSettings.For(Mono, 10, width, 0);
        s.RichText = rich;
        return TextLayout.Build(text, s).Lines.Select(l => l.StartCharIdx).ToArray();
    }

    /// <summary>
    /// At 50 px "ab cd" fits exactly, the space at 5 hangs on that line, and the next starts at 6.
    /// A word wider than the box is cut by width: the no-break space joins five glyphs, so 40 px
    /// cuts at 4. Width 0 turns wrapping off. A tag goes down with the letter after it, hence 5 and
    /// not 8 in the bold row.
    /// </summary>
    [Theory]
    [InlineData("ab cd ef", 50f, new[] { 0, 6 })]
    [InlineData("ab\u00A0cd ef", 40f, new[] { 0, 4 })]
    [InlineData("你好世界再见", 30f, new[] { 0, 3 })]
    [InlineData("ab\ncd", 100f, new[] { 0, 3 })]
    [InlineData("กขคงจฉ", 30f, new[] { 0, 3 })]
    [InlineData("ab กขคงจ", 50f, new[] { 0, 3 })]
    [InlineData("abcdefgh", 30f, new[] { 0, 3, 6 })]
    [InlineData("ab cd", 0f, new[] { 0 })]
    [InlineData("ab   <b>cd</b>", 40f, new[] { 0, 5 })]
    [InlineData("a <color=#fff>bb</color> cc", 40f, new[] { 0, 25 })]
    [InlineData("ab<color=\n#fff>cd", 100f, new[] { 0, 10 })]
    [InlineData("ab\n<b>cd</b>", 100f, new[] { 0, 3 })]
    [InlineData("abc<quad name=a size=10 width=2 />d", 40f, new[] { 0, 3 })]
    public void LinesBreakWhereTheRulesAllow(string text, float width, int[] starts) =>
        Assert.Equal(starts, Starts(text, width));

    /// <summary>
    /// Index 1 asks whether a line may start at the second character. Thai letters give false, so a
    /// Thai run is split only when it is wider than the box.
    /// </summary>
    [Theory]
    [InlineData(' ', 'a', true)]
    [InlineData('a', 'b', false)]
    [InlineData('\u00A0', 'a', false)]
    [InlineData('a', '\u00A0', false)]
    [InlineData('你', '好', true)]
    [InlineData('a', '你', true)]
    [InlineData('ก', 'ข', false)]
    [InlineData('\n', 'a', true)]
    public void BreakPoints(char before, char after, bool expected) =>
        Assert.Equal(expected, LineBreaker.CanBreakBefore(new string([before, after]), 1));

    [Fact]
    public void TagsTakeNoRoomAndEveryIndexHasARecord()
    {
        // The opening tag fills indices 0 to 14, so a is 15, b is 16 at x = 10, and c is the last
        // index at x = 20.
        var text = "<color=#ff0000>ab</color>c";
        var layout = TextLayout.Build(text, TextGenerationSettings.For(Mono, 10, 0, 0));
        Assert.Equal(text.Length, layout.Characters.Count);
        Assert.Equal(30, layout.PreferredWidth);
        Assert.True(layout.Characters[0].IsTag);
        Assert.Equal(10, layout.Characters[16].Position.X);
        Assert.Equal(20, layout.Characters[^1].Position.X);
    }

    [Theory]
    [InlineData("hello <b>world</b> again", 80f)]
    [InlineData("<color=#ff0000>[世界]</color><color=#00ff00>小明</color>: 刚拿到宝刀 come <i>join</i> us", 70f)]
    [InlineData("ab <color=#fff>cd</color><b> ef</b> gh ijklmnop", 40f)]
    [InlineData("<b>a\n</b>bc <i>de</i>", 30f)]
    [InlineData("x<color=#fff></color>y<b></b>z", 0f)]
    public void ATaggedLineAndItsPlainTwinPlaceTheLettersAlike(string tagged, float width)
    {
        var s = TextGenerationSettings.For(Mono, 10, width, 0);
        var rich = TextLayout.Build(tagged, s);
        // shown[k] is the index in the tagged string of the k-th letter of the plain one.
        var shown = new List<int>();
        var plain = new System.Text.StringBuilder();
        for (int i = 0; i < tagged.Length; i++)
        {
            if (rich.Characters[i].IsTag) continue;
            shown.Add(i);
            plain.Append(tagged[i]);
        }
        var twin = TextLayout.Build(plain.ToString(), s);
        Assert.Equal(tagged.Length, rich.Characters.Count);
        Assert.Equal(twin.Lines.Count, rich.Lines.Count);
        for (int k = 0; k < shown.Count; k++)
        {
            Assert.Equal(twin.Characters[k].Position, rich.Characters[shown[k]].Position);
            Assert.Equal(twin.Characters[k].Advance, rich.Characters[shown[k]].Advance);
        }
        Assert.Equal(twin.PreferredWidth, rich.PreferredWidth);
        // A tag's indices sit where the next letter will, on that letter's line.
        for (int i = 0; i < tagged.Length; i++)
            if (rich.Characters[i].IsTag) Assert.Equal(0, rich.Characters[i].Advance);
    }

    /// <summary>
    /// Four characters at 10 px make 40; a parsed tag would leave x alone, at 10.
    /// </summary>
    [Fact]
    public void TypedAngleBracketsWithoutRichTextAreCharacters()
    {
        var layout = TextLayout.Build("<b>x", new TextGenerationSettings { Font = Mono, FontSize = 10, RichText = false });
        Assert.Equal(40, layout.PreferredWidth);
    }

    /// <summary>
    /// Twelve letters at 60 px make two lines of six. A height of 12 has room for one, 24 for both,
    /// and 0 sets no limit.
    /// </summary>
    [Theory]
    [InlineData(12f, 6)]
    [InlineData(24f, 12)]
    [InlineData(0f, 12)]
    public void OnlyLinesInsideTheBoxAreVisible(float height, int visible)
    {
        var layout = TextLayout.Build("abcdefghijkl", TextGenerationSettings.For(Mono, 10, 60, height));
        Assert.Equal(visible, layout.CharacterCountVisible);
    }

    /// <summary>
    /// Rebuild refills the same list instance, so a caller that keeps Characters sees the new
    /// text's records in it.
    /// </summary>
    [Fact]
    public void ARebuildReusesTheLists()
    {
        var layout = new TextLayout();
        var s = TextGenerationSettings.For(Mono, 10, 50, 0);
        layout.Rebuild("ab cd ef gh", s);
        var chars = layout.Characters;
        layout.Rebuild("x", s);
        Assert.Same(chars, layout.Characters);
        Assert.Single(layout.Characters);
        Assert.Single(layout.Lines);
    }
}
