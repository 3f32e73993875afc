/*
 * Scans the C# sources under src and fails, naming all offenders at once, when a file's first
 * partial type has no // line directly above it. Build output and files with "generated" in their
 * first three lines are skipped.
 */
using System.Text.RegularExpressions;

namespace Game.Tests;

public sealed partial class LayoutConventionTests
{
    [Fact]
    public void EveryHandWrittenPartialFileSaysWhichConcernItHolds()
    {
        var root = Config.GeneratedCodeTests.RepositoryRoot();
        var silent = new List<string>();
        foreach (var path in Directory.EnumerateFiles(Path.Combine(root, "src"), "*.cs", SearchOption.AllDirectories))
        {
            if (path.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") || path.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
                continue;
            var lines = File.ReadAllLines(path);
            if (lines.Take(3).Any(l => l.Contains("generated", StringComparison.OrdinalIgnoreCase)))
                continue;
            var at = Array.FindIndex(lines, l => PartialType().IsMatch(l));
            if (at < 0)
                continue;
            // Attribute lines are stepped over, so a comment above [Serializable] counts, but a
            // blank line in between does not. A declaration on the very first line leaves above at
            // -1 and is reported.
            var above = at - 1;
            while (above >= 0 && lines[above].TrimStart().StartsWith('['))
                above--;
            // A doc comment (the class's own summary, in its main file) or a plain line both say it.
            if (above < 0 || !lines[above].TrimStart().StartsWith("//", StringComparison.Ordinal))
                silent.Add(Path.GetRelativePath(root, path));
        }
        Assert.True(silent.Count == 0, "put one // line saying what the file holds above the partial type in: " + string.Join(", ", silent));
    }

    /// <summary>
    /// Modifiers may come in any order, but partial must stand right before the type keyword.
    /// </summary>
    [GeneratedRegex(@"^\s*(public |internal |static |sealed |abstract |unsafe |file )*partial (class|struct|record|interface) ")]
    private static partial Regex PartialType();
}
