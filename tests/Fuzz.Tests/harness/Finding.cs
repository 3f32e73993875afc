namespace Fuzz.Tests;

public enum FindingKind { Exception, Slow, Memory }

/// <summary>An input that broke one of the rules, with how to replay it.</summary>
public sealed record Finding(string Target, FindingKind Kind, byte[] Input, string Detail, int Seed, long Index)
{
    public Exception? Exception { get; init; }
    public TimeSpan Elapsed { get; init; }
    public long Allocated { get; init; }
    public string? KnownFault { get; init; }

    /// <summary>Groups findings of one cause: the kind plus the exception type and the frame it came from.</summary>
    public string Signature => Kind switch
    {
        FindingKind.Exception => $"{Exception!.GetType().Name} at {TopFrame(Exception)}",
        _ => Kind.ToString(),
    };

    public string Replay => Index < 0 ? "(saved input)" : $"--seed {Seed} --input {Index}";

    public override string ToString() =>
        $"{Target}: {Kind} {Detail} [{Input.Length} bytes, {Replay}]{(KnownFault is null ? "" : " known: " + KnownFault)}";

    /// <summary>The innermost frame of our own code (else the top frame), without the file: where the cause is.</summary>
    private static string TopFrame(Exception e)
    {
        var frames = (e.StackTrace ?? "").Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("at ", StringComparison.Ordinal))
            .Select(l => l[3..]).Select(l => l.IndexOf(" in ", StringComparison.Ordinal) is var cut and > 0 ? l[..cut] : l).ToList();
        return frames.FirstOrDefault(f => f.StartsWith("Game.", StringComparison.Ordinal) || f.StartsWith("Engine.", StringComparison.Ordinal)
                   || f.StartsWith("Ravel.", StringComparison.Ordinal))
               ?? frames.FirstOrDefault() ?? "?";
    }
}
