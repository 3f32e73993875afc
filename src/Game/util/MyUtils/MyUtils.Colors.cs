using System.Globalization;
using Engine;

namespace Game.Util;

// The helper library's colour conversions: to and from hex text, decimal arrays and colour strings.
public static partial class MyUtils
{
    private static int Channel255(float v) => (int)Math.Round(v * 255, MidpointRounding.ToEven);

    public static string ColorToHex(Color color) =>
        string.Format(CultureInfo.InvariantCulture, "{0:X2}{1:X2}{2:X2}{3:X2}",
            Channel255(color.R), Channel255(color.G), Channel255(color.B), Channel255(color.A));

    /// <summary>
    /// Colour from bare hex digits RRGGBB or RRGGBBAA (either case); any other text raises a format error. The
    /// number parser alone would take white space and NUL bytes around a pair's digits, and a text of seven or
    /// more than eight characters, as a colour.
    /// </summary>
    public static Color HexToColor(string hex, float alpha)
    {
        if (hex is not { Length: 6 or 8 } || !IsHexDigits(hex))
            throw new FormatException($"colour text '{hex}' is not six or eight hex digits");
        static float Pair(string s, int at) => byte.Parse(s.AsSpan(at, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture) / 255f;
        return new Color(Pair(hex, 0), Pair(hex, 2), Pair(hex, 4), hex.Length == 8 ? Pair(hex, 6) : alpha);
    }

    private static bool IsHexDigits(string s)
    {
        foreach (char c in s)
            if (!char.IsAsciiHexDigit(c)) return false;
        return true;
    }

    public static Color DecArrayToColor(int[] arr)
    {
        ArgumentNullException.ThrowIfNull(arr);
        if (arr.Length < 3) return Color.White;
        int a = arr.Length > 3 ? arr[3] & 0xFF : 255;
        return new Color((arr[0] & 0xFF) / 255f, (arr[1] & 0xFF) / 255f, (arr[2] & 0xFF) / 255f, a / 255f);
    }

    public static Color StringToColor(string colorStr)
    {
        if (string.IsNullOrEmpty(colorStr)) return new Color(0, 0, 0, 0);
        var text = colorStr.Replace("0x", "", StringComparison.Ordinal);
        if (!uint.TryParse(text, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return new Color(0, 0, 0, 0);
        return new Color(((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f, 1);
    }
}
