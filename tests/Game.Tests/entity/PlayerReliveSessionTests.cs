/*
 * Plays login, death and relive against a scripted server, with client and server advanced from
 * one loop. Frame steps the client host and then the world script, and Pump repeats Frame until a
 * condition holds or the time is up. The world script is made only after the login has produced a
 * player entity, so Frame skips it until then. BusRecorder keeps the events with their times,
 * which lets the test measure the delay between them.
 */
using Engine;
using Game.Core;
using Game.Entity;
using Game.Net;
using Game.Tests.Login;
using Game.Tests.Net.World;
using Game.Tests.Session;

namespace Game.Tests.Entity;

/// <summary>
/// The player dies in the open world, headless with the shipped scripts, tables and bundles: a second after the
/// die state tells the relive times the relive panel opens, its button sends the choice to the cell, and the
/// server's idle state brings the player back to life.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class PlayerReliveSessionTests : IDisposable
{
    /// <summary>
    /// An index, not a mask: Kill sends 1 &lt;&lt; 3 = 8 as the state, while HasState takes the 3
    /// itself.
    /// </summary>
    private const long DieBit = 3;

    private readonly OpenWorldRun m_open = new(serverIdleTimeout: TimeSpan.FromMinutes(2));
    private readonly BusRecorder m_events = new(EventDef.EVENT_UI_ONGETRELIVETIME, EventDef.EVENT_UI_SHOW_RELIVE_PANEL, EventDef.EVENT_UI_HIDE_UI);
    private WorldScript? m_world;

    public void Dispose()
    {
        m_events.Dispose();
        m_open.Dispose();
    }

    /// <summary>The server's side of dying: it kills the player when asked and answers the relive with idle.</summary>
    private sealed class DeathCast : IWorldCast
    {
        public string Name => "death";

        /// <summary>
        /// The answer sends state 1, in which bit 3 is not set, so the same onSetState call that
        /// killed the player also ends the death.
        /// </summary>
        public void Enter(WorldScript world) =>
            world.On("relive", c => world.Call(world.PlayerId, "onSetState", 1L, 0L));

        public static void Kill(WorldScript world) => world.Call(world.PlayerId, "onSetState", 1L << (int)DieBit, 0L);
    }

    private void Frame()
    {
        m_open.Run.Host.Step();
        m_world?.Step(HeadlessHost.DefaultDelta);
    }

    private bool Pump(Func<bool> until, int timeoutMs = 30000) => LoginTestSupport.Pump(Frame, until, timeoutMs);

    /// <summary>
    /// Built as an argument after the Pump beside it has returned, so a failure message shows the
    /// last 20 log entries up to the timeout.
    /// </summary>
    private string LastLog() => string.Join(" | ", m_open.Run.Log.Entries.Select(e => e.Message).TakeLast(20));

    /// <summary>
    /// A panel that exists but is destroyed or inactive in the tree counts as closed, so null means
    /// nothing is showing.
    /// </summary>
    private static Game.Ui.UIBase? Panel() => Game.Ui.UIManager.Singleton()?.GetUIBase(UIReliveName) is { } p && EngineObject.IsAlive(p) && p.Object.ActiveInTree ? p : null;

    private const string UIReliveName = "UIRelivePanel";

    [Fact]
    public void ThePlayerDiesAndRelivesThroughThePanel()
    {
        var table = RavelManager.Instance!.GetRavelEnv()!.DoString("return {}")![0]!;
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_CLICK_LOGIN, ["1", "tester", "pw", $"127.0.0.1:{m_open.Server.LoginPort}", table]);
        Assert.True(Pump(() => KBEngineApp.app?.player() != null), "no player entity after the base-app login; " + LastLog());
        m_world = new WorldScript(m_open.Server, OpenWorldRun.Content).With(new AvatarCast(), new DeathCast());
        m_world.EnterPlayer();
        var scenes = Game.World.GameSceneManager.Singleton()!;
        Assert.True(Pump(() => ViewEntityManager.Instance?.Player is { } p && p.Animator != null && !scenes.IsLoadingScene()
                && m_events.Of(EventDef.EVENT_UI_HIDE_UI).Any()),
            "the player never stood in the loaded world; " + LastLog());
        var player = (ViewAvatar)ViewEntityManager.Instance!.Player!;
        // The listeners must be on the bus and the panel closed before the kill, so that a panel
        // seen later comes from the death.
        Assert.True(player.HasRegisteredListeners);
        Assert.Null(Panel());

        DeathCast.Kill(m_world);
        Assert.True(Pump(() => player.m_characterAI?.m_curState == CHARACTER_STATE.CS_DIE), "the player never died; " + LastLog());
        Assert.True(Pump(() => Panel() != null), "the relive panel never opened; " + LastLog());
        var told = Assert.Single(m_events.Timed(EventDef.EVENT_UI_ONGETRELIVETIME)).at;
        var opened = Assert.Single(m_events.Timed(EventDef.EVENT_UI_SHOW_RELIVE_PANEL));
        Assert.Equal(true, opened.args[0]);
        // Only a lower bound, with 0.05 s of tolerance: for a delay of 1 s, a panel 0.96 s after
        // the times passes and one after 0.9 s fails.
        Assert.True(opened.at - told >= player.m_showReliveDelay - 0.05, $"the panel came {opened.at - told:0.###} s after the relive times");

        var button = Panel()!.Transform.FindPath("Box/ReliveNearbyButton")!.Object;
        UiEvents.Execute<IClickHandler>(button, new PointerEvent(), (h, e) => h.OnClick(e!));
        Assert.True(Pump(() => m_world.Calls.Any(c => c.Method == "relive")), "the relive choice never reached the server; " + LastLog());
        Assert.Equal(ReliveType.NearbyRelive, (int)m_world.Calls.Single(c => c.Method == "relive").Long(0));
        // Leaving the die state and closing the panel may fall in different frames, so the wait
        // ends only when both have happened.
        Assert.True(Pump(() => player.m_characterAI?.m_curState != CHARACTER_STATE.CS_DIE && Panel() == null),
            $"the player never came back (state {player.m_characterAI?.m_curState}, panel {Panel() != null}); " + LastLog());
        Assert.False(player.FullState.HasState((int)DieBit));
    }
}
