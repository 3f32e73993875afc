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

    public IEnumerable<FuzzTarget> Targets()
    {
        yield return new FuzzTarget("lan-txt", () => Tables.Select(t => Encoding.UTF8.GetBytes(t)), input =>
        {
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

        var layout = new ThreadLocal<TextLayout>(() => new TextLayout());
        yield return new FuzzTarget("thai-wrap-layout", () => Texts.Select(t => Prefix(80, t)), input =>
        {
            if (input.Length < 2) return;
            float width = input[0] | (input[1] & 0x03) << 8;
            var text = Encoding.UTF8.GetString(input, 2, input.Length - 2);
            var settings = TextGenerationSettings.For(null, 10 + input[1] % 24, width, 0);
            ThaiLanguageTool.Wrap(text, settings, layout.Value!);
            layout.Value!.Rebuild(text, settings);
        })
        {
            TestInputs = 3000,
            MaxLength = 1024,
            Tokens = ["₵"u8.ToArray(), "\n"u8.ToArray(), " "u8.ToArray(), "\u00A0"u8.ToArray(), "<color=#12345678>"u8.ToArray(), "<quad "u8.ToArray(), "ก"u8.ToArray()],
        };
    }

    private static byte[] Prefix(int width, string text) => [(byte)width, 0, .. Encoding.UTF8.GetBytes(text)];
}
