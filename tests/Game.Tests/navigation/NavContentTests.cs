/*
 * Checks the generated navigation data in three ways: against the committed files byte for byte,
 * by the rules its readers rely on, and by building and searching meshes from it. The generator
 * runs once into a shared in-memory output, and the tests read files from there by their content
 * path. Graph decodes a bank's road nodes from that output. The village and scene tests go
 * further, generating the world for a local build and decoding the committed scenes to see that
 * they name the same nav files.
 */
using System.Numerics;
using ContentGen;
using ContentGen.Nav;
using ContentGen.World;
using Engine;
using Game.Navigation;
using PathNode = Game.Navigation.Waypoints.PathNode;
using PathNodeFile = Game.Navigation.Waypoints.PathNodeFile;

namespace Game.Tests.Navigation;

/// <summary>The generated navigation data: committed as generated, and shaped as the planners read it.</summary>
public sealed class NavContentTests
{
    /// <summary>
    /// Generated on first use and then shared by the tests of this class, so its byte arrays must
    /// be read and not changed.
    /// </summary>
    private static readonly Lazy<OutputSet> s_nav = new(() =>
    {
        var output = new OutputSet();
        new NavFamily().Generate(output);
        return output;
    });

    private static string Content => Path.Combine(Game.Tests.Config.GeneratedCodeTests.RepositoryRoot(), "content");

    /// <summary>
    /// Decodes the bytes again on each call.
    /// </summary>
    private static List<PathNode> Graph(int id) => PathNodeFile.Read(s_nav.Value.Files[NavLayout.WaypointFile(id)])!;

    [Fact]
    public void TheCommittedNavDataIsWhatTheFamilyGeneratesByteForByte()
    {
        // A missing file counts as differing. The comparison starts from the generated files, so a
        // committed file that is no longer generated goes unnoticed.
        var differing = s_nav.Value.Files
            .Where(f => !File.Exists(Path.Combine(Content, f.Key)) || !File.ReadAllBytes(Path.Combine(Content, f.Key)).AsSpan().SequenceEqual(f.Value))
            .Select(f => f.Key).ToList();
        Assert.True(differing.Count == 0, "regenerate with `dotnet run --project tools/ContentGen -- nav`; differing: " + string.Join(", ", differing));
        // A rough bound on the total size, to catch output that is nearly empty or has grown out
        // of hand.
        Assert.InRange(s_nav.Value.Files.Values.Sum(b => (long)b.Length), 10_000, 2_000_000);
    }

    [Theory]
    [InlineData(NavLayout.WestGraph)]
    [InlineData(NavLayout.EastGraph)]
    public void EachBanksGraphLinksOnlyItsOwnNodesAlongRoutesAndListsItsTeleportersByDistance(int graph)
    {
        var nodes = Graph(graph);
        Assert.True(nodes.Count > 1000, $"{nodes.Count} nodes");
        // Throws on a duplicate id, and the lookup of a link's end below throws when the link
        // leads out of this graph, so both rules are checked without an assertion of their own.
        var byId = nodes.ToDictionary(n => n.id);
        // A teleporter belongs to the bank on which its near position lies, judged by X like the
        // nodes themselves.
        var expected = NavLayout.Teleporters.Where(t => NavLayout.GraphOf(t.near.X) == graph).Select(t => t.id).Order().ToList();
        Assert.NotEmpty(expected);
        foreach (var n in nodes)
        {
            Assert.Equal(graph, n.AreaId);
            Assert.Equal(graph, NavLayout.GraphOf(n.position.X));
            // Nodes keep clear of the river on both sides, with 2 units of slack on the gap.
            Assert.True(MathF.Abs(n.position.X - WorldNoise.RiverX) >= NavLayout.RiverGap - 2);
            Assert.Equal(n.outNodeIds.Count, n.outNodeDis.Count);
            for (int l = 0; l < n.outNodeIds.Count; l++)
            {
                // A link joins grid neighbours of this graph, no shorter than the straight line between them.
                var other = byId[n.outNodeIds[l]];
                float straight = Vector3.Distance(n.position, other.position);
                Assert.InRange(straight, 20, 40);
                // A link's length may exceed the straight line, as a route can bend, but may not
                // undercut it by more than the 0.05 left for rounding.
                Assert.True(n.outNodeDis[l] >= straight - 0.05f, $"node {n.id} → {other.id}: {n.outNodeDis[l]} < {straight}");
            }
            Assert.Equal(n.nearestTel.Count, n.nearestTelDis.Count);
            // Pairs each distance with the next one, so the list must not descend; equal distances
            // may stand side by side.
            Assert.True(n.nearestTelDis.Zip(n.nearestTelDis.Skip(1)).All(p => p.First <= p.Second));
            Assert.All(n.nearestTel, t => Assert.Contains(t, expected));
        }
        // Nearly every node reaches every teleporter of its bank; links go both ways.
        Assert.True(nodes.Count(n => n.nearestTel.Count == expected.Count) > nodes.Count * 9 / 10);
        Assert.True(nodes.Count(n => n.outNodeIds.All(o => byId[o].outNodeIds.Contains(n.id))) > nodes.Count * 9 / 10);
    }

    /// <summary>
    /// The first entry must be the teleporter itself at exactly 0, which ties in with the ascending
    /// order checked above.
    /// </summary>
    [Fact]
    public void ATeleportersOwnNodeListsItAtDistanceZero()
    {
        foreach (var (id, _, near) in NavLayout.Teleporters)
        {
            var node = NavFamily.TeleporterNode(Graph(NavLayout.GraphOf(near.X)), near);
            Assert.Equal(id, node.nearestTel[0]);
            Assert.Equal(0, node.nearestTelDis[0]);
        }
    }

    [Fact]
    public void TheWalkableGridHoldsTheGeneratedSquareOnlyAndNotTheHouses()
    {
        var grid = new OfflineMapDataManager();
        grid.InitData(s_nav.Value.Files[NavLayout.GridFile]);
        // Two points in the village first, then three points outside the generated square: too far
        // west, too far east and near the world's origin.
        Assert.True(grid.IsWalkable(3800, 3800));
        Assert.True(grid.IsWalkable(3832, 3745));
        Assert.False(grid.IsWalkable(2800, 3800));
        Assert.False(grid.IsWalkable(4870, 3800));
        Assert.False(grid.IsWalkable(100, 100));
        // The house of the village at (3817, 3772), turned a quarter: 6 wide in x, 8 deep in z.
        Assert.False(grid.IsWalkable(3817, 3772));
        // Block numbers count from 1, so the first block starts at (FirstBlock - 1) times the
        // block size and the last ends at LastBlock times it.
        float lo = (WorldLayout.FirstBlock - 1) * WorldLayout.BlockSize, hi = WorldLayout.LastBlock * WorldLayout.BlockSize;
        int walkable = 0, total = 0;
        // Samples every 16 units from 2 inside the edge. The total is counted in the inner loop's
        // step, so it covers unwalkable samples as well.
        for (float x = lo + 2; x < hi; x += 16)
            for (float z = lo + 2; z < hi; z += 16, total++)
                if (grid.IsWalkable(x, z)) walkable++;
        Assert.True(walkable > total * 9 / 10, $"{walkable} of {total}");
    }

    [Fact]
    public void TheDungeonsNavDataReadsWritesAgainByteForByteAndHoldsTheCaveFloor()
    {
        var bytes = s_nav.Value.Files[NavLayout.DungeonNav];
        var data = NavMeshFile.Read(bytes, NavLayout.DungeonNav)!;
        // Reading and writing back must give identical bytes, so the reader drops nothing that the
        // writer would store.
        Assert.Equal(bytes, NavMeshFile.Write(data));
        using var host = new HeadlessHost();
        NavMesh.Add(data);
        // The search starts at the hit on the cave floor and aims at the same height 20 units away
        // in x.
        Assert.True(NavMesh.NearestPoint(new Vector3(-10, 8, -10), out var hit, 8, NavAreas.AllAreas));
        var path = new NavPath();
        Assert.True(NavMesh.FindPath(hit.Position, new Vector3(10, hit.Position.Y, -10), NavAreas.AllAreas, path));
    }

    [Fact]
    public void ALocalBuildRoundTheVillageRoutesAroundTheHouseToAPointBehindIt()
    {
        var world = new WorldFamily();
        var files = new OutputSet();
        // The world is generated in memory here, because the build takes its sources from both the
        // family and its output files.
        world.Generate(files);
        // The run-time box round a player at (3800, 3800): 128 × 512 × 128, the client's agent.
        var box = new Bounds(new Vector3(3800, 0, 3800), new Vector3(128, 512, 128));
        var data = NavBuilder.Build(NavFamily.Sources(world, files), box, NavBuildSettings.Default)!;
        using var host = new HeadlessHost();
        NavMesh.Add(data);
        Assert.True(NavMesh.NearestPoint(new Vector3(3800, world.Ground(3800, 3800), 3800), out var start, 2, NavAreas.AllAreas));
        // The straight line from (3800, 3800) passes z 3772 at 28 / 55 of its length, at x about
        // 3816, which is inside the house.
        var target = new Vector3(3832, world.Ground(3832, 3745), 3745);
        var path = new NavPath();
        Assert.True(NavMesh.FindPath(start.Position, target, NavAreas.AllAreas, path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.True(path.CornerCount > 2, "the straight line crosses the house; the route must bend");
        // The house at (3817, 3772) turned a quarter: x 3814 … 3820, z 3768 … 3776. No leg of the route crosses it.
        var corners = path.Corners.ToArray();
        // Tests 21 evenly spaced points on each leg, both ends included. The comparisons are
        // strict, so a corner may touch a wall.
        for (int i = 1; i < corners.Length; i++)
            for (int k = 0; k <= 20; k++)
            {
                var p = Vector3.Lerp(corners[i - 1], corners[i], k / 20f);
                Assert.False(p.X > 3814 && p.X < 3820 && p.Z > 3768 && p.Z < 3776, $"the leg {corners[i - 1]} → {corners[i]} crosses the house at {p}");
            }
    }

    [Fact]
    public void TheScenesNameTheNavDataTheFamilyWrites()
    {
        var bytes = File.ReadAllBytes(Path.Combine(Content, WorldLayout.Scenes + WorldLayout.DungeonScene + ".scene"));
        // The resolver answers null for each request, so the scene is decoded without loading what
        // it refers to.
        var dungeon = SceneFile.Decode(WorldLayout.DungeonScene, bytes, _ => null, out var error)!;
        Assert.Equal("", error);
        Assert.Equal(NavLayout.DungeonNav, dungeon.Settings[NavSceneData.SettingKey]);
        var world = SceneFile.Decode(WorldLayout.WorldScene, File.ReadAllBytes(Path.Combine(Content, WorldLayout.Scenes + WorldLayout.WorldScene + ".scene")), _ => null, out error)!;
        var graphs = world.Roots.Where(r => r.Tag == Pathfinding.Tag).ToList();
        Assert.Equal(2, graphs.Count);
        // Searched as plain text, with the quotes included, so a path has to match a whole value
        // and not part of a longer name.
        var text = System.Text.Encoding.UTF8.GetString(File.ReadAllBytes(Path.Combine(Content, WorldLayout.Scenes + WorldLayout.WorldScene + ".scene")));
        foreach (int id in new[] { NavLayout.WestGraph, NavLayout.EastGraph })
            Assert.Contains($"\"{NavLayout.WaypointFile(id)}\"", text);
        // The graphs are found through the areas, so the world brings the area service with the world's area data.
        Assert.Single(world.Roots, r => r.Components.Any(c => c.Type == "AreaManager"));
        Assert.Contains($"\"m_areaDataPath\":\"{WorldLayout.AreaAsset}\"", text);
    }
}
