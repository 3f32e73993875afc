using System.Numerics;
using System.Text.Json.Nodes;
using Engine;
using Game.Config;
using MessagePack;
using static ContentGen.World.WorldJson;
using static ContentGen.World.WorldLayout;

namespace ContentGen.World;

/// <summary>
/// The newbie map: a small valley of its own (one 128 × 128 terrain tile, flat in the middle and rising gently to
/// a wooded rim), a hamlet of two houses, rocks and lamps along a dirt path (the open world's props), its scene with its prebuilt nav data,
/// and its map entity files with the one newbie spirit-energy point at the valley's middle.
/// </summary>
public sealed class NewbieFamily : IContentFamily
{
    /// <summary>The map id of the newbie map (its gameplay row and its map entity files carry it).</summary>
    public const uint MapId = 4001;

    public const string SceneName = "newbie_village01";
    public const string ScenePath = Scenes + SceneName + ".scene";
    public const string NavPath = Nav.NavLayout.Folder + SceneName + ".nav";
    public const string HeightMapPath = Scenes + "newbie/_terrain_newbie.bytes";
    public const string ControlMapPath = Scenes + "newbie/_terrain_newbie_control.png";

    public const int Size = 128, Samples = 33;
    public const float MaxHeight = 10;

    /// <summary>The valley floor (height 0) reaches this far from the middle; beyond it the ground rises to the rim.</summary>
    public const float FlatRadius = 34;

    public static readonly Vector3 Middle = new(64, 0, 64);

    /// <summary>Where the player enters the map: on the path, a few steps south of the point.</summary>
    public static readonly Vector3 Start = new(64, 0, 52);

    /// <summary>The newbie point's map entity: id, config row and custom id (the sheet's "xsLingqiPoint_customName").</summary>
    public const int PointId = 9301, PointRow = 1;
    public const string PointCustomId = "xsLingqiPoint";

    public string Name => "newbie";

    public void Generate(OutputSet output)
    {
        var heights = Heights();
        Materials(output);
        output.Add(HeightMapPath, TerrainRenderer.WriteHeightMap(heights));
        output.Add(ControlMapPath, ControlMap());
        output.Add(ScenePath, SceneFile());
        output.Add(NavPath, NavMeshFile.Write(BuildNav(heights)));
        MapEntities(output);
    }

    /// <summary>The ground height at (x, z): 0 on the valley floor, a smooth rise of up to 7 units to the rim.</summary>
    public static float Ground(float x, float z)
    {
        float d = Vector2.Distance(new Vector2(x, z), new Vector2(Middle.X, Middle.Z));
        if (d <= FlatRadius) return 0;
        float t = Math.Clamp((d - FlatRadius) / (Size / 2f - FlatRadius), 0, 1.4f);
        float rise = t * t * (3 - 2 * Math.Min(t, 1));
        // A gentle ripple so the rim is not a perfect bowl.
        float ripple = 0.6f * MathF.Sin(x * 0.11f) * MathF.Cos(z * 0.09f) * Math.Min(t, 1);
        return Math.Clamp(rise * 7 + ripple, 0, MaxHeight);
    }

    private static float[,] Heights()
    {
        int step = Size / (Samples - 1);
        var h = new float[Samples, Samples];
        for (int i = 0; i < Samples; i++)
            for (int k = 0; k < Samples; k++)
                h[i, k] = Ground(i * step, k * step) / MaxHeight;
        return h;
    }

    // Grass on the floor, meadow on the rise, the dirt path from the entry to the point and round it.
    private static byte[] ControlMap()
    {
        const int size = 32, step = Size / size;
        var px = new byte[size * size * 4];
        for (int k = 0; k < size; k++)
            for (int i = 0; i < size; i++)
            {
                float x = i * step + step / 2f, z = k * step + step / 2f;
                float d = Vector2.Distance(new Vector2(x, z), new Vector2(Middle.X, Middle.Z));
                bool path = (MathF.Abs(x - Middle.X) < 3 && z < Middle.Z && z > 30) || MathF.Abs(d - 6) < 2;
                int dirt = path ? 255 : 0;
                int meadow = d > FlatRadius ? Math.Clamp((int)((d - FlatRadius) * 12), 0, 255) : 0;
                int rest = 255 - dirt;
                int m = meadow * rest / 255, g = rest - m;
                int o = ((size - 1 - k) * size + i) * 4;
                px[o] = (byte)g; px[o + 1] = (byte)m; px[o + 2] = (byte)dirt; px[o + 3] = (byte)(255 - g - m - dirt);
            }
        return PngCodec.Encode(px, size, size, 4);
    }

    private static readonly (Vector2 at, float yaw)[] s_houses = [(new(44, 76), 90), (new(86, 78), 0)];
    private static readonly (Vector2 at, float yaw, float scale)[] s_rocks = [(new(52, 58), 20, 1.2f), (new(79, 49), 140, 0.9f), (new(40, 50), 70, 1.5f), (new(74, 70), 300, 0.8f)];
    private static readonly Vector2[] s_lamps = [new(61, 44), new(61, 56), new(67, 44), new(67, 56)];

    private static Vector3 On(Vector2 at) => new(at.X, Ground(at.X, at.Y), at.Y);

    // Trees round the rim and bushes and grass on the floor, each from the open world's own meshes.
    private static IEnumerable<JsonObject> Greenery()
    {
        var rnd = new Random(4001);
        for (int i = 0; i < 28; i++)
        {
            float a = i * MathF.Tau / 28 + (float)rnd.NextDouble() * 0.15f, r = 42 + (float)rnd.NextDouble() * 14;
            float x = Middle.X + r * MathF.Cos(a), z = Middle.Z + r * MathF.Sin(a);
            float s = 1.6f + (float)rnd.NextDouble() * 0.9f;
            yield return Node($"tree_{i}", new Vector3(x, Ground(x, z) - 0.2f, z), null,
                [Node("trunk", Vector3.Zero, [MeshRenderer(Model("tree_trunk"), Material("wood"))]),
                 Node("crown", Vector3.Zero, [MeshRenderer(Model("tree_crown"), Material("newbie_leaves"))])], rnd.Next(0, 360), s);
        }
        for (int i = 0; i < 40; i++)
        {
            float a = (float)rnd.NextDouble() * MathF.Tau, r = 10 + (float)rnd.NextDouble() * 22;
            float x = Middle.X + r * MathF.Cos(a), z = Middle.Z + r * MathF.Sin(a);
            if (MathF.Abs(x - Middle.X) < 5 && z < Middle.Z) continue;
            bool bush = i % 4 == 0;
            yield return Node($"{(bush ? "bush" : "grass")}_{i}", new Vector3(x, 0, z),
                [MeshRenderer(Model(bush ? "bush" : "grass_clump"), Material(bush ? "newbie_leaves" : "grass"))], null, rnd.Next(0, 360), bush ? 1 : 1.4f);
        }
    }

    private static JsonObject GroundTile()
    {
        var tile = Node("_terrain_newbie", Vector3.Zero, [Component("TerrainRenderer", new JsonObject
        {
            ["m_heightMap"] = Asset(HeightMapPath),
            ["m_cellSize"] = Vec(new Vector3(Size / (Samples - 1), MaxHeight, Size / (Samples - 1))),
            ["m_addCollider"] = true,
            ["m_control"] = Asset(ControlMapPath),
            ["m_splats"] = new JsonArray(Enumerable.Range(0, WorldFamily.s_splats.Length).Select(i => (JsonNode)Asset(WorldFamily.SplatPath(i))).ToArray()),
            ["sharedMaterials"] = new JsonArray(Asset(Material("terrain"))),
        }), WorldFamily.NavSourceTag()]);
        tile["layer"] = WorldFamily.GroundLayer;
        return tile;
    }

    private static byte[] SceneFile() => Scene(SceneName,
        new JsonObject { ["ambient"] = Vec(new Vector4(0.45f, 0.47f, 0.5f, 1)), ["fog"] = false, ["sky"] = "#A8CCE8FF", [NavSceneData.SettingKey] = NavPath },
        [WorldFamily.Sun(), WorldFamily.CameraRig("#A8CCE8FF"), GroundTile(),
         Node("hamlet", Vector3.Zero, null,
         [
             .. s_houses.Select((h, i) => WorldFamily.House($"house_{i}", On(h.at), h.yaw)),
             .. s_rocks.Select((r, i) => WorldFamily.Rock($"rock_{i}", On(r.at), r.yaw, r.scale)),
             .. s_lamps.Select((l, i) => WorldFamily.Lamp($"lamp_{i}", On(l))),
         ]),
         Node("greenery", Vector3.Zero, null, Greenery())]);

    /// <summary>The valley's ground, houses and rocks, as the scene places them, built with the run-time agent.</summary>
    public static NavMeshData BuildNav(float[,] heights)
    {
        var sources = new List<NavSource> { NavSource.Heightfield(heights, new Vector3(Size / (Samples - 1), MaxHeight, Size / (Samples - 1)), Vector3.Zero) };
        foreach (var (at, yaw) in s_houses)
            sources.Add(NavSource.Box(new Vector3(8, 4, 6), Matrix4x4.CreateTranslation(0, 2, 0) * Place(at, yaw, 1)));
        foreach (var (at, yaw, scale) in s_rocks)
            sources.Add(NavSource.Box(new Vector3(2.6f, 1.44f, 2.2f), Matrix4x4.CreateTranslation(0, 0.58f, 0) * Place(at, yaw, scale)));
        // The floor and the lower slopes only, at half-unit cells: the rim is not walked, and the file stays small.
        var box = Bounds.FromMinMax(new Vector3(16, -2, 16), new Vector3(Size - 16, MaxHeight + 6, Size - 16));
        var settings = NavBuildSettings.Default;
        settings.CellSize = 0.5f;
        return NavBuilder.Build(sources, box, settings) ?? throw new InvalidOperationException("the newbie map's nav build failed");
    }

    private static Matrix4x4 Place(Vector2 at, float yaw, float scale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(yaw * MathF.PI / 180) * Matrix4x4.CreateTranslation(at.X, Ground(at.X, at.Y), at.Y);

    /// <summary>The map entity file and its category index (both languages): the newbie point alone.</summary>
    private static void MapEntities(OutputSet output)
    {
        var point = new MapEntity
        {
            ID = PointId, EntityID = PointRow, ClassName = Nav.NavFamily.SpiritPointCategory, CustomID = PointCustomId,
            Name = "lingqi_xs", DisplayName = "lingqi_xs", Position = Middle, Dir = 0, Props = new Dictionary<string, string>(),
        };
        var entities = new MapEntityCollection { m_mapEntities = new() { [PointId] = point } };
        var categories = new MapEntityCategoryCollection { m_mapEntities = new() { [Nav.NavFamily.SpiritPointCategory] = [PointId] } };
        foreach (var language in Nav.NavLayout.Languages)
        {
            output.Add(MapEntityFile(language), MessagePackSerializer.Serialize(entities, ConfigSerializer.Options));
            output.Add(MapCategoryFile(language), MessagePackSerializer.Serialize(categories, ConfigSerializer.Options));
        }
    }

    public static string MapEntityFile(string language) => $"configs/mp/{language}/dun_{MapId}.txt";

    public static string MapCategoryFile(string language) => $"configs/mp/{language}/dun_category_{MapId}.txt";

    /// <summary>The leaves' colour, lit like the rest of the scene (the open world's vegetation draws instanced).</summary>
    private static void Materials(OutputSet output) => output.Add(Material("newbie_leaves"), WorldJson.Material("Scene/Lit", "#3A7A30FF"));
}
