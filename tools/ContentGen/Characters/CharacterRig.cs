using System.Numerics;
using Engine;

namespace ContentGen.Characters;

/// <summary>
/// Builds a skinned character out of boxes: each bone carries the boxes given for it (weight 1 on that bone),
/// and clips are rotation keys (degrees about x, y, z) of named bones sampled at fixed times.
/// </summary>
public sealed class CharacterRig
{
    private readonly List<(string name, int parent, Vector3 pos)> m_nodes = new();
    private readonly List<(int bone, Vector3 centre, Vector3 size)> m_boxes = new();
    private readonly List<int> m_bones = new();
    private readonly List<ModelClip> m_clips = new();

    /// <summary>Adds a node at <paramref name="local"/> below <paramref name="parent"/> (null: a top node); bones are skinned to.</summary>
    public CharacterRig Node(string name, string? parent, Vector3 local, bool bone = true)
    {
        int p = parent is null ? -1 : m_nodes.FindIndex(n => n.name == parent);
        if (parent is not null && p < 0) throw new ArgumentException($"no node \"{parent}\" for \"{name}\"");
        m_nodes.Add((name, p, local));
        if (bone) m_bones.Add(m_nodes.Count - 1);
        return this;
    }

    /// <summary>A box hanging on a bone, its centre given relative to the bone's rest position.</summary>
    public CharacterRig Box(string bone, Vector3 centre, Vector3 size)
    {
        int b = m_bones.FindIndex(i => m_nodes[i].name == bone);
        if (b < 0) throw new ArgumentException($"no bone \"{bone}\"");
        m_boxes.Add((b, centre, size));
        return this;
    }

    /// <summary>
    /// A clip of <paramref name="length"/> seconds sampled every <paramref name="step"/>: <paramref name="pose"/>
    /// gives, at a share 0..1 of the clip, the Euler angles of the bones it moves (others keep their rest pose)
    /// and, optionally, the skeleton root's offset from its rest position.
    /// </summary>
    public CharacterRig Clip(string name, float length, Func<float, (Dictionary<string, Vector3> angles, Vector3 rootOffset)> pose, float step = 0.1f)
    {
        int keys = Math.Max(2, (int)MathF.Round(length / step) + 1);
        var times = new float[keys];
        for (int k = 0; k < keys; k++) times[k] = MathF.Round(length * k / (keys - 1), 4);
        var samples = times.Select(t => pose(length > 0 ? t / length : 0)).ToArray();
        var curves = new List<NodeCurve>();
        foreach (var bone in samples.SelectMany(s => s.angles.Keys).Distinct(StringComparer.Ordinal).OrderBy(n => m_nodes.FindIndex(x => x.name == n)))
        {
            var values = samples.Select(s =>
            {
                var e = s.angles.TryGetValue(bone, out var a) ? a : Vector3.Zero;
                var q = Rotations.Euler(e);
                return new Vector4(q.X, q.Y, q.Z, q.W);
            }).ToArray();
            curves.Add(new NodeCurve(PathOf(bone), NodeProperty.Rotation, times, values));
        }
        if (samples.Any(s => s.rootOffset != Vector3.Zero))
        {
            var root = m_nodes[m_bones[0]];
            curves.Add(new NodeCurve(PathOf(root.name), NodeProperty.Position, times, samples.Select(s => new Vector4(root.pos + s.rootOffset, 0)).ToArray()));
        }
        m_clips.Add(new ModelClip(name, length, curves.ToArray()));
        return this;
    }

    private string PathOf(string name)
    {
        int i = m_nodes.FindIndex(n => n.name == name);
        var path = m_nodes[i].name;
        for (int p = m_nodes[i].parent; p >= 0; p = m_nodes[p].parent) path = m_nodes[p].name + "/" + path;
        return path;
    }

    /// <summary>The model: the nodes, then one skinned mesh node "body" with every box.</summary>
    public ModelData Build(string name)
    {
        var world = new Vector3[m_nodes.Count];
        for (int i = 0; i < m_nodes.Count; i++) world[i] = m_nodes[i].pos + (m_nodes[i].parent >= 0 ? world[m_nodes[i].parent] : Vector3.Zero);
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var weights = new List<BoneWeight4>();
        var triangles = new List<int>();
        foreach (var (bone, centre, size) in m_boxes)
            AddBox(world[m_bones[bone]] + centre, size, bone, positions, normals, weights, triangles);
        var binds = m_bones.Select(b => Matrix4x4.CreateTranslation(-world[b])).ToArray();
        var mesh = new MeshData
        {
            Name = "body",
            Positions = positions.ToArray(),
            Normals = normals.ToArray(),
            Triangles = triangles.ToArray(),
            BoneWeights = weights.ToArray(),
            BindPoses = binds,
        };
        var nodes = m_nodes.Select(n => new ModelNode(n.name, n.parent, n.pos, Quaternion.Identity, Vector3.One, null, [])).ToList();
        nodes.Add(new ModelNode("body", -1, Vector3.Zero, Quaternion.Identity, Vector3.One, mesh, m_bones.ToArray()));
        return new ModelData { Name = name, Nodes = nodes.ToArray(), Clips = m_clips.ToArray() };
    }

    /// <summary>Triangles of the model's mesh.</summary>
    public int TriangleCount => m_boxes.Count * 12;

    private static void AddBox(Vector3 c, Vector3 size, int bone, List<Vector3> p, List<Vector3> n, List<BoneWeight4> w, List<int> t)
    {
        var h = size * 0.5f;
        Vector3[] axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var normal in axes)
        {
            // Two axes across the face, ordered so the triangles wind counter-clockwise seen from outside.
            var u = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(normal, u);
            int at = p.Count;
            foreach (var (a, b) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                p.Add(c + h * (normal + a * u + b * v));
                n.Add(normal);
                w.Add(new BoneWeight4(bone, 0, 0, 0, 1, 0, 0, 0));
            }
            t.AddRange([at, at + 1, at + 2, at, at + 2, at + 3]);
        }
    }
}
