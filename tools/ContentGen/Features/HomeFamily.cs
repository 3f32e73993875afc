using System.Numerics;
using System.Text.Json.Nodes;
using Engine;
using static ContentGen.World.WorldJson;

namespace ContentGen.Features;

/// <summary>
/// The home's building pieces (the base field, a wooden floor, a wall, a tile roof and a table that stands on the
/// floor), the field grid shown in build mode, the fence round the field and the built-in "HomeDecorate". Each
/// piece's mesh lies in a child, so the layer rules of a placed building leave its root on the building layer;
/// the floor and the base field carry their walkable "ground".
/// </summary>
public sealed class HomeFamily : IContentFamily
{
    public const string Folder = "Assets/Res/art/home/";
    public const string DecoratePath = "Resources/HomeDecorate.tmpl";
    public const string FieldPath = Folder + "home_field.tmpl";

    /// <summary>The home field's root in the open world, on the ground there.</summary>
    public static readonly Vector3 FieldRootAt = new(3800, 26.85f, 3820);

    public string Name => "home";

    private static readonly (string name, string colour)[] Materials =
    [
        ("base", "#8C9A6AFF"),
        ("wood", "#A8743CFF"),
        ("wall", "#D8C8A8FF"),
        ("roof", "#8A3A2AFF"),
        ("table", "#6A4222FF"),
        ("grid", "#F0F0F0FF"),
        ("fence", "#5A4030FF"),
        ("banner", "#C83030FF"),
    ];

    public void Generate(OutputSet output)
    {
        foreach (var (name, colour) in Materials) output.Add(Folder + "materials/" + name + ".mat", Material("Scene/Lit", colour));
        Piece(output, "base_floor", "base", b => b.Box(new Vector3(0, -0.05f, 0), new Vector3(16, 0.05f, 16)), ground: true);
        Piece(output, "floor_wood", "wood", b => b.Box(new Vector3(0, 0.1f, 0), new Vector3(2, 0.1f, 2)), ground: true);
        Piece(output, "wall_wood", "wall", b => b.Box(new Vector3(0, 1.5f, 0), new Vector3(2, 1.5f, 0.2f)));
        Piece(output, "roof_tile", "roof", b =>
        {
            b.Box(new Vector3(0, 0.3f, 0), new Vector3(2.2f, 0.3f, 2.2f));
            b.Box(new Vector3(0, 0.8f, 0), new Vector3(1.4f, 0.2f, 1.4f));
        });
        Piece(output, "table_square", "table", b =>
        {
            b.Box(new Vector3(0, 0.95f, 0), new Vector3(1, 0.05f, 0.5f));
            foreach (var (x, z) in new[] { (-0.9f, -0.4f), (0.9f, -0.4f), (-0.9f, 0.4f), (0.9f, 0.4f) })
                b.Box(new Vector3(x, 0.45f, z), new Vector3(0.05f, 0.45f, 0.05f));
        });
        // The build-mode grid: lines every 4 units over the 32-unit field, just above the ground.
        Piece(output, "field_grid", "grid", b =>
        {
            for (int i = 0; i <= 8; i++)
            {
                float at = -16 + i * 4;
                b.Box(new Vector3(at, 0.03f, 0), new Vector3(0.04f, 0.02f, 16));
                b.Box(new Vector3(0, 0.03f, at), new Vector3(16, 0.02f, 0.04f));
            }
        });
        Piece(output, "surround_fence", "fence", b =>
        {
            for (int i = 0; i <= 16; i++)
            {
                float at = -16 + i * 2;
                foreach (var p in new[] { new Vector3(at, 0.6f, -17), new Vector3(at, 0.6f, 17), new Vector3(-17, 0.6f, at), new Vector3(17, 0.6f, at) })
                    b.Box(p, new Vector3(0.1f, 0.6f, 0.1f));
            }
            b.Box(new Vector3(0, 0.9f, -17), new Vector3(17, 0.05f, 0.05f));
            b.Box(new Vector3(0, 0.9f, 17), new Vector3(17, 0.05f, 0.05f));
            b.Box(new Vector3(-17, 0.9f, 0), new Vector3(0.05f, 0.05f, 17));
            b.Box(new Vector3(17, 0.9f, 0), new Vector3(0.05f, 0.05f, 17));
        });
        output.Add(Folder + "models/banner.glb", MeshFileWriter.Write(World.WorldMeshes.Build("banner", b =>
        {
            b.Box(new Vector3(0, 2, 0), new Vector3(0.06f, 2, 0.06f));
            b.Box(new Vector3(0.5f, 3.4f, 0), new Vector3(0.5f, 0.4f, 0.02f));
        })));
        // The home space's added template: the field's root where the home stands in the open world.
        output.Add(FieldPath, Template(Node("home_field", Vector3.Zero, null, [Node("FieldRoot", FieldRootAt)])));
        output.Add(DecoratePath, Template(Node("HomeDecorate", Vector3.Zero, null,
            [Node("banner", new Vector3(-18, 0, -18), [MeshRenderer(Folder + "models/banner.glb", Folder + "materials/banner.mat")])])));
    }

    private static void Piece(OutputSet output, string name, string material, Action<World.WorldMeshes.MeshBuilder> shape, bool ground = false)
    {
        string mesh = Folder + "models/" + name + ".glb";
        output.Add(mesh, MeshFileWriter.Write(World.WorldMeshes.Build(name, shape)));
        var body = Node("body", Vector3.Zero, [MeshRenderer(mesh, Folder + "materials/" + material + ".mat")]);
        var children = new List<JsonObject> { body };
        if (ground) children.Add(Node("ground", Vector3.Zero));
        output.Add(Folder + name + ".tmpl", Template(Node(name, Vector3.Zero, null, children)));
    }
}
