/*
 * Fuzzes two binary readers, for navigation meshes and for waypoint graphs, starting from samples
 * that the matching writers produce. A null from either reader counts as a refusal and passes.
 * Data that is accepted must then be usable: a mesh is written again and its bounds read, while a
 * graph is put on a scene object and searched in both directions. Nothing is compared, so an input
 * fails here through an exception.
 */
using System.Numerics;
using Engine;

namespace Fuzz.Tests.Targets;

/// <summary>The ".nav" files scenes name: read whole or refused, and a file that is read holds together for a search.</summary>
public sealed class NavTargets : IFuzzTargets
{
    /// <summary>
    /// Builds a mesh from one floor slab plus the extra sources. The "!" relies on Build succeeding
    /// for these fixed sources, so a changed sample must still be buildable.
    /// </summary>
    private static byte[] Sample(params NavSource[] extra)
    {
        var box = Bounds.FromMinMax(new Vector3(0, -1, 0), new Vector3(6, 4, 5));
        var settings = NavBuildSettings.Default;
        settings.CellSize = 0.5f;
        var sources = new List<NavSource> { NavSource.Box(new Vector3(6, 1, 5), Matrix4x4.CreateTranslation(3, -0.5f, 2.5f)) };
        sources.AddRange(extra);
        return NavMeshFile.Write(NavBuilder.Build(sources, box, settings)!);
    }

    public IEnumerable<FuzzTarget> Targets()
    {
        yield return new FuzzTarget("nav-file", () =>
        [
            Sample(),
            Sample(NavSource.Box(new Vector3(1, 2, 3), Matrix4x4.CreateTranslation(3, 1, 1.5f))),
        ], input =>
        {
            var data = NavMeshFile.Read(input, "fuzz.nav");
            if (data is null) return;
            // What was read must also write and serve the queries a scene's data meets.
            NavMeshFile.Write(data);
            // The value is dropped; the property is read so that an exception from it would show.
            _ = data.Bounds;
        })
        { TestInputs = 800, MaxLength = 8192, Tokens = [[0xdc, 0xff, 0xff], [0xdd, 0x7f, 0xff, 0xff, 0xff], [0xca, 0x7f, 0xc0, 0, 0]] };
    }
}

/// <summary>The waypoint files of road graphs: read whole or refused; a graph of what was read starts and searches.</summary>
public sealed class WaypointTargets : IFuzzTargets
{
    /// <summary>
    /// Makes a two-way chain with ids from 1. For count 2, node 1 links to 2 and node 2 to 1; nine
    /// nodes fall into areas 1, 2 and 3, the last holding one node.
    /// </summary>
    private static byte[] Sample(int count)
    {
        var nodes = new List<Game.Navigation.Waypoints.PathNode>();
        for (int i = 0; i < count; i++)
        {
            var n = new Game.Navigation.Waypoints.PathNode(i + 1, new Vector3(i * 24, 0, (i % 3) * 24)) { AreaId = 1 + i / 4 };
            // Ids and distances are parallel lists, so each id needs a distance added at the same
            // index.
            if (i > 0) { n.outNodeIds.Add(i); n.outNodeDis.Add(24); }
            if (i + 1 < count) { n.outNodeIds.Add(i + 2); n.outNodeDis.Add(24); }
            n.nearestTel.Add(100 + i % 2);
            n.nearestTelDis.Add(i * 10);
            nodes.Add(n);
        }
        return Game.Navigation.Waypoints.PathNodeFile.Write(nodes);
    }

    public IEnumerable<FuzzTarget> Targets()
    {
        yield return new FuzzTarget("waypoint-file", () => [Sample(2), Sample(9)], () =>
        {
            var host = new HeadlessHost();
            return new FuzzSession(input =>
            {
                var nodes = Game.Navigation.Waypoints.PathNodeFile.Read(input, "fuzz.waypoints");
                // The searches index the first and last node, so an empty list must stop here. A
                // single node is allowed and serves as both ends.
                if (nodes is null || nodes.Count == 0) return;
                var go = new SceneObject("graph") { Tag = Game.Navigation.Pathfinding.Tag };
                // The nodes are set before Init is called, so that it and the searches work on
                // this input's graph.
                go.Add<Game.Navigation.Waypoints.Path>().nodes = nodes;
                var search = go.Add<Game.Navigation.Pathfinding>();
                search.Init();
                search.GenerateWaypointPath(nodes[0].position, nodes[^1].position, null, true);
                var routine = search.GenerateWaypointPathAsync(nodes[^1].position, nodes[0].position, null, true, false, 100, null);
                // The routine advances through MoveNext, so it is drained here, within the same
                // input.
                while (routine.MoveNext()) { }
                // The host outlives the input, so the tagged graph is removed before another one
                // is added.
                EngineObject.DestroyNow(go);
            }, host.Dispose);
        })
        { TestInputs = 800, MaxLength = 4096 };
    }
}
