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
        KBEngineApp.app!.entities[entity.id] = entity;
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_ENTER_WORLD, [entity]);
        entity.monsterId = monsterId;
        ViewEntityManager.Instance!.ReCreateViewEntity(entity.id);
    }

    private static void Leaves(EntityCommon entity)
    {
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_LEAVE_WORLD, [entity]);
        KBEngineApp.app!.entities.Remove(entity.id);
    }

    private EventDef[] Seen(int id) => m_events.Seen.Where(e => e.eid == id).Select(e => e.id).ToArray();

    private static ViewMonster ViewOf(int id) => Assert.IsType<ViewMonster>(ViewEntityManager.Instance!.GetViewEntityByID(id));

    [Fact]
    public void AMonsterEnteringAfterTheLoadIsBuiltOnceFromTheFieldsThatFollowItsEntry()
    {
        r.EnterAndFinish(5);
        using var log = new LogCapture();
        Enters(Monster(Wolf), WolfKind);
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
        Assert.Same(again, ViewOf(Wolf).m_entity);
    }

    [Fact]
    public void AMonsterThatLeavesAndEntersAgainBeforeItsViewIsBuiltGetsOneViewOfItsNewEntity()
    {
        r.EnterAndFinish(5);
        var first = Monster(Wolf);
        Enters(first, WolfKind);
        Leaves(first);
        var again = Monster(Wolf);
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
        using var log = new LogCapture();
        wolf.monsterId = WolfKind + 1;
        ViewEntityManager.Instance!.ReCreateViewEntity(Wolf);

        Assert.Contains(log.Lines, l => l.Contains($"the view of Monster {Wolf} is made again", StringComparison.Ordinal));
        Assert.Equal(WolfKind + 1, ViewOf(Wolf).templetID);
    }

    [Fact]
    public void AViewStillWaitingWhenAllViewsAreRemovedIsNotBuilt()
    {
        r.EnterAndFinish(5);
        Enters(Monster(Wolf), WolfKind);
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
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_SET_MulCD, [Wolf, 0.5f]);
        r.Host.Step(2);

        Assert.Equal(0.5f, ViewOf(Wolf).m_mulcd);
    }
}
