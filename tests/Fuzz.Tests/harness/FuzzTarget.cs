namespace Fuzz.Tests;

/// <summary>
/// One parser of outside input: a corpus of valid inputs made by the project's own writers and the entry point the
/// client itself uses. Every exception that escapes <see cref="Start"/>'s action is a finding, as is an input that
/// runs over <see cref="FuzzLimits.Time"/> or allocates over <see cref="FuzzLimits.Bytes"/> on its thread.
/// </summary>
public sealed class FuzzTarget
{
    public FuzzTarget(string name, Func<IEnumerable<byte[]>> corpus, Action<byte[]> run)
        : this(name, corpus, () => new FuzzSession(run)) { }

    /// <param name="start">Called once per worker thread; gives the entry point and what to dispose afterwards
    /// (a temporary folder, a loopback peer).</param>
    public FuzzTarget(string name, Func<IEnumerable<byte[]>> corpus, Func<FuzzSession> start)
    {
        Name = name;
        Corpus = corpus;
        Start = start;
    }

    public string Name { get; }
    public Func<IEnumerable<byte[]>> Corpus { get; }
    public Func<FuzzSession> Start { get; }

    /// <summary>Inputs the bounded run in <c>dotnet test</c> feeds (fixed seed).</summary>
    public int TestInputs { get; init; } = 2000;

    /// <summary>Longest input the mutator makes; a corpus entry may be longer.</summary>
    public int MaxLength { get; init; } = 4096;

    /// <summary>Byte strings the mutator inserts or overwrites with (format keywords, escapes, magic numbers).</summary>
    public IReadOnlyList<byte[]> Tokens { get; init; } = [];

    /// <summary>Share of purely random inputs, the rest are mutated corpus entries.</summary>
    public double RandomShare { get; init; } = 0.1;

    /// <summary>
    /// Faults known and reported but not yet mended: a finding that matches one is counted, printed and kept out of
    /// the test verdict. Each entry names the fault; an entry nothing matches any more should be removed.
    /// </summary>
    public IReadOnlyList<KnownFault> Known { get; init; } = [];

    /// <summary>The time and allocation rules; only the harness's own tests lower them.</summary>
    public TimeSpan TimeLimit { get; init; } = FuzzLimits.Time;
    public long ByteLimit { get; init; } = FuzzLimits.Bytes;

    public override string ToString() => Name;
}

/// <summary>The entry point one worker thread drives, and what it leaves behind.</summary>
public sealed class FuzzSession(Action<byte[]> run, Action? dispose = null) : IDisposable
{
    public Action<byte[]> Run { get; } = run;
    public void Dispose() => dispose?.Invoke();
}

/// <summary>A fault that is reported and not mended yet, recognised by its finding.</summary>
public sealed record KnownFault(string Fault, Func<Finding, bool> Matches);

public static class FuzzLimits
{
    public static readonly TimeSpan Time = TimeSpan.FromSeconds(2);
    public const long Bytes = 256L * 1024 * 1024;
}
