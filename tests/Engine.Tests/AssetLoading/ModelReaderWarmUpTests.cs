using System.Numerics;
using System.Text.Json.Nodes;

namespace Engine.Tests.AssetLoading;

/// <summary>
/// A template's models decoded ahead on a worker: each model its components name is decoded once, through the
/// child objects and lists of its fields; a missing or damaged one is passed over without an exception.
/// </summary>
public sealed class ModelReaderWarmUpTests : IDisposable
{
    private const string Dir = "Assets/Res/warmmodels/";
    private readonly ContentFolder m_content;

    public ModelReaderWarmUpTests() => m_content = new ContentFolder("modelwarm", Fill);

    public void Dispose() => m_content.Dispose();

    private static void Fill(ContentFolder c)
    {
        foreach (var name in (string[])["body", "cape"]) c.Write(Dir + name + ".glb", ModelFileWriter.Write(Body(name)));
        c.Write(Dir + "broken.glb", "not a model at all"u8.ToArray());
        c.Write(Dir + "rider.tmpl", Rider());
    }

    private static ModelData Body(string name)
    {
        var mesh = new MeshData
        {
            Name = name,
            Positions = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY],
            Triangles = [0, 1, 2],
        };
        return new ModelData { Name = name, Nodes = [new(name, -1, Vector3.Zero, Quaternion.Identity, Vector3.One, mesh, [])], Clips = [] };
    }

    private static JsonObject Asset(string file) => new() { ["asset"] = Dir + file };

    private static JsonObject Node(string name, JsonObject fields) => new()
    {
        ["name"] = name,
        ["components"] = new JsonArray(new JsonObject { ["type"] = "ModelBody", ["fields"] = fields }),
    };

    // The body at the root and again on a child; a list on another child names the cape, a damaged file and a missing one.
    private static string Rider()
    {
        var root = Node("rider", new JsonObject { ["m_model"] = Asset("body.glb") });
        root["children"] = new JsonArray(
            Node("again", new JsonObject { ["m_model"] = Asset("body.glb") }),
            Node("extras", new JsonObject { ["m_parts"] = new JsonArray(Asset("cape.glb"), Asset("broken.glb"), Asset("missing.glb"), Asset("body.mat")) }));
        return new JsonObject { ["format"] = "tmpl/1", ["root"] = root }.ToJsonString();
    }

    [Fact]
    public async Task EachModelTheTemplateNamesIsDecodedOnceAndTheBadOnesArePassedOver()
    {
        var template = Assets.Load<ObjectTemplate>(Dir + "rider.tmpl");
        Assert.NotNull(template);
        Assert.Equal(2, await Assets.WarmModelReader(template));
    }

    [Fact]
    public async Task ATemplateNamingNoModelDecodesNothing()
    {
        var template = new ObjectTemplate("", new TemplateNode { Name = "empty" });
        Assert.Equal(0, await Assets.WarmModelReader(template));
    }
}
