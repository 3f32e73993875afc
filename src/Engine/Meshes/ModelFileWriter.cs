/*
 * Turns a ModelData into GLB bytes in memory by filling a SharpGLTF model in three passes. Write
 * creates the node tree first, then attaches meshes and skins, then adds animations; the later
 * passes find their nodes by index or by path, so the order matters. MeshOf packs the vertex and
 * index arrays into buffers, with Floats handling the float attributes, and Keys turns a curve
 * into the time-to-value map that a channel takes.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using SharpGLTF.Schema2;

namespace Engine;

/// <summary>
/// Writes a <see cref="ModelData"/> as a ".glb" that <see cref="ModelFile"/> reads back (content tools and tests):
/// nodes with their poses, meshes (skinned ones bound to their bones as the nodes stand) and clips as linear
/// channels of the nodes their curves name.
/// </summary>
public static class ModelFileWriter
{
    public static byte[] Write(ModelData data)
    {
        var model = ModelRoot.CreateModel();
        var scene = model.UseScene("Scene");
        var nodes = new Node[data.Nodes.Length];
        var paths = new Dictionary<string, Node>(StringComparer.Ordinal);
        var pathOf = new string[data.Nodes.Length];
        for (int i = 0; i < data.Nodes.Length; i++)
        {
            var n = data.Nodes[i];
            // A parent must come before its children in data.Nodes, because its entry in nodes is
            // read here and is still null until its own turn. A negative Parent makes a root of
            // the scene.
            var node = n.Parent >= 0 ? nodes[n.Parent].CreateNode(n.Name) : scene.CreateNode(n.Name);
            // System.Numerics multiplies row vectors, so the leftmost factor applies first: scale,
            // then rotation, then translation.
            node.LocalMatrix = Matrix4x4.CreateScale(n.Scale) * Matrix4x4.CreateFromQuaternion(n.Rotation) * Matrix4x4.CreateTranslation(n.Position);
            nodes[i] = node;
            pathOf[i] = n.Parent >= 0 ? pathOf[n.Parent] + "/" + n.Name : n.Name;
            // Paths run from the root, such as "Hips/Spine". When two nodes share a path the later
            // one takes the entry, and curves reach only that one.
            paths[pathOf[i]] = node;
        }
        // Runs after the whole tree exists, since Joints may name nodes at any index and binding
        // reads world matrices that depend on every ancestor's pose.
        for (int i = 0; i < data.Nodes.Length; i++)
        {
            var n = data.Nodes[i];
            if (n.Mesh is not { } m) continue;
            nodes[i].Mesh = MeshOf(model, m, n.Joints.Length > 0);
            if (n.Joints.Length == 0) continue;
            var skin = model.CreateSkin(n.Name);
            skin.BindJoints(nodes[i].WorldMatrix, n.Joints.Select(j => nodes[j]).ToArray());
            nodes[i].Skin = skin;
        }
        foreach (var clip in data.Clips)
        {
            var anim = model.CreateAnimation(clip.Name);
            foreach (var c in clip.Curves)
            {
                // A curve whose path matches no node is dropped silently; the rest of the clip is
                // still written.
                if (!paths.TryGetValue(c.Path, out var node)) continue;
                switch (c.Property)
                {
                    case NodeProperty.Position:
                        anim.CreateTranslationChannel(node, Keys(c, v => new Vector3(v.X, v.Y, v.Z)), true);
                        break;
                    case NodeProperty.Scale:
                        anim.CreateScaleChannel(node, Keys(c, v => new Vector3(v.X, v.Y, v.Z)), true);
                        break;
                    case NodeProperty.Rotation:
                        anim.CreateRotationChannel(node, Keys(c, v => Quaternion.Normalize(new Quaternion(v.X, v.Y, v.Z, v.W))), true);
                        break;
                }
            }
        }
        return model.WriteGLB().ToArray();
    }

    private static Dictionary<float, T> Keys<T>(NodeCurve c, Func<Vector4, T> convert)
    {
        var keys = new Dictionary<float, T>();
        // Stops at the shorter array, so 3 times with 2 values give 2 keys. A repeated time keeps
        // its last value.
        for (int i = 0; i < c.Times.Length && i < c.Values.Length; i++) keys[c.Times[i]] = convert(c.Values[i]);
        return keys;
    }

    private static SharpGLTF.Schema2.Mesh MeshOf(ModelRoot model, MeshData mesh, bool skinned)
    {
        var gltfMesh = model.CreateMesh(mesh.Name);
        var prim = gltfMesh.CreatePrimitive();
        prim.SetVertexAccessor("POSITION", Floats(model, mesh.Positions, DimensionType.VEC3));
        // Attributes of one primitive must have equal counts, so normals that don't pair one to
        // one with positions are left out.
        if (mesh.Normals.Length == mesh.Positions.Length && mesh.Normals.Length > 0) prim.SetVertexAccessor("NORMAL", Floats(model, mesh.Normals, DimensionType.VEC3));
        if (mesh.UV.Length == mesh.Positions.Length && mesh.UV.Length > 0) prim.SetVertexAccessor("TEXCOORD_0", Floats(model, mesh.UV, DimensionType.VEC2));
        if (skinned && mesh.BoneWeights.Length == mesh.Positions.Length)
        {
            // Four slots per vertex: vertex 2 fills 8 to 11. The bone numbers index the skin's
            // joints, so they follow the order of the node's Joints.
            var joints = new ushort[mesh.BoneWeights.Length * 4];
            var weights = new Vector4[mesh.BoneWeights.Length];
            for (int i = 0; i < weights.Length; i++)
            {
                var w = mesh.BoneWeights[i];
                (joints[i * 4], joints[i * 4 + 1], joints[i * 4 + 2], joints[i * 4 + 3]) = ((ushort)w.Bone0, (ushort)w.Bone1, (ushort)w.Bone2, (ushort)w.Bone3);
                weights[i] = new Vector4(w.Weight0, w.Weight1, w.Weight2, w.Weight3);
            }
            var acc = model.CreateAccessor();
            // The stride of 8 bytes is four 2-byte joint indices.
            acc.SetVertexData(model.UseBufferView(MemoryMarshal.AsBytes(joints.AsSpan()).ToArray(), 0, null, 8, BufferMode.ARRAY_BUFFER), 0, weights.Length,
                new SharpGLTF.Memory.AttributeFormat(DimensionType.VEC4, EncodingType.UNSIGNED_SHORT));
            prim.SetVertexAccessor("JOINTS_0", acc);
            prim.SetVertexAccessor("WEIGHTS_0", Floats(model, weights, DimensionType.VEC4));
        }
        var indices = model.CreateAccessor();
        indices.SetIndexData(model.UseBufferView(MemoryMarshal.AsBytes(mesh.Triangles.AsSpan()).ToArray(), 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER), 0, mesh.Triangles.Length, IndexEncodingType.UNSIGNED_INT);
        prim.SetIndexAccessor(indices);
        return gltfMesh;
    }

    private static Accessor Floats<T>(ModelRoot model, T[] data, DimensionType dim) where T : unmanaged
    {
        var acc = model.CreateAccessor();
        var bytes = MemoryMarshal.AsBytes(data.AsSpan()).ToArray();
        // T must be exactly the packed floats that dim names, as its size becomes the stride: a
        // Vector4 with VEC4 gives 16 bytes.
        acc.SetVertexData(model.UseBufferView(bytes, 0, null, Marshal.SizeOf<T>(), BufferMode.ARRAY_BUFFER), 0, data.Length, new SharpGLTF.Memory.AttributeFormat(dim));
        return acc;
    }
}
