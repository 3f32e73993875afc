using System.Numerics;
using System.Text.Json.Nodes;

namespace Engine.Tests.Rendering;

/// <summary>
/// A model whose top nodes "lod0" and "lod1" hold its levels: once the body is built, the object's level-of-detail
/// group draws one level at a time, with the heights its template gives, for copies too.
/// </summary>
public sealed class ModelLodTests : IDisposable
{
    private const string Dir = "Assets/Res/lodmodels/";
    private readonly ContentFolder m_content = new("modellod", c =>
    {
        c.Write(Dir + "beast.glb", ModelFileWriter.Write(Beast(withLevels: true)));
        c.Write(Dir + "plain.glb", ModelFileWriter.Write(Beast(withLevels: false)));
        c.Write(Dir + "grouped.tmpl", Template("beast", Group(2, 0.5f, 0.1f)));
        c.Write(Dir + "bare.tmpl", Template("beast", null));
        c.Write(Dir + "rising.tmpl", Template("beast", Group(2, 0.1f, 0.5f)));
        c.Write(Dir + "short.tmpl", Template("beast", Group(2, 0.5f)));
        c.Write(Dir + "plain.tmpl", Template("plain", Group(2, 0.5f, 0.1f)));
        c.Write(Dir + "silhouette.tmpl", Silhouette());
    });
    private readonly Camera m_camera;
    private readonly LogCapture m_log = new();

    public ModelLodTests()
    {
        m_camera = new SceneObject("cam").Add<Camera>();
        m_camera.FieldOfView = 60;
    }

    public void Dispose()
    {
        m_log.Dispose();
        m_content.Dispose();
    }

    private static JsonObject Group(float size, params float[] heights) => new()
    {
        ["type"] = "LodGroup",
        ["fields"] = new JsonObject
        {
            ["m_size"] = size,
            ["m_levels"] = new JsonArray(heights.Select(h => (JsonNode)new JsonObject { ["ScreenRelativeTransitionHeight"] = h }).ToArray()),
        },
    };

    private static string Template(string model, JsonObject? group)
    {
        var components = new JsonArray(new JsonObject { ["type"] = "ModelBody", ["fields"] = new JsonObject { ["m_model"] = new JsonObject { ["asset"] = Dir + model + ".glb" } } });
        if (group is not null) components.Add(group);
        return new JsonObject { ["format"] = "tmpl/1", ["root"] = new JsonObject { ["name"] = model, ["components"] = components } }.ToJsonString();
    }

    // No model: one level naming its own child's renderer, as a far silhouette of the world does.
    private static string Silhouette()
    {
        var group = Group(2, 0.1f);
        group["fields"]!["m_levels"]![0]!["Renderers"] = new JsonArray(new JsonObject { ["ref"] = "shape#MeshRenderer" });
        var shape = new JsonObject
        {
            ["name"] = "shape",
            ["components"] = new JsonArray(new JsonObject { ["type"] = "MeshRenderer", ["fields"] = new JsonObject { ["m_mesh"] = new JsonObject { ["asset"] = Dir + "plain.glb" } } }),
        };
        var root = new JsonObject { ["name"] = "silhouette", ["components"] = new JsonArray(group), ["children"] = new JsonArray(shape) };
        return new JsonObject { ["format"] = "tmpl/1", ["root"] = root }.ToJsonString();
    }

    // A skeleton of two bones; the near level a box of 12 triangles on them, the far level a flat quad of 2.
    // Without levels the box sits under "body".
    private static ModelData Beast(bool withLevels)
    {
        static MeshData Skin(string name, Vector3[] p, int[] triangles) => new()
        {
            Name = name,
            Positions = p,
            Triangles = triangles,
            BoneWeights = p.Select(_ => new BoneWeight4(1, 0, 0, 0, 1, 0, 0, 0)).ToArray(),
            BindPoses = [Matrix4x4.Identity, Matrix4x4.CreateTranslation(0, -0.5f, 0)],
        };
        var box = new Vector3[8];
        for (int i = 0; i < 8; i++) box[i] = new Vector3((i & 1) != 0 ? 0.5f : -0.5f, (i & 2) != 0 ? 1 : 0, (i & 4) != 0 ? 0.5f : -0.5f);
        int[] boxTriangles = [0, 2, 1, 1, 2, 3, 4, 5, 6, 5, 7, 6, 0, 1, 4, 1, 5, 4, 2, 6, 3, 3, 6, 7, 0, 4, 2, 2, 4, 6, 1, 3, 5, 3, 7, 5];
        var quad = new[] { new Vector3(-0.5f, 0, 0), new Vector3(0.5f, 0, 0), new Vector3(-0.5f, 1, 0), new Vector3(0.5f, 1, 0) };
        var nodes = new List<ModelNode>
        {
            new("Bip001", -1, Vector3.Zero, Quaternion.Identity, Vector3.One, null, []),
            new("Bip001 Spine", 0, new Vector3(0, 0.5f, 0), Quaternion.Identity, Vector3.One, null, []),
            new("FakeShadow", -1, Vector3.Zero, Quaternion.Identity, Vector3.One, null, []),
        };
        if (withLevels)
        {
            nodes.Add(new("lod0", -1, Vector3.Zero, Quaternion.Identity, Vector3.One, Skin("lod0", box, boxTriangles), [0, 1]));
            nodes.Add(new("lod1", -1, Vector3.Zero, Quaternion.Identity, Vector3.One, Skin("lod1", quad, [0, 2, 1, 1, 2, 3]), [0, 1]));
        }
        else nodes.Add(new("body", -1, Vector3.Zero, Quaternion.Identity, Vector3.One, Skin("body", box, boxTriangles), [0, 1]));
        return new ModelData { Name = "beast", Nodes = nodes.ToArray(), Clips = [] };
    }

    private static SceneObject Spawn(string template) => SceneObject.Instantiate(Assets.Load<ObjectTemplate>(Dir + template)!);

    private static Renderer Level(SceneObject obj, string node) => obj.Transform.FindPath(node)!.Object.Get<Renderer>()!;

    private (bool near, bool far) Drawn(SceneObject obj, float distance)
    {
        obj.Transform.Position = new Vector3(0, 0, distance);
        m_content.Host.Step();
        return (Level(obj, "lod0").IsVisibleTo(m_camera), Level(obj, "lod1").IsVisibleTo(m_camera));
    }

    // Size 2 at distance d fills 1.732 / d of the screen: the template's 0.5 and 0.1 switch at 3.46 and 17.3.
    // Without a template group the size is the box's 1 and the heights the defaults 0.12 and 0.012: 7.2 and 72.
    [Theory]
    [InlineData("grouped.tmpl", 2f, true, false)]
    [InlineData("grouped.tmpl", 6f, false, true)]
    [InlineData("grouped.tmpl", 17f, false, true)]
    [InlineData("grouped.tmpl", 30f, false, false)]
    [InlineData("bare.tmpl", 5f, true, false)]
    [InlineData("bare.tmpl", 10f, false, true)]
    [InlineData("bare.tmpl", 100f, false, false)]
    public void OneLevelIsDrawnAtATimeByItsScreenHeight(string template, float distance, bool near, bool far)
    {
        var beast = Spawn(template);
        Assert.Equal((near, far), Drawn(beast, distance));
        Assert.Empty(m_log.Errors);
    }

    [Fact]
    public void TheGroupHoldsEachLevelsOwnRenderersWithTheTemplatesHeights()
    {
        var beast = Spawn("grouped.tmpl");
        var group = Assert.Single(beast.FindAllInTree<LodGroup>());
        var levels = group.GetLods();
        Assert.Equal([0.5f, 0.1f], levels.Select(l => l.ScreenRelativeTransitionHeight));
        Assert.Equal([Level(beast, "lod0")], levels[0].Renderers);
        Assert.Equal([Level(beast, "lod1")], levels[1].Renderers);
        Assert.Equal([12, 2], levels.Select(l => ((SkinnedMeshRenderer)l.Renderers[0]!).SharedMesh!.Triangles.Length / 3));
        Assert.Equal(2, group.Size);
    }

    // Heights that rise are bad input: logged, and the level takes a tenth of the one before, so one level still
    // draws at a time. A template with fewer heights than the model has levels gives the rest the default.
    [Theory]
    [InlineData("rising.tmpl", 0.1f, 0.01f, true)]
    [InlineData("short.tmpl", 0.5f, 0.05f, false)]
    public void HeightsThatDoNotFallTakeTheDefault(string template, float first, float second, bool logged)
    {
        var beast = Spawn(template);
        var levels = beast.Get<LodGroup>()!.GetLods();
        Assert.Equal(first, levels[0].ScreenRelativeTransitionHeight, 5);
        Assert.Equal(second, levels[1].ScreenRelativeTransitionHeight, 5);
        Assert.Equal(logged, m_log.Errors.Any(e => e.Contains("LOD level 1")));
        Assert.Equal((true, false), Drawn(beast, 2));
        Assert.Equal((false, true), Drawn(beast, 30));
    }

    [Fact]
    public void AModelWithoutLevelNodesKeepsItsGroupAsTheTemplateSetIt()
    {
        var plain = Spawn("plain.tmpl");
        var levels = plain.Get<LodGroup>()!.GetLods();
        Assert.Equal([0.5f, 0.1f], levels.Select(l => l.ScreenRelativeTransitionHeight));
        Assert.All(levels, l => Assert.Empty(l.Renderers ?? []));
        var body = Level(plain, "body");
        plain.Transform.Position = new Vector3(0, 0, 30);
        m_content.Host.Step();
        Assert.True(body.IsVisibleTo(m_camera));
    }

    // A copy of a built body draws by its own group over its own renderers, not the original's, and builds no
    // second set of nodes.
    [Fact]
    public void ACopyDrawsByItsOwnLevels()
    {
        var original = Spawn("grouped.tmpl");
        original.Transform.Position = new Vector3(0, 0, 2);
        var copy = SceneObject.Instantiate(original);
        Assert.Single(Enumerable.Range(0, copy.Transform.ChildCount), i => copy.Transform.GetChild(i).Object.Name == "lod0");
        var copied = copy.Get<LodGroup>()!.GetLods();
        Assert.Same(Level(copy, "lod0"), copied[0].Renderers[0]);
        Assert.Same(Level(copy, "lod1"), copied[1].Renderers[0]);
        Assert.Equal((false, true), Drawn(copy, 6));
        Assert.True(Level(original, "lod0").IsVisibleTo(m_camera));
        Assert.False(Level(original, "lod1").IsVisibleTo(m_camera));
    }

    // Levels a template names by reference reach their renderers when the group wakes: culled below the height.
    [Theory]
    [InlineData(2f, true)]
    [InlineData(30f, false)]
    public void ATemplatesOwnLevelsCullTheirRenderers(float distance, bool drawn)
    {
        var silhouette = Spawn("silhouette.tmpl");
        silhouette.Transform.Position = new Vector3(0, 0, distance);
        m_content.Host.Step();
        Assert.Equal(drawn, silhouette.Transform.FindPath("shape")!.Object.Get<MeshRenderer>()!.IsVisibleTo(m_camera));
        Assert.Empty(m_log.Errors);
    }
}
