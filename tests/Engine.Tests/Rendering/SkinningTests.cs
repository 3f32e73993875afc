using System.Numerics;

namespace Engine.Tests.Rendering;

// A vertex skinned to up to four bones lands on the weighted sum of what each bone's matrix (bind pose, bone,
// back into the renderer's space) makes of it; weights of zero and bone indices out of range are as before.
public sealed class SkinningTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    [Theory]
    [InlineData(0, 0, 0, 0, 1f, 0f, 0f, 0f)]
    [InlineData(0, 1, 0, 0, 0.5f, 0.5f, 0f, 0f)]
    [InlineData(2, 1, 0, 0, 0.7f, 0.3f, 0f, 0f)]
    [InlineData(0, 1, 2, 0, 0.2f, 0.3f, 0.5f, 0f)]
    [InlineData(3, 2, 1, 0, 0.1f, 0.2f, 0.3f, 0.4f)]
    [InlineData(9, 1, 0, 0, 0.6f, 0.4f, 0f, 0f)] // a bone past the list stands for the first
    public void AVertexIsTheWeightedSumOfItsBones(int b0, int b1, int b2, int b3, float w0, float w1, float w2, float w3)
    {
        var body = new SceneObject("body");
        body.Transform.Position = new Vector3(3, 0, -2);
        body.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0, 0);
        var bones = new Transform[4];
        var binds = new Matrix4x4[4];
        for (int i = 0; i < 4; i++)
        {
            bones[i] = new SceneObject("bone" + i, i == 0 ? body.Transform : bones[i - 1]).Transform;
            bones[i].LocalPosition = new Vector3(0.5f * i, 1 + i, 0.25f);
            bones[i].LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f * i, 0.2f, -0.1f * i);
            bones[i].LocalScale = new Vector3(1 + 0.1f * i);
            binds[i] = Matrix4x4.CreateTranslation(-0.2f * i, -1, 0.1f * i);
        }
        var skin = new SceneObject("mesh", body.Transform).Add<SkinnedMeshRenderer>();
        var weight = new BoneWeight4(b0, b1, b2, b3, w0, w1, w2, w3);
        var source = new Vector3(0.3f, 1.7f, -0.4f);
        var mesh = new Mesh("one") { Vertices = [source, source, source], BoneWeights = [weight, weight, weight], BindPoses = binds };
        mesh.Triangles = [0, 1, 2];
        skin.SharedMesh = mesh;
        skin.Bones = bones;

        static Matrix4x4 World(Transform t) =>
            Matrix4x4.CreateScale(t.WorldScale) * Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
        Matrix4x4.Invert(World(skin.Transform), out var toLocal);
        Vector3 By(int bone) => Vector3.Transform(source, binds[bone < 4 ? bone : 0] * World(bones[bone < 4 ? bone : 0]) * toLocal);
        var expected = By(b0) * w0 + (w1 != 0 ? By(b1) * w1 : default) + (w2 != 0 ? By(b2) * w2 : default) + (w3 != 0 ? By(b3) * w3 : default);

        var baked = skin.BakeMesh()!.Vertices[1];
        Assert.True(Vector3.Distance(expected, baked) < 1e-4f, $"{baked} against {expected}");
    }

    public enum Change { Nothing, BoneMoved, BoneSetToSamePose, BodyMoved, SourceVerticesChanged }

    // A body standing as at its last bake keeps its mesh as it was (nothing to skin or send again); anything that
    // moves a vertex skins it again, and the mesh then says so by its version.
    [Theory]
    [InlineData(Change.Nothing, false)]
    [InlineData(Change.BoneSetToSamePose, false)]
    [InlineData(Change.BoneMoved, true)]
    [InlineData(Change.BodyMoved, true)]
    [InlineData(Change.SourceVerticesChanged, true)]
    public void ABodyIsSkinnedAgainOnlyWhenAVertexMoves(Change change, bool skinnedAgain)
    {
        var body = new SceneObject("body");
        var bone = new SceneObject("bone", body.Transform).Transform;
        bone.LocalPosition = new Vector3(0, 1, 0);
        var skin = new SceneObject("mesh").Add<SkinnedMeshRenderer>();
        var mesh = new Mesh("one")
        {
            Vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 0, 1)],
            BoneWeights = [new(0, 0, 0, 0, 1, 0, 0, 0), new(0, 0, 0, 0, 1, 0, 0, 0), new(0, 0, 0, 0, 1, 0, 0, 0)],
            BindPoses = [Matrix4x4.Identity],
        };
        mesh.Triangles = [0, 1, 2];
        skin.SharedMesh = mesh;
        skin.Bones = [bone];
        var baked = skin.BakeMesh()!;
        int version = baked.Vertices.Length == 3 ? baked.Version : -1;
        switch (change)
        {
            case Change.BoneMoved: bone.LocalPosition = new Vector3(0, 2, 0); break;
            case Change.BoneSetToSamePose: bone.LocalPosition = new Vector3(0, 1, 0); break;
            case Change.BodyMoved: body.Transform.Position = new Vector3(5, 0, 0); break;
            case Change.SourceVerticesChanged: mesh.Vertices = [new(0, 0, 0), new(2, 0, 0), new(0, 0, 1)]; break;
        }
        var again = skin.BakeMesh()!;
        Assert.Same(baked, again);
        Assert.Equal(skinnedAgain, again.Version != version);
        var expected = change switch
        {
            Change.BoneMoved => new Vector3(1, 2, 0),
            Change.BodyMoved => new Vector3(6, 1, 0),
            Change.SourceVerticesChanged => new Vector3(2, 1, 0),
            _ => new Vector3(1, 1, 0),
        };
        Assert.True(Vector3.Distance(expected, again.Vertices[1]) < 1e-5f, $"{again.Vertices[1]} against {expected}");
    }

    // Bodies skinned together for a drawing, spread over the cores when there are many, land where each lands
    // skinned alone, though they share a moved bone whose world pose is stale when the drawing starts; a body
    // listed twice is skinned once.
    [Theory]
    [InlineData(5)]
    [InlineData(SkinnedMeshRenderer.SpreadBakesFrom * 4)]
    public void BodiesSkinnedTogetherLandWhereEachLandsAlone(int count)
    {
        var (together, sharedA) = Crowd(count);
        var (alone, sharedB) = Crowd(count);
        SkinnedMeshRenderer.BakeForDrawing(together, 1);
        foreach (var sk in alone) sk.BakeMesh();

        for (int pass = 0; pass < 2; pass++)
        {
            foreach (var (crowd, shared) in new[] { (together, sharedA), (alone, sharedB) })
            {
                shared.LocalPosition = new Vector3(pass, 2 + pass, -1);
                shared.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.2f + pass, 0.1f, 0);
                for (int i = 0; i < crowd.Count; i++)
                    crowd[i].Bones[2].LocalRotation = Quaternion.CreateFromYawPitchRoll(0.01f * i + pass, 0.3f, 0);
            }
            int drawing = 2 + pass;
            SkinnedMeshRenderer.BakeForDrawing([.. together, .. together], drawing);
            for (int i = 0; i < count; i++)
            {
                var expected = alone[i].BakeMesh()!.Vertices;
                Assert.Equal(drawing, together[i].m_bakedAtDrawing);
                Assert.Equal(expected, together[i].m_drawnBake!.Vertices);
            }
        }
    }

    // A crowd under one root, each body skinned to a bone shared by all (as riders to their mount) and two of its own.
    private static (List<SkinnedMeshRenderer> Bodies, Transform Shared) Crowd(int count)
    {
        var root = new SceneObject("crowd").Transform;
        var shared = new SceneObject("shared", root).Transform;
        var bodies = new List<SkinnedMeshRenderer>();
        for (int b = 0; b < count; b++)
        {
            var body = new SceneObject("body" + b, root).Transform;
            body.LocalPosition = new Vector3(b % 10, 0, b / 10);
            var hip = new SceneObject("hip", shared).Transform;
            hip.LocalPosition = new Vector3(0, 1, 0);
            var arm = new SceneObject("arm", hip).Transform;
            arm.LocalPosition = new Vector3(0.5f, 0.2f, 0);
            var skin = new SceneObject("mesh", body).Add<SkinnedMeshRenderer>();
            var vertices = new Vector3[12];
            var weights = new BoneWeight4[12];
            for (int v = 0; v < vertices.Length; v++)
            {
                vertices[v] = new Vector3(0.1f * v, 0.05f * v * v, -0.2f * v);
                weights[v] = new BoneWeight4(v % 3, (v + 1) % 3, 0, 0, 0.75f, 0.25f, 0, 0);
            }
            var mesh = new Mesh("body") { Vertices = vertices, BoneWeights = weights, BindPoses = [Matrix4x4.Identity, Matrix4x4.CreateTranslation(0, -1, 0), Matrix4x4.CreateTranslation(-0.5f, -1.2f, 0)] };
            mesh.Triangles = [0, 1, 2];
            skin.SharedMesh = mesh;
            skin.Bones = [shared, hip, arm];
            bodies.Add(skin);
        }
        return (bodies, shared);
    }
}
