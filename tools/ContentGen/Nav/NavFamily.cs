using System.Numerics;
using System.Text.Json;
using ContentGen.World;
using Engine;
using Game.Config;
using Game.Navigation;
using Game.Navigation.Waypoints;
using static ContentGen.World.WorldLayout;

namespace ContentGen.Nav;

/// <summary>
/// The navigation data of the generated world, from one nav build over the whole generated square (its ground,
/// houses, rocks and bridge, as the world family places them): the two road graphs of the banks with their
/// teleporter distances, the walkable grid of the open world, and the dungeon's prebuilt nav data. The open world
/// itself has no prebuilt nav data: the client builds it round the player.
/// </summary>
public sealed class NavFamily : IContentFamily
{
    public string Name => "nav";

    /// <summary>The world-wide build: one column per cell of the walkable grid, so the two line up.</summary>
    public static NavBuildSettings WorldSettings => new()
    {
        AgentRadius = 0.3f, AgentHeight = 2f, MaxSlope = 45f, MaxClimb = 2f,
        CellSize = 1 / OfflineMapDataManager.DataScale, CellHeight = 0.1f,
    };

    public void Generate(OutputSet output)
    {
        var world = new WorldFamily();
        var worldFiles = new OutputSet();
        world.Generate(worldFiles);
        var data = BuildWorld(world, worldFiles);
        SortedDictionary<int, List<PathNode>>? graphs = null;
        Exception? failure = null;
        // The queries run on a host of their own, on a thread of their own, so a host the caller runs is not disturbed.
        var thread = new Thread(() =>
        {
            try
            {
                using var host = new HeadlessHost();
                NavMesh.Add(data);
                graphs = Graphs(world);
            }
            catch (Exception ex)
            {
                failure = ex;
            }
        });
        thread.Start();
        thread.Join();
        if (failure != null) throw new InvalidOperationException("the road graphs could not be built", failure);
        foreach (var (graph, nodes) in graphs!)
            output.Add(NavLayout.WaypointFile(graph), PathNodeFile.Write(nodes));
        MapEntities(output, graphs, world);
        output.Add(NavLayout.GridFile, Grid(world, data));
        output.Add(NavLayout.DungeonNav, NavMeshFile.Write(BuildDungeon()));
    }

    // ---- the world build -------------------------------------------------------------------------------------

    public static NavMeshData BuildWorld(WorldFamily world, OutputSet worldFiles)
    {
        float lo = (FirstBlock - 1) * BlockSize, hi = LastBlock * BlockSize;
        var box = Bounds.FromMinMax(new Vector3(lo, -2, lo), new Vector3(hi, MaxHeight + 8, hi));
        return NavBuilder.Build(Sources(world, worldFiles), box, WorldSettings) ?? throw new InvalidOperationException("the world's nav build failed");
    }

    /// <summary>The shapes the client's tagged objects give the nav builds: the ground, the houses, the rocks and the bridge.</summary>
    public static List<NavSource> Sources(WorldFamily world, OutputSet worldFiles)
    {
        float lo = (FirstBlock - 1) * BlockSize, hi = LastBlock * BlockSize;
        int samples = (int)(hi - lo) / 4 + 1;
        var heights = new float[samples, samples];
        for (int i = 0; i < samples; i++)
            for (int k = 0; k < samples; k++)
                heights[i, k] = world.Ground(lo + i * 4, lo + k * 4) / MaxHeight;
        var sources = new List<NavSource> { NavSource.Heightfield(heights, new Vector3(4, MaxHeight, 4), new Vector3(lo, 0, lo)) };
        var chunks = ConfigSerializer.Deserialize<SimpleChunkDataMP>(worldFiles.Files[Game.World.SmoothLoadDataManager.ChunkDataPath]);
        foreach (var item in chunks.Groups.SelectMany(c => c).SelectMany(g => g).SelectMany(g => g.Items))
        {
            var place = Matrix4x4.CreateScale(item.Scale) * Matrix4x4.CreateRotationY(item.EulerAngle.Y * MathF.PI / 180) * Matrix4x4.CreateTranslation(item.Positon);
            if (item.Path == "house01.tmpl") sources.Add(NavSource.Box(new Vector3(8, 4, 6), Matrix4x4.CreateTranslation(0, 2, 0) * place));
            else if (item.Path == "rock01.tmpl") sources.Add(NavSource.Box(new Vector3(2.6f, 1.44f, 2.2f), Matrix4x4.CreateTranslation(0, 0.58f, 0) * place));
        }
        using (var bridge = JsonDocument.Parse(worldFiles.Files[BridgeTemplate]))
        {
            var pos = bridge.RootElement.GetProperty("root").GetProperty("transform").GetProperty("pos");
            var at = new Vector3(pos[0].GetSingle(), pos[1].GetSingle(), pos[2].GetSingle());
            sources.Add(NavSource.Box(new Vector3(BridgeLength, 0.8f, 6), Matrix4x4.CreateTranslation(at)));
        }
        return sources;
    }

    // ---- the road graphs -------------------------------------------------------------------------------------

    /// <summary>The nodes of each bank's graph: a node every 24 units on walkable land, links along Complete routes.</summary>
    public static SortedDictionary<int, List<PathNode>> Graphs(WorldFamily world)
    {
        float lo = (FirstBlock - 1) * BlockSize, hi = LastBlock * BlockSize;
        var grid = new Dictionary<(int, int), PathNode>();
        var graphs = new SortedDictionary<int, List<PathNode>>();
        int n = (int)((hi - lo) / NavLayout.NodeSpacing);
        for (int k = 0; k < n; k++)
            for (int i = 0; i < n; i++)
            {
                float x = lo + NavLayout.NodeSpacing / 2f + i * NavLayout.NodeSpacing, z = lo + NavLayout.NodeSpacing / 2f + k * NavLayout.NodeSpacing;
                if (MathF.Abs(x - WorldNoise.RiverX) < NavLayout.RiverGap) continue;
                if (!NavMesh.NearestPoint(new Vector3(x, world.Ground(x, z), z), out var hit, 2, NavAreas.AllAreas)) continue;
                int graph = NavLayout.GraphOf(x);
                if (!graphs.TryGetValue(graph, out var list)) graphs[graph] = list = new List<PathNode>();
                var node = new PathNode { id = list.Count + 1, position = Round(hit.Position), AreaId = graph };
                list.Add(node);
                grid[(i, k)] = node;
            }
        var path = new NavPath();
        foreach (var ((i, k), node) in grid)
            for (int d = 0; d < 8; d++)
            {
                if (!grid.TryGetValue((i + s_dx[d], k + s_dz[d]), out var other) || other.AreaId != node.AreaId) continue;
                if (!NavMesh.FindPath(node.position, other.position, NavAreas.AllAreas, path) || path.Status != NavPathStatus.Complete) continue;
                node.outNodeIds.Add(other.id);
                node.outNodeDis.Add(MathF.Round(path.Length * 100) / 100);
            }
        foreach (var (graph, nodes) in graphs) Teleporters(graph, nodes);
        return graphs;
    }

    private static readonly int[] s_dx = [1, 1, 0, -1, -1, -1, 0, 1], s_dz = [0, 1, 1, 1, 0, -1, -1, -1];

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X * 100) / 100, MathF.Round(v.Y * 100) / 100, MathF.Round(v.Z * 100) / 100);

    /// <summary>The node a teleporter stands on: the one of its graph nearest the spot it is placed near.</summary>
    public static PathNode TeleporterNode(List<PathNode> nodes, Vector2 near) =>
        nodes.OrderBy(p => Vector2.DistanceSquared(new Vector2(p.position.X, p.position.Z), near)).ThenBy(p => p.id).First();

    // Every node lists the teleporters of its graph by graph distance (ties by id), with those distances.
    private static void Teleporters(int graph, List<PathNode> nodes)
    {
        var byId = nodes.ToDictionary(p => p.id);
        var found = new List<(int tel, Dictionary<int, float> dist)>();
        foreach (var (id, _, near) in NavLayout.Teleporters)
        {
            if (NavLayout.GraphOf(near.X) != graph) continue;
            found.Add((id, Distances(byId, TeleporterNode(nodes, near))));
        }
        foreach (var node in nodes)
            foreach (var (tel, d) in found.Where(f => f.dist.ContainsKey(node.id)).Select(f => (f.tel, f.dist[node.id])).OrderBy(t => t.Item2).ThenBy(t => t.tel))
            {
                node.nearestTel.Add(tel);
                node.nearestTelDis.Add(MathF.Round(d * 100) / 100);
            }
    }

    // Dijkstra over the links toward the source (the links are built both ways).
    private static Dictionary<int, float> Distances(Dictionary<int, PathNode> byId, PathNode source)
    {
        var dist = new Dictionary<int, float> { [source.id] = 0 };
        var queue = new PriorityQueue<int, (float, int)>();
        queue.Enqueue(source.id, (0, source.id));
        while (queue.TryDequeue(out int id, out var pri))
        {
            if (pri.Item1 > dist[id]) continue;
            var node = byId[id];
            for (int l = 0; l < node.outNodeIds.Count; l++)
            {
                float nd = pri.Item1 + node.outNodeDis[l];
                int to = node.outNodeIds[l];
                if (dist.TryGetValue(to, out var old) && old <= nd) continue;
                dist[to] = nd;
                queue.Enqueue(to, (nd, to));
            }
        }
        return dist;
    }

    // ---- the teleporters as map entities -------------------------------------------------------------------------

    /// <summary>The class name of the open world's spirit-energy points.</summary>
    public const string SpiritPointCategory = "lingqiPoint";

    /// <summary>The open world's "Teleporter" map entities (both languages), each on the node its graph lists it at.</summary>
    private static void MapEntities(OutputSet output, SortedDictionary<int, List<PathNode>> graphs, WorldFamily world)
    {
        var entities = new MapEntityCollection { m_mapEntities = new() };
        var ids = new List<int>();
        foreach (var (id, name, near) in NavLayout.Teleporters)
        {
            var node = TeleporterNode(graphs[NavLayout.GraphOf(near.X)], near);
            entities.m_mapEntities[id] = new MapEntity
            {
                ID = id, EntityID = id, ClassName = TeleporterManager.TeleporterCategory, Name = name, DisplayName = name,
                CustomID = "", Position = node.position, Props = new Dictionary<string, string>(),
            };
            ids.Add(id);
        }
        var categories = new MapEntityCategoryCollection { m_mapEntities = new() { [TeleporterManager.TeleporterCategory] = ids } };
        // The hand-placed ones stand beside them, listed under no category; the camera boxes and the points they
        // look at are found by theirs.
        foreach (var placed in PlacedEntities())
        {
            // The spirit-energy points stand on the ground wherever they are put.
            if (placed.ClassName == SpiritPointCategory) placed.Position.Y = world.Ground(placed.Position.X, placed.Position.Z);
            entities.m_mapEntities[placed.ID] = placed;
            if (placed.ClassName is Game.Cameras.CameraBoxManager.CameraBoxName or Game.Cameras.CameraBoxManager.PositionPointName or SpiritPointCategory)
            {
                if (!categories.m_mapEntities.TryGetValue(placed.ClassName, out var listed)) categories.m_mapEntities[placed.ClassName] = listed = new List<int>();
                listed.Add(placed.ID);
            }
        }
        foreach (var language in NavLayout.Languages)
        {
            output.Add(NavLayout.MapEntityFile(language), MessagePack.MessagePackSerializer.Serialize(entities, ConfigSerializer.Options));
            output.Add(NavLayout.MapCategoryFile(language), MessagePack.MessagePackSerializer.Serialize(categories, ConfigSerializer.Options));
        }
    }

    /// <summary>
    /// The open world's hand-placed map entities (the patrol NPCs' standing points and the like), kept in
    /// map-entities.json beside this file: { "m_mapEntities": { "id": { ID, ClassName, CustomID, Name, Position, Dir, Props } } }.
    /// </summary>
    private static IEnumerable<MapEntity> PlacedEntities()
    {
        using var stream = typeof(NavFamily).Assembly.GetManifestResourceStream("map-entities.json")
            ?? throw new InvalidOperationException("map-entities.json is not built into the content tool");
        using var doc = JsonDocument.Parse(stream);
        foreach (var row in doc.RootElement.GetProperty("m_mapEntities").EnumerateObject())
        {
            var e = row.Value;
            var pos = e.GetProperty("Position");
            int id = e.GetProperty("ID").GetInt32();
            string Text(string name) => e.TryGetProperty(name, out var v) ? v.GetString() ?? "" : "";
            yield return new MapEntity
            {
                ID = id, EntityID = e.TryGetProperty("EntityID", out var entityRow) ? entityRow.GetInt32() : id, ClassName = Text("ClassName"), CustomID = Text("CustomID"), Name = Text("Name"),
                DisplayName = Text("Name"), Dir = e.TryGetProperty("Dir", out var dir) ? dir.GetSingle() : 0,
                Position = new Vector3(pos[0].GetSingle(), pos[1].GetSingle(), pos[2].GetSingle()),
                Props = e.TryGetProperty("Props", out var props) ? props.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString() ?? "") : new Dictionary<string, string>(),
            };
        }
    }

    // A floor this close to the ground's height is the ground (a rock's top included); a house's top is not.
    private const float GroundTolerance = 2f;

    // ---- the walkable grid and the dungeon -------------------------------------------------------------------

    /// <summary>
    /// One bit per 4 × 4 cell of the 8192 map: set where the world build has a walkable floor on the ground (not on a
    /// roof); all else, outside the generated square too, clear.
    /// </summary>
    public static byte[] Grid(WorldFamily world, NavMeshData data)
    {
        const int size = OfflineMapDataManager.DataSize;
        var words = new uint[size * size / 32];
        int ox = (int)MathF.Round(data.Origin.X / data.CellSize), oz = (int)MathF.Round(data.Origin.Z / data.CellSize);
        for (int z = 0; z < data.SizeZ; z++)
            for (int x = 0; x < data.SizeX; x++)
            {
                int c = x + z * data.SizeX, gx = ox + x, gz = oz + z;
                if (gx is < 0 or >= size || gz is < 0 or >= size) continue;
                float ground = world.Ground(data.Origin.X + (x + 0.5f) * data.CellSize, data.Origin.Z + (z + 0.5f) * data.CellSize);
                bool onGround = false;
                for (int s = data.SpanStart[c]; s < data.SpanStart[c + 1] && !onGround; s++)
                    onGround = MathF.Abs(data.Origin.Y + data.SpanY[s] * data.CellHeight - ground) < GroundTolerance;
                if (!onGround) continue;
                int bit = gx + gz * size;
                words[bit / 32] |= 1u << (bit % 32);
            }
        return MessagePack.MessagePackSerializer.Serialize(new WalkableData { Data = words.ToList() }, ConfigSerializer.Options);
    }

    /// <summary>The cave's floor and boulder, as the dungeon scene places them, built with the run-time agent.</summary>
    public static NavMeshData BuildDungeon()
    {
        var rock = WorldMeshes.Rock();
        var sources = new List<NavSource>
        {
            NavSource.Mesh(rock.Positions, rock.Triangles, Matrix4x4.CreateScale(12)),
            NavSource.Mesh(rock.Positions, rock.Triangles, Matrix4x4.CreateScale(2) * Matrix4x4.CreateRotationY(30 * MathF.PI / 180) * Matrix4x4.CreateTranslation(6, 0, 4)),
        };
        var box = Bounds.FromMinMax(new Vector3(-24, -8, -24), new Vector3(24, 20, 24));
        return NavBuilder.Build(sources, box, NavBuildSettings.Default) ?? throw new InvalidOperationException("the dungeon's nav build failed");
    }
}
