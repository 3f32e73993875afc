/*
 * Decodes a binary glTF file into a ModelData that keeps the node tree, unlike MeshFile, which
 * flattens it. After the shared container checks, Collect numbers the nodes, converts each node's
 * pose and mesh through MeshOf, and last turns the animation channels into curves through CurveOf.
 * The numbering must come first, because parents, bones and curve paths all refer to nodes through
 * it. The first problem found stops the work, and the caller gets null with the reason.
 */
using System.Numerics;
using SharpGLTF.Schema2;

namespace Engine;

/// <summary>
/// Reads binary glTF 2.0 (".glb") models whole: nodes, meshes with their skins (four bones a vertex) and animations
/// (translation, rotation and scale channels, linear or step keys). The container passes the same checks as
/// <see cref="MeshFile"/>'s; node, clip and key counts stay within fixed limits.
/// </summary>
public static class ModelFile
{
    /// <summary>
    /// The key limit, 65,536, applies to each channel, and the bone limit to each skin.
    /// </summary>
    public const int MaxNodes = 1024, MaxClips = 256, MaxKeys = 1 << 16, MaxBones = 256;

    /// <summary>The decoded model, or null with <paramref name="error"/> set. Safe on any thread.</summary>
    public static ModelData? Decode(string name, byte[] bytes, out string error) =>
        MeshFile.ReadChecked(bytes, model => (Collect(name, model, out var why), why), out error);

    private static ModelData? Collect(string name, ModelRoot model, out string error)
    {
        error = "";
        var scene = model.DefaultScene ?? (model.LogicalScenes.Count > 0 ? model.LogicalScenes[0] : null);
        var tops = scene is null ? model.LogicalNodes.Where(n => n.VisualParent is null).ToList() : scene.VisualChildren.ToList();
        var order = new List<Node>();
        var index = new Dictionary<Node, int>();
        // Breadth-first order gives every parent a lower index than its children. The path
        // building below relies on this, and so does Model.BuildInto, which attaches a node to its
        // parent only when the parent was made earlier.
        var queue = new Queue<(Node node, int parent)>(tops.Select(t => (t, -1)));
        var parents = new List<int>();
        while (queue.Count > 0)
        {
            var (node, parent) = queue.Dequeue();
            // A node reached a second time keeps its first index and parent.
            if (index.ContainsKey(node)) continue;
            if (order.Count >= MaxNodes) { error = $"more than {MaxNodes} nodes"; return null; }
            index[node] = order.Count;
            order.Add(node);
            parents.Add(parent);
            foreach (var c in node.VisualChildren) queue.Enqueue((c, index[node]));
        }
        var names = new string[order.Count];
        var paths = new string[order.Count];
        var nodes = new ModelNode[order.Count];
        for (int i = 0; i < order.Count; i++)
        {
            var n = order[i];
            // The slash separates levels in curve paths, so one inside a name is replaced:
            // "arm/left" becomes "arm_left". Unnamed nodes are called after their index in the
            // file.
            names[i] = string.IsNullOrEmpty(n.Name) ? "node" + n.LogicalIndex : n.Name.Replace('/', '_');
            // The parent's path is already filled in, as its index is lower. A node "leg" under
            // the top node "hips" gets "hips/leg".
            paths[i] = parents[i] < 0 ? names[i] : paths[parents[i]] + "/" + names[i];
            // A matrix that cannot be split into scale, rotation and translation keeps only its
            // translation, with no rotation and unit scale.
            if (!Matrix4x4.Decompose(n.LocalMatrix, out var scale, out var rot, out var pos)) (scale, rot, pos) = (Vector3.One, Quaternion.Identity, n.LocalMatrix.Translation);
            MeshData? mesh = null;
            int[] joints = [];
            if (n.Mesh is not null)
            {
                if (n.Skin is { } skin)
                {
                    if (skin.JointsCount > MaxBones) { error = $"a skin has more than {MaxBones} bones"; return null; }
                    joints = new int[skin.JointsCount];
                    for (int j = 0; j < joints.Length; j++)
                        joints[j] = index.TryGetValue(skin.Joints[j], out var ji) ? ji : -1;
                    // Model.BuildInto uses these numbers directly as array indices, so a joint
                    // outside the gathered nodes refuses the file instead of leaving -1 in the
                    // list.
                    if (Array.IndexOf(joints, -1) >= 0) { error = "a bone is not a node of the scene"; return null; }
                }
                mesh = MeshOf(names[i], n.Mesh, n.Skin, out error);
                if (mesh is null) return null;
            }
            nodes[i] = new ModelNode(names[i], parents[i], pos, rot, scale, mesh, joints);
        }
        if (model.LogicalAnimations.Count > MaxClips) { error = $"more than {MaxClips} animations"; return null; }
        var clips = new List<ModelClip>();
        foreach (var anim in model.LogicalAnimations)
        {
            var curves = new List<NodeCurve>();
            float length = 0;
            foreach (var ch in anim.Channels)
            {
                // Channels that target no node, or one outside the gathered tree, are skipped
                // without failing the clip.
                if (ch.TargetNode is not { } target || !index.TryGetValue(target, out var ni)) continue;
                var curve = CurveOf(ch, paths[ni], out error);
                // A null curve has two meanings, told apart by the error text: with a reason the
                // file is refused, without one the channel animates something not supported and is
                // passed over.
                if (error.Length > 0) return null;
                if (curve is null) continue;
                curves.Add(curve);
                // Key times never fall within a curve, so the last is its greatest. Curves ending
                // at 1.5 and 2 seconds give a clip of 2 seconds.
                if (curve.Times.Length > 0) length = Math.Max(length, curve.Times[^1]);
            }
            clips.Add(new ModelClip(string.IsNullOrEmpty(anim.Name) ? "clip" + anim.LogicalIndex : anim.Name, length, curves.ToArray()));
        }
        return new ModelData { Name = name, Nodes = nodes, Clips = clips.ToArray() };
    }

    // Curves name nodes by their path below the model's root object, which holds the top nodes.
    private static NodeCurve? CurveOf(AnimationChannel ch, string path, out string error)
    {
        error = "";
        var times = new List<float>();
        var values = new List<Vector4>();
        NodeProperty property;
        // All three kinds of key share one Vector4 list: positions and scales leave W at 0,
        // rotations fill it with the quaternion's W.
        switch (ch.TargetNodePath)
        {
            case PropertyPath.translation:
                property = NodeProperty.Position;
                foreach (var (t, v) in ch.GetTranslationSampler().GetLinearKeys()) { times.Add(t); values.Add(new Vector4(v, 0)); if (times.Count > MaxKeys) break; }
                break;
            case PropertyPath.scale:
                property = NodeProperty.Scale;
                foreach (var (t, v) in ch.GetScaleSampler().GetLinearKeys()) { times.Add(t); values.Add(new Vector4(v, 0)); if (times.Count > MaxKeys) break; }
                break;
            case PropertyPath.rotation:
                property = NodeProperty.Rotation;
                foreach (var (t, q) in ch.GetRotationSampler().GetLinearKeys()) { times.Add(t); values.Add(new Vector4(q.X, q.Y, q.Z, q.W)); if (times.Count > MaxKeys) break; }
                break;
            default:
                return null;
        }
        // The loops above stop once they hold 65,537 keys, one past the limit. That is enough to
        // tell a full channel from an oversized one without reading the rest.
        if (times.Count > MaxKeys) { error = $"a channel has more than {MaxKeys} keys"; return null; }
        // Equal neighbouring times are allowed: 0, 1, 1, 2 passes, while 0, 2, 1 is refused.
        for (int i = 0; i < times.Count; i++)
            if (!float.IsFinite(times[i]) || times[i] < 0 || i > 0 && times[i] < times[i - 1] || !IsFinite(values[i]))
            {
                error = "a channel's keys are not finite and rising";
                return null;
            }
        return new NodeCurve(path, property, times.ToArray(), values.ToArray());
    }

    private static bool IsFinite(Vector4 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) && float.IsFinite(v.W);

    /// <summary>
    /// Gathers one node's triangle primitives much as MeshFile does, but leaves the vertices in the
    /// node's own space, since the node keeps its pose. It adds bone weights when there is a skin.
    /// </summary>
    private static MeshData? MeshOf(string name, SharpGLTF.Schema2.Mesh mesh, Skin? skin, out string error)
    {
        error = "";
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var uv2 = new List<Vector2>();
        var weights = new List<BoneWeight4>();
        var triangles = new List<int>();
        // Weights start out ruled out when there is no skin, so a rigid mesh ends with neither
        // weights nor bind poses.
        bool allNormals = true, allUv = true, allUv2 = true, allWeights = skin is not null;
        foreach (var prim in mesh.Primitives)
        {
            if (prim.DrawPrimitiveType is not (PrimitiveType.TRIANGLES or PrimitiveType.TRIANGLE_STRIP or PrimitiveType.TRIANGLE_FAN)) continue;
            var pos = prim.GetVertexAccessor("POSITION");
            if (pos is null) continue;
            int baseIndex = positions.Count;
            var p = pos.AsVector3Array();
            if (baseIndex + p.Count > MeshFile.MaxVertices) { error = $"more than {MeshFile.MaxVertices} vertices"; return null; }
            positions.AddRange(p);
            var n = prim.GetVertexAccessor("NORMAL");
            if (n is not null && n.Count == p.Count) foreach (var v in n.AsVector3Array()) normals.Add(MeshFile.SafeNormal(v));
            else allNormals = false;
            MeshFile.AddUv(prim.GetVertexAccessor("TEXCOORD_0"), p.Count, uv, ref allUv);
            MeshFile.AddUv(prim.GetVertexAccessor("TEXCOORD_1"), p.Count, uv2, ref allUv2);
            var j = prim.GetVertexAccessor("JOINTS_0");
            var w = prim.GetVertexAccessor("WEIGHTS_0");
            if (skin is not null && j is not null && w is not null && j.Count == p.Count && w.Count == p.Count)
            {
                var ja = j.AsVector4Array();
                var wa = w.AsVector4Array();
                for (int i = 0; i < p.Count; i++)
                {
                    var jv = ja[i];
                    var wv = wa[i];
                    float sum = wv.X + wv.Y + wv.Z + wv.W;
                    // The negated comparison also catches NaN. Unusable weights become full weight
                    // on the vertex's first listed bone, which avoids a division by zero below.
                    if (!(sum > 0) || !float.IsFinite(sum)) (wv, sum) = (new Vector4(1, 0, 0, 0), 1);
                    // Dividing by the sum makes the four weights add up to 1: (2, 1, 1, 0) becomes
                    // (0.5, 0.25, 0.25, 0).
                    weights.Add(new BoneWeight4(Bone(jv.X, skin), Bone(jv.Y, skin), Bone(jv.Z, skin), Bone(jv.W, skin), wv.X / sum, wv.Y / sum, wv.Z / sum, wv.W / sum));
                }
            }
            else allWeights = false;
            foreach (var (a, b, c) in prim.GetTriangleIndices())
            {
                // Checked against this primitive's own vertex count, before the shift by baseIndex
                // could make a bad index point into another primitive's vertices.
                if ((uint)a >= (uint)p.Count || (uint)b >= (uint)p.Count || (uint)c >= (uint)p.Count) { error = "a triangle index is past its vertices"; return null; }
                if (triangles.Count + 3 > MeshFile.MaxIndices) { error = $"more than {MeshFile.MaxIndices} indices"; return null; }
                triangles.Add(baseIndex + a);
                triangles.Add(baseIndex + b);
                triangles.Add(baseIndex + c);
            }
        }
        if (positions.Count == 0) { error = $"mesh \"{name}\" has no triangles"; return null; }
        // Weights and bind poses are kept or dropped together. If one primitive lacks weights,
        // both are empty, and Model.BuildInto then gives the node a plain MeshRenderer, because
        // the bind pose count no longer matches the joints.
        return new MeshData
        {
            Name = name,
            Positions = positions.ToArray(),
            Normals = allNormals ? normals.ToArray() : [],
            UV = allUv ? uv.ToArray() : [],
            UV2 = allUv2 ? uv2.ToArray() : [],
            Triangles = triangles.ToArray(),
            BoneWeights = allWeights ? weights.ToArray() : [],
            BindPoses = allWeights ? skin!.InverseBindMatrices.ToArray() : [],
        };
    }

    // A bone index outside the skin follows the first bone rather than reading past the palette.
    private static int Bone(float j, Skin skin) => j >= 0 && j < skin.JointsCount ? (int)j : 0;
}
