/*
 * Runs the named families in the order given and writes their files into one content folder. Each
 * family is generated in memory and written out before the next name is looked up, so an unknown
 * name ends the run with code 2 but leaves the files of earlier families on disk.
 */
namespace ContentGen;

/// <summary>
/// Generates the client's sample content.
///   ContentGen FAMILY [--content DIR]   (DIR defaults to the repository's content/ folder)
///   ContentGen --list
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 1 && args[0] == "--list")
        {
            foreach (var family in Families.All())
                Console.WriteLine(family.Name);
            return 0;
        }
        string? content = null;
        var names = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            // A "--content" with no value after it falls through to the names and is later
            // reported as an unknown family. When given twice, the last one counts.
            if (args[i] == "--content" && i + 1 < args.Length) content = args[++i];
            else names.Add(args[i]);
        }
        if (names.Count == 0)
        {
            Console.Error.WriteLine("usage: ContentGen FAMILY [FAMILY …] [--content DIR]   (ContentGen --list names them)");
            return 2;
        }
        content ??= FindContentFolder();
        if (content == null)
        {
            Console.Error.WriteLine("no content/ folder found above the working folder; name one with --content");
            return 2;
        }
        foreach (var name in names)
        {
            var family = Families.Find(name);
            if (family == null)
            {
                Console.Error.WriteLine($"unknown family \"{name}\"; ContentGen --list names them");
                return 2;
            }
            // The folder read for previous files is the one written to, so Generate has to finish
            // reading before WriteTo replaces them.
            var output = new OutputSet { PreviousRoot = content };
            family.Generate(output);
            output.WriteTo(content);
            Console.WriteLine($"{name}: {output.Files.Count} files, {output.Files.Values.Sum(b => (long)b.Length)} bytes into {content}");
        }
        return 0;
    }

    /// <summary>
    /// Climbs from the working folder to the root. LoadingConfig.json must be present, so an
    /// unrelated folder named "content" is passed over.
    /// </summary>
    private static string? FindContentFolder()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(candidate) && File.Exists(Path.Combine(candidate, "LoadingConfig.json")))
                return candidate;
        }
        return null;
    }
}
