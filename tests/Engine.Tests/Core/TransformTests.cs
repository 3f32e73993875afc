/*
 * Checks the transform arithmetic: the Euler convention, how a child's pose is built from its
 * parent's, reparenting, hierarchy paths and LookAt. Expected values are worked out by hand and
 * compared with a small tolerance where floats are involved.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// The squared distance must stay below 1e-8, which allows the points to lie up to 0.0001
    /// apart.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.DistanceSquared(expected, actual) < 1e-8f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]    // positive yaw turns +Z toward +X
    [InlineData(90, 0, 0, 0, -1, 0)]   // positive pitch looks down
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void EulerAnglesFollowTheGameConvention(float x, float y, float z, float fx, float fy, float fz)
    {
        var o = new SceneObject("O");
        o.Transform.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), o.Transform.Forward);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 100, 5)]
    [InlineData(0, 270, 0)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = Rotations.Euler(x, y, z);
        var back = Rotations.Euler(Rotations.ToEuler(q));
        // The rotations are compared and not the angles, since different angles can describe one
        // rotation. A quaternion and its negative are the same rotation too, hence the absolute
        // value; 0.99999 allows about half a degree.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f);
    }

    [Fact]
    public void ChildPoseComposesWithItsParentAndReparentingKeepsTheWorldPose()
    {
        var parent = new SceneObject("P");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("C", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // The local point (0, 0, 1) is scaled to (0, 0, 2), turned by the 90 degree yaw to (2, 0,
        // 0) and moved by the parent's position to (12, 0, 0).
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(new Vector3(1, 0, 0), child.Transform.Forward);
        Near(new Vector3(2, 2, 2), child.Transform.WorldScale);

        // By default the world pose is kept, so with no parent left the local scale takes over the
        // 2 that came from the parent.
        child.Transform.SetParent(null);
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(new Vector3(2, 2, 2), child.Transform.LocalScale);

        // Without keepWorld the local numbers stay and the world pose changes: (12, 0, 0) is
        // scaled to 24, turned to (0, 0, -24) and ends at (10, 0, -24).
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        Near(parent.Transform.LocalToWorldPoint(new Vector3(12, 0, 0)), child.Transform.Position);
        Near(new Vector3(12, 0, 0), parent.Transform.WorldToLocalPoint(child.Transform.Position));
    }

    [Fact]
    public void HierarchyPathsAndSiblingOrder()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a", root.Transform);
        var b = new SceneObject("b", a.Transform);
        var c = new SceneObject("c", root.Transform);
        Assert.Same(b.Transform, root.Transform.FindPath("a/b"));
        Assert.Null(root.Transform.FindPath("a/x"));
        Assert.Same(b, SceneObject.FindByName("root/a/b"));
        Assert.Same(b, SceneObject.FindByName("b"));
        c.Transform.MoveToFirst();
        Assert.Same(c.Transform, root.Transform.GetChild(0));
        Assert.Same(root.Transform, b.Transform.Root);

        using var log = new LogCapture();
        // A parent below its own child would close a loop. The call logs an error and leaves the
        // root without a parent.
        root.Transform.SetParent(b.Transform);
        Assert.Null(root.Transform.Parent);
        Assert.Contains(log.Errors, e => e.Contains("own descendant"));
    }

    [Fact]
    public void LookAtPointsForwardAtTheTarget()
    {
        var o = new SceneObject("O");
        o.Transform.Position = new Vector3(0, 1, -5);
        o.Transform.LookAt(new Vector3(3, 1, -5));
        Near(Vector3.UnitX, o.Transform.Forward);
        Near(Vector3.UnitY, o.Transform.Up);
    }
}
