/*
 * Runs the Python definitions generator and checks the ids, aliases and wire bytes that EntityDefs
 * reads from its output. The small-set tests write tables into a temporary folder, generate from
 * them and load the result through Small. Other tests compare the committed Lua files with a fresh
 * run, or the shipped definitions with the rows of the source tables. Running the generator needs
 * python3 on the path, and the temporary folder lives as long as the test instance.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Game.Tests.Config;
using Game.Tests.Net.World;

namespace Game.Tests.Net;

/// <summary>
/// The entity definitions are numbered as the server engine numbers them: aliases per class from the names alone,
/// a 16-bit id of its own for every member, no aliases past one byte. Checked on a small set worked out by hand,
/// and on the shipped definitions against the names of their tables.
/// </summary>
public sealed class EntityDefNumberingTests : IDisposable
{
    private static string GenFolder => Path.Combine(GeneratedCodeTests.RepositoryRoot(), "src", "Game", "net", "gen");
    private static string Generated => Path.Combine(GeneratedCodeTests.RepositoryRoot(), "content", "Lua", "KBEngine", "generated");

    /// <summary>
    /// The random suffix keeps test instances apart, since xUnit makes a new instance for each test
    /// case and Dispose deletes the whole folder.
    /// </summary>
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "entitydefs-" + Guid.NewGuid().ToString("N"));

    public EntityDefNumberingTests() => Directory.CreateDirectory(m_dir);

    public void Dispose() => Directory.Delete(m_dir, recursive: true);

    /// <summary>
    /// Runs the generator as a child process and fails the test on a time-out of 30 seconds or a
    /// non-zero exit code, with the error output in the message.
    /// </summary>
    private static void Generate(string inDir, string classes, string outDir)
    {
        var start = new ProcessStartInfo("python3") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { Path.Combine(GenFolder, "gen_entitydefs.py"), "--in", inDir, "--classes", classes, "--out", outDir }) start.ArgumentList.Add(a);
        using var p = Process.Start(start) ?? throw new InvalidOperationException("python3 is needed to run the definitions generator");
        // Reading starts before the wait, so a long error text cannot fill the pipe and hold the
        // child up.
        var error = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(30_000), "the generator did not finish");
        Assert.True(p.ExitCode == 0, "the generator failed: " + error.Result);
    }

    /// <summary>
    /// Generates a definition set in <paramref name="dir"/> from the class table (type id to name), the properties
    /// every class has ("name\ttype") and the rows of the two call tables; returns the content folder that holds
    /// the generated Lua/KBEngine/generated files.
    /// </summary>
    public static string Generate(string dir, IEnumerable<(int id, string name)> classes, string[] props, string[] clientMethods, string[] serverMethods)
    {
        var src = Path.Combine(dir, "src");
        Directory.CreateDirectory(src);
        var content = Path.Combine(dir, "content");
        var generated = Path.Combine(content, "Lua", "KBEngine", "generated");
        Directory.CreateDirectory(generated);
        var classFile = Path.Combine(generated, "EntityClass.lua");
        // The class table has to be on disk before the generator runs, because its path is passed
        // as --classes. A class (1, "Gate") becomes the line [1] = "Gate", in the Lua table.
        File.WriteAllLines(classFile, ["return {", .. classes.Select(c => $"    [{c.id}] = \"{c.name}\","), "}"]);
        // The table has a third column for the initial value, so callers give only name and type
        // and 0 is appended here.
        File.WriteAllLines(Path.Combine(src, "entitycommon.tsv"), ["# field\ttype\tinitial", .. props.Select(p => p + "\t0")]);
        File.WriteAllLines(Path.Combine(src, "client_methods.tsv"), clientMethods);
        File.WriteAllLines(Path.Combine(src, "server_methods.tsv"), serverMethods);
        // These three tables are fixed, so the rows callers pass may use the types LEVEL (a
        // uint32), PAIR (a uint8 a, then a LEVEL b) and PAIRS (a list of PAIR).
        File.WriteAllLines(Path.Combine(src, "defs_aliases.tsv"), ["LEVEL\tuint32"]);
        File.WriteAllLines(Path.Combine(src, "defs_records.tsv"), ["PAIR\ta\tuint8", "PAIR\tb\tLEVEL"]);
        File.WriteAllLines(Path.Combine(src, "defs_lists.tsv"), ["PAIRS\tPAIR"]);
        Generate(src, classFile, generated);
        return content;
    }

    /// <summary>
    /// Gate and Bird have the type ids 1 and 2, so Gate is numbered first and Bird's ids depend on
    /// how many members Gate has.
    /// </summary>
    private EntityDefs Small(string[] props, string[] clientMethods, string[] serverMethods) =>
        EntityDefs.Load(Generate(m_dir, [(1, "Gate"), (2, "Bird")], props, clientMethods, serverMethods));

    [Fact]
    public void ASmallSetGetsTheIdsWorkedOutByHand()
    {
        var defs = Small(
            ["zeta\tuint8", "Alpha\tstring", "beta\tPAIR", "_x\tfloat"],
            ["*\tonB\tint32", "*\tOnA\t", "Bird\tsing\tlist of uint8,bool"],
            ["Gate\tcell\tshut\t", "Gate\tbase\topen\tstring who", "Bird\tcell\tfly\tvector3 to", "Bird\tcell\teat\tuint16 n,PAIRS food"]);

        // Aliases: the base properties 1 to 3, then the names in byte order ('A' < '_' < 'b' < 'z'); the 16-bit ids
        // run on over the classes in the order of their type ids (Gate 1, Bird 2).
        var gate = defs.ClassNamed("Gate");
        var bird = defs.ClassNamed("Bird");
        Assert.True(gate.UsePropertyAlias && gate.UseMethodAlias && bird.UsePropertyAlias && bird.UseMethodAlias);
        Assert.Equal(
            [("position", 1, 1), ("direction", 2, 2), ("spaceID", 3, 3), ("Alpha", 4, 4), ("_x", 5, 5), ("beta", 6, 6), ("zeta", 7, 7)],
            gate.Properties.Select(p => (p.Name, p.Alias, (int)p.Id)));
        // Aliases start again for Bird, but ids do not: Gate's own four properties took 4 to 7, so
        // Bird's get 8 to 11. The three base properties keep ids 1 to 3 in both classes.
        Assert.Equal(
            [("position", 1, 1), ("direction", 2, 2), ("spaceID", 3, 3), ("Alpha", 4, 8), ("_x", 5, 9), ("beta", 6, 10), ("zeta", 7, 11)],
            bird.Properties.Select(p => (p.Name, p.Alias, (int)p.Id)));
        Assert.Equal(["vector3", "vector3", "uint32", "string", "float", "PAIR", "uint8"], bird.Properties.Select(p => p.Type));

        // Methods: the client methods from 1 by name ('O' < 'o' < 's'); the ids: a class's client, then base, then cell methods.
        Assert.Equal([("OnA", 1, 1), ("onB", 2, 2)], gate.Methods.Select(m => (m.Name, m.Alias, (int)m.Id)));
        // Gate's two client methods hold ids 1 and 2, so its base method gets 3 and its cell
        // method 4, and Bird goes on from 5.
        Assert.Equal(3, gate.Base["open"].Id);
        Assert.Equal(4, gate.Cell["shut"].Id);
        Assert.Equal([("OnA", 1, 5), ("onB", 2, 6), ("sing", 3, 7)], bird.Methods.Select(m => (m.Name, m.Alias, (int)m.Id)));
        Assert.Equal(["list of uint8", "bool"], bird.Methods[2].Types);
        // The table lists fly before eat, yet eat gets the lower id: within a group the names
        // decide, not the rows.
        Assert.Equal((8, 9), (bird.Cell["eat"].Id, bird.Cell["fly"].Id));
        Assert.Equal([("uint16", "n"), ("PAIRS", "food")], bird.Cell["eat"].Args);
        Assert.Empty(bird.Base);

        // On the wire: component 0 and the aliases a byte each; a server call by the 16-bit id.
        Assert.Equal([0, 6, 7, 9, 0, 0, 0], defs.PropertyUpdate("Bird", [("beta", new Dictionary<string, object?> { ["a"] = 7, ["b"] = 9 })]));
        // Alias 3 is sing. The list is a four-byte count of 1 and the element 5; the bool follows
        // as 1.
        Assert.Equal([0, 3, 1, 0, 0, 0, 5, 1], defs.Call("Bird", "sing", [new object?[] { 5 }, true]));
        // After two zero bytes comes id 8 for eat, then n as 2 in two bytes, a list count of 1,
        // and the pair with a as 1 and b as 2 in four bytes.
        Assert.Equal([0, 0, 8, 0, 2, 0, 1, 0, 0, 0, 1, 2, 0, 0, 0], defs.ServerCall("Bird", true, "eat", [2, new object?[] { new object?[] { 1, 2 } }]));
    }

    /// <summary>
    /// The three base properties take aliases too: 252 more make 255, the last value a byte holds,
    /// while 253 would need 256. Methods are judged apart from properties, so they keep their
    /// aliases in both cases.
    /// </summary>
    [Theory]
    [InlineData(252, true)]
    [InlineData(253, false)]
    public void AClassWithMorePropertiesThanAByteNamesGoesByTheirIds(int count, bool aliases)
    {
        // Three-digit names make byte order equal number order, so the highest number is also the
        // last alias and id.
        var defs = Small([.. Enumerable.Range(0, count).Select(i => $"p{i:D3}\tint32")], ["*\tonB\tint32"], []);
        var bird = defs.ClassNamed("Bird");
        Assert.Equal(aliases, bird.UsePropertyAlias);
        Assert.True(bird.UseMethodAlias);
        var last = bird.PropertyNamed($"p{count - 1:D3}");
        // Gate has the same properties and comes first, so Bird's last id is 3 + 252 + 252 = 507,
        // or 509 for 253. Without aliases, 509 goes out as the bytes 253 and 1, after two zero
        // bytes.
        Assert.Equal(3 + count + count, last.Id);
        var update = defs.PropertyUpdate("Bird", [(last.Name, 1)]);
        Assert.Equal(aliases ? [0, 255, 1, 0, 0, 0] : [0, 0, (byte)last.Id, (byte)(last.Id >> 8), 1, 0, 0, 0], update);
    }

    /// <summary>
    /// Methods have no reserved aliases, so 255 still fit in a byte and 256 do not. Gate has no
    /// methods here and keeps its aliases, which shows that the choice is made per class.
    /// </summary>
    [Theory]
    [InlineData(255, true)]
    [InlineData(256, false)]
    public void AClassWithMoreMethodsThanAByteNamesGoesByTheirIds(int count, bool aliases)
    {
        var defs = Small(["hp\tint32"], [.. Enumerable.Range(0, count).Select(i => $"Bird\tm{i:D3}\tuint8")], []);
        var bird = defs.ClassNamed("Bird");
        Assert.Equal(aliases, bird.UseMethodAlias);
        Assert.True(defs.ClassNamed("Gate").UseMethodAlias);
        var last = bird.MethodNamed($"m{count - 1:D3}");
        // Gate has no methods to use up ids, so Bird's run from 1 to count; 256 goes out as the
        // bytes 0 and 1.
        Assert.Equal(count, last.Id);
        Assert.Equal(aliases ? [0, 255, 4] : [0, 0, (byte)last.Id, (byte)(last.Id >> 8), 4], defs.Call("Bird", last.Name, [4]));
    }

    [Fact]
    public void TheCommittedDefinitionsAreWhatTheGeneratorMakesOfTheTables()
    {
        var outDir = Path.Combine(m_dir, "fresh");
        Directory.CreateDirectory(outDir);
        // The protocol digest is carried over from the committed file.
        File.Copy(Path.Combine(Generated, "KBEngineLua.lua"), Path.Combine(outDir, "KBEngineLua.lua"));
        // The output folder must already hold the copied KBEngineLua.lua, since the digest that
        // the tables cannot supply is taken from there.
        Generate(GenFolder, Path.Combine(Generated, "EntityClass.lua"), outDir);
        foreach (var name in new[] { "EntityDef.lua", "KBEngineLua.lua" })
            Assert.True(File.ReadAllText(Path.Combine(outDir, name)) == File.ReadAllText(Path.Combine(Generated, name)),
                name + " is stale: run `python3 gen_entitydefs.py` in src/Game/net/gen and commit");
    }

    [Fact]
    public void TheClientsEntityDefinitionDigestIsTheDigestOfTheShippedDefinitions()
    {
        var text = File.ReadAllText(Path.Combine(Generated, "KBEngineLua.lua"));
        var digest = Regex.Match(text, "serverEntitydefMD5 = \"([0-9a-f]{32})\"");
        Assert.True(digest.Success, "KBEngineLua.lua holds no MD5 digest of the entity definitions");
        Assert.Equal(EntityDefs.Shipped.Digest, digest.Groups[1].Value);
    }

    /// <summary>
    /// Blank lines and lines starting with # are skipped; the rest are split into columns at tabs.
    /// </summary>
    private static IEnumerable<string[]> Rows(string file) =>
        File.ReadLines(Path.Combine(GenFolder, file)).Where(l => l.Length > 0 && !l.StartsWith('#')).Select(l => l.Split('\t'));

    [Theory]
    [InlineData("Avatar")]
    [InlineData("Monster")]
    [InlineData("Teleporter")]
    public void EveryShippedAliasIsWhatTheRulesGiveFromTheNames(string className)
    {
        var c = EntityDefs.Shipped.ClassNamed(className);
        var names = Rows("entitycommon.tsv").Select(r => r[0]).Order(StringComparer.Ordinal);
        Assert.Equal(["position", "direction", "spaceID", .. names], c.Properties.OrderBy(p => p.Alias).Select(p => p.Name));
        // The properties are not sorted here, so this also checks that they are stored in alias
        // order, from 1 with no gap.
        Assert.Equal(Enumerable.Range(1, c.Properties.Count), c.Properties.Select(p => p.Alias));
        // A row marked * counts for this class as well as the rows that name it.
        var methods = Rows("client_methods.tsv").Where(r => r[0] == "*" || r[0] == className).Select(r => r[1]).Order(StringComparer.Ordinal);
        Assert.Equal(methods, c.Methods.OrderBy(m => m.Alias).Select(m => m.Name));
        Assert.Equal(Enumerable.Range(1, c.Methods.Count), c.Methods.Select(m => m.Alias));
        // Both sides are sorted as (kind, name) pairs, so this compares which calls exist and not
        // their ids.
        var calls = Rows("server_methods.tsv").Where(r => r[0] == className).Select(r => (r[1], r[2])).Order();
        Assert.Equal(calls, c.Base.Keys.Select(k => ("base", k)).Concat(c.Cell.Keys.Select(k => ("cell", k))).Order());
    }

    [Fact]
    public void EveryShippedMemberHasA16BitIdOfItsOwnAndTheBasePropertiesTheirFixedOnes()
    {
        var defs = EntityDefs.Shipped;
        // The first three aliases are left out because the base properties have the same ids in
        // each class and would count as duplicates.
        var props = defs.Classes.Values.SelectMany(c => c.Properties).Where(p => p.Alias > 3).Select(p => p.Id).ToList();
        // Client, base and cell methods share one run of ids, so they are pooled over the classes
        // before looking for duplicates.
        var methods = defs.Classes.Values.SelectMany(c => c.Methods.Select(m => m.Id).Concat(c.Base.Values.Select(m => m.Id)).Concat(c.Cell.Values.Select(m => m.Id))).ToList();
        Assert.Equal(props.Count, props.Distinct().Count());
        Assert.Equal(methods.Count, methods.Distinct().Count());
        Assert.All(props, id => Assert.True(id > 3));
        Assert.All(defs.Classes.Values, c => Assert.Equal(
            [("position", "vector3", 1), ("direction", "vector3", 2), ("spaceID", "uint32", 3)],
            c.Properties.Take(3).Select(p => (p.Name, p.Type, (int)p.Id))));
    }
}
