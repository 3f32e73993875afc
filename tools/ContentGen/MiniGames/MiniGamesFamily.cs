/*
 * Builds the meshes, materials, picture and JSON templates of three mini-games and adds them to
 * the output set. Generate runs one method per game, then adds a few loose resources that reuse
 * meshes and materials those methods wrote. Files refer to one another by path string and nodes by
 * name, so a renamed path or node must be changed wherever it is mentioned. The small helpers
 * (Rect, UiNode, Text, Image) build fresh JSON objects on each call, because a JSON node can have
 * just one parent.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Engine;
using static ContentGen.World.WorldJson;

namespace ContentGen.MiniGames;

/// <summary>
/// The mini-games' assets: the drawing game's panel, its rig (drawing camera, brush stamp, shape, canvas), the figure
/// it is graded against and the packaged "Paper" and "Plane" resources; the unlock puzzle's panel with its plate,
/// balls, word tiles and posts; a spirit-gather puzzle template. The panels' scripts live under content/Lua/UI.
/// </summary>
public sealed class MiniGamesFamily : IContentFamily
{
    /// <summary>
    /// The drawing game's meshes, materials, figure and rig take their paths from this folder, so
    /// changing it moves them together; the panel templates lie elsewhere.
    /// </summary>
    public const string DrawFolder = "Assets/Res/design/drawing/";
    public const string RigTemplate = DrawFolder + "DrawingRig.tmpl";
    public const string FigurePng = DrawFolder + "figure_circle.png";
    public const string DrawingPanel = "Assets/Res/ui/prefab/UIDrawingPanel.tmpl";
    public const string UnlockPanel = "Assets/Res/ui/prefab/UICollectUnlockPanel.tmpl";
    /// <summary>
    /// Its ball mesh and material also serve the spirit-gather template, so they cannot be dropped
    /// along with the unlock puzzle.
    /// </summary>
    public const string UnlockFolder = "Assets/Res/design/unlock/";
    public const string SpiritGatherPanel = "Assets/Res/ui/prefab/UISpiritGatherPanel.tmpl";
    public const string SpiritGatherTemplate = "Assets/Res/design/spiritGather/spiritGather_9103.tmpl";

    /// <summary>The layer only the drawing camera sees.</summary>
    public const int DrawingLayer = 28;

    public string Name => "minigames";

    public void Generate(OutputSet output)
    {
        Drawing(output);
        Unlock(output);
        SpiritGather(output);
        output.Add("Resources/Paper.mat", Material("Unlit", "#FFFFFFFF"));
        // The mesh and the grey material come from Drawing; this template just points at them.
        output.Add("Resources/Plane.tmpl", Template(Node("Plane", Vector3.Zero, [MeshRenderer(DrawFolder + "models/plane.glb", DrawFolder + "materials/scratch.mat")])));
        // The unlock puzzle's ball, enlarged: its half size of 0.12 times 3 gives a cube 0.72
        // units wide.
        output.Add(SpiritGatherTemplate, Template(Node("spiritGather_9103", Vector3.Zero, [MeshRenderer(UnlockFolder + "models/ball.glb", UnlockFolder + "materials/ball.mat")], scale: 3)));
    }

    /// <summary>
    /// Anchors are fractions of the parent, while size and pos are plain lengths. The pivot is
    /// fixed at the middle. Elements anchored to the top use a negative y to come inwards and those
    /// at the bottom a positive one.
    /// </summary>
    private static JsonObject Rect(Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Vector2 pos) => new()
    {
        ["anchorMin"] = new JsonArray(anchorMin.X, anchorMin.Y),
        ["anchorMax"] = new JsonArray(anchorMax.X, anchorMax.Y),
        ["pivot"] = new JsonArray(0.5, 0.5),
        ["size"] = new JsonArray(size.X, size.Y),
        ["pos"] = new JsonArray(pos.X, pos.Y),
    };

    /// <summary>
    /// "components" is written even when the list is empty, but "children" is left out when null.
    /// The objects passed in become owned by this node and cannot be placed in a second one.
    /// </summary>
    private static JsonObject UiNode(string name, JsonObject rect, IEnumerable<JsonObject> components, IEnumerable<JsonObject>? children = null)
    {
        var node = new JsonObject { ["name"] = name, ["layer"] = 5, ["rect"] = rect, ["components"] = new JsonArray(components.Select(c => (JsonNode)c).ToArray()) };
        if (children != null) node["children"] = new JsonArray(children.Select(c => (JsonNode)c).ToArray());
        return node;
    }

    /// <summary>
    /// Must stay a property that builds a new object: adding one shared instance to a second node
    /// would throw, since it would already have a parent.
    /// </summary>
    private static JsonObject Full => Rect(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);

    private static JsonObject Centre(float w, float h, float x, float y) => Rect(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(w, h), new Vector2(x, y));

    /// <summary>
    /// The shade is one grey level for red, green and blue. The default is nearly white; the
    /// drawing panel passes 0.15 for dark text, as its camera clears to white. Labels do not take
    /// the pointer, so they never block what lies under them.
    /// </summary>
    private static JsonObject Text(string text, int size, float shade = 0.95f) => Component("UiText", new JsonObject
    {
        ["Text"] = text,
        ["FontSize"] = size,
        ["RaycastTarget"] = false,
        ["Alignment"] = "MiddleCenter",
        ["Color"] = new JsonArray(shade, shade, shade, 1),
    });

    // The authored text of the label beside it shows in the current language.
    private static JsonObject Localised => new() { ["type"] = "LanguageText" };

    /// <summary>
    /// The colour string ends in its alpha, and the picture takes the pointer unless told
    /// otherwise. The stick pictures pass false.
    /// </summary>
    private static JsonObject Image(string colour, bool raycast = true) => Component("UiImage", new JsonObject
    {
        ["Color"] = colour,
        ["RaycastTarget"] = raycast,
    });

    // A translucent blue disc on a clear ground: the figure shows over the drawing, and its blue marks it for the grade.
    private static byte[] FigurePixels(int w, int h)
    {
        // All zero at first, so pixels outside the disc stay fully transparent.
        var px = new byte[w * h * 4];
        // The radius follows the height alone, so a wide picture still gets a circle. For 144 rows
        // it is 43.2 pixels.
        float r = h * 0.3f;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Measures from the pixel's middle to the picture's middle. At 256 × 144, in
                // column 128, row 114 is about 42.5 away and inside, while row 115 is about 43.5
                // away and outside.
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(w / 2f, h / 2f));
                int i = (y * w + x) * 4;
                if (d > r) continue;
                px[i] = 40;
                px[i + 1] = 90;
                px[i + 2] = 255;
                // An alpha of 90 out of 255 is about 35 percent.
                px[i + 3] = 90;
            }
        return px;
    }

    private static void Drawing(OutputSet output)
    {
        // Box takes a centre and half sizes, so the stamp is 0.44 units wide and high and 0.1
        // deep.
        output.Add(DrawFolder + "models/stamp.glb", MeshFileWriter.Write(World.WorldMeshes.Build("stamp", b => b.Box(Vector3.Zero, new Vector3(0.22f, 0.22f, 0.05f)))));
        output.Add(DrawFolder + "models/plane.glb", MeshFileWriter.Write(World.WorldMeshes.Build("plane", b => b.Box(Vector3.Zero, new Vector3(5, 0.05f, 5)))));
        output.Add(DrawFolder + "materials/stamp.mat", Material("Unlit", "#18C838FF"));
        output.Add(DrawFolder + "materials/shape.mat", Material("Unlit", "#A0F0B0FF"));
        output.Add(DrawFolder + "materials/canvas.mat", Material("Unlit", "#FFFFFFFF"));
        output.Add(DrawFolder + "materials/scratch.mat", Material("Unlit", "#909090FF"));
        // The width and height are given twice and must agree, as the encoder reads the buffer by
        // them.
        output.Add(FigurePng, PngCodec.Encode(FigurePixels(256, 144), 256, 144, 4));
        // The brush, shape and canvas nodes share the stamp mesh and differ in material. All three
        // are written inactive, so nothing shows until running code turns them on.
        var stamp = Node("Brush", Vector3.Zero, [MeshRenderer(DrawFolder + "models/stamp.glb", DrawFolder + "materials/stamp.mat")]);
        stamp["active"] = false;
        // The drawing camera's mask holds just this layer's bit, so the brush would not be drawn
        // on any other.
        stamp["layer"] = DrawingLayer;
        var shape = Node("Shape", Vector3.Zero, [MeshRenderer(DrawFolder + "models/stamp.glb", DrawFolder + "materials/shape.mat")]);
        shape["active"] = false;
        // Layer 31 is outside the drawing camera's mask, which keeps the shape, and the canvas
        // below, out of the drawing.
        shape["layer"] = 31;
        var canvas = Node("Canvas", Vector3.Zero,
            [MeshRenderer(DrawFolder + "models/stamp.glb", DrawFolder + "materials/canvas.mat"), Component("Game.Features.STAnim")]);
        canvas["active"] = false;
        canvas["layer"] = 31;
        var camera = Node("DrawCamera", Vector3.Zero,
        [
            Component("Camera", new JsonObject
            {
                ["m_cullingMask"] = 1 << DrawingLayer,
                ["m_clear"] = "Solid",
                ["m_background"] = "#FFFFFFFF",
                ["m_depth"] = -5,
            }),
            Component("Game.Features.CameraDrawEffect"),
        ]);
        // The references name the sibling nodes built above, with a component after "#" where one
        // is meant. Renaming a node there means changing its reference here.
        var drawer = Node("Drawer", Vector3.Zero,
        [
            Component("Game.Features.RTBrushDrawer", new JsonObject
            {
                ["m_camera"] = new JsonObject { ["ref"] = "DrawCamera#Camera" },
                ["m_brush"] = new JsonObject { ["ref"] = "Brush" },
                ["m_shape"] = new JsonObject { ["ref"] = "Shape" },
                ["m_canvas"] = new JsonObject { ["ref"] = "Canvas" },
                ["m_threshold"] = 4,
                ["m_distance"] = 20,
                ["m_endDelay"] = 1,
                ["m_showTime"] = 0.3,
                ["m_hideTime"] = 0.3,
            }),
        ]);
        // The root lies 2000 units below the origin, and the unlock puzzle's model at -3000, so
        // neither set stands in the world or in the other's way.
        output.Add(RigTemplate, Template(Node("DrawingRig", new Vector3(0, -2000, 0), null, [camera, stamp, shape, canvas, drawer])));
        // Pad has a colour with zero alpha but still takes the pointer across the whole panel;
        // View and Figure have it turned off so that strokes reach Pad. Figure follows View so
        // that it shows over the drawing. Title holds a fixed text and gets the language
        // component, while Grade starts empty and has none.
        output.Add(DrawingPanel, Template(UiNode("UIDrawingPanel", Full,
            [Component("UIBase", new JsonObject { ["m_luaScript"] = "UI/UIDrawingPanel.lua" })],
            [
                UiNode("Pad", Full, [Image("#00000000")]),
                UiNode("View", Full, [Component("TextureImage", new JsonObject { ["RaycastTarget"] = false })]),
                UiNode("Figure", Full, [Component("TextureImage", new JsonObject { ["m_texture"] = Asset(FigurePng), ["RaycastTarget"] = false })]),
                UiNode("Title", Rect(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(900, 60), new Vector2(0, -50)), [Text("描出圆形", 34, 0.15f), Localised]),
                UiNode("Grade", Rect(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(900, 60), new Vector2(0, 60)), [Text("", 30, 0.15f)]),
            ])));
    }

    private static void Unlock(OutputSet output)
    {
        // The centre lies half a thickness below zero, which puts the plate's upper face exactly
        // at y = 0. Tiles and posts are placed against that height.
        output.Add(UnlockFolder + "models/plate.glb", MeshFileWriter.Write(World.WorldMeshes.Build("plate", b => b.Box(new Vector3(0, -0.05f, 0), new Vector3(4, 0.05f, 4)))));
        output.Add(UnlockFolder + "models/ball.glb", MeshFileWriter.Write(World.WorldMeshes.Build("ball", b => b.Box(Vector3.Zero, new Vector3(0.12f, 0.12f, 0.12f)))));
        output.Add(UnlockFolder + "models/tile.glb", MeshFileWriter.Write(World.WorldMeshes.Build("tile", b => b.Box(Vector3.Zero, new Vector3(0.3f, 0.01f, 0.3f)))));
        // Raised by its half height so that the post stands on its origin, from 0 to 0.3.
        output.Add(UnlockFolder + "models/post.glb", MeshFileWriter.Write(World.WorldMeshes.Build("post", b => b.Box(new Vector3(0, 0.15f, 0), new Vector3(0.06f, 0.15f, 0.06f)))));
        output.Add(UnlockFolder + "materials/plate.mat", Material("Scene/Lit", "#8A6A40FF"));
        output.Add(UnlockFolder + "materials/ball.mat", Material("Scene/Lit", "#F0F0F0FF"));
        output.Add(UnlockFolder + "materials/tile.mat", Material("Scene/Lit", "#C8B070FF"));
        output.Add(UnlockFolder + "materials/post.mat", Material("Scene/Lit", "#402818FF"));
        output.Add(UnlockFolder + "materials/glow.mat", Material("Unlit", "#40E0FFFF"));
        output.Add(UnlockFolder + "materials/caught.mat", Material("Unlit", "#FFD040FF"));
        // Each word serves as both the tile's label and its node name, and its index sets the
        // place on the ring, so reordering the list moves the tiles.
        string[] words = ["午", "未", "申", "酉", "戌", "亥", "子", "丙"];
        var tiles = new List<JsonObject>();
        for (int k = 0; k < words.Length; k++)
        {
            // Eight words give steps of 45 degrees. Index 0 lies at (0, 0, 3), the side far from
            // the camera, index 2 at (3, 0, 0), so the order runs clockwise seen from above.
            float a = k * MathF.PI * 2 / words.Length;
            // The tile's word lies on it, reading upright to the camera above the plate's near side.
            var label = Node("word", new Vector3(0, 0.02f, 0),
                [Component("TextMesh3D", new JsonObject { ["Text"] = words[k], ["FontSize"] = 48, ["CharacterSize"] = 0.09, ["Anchor"] = 4, ["Color"] = new JsonArray(0.16, 0.1, 0.04, 1) }),
                 Component("MeshRenderer")]);
            // Lays the upright text flat. This relies on Node having written a "transform" object;
            // without one the line would throw.
            label["transform"]!["rot"] = Vec(new Vector3(90, 0, 0));
            var children = new List<JsonObject> { label };
            // Two of the eight tiles get markers, recognised by their word, so a change in the
            // list above has to be repeated here.
            if (words[k] is "午" or "丙")
            {
                children.Add(Node("c_tuoluoyi", new Vector3(0, 0.2f, 0), [MeshRenderer(UnlockFolder + "models/post.glb", UnlockFolder + "materials/glow.mat")], scale: 0.6f));
                // Same place and size as the glowing post but golden and inactive, so switching
                // which of the two is active changes the marker's colour without moving anything.
                var end = Node("c_tuoluoyi_end", new Vector3(0, 0.2f, 0), [MeshRenderer(UnlockFolder + "models/post.glb", UnlockFolder + "materials/caught.mat")], scale: 0.6f);
                end["active"] = false;
                children.Add(end);
            }
            // Radius 3 plus the tile's half size of 0.3 stays within the plate's half width of 4.
            tiles.Add(Node(words[k], new Vector3(3 * MathF.Sin(a), 0, 3 * MathF.Cos(a)), [MeshRenderer(UnlockFolder + "models/tile.glb", UnlockFolder + "materials/tile.mat")], children));
        }
        var posts = new List<JsonObject>();
        for (int row = 1; row <= 4; row++)
            for (int k = 1; k <= 8; k++)
                foreach (int n in new[] { 20 * row - 10 + k, 20 * row + k })
                {
                    // The number is the node's name, formatted without regard to the machine's
                    // culture. Post 34 stands at x = -2.1 + 4 * 0.47 = -0.22 and z = -2.4 + 1.2 *
                    // 0.9 = -1.32. As z uses the whole number, last digit included, each line of
                    // eight slants slightly, by 0.045 per post.
                    var post = Node(n.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector3(-2.1f + k * 0.47f, 0, -2.4f + (n - 10) / 20f * 0.9f),
                        [MeshRenderer(UnlockFolder + "models/post.glb", UnlockFolder + "materials/post.mat"), Component("BoxCollider", new JsonObject { ["m_size"] = Vec(new Vector3(0.12f, 0.3f, 0.12f)), ["m_center"] = Vec(new Vector3(0, 0.15f, 0)) })]);
                    // Every post starts inactive, so the field is empty until some are switched
                    // on.
                    post["active"] = false;
                    posts.Add(post);
                }
        // The holder marks the starting place and the ball is its child, so the ball's own
        // position is an offset from that start. Gravity is off and drag is on, so a ball moves
        // when pushed and then slows down.
        JsonObject Ball(string holder, string name, Vector3 at)
        {
            var ball = Node(name, new Vector3(0, 0.1f, 0),
            [
                MeshRenderer(UnlockFolder + "models/ball.glb", UnlockFolder + "materials/ball.mat"),
                Component("SphereCollider", new JsonObject { ["m_radius"] = 0.12 }),
                Component("RigidBody", new JsonObject { ["m_useGravity"] = false, ["m_drag"] = 1.5 }),
            ]);
            // Set on the ball, not on its holder. The puzzle's camera has to include this layer in
            // its mask.
            ball["layer"] = 19;
            return Node(holder, at, null, [ball]);
        }
        // The collider repeats the mesh's box in full sizes, and its centre lies below zero too,
        // so the solid surface is also at y = 0.
        var plate = Node("mesh_ty_baguayunzhu03", Vector3.Zero,
            [MeshRenderer(UnlockFolder + "models/plate.glb", UnlockFolder + "materials/plate.mat"), Component("BoxCollider", new JsonObject { ["m_size"] = Vec(new Vector3(8, 0.1f, 8)), ["m_center"] = Vec(new Vector3(0, -0.05f, 0)) })],
            [
                Node("balls", Vector3.Zero, null, [Ball("pos1", "mesh_ty_baguayunzhu03_01", new Vector3(-0.6f, 0, 0)), Ball("pos2", "mesh_ty_baguayunzhu03_02", new Vector3(0.6f, 0, 0))]),
                Node("words", Vector3.Zero, null, tiles),
                Node("positions", Vector3.Zero, null, posts),
            ]);
        // The mask joins layer 19, the balls, with layer 0. The camera stands 7.5 up and 6.5 back;
        // tilted down by 50 degrees it meets the plate about 6.3 units ahead, close to its middle.
        var modelCamera = Node("UnlockCamera", new Vector3(0, 7.5f, -6.5f),
            [Component("Camera", new JsonObject { ["m_clear"] = "Solid", ["m_background"] = "#1A2230FF", ["m_depth"] = 5, ["m_cullingMask"] = 1 << 19 | 1 << 0 })]);
        modelCamera["transform"]!["rot"] = Vec(new Vector3(50, 0, 0));
        // Made with Node, not UiNode, so it has a place in space and no rectangle, although it
        // hangs inside the panel's tree and so comes and goes with it.
        var model = Node("Model", new Vector3(0, -3000, 0), null, [plate, modelCamera]);
        // The area hands the pointer to the stick; the stick's own picture lets the pointer through to it.
        var stick = UiNode("JoystickLeft", Centre(160, 160, 0, 0), [Image("#FFFFFF40", false), Component("VirtualStick")]);
        // ModelView is written without a texture, and both words and the status start empty, so
        // running code has to fill them. The stick is told not to move the player, a setting that
        // the spirit-gather sticks leave out. WordB sits 70 below WordA, which leaves 10 between
        // their 60-high boxes.
        output.Add(UnlockPanel, Template(UiNode("UICollectUnlockPanel", Full,
            [Component("UIBase", new JsonObject { ["m_luaScript"] = "UI/UICollectUnlockPanel.lua" }), Component("Game.Features.UICollectUnlockControl", new JsonObject { ["m_forceMulti"] = 60 })],
            [
                UiNode("ModelView", Rect(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(800, 600), Vector2.Zero), [Component("TextureImage", new JsonObject { ["RaycastTarget"] = false })]),
                UiNode("TaijiUnlockPanel", Full, [],
                [
                    UiNode("Left", Rect(Vector2.Zero, Vector2.Zero, new Vector2(320, 320), new Vector2(200, 200)), [],
                        [UiNode("JoystickLeftArea", Full,
                            [Component("UIJoystickControl", new JsonObject { ["m_needAutoHide"] = false, ["m_needArrowObj"] = false, ["m_controlPlayerMove"] = false })],
                            [UiNode("Area", Full, [Image("#00000030")]), stick])]),
                    model,
                ]),
                UiNode("WordA", Rect(new Vector2(1, 1), new Vector2(1, 1), new Vector2(200, 60), new Vector2(-240, -60)), [Text("", 36)]),
                UiNode("WordB", Rect(new Vector2(1, 1), new Vector2(1, 1), new Vector2(200, 60), new Vector2(-240, -130)), [Text("", 36)]),
                UiNode("Status", Rect(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(900, 60), new Vector2(0, 60)), [Text("", 30)]),
            ])));
    }

    // A stick of the spirit-gather panel: the control's name says which stick it is ("Left" moves, "Right" turns).
    private static JsonObject GatherStick(string name, Vector2 anchor, Vector2 pos) =>
        UiNode(name, Rect(anchor, anchor, new Vector2(300, 300), pos),
            [Component("UIJoystickControl", new JsonObject { ["m_needAutoHide"] = false, ["m_needArrowObj"] = false })],
            [
                UiNode("Area", Full, [Image("#00000030")]),
                UiNode("JoystickLeft", Centre(150, 150, 0, 0), [Image("#FFFFFF50", false), Component("VirtualStick")]),
            ]);

    /// <summary>
    /// Both sticks come from GatherStick and differ in name, anchor and offset. Their inner knob is
    /// called "JoystickLeft" on either side, so code must tell them apart by the outer name.
    /// </summary>
    private static void SpiritGather(OutputSet output)
    {
        output.Add(SpiritGatherPanel, Template(UiNode("UISpiritGatherPanel", Full,
            [Component("UIBase", new JsonObject { ["m_luaScript"] = "UI/UISpiritGatherPanel.lua" })],
            [
                UiNode("SpiritGather", Full, [],
                [
                    GatherStick("JoystickLeft", Vector2.Zero, new Vector2(220, 220)),
                    // The turning stick stands beside the skill buttons of the main screen, which stay on screen under the panel.
                    GatherStick("JoystickRight", new Vector2(1, 0), new Vector2(-560, 220)),
                ]),
                UiNode("Hint", Rect(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(900, 60), new Vector2(0, -60)), [Text("移动并转动灵物，使其归位", 30), Localised]),
            ])));
    }
}
