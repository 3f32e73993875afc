/*
 * Sends monster entries and exits over the bus and steps the host of the scene switch rig, then
 * compares the recorded view events with the view the manager holds. An entry only queues the
 * view: it is built during later host steps, so requests made in the same frame end in one build
 * from the latest fields. Once a view exists, asking for it again rebuilds it at once and logs the
 * reason. Tests therefore call Enters or Leaves, step twice, and read Seen and ViewOf.
 */
using Game.Core;
using Game.Entity;
using Game.Net;
using Game.Tests.Login;
using Game.Tests.World;

namespace Game.Tests.Entity;

/// <summary>
/// Entities entering the world around a real scene switch: each gets one view, built from the fields the server
/// sends right after the entry, whether it enters during the load, after it, or leaves and enters again.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class ViewEntryTests : IDisposable
{
    /// <summary>
    /// Wolf is an entity id, from which the load test counts upward; WolfKind is a monster id,
    /// which the built view shows as its templetID.
    /// </summary>
    private const int Wolf = 30_001;
    private const int WolfKind = 2003;
    private readonly SceneSwitchRig r = new();
    private readonly ViewEvents m_events = new();

    public void Dispose()
    {
        m_events.Dispose();
        r.Dispose();
    }

    private static EntityCommon Monster(int id) =>
        new EntityCommon { id = id, classType = ClassType.Monster, name = "wolf", position = new(12, 0, 12) }.InWorld();

    // As the server sends it: the entry, then in the same frame the fields the body is chosen by, which the
    // entity scripts answer by asking for the view again.
    private static void Enters(EntityCommon entity, int monsterId)
    {
        // The entity is in the table before the event goes out, because the request at the end
        // names it by id alone.
        KBEngineApp.app!.entities[entity.id] = entity;
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_ENTER_WORLD, [entity]);
        // Set after the entry event on purpose: a view built inside the event's handler would miss
        // this kind.
        entity.monsterId = monsterId;
        ViewEntityManager.Instance!.ReCreateViewEntity(entity.id);
    }

    private static void Leaves(EntityCommon entity)
    {
        // The reverse of an entry: the event goes out while the entity is still in the table.
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_LEAVE_WORLD, [entity]);
        KBEngineApp.app!.entities.Remove(entity.id);
    }

    /// <summary>
    /// Keeps the order of the events and drops those of other entities.
    /// </summary>
    private EventDef[] Seen(int id) => m_events.Seen.Where(e => e.eid == id).Select(e => e.id).ToArray();

    private static ViewMonster ViewOf(int id) => Assert.IsType<ViewMonster>(ViewEntityManager.Instance!.GetViewEntityByID(id));

    [Fact]
    public void AMonsterEnteringAfterTheLoadIsBuiltOnceFromTheFieldsThatFollowItsEntry()
    {
        r.EnterAndFinish(5);
        using var log = new LogCapture();
        Enters(Monster(Wolf), WolfKind);
        // Neither the entry nor the request for the view has built anything before the host steps.
        Assert.Null(ViewEntityManager.Instance!.GetViewEntityByID(Wolf));
        r.Host.Step(2);

        Assert.Equal([EventDef.EVENT_ON_CREATE_VIEW_ENTITY_FINISH], Seen(Wolf));
        Assert.Equal(WolfKind, ViewOf(Wolf).templetID);
        Assert.DoesNotContain(log.Lines, l => l.Contains("is made again", StringComparison.Ordinal));
    }

    [Fact]
    public void AMonsterThatLeavesAndEntersAgainGetsOneViewPerEntry()
    {
        r.EnterAndFinish(5);
        var first = Monster(Wolf);
        Enters(first, WolfKind);
        r.Host.Step(2);
        Leaves(first);
        var again = Monster(Wolf);
        Enters(again, WolfKind);
        r.Host.Step(2);

        Assert.Equal(
            [EventDef.EVENT_ON_CREATE_VIEW_ENTITY_FINISH, EventDef.EVENT_ON_REMOVE_VIEW_ENTITY, EventDef.EVENT_ON_CREATE_VIEW_ENTITY_FINISH],
            Seen(Wolf));
        // Both entities have the same id, so only the reference tells whether the view belongs to
        // the second entry.
        Assert.Same(again, ViewOf(Wolf).m_entity);
    }

    [Fact]
    public void AMonsterThatLeavesAndEntersAgainBeforeItsViewIsBuiltGetsOneViewOfItsNewEntity()
    {
        r.EnterAndFinish(5);
        var first = Monster(Wolf);
        Enters(first, WolfKind);
        // No step has run since the entry, so no view exists yet. The leave has to cancel the
        // waiting build, and it reports no removal.
        Leaves(first);
        var again = Monster(Wolf);
        // The other kind exposes a build from old data, which would show 2003 instead of 2004.
        Enters(again, WolfKind + 1);
        r.Host.Step(2);

        Assert.Equal([EventDef.EVENT_ON_CREATE_VIEW_ENTITY_FINISH], Seen(Wolf));
        Assert.Same(again, ViewOf(Wolf).m_entity);
        Assert.Equal(WolfKind + 1, ViewOf(Wolf).templetID);
    }

    [Fact]
    public void AMonsterEnteringDuringTheLoadGetsOneViewWhenTheSceneIsReady()
    {
        r.SyncFinished();
        r.Enter(5u, 0u);
        r.Host.Step(1);
        // Makes sure that the load is still running; otherwise this would repeat the case of
        // entering after it.
        Assert.True(r.Scenes.IsLoadingScene());
        Enters(Monster(Wolf), WolfKind);
        Assert.True(r.Finish(), "the switch did not end");
        r.Host.Step(2);

        Assert.Equal([EventDef.EVENT_ON_CREATE_VIEW_ENTITY_FINISH], Seen(Wolf));
        Assert.Equal(WolfKind, ViewOf(Wolf).templetID);
    }

    [Fact]
    public void AViewMadeAgainForANewBodySaysWhy()
    {
        r.EnterAndFinish(5);
        var wolf = Monster(Wolf);
        Enters(wolf, WolfKind);
        r.Host.Step(2);
        // Opened after the first build, so the line found below must come from the second request.
        using var log = new LogCapture();
        wolf.monsterId = WolfKind + 1;
        ViewEntityManager.Instance!.ReCreateViewEntity(Wolf);

        Assert.Contains(log.Lines, l => l.Contains($"the view of Monster {Wolf} is made again", StringComparison.Ordinal));
        // No host step comes before this check: unlike a first build, the rebuild of an existing
        // view is done when the call returns.
        Assert.Equal(WolfKind + 1, ViewOf(Wolf).templetID);
    }

    [Fact]
    public void AViewStillWaitingWhenAllViewsAreRemovedIsNotBuilt()
    {
        r.EnterAndFinish(5);
        Enters(Monster(Wolf), WolfKind);
        // The waiting entry has no view to remove, so it must be taken from the queue itself;
        // otherwise the steps below would build it.
        ViewEntityManager.Instance!.RemoveAllViewEntities(false);
        r.Host.Step(2);

        Assert.Empty(Seen(Wolf));
        Assert.Null(ViewEntityManager.Instance.GetViewEntityByID(Wolf));
    }

    [Fact]
    public void AnEventForAViewBeingBuiltReachesItOnceItIsBuilt()
    {
        r.EnterAndFinish(5);
        Enters(Monster(Wolf), WolfKind);
        // Sent before the first step, when no view can receive it, so the value 0.5 has to be kept
        // until the build.
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_SET_MulCD, [Wolf, 0.5f]);
        r.Host.Step(2);

        Assert.Equal(0.5f, ViewOf(Wolf).m_mulcd);
    }

    // The open world under load: 500 monsters moving around the player, one in twenty leaving and as many entering
    // (some of them again) every 30 s of server time, for 15 minutes. Each entry gets one view, each leave takes it.
    [Fact]
    public void FiveHundredMonstersComingAndGoingForFifteenMinutesGetOneViewPerEntry()
    {
        // This gives 25 monsters changed in each of 30 cycles, or 750 leaves and 750 entries after
        // the first 500. Server time is only counted: a cycle costs two host steps.
        const int Count = 500, Churn = Count / 20, Cycles = 15 * 60 / 30;
        r.EnterAndFinish(5);
        using var log = new LogCapture();
        var live = new List<EntityCommon>();
        var entries = new Dictionary<int, int>();
        var leaves = new Dictionary<int, int>();
        // The fixed seed makes a failing run repeatable.
        var random = new Random(7);
        int next = Wolf;
        void enter(int id)
        {
            var m = Monster(id);
            m.position = new(random.Next(-60, 60), 0, random.Next(-60, 60));
            // The upper bound of Next is exclusive, so the kinds are 2003 to 2005.
            Enters(m, WolfKind + random.Next(0, 3));
            live.Add(m);
            entries[id] = entries.GetValueOrDefault(id) + 1;
        }
        for (int i = 0; i < Count; i++) enter(next++);
        r.Host.Step(2);
        var gone = new Queue<int>();
        for (int cycle = 0; cycle < Cycles; cycle++)
        {
            foreach (var m in live)
            {
                m.position += new System.Numerics.Vector3(random.Next(-2, 3), 0, random.Next(-2, 3));
                // The event carries just the id, as the new position already stands on the entity.
                EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_SET_POSITION, [m.id]);
            }
            for (int i = 0; i < Churn; i++)
            {
                var m = live[random.Next(live.Count)];
                live.Remove(m);
                Leaves(m);
                leaves[m.id] = leaves.GetValueOrDefault(m.id) + 1;
                // The queue returns the oldest leavers first, and the check for more than 25 keeps
                // this cycle's own leavers in it. In the first cycle it holds exactly 25, so all
                // newcomers are new; in the second it holds 50, and the 13 even turns bring
                // monsters back.
                gone.Enqueue(m.id);
            }
            // Half of the newcomers are monsters that left a while ago, the other half new ones.
            for (int i = 0; i < Churn; i++) enter(i % 2 == 0 && gone.Count > Churn ? gone.Dequeue() : next++);
            r.Host.Step(2);
        }

        Assert.Equal(Count, live.Count);
        foreach (var (id, times) in entries)
        {
            var seen = Seen(id);
            Assert.Equal(times, seen.Count(e => e == EventDef.EVENT_ON_CREATE_VIEW_ENTITY_FINISH));
            // The counts match because the two steps after each batch build every view before its
            // monster can leave; leaving earlier would report no removal.
            Assert.Equal(leaves.GetValueOrDefault(id), seen.Count(e => e == EventDef.EVENT_ON_REMOVE_VIEW_ENTITY));
        }
        foreach (var m in live) Assert.Same(m, ViewOf(m.id).m_entity);
        Assert.DoesNotContain(log.Lines, l => l.Contains("is made again", StringComparison.Ordinal));
    }
}
