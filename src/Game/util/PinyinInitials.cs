using System.Text;

namespace Game.Util;

/// <summary>
/// Pinyin initials of Chinese characters by their place in the GB2312 level-1 block, which is ordered by
/// reading. Characters outside that block have no initial here: ASCII characters give themselves, any other
/// character the empty text.
/// </summary>
public static class PinyinInitials
{
    // First GB2312 code of each initial's run, in reading order; the block ends at 0xD7FA.
    private static readonly (int start, char letter)[] Runs =
    {
        (0xB0A1, 'A'), (0xB0C5, 'B'), (0xB2C1, 'C'), (0xB4EE, 'D'), (0xB6EA, 'E'), (0xB7A2, 'F'), (0xB8C1, 'G'),
        (0xB9FE, 'H'), (0xBBF7, 'J'), (0xBFA6, 'K'), (0xC0AC, 'L'), (0xC2E8, 'M'), (0xC4C3, 'N'), (0xC5B6, 'O'),
        (0xC5BE, 'P'), (0xC6DA, 'Q'), (0xC8BB, 'R'), (0xC8F6, 'S'), (0xCBFA, 'T'), (0xCDDA, 'W'), (0xCEF4, 'X'),
        (0xD1B9, 'Y'), (0xD4D1, 'Z'),
    };
    private const int BlockEnd = 0xD7FA;

    private static readonly Lazy<Encoding> Gb2312 = new(() =>
    {
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
        return Encoding.GetEncoding(936, EncoderFallback.ReplacementFallback, DecoderFallback.ReplacementFallback);
    });

    public static string Of(char c)
    {
        if (c < 128) return c.ToString();
        Span<char> one = stackalloc char[1] { c };
        Span<byte> bytes = stackalloc byte[4];
        int n = Gb2312.Value.GetBytes(one, bytes);
        if (n != 2) return string.Empty;
        int code = bytes[0] << 8 | bytes[1];
        if (code < Runs[0].start || code >= BlockEnd) return string.Empty;
        char letter = Runs[0].letter;
        foreach (var (start, l) in Runs)
        {
            if (code < start) break;
            letter = l;
        }
        return letter.ToString();
    }
}
