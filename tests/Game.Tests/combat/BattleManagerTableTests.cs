/*
 * Checks the combat dispatcher against a full table of its events, then checks what single events
 * do to the views. The constructor resets the event bus, installs the view manager and creates the
 * BattleManager, which listens from then on. A test makes views by id, sends an event through Send
 * and reads the view's fields or the Calls list in which a RecordingView logs what reached it.
 * Tests that replace static hooks for skills, auras or effects put them back in a finally block.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Features;
using Game.Combat;
using Game.Net;
using Game.Tests.Entity;
using LogCapture = Game.Tests.Login.LogCapture;

namespace Game.Tests.Combat;

[Collection(GlobalStateCollection.Name)]
public class BattleManagerTableTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly ViewEntityManager m_views = new();
    private readonly BattleManager m_battle;
    private readonly LogCapture m_log = new();

    public BattleManagerTableTests()
    {
        // The reset comes before the BattleManager is made, because the manager registers its
        // handlers as it is constructed and the tests send events without enabling it first.
        EventMgr.ResetForTests();
        GameTime.FixedDelta = 0.02f;
        ViewEntityManager.Instance = m_views;
        TestEntities.Ground();
        // The clock stands still, so repeated warnings about one event stay within the same time
        // limit for the whole test.
        m_battle = new BattleManager { Clock = () => 100 };
    }

    public void Dispose()
    {
        // The manager goes first, while the bus and the views it works with still exist.
        m_battle.Dispose();
        m_log.Dispose();
        BattleManager.PatrolNpcById = m_patrolLookup;
        ViewEntityManager.Instance = null;
        m_host.Dispose();
        EventMgr.ResetForTests();
    }

    /// <summary>
    /// Captured before the constructor body runs and restored in Dispose, because the lookup is
    /// static and would otherwise carry over into later tests.
    /// </summary>
    private readonly Func<int, ViewNPCBase?> m_patrolLookup = BattleManager.PatrolNpcById;

    /// <summary>
    /// Null elements are let through on purpose, since some events are sent with null arguments,
    /// such as a missing task or target list.
    /// </summary>
    private static void Send(EventDef id, params object?[] args) => EventMgr.Instance.SendEvent(id, args!);

    /// <summary>
    /// Filtered anew on each read, so a test sees the lines logged up to that moment.
    /// </summary>
    private List<string> Warnings => m_log.Lines.Where(l => l.StartsWith("combat", StringComparison.Ordinal)).ToList();

    // id, on the delayed list, least argument count
    public static TheoryData<int, bool, int> Table => new()
    {
        { 38, true, 1 }, { 39, false, 1 }, { 42, false, 2 }, { 43, false, 2 }, { 44, false, 2 }, { 45, false, 2 }, { 46, false, 2 },
        { 47, false, 2 }, { 49, false, 1 }, { 50, false, 1 }, { 53, false, 2 }, { 54, false, 2 }, { 55, false, 2 }, { 56, true, 1 },
        { 58, false, 2 }, { 59, false, 2 }, { 60, false, 2 }, { 61, false, 1 }, { 62, false, 2 }, { 63, false, 1 }, { 64, false, 2 },
        { 67, false, 2 }, { 71, false, 1 }, { 72, false, 3 }, { 73, false, 2 }, { 74, false, 2 }, { 75, false, 0 }, { 76, false, 0 },
        { 77, false, 0 }, { 78, false, 8 }, { 81, false, 5 }, { 82, false, 2 }, { 83, false, 2 }, { 85, false, 2 }, { 88, false, 3 },
        { 89, false, 4 }, { 90, false, 2 }, { 93, false, 1 }, { 94, false, 1 }, { 121, false, 0 }, { 122, true, 1 }, { 123, true, 1 },
        { 124, false, 1 }, { 126, true, 1 }, { 127, false, 2 }, { 128, false, 2 }, { 129, false, 1 }, { 147, false, 0 }, { 161, false, 2 },
        { 206, true, 1 }, { 264, false, 1 }, { 291, false, 1 }, { 292, false, 1 }, { 293, false, 2 }, { 299, false, 0 }, { 308, false, 0 },
        { 314, false, 1 }, { 329, false, 3 }, { 330, false, 1 }, { 331, false, 2 }, { 332, false, 1 }, { 333, false, 1 }, { 334, false, 1 },
        { 341, false, 3 }, { 342, false, 1 }, { 343, false, 1 }, { 348, true, 1 }, { 349, true, 1 }, { 391, false, 2 }, { 396, true, 1 },
        { 404, false, 2 }, { 405, false, 2 }, { 422, true, 1 }, { 424, true, 1 }, { 428, false, 1 }, { 434, false, 3 }, { 437, false, 2 },
        { 445, true, 1 }, { 478, false, 0 }, { 479, false, 0 }, { 487, false, 1 }, { 490, false, 1 }, { 538, false, 2 }, { 539, false, 1 },
        { 540, false, 1 },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void EachEventHasItsRowListAndCount(int id, bool delayed, int count)
    {
        // Assert.Single with a condition fails on a missing row and on a doubled one alike.
        var row = Assert.Single(m_battle.Rows, r => (int)r.Id == id);
        Assert.Equal(delayed, row.Delayed);
        Assert.Equal(count, row.Count);
    }

    [Fact]
    public void TheTableHoldsTheEightyFiveEventsAndNoOther()
    {
        var expected = Table.Select(r => (int)r[0]).OrderBy(i => i);
        // Both sides are sorted, so the order of the rows does not matter, but an extra, missing
        // or repeated id does.
        Assert.Equal(expected, m_battle.Rows.Select(r => (int)r.Id).OrderBy(i => i));
        Assert.Equal(85, m_battle.Rows.Count);
    }

    [Fact]
    public void EarlyRowsActBeforeTheScriptsHookAndDelayedOnesAfter()
    {
        var view = RecordingView.Make(m_views, 7);
        var player = Player();
        player.m_releaseTarget = view;
        var seen = new List<string>();
        // The hook that runs before the scripts notes the view's state at that moment, which shows
        // whether the dispatcher has already acted.
        LuaSendEventDelegate before = (_, id, _) =>
        {
            if (id == (uint)EventDef.EVENT_NET_ON_SET_HP) seen.Add($"hp {view.Hp}");
            if (id == (uint)EventDef.EVENT_DUEL_FLAG_VISIBLE_STATE_CHANGE) seen.Add($"flag {view.Object.SelfActive}");
        };
        LuaSendEventDelegate after = (_, _, _) => { };
        EventMgr.Instance.SetLuaMgrInfo(new object(), before, after);
        try
        {
            view.m_entity!.classType = ClassType.DuelFlag;
            // A duel flag whose visible value is 0 is what the flag event turns into an inactive
            // object.
            view.m_entity.duelFlagVisible = 0;
            Send(EventDef.EVENT_NET_ON_SET_HP, 7, 55);
            Send(EventDef.EVENT_DUEL_FLAG_VISIBLE_STATE_CHANGE, 7);
        }
        finally { EventMgr.Instance.SetLuaMgrInfo(null, null, null); }
        // The HP row is not delayed, so the hook already reads 55. The flag row is delayed: the
        // hook still sees an active object, which is inactive once Send returns.
        Assert.Equal(["hp 55", "flag True"], seen);
        Assert.False(view.Object.SelfActive);
    }

    private ViewAvatar Player() => CombatPlayers.Make(m_views, out _);

    // Entering a fishing area fetches the player's fishing agent, made once as a child at the view's origin.
    [Fact]
    public void AFishingAreaGivesThePlayerOneFishingAgent()
    {
        var player = Player();
        int entered = 0;
        // Kept in a variable because unregistering needs the same delegate that was registered.
        EventDelegate onEnter = _ => entered++;
        EventMgr.Instance.RegistListener(EventDef.EVENT_FISHING_ENTERFISHINGAREA, onEnter);
        Send(EventDef.EVENT_FISHABLE_CHANGE, false);
        Assert.Null(player.Transform.FindPath("FishAgent"));
        Send(EventDef.EVENT_FISHABLE_CHANGE, true);
        Send(EventDef.EVENT_FISHABLE_CHANGE, true);
        EventMgr.Instance.UnRegistListener(EventDef.EVENT_FISHING_ENTERFISHINGAREA, onEnter);
        // The second true must find the agent made by the first; a second child of that name would
        // fail here.
        var agent = Assert.Single(player.Transform.Children, c => c.Object.Name == "FishAgent");
        Assert.Same(agent.Object.Get<FishAgent>(), player.FishAgent);
        Assert.Equal(Vector3.Zero, agent.LocalPosition);
        Assert.True(player.m_isInFishingArea);
        // The enter event goes out for the false change as well as for the two true ones: 1 + 2 =
        // 3. The agent is made on true alone.
        Assert.Equal(3, entered);
    }

    /// <summary>
    /// One id in four boxed types. A C# unboxing cast accepts just the exact type, so the
    /// dispatcher has to convert the number and cannot simply cast it.
    /// </summary>
    public static TheoryData<object> BoxedIds => new() { 7, 7L, 7.0, (byte)7 };

    [Theory]
    [MemberData(nameof(BoxedIds))]
    public void ValueRowsTakeAnyFittingNumber(object id)
    {
        var view = RecordingView.Make(m_views, 7);
        // The values vary in type as the ids do: a long and a double become whole HP numbers, a
        // byte becomes MP and a double becomes a float speed.
        Send(EventDef.EVENT_NET_ON_SET_HP, id, 40L);
        Send(EventDef.EVENT_NET_ON_SET_FULL_HP, id, 100.0);
        Send(EventDef.EVENT_NET_ON_SET_MP, id, (byte)3);
        Send(EventDef.EVENT_NET_ON_SET_SPEED, id, 4.5);
        Send(EventDef.EVENT_NET_ON_SET_MulCD, id, 0.5f);
        Assert.Equal((40, 100, 3, 4.5f, 0.5f), (view.Hp, view.HpMax, view.Mp, view.Speed, view.m_mulcd));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void MissingAndWrongClassViewsAreDroppedSilently()
    {
        var monster = RecordingView.Make(m_views, 7);
        Send(EventDef.EVENT_NET_ON_SET_HP, 8, 10);                                 // no view
        Send(EventDef.EVENT_NET_ON_SET_INTERACT_STATE, 7, 3u);                     // not a player view
        Send(EventDef.EVENT_ENTERBECAUGHT, 7);                                     // not a monster view
        EngineObject.DestroyNow(monster);
        Send(EventDef.EVENT_NET_ON_SET_HP, 7, 10);                                 // destroyed
        // A view that is absent, destroyed or of another class is an ordinary case and leaves no
        // log line, unlike an argument that cannot be converted.
        Assert.Empty(Warnings);
    }

    [Fact]
    public void ANameForAPatrolNpcIdRenamesThePatrolNpc()
    {
        // The patrol NPC manager of the scene holds the client-only view; the dispatcher finds it there.
        var patrol = new SceneObject("patrol").Add<ClientPatrolNPC>();
        patrol.m_id = 900;
        var manager = new SceneObject("patrols").Add<ClientPatrolNPCManager>();
        // Id 900 is not in the view manager, so the name can reach the patrol NPC through this map
        // alone.
        manager.m_entities[900] = patrol;
        Send(EventDef.EVENT_NET_ON_SET_NAME, 900, "Old Wu");
        Assert.Equal("Old Wu", patrol.m_name);
        // The patrol NPC is a scene object of its own and survives this. The second name fails to
        // arrive because the manager that led to it is gone.
        EngineObject.DestroyNow(manager.Object);
        Send(EventDef.EVENT_NET_ON_SET_NAME, 900, "Nobody");
        Assert.Equal("Old Wu", patrol.m_name);
    }

    [Theory]
    [InlineData(false, 0u)]
    [InlineData(true, 0u)]
    [InlineData(true, 77u)]
    public void AnInteractStateWithoutATaskTakesTaskZero(bool third, uint task)
    {
        var player = Player();
        var ai = new PlayerAI();
        ai.Init(player);
        player.m_characterAI = ai;
        // Three shapes of the same event: no third argument, a third argument that is null, and a
        // real task of 77. The first two must both end as task 0.
        object?[] args = third ? [1, 12u, task == 0 ? null : task] : [1, 12u];
        Send(EventDef.EVENT_NET_ON_SET_INTERACT_STATE, args);
        Assert.Same(ai.m_interactState, ai.GetCurrentState());
        Assert.Equal((12u, task), (ai.m_interactState!.m_skillID, ai.m_interactState.m_taskID));
    }

    /// <summary>
    /// The last case guards the sign: -1 narrowed to a byte would be 255 and would wrongly match
    /// the sent 255.
    /// </summary>
    [Theory]
    [InlineData(3, 3u, true)]
    [InlineData(3, 4u, false)]
    [InlineData(-1, 255u, false)]
    public void UpdateSkillsOnlyForTheViewsBuild(int build, uint sent, bool updates)
    {
        var view = RecordingView.Make(m_views, 7);
        Send(EventDef.EVENT_NET_ON_SET_BUILD_ID, 7, build);
        // Forgets whatever setting the build logged, so the assertion sees the skill update alone.
        view.Calls.Clear();
        Send(EventDef.EVENT_NET_ON_UPDATE_SKILLS, 7, sent);
        Assert.Equal(updates ? ["update skills"] : [], view.Calls);
    }

    [Fact]
    public void ASkillTeleportTeleportsThenPlacesThenAddsTheMoveEffect()
    {
        var view = RecordingView.Make(m_views, 7);
        Send(EventDef.EVENT_NET_ON_SKILL_TELEPORT, 7, 1001u, new Vector3(6, 0, 0));
        // The effect is logged at 6, the x of the new position, so the view had been moved there
        // before the effect was added.
        Assert.Equal(["teleport 1001 6", "move effect 1001 at 6"], view.Calls);
    }

    [Fact]
    public void AnAddedStateGoesToArgumentOnesViewWhileActive()
    {
        var caster = RecordingView.Make(m_views, 7);
        var target = RecordingView.Make(m_views, 8);
        Send(EventDef.EVENT_NET_ON_SKILL_ADD_STATE, 7, 8, 3, 1);
        // The caster's id is looked up too: a known one is passed on as 7, an unknown one as 0,
        // and the state is still added to the target.
        Send(EventDef.EVENT_NET_ON_SKILL_ADD_STATE, 99, 8, 4, 2);                  // caster unknown: none
        target.Object.Activate(false);
        Send(EventDef.EVENT_NET_ON_SKILL_ADD_STATE, 7, 8, 5, 1);
        // The third send is missing from the list because the target was inactive by then.
        Assert.Equal(["add state 7 3 1", "add state 0 4 2"], target.Calls);
        Assert.Empty(caster.Calls);
    }

    /// <summary>
    /// The bar's visibility is the opposite of the lock, and a boxed 1 counts as true for this
    /// event.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(1, false)]
    public void LockingTheHpHidesTheBar(object locked, bool shown)
    {
        var view = RecordingView.Make(m_views, 7);
        Send(EventDef.EVENT_UI_LOCK_HP, 7, locked);
        Assert.Equal(shown, view.m_hudShow);
    }

    [Fact]
    public void ABrokenCaptureEndsThePreyEffectAndTheHuntersCatch()
    {
        var hunter = RecordingView.Make(m_views, 7);
        var ai = new MonsterAI();
        ai.Init(hunter);
        hunter.m_characterAI = ai;
        // The catch state is put in place by hand, so that the event has a running catch to end.
        ai.m_catchState = new CatchState();
        var prey = RecordingView.Make(m_views, 8);
        Send(EventDef.EVENT_BREAK_CAPTURE, 7, 8);
        Assert.Equal(["break capture"], prey.Calls);
        Assert.True(ai.m_catchState.m_isCatchEnd);
        Send(EventDef.EVENT_BREAK_CAPTURE, 99, 8);                                  // a missing hunter skips its step only
        // The prey's count goes from 1 to 2, so its effect is broken off even though hunter 99 has
        // no view.
        Assert.Equal(2, prey.Calls.Count);
    }

    [Fact]
    public void ATransformationChangeGoesToArgumentOnesView()
    {
        var view = RecordingView.Make(m_views, 8);
        // The state value comes first and the view's id second, the reverse of the order in most
        // events here.
        Send(EventDef.EVENT_ON_SET_TRANSFORMATION_STATE, 41u, 8);
        Assert.Equal(["transform 41 False"], view.Calls);
    }

    [Fact]
    public void SkillEventsReachTheViewWithTheirConvertedArguments()
    {
        var records = ClientSkill.Records;
        // Skill 1001 alone has a record, which makes 4242 an unknown skill below.
        ClientSkill.Records = id => id == 1001 ? new Game.Config.skill_skill() : null;
        try
        {
            var view = RecordingView.Make(m_views, 7);
            // Deliberately mixed types: a long skill id, a double, a list and an array holding
            // different numbers. The first entry expected in Calls shows them after conversion.
            Send(EventDef.EVENT_NET_ON_USE_SKILL, 7, 1001L, 8.0, new List<object> { 1.5, 2L }, new object[] { 8L, 9 }, 0, true, 2);
            Send(EventDef.EVENT_NET_ON_USE_CASTING, 7, 1001u, 8, null, null);
            Send(EventDef.EVENT_NET_ON_BREAK_CHANNEL_SKILL, 7, 1001u);
            Send(EventDef.EVENT_NET_ON_USE_SKILL, 7, 4242u, 8, null, null, 0, true, 1);     // unknown skill: warned once
            Send(EventDef.EVENT_NET_ON_USE_SKILL, 7, 4242u, 8, null, null, 0, true, 1);
            Send(EventDef.EVENT_NET_ON_USE_SKILL, 7, 1001u, 8, null, null, 0, 1, 1);          // success must be a boolean
            Send(EventDef.EVENT_NET_ON_SET_HP, 7, 5);                                          // the next event is handled
            Assert.Equal(["skill 1001 8 [1.5,2] [8,9] 0 True 2", "cast 1001 8", "break channel 1001"], view.Calls);
            Assert.Equal(5, view.Hp);
            // One warning for unknown skill 4242, although it was sent twice, and one for the
            // success value that was not a boolean. None of these three sends adds to Calls.
            Assert.Equal(2, Warnings.Count);
        }
        finally { ClientSkill.Records = records; }
    }

    [Fact]
    public void TheTargetRingStaysOnADeadEnemyForOneSecond()
    {
        var player = Player();
        var enemy = RecordingView.Make(m_views, 7, at: new Vector3(0, 0, 5));
        player.m_releaseTarget = enemy;
        Send(EventDef.EVENT_NET_ON_DEAD, 7);
        Assert.Equal(["dead 7"], enemy.Calls);
        // Nine steps of 0.1 reach 0.9 seconds, before the limit, and two more reach 1.1, past it.
        // Stopping short of and beyond 1.0 keeps float rounding out of the result.
        m_host.Step(9, 0.1f);
        Assert.Same(enemy, player.m_releaseTarget);
        m_host.Step(2, 0.1f);
        Assert.Null(player.m_releaseTarget);
    }

    [Fact]
    public void ATargetPickedWithinThatSecondStays()
    {
        var player = Player();
        var enemy = RecordingView.Make(m_views, 7, at: new Vector3(0, 0, 5));
        var other = RecordingView.Make(m_views, 8, at: new Vector3(0, 0, 6));
        player.m_releaseTarget = enemy;
        Send(EventDef.EVENT_NET_ON_DEAD, 7);
        m_host.Step(5, 0.1f);
        // The new target is chosen after 0.5 seconds and the test runs on to 1.5. The delayed
        // clearing must therefore act only if the dead enemy is still the target.
        player.m_releaseTarget = other;
        m_host.Step(10, 0.1f);
        Assert.Same(other, player.m_releaseTarget);
    }

    [Fact]
    public void AurasAreAddedUpdatedRemovedAndReplaced()
    {
        var spawned = new List<SceneObject>();
        var returned = new List<string>();
        CombatFx.Request = (id, owner, arrived) => { var o = new SceneObject($"fx_{id}"); spawned.Add(o); arrived([o]); };
        CombatFx.Despawn = (_, o) => returned.Add(o.Name);
        // Three kinds of aura: 12 has an effect, 13 has a row without one, and the rest have no
        // row.
        AureoleInfo.Row = id => id switch { 12 => new Game.Config.aureola_aureola { m_fixedFX = 500 }, 13 => new Game.Config.aureola_aureola(), _ => null };
        try
        {
            var view = RecordingView.Make(m_views, 7);
            Send(EventDef.EVENT_NET_ON_ADD_AUREOLE, 7, 12, 1u);
            Send(EventDef.EVENT_NET_ON_ADD_AUREOLE, 7, 12, 4u);              // known: only the level
            Send(EventDef.EVENT_NET_ON_ADD_AUREOLE, 7, 13, 1u);              // no effect configured
            Send(EventDef.EVENT_NET_ON_ADD_AUREOLE, 7, 14, 1u);              // no row
            Assert.Single(spawned);
            // The object was created as fx_500, so the aura code renamed it on arrival; the name
            // holds the aura's id.
            Assert.Equal("Buff_Eff_Process_12_0", spawned[0].Name);
            Assert.Equal(4u, view.m_aureoleInfo[12].ClientAureoleVal.level);
            Send(EventDef.EVENT_NET_ON_REMOVE_AUREOLE, 7, 13);
            Send(EventDef.EVENT_NET_ON_UPDATE_AUREOLE, 7, new List<CLIENT_AUREOLE_VAL> { new() { aureoleId = 12, level = 2 } });
            Assert.Equal(["Buff_Eff_Process_12_0"], returned);                // the old effect went before the new spawned
            Assert.Equal(2, spawned.Count);
            // Aura 13 was removed by its event and 14 was not kept for want of a row, which leaves
            // 12.
            Assert.Equal([12], view.m_aureoleInfo.Keys);
        }
        finally
        {
            // The hooks are static, so the defaults must return even when an assertion fails.
            CombatFx.Request = CombatFx.DefaultRequest;
            CombatFx.Despawn = static (_, o) => EngineObject.Destroy(o);
            AureoleInfo.Row = AureoleInfo.DefaultRow;
        }
    }

    [Fact]
    public void AnAuraEndedBeforeItsEffectArrivesNeverShows()
    {
        Action<List<SceneObject>?>? late = null;
        var returned = new List<string>();
        // The callback is kept instead of called, so the test can deliver the effect after the
        // aura has been removed.
        CombatFx.Request = (_, _, arrived) => late = arrived;
        CombatFx.Despawn = (_, o) => returned.Add(o.Name);
        AureoleInfo.Row = _ => new Game.Config.aureola_aureola { m_fixedFX = 500 };
        try
        {
            var view = RecordingView.Make(m_views, 7);
            Send(EventDef.EVENT_NET_ON_ADD_AUREOLE, 7, 12, 1u);
            Send(EventDef.EVENT_NET_ON_REMOVE_AUREOLE, 7, 12);
            late!([new SceneObject("late")]);
            // The late object is given its aura name and then handed to Despawn, so it is not left
            // behind in the scene.
            Assert.Equal(["Buff_Eff_Process_12_0"], returned);
        }
        finally
        {
            CombatFx.Request = CombatFx.DefaultRequest;
            CombatFx.Despawn = static (_, o) => EngineObject.Destroy(o);
            AureoleInfo.Row = AureoleInfo.DefaultRow;
        }
    }
}
