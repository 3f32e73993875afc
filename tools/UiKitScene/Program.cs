/*
 * Builds the whole scene in code, then runs the host twice: once so the list gets its layout, and
 * again after scrolling, with the output path. Child places a rectangle by its top-left corner,
 * Label builds on Child to add text, and FrameTexture paints the bordered square that the panel
 * and the list rows share as one sliced sprite. The overlay line and the world text are set up
 * apart from the canvas tree.
 */
using System.Numerics;
using Engine;
using Engine.Desktop;

// A small scene of the UI kit for looking at by eye: Chinese, Thai and Latin labels, a sliced panel, a clipped
// scroll list and a radial fill. Run under a display (xvfb-run -a) with an output file:
//   dotnet run --project tools/UiKitScene -- kit.png
var output = args.Length > 0 ? args[0] : "ui-kit.png";
// The placements below are chosen for this size: the panel spans 40 to 580 across and 40 to 500
// down, the viewport 620 to 920 across and 120 to 420 down.
var config = new HostConfig { WindowWidth = 960, WindowHeight = 540, WindowTitle = "UI kit" };
using var host = new DesktopHost(config);

var root = UiRect.CreateObject("Canvas");
root.Object.Add<Canvas>();
root.Object.Add<UiHitTester>();

var frame = FrameTexture(48, new Color(0.18f, 0.22f, 0.3f), new Color(0.85f, 0.7f, 0.35f), 6);
// The slice border of 12 is wider than the painted edge of 6, so the edge lies wholly inside the
// border and is not stretched with the middle.
var frameSprite = Sprite.Create(frame, new Rect(0, 0, 48, 48), new Vector2(24, 24), new Vector4(12), "frame");

var panel = Child(root, "Panel", new Vector2(0, 0), new Vector2(0, 0), new Vector2(40, 40), new Vector2(540, 460));
var panelImage = panel.Object.Add<UiImage>();
panelImage.Sprite = frameSprite;
panelImage.Type = UiImageType.Sliced;

Label(panel, "Cjk", "中文标签：你好，世界！繁體字", 28, 20, new Color(1, 1, 1));
Label(panel, "Thai", "ภาษาไทย: สวัสดีครับ ยินดีต้อนรับ", 28, 70, new Color(0.9f, 1, 0.9f));
Label(panel, "Latin", "Latin: The quick brown fox jumps", 28, 120, new Color(1, 1, 1));
Label(panel, "Rich", "Colour <color=#ff6060>red</color>, <color=#60ff60>green</color> and <color=yellow>黄色</color>", 24, 170, Color.White);
Label(panel, "Styles", "<b>粗体 Bold</b> <i>Italic 斜体</i> <size=34>大 Big</size> small", 22, 340, Color.White);
// This label is kept in a variable because its text needs more than the 44 high box that Label
// gives. At 90 high it runs from 236 to 326 below the panel's top, clear of the Styles label at
// 356.
var wrapped = Label(panel, "Wrapped", "折行的中文文本在两个汉字之间断开，英文单词 never break inside a word.", 22, 220, new Color(0.8f, 0.85f, 1));
((UiRect)wrapped.Transform).SizeDelta = new Vector2(480, 90);

// The scroll list: a clipped viewport over a column of rows, scrolled part-way so rows are cut at both edges.
var view = Child(root, "Viewport", new Vector2(0, 0), new Vector2(0, 0), new Vector2(620, 120), new Vector2(300, 300));
var viewBg = view.Object.Add<UiImage>();
viewBg.Color = new Color(0.1f, 0.1f, 0.12f);
view.Object.Add<RectClip>();
var content = UiRect.CreateObject("Content", view);
// Both anchors sit on the viewport's top edge and span its width, so a zero SizeDelta means full
// width. With the pivot at the top as well, the content grows downwards as the fitter sets its
// height.
content.AnchorMin = new Vector2(0, 1);
content.AnchorMax = new Vector2(1, 1);
content.Pivot = new Vector2(0.5f, 1);
content.SizeDelta = new Vector2(0, 0);
content.AnchoredPosition = Vector2.Zero;
var column = content.Object.Add<ColumnLayout>();
column.Spacing = 6;
column.Padding = new LayoutPadding(8, 8, 8, 8);
column.ControlChildWidth = true;
column.ForceExpandWidth = true;
content.Object.Add<SizeFitter>().VerticalFit = FitMode.PreferredSize;
var scroll = view.Object.Add<UiScrollView>();
scroll.Content = content;
// The content is exactly as wide as the viewport, so there is nothing to scroll sideways.
scroll.Horizontal = false;
string[] names = ["第一行 Row one", "第二行 Row two", "แถวที่สาม Row three", "第四行 Row four", "第五行 Row five", "แถวที่หก Row six", "第七行 Row seven", "第八行 Row eight", "第九行 Row nine", "第十行 Row ten"];
foreach (var n in names)
{
    var row = UiRect.CreateObject(n, content);
    row.SizeDelta = new Vector2(284, 48);
    var bg = row.Object.Add<UiImage>();
    bg.Sprite = frameSprite;
    bg.Type = UiImageType.Sliced;
    var text = UiRect.CreateObject("Text", row);
    text.AnchorMin = Vector2.Zero;
    text.AnchorMax = Vector2.One;
    // The anchors stretch the text over the row, so this makes it 24 narrower than the row and
    // equally high.
    text.SizeDelta = new Vector2(-24, 0);
    var t = text.Object.Add<UiText>();
    t.Text = n;
    t.FontSize = 20;
    t.Alignment = TextAnchor.MiddleLeft;
}

var pie = Child(root, "Pie", new Vector2(0, 0), new Vector2(0, 0), new Vector2(680, 440), new Vector2(80, 80));
var pieImage = pie.Object.Add<UiImage>();
pieImage.Color = new Color(0.3f, 0.8f, 0.4f);
pieImage.Type = UiImageType.Filled;
pieImage.FillMethod = UiFillMethod.Radial360;
// Fills 0.7 of the circle, which is 252 of 360 degrees.
pieImage.FillAmount = 0.7f;

TextOverlay.SetLine("kit", "overlay 覆盖层 ภาษา");

// A world text (a name over a head), seen through the main camera beneath the canvas.
var cameraObject = new SceneObject("Main Camera") { Tag = "MainCamera" };
cameraObject.Add<Camera>();
cameraObject.Transform.Position = new Vector3(0, 0, -10);
var name = new SceneObject("Name").Add<TextMesh3D>();
name.Transform.Position = new Vector3(5.2f, 4.8f, 0);
name.Text = "名字 <color=#80c0ff>Name</color>";
name.FontSize = 24;
name.CharacterSize = 0.3f;
name.Anchor = 4;

// Lay out once, then scroll the list by a part of a row.
host.Run(2);
// This has to follow a run, since the position is a fraction of an overflow known only after
// layout. Ten rows of 48, nine gaps of 6 and 16 of padding make 550, which is 250 more than the
// viewport. A fraction of 0.4 is 100 of that, not a whole number of 54 unit row steps.
scroll.VerticalNormalizedPosition = 0.4f;
host.Run(3, output);
return 0;

// Takes positions measured down from the parent's top-left corner and turns them into the kit's
// upward Y. For the panel, anchors of (0, 0) become (0, 1) and a topLeft of (40, 40) becomes an
// anchored position of (40, -40).
static UiRect Child(Transform parent, string name, Vector2 min, Vector2 max, Vector2 topLeft, Vector2 size)
{
    var r = UiRect.CreateObject(name, parent);
    r.AnchorMin = new Vector2(min.X, 1 - min.Y);
    r.AnchorMax = new Vector2(max.X, 1 - max.Y);
    r.Pivot = new Vector2(0, 1);
    r.SizeDelta = size;
    r.AnchoredPosition = new Vector2(topLeft.X, -topLeft.Y);
    return r;
}

static UiText Label(Transform parent, string name, string text, int size, float top, Color color)
{
    // Labels start 24 in from the left and 16 below the given top, which keeps them off the
    // panel's border; a top of 20 lands at 36.
    var r = Child(parent, name, Vector2.Zero, Vector2.Zero, new Vector2(24, top + 16), new Vector2(500, 44));
    var t = r.Object.Add<UiText>();
    t.Text = text;
    t.FontSize = size;
    t.Color = color;
    return t;
}

static Engine.Texture2D FrameTexture(int size, Color fill, Color edge, int edgeWidth)
{
    var tex = new Engine.Texture2D(size, size);
    for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            // d is the distance to the nearest side, 0 on the outermost pixels. With size 48 and
            // an edge of 6, pixel (5, 20) gives 5 and is edge, while (6, 20) gives 6 and is fill.
            int d = Math.Min(Math.Min(x, y), Math.Min(size - 1 - x, size - 1 - y));
            tex.SetPixel(x, y, d < edgeWidth ? edge : fill);
        }
    tex.Apply();
    return tex;
}
