using System.Numerics;
using Engine;
using static ContentGen.World.WorldJson;

namespace ContentGen.Features;

/// <summary>
/// The open world's spirit-energy points: the point's body (a crystal floating over a stone ring, with the
/// collider the point's view switches with its body) and the road mark hawk-eye vision shows over a real point
/// (a tall pillar of light). The points' places are map entities of the nav build.
/// </summary>
public sealed class ReikiFamily : IContentFamily
{
    public const string Folder = "Assets/Res/art/reiki/";
    public const string PointTemplate = Folder + "lingqi_point.tmpl";
    public const string MarkFolder = "Assets/Res/art/fx/reiki/";
    public const string MarkTemplate = MarkFolder + "guangzhu.tmpl";

    public string Name => "reiki";

    public void Generate(OutputSet output)
    {
        output.Add(Folder + "models/crystal.glb", MeshFileWriter.Write(World.WorldMeshes.Build("crystal", b => b.Bipyramid(new Vector3(0, 1.6f, 0), 0.45f, 0.45f, 0.8f))));
        output.Add(Folder + "models/ring.glb", MeshFileWriter.Write(World.WorldMeshes.Build("ring", b => b.Prism(Vector3.Zero, 1.1f, 0.9f, 0.25f))));
        output.Add(Folder + "materials/crystal.mat", Material("Unlit", "#60E0FFE0"));
        output.Add(Folder + "materials/ring.mat", Material("Unlit", "#8A8478FF"));
        output.Add(PointTemplate, Template(Node("lingqi_point", Vector3.Zero, null,
        [
            Node("crystal", Vector3.Zero, [MeshRenderer(Folder + "models/crystal.glb", Folder + "materials/crystal.mat")]),
            Node("ring", Vector3.Zero, [MeshRenderer(Folder + "models/ring.glb", Folder + "materials/ring.mat")]),
        ])));
        output.Add(MarkFolder + "models/pillar.glb", MeshFileWriter.Write(World.WorldMeshes.Build("pillar", b => b.Prism(Vector3.Zero, 1.5f, 0.9f, 40))));
        output.Add(MarkFolder + "materials/pillar.mat", Material("Unlit", "#FFE890A0"));
        output.Add(MarkTemplate, Template(Node("guangzhu", Vector3.Zero, [MeshRenderer(MarkFolder + "models/pillar.glb", MarkFolder + "materials/pillar.mat")])));
    }
}
