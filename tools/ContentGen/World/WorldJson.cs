/*
 * Turns positions, asset paths and nested objects into the JSON text of the "tmpl/1", "scene/1"
 * and "mat/1" documents. Callers build a tree from the inside out with the asset, component and
 * node helpers, then hand its root to one of the document methods, which add the format tag. These
 * end in one shared serialising step that returns the bytes. No state is kept between calls.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace ContentGen.World;

/// <summary>Small builders of the engine's template, scene and material documents.</summary>
public static class WorldJson
{
    private static readonly JsonSerializerOptions s_compact = new() { WriteIndented = false };

    public static JsonArray Vec(Vector3 v) => new(Num(v.X), Num(v.Y), Num(v.Z));

    public static JsonArray Vec(Vector4 v) => new(Num(v.X), Num(v.Y), Num(v.Z), Num(v.W));

    // Rounded to millimetres so the text stays short; whole values are written as whole numbers.
    private static JsonNode Num(float f)
    {
        // Halves round to even, the MathF.Round default: 1.2346 becomes 1234.6, then 1235, then
        // 1.235.
        float r = MathF.Round(f * 1000) / 1000;
        // The size limit keeps the cast inside the range of int. The cast also turns a negative
        // zero, as left by rounding −0.0001, into a plain 0.
        return r == MathF.Floor(r) && MathF.Abs(r) < 1e6f ? JsonValue.Create((int)r) : JsonValue.Create(r);
    }

    public static JsonObject Asset(string path) => new() { ["asset"] = path };

    public static JsonObject Component(string type, JsonObject? fields = null)
    {
        var c = new JsonObject { ["type"] = type };
        if (fields != null) c["fields"] = fields;
        return c;
    }

    public static JsonObject MeshRenderer(string mesh, string material) => Component("MeshRenderer", new JsonObject
    {
        ["m_mesh"] = Asset(mesh),
        ["sharedMaterials"] = new JsonArray(Asset(material)),
    });

    public static JsonObject Node(string name, Vector3 pos, IEnumerable<JsonObject>? components = null, IEnumerable<JsonObject>? children = null,
        float yaw = 0, float scale = 1)
    {
        var transform = new JsonObject { ["pos"] = Vec(pos) };
        if (yaw != 0) transform["rot"] = Vec(new Vector3(0, yaw, 0));
        if (scale != 1) transform["scale"] = Vec(new Vector3(scale, scale, scale));
        var node = new JsonObject { ["name"] = name, ["transform"] = transform };
        // A JsonNode can have only one parent, so a component or child object that already sits in
        // another node makes this throw; build a fresh one for each use. An empty component list
        // still writes an empty array, while empty children are left out.
        if (components != null) node["components"] = new JsonArray(components.Select(c => (JsonNode)c).ToArray());
        if (children != null)
        {
            var list = children.Select(c => (JsonNode)c).ToArray();
            if (list.Length > 0) node["children"] = new JsonArray(list);
        }
        return node;
    }

    public static byte[] Template(JsonObject root) => Bytes(new JsonObject { ["format"] = "tmpl/1", ["root"] = root });

    public static byte[] Scene(string name, JsonObject settings, IEnumerable<JsonObject> roots) =>
        Bytes(new JsonObject { ["format"] = "scene/1", ["name"] = name, ["settings"] = settings, ["roots"] = new JsonArray(roots.Select(r => (JsonNode)r).ToArray()) });

    /// <summary>A material of a shader and colour; with <paramref name="baseMap"/> its "_MainTex" too.</summary>
    public static byte[] Material(string shader, string colour, string? baseMap = null)
    {
        var node = new JsonObject
        {
            ["format"] = "mat/1",
            ["shader"] = shader,
            ["colors"] = new JsonObject { ["_Color"] = colour },
        };
        if (baseMap != null) node["textures"] = new JsonObject { ["_MainTex"] = new JsonObject { ["path"] = baseMap } };
        return Bytes(node);
    }

    /// <summary>
    /// Compact output plus the newline gives one line of UTF-8 without a byte order mark.
    /// </summary>
    public static byte[] Bytes(JsonNode node) => System.Text.Encoding.UTF8.GetBytes(node.ToJsonString(s_compact) + "\n");
}
