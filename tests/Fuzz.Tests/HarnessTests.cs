/*
 * Checks FuzzRunner itself against small targets whose faults are planted, so the right finding is
 * known beforehand. Most tests build their target with Target, which supplies the shared corpus, a
 * one-second time limit and an 8 MiB memory limit; the known-fault test builds its own in order to
 * set Known. Targets that hang wait on an event, which the test sets once the runner has returned.
 */
namespace Fuzz.Tests;

public class HarnessTests
{
    /// <summary>
    /// Inputs 0 and 1 of a run are these entries unchanged, and mutations start at index 2. They
    /// are 8 and 7 bytes long, so the shorter inputs other tests rely on have to come from
    /// mutation.
    /// </summary>
    private static readonly byte[][] Corpus = [[1, 2, 3, 4, 5, 6, 7, 8], "{\"a\":1}"u8.ToArray()];

    // A second: a quick input stalled by a busy machine's collector or scheduler stays well inside it.
    private static FuzzTarget Target(Action<byte[]> run) =>
        new("harness-check", () => Corpus, run) { TimeLimit = TimeSpan.FromSeconds(1), ByteLimit = 8 * 1024 * 1024 };

    [Fact]
    public void An_input_replays_from_its_seed_and_index_alone()
    {
        var target = Target(_ => { });
        var first = Enumerable.Range(0, 300).Select(i => FuzzRunner.Replay(target, 99, i)).ToList();
        Assert.Equal(Corpus[0], first[0]);
        Assert.Equal(Corpus[1], first[1]);
        // Replayed on its own, index 250 matches the one made in sequence, so an input must not
        // depend on those before it.
        Assert.Equal(first[250], FuzzRunner.Replay(target, 99, 250));
        // The first two are skipped because the corpus entries are the same under every seed.
        Assert.NotEqual(first.Skip(2), Enumerable.Range(2, 298).Select(i => FuzzRunner.Replay(target, 100, i)));
        // Arrays compare by reference, so without BytesEq all 298 mutations would count as
        // distinct.
        Assert.True(first.Skip(2).Distinct(new BytesEq()).Count() > 200, "mutations repeat too often");
    }

    public static TheoryData<string, FindingKind> Faults => new()
    {
        { "throws", FindingKind.Exception },
        { "allocates", FindingKind.Memory },
        { "is slow", FindingKind.Slow },
        { "hangs", FindingKind.Slow },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_rule_is_a_finding_with_a_replay(string fault, FindingKind kind)
    {
        using var release = new ManualResetEventSlim();
        var target = Target(input =>
        {
            // Only inputs starting with 0xEE misbehave, so the later check of 0x01 shows that the
            // same target still passes other input.
            if (input.Length == 0 || input[0] != 0xEE) return;
            switch (fault)
            {
                case "throws": throw new InvalidOperationException("boom");
                // Twice the 8 MiB limit; KeepAlive stops the unused array from being optimised
                // away.
                case "allocates": GC.KeepAlive(new byte[16 * 1024 * 1024]); break;
                // Half a second over the limit, but it does return, unlike the hang below; both
                // must count as Slow.
                case "is slow": Thread.Sleep(1500); break;
                default: release.Wait(); break;
            }
        });
        var finding = FuzzRunner.Check(target, [0xEE]);
        // Set ahead of the assertions, so a failing one does not leave the hung call waiting.
        release.Set();
        Assert.NotNull(finding);
        Assert.Equal(kind, finding.Kind);
        Assert.Null(FuzzRunner.Check(target, [0x01]));
    }

    [Fact]
    public void A_run_goes_on_after_a_hung_input_and_counts_each_cause_once()
    {
        using var release = new ManualResetEventSlim();
        var hangs = 0;
        var target = Target(input =>
        {
            if (input.Length == 1) throw new ArgumentException("one byte");
            // Only the first two-byte input hangs and later ones pass. The counter is interlocked
            // because a call left hanging can overlap the calls that follow it.
            if (input.Length == 2 && Interlocked.Increment(ref hangs) == 1) release.Wait();
        });
        var report = FuzzRunner.Run(target, new FuzzOptions { Seed = 5, MaxInputs = 3000 });
        release.Set();
        Assert.Equal(3000, report.Inputs);
        Assert.Contains(report.New, f => f.Kind == FindingKind.Exception && f.Input.Length == 1);
        Assert.Contains(report.New, f => f.Kind == FindingKind.Slow && f.Input.Length == 2);
        // A finding's index together with the run's seed, 5, is enough to rebuild its input, here
        // a single byte.
        var again = FuzzRunner.Replay(target, 5, report.New.First(f => f.Kind == FindingKind.Exception).Index);
        Assert.Single(again);
    }

    [Fact]
    public void A_known_fault_is_reported_apart_from_new_ones()
    {
        var target = new FuzzTarget("harness-check", () => Corpus, input =>
        {
            if (input.Length < 4) throw new OverflowException();
        })
        { Known = [new KnownFault("short inputs overflow", f => f.Exception is OverflowException)] };
        var report = FuzzRunner.Run(target, new FuzzOptions { Seed = 1, MaxInputs = 500 });
        Assert.Empty(report.New);
        // Single holds however many short inputs overflowed, so the run must fold them into one
        // entry.
        Assert.Equal("short inputs overflow", Assert.Single(report.Known).KnownFault);
    }

    [Fact]
    public void A_finding_shrinks_to_the_bytes_that_cause_it()
    {
        var target = Target(input =>
        {
            if (input.AsSpan().IndexOf("!!"u8) >= 0) throw new FormatException("two marks");
        });
        // 300 letters, the two marks and 4 more bytes make 306, so shrinking has to cut on both
        // sides of the marks.
        byte[] input = [.. Enumerable.Range(0, 300).Select(i => (byte)('a' + i % 26)), (byte)'!', (byte)'!', .. "tail"u8];
        var finding = FuzzRunner.Check(target, input)!;
        Assert.Equal("!!"u8.ToArray(), FuzzRunner.Shrink(target, finding));
    }

    private sealed class BytesEq : IEqualityComparer<byte[]>
    {
        public bool Equals(byte[]? x, byte[]? y) => x.AsSpan().SequenceEqual(y);
        /// <summary>
        /// Equal arrays share length, first and last byte, so they hash alike; arrays that differ
        /// only in the middle collide and are told apart by Equals. The empty array is handled
        /// first because b[0] would throw.
        /// </summary>
        public int GetHashCode(byte[] b) => b.Length == 0 ? 0 : HashCode.Combine(b.Length, b[0], b[^1]);
    }
}
