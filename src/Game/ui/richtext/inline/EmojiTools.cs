using System.Globalization;
using Engine;

namespace Game.Ui;

/// <summary>
/// Debugging help for the inline sprites: a running count of the inline components alive (managers when they
/// wake, texts when they start, each uncounted when destroyed), byte counts in readable units,
/// a one-line report with the managed heap, and an overlay line that shows the report every frame while on.
/// </summary>
/// <remarks>Our engine keeps no per-object runtime size, so the report counts the components rather than their bytes.</remarks>
public static class EmojiTools
{
    /// <summary>The overlay line the report stands on.</summary>
    public const string OverlayId = "inline sprites";

    private static readonly string[] s_units = ["B", "KB", "MB", "GB", "TB", "PB"];
    private static int s_components;
    private static bool s_dumping;

    /// <summary>The inline components alive.</summary>
    public static int Components => s_components;

    /// <summary>Whether the overlay shows the report.</summary>
    public static bool Dumping => s_dumping;

    public static void AddComponent() => s_components++;

    public static void RemoveComponent() => s_components = Math.Max(0, s_components - 1);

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

    /// <summary>The one-line report: the managed heap and the inline components alive.</summary>
    public static string Report() =>
        string.Format(CultureInfo.InvariantCulture, "inline sprites: heap {0}, {1} components", Getsize(GC.GetTotalMemory(false)), s_components);

    /// <summary>Shows the report over the frame, kept up to date by every inline manager's late step.</summary>
    public static void StartDumpGUI()
    {
        s_dumping = true;
        TextOverlay.SetLine(OverlayId, Report());
    }

    public static void EndDumpGUI()
    {
        s_dumping = false;
        TextOverlay.RemoveLine(OverlayId);
    }

    /// <summary>A manager's late step: the overlay's report, while it is on.</summary>
    internal static void Refresh()
    {
        if (s_dumping) TextOverlay.SetLine(OverlayId, Report());
    }
}
