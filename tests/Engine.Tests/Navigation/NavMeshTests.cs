/*
 * Exercises nav mesh building, path finding, nearest-point queries and asynchronous rebuilds
 * against small box worlds from NavTestWorld. Most of the flow is the same: build data from
 * sources, add it to the static NavMesh, then query it and compare with distances worked out from
 * the box sizes. NavMesh is reached through static calls, so a host is created before each test
 * and disposed after it. The rebuild tests also step a host, because finished data is published
 * only while frames run.
 */
using System.Numerics;
using static Engine.Tests.Navigation.NavTestWorld;

namespace Engine.Tests.Navigation;

public class NavMeshTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// A mask with only the walkable area's bit; that area has index 0, as a test below asserts, so
    /// the value is 1.
    /// </summary>
    private const int Walkable = 1 << NavAreas.Walkable;

    [Fact]
    public void APathRoundAWallIsCompleteAndItsCornersKeepOffTheWall()
    {
        NavMesh.Add(Build(Floor, Wall));
        var path = new NavPath();
        var from = new Vector3(5, 0, 5);
        var to = new Vector3(15, 0, 5);
        Assert.True(NavMesh.FindPath(from, to, Walkable, path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        var c = path.Corners;
        Assert.True(c.Length >= 3, "the path bends round the wall");
        // The ends must equal the query points exactly, not the centres of the cells they fall in.
        Assert.Equal(from, c[0]);
        Assert.Equal(to, c[^1]);
        // The wall's rectangle is grown by 0.29, just under the agent radius of 0.3, so a corner
        // lying right at the radius is not failed by rounding. That gives x from 9.21 to 10.79 and
        // z up to 15.29; starting at z = -1 covers the near edge too.
        for (int i = 1; i < c.Length; i++)
            Assert.False(Crosses(c[i - 1], c[i], 9.5f - 0.29f, -1, 10.5f + 0.29f, 15 + 0.29f), $"segment {i} runs through the wall or within the radius of it");
        // Round the wall's end at z = 15 and back: at least 2 × 10 along z.
        Assert.InRange(path.Length, 20f, 26f);
    }

    [Fact]
    public void AStraightRunWithNothingInTheWayIsTwoCorners()
    {
        NavMesh.Add(Build(Floor));
        var path = new NavPath();
        Assert.True(NavMesh.FindPath(new Vector3(2, 0, 3), new Vector3(17, 0, 11), Walkable, path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        // The line runs obliquely over many cells, so two corners mean that the cell steps were
        // pulled straight.
        Assert.Equal(2, path.CornerCount);
    }

    [Fact]
    public void AWalledInTargetGivesAPartialPathToTheNearestReachableCell()
    {
        var target = new Vector3(15, 0, 5);
        // The four blocks form a closed ring with outer faces from 13.5 to 16.5 in x and 3.5 to
        // 6.5 in z. The target stands on floor inside it, at (15, 5), so it has a cell but no way
        // in.
        NavMesh.Add(Build(Floor, Block(13.5f, 3.5f, 16.5f, 4), Block(13.5f, 6, 16.5f, 6.5f), Block(13.5f, 4, 14, 6), Block(16, 4, 16.5f, 6)));
        var path = new NavPath();
        // A partial path still returns true, so callers must read Status to learn whether the
        // target was reached.
        Assert.True(NavMesh.FindPath(new Vector3(3, 0, 3), target, Walkable, path));
        Assert.Equal(NavPathStatus.Partial, path.Status);
        var end = path.Corners[^1];
        // Outside the ring, the radius and half a cell off its outer face (1.5 from the target) at the nearest.
        float d = Vector3.Distance(end, target);
        Assert.InRange(d, 1.5f + 0.3f, 1.5f + 0.3f + 0.6f);
        Assert.False(end.X > 13.5f && end.X < 16.5f && end.Z > 3.5f && end.Z < 6.5f);
    }

    /// <summary>
    /// The distance is measured from the point down to the floor at y = 0: 1.99 lies just inside a
    /// limit of 2, while 2.5 fails with 2 and passes with 3.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 2f, true)]
    [InlineData(1.99f, 2f, true)]
    [InlineData(2.5f, 2f, false)]
    [InlineData(2.5f, 3f, true)]
    public void NearestPointFindsWithinTheDistanceAndFailsBeyond(float above, float maxDist, bool found)
    {
        NavMesh.Add(Build(Floor));
        var p = new Vector3(5.1f, above, 5.2f);
        Assert.Equal(found, NavMesh.NearestPoint(p, out var hit, maxDist, Walkable));
        if (!found) return;
        // Straight above the floor, x and z come back unchanged rather than snapped to a cell.
        Assert.Equal(new Vector3(5.1f, 0, 5.2f), hit.Position);
        Assert.Equal(above, hit.Distance, 3);
    }

    [Fact]
    public void AnAreaOutsideTheMaskIsNotFound()
    {
        NavMesh.Add(Build(Floor));
        // The point is only 0.5 above the floor with a reach of 2, so nothing but the mask can
        // rule it out.
        Assert.False(NavMesh.NearestPoint(new Vector3(5, 0.5f, 5), out _, 2, NavAreas.MaskOf("Water")));
        Assert.Equal(0, NavAreas.IndexOf("Walkable"));
    }

    [Fact]
    public void AStartOffTheDataIsInvalid()
    {
        NavMesh.Add(Build(Floor));
        var path = new NavPath();
        // A start 40 units up has no floor near it. The path is then left Invalid and without
        // corners, unlike an unreachable target, which gives a partial path.
        Assert.False(NavMesh.FindPath(new Vector3(5, 40, 5), new Vector3(15, 0, 5), Walkable, path));
        Assert.Equal(NavPathStatus.Invalid, path.Status);
        Assert.Equal(0, path.CornerCount);
    }

    [Fact]
    public void QueriesSeeEverySetAndARemovedSetIsGone()
    {
        var a = NavMesh.Add(Build(Floor));
        // The offset moves the second floor to x from 100 to 120, so a hit at x = 110 can come
        // only from this set.
        var b = NavMesh.Add(Build(Floor), new Vector3(100, 0, 0));
        Assert.True(NavMesh.NearestPoint(new Vector3(110, 0.5f, 10), out var hit, 2, Walkable));
        Assert.Equal(110, hit.Position.X, 3);
        Assert.True(NavMesh.Remove(b));
        Assert.False(NavMesh.NearestPoint(new Vector3(110, 0.5f, 10), out _, 2, Walkable));
        Assert.True(NavMesh.NearestPoint(new Vector3(10, 0.5f, 10), out _, 2, Walkable));
        // Removing a handle a second time returns false and leaves the other set alone.
        Assert.False(NavMesh.Remove(b));
        Assert.True(NavMesh.Remove(a));
    }

    [Fact]
    public void SlopeClimbAndHeightDecideWhatIsFloor()
    {
        // A 0.3 step is climbed, a 1-unit ledge is not; a slab 1.5 over the floor leaves no room under it.
        var step = Block(4, 0, 6, 20, 0.3f);
        var ledge = Block(12, 0, 14, 20, 1f);
        var slab = NavSource.Box(new Vector3(2, 0.2f, 2), Matrix4x4.CreateTranslation(17, 1.6f, 17));
        // With row vectors the rotation applies first and the translation second, so the slab
        // tilts by 60 degrees about its own centre and is then moved to (8, 2, 17). The last
        // assert searches 0.3 around that centre and must find no floor, as the surface is too
        // steep.
        var ramp = NavSource.Box(new Vector3(3, 0.1f, 3), Matrix4x4.CreateRotationX(60 * MathF.PI / 180) * Matrix4x4.CreateTranslation(8, 2, 17));
        NavMesh.Add(Build(Floor, step, ledge, slab, ramp));
        var path = new NavPath();
        NavMesh.FindPath(new Vector3(2, 0, 10), new Vector3(5, 0.3f, 10), Walkable, path);
        Assert.Equal(NavPathStatus.Complete, path.Status);
        NavMesh.FindPath(new Vector3(10, 0, 10), new Vector3(13, 1f, 10), Walkable, path);
        Assert.Equal(NavPathStatus.Partial, path.Status);
        // From y = 0.2 a reach of 0.5 covers the floor at 0 but not the slab's top at 1.7, so a
        // hit could only be floor under the slab.
        Assert.False(NavMesh.NearestPoint(new Vector3(17, 0.2f, 17), out var under, 0.5f, Walkable), $"found {under.Position} under the slab");
        Assert.False(NavMesh.NearestPoint(new Vector3(8, 2, 17), out _, 0.3f, Walkable));
    }

    [Fact]
    public void ABuildFromCollidersSeesMeshesHeightFieldsBoxesAndCapsules()
    {
        var ground = new SceneObject("ground").Add<HeightfieldCollider>();
        // A new array is all zeros, which makes the ground flat at height 0.
        ground.Heights = new float[21, 21];
        var box = new SceneObject("box").Add<BoxCollider>();
        box.Size = new Vector3(2, 3, 2);
        box.Transform.Position = new Vector3(5, 1.5f, 5);
        var pillar = new SceneObject("pillar").Add<CapsuleCollider>();
        pillar.Transform.Position = new Vector3(15, 1, 15);
        var mesh = new SceneObject("mesh").Add<MeshCollider>();
        mesh.SharedMesh = Mesh.Box(new Vector3(2, 1, 2));
        mesh.Transform.Position = new Vector3(15, 0.5f, 5);
        // Colliders are gathered only after they are sized and placed; one source is expected from
        // each of the four.
        var sources = NavSourceCollector.InBox(Box);
        Assert.Equal(4, sources.Count);
        NavMesh.Add(NavBuilder.Build(sources, Box, NavBuildSettings.Default)!);
        Assert.True(NavMesh.NearestPoint(new Vector3(10, 0.1f, 10), out _, 0.2f, Walkable));
        // The box reaches from y = 0 to 3, so a reach of 0.2 from y = 0.1 could find only floor
        // buried inside it.
        Assert.False(NavMesh.NearestPoint(new Vector3(5, 0.1f, 5), out var h, 0.2f, Walkable), $"under the box {h.Position}");
        Assert.False(NavMesh.NearestPoint(new Vector3(15, 0.1f, 15), out _, 0.2f, Walkable), "under the capsule");
        Assert.True(NavMesh.NearestPoint(new Vector3(15, 1.05f, 5), out _, 0.2f, Walkable), "on the mesh box");
    }

    [Fact]
    public void AnAsyncRebuildPublishesAtADrainEvenWithNobodyWaiting()
    {
        var handle = NavMesh.Add(Build(Floor));
        var before = NavMesh.DataOf(handle);
        var op = NavBuilder.RebuildAsync(handle, [Floor, Wall], Box, NavBuildSettings.Default);
        Assert.False(op.IsDone);
        // The old data stays in use under the handle until the rebuild lands, so queries in
        // between still get answers.
        Assert.Same(before, NavMesh.DataOf(handle));
        m_host.StepUntil(() => op.IsDone, 10);
        Assert.True(op.Succeeded);
        Assert.Equal(handle, op.Handle);
        // The handle keeps its value and only the data behind it is exchanged, so holders need not
        // fetch a new one.
        Assert.Same(op.Data, NavMesh.DataOf(handle));
        var path = new NavPath();
        NavMesh.FindPath(new Vector3(5, 0, 5), new Vector3(15, 0, 5), Walkable, path);
        Assert.True(path.CornerCount >= 3);
    }

    [Fact]
    public void ARebuildOnAThreadPoolWorkerAlsoLandsAtTheDrain()
    {
        var config = HeadlessHost.ForTests();
        // Turns off inline work so that the build runs on another thread.
        config.InlineWorkers = false;
        using var host = new HeadlessHost(config);
        var handle = NavMesh.Add(Build(Floor));
        var op = NavBuilder.RebuildAsync(handle, [Floor, Wall], Box, NavBuildSettings.Default);
        // Bounded by real time, since the worker's progress does not depend on how many frames are
        // stepped.
        var clockless = DateTime.UtcNow;
        while (!op.IsDone && DateTime.UtcNow - clockless < TimeSpan.FromSeconds(10)) host.Step(1);
        Assert.True(op.Succeeded);
        Assert.Same(op.Data, NavMesh.DataOf(handle));
    }

    [Fact]
    public void RefusedSettingsOrAnEmptyBoxBuildNothing()
    {
        using var log = new LogCapture();
        var bad = NavBuildSettings.Default;
        bad.CellSize = 0;
        Assert.Null(NavBuilder.Build([Floor], Box, bad));
        Assert.Null(NavBuilder.Build([Floor], new Bounds(Vector3.Zero, Vector3.Zero), NavBuildSettings.Default));
        Assert.Null(NavBuilder.Build([Floor], new Bounds(Vector3.Zero, new Vector3(1e6f, 10, 1e6f)), NavBuildSettings.Default));
        // One error for each refused build: a zero cell size, a box without volume and a box a
        // million units wide.
        Assert.Equal(3, log.Errors.Count());
    }

    [Fact]
    public void DebugLinesAreKeptUntilRemoved()
    {
        DebugDraw.SetPolyline("route", [Vector3.Zero, Vector3.UnitX, Vector3.One], Color.Red);
        // Three points make two segments, so index 1 below is the one from the second point to the
        // third.
        Assert.Equal(2, DebugDraw.Lines.Count);
        Assert.Equal(new DebugLine(Vector3.UnitX, Vector3.One, Color.Red), DebugDraw.Get("route")[1]);
        DebugDraw.Remove("route");
        Assert.Empty(DebugDraw.Lines);
    }
}
