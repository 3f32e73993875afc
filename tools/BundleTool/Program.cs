/*
 * Maps the first command-line word to one of three jobs, hands the work to BundleBuilder,
 * PatchBuilder or PatchPeer, and reports the result as console text and an exit code. Main checks
 * the argument count before a job starts, so the job methods can rely on the arguments they index.
 * Exit code 0 means the job ran to its end, 2 a wrong command line or a missing resource folder,
 * and 1 one of the exception types Main catches. Serve is the job that stays running, until its
 * time limit, Ctrl+C or SIGTERM sets an event.
 */
using System.Globalization;

namespace BundleTool;

/// <summary>
/// Content tool of the client's bundles and patches. From the repository root:
///   BundleTool build [RES_FOLDER] [OUT_FOLDER]   (default content/Assets/Res into content/AssetBundles)
///   BundleTool patch FROM_BUILD TO_BUILD VERSION OUT_TREE   a patch server tree from two builds
///   BundleTool serve TREE [--port N] [--throttle BYTES_PER_S [--throttle-match TEXT]] [--seconds S] [--log FILE]
///       the patch server on 127.0.0.1; the request log goes to FILE (or the output) when it stops
/// </summary>
public static class Program
{
    private const string Usage =
        "usage: BundleTool build [RES_FOLDER] [OUT_FOLDER]\n" +
        "       BundleTool patch FROM_BUILD TO_BUILD VERSION OUT_TREE\n" +
        "       BundleTool serve TREE [--port N] [--throttle BYTES_PER_S [--throttle-match TEXT]] [--seconds S] [--log FILE]";

    public static int Main(string[] args)
    {
        if (args.Length == 0)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        try
        {
            // A known word with the wrong number of arguments falls through to the last arm like
            // an unknown word: "patch a b" has length 3, not 5, and prints the usage.
            return args[0] switch
            {
                "build" when args.Length <= 3 => Build(args),
                "patch" when args.Length == 5 => Patch(args[1], args[2], args[3], args[4]),
                "serve" when args.Length >= 2 => Serve(args[1], args[2..]),
                _ => Fail(Usage),
            };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"BundleTool: {ex.Message}");
            return 1;
        }
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine(message);
        return 2;
    }

    private static int Build(string[] args)
    {
        var res = args.Length > 1 ? args[1] : Path.Combine("content", "Assets", "Res");
        var output = args.Length > 2 ? args[2] : Path.Combine("content", "AssetBundles");
        if (!Directory.Exists(res)) return Fail($"no resource folder \"{res}\"");
        var map = BundleBuilder.Build(res, output);
        // The returned map also holds the two manifest entries, so a map of 12 is reported as 10
        // bundles.
        Console.WriteLine($"built {map.Count - 2} bundles and the two manifest entries into {output}");
        return 0;
    }

    private static int Patch(string from, string to, string version, string tree)
    {
        var entries = PatchBuilder.Build(from, to, version, tree);
        // An entry of size 0 counts as a delete, any larger one as a file.
        Console.WriteLine($"patch {version}: {entries.Count(e => e.Size > 0)} files, {entries.Count(e => e.Size == 0)} deletes into {tree}");
        return 0;
    }

    private static int Serve(string tree, string[] options)
    {
        int port = 0, throttle = 0;
        double seconds = 0;
        string? match = null, log = null;
        for (var i = 0; i < options.Length; i++)
        {
            // Next moves the loop's own index: for "--port 8080" it steps from 0 to 1, and the
            // loop's increment then lands on the next option. When the value is missing the index
            // has not moved yet, so the message names the option itself.
            string Next() => i + 1 < options.Length ? options[++i] : throw new ArgumentException($"{options[i]} needs a value");
            switch (options[i])
            {
                case "--port": port = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--throttle": throttle = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--seconds": seconds = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--throttle-match": match = Next(); break;
                case "--log": log = Next(); break;
                default: return Fail(Usage);
            }
        }
        var logLock = new object();
        // Empties or creates the log before the server exists, so it holds this run's requests
        // alone.
        if (log != null) File.WriteAllText(log, "");
        using var peer = new PatchPeer(tree, port) { ThrottleBytesPerSecond = throttle, ThrottleMatch = match };
        peer.Logged = path =>
        {
            // Each request is written as it is reported, and the lock keeps two reports from
            // opening the log for appending at once.
            lock (logLock)
            {
                if (log != null) File.AppendAllText(log, "served " + path + "\n");
                else Console.WriteLine("served " + path);
            }
        };
        Console.WriteLine($"serving {tree} at {peer.Url}");
        Console.Out.Flush();
        using var done = new ManualResetEventSlim();
        // Cancelling the default action keeps the process alive, so that Serve returns normally
        // and its using declarations dispose the peer.
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; done.Set(); };
        using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, c => { c.Cancel = true; done.Set(); });
        // Zero or a negative number of seconds means no time limit.
        if (seconds > 0) done.Wait(TimeSpan.FromSeconds(seconds));
        else done.Wait();
        return 0;
    }
}
