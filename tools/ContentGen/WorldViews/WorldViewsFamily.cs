using System.Numerics;
using ContentGen.World;
using Engine;
using static ContentGen.World.WorldJson;

namespace ContentGen.WorldViews;

/// <summary>
/// The bodies of the server's creatures and of the open world's patrol NPCs: villagers built from boxes, each a
/// template whose mesh sits under a child "lod0" with a "FakeShadow" child the wanderers tilt to the ground.
/// </summary>
public sealed class WorldViewsFamily : IContentFamily
{
    public const string NpcFolder = "Assets/Res/art/charRes/npc/";

    public string Name => "worldviews";

    /// <summary>The villager looks: template name, coat colour.</summary>
    public static readonly (string name, string coat)[] Villagers =
    [
        ("villager01", "#8C5A2BFF"),
        ("villager02", "#2B5F8CFF"),
        ("villager03", "#6E8C2BFF"),
    ];

    public static string NpcTemplate(string name) => NpcFolder + name + ".tmpl";

    private static string NpcModel(string name) => NpcFolder + "models/" + name + ".glb";

    private static string NpcMaterial(string name) => NpcFolder + "materials/" + name + ".mat";

    public void Generate(OutputSet output)
    {
        output.Add(NpcModel("villager_body"), MeshFileWriter.Write(VillagerBody()));
        output.Add(NpcModel("villager_head"), MeshFileWriter.Write(VillagerHead()));
        output.Add(NpcMaterial("skin"), Material("Scene/Lit", "#E0B890FF"));
        foreach (var (name, coat) in Villagers)
        {
            output.Add(NpcMaterial(name), Material("Scene/Lit", coat));
            var lod0 = Node("lod0", Vector3.Zero, [MeshRenderer(NpcModel("villager_body"), NpcMaterial(name))]);
            var head = Node("head", Vector3.Zero, [MeshRenderer(NpcModel("villager_head"), NpcMaterial("skin"))]);
            var shadow = Node("FakeShadow", Vector3.Zero);
            output.Add(NpcTemplate(name), Template(Node(name, Vector3.Zero, null, [lod0, head, shadow])));
        }
    }

    // About 1.8 tall: legs, coat, arms; the head is its own mesh so it can take the skin colour.
    private static MeshData VillagerBody() => WorldMeshes.Build("villager_body", b =>
    {
        b.Box(new Vector3(-0.13f, 0.42f, 0), new Vector3(0.1f, 0.42f, 0.1f));
        b.Box(new Vector3(0.13f, 0.42f, 0), new Vector3(0.1f, 0.42f, 0.1f));
        b.Prism(new Vector3(0, 0.75f, 0), 0.34f, 0.24f, 0.75f);
        b.Box(new Vector3(-0.34f, 1.12f, 0), new Vector3(0.07f, 0.34f, 0.07f));
        b.Box(new Vector3(0.34f, 1.12f, 0), new Vector3(0.07f, 0.34f, 0.07f));
    });

    private static MeshData VillagerHead() => WorldMeshes.Build("villager_head", b =>
    {
        b.Box(new Vector3(0, 1.62f, 0), new Vector3(0.14f, 0.15f, 0.14f));
        b.Cone(new Vector3(0, 1.76f, 0), 0.24f, 0.16f);
    });
}
