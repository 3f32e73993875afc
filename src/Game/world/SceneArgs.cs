/*
 * Turns loosely typed arguments into fixed numeric types, with null for a type it doesn't handle.
 * Both 32-bit integer forms go through ToUInt64 and keep its low 32 bits, while ToSingle has its
 * own shorter list and takes no strings.
 */
using System.Globalization;

namespace Game.World;

/// <summary>Numbers of bus arguments, which the scripts send as any numeric type; null for anything else.</summary>
internal static class SceneArgs
{
    /// <summary>
    /// Negative integers keep their two's complement bits, so int -1 becomes ulong.MaxValue and
    /// ToInt32 gets -1 back. Fractions are cut toward zero.
    /// </summary>
    public static ulong? ToUInt64(object? v) => v switch
    {
        ulong u => u,
        long l => unchecked((ulong)l),
        int i => unchecked((ulong)i),
        uint u => u,
        short s => unchecked((ulong)s),
        ushort s => s,
        byte b => b,
        sbyte b => unchecked((ulong)b),
        double d when double.IsFinite(d) => unchecked((ulong)(long)d),
        float f when float.IsFinite(f) => unchecked((ulong)(long)f),
        decimal m => unchecked((ulong)(long)m),
        string s when ulong.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var p) => p,
        _ => null,
    };

    public static uint? ToUInt32(object? v) => ToUInt64(v) is { } u ? unchecked((uint)u) : null;

    public static int? ToInt32(object? v) => ToUInt64(v) is { } u ? unchecked((int)u) : null;

    public static float? ToSingle(object? v) => v switch
    {
        float f => f,
        double d => (float)d,
        long l => l,
        int i => i,
        uint u => u,
        ulong u => u,
        decimal m => (float)m,
        _ => null,
    };
}
