using System.Numerics;

namespace Engine;

/// <summary>
/// A loaded ".glb" model: its meshes and clips, made once on the main thread and shared by every copy that
/// <see cref="BuildInto"/> makes of the node tree.
/// </summary>
public sealed class Model : EngineObject
{
    private Mesh?[]? m_meshes;
    private AnimationClip[]? m_clips;

    public Model(ModelData data) : base(data.Name) => Data = data;

    public ModelData Data { get; }

    /// <summary>The model's animations as looping clips (a body whose controller plays a state once makes that clip a one-off).</summary>
    public IReadOnlyList<AnimationClip> Clips => m_clips ??= Data.Clips.Select(c => new AnimationClip(c.Name, c.Length, loops: true) { NodeCurves = c.Curves }).ToArray();

    /// <summary>
    /// Makes the node tree under <paramref name="root"/> (the top nodes become its children): mesh nodes get a
    /// renderer with <paramref name="material"/>, skinned ones a <see cref="SkinnedMeshRenderer"/> over the node
    /// objects of their bones. Returns the node objects in the model's order.
    /// </summary>
    public Transform[] BuildInto(Transform root, Material? material)
    {
        m_meshes ??= Data.Nodes.Select(n => n.Mesh?.ToMesh()).ToArray();
        var nodes = Data.Nodes;
        var made = new Transform[nodes.Length];
        for (int i = 0; i < nodes.Length; i++)
        {
            var n = nodes[i];
            var obj = new SceneObject(n.Name) { Layer = root.Object.Layer };
            var t = obj.Transform;
            t.Parent = n.Parent >= 0 && n.Parent < i ? made[n.Parent] : root;
            t.LocalPosition = n.Position;
            t.LocalRotation = n.Rotation;
            t.LocalScale = n.Scale;
            made[i] = t;
        }
        for (int i = 0; i < nodes.Length; i++)
        {
            var mesh = m_meshes[i];
            if (mesh is null) continue;
            var obj = made[i].Object;
            if (nodes[i].Joints.Length > 0 && mesh.BindPoses.Length == nodes[i].Joints.Length)
            {
                var sk = obj.Add<SkinnedMeshRenderer>();
                sk.SharedMesh = mesh;
                sk.Bones = nodes[i].Joints.Select(j => made[j]).ToArray();
                sk.RootBone = sk.Bones[0];
                var b = mesh.Bounds;
                sk.LocalBounds = new Bounds(Vector3.Zero, b.Size + Vector3.One);
                sk.SharedMaterial = material;
            }
            else
            {
                var r = obj.Add<MeshRenderer>();
                r.SharedMesh = mesh;
                r.SharedMaterial = material;
            }
        }
        return made;
    }
}
