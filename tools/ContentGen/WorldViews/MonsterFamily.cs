using System.Numerics;
using System.Text.Json.Nodes;
using ContentGen.Characters;
using Engine;

namespace ContentGen.WorldViews;

/// <summary>
/// The server's monsters with their material looks: a horned beast and its boss, each a skinned model whose body
/// sits under the top nodes "lod0" (the full mesh) and "lod1" (the trunk only), with an "fx_node" on the spine, the
/// clips the born, be-caught and stone states play, its material and the "_dead" (dissolving) and "_soul"
/// replacements beside it under "Materials", and the one stone material every monster in stone wears.
/// </summary>
public sealed class MonsterFamily : IContentFamily
{
    public const string Folder = "Assets/Res/art/charRes/monster/";
    public const string StoneMaterial = Folder + "Materials/petrified_stone.mat";
    public const string PetrifiedClip = "petrified01", ShadowClip = "shadow01", BeCatchedClip = "beCatched";

    public string Name => "monsters";

    /// <summary>The kinds: resource name, boss or not, body colour.</summary>
    public static readonly (string name, bool boss, string color)[] Kinds =
    [
        ("beast01", false, "#7A6A4AFF"),
        ("beastking01", true, "#6A2E2EFF"),
    ];

    public static string TemplatePath(string name) => $"{Folder}{name}/{name}.tmpl";

    public static string MaterialPath(string name, string suffix = "") => $"{Folder}{name}/Materials/{name}{suffix}.mat";

    /// <summary>Boxes of the trunk (the spine, head and legs) that the far level keeps; the rest is detail.</summary>
    public const int TrunkBoxes = 6;

    public void Generate(OutputSet output)
    {
        output.AddText(StoneMaterial, Mat("Character/Stone", "#8E8E88FF"));
        foreach (var (name, boss, color) in Kinds)
        {
            var model = WithLods(Beast(boss).Build(name));
            string dir = Folder + name + "/";
            output.Add(dir + name + ".glb", ModelFileWriter.Write(model));
            output.AddText(dir + name + ".actl", CharacterFamily.Controller(name, model.Clips.Select(c => c.Name).ToArray()));
            output.AddText(MaterialPath(name), Mat("Character/Lit", color));
            // The dead body is darker and reads the dissolve height; the soul is a pale see-through blue.
            output.AddText(MaterialPath(name, "_dead"), Mat("Character/Dissolve", boss ? "#3A1A1AFF" : "#3F3828FF"));
            output.AddText(MaterialPath(name, "_soul"), Mat("Character/Soul", "#8CC8FF73", queue: 3000));
            output.AddText(TemplatePath(name), Template(name, dir, model));
        }
    }

    private static string Mat(string shader, string color, int? queue = null)
    {
        var root = new JsonObject { ["format"] = "mat/1", ["shader"] = shader };
        if (queue is { } q) root["queue"] = q;
        root["colors"] = new JsonObject { ["_Color"] = color };
        return root.ToJsonString() + "\n";
    }

    private static string Template(string name, string dir, ModelData model)
    {
        var body = new JsonObject
        {
            ["m_model"] = new JsonObject { ["asset"] = dir + name + ".glb" },
            ["m_controller"] = new JsonObject { ["asset"] = dir + name + ".actl" },
            ["m_material"] = new JsonObject { ["asset"] = MaterialPath(name) },
        };
        var root = new JsonObject
        {
            ["format"] = "tmpl/1",
            ["root"] = new JsonObject { ["name"] = name, ["components"] = new JsonArray(new JsonObject { ["type"] = "ModelBody", ["fields"] = body }, LodLevels.Group(model)) },
        };
        return root.ToJsonString() + "\n";
    }

    /// <summary>
    /// The rig's one skinned mesh becomes "lod0"; "lod1" is the same skin with only the trunk's boxes. Each box is
    /// 24 vertices and 36 indices, in the order the rig added them.
    /// </summary>
    public static ModelData WithLods(ModelData model) => LodLevels.With(model, mesh =>
    {
        int keepVerts = Math.Min(mesh.Positions.Length, TrunkBoxes * 24), keepIdx = Math.Min(mesh.Triangles.Length, TrunkBoxes * 36);
        return new MeshData
        {
            Positions = mesh.Positions[..keepVerts],
            Normals = mesh.Normals[..keepVerts],
            BoneWeights = mesh.BoneWeights[..keepVerts],
            Triangles = mesh.Triangles[..keepIdx],
        };
    });

    private const string Root = "Bip001", Spine = "Bip001 Spine", Neck = "Bip001 Neck", Head = "Bip001 Head", Tail = "Bip001 Tail",
        FL = "Bip001 FL Leg", FR = "Bip001 FR Leg", BL = "Bip001 BL Leg", BR = "Bip001 BR Leg",
        FLF = "Bip001 FL Foot", FRF = "Bip001 FR Foot", BLF = "Bip001 BL Foot", BRF = "Bip001 BR Foot";

    private static (Dictionary<string, Vector3>, Vector3) P(Vector3 root, params (string bone, Vector3 angles)[] a) =>
        (a.ToDictionary(x => x.bone, x => x.angles, StringComparer.Ordinal), root);

    private static (Dictionary<string, Vector3>, Vector3) P(params (string bone, Vector3 angles)[] a) => P(Vector3.Zero, a);

    private static float Wave(float s, float cycles = 1) => MathF.Sin(s * MathF.Tau * cycles);

    private static Vector3 X(float deg) => new(deg, 0, 0);

    private static Vector3 Z(float deg) => new(0, 0, deg);

    /// <summary>A horned four-legged beast about 1.3 units tall (23 boxes, 276 triangles); the boss wears a crest of spikes instead of ears.</summary>
    public static CharacterRig Beast(bool boss)
    {
        var r = new CharacterRig()
            .Node(Root, null, new Vector3(0, 0.8f, 0))
            .Node(Spine, Root, Vector3.Zero)
            .Node(Neck, Spine, new Vector3(0, 0.15f, 0.55f))
            .Node(Head, Neck, new Vector3(0, 0.15f, 0.2f))
            .Node(Tail, Spine, new Vector3(0, 0.1f, -0.65f))
            .Node(FL, Root, new Vector3(-0.24f, -0.1f, 0.42f)).Node(FR, Root, new Vector3(0.24f, -0.1f, 0.42f))
            .Node(BL, Root, new Vector3(-0.24f, -0.1f, -0.42f)).Node(BR, Root, new Vector3(0.24f, -0.1f, -0.42f))
            .Node(FLF, FL, new Vector3(0, -0.35f, 0)).Node(FRF, FR, new Vector3(0, -0.35f, 0))
            .Node(BLF, BL, new Vector3(0, -0.35f, 0)).Node(BRF, BR, new Vector3(0, -0.35f, 0))
            .Node("head", Head, new Vector3(0, 0.45f, 0), bone: false)
            .Node("hit", Spine, new Vector3(0, 0.25f, 0), bone: false)
            .Node("fx_node", Spine, new Vector3(0, 0.35f, 0), bone: false)
            .Node("root", null, Vector3.Zero, bone: false)
            .Node("FakeShadow", null, new Vector3(0, 0.01f, 0), bone: false);
        var leg = new Vector3(0.15f, 0.36f, 0.15f);
        // The trunk first: what the far level keeps.
        r.Box(Spine, Vector3.Zero, new Vector3(0.62f, 0.48f, 1.2f))
         .Box(Head, new Vector3(0, 0.05f, 0.12f), new Vector3(0.38f, 0.34f, 0.42f))
         .Box(FL, new Vector3(0, -0.17f, 0), leg).Box(FR, new Vector3(0, -0.17f, 0), leg)
         .Box(BL, new Vector3(0, -0.17f, 0), leg).Box(BR, new Vector3(0, -0.17f, 0), leg);
        // The detail.
        var foot = new Vector3(0.13f, 0.32f, 0.13f);
        r.Box(FLF, new Vector3(0, -0.16f, 0.01f), foot).Box(FRF, new Vector3(0, -0.16f, 0.01f), foot)
         .Box(BLF, new Vector3(0, -0.16f, 0.01f), foot).Box(BRF, new Vector3(0, -0.16f, 0.01f), foot)
         .Box(Neck, new Vector3(0, 0.02f, 0.05f), new Vector3(0.3f, 0.32f, 0.3f))
         .Box(Spine, new Vector3(0, 0.2f, 0.35f), new Vector3(0.66f, 0.2f, 0.4f))
         .Box(Spine, new Vector3(0, -0.18f, 0), new Vector3(0.5f, 0.16f, 0.9f))
         .Box(Head, new Vector3(0, -0.02f, 0.4f), new Vector3(0.24f, 0.18f, 0.22f))
         .Box(Head, new Vector3(0, -0.14f, 0.32f), new Vector3(0.2f, 0.06f, 0.22f))
         .Box(Head, new Vector3(-0.16f, 0.28f, 0.05f), new Vector3(0.07f, 0.26f, 0.07f))
         .Box(Head, new Vector3(0.16f, 0.28f, 0.05f), new Vector3(0.07f, 0.26f, 0.07f))
         .Box(Tail, new Vector3(0, 0, -0.18f), new Vector3(0.1f, 0.1f, 0.36f))
         .Box(Tail, new Vector3(0, -0.06f, -0.42f), new Vector3(0.07f, 0.07f, 0.2f));
        if (boss)
            r.Box(Spine, new Vector3(0, 0.34f, 0.2f), new Vector3(0.08f, 0.3f, 0.14f))
             .Box(Spine, new Vector3(0, 0.32f, -0.1f), new Vector3(0.08f, 0.26f, 0.14f))
             .Box(Spine, new Vector3(0, 0.3f, -0.38f), new Vector3(0.08f, 0.2f, 0.14f))
             .Box(Neck, new Vector3(0, 0.22f, 0), new Vector3(0.08f, 0.22f, 0.12f));
        else
            r.Box(Head, new Vector3(-0.13f, 0.2f, -0.08f), new Vector3(0.1f, 0.12f, 0.05f))
             .Box(Head, new Vector3(0.13f, 0.2f, -0.08f), new Vector3(0.1f, 0.12f, 0.05f))
             .Box(Spine, new Vector3(-0.32f, 0, 0), new Vector3(0.04f, 0.3f, 0.7f))
             .Box(Spine, new Vector3(0.32f, 0, 0), new Vector3(0.04f, 0.3f, 0.7f));
        (Dictionary<string, Vector3>, Vector3) Run(float s) => P(new Vector3(0, 0.05f * MathF.Abs(Wave(s)), 0),
            (FL, X(35 * Wave(s))), (BR, X(35 * Wave(s))), (FR, X(-35 * Wave(s))), (BL, X(-35 * Wave(s))),
            (FLF, X(-20 + 20 * Wave(s))), (FRF, X(-20 - 20 * Wave(s))), (Tail, new Vector3(10, 15 * Wave(s), 0)));
        r.Clip("idle01", 2, s => P((Head, X(6 * Wave(s))), (Neck, X(2 * Wave(s))), (Spine, X(1.5f * Wave(s))), (Tail, new Vector3(0, 20 * Wave(s), 0))))
         .Clip("run01", 0.6f, Run)
         .Clip("hurt01", 0.4f, s => P((Spine, X(-12 * MathF.Sin(s * MathF.PI))), (Head, X(-20 * MathF.Sin(s * MathF.PI)))))
         .Clip("die01", 1, s => P(new Vector3(0, -0.45f * s, 0), (Root, Z(85 * s)), (FL, X(-30 * s)), (BL, X(30 * s))))
         .Clip("stun01", 1, s => P((Head, Z(18 * Wave(s, 2)))))
         .Clip("atk01", 0.8f, s => P((Head, X(-35 * MathF.Sin(s * MathF.PI))), (FL, X(-50 * MathF.Sin(s * MathF.PI))), (FR, X(-50 * MathF.Sin(s * MathF.PI)))))
         // Climbs out of the ground, rearing its head.
         .Clip("birth", 1.2f, s => P(new Vector3(0, -0.9f * (1 - s) * (1 - s), 0), (Neck, X(-40 * MathF.Sin(s * MathF.PI)))))
         // Struggles against the bond, head down and legs braced.
         .Clip(BeCatchedClip, 0.8f, s => P((Head, new Vector3(25, 25 * Wave(s, 2), 0)), (Spine, Z(6 * Wave(s))), (FL, X(-15)), (FR, X(-15))))
         // Rearing up, the pose a petrified monster is held in.
         .Clip(PetrifiedClip, 0.5f, s => P(new Vector3(0, 0.1f * s, 0), (Root, X(-25 * s)), (Neck, X(-20 * s)), (FL, X(-50 * s)), (FR, X(-30 * s))))
         // A soul drifts: a slow rise and fall.
         .Clip(ShadowClip, 3, s => P(new Vector3(0, 0.12f + 0.08f * Wave(s), 0), (Tail, new Vector3(0, 10 * Wave(s), 0)), (Head, X(8 * Wave(s)))));
        return r;
    }
}
