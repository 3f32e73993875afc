/*
 * Builds a small arm model in code, writes it to a content folder with a controller and a
 * template, and checks the objects instantiated from them. Arm supplies nodes, skin and clips, and
 * Spawn loads the template and instantiates it. The tests then pose the arm by stepping its
 * Animator, by Play with a normalized time or through the host's frame loop, and compare the tip's
 * position with the rotation of the lower bone. A last test decodes truncated model bytes
 * directly.
 */
using System.Numerics;

namespace Engine.Tests.Meshes;

/// <summary>Skinned models: nodes become objects, skins follow their bones, clips pose the nodes headless.</summary>
public sealed class ModelFileTests : IDisposable
{
    private const string Dir = "Assets/Res/models/";
    /// <summary>
    /// The controller names its clips as file#clip, relative to its own folder, while the template
    /// needs full paths, so "DIR/" is replaced with Dir. "wave" loops and is the default state;
    /// "fold" plays once.
    /// </summary>
    private readonly ContentFolder m_content = new("modelfile", c =>
    {
        c.Write(Dir + "arm.glb", ModelFileWriter.Write(Arm()));
        c.Write(Dir + "arm.actl", """{"layers":[{"defaultState":"wave","states":[{"name":"wave","clip":"arm.glb#wave","loop":true},{"name":"fold","clip":"arm.glb#fold"}]}]}""");
        c.Write(Dir + "arm.tmpl", """{"format":"tmpl/1","root":{"name":"arm","components":[{"type":"ModelBody","fields":{"m_model":{"asset":"DIR/arm.glb"},"m_controller":{"asset":"DIR/arm.actl"}}}]}}""".Replace("DIR/", Dir));
    });

    public void Dispose() => m_content.Dispose();

    // Two bones one unit apart; a box on the lower bone. "wave" turns the lower bone 90° about z over 1 s,
    // "fold" turns it to 180° over 2 s.
    private static ModelData Arm()
    {
        var positions = new Vector3[8];
        // The bits of i choose the corner: bit 0 the side in x, bit 1 height 1 or 2, bit 2 the
        // side in z. For example, i = 5 gives (0.1, 1, 0.1).
        for (int i = 0; i < 8; i++) positions[i] = new Vector3((i & 1) != 0 ? 0.1f : -0.1f, (i & 2) != 0 ? 2 : 1, (i & 4) != 0 ? 0.1f : -0.1f);
        // Each vertex follows bone 1, the lower one, at full weight. That bone rests at height 1,
        // so its bind pose moves the box down by 1 into the bone's own space.
        var mesh = new MeshData
        {
            Name = "skin",
            Positions = positions,
            Triangles = [0, 2, 1, 1, 2, 3, 4, 5, 6, 5, 7, 6, 0, 1, 4, 1, 5, 4, 2, 6, 3, 3, 6, 7, 0, 4, 2, 2, 4, 6, 1, 3, 5, 3, 7, 5],
            BoneWeights = positions.Select(_ => new BoneWeight4(1, 0, 0, 0, 1, 0, 0, 0)).ToArray(),
            BindPoses = [Matrix4x4.Identity, Matrix4x4.CreateTranslation(0, -1, 0)],
        };
        // The "is var q" pattern matches any value and only names the quaternion inside the
        // expression, so the default branch is not reached.
        static Vector4 Z(float deg) => Rotations.Euler(0, 0, deg) is var q ? new Vector4(q.X, q.Y, q.Z, q.W) : default;
        // A node's number is its parent's index, with -1 for a root, and positions are relative to
        // the parent, which puts the tip at height 2. The skin's [0, 1] are node indexes in the
        // order of its bind poses. "fold" has a key at 90° because a direct turn from 0° to 180°
        // has no single shortest direction.
        return new ModelData
        {
            Name = "arm",
            Nodes =
            [
                new("upper", -1, Vector3.Zero, Quaternion.Identity, Vector3.One, null, []),
                new("lower", 0, new Vector3(0, 1, 0), Quaternion.Identity, Vector3.One, null, []),
                new("tip", 1, new Vector3(0, 1, 0), Quaternion.Identity, Vector3.One, null, []),
                new("skin", -1, Vector3.Zero, Quaternion.Identity, Vector3.One, mesh, [0, 1]),
            ],
            Clips =
            [
                new("wave", 1, [new NodeCurve("upper/lower", NodeProperty.Rotation, [0, 1], [Z(0), Z(90)])]),
                new("fold", 2, [new NodeCurve("upper/lower", NodeProperty.Rotation, [0, 1, 2], [Z(0), Z(90), Z(180)])]),
            ],
        };
    }

    private static SceneObject Spawn() => SceneObject.Instantiate(Assets.Load<ObjectTemplate>(Dir + "arm.tmpl")!);

    [Fact]
    public void TheTemplateBuildsTheNodeTreeWithASkinOverItsBones()
    {
        var arm = Spawn();
        var lower = arm.Transform.FindPath("upper/lower")!;
        var skin = arm.Transform.FindPath("skin")!.Object.Get<SkinnedMeshRenderer>()!;
        Assert.Equal([arm.Transform.FindPath("upper")!, lower], skin.Bones);
        Assert.Equal(new Vector3(0, 2, 0), arm.Transform.FindPath("upper/lower/tip")!.Position);
        var animator = arm.Get<Animator>()!;
        Assert.Equal(AnimHash.Of("wave"), animator.Current(0).NameHash);
        Assert.Equal(2, animator.Clips.Count);
    }

    [Fact]
    public void BonesMoveWithTheClipAndTheSkinFollowsThem()
    {
        var arm = Spawn();
        var animator = arm.Get<Animator>()!;
        var tip = arm.Transform.FindPath("upper/lower/tip")!;
        var skin = arm.Transform.FindPath("skin")!.Object.Get<SkinnedMeshRenderer>()!;
        float topBefore = skin.BakeMesh()!.Vertices.Max(v => v.Y);
        // Speed 0 does not hold back an explicit Step: the two half-second steps still bring
        // "wave" to 45° and then to 90°.
        animator.Speed = 0;
        animator.Step(0.5f);
        AssertNear(new Vector3(-MathF.Sin(MathF.PI / 4), 1 + MathF.Cos(MathF.PI / 4), 0), tip.Position);
        animator.Step(0.5f);
        AssertNear(new Vector3(-1, 1, 0), tip.Position);
        // The box stood on the lower bone from height 1 to 2; turned 90° it lies along −x at height 1.
        var baked = skin.BakeMesh()!.Vertices;
        Assert.Equal(2.0f, topBefore, 3);
        // Turned by 90°, the box's half width of 0.1 becomes height, so its top is at 1.1 and its
        // far end at x = -1.
        Assert.InRange(baked.Max(v => v.Y), 1.09f, 1.11f);
        Assert.InRange(baked.Min(v => v.X), -1.01f, -0.99f);
    }

    // A clip played once holds its last pose at normalized time 1 and beyond; a looping one wraps, with a whole
    // normalized time above 0 at its end pose.
    [Theory]
    [InlineData("fold", 1f, 180f)]
    [InlineData("fold", 1.5f, 180f)]
    [InlineData("fold", 0.5f, 90f)]
    [InlineData("wave", 1f, 90f)]
    [InlineData("wave", 1.5f, 45f)]
    public void NormalizedTimeOneReachesTheClipsEnd(string state, float normalized, float degrees)
    {
        var arm = Spawn();
        // The position is read without a step in between, so Play must apply the pose at once.
        // "wave" at 1.5 wraps to 0.5, which is 45° and puts the tip near (-0.71, 1.71, 0).
        arm.Get<Animator>()!.Play(AnimHash.Of(state), 0, normalized);
        float rad = degrees * MathF.PI / 180;
        AssertNear(new Vector3(-MathF.Sin(rad), 1 + MathF.Cos(rad), 0), arm.Transform.FindPath("upper/lower/tip")!.Position);
    }

    [Fact]
    public void TheFrameLoopAdvancesThePose()
    {
        var arm = Spawn();
        var tip = arm.Transform.FindPath("upper/lower/tip")!;
        // Ten frames of 0.05 s make half a second, where the tip is near x = -0.71. The looser
        // bound of -0.3 does not depend on exactly which frame starts the clip.
        m_content.Host.Step(10, 0.05f);
        Assert.True(tip.Position.X < -0.3f, $"tip at {tip.Position}");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(40)]
    [InlineData(200)]
    public void DamagedModelsAreRefusedWithAReason(int cut)
    {
        var bytes = ModelFileWriter.Write(Arm());
        // Math.Min keeps the range valid, since slicing past the end would throw before the
        // decoder ran. A cut of 0 tests empty input.
        var damaged = bytes[..Math.Min(cut, bytes.Length)];
        Assert.Null(ModelFile.Decode("arm", damaged, out var why));
        Assert.NotEmpty(why);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
