/*
 * Produces four source texts with their paths: a resolver and a lookup helper for the config
 * tables, and the same pair for the program's own data files. Model supplies the classes and
 * collection types, and Emit splits the classes by their Own flag. In the emitted code, a
 * resolver's generic cache asks the helper once per type; the helper turns the type into a number
 * and creates the formatter with that number.
 */
namespace ConfigGen;

/// <summary>Emits the two registries: the config tables' and the program's own data files'.</summary>
public static class Resolvers
{
    public static IEnumerable<(string Path, string Text)> Emit(Model model)
    {
        yield return ("src/Game/config/readers/GeneratedResolver.cs", Resolver("ConfigDataGenerated.Resolvers", "the config tables"));
        // The formatter namespace passed here must equal the one Formatters.Emit picks for the
        // same Own value, because the helper names each formatter in full.
        yield return ("src/Game/config/readers/GeneratedResolverGetFormatterHelper.cs",
            Helper("ConfigDataGenerated.Resolvers", "ConfigDataGenerated.Formatters", Order(model.ConfigCollections), model.FormatterClasses.Where(c => !c.Own), model));
        yield return ("src/Game/config/readers/own/GeneratedResolver.cs", Resolver("MessagePack.Resolvers", "the program's own data files"));
        yield return ("src/Game/config/readers/own/GeneratedResolverGetFormatterHelper.cs",
            Helper("MessagePack.Resolvers", "Game.Config.Readers.Own", Order(model.OwnCollections), model.FormatterClasses.Where(c => c.Own), model));
    }

    /// <summary>
    /// Sorting makes the output independent of the order in which types were met. The ordinal
    /// comparison keeps it equal under every culture, so a --check run does not report false
    /// changes.
    /// </summary>
    private static List<TypeRef> Order(List<TypeRef> types)
    {
        // Maps keyed by int rank 0, by string 1, by any other type 2, and lists 3.
        static int KeyRank(TypeRef t) => t.Kind != "map" ? 3 : t.Key!.Kind switch { "int" => 0, "string" => 1, _ => 2 };
        return types.OrderBy(KeyRank).ThenBy(t => t.ToString(), StringComparer.Ordinal).ToList();
    }

    private static string Resolver(string ns, string what)
    {
        var c = new Code().Line().Line("using MessagePack;").Line("using MessagePack.Formatters;").Line();
        c.Line($"namespace {ns};").Line();
        c.Line($"/// <summary>The formatters of {what}; answers null for any other type so that the next resolver is asked.</summary>");
        c.Open("public sealed class GeneratedResolver : IFormatterResolver");
        c.Line("public static readonly GeneratedResolver Instance = new();").Line();
        c.Line("private GeneratedResolver()").Line("{").Line("}").Line();
        c.Line("public IMessagePackFormatter<T>? GetFormatter<T>() => FormatterCache<T>.Formatter;").Line();
        c.Line("// The runtime fills each type's slot exactly once, also when several threads ask first at the same time.");
        c.Open("private static class FormatterCache<T>");
        // The helper returns a plain object, hence the cast. A null passes through it and is
        // cached as well, so an unknown type is looked up only once.
        c.Line("public static readonly IMessagePackFormatter<T>? Formatter = (IMessagePackFormatter<T>?)GeneratedResolverGetFormatterHelper.GetFormatter(typeof(T));");
        c.Close();
        c.Close();
        return c.ToString();
    }

    private static string Helper(string ns, string formatterNs, List<TypeRef> collections, IEnumerable<FormatterClass> classes, Model model)
    {
        // A formatter's position in this list is its number, used by both the emitted lookup and
        // the emitted switch, so the list must not change between the two loops below.
        var all = new List<(string TypeName, string Create)>();
        foreach (var t in collections)
        {
            // Table maps drop nil rows, while other maps keep nil values. A list that keeps nil
            // entries passes no argument and relies on the constructor's default.
            string create = t.Kind == "map"
                ? $"new ConfigMapFormatter<{Cs.Inner(t.Key!)}, {Cs.Inner(t.Value!)}>({(model.TableMapTypes.Contains(t.ToString()) ? "dropNilValues: true" : "dropNilValues: false")})"
                : $"new ConfigListFormatter<{Cs.Inner(t.Value!)}>({(model.DropNilLists.Contains(t.ToString()) ? "dropNil: true" : "")})";
            all.Add((Cs.Inner(t), create));
        }
        // Classes follow the collections, sorted by name for stable output.
        foreach (var f in classes.OrderBy(f => f.ClassName, StringComparer.Ordinal))
            all.Add((f.ClassName, $"new {formatterNs}.{f.ClassName}Formatter()"));

        var c = new Code().Line().Line("using Game.Config;").Line("using Game.Config.Readers;").Line();
        c.Line($"namespace {ns};").Line();
        c.Open("internal static class GeneratedResolverGetFormatterHelper");
        // The emitted initializer adds entries one by one and would throw at run time on a
        // repeated type, so the collected types must be free of duplicates.
        c.Open($"private static readonly Dictionary<Type, int> lookup = new({all.Count})");
        for (int i = 0; i < all.Count; i++) c.Line($"{{ typeof({all[i].TypeName}), {i} }},");
        c.Close(";");
        c.Line();
        c.Line($"internal static int Count => {all.Count};").Line();
        c.Open("internal static object? GetFormatter(Type t)");
        c.Line("if (!lookup.TryGetValue(t, out int key)) return null;");
        // The switch creates a new formatter on each call; reuse comes from the resolver's cache.
        c.Open("return key switch");
        for (int i = 0; i < all.Count; i++) c.Line($"{i} => {all[i].Create},");
        c.Line("_ => null,");
        c.Close(";");
        c.Close();
        c.Close();
        return c.ToString();
    }
}
