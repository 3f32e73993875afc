/*
 * Checks ground probing, raycasts and camera helpers in a headless scene made of box colliders.
 * Each test builds its own slabs or cameras after a new HeadlessHost has been created, and Dispose
 * tears that host down again. Slab places boxes by the height of their top face, so expected hit
 * heights can be read straight from its arguments. Several cases also fix what the out position
 * holds when a probe returns false.
 */
using System.Numerics;
using Engine;
using Game.Util;

namespace Game.Tests.Util;

// MyUtils keeps static scratch lists and buffers, so these tests do not run beside other users of them.
[Collection(GlobalStateCollection.Name)]
public class MyUtilsGroundTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// The box is 1 thick and centred at y - 0.5, so its top face lies exactly at y; it reaches 5
    /// units from its centre along X and Z. Without a renderer it can still be hit by rays.
    /// </summary>
    private static BoxCollider Slab(string name, float y, LayerName layer, float x = 0, bool withRenderer = true)
    {
        var go = new SceneObject(name) { Layer = (int)layer };
        go.Transform.Position = new Vector3(x, y - 0.5f, 0);
        var box = go.Add<BoxCollider>();
        box.Size = new Vector3(10, 1, 10);
        if (withRenderer) go.Add<MeshRenderer>().SharedMesh = Mesh.Box(new Vector3(10, 1, 10));
        return box;
    }

    [Fact]
    public void GroundAndColliderMeshPoints()
    {
        Slab("ground", 3, LayerName.Ground);
        Slab("push", 4, LayerName.Camera_Push);
        Assert.True(MyUtils.GetPointOnGround(1, 2, out var pos));
        // The ground probe ignores the Camera_Push slab at 4 and returns the Ground top at 3
        // raised by 0.02. The collider mesh probe below does see the slab at 4 and adds no lift.
        Assert.Equal(3.02f, pos.Y, 4);
        Assert.Equal((1f, 2f), (pos.X, pos.Z));
        Assert.True(MyUtils.GetPointOnSceneColliderMesh(1, 2, out pos));
        Assert.Equal(new Vector3(1, 4, 2), pos);
        // The query point lies under the slab, whose bottom is at 2. A hit at 3 means the ray
        // meets the top face, so it comes from above the given point.
        Assert.True(MyUtils.GetNearestHitInGround(new Vector3(0, 0, 0), out var hit, 1000));
        Assert.Equal(3f, hit.Point.Y, 4);
    }

    [Fact]
    public void HolesAndGroundBelowZero()
    {
        Slab("low", -5, LayerName.Ground);
        Assert.False(MyUtils.GetPointOnSceneColliderMesh(1, 2, out var pos));
        // On failure the position still carries the requested X and Z with height 0, so callers
        // must look at the return value before using it.
        Assert.Equal(new Vector3(1, 0, 2), pos);
        Assert.False(MyUtils.GetPointOnGround(50, 50, out pos));
        Assert.Equal(new Vector3(50, 0, 50), pos);
    }

    [Fact]
    public void HigherOfTwoSurfacesAndTheRendererTest()
    {
        Slab("a", 1, LayerName.Ground);
        var b = Slab("b", 2, LayerName.Ground);
        Assert.True(MyUtils.GetPointOnGround(0, 0, out var pos, true));
        Assert.Equal(2.02f, pos.Y, 4);
        b.Object.Get<MeshRenderer>()!.Enabled = false;
        // With the last argument true, the higher surface must have an enabled renderer. The lower
        // slab is not used instead: the result is false although the position still holds 2.02.
        Assert.False(MyUtils.GetPointOnGround(0, 0, out pos, true));
        Assert.Equal(2.02f, pos.Y, 4);
    }

    [Fact]
    public void SharedBufferSortsAndCaps()
    {
        // The tops lie at 1, 3, 5 up to 139, so the ray passes through 70 separate slabs, more
        // than the 64 hits the shared buffer returns.
        for (int i = 0; i < 70; i++) Slab("s" + i, i * 2 + 1, LayerName.Ground, withRenderer: false);
        var (hits, count) = RaycastHelper.RaycastAllAsend(new Vector3(0, 1000, 0), -Vector3.UnitY, 5000, 1 << (int)LayerName.Ground);
        // The returned array is the static buffer itself, so a caller must read its hits before
        // the next cast overwrites them, and only up to count.
        Assert.Same(RaycastHelper.raycastResults, hits);
        Assert.Equal(64, count);
        for (int i = 1; i < count; i++) Assert.True(hits![i - 1].Distance <= hits[i].Distance);
        Assert.Equal((null, 0), RaycastHelper.RaycastAll(new Vector3(500, 1000, 0), -Vector3.UnitY, 5000));
        Assert.Null(RaycastHelper.RaycastNearest(new Vector3(500, 1000, 0), -Vector3.UnitY, 5000));
    }

    [Fact]
    public void SortByDistance()
    {
        var hits = new[] { new RayHit { Distance = 5 }, new RayHit { Distance = 1 }, new RayHit { Distance = 3 } };
        RaycastHelper.SortByDistanceAscend(hits, 3);
        Assert.Equal(new[] { 1f, 3f, 5f }, hits.Select(h => h.Distance));
    }

    [Fact]
    public void MaskedNearestSkipsTriggers()
    {
        // The trigger's top at 8 is closer to the ray start at 100 than the solid one at 3, so
        // picking by distance alone would return the wrong collider.
        var trigger = Slab("trigger", 8, LayerName.Ground, withRenderer: false);
        trigger.IsTrigger = true;
        var solid = Slab("solid", 3, LayerName.Ground, withRenderer: false);
        var hit = RaycastHelper.RaycastNearest(new Vector3(0, 100, 0), -Vector3.UnitY, 500, 1 << (int)LayerName.Ground);
        Assert.Same(solid, hit!.Value.Collider);
    }

    [Theory]
    [InlineData(29f, false)]
    [InlineData(31f, true)]
    public void OutOfCameraByHorizontalAngle(float degrees, bool outside)
    {
        var cam = new SceneObject("cam").Add<Camera>();
        // Half of 60 is 30, so 29 is inside and 31 outside. The target is also raised by 5: its
        // full angle in the first case would be about 38.5 degrees, so the height must be left
        // out.
        cam.FieldOfView = 60;
        var target = new SceneObject("t");
        float r = degrees * MathF.PI / 180;
        target.Transform.Position = new Vector3(MathF.Sin(r) * 10, 5, MathF.Cos(r) * 10);
        Assert.Equal(outside, MyUtils.IsOutCamera(target, cam, 0));
    }

    [Fact]
    public void JoystickDirectionFollowsTheMainCamera()
    {
        var cam = new SceneObject("cam") { Tag = "MainCamera" }.Add<Camera>();
        // The yaw turns forward to +X and right to -Z. The pitch of 0.3 would shorten X to about
        // 0.955 if it were not flattened out before normalizing.
        cam.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI / 2, 0.3f, 0);
        var d = MyUtils.GetFreeModeDirection(0, 1);
        Assert.Equal(1f, d.X, 4);
        var right = MyUtils.GetFreeModeDirection(1, 0);
        Assert.Equal(-1f, right.Z, 4);
    }

    [Fact]
    public void ScreenEdgesAndCentreTouches()
    {
        // The right edge is exclusive: x equal to the width is already outside, one pixel less is
        // inside.
        Assert.True(MyUtils.IsScreenPointOutOfViewFustum(new Vector3(Screen.Width, 1, 0)));
        Assert.False(MyUtils.IsScreenPointOutOfViewFustum(new Vector3(Screen.Width - 1, 1, 0)));
        var cam = new SceneObject("cam").Add<Camera>();
        var drag = new SceneObject("drag").Transform;
        // A touch at the centre gives no direction and leaves the object in place, while one at
        // the right edge moves it 5 units along X in a single call.
        MyUtils.CameraFollowMove(new Vector2(Screen.Width / 2, Screen.Height / 2), drag, cam, 5, 0.1f);
        Assert.Equal(Vector3.Zero, drag.Position);
        MyUtils.CameraFollowMove(new Vector2(Screen.Width, Screen.Height / 2), drag, cam, 5, 0.1f);
        Assert.Equal(new Vector3(5, 0, 0), drag.Position);
    }
}
