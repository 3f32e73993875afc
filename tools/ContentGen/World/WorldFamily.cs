using System.Numerics;
using System.Text.Json.Nodes;
using Engine;
using Game.Config;
using Game.Navigation;
using Game.World;
using MessagePack;
using static ContentGen.World.WorldJson;
using static ContentGen.World.WorldLayout;

namespace ContentGen.World;

/// <summary>
/// The generated open world: blocks 23 to 38 on both axes (regions 3 to 5), with their four detail levels, the
/// scene items of the chunk file, the bridge of the big-object file, the block and terrain-visibility tables,
/// the areas and the world and dungeon scenes. Everything follows from <see cref="Seed"/>.
/// </summary>
public sealed partial class WorldFamily : IContentFamily
{
    public const uint Seed = 16_2026;

    public string Name => "world";

    private readonly WorldNoise m_noise = new(Seed);

    public void Generate(OutputSet output)
    {
        Models(output);
        var chunks = new ChunkItems(this);
        foreach (var (x, y) in Blocks())
        {
            Terrain(output, x, y);
            output.Add(Template(x, y, ""), Lod0(x, y));
            output.Add(Template(x, y, "_lod1"), Lod1(x, y));
            output.Add(Template(x, y, "_baimo02"), Baimo02(output, x, y));
            output.Add(Template(x, y, "_baimo03"), Baimo03(x, y));
            chunks.Place(x, y);
        }
        chunks.Write(output);
        BigObjects(output);
        Tables(output);
        output.Add(AreaAsset, Areas().Write());
        output.Add(FishingAreaAsset, FishingAreas().Write());
        EnvironmentFamily.WorldSky(output);
        output.Add(Scenes + WorldScene + ".scene", WorldSceneFile());
        output.Add(Scenes + DungeonScene + ".scene", DungeonSceneFile());
    }

    // ---- the ground --------------------------------------------------------------------------------------

    /// <summary>The ground height in world units at a world point, as the LOD0 tiles give it (bilinear over 4-unit cells).</summary>
    public float Ground(float x, float z)
    {
        int ix = (int)MathF.Floor(x / 4) * 4, iz = (int)MathF.Floor(z / 4) * 4;
        float tx = (x - ix) / 4, tz = (z - iz) / 4;
        float a = m_noise.HeightMm(ix, iz), b = m_noise.HeightMm(ix + 4, iz), c = m_noise.HeightMm(ix, iz + 4), d = m_noise.HeightMm(ix + 4, iz + 4);
        return ((a * (1 - tx) + b * tx) * (1 - tz) + (c * (1 - tx) + d * tx) * tz) / 1000f;
    }

    private float[,] Heights(int x, int y, int samples)
    {
        int step = BlockSize / (samples - 1), x0 = (x - 1) * BlockSize, z0 = (y - 1) * BlockSize;
        var h = new float[samples, samples];
        for (int i = 0; i < samples; i++)
            for (int k = 0; k < samples; k++)
                h[i, k] = m_noise.HeightMm(x0 + i * step, z0 + k * step) / (float)WorldNoise.MaxHeightMm;
        return h;
    }

    private void Terrain(OutputSet output, int x, int y)
    {
        output.Add(HeightMap(x, y, ""), TerrainRenderer.WriteHeightMap(Heights(x, y, Lod0Samples)));
        output.Add(HeightMap(x, y, "_lod1"), TerrainRenderer.WriteHeightMap(Heights(x, y, Lod1Samples)));
        output.Add(BlockLightMap(x, y), ShadeMap(x, y, 16, 1));
        output.Add(BaseMap(x, y), ShadeMap(x, y, 8, 0));
        output.Add(ControlMapPath(x, y), ControlMap(x, y));
    }

    private static string ControlMapPath(int x, int y) => $"{Data}{Region(x, y)}/terrain/_terrain_{x}_{y}_control.png";

    internal static readonly (string name, int r, int g, int b)[] s_splats =
        [("grass", 84, 140, 58), ("meadow", 132, 150, 70), ("dirt", 138, 112, 78), ("rock", 118, 114, 108)];

    internal static string SplatPath(int i) => $"{Data}Splat/{s_splats[i].name}.png";

    // The splat weights over the tile: the road and the river bed are dirt, steep ground is rock, high ground meadow.
    private byte[] ControlMap(int x, int y)
    {
        const int size = 32, step = BlockSize / size;
        var px = new byte[size * size * 4];
        int x0 = (x - 1) * BlockSize, z0 = (y - 1) * BlockSize;
        for (int k = 0; k < size; k++)
            for (int i = 0; i < size; i++)
            {
                int wx = x0 + i * step, wz = z0 + k * step;
                int h = m_noise.HeightMm(wx, wz);
                int slope = Math.Abs(m_noise.HeightMm(wx + 4, wz) - m_noise.HeightMm(wx - 4, wz)) + Math.Abs(m_noise.HeightMm(wx, wz + 4) - m_noise.HeightMm(wx, wz - 4));
                int rock = Math.Clamp((slope - 3_000) / 20, 0, 255);
                int road = Math.Abs(wz - RoadZ) <= 4 ? 255 : Math.Abs(wz - RoadZ) <= 8 ? 120 : 0;
                int bed = Math.Abs(wx - WorldNoise.RiverX) < 16 ? 255 : 0;
                int dirt = Math.Max(road, bed);
                int meadow = Math.Clamp((h - 30_000) / 40, 0, 255);
                int rest = 255 - Math.Min(255, dirt + rock);
                int m = meadow * rest / 255, g = rest - m;
                int o = ((size - 1 - k) * size + i) * 4;
                px[o] = (byte)g; px[o + 1] = (byte)m; px[o + 2] = (byte)Math.Min(255, dirt); px[o + 3] = (byte)(255 - g - m - Math.Min(255, dirt));
            }
        return PngCodec.Encode(px, size, size, 4);
    }

    // Small speckled layer textures, so the tiled ground is not flat colour.
    private byte[] Splat(int index)
    {
        const int size = 8;
        var (_, r, g, b) = s_splats[index];
        var rnd = new WorldRandom(m_noise, index, 0, 11);
        var px = new byte[size * size * 3];
        for (int i = 0; i < size * size; i++)
        {
            int d = rnd.Range(-18, 19);
            px[i * 3] = (byte)Math.Clamp(r + d, 0, 255); px[i * 3 + 1] = (byte)Math.Clamp(g + d, 0, 255); px[i * 3 + 2] = (byte)Math.Clamp(b + d, 0, 255);
        }
        return PngCodec.Encode(px, size, size, 3);
    }

    // Light from the west-south-west: brighter on slopes that face it; the base map is the grass colour of the same.
    private byte[] ShadeMap(int x, int y, int size, int kind)
    {
        var px = new byte[size * size * 3];
        int step = BlockSize / size, x0 = (x - 1) * BlockSize, z0 = (y - 1) * BlockSize;
        for (int k = 0; k < size; k++)
            for (int i = 0; i < size; i++)
            {
                int wx = x0 + i * step + step / 2, wz = z0 + k * step + step / 2;
                int slope = (m_noise.HeightMm(wx - 4, wz) - m_noise.HeightMm(wx + 4, wz)) + (m_noise.HeightMm(wx, wz - 4) - m_noise.HeightMm(wx, wz + 4)) / 2;
                int b = Math.Clamp(150 + slope / 60, 70, 245);
                int o = ((size - 1 - k) * size + i) * 3;
                if (kind == 1) { px[o] = (byte)b; px[o + 1] = (byte)b; px[o + 2] = (byte)(b * 15 / 16); }
                else { px[o] = (byte)(b * 5 / 12); px[o + 1] = (byte)(b * 9 / 12); px[o + 2] = (byte)(b * 3 / 12); }
            }
        return PngCodec.Encode(px, size, size, 3);
    }

    // ---- models and materials ----------------------------------------------------------------------------

    /// <summary>
    /// Blades of grass on a clear ground, for cards whose v runs from 0 at the ground to 0.8 at their top: eleven
    /// blades a texture's width, each tapering from its root to a leaning tip, dark at the root and pale at the tip.
    /// The clear pixels keep the blades' colour, so filtering never brings a dark fringe.
    /// </summary>
    internal static byte[] GrassBladesTexture()
    {
        const int size = 64, blades = 11;
        var px = new byte[size * size * 4];
        for (int i = 0; i < size * size; i++)
        {
            px[i * 4] = 92;
            px[i * 4 + 1] = 150;
            px[i * 4 + 2] = 46;
        }
        for (int k = 0; k < blades; k++)
        {
            // Roots spread over the width; heights, widths and leans from a fixed pattern of small integers.
            float root = (k + 0.5f) * size / blades;
            float top = 0.5f + 0.03f * ((k * 7) % 11);
            float half = 2.2f + 0.4f * ((k * 5) % 4);
            float lean = (((k * 3) % 7) - 3) * 2.5f;
            for (int y = 0; y < size; y++)
            {
                // PNG rows run top down; v is 0 at the bottom row.
                float v = 1 - (y + 0.5f) / size;
                if (v > top) continue;
                float t = v / top;
                float centre = root + lean * t * t;
                float w = half * (1 - t) + 0.5f;
                for (int x = 0; x < size; x++)
                {
                    float dx = x + 0.5f - centre;
                    // The texture repeats across the card, so a blade near one edge also shows at the other.
                    if (dx > size / 2f) dx -= size;
                    if (dx < -size / 2f) dx += size;
                    if (MathF.Abs(dx) > w) continue;
                    int i = (y * size + x) * 4;
                    px[i] = (byte)(70 + 90 * t);
                    px[i + 1] = (byte)(125 + 85 * t);
                    px[i + 2] = (byte)(35 + 45 * t);
                    px[i + 3] = 255;
                }
            }
        }
        return PngCodec.Encode(px, size, size, 4);
    }

    private static readonly (string name, string shader, string colour)[] s_materials =
    [
        ("terrain", "Scene/Terrain", "#FFFFFFFF"),
        // Drawn instanced from baimo02: the vegetation shader, which the desktop draws after a depth pre-pass.
        ("bark", GPUInstancingMgr.VegetationShaderName, "#6B4A2BFF"),
        ("leaves", GPUInstancingMgr.VegetationShaderName, "#2F6B2AFF"),
        ("bush", GPUInstancingMgr.VegetationShaderName, "#3F7D33FF"),
        // Grass cards: the blades' own colours, cut out where the blade texture is clear (see GrassBladesTexture).
        ("clump", GPUInstancingMgr.VegetationShaderName, "#FFFFFFFF"),
        ("grass", GrassShaderName, "#FFFFFFFF"),
        ("wall", "Scene/Lit", "#D8CBB0FF"),
        ("roof", "Scene/Lit", "#9A3B2EFF"),
        ("stone", "Scene/Lit", "#8A8A86FF"),
        ("lamp", "Scene/Lit", "#2C2C30FF"),
        ("wood", "Scene/Lit", "#7A5A3AFF"),
        ("far", "Scene/Lit", "#2C5A34FF"),
        ("cave", "Scene/Lit", "#4A4440FF"),
        ("water", "Scene/Lit", "#3A74B0FF"),
    ];

    private void Models(OutputSet output)
    {
        foreach (var mesh in new[]
                 {
                     WorldMeshes.TreeTrunk(), WorldMeshes.TreeCrown(), WorldMeshes.Bush(), WorldMeshes.GrassClump(), WorldMeshes.HouseWalls(),
                     WorldMeshes.HouseRoof(), WorldMeshes.Rock(), WorldMeshes.Lamp(), WorldMeshes.Silhouette(),
                 })
            output.Add(Model(mesh.Name), MeshFileWriter.Write(mesh));
        // The river's surface, one sheet the size of a water piece.
        output.Add(Model("lake"), MeshFileWriter.Write(LakeMesh()));
        output.Add(Material(LakeMaterial), LakeMaterialFile());
        output.Add(Model("water"), MeshFileWriter.Write(WorldMeshes.Build("water",
            b => b.Box(new Vector3(0, -0.02f, 0), new Vector3(RiverWaterHalfWidth, 0.02f, BlockSize / 2f)))));
        for (int i = 0; i < s_splats.Length; i++) output.Add(SplatPath(i), Splat(i));
        output.Add(GrassBlades, GrassBladesTexture());
        foreach (var (name, shader, colour) in s_materials)
            output.Add(Material(name), WorldJson.Material(shader, colour, name is "clump" or "grass" ? GrassBlades : null));
        // The default light map of slot 0: a plain mid grey, so unbaked renderers keep their colour.
        output.Add(DefaultLightMap, PngCodec.Encode(Enumerable.Repeat((byte)128, 4 * 4 * 3).ToArray(), 4, 4, 3));
        output.Add(GrassTemplate, Template(Node("grass01", Vector3.Zero, [MeshRenderer(Model("grass_clump"), Material("grass"))])));
        foreach (var region in Regions())
        {
            output.Add(ItemTemplate(region, "house01.tmpl"), Template(House("house01", Vector3.Zero, 0)));
            output.Add(ItemTemplate(region, "rock01.tmpl"), Template(Rock("rock01", Vector3.Zero, 0, 1)));
            output.Add(ItemTemplate(region, "lamp01.tmpl"), Template(Lamp("lamp01", Vector3.Zero)));
            output.Add(RegionLightMap(region), RegionShade(region));
        }
    }

    /// <summary>A house: walls that block walkers and feed the nav builds, its roof, and its shape on the camera's layer.</summary>
    internal static JsonObject House(string name, Vector3 pos, float yaw) => Node(name, pos, null,
        [Node("walls", Vector3.Zero, [MeshRenderer(Model("house_walls"), Material("wall")), SolidBox(new Vector3(0, 2, 0), new Vector3(8, 4, 6)), NavSourceTag()]),
         Node("roof", Vector3.Zero, [MeshRenderer(Model("house_roof"), Material("roof"))]),
         CameraPush(new Vector3(0, 3.25f, 0), new Vector3(8, 6.5f, 6))], yaw);

    /// <summary>A rock, solid like a house.</summary>
    internal static JsonObject Rock(string name, Vector3 pos, float yaw, float scale) => Node(name, pos, [MeshRenderer(Model("rock"), Material("stone")),
        SolidBox(new Vector3(0, 0.58f, 0), new Vector3(2.6f, 1.44f, 2.2f)), NavSourceTag()],
        [CameraPush(new Vector3(0, 0.58f, 0), new Vector3(2.6f, 1.44f, 2.2f))], yaw, scale);

    internal static JsonObject Lamp(string name, Vector3 pos) => Node(name, pos, [MeshRenderer(Model("lamp"), Material("lamp"))]);

    private static IEnumerable<string> Regions() => Blocks().Select(b => Region(b.x, b.y)).Distinct();

    private byte[] RegionShade(string region)
    {
        var parts = region.Split('_');
        int rx = int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), rz = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
        const int size = 32;
        var px = new byte[size * size * 3];
        for (int k = 0; k < size; k++)
            for (int i = 0; i < size; i++)
            {
                int wx = (rx - 1) * 1024 + i * 32 + 16, wz = (rz - 1) * 1024 + k * 32 + 16;
                int b = Math.Clamp(170 + (m_noise.HeightMm(wx - 8, wz) - m_noise.HeightMm(wx + 8, wz)) / 80, 90, 245);
                int o = ((size - 1 - k) * size + i) * 3;
                px[o] = (byte)b; px[o + 1] = (byte)(b * 31 / 32); px[o + 2] = (byte)(b * 7 / 8);
            }
        return PngCodec.Encode(px, size, size, 3);
    }

    // ---- the four levels of a block ----------------------------------------------------------------------

    // Written out in each block rather than placed from a shared template, since the LOD level names its renderer by
    // its path inside the template being built. One level, culled below 2 % of the screen's height: by then the
    // LOD1 ground has long taken over.
    private static JsonObject FarSilhouette(string name, Vector3 pos, float yaw) => Node(name, pos,
        [MeshRenderer(Model("silhouette"), Material("far")), Component("LodGroup", new JsonObject
        {
            ["m_size"] = 24,
            ["m_levels"] = new JsonArray(new JsonObject
            {
                ["ScreenRelativeTransitionHeight"] = 0.02,
                ["Renderers"] = new JsonArray(new JsonObject { ["ref"] = name + "#MeshRenderer" }),
            }),
        })], null, yaw);

    private static Vector3 Corner(int x, int y) => new((x - 1) * BlockSize, 0, (y - 1) * BlockSize);

    // Terrain tiles stand on the ground layer, which every ground query of the client (placing views, gravity, the
    // camera's pull-in) looks at.
    internal const int GroundLayer = 21;

    // The solid shape a prop puts into the nav builds (and blocks walkers with).
    internal static JsonObject SolidBox(Vector3 centre, Vector3 size) => Component("BoxCollider", new JsonObject { ["m_center"] = Vec(centre), ["m_size"] = Vec(size) });

    // "Camera_Push": the orbit camera pulls in before what stands on it, and nothing else collides with it.
    private const int CameraPushLayer = 25;

    // A second copy of a prop's shape on the camera's layer, so the camera stays out of houses, rocks and the bridge.
    internal static JsonObject CameraPush(Vector3 centre, Vector3 size)
    {
        var node = Node("camera_push", Vector3.Zero, [SolidBox(centre, size)]);
        node["layer"] = CameraPushLayer;
        return node;
    }

    internal static JsonObject NavSourceTag() => Component("NavMeshSourceTag");

    private static JsonObject TerrainTile(int x, int y, string suffix, int samples, bool collider)
    {
        var tile = TerrainTileNode(x, y, suffix, samples, collider);
        tile["layer"] = GroundLayer;
        // The tile that carries the ground collider also feeds the local nav builds round the player.
        if (collider) ((JsonArray)tile["components"]!).Add(NavSourceTag());
        return tile;
    }

    private static JsonObject TerrainTileNode(int x, int y, string suffix, int samples, bool collider) =>
        Node($"_terrain_{x}_{y}", Corner(x, y), [Component("TerrainRenderer", new JsonObject
        {
            ["m_heightMap"] = Asset(HeightMap(x, y, suffix)),
            ["m_cellSize"] = Vec(new Vector3(BlockSize / (samples - 1), MaxHeight, BlockSize / (samples - 1))),
            ["m_addCollider"] = collider,
            ["m_control"] = Asset(ControlMapPath(x, y)),
            ["m_splats"] = new JsonArray(Enumerable.Range(0, s_splats.Length).Select(i => (JsonNode)Asset(SplatPath(i))).ToArray()),
            ["sharedMaterials"] = new JsonArray(Asset(Material("terrain"))),
        })]);

    // The LOD0 light maps: the region's (local number 0, which the chunk file's items name) and the tile's own (1),
    // loaded into shared table slots; the block re-points the renderers below it through the index map.
    private byte[] Lod0(int x, int y)
    {
        var tile = TerrainTile(x, y, "", Lod0Samples, true);
        ((JsonArray)tile["components"]!).Add(Component("RendererLightMapInfo", new JsonObject
        {
            ["m_lightMapIndex"] = 1,
            ["m_lightMapScaleOffsfet"] = Vec(new Vector4(1, 1, 0, 0)),
        }));
        return Template(Node($"_bigworld_{x}_{y}", Vector3.Zero,
            [Component("LightMapLoaderForAB", new JsonObject
            {
                ["m_lightMapPaths"] = new JsonArray(RegionLightMap(Region(x, y)), BlockLightMap(x, y)),
                ["m_lightDirPaths"] = new JsonArray("", ""),
            })],
            [tile, GrassTile(x, y), ItemManager(x, y)]));
    }

    private static byte[] Lod1(int x, int y) => Template(Node($"_bigworld_{x}_{y}_lod1", Vector3.Zero, null, [TerrainTile(x, y, "_lod1", Lod1Samples, false)]));

    /// <summary>Whether a point is kept clear of vegetation and props: the road, the river and the bridge.</summary>
    public static bool IsClear(float x, float z) =>
        MathF.Abs(z - RoadZ) < 14 || MathF.Abs(x - WorldNoise.RiverX) < 40
        || (MathF.Abs(x - BridgeCentre.X) < BridgeLength / 2 + 8 && MathF.Abs(z - BridgeCentre.Y) < 10);

    private byte[] Baimo03(int x, int y)
    {
        var rnd = new WorldRandom(m_noise, x, y, 3);
        var c = Corner(x, y);
        var children = new List<JsonObject>();
        for (int i = 0; i < 3; i++)
        {
            float px = c.X + rnd.Range(16, 112), pz = c.Z + rnd.Range(16, 112);
            if (IsClear(px, pz)) continue;
            children.Add(FarSilhouette($"far01_{children.Count}", new Vector3(px, Ground(px, pz), pz), rnd.Range(0, 360)));
        }
        return Template(Node($"_bigworld_{x}_{y}_baimo03", Vector3.Zero, null, children));
    }

    // ---- scene items, big objects and tables -------------------------------------------------------------

    /// <summary>The chunk file's items: houses and rocks shown always, the road's lamps in a group of their own.</summary>
    private sealed class ChunkItems(WorldFamily world)
    {
        private readonly Dictionary<(int, int), (List<CommonResItem> props, List<CommonResItem> lamps)> m_blocks = new();

        public void Place(int x, int y)
        {
            var rnd = new WorldRandom(world.m_noise, x, y, 7);
            var c = Corner(x, y);
            var props = new List<CommonResItem>();
            var lamps = new List<CommonResItem>();
            // Houses stand on the banks of the road near the walk, and here and there elsewhere.
            bool roadBlock = (RoadZ - 1) / BlockSize + 1 == y && x is >= 28 and <= 35;
            int houses = roadBlock ? 2 : rnd.Range(0, 10) < 3 ? 1 : 0;
            for (int i = 0; i < houses; i++)
            {
                float px = c.X + 24 + i * 64 + rnd.Range(0, 24);
                float pz = roadBlock ? RoadZ + (i % 2 == 0 ? 28 : -28) : c.Z + rnd.Range(16, 112);
                if (MathF.Abs(px - WorldNoise.RiverX) < 50 || (!roadBlock && IsClear(px, pz))) continue;
                props.Add(world.Item("house01.tmpl", px, pz, 90 * rnd.Range(0, 4), 1, 90));
            }
            for (int i = 0; i < 3; i++)
            {
                float px = c.X + rnd.Range(4, 124), pz = c.Z + rnd.Range(4, 124);
                if (IsClear(px, pz)) continue;
                props.Add(world.Item("rock01.tmpl", px, pz, rnd.Range(0, 360), rnd.Range(70, 160) / 100f, 45));
            }
            if ((RoadZ - 1) / BlockSize + 1 == y)
                for (int px = (int)c.X + 16; px < c.X + BlockSize; px += 32)
                    if (MathF.Abs(px - WorldNoise.RiverX) > 44)
                        lamps.Add(world.Item("lamp01.tmpl", px, RoadZ - 9, 0, 1, 60));
            m_blocks[(x, y)] = (props, lamps);
        }

        public void Write(OutputSet output)
        {
            var data = new SimpleChunkDataMP();
            for (int x = 1; x <= LastBlock; x++)
            {
                var column = new List<List<SimpleChunkDataVisibleGroup>>();
                for (int y = 1; y <= LastBlock; y++)
                {
                    var groups = new List<SimpleChunkDataVisibleGroup>();
                    if (m_blocks.TryGetValue((x, y), out var b))
                    {
                        if (b.props.Count > 0) groups.Add(new SimpleChunkDataVisibleGroup { SceneVisibleType = (int)SceneVisibleType.Normal, Items = b.props });
                        if (b.lamps.Count > 0) groups.Add(new SimpleChunkDataVisibleGroup { SceneVisibleType = (int)SceneVisibleType.UpHideDownShow, Items = b.lamps });
                    }
                    column.Add(groups);
                }
                data.Groups.Add(column);
            }
            output.Add(SmoothLoadDataManager.ChunkDataPath, MessagePackSerializer.Serialize(data, ConfigSerializer.Options));
        }
    }

    private CommonResItem Item(string template, float x, float z, float yaw, float scale, float showDistance)
    {
        int rx = ((int)MathF.Ceiling(x / BlockSize) - 1) / 8, rz = ((int)MathF.Ceiling(z / BlockSize) - 1) / 8;
        return new CommonResItem
        {
            Path = template,
            Positon = new Vector3(x, Ground(x, z), z),
            ShowDistance = showDistance * showDistance,
            Scale = new Vector3(scale, scale, scale),
            EulerAngle = new Vector3(0, yaw, 0),
            // One light map per region; the item reads its spot of it.
            LightMapItems = [new LightMapItem { Path = "", LightMapIndex = 0, LightMapScaleOffset = new Vector4(1 / 64f, 1 / 64f, (x - rx * 1024) / 1024f, (z - rz * 1024) / 1024f) }],
        };
    }

    private void BigObjects(OutputSet output)
    {
        // The deck stands a little above the higher bank; the piers go down to the river bed.
        float h = BridgeLength / 2, cx = BridgeCentre.X, cz = BridgeCentre.Y;
        float deck = MathF.Max(Ground(cx - h, cz), Ground(cx + h, cz)) + 0.5f;
        float bed = Ground(cx, cz);
        var mesh = WorldMeshes.Bridge(BridgeLength, deck - bed + 2);
        output.Add(Model(mesh.Name), MeshFileWriter.Write(mesh));
        output.Add(BridgeTemplate, Template(Node("bridge01", new Vector3(cx, deck, cz), [MeshRenderer(Model(mesh.Name), Material("wood")),
            SolidBox(Vector3.Zero, new Vector3(BridgeLength, 0.8f, 6)), NavSourceTag()], [CameraPush(Vector3.Zero, new Vector3(BridgeLength, 0.8f, 6))])));
        var config = new BigObjectConfig();
        foreach (int id in BridgeBlocks)
            config.m_items[id] = [new BigObjectItem { m_path = BridgeTemplate, m_visibleType = (int)SceneVisibleType.Normal }];
        output.Add(Data + "BigObjectConfig.bytes", MessagePackSerializer.Serialize(config, ConfigSerializer.Options));
    }

    private static void Tables(OutputSet output)
    {
        int n = BigworldConfig.GridSize;
        var config = new BigworldConfig { baimo02Exist = new bool[n * n], baimo03Exist = new bool[n * n] };
        config.blockExist.AddRange(new bool[n * n]);
        var visible = new JsonArray();
        foreach (var (x, y) in Blocks())
        {
            int i = (x - 1) + (y - 1) * n;
            config.blockExist[i] = config.baimo02Exist[i] = config.baimo03Exist[i] = true;
            visible.Add(new JsonObject { ["m_id128"] = new JsonArray(x, y), ["m_visibleType"] = (int)SceneVisibleType.Normal });
        }
        output.Add(BigworldBlock.ConfigPath, config.Write());
        output.Add(Data + "TerrainVisibleTag.asset", Bytes(new JsonObject { ["m_list"] = visible }));
    }

    private static AreaData Areas()
    {
        static AreaData.AreaInfo Rect(int id, float x0, float z0, float x1, float z1, string scene = WorldScene) => new()
        {
            id = id, sceneName = scene, polygon = [new(x0, z0), new(x1, z0), new(x1, z1), new(x0, z1)],
        };
        float lo = (FirstBlock - 1) * BlockSize, hi = LastBlock * BlockSize;
        return new AreaData
        {
            areas =
            [
                // The first listed area holding a point names it: the banks and the river between them part the square.
                Rect(1, lo, lo, WorldNoise.RiverX - 60, hi),
                Rect(2, WorldNoise.RiverX - 60, lo, WorldNoise.RiverX + 60, hi),
                Rect(3, 3584, RoadZ - 64, 4352, RoadZ + 64),
                Rect(Nav.NavLayout.EastArea, WorldNoise.RiverX + 60, lo, hi, hi),
                // The road graphs' own areas, one per bank.
                .. Nav.NavLayout.GraphAreas().Select(g => Rect(g.id, g.x0, lo, g.x1, hi, Pathfinding.AreaSceneName)),
            ],
        };
    }

    internal static JsonObject Sun() => Node("Directional Light", new Vector3(0, 200, 0),
        [Component("Light", new JsonObject { ["m_color"] = "#FFF2DDFF", ["m_intensity"] = 1 })], null, 0);

    // The player's camera rig: the orbit camera places and turns the root, the clip shakes move the shake node and the
    // presets the camera itself. The camera leaves out the UI (5) and the player hidden when it comes too close (31).
    internal static JsonObject CameraRig(string background)
    {
        var camera = Node("Main Camera", Vector3.Zero, [Component("Camera", new JsonObject
        {
            ["m_near"] = 0.3, ["m_far"] = 1000, ["m_clear"] = "Solid", ["m_background"] = background,
            ["m_cullingMask"] = ~((1 << 5) | (1 << 31)),
        })]);
        camera["tag"] = "MainCamera";
        return Node("CameraRoot", Vector3.Zero, null, [Node("CameraShake", Vector3.Zero, null, [camera])]);
    }

    private byte[] WorldSceneFile() => Scene(WorldScene,
        new JsonObject { ["ambient"] = Vec(new Vector4(0.45f, 0.47f, 0.5f, 1)), ["fog"] = false, ["sky"] = "#9CC2E6FF" },
        // The open world's own managers: the vegetation loaders of baimo02 draw through the instancing manager, and the
        // big-object manager keeps the bridge while a block that lists it exists.
        [Node("Light", Vector3.Zero, null, [Sun()]), EnvironmentFamily.SkyNode(), CameraRig("#9CC2E6FF"), Node("SceneRoot", Vector3.Zero), Node("GPUInstancingMgr", Vector3.Zero, [Component("GPUInstancingMgr")]),
         Node("BigObjectManager", Vector3.Zero, [Component("BigObjectManager")]),
         // The area service (kept across loads once woken) indexes the world's areas, which the road graphs are found by.
         Node("AreaManager", Vector3.Zero, [Component("AreaManager", new JsonObject { ["areaProxy"] = new JsonObject { ["m_areaDataPath"] = AreaAsset } })]),
         .. Nav.NavLayout.GraphAreas().Select(g => WaypointGraph(g.id)),
         Node("Water", Vector3.Zero, null, RiverWater()), LakeNode(), .. FishingNodes()]);

    // "Water": what the client's water checks look for (deep water, fishing, the set-down after a teleport).
    private const int WaterLayer = 4;
    private const int RiverWaterHalfWidth = 60;

    // The river's surface, one flat piece per block along it: a little below the lower bank of the block, and
    // never below a metre over the deepest point of its bed.
    private static IEnumerable<JsonObject> RiverWater()
    {
        var noise = new WorldNoise(Seed);
        for (int b = FirstBlock; b <= LastBlock; b++)
        {
            int z0 = (b - 1) * BlockSize;
            int bank = int.MaxValue, bed = 0;
            for (int z = z0; z < z0 + BlockSize; z += 4)
            {
                bank = Math.Min(bank, Math.Min(noise.HeightMm(WorldNoise.RiverX - RiverWaterHalfWidth, z), noise.HeightMm(WorldNoise.RiverX + RiverWaterHalfWidth, z)));
                bed = Math.Max(bed, noise.HeightMm(WorldNoise.RiverX, z));
            }
            float y = Math.Min(bank, Math.Max(bed + 1000, bank - 2000)) / 1000f;
            var piece = Node($"river_{b}", new Vector3(WorldNoise.RiverX, y, z0 + BlockSize / 2f),
                [Component("BoxCollider", new JsonObject { ["m_center"] = Vec(new Vector3(0, -0.1f, 0)), ["m_size"] = Vec(new Vector3(2 * RiverWaterHalfWidth, 0.2f, BlockSize)) }),
                 MeshRenderer(Model("water"), Material("water"))]);
            piece["layer"] = WaterLayer;
            yield return piece;
        }
    }

    // A road graph of the open world: its waypoint file (made by the nav family) and its search service.
    private static JsonObject WaypointGraph(int id)
    {
        var node = Node($"WaypointPathfinding_{id}", Vector3.Zero,
            [Component("Game.Navigation.Waypoints.Path", new JsonObject { ["m_nodeData"] = Asset(Nav.NavLayout.WaypointFile(id)) }),
             Component("Pathfinding", new JsonObject { ["id"] = id })]);
        node["tag"] = Pathfinding.Tag;
        return node;
    }

    private static byte[] DungeonSceneFile() => Scene(DungeonScene,
        new JsonObject { ["ambient"] = Vec(new Vector4(0.25f, 0.22f, 0.2f, 1)), ["fog"] = true, ["sky"] = "#1A1614FF", [NavSceneData.SettingKey] = Nav.NavLayout.DungeonNav },
        [Sun(), CameraRig("#1A1614FF"), Node("cave", Vector3.Zero, null,
            [Node("floor", Vector3.Zero, [MeshRenderer(Model("rock"), Material("cave"))], null, 0, 12),
             Node("boulder", new Vector3(6, 0, 4), [MeshRenderer(Model("rock"), Material("stone"))], null, 30, 2)])]);
}
