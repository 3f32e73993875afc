using System.Globalization;

namespace Game.Util;

/// <summary>
/// The one way numbers are read from server, table and script text: invariant culture, the type's range and
/// finite floats. The Try forms never throw; the others raise a <see cref="FormatException"/> naming the
/// text, for the helpers whose callers expect a parse error (never an overflow).
/// </summary>
internal static class NumberText
{
    public static bool TryInt(string? text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    public static bool TryUInt(string? text, out uint value, NumberStyles styles = NumberStyles.Integer) =>
        uint.TryParse(text, styles, CultureInfo.InvariantCulture, out value);

    public static bool TryFloat(string? text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    public static int Int(string? text, string what) =>
        TryInt(text, out var v) ? v : throw Bad(text, what, "a 32-bit integer");

    public static uint UInt(string? text, string what) =>
        TryUInt(text, out var v) ? v : throw Bad(text, what, "an unsigned 32-bit integer");

    public static ulong ULong(string? text, string what) =>
        ulong.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw Bad(text, what, "an unsigned 64-bit integer");

    public static byte Byte(string? text, string what) =>
        byte.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw Bad(text, what, "a byte");

    public static float Float(string? text, string what) =>
        TryFloat(text, out var v) ? v : throw Bad(text, what, "a finite number");

    private static FormatException Bad(string? text, string what, string kind) =>
        new($"{what} '{(text is { Length: > 40 } ? text[..40] + "…" : text)}' is not {kind}");
}
