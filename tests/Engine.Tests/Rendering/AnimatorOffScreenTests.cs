using System.Numerics;

namespace Engine.Tests.Rendering;

// An animator whose model no camera sees: culled modes leave the bones (or stop), always-animate keeps posing.
public sealed class AnimatorOffScreenTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    private static (Animator animator, Transform bone) Walker(Vector3 at, AnimatorCullingMode mode)
    {
        var model = new SceneObject("walker");
        model.Transform.Position = at;
        var bone = new SceneObject("bone", model.Transform).Transform;
        var mesh = new SceneObject("mesh", model.Transform).Add<MeshRenderer>();
        mesh.SharedMesh = Mesh.Box(Vector3.One);
        var a = model.Add<Animator>();
        a.Clips.Add(new AnimationClip("walk", 4, loops: true)
        {
            NodeCurves = [new NodeCurve("bone", NodeProperty.Position, [0, 4], [Vector4.Zero, new Vector4(0, 0, 4, 0)])],
        });
        a.CullingMode = mode;
        a.Play(Animator.StringToHash("walk"));
        return (a, bone);
    }

    [Theory]
    [InlineData(AnimatorCullingMode.AlwaysAnimate, true, true, true)]
    [InlineData(AnimatorCullingMode.CullUpdateTransforms, true, true, true)]
    [InlineData(AnimatorCullingMode.AlwaysAnimate, false, true, true)]
    [InlineData(AnimatorCullingMode.CullUpdateTransforms, false, true, false)]
    [InlineData(AnimatorCullingMode.CullCompletely, false, false, false)]
    public void OffScreenCullingFollowsTheMode(AnimatorCullingMode mode, bool inView, bool timeMoves, bool bonesMove)
    {
        new SceneObject("cam").Add<Camera>().FieldOfView = 60;
        var (a, bone) = Walker(new Vector3(0, 0, inView ? 5 : -50), mode);
        m_host.Step(1, 0.1f);
        float t0 = a.CurrentNormalizedTime, z0 = bone.LocalPosition.Z;
        m_host.Step(5, 0.1f);
        Assert.Equal(timeMoves, a.CurrentNormalizedTime > t0);
        Assert.Equal(bonesMove, bone.LocalPosition.Z > z0 + 0.1f);
    }

    // Without any camera nothing is off screen: headless stepping poses every model.
    [Fact]
    public void WithoutACameraEveryModelPoses()
    {
        var (a, bone) = Walker(new Vector3(0, 0, -50), AnimatorCullingMode.CullCompletely);
        m_host.Step(5, 0.1f);
        Assert.False(a.IsOffScreen());
        Assert.True(bone.LocalPosition.Z > 0.1f);
    }

    // The animator keeps the model's renderers between frames; a renderer that joins or leaves the model, or is
    // switched off, changes what counts as seen from the next frame on. A model whose renderers are all switched
    // off stays culled; one with none on active objects is never off screen.
    [Fact]
    public void RenderersJoiningAndLeavingTheModelCount()
    {
        new SceneObject("cam").Add<Camera>().FieldOfView = 60;
        var (a, _) = Walker(new Vector3(0, 0, -50), AnimatorCullingMode.CullCompletely);
        float Advance()
        {
            float t = a.CurrentNormalizedTime;
            m_host.Step(2, 0.1f);
            return a.CurrentNormalizedTime - t;
        }
        m_host.Step(1, 0.1f);
        Assert.Equal(0, Advance());

        // A part in view, made under the model after it was first culled.
        var part = new SceneObject("part", a.Transform);
        part.Transform.Position = new Vector3(0, 0, 5);
        part.Add<MeshRenderer>().SharedMesh = Mesh.Box(Vector3.One);
        Assert.True(Advance() > 0);

        part.Get<MeshRenderer>()!.Enabled = false;
        Assert.Equal(0, Advance());
        part.Get<MeshRenderer>()!.Enabled = true;
        Assert.True(Advance() > 0);

        // Moved out of the model, it no longer speaks for it; moved back in, it does again.
        part.Transform.SetParent(null);
        Assert.Equal(0, Advance());
        part.Transform.SetParent(a.Transform);
        Assert.True(Advance() > 0);

        // A renderer added to an object already in the model counts too.
        var other = new SceneObject("other");
        other.Transform.Position = new Vector3(1, 0, 5);
        other.Transform.SetParent(a.Transform);
        part.Activate(false);
        Assert.Equal(0, Advance());
        other.Add<MeshRenderer>().SharedMesh = Mesh.Box(Vector3.One);
        Assert.True(Advance() > 0);

        foreach (var r in a.Object.FindAllInTree<MeshRenderer>()) r.Enabled = false;
        Assert.Equal(0, Advance());
        foreach (var t in a.Transform.Children.ToArray()) t.Object.Activate(false);
        Assert.True(Advance() > 0);
    }

    // A renderer switched off after the cull that saw it leaves the model unseen at once, as its animator asks.
    [Fact]
    public void ARendererSwitchedOffAfterTheCullNoLongerSpeaksForTheModel()
    {
        new SceneObject("cam").Add<Camera>().FieldOfView = 60;
        var (a, _) = Walker(new Vector3(0, 0, 5), AnimatorCullingMode.CullCompletely);
        m_host.Step(2, 0.1f);
        Assert.False(a.IsOffScreen());
        a.Object.FindAllInTree<MeshRenderer>()[0].Enabled = false;
        Assert.True(a.IsOffScreen());
    }

    // A model seated inside another (a rider on its mount): a renderer of the inner model is the outer's too, so
    // seeing it keeps both posing; moved out of the outer model it speaks for the inner one only.
    [Fact]
    public void ARendererOfANestedModelSpeaksForBothAnimators()
    {
        new SceneObject("cam").Add<Camera>().FieldOfView = 60;
        var (outer, _) = Walker(new Vector3(0, 0, -50), AnimatorCullingMode.CullCompletely);
        var (inner, _) = Walker(new Vector3(0, 0, 5), AnimatorCullingMode.CullCompletely);
        inner.Transform.SetParent(outer.Transform, true);
        m_host.Step(2, 0.1f);
        Assert.False(outer.IsOffScreen());
        Assert.False(inner.IsOffScreen());

        inner.Transform.SetParent(null, true);
        m_host.Step(2, 0.1f);
        Assert.True(outer.IsOffScreen());
        Assert.False(inner.IsOffScreen());
    }
}
