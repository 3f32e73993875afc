using System.Numerics;
using System.Text.Json.Nodes;
using Engine;
using static ContentGen.World.WorldJson;

namespace ContentGen.Combat;

/// <summary>
/// The marks of combat: the red and green target rings and the pre-select mark (decals draped over the ground),
/// the NPC's "SelectedFx" and highlight material, the skill indicators with every shape they switch between,
/// the cast bar's pieces, the nearest-monster arrow, an aura's mark, the duel flag's shock and end and a bullet.
/// Their effect rows live in the "fx_fx" table rows.
/// </summary>
public sealed class CombatFamily : IContentFamily
{
    public const string Folder = "Assets/Res/art/fx/combat/";
    public const string GreyUiMaterial = "Assets/Res/art/materials/UI-Grey_Mat.mat";
    public const string NpcHighlightMaterial = "Assets/Res/art/materials/xuanzhongNPCMat.mat";
    public const string ChargeBarTemplate = "Assets/Res/ui/prefab/HUD/UIChargeBar.tmpl";

    /// <summary>The effect ids the table rows name, with their template under <see cref="Folder"/>.</summary>
    public static readonly (uint id, string name)[] Effects =
    [
        (31600001, "SelectedFx"),
        (31600010, "ring_red"),
        (31600011, "ring_green"),
        (31600012, "preselect"),
    ];

    private const int TexSize = 64;

    public string Name => "combat";

    public static string TemplatePath(string name) => Folder + name + ".tmpl";

    public void Generate(OutputSet output)
    {
        output.Add(Folder + "textures/ring.png", PngCodec.Encode(RingPixels(0.78f, 0.95f), TexSize, TexSize, 4));
        output.Add(Folder + "textures/disc.png", PngCodec.Encode(RingPixels(0f, 0.95f), TexSize, TexSize, 4));
        output.Add(Folder + "textures/sector.png", PngCodec.Encode(SectorPixels(), TexSize, TexSize, 4));
        Decal(output, "ring_red", "ring", "#FF2A1EE6", 0.6f);
        Decal(output, "ring_green", "ring", "#3CFF46E6", 0.6f);
        Decal(output, "preselect", "ring", "#FFD23CB0", 0.5f);
        Decal(output, "SelectedFx", "ring", "#FFE68CD0", 0.7f);
        output.Add(NpcHighlightMaterial, DecalMaterial("disc", "#FFF0B440"));
        output.Add(GreyUiMaterial, Bytes(new JsonObject
        {
            ["format"] = "mat/1",
            ["shader"] = "UI/Grey",
            ["colors"] = new JsonObject { ["_Color"] = "#808080FF" },
        }));
        Indicator(output, "SkillIndicator", "#3C9BFFB0");
        Indicator(output, "MonsterSkillIndicator", "#FF3C28B0");
        output.Add(Folder + "materials/arrow.mat", Material("Scene/Lit", "#FFC828FF"));
        output.Add(Folder + "models/arrow.glb", MeshFileWriter.Write(World.WorldMeshes.Build("arrow", b =>
        {
            b.Box(new Vector3(0, 0.05f, -0.25f), new Vector3(0.06f, 0.03f, 0.25f));
            b.Box(new Vector3(0, 0.05f, 0.1f), new Vector3(0.2f, 0.03f, 0.1f));
        })));
        output.Add(TemplatePath("ClosestMonsterArrow"), Template(Node("ClosestMonsterArrow", Vector3.Zero,
            [MeshRenderer(Folder + "models/arrow.glb", Folder + "materials/arrow.mat")])));
        output.Add(TemplatePath("ui_jindutiao_end"), Template(Node("ui_jindutiao_end", Vector3.Zero)));
        output.Add(ChargeBarTemplate, Template(ChargeBarNode()));
        // The aura's lasting mark, the duel flag's shock and end, and the bullet that flies to a target.
        Decal(output, "aura_shield", "ring", "#46A0FFC0", 0.8f);
        Decal(output, "duel_shock", "ring", "#FFC83CE0", 1.2f);
        Decal(output, "duel_end", "disc", "#FFFFFF90", 1.0f);
        output.Add(Folder + "materials/bullet.mat", Material("Scene/Lit", "#FFE650FF"));
        output.Add(Folder + "models/bullet.glb", MeshFileWriter.Write(World.WorldMeshes.Build("bullet", b =>
            b.Box(Vector3.Zero, new Vector3(0.12f, 0.12f, 0.3f)))));
        output.Add(TemplatePath("bullet"), Template(Node("bullet", Vector3.Zero,
            [MeshRenderer(Folder + "models/bullet.glb", Folder + "materials/bullet.mat")])));
        BulletTrace(output);
    }

    private static void Decal(OutputSet output, string name, string texture, string tint, float size)
    {
        string mat = Folder + "materials/" + name + ".mat";
        output.Add(mat, DecalMaterial(texture, tint));
        output.Add(TemplatePath(name), Template(DecalNode(name, mat, size, Vector3.Zero)));
    }

    private static JsonObject DecalNode(string name, string material, float size, Vector3 pos, IEnumerable<JsonObject>? children = null) =>
        Node(name, pos + new Vector3(0, 1, 0), [Component("DecalProjector", new JsonObject
        {
            ["OrthographicSize"] = size,
            ["FarClip"] = 3,
            ["Material"] = Asset(material),
        })], children);

    private static byte[] DecalMaterial(string texture, string tint) => Bytes(new JsonObject
    {
        ["format"] = "mat/1",
        ["shader"] = "Fx/Decal",
        ["queue"] = 3000,
        ["colors"] = new JsonObject { ["_TintColor"] = tint, ["_Color"] = "#FFFFFFFF" },
        ["floats"] = new JsonObject { ["_ClipHeight"] = 0 },
        ["vectors"] = new JsonObject { ["_MainTex_ST"] = new JsonArray(1, 1, 0, 0) },
        ["textures"] = new JsonObject { ["_MainTex"] = new JsonObject { ["path"] = Folder + "textures/" + texture + ".png" } },
    });

    // The indicator: a range circle and the shapes the skill's aim picks, each a decal of its own material.
    private static void Indicator(OutputSet output, string name, string tint)
    {
        string Mat(string shape, string texture)
        {
            string path = Folder + "materials/" + name + "_" + shape + ".mat";
            output.Add(path, DecalMaterial(texture, tint));
            return path;
        }
        var shapes = new[]
        {
            DecalNode("Indicator_Circle", Mat("circle", "ring"), 1, Vector3.Zero),
            DecalNode("Indicator_Sector", Mat("sector", "sector"), 1, Vector3.Zero),
            DecalNode("Indicator_Rectangle", Mat("line", "disc"), 0.5f, Vector3.Zero),
            DecalNode("Indicator_CircleMini", Mat("mini", "disc"), 0.5f, Vector3.Zero),
            DecalNode("Indicator_Star8", Mat("star8", "sector"), 1, Vector3.Zero),
            DecalNode("Indicator_Star3", Mat("star3", "sector"), 1, Vector3.Zero),
            DecalNode("Indicator_PlunderBoss", Mat("plunderBoss", "ring"), 1.5f, Vector3.Zero),
        };
        output.Add(TemplatePath(name), Template(Node(name, Vector3.Zero, null, [Node("Main", Vector3.Zero, null, shapes)])));
    }

    // The cast bar above the skill buttons: a round fill with the glow on its rim (the glow circles a centre 50
    // below the fill's top, 53 out), the skill's icon inside it and its name with the seconds left underneath.
    // It starts hidden; the bar shows itself when a cast announces it.
    private static JsonObject ChargeBarNode()
    {
        var fill = UiRect("progress", 106, 106, new Vector2(0, 40), [UiImage(1, 0.78f, 0.24f, 0.9f, new JsonObject
        {
            ["Type"] = "Filled",
            ["FillMethod"] = "Radial360",
            ["FillAmount"] = 0,
        })], [
            UiRect("effect", 18, 18, new Vector2(0, 3), [UiImage(1, 0.96f, 0.78f, 1)]),
            UiRect("effectend", 0, 0, new Vector2(0, -50)),
        ], pivotTop: true);
        var root = UiRect("UIChargeBar", 240, 170, new Vector2(0, 300), [Component("ChargeBar")], [
            fill,
            UiRect("ItemImg", 64, 64, new Vector2(0, -13), [UiImage(1, 1, 1, 1)]),
            UiRect("Text", 240, 36, new Vector2(0, -70), [Component("UiText", new JsonObject
            {
                ["Text"] = "",
                ["FontSize"] = 24,
                ["Color"] = new JsonArray(1, 1, 1, 1),
                ["Alignment"] = "MiddleCenter",
            })]),
        ], anchorBottom: true);
        root["active"] = false;
        return root;
    }

    private static JsonObject UiImage(float r, float g, float b, float a, JsonObject? more = null)
    {
        var fields = more ?? new JsonObject();
        fields["Color"] = new JsonArray(r, g, b, a);
        fields["RaycastTarget"] = false;
        return Component("UiImage", fields);
    }

    private static JsonObject UiRect(string name, float w, float h, Vector2 pos, IEnumerable<JsonObject>? components = null,
        IEnumerable<JsonObject>? children = null, bool pivotTop = false, bool anchorBottom = false)
    {
        float ay = anchorBottom ? 0 : 0.5f;
        var node = new JsonObject
        {
            ["name"] = name,
            ["layer"] = 5,
            ["rect"] = new JsonObject
            {
                ["anchorMin"] = new JsonArray(0.5f, ay),
                ["anchorMax"] = new JsonArray(0.5f, ay),
                ["pivot"] = new JsonArray(0.5f, pivotTop ? 1 : 0.5f),
                ["size"] = new JsonArray(w, h),
                ["pos"] = new JsonArray(pos.X, pos.Y),
            },
        };
        if (components != null) node["components"] = new JsonArray(components.Select(c => (JsonNode)c).ToArray());
        if (children != null) node["children"] = new JsonArray(children.Select(c => (JsonNode)c).ToArray());
        return node;
    }

    // The skill bullet's trace: made for 10 units, it lies at the target facing the caster, and its "bulletpos"
    // runs from the caster's end to the target in the trace's time (the bullet rides it, the flight sets the pace).
    public const string BulletTraceTemplate = Avatar.AvatarFamily.FxFolder + "bulletTrace.tmpl";
    public const string BulletTraceClip = Folder + "anim/bullet_trace" + ClipFile.Extension;

    private static void BulletTrace(OutputSet output)
    {
        const float made = 10, time = 0.4f;
        output.Add(BulletTraceClip, Bytes(new JsonObject
        {
            ["length"] = time,
            ["loop"] = false,
            ["curves"] = new JsonArray(new JsonObject
            {
                ["path"] = "bulletpos",
                ["property"] = "localPosition.z",
                ["keys"] = new JsonArray(new JsonArray(0, made, 0, 0), new JsonArray(time, 0, 0, 0)),
            }),
        }));
        output.Add(BulletTraceTemplate, Template(Node("bulletTrace", Vector3.Zero,
            [Component("ClipPlayer", new JsonObject { ["Clip"] = Asset(BulletTraceClip), ["PlayAutomatically"] = true })],
            [Node("bulletpos", new Vector3(0, 0, made))])));
    }

    // White with the alpha of a soft band between the inner and outer radius (fractions of the half side).
    private static byte[] RingPixels(float inner, float outer)
    {
        var px = new byte[TexSize * TexSize * 4];
        for (int y = 0; y < TexSize; y++)
            for (int x = 0; x < TexSize; x++)
            {
                float dx = (x + 0.5f) / TexSize * 2 - 1, dy = (y + 0.5f) / TexSize * 2 - 1;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp(Math.Min(r - inner, outer - r) * 12 + 0.5f, 0, 1);
                if (inner <= 0) a = Math.Clamp((outer - r) * 12, 0, 1) * (0.35f + 0.65f * r);
                int i = (y * TexSize + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(a * 255);
            }
        return px;
    }

    // A quarter disc pointing up the texture (forward): the sector shape's fill.
    private static byte[] SectorPixels()
    {
        var px = RingPixels(0f, 0.95f);
        for (int y = 0; y < TexSize; y++)
            for (int x = 0; x < TexSize; x++)
            {
                float dx = (x + 0.5f) / TexSize * 2 - 1, dy = (y + 0.5f) / TexSize * 2 - 1;
                if (dy < MathF.Abs(dx)) px[(y * TexSize + x) * 4 + 3] = 0;
            }
        return px;
    }
}
