using System.Globalization;
using System.Numerics;
using System.Text;

namespace Game.Config;

/// <summary>
/// The flat texts the patrol-NPC authoring forms keep their lists and points in ("," between items, no escape,
/// items not trimmed), turned into typed lists and back; and the registry of authoring-form kind names.
/// Numbers are read and written in the invariant culture, whatever the machine's language.
/// </summary>
public static class ParserUtility
{
    private const NumberStyles UnsignedStyle = NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite;
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>The items as they stand, or none for an absent or empty text.</summary>
    public static List<string>? String2StringList(string? text) =>
        string.IsNullOrEmpty(text) ? null : new List<string>(text.Split(','));

    /// <summary>Appends the items that read as unsigned 32-bit numbers; anything else is skipped without error.</summary>
    public static void String2UintList(string? text, List<uint>? into)
    {
        if (string.IsNullOrEmpty(text) || into == null) return;
        foreach (var item in text.Split(','))
            if (uint.TryParse(item, UnsignedStyle, Invariant, out uint value)) into.Add(value);
    }

    /// <summary>Every item as a float, or none for an absent or empty text; one unreadable item fails the whole list.</summary>
    public static List<float>? String2FlotList(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        var items = text.Split(',');
        var list = new List<float>(items.Length);
        foreach (var item in items) list.Add(ParseFloat(item));
        return list;
    }

    /// <summary>A point list: the count, then x, y and z of each point; none for an absent text or a count of 0 or less.</summary>
    public static List<Vector3>? String2ListV3(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        var items = text.Split(',');
        if (!int.TryParse(items[0], NumberStyles.Integer, Invariant, out int n))
            throw new FormatException($"the point count \"{items[0]}\" is not a number");
        if (n <= 0) return null;
        // The count comes from the text: check it against the items there are before making room for it.
        if (items.Length - 1 < 3L * n)
            throw new FormatException($"the point list announces {n} points but holds {items.Length - 1} numbers");
        var points = new List<Vector3>(n);
        int pos = 1;
        for (int i = 0; i < n; i++) points.Add(ParseV3(items, ref pos));
        return points;
    }

    /// <summary>The three items at the position as x, y and z; the position moves on by three.</summary>
    public static Vector3 ParseV3(string[] items, ref int pos)
    {
        var v = new Vector3(ParseFloat(items[pos]), ParseFloat(items[pos + 1]), ParseFloat(items[pos + 2]));
        pos += 3;
        return v;
    }

    /// <summary>The count and the points' coordinates joined by ","; none for an absent or empty list.</summary>
    public static string? ListV32String(List<Vector3>? points)
    {
        if (points == null || points.Count == 0) return null;
        var sb = new StringBuilder();
        sb.Append(points.Count.ToString(Invariant));
        foreach (var p in points)
        {
            sb.Append(',');
            AppendV3(sb, p);
        }
        return sb.ToString();
    }

    public static void AppendV3(StringBuilder sb, Vector3 v) =>
        sb.Append(FloatText(v.X)).Append(',').Append(FloatText(v.Y)).Append(',').Append(FloatText(v.Z));

    public static string V32String(Vector3 v) => string.Format(Invariant, "{0},{1},{2}", v.X, v.Y, v.Z);

    /// <summary>x, y and z from the first three items; the zero vector when there are fewer than three.</summary>
    public static Vector3 String2V3(string? text)
    {
        var items = (text ?? "").Split(',');
        if (items.Length < 3) return Vector3.Zero;
        int pos = 0;
        return ParseV3(items, ref pos);
    }

    /// <summary>The items' texts joined by ","; none for an absent or empty list.</summary>
    public static string? SimpleList2String<T>(List<T>? list)
    {
        if (list == null || list.Count == 0) return null;
        return string.Join(",", list.Select(item => item is IFormattable f ? f.ToString(null, Invariant) : item?.ToString()));
    }

    /// <summary>A new authoring part of the kind named exactly so, or none for any other text.</summary>
    public static ISerializableConfig? GetConfigByTypeString(string? typeName) => typeName switch
    {
        "PatrolIdleConfig" => new PatrolIdleConfig(),
        "PatrolLoopMoveConfig" => new PatrolLoopMoveConfig(),
        "PatrolRandomMoveConfig" => new PatrolRandomMoveConfig(),
        "MessageActionConfig" => new MessageActionConfig(),
        "AnimActionConfig" => new AnimActionConfig(),
        "DialogActionConfig" => new DialogActionConfig(),
        "DistanceTriggerConfig" => new DistanceTriggerConfig(),
        "SerializableConfig" => new SerializableConfig(),
        _ => null,
    };

    private static float ParseFloat(string item) =>
        float.TryParse(item, NumberStyles.Float, Invariant, out float value)
            ? value
            : throw new FormatException($"\"{item}\" is not a number");

    private static string FloatText(float f) => f.ToString(Invariant);
}
