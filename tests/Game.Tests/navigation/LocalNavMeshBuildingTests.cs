/*
 * Exercises the run-time nav mesh build round a player: box size and snapping, the cached answer,
 * early failure and the registration of sources. Tagged puts colliders into the static source
 * lists, the controller works out a box and drives the builder, and the answer comes back through
 * a callback. Tests either step the controller's routine by hand, to see what happens before the
 * first yield, or hand it to Run, which steps the host until the routine ends. The constructor
 * empties the static lists, so each test starts from its own ground.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Game.Navigation;

namespace Game.Tests.Navigation;

// The source tags and the nav data are process-wide, so these tests never run beside the path searches.
[Collection(GlobalStateCollection.Name)]
public class LocalNavMeshBuildingTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly NavMeshBuilderController m_controller;
    private readonly LocalNavMeshBuilder m_builder;

    /// <summary>
    /// Tags register in static lists, so shapes left by an earlier test would become sources of
    /// this one's build unless the lists are cleared before any object is made.
    /// </summary>
    public LocalNavMeshBuildingTests()
    {
        NavMeshSourceTag.m_meshes.Clear();
        NavMeshSourceTag.m_terrains.Clear();
        NavMeshSourceTag.m_boxColliders.Clear();
        NavMeshSourceTag.m_capColliders.Clear();
        m_builder = new SceneObject("MapRoot").Add<LocalNavMeshBuilder>();
        m_controller = new SceneObject("Controller").Add<NavMeshBuilderController>();
        m_controller.Init(m_builder);
    }

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Turns two opposite corners into a centre and a size: (-100, -1, -100) and (200, 2, 100) give
    /// centre (50, 0.5, 0) and size (300, 3, 200). The collider is added before the tag, because
    /// the tag picks its shape as it is added.
    /// </summary>
    private static SceneObject Tagged(string name, Vector3 min, Vector3 max, int layer = 21)
    {
        var go = new SceneObject(name) { Layer = layer };
        go.Transform.Position = (min + max) / 2;
        go.Add<BoxCollider>().Size = max - min;
        go.Add<NavMeshSourceTag>();
        return go;
    }

    /// <summary>
    /// Done is false when the routine has not ended within the given frames. Result only repeats
    /// that it ended; the routine's own answer goes to the callback its caller passed in.
    /// </summary>
    private (bool Done, bool Result) Run(IEnumerator routine, int frames = 30)
    {
        bool? result = null;
        var host = new SceneObject("runner").Add<Runner>();
        host.StartRoutine(Wrap(routine, r => result = r));
        m_host.StepUntil(() => result.HasValue, frames);
        return (result.HasValue, result ?? false);
    }

    /// <summary>
    /// Hands on each yielded value, so the inner routine waits as it would by itself, and reports
    /// once it has run out.
    /// </summary>
    private static IEnumerator Wrap(IEnumerator inner, Action<bool> done)
    {
        while (inner.MoveNext()) yield return inner.Current;
        done(true);
    }

    private sealed class Runner : Behaviour { }

    /// <summary>
    /// A single step is enough, as size and centre are set before the first yield. Snapping goes by
    /// tenths of the size: 128 / 10 = 12.8 and floor(50 / 12.8) = 3, so x becomes 38.4; in height
    /// floor(2 / 51.2) = 0 gives 0.
    /// </summary>
    [Fact]
    public void ABoxOverTwoPointsIsSized128AndSnapsToTenthsOfItsSize()
    {
        Tagged("ground", new Vector3(-100, -1, -100), new Vector3(200, 2, 100));
        var routine = m_controller.UpdateNavMeshAsync(Vector3.Zero, new Vector3(100, 3, 0), null, 0, 0);
        routine.MoveNext();
        Assert.True(m_controller.IsRunning);
        Assert.Equal(new Vector3(128, 512, 128), m_builder.m_Size);
        // Halfway in x, but the height is 2, level with the top of the ground, and not the 1.5
        // midway between the points.
        Assert.Equal(new Vector3(50, 2, 0), m_controller._center!.Transform.Position);
        var box = m_builder.QuantizedBounds();
        Assert.Equal(38.4f, box.Center.X, 4);
        Assert.Equal(51.2f * MathF.Floor(2 / 51.2f), box.Center.Y, 4);
        Assert.Equal(0, box.Center.Z, 4);
        Assert.Equal(128, NavMeshBuilderController.SideFor(0));
        Assert.Equal(256, NavMeshBuilderController.SideFor(129));
    }

    [Fact]
    public void AFlatRouteIsBuiltAndFoundAndThenAnsweredFromTheCache()
    {
        Tagged("ground", new Vector3(-100, -1, -100), new Vector3(200, 0, 100));
        // Stands across the straight line from (0, 0, 0) to (50, 0, 0), ten units to either side,
        // so a complete path needs corners besides its two ends.
        Tagged("house", new Vector3(20, 0, -10), new Vector3(30, 6, 10), layer: 0);
        var answers = new List<bool>();
        var from = new Vector3(0, 0, 0);
        var to = new Vector3(50, 0, 0);
        Assert.True(Run(m_controller.UpdateNavMeshAsync(from, to, answers.Add, 0, 0)).Done);
        Assert.Equal([true], answers);
        var path = new NavPath();
        Assert.True(NavMesh.FindPath(from, to, -1, path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.True(path.CornerCount > 2, "round the house");
        var built = m_builder.m_NavMesh;
        var again = m_controller.UpdateNavMeshAsync(from, to, answers.Add, 0, 0);
        Assert.False(again.MoveNext()); // answered in its first step
        Assert.Equal([true, true], answers);
        // The same mesh instance shows that the second request did not build again.
        Assert.Same(built, m_builder.m_NavMesh);
        Assert.False(m_controller.IsRunning);
    }

    /// <summary>
    /// The points are 129 apart, one more than the 128 side used for near pairs. The routine ends
    /// in its first step, and the empty source list shows that nothing was collected for a build.
    /// </summary>
    [Fact]
    public void APairFartherThanTheRangeFailsAtOnceWithoutABuild()
    {
        Tagged("ground", new Vector3(-100, -1, -100), new Vector3(200, 0, 100));
        var answers = new List<bool>();
        var routine = m_controller.UpdateNavMeshAsync(Vector3.Zero, new Vector3(129, 0, 0), answers.Add, 0, 0);
        Assert.False(routine.MoveNext());
        Assert.Equal([false], answers);
        Assert.Empty(m_builder.m_Sources);
        Assert.False(m_controller.IsRunning);
        Assert.False(m_controller.m_lastResut);
    }

    [Fact]
    public void InitForANewMapForgetsTheLastAnswer()
    {
        // No ground yet: built, no route, false. With ground the same pair still answers the cached false;
        // after a new map's Init it is built and found.
        var answers = new List<bool>();
        var to = new Vector3(40, 0, 0);
        // Done says that the build ran to its end, not that a route was found; without ground it
        // ends with the answer false.
        Assert.True(Run(m_controller.UpdateNavMeshAsync(Vector3.Zero, to, answers.Add, 0, 0)).Done);
        Tagged("ground", new Vector3(-100, -1, -100), new Vector3(200, 0, 100));
        Assert.False(m_controller.UpdateNavMeshAsync(Vector3.Zero, to, answers.Add, 0, 0).MoveNext());
        m_controller.Init(m_builder);
        Assert.True(Run(m_controller.UpdateNavMeshAsync(Vector3.Zero, to, answers.Add, 0, 0)).Done);
        Assert.Equal([false, false, true], answers);
    }

    /// <summary>
    /// The object carries a trigger box and a mesh, and just the mesh is registered. The terrain
    /// lies 5000 units away from the 10-unit bounds and is collected all the same.
    /// </summary>
    [Fact]
    public void ATaggedObjectRegistersOneShapeAndATerrainIsAlwaysASource()
    {
        var go = new SceneObject("rock");
        var trigger = go.Add<BoxCollider>();
        trigger.IsTrigger = true;
        var mesh = go.Add<MeshCollider>();
        mesh.SharedMesh = Mesh.Box(Vector3.One);
        go.Add<NavMeshSourceTag>();
        Assert.Equal([mesh], NavMeshSourceTag.m_meshes);
        Assert.Empty(NavMeshSourceTag.m_boxColliders);
        var field = new SceneObject("terrain");
        field.Transform.Position = new Vector3(5000, 0, 5000);
        field.Add<HeightfieldCollider>();
        field.Add<NavMeshSourceTag>();
        var sources = new List<NavSource>();
        NavMeshSourceTag.Collect(sources, new Bounds(Vector3.Zero, new Vector3(10, 10, 10)));
        Assert.Equal([NavSourceKind.Mesh, NavSourceKind.Heightfield], sources.Select(s => s.Kind));
        go.Activate(false);
        Assert.Empty(NavMeshSourceTag.m_meshes);
        // The list still holds two sources from the first call. One entry afterwards means that
        // Collect starts the list afresh and that deactivating the rock took it out of the
        // registry.
        NavMeshSourceTag.Collect(sources, new Bounds(Vector3.Zero, new Vector3(10, 10, 10)));
        Assert.Equal([NavSourceKind.Heightfield], sources.Select(s => s.Kind));
    }

    [Fact]
    public void WithoutABuilderTheFixedBoxBuildSaysFalse()
    {
        var lone = new SceneObject("c2").Add<NavMeshBuilderController>();
        bool? answer = null;
        lone.GenerateNavMeshAsync(Vector3.Zero, Vector3.One, ok => answer = ok);
        // The answer starts as null, which would fail here too, so this also proves that the
        // callback ran before the call returned.
        Assert.False(answer);
        Tagged("ground", new Vector3(-100, -1, -100), new Vector3(200, 0, 100));
        m_controller.GenerateNavMeshAsync(Vector3.Zero, new Vector3(10, 0, 0), ok => answer = ok);
        // The answer is still false from the first call, so the wait is for true and not merely
        // for a value.
        m_host.StepUntil(() => answer == true, 30);
        Assert.Equal(new Vector3(128, 512, 128), m_builder.m_Size);
        Assert.True(NavMesh.NearestPoint(new Vector3(5, 0.5f, 0), out _, 2, -1));
    }
}
