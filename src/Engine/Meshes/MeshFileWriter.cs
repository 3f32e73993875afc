/*
 * Builds a glTF model in memory with one scene, one node and one indexed triangle primitive, then
 * serialises it to bytes. Write copies each vertex array into a buffer view of its own through
 * Vec3 and Vec2. Bone weights and bind poses are not written, so a skinned mesh comes back as a
 * rigid one.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using SharpGLTF.Schema2;

namespace Engine;

/// <summary>Writes a mesh as a one-node ".glb" model that <see cref="MeshFile"/> reads back (content tools and tests).</summary>
public static class MeshFileWriter
{
    public static byte[] Write(MeshData mesh)
    {
        var model = ModelRoot.CreateModel();
        var gltfMesh = model.CreateMesh(mesh.Name);
        var prim = gltfMesh.CreatePrimitive();
        prim.SetVertexAccessor("POSITION", Vec3(model, mesh.Positions));
        // An optional attribute is written only when it has one entry per vertex; otherwise it is
        // left out and MeshFile returns an empty array for it.
        if (mesh.Normals.Length == mesh.Positions.Length && mesh.Normals.Length > 0) prim.SetVertexAccessor("NORMAL", Vec3(model, mesh.Normals));
        if (mesh.UV.Length == mesh.Positions.Length && mesh.UV.Length > 0) prim.SetVertexAccessor("TEXCOORD_0", Vec2(model, mesh.UV));
        if (mesh.UV2.Length == mesh.Positions.Length && mesh.UV2.Length > 0) prim.SetVertexAccessor("TEXCOORD_1", Vec2(model, mesh.UV2));
        // Non-negative ints have the same bits as unsigned ones, so the array can be copied as raw
        // bytes and declared UNSIGNED_INT.
        var indexBytes = MemoryMarshal.AsBytes(mesh.Triangles.AsSpan()).ToArray();
        var indices = model.CreateAccessor();
        indices.SetIndexData(model.UseBufferView(indexBytes, 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER), 0, mesh.Triangles.Length, IndexEncodingType.UNSIGNED_INT);
        prim.SetIndexAccessor(indices);
        model.UseScene("Scene").CreateNode(mesh.Name).Mesh = gltfMesh;
        return model.WriteGLB().ToArray();
    }

    private static Accessor Vec3(ModelRoot model, Vector3[] data)
    {
        var acc = model.CreateAccessor();
        var bytes = MemoryMarshal.AsBytes(data.AsSpan()).ToArray();
        // The stride of 12 is three 4-byte floats, matching Vector3's layout with no padding.
        acc.SetVertexData(model.UseBufferView(bytes, 0, null, 12, BufferMode.ARRAY_BUFFER), 0, data.Length, new SharpGLTF.Memory.AttributeFormat(DimensionType.VEC3));
        return acc;
    }

    private static Accessor Vec2(ModelRoot model, Vector2[] data)
    {
        var acc = model.CreateAccessor();
        var bytes = MemoryMarshal.AsBytes(data.AsSpan()).ToArray();
        // Two 4-byte floats make the stride of 8.
        acc.SetVertexData(model.UseBufferView(bytes, 0, null, 8, BufferMode.ARRAY_BUFFER), 0, data.Length, new SharpGLTF.Memory.AttributeFormat(DimensionType.VEC2));
        return acc;
    }
}
