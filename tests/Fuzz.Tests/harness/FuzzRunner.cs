using System.Diagnostics;

namespace Fuzz.Tests;

public sealed class FuzzReport(FuzzTarget target, int seed)
{
    public FuzzTarget Target { get; } = target;
    public int Seed { get; } = seed;
    public long Inputs { get; internal set; }
    public TimeSpan Elapsed { get; internal set; }
    public int CorpusSize { get; internal set; }

    /// <summary>One finding per cause (the shortest input seen), and how often each cause came up.</summary>
    public Dictionary<string, (Finding First, int Count)> Causes { get; } = new();

    public IEnumerable<Finding> New => Causes.Values.Select(c => c.First).Where(f => f.KnownFault == null);
    public IEnumerable<Finding> Known => Causes.Values.Select(c => c.First).Where(f => f.KnownFault != null);

    internal void Add(Finding f)
    {
        var key = f.Signature;
        if (Causes.TryGetValue(key, out var seen))
            Causes[key] = (f.Input.Length < seen.First.Input.Length ? f : seen.First, seen.Count + 1);
        else
            Causes[key] = (f, 1);
    }

    public override string ToString()
    {
        var lines = new List<string>
        {
            $"{Target.Name}: seed {Seed}, {Inputs} inputs in {Elapsed.TotalSeconds:F1} s, corpus {CorpusSize}, " +
            $"{New.Count()} new and {Known.Count()} known causes",
        };
        lines.AddRange(Causes.Values.Select(c => $"  {c.Count}x {c.First}" + (c.First.Exception is { } e ? "\n    " + Frames(e) : "")));
        return string.Join("\n", lines);
    }

    private static string Frames(Exception e) =>
        string.Join("\n    ", e.ToString().Split('\n').Take(6).Select(l => l.TrimEnd()));
}

public sealed class FuzzOptions
{
    public int Seed { get; init; }
    public long? MaxInputs { get; init; }
    public TimeSpan? Duration { get; init; }
    public Action<string>? Log { get; init; }
    /// <summary>Folder each new cause's shortest input is written to (Findings/&lt;target&gt;/), or none.</summary>
    public string? SaveTo { get; init; }
}

public static class FuzzRunner
{
    /// <summary>Hung inputs after which a run gives up: every one of them leaves a thread behind.</summary>
    private const int MaxHung = 3;

    // Bad input is logged by design; thousands of lines a second would only slow the run down.
    static FuzzRunner() => Engine.Log.Quiet = true;

    public static FuzzReport Run(FuzzTarget target, FuzzOptions options)
    {
        var report = new FuzzReport(target, options.Seed);
        var corpus = target.Corpus().ToList();
        report.CorpusSize = corpus.Count;
        // Started after the worker: a session may first wait for the shared client state.
        var worker = new FuzzWorker(target);
        var clock = Stopwatch.StartNew();
        var hung = 0;
        var lastLog = TimeSpan.Zero;
        try
        {
            for (long i = 0; ; i++)
            {
                if (options.MaxInputs is { } max && i >= max) break;
                if (options.Duration is { } d && clock.Elapsed >= d) break;
                var input = Mutator.Generate(target, corpus, options.Seed, i);
                var outcome = worker.Run(input, target.TimeLimit);
                report.Inputs = i + 1;
                var finding = Judge(target, input, outcome, options.Seed, i);
                if (finding != null)
                {
                    var isNew = !report.Causes.ContainsKey(finding.Signature);
                    report.Add(finding);
                    if (isNew)
                    {
                        options.Log?.Invoke("finding: " + finding);
                        if (options.SaveTo != null && finding.KnownFault == null) Save(options.SaveTo, finding);
                    }
                }
                if (!outcome.Finished)
                {
                    worker.Dispose();
                    if (++hung >= MaxHung) break;
                    worker = new FuzzWorker(target);
                }
                if (options.Log != null && clock.Elapsed - lastLog > TimeSpan.FromSeconds(10))
                {
                    lastLog = clock.Elapsed;
                    options.Log($"{target.Name}: {i + 1} inputs, {clock.Elapsed.TotalSeconds:F0} s");
                }
            }
        }
        finally
        {
            worker.Dispose();
        }
        report.Elapsed = clock.Elapsed;
        if (options.SaveTo != null)
            foreach (var f in report.New.Where(f => f.Kind != FindingKind.Slow).ToList())
            {
                var small = Shrink(target, f);
                if (small.Length >= f.Input.Length) continue;
                options.Log?.Invoke($"{target.Name}: {f.Signature}: shrunk from {f.Input.Length} to {small.Length} bytes");
                Save(options.SaveTo, f with { Input = small });
            }
        return report;
    }

    /// <summary>
    /// The finding's input with as many bytes left out as keep the same cause (halves, then quarters, down to
    /// single bytes), within a bounded number of tries: what is saved should be small enough to read.
    /// </summary>
    public static byte[] Shrink(FuzzTarget target, Finding finding, int tries = 400)
    {
        var best = finding.Input;
        var worker = new FuzzWorker(target);
        try
        {
            for (var chunk = Math.Max(1, best.Length / 2); tries > 0; chunk = Math.Max(1, chunk / 2))
            {
                for (var at = 0; at + chunk <= best.Length && tries > 0; tries--)
                {
                    byte[] candidate = [.. best.AsSpan(0, at), .. best.AsSpan(at + chunk)];
                    var outcome = worker.Run(candidate, target.TimeLimit);
                    if (!outcome.Finished) return best; // a hang is another cause; the worker is left behind
                    if (Judge(target, candidate, outcome, finding.Seed, finding.Index)?.Signature == finding.Signature) best = candidate;
                    else at += chunk;
                }
                if (chunk == 1) break;
            }
            return best;
        }
        finally
        {
            worker.Dispose();
        }
    }

    /// <summary>Runs one given input (a saved reproducer) under the same rules; null when it passes.</summary>
    public static Finding? Check(FuzzTarget target, byte[] input)
    {
        var worker = new FuzzWorker(target);
        try
        {
            return Judge(target, input, worker.Run(input, target.TimeLimit), 0, -1);
        }
        finally
        {
            worker.Dispose();
        }
    }

    /// <summary>Input <paramref name="index"/> of the run from <paramref name="seed"/>, as a run would make it.</summary>
    public static byte[] Replay(FuzzTarget target, int seed, long index) =>
        Mutator.Generate(target, target.Corpus().ToList(), seed, index);

    private static Finding? Judge(FuzzTarget target, byte[] input, FuzzWorker.Outcome o, int seed, long index)
    {
        Finding? f = null;
        if (!o.Finished)
            f = new Finding(target.Name, FindingKind.Slow, input, $"did not finish within {target.TimeLimit.TotalSeconds * 2:F1} s", seed, index);
        else if (o.Error != null)
            f = new Finding(target.Name, FindingKind.Exception, input, $"{o.Error.GetType().Name}: {o.Error.Message}", seed, index) { Exception = o.Error };
        else if (o.Allocated > target.ByteLimit)
            f = new Finding(target.Name, FindingKind.Memory, input, $"allocated {o.Allocated / (1024 * 1024)} MB", seed, index);
        else if (o.Elapsed > target.TimeLimit)
            f = new Finding(target.Name, FindingKind.Slow, input, $"took {o.Elapsed.TotalSeconds:F1} s", seed, index);
        if (f == null) return null;
        f = f with { Elapsed = o.Elapsed, Allocated = o.Allocated };
        var known = target.Known.FirstOrDefault(k => k.Matches(f));
        return known == null ? f : f with { KnownFault = known.Fault };
    }

    private static void Save(string folder, Finding f)
    {
        var dir = Path.Combine(folder, f.Target);
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, $"{f.Kind.ToString().ToLowerInvariant()}-{f.Seed}-{f.Index}.bin");
        File.WriteAllBytes(path, f.Input);
    }
}
