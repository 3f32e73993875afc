/*
 * Checks how MyUtils copies scene objects and adjusts renderers and scales, using a fresh headless
 * host for each test. Waker counts its awake calls, which lets the copy tests see whether a
 * behaviour was woken once even when its parent or template is inactive. The remaining tests
 * compare transforms, bounds and components after a single call to a helper.
 */
using System.Numerics;
using Engine;
using Game.Util;

namespace Game.Tests.Util;

// MyUtils keeps static scratch lists and buffers, so these tests do not run beside other users of them.
[Collection(GlobalStateCollection.Name)]
public class MyUtilsInstancesTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    private sealed class Waker : Behaviour
    {
        public int Awakes { get; private set; }
        protected override void OnAwake() => Awakes++;
    }

    [Fact]
    public void CopyUnderAnInactiveParentWakesOnceAndStaysPut()
    {
        var template = new SceneObject("t");
        template.Add<Waker>();
        template.Transform.LocalPosition = new Vector3(1, 2, 3);
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Activate(false);
        var copy = MyUtils.Instantiate(template, parent.Transform);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        // The copy is active itself but hidden by its parent, and its behaviour has still been
        // woken exactly once.
        Assert.False(copy.ActiveInTree);
        Assert.True(copy.SelfActive);
        Assert.Equal(1, copy.Get<Waker>()!.Awakes);
        // The local position is kept as it was in the template; the parent's offset of 10 is not
        // compensated for.
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.LocalPosition);
    }

    [Fact]
    public void InactiveTemplateIsToggledActiveTemplateIsNot()
    {
        var off = new SceneObject("off");
        off.Add<Waker>();
        off.Activate(false);
        var copy = MyUtils.Instantiate(off);
        // Waking the copy must not leave it switched on: it ends up inactive like its template,
        // with one awake call.
        Assert.False(copy.SelfActive);
        Assert.Equal(1, copy.Get<Waker>()!.Awakes);
        var on = new SceneObject("on");
        on.Add<Waker>();
        Assert.Equal(1, MyUtils.Instantiate(on).Get<Waker>()!.Awakes);
    }

    [Fact]
    public void RootBonesAndBoundsWithoutAMover()
    {
        var character = new SceneObject("c");
        var skin = new SceneObject("skin", character.Transform).Add<SkinnedMeshRenderer>();
        skin.RootBone = character.Transform;
        MyUtils.RemoveRootBonesAndSetBounds(character);
        Assert.Null(skin.RootBone);
        // No CharacterMover is present, so these extents and the half-unit lift below are the
        // values used when there is no shape to measure.
        Assert.Equal(new Vector3(0.5f, 0.5f, 1), skin.LocalBounds.Extents);
        Assert.Equal(new Vector3(0, 0.5f, 0), skin.Transform.LocalPosition);
    }

    [Fact]
    public void ScaleToTargetNeverBelowOne()
    {
        var target = new SceneObject("target");
        var mover = target.Add<CharacterMover>();
        mover.Radius = 2;
        var obj = new SceneObject("ring").Transform;
        MyUtils.AdjustObjLocalScaleWithTargetShape(obj, target);
        // The scale is twice the radius on each axis, 2 giving 4. A radius of 0.1 would give 0.2
        // and is raised to 1.
        Assert.Equal(new Vector3(4), obj.LocalScale);
        mover.Radius = 0.1f;
        MyUtils.AdjustObjLocalScaleWithTargetShape(obj, target);
        Assert.Equal(Vector3.One, obj.LocalScale);
    }

    [Fact]
    public void PureCameraCopy()
    {
        var camObj = new SceneObject("cam");
        camObj.Add<Camera>();
        camObj.Add<BoxCollider>();
        new SceneObject("child", camObj.Transform);
        var copy = MyUtils.CloneCameraPurely(camObj.Get<Camera>()!)!;
        // The copy is inspected only after one host step, so the test does not promise that the
        // collider and the child are gone as soon as the call returns.
        m_host.Step();
        Assert.NotNull(copy.Get<Camera>());
        Assert.Null(copy.Get<BoxCollider>());
        Assert.Equal(0, copy.Transform.ChildCount);
    }
}
