/*
 * Checks how a list of font faces is parsed, loaded and used as one font with fallbacks. The
 * constructor writes two tiny faces into separate subfolders of a temporary folder, and the tests
 * load chains by naming those files in JSON. The advances written there are in thousandths of the
 * font size, which is where the expected widths come from.
 */
using System.Text;

namespace Engine.Tests.Ui;

public sealed class FontChainTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    /// <summary>
    /// A fresh name for each test instance lets Dispose delete the whole folder without touching
    /// another test's fonts.
    /// </summary>
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "fonts-" + Guid.NewGuid().ToString("N"));

    public FontChainTests()
    {
        Directory.CreateDirectory(Path.Combine(m_dir, "latin"));
        Directory.CreateDirectory(Path.Combine(m_dir, "cjk"));
        File.WriteAllBytes(Path.Combine(m_dir, "latin", "Latin.ttf"), FontFaceWriter.Write([('A', 600), ('b', 500), (' ', 250)]));
        // 'A' is in both faces with different advances, 600 and 900, so the measured width tells
        // which face was taken.
        File.WriteAllBytes(Path.Combine(m_dir, "cjk", "Cjk.ttf"), FontFaceWriter.Write([('A', 900), ('你', 1000), ('好', 1000)]));
    }

    public void Dispose()
    {
        m_host.Dispose();
        Directory.Delete(m_dir, recursive: true);
    }

    [Theory]
    [InlineData("""{ "format": "font/1", "faces": ["a.ttf", "b.ttf"] }""", "a.ttf,b.ttf")]
    [InlineData("""{ "format": "font/1", "faces": ["../etc/passwd"] }""", null)]
    [InlineData("""{ "format": "font/1", "faces": ["sub/a.ttf"] }""", null)]
    [InlineData("""{ "format": "font/1", "faces": [] }""", null)]
    [InlineData("""{ "format": "font/2", "faces": ["a.ttf"] }""", null)]
    [InlineData("""{ "faces": ["a.ttf"] """, null)]
    public void OnlyPlainFaceNamesAreRead(string json, string? names)
    {
        var list = FontChain.Parse(Encoding.UTF8.GetBytes(json), out var error);
        Assert.Equal(names, list == null ? null : string.Join(",", list));
        // The error text is filled exactly when no list comes back.
        Assert.Equal(names == null, error.Length > 0);
    }

    [Fact]
    public void ACharacterTakesTheFirstFaceThatCoversIt()
    {
        var chain = FontChain.Load("kp", """{ "format": "font/1", "faces": ["Latin.ttf", "Missing.ttf", "Cjk.ttf"] }"""u8.ToArray(), [m_dir])!;
        // Missing.ttf is passed over instead of failing the load, which leaves two of the three
        // named faces.
        Assert.Equal(2, chain.Faces.Count);
        Assert.Equal(600 * 10f / 1000, chain.Advance('A', 10), 3);
        Assert.Equal(1000 * 10f / 1000, chain.Advance('你', 10), 3);
        var capture = m_host.LogCapture;
        // Neither face has 'Z'; asking twice must still log its code point only once.
        chain.Advance('Z', 10);
        chain.Advance('Z', 10);
        Assert.Single(capture.Entries, e => e.Message.Contains("U+005A", StringComparison.Ordinal));
    }

    [Fact]
    public void LayoutMeasuresWithTheChain()
    {
        var chain = FontChain.Load("kp", """{ "format": "font/1", "faces": ["Latin.ttf", "Cjk.ttf"] }"""u8.ToArray(), [m_dir])!;
        var s = TextGenerationSettings.For(null, 100, 250, 0);
        s.Chain = chain;
        var layout = TextLayout.Build("Ab 你好", s);
        // A 60 + b 50 + space 25 + 你 100 = 235 fits 250; 好 would end at 335, so the line breaks between the two CJK letters.
        Assert.Equal([0, 4], layout.Lines.Select(l => l.StartCharIdx));
        Assert.Equal(MathF.Round(chain.LineHeight(100)), layout.Lines[1].TopY);
    }
}
