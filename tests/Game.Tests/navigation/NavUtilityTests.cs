/*
 * Checks the water, ground and route queries of NavUtility in small worlds made of boxes. Block
 * adds a collider whose layer decides its role (21 ground, 4 water, 0 obstacle), and World adds
 * matching nav data that stops 10 units before the ground does, so a point can have ground without
 * being navigable. Colliders must be in place before Physics.Sync, and the sync must come before
 * the query. A new host per test keeps one test's boxes out of the next.
 */
using System.Numerics;
using Engine;
using Game.Navigation;

namespace Game.Tests.Navigation;

public class NavUtilityTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Takes corner points and derives centre and size: (0, -1, 0) to (10, 0, 10) becomes a box of
    /// size (10, 1, 10) centred at (5, -0.5, 5), with its top at 0. It does not sync physics, so
    /// the caller must do that after the last block.
    /// </summary>
    private static BoxCollider Block(string name, int layer, Vector3 min, Vector3 max)
    {
        var go = new SceneObject(name) { Layer = layer };
        go.Transform.Position = (min + max) / 2;
        var box = go.Add<BoxCollider>();
        box.Size = max - min;
        return box;
    }

    /// <summary>Ground (layer 21) from x = 0 to 30 with its top at 0; nav data over x = 0 … 20 only, with optional walls.</summary>
    private static void World(params (Vector3 Min, Vector3 Max)[] walls)
    {
        Block("ground", 21, new Vector3(0, -1, 0), new Vector3(30, 0, 20));
        var sources = new List<NavSource> { NavSource.Box(new Vector3(20, 1, 20), Matrix4x4.CreateTranslation(10, -0.5f, 10)) };
        foreach (var (min, max) in walls)
        {
            // A wall is added twice, as a collider and as a nav source, so that physics queries
            // and nav data agree about where it stands.
            Block("wall", 0, min, max);
            sources.Add(NavSource.Box(max - min, Matrix4x4.CreateTranslation((min + max) / 2)));
        }
        NavMesh.Add(NavBuilder.Build(sources, Bounds.FromMinMax(new Vector3(0, -2, 0), new Vector3(20, 6, 20)), NavBuildSettings.Default)!);
        Physics.Sync();
    }

    [Theory]
    [InlineData(1.5f, null, true)]
    [InlineData(1.49f, null, false)]
    [InlineData(3f, "WalkableWater", false)]
    public void WaterIsUnwalkableFromOneAndAHalfAboveTheGround(float depth, string? tag, bool unwalkable)
    {
        Block("ground", 21, new Vector3(0, -1, 0), new Vector3(10, 0, 10));
        // Only the surface matters to the test: the box is half a unit thick and its top lies at
        // depth, with the ground's top at 0. The limit is inclusive, as 1.5 is refused and 1.49 is
        // not, and the tag lifts it even at 3.
        var water = Block("water", 4, new Vector3(0, depth - 0.5f, 0), new Vector3(10, depth, 10));
        if (tag != null) water.Object.Tag = tag;
        Physics.Sync();
        Assert.Equal(unwalkable, NavUtility.IsInUnwalkableWaterArea(new Vector3(5, 100, 5)));
    }

    [Fact]
    public void WaterWithoutGroundIsUnwalkableAndNoWaterIsWalkable()
    {
        Block("water", 4, new Vector3(0, -1, 0), new Vector3(10, 0, 10));
        Physics.Sync();
        Assert.True(NavUtility.IsInUnwalkableWaterArea(new Vector3(5, 0, 5)));
        // At x = 50 there is neither water nor ground, so missing ground alone does not make a
        // place unwalkable.
        Assert.False(NavUtility.IsInUnwalkableWaterArea(new Vector3(50, 0, 5)));
    }

    [Fact]
    public void AFlatRouteIsTrueAndASourceOffTheNavDataFailsAtTheSource()
    {
        World();
        Assert.Equal((true, UnNavableType.None), NavUtility.TryNavByNavMeshWithUnNavableType(new Vector3(3, 2, 3), new Vector3(17, 2, 15), out var path, true));
        Assert.Equal(NavPathStatus.Complete, path!.Status);
        // The nav data ends at 19.5 (eroded by the radius): from x = 21 the nearest nav point is 1.5 to the side.
        Assert.Equal((false, UnNavableType.Source), NavUtility.TryNavByNavMeshWithUnNavableType(new Vector3(21, 0, 10), new Vector3(5, 0, 5), out _, false));
        // The same two points swapped: the failing end decides the reported type.
        Assert.Equal((false, UnNavableType.Target), NavUtility.TryNavByNavMeshWithUnNavableType(new Vector3(5, 0, 5), new Vector3(21, 0, 10), out _, false));
    }

    /// <summary>
    /// The four walls close a box around (15, 0, 5), so the route can only end outside it. The type
    /// is Target in both modes and only the flag differs, so a caller that accepts partial routes
    /// must read the type to learn that the target is not reached.
    /// </summary>
    [Fact]
    public void APartialRouteIsAcceptedOnlyWhenNotStrict()
    {
        World((new Vector3(13.5f, 0, 3.5f), new Vector3(16.5f, 3, 4)), (new Vector3(13.5f, 0, 6), new Vector3(16.5f, 3, 6.5f)),
              (new Vector3(13.5f, 0, 4), new Vector3(14, 3, 6)), (new Vector3(16, 0, 4), new Vector3(16.5f, 3, 6)));
        var target = new Vector3(15, 0, 5);
        Assert.Equal((true, UnNavableType.Target), NavUtility.TryNavByNavMeshWithUnNavableType(new Vector3(3, 0, 3), target, out _, false));
        Assert.Equal((false, UnNavableType.Target), NavUtility.TryNavByNavMeshWithUnNavableType(new Vector3(3, 0, 3), target, out _, true));
    }

    [Fact]
    public void TheNearestNavPointFallsBackToTheInputPoint()
    {
        World();
        var far = new Vector3(28, 7, 10);
        // x = 28 is more than 8 beyond the nav data, so the input comes back unchanged, height 7
        // included; callers cannot tell this from a found point by the result alone.
        Assert.Equal(far, NavUtility.GetNearestNavPos(far, 5000, 2));
        var near = NavUtility.GetNearestNavPos(new Vector3(10, 7, 10), 5000, 2);
        Assert.Equal(new Vector3(10, 0, 10), near);
        Assert.True(NavUtility.GetTopestGroundPos(new Vector3(25, 3, 3), out var g, 5000));
        Assert.Equal(0, g.Y, 3);
        Assert.False(NavUtility.GetTopestGroundPos(new Vector3(-5, 3, 3), out g, 5000));
        // On failure the out value is the input point, not a zero vector.
        Assert.Equal(new Vector3(-5, 3, 3), g);
    }

    /// <summary>
    /// The limit is exclusive: a crate 0.19 high still counts as near ground, 0.2 does not. The
    /// last assertion stands directly on the ground beside the crate.
    /// </summary>
    [Theory]
    [InlineData(0.19f, true)]
    [InlineData(0.2f, false)]
    public void OnTopOfAnObstacleTwoTenthsOrMoreOverTheGroundIsNotNearGround(float height, bool near)
    {
        Block("ground", 21, new Vector3(0, -1, 0), new Vector3(10, 0, 10));
        Block("crate", 0, new Vector3(4, 0, 4), new Vector3(6, height, 6));
        Physics.Sync();
        Assert.Equal(near, NavUtility.IsNearGround(new Vector3(5, height, 5)));
        Assert.True(NavUtility.IsNearGround(new Vector3(1, 0, 1)));
    }

    [Fact]
    public void AGroundAtThePointsHeightStopsTheWaterSearch()
    {
        // Water surface at -1, seabed top at -3, bridge top at 0 over x 4 to 6. Beside the bridge
        // the depth is -1 - (-3) = 2; on it the search stops at the bridge, and the depth query
        // returns -1 to mean no water.
        Block("water", 4, new Vector3(0, -3, 0), new Vector3(10, -1, 10));
        Block("bridge", 21, new Vector3(4, -0.5f, 0), new Vector3(6, 0, 10));
        Block("seabed", 21, new Vector3(0, -4, 0), new Vector3(10, -3, 10));
        Physics.Sync();
        Assert.False(NavUtility.IsInWaterArea(new Vector3(5, 0, 5), out _));
        Assert.True(NavUtility.IsInWaterArea(new Vector3(1, 3, 5), out float y));
        Assert.Equal(-1, y, 3);
        Assert.Equal(2, NavUtility.GetWaterDepth(new Vector3(1, 10, 5)), 3);
        Assert.Equal(-1, NavUtility.GetWaterDepth(new Vector3(5, 10, 5))); // the bridge is met before any water
    }

    [Fact]
    public void TheDebugMarkerStandsOnTheNavDataUnderItsObject()
    {
        World();
        var probe = new SceneObject("probe");
        probe.Transform.Position = new Vector3(10, 30, 10);
        probe.Add<CheckNavMeshPosition>();
        // The component works during host steps, so the marker does not exist before them.
        m_host.Step(2);
        var marker = SceneObject.FindByName("NavGo");
        Assert.NotNull(marker);
        Assert.Equal(new Vector3(10, 0, 10), marker.Transform.Position);
    }
}
