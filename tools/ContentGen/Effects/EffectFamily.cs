using System.Numerics;
using System.Text.Json.Nodes;
using Engine;
using static ContentGen.World.WorldJson;

namespace ContentGen.Effects;

/// <summary>
/// Effects of three detail levels (level 0 the richest): a burst of particles, a mesh trail and a camera-facing
/// quad. Each template's root carries the level group naming its children "lod0" to "lod2"; the "lodBurst" row
/// of the "fx_fx" table spawns the burst.
/// </summary>
public sealed class EffectFamily : IContentFamily
{
    public const string Folder = "Assets/Res/art/fx/lod/";

    public string Name => "effects";

    public static string TemplatePath(string name) => Folder + name + ".tmpl";

    public void Generate(OutputSet output)
    {
        Mesh(output, "particle", b => b.Bipyramid(Vector3.Zero, 0.12f, 0.12f, 0.12f));
        Mesh(output, "trail_segment", b => b.Box(new Vector3(0, 0, -0.15f), new Vector3(0.06f, 0.015f, 0.15f)));
        Mesh(output, "quad", b => b.Box(Vector3.Zero, new Vector3(0.5f, 0.5f, 0.005f)));
        output.Add(Mat("burst"), Material("Unlit", "#FFB040FF"));
        output.Add(Mat("trail"), Material("Unlit", "#80E0FFD0"));
        output.Add(Mat("quad"), Material("Unlit", "#FF60C0C0"));

        // The burst: 12, 5 and 1 particles on a sphere.
        output.Add(TemplatePath("lod_burst"), Template(Group("lod_burst", [ParticleSystem()],
            level => Points(level == 0 ? 12 : level == 1 ? 5 : 1, 0.5f).Select((p, i) => Piece("particle" + i, p, "particle", "burst")))));
        // The trail: 8, 4 and 2 segments one behind the other.
        output.Add(TemplatePath("lod_trail"), Template(Group("lod_trail", [],
            level => Enumerable.Range(0, level == 0 ? 8 : level == 1 ? 4 : 2).Select(i => Piece("segment" + i, new Vector3(0, 0, -0.3f * i), "trail_segment", "trail")))));
        // The quad faces the camera; its richer levels layer smaller quads in front.
        output.Add(TemplatePath("lod_quad"), Template(Group("lod_quad", [Component("Game.Render.FaceToCamera")],
            level => Enumerable.Range(0, 3 - level).Select(i => Piece("layer" + i, new Vector3(0, 0, -0.01f * i), "quad", "quad", 1 - 0.25f * i)))));
    }

    private static string Mat(string name) => Folder + "materials/" + name + ".mat";

    private static void Mesh(OutputSet output, string name, Action<World.WorldMeshes.MeshBuilder> build) =>
        output.Add(Folder + "models/" + name + ".glb", MeshFileWriter.Write(World.WorldMeshes.Build(name, build)));

    private static JsonObject ParticleSystem() => Component("ParticleSystem");

    private static JsonObject Group(string name, JsonObject[] components, Func<int, IEnumerable<JsonObject>> level)
    {
        var group = Component("Game.Render.FxLodGroup", new JsonObject
        {
            ["lodName0"] = "lod0",
            ["lodName1"] = "lod1",
            ["lodName2"] = "lod2",
        });
        var levels = Enumerable.Range(0, 3).Select(i => Node("lod" + i, Vector3.Zero, null, level(i)));
        return Node(name, Vector3.Zero, [.. components, group], levels);
    }

    private static JsonObject Piece(string name, Vector3 at, string mesh, string material, float scale = 1) =>
        Node(name, at, [MeshRenderer(Folder + "models/" + mesh + ".glb", Mat(material))], scale: scale);

    // Points spread evenly over a sphere (a golden-angle spiral), the first on top.
    private static IEnumerable<Vector3> Points(int n, float radius)
    {
        if (n == 1)
        {
            yield return Vector3.Zero;
            yield break;
        }
        float golden = MathF.PI * (3 - MathF.Sqrt(5));
        for (int i = 0; i < n; i++)
        {
            float y = 1 - 2 * (i + 0.5f) / n;
            float r = MathF.Sqrt(1 - y * y);
            float a = golden * i;
            yield return new Vector3(MathF.Round(r * MathF.Cos(a) * radius, 3), MathF.Round(y * radius, 3), MathF.Round(r * MathF.Sin(a) * radius, 3));
        }
    }
}
