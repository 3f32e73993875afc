using System.Text.RegularExpressions;

namespace Engine.Desktop;

/// <summary>
/// Whether a window can be opened at all. The window library crashes the process when it has no display, so the
/// host asks first and fails with a message instead.
/// </summary>
internal static partial class DisplayProbe
{
    public static bool HasDisplay(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux()) return true;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = "no DISPLAY is set (run under xvfb-run -a where no display exists)";
            return false;
        }
        var local = LocalDisplay().Match(display);
        if (local.Success && !File.Exists($"/tmp/.X11-unix/X{local.Groups[1].Value}"))
        {
            reason = $"the X display {display} is not running";
            return false;
        }
        return true;
    }

    [GeneratedRegex(@"^(?:unix)?:(\d+)(?:\.\d+)?$")]
    private static partial Regex LocalDisplay();
}
