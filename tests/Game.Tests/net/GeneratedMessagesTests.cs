using System.Diagnostics;
using Game.Net;
using Game.Tests.Config;

namespace Game.Tests.Net;

/// <summary>The committed message table code agrees with the table file it is generated from.</summary>
public sealed class GeneratedMessagesTests
{
    private static string GenFolder => Path.Combine(GeneratedCodeTests.RepositoryRoot(), "src", "Game", "net", "gen");
    private static string Committed => Path.Combine(GeneratedCodeTests.RepositoryRoot(), "src", "Game", "net", "Messages.g.cs");

    [Fact]
    public void TheCommittedFileIsWhatTheGeneratorMakesOfTheTable()
    {
        var fresh = Path.Combine(Path.GetTempPath(), "messages-" + Guid.NewGuid().ToString("N") + ".g.cs");
        try
        {
            var start = new ProcessStartInfo("python3") { RedirectStandardError = true, RedirectStandardOutput = true };
            start.ArgumentList.Add(Path.Combine(GenFolder, "gen_messages.py"));
            start.ArgumentList.Add(fresh);
            using var p = Process.Start(start) ?? throw new InvalidOperationException("python3 is needed to check the message table");
            Assert.True(p.WaitForExit(20_000), "the generator did not finish");
            Assert.True(p.ExitCode == 0, "the generator failed: " + p.StandardError.ReadToEnd());
            Assert.True(File.ReadAllText(fresh) == File.ReadAllText(Committed),
                "Messages.g.cs is stale: run `python3 gen_messages.py` in src/Game/net/gen and commit");
        }
        finally
        {
            File.Delete(fresh);
        }
    }

    [Fact]
    public void TheBuiltTableHoldsExactlyTheRowsOfTheTableFile()
    {
        var expected = File.ReadAllLines(Path.Combine(GenFolder, "messages.tsv"))
            .Where(l => l.Length > 0 && !l.StartsWith('#'))
            .Select(l => l.Split('\t'))
            .Select(c => $"{c[0]} {c[1]} {c[2]} {c[3]} {c[4]} {(c[5] == "-" ? "" : c[5])} Message_{c[2]}")
            .ToList();
        var built = Messages.builtinRows()
            .Select(r => $"{r.map} {r.msg.id} {r.msg.name} {r.msg.msglen} {r.msg.argsType} {string.Join(",", r.msg.argtypes)} {r.msg.GetType().Name}")
            .ToList();
        Assert.Equal(expected, built);
    }
}
