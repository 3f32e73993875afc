/*
 * Builds C# source text for round-trip tests out of the model's formatter classes. Emit writes a
 * factory method per class, whose initializer takes its values from Value, and EmitTests writes a
 * theory that passes each factory's object to RoundTrip. Both texts must come from the same model,
 * since the tests call the factories by class name.
 */
using System.Globalization;

namespace ConfigGen;

/// <summary>Emits one sample object per formatted type, every member set to a value of its own, and the round-trip test over them.</summary>
public static class Samples
{
    public static string Emit(Model model)
    {
        var c = new Code().Line().Line("using Game.Config;").Line();
        c.Line("namespace Game.Tests.Config;").Line();
        c.Line("/// <summary>Objects whose every member holds a value distinct from its neighbours, so that a swapped or dropped member shows.</summary>");
        c.Open("internal static class GeneratedSamples");
        foreach (var f in model.FormatterClasses)
        {
            c.Open($"public static {f.ClassName} {f.ClassName}() => new()");
            for (int i = 0; i < f.Members.Count; i++)
                c.Line($"{f.Members[i].Name} = {Value(f.Members[i].Type, i, model)},");
            c.Close(";");
        }
        c.Close();
        return c.ToString();
    }

    public static string EmitTests(Model model)
    {
        var c = new Code().Line().Line("namespace Game.Tests.Config;").Line();
        // Partial because the emitted cases call RoundTrip, which this text does not define.
        c.Open("public sealed partial class GeneratedRoundTripTests");
        c.Open("public static TheoryData<string> FormattedTypes => new()");
        foreach (var f in model.FormatterClasses) c.Line($"\"{f.ClassName}\",");
        c.Close(";");
        c.Line();
        c.Line("[Theory]");
        c.Line("[MemberData(nameof(FormattedTypes))]");
        c.Open("public void WritingThenReadingKeepsEveryMember(string type)");
        c.Open("switch (type)");
        foreach (var f in model.FormatterClasses)
            c.Line($"case \"{f.ClassName}\": RoundTrip(GeneratedSamples.{f.ClassName}()); break;");
        c.Line("default: throw new ArgumentException(type);");
        c.Close();
        c.Close();
        c.Close();
        return c.ToString();
    }

    /// <summary>
    /// Turns a member type into a C# expression seeded by the member's position. For i = 0 an int
    /// gives -3 and a uint 4000070001, beyond int's range; for i = 1 they give 200006 and 140002. A
    /// list or map gets one entry, made by calling Value again with the same i. A class becomes a
    /// call to its factory, so its name must be among the formatter classes.
    /// </summary>
    private static string Value(TypeRef t, int i, Model model)
    {
        int n = i + 1;
        // "R" lets the float be read back exactly, and the invariant culture keeps a decimal comma
        // out of the generated source.
        string F(float f) => f.ToString("R", CultureInfo.InvariantCulture) + "f";
        return t.Kind switch
        {
            "int" => (i % 2 == 0 ? -n * 3 : n * 100003).ToString(CultureInfo.InvariantCulture),
            "uint" => ((uint)n * 70001u + (i % 3 == 0 ? 4000000000u : 0u)).ToString(CultureInfo.InvariantCulture) + "u",
            "long" => (-n * 10000000007L).ToString(CultureInfo.InvariantCulture) + "L",
            "float" => F(n + 0.25f),
            "bool" => i % 2 == 0 ? "true" : "false",
            "byte" => $"(byte){200 + (n % 50)}",
            "string" => $"\"s{n}\u00e9\"",
            "int[]" => $"new int[] {{ {n}, -{n} }}",
            "uint[]" => $"new uint[] {{ {n}u, 4000000000u }}",
            "float[]" => $"new float[] {{ {F(n + 0.5f)} }}",
            "Vector3" => $"new System.Numerics.Vector3({F(n)}, {F(n + 1)}, {F(n + 2)})",
            "Vector4" => $"new System.Numerics.Vector4({F(n)}, {F(n + 1)}, {F(n + 2)}, {F(n + 3)})",
            "list" => $"new() {{ {Value(t.Value!, i, model)} }}",
            "map" => $"new() {{ {{ {Value(t.Key!, i, model)}, {Value(t.Value!, i, model)} }} }}",
            _ => $"GeneratedSamples.{t.Name}()",
        };
    }
}
