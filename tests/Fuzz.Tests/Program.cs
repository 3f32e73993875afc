/*
 * Runs the fuzz targets from the command line in one of three ways: check a saved file, replay one
 * input from its seed and index, or run the chosen targets in parallel and print a summary. Main
 * tests for them in that order, so --file wins over --input, and either one wins over a run. The
 * exit code is 0 when nothing new was found, 1 for a new finding or a target that could not run,
 * and 2 when only the usage was shown.
 */
using System.Globalization;

namespace Fuzz.Tests;

/// <summary>
/// The command line for longer runs:
/// <c>dotnet run --project tests/Fuzz.Tests -- TARGET|all [--seconds S] [--inputs N] [--bounded] [--seed N] [--jobs J] [--no-save]</c>,
/// <c>-- TARGET --seed N --input I</c> to replay one input, <c>-- TARGET --file PATH</c> to check a saved one,
/// <c>-- list</c> for the targets.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 0 || args[0] is "-h" or "--help")
        {
            Console.WriteLine("usage: TARGET|all [--seconds S] [--inputs N] [--bounded] [--seed N] [--jobs J] [--no-save]");
            Console.WriteLine("       TARGET --seed N --input I   |   TARGET --file PATH   |   list");
            return 2;
        }
        if (args[0] == "list")
        {
            foreach (var t in FuzzRegistry.All) Console.WriteLine($"{t.Name,-28} {t.TestInputs,6} inputs in dotnet test");
            return 0;
        }
        var opts = Options(args.Skip(1).ToArray());
        // Takes "all" or names separated by commas; --file and --input use only the first of them.
        var targets = args[0] == "all" ? FuzzRegistry.All.ToList() : args[0].Split(',').Select(FuzzRegistry.Get).ToList();

        if (opts.TryGetValue("--file", out var file))
            return Show(targets[0], FuzzRunner.Check(targets[0], File.ReadAllBytes(file)));
        // TickCount turns negative after about 25 days of uptime; the mask clears the sign bit, so
        // a seed picked here is never negative.
        var seed = opts.TryGetValue("--seed", out var s) ? int.Parse(s, CultureInfo.InvariantCulture) : Environment.TickCount & 0x7FFFFFFF;
        if (opts.TryGetValue("--input", out var index))
        {
            var input = FuzzRunner.Replay(targets[0], seed, long.Parse(index, CultureInfo.InvariantCulture));
            Console.WriteLine($"input {index} of seed {seed}: {input.Length} bytes: {Convert.ToHexString(input.AsSpan(0, Math.Min(input.Length, 256)))}");
            // The printed hex stops at 256 bytes, while --out gets the whole input, written before
            // the check runs.
            if (opts.TryGetValue("--out", out var outPath)) File.WriteAllBytes(outPath, input);
            return Show(targets[0], FuzzRunner.Check(targets[0], input));
        }

        TimeSpan? duration = opts.TryGetValue("--seconds", out var secs) ? TimeSpan.FromSeconds(double.Parse(secs, CultureInfo.InvariantCulture)) : null;
        long? inputs = opts.TryGetValue("--inputs", out var n) ? long.Parse(n, CultureInfo.InvariantCulture) : null;
        // --bounded: each target's own test budget, as `dotnet test` runs it (seed 13 unless given).
        var bounded = opts.ContainsKey("--bounded");
        if (bounded && !opts.ContainsKey("--seed")) seed = FuzzSuite.Seed;
        // Without a time, a count or --bounded a run would have no limit, so it gets a minute.
        if (duration == null && inputs == null && !bounded) duration = TimeSpan.FromSeconds(60);
        // At least one, since half of a single processor rounds down to 0, which ParallelOptions
        // rejects.
        var jobs = opts.TryGetValue("--jobs", out var j) ? int.Parse(j, CultureInfo.InvariantCulture) : Math.Max(1, Environment.ProcessorCount / 2);
        // Null also when no project folder is found above the binaries; findings are then not
        // saved.
        var saveTo = opts.ContainsKey("--no-save") ? null : FindingsFolder();
        Console.WriteLine($"seed {seed}; {targets.Count} target(s); findings go to {saveTo ?? "(not saved)"}");

        var lockObj = new object();
        void Log(string line) { lock (lockObj) Console.WriteLine(line); }
        // Each worker writes only its own slot, so the array needs no lock and the summary keeps
        // the order of the targets. A run that throws leaves null, which the summary skips but the
        // exit code counts as a failure.
        var reports = new FuzzReport[targets.Count];
        Parallel.For(0, targets.Count, new ParallelOptions { MaxDegreeOfParallelism = jobs }, i =>
        {
            try
            {
                // With --bounded the target's own TestInputs replaces any --inputs value, while a
                // --seconds limit still applies.
                reports[i] = FuzzRunner.Run(targets[i], new FuzzOptions
                {
                    Seed = seed, Duration = duration, MaxInputs = bounded ? targets[i].TestInputs : inputs, Log = Log, SaveTo = saveTo,
                });
                Log(reports[i].ToString());
            }
            catch (Exception e)
            {
                Log($"{targets[i].Name}: could not run: {e}");
            }
        });
        Console.WriteLine();
        Console.WriteLine($"summary (seed {seed}):");
        foreach (var r in reports.Where(r => r != null))
            Console.WriteLine($"  {r.Target.Name,-28} {r.Inputs,9} inputs {r.Elapsed.TotalSeconds,6:F1} s  {r.New.Count()} new, {r.Known.Count()} known");
        return reports.Any(r => r == null || r.New.Any()) ? 1 : 0;
    }

    private static int Show(FuzzTarget target, Finding? f)
    {
        Console.WriteLine(f == null ? $"{target.Name}: passes" : f + "\n" + f.Exception);
        // A known fault is printed but exits with 0, as a pass does.
        return f == null || f.KnownFault != null ? 0 : 1;
    }

    private static Dictionary<string, string> Options(string[] args)
    {
        var opts = new Dictionary<string, string>();
        for (var i = 0; i < args.Length; i++)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal)) throw new ArgumentException("unexpected " + args[i]);
            // The next argument is a value unless it starts with "--": "--bounded --seed 7" gives
            // an empty value for --bounded and "7" for --seed. A repeated option keeps its last
            // value, and a stray word such as the x in "--seed 7 x" throws.
            var hasValue = i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal);
            opts[args[i]] = hasValue ? args[++i] : "";
        }
        return opts;
    }

    /// <summary>The project's own Findings folder, so that a saved reproducer becomes a regression test.</summary>
    public static string? FindingsFolder()
    {
        // Climbs from the folder of the binaries to the first one holding the project file. The
        // Findings folder returned need not exist yet.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Fuzz.Tests.csproj"))) return Path.Combine(dir.FullName, "Findings");
        return null;
    }
}
