using System.Globalization;

namespace Game.Ui;

/// <summary>Debugging help for the inline sprites: byte counts in readable units.</summary>
public static class EmojiTools
{
    private static readonly string[] s_units = ["B", "KB", "MB", "GB", "TB", "PB"];

    /// <summary>A byte count divided by 1024 while it is at least 1024, with its unit ("1.5 KB").</summary>
    public static string Getsize(double bytes)
    {
        int unit = 0;
        while (bytes >= 1024 && unit < s_units.Length - 1)
        {
            bytes /= 1024;
            unit++;
        }
        return string.Format(CultureInfo.InvariantCulture, "{0:0.##} {1}", bytes, s_units[unit]);
    }
}
