using System.Numerics;
using System.Text.Json.Nodes;
using static ContentGen.World.WorldJson;

namespace ContentGen;

/// <summary>
/// The model-view panel: a stage far below the world with its model camera, the full-panel frame that shows what the
/// camera draws, and a title. Its script (content/Lua/UI/UIModelViewPanel.lua) puts the player's model on the stage and
/// asks the dynamic resolution for the camera as its request's 3D camera.
/// </summary>
public sealed class ModelViewFamily : IContentFamily
{
    public const string Panel = "Assets/Res/ui/prefab/UIModelViewPanel.tmpl";

    /// <summary>The layer only the model camera sees (the model layer).</summary>
    public const int ModelLayer = 19;

    public string Name => "modelview";

    public void Generate(OutputSet output)
    {
        // Level with the model's chest, a little above, looking back along +z at the model standing on the stage's origin.
        var camera = Node("ModelCamera", new Vector3(0, 1.2f, 4.4f),
            [Component("Camera", new JsonObject
            {
                ["m_clear"] = "Solid",
                ["m_background"] = "#8FA6C2FF",
                ["m_depth"] = 6,
                ["m_fieldOfView"] = 40,
                ["m_far"] = 30,
                ["m_cullingMask"] = 1 << ModelLayer,
            })], yaw: 180);
        camera["transform"]!["rot"] = Vec(new Vector3(8, 180, 0));
        var stage = Node("Stage", new Vector3(0, -4000, 0), null, [camera, Node("Model", Vector3.Zero)]);
        output.Add(Panel, Template(UiNode("UIModelViewPanel", Full,
            [Component("UIBase", new JsonObject { ["m_luaScript"] = "UI/UIModelViewPanel.lua" })],
            [
                // The camera's target is of the screen's shape (a scale of it), so the frame fills the panel.
                UiNode("View", Full, [Component("TextureImage", new JsonObject { ["RaycastTarget"] = true })]),
                UiNode("Title", Centre(900, 70, 0, -470), [Component("UiText", new JsonObject
                {
                    ["Text"] = "角色", ["FontSize"] = 40, ["RaycastTarget"] = false, ["Alignment"] = "MiddleCenter",
                    ["Color"] = new JsonArray(0.95, 0.95, 0.95, 1),
                }), new JsonObject { ["type"] = "LanguageText" }]),
                stage,
            ])));
    }

    private static JsonObject Rect(Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Vector2 pos) => new()
    {
        ["anchorMin"] = new JsonArray(anchorMin.X, anchorMin.Y),
        ["anchorMax"] = new JsonArray(anchorMax.X, anchorMax.Y),
        ["pivot"] = new JsonArray(0.5, 0.5),
        ["size"] = new JsonArray(size.X, size.Y),
        ["pos"] = new JsonArray(pos.X, pos.Y),
    };

    private static JsonObject Full => Rect(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);

    private static JsonObject Centre(float w, float h, float x, float y) => Rect(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(w, h), new Vector2(x, y));

    private static JsonObject UiNode(string name, JsonObject rect, IEnumerable<JsonObject> components, IEnumerable<JsonObject>? children = null)
    {
        var node = new JsonObject { ["name"] = name, ["layer"] = 5, ["rect"] = rect, ["components"] = new JsonArray(components.Select(c => (JsonNode)c).ToArray()) };
        if (children != null) node["children"] = new JsonArray(children.Select(c => (JsonNode)c).ToArray());
        return node;
    }
}
