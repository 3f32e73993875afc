/*
 * Checks the two-page consent panel and how it holds back the start of the game. The first class
 * builds the panel by hand from scene objects, clicks its buttons and reads the visible pages and
 * the stored integer. The second boots a whole start-up through StartupRun, finds the panel in the
 * patch screen by path and counts the log line that marks a game start. Both depend on
 * SettingsStore, where only the value 1 means agreement, so the first class clears it before and
 * after each test.
 */
using Engine;
using Game.Services;

namespace Game.Tests.Services;

/// <summary>The two pages of the privacy-consent panel, its buttons and the stored agreement.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class PrivacyConsentTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly UserPrivacyShowControl m_panel;

    public PrivacyConsentTests()
    {
        // The store is static, so an agreement left by another test would otherwise change what
        // Init finds.
        SettingsStore.Clear();
        var root = new SceneObject("UILoginFirstTimePanel");
        m_panel = root.Add<UserPrivacyShowControl>();
        m_panel.m_panel1 = new SceneObject("Page1", root.Transform);
        m_panel.m_okBtn = new SceneObject("Ok", m_panel.m_panel1.Transform).Add<UiButton>();
        m_panel.m_cancelBtn = new SceneObject("Cancel", m_panel.m_panel1.Transform).Add<UiButton>();
        m_panel.m_panel2 = new SceneObject("Page2", root.Transform);
        m_panel.m_quitBtn = new SceneObject("Quit", m_panel.m_panel2.Transform).Add<UiButton>();
        m_panel.m_backBtn = new SceneObject("Back", m_panel.m_panel2.Transform).Add<UiButton>();
        // The panel starts hidden, so a true first value from Shown proves that Init activated it.
        root.Activate(false);
    }

    public void Dispose()
    {
        SettingsStore.Clear();
        m_host.Dispose();
    }

    /// <summary>
    /// SelfActive is each object's own flag, so a page can read as shown even while the panel above
    /// it is hidden.
    /// </summary>
    private (bool panel, bool page1, bool page2) Shown() =>
        (m_panel.Object.SelfActive, m_panel.m_panel1!.SelfActive, m_panel.m_panel2!.SelfActive);

    /// <summary>
    /// In "cancel back ok", cancel turns to page 2, back returns to page 1, and ok stores 1 and
    /// hides the panel. Without an ok the stored value reads as the default 0.
    /// </summary>
    [Theory]
    [InlineData("ok", true, 1)]
    [InlineData("cancel back ok", true, 1)]
    [InlineData("cancel", false, 0)]
    [InlineData("cancel back", false, 0)]
    public void ThePagesFollowTheButtonsAndOnlyOkStoresTheAgreement(string presses, bool agreed, int stored)
    {
        m_panel.Init();
        Assert.Equal((true, true, false), Shown());
        foreach (var press in presses.Split(' '))
        {
            // Any word other than "ok" and "cancel" presses the back button.
            var button = press switch { "ok" => m_panel.m_okBtn, "cancel" => m_panel.m_cancelBtn, _ => m_panel.m_backBtn };
            button!.Click();
        }

        Assert.Equal(agreed, m_panel.hasAgreed);
        Assert.Equal(stored, SettingsStore.GetInt(UserPrivacyShowControl.HasAgreedUserPrivacy, 0));
        // Without an agreement the last press decides the page: page 2 after a cancel, page 1
        // after a back.
        if (agreed) Assert.False(m_panel.Object.SelfActive);
        else Assert.Equal(presses.EndsWith("cancel", StringComparison.Ordinal) ? (true, false, true) : (true, true, false), Shown());
    }

    [Fact]
    public void QuitEndsTheApplicationAndStoresNothing()
    {
        m_panel.Init();
        m_panel.m_cancelBtn!.Click();
        m_panel.m_quitBtn!.Click();
        Assert.True(m_host.QuitRequested);
        // Contains is stricter than reading the value: even a stored 0 would fail here.
        Assert.False(SettingsStore.Contains(UserPrivacyShowControl.HasAgreedUserPrivacy));
    }

    /// <summary>
    /// The 2 tells an exact comparison with 1 from a mere test for non-zero, and null leaves the
    /// key out of the store.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(2, false)]
    [InlineData(1, true)]
    public void OnlyAStoredOneIsAnAgreementAndThePanelShowsEitherWay(int? stored, bool agreed)
    {
        if (stored is { } v) SettingsStore.SetInt(UserPrivacyShowControl.HasAgreedUserPrivacy, v);
        m_panel.Init();
        Assert.Equal(agreed, m_panel.hasAgreed);
        Assert.Equal((true, true, false), Shown());
    }

    [Fact]
    public void ADestroyedPanelTakesItsHandlersWithIt()
    {
        m_panel.Init();
        // The second Init must not add a second handler, or one click would run the agreement
        // twice.
        m_panel.Init();
        Assert.Equal(1, m_panel.m_okBtn!.Clicked!.RuntimeListenerCount);
        // Only the panel component is destroyed. The button lives on, so its listener count can
        // still be read and must have dropped to 0.
        EngineObject.DestroyNow(m_panel);
        Assert.Equal(0, m_panel.m_okBtn.Clicked.RuntimeListenerCount);
    }
}

/// <summary>The patch screen's own consent panel holding the start of a fresh data folder, and a later start.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class PrivacyConsentStartTests
{
    /// <summary>
    /// The whole message is compared, so the count is the number of times the game start was logged
    /// in this run.
    /// </summary>
    private static int Starts(Game.Tests.Core.StartupRun run) => run.Log.Entries.Count(e => e.Message == "start-up: game start");

    private static UserPrivacyShowControl Panel(Game.Tests.Core.StartupRun run)
    {
        var path = Game.Resources.PatchPanelLayout.CanvasName + "/" + Game.Core.MainStart.PrivacyPanelPath;
        var panel = run.Patch!.Transform.FindPath(path);
        Assert.NotNull(panel);
        return panel.Object.Get<UserPrivacyShowControl>()!;
    }

    private static UiButton Button(UserPrivacyShowControl panel, string path) =>
        panel.Transform.FindPath(path)!.Object.Get<UiButton>()!;

    [Fact]
    public void AFreshDataFolderWaitsForTheAgreementAndALaterStartDoesNot()
    {
        string root;
        // KeepFiles leaves the data folder in place when this run is disposed, since the later run
        // opens the same root.
        using (var first = new Game.Tests.Core.StartupRun { KeepFiles = true })
        {
            root = first.Root;
            first.Boot(null, privacyConsent: true);
            var panel = Panel(first);
            // Thirty frames without a click show that the start is really held, not just late by a
            // frame.
            first.Host.Step(30);
            Assert.Equal(0, Starts(first));
            Assert.True(panel.Object.ActiveInTree);
            Assert.True(panel.m_panel1!.SelfActive);
            Assert.False(panel.m_panel2!.SelfActive);

            // Decline, back, then agree: the buttons are the layout's own, found by the paths an input script clicks.
            Button(panel, "Panel1/CancelBtn/Button").Click();
            Assert.True(panel.m_panel2.ActiveInTree);
            first.Host.Step(5);
            Assert.Equal(0, Starts(first));
            Button(panel, "Panel2/BackBtn/ButtonHigh").Click();
            Button(panel, "Panel1/OkBtn/ButtonHigh").Click();
            // One frame after the agreement is enough for the held start to go on.
            first.Host.Step();
            Assert.Equal(1, Starts(first));
            Assert.False(panel.Object.SelfActive);
            Assert.Equal(1, SettingsStore.GetInt(UserPrivacyShowControl.HasAgreedUserPrivacy, 0));
        }

        // The first run is disposed by now, so the agreement can only come from what was kept
        // under the shared root. No button is clicked in this run.
        using var later = new Game.Tests.Core.StartupRun(root);
        later.Boot(null, privacyConsent: true);
        Assert.Equal(1, Starts(later));
        Assert.DoesNotContain(later.Log.Entries, e => e.Message.StartsWith("privacy: waiting", StringComparison.Ordinal));
    }

    [Fact]
    public void WithoutThePanelTheStartGoesOnAtOnce()
    {
        using var run = new Game.Tests.Core.StartupRun();
        // Without the privacyConsent argument the patch screen has no consent panel at its path,
        // and the start is logged within Boot.
        run.Boot(null);
        Assert.Equal(1, Starts(run));
        Assert.Null(run.Patch!.Transform.FindPath(Game.Resources.PatchPanelLayout.CanvasName + "/" + Game.Core.MainStart.PrivacyPanelPath));
    }
}
