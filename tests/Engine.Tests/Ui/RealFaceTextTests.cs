/*
 * Lays out text with installed system fonts and compares rich text with the same text without
 * tags. Each test first asks Faces for the font chain and returns early when it is null. Expected
 * positions come from a second layout instead of fixed numbers, so the checks don't depend on the
 * exact metrics of the installed fonts. The wrapping test lays out one mixed text at many widths
 * and checks each break and each line.
 */
using Engine;
using Xunit.Abstractions;

namespace Engine.Tests.Ui;

/// <summary>
/// Rich text against a plain baseline on the Debian faces the client ships with. Without the faces the checks
/// say so and pass locally; in CI (CI=true) a missing face fails them.
/// </summary>
public sealed class RealFaceTextTests(ITestOutputHelper output)
{
    private static readonly List<string> Folders = ["/usr/share/fonts/truetype", "/usr/share/fonts"];

    /// <summary>
    /// Gives null when a face is missing and the run is not in CI, so callers must return at once.
    /// In CI the failed assertion throws before that.
    /// </summary>
    private FontChain? Faces()
    {
        var dirs = Folders.Where(Directory.Exists).ToList();
        var missing = DefaultFonts.Faces.Where(f => FontChain.Find(f, dirs) == null).ToList();
        if (missing.Count > 0)
        {
            string why = $"faces missing ({string.Join(", ", missing)}); install fonts-dejavu-core, fonts-droid-fallback, fonts-thai-tlwg-ttf";
            if (Environment.GetEnvironmentVariable("CI") == "true") Assert.Fail(why);
            output.WriteLine("skipped: " + why);
            return null;
        }
        return DefaultFonts.For(Folders);
    }

    /// <summary>
    /// A width of 0 turns wrapping off and keeps the text on one line.
    /// </summary>
    private static TextGenerationSettings Settings(FontChain chain, float width = 0) =>
        new() { Chain = chain, FontSize = 20, Width = width, Wrap = width > 0, RichText = true, LineSpacing = 1 };

    [Fact]
    public void ColourTagsMoveNoLetter()
    {
        var chain = Faces();
        if (chain == null) return;
        var plain = TextLayout.Build("abc", Settings(chain));
        const string rich = "a<color=#ff0000>b</color>c";
        var coloured = TextLayout.Build(rich, Settings(chain));
        // Layout characters are indexed by the raw string, tags included: b is at 16 and the last
        // c at 25. The search for c runs from the end because "color" holds one too.
        int b = rich.IndexOf('b'), c = rich.LastIndexOf('c');
        Assert.Equal(plain.Characters[0].Position.X, coloured.Characters[0].Position.X, 3);
        Assert.Equal(plain.Characters[1].Position.X, coloured.Characters[b].Position.X, 3);
        Assert.Equal(plain.Characters[2].Position.X, coloured.Characters[c].Position.X, 3);
        Assert.Equal(plain.PreferredWidth, coloured.PreferredWidth, 3);
    }

    /// <summary>
    /// The reserve is size times width: 20 × 2 = 40, 60 × 1 = 60 and 30 × 0.5 = 15.
    /// </summary>
    [Theory]
    [InlineData("a<quad size=20 width=2/>b", 40f)]
    [InlineData("a<quad name=smile size=60 width=1 />b", 60f)]
    [InlineData("你<quad size=30 width=0.5/>好", 15f)]
    public void AQuadAddsExactlyItsReserve(string rich, float reserve)
    {
        var chain = Faces();
        if (chain == null) return;
        // Joins what stands before '<' and after "/>", so the first case is compared with "ab".
        string plainText = rich[..rich.IndexOf('<')] + rich[(rich.IndexOf("/>", StringComparison.Ordinal) + 2)..];
        var plain = TextLayout.Build(plainText, Settings(chain));
        var quad = TextLayout.Build(rich, Settings(chain));
        Assert.Equal(plain.PreferredWidth + reserve, quad.PreferredWidth, 2);
        // The letter after the quad is the last of the raw string but has index 1 in the plain
        // one; it must shift by the whole reserve.
        Assert.Equal(plain.Characters[1].Position.X + reserve, quad.Characters[rich.Length - 1].Position.X, 2);
    }

    /// <summary>
    /// Covers the main block of Han characters and the Japanese kana; other characters count as not
    /// CJK here.
    /// </summary>
    private static bool Cjk(char ch) => ch is >= '\u4E00' and <= '\u9FFF' or >= '\u3040' and <= '\u30FF';

    [Fact]
    public void EveryBreakLiesAtASpaceBetweenCjkLettersOrAtACjkLatinBoundary()
    {
        var chain = Faces();
        if (chain == null) return;
        const string text = "你好世界abc def 中文和English混合的句子 with some words 再见朋友们 and more text 最后一行的文字";
        int checkedBreaks = 0;
        for (float w = 100; w <= 400; w += 10)
        {
            var layout = TextLayout.Build(text, Settings(chain, w));
            // The first line starts the text and follows no break, so it has no character before
            // it to look at.
            foreach (var line in layout.Lines.Skip(1))
            {
                int k = line.StartCharIdx;
                char before = text[k - 1], after = text[k];
                bool space = before == ' ' || after == ' ';
                bool cjk = Cjk(before) && Cjk(after);
                // True when exactly one side is CJK, as between 界 and a in "世界abc".
                bool boundary = Cjk(before) != Cjk(after);
                Assert.True(space || cjk || boundary, $"width {w}: a break between '{before}' and '{after}' at {k}");
                checkedBreaks++;
            }
            // Half a pixel of tolerance absorbs rounding in the summed advances.
            foreach (var line in layout.Lines)
                Assert.True(LineWidth(layout, line, text) <= w + 0.5f, $"width {w}: a line is wider than its box");
        }
        // Keeps the test from passing with hardly any break checked, as it would if wrapping
        // stopped working.
        Assert.True(checkedBreaks > 30);
    }

    /// <summary>Extent of a line's visible letters (a trailing space may hang past the box).</summary>
    private static float LineWidth(TextLayout layout, UiLineInfo line, string text)
    {
        int i = layout.Lines.IndexOf(line);
        int end = i + 1 < layout.Lines.Count ? layout.Lines[i + 1].StartCharIdx : text.Length;
        float x0 = layout.Characters[line.StartCharIdx].Position.X, right = x0;
        // Takes the right edge of the last letter that isn't a space. The edge starts at x0, so a
        // line of spaces alone measures 0.
        for (int j = line.StartCharIdx; j < end; j++)
            if (text[j] != ' ') right = Math.Max(right, layout.Characters[j].Position.X + layout.Characters[j].Advance);
        return right - x0;
    }
}
