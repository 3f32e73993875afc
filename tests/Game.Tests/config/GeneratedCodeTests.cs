/*
 * Checks the generator from two sides: its output for the repository's schema has to match the
 * files on disk, and malformed schemas have to be refused with a message that names the mistake
 * and the schema line. RepositoryRoot serves other schema-reading tests as well.
 */
using ConfigGen;

namespace Game.Tests.Config;

public sealed class GeneratedCodeTests
{
    [Fact]
    public void CommittedGeneratedFilesMatchTheSchema()
    {
        string root = RepositoryRoot();
        var files = Generator.Generate(File.ReadAllText(Path.Combine(root, Generator.SchemaPath)));
        var stale = Generator.Compare(root, files);
        // The failure text names ten stale files at most, so a change that touches hundreds stays
        // readable.
        Assert.True(stale.Count == 0, "run `dotnet run --project tools/ConfigGen` and commit: " + string.Join(", ", stale.Take(10)));
    }

    [Theory]
    [InlineData("table t uint\n  m_name string\n", "must be m_Id")]
    [InlineData("table t long\n  m_Id long\n", "key type")]
    [InlineData("own a\n  x map<int,Nope>\n", "unknown type")]
    [InlineData("sheet s\n  int k\n  uint k\n", "twice")]
    [InlineData("own a\n  x list<int\n", "expected")]
    [InlineData("names n\n  table a.b\n  column a_b\n", "twice")]
    [InlineData("names n\n  row x\n", "expected 'table")]
    [InlineData("names n\n  column 9lives\n", "constant name")]
    public void SchemaMistakesAreRefusedWithTheirLine(string schema, string message)
    {
        var ex = Assert.Throws<FormatException>(() => SchemaParser.Parse(schema));
        Assert.Contains(message, ex.Message);
        Assert.Contains("schema line", ex.Message);
    }

    internal static string RepositoryRoot()
    {
        // Climbs from the test binaries' folder; Parent is null above the drive root, which ends
        // the loop and leads to the throw.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "GameClient.sln"))) return dir.FullName;
        throw new InvalidOperationException("repository root not found");
    }
}
