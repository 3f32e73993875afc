using Engine;

namespace Game.Net;

/// <summary>
/// The connection's logger. Lines at or above <see cref="debugLevel"/> go to the application log, so that
/// connection failures are visible; callers never pass a password or a cipher key.
/// </summary>
public static class Dbg
{
    public static DEBUGLEVEL debugLevel = DEBUGLEVEL.DEBUG;

    public static string getHead() => getHead(DateTime.Now);

    internal static string getHead(DateTime now) => "[" + now.ToString("yyyy-MM-dd HH:mm:ss fff", System.Globalization.CultureInfo.InvariantCulture) + "] ";

    public static void DEBUG_MSG(object? s) => Write(DEBUGLEVEL.DEBUG, s);
    public static void INFO_MSG(object? s) => Write(DEBUGLEVEL.INFO, s);
    public static void WARNING_MSG(object? s) => Write(DEBUGLEVEL.WARNING, s);
    public static void ERROR_MSG(object? s) => Write(DEBUGLEVEL.ERROR, s);

    public static void profileStart(string name) { }
    public static void profileEnd(string name) { }

    private static void Write(DEBUGLEVEL level, object? s)
    {
        if (level < debugLevel || debugLevel == DEBUGLEVEL.NOLOG) return;
        var text = s?.ToString() ?? string.Empty;
        switch (level)
        {
            case DEBUGLEVEL.ERROR: Log.Error(text); break;
            case DEBUGLEVEL.WARNING: Log.Warning(text); break;
            default: Log.Info(text); break;
        }
    }
}
