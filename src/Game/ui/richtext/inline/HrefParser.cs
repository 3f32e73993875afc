using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Game.Ui;

/// <summary>"[-5#shop]" becomes the blue link "[shop]" numbered 5; other numbers leave nothing.</summary>
public sealed class HrefParser : IParser
{
    public int Hot { get; set; }

    public bool ParsetContent(InlineText text, StringBuilder builder, Match match, int matchIndex)
    {
        if (match.Length == 0) return false;
        var number = match.Groups[1].Value;
        // A number out of range (int.MinValue has no magnitude either) is no link.
        if (!int.TryParse(number, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) || n >= 0 || n == int.MinValue) return true;
        builder.Append("<color=blue>");
        int a = builder.Length;
        builder.Append('[').Append(match.Groups[2].Value).Append(']');
        int b = builder.Length;
        builder.Append("</color>");
        text._listHrefInfos.Add(new InlineText.HrefInfo { Id = -n, StartIndex = 4 * a, EndIndex = 4 * b - 1, Name = match.Groups[2].Value });
        return true;
    }
}
