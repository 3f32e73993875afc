using System.Globalization;

namespace Game.Config;

/// <summary>
/// Reads the members of an authoring form from a value map. A JSON reader delivers whole numbers as 64-bit
/// integers and reals as doubles, and a form's own <c>ToDic</c> gives 32-bit ones: both are taken. A whole
/// number that does not fit 32 bits is refused rather than cut, and a real may be written without a fraction.
/// </summary>
internal static class ValueMap
{
    public static int Int(IDictionary<string, object?> dic, string key) => Value(dic, key) switch
    {
        long l => checked((int)l),
        int i => i,
        var v => throw new InvalidCastException($"\"{key}\" holds {Describe(v)}, not a whole number"),
    };

    public static float Float(IDictionary<string, object?> dic, string key) => Value(dic, key) switch
    {
        double d => (float)d,
        float f => f,
        long l => l,
        int i => i,
        var v => throw new InvalidCastException($"\"{key}\" holds {Describe(v)}, not a number"),
    };

    /// <summary>A text member: strict ones must hold text or nothing; the others become absent when the value is no text.</summary>
    public static string? Text(IDictionary<string, object?> dic, string key, bool strict = false)
    {
        var v = Value(dic, key);
        if (v is string s) return s;
        if (v != null && strict) throw new InvalidCastException($"\"{key}\" holds {Describe(v)}, not a text");
        return null;
    }

    private static object? Value(IDictionary<string, object?> dic, string key) =>
        dic.TryGetValue(key, out var v) ? v : throw new KeyNotFoundException($"the value map has no \"{key}\"");

    private static string Describe(object? v) =>
        v == null ? "nothing" : $"a {v.GetType().Name} ({Convert.ToString(v, CultureInfo.InvariantCulture)})";
}
