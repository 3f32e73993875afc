/*
 * Checks the generated world: that it matches the checked-in content, that generating it again
 * gives the same bytes, and that the game's own readers and components get consistent data out of
 * it. The tests share one set generated in memory on first use and only read it. Fields and Nodes
 * dig component settings out of template JSON, and the tests follow the paths and indices found
 * there to other files of the same set. Block numbers count from 1, while lists and arrays count
 * from 0.
 */
using ContentGen;
using ContentGen.World;
using Engine;
using Game.Config;
using Game.World;

namespace Game.Tests.Tools;

public sealed class ContentGenTests
{
    private static readonly Lazy<OutputSet> s_world = new(() =>
    {
        var output = new OutputSet();
        new WorldFamily().Generate(output);
        return output;
    });

    private static string Content => Path.Combine(Game.Tests.Config.GeneratedCodeTests.RepositoryRoot(), "content");

    [Fact]
    public void TheCommittedWorldIsWhatTheFamilyGeneratesByteForByte()
    {
        var files = s_world.Value.Files;
        // Five names are enough to keep the failure message short; the check is for zero, so
        // cutting the list cannot hide a difference.
        var differing = files.Where(f => !File.Exists(Path.Combine(Content, f.Key)) || !File.ReadAllBytes(Path.Combine(Content, f.Key)).AsSpan().SequenceEqual(f.Value))
            .Select(f => f.Key).Take(5).ToList();
        Assert.True(differing.Count == 0, "regenerate with `dotnet run --project tools/ContentGen -- world`; differing: " + string.Join(", ", differing));
        // Nothing stale is left in the block folders by an older generation.
        string data = Path.Combine(Content, WorldLayout.Data);
        // The set's keys are relative to content and use forward slashes, so disk paths are
        // brought to that form before the lookup; on Windows they would otherwise never match.
        var onDisk = Directory.GetFiles(data, "*", SearchOption.AllDirectories).Select(p => Path.GetRelativePath(Content, p).Replace('\\', '/'));
        Assert.DoesNotContain(onDisk, p => !files.ContainsKey(p));
    }

    // The grass cards (the tiles' grass and the instanced clumps) are blades cut out of a clear ground, tinted by
    // nothing: a card of plain colour, or a colour that darkens the blades, draws as a dark box.
    [Theory]
    [InlineData("grass")]
    [InlineData("clump")]
    public void TheGrassCardsShowBladesCutOutByTheirAlpha(string material)
    {
        var files = s_world.Value.Files;
        var json = System.Text.Json.JsonDocument.Parse(files[WorldLayout.Material(material)]).RootElement;
        Assert.Equal("#FFFFFFFF", json.GetProperty("colors").GetProperty("_Color").GetString());
        // The image is found by following the material's own texture path, so a material that
        // points at a file outside the set fails at the lookup below.
        var path = json.GetProperty("textures").GetProperty("_MainTex").GetProperty("path").GetString()!;
        var image = PngCodec.Decode(files[path], 4);
        int w = image.Width, h = image.Height;
        // Pixels holds four bytes a pixel with alpha last, hence the * 4 + 3. The result is the
        // share of a row with alpha of at least 128: 16 such pixels in a row of 64 give 0.25.
        double Opaque(int row) => Enumerable.Range(0, w).Count(x => image.Pixels[(row * w + x) * 4 + 3] >= 128) / (double)w;
        double clear = Enumerable.Range(0, w * h).Count(i => image.Pixels[i * 4 + 3] < 128) / (double)(w * h);
        // Clear ground must take up between 30% and 90% of the card, which rules out both a solid
        // card and a nearly empty one.
        Assert.InRange(clear, 0.3, 0.9);
        // PNG rows run top down: roots along the bottom, blades thinning upwards, nothing above the card's top (v 0.8).
        Assert.True(Opaque(h - 1) >= 0.4, $"the roots cover {Opaque(h - 1):P0} of the bottom row");
        // The bottom row's own coverage is the upper bound, so blades cannot be wider at half
        // height than at the roots, and the 5% floor makes some of them reach that far.
        Assert.InRange(Opaque(h / 2), 0.05, Opaque(h - 1));
        // The top fifth of the rows must be fully clear. With a height of 64, h / 5 is 12, so rows
        // 0 to 11 are checked.
        Assert.All(Enumerable.Range(0, h / 5), row => Assert.Equal(0, Opaque(row)));
        // Bright blades: no opaque pixel darker than a mid green.
        Assert.All(Enumerable.Range(0, w * h).Where(i => image.Pixels[i * 4 + 3] >= 128), i => Assert.True(image.Pixels[i * 4 + 1] >= 110));
    }

    [Fact]
    public void TheWorldIsSmallAndRepeatable()
    {
        // A fresh family and a fresh set are needed here: comparing the shared set with itself
        // would prove nothing. Keys are compared in order and then the bytes of each file, so
        // unseeded randomness or state carried between runs shows up.
        var again = new OutputSet();
        new WorldFamily().Generate(again);
        Assert.Equal(s_world.Value.Files.Keys, again.Files.Keys);
        Assert.All(again.Files, f => Assert.True(f.Value.AsSpan().SequenceEqual(s_world.Value.Files[f.Key]), f.Key));
        // The bounds are total bytes over all files, roughly 1 to 10 MB.
        Assert.InRange(s_world.Value.Files.Values.Sum(b => (long)b.Length), 1_000_000, 10_000_000);
    }

    [Fact]
    public void TheDataFilesReadBackThroughTheirReaders()
    {
        var files = s_world.Value.Files;
        var config = BigworldConfig.Parse(files[BigworldBlock.ConfigPath], "cfg")!;
        // Blocks run from 23 to 38. The first line probes both end corners, the second one step
        // below the range (22) and one step above it (39).
        Assert.True(config.HasBlock(23, 23) && config.HasBlock(38, 38) && config.HasBaimo03(30, 30));
        Assert.False(config.HasBlock(22, 30) || config.HasBlock(30, 39));

        var chunkFile = files[SmoothLoadDataManager.ChunkDataPath];
        var chunks = ConfigSerializer.Deserialize<SimpleChunkDataMP>(chunkFile);
        // Stored LZ4-compressed, as the packaged world is.
        Assert.True(chunkFile.Length * 2 < MessagePack.MessagePackSerializer.Serialize(chunks, ConfigSerializer.PlainOptions).Length);
        // Groups counts from 0 and blocks from 1, so block (30, 30) sits at [29][29].
        var road = chunks.Groups[30 - 1][30 - 1];
        // The order of the groups matters to the next two checks, which take road[0] as the normal
        // group with the house and road[1] as the one holding only lamps.
        Assert.Equal([(int)SceneVisibleType.Normal, (int)SceneVisibleType.UpHideDownShow], road.Select(g => g.SceneVisibleType));
        Assert.Contains(road[0].Items, i => i.Path == "house01.tmpl");
        Assert.All(road[1].Items, i => Assert.Equal("lamp01.tmpl", i.Path));
        // Every item stands in the block that lists it, on the ground, with its light map of the region.
        for (int x = 0; x < chunks.Groups.Count; x++)
            for (int z = 0; z < chunks.Groups[x].Count; z++)
                foreach (var item in chunks.Groups[x][z].SelectMany(g => g.Items))
                {
                    // IndexOf turns a world coordinate into a block number counted from 1, so the
                    // loop indices are raised by one before comparing.
                    Assert.Equal((x + 1, z + 1), (BigMapLoader.IndexOf(item.Positon.X), BigMapLoader.IndexOf(item.Positon.Z)));
                    Assert.True(files.ContainsKey(WorldLayout.ItemTemplate(WorldLayout.Region(x + 1, z + 1), item.Path!)));
                    // Index 0 is local to the block: it picks the first path in the block's
                    // LightMapLoaderForAB, which the streamed-parts test pins to the region's
                    // light map.
                    Assert.Equal(0, Assert.Single(item.LightMapItems!).LightMapIndex);
                }

        var big = ConfigSerializer.Deserialize<BigObjectConfig>(files[WorldLayout.Data + "BigObjectConfig.bytes"]);
        // The keys are sorted because dictionary order means nothing, so BridgeBlocks itself must
        // be listed in ascending order.
        Assert.Equal(WorldLayout.BridgeBlocks, big.m_items.Keys.Order());
        Assert.All(big.m_items.Values, list => Assert.Equal(WorldLayout.BridgeTemplate, Assert.Single(list).m_path));

        var areas = AreaData.Parse(files[WorldLayout.AreaAsset], "areas")!;
        // Ids 1 and 2 occur twice, and only four of the six areas belong to the world scene, so an
        // id alone does not identify an area.
        Assert.Equal([1, 2, 3, 4, 1, 2], areas.areas.Select(a => a.id));
        Assert.Equal(4, areas.areas.Count(a => a.sceneName == WorldLayout.WorldScene));
        Assert.True(areas.areas[2].IsContains(new System.Numerics.Vector3(3800, 0, 3800)));
    }

    /// <summary>
    /// Walks the template's nodes depth first and returns the fields of the first component of the
    /// given type. A component without fields gives an undefined element, on which GetProperty
    /// throws; a missing component fails the test. The result is cloned so that it does not depend
    /// on the parsed document.
    /// </summary>
    private static System.Text.Json.JsonElement Fields(string template, string component)
    {
        var doc = System.Text.Json.JsonDocument.Parse(s_world.Value.Files[template]);
        foreach (var node in Nodes(doc.RootElement.GetProperty("root")))
            if (node.TryGetProperty("components", out var cs))
                foreach (var c in cs.EnumerateArray())
                    if (c.GetProperty("type").GetString() == component) return c.TryGetProperty("fields", out var f) ? f.Clone() : default;
        throw new Xunit.Sdk.XunitException($"{template} has no {component}");
    }

    /// <summary>
    /// Yields a node before its children, so the root comes first; the silhouette check relies on
    /// that when it skips one.
    /// </summary>
    private static IEnumerable<System.Text.Json.JsonElement> Nodes(System.Text.Json.JsonElement node)
    {
        yield return node;
        if (node.TryGetProperty("children", out var children))
            foreach (var c in children.EnumerateArray())
                foreach (var n in Nodes(c)) yield return n;
    }

    [Theory]
    [InlineData(30, 30)]
    [InlineData(32, 30)]
    [InlineData(23, 38)]
    public void TheStreamedPartsOfABlockReadBackThroughTheirComponents(int x, int y)
    {
        var files = s_world.Value.Files;
        var lod0 = WorldLayout.Template(x, y, "");
        // The result is dropped on purpose: Fields throws when the component is missing, so the
        // call is itself the check.
        Fields(lod0, "SmoothLoadManager");
        // Light maps: the region's for the chunk file's items (their local number 0), the tile's own for its ground.
        var maps = Fields(lod0, "LightMapLoaderForAB").GetProperty("m_lightMapPaths").EnumerateArray().Select(e => e.GetString()!).ToList();
        Assert.Equal([WorldLayout.RegionLightMap(WorldLayout.Region(x, y)), WorldLayout.BlockLightMap(x, y)], maps);
        Assert.All(maps, m => Assert.True(files.ContainsKey(m)));
        Assert.Equal(1, Fields(lod0, "RendererLightMapInfo").GetProperty("m_lightMapIndex").GetInt32());

        // The grass tile: whole 6-byte cells inside the grid, on the ground, naming the one template group.
        var grass = Fields(lod0, "TerrainDetailData");
        var cells = grass.GetProperty("detailDatas").GetBytesFromBase64();
        Assert.Equal(0, cells.Length % DetailInfo.RecordSize);
        var grid = TerrainDetailData.DecodeRecords(cells, out int outside);
        Assert.Equal(0, outside);
        var world = new WorldFamily();
        // Empty grid cells are null, and OfType drops them, leaving only the placed grass.
        var placed = grid.Cast<DetailInfo?>().OfType<DetailInfo>().ToList();
        Assert.InRange(placed.Count, 1, WorldFamily.GrassTries);
        // A cell's x and z are measured from its block's low corner, which for block 1 is 0.
        // Adding the corner gives the world position at which the ground height is asked; the
        // cell's y is compared with it directly, within 0.06.
        var corner = new System.Numerics.Vector2((x - 1) * WorldLayout.BlockSize, (y - 1) * WorldLayout.BlockSize);
        Assert.All(placed, d => Assert.Equal(world.Ground(corner.X + d.x, corner.Y + d.z), d.y, 0.06f));
        Assert.All(placed, d => Assert.Equal((0, 1), (d.type, d.desity)));
        var template = grass.GetProperty("templates")[0].GetProperty("data")[0].GetProperty("path").GetString();
        Assert.True(files.ContainsKey(string.Format(TerrainDetailData.m_grassFormat, template)));
        Assert.True(files.ContainsKey(string.Format(TerrainDetailData.m_assetFormat, $"{x}_{y}")));

        // The vegetation: the loader names its LZ4 file, whose counts give both band loaders room for their items.
        var loader = Fields(WorldLayout.Template(x, y, "_baimo02"), "SceneObjLoader");
        var path = loader.GetProperty("m_configPath").GetString()!;
        Assert.Equal([x, y], loader.GetProperty("m_chunkId").EnumerateArray().Select(e => e.GetInt32()));
        var bytes = files[path];
        var data = GPUInstancingDataReader.Read(bytes, path)!;
        // Writing the same data uncompressed gives the yardstick: the stored file must be less
        // than half that size, which plain storage could not reach.
        Assert.True(bytes.Length * 2 < GPUInstancingDataReader.Write(data, compress: false).Length);
        Assert.Equal([(byte)GPUObjType.Tree, (byte)GPUObjType.Tree, (byte)GPUObjType.Bush, (byte)GPUObjType.Grass], data.m_datas.Select(t => t.m_type));
        var items = data.m_datas.SelectMany(t => t.m_items).ToList();
        Assert.Equal(items.Count, loader.GetProperty("m_objCount").GetInt32());
        // The first count covers all items, the second only those visible beyond BandsPerLoader.
        // Ten items of which four reach further give [10, 4].
        Assert.Equal([items.Count, items.Count(i => i.m_maxDis > Game.World.Bigworld.GPUInstancingObj.BandsPerLoader)], data.m_counts);
        Assert.All(data.m_datas, t => Assert.True(files.ContainsKey(t.m_meshPath!) && files.ContainsKey(t.m_materialPath!)));
        // M41 and M43 are the x and z translation of the instance matrix, so this checks that an
        // item stands in the block whose file lists it.
        Assert.All(items, i => Assert.Equal((x, y), (BigMapLoader.IndexOf(i.m_matrix.M41), BigMapLoader.IndexOf(i.m_matrix.M43))));
        // No plant may stand where WorldFamily itself says the ground is to be kept clear.
        Assert.All(items, i => Assert.False(WorldFamily.IsClear(i.m_matrix.M41, i.m_matrix.M43)));

        // The far silhouettes carry one LOD level that names their own renderer.
        var far = System.Text.Json.JsonDocument.Parse(files[WorldLayout.Template(x, y, "_baimo03")]).RootElement.GetProperty("root");
        // Skips the root, which carries no silhouette of its own to check. Single then demands
        // exactly one LodGroup on each remaining node.
        foreach (var node in Nodes(far).Skip(1))
        {
            var lod = node.GetProperty("components").EnumerateArray().Single(c => c.GetProperty("type").GetString() == "LodGroup").GetProperty("fields");
            var level = Assert.Single(lod.GetProperty("m_levels").EnumerateArray());
            Assert.Equal(node.GetProperty("name").GetString() + "#MeshRenderer", level.GetProperty("Renderers")[0].GetProperty("ref").GetString());
        }
    }

    [Fact]
    public void TileEdgesMeetTheirNeighboursAndTheTilesHaveHills()
    {
        var files = s_world.Value.Files;
        float[,] Tile(int x, int y) => TerrainRenderer.ReadHeightMap(files[WorldLayout.HeightMap(x, y, "")], out _)!;
        var a = Tile(30, 30);
        var east = Tile(31, 30);
        var north = Tile(30, 31);
        for (int i = 0; i < WorldLayout.Lod0Samples; i++)
        {
            // Neighbouring tiles both store the samples on their shared edge: the last x row of
            // one is the first of the next, and likewise for y. The comparison is exact, since any
            // difference would open a crack between the tiles.
            Assert.Equal(a[WorldLayout.Lod0Samples - 1, i], east[0, i]);
            Assert.Equal(a[i, WorldLayout.Lod0Samples - 1], north[i, 0]);
        }
        var world = new WorldFamily();
        var all = WorldLayout.Blocks().Select(b => Tile(b.x, b.y)).SelectMany(t => t.Cast<float>()).ToList();
        // Samples are fractions of MaxHeight, so the spread is scaled up before it is compared
        // with 20 units.
        Assert.InRange((all.Max() - all.Min()) * WorldLayout.MaxHeight, 20, WorldLayout.MaxHeight);
        // The river cuts the road: its bed lies well below the road at the start of the walk.
        Assert.True(world.Ground(WorldNoise.RiverX, WorldLayout.RoadZ) < world.Ground(3800, WorldLayout.RoadZ) - 5);
    }

    [Fact]
    public void EveryAssetATemplateOrSceneNamesIsGenerated()
    {
        var files = s_world.Value.Files;
        // Matches the raw text, with no space around the colon, as the generator writes its JSON.
        // Both "asset" and "template" references are caught at any depth.
        var named = new System.Text.RegularExpressions.Regex("\"(?:asset|template)\":\"([^\"]+)\"");
        // Names under the navigation folder are accepted by prefix alone, because the set here
        // holds only what WorldFamily generates.
        foreach (var (path, bytes) in files.Where(f => f.Key.EndsWith(".tmpl") || f.Key.EndsWith(".scene")))
            foreach (System.Text.RegularExpressions.Match m in named.Matches(System.Text.Encoding.UTF8.GetString(bytes)))
                Assert.True(files.ContainsKey(m.Groups[1].Value) || m.Groups[1].Value.StartsWith(ContentGen.Nav.NavLayout.Folder), $"{path} names {m.Groups[1].Value}");
    }
}
