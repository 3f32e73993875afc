using System.Collections;
using System.Globalization;
using Engine;
using Game.Config;
using Game.Core;
using Game.Services;
using Game.Ui;
using Game.Util;

namespace Game.Resources;

/// <summary>
/// The patch screen from the first frame of the start-up until the login screen is created: a progress bar with
/// a step text and a download-size text, a rotating background, a modal window with one or two buttons, a
/// repair button, an announcement panel and the application version. Its widgets are found by path below the
/// patch panel.
/// </summary>
public sealed class PatchUIManager : Behaviour
{
    public const string BgListFile = "/patchBg/names.txt";
    public const float BgSwitchSeconds = 10f;

    // Set when the scene is built.
    public SceneObject? m_patchPanel;
    public SceneObject? m_announcePanel;
    public MainStart? mainStart;

    private UiSlider? m_patchSlider;
    private UiText? m_downloadText;
    private UiText? m_stepTitleText;
    private UiText? m_stepDetailText;
    private UiButton? m_updateBtn;
    private UiButton? m_announceBtn;
    private UiButton? m_fixClientBtn;
    private Transform? modelWindow;
    private UiText? modelWindow_Text;
    private UiButton? modelWindow_ConfirmBtn_One;
    private UiText? modelWindow_ConfirmBtn_One_Text;
    private UiButton? modelWindow_ConfirmBtn;
    private UiText? modelWindow_ConfirmBtn_Text;
    private UiButton? modelWindow_CancelBtn;
    private UiText? modelWindow_CancelBtn_Text;
    private Action<object?>? m_updateCallback;
    private Action<object?>? m_confirmAction;
    private Action<object?>? m_cancelAction;
    private UiText? m_announceText;
    private UiText? m_announceTitle;
    private UiButton? m_announceCloseBtn;
    private UiImage? m_videoRenderImage;
    private UiText? m_versionNum;
    private UiImage? m_bgImage;
    public readonly List<Sprite> m_bgImageSprites = new();
    public int curBgIndex;

    /// <summary>The text of the box on screen, or null when none is shown.</summary>
    public string? ShownTips { get; private set; }
    /// <summary>The message id of the box on screen; 0 for the built-in box.</summary>
    public uint ShownTipsId { get; private set; }
    public bool ShownTipsHasCancel { get; private set; }
    public string ConfirmCaption { get; private set; } = "";
    public string CancelCaption { get; private set; } = "";

    public float Progress
    {
        get => m_patchSlider == null ? 0 : m_patchSlider.Value;
        set
        {
            if (m_patchSlider == null) return;
            m_patchSlider.Value = value;
        }
    }

    /// <summary>Always writes the empty text, whatever it is given.</summary>
    public string StepTitle
    {
        set { if (m_stepTitleText != null) m_stepTitleText.Text = ""; }
    }

    public string StepDetail
    {
        set
        {
            if (m_stepDetailText == null) return;
            m_stepDetailText.Text = value ?? "";
        }
    }

    public string DownLoadSizeText
    {
        set
        {
            if (m_downloadText == null) return;
            m_downloadText.Text = value ?? "";
        }
    }

    /// <summary>The texts the widgets show now (tests and the screen's own checks).</summary>
    public string StepDetailText => m_stepDetailText?.Text ?? "";
    public string StepTitleText => m_stepTitleText?.Text ?? "";
    public string VersionText => m_versionNum?.Text ?? "";
    public bool IsWindowShown => modelWindow != null && modelWindow.Object.SelfActive;
    public UiButton? FixClientButton => m_fixClientBtn;
    public UiButton? SingleConfirmButton => modelWindow_ConfirmBtn_One;
    public UiButton? ConfirmButton => modelWindow_ConfirmBtn;
    public UiButton? CancelButton => modelWindow_CancelBtn;
    public Sprite? ShownBackground => m_bgImage?.Sprite;

    private bool m_labelsTranslated;

    /// <summary>
    /// Shows the patch screen's own labels (its buttons, the repair caption and the consent panel's pages, built in
    /// the base language) in the current language, once; the boot configuration must be read first, since the
    /// first ask decides the language for the run.
    /// </summary>
    public void TranslateLabels()
    {
        if (m_labelsTranslated || m_patchPanel == null || !IsAlive(m_patchPanel)) return;
        m_labelsTranslated = true;
        var language = LanguageManager.Instance;
        foreach (var label in m_patchPanel.FindAllInTree<UiText>(includeInactive: true))
            if (!string.IsNullOrEmpty(label.Text)) label.Text = language.Translate(label.Text);
    }

    public void Init()
    {
        AllSDKManager.Instance.TrackSplashOver();
        if (mainStart == null || m_patchPanel == null || m_announcePanel == null)
        {
            Log.Error("patch screen: the start-up object, the patch panel or the announcement panel is missing; the screen stays blank");
            return;
        }
        TranslateLabels();
        InitUI();
        Progress = 0;
        StepTitle = "";
        StepDetail = LanguageManager.Instance.Translate("初始化中，请稍候...");
        DownLoadSizeText = "";
        var remembered = m_bgImage?.Sprite;
        try
        {
            StartRoutine(LoadBackgrounds(BgListFile));
        }
        catch (Exception ex)
        {
            Log.Warning($"patch screen: the background loader could not start ({ex.Message})");
            if (m_bgImage != null) m_bgImage.Sprite = remembered;
        }
    }

    private T? Find<T>(SceneObject? root, string path) where T : Component
    {
        var t = root?.Transform.FindPath(path);
        var c = t?.Object.Get<T>();
        if (c == null) Log.Warning($"patch screen: no {typeof(T).Name} at \"{path}\"");
        return c;
    }

    private void InitUI()
    {
        m_patchSlider = Find<UiSlider>(m_patchPanel, "PrograssBar");
        m_downloadText = Find<UiText>(m_patchPanel, "TextArea/UpdatePrograss/Prograss");
        m_stepTitleText = Find<UiText>(m_patchPanel, "TextArea/ExtraTip");
        m_stepDetailText = Find<UiText>(m_patchPanel, "TextArea/UpdatePrograss/Step");
        m_updateBtn = Find<UiButton>(m_patchPanel, "UpdateBtn/ButtonHigh");
        m_announceBtn = Find<UiButton>(m_patchPanel, "ButtonArea/AnnounceBtn");
        m_fixClientBtn = Find<UiButton>(m_patchPanel, "FixClient");
        modelWindow = m_patchPanel!.Transform.FindPath("ModalWindow");
        var window = modelWindow?.Object;
        modelWindow_Text = Find<UiText>(window, "Widget/Text");
        modelWindow_ConfirmBtn_One = Find<UiButton>(window, "Widget/ConfirmBtn_one/ButtonHigh");
        modelWindow_ConfirmBtn_One_Text = Find<UiText>(window, "Widget/ConfirmBtn_one/ButtonHigh/Text");
        modelWindow_ConfirmBtn = Find<UiButton>(window, "Widget/ConfirmBtn/ButtonHigh");
        modelWindow_ConfirmBtn_Text = Find<UiText>(window, "Widget/ConfirmBtn/ButtonHigh/Text");
        modelWindow_CancelBtn = Find<UiButton>(window, "Widget/CancelBtn/Button");
        modelWindow_CancelBtn_Text = Find<UiText>(window, "Widget/CancelBtn/Button/Text");
        m_announceText = Find<UiText>(m_announcePanel, "Main/AnnounceLable/Viewport/Content/AnnounceText");
        m_announceTitle = Find<UiText>(m_announcePanel, "Main/AnnounceLable/AnnounceTitle/Text");
        m_announceCloseBtn = Find<UiButton>(m_announcePanel, "Main/CloseButton/ButtonClose2");
        m_videoRenderImage = Find<UiImage>(m_patchPanel, "Bg/VideoRenderImage");
        m_versionNum = Find<UiText>(m_patchPanel, "VersionNumber/Num");
        m_bgImage = Find<UiImage>(m_patchPanel, "Bg");

        Bind(m_updateBtn, OnUpdateBtn);
        Bind(m_fixClientBtn, OnFixClientBtn);
        Bind(modelWindow_ConfirmBtn_One, () => OnWindowButton(modelWindow_ConfirmBtn_One, m_confirmAction));
        Bind(modelWindow_ConfirmBtn, () => OnWindowButton(modelWindow_ConfirmBtn, m_confirmAction));
        Bind(modelWindow_CancelBtn, () => OnWindowButton(modelWindow_CancelBtn, m_cancelAction));
        Bind(m_announceCloseBtn, () => m_announcePanel?.Activate(false));
        if (m_stepTitleText != null) m_stepTitleText.Text = "";
        m_announcePanel?.Activate(false);
        if (m_versionNum != null) m_versionNum.Text = MainStart.GetAppVersion();
    }

    private static void Bind(UiButton? button, Action handler)
    {
        if (button == null) return;
        button.Clicked ??= new UiEvent();
        button.Clicked.AddListener(handler);
    }

    private static SceneObject? ParentOf(UiButton? button) => button?.Transform.Parent?.Object;

    private void OnWindowButton(UiButton? button, Action<object?>? action)
    {
        HideTips();
        action?.Invoke(ParentOf(button));
    }

    private void OnUpdateBtn() => m_updateCallback?.Invoke(ParentOf(m_updateBtn));

    private void OnFixClientBtn()
    {
        var sheet = ConfigDataMP.Getlogin_set();
        if (sheet == null) return;
        ShowTips(sheet.GetuintVal(login_set.uint_clientFix_msgID), MainStart.FixClient, null, null);
    }

    /// <summary>
    /// Shows the modal window for a message-table entry, formatted with <paramref name="pSender"/> when given;
    /// false, and nothing shown, when the table has no such entry. The actions are stored either way.
    /// </summary>
    public bool ShowTips(uint messageId, Action<object?>? confirmAction, Action<object?>? cancelAction, object[]? pSender)
    {
        m_confirmAction = confirmAction;
        m_cancelAction = cancelAction;
        message_Message msg;
        bool found;
        try
        {
            (msg, found) = ConfigDataMP.Getmessage_Message(messageId);
        }
        catch (Exception ex) when (ex is InvalidOperationException or IOException)
        {
            return false;
        }
        if (!found) return false;
        // The table's texts are written in the base language: the message and its buttons show translated.
        var L = LanguageManager.Instance;
        var text = L.Translate(msg.m_Message ?? "");
        if (pSender != null) text = TextFormat.Safe(text, pSender);
        var confirm = L.Translate(string.IsNullOrEmpty(msg.m_confirmFunc) ? "确定" : msg.m_confirmFunc);
        var cancel = L.Translate(string.IsNullOrEmpty(msg.m_cancelFunc) ? "取消" : msg.m_cancelFunc);
        Show(messageId, text, msg.m_DisplayMode != 1, confirm, cancel);
        return true;
    }

    /// <summary>
    /// <see cref="ShowTips"/>, or, when the message is missing, a built-in retry/quit box with the same actions, so
    /// a flow waiting on the answer never waits for a box nobody can see.
    /// </summary>
    public void ShowTipsOrBuiltIn(uint messageId, Action<object?>? confirmAction, Action<object?>? cancelAction, object[]? pSender)
    {
        if (ShowTips(messageId, confirmAction, cancelAction, pSender)) return;
        Log.Warning($"patch screen: message {messageId} is not in the message table; showing the built-in box");
        var L = LanguageManager.Instance;
        var text = L.Translate("网络连接失败，请重试。");
        if (pSender is { Length: > 0 }) text += " (" + string.Join(", ", pSender) + ")";
        Show(0, text, true, L.Translate("重试"), L.Translate("退出"));
    }

    private void Show(uint id, string text, bool twoButtons, string confirm, string cancel)
    {
        if (modelWindow_Text != null) modelWindow_Text.Text = text;
        ShowButton(modelWindow_ConfirmBtn_One, !twoButtons);
        ShowButton(modelWindow_ConfirmBtn, twoButtons);
        ShowButton(modelWindow_CancelBtn, twoButtons);
        if (twoButtons)
        {
            if (modelWindow_ConfirmBtn_Text != null) modelWindow_ConfirmBtn_Text.Text = confirm;
            if (modelWindow_CancelBtn_Text != null) modelWindow_CancelBtn_Text.Text = cancel;
        }
        else if (modelWindow_ConfirmBtn_One_Text != null)
        {
            modelWindow_ConfirmBtn_One_Text.Text = confirm;
        }
        modelWindow?.Object.Activate(true);
        ShownTips = text;
        ShownTipsId = id;
        ShownTipsHasCancel = twoButtons;
        ConfirmCaption = confirm;
        CancelCaption = twoButtons ? cancel : "";
        Log.Info($"patch screen: message box {id}: {text}");
    }

    private static void ShowButton(UiButton? button, bool show) => ParentOf(button)?.Activate(show);

    public void HideTips()
    {
        modelWindow?.Object.Activate(false);
        ShownTips = null;
        ShownTipsId = 0;
    }

    /// <summary>Presses the shown box's confirm button (single or two-button form).</summary>
    public void PressConfirm()
    {
        if (ShownTips == null) return;
        (ShownTipsHasCancel ? modelWindow_ConfirmBtn : modelWindow_ConfirmBtn_One)?.Click();
    }

    /// <summary>Presses the shown box's cancel button.</summary>
    public void PressCancel()
    {
        if (ShownTips == null || !ShownTipsHasCancel) return;
        modelWindow_CancelBtn?.Click();
    }

    /// <summary>A message from the platform side: code "3" closes the box and runs its cancel action, once.</summary>
    public void BridgeReceive(string msg)
    {
        if (string.IsNullOrEmpty(msg)) return;
        if (msg.Split('#')[0] != "3") return;
        HideTips();
        var cancel = m_cancelAction;
        m_cancelAction = null;
        cancel?.Invoke(null);
    }

    /// <summary>Fills the bar from 0 to 1 over <paramref name="smoothTime"/> real seconds (1 s for 0 or less).</summary>
    public IEnumerator SlideToEndSmoothly(float smoothTime)
    {
        if (smoothTime <= 0) smoothTime = 1;
        var start = GameTime.RealSinceStartup;
        while (GameTime.RealSinceStartup - start < smoothTime)
        {
            Progress = (float)((GameTime.RealSinceStartup - start) / smoothTime);
            yield return null;
        }
        Progress = 1;
    }

    public void ShowUpdateBtn(Action<object?> updateCallback)
    {
        m_updateCallback = updateCallback;
        ParentOf(m_updateBtn)?.Activate(true);
    }

    public const string StartVideo = "video/Patch_CG.mp4";

    /// <summary>
    /// The desktop's video player decodes no frames, so the clip would show black over the background: the start
    /// video is treated as seen and the still background stays.
    /// </summary>
    public void PlayGameStartVideo()
    {
        if (SettingsStore.GetInt("HasPlayedStartVideo", 0) != 1 && File.Exists(MyUtils.GetMp4Path(StartVideo)))
            Log.Info("patch screen: the start video is skipped on the desktop");
        m_videoRenderImage?.Object.Activate(false);
    }

    public void ChangeFileToSprite(string url) => StartRoutine(DownloadBackground(url));

    private IEnumerator LoadBackgrounds(string listName)
    {
        m_videoRenderImage?.Object.Activate(false);
        m_bgImage?.Object.Activate(true);
        var listPath = AppPaths.PersistentDataPath + listName;
        if (!File.Exists(listPath))
        {
            // The application package of the desktop is the packaged folder: its copy of the list.
            var packaged = AppPaths.StreamingAssetsPath + listName;
            if (!File.Exists(packaged)) yield break;
            byte[] bytes;
            try
            {
                bytes = File.ReadAllBytes(packaged);
            }
            catch (IOException ex)
            {
                Log.Warning($"patch screen: the background list could not be read: {ex.Message}");
                yield break;
            }
            yield return null;
            try
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(listPath)!);
                File.WriteAllBytes(listPath, bytes);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"patch screen: the background list could not be stored: {ex.Message}");
                yield break;
            }
            yield return null;
        }
        string[] lines;
        try
        {
            lines = File.ReadAllLines(listPath);
        }
        catch (IOException ex)
        {
            Log.Warning($"patch screen: the background list could not be read: {ex.Message}");
            yield break;
        }
        foreach (var line in lines)
            if (line.Length > 0) StartRoutine(DownloadBackground(AppPaths.StreamingAssetsPath + line));
    }

    private IEnumerator DownloadBackground(string url)
    {
        Texture2D? texture = null;
        if (url.Contains("://", StringComparison.Ordinal))
        {
            var op = Http.Get(url);
            while (!op.IsDone) yield return null;
            if (op.Error != null)
            {
                Log.Warning($"patch screen: background \"{url}\": {op.Error}");
                yield break;
            }
            texture = new Texture2D(2, 2);
            if (!texture.LoadImage(op.Bytes)) texture = null;
        }
        else
        {
            var load = Worker.Run(() => File.ReadAllBytes(url));
            while (!load.IsDone) yield return null;
            if (load.Error == null)
            {
                texture = new Texture2D(2, 2);
                if (!texture.LoadImage(load.Result!)) texture = null;
            }
        }
        if (texture == null)
        {
            Log.Warning($"patch screen: background \"{url}\" is no picture; skipped");
            yield break;
        }
        m_bgImageSprites.Add(Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), System.Numerics.Vector2.Zero));
        if (m_bgImageSprites.Count == 1) CallEvery(ChangeBg, 0, BgSwitchSeconds);
    }

    /// <summary>Shows a background: the only one, or a random one other than the current.</summary>
    public void ChangeBg()
    {
        if (m_bgImageSprites.Count == 0 || m_bgImage == null) return;
        if (m_bgImageSprites.Count == 1)
        {
            curBgIndex = 0;
        }
        else
        {
            var next = EngineRandom.Range(0, m_bgImageSprites.Count - 1);
            if (next >= curBgIndex) next++;
            curBgIndex = next;
        }
        m_bgImage.Sprite = m_bgImageSprites[curBgIndex];
        m_bgImage.Color = Color.White;
    }

    protected override void OnDestroyed()
    {
        // The screen goes with its manager, so the login screen below it shows.
        if (m_patchPanel != null && m_patchPanel.Transform.Parent is { } canvas) Destroy(canvas.Object);
        else if (m_patchPanel != null) Destroy(m_patchPanel);
        m_patchPanel = m_announcePanel = null;
        mainStart = null;
    }
}
