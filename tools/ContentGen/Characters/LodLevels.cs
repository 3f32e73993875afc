using System.Text.Json.Nodes;
using Engine;

namespace ContentGen.Characters;

/// <summary>
/// A character's levels of detail as the engine finds them: the rig's skinned "body" becomes the top node "lod0"
/// and the far mesh, on the same bones, the top node "lod1" after every other node, so that bone paths and the
/// nodes parts bind to stay where they were.
/// </summary>
public static class LodLevels
{
    public const string Near = "lod0", Far = "lod1";

    /// <summary>
    /// Screen shares below which the far level takes over and below which nothing is drawn: a 1.8-unit humanoid
    /// under a 60° camera turns far about 19 units away and goes at about 150.
    /// </summary>
    public const float NearHeight = 0.08f, FarHeight = 0.01f;

    /// <summary>
    /// The template's level-of-detail group: the model's size (its near mesh's largest extent) and the two
    /// heights; the renderers come from the level nodes when the body is built.
    /// </summary>
    public static JsonObject Group(ModelData model)
    {
        var near = model.Nodes.Single(n => n.Name == Near).Mesh!.Positions;
        float extent = 0;
        for (int axis = 0; axis < 3; axis++)
        {
            float lo = near.Min(p => Axis(p, axis)), hi = near.Max(p => Axis(p, axis));
            extent = MathF.Max(extent, hi - lo);
        }
        return new JsonObject
        {
            ["type"] = "LodGroup",
            ["fields"] = new JsonObject
            {
                ["m_size"] = MathF.Round(extent, 2),
                ["m_levels"] = new JsonArray(
                    new JsonObject { ["ScreenRelativeTransitionHeight"] = NearHeight },
                    new JsonObject { ["ScreenRelativeTransitionHeight"] = FarHeight }),
            },
        };
    }

    private static float Axis(System.Numerics.Vector3 p, int axis) => axis == 0 ? p.X : axis == 1 ? p.Y : p.Z;

    public static ModelData With(ModelData model, Func<MeshData, MeshData> far)
    {
        var nodes = model.Nodes.ToList();
        int at = nodes.FindIndex(n => n.Name == "body" && n.Mesh != null);
        if (at < 0) throw new ArgumentException($"{model.Name} has no skinned \"body\"");
        var body = nodes[at];
        var mesh = body.Mesh!;
        var near = new MeshData
        {
            Name = Near, Positions = mesh.Positions, Normals = mesh.Normals, BoneWeights = mesh.BoneWeights,
            Triangles = mesh.Triangles, BindPoses = mesh.BindPoses,
        };
        var farMesh = far(mesh);
        nodes[at] = body with { Name = Near, Mesh = near };
        nodes.Add(body with
        {
            Name = Far,
            Mesh = new MeshData
            {
                Name = Far, Positions = farMesh.Positions, Normals = farMesh.Normals, BoneWeights = farMesh.BoneWeights,
                Triangles = farMesh.Triangles, BindPoses = mesh.BindPoses,
            },
        });
        return new ModelData { Name = model.Name, Nodes = nodes.ToArray(), Clips = model.Clips };
    }
}
