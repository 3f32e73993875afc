using System.Numerics;
using System.Text.Json.Nodes;
using Engine;
using Game.World;
using static ContentGen.World.WorldJson;
using static ContentGen.World.WorldLayout;

namespace ContentGen.World;

// The lake north of the walk's start: a reflective water surface over the low ground there, drawn by the
// render-texture water, with a fishing area round it. Its surface is a mesh collider on the water layer, which the
// fishing agent's rays look for; the nav build reads no colliders, so the road graphs do not see it.
public sealed partial class WorldFamily
{
    /// <summary>The lake's centre on the ground, north of the road and clear of it.</summary>
    public static readonly Vector2 LakeCentre = new(3800, 3880);
    public const float LakeRadius = 36;
    public const string LakeMaterial = "water_lake";
    public const string LakeShader = "Rovask/Water/RenderTextureWater";

    /// <summary>The fishing area round the lake: its id (listed by the "fishing_area" row) and its area data.</summary>
    public const int LakeFishingAreaId = 31;
    public const float LakeFishingAreaRadius = LakeRadius + 20;
    public const string FishingAreaAsset = Scenes + "area/world8192_fishing_area.asset";

    // A many-sided disc in the object's x-y plane; the lake object turns it flat, its forward axis pointing down.
    private static MeshData LakeMesh() => WorldMeshes.Build("lake", b =>
    {
        const int sides = 40;
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            b.Tri(Vector3.Zero, new Vector3(MathF.Cos(a1), MathF.Sin(a1), 0) * LakeRadius, new Vector3(MathF.Cos(a0), MathF.Sin(a0), 0) * LakeRadius);
        }
    });

    private static byte[] LakeMaterialFile() => Bytes(new JsonObject
    {
        ["format"] = "mat/1",
        ["shader"] = LakeShader,
        ["queue"] = 2500,
        ["tags"] = new JsonObject { ["WATERMODE"] = "Both" },
        ["colors"] = new JsonObject { ["_Color"] = "#2B5C6EFF" },
        ["vectors"] = new JsonObject { ["_WaveSpeed"] = Vec(new Vector4(9, 4.5f, -8, -3.5f)) },
        ["floats"] = new JsonObject { ["_WaveScale"] = 0.063 },
    });

    /// <summary>The water level: a little above the lowest ground under the lake, so the banks rise out of it.</summary>
    private float LakeLevel()
    {
        float low = float.MaxValue, sum = 0;
        int n = 0;
        for (float dx = -LakeRadius; dx <= LakeRadius; dx += 4)
            for (float dz = -LakeRadius; dz <= LakeRadius; dz += 4)
            {
                if (dx * dx + dz * dz > LakeRadius * LakeRadius) continue;
                float h = Ground(LakeCentre.X + dx, LakeCentre.Y + dz);
                low = Math.Min(low, h);
                sum += h;
                n++;
            }
        // Just above the mean: the lower half of the ground lies under water, the rest rises out of it as banks.
        return MathF.Round(sum / n + 0.2f, 2);
    }

    private JsonObject LakeNode()
    {
        var lake = Node("lake", new Vector3(LakeCentre.X, LakeLevel(), LakeCentre.Y),
            [MeshRenderer(Model("lake"), Material(LakeMaterial)), Component("RenderTextureWaterScript"),
             Component("MeshCollider", new JsonObject { ["m_mesh"] = Asset(Model("lake")) }), Component("FishTrigger")]);
        ((JsonObject)lake["transform"]!)["rot"] = Vec(new Vector3(90, 0, 0));
        lake["layer"] = WaterLayer;
        return lake;
    }

    /// <summary>The fishing areas of the world: one sixteen-sided outline round the lake, its banks included.</summary>
    public static AreaData FishingAreas()
    {
        const int sides = 16;
        var outline = new List<Vector2>();
        for (int i = 0; i < sides; i++)
        {
            float a = i * MathF.Tau / sides;
            outline.Add(LakeCentre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * LakeFishingAreaRadius);
        }
        return new AreaData { areas = [new AreaData.AreaInfo { id = LakeFishingAreaId, sceneName = WorldScene, polygon = outline }] };
    }

    /// <summary>How far south of the lake's centre its water reaches: the first point there whose ground rises over the water.</summary>
    private float LakeSouthReach()
    {
        float level = LakeLevel(), d = 0;
        while (d < LakeRadius && Ground(LakeCentre.X, LakeCentre.Y - d) <= level) d += 1;
        return d;
    }

    // The fishing manager, which tells the fishing agent which fishing area the player stands in, and the lake's
    // fishing area marker with its point on the south bank, where the walk north from the start reaches the water.
    private IEnumerable<JsonObject> FishingNodes()
    {
        yield return Node("FishManager", Vector3.Zero,
            [Component("FishManager", new JsonObject { ["areaProxy"] = new JsonObject { ["m_areaDataPath"] = FishingAreaAsset } })]);
        yield return Node("FishingArea_lake", new Vector3(LakeCentre.X, LakeLevel(), LakeCentre.Y),
            [Component("FishingArea", new JsonObject { ["Point"] = new JsonObject { ["ref"] = "Point" } })],
            [Node("Point", new Vector3(0, 0, -LakeSouthReach()))]);
    }
}
