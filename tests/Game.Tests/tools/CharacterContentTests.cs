/*
 * Holds the generated characters to two standards: the bytes checked in under content, and what
 * the engine's own model and controller readers make of them. Both tests read one set, built in
 * memory on first use, so neither may change it. The second test decodes a kind's model first and
 * then checks that its controller agrees with it.
 */
using ContentGen;
using ContentGen.Characters;
using Engine;
using Game.Entity;

namespace Game.Tests.Tools;

public sealed class CharacterContentTests
{
    private static readonly Lazy<OutputSet> s_characters = new(() =>
    {
        var output = new OutputSet();
        new CharacterFamily().Generate(output);
        return output;
    });

    private static string Content => Path.Combine(Game.Tests.Config.GeneratedCodeTests.RepositoryRoot(), "content");

    [Fact]
    public void TheCommittedCharactersAreWhatTheFamilyGeneratesByteForByte()
    {
        // File.Exists comes first so that a missing file is listed as differing instead of
        // throwing out of ReadAllBytes.
        var differing = s_characters.Value.Files
            .Where(f => !File.Exists(Path.Combine(Content, f.Key)) || !File.ReadAllBytes(Path.Combine(Content, f.Key)).AsSpan().SequenceEqual(f.Value))
            .Select(f => f.Key).ToList();
        Assert.True(differing.Count == 0, "regenerate with `dotnet run --project tools/ContentGen -- characters`; differing: " + string.Join(", ", differing));
    }

    // The humanoid carries every clip the character states play, the nodes the views look up, and stays within
    // its triangle budget; each controller reads and names only clips its model has.
    [Theory]
    [InlineData("humanoid", 400, new[] { "idle01", "idle02", "run01", "run02", "run01Stop", "hurt01", "die01", "stun01", "birth", "leisure01", "atk01" })]
    [InlineData("monster", 400, new[] { "idle01", "run01", "die01", "hurt01", "atk01" })]
    [InlineData("pet", 200, new[] { "idle01", "run01", "die01" })]
    [InlineData("teleporter", 200, new[] { "idle01", "idle02", "beCatched" })]
    public void EachCharacterHasItsClipsNodesAndBudget(string kind, int maxTriangles, string[] clips)
    {
        var files = s_characters.Value.Files;
        var model = ModelFile.Decode(kind, files[$"{CharacterFamily.Folder}{kind}/{kind}.glb"], out var why);
        Assert.True(model != null, why);
        // The first argument is the superset: the model may hold more clips than the row lists,
        // but none fewer.
        Assert.Subset(model.Clips.Select(c => c.Name).ToHashSet(), clips.ToHashSet());
        var names = model.Nodes.Select(n => n.Name).ToList();
        Assert.Contains("Bip001", names);
        Assert.Contains("FakeShadow", names);
        Assert.Contains("head", names);
        // The near mesh: the whole body, or its "lod0" where the kind ships levels of detail.
        var body = Assert.Single(model.Nodes, n => n.Mesh != null && n.Name != "lod1");
        // Triangles is a flat index list with three entries to a triangle, so a budget of 400
        // allows 1200 indices. The lower bound of 1 rejects an empty mesh.
        Assert.InRange(body.Mesh!.Triangles.Length / 3, 1, maxTriangles);
        Assert.Equal(body.Joints.Length, body.Mesh.BindPoses.Length);
        var controller = AnimatorController.Read(System.Text.Encoding.UTF8.GetString(files[$"{CharacterFamily.Folder}{kind}/{kind}.actl"]))!;
        var states = controller.Layers[0].States;
        Assert.Equal("idle01", controller.Layers[0].DefaultState);
        // A state may name its clip as "file#clip". The part after '#' is compared; without one
        // IndexOf gives -1, the slice starts at 0 and the whole name is used.
        Assert.All(states, s => Assert.Contains(s.Clip[(s.Clip.IndexOf('#') + 1)..], model.Clips.Select(c => c.Name)));
        // Ties the generated default state to the hash constant in AniName, so renaming one
        // without the other fails here.
        Assert.Equal(AniName.idleNormalHash, AnimHash.Of(controller.Layers[0].DefaultState));
    }
}
