using System.Numerics;
using System.Text.Json.Nodes;
using Engine;
using static ContentGen.World.WorldJson;
using static ContentGen.World.WorldLayout;

namespace ContentGen.World;

// The lake north of the walk's start: a reflective water surface over the low ground there, drawn by the
// render-texture water. It has no collider, so it blocks no walk or trip and the nav build does not see it.
public sealed partial class WorldFamily
{
    /// <summary>The lake's centre on the ground, north of the road and clear of it.</summary>
    public static readonly Vector2 LakeCentre = new(3800, 3880);
    public const float LakeRadius = 36;
    public const string LakeMaterial = "water_lake";
    public const string LakeShader = "Rovask/Water/RenderTextureWater";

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
            [MeshRenderer(Model("lake"), Material(LakeMaterial)), Component("RenderTextureWaterScript")]);
        ((JsonObject)lake["transform"]!)["rot"] = Vec(new Vector3(90, 0, 0));
        lake["layer"] = WaterLayer;
        return lake;
    }
}
