/*
 * Writes the sky, fog and weather assets of the open world as JSON, mesh and template files.
 * Generate emits the default fog, then a material, a sky template and a fog asset for each row of
 * Looks, and last the rain and snow. The area templates draw the dome mesh that WorldSky writes,
 * so both methods have to run for the templates to resolve. Assets refer to one another by path,
 * which is why the paths are shared constants and helpers.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Engine;
using static ContentGen.World.WorldJson;
using static ContentGen.World.WorldLayout;

namespace ContentGen.World;

/// <summary>
/// The open world's environment looks: one sky template and one fog asset per area (clear plains, rainy river,
/// sunset village, snowy east bank), the default sky and fog, the sky dome mesh, and the rain and snow effects.
/// The area records that name them are rows of tools/TableTool (worldConfig_Environment, weatherData_weatherData).
/// </summary>
public sealed class EnvironmentFamily : IContentFamily
{
    public string Name => "environment";

    public const string SkyFolder = Scenes + "sky/";
    public const string FogFolder = Scenes + "fog/";
    public const string FxFolder = "Assets/Res/art/fx/weather/";
    public const string SkyShader = "Rovask/Skybox/Gradient";
    public const string SkyDome = Models + "sky_dome.glb";
    public const string DefaultSkyMaterial = SkyFolder + "sky_default.mat";

    /// <summary>Each area's look: zenith colour, fog gradient (near, far), fog range.</summary>
    public static readonly (int area, string zenith, string fogNear, string fogFar, float min, float max, float density)[] Looks =
    [
        (1, "#3F86D9FF", "#CFE3F5FF", "#A9CBEAFF", 60, 700, 0.75f),
        (2, "#55606CFF", "#7C8793FF", "#66707BFF", 15, 260, 0.95f),
        (3, "#D9773CFF", "#F2B27CFF", "#E8925CFF", 40, 500, 0.85f),
        (4, "#A9C9E6FF", "#F4F8FCFF", "#E4EEF6FF", 20, 320, 0.95f),
    ];

    /// <summary>
    /// Generate and outside callers both get the path here, so the file written and the file named
    /// cannot drift apart.
    /// </summary>
    public static string SkyTemplate(int area) => $"{SkyFolder}sky_area{area}.tmpl";

    public static string FogAsset(int area) => $"{FogFolder}fog_area{area}.asset";

    public void Generate(OutputSet output)
    {
        output.Add(FogFolder + "FogParams_Default.asset", Fog("#D8E6F2FF", "#B8D0E6FF", 80, 800, 0.7f));
        foreach (var (area, zenith, near, far, min, max, density) in Looks)
        {
            // Kept in a local because the material is written under this path and the template
            // below refers to it by the same string.
            string mat = $"{SkyFolder}sky_area{area}.mat";
            output.Add(mat, SkyMaterial(zenith));
            output.Add(SkyTemplate(area), Template(Node($"sky_area{area}", Vector3.Zero, [MeshRenderer(SkyDome, mat)])));
            output.Add(FogAsset(area), Fog(near, far, min, max, density));
        }
        // Rain fills x -14 to 14, y -3 to 11 and z 2 to 34, so it lies wholly on the positive z
        // side of the effect's origin. Its boxes are tall and thin, to read as streaks.
        Weather(output, "rain", "#B9CCE0C0", Streaks(new Random(509), 350, new Vector3(14, 7, 16), new Vector3(0, 4, 18), new Vector3(0.015f, 0.45f, 0.015f)));
        // Snow surrounds the origin instead, 30 units each way in x and z and from y -1 to 17,
        // with small cubes as flakes. The fixed seeds make repeated runs scatter the drops alike.
        Weather(output, "snow", "#FFFFFFFF", Streaks(new Random(510), 450, new Vector3(30, 9, 30), new Vector3(0, 8, 0), new Vector3(0.07f, 0.07f, 0.07f)));
    }

    public const string BigworldData = Data;

    /// <summary>The world scene's own sky: the dome mesh and its default material (the world family writes them).</summary>
    public static void WorldSky(OutputSet output)
    {
        // The dome is a plain box centred on the origin, not a hemisphere.
        output.Add(SkyDome, MeshFileWriter.Write(WorldMeshes.Build("sky_dome", b => b.Box(Vector3.Zero, new Vector3(450, 450, 450)))));
        output.Add(DefaultSkyMaterial, SkyMaterial("#7FB0E0FF"));
        // No area of the generated world overrides scene materials.
        output.Add(BigworldData + "EnvMatList.asset", Bytes(new JsonObject { ["m_envIds"] = new JsonArray() }));
    }

    /// <summary>The sky dome drawn first around the camera; its colour is the zenith's.</summary>
    public static JsonObject SkyNode() => new()
    {
        ["name"] = "SkyBox",
        ["tag"] = "SkyBox",
        ["transform"] = new JsonObject { ["pos"] = Vec(new Vector3(3800, 0, 3800)) },
        ["components"] = new JsonArray(MeshRenderer(SkyDome, DefaultSkyMaterial), Component("SkyBox")),
    };

    /// <summary>
    /// Only the colour differs between skies. The queue of 1000 is below the 3000 of the weather
    /// materials, so the sky is drawn before them.
    /// </summary>
    private static byte[] SkyMaterial(string zenith) => Bytes(new JsonObject
    {
        ["format"] = "mat/1", ["shader"] = SkyShader, ["queue"] = 1000, ["colors"] = new JsonObject { ["_Color"] = zenith },
    });

    /// <summary>
    /// Drops the alpha, so the last two digits of a fog colour have no effect.
    /// </summary>
    private static float[] Rgb(string html)
    {
        Engine.Color.TryParseHtml(html, out var c);
        return [c.R, c.G, c.B];
    }

    /// <summary>
    /// The gradient has two keys, near at 0 and far at 1. Colours, range and maximum density come
    /// from the caller; the remaining fog values are common to all areas.
    /// </summary>
    private static byte[] Fog(string near, string far, float min, float max, float density)
    {
        var n = Rgb(near);
        var f = Rgb(far);
        static JsonArray Key(float[] c, float t) => new(Round(c[0]), Round(c[1]), Round(c[2]), t);
        return Bytes(new JsonObject
        {
            ["m_DistanceFog_Gradient"] = new JsonObject { ["colorKeys"] = new JsonArray(Key(n, 0), Key(f, 1)) },
            ["m_DistanceFog_MinDistance"] = min,
            ["m_DistanceFog_MaxDistance"] = max,
            ["m_DistanceFog_Pow"] = 1.2,
            ["m_DistanceFog_MinDensity"] = 0.02,
            ["m_DistanceFog_MaxDensity"] = density,
            ["m_LinearHeightFog_Start"] = 20,
            ["m_FogType"] = 0,
        });
    }

    /// <summary>
    /// Keeps the written colours short: 0.81176 becomes 0.8118.
    /// </summary>
    private static float Round(float v) => MathF.Round(v, 4);

    private static MeshData Streaks(Random rng, int count, Vector3 half, Vector3 centre, Vector3 size) => WorldMeshes.Build("streaks", b =>
    {
        for (int i = 0; i < count; i++)
        {
            // Maps each draw from [0, 1) to [-1, 1) and scales it by the half extent: 0.75 with a
            // half width of 14 lands 7 from the centre. Every drop uses three draws in x, y, z
            // order, so reordering them moves the whole pattern, while raising the count keeps the
            // earlier drops in place.
            var p = centre + new Vector3((float)(rng.NextDouble() * 2 - 1) * half.X, (float)(rng.NextDouble() * 2 - 1) * half.Y, (float)(rng.NextDouble() * 2 - 1) * half.Z);
            b.Box(p, size);
        }
    });

    /// <summary>
    /// Writes mesh, material and template under one base name. The root node carries the particle
    /// component, and the visible mesh hangs on a child named after the effect, such as rain_drops.
    /// </summary>
    private static void Weather(OutputSet output, string name, string colour, MeshData mesh)
    {
        string model = $"{FxFolder}{name}.glb", mat = $"{FxFolder}{name}.mat";
        output.Add(model, MeshFileWriter.Write(mesh));
        output.Add(mat, Bytes(new JsonObject { ["format"] = "mat/1", ["shader"] = "Rovask/Fx/Unlit", ["queue"] = 3000, ["colors"] = new JsonObject { ["_Color"] = colour } }));
        output.Add($"{FxFolder}{name}.tmpl", Template(Node(name, Vector3.Zero, [Component("ParticleSystem")], [Node(name + "_drops", Vector3.Zero, [MeshRenderer(model, mat)])])));
    }

    /// <summary>
    /// The invariant culture keeps the decimal point a point on any machine, so 0.5 never becomes
    /// "0,5".
    /// </summary>
    internal static string F(float v) => v.ToString(CultureInfo.InvariantCulture);
}
