/*
 * Writes the source of a MessagePack formatter that stores an object as an array, one element per
 * member. Serialize and Deserialize are both driven by the order of f.Members, so that order is
 * the data format: moving a member makes existing data land in the wrong place. The emitted reader
 * gathers elements in locals v0, v1 and so on, then builds the object in one initializer, as
 * init-only members require.
 */
namespace ConfigGen;

/// <summary>Emits one formatter per class: a single pass over the array by element index, construction after the last element.</summary>
public static class Formatters
{
    public static string Emit(FormatterClass f)
    {
        var model = new Model([]);
        string ns = f.Own ? "Game.Config.Readers.Own" : "ConfigDataGenerated.Formatters";
        string type = f.IsStruct ? f.ClassName : f.ClassName + "?";
        var c = new Code().Line();
        c.Line("using Game.Config;").Line("using Game.Config.Readers;").Line("using MessagePack;").Line("using MessagePack.Formatters;").Line();
        c.Line($"namespace {ns};").Line();
        c.Open($"public sealed class {f.ClassName}Formatter : IMessagePackFormatter<{type}>");

        c.Open("private static readonly string[] s_members =");
        foreach (var m in f.Members) c.Line($"\"{m.Name}\",");
        c.Close(";");
        c.Line();
        c.Open($"public void Serialize(ref MessagePackWriter writer, {type} value, MessagePackSerializerOptions options)");
        // A struct cannot be null, so only classes get the branch that writes nil.
        if (!f.IsStruct) c.Open("if (value is null)").Line("writer.WriteNil();").Line("return;").Close();
        c.Line($"writer.WriteArrayHeader({f.Members.Count});");
        foreach (var m in f.Members) c.Line(Cs.Write(m.Type, "value." + m.Name));
        c.Close();
        c.Line();

        c.Open($"public {type} Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)");
        if (f.IsStruct)
            c.Line("if (reader.TryReadNil()) throw new InvalidOperationException(\"typecode is null, struct not supported\");");
        else
            c.Line("if (reader.TryReadNil()) return null;");
        // DepthStep raises the reader's nesting depth and throws beyond the allowed limit; the
        // "reader.Depth--" emitted after the loop balances it.
        c.Line("options.Security.DepthStep(ref reader);");
        c.Line("int count = reader.ReadArrayHeader();");
        // Locals start at default, so an array of 2 elements for 3 members leaves v2 unset instead
        // of failing.
        for (int i = 0; i < f.Members.Count; i++)
        {
            var t = f.Members[i].Type;
            string lt = Cs.Member(t, model);
            // The initializer applies "?? new()" to these locals, which does not compile on a
            // plain value type.
            if ((f.Members[i].Empty || f.Members[i].ReadEmpty) && !lt.EndsWith('?')) lt += "?";
            c.Line($"{lt} v{i} = default;");
        }
        // Declared outside the try so that the catch can report which element failed.
        c.Line("int i = 0;");
        c.Open("try");
        c.Open("for (; i < count; i++)");
        c.Open("switch (i)");
        for (int i = 0; i < f.Members.Count; i++)
            c.Line($"case {i}: v{i} = {Cs.Read(f.Members[i].Type)}; break;");
        // Elements beyond the known members are skipped, which keeps the reader in step with
        // longer arrays.
        c.Line("default: ConfigReader.Skip(ref reader); break;");
        c.Close();
        c.Close();
        c.Close();
        c.Line("catch (Exception ex) when (ex is not OutOfMemoryException)");
        c.Line("{");
        c.Line($"    throw ConfigReader.ElementError(\"{f.ClassName}\", i, i < s_members.Length ? s_members[i] : null, ex);");
        c.Line("}");
        c.Line("reader.Depth--;");
        c.Open($"return new {f.ClassName}");
        // For marked members, a nil or absent element becomes a new, empty value.
        for (int i = 0; i < f.Members.Count; i++)
            c.Line($"{f.Members[i].Name} = v{i}{(f.Members[i].Empty || f.Members[i].ReadEmpty ? " ?? new()" : "")},");
        c.Close(";");
        c.Close();
        c.Close();
        return c.ToString();
    }
}
