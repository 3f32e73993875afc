/*
 * Fuzzes font faces, font chains, translation tables and Thai text layout. These targets assert
 * nothing about the values they get: an input fails only by throwing, so results are dropped on
 * purpose and refused input simply ends the check.
 */
using System.Text;
using Engine;
using Game.Ui;

namespace Fuzz.Tests.Targets;

/// <summary>
/// The translation files (lan.txt: lines, "^^^" separators, escapes) and the text layout with the Thai wrap
/// over random text and box widths.
/// </summary>
public sealed class UiTextTargets : IFuzzTargets
{
    /// <summary>
    /// The seeds mix two and three columns, both line endings, a line without a separator, an empty
    /// key and escapes.
    /// </summary>
    private static readonly string[] Tables =
    [
        "你好^^^hello\n再见^^^good\\nbye\n",
        "键^^^第一\\n行^^^第三\r\n没有分隔\n",
        "a^^^\\u0041\\t\\\\^^^\n^^^\n",
    ];

    private static readonly string[] Texts =
    [
        "กขค₵งจฉ₵ชซฌ",
        "กข ₵คง<color=#ff0000>จฉ</color>₵ชซ\nฌญ",
        "你好世界₵abc def₵<quad name=x size=10 width=1 />",
        "₵₵₵",
    ];

    private static byte[] Face(bool kern) => FontFaceWriter.Write(
        [('A', 600), ('V', 650), ('你', 1000), ('ก', 550), (0x1F600, 1200)], kern ? [(1, 2, -80), (2, 1, 40)] : null);

    public IEnumerable<FuzzTarget> Targets()
    {
        yield return new FuzzTarget("font-face", () => [Face(true), Face(false)], input =>
        {
            var face = FontFace.Read("fuzz", input, out _);
            if (face == null) return;
            // Mixes characters the seed face has, one of them beyond 16 bits, with 0, 0xFFFF and
            // the last Unicode code point, which it lacks.
            foreach (var cp in new[] { 'A', 'V', '你', 'ก', 0x1F600, 0, 0xFFFF, 0x10FFFF })
            {
                var g = face.GlyphOf(cp);
                face.Advance(g, 32);
                face.Kerning(g, 1, 32);
            }
            face.LineHeight(16);
        })
        {
            TestInputs = 3000,
            MaxLength = 4096,
            Tokens = ["cmap"u8.ToArray(), "hmtx"u8.ToArray(), "kern"u8.ToArray(), "head"u8.ToArray()],
        };

        yield return new FuzzTarget("font-chain", () => [Encoding.UTF8.GetBytes("""{ "format": "font/1", "faces": ["DejaVuSans.ttf", "DroidSansFallbackFull.ttf", "Loma.ttf"] }""")],
            input => FontChain.Parse(input, out _))
        {
            TestInputs = 2000,
            MaxLength = 1024,
            Tokens = ["\"faces\""u8.ToArray(), "../"u8.ToArray(), "\\"u8.ToArray(), "\u0000"u8.ToArray()],
        };

        yield return new FuzzTarget("lan-txt", () => Tables.Select(t => Encoding.UTF8.GetBytes(t)), input =>
        {
            // Starts as null for each input, so entries never carry over, and stays null when the
            // reader creates no table.
            Dictionary<string, string>? table = null;
            LanguageManager.ReadEntries(Encoding.UTF8.GetString(input), ref table);
            if (table == null) return;
            foreach (var stored in table.Values) LanguageManager.Unescape(stored);
        })
        {
            TestInputs = 3000,
            MaxLength = 2048,
            Tokens = ["^^^"u8.ToArray(), "\\n"u8.ToArray(), "\\u"u8.ToArray(), "\\"u8.ToArray(), "\r\n"u8.ToArray()],
        };

        // A layout is reused between inputs and changed by each, so every thread gets its own.
        var layout = new ThreadLocal<TextLayout>(() => new TextLayout());
        yield return new FuzzTarget("thai-wrap-layout", () => Texts.Select(t => Prefix(80, t)), input =>
        {
            if (input.Length < 2) return;
            // The second byte feeds both values: its low two bits extend the width to 0 to 1023,
            // and the whole byte sets a font size of 10 to 33. Bytes 80 and 1 give width 336 and
            // size 11.
            float width = input[0] | (input[1] & 0x03) << 8;
            var text = Encoding.UTF8.GetString(input, 2, input.Length - 2);
            var settings = TextGenerationSettings.For(null, 10 + input[1] % 24, width, 0);
            // Wrap and Rebuild share one layout, so the rebuild also shows whether state left by
            // wrapping upsets it.
            ThaiLanguageTool.Wrap(text, settings, layout.Value!);
            layout.Value!.Rebuild(text, settings);
        })
        {
            TestInputs = 3000,
            MaxLength = 1024,
            Tokens = ["₵"u8.ToArray(), "\n"u8.ToArray(), " "u8.ToArray(), "\u00A0"u8.ToArray(), "<color=#12345678>"u8.ToArray(), "<quad "u8.ToArray(), "ก"u8.ToArray()],
        };
    }

    /// <summary>
    /// The cast keeps the low eight bits, so widths above 255 need the second byte, which is fixed
    /// at 0 here.
    /// </summary>
    private static byte[] Prefix(int width, string text) => [(byte)width, 0, .. Encoding.UTF8.GetBytes(text)];
}
