using System.Numerics;
using System.Text.Json.Nodes;
using Engine;
using static ContentGen.World.WorldJson;

namespace ContentGen.Features;

/// <summary>
/// What a dropped item needs besides its heap: the flight paths (a "bulletpos" marker whose z runs 0 to 1 as the
/// horizontal progress and whose y is the share of the height difference, above 0 for the arc, -1 on landing),
/// the drop effects by quality (a glow the heap carries) and the name plate on the heads-up display.
/// </summary>
public sealed class DropFamily : IContentFamily
{
    public const string DefaultPath = "Assets/Res/effect/Prefabs/bulletTrace/bulletpos_drop_jinbi.tmpl";
    public const string TraceFolder = "Assets/Res/art/effect/Prefabs/bulletTrace/";
    public const string FxFolder = "Assets/Res/art/fx/drop/";
    public const string PlateTemplate = "Assets/Res/ui/prefab/HUD/UIDropItem.tmpl";

    /// <summary>The flight paths: name, seconds, arc height (as a share of the height difference).</summary>
    public static readonly (string name, float time, float arc)[] Traces =
    [
        ("drop_arc_low", 0.8f, 0.8f),
        ("drop_arc_high", 1.0f, 1.6f),
    ];

    /// <summary>The glows of the "fx_fx" drop rows.</summary>
    public static readonly (string name, string colour)[] Glows =
    [
        ("drop_glow_white", "#F0F0F0C0"),
        ("drop_glow_gold", "#FFD040D0"),
        ("drop_glow_purple", "#C060FFD0"),
    ];

    public string Name => "drops";

    public void Generate(OutputSet output)
    {
        Path(output, DefaultPath, "bulletpos_drop_jinbi", 1f, 1.2f);
        foreach (var (name, time, arc) in Traces) Path(output, TraceFolder + name + ".tmpl", name, time, arc);
        output.Add(FxFolder + "models/glow.glb", MeshFileWriter.Write(World.WorldMeshes.Build("glow", b =>
        {
            b.Box(new Vector3(0, 0.02f, 0), new Vector3(0.55f, 0.02f, 0.55f));
            b.Box(new Vector3(0, 0.6f, 0), new Vector3(0.04f, 0.6f, 0.04f));
        })));
        foreach (var (name, colour) in Glows)
        {
            string mat = FxFolder + "materials/" + name + ".mat";
            output.Add(mat, Material("Unlit", colour));
            output.Add(FxFolder + name + ".tmpl", Template(Node(name, Vector3.Zero, [MeshRenderer(FxFolder + "models/glow.glb", mat)])));
        }
        output.Add(PlateTemplate, Template(new JsonObject
        {
            ["name"] = "UIDropItem",
            ["layer"] = 5,
            ["rect"] = new JsonObject { ["size"] = new JsonArray(240, 40) },
            ["components"] = new JsonArray(Component("UiGroup", new JsonObject())),
            ["children"] = new JsonArray(new JsonObject
            {
                ["name"] = "name",
                ["rect"] = new JsonObject { ["size"] = new JsonArray(240, 40) },
                ["components"] = new JsonArray(Component("UiText", new JsonObject
                {
                    ["Text"] = "",
                    ["FontSize"] = 24,
                    ["RaycastTarget"] = false,
                    ["Alignment"] = "MiddleCenter",
                    ["RichText"] = true,
                })),
            }),
        }));
    }

    // The marker climbs to the arc, then falls to -1 (the landing height) while z runs from 0 to 1.
    private static void Path(OutputSet output, string template, string name, float time, float arc)
    {
        string clip = FxFolder + "anim/" + name + ClipFile.Extension;
        output.Add(clip, Bytes(new JsonObject
        {
            ["length"] = time,
            ["loop"] = false,
            ["curves"] = new JsonArray(
                new JsonObject
                {
                    ["path"] = "bulletpos",
                    ["property"] = "localPosition.z",
                    ["keys"] = new JsonArray(new JsonArray(0, 0, 1 / time, 1 / time), new JsonArray(time, 1, 1 / time, 1 / time)),
                },
                new JsonObject
                {
                    ["path"] = "bulletpos",
                    ["property"] = "localPosition.y",
                    ["keys"] = new JsonArray(new JsonArray(0, 0, 0, 0), new JsonArray(time * 0.4f, arc, 0, 0), new JsonArray(time, -1, 0, 0)),
                }),
        }));
        output.Add(template, Template(Node(name, Vector3.Zero,
            [Component("ClipPlayer", new JsonObject { ["Clip"] = Asset(clip), ["PlayAutomatically"] = true })],
            [Node("bulletpos", Vector3.Zero)])));
    }
}
