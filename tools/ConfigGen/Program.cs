namespace ConfigGen;

/// <summary>
/// Regenerates the config classes, formatters, resolver tables, access-point slots and round-trip tests
/// from the schema. Run from the repository root: dotnet run --project tools/ConfigGen [-- --check]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string root = args.FirstOrDefault(a => !a.StartsWith("--")) ?? Directory.GetCurrentDirectory();
        bool check = args.Contains("--check");
        var files = Generator.Generate(File.ReadAllText(Path.Combine(root, Generator.SchemaPath)));
        var stale = Generator.Compare(root, files);
        if (check)
        {
            foreach (var s in stale) Console.Error.WriteLine($"stale: {s}");
            return stale.Count == 0 ? 0 : 1;
        }
        Generator.Write(root, files);
        Console.WriteLine($"{files.Count} files generated, {stale.Count} changed");
        return 0;
    }
}
