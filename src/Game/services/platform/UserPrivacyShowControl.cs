using Engine;

namespace Game.Services;

/// <summary>
/// The privacy-consent panel of the first start, on the patch screen: a first page with agree and decline, a second
/// page (after decline) with quit and back. Agreeing stores 1 under <see cref="HasAgreedUserPrivacy"/>, hides the
/// panel and sets <see cref="hasAgreed"/>, which the start sequence waits for.
/// </summary>
public sealed class UserPrivacyShowControl : Behaviour
{
    /// <summary>The local settings key of the agreement; 1 is agreed, anything else (or nothing) is not.</summary>
    public static readonly string HasAgreedUserPrivacy = "agreedUserPrivacy20220328";

    public SceneObject? m_panel1;
    public UiButton? m_okBtn;
    public UiButton? m_cancelBtn;
    public SceneObject? m_panel2;
    public UiButton? m_quitBtn;
    public UiButton? m_backBtn;

    public bool hasAgreed;

    private readonly List<(UiButton Button, Action Handler)> m_handlers = [];

    /// <summary>Reads the stored agreement, wires the buttons and shows the first page, agreed or not.</summary>
    public void Init()
    {
        hasAgreed = SettingsStore.GetInt(HasAgreedUserPrivacy, 0) == 1;
        RemoveHandlers();
        Wire(m_okBtn, OnOk);
        Wire(m_cancelBtn, OnCancel);
        Wire(m_quitBtn, OnQuit);
        Wire(m_backBtn, OnBack);
        Object.Activate(true);
        ShowPage(1);
        if (!hasAgreed) Log.Info("privacy: waiting for the player to agree to the privacy terms");
    }

    private void Wire(UiButton? button, Action handler)
    {
        if (button == null) return;
        button.Clicked?.AddListener(handler);
        m_handlers.Add((button, handler));
    }

    private void RemoveHandlers()
    {
        foreach (var (button, handler) in m_handlers)
            if (IsAlive(button)) button.Clicked?.RemoveListener(handler);
        m_handlers.Clear();
    }

    private void ShowPage(int page)
    {
        m_panel1?.Activate(page == 1);
        m_panel2?.Activate(page == 2);
    }

    /// <summary>Agree: stored at once, so a crash right after does not lose the choice.</summary>
    public void OnOk()
    {
        SettingsStore.SetInt(HasAgreedUserPrivacy, 1);
        SettingsStore.Save();
        Object.Activate(false);
        hasAgreed = true;
        Log.Info("privacy: the player agreed to the privacy terms");
    }

    public void OnCancel() => ShowPage(2);

    public void OnBack() => ShowPage(1);

    public void OnQuit()
    {
        Log.Info("privacy: the player declined the privacy terms and quit");
        App.Quit();
    }

    protected override void OnDestroyed() => RemoveHandlers();
}
