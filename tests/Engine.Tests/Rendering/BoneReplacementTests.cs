using System.Numerics;

namespace Engine.Tests.Rendering;

public sealed class BoneReplacementTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    // A part skinned to one bone, then handed another skeleton's bone at run time (a part sharing the body's
    // skeleton): the next skinning follows the new bone, and moving the old one no longer moves the mesh.
    [Fact]
    public void AReplacedBoneListIsWhatTheMeshIsSkinnedWith()
    {
        var part = new SceneObject("part");
        var own = new SceneObject("own-bone", part.Transform).Transform;
        var skin = new SceneObject("mesh", part.Transform).Add<SkinnedMeshRenderer>();
        var mesh = new Mesh("quad")
        {
            Vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)],
            BoneWeights = [.. Enumerable.Repeat(new BoneWeight4(0, 0, 0, 0, 1, 0, 0, 0), 3)],
            BindPoses = [Matrix4x4.Identity],
        };
        mesh.Triangles = [0, 1, 2];
        skin.SharedMesh = mesh;
        skin.Bones = [own];

        var body = new SceneObject("body-bone").Transform;
        body.Position = new Vector3(0, 5, 0);
        skin.Bones = [body];
        Assert.Equal(5, skin.BakeMesh()!.Vertices[0].Y, 4);
        own.Position = new Vector3(0, -9, 0);
        body.Position = new Vector3(2, 5, 0);
        var baked = skin.BakeMesh()!.Vertices;
        Assert.Equal(new Vector3(2, 5, 0), baked[0]);
        Assert.Equal(new Vector3(3, 5, 0), baked[1]);
    }
}
