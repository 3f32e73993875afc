/*
 * Builds a ViewAvatar on a headless host and checks which listeners it holds, which entity-script
 * calls it makes and which events it sends between set-up and destruction. View() assembles the
 * object, a proxied script and a PlayerAI, then calls Init; the tests send events through EventMgr
 * or step the host, and read the outcome from Script.Calls, m_events and the view's own fields.
 * The event bus, ViewEntityManager.Instance and Script.Calls are static, so the constructor renews
 * them before each test.
 */
using System.Reflection;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Net;

namespace Game.Tests.Entity;

/// <summary>The player view's set-up, listener table, tear-down and relive panel.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class PlayerViewSetUpTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly ViewEntityManager m_views = new();
    private readonly BusRecorder m_events;

    public PlayerViewSetUpTests()
    {
        // Views of earlier tests are never destroyed: a fresh bus keeps their listeners away.
        EventMgr.ResetForTests();
        // The recorder is made after the reset so that it listens on the bus this test will use,
        // not on the one just dropped.
        m_events = new(EventDef.EVENT_UI_SHOW_RELIVE_PANEL, EventDef.EVENT_UI_SHOW_DIGGINGBUTTON,
        EventDef.EVENT_CLEAR_SPACECHANGE_LISTENER, EventDef.EVENT_UI_UPDATE_ROLE_NAME);
        ViewEntityManager.Instance = m_views;
        Script.Calls.Clear();
    }

    public void Dispose()
    {
        m_events.Dispose();
        EventMgr.ResetForTests();
        ViewEntityManager.Instance = null;
        m_host.Dispose();
    }

    /// <summary>Records the entity-script calls of the view, by name and arguments.</summary>
    public class Script : DispatchProxy
    {
        /// <summary>
        /// Static because DispatchProxy.Create makes the proxy instance itself and the tests need
        /// the list without it. PlayerStickTests uses the same list, so each test class must clear
        /// it before building a view.
        /// </summary>
        public static readonly List<string> Calls = new();

        /// <summary>
        /// Writes a call as its name and comma-joined arguments, so removing state 12 is stored as
        /// "ClientRemoveState(12)", the text the tests look for. A value-type result must be a
        /// boxed default: the proxy unboxes what it gets, and null would throw there. Void and
        /// reference results can be null.
        /// </summary>
        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
        {
            Calls.Add(targetMethod!.Name + "(" + string.Join(",", args ?? []) + ")");
            var type = targetMethod.ReturnType;
            return type.IsValueType && type != typeof(void) ? Activator.CreateInstance(type) : null;
        }
    }

    /// <summary>
    /// Puts the entity, the controller and the AI in place before Init, so that set-up runs on a
    /// complete view. The state argument is a bit mask: 1 is bit 0 alone, and 1 | 1 &lt;&lt; 12
    /// adds bit 12.
    /// </summary>
    private static ViewAvatar View(bool local, long state = 1, int id = 1)
    {
        var obj = new SceneObject(local ? "player" : "other");
        var view = obj.Add<ViewAvatar>();
        var entity = new Avatar { id = id, state = state, gbId = 9000 + (ulong)id, school = 2, sex = 1 };
        entity.luaAvatar = DispatchProxy.Create<LuaAvatar, Script>();
        view.m_entity = entity.InWorld();
        view.isPlayer = local;
        view.m_characterController = obj.Add<CharacterMover>();
        view.SetCharacterController(0.5f, 1.8f, 0.3f);
        var ai = new PlayerAI();
        ai.Init(view);
        view.m_characterAI = ai;
        view.Init(entity);
        return view;
    }

    /// <summary>
    /// Counts the handlers for one event whose target is this very view, so the recorder's and
    /// other views' handlers do not add to it. An event without an entry counts as 0. Static
    /// handlers, and lambdas that capture locals, have another target and are not counted.
    /// </summary>
    private static int OwnListeners(ViewAvatar view, EventDef id, bool delayed)
    {
        var list = delayed ? EventMgr.Instance.m_delegateAfter : EventMgr.Instance.m_delegateBefore;
        return list.m_delegates.TryGetValue((uint)id, out var d) ? d.GetInvocationList().Count(h => ReferenceEquals(h.Target, view)) : 0;
    }

    [Fact]
    public void TheLocalPlayerHasEveryListenerOfItsTableFromSetUpToDestroy()
    {
        var player = View(local: true);
        var table = ViewAvatar.ListenerTable;
        // The total and the distinct count must agree, which proves that no event has two rows.
        // Adding a row to the table means raising both numbers.
        Assert.Equal(26, table.Count);
        Assert.Equal(26, table.Select(r => r.Event).Distinct().Count());
        // The comparison follows the table's order, so these three rows must keep their order
        // among themselves as well as their Delayed flag.
        Assert.Equal([EventDef.EVENT_COMMAND_END_TRANSFER, EventDef.EVENT_KBE_TEAM_ONADDTEAM, EventDef.EVENT_KBE_TEAM_ONLEAVETEAM],
            table.Where(r => r.Delayed).Select(r => r.Event));
        foreach (var row in table)
        {
            Assert.True(OwnListeners(player, row.Event, row.Delayed) == 1, $"{row.Event} is not on the {(row.Delayed ? "delayed" : "early")} list once");
            Assert.Equal(0, OwnListeners(player, row.Event, !row.Delayed));
        }
        // Checked apart from the table because views of other players hold this listener too,
        // while they hold none of the table's rows.
        Assert.Equal(1, OwnListeners(player, EventDef.EVENT_DUEL_CREATE_SINGLE_DUEL_FLAG, false));
        Assert.Single(m_events.Of(EventDef.EVENT_UI_UPDATE_ROLE_NAME));

        // A second set-up (the start hook after the manager's) adds nothing.
        m_host.Step();
        Assert.All(table, row => Assert.Equal(1, OwnListeners(player, row.Event, row.Delayed)));

        // The listener lists are read only after a further step, which gives the tear-down of the
        // destroyed object a frame to run in.
        EngineObject.Destroy(player.Object);
        m_host.Step();
        Assert.All(table, row => Assert.Equal(0, OwnListeners(player, row.Event, row.Delayed)));
        Assert.Equal(0, OwnListeners(player, EventDef.EVENT_DUEL_CREATE_SINGLE_DUEL_FLAG, false));
        // Counts over the whole life of the view, so set-up, the extra step and the destruction
        // together may send this event just once.
        Assert.Single(m_events.Of(EventDef.EVENT_UI_SHOW_DIGGINGBUTTON));
    }

    [Fact]
    public void AnotherPlayersViewListensOnlyForItsDuelFlag()
    {
        var other = View(local: false, id: 2);
        Assert.All(ViewAvatar.ListenerTable, row => Assert.Equal(0, OwnListeners(other, row.Event, row.Delayed)));
        Assert.Equal(1, OwnListeners(other, EventDef.EVENT_DUEL_CREATE_SINGLE_DUEL_FLAG, false));
        Assert.Empty(m_events.Of(EventDef.EVENT_UI_UPDATE_ROLE_NAME));
        EngineObject.Destroy(other.Object);
        m_host.Step();
        Assert.Equal(0, OwnListeners(other, EventDef.EVENT_DUEL_CREATE_SINGLE_DUEL_FLAG, false));
        Assert.Empty(m_events.Of(EventDef.EVENT_UI_SHOW_DIGGINGBUTTON));
    }

    [Fact]
    public void AViewRebuiltDuringACastAsksTheServerToEndItAndDoesNotEnterIt()
    {
        // The state is 4097, bits 0 and 12, and is on the entity before Init runs. Set-up must
        // clear bit 12 in the view's own FullState as well as ask the server, or the AI would
        // start in the cast. Removal of state 35 is requested even though that bit is not set
        // here.
        var player = View(local: true, state: 1 | 1 << 12);
        Assert.Contains("ClientRemoveState(12)", Script.Calls);
        Assert.Contains("ClientRemoveState(35)", Script.Calls);
        Assert.False(player.FullState.HasState(12));
        Assert.NotEqual(CHARACTER_STATE.CS_CASTING, player.m_characterAI!.m_curState);
        Assert.Equal(CHARACTER_STATE.CS_IDLE, player.m_characterAI.m_curState);
        Assert.Contains("setShowCompleteNum(100,50)", Script.Calls);
        Assert.Equal((9001UL, 2, (byte)1), (player.m_gbId, player.m_school, player.m_sex));
    }

    [Fact]
    public void TheFloatAttachPointIsMadeOnceUnderTheView()
    {
        var player = View(local: true);
        var root = player.m_fishingFloatTransform;
        Assert.NotNull(root);
        Assert.Equal(ViewAvatar.FishFloatRootName, root!.Object.Name);
        Assert.Same(player.Transform, root.Parent);
        // The field and the child found by name must be one object, so code that reaches the point
        // either way gets the same transform.
        Assert.Same(root, player.Transform.FindPath(ViewAvatar.FishFloatRootName));
        Assert.NotNull(player.m_fmodListenerObj);
    }

    // The panel opens one second after the relive times arrive, while the player is dead; a live player with no
    // countdown running sees none.
    [Theory]
    [InlineData(1 << 3, true)]
    [InlineData(1, false)]
    public void TheRelivePanelOpensASecondAfterTheReliveTimes(long state, bool shown)
    {
        // In the theory's data 1 << 3 is bit 3 alone, the dead player, and 1 is bit 0 alone, the
        // live one.
        var player = View(local: true, state: state);
        // Both times lie far in the past, so no countdown is running. Half of long.MinValue leaves
        // room to subtract a present time without wrapping round.
        DataUserInfoManager.Instance.m_reliveHereTime = long.MinValue / 2;
        DataUserInfoManager.Instance.m_reliveNearbyTime = long.MinValue / 2;
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_ONGETRELIVETIME, []);
        // The loop can overshoot 0.9 s by less than one frame, so the frame must be no longer than
        // 0.1 s to stay short of the one-second wait. The second loop brings the total to about
        // 1.2 s, past it.
        for (double t = 0; t < 0.9; t += HeadlessHost.DefaultDelta) m_host.Step();
        Assert.Empty(m_events.Of(EventDef.EVENT_UI_SHOW_RELIVE_PANEL));
        for (double t = 0; t < 0.3; t += HeadlessHost.DefaultDelta) m_host.Step();
        if (shown) Assert.Equal(true, Assert.Single(m_events.Of(EventDef.EVENT_UI_SHOW_RELIVE_PANEL))[0]);
        else Assert.Empty(m_events.Of(EventDef.EVENT_UI_SHOW_RELIVE_PANEL));

        // Runs for the live player too: neither the relive request nor the closing event depends
        // on the panel having opened.
        player.DoRelive(ReliveType.NearbyRelive);
        Assert.Contains("Relive(2)", Script.Calls);
        player.OnTeleportStartByRelive(1, default);
        Assert.Equal(false, m_events.Of(EventDef.EVENT_UI_SHOW_RELIVE_PANEL).Last()[0]);
    }

    [Fact]
    public void ALostConnectionEndsTheSkillAndAReconnectTakesTheServersStatesAgain()
    {
        var player = View(local: true);
        player.FullState = player.FullState.SetState((int)CHARACTER_STATE.CS_SKILL, 1);
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_LOST_CONNECTION, []);
        Assert.False(player.FullState.HasState((int)CHARACTER_STATE.CS_SKILL));

        // Only the entity's state changes here, so bit 11 can reach the view's FullState only if
        // the reconnect handler reads the entity again.
        player.m_entity!.state = 1 | 1 << 11;
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_RECONNECTED_SUCCESS, []);
        Assert.True(player.FullState.HasState(11));
        Assert.NotEmpty(m_events.Of(EventDef.EVENT_CLEAR_SPACECHANGE_LISTENER));
    }

    [Fact]
    public void TheFlyControlEndsAPendingMoveToPointRoutine()
    {
        var player = View(local: true);
        // The field is private and looked up by name; after a rename GetField returns null and the
        // test fails at SetValue.
        var field = typeof(ViewAvatar).GetField("m_moveToPointRoutine", BindingFlags.NonPublic | BindingFlags.Instance)!;
        var routine = GlobalRoutineHost.StartRoutine(Forever());
        field.SetValue(player, routine);
        EventMgr.Instance.SendEvent(EventDef.EVENT_ON_FLY_CONTROLLED, []);
        Assert.Null(field.GetValue(player));
        Assert.False(routine!.IsRunning);

        // Never finishes on its own, so a routine that is no longer running was stopped by the
        // event's handler.
        static System.Collections.IEnumerator Forever()
        {
            while (true) yield return null;
        }
    }

    [Fact]
    public void AutomaticCombatStopsTheAutomaticWalk()
    {
        // The returned view is not needed, because it acts through the listeners its set-up put on
        // the bus.
        View(local: true);
        DataUserInfoManager.Instance.IsAutoPathfinding = true;
        EventMgr.Instance.SendEvent(EventDef.EVENT_FIGHT_ON_AUTO_COMBAT, []);
        Assert.False(DataUserInfoManager.Instance.IsAutoPathfinding);
        Assert.NotEmpty(m_events.Of(EventDef.EVENT_CLEAR_SPACECHANGE_LISTENER));
    }

    // A skill's fighting pose lasts past the skill; a new skill within the wait restarts it with one routine.
    [Fact]
    public void TheFakeFightingPoseEndsAfterTheFightToIdleTime()
    {
        var player = View(local: true);
        player.StartFakeInFightState();
        // The first routine is kept to show that the second call stops it, since two running
        // routines could end the pose too early.
        var first = player.m_startFakeCR;
        player.StartFakeInFightState();
        Assert.True(player.m_inFakeFight);
        Assert.False(first!.IsRunning);
        for (int i = 0; i < 3; i++) m_host.Step();
        Assert.False(player.m_inFakeFight);
        Assert.Null(player.m_startFakeCR);
    }
}
