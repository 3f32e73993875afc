/*
 * Builds two cut-scenes as JSON and hands them to the output set, each as a template and a
 * timeline. The timeline side nests Dialog or Layers data in Clip, clips in Track and tracks in
 * Timeline; the template side starts at Root, which adds plain scene nodes and the tree from
 * Interface. The two sides meet only through strings: bindings and payload paths such as
 * "UI/Dialog/Line" are node names joined below the template's root, so renaming a node means
 * changing its paths too. The helpers keep no state and build new objects on every call, which
 * matters because a JsonNode can have only one parent.
 */
using System.Text.Json.Nodes;
using static ContentGen.World.WorldJson;

namespace ContentGen.Cinema;

/// <summary>
/// The two story cut-scenes of the sample tables: the opening (played at the first start, before the login
/// screen) and a story cut-scene whose dialog waits for the player's answer and jumps by it. Each is a template
/// holding its director, the cut-scene's interface (curtains, fader, texts, dialog, skip button), a story camera,
/// a light, a spawn point and a player slot, and the timeline the director plays.
/// </summary>
public sealed class CinemaFamily : IContentFamily
{
    /// <summary>
    /// The trailing slash is needed, since file names are appended to it directly.
    /// </summary>
    public const string Folder = "Assets/Res/cinema/";
    public const string OpeningName = "Cinema_Opening";
    public const string StoryName = "Cinema_Story";
    /// <summary>
    /// The curtain and skip clips take their length from these values, but the closing fades use
    /// literals that must end with them: 3.9 + 0.6 = 4.5 and 7.4 + 0.6 = 8. Changing a duration
    /// means moving its fade by hand.
    /// </summary>
    public const double OpeningDuration = 4.5, StoryDuration = 8;

    public string Name => "cinema";

    /// <summary>
    /// Root writes the path Folder + name + ".tl" into the template's TimelinePlayer, so each
    /// timeline has to be added under exactly the name given to Root.
    /// </summary>
    public void Generate(OutputSet output)
    {
        output.Add(Folder + OpeningName + ".tmpl", Template(Root(OpeningName)));
        output.Add(Folder + OpeningName + ".tl", Bytes(Opening()));
        output.Add(Folder + StoryName + ".tmpl", Template(Root(StoryName)));
        output.Add(Folder + StoryName + ".tl", Bytes(Story()));
    }

    // ---- the timelines ----

    private static JsonObject Opening() => Timeline(OpeningDuration,
    [
        Track("MovieCurtainTrack", "Curtain top", "UI/CurtainTop", Clip("MovieCurtainClip", 0, OpeningDuration, 0.6, 0.6, new() { ["hight"] = 130 })),
        Track("MovieCurtainTrack", "Curtain bottom", "UI/CurtainBottom", Clip("MovieCurtainClip", 0, OpeningDuration, 0.6, 0.6, new() { ["hight"] = 130 })),
        Track("ScreenFaderTrack", "Fade", "UI/Fader",
            Clip("ScreenFaderClip", 0, 0.8, 0, 0.8, new() { ["color"] = "#000000FF" }),
            Clip("ScreenFaderClip", 3.9, 0.6, 0.6, 0, new() { ["color"] = "#000000FF" })),
        Track("TextSwitcherTrack", "Title", "UI/Title",
            Clip("TextSwitcherClip", 0.4, 1.8, 0.3, 0.3, new() { ["text"] = "万象初开，灵境将启", ["fontSize"] = 52, ["color"] = "#F4E6C8FF" })),
        Track("DialogTrack", "Dialog", null, Clip("DialogClip", 1.2, 2.4, 0, 0, Dialog(1001))),
        Track("TimeDilationTrack", "Slow", null, Clip("TimeDilationClip", 2.0, 0.6, 0.2, 0.2, new() { ["timeScale"] = 0.5 })),
        Track("CullingMaskTrack", "Camera mask", null, Clip("CullingMaskClip", 0.5, 2.5, 0, 0, new() { ["layer"] = Layers(31), ["storyCamera"] = "Camera" })),
        Track("TransformBornTrack", "Spawn", "Actors/Avatar", Clip("TransformBornClip", 0, 0.5, 0, 0, new() { ["location"] = "Points/Spawn" })),
        Track("FMODEventTrack", "Sound", "Actors/Avatar", Clip("FMODEventPlayable", 0.2, 3.8, 0, 0, new() { ["eventName"] = "event:/Dialog/Line01", ["stopType"] = 0 })),
        Track("GotoEndByButtonTrack", "Skip", null, Clip("GotoEndByButtonClip", 0, OpeningDuration, 0, 0, new() { ["button"] = "UI/Skip" })),
    ]);

    /// <summary>
    /// The three dialog clips leave gaps between them (0.5 to 2, 2.5 to 4.5, 5 to 7) and finish
    /// before the fade starts at 7.4. Only the first offers answers; both later ones carry the end
    /// flag, so either can close the conversation.
    /// </summary>
    private static JsonObject Story() => Timeline(StoryDuration,
    [
        Track("MovieCurtainTrack", "Curtain top", "UI/CurtainTop", Clip("MovieCurtainClip", 0, StoryDuration, 0.5, 0.5, new() { ["hight"] = 110 })),
        Track("MovieCurtainTrack", "Curtain bottom", "UI/CurtainBottom", Clip("MovieCurtainClip", 0, StoryDuration, 0.5, 0.5, new() { ["hight"] = 110 })),
        Track("HintLineTrack", "Hint", "UI/Hint", Clip("HintLineClip", 0.3, 2.0, 0.3, 0.3, new() { ["text"] = "选择你的回答", ["fontSize"] = 30 })),
        Track("DialogTrack", "Dialog", null,
            Clip("DialogClip", 0.5, 1.5, 0, 0, Dialog(2001, options: 2)),
            Clip("DialogClip", 2.5, 2.0, 0, 0, Dialog(2002, end: true)),
            Clip("DialogClip", 5.0, 2.0, 0, 0, Dialog(2003, end: true))),
        Track("LightControlTrack", "Light", "Light", Clip("LightControlClip", 0, StoryDuration, 1, 1, new() { ["color"] = "#FFD9A8FF", ["intensity"] = 1.6 })),
        Track("ScreenFaderTrack", "Fade", "UI/Fader", Clip("ScreenFaderClip", 7.4, 0.6, 0.6, 0, new() { ["color"] = "#000000FF" })),
        Track("TransformBornTrack", "Spawn", "Actors/Avatar", Clip("TransformBornClip", 0, 0.5, 0, 0, new() { ["location"] = "Points/Spawn" })),
        Track("FMODEventTrack", "Sound", "Actors/Avatar", Clip("FMODEventPlayable", 0.5, 6.5, 0, 0, new() { ["eventName"] = "event:/Dialog/Line01", ["stopType"] = 1 })),
        Track("GotoEndByButtonTrack", "Skip", null, Clip("GotoEndByButtonClip", 0, StoryDuration, 0, 0, new() { ["button"] = "UI/Skip" })),
    ]);

    /// <summary>
    /// Returns the payload for a DialogClip. Its paths name nodes built by Interface, which is why
    /// the dialog tracks themselves have no binding.
    /// </summary>
    private static JsonObject Dialog(long id, int options = 0, bool end = false)
    {
        var f = new JsonObject
        {
            ["dialogId"] = id,
            ["loop"] = true,
            ["end"] = end,
            ["root"] = "UI/Dialog",
            ["dialogTypeWriter"] = "UI/Dialog/Line",
            ["playerName"] = "UI/Dialog/Name",
        };
        // With options = 2 this adds optionBtn0 and optionBtn1, pointing to "UI/Dialog/Option0"
        // and "UI/Dialog/Option1". Interface builds just those two buttons, so a higher count also
        // needs more buttons there; zero adds no keys.
        for (int i = 0; i < options; i++) f["optionBtn" + i] = "UI/Dialog/Option" + i;
        return f;
    }

    /// <summary>
    /// Turns layer indices into 32 booleans, position by position: Layers(31) gives 31 times false
    /// and then true. An index outside 0 to 31 matches no position and is silently dropped.
    /// </summary>
    private static JsonArray Layers(params int[] on)
    {
        var a = new JsonArray();
        for (int i = 0; i < 32; i++) a.Add(on.Contains(i));
        return a;
    }

    /// <summary>
    /// The duration is written as given, neither derived from the clips nor checked against them.
    /// </summary>
    private static JsonObject Timeline(double duration, JsonObject[] tracks) => new()
    {
        ["format"] = "tl/1",
        ["duration"] = duration,
        ["tracks"] = new JsonArray(tracks.Select(t => (JsonNode)t).ToArray()),
    };

    /// <summary>
    /// The type here is the track's; each clip states its own type inside its payload. Clips keep
    /// the order of the arguments.
    /// </summary>
    private static JsonObject Track(string type, string name, string? binding, params JsonObject[] clips)
    {
        var t = new JsonObject { ["type"] = type, ["name"] = name };
        // A null binding leaves the key out instead of writing a JSON null.
        if (binding != null) t["binding"] = binding;
        t["clips"] = new JsonArray(clips.Select(c => (JsonNode)c).ToArray());
        return t;
    }

    /// <summary>
    /// The second number is a length, not an end time: start 3.9 with duration 0.6 ends at 4.5. The
    /// fields object becomes part of the result, so it can't be shared between clips.
    /// </summary>
    private static JsonObject Clip(string type, double start, double duration, double easeIn, double easeOut, JsonObject fields) => new()
    {
        ["start"] = start,
        ["duration"] = duration,
        ["easeIn"] = easeIn,
        ["easeOut"] = easeOut,
        ["payload"] = new JsonObject { ["type"] = type, ["fields"] = fields },
    };

    // ---- the template ----

    private static JsonObject Root(string name) => new()
    {
        ["name"] = name,
        ["components"] = new JsonArray(
            Component("TimelinePlayer", new JsonObject { ["Source"] = Asset(Folder + name + ".tl") }),
            Component("FmodTimeline"),
            Component("DirectorBindingRefresh")),
        ["children"] = new JsonArray(
            Plain("Camera", [Component("Camera", new JsonObject { ["Depth"] = -20, ["CullingMask"] = 0, ["Clear"] = "Depth" })]),
            Plain("Light", [Component("Light", new JsonObject { ["Intensity"] = 1 })]),
            Plain("Points", children: [Plain("Spawn", pos: [0, 0, 3])]),
            Plain("Actors", children: [Plain("Avatar", [Component("TemplateReferenceForPlayer")])]),
            Interface()),
    };

    /// <summary>
    /// Makes a node without layer or rect, for the scene side of the template. Null arguments leave
    /// their keys out; pos must hold at least three numbers or the indexing throws.
    /// </summary>
    private static JsonObject Plain(string name, JsonObject[]? components = null, JsonObject[]? children = null, float[]? pos = null)
    {
        var n = new JsonObject { ["name"] = name };
        if (pos != null) n["transform"] = new JsonObject { ["pos"] = new JsonArray(pos[0], pos[1], pos[2]) };
        if (components != null) n["components"] = new JsonArray(components.Select(c => (JsonNode)c).ToArray());
        if (children != null) n["children"] = new JsonArray(children.Select(c => (JsonNode)c).ToArray());
        return n;
    }

    private static JsonObject Interface() => new()
    {
        ["name"] = "UI",
        ["layer"] = 5,
        ["rect"] = Rect([0.5f, 0.5f], [0.5f, 0.5f], [0.5f, 0.5f], 1920, 1080, 0, 0),
        ["components"] = new JsonArray(
            Component("Canvas", new JsonObject { ["RenderMode"] = "ScreenOverlay", ["SortingOrder"] = 60 }),
            Component("UiScaler", new JsonObject { ["ReferenceResolution"] = new JsonArray(1920, 1080), ["WidthHeightBlend"] = 1 })),
        ["children"] = new JsonArray(
            Ui("Fader", Rect([0, 0], [1, 1], [0.5f, 0.5f], 0, 0, 0, 0), [Image(0, 0, 0, 0, raycast: false)]),
            Ui("CurtainTop", Rect([0, 1], [1, 1], [0.5f, 1], 0, 0, 0, 0), [Image(0, 0, 0, 1, raycast: false)]),
            Ui("CurtainBottom", Rect([0, 0], [1, 0], [0.5f, 0], 0, 0, 0, 0), [Image(0, 0, 0, 1, raycast: false)]),
            Ui("Title", Centre(1400, 90, 0, 250), [Text("", 52)]),
            Ui("Hint", Centre(1000, 50, 0, 360), [Text("", 30)]),
            Ui("Dialog", Centre(1400, 250, 0, -290), [Component("UiGroup", new JsonObject { ["Alpha"] = 0 })],
            [
                Ui("Frame", Rect([0, 0], [1, 1], [0.5f, 0.5f], 0, 0, 0, 0), [Image(0.05f, 0.06f, 0.1f, 0.82f)]),
                Ui("Name", Rect([0, 1], [0, 1], [0, 1], 420, 56, 40, -16), [Text("", 34, "#F2C46BFF", "MiddleLeft")]),
                Ui("Line", Rect([0, 1], [0, 1], [0, 1], 1320, 90, 40, -78),
                    [Text("", 36, "#FFFFFFFF", "MiddleLeft"), Component("UITypewriterEffect", new JsonObject { ["m_SpeedSpan"] = 0.04 })]),
                Button("Option0", 330, -185),
                Button("Option1", 720, -185),
            ]),
            Ui("Skip", Rect([1, 1], [1, 1], [1, 1], 180, 64, -40, -30), [Image(0.15f, 0.16f, 0.22f, 0.9f), Component("UiButton")],
                [Ui("Text", Rect([0, 0], [1, 1], [0.5f, 0.5f], 0, 0, 0, 0), [Text("跳过", 30)])], active: false)),
    };

    /// <summary>
    /// Places an answer button from the parent's top left corner, so a negative y moves it down. It
    /// starts inactive, with an empty label as its child "Text".
    /// </summary>
    private static JsonObject Button(string name, float x, float y) =>
        Ui(name, Rect([0, 1], [0, 1], [0, 1], 340, 64, x, y), [Image(0.22f, 0.3f, 0.48f, 1), Component("UiButton")],
            [Ui("Text", Rect([0, 0], [1, 1], [0.5f, 0.5f], 0, 0, 0, 0), [Text("", 30)])], active: false);

    /// <summary>
    /// Makes a node on layer 5 with a rect. "active" is written only when false; components may be
    /// empty but not null, while null children leave the key out.
    /// </summary>
    private static JsonObject Ui(string name, JsonObject rect, JsonObject[] components, JsonObject[]? children = null, bool active = true)
    {
        var n = new JsonObject { ["name"] = name, ["layer"] = 5, ["rect"] = rect, ["components"] = new JsonArray(components.Select(c => (JsonNode)c).ToArray()) };
        if (children != null) n["children"] = new JsonArray(children.Select(c => (JsonNode)c).ToArray());
        if (!active) n["active"] = false;
        return n;
    }

    /// <summary>
    /// Anchors and pivot all sit in the middle, so x and y move the rect's centre away from the
    /// parent's centre.
    /// </summary>
    private static JsonObject Centre(float w, float h, float x, float y) => Rect([0.5f, 0.5f], [0.5f, 0.5f], [0.5f, 0.5f], w, h, x, y);

    /// <summary>
    /// Where both anchors are equal on an axis, size is the extent itself; where they differ, it is
    /// added to the stretched span. That is why anchors 0 to 1 with size 0 fill the parent.
    /// </summary>
    private static JsonObject Rect(float[] min, float[] max, float[] pivot, float w, float h, float x, float y) => new()
    {
        ["anchorMin"] = new JsonArray(min[0], min[1]),
        ["anchorMax"] = new JsonArray(max[0], max[1]),
        ["pivot"] = new JsonArray(pivot[0], pivot[1]),
        ["size"] = new JsonArray(w, h),
        ["pos"] = new JsonArray(x, y),
    };

    /// <summary>
    /// Raycasts are on by default so that buttons can be hit; the fader and curtains turn them off,
    /// as their rects could otherwise catch presses meant for the controls.
    /// </summary>
    private static JsonObject Image(float r, float g, float b, float a, bool raycast = true) =>
        Component("UiImage", new JsonObject { ["Color"] = new JsonArray(r, g, b, a), ["RaycastTarget"] = raycast });

    /// <summary>
    /// Takes its colour as a hex string, unlike Image with its four floats. Labels are no raycast
    /// targets, leaving a button's own image to receive the press.
    /// </summary>
    private static JsonObject Text(string text, int size, string colour = "#FFFFFFFF", string alignment = "MiddleCenter") =>
        Component("UiText", new JsonObject
        {
            ["Text"] = text,
            ["FontSize"] = size,
            ["Color"] = colour,
            ["Alignment"] = alignment,
            ["RaycastTarget"] = false,
        });
}
