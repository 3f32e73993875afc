/*
 * Builds a UI prefab as one tree of JSON nodes and adds it to the output as a template. Generate
 * calls Panel, which places the large sections by hand and spreads in TopRow and BottomRow; these
 * go through small section builders down to Rect, which makes every node. Widgets that need one
 * another are tied by path strings made with Ref, so the names given to Rect and the paths given
 * to Ref must be changed together. The helpers keep no state and return new objects on each call,
 * which matters because a JsonNode can have only one parent.
 */
using System.Text.Json.Nodes;
using static ContentGen.World.WorldJson;

namespace ContentGen;

/// <summary>
/// The sample panel of the small widgets: a radar chart, the calendar date picker, skill icons dragged onto the
/// equip panel's slots, a video frame, a floating tip and the player's name, with a row of the smaller widgets
/// above (folder, line dropdown, pulse, capped text, children bounds, touch pad) and one below (slide-in row,
/// colour state, toggle colours, floating damage text). Our content to show the widgets, not a game screen; its
/// script is "UI/UIWidgetSample.lua".
/// </summary>
public sealed class WidgetSampleFamily : IContentFamily
{
    /// <summary>
    /// Names the root node, the template file and the Lua script path at once, so renaming it also
    /// requires the script to exist under the new name.
    /// </summary>
    public const string PanelName = "UIWidgetSample";
    public const string TemplatePath = "Assets/Res/ui/prefab/" + PanelName + ".tmpl";

    public string Name => "widgets";

    public void Generate(OutputSet output) => output.Add(TemplatePath, Template(Panel()));

    /// <summary>
    /// The root is stretched with zero size, and its direct children keep the default centre
    /// anchor, so their coordinates are offsets from the middle of the panel: x grows to the right
    /// and y grows upwards.
    /// </summary>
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
            .. TopRow(),
            .. BottomRow(),
        ]);

    // ---- the row of small widgets above ----

    private const float TopY = 405, BottomY = -420;
    /// <summary>
    /// Centre x of a column in either small row: 0 gives -800, 1 gives -500 and 5 gives 700. The
    /// step of 300 leaves 10 units between neighbouring SmallTitle boxes, which are 290 wide.
    /// </summary>
    private static float Column(int i) => -800 + 300 * i;

    /// <summary>
    /// Uses columns 0 to 5, with captions 60 above the widgets' line. Bounds is placed by its
    /// top-left corner, hence the shift of -70 and +25 from the column's centre. Its child B starts
    /// at x 90, beyond the 60-wide frame, and ends at x 140 and y -50, so taking in both children
    /// needs 140 by 50.
    /// </summary>
    private static IEnumerable<JsonObject> TopRow() =>
    [
        SmallTitle("FolderTitle", "Folder · UIFolder", Column(0), TopY + 60),
        Folder(Column(0), TopY),
        SmallTitle("LineTitle", "Line dropdown", Column(1), TopY + 60),
        Rect("LineDropdown", 220, 44, Column(1), TopY,
            [Image(0.2f, 0.3f, 0.5f, 1), Component("UIGetLineInfoDropdown")],
            [Text("Label", "Line 3  v", 0, 0, 0, 0, stretch: true)]),
        SmallTitle("PulseTitle", "Pulse · UIImageCrossFadeAlpha", Column(2), TopY + 60),
        Rect("Pulse", 70, 70, Column(2), TopY, [Image(1, 0.8f, 0.3f, 1), Component("UIImageCrossFadeAlpha")]),
        SmallTitle("CapTitle", "Capped text · ContentMaxSizeFitter", Column(3), TopY + 60),
        CappedText(Column(3), TopY),
        SmallTitle("BoundsTitle", "Children bounds · ContentPreferredSize", Column(4), TopY + 60),
        // Grows right and down from its top-left corner to take in the second child, which starts outside it.
        Rect("Bounds", 60, 40, Column(4) - 70, TopY + 25, [Image(0.25f, 0.35f, 0.3f, 1), Component("ContentPreferredSize")],
            [
                Rect("A", 50, 30, 5, -5, [Image(0.5f, 0.8f, 0.5f, 1)], anchor: [0, 1]),
                Rect("B", 50, 30, 90, -20, [Image(0.4f, 0.7f, 0.9f, 1)], anchor: [0, 1]),
            ], pivot: [0, 1]),
        SmallTitle("PadTitle", "Touch pad · SimpleTouchController", Column(5), TopY + 60),
        TouchPad(Column(5), TopY - 10),
    ];

    /// <summary>
    /// The from1 and from2 sizes repeat the 150 by 40 the bars are laid out with, so keep them
    /// equal or the first state will not match the layout. Bar1 is pivoted on its top edge and Bar2
    /// on its bottom edge, so a change of height leaves those outer edges in place, and Bar2's
    /// narrowing to 70 runs evenly towards its centre. Content is 200 high in a 90-high list, which
    /// gives it something to scroll.
    /// </summary>
    private static JsonObject Folder(float x, float y)
    {
        // Prefix for the Ref paths below. It has to repeat the name of the node returned here, and
        // it keeps its trailing slash because child names are appended directly.
        const string root = "Folder/";
        return Rect("Folder", 240, 90, x, y, children:
        [
            Rect("List", 70, 90, -85, 0, [Image(0.12f, 0.14f, 0.2f, 1), Component("RectClip"), Component("UiScrollView", new JsonObject
            {
                ["Content"] = Ref(root + "List/Content"),
                ["Horizontal"] = false,
            })], [Rect("Content", 60, 200, 0, -5, [Image(0.2f, 0.24f, 0.32f, 1)], anchor: [0.5f, 1])]),
            Rect("Bar1", 150, 40, 40, -2, [Image(0.55f, 0.4f, 0.8f, 1)], anchor: [0.5f, 1], pivot: [0.5f, 1]),
            Rect("Bar2", 150, 40, 40, 2, [Image(0.35f, 0.6f, 0.8f, 1)], anchor: [0.5f, 0], pivot: [0.5f, 0]),
            Rect("Control", 0, 0, 0, 0, [Component("UIFolder", new JsonObject
            {
                ["scrollRect"] = Ref(root + "List", "UiScrollView"),
                ["viewPort1"] = Ref(root + "Bar1"),
                ["from1"] = new JsonArray(150, 40),
                ["to1"] = new JsonArray(150, 16),
                ["viewPort2"] = Ref(root + "Bar2"),
                ["from2"] = new JsonArray(150, 40),
                ["to2"] = new JsonArray(70, 40),
                ["duration"] = 0.3f,
            })]),
        ]);
    }

    /// <summary>
    /// Frame and Text both start at 10 by 10 only as a placeholder, since their fitters set the
    /// real size. Frame comes before Text among the children and points forward to it by path, so
    /// the reference does not depend on sibling order.
    /// </summary>
    private static JsonObject CappedText(float x, float y) => Rect("Capped", 240, 100, x, y, children:
    [
        // The frame follows the text's size with a margin; the text's width stops at 220.
        Rect("Frame", 10, 10, 0, 0, [Image(0.3f, 0.22f, 0.3f, 1), Component("RectTransSizeFitter", new JsonObject
        {
            ["m_TargetRectTransform"] = Ref("Capped/Text"),
            ["m_Padding"] = new JsonArray(16, 12),
        })]),
        Rect("Text", 10, 10, 0, 0,
            [
                Component("UiText", TextFields("A long line that stops at its cap and wraps", 20)),
                Component("ContentMaxSizeFitter", new JsonObject { ["maxSize"] = new JsonArray(220, 0) }),
            ]),
    ]);

    /// <summary>
    /// Knob is both the scroll view's content and the controller's joystick area, so both
    /// references must name the same child. At 44 in a 110 pad it has 33 units to each edge from
    /// its resting place in the centre.
    /// </summary>
    private static JsonObject TouchPad(float x, float y) => Rect("TouchPad", 110, 110, x, y,
        [
            Image(0.15f, 0.18f, 0.26f, 1),
            Component("UiScrollView", new JsonObject { ["Content"] = Ref("TouchPad/Knob"), ["MovementType"] = "Unrestricted" }),
            Component("SimpleTouchController", new JsonObject { ["joystickArea"] = Ref("TouchPad/Knob") }),
        ],
        [Rect("Knob", 44, 44, 0, 0, [Image(0.8f, 0.85f, 0.95f, 1)])]);

    // ---- the row below ----

    private static IEnumerable<JsonObject> BottomRow() =>
    [
        SmallTitle("SlideTitle", "Slide-in row · UIBounceBtnMenu", Column(0), BottomY + 60),
        Rect("SlideFrame", 260, 56, Column(0), BottomY, [Image(0.1f, 0.12f, 0.18f, 1), Component("RectClip")],
            [
                // Hidden left of the frame at x 0; sliding in moves it right by its own preferred width.
                Rect("Row", 240, 50, 0, 0,
                    [Component("RowLayout", new JsonObject { ["Spacing"] = 8 }), Component("UIBounceBtnMenu", new JsonObject { ["duration"] = 0.6f })],
                    [SlideButton("B1", 0.8f, 0.4f, 0.4f), SlideButton("B2", 0.4f, 0.8f, 0.4f), SlideButton("B3", 0.4f, 0.5f, 0.9f)],
                    anchor: [0, 0.5f], pivot: [1, 0.5f]),
            ]),
        SmallTitle("StateTitle", "Colour state · UIChangeCompColor", Column(1), BottomY + 60),
        Rect("State", 200, 50, Column(1), BottomY, children:
        [
            Rect("Back", 0, 0, 0, 0, stretch: true, components: [Image(1, 1, 1, 1)]),
            Text("Label", "selected", 0, 0, 0, 0, stretch: true, dark: true),
            Rect("Control", 0, 0, 0, 0, [Component("UIChangeCompColor", new JsonObject
            {
                ["m_Label"] = Ref("State/Label", "UiText"),
                ["m_IsOnTextColor"] = new JsonArray(1, 1, 1, 1),
                ["m_IsOffTextColor"] = new JsonArray(0.1f, 0.1f, 0.1f, 1),
                ["m_Background"] = Ref("State/Back", "UiImage"),
                ["m_IsOnBgColor"] = new JsonArray(0.75f, 0.2f, 0.25f, 1),
            })]),
        ]),
        SmallTitle("ToggleTitle", "Toggle colours · UIToggleColorChange", Column(2), BottomY + 60),
        Rect("ToggleRow", 260, 50, Column(2), BottomY,
            [
                Component("UiToggle"),
                Component("UIToggleColorChange", new JsonObject
                {
                    ["m_Texts"] = new JsonArray(Ref("ToggleRow/Left/Label", "UiText"), Ref("ToggleRow/Right/Label", "UiText")),
                    ["m_IsOnTextColor"] = new JsonArray(1, 0.9f, 0.3f, 1),
                    ["m_IsOffTextColor"] = new JsonArray(0.6f, 0.6f, 0.6f, 1),
                    ["m_Images"] = new JsonArray(Ref("ToggleRow/Left", "UiImage"), Ref("ToggleRow/Right", "UiImage")),
                    ["m_IsOnBgColor"] = new JsonArray(0.2f, 0.45f, 0.3f, 1),
                    ["m_IsOffBgColor"] = new JsonArray(0.2f, 0.2f, 0.22f, 1),
                }),
            ],
            [
                Rect("Left", 120, 50, -65, 0, [Image(0.2f, 0.2f, 0.22f, 1)], [Text("Label", "on", 0, 0, 0, 0, stretch: true)]),
                Rect("Right", 120, 50, 65, 0, [Image(0.2f, 0.2f, 0.22f, 1)], [Text("Label", "too", 0, 0, 0, 0, stretch: true)]),
            ]),
        SmallTitle("DamageTitle", "Floating text · UIDamage", Column(3), BottomY + 60),
        Rect("DamageRoot", 200, 60, Column(3), BottomY - 20, children:
        [
            Rect("Damage", 200, 50, 0, 0, [Component("UiText", TextFields("", 30)), Component("UIDamage")]),
        ]),
    ];

    /// <summary>
    /// The width of 72 appears twice, as the rect's size and as the hint for the row layout, and
    /// the two should change together. Three buttons with two gaps of 8 take 3 * 72 + 2 * 8 = 232,
    /// which fits the 240-wide row and the 260-wide frame. The node's name is also its caption.
    /// </summary>
    private static JsonObject SlideButton(string name, float r, float g, float b) =>
        Rect(name, 72, 44, 0, 0, [Image(r, g, b, 1), Component("UiButton"), Component("LayoutHints", new JsonObject { ["PreferredWidth"] = 72 })],
            [Text("Label", name, 0, 0, 0, 0, stretch: true)]);

    /// <summary>
    /// Adds 6 to the y it is given, so a caption asked for at TopY + 60 = 465 sits at 471. Unlike
    /// Title, it sets a centred alignment, which puts the caption over the middle of its column.
    /// </summary>
    private static JsonObject SmallTitle(string name, string text, float x, float y) =>
        Rect(name, 290, 44, x, y + 6, [Component("UiText", new JsonObject
        {
            ["Text"] = text,
            ["FontSize"] = 17,
            ["Color"] = new JsonArray(0.85f, 0.9f, 1, 1),
            ["Alignment"] = "MiddleCenter",
        })]);

    /// <summary>
    /// The position is used twice: to place the picker and, negated, to bring Mask back to the
    /// panel's centre. At (-40, 140) the mask sits at (40, -140) inside the picker, which cancels
    /// out. This holds only while Calendar and Main stay stretched with no offset. Mask is the
    /// first child, before Back and the wheels, and its image keeps the default raycast flag so
    /// that the nearly clear area can take taps.
    /// </summary>
    private static JsonObject Calendar(float x, float y)
    {
        // Must spell out the three nested node names below, because Wheel appends its own name to
        // it to reach its viewport and content.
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

    /// <summary>
    /// The focus offset comes from the heights: a 56-high cell centred in a 260-high wheel has its
    /// top (260 - 56) / 2 = 102 below the wheel's top, hence -102. Changing either height means
    /// working it out again. The cell node is inactive and parked at y 2000, outside the wheel; no
    /// Ref here points to it, so its name is the only link to it.
    /// </summary>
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

    /// <summary>
    /// Each icon sits inside a cell of its own, so the row layout arranges the cells and not the
    /// icons. Three cells of 90 with two gaps of 10 take 290 of the list's 300 units.
    /// </summary>
    private static JsonObject Skills(float x, float y)
    {
        var cells = new List<JsonObject>();
        // The index also shifts the colour from blue to red: icon 1 has red 0.45 and blue 0.7,
        // icon 3 has red 0.85 and blue 0.3. A fourth icon would need a wider list.
        for (int i = 1; i <= 3; i++)
            cells.Add(Rect("Cell" + i, 90, 90, 0, 0, children:
            [
                Rect("Skill_" + i, 80, 80, 0, 0, [Image(0.25f + 0.2f * i, 0.5f, 0.9f - 0.2f * i, 1), Component("UiGroup"), Component("UIDragSkillItem")],
                    [Text("Label", "S" + i, 0, 0, 80, 80)]),
            ]));
        return Rect("Skills", 320, 100, x, y, [Image(0.12f, 0.14f, 0.2f, 1)],
            [Rect("List", 300, 90, 0, 0, [Component("RowLayout", new JsonObject { ["Spacing"] = 10 })], cells)]);
    }

    /// <summary>
    /// Slots are placed by hand, without a layout component, and each nests an Image inside a
    /// Frame.
    /// </summary>
    private static JsonObject EquipPanel(float x, float y)
    {
        var slots = new List<JsonObject>();
        // The factor i - 2 centres three slots at x -120, 0 and 120, with gaps of 20. Their outer
        // edges reach 170 either side, inside the panel's 190; another count needs another middle
        // index.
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

    /// <summary>
    /// Takes size before position, whereas Text takes position before size, so check the order when
    /// swapping one for the other.
    /// </summary>
    private static JsonObject Rect(string name, float w, float h, float x, float y, IEnumerable<JsonObject>? components = null,
        IEnumerable<JsonObject>? children = null, bool stretch = false, float[]? anchor = null, float[]? pivot = null, bool active = true)
    {
        // The four numbers are min x, min y, max x, max y. Stretch wins over an anchor, and the
        // stretched nodes here pass zero size and position so that they fill their parent. A point
        // anchor is written as both min and max.
        float[] a = stretch ? [0, 0, 1, 1] : anchor is { } p ? [p[0], p[1], p[0], p[1]] : [0.5f, 0.5f, 0.5f, 0.5f];
        // Without a pivot the anchor serves as one, so a child anchored at [0, 1] is positioned by
        // its own top-left corner. The floating tip gives both: anchor [1, 0.5] with pivot [0,
        // 0.5] hangs its left edge off the anchor's right edge.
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
        // Any and Select each enumerate the children, so pass a built list and not a lazy
        // iterator. An empty list leaves the key out.
        if (children != null && children.Any()) node["children"] = new JsonArray(children.Select(c => (JsonNode)c).ToArray());
        // Written only when false, so a node without the key counts as active.
        if (!active) node["active"] = false;
        return node;
    }

    private static JsonObject Image(float r, float g, float b, float a, bool raycast = true) =>
        Component("UiImage", new JsonObject { ["Color"] = new JsonArray(r, g, b, a), ["RaycastTarget"] = raycast });

    /// <summary>
    /// Shared by labels that need white or dark text with centred alignment; the two title builders
    /// write their own fields.
    /// </summary>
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

    /// <summary>
    /// Sets no alignment, so the text component's own default applies inside the 520-wide box.
    /// </summary>
    private static JsonObject Title(string name, string text, float x, float y) =>
        Rect(name, 520, 40, x, y, [Component("UiText", new JsonObject
        {
            ["Text"] = text,
            ["FontSize"] = 26,
            ["Color"] = new JsonArray(0.85f, 0.9f, 1, 1),
            ["RichText"] = true,
        })]);

    /// <summary>
    /// Ref("State/Label", "UiText") gives "State/Label#UiText". Paths start below the panel's root
    /// node, and nothing here checks that the target exists.
    /// </summary>
    private static JsonObject Ref(string path, string type = "Transform") => new() { ["ref"] = path + "#" + type };
}
