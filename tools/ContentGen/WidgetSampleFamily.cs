using System.Text.Json.Nodes;
using static ContentGen.World.WorldJson;

namespace ContentGen;

/// <summary>
/// The sample panel of the small widgets: a radar chart, the calendar date picker, skill icons dragged onto the
/// equip panel's slots, a video frame, a floating tip and the player's name. Our content to show the widgets,
/// not a game screen; its script is "UI/UIWidgetSample.lua".
/// </summary>
public sealed class WidgetSampleFamily : IContentFamily
{
    public const string PanelName = "UIWidgetSample";
    public const string TemplatePath = "Assets/Res/ui/prefab/" + PanelName + ".tmpl";

    public string Name => "widgets";

    public void Generate(OutputSet output) => output.Add(TemplatePath, Template(Panel()));

    private static JsonObject Panel() => Rect(PanelName, 0, 0, 0, 0, stretch: true,
        components:
        [
            Component("UIBase", new JsonObject { ["m_luaScript"] = "UI/" + PanelName + ".lua" }),
            Image(0.03f, 0.04f, 0.07f, 1),
        ],
        children:
        [
            Title("RadarTitle", "Radar · RadarWidget", -470, 310),
            Rect("Radar", 220, 220, -470, 160, [Component("RadarWidget")]),
            Title("CalendarTitle", "Date · CalendarPanel", -40, 310),
            Calendar(-40, 140),
            Title("DragTitle", "Drag a skill onto a slot · UIDragSkillItem", 420, 310),
            Skills(420, 230),
            EquipPanel(420, 100),
            Text("DropLabel", "", 420, 15, 460, 40),
            Title("VideoTitle", "Video · VideoPlayBehaviour", -470, -70),
            Rect("VideoFrame", 340, 200, -470, -200, [Image(0.2f, 0.2f, 0.25f, 1)],
                [Rect("Video", 0, 0, 0, 0, [Component("VideoPlayBehaviour")])]),
            Title("TipTitle", "Floating tip · UIFloatUICtrl", -40, -70),
            Rect("TipAnchor", 160, 60, -140, -150, [Image(0.3f, 0.36f, 0.5f, 1)],
                [
                    Text("Label", "anchor", 0, 0, 160, 60),
                    // Laid out beside its anchor; the control flips it only on a canvas drawn through a camera.
                    Rect("Tip", 220, 60, 10, 0, [Image(0.9f, 0.8f, 0.4f, 1), Component("UIFloatUICtrl")],
                        [Text("Label", "tip beside it", 0, 0, 220, 60, dark: true)], anchor: [1, 0.5f], pivot: [0, 0.5f]),
                ]),
            Title("NameTitle", "Player name · LoadPlayerName", 420, -70),
            Rect("PlayerName", 400, 50, 420, -140,
                [Component("UiText", TextFields("(no player yet)", 28)), Component("LoadPlayerName")]),
        ]);

    private static JsonObject Calendar(float x, float y)
    {
        string main = "CalendarRoot/Calendar/Main/";
        return Rect("CalendarRoot", 380, 290, x, y, children:
        [
            Rect("Calendar", 0, 0, 0, 0, stretch: true, components: [Component("CalendarPanel")], children:
            [
                Rect("Main", 0, 0, 0, 0, stretch: true, children:
                [
                    // The mask lies round the picker over the whole panel: a tap anywhere outside confirms.
                    Rect("Mask", 1920, 1080, -x, -y, [Image(0, 0, 0, 0.02f), Component("UiButton")]),
                    Rect("Back", 0, 0, 0, 0, stretch: true, components: [Image(0.15f, 0.18f, 0.26f, 1)]),
                    Wheel(main, "YearList", "YearCell", 140, -110),
                    Wheel(main, "MonthList", "MonthCell", 100, 20),
                    Wheel(main, "DayList", "DayCell", 100, 130),
                ]),
            ]),
        ]);
    }

    private static JsonObject Wheel(string root, string name, string cell, float width, float x) =>
        Rect(name, width, 260, x, 0,
            [
                Image(0.08f, 0.1f, 0.16f, 0.92f),
                Component("UiMask", new JsonObject { ["ShowMaskGraphic"] = true }),
                Component("UIInfiniteLoopScrollView", new JsonObject
                {
                    ["m_viewport"] = Ref(root + name),
                    ["m_content"] = Ref(root + name + "/Content"),
                    // The focused cell sits in the middle of the 260-high wheel.
                    ["m_FocusPoint"] = new JsonArray(0, -102),
                }),
            ],
            [
                Rect("Content", width, 260, 0, 0, [Component("ColumnLayout", new JsonObject { ["Spacing"] = 4 })], anchor: TopLeft),
                Rect(cell, width, 56, 0, 2000, [Image(0.2f, 0.3f, 0.5f, 1, raycast: false)],
                    [Text("Text", "", 0, 0, 0, 0, stretch: true)], pivot: [0, 1], active: false),
            ]);

    private static JsonObject Skills(float x, float y)
    {
        var cells = new List<JsonObject>();
        for (int i = 1; i <= 3; i++)
            cells.Add(Rect("Cell" + i, 90, 90, 0, 0, children:
            [
                Rect("Skill_" + i, 80, 80, 0, 0, [Image(0.25f + 0.2f * i, 0.5f, 0.9f - 0.2f * i, 1), Component("UiGroup"), Component("UIDragSkillItem")],
                    [Text("Label", "S" + i, 0, 0, 80, 80)]),
            ]));
        return Rect("Skills", 320, 100, x, y, [Image(0.12f, 0.14f, 0.2f, 1)],
            [Rect("List", 300, 90, 0, 0, [Component("RowLayout", new JsonObject { ["Spacing"] = 10 })], cells)]);
    }

    private static JsonObject EquipPanel(float x, float y)
    {
        var slots = new List<JsonObject>();
        for (int i = 1; i <= 3; i++)
            slots.Add(Rect("Slot" + i, 100, 100, 120 * (i - 2), 0, children:
            [
                Rect("Frame", 100, 100, 0, 0, [Image(0.3f, 0.3f, 0.35f, 1)],
                    [Rect("Image", 84, 84, 0, 0, [Image(0.1f, 0.1f, 0.12f, 1)])]),
            ]));
        return Rect("EquipSkillPanel", 380, 120, x, y, [Image(0.12f, 0.14f, 0.2f, 1)], slots);
    }

    // ---- builders ----

    private static readonly float[] TopLeft = [0, 1];

    private static JsonObject Rect(string name, float w, float h, float x, float y, IEnumerable<JsonObject>? components = null,
        IEnumerable<JsonObject>? children = null, bool stretch = false, float[]? anchor = null, float[]? pivot = null, bool active = true)
    {
        float[] a = stretch ? [0, 0, 1, 1] : anchor is { } p ? [p[0], p[1], p[0], p[1]] : [0.5f, 0.5f, 0.5f, 0.5f];
        float[] pv = pivot ?? (anchor ?? [0.5f, 0.5f]);
        var node = new JsonObject
        {
            ["name"] = name,
            ["layer"] = 5,
            ["rect"] = new JsonObject
            {
                ["anchorMin"] = new JsonArray(a[0], a[1]),
                ["anchorMax"] = new JsonArray(a[2], a[3]),
                ["pivot"] = new JsonArray(pv[0], pv[1]),
                ["size"] = new JsonArray(w, h),
                ["pos"] = new JsonArray(x, y),
            },
        };
        if (components != null) node["components"] = new JsonArray(components.Select(c => (JsonNode)c).ToArray());
        if (children != null && children.Any()) node["children"] = new JsonArray(children.Select(c => (JsonNode)c).ToArray());
        if (!active) node["active"] = false;
        return node;
    }

    private static JsonObject Image(float r, float g, float b, float a, bool raycast = true) =>
        Component("UiImage", new JsonObject { ["Color"] = new JsonArray(r, g, b, a), ["RaycastTarget"] = raycast });

    private static JsonObject TextFields(string text, int size, bool dark = false) => new()
    {
        ["Text"] = text,
        ["FontSize"] = size,
        ["Color"] = dark ? new JsonArray(0.1f, 0.1f, 0.1f, 1) : new JsonArray(1, 1, 1, 1),
        ["RichText"] = true,
        ["Alignment"] = "MiddleCenter",
    };

    private static JsonObject Text(string name, string text, float x, float y, float w, float h, bool stretch = false, bool dark = false) =>
        Rect(name, w, h, x, y, [Component("UiText", TextFields(text, 24, dark))], stretch: stretch);

    private static JsonObject Title(string name, string text, float x, float y) =>
        Rect(name, 520, 40, x, y, [Component("UiText", new JsonObject
        {
            ["Text"] = text,
            ["FontSize"] = 26,
            ["Color"] = new JsonArray(0.85f, 0.9f, 1, 1),
            ["RichText"] = true,
        })]);

    private static JsonObject Ref(string path) => new() { ["ref"] = path + "#Transform" };
}
