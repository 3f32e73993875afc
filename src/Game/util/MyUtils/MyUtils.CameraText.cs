using System.Globalization;

namespace Game.Util;

// The helper library's text helpers for camera parameters, font paths and cutting a text to a width.
public static partial class MyUtils
{
    public static string ReplaceYAngleInCameraParam(string src, float newY) =>
        ReplaceYAngleInCameraParam(src, newY.ToString(CultureInfo.InvariantCulture));

    /// <summary>Rewrites the first value of the first "(a,b,c)" group, everywhere that same text occurs.</summary>
    public static string ReplaceYAngleInCameraParam(string src, string newY)
    {
        int semi = src.IndexOf(';');
        var first = semi >= 0 ? src.Substring(0, semi) : src;
        int a = first.IndexOf('(');
        int c = first.IndexOf(',');
        if (a < 0 || c < a) return src;
        var oldText = "(" + src.Substring(a + 1, c - a);
        return src.Replace(oldText, "(" + newY + ",", StringComparison.Ordinal);
    }

    public static string GetFontPath(string fontName) =>
        string.Format(CultureInfo.InvariantCulture,
            fontName.Contains("kp00", StringComparison.Ordinal) ? "Assets/Res/ui/font/{0}.TTF" : "Assets/Res/ui/font/{0}.fontsettings", fontName);

    /// <summary>The longest prefix of <paramref name="input"/> whose advances fit <paramref name="maxWidth"/>, the last character rounded to the nearer side.</summary>
    internal static string StripToWidth(string input, int maxWidth, Func<char, int> advance)
    {
        int sum = 0, n = 0;
        foreach (var ch in input)
        {
            int adv = advance(ch);
            if (sum + adv > maxWidth)
            {
                if (sum + adv - maxWidth <= maxWidth - sum) n++;
                break;
            }
            sum += adv;
            n++;
        }
        return input.Substring(0, n);
    }
}
