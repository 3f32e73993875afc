/*
 * Drives the patch screen under a headless host. Each test gets its own temporary content and data
 * folders, a config table with three messages, and a PatchUIManager on a newly created panel tree.
 * A test usually calls Init, acts through ShowTips, BridgeReceive, simulated clicks or host steps,
 * and then reads back what the screen shows. Steps with chosen frame times move the slide and the
 * backgrounds, so nothing waits in real time. Settings, the current language and MainStart's flags
 * are static, which is why the class belongs to the global-state collection.
 */
using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Resources;
using Game.Tests.Core;

namespace Game.Tests.Resources;

[Collection(GlobalStateCollection.Name)]
public sealed class PatchUIManagerTests : IDisposable
{
    private const uint TwoButtons = 7001;
    private const uint OneButton = 7002;
    private const uint Repair = 7003;

    private readonly string m_root = Directory.CreateTempSubdirectory("patchui").FullName;
    private readonly HeadlessHost m_host;
    private readonly ConfigTableFixture m_tables = new();
    private readonly PatchUIManager m_ui;

    public PatchUIManagerTests()
    {
        Directory.CreateDirectory(Path.Combine(m_root, "content"));
        Directory.CreateDirectory(Path.Combine(m_root, "data"));
        m_host = new HeadlessHost(new HostConfig
        {
            ContentRoot = Path.Combine(m_root, "content"),
            PersistentDataPath = Path.Combine(m_root, "data"),
            InlineWorkers = true,
            NetPolicy = NetPolicy.LoopbackOnly,
        });
        // Ties the repair button to its message: a click on it looks up this id, so the box it
        // opens is the Repair row below.
        m_tables.Sheet("login_set.txt", uints: new() { ["clientFix_msgID"] = Repair });
        // The number after the text chooses the buttons: 2 gives confirm and cancel, 1 gives the
        // single confirm button. The last column of the OneButton row, "Fine", becomes its confirm
        // caption; the rows that end earlier get the default captions.
        m_tables.Keyed("message_Message.txt", new()
        {
            [TwoButtons] = [TwoButtons, "two", "Go {0}?", 2],
            [OneButton] = [OneButton, "one", "Done", 1, 0u, 0f, 0f, 0u, 0u, "Fine"],
            [Repair] = [Repair, "fix", "Repair the client?", 2],
        });
        var root = new SceneObject("PatchUI");
        m_ui = root.Add<PatchUIManager>();
        (m_ui.m_patchPanel, m_ui.m_announcePanel) = PatchPanelLayout.Create(root.Transform);
        // The holder is switched off before MainStart is added, so the component is attached to an
        // object that is already inactive and the screen gets its reference without an active
        // MainStart.
        var holder = new SceneObject("MainStartHolder");
        holder.Activate(false);
        m_ui.mainStart = holder.Add<MainStart>();
    }

    /// <summary>
    /// The folder goes last, after the host whose content and data paths lie in it. An IOException
    /// from the delete is swallowed, so a file still in use cannot fail a test that passed.
    /// </summary>
    public void Dispose()
    {
        m_tables.Dispose();
        m_host.Dispose();
        MainStart.ResetStaticsForTests();
        try { Directory.Delete(m_root, true); } catch (IOException) { }
    }

    [Fact]
    public void ThePatchScreensOwnLabelsAndTheConsentPanelShowInTheRunsLanguageOnce()
    {
        LoadingConfigManager.Instance.Init("""{ "AppVersion4Stop": "1.0", "Languages": ["chs", "en"] }""");
        // Written before the reset, so that the language manager starts again with "en" already
        // stored.
        SettingsStore.SetString(Game.Ui.LanguageManager.LanguageKey, "en");
        Game.Ui.LanguageManager.ResetForTests();
        MainStart.LocalDataRootPath = Path.Combine(m_root, "data") + "/";
        var folder = Path.Combine(m_root, "data", "configs", "mp", "en");
        Directory.CreateDirectory(folder);
        // Each line maps a built-in text to its translation, split by "^^^". The last line is a
        // trap: 确定 becomes "OK" in the first pass, and a second pass that translated labels again
        // would turn that into "not twice".
        File.WriteAllText(Path.Combine(folder, "lan.txt"), "用户协议与隐私政策^^^User Agreement and Privacy Policy\n同意^^^Agree\n确定^^^OK\nOK^^^not twice\n");
        Game.Ui.LanguageManager.Instance.LoadCommonTranslate();
        // A second screen is needed because the one from the constructor is built without asking
        // for the privacy consent panel.
        var root = new SceneObject("PatchUI2");
        var ui = root.Add<PatchUIManager>();
        (ui.m_patchPanel, ui.m_announcePanel) = PatchPanelLayout.Create(root.Transform, privacyConsent: true);
        string Label(string path) => ui.m_patchPanel!.Transform.FindPath(path)!.Object.Get<UiText>()!.Text;
        Assert.Equal("用户协议与隐私政策", Label(PatchPanelLayout.PrivacyPanelName + "/Panel1/Title"));

        ui.TranslateLabels();
        ui.TranslateLabels();
        Assert.Equal("User Agreement and Privacy Policy", Label(PatchPanelLayout.PrivacyPanelName + "/Panel1/Title"));
        Assert.Equal("Agree", Label(PatchPanelLayout.PrivacyPanelName + "/Panel1/OkBtn/ButtonHigh/Text"));
        Assert.Equal("OK", Label("ModalWindow/Widget/ConfirmBtn_one/ButtonHigh/Text"));
        // A text without a line stays as built.
        Assert.Equal("提示", Label(PatchPanelLayout.PrivacyPanelName + "/Panel2/Title"));
        Game.Ui.LanguageManager.ResetForTests();
    }

    /// <summary>
    /// With the language set to "eng", the start video resolves to video/eng/Patch_CG.mp4 under the
    /// streaming assets, while a path under audio/ gets no language folder.
    /// </summary>
    [Fact]
    public void TheStartVideoIsLookedForInTheFolderOfTheCurrentLanguage()
    {
        Game.Ui.LanguageManager.Instance.CurLanguage = "eng";
        Assert.Equal(Path.Combine(AppPaths.StreamingAssetsPath, "video/eng/Patch_CG.mp4"), Game.Util.MyUtils.GetMp4Path(PatchUIManager.StartVideo));
        Assert.Equal(Path.Combine(AppPaths.StreamingAssetsPath, "audio/a.mp4"), Game.Util.MyUtils.GetMp4Path("audio/a.mp4"));
    }

    [Fact]
    public void TheStepTitleStaysEmptyWhateverItIsGiven()
    {
        m_ui.Init();
        m_ui.StepTitle = "something";
        Assert.Equal("", m_ui.StepTitleText);
        Assert.Equal("初始化中，请稍候...", m_ui.StepDetailText);
    }

    /// <summary>
    /// Null captions fall back to 确定 and 取消, and the argument "now" turns "Go {0}?" into "Go now?".
    /// The second call reuses the open window, so it also proves that the two-button layout is
    /// swapped for the single button.
    /// </summary>
    [Fact]
    public void EmptyCaptionsShowTheTranslationsOfConfirmAndCancelAndTheArgumentsFillTheText()
    {
        m_ui.Init();
        Assert.True(m_ui.ShowTips(TwoButtons, null, null, ["now"]));
        Assert.Equal("Go now?", m_ui.ShownTips);
        Assert.Equal(("确定", "取消"), (m_ui.ConfirmCaption, m_ui.CancelCaption));
        Assert.True(m_ui.ConfirmButton!.ActiveAndEnabled);
        Assert.False(m_ui.SingleConfirmButton!.ActiveAndEnabled);

        Assert.True(m_ui.ShowTips(OneButton, null, null, null));
        Assert.Equal("Fine", m_ui.ConfirmCaption);
        Assert.True(m_ui.SingleConfirmButton.ActiveAndEnabled);
        Assert.False(m_ui.CancelButton!.ActiveAndEnabled);
    }

    /// <summary>
    /// ShowTips returns false for the unknown id 99 and opens no window, yet it has already stored
    /// the cancel action, so a later code 3 still runs it.
    /// </summary>
    [Fact]
    public void AMissingMessageShowsNothingButKeepsTheActions()
    {
        m_ui.Init();
        var cancelled = 0;
        Assert.False(m_ui.ShowTips(99, null, _ => cancelled++, null));
        Assert.False(m_ui.IsWindowShown);
        m_ui.BridgeReceive("3");
        Assert.Equal(1, cancelled);
    }

    /// <summary>
    /// The code is the part before the first "#". The first 3 closes the window and uses up the
    /// action; the repeated 3, the empty message and code 4 leave the count at 1.
    /// </summary>
    [Fact]
    public void BridgeCodeThreeClosesTheWindowAndRunsTheCancelActionOnce()
    {
        m_ui.Init();
        var cancelled = 0;
        m_ui.ShowTips(TwoButtons, null, _ => cancelled++, null);
        m_ui.BridgeReceive("3#x#y");
        Assert.False(m_ui.IsWindowShown);
        m_ui.BridgeReceive("3#x#y");
        m_ui.BridgeReceive("");
        m_ui.BridgeReceive("4#x");
        Assert.Equal(1, cancelled);
    }

    /// <summary>
    /// A duration of 0 is taken as one second. Fifteen steps of 0.05 s make 0.75 s, hence the range
    /// around 0.75; six more reach 1.05 s, where progress must stop at exactly 1.
    /// </summary>
    [Fact]
    public void SlidingWithNoTimeTakesOneSecond()
    {
        m_ui.Init();
        m_ui.StartRoutine(m_ui.SlideToEndSmoothly(0));
        m_host.Step(15, 0.05f);
        Assert.InRange(m_ui.Progress, 0.6f, 0.8f);
        m_host.Step(6, 0.05f);
        Assert.Equal(1f, m_ui.Progress);
    }

    /// <summary>
    /// Writes count small pictures and names.txt, which lists them by paths with a leading slash,
    /// relative to the content root. The count must be at least 1, because the folder is only
    /// created inside the loop.
    /// </summary>
    private void WriteBackgrounds(int count)
    {
        var lines = new List<string>();
        for (var i = 0; i < count; i++)
        {
            var t = new Texture2D(2, 2);
            t.SetPixel(0, 0, new Color(i, 0, 0, 1));
            Directory.CreateDirectory(Path.Combine(m_root, "content", "patchBg"));
            File.WriteAllBytes(Path.Combine(m_root, "content", "patchBg", $"bg{i}.png"), t.EncodeToPNG());
            lines.Add($"/patchBg/bg{i}.png");
        }
        File.WriteAllLines(Path.Combine(m_root, "content", "patchBg", "names.txt"), lines);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void TheBackgroundKeepsASinglePictureAndAlternatesTwoEveryTenSeconds(int count)
    {
        WriteBackgrounds(count);
        m_ui.Init();
        m_host.Step(5);
        Assert.Equal(count, m_ui.m_bgImageSprites.Count);
        Assert.True(File.Exists(Path.Combine(m_root, "data", "patchBg", "names.txt"))); // stored from the package
        // The first index is read rather than assumed. Each round steps 30 times 1/3 s, which is
        // ten seconds, so with two pictures a start at 1 gives 1, 0, 1, 0, and a single picture
        // stays at 0.
        var shown = new List<int> { m_ui.curBgIndex };
        for (var i = 0; i < 3; i++)
        {
            m_host.Step(30, 1f / 3);
            shown.Add(m_ui.curBgIndex);
        }
        Assert.Equal(count == 1 ? [0, 0, 0, 0] : new[] { shown[0], 1 - shown[0], shown[0], 1 - shown[0] }, shown);
        Assert.Same(m_ui.m_bgImageSprites[m_ui.curBgIndex], m_ui.ShownBackground);
    }

    /// <summary>
    /// Corners 0 and 2 lie diagonally opposite, so their average is the middle of the rect and a
    /// click there hits the component unless something covers it.
    /// </summary>
    private static Vector2 CentreOf(Component c)
    {
        var corners = new Vector3[4];
        ((UiRect)c.Transform).GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
    }

    [Fact]
    public void TheRepairBoxIsOpenedAndConfirmedByClicksInTheWindow()
    {
        m_ui.Init();
        // Stored first so that its removal by the confirmed repair can be seen at the end.
        SettingsStore.SetString("patchVer", "1.0.0.1");
        m_host.Step();

        Assert.Same(m_ui.FixClientButton, UiDrawList.Click(CentreOf(m_ui.FixClientButton!)));
        Assert.Equal(Repair, m_ui.ShownTipsId);
        // The box opened by the click needs a frame before its confirm button can be hit, just as
        // the repair button did above.
        m_host.Step();
        Assert.Same(m_ui.ConfirmButton, UiDrawList.Click(CentreOf(m_ui.ConfirmButton!)));

        Assert.False(m_ui.IsWindowShown);
        Assert.True(MainStart.IsFixClient);
        Assert.False(SettingsStore.Contains("patchVer"));
        Assert.True(EngineContext.Current.QuitRequested);
    }

    [Fact]
    public void WhileTheBoxIsShownTheRepairButtonBelowItTakesNoClick()
    {
        m_ui.Init();
        m_ui.ShowTips(TwoButtons, null, null, null);
        m_host.Step();
        var fix = CentreOf(m_ui.FixClientButton!);
        Assert.Null(UiDrawList.Click(fix)); // the window's full-screen rect lies over it
        // Still the first message: had the click reached the repair button, the id would now be
        // Repair.
        Assert.Equal(TwoButtons, m_ui.ShownTipsId);
    }
}
