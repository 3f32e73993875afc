/*
 * Builds the patch screen's object tree in code and returns its two full-screen panels, which
 * share one overlay canvas. Rect fixes each element's name, parent, anchors, size and position;
 * Text and Button build on it, and PrivacyPage and PrivacyButton add the consent panel's look on
 * top of those. PatchUIManager finds its widgets by paths such as "TextArea/UpdatePrograss/Step",
 * so names and nesting, odd spellings included, have to match on both sides. A path that no longer
 * matches gives a warning there and a widget that stays null.
 */
using System.Numerics;
using Engine;
using Game.Services;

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
    public const string CanvasName = "PatchCanvas";
    public const string PrivacyPanelName = "UILoginFirstTimePanel";

    /// <param name="privacyConsent">Adds the first start's privacy-consent panel (hidden until the start sequence shows it).</param>
    public static (SceneObject panel, SceneObject announce) Create(Transform parent, bool privacyConsent = false)
    {
        // Both panels hang directly below this canvas. PatchUIManager destroys the patch panel's
        // parent when it goes, and that takes the announcement panel along; a level in between
        // would break this.
        var canvasRect = UiRect.CreateObject(CanvasName, parent);
        canvasRect.Object.Add<Canvas>().RenderMode = CanvasRenderMode.ScreenOverlay;
        var panel = Rect(PanelName, canvasRect, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).Object;
        var pt = panel.Transform;

        // The picture is shown on this image itself: PatchUIManager.ChangeBg sets its sprite and
        // turns the colour to white, so the dark tint here lasts only until the first background
        // has loaded.
        var bg = Rect("Bg", pt, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        bg.Object.Add<UiImage>().Color = new Color(0.12f, 0.14f, 0.2f, 1);
        Rect("VideoRenderImage", bg, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).Object.Add<UiImage>();

        // Equal y anchors give a bar across 10% to 90% of the width, at 12% of the height and 18
        // units high.
        var bar = Rect("PrograssBar", pt, new Vector2(0.1f, 0.12f), new Vector2(0.9f, 0.12f), new Vector2(0, 18), Vector2.Zero);
        var slider = bar.Object.Add<UiSlider>();
        Rect("Background", bar, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).Object.Add<UiImage>().Color = new Color(0.05f, 0.05f, 0.07f, 1);
        var fill = Rect("Fill", bar, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        fill.Object.Add<UiImage>().Color = new Color(0.95f, 0.72f, 0.25f, 1);
        // PatchUIManager only sets the slider's value; this link is what ties that value to the
        // visible fill.
        slider.FillRect = fill;

        // Starts from the same 12% line as the bar, raised by 16 and with its pivot at the bottom,
        // so it extends upwards away from the bar. The text lines are 20 high at 0, 26 and 52, so
        // the top one ends at 72 of the 76 units.
        var area = Rect("TextArea", pt, new Vector2(0.1f, 0.12f), new Vector2(0.9f, 0.12f), new Vector2(0, 76), new Vector2(0, 16));
        area.Pivot = new Vector2(0.5f, 0);
        Text("ExtraTip", area, new Vector2(0, 52));
        // Stretched over the whole area, so offsets inside it count from the same bottom edge as
        // ExtraTip's.
        var progress = Rect("UpdatePrograss", area, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        Text("Prograss", progress, new Vector2(0, 26));
        Text("Step", progress, Vector2.Zero);

        // Button returns the holder, so it is the holder that is hidden here, and
        // PatchUIManager.ShowUpdateBtn activates that same holder.
        Button("UpdateBtn", "ButtonHigh", pt, new Vector2(0.5f, 0.3f)).Activate(false);
        ((UiRect)Button("ButtonArea", "AnnounceBtn", pt, Vector2.One, "公告").Transform).AnchoredPosition = new Vector2(-94, -44);
        // Has no holder: the button sits on FixClient itself, which is the path PatchUIManager
        // asks for.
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
        // ConfirmBtn_one is the single-button form; the next two are the two-button form.
        // PatchUIManager.Show activates one form, hides the other and writes the captions, so
        // those given here are only initial.
        Button("ConfirmBtn_one", "ButtonHigh", widget, new Vector2(0.5f, 0.2f), "确定");
        Button("ConfirmBtn", "ButtonHigh", widget, new Vector2(0.3f, 0.2f), "确定");
        Button("CancelBtn", "Button", widget, new Vector2(0.7f, 0.2f), "取消");
        window.Object.Activate(false);

        var version = Rect("VersionNumber", pt, Vector2.Zero, Vector2.Zero, new Vector2(200, 24), Vector2.Zero);
        Corner(version.Object, Vector2.Zero, new Vector2(24, 16));
        Text("Num", version, Vector2.Zero);
        if (privacyConsent) CreatePrivacyPanel(pt);

        // Still active when returned; PatchUIManager.InitUI deactivates it.
        var announce = Rect(AnnouncePanelName, canvasRect, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).Object;
        var main = Rect("Main", announce.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var lable = Rect("AnnounceLable", main, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // The inner call runs first and makes Viewport, which becomes the parent of Content.
        var content = Rect("Content", Rect("Viewport", lable, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        Text("AnnounceText", content, Vector2.Zero);
        Text("Text", Rect("AnnounceTitle", lable, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), Vector2.Zero);
        Button("CloseButton", "ButtonClose2", main, new Vector2(0.95f, 0.95f));
        return (panel, announce);
    }

    /// <summary>
    /// The privacy-consent panel: a shade over the whole patch screen with two pages, the terms with agree and
    /// decline, and (after decline) the notice that the game cannot go on without them, with quit and back.
    /// </summary>
    public static UserPrivacyShowControl CreatePrivacyPanel(Transform patchPanel)
    {
        var root = Rect(PrivacyPanelName, patchPanel, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        root.Object.Add<UiImage>().Color = new Color(0, 0, 0, 0.6f);
        var control = root.Object.Add<UserPrivacyShowControl>();

        var page1 = PrivacyPage("Panel1", root, "用户协议与隐私政策",
            "欢迎来到游戏！在开始之前，请阅读并同意《用户协议》与《隐私政策》。\n" +
            "我们会按照隐私政策收集和使用必要的设备信息，用于账号登录、语音聊天和游戏安全，不会用于其他用途。\n" +
            "点击“同意”即表示您已阅读并接受上述条款。");
        control.m_panel1 = page1;
        control.m_okBtn = PrivacyButton("OkBtn", page1.Transform, new Vector2(0.3f, 0.15f), "同意", "ButtonHigh");
        control.m_cancelBtn = PrivacyButton("CancelBtn", page1.Transform, new Vector2(0.7f, 0.15f), "不同意", "Button");

        var page2 = PrivacyPage("Panel2", root, "提示",
            "需要同意《用户协议》与《隐私政策》后才能进入游戏。\n您可以返回重新阅读，或退出游戏。");
        control.m_panel2 = page2;
        control.m_quitBtn = PrivacyButton("QuitBtn", page2.Transform, new Vector2(0.3f, 0.15f), "退出游戏", "Button");
        control.m_backBtn = PrivacyButton("BackBtn", page2.Transform, new Vector2(0.7f, 0.15f), "返回", "ButtonHigh");
        // Only the second page is switched off by itself. The first stays active below the hidden
        // root, so activating the root brings up the terms first.
        page2.Activate(false);
        root.Object.Activate(false);
        return control;
    }

    private static SceneObject PrivacyPage(string name, Transform parent, string title, string body)
    {
        var page = Rect(name, parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(760, 400), Vector2.Zero);
        page.Object.Add<UiImage>().Color = new Color(0.18f, 0.19f, 0.24f, 0.97f);
        var heading = Text("Title", page, new Vector2(0, 340));
        heading.FontSize = 26;
        heading.Alignment = TextAnchor.MiddleCenter;
        heading.Text = title;
        // With stretched anchors a negative size shrinks the element: 760 by 400 less 80 and 180
        // leaves 680 by 220 for the body, moved up by 20 to leave room for the buttons below.
        var content = Rect("Content", page, Vector2.Zero, Vector2.One, new Vector2(-80, -180), new Vector2(0, 20));
        var text = content.Object.Add<UiText>();
        text.FontSize = 20;
        text.LineSpacing = 1.3f;
        text.Alignment = TextAnchor.UpperLeft;
        text.Text = body;
        return page.Object;
    }

    /// <summary>
    /// Returns the clickable child rather than the holder, because the consent control keeps
    /// UiButton references. The lookups cannot miss while Button names its child after the look and
    /// gives it a "Text" child.
    /// </summary>
    private static UiButton PrivacyButton(string holder, Transform page, Vector2 anchor, string caption, string look)
    {
        var h = Button(holder, look, page, anchor, caption);
        var button = h.Transform.FindPath(look)!;
        button.FindPath("Text")!.Object.Get<UiText>()!.Alignment = TextAnchor.MiddleCenter;
        return button.Object.Get<UiButton>()!;
    }

    // Places an element by the screen corner it is anchored to.
    private static void Corner(SceneObject o, Vector2 corner, Vector2 offset)
    {
        // Anchor and pivot are the same corner, so the offset runs from corner to corner: (1, 0)
        // with (-24, 16) leaves 24 units to the right edge and 16 to the bottom. It replaces the
        // anchors and position that Rect set, but keeps the size.
        var r = (UiRect)o.Transform;
        r.AnchorMin = r.AnchorMax = r.Pivot = corner;
        r.AnchoredPosition = offset;
    }

    /// <summary>
    /// Where min and max are equal, size is the element's own size; where they differ, it is added
    /// to the stretched span, so zero fills the parent exactly.
    /// </summary>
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
        // The holder is 40 high and the caption 20, so an offset of 10 centres it vertically.
        Text("Text", b, new Vector2(0, 10)).Text = caption;
        return h.Object;
    }
}
