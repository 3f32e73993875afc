/*
 * Runs the GM console of the shipped scripts in a full client session against a loopback server.
 * EnterWorld logs in, starts the world script and waits for a standing player; Show then asks for
 * the panel by event, and Click presses its buttons. Results are read from the log, the panel's
 * text and the shared switcher. Frame drives the client and the world script together, and Pump
 * repeats it until a condition holds or time runs out. GmConsoleAccess.DeveloperBuild is static,
 * so a test sets it before entering and Dispose resets it.
 */
using Engine;
using Game.Core;
using Game.Entity;
using Game.Net;
using Game.Tests.Login;
using Game.Tests.Net.World;
using Game.Tests.Session;
using Game.Tools;
using Game.Ui;

namespace Game.Tests.Tools;

/// <summary>
/// The sample scripts' GM console in the open world, headless with the shipped scripts and bundles: it opens in a
/// developer build and runs its switches, stays shut for an account outside one (by its key, by a script's show
/// event, and a row pressed on a console left open), and offers the very switches <c>--gm</c> takes.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class GmConsoleSessionTests : IDisposable
{
    private readonly OpenWorldRun m_open = new(serverIdleTimeout: TimeSpan.FromMinutes(2));
    private WorldScript? m_world;

    public void Dispose()
    {
        GmConsoleAccess.Reset();
        m_open.Dispose();
    }

    /// <summary>
    /// The client steps first, then the world script by the same default delta. During login there
    /// is no world script yet, hence the null check.
    /// </summary>
    private void Frame()
    {
        m_open.Run.Host.Step();
        m_world?.Step(HeadlessHost.DefaultDelta);
    }

    private bool Pump(Func<bool> until, int timeoutMs = 30000) => LoginTestSupport.Pump(Frame, until, timeoutMs);

    private string LastLog() => string.Join(" | ", m_open.Run.Log.Entries.Select(e => e.Message).TakeLast(20));

    private bool Logged(string text) => m_open.Run.Log.Entries.Any(e => e.Message.Contains(text, StringComparison.Ordinal));

    /// <summary>
    /// Gives null for a panel that is missing, destroyed, inactive in the tree or not shown, so
    /// Assert.Null on it means "not on screen" whatever the cause.
    /// </summary>
    private static UIBase? Panel(string name) =>
        UIManager.Singleton()?.GetUIBase(name) is { } p && EngineObject.IsAlive(p) && p.Object.ActiveInTree && p.IsShow() ? p : null;

    /// <summary>
    /// Calls the click handler directly, without pointer position or hit test, so a button's place
    /// on the screen plays no part.
    /// </summary>
    private static void Click(SceneObject button) => UiEvents.Execute<IClickHandler>(button, new PointerEvent(), (h, e) => h.OnClick(e!));

    /// <summary>
    /// The order matters: the world script is created only after login has produced a player
    /// entity, and the wait for the main city panel then keeps a test from asking for the console
    /// while the scene is still loading.
    /// </summary>
    private void EnterWorld()
    {
        var table = RavelManager.Instance!.GetRavelEnv()!.DoString("return {}")![0]!;
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_CLICK_LOGIN, ["1", "tester", "pw", $"127.0.0.1:{m_open.Server.LoginPort}", table]);
        Assert.True(Pump(() => KBEngineApp.app?.player() != null), "no player entity after the base-app login; " + LastLog());
        m_world = new WorldScript(m_open.Server, OpenWorldRun.Content).With(new AvatarCast(), new GmCast());
        m_world.EnterPlayer();
        var scenes = Game.World.GameSceneManager.Singleton()!;
        Assert.True(Pump(() => ViewEntityManager.Instance?.Player is { } p && p.Animator != null && !scenes.IsLoadingScene()
                && Panel("UIMainCityPanel") != null),
            "the player never stood in the loaded world; " + LastLog());
    }

    /// <summary>
    /// Does not check that the panel opened, because one test expects it to stay shut. The five
    /// frames give the scripts time to answer the event.
    /// </summary>
    private void Show()
    {
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_SHOW_UI, ["UIGMPanel"]);
        for (int i = 0; i < 5; i++) Frame();
    }

    [Fact]
    public void ADeveloperBuildOpensTheConsoleWhoseRowsRunTheSwitches()
    {
        GmConsoleAccess.DeveloperBuild = true;
        EnterWorld();
        Show();
        var panel = Panel("UIGMPanel");
        Assert.NotNull(panel);
        Click(panel!.Transform.FindPath("Box/SetResolution")!.Object);
        Assert.True(Logged("GM console: SetResolution answered 0.25"), LastLog());
        Assert.Equal("SetResolution: 0.25", panel.Transform.FindPath("Box/Result")!.Object.Get<UiText>()!.Text);
        Click(panel.Transform.FindPath("Box/SetPostProcessingActive")!.Object);
        Assert.True(Logged("GM console: SetPostProcessingActive answered false"), LastLog());
        Click(panel.Transform.FindPath("Box/CloseButton")!.Object);
        Assert.Null(Panel("UIGMPanel"));
    }

    [Fact]
    public void OutsideADeveloperBuildTheConsoleStaysShutAndItsRowsRunNothing()
    {
        GmConsoleAccess.DeveloperBuild = false;
        EnterWorld();
        Show();
        Assert.Null(Panel("UIGMPanel"));
        // The refusal may be logged in either language, so both texts are accepted.
        Assert.True(Logged("GM console: The GM console opens only in a developer build") || Logged("GM console: GM 控制台只在开发版中开放"), LastLog());
        Assert.False(Logged("GM console: open"), LastLog());

        // A console opened while it was allowed runs nothing once it is not.
        GmConsoleAccess.DeveloperBuild = true;
        Show();
        var panel = Panel("UIGMPanel");
        Assert.NotNull(panel);
        GmConsoleAccess.DeveloperBuild = false;
        // The step is compared with its value just before the press, which proves that the row did
        // not run even if it logged nothing.
        int step = GMSceneObjectSwither.Instance.curResolutionStep;
        Click(panel!.Transform.FindPath("Box/SetResolution")!.Object);
        Assert.Equal(step, GMSceneObjectSwither.Instance.curResolutionStep);
        Assert.False(Logged("GM console: SetResolution answered"), LastLog());
    }

    [Fact]
    public void TheConsoleOffersEveryGmSwitchInTheSameOrderEachWithItsButton()
    {
        GmConsoleAccess.DeveloperBuild = true;
        EnterWorld();
        // Takes the row names from the script module itself, joined by commas in list order, so
        // the comparison below catches a missing, extra or reordered switch on either side.
        var joined = (string)RavelManager.Instance!.GetRavelEnv()!.DoString(
            "local names = {} for i, row in ipairs(require('UI/UIGMPanel').Rows) do names[i] = row.name end return table.concat(names, ',')")![0]!;
        var names = joined.Split(',');
        Assert.Equal(GmConsoleAccess.Switches, names);
        Show();
        var panel = Panel("UIGMPanel")!;
        foreach (var name in names) Assert.NotNull(panel.Transform.FindPath("Box/" + name));
    }
}
