using Game.Tests.Net;

namespace Fuzz.Tests;

/// <summary>Reproducers too large to keep as files, made here by our own writers, each under its target's rules.</summary>
public class RegressionTests(Xunit.Abstractions.ITestOutputHelper output)
{
    public static TheoryData<string, string> Cases => new()
    {
        // A 70000-byte body handed on in 4-byte runs (the first byte picks the run size).
        { "net-reader", "long body in small runs" },
    };

    private static byte[] Input(string name) => name switch
    {
        "long body in small runs" => WireFrames.Variable(515, new byte[70000]),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Reproducer_passes_its_target(string target, string name)
    {
        var finding = FuzzRunner.Check(FuzzRegistry.Get(target), Input(name));
        if (finding?.KnownFault != null) output.WriteLine("known fault, not mended yet: " + finding);
        Assert.True(finding == null || finding.KnownFault != null, finding?.ToString());
    }
}
