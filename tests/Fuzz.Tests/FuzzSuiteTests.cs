using Xunit.Abstractions;

namespace Fuzz.Tests;

/// <summary>Starts every target's bounded run at once (on its own threads) so the theory rows only wait.</summary>
public sealed class FuzzSuite
{
    /// <summary>Fixed, so a red run replays: `dotnet run --project tests/Fuzz.Tests -- TARGET --seed 13 --input I`.</summary>
    public const int Seed = 13;

    private static readonly Lazy<Dictionary<string, Task<FuzzReport>>> _runs = new(() =>
    {
        var gate = new SemaphoreSlim(Math.Max(2, Environment.ProcessorCount / 2));
        return FuzzRegistry.All.ToDictionary(t => t.Name, t => Task.Factory.StartNew(() =>
        {
            gate.Wait();
            try
            {
                return FuzzRunner.Run(t, new FuzzOptions { Seed = Seed, MaxInputs = t.TestInputs });
            }
            finally
            {
                gate.Release();
            }
        }, TaskCreationOptions.LongRunning));
    });

    public static FuzzReport Result(string name) => _runs.Value[name].GetAwaiter().GetResult();
}

public class FuzzSuiteTests(ITestOutputHelper output)
{
    public static TheoryData<string> Targets() => new(FuzzRegistry.All.Select(t => t.Name));

    [Theory]
    [MemberData(nameof(Targets))]
    public void Bounded_run_from_the_fixed_seed_finds_nothing_new(string target)
    {
        var report = FuzzSuite.Result(target);
        output.WriteLine(report.ToString());
        Assert.True(report.CorpusSize > 0, $"{target} has no corpus");
        Assert.Equal(FuzzRegistry.Get(target).TestInputs, report.Inputs);
        // A slow input is checked once more alone: on a loaded machine one run can miss the clock by itself.
        var real = report.New.Where(f => f.Kind != FindingKind.Slow || FuzzRunner.Check(FuzzRegistry.Get(target), f.Input) is { Kind: FindingKind.Slow }).ToList();
        foreach (var f in report.New.Except(real)) output.WriteLine("slow once, not again alone: " + f);
        Assert.True(real.Count == 0, report.ToString());
    }

    public static TheoryData<string, string> Saved()
    {
        var data = new TheoryData<string, string>();
        var root = FindingsRoot();
        if (!Directory.Exists(root)) return data;
        foreach (var dir in Directory.GetDirectories(root).OrderBy(d => d, StringComparer.Ordinal))
            foreach (var file in Directory.GetFiles(dir).OrderBy(f => f, StringComparer.Ordinal))
                data.Add(Path.GetFileName(dir), Path.GetFileName(file));
        return data;
    }

    // The source folder when the tree is at hand, so a reproducer removed there is gone from the run too.
    private static string FindingsRoot() => Program.FindingsFolder() ?? Path.Combine(AppContext.BaseDirectory, "Findings");

    /// <summary>Each reproducer saved by a run is a regression test of the target it was found by.</summary>
    [Theory]
    [MemberData(nameof(Saved))]
    public void Saved_finding_no_longer_breaks_the_target(string target, string file)
    {
        var input = File.ReadAllBytes(Path.Combine(FindingsRoot(), target, file));
        var finding = FuzzRunner.Check(FuzzRegistry.Get(target), input);
        if (finding?.KnownFault != null) output.WriteLine("known fault, not mended yet: " + finding);
        Assert.True(finding == null || finding.KnownFault != null, finding?.ToString() + "\n" + finding?.Exception);
    }
}
