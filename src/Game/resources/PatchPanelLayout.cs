using System.Numerics;
using Engine;

namespace Game.Resources;

/// <summary>
/// The patch screen's widget tree, built in code for the first scene: a screen canvas holding the background,
/// the bar, the texts, the buttons, the modal window (hidden) and the announcement panel (hidden). The widget
/// paths are what the screen looks its parts up by.
/// </summary>
public static class PatchPanelLayout
{
    public const string PanelName = "PatchPanel";
    public const string AnnouncePanelName = "AnnouncePanel";

    public static (SceneObject panel, SceneObject announce) Create(Transform parent)
    {
        var canvasRect = UiRect.CreateObject("PatchCanvas", parent);
        canvasRect.Object.Add<Canvas>().RenderMode = CanvasRenderMode.ScreenOverlay;
        var panel = Rect(PanelName, canvasRect, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).Object;
        var pt = panel.Transform;

        var bg = Rect("Bg", pt, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        bg.Object.Add<UiImage>().Color = new Color(0.12f, 0.14f, 0.2f, 1);
        Rect("VideoRenderImage", bg, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).Object.Add<UiImage>();

        var bar = Rect("PrograssBar", pt, new Vector2(0.1f, 0.12f), new Vector2(0.9f, 0.12f), new Vector2(0, 18), Vector2.Zero);
        var slider = bar.Object.Add<UiSlider>();
        Rect("Background", bar, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).Object.Add<UiImage>().Color = new Color(0.05f, 0.05f, 0.07f, 1);
        var fill = Rect("Fill", bar, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        fill.Object.Add<UiImage>().Color = new Color(0.95f, 0.72f, 0.25f, 1);
        slider.FillRect = fill;

        var area = Rect("TextArea", pt, new Vector2(0.1f, 0.12f), new Vector2(0.9f, 0.12f), new Vector2(0, 76), new Vector2(0, 16));
        area.Pivot = new Vector2(0.5f, 0);
        Text("ExtraTip", area, new Vector2(0, 52));
        var progress = Rect("UpdatePrograss", area, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        Text("Prograss", progress, new Vector2(0, 26));
        Text("Step", progress, Vector2.Zero);

        Button("UpdateBtn", "ButtonHigh", pt, new Vector2(0.5f, 0.3f)).Activate(false);
        ((UiRect)Button("ButtonArea", "AnnounceBtn", pt, Vector2.One, "公告").Transform).AnchoredPosition = new Vector2(-94, -44);
        var fix = Rect("FixClient", pt, new Vector2(1, 0), new Vector2(1, 0), new Vector2(140, 36), Vector2.Zero);
        Corner(fix.Object, new Vector2(1, 0), new Vector2(-24, 16));
        fix.Object.Add<UiImage>().Color = new Color(0.3f, 0.3f, 0.35f, 1);
        fix.Object.Add<UiButton>();
        Text("Text", fix, Vector2.Zero).Text = "修复客户端";

        var window = Rect("ModalWindow", pt, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // A shade over the whole screen: while a question is open nothing below it takes a click.
        window.Object.Add<UiImage>().Color = new Color(0, 0, 0, 0.45f);
        var widget = Rect("Widget", window, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(760, 260), Vector2.Zero);
        widget.Object.Add<UiImage>().Color = new Color(0.18f, 0.19f, 0.24f, 0.95f);
        Text("Text", widget, new Vector2(0, 150));
        Button("ConfirmBtn_one", "ButtonHigh", widget, new Vector2(0.5f, 0.2f), "确定");
        Button("ConfirmBtn", "ButtonHigh", widget, new Vector2(0.3f, 0.2f), "确定");
        Button("CancelBtn", "Button", widget, new Vector2(0.7f, 0.2f), "取消");
        window.Object.Activate(false);

        var version = Rect("VersionNumber", pt, Vector2.Zero, Vector2.Zero, new Vector2(200, 24), Vector2.Zero);
        Corner(version.Object, Vector2.Zero, new Vector2(24, 16));
        Text("Num", version, Vector2.Zero);

        var announce = Rect(AnnouncePanelName, canvasRect, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).Object;
        var main = Rect("Main", announce.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var lable = Rect("AnnounceLable", main, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var content = Rect("Content", Rect("Viewport", lable, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        Text("AnnounceText", content, Vector2.Zero);
        Text("Text", Rect("AnnounceTitle", lable, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), Vector2.Zero);
        Button("CloseButton", "ButtonClose2", main, new Vector2(0.95f, 0.95f));
        return (panel, announce);
    }

    // Places an element by the screen corner it is anchored to.
    private static void Corner(SceneObject o, Vector2 corner, Vector2 offset)
    {
        var r = (UiRect)o.Transform;
        r.AnchorMin = r.AnchorMax = r.Pivot = corner;
        r.AnchoredPosition = offset;
    }

    private static UiRect Rect(string name, Transform parent, Vector2 min, Vector2 max, Vector2 size, Vector2 pos)
    {
        var r = UiRect.CreateObject(name, parent);
        r.AnchorMin = min;
        r.AnchorMax = max;
        r.SizeDelta = size;
        r.AnchoredPosition = pos;
        return r;
    }

    private static UiText Text(string name, Transform parent, Vector2 pos)
    {
        var r = Rect(name, parent, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 20), pos);
        r.Pivot = new Vector2(0.5f, 0);
        var t = r.Object.Add<UiText>();
        t.FontSize = 18;
        return t;
    }

    /// <summary>A button below a holder: the holder is the part shown or hidden, the button carries a caption "Text".</summary>
    private static SceneObject Button(string holder, string button, Transform parent, Vector2 anchor, string caption = "")
    {
        var h = Rect(holder, parent, anchor, anchor, new Vector2(140, 40), Vector2.Zero);
        var b = Rect(button, h, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        b.Object.Add<UiImage>().Color = new Color(0.85f, 0.6f, 0.2f, 1);
        b.Object.Add<UiButton>();
        Text("Text", b, new Vector2(0, 10)).Text = caption;
        return h.Object;
    }
}
