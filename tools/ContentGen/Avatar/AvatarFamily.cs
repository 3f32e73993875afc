using System.Numerics;
using System.Text.Json.Nodes;
using ContentGen.Characters;
using Engine;
using static ContentGen.World.WorldJson;

namespace ContentGen.Avatar;

/// <summary>
/// The player's look and what it does: the parts worn on the humanoid's skeleton (face, hair, body, weapon, each
/// with its "_hd" variant, and the eye and scar textures), a wing with its own animator, a flying mount with the
/// rider's seat, the skill effects (hit spark, bullet, link, chain, target line, trails and glows), the loot heap
/// and the fishing rod with its float and line. Their table rows live in the rows of "fx_fx", "mounts_mounts",
/// "appearance_wingData", "character_shapingResource" and "fishing_fishingRod".
/// </summary>
public sealed class AvatarFamily : IContentFamily
{
    /// <summary>The role rows' resource path: the humanoid's body, which the parts' folders are made from.</summary>
    public const string RolePath = CharacterFamily.Folder + "humanoid/humanoid";

    /// <summary>Faces and hairs by name live beside the role's path less its one-digit role id and one more character.</summary>
    public static readonly string NamedFolder = RolePath[..^2];

    public const string ShapingFolder = CharacterFamily.Folder + "humanoid/shaping/";
    public const string WingPath = CharacterFamily.Folder + "wing/wing01.tmpl", WingHdPath = CharacterFamily.Folder + "wing/wing01_hd.tmpl";
    public const string MountFolder = CharacterFamily.Folder + "mount/", MountPath = MountFolder + "mount01.tmpl";
    public const string FxFolder = "Assets/Res/art/fx/skill/", FishingFolder = "Assets/Res/art/fx/fishing/";
    public const string DropItemPath = "Assets/Res/others/dropItem.tmpl";

    public static string FxPath(string name) => FxFolder + name + ".tmpl";

    /// <summary>The effect rows' ids with their template's name under <see cref="FxFolder"/>.</summary>
    public static readonly (uint id, string name)[] Effects =
    [
        (31700001, "hit_spark"),
        (31700002, "bullet"),
        (31700003, "link"),
        (31700004, "chain"),
        (31700005, "target_line"),
        (31700006, "charge_glow"),
        (31700007, "slash_trail"),
        (31700008, "dash_trail"),
    ];

    public string Name => "avatar";

    public void Generate(OutputSet output)
    {
        Parts(output);
        Textures(output);
        Wing(output, WingPath, 1);
        Wing(output, WingHdPath, 1.2f);
        Mount(output);
        SkillEffects(output);
        Loot(output);
        Fishing(output);
    }

    // Each part repeats the humanoid's skeleton, so its bones bind to the wearer's by their sibling paths; the
    // "_hd" variant adds a detail box.
    private static void Parts(OutputSet output)
    {
        const string head = CharacterKinds.Head, spine = CharacterKinds.Spine, rFore = CharacterKinds.RFore;
        var parts = new (string folder, string name, string color, Action<CharacterRig> boxes, Action<CharacterRig> detail)[]
        {
            (NamedFolder + "face/", "face01", "#F0C8A0FF", r => r.Box(head, new Vector3(0, 0.13f, 0.1f), new Vector3(0.2f, 0.2f, 0.06f)),
                r => r.Box(head, new Vector3(0, 0.18f, 0.135f), new Vector3(0.14f, 0.03f, 0.02f))),
            (NamedFolder + "hair/", "hair01", "#2A1A10FF", r => r.Box(head, new Vector3(0, 0.3f, -0.02f), new Vector3(0.28f, 0.08f, 0.3f)),
                r => r.Box(head, new Vector3(0, 0.16f, -0.14f), new Vector3(0.26f, 0.24f, 0.04f))),
            (RolePath + "t01/", "t01_body", "#A03030FF", r => r.Box(spine, new Vector3(0, 0.22f, 0), new Vector3(0.48f, 0.46f, 0.28f)).Box("Bip001", new Vector3(0, -0.08f, 0), new Vector3(0.46f, 0.26f, 0.26f)),
                r => r.Box(spine, new Vector3(0, 0.44f, 0), new Vector3(0.56f, 0.06f, 0.3f))),
            (RolePath + "t01/", "t01_weapon", "#D0D0E0FF", r => r.Box(rFore, new Vector3(0, -0.5f, 0.1f), new Vector3(0.05f, 0.7f, 0.05f)),
                r => r.Box(rFore, new Vector3(0, -0.2f, 0.1f), new Vector3(0.2f, 0.04f, 0.06f))),
        };
        foreach (var (folder, name, color, boxes, detail) in parts)
            foreach (bool hd in new[] { false, true })
            {
                var rig = CharacterKinds.HumanoidSkeleton(new CharacterRig());
                boxes(rig);
                if (hd) detail(rig);
                string full = name + (hd ? "_hd" : "");
                output.Add(folder + full + ".glb", ModelFileWriter.Write(rig.Build(full)));
                output.Add(folder + full + ".mat", Material("Character", color));
                output.Add(folder + full + ".tmpl", Template(Node(full, Vector3.Zero, [Component("SkinnedPartBody", new JsonObject
                {
                    ["m_model"] = Asset(folder + full + ".glb"),
                    ["m_material"] = Asset(folder + full + ".mat"),
                })])));
            }
    }

    // The eye and the scar's colour and mask as small uncompressed Targa images.
    private static void Textures(OutputSet output)
    {
        output.Add(ShapingFolder + "eye01.tga", Tga(16, (x, y) => Dist(x, y, 8, 8) < 5 ? (40, 90, 200, 255) : (250, 250, 250, 255)));
        output.Add(ShapingFolder + "scar01_d.tga", Tga(16, (x, y) => Math.Abs(x - y) < 2 ? (150, 40, 40, 255) : (0, 0, 0, 0)));
        output.Add(ShapingFolder + "scar01_s.tga", Tga(16, (x, y) => Math.Abs(x - y) < 2 ? (255, 255, 255, 255) : (0, 0, 0, 255)));
    }

    private static float Dist(int x, int y, float cx, float cy) => MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));

    /// <summary>A square 32-bit true-colour Targa image, bottom row first, with no run-length packing.</summary>
    public static byte[] Tga(int size, Func<int, int, (int r, int g, int b, int a)> pixel)
    {
        var bytes = new byte[18 + size * size * 4];
        bytes[2] = 2;
        bytes[12] = (byte)size; bytes[13] = (byte)(size >> 8);
        bytes[14] = (byte)size; bytes[15] = (byte)(size >> 8);
        bytes[16] = 32;
        bytes[17] = 8;
        int i = 18;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var (r, g, b, a) = pixel(x, y);
                bytes[i++] = (byte)b; bytes[i++] = (byte)g; bytes[i++] = (byte)r; bytes[i++] = (byte)a;
            }
        return bytes;
    }

    // The wing has its own animator: a slow beat while standing.
    private static void Wing(OutputSet output, string path, float span)
    {
        string stem = path[..^".tmpl".Length], name = Path.GetFileName(stem);
        var rig = new CharacterRig()
            .Node("wing", null, Vector3.Zero)
            .Node("wing L", "wing", new Vector3(-0.1f, 0, 0)).Node("wing R", "wing", new Vector3(0.1f, 0, 0))
            .Box("wing L", new Vector3(-0.22f * span, 0.05f, -0.05f), new Vector3(0.44f * span, 0.36f, 0.03f))
            .Box("wing R", new Vector3(0.22f * span, 0.05f, -0.05f), new Vector3(0.44f * span, 0.36f, 0.03f));
        rig.Clip("idle01", 1.5f, s => (new Dictionary<string, Vector3>
        {
            ["wing L"] = new(0, 25 * MathF.Sin(s * MathF.Tau), 0),
            ["wing R"] = new(0, -25 * MathF.Sin(s * MathF.Tau), 0),
        }, Vector3.Zero));
        var model = rig.Build(name);
        output.Add(stem + ".glb", ModelFileWriter.Write(model));
        output.AddText(stem + ".actl", CharacterFamily.Controller(name, model.Clips.Select(c => c.Name).ToArray()));
        output.Add(stem + ".mat", Material("Character", "#F0F0FFC0"));
        output.Add(path, Body(name, stem));
    }

    private static byte[] Body(string name, string stem) => Template(Node(name, Vector3.Zero, [Component("ModelBody", new JsonObject
    {
        ["m_model"] = Asset(stem + ".glb"),
        ["m_controller"] = Asset(stem + ".actl"),
        ["m_material"] = Asset(stem + ".mat"),
    })]));

    // A winged beast the rider sits on: "onRide" on its back holds "PlayerRoot", where the rider's skeleton goes.
    // "onRideMale"/"onRideFemale" are the mount-up clips for each rider, "Moving" its run.
    private static void Mount(OutputSet output)
    {
        const string body = "Mount Body", head = "Mount Head", wl = "Mount Wing L", wr = "Mount Wing R";
        string[] legs = ["Mount FL", "Mount FR", "Mount BL", "Mount BR"];
        var rig = new CharacterRig()
            .Node(body, null, new Vector3(0, 0.9f, 0))
            .Node(head, body, new Vector3(0, 0.35f, 0.8f))
            .Node(wl, body, new Vector3(-0.35f, 0.25f, 0)).Node(wr, body, new Vector3(0.35f, 0.25f, 0))
            .Node(legs[0], body, new Vector3(-0.25f, -0.15f, 0.5f)).Node(legs[1], body, new Vector3(0.25f, -0.15f, 0.5f))
            .Node(legs[2], body, new Vector3(-0.25f, -0.15f, -0.5f)).Node(legs[3], body, new Vector3(0.25f, -0.15f, -0.5f))
            .Node("onRide", body, new Vector3(0, 0.3f, -0.05f), bone: false)
            .Node("PlayerRoot", "onRide", Vector3.Zero, bone: false)
            .Node("ride", body, new Vector3(0, 0.3f, -0.05f), bone: false)
            .Box(body, Vector3.Zero, new Vector3(0.7f, 0.55f, 1.5f))
            .Box(head, new Vector3(0, 0.1f, 0.15f), new Vector3(0.36f, 0.4f, 0.5f))
            .Box(wl, new Vector3(-0.6f, 0, 0), new Vector3(1.2f, 0.05f, 0.7f))
            .Box(wr, new Vector3(0.6f, 0, 0), new Vector3(1.2f, 0.05f, 0.7f));
        foreach (var leg in legs) rig.Box(leg, new Vector3(0, -0.3f, 0), new Vector3(0.16f, 0.6f, 0.16f));
        (Dictionary<string, Vector3>, Vector3) Flap(float s, float beat, float gait)
        {
            var a = new Dictionary<string, Vector3>(StringComparer.Ordinal)
            {
                [wl] = new(0, 0, beat * MathF.Sin(s * MathF.Tau)),
                [wr] = new(0, 0, -beat * MathF.Sin(s * MathF.Tau)),
            };
            for (int i = 0; i < legs.Length; i++) a[legs[i]] = new(gait * MathF.Sin(s * MathF.Tau) * (i % 3 == 0 ? 1 : -1), 0, 0);
            return (a, new Vector3(0, 0.05f * MathF.Abs(MathF.Sin(s * MathF.Tau)) * (gait > 0 ? 1 : 0), 0));
        }
        rig.Clip("idle01", 2, s => Flap(s, 8, 0))
           .Clip("Moving", 0.6f, s => Flap(s, 30, 35))
           .Clip("onRideMale", 0.8f, s => Flap(s, 20, 0))
           .Clip("onRideFemale", 0.8f, s => Flap(s, 15, 0));
        var model = rig.Build("mount01");
        string stem = MountFolder + "mount01";
        output.Add(stem + ".glb", ModelFileWriter.Write(model));
        output.AddText(stem + ".actl", CharacterFamily.Controller("mount01", model.Clips.Select(c => c.Name).ToArray()));
        output.Add(stem + ".mat", Material("Character", "#5A7A48FF"));
        output.Add(MountPath, Body("mount01", stem));
    }

    private static void SkillEffects(OutputSet output)
    {
        Mesh(output, "spark", b => { b.Box(Vector3.Zero, new Vector3(0.25f, 0.04f, 0.04f)); b.Box(Vector3.Zero, new Vector3(0.04f, 0.25f, 0.04f)); b.Box(Vector3.Zero, new Vector3(0.04f, 0.04f, 0.25f)); });
        Mesh(output, "orb", b => b.Bipyramid(new Vector3(0, -0.15f, 0), 0.3f, 0.3f, 0.3f));
        Mesh(output, "beam", b => b.Box(new Vector3(0, 0, 0.5f), new Vector3(0.03f, 0.03f, 0.5f)));
        Mesh(output, "streak", b => b.Box(new Vector3(0, 0, -0.3f), new Vector3(0.05f, 0.01f, 0.3f)));
        Fx(output, "hit_spark", "spark", "#FFE060FF");
        Fx(output, "charge_glow", "orb", "#60C0FFC0");
        Fx(output, "slash_trail", "streak", "#FFFFFFB0");
        Fx(output, "dash_trail", "streak", "#80D0FFB0");
        Fx(output, "link", "beam", "#A060FFD0");
        Fx(output, "chain", "beam", "#60FFFFD0");
        Fx(output, "target_line", "beam", "#FF4040C0");
        // The bullet flies its "bulletpos" along; "bulletTrace" is the trail it leaves.
        string mat = FxFolder + "materials/bullet.mat";
        output.Add(mat, Material("Unlit", "#FF9030FF"));
        output.Add(FxPath("bullet"), Template(Node("bullet", Vector3.Zero, null,
        [
            Node("bulletpos", Vector3.Zero, [MeshRenderer(FxFolder + "models/orb.glb", mat)]),
            Node("bulletTrace", Vector3.Zero, [MeshRenderer(FxFolder + "models/streak.glb", mat)]),
        ])));
    }

    private static void Mesh(OutputSet output, string name, Action<World.WorldMeshes.MeshBuilder> build) =>
        output.Add(FxFolder + "models/" + name + ".glb", MeshFileWriter.Write(World.WorldMeshes.Build(name, build)));

    private static void Fx(OutputSet output, string name, string mesh, string colour)
    {
        string mat = FxFolder + "materials/" + name + ".mat";
        output.Add(mat, Material("Unlit", colour));
        output.Add(FxPath(name), Template(Node(name, Vector3.Zero, [MeshRenderer(FxFolder + "models/" + mesh + ".glb", mat)])));
    }

    // A heap of coins and a chest, what a monster leaves where it fell.
    private static void Loot(OutputSet output)
    {
        const string folder = "Assets/Res/others/";
        output.Add(folder + "dropItem.glb", MeshFileWriter.Write(World.WorldMeshes.Build("dropItem", b =>
        {
            b.Box(new Vector3(0, 0.12f, 0), new Vector3(0.25f, 0.12f, 0.18f));
            b.Bipyramid(new Vector3(0.35f, 0, 0.1f), 0.3f, 0.3f, 0.12f);
            b.Bipyramid(new Vector3(-0.3f, 0, -0.15f), 0.25f, 0.25f, 0.1f);
        })));
        output.Add(folder + "dropItem.mat", Material("Scene/Lit", "#E8B830FF"));
        // The pick-up box starts off; the drop switches it on once it may be collected.
        output.Add(DropItemPath, Template(Node("dropItem", Vector3.Zero,
        [
            MeshRenderer(folder + "dropItem.glb", folder + "dropItem.mat"),
            Component("BoxCollider", new JsonObject { ["m_center"] = Vec(new Vector3(0, 0.5f, 0)), ["m_size"] = Vec(new Vector3(1, 1, 1)) }),
            Component("DestroyObjectByTime", new JsonObject { ["time"] = 60 }),
        ])));
    }

    // The rod's tip "yugan1" is where the line starts; the float rests on the water.
    private static void Fishing(OutputSet output)
    {
        output.Add(FishingFolder + "rod.glb", MeshFileWriter.Write(World.WorldMeshes.Build("rod", b => b.Box(new Vector3(0, 0.8f, 0.3f), new Vector3(0.015f, 0.8f, 0.015f)))));
        output.Add(FishingFolder + "float.glb", MeshFileWriter.Write(World.WorldMeshes.Build("float", b => b.Bipyramid(new Vector3(0, -0.05f, 0), 0.08f, 0.08f, 0.1f))));
        output.Add(FishingFolder + "line.glb", MeshFileWriter.Write(World.WorldMeshes.Build("line", b => b.Box(new Vector3(0, 0, 0.5f), new Vector3(0.006f, 0.006f, 0.5f)))));
        output.Add(FishingFolder + "rod.mat", Material("Scene/Lit", "#6A4A2AFF"));
        output.Add(FishingFolder + "float.mat", Material("Unlit", "#FF3030FF"));
        output.Add(FishingFolder + "line.mat", Material("Unlit", "#F0F0F0FF"));
        output.Add(FishingFolder + "rod.tmpl", Template(Node("yugan", Vector3.Zero, [MeshRenderer(FishingFolder + "rod.glb", FishingFolder + "rod.mat")],
            [Node("yugan1", new Vector3(0, 1.6f, 0.3f))])));
        output.Add(FishingFolder + "float.tmpl", Template(Node("float", Vector3.Zero, [MeshRenderer(FishingFolder + "float.glb", FishingFolder + "float.mat")])));
        output.Add(FishingFolder + "line.tmpl", Template(Node("line", Vector3.Zero, [MeshRenderer(FishingFolder + "line.glb", FishingFolder + "line.mat")])));
    }
}
