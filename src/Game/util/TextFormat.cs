using System.Globalization;
using Engine;

namespace Game.Util;

/// <summary>
/// The one formatter for format texts that come from translations and tables. Such a text is outside input: a
/// translation such as "}" or "{2}" with two arguments is no valid format, and the frame loop must not end on it.
/// A text that does not fit its arguments is logged once and shown as it stands, followed by the arguments.
/// </summary>
public static class TextFormat
{
    private const int ReportedKept = 64;
    private static readonly HashSet<string> s_reported = new(StringComparer.Ordinal);

    public static string Safe(string? format, params object?[] args)
    {
        format ??= "";
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            lock (s_reported)
            {
                if (s_reported.Count < ReportedKept && s_reported.Add(format))
                    Log.Warning($"text: \"{format}\" is not a valid format for {args.Length} argument(s); shown unformatted");
            }
            if (args.Length == 0) return format;
            var parts = new string[args.Length];
            for (var i = 0; i < args.Length; i++) parts[i] = Convert.ToString(args[i], CultureInfo.InvariantCulture) ?? "";
            return format + " " + string.Join(" ", parts);
        }
    }
}
