using System.Numerics;

namespace Engine;

/// <summary>
/// A decoded mesh as plain arrays, made off the main thread; <see cref="ToMesh"/> turns it into a
/// <see cref="Mesh"/> on the main thread.
/// </summary>
public sealed class MeshData
{
    public string Name { get; init; } = "Mesh";
    public Vector3[] Positions { get; init; } = Array.Empty<Vector3>();
    public Vector3[] Normals { get; init; } = Array.Empty<Vector3>();
    public Vector2[] UV { get; init; } = Array.Empty<Vector2>();
    public Vector2[] UV2 { get; init; } = Array.Empty<Vector2>();
    public int[] Triangles { get; init; } = Array.Empty<int>();

    /// <summary>Skinned meshes: the bones per vertex (indices into <see cref="BindPoses"/>) and each bone's inverse bind pose.</summary>
    public BoneWeight4[] BoneWeights { get; init; } = Array.Empty<BoneWeight4>();
    public Matrix4x4[] BindPoses { get; init; } = Array.Empty<Matrix4x4>();

    public Mesh ToMesh()
    {
        var mesh = new Mesh(Name) { Vertices = Positions, Normals = Normals, UV = UV, UV2 = UV2, BoneWeights = BoneWeights, BindPoses = BindPoses };
        mesh.Triangles = Triangles;
        return mesh;
    }
}
