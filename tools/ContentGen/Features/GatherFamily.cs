using System.Numerics;
using Engine;
using static ContentGen.World.WorldJson;

namespace ContentGen.Features;

/// <summary>
/// The bodies of the open world's gatherables: the eight-trigram lock (a stone pedestal carrying a dark plate with a
/// golden rim), whose gathering opens the unlock puzzle, and the spirit gathering (a glowing orb over a stone ring),
/// whose gathering opens the spirit-gather puzzle. The pick rows name them by their template paths.
/// </summary>
public sealed class GatherFamily : IContentFamily
{
    public const string Folder = "Assets/Res/art/pick/";
    public const string LockTemplate = Folder + "bagua_lock.tmpl";
    public const string SpiritTemplate = Folder + "lingju.tmpl";

    public string Name => "gather";

    public void Generate(OutputSet output)
    {
        output.Add(Folder + "models/pedestal.glb", MeshFileWriter.Write(World.WorldMeshes.Build("pedestal", b => b.Prism(Vector3.Zero, 0.75f, 0.55f, 1.1f))));
        output.Add(Folder + "models/plate.glb", MeshFileWriter.Write(World.WorldMeshes.Build("plate", b => b.Prism(new Vector3(0, 1.1f, 0), 1.0f, 0.95f, 0.18f))));
        output.Add(Folder + "models/rim.glb", MeshFileWriter.Write(World.WorldMeshes.Build("rim", b => b.Prism(new Vector3(0, 1.28f, 0), 0.45f, 0.3f, 0.12f))));
        output.Add(Folder + "models/orb.glb", MeshFileWriter.Write(World.WorldMeshes.Build("orb", b => b.Bipyramid(new Vector3(0, 1.3f, 0), 0.55f, 0.55f, 0.6f))));
        output.Add(Folder + "models/ring.glb", MeshFileWriter.Write(World.WorldMeshes.Build("ring", b => b.Prism(Vector3.Zero, 1.2f, 1.0f, 0.3f))));
        output.Add(Folder + "materials/stone.mat", Material("Unlit", "#7D766AFF"));
        output.Add(Folder + "materials/plate.mat", Material("Unlit", "#2A2430FF"));
        output.Add(Folder + "materials/gold.mat", Material("Unlit", "#E0B040FF"));
        output.Add(Folder + "materials/orb.mat", Material("Unlit", "#B070FFE0"));
        output.Add(LockTemplate, Template(Node("bagua_lock", Vector3.Zero, null,
        [
            Part("pedestal", "stone"),
            Part("plate", "plate"),
            Part("rim", "gold"),
        ])));
        output.Add(SpiritTemplate, Template(Node("lingju", Vector3.Zero, null,
        [
            Part("ring", "stone"),
            Part("orb", "orb"),
        ])));
    }

    private static System.Text.Json.Nodes.JsonObject Part(string model, string material) =>
        Node(model, Vector3.Zero, [MeshRenderer(Folder + "models/" + model + ".glb", Folder + "materials/" + material + ".mat")]);
}
