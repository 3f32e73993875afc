/*
 * Turns JSON rows into table files and ends with 0 when every job succeeded, 1 when a job failed,
 * or 2 for a bad command line or cipher settings. Main separates switches from positional
 * arguments, loads any cipher settings, builds a job list and passes each job to TableFile.Write,
 * which returns bytes already read back and compared, ready to save.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Game.Config;
using Game.Util;
using MessagePack;

namespace TableTool;

/// <summary>
/// Writes config table files from rows given as JSON, through the generated writers, and reads each file back
/// to prove the client can load it.
///   TableTool TABLE ROWS.json OUT.txt [--lz4] [--encrypt CIPHER.json]
///   TableTool --all ROWS_FOLDER OUT_FOLDER [--lz4] [--encrypt CIPHER.json]   (every TABLE.json in the folder)
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var rest = new List<string>();
        bool lz4 = false, all = false;
        string? cipher = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--lz4": lz4 = true; break;
                case "--all": all = true; break;
                // A trailing --encrypt with no path after it falls to the default case and is
                // counted as a positional argument.
                case "--encrypt" when i + 1 < args.Length: cipher = args[++i]; break;
                default: rest.Add(args[i]); break;
            }
        }
        if ((all && rest.Count != 2) || (!all && rest.Count != 3))
        {
            Console.Error.WriteLine("usage: TableTool TABLE ROWS.json OUT.txt [--lz4] [--encrypt CIPHER.json]\n       TableTool --all ROWS_FOLDER OUT_FOLDER [--lz4] [--encrypt CIPHER.json]");
            return 2;
        }
        // Settings load before the first job because TableFile.Write is told only whether to
        // encipher, not which settings to use.
        if (cipher != null && !Encrypt.LoadSettings(cipher))
        {
            Console.Error.WriteLine($"the cipher settings \"{cipher}\" give no pass phrases");
            return 2;
        }
        var jobs = all
            ? Directory.GetFiles(rest[0], "*.json").Order(StringComparer.Ordinal)
                .Select(f => (Path.GetFileNameWithoutExtension(f), f, Path.Combine(rest[1], Path.GetFileNameWithoutExtension(f) + ".txt"))).ToList()
            : [(rest[0], rest[1], rest[2])];
        int failed = 0;
        foreach (var (table, rows, output) in jobs)
        {
            try
            {
                // Write throws before anything is saved, so a table that fails here leaves an
                // earlier output file untouched.
                byte[] file = TableFile.Write(table, JsonNode.Parse(File.ReadAllText(rows), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip }), lz4, cipher != null);
                // GetFullPath comes first because a bare name such as OUT.txt has an empty
                // directory part, which CreateDirectory rejects.
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(output))!);
                File.WriteAllBytes(output, file);
                Console.WriteLine($"{output}: {file.Length} bytes");
            }
            catch (Exception ex) when (ex is JsonException or IOException or ArgumentException or InvalidDataException or MessagePackSerializationException)
            {
                // A failed job is reported and counted, and the loop goes on to the next table.
                Console.Error.WriteLine($"{rows}: {ex.Message}");
                failed++;
            }
        }
        return failed == 0 ? 0 : 1;
    }
}
