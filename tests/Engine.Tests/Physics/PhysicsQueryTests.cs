/*
 * Checks the static scene queries of Engine.Physics (ray, capsule and sphere casts) against small
 * scenes whose hit distances can be worked out by hand. xUnit makes a new instance of the class
 * for every test case, so each case starts with its own HeadlessHost, and Dispose ends it. A test
 * places objects with At or Make, casts, and compares the collider, distance or point it gets
 * back. The shared Down ray starts at y = 100, so a surface at height h under it is hit at
 * distance 100 - h.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

public class PhysicsQueryTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    private static SceneObject At(string name, Vector3 pos, int layer = 0)
    {
        var go = new SceneObject(name);
        go.Transform.Position = pos;
        go.Layer = layer;
        return go;
    }

    private static readonly Ray Down = new(new Vector3(0, 100, 0), -Vector3.UnitY);

    /// <summary>
    /// Expected distances follow from the top of the shape Make puts at y = 3: half of the box's
    /// height 1 gives 3.5, half of the capsule's height 2 gives 4, and the flat mesh and
    /// heightfield stay at 3. The sphere's 3.5 relies on a default radius of 0.5.
    /// </summary>
    public static TheoryData<string, float> Kinds => new()
    {
        { "box", 100 - 3.5f },
        { "sphere", 100 - 3.5f },
        { "capsule", 100 - 4f },
        { "mesh", 100 - 3f },
        { "heightfield", 100 - 3f },
    };

    private static Collider Make(string kind)
    {
        var go = At(kind, new Vector3(0, 3, 0));
        switch (kind)
        {
            case "box":
                var b = go.Add<BoxCollider>();
                b.Size = new Vector3(4, 1, 4);
                return b;
            case "sphere":
                return go.Add<SphereCollider>();
            case "capsule":
                var c = go.Add<CapsuleCollider>();
                c.Height = 2;
                return c;
            case "mesh":
                var m = go.Add<MeshCollider>();
                m.SharedMesh = Mesh.Plane(10, 4);
                return m;
            default:
                // A heightfield spreads from its own position towards +x and +z, so it is moved
                // back by 8 to bring the ray at x = z = 0 over its inside and not its corner.
                go.Transform.Position = new Vector3(-8, 3, -8);
                var h = go.Add<HeightfieldCollider>();
                h.Heights = new float[17, 17];
                return h;
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void RayHitsEveryColliderKind(string kind, float distance)
    {
        var c = Make(kind);
        Assert.True(Engine.Physics.CastRay(Down, out var hit));
        Assert.Same(c, hit.Collider);
        Assert.Equal(distance, hit.Distance, 3);
        Assert.Equal(100 - distance, hit.Point.Y, 3);
        Assert.True(hit.Normal.Y > 0.99f);
        // A limit 0.01 short of the surface must miss, which shows that the maximum distance is
        // applied to this kind of collider too.
        Assert.False(Engine.Physics.CastRay(Down, out _, distance - 0.01f));
    }

    [Fact]
    public void MasksAndTriggers()
    {
        // The trigger lies above the ground, so it is the first hit whenever the query sees
        // triggers, and the ground is hit only when it does not.
        var trigger = At("trigger", new Vector3(0, 10, 0), 4).Add<BoxCollider>();
        trigger.IsTrigger = true;
        var ground = At("ground", Vector3.Zero, 21).Add<BoxCollider>();
        Assert.True(Engine.Physics.CastRay(Down, out var hit));
        Assert.Same(trigger, hit.Collider);
        Assert.True(Engine.Physics.CastRay(Down, out hit, float.PositiveInfinity, Engine.Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        Assert.Same(ground, hit.Collider);
        // This switch changes only what a query does when it states no trigger mode: the plain
        // cast now skips the trigger, while the later cast with Collide still finds it.
        Engine.Physics.QueriesSeeTriggers = false;
        Assert.True(Engine.Physics.CastRay(Down, out hit));
        Assert.Same(ground, hit.Collider);
        Assert.True(Engine.Physics.CastRay(Down, out hit, float.PositiveInfinity, 1 << 4, QueryTriggerInteraction.Collide));
        Assert.Same(trigger, hit.Collider);
        // Bit 5 matches neither layer 4 nor layer 21, so a mask without the colliders' layers
        // gives no hit.
        Assert.False(Engine.Physics.CastRay(Down, out _, float.PositiveInfinity, 1 << 5));
    }

    [Fact]
    public void InactiveDisabledAndIgnoreRaycastAreNotSeen()
    {
        // The one collider a default ray may see is the lowest. The others stand above it at 5, 10
        // and 20, so if any of them were wrongly seen it would be hit first and the check for a
        // would fail.
        var a = At("a", Vector3.Zero).Add<BoxCollider>();
        var b = At("b", new Vector3(0, 5, 0), Engine.Physics.IgnoreRaycastLayer).Add<BoxCollider>();
        var c = At("c", new Vector3(0, 10, 0)).Add<BoxCollider>();
        c.Object.Activate(false);
        var d = At("d", new Vector3(0, 20, 0)).Add<BoxCollider>();
        d.Enabled = false;
        Assert.True(Engine.Physics.CastRay(Down, out var hit));
        Assert.Same(a, hit.Collider);
        // DestroyNow takes effect before the next cast, without a frame or a Sync in between.
        EngineObject.DestroyNow(a.Object);
        Assert.False(Engine.Physics.CastRay(Down, out _));
        // AllLayers brings back the ignored layer only: c and d are still higher than b, yet b is
        // hit, so no mask reveals an inactive object or a disabled collider.
        Assert.True(Engine.Physics.CastRay(Down, out hit, float.PositiveInfinity, Engine.Physics.AllLayers));
        Assert.Same(b, hit.Collider);
    }

    [Fact]
    public void AllHitsGoIntoTheCallersBuffer()
    {
        for (int i = 0; i < 10; i++) At("box" + i, new Vector3(0, i * 3, 0)).Add<BoxCollider>();
        Span<RayHit> buffer = new RayHit[4];
        // Ten boxes lie under the ray, but the count returned is capped at the buffer's length.
        // Which four are kept is not checked.
        Assert.Equal(4, Engine.Physics.CastRayAll(Down, buffer));
        var big = new RayHit[64];
        Assert.Equal(10, Engine.Physics.CastRayAll(Down, big));
        // Ten different colliders in ten entries means that no box is reported twice. The order of
        // the hits is not checked, so callers should not read one into this test.
        Assert.Equal(10, big.Take(10).Select(h => h.Collider).Distinct().Count());
        Assert.Equal(0, Engine.Physics.CastRayAll(new Ray(new Vector3(50, 100, 0), -Vector3.UnitY), big));
    }

    [Fact]
    public void MovedCollidersAreSeenAfterSyncOrTheNextFrame()
    {
        var box = At("box", Vector3.Zero).Add<BoxCollider>();
        Assert.True(Engine.Physics.CastRay(Down, out _));
        box.Transform.Position = new Vector3(50, 0, 0);
        // A changed Transform reaches the queries through Sync or through the next frame. The
        // first move uses Sync and the move back uses Step, so both ways are covered.
        Engine.Physics.Sync();
        Assert.False(Engine.Physics.CastRay(Down, out _));
        box.Transform.Position = Vector3.Zero;
        m_host.Step();
        Assert.True(Engine.Physics.CastRay(Down, out _));
    }

    [Fact]
    public void RotatedAndScaledBox()
    {
        var go = At("box", Vector3.Zero);
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
        go.Transform.LocalScale = new Vector3(2, 2, 2);
        go.Add<BoxCollider>();
        Assert.True(Engine.Physics.CastRay(Down, out var hit));
        // Scaled by 2, the unit box has half sides of 1, and turned by 45 degrees about z it
        // points an edge upwards. That edge is sqrt(1 + 1) = 1.414 above the centre, so the
        // distance is about 98.586; ignoring the scale or the rotation would give another number.
        Assert.Equal(100 - MathF.Sqrt(2), hit.Distance, 3);
    }

    [Fact]
    public void CapsuleCastStopsAtTheFirstSurface()
    {
        var wall = At("wall", new Vector3(10, 0, 0)).Add<BoxCollider>();
        wall.Size = new Vector3(1, 10, 10);
        // A lying capsule moving along +x: its far cap touches the wall after travelling 10 - 0.5 - 0.5 - 1.
        Assert.True(Engine.Physics.CastCapsule(new Vector3(0, 0, 0), new Vector3(1, 0, 0), 0.5f, Vector3.UnitX, out var hit, 100));
        Assert.Same(wall, hit.Collider);
        Assert.Equal(8f, hit.Distance, 2);
        // An upright capsule passes above a low box that a ray along its axis line would hit.
        var low = At("low", new Vector3(0, 0, 10)).Add<BoxCollider>();
        low.Size = new Vector3(1, 1, 1);
        // The lower cap reaches down to 2 - 0.5 = 1.5, clear of the box top at 0.5. In the next
        // cast it reaches 0.8 - 0.5 = 0.3, which is below that top, so the box is hit.
        Assert.False(Engine.Physics.CastCapsule(new Vector3(0, 2, 0), new Vector3(0, 4, 0), 0.5f, Vector3.UnitZ, out _, 100));
        Assert.True(Engine.Physics.CastCapsule(new Vector3(0, 0.8f, 0), new Vector3(0, 4, 0), 0.5f, Vector3.UnitZ, out hit, 100));
        Assert.Same(low, hit.Collider);
    }

    [Fact]
    public void HeightfieldSlopeAndSample()
    {
        var go = At("terrain", Vector3.Zero);
        var h = go.Add<HeightfieldCollider>();
        var heights = new float[5, 5];
        // Height equals the x index and cells are 2 wide, so the surface is the slope y = x / 2,
        // from 0 at x = 0 to 4 at x = 8. The expected values below come from this formula.
        for (int x = 0; x < 5; x++) for (int z = 0; z < 5; z++) heights[x, z] = x;
        h.Heights = heights;
        h.CellSize = new Vector3(2, 1, 2);
        Assert.Equal(1.5f, h.SampleHeight(3, 1), 4);
        // Outside the field there is no height, and NaN says so; a caller has to test with IsNaN,
        // because NaN compares unequal to everything.
        Assert.True(float.IsNaN(h.SampleHeight(-1, 1)));
        Assert.True(Engine.Physics.CastRay(new Ray(new Vector3(3, 50, 1), -Vector3.UnitY), out var hit));
        Assert.Equal(1.5f, hit.Point.Y, 3);
        // A level ray at y = 1 meets the slope where x / 2 = 1, at x = 2. The same ray at y = 50
        // passes over the highest point, 4, and misses.
        Assert.True(Engine.Physics.CastRay(new Ray(new Vector3(-5, 1, 3), Vector3.UnitX), out hit));
        Assert.Equal(2f, hit.Point.X, 3);
        Assert.False(Engine.Physics.CastRay(new Ray(new Vector3(-5, 50, 3), Vector3.UnitX), out _));
    }

    [Fact]
    public void SpheresSweepOntoGroundAndMovers()
    {
        var ground = At("terrain", new Vector3(-10, 0, -10)).Add<HeightfieldCollider>();
        ground.Heights = new float[21, 21];
        Assert.True(Engine.Physics.CastSphere(new Ray(new Vector3(0, 10, 0), -Vector3.UnitY), 0.5f, out var hit));
        Assert.Same(ground, hit.Collider);
        // The distance is how far the sphere's centre travels, 10 - 0.5, while the hit point is
        // the contact on the ground at y = 0.
        Assert.Equal(9.5f, hit.Distance, 3);
        Assert.Equal(0f, hit.Point.Y, 3);
        var mover = At("player", new Vector3(5, 1, 0)).Add<CharacterMover>();
        // A CharacterMover is itself returned as the hit collider. Its bounds of 1 by 2 by 1 mean
        // a radius of 0.5, so the level ray stops at 5 - 0.5 = 4.5.
        Assert.True(Engine.Physics.CastRay(new Ray(new Vector3(0, 1, 0), Vector3.UnitX), out hit));
        Assert.Same(mover, hit.Collider);
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(1, 2, 1), mover.Bounds.Size);
    }
}
