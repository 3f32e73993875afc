/*
 * Checks how the view manager makes, replaces, removes and finds views, and how server events
 * reach them. Tests build entities with the Monster helper, pass them to CreateViewEntity, and
 * compare the lookups with the events that ViewEvents records from the bus. Server changes are
 * sent through the shared EventMgr with the entity id as first argument. The constructor sets the
 * fixed time step and lays the ground before a view is made, and Dispose unhooks the recorder
 * first.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Combat;
using Game.Net;

namespace Game.Tests.Entity;

[Collection(GlobalStateCollection.Name)]
public class ViewEntityManagerTests : IDisposable
{
    private const float Step = 0.02f;
    private readonly HeadlessHost m_host = new();
    private readonly ViewEntityManager m_manager = new();
    private readonly BattleManager m_battle = new();
    private readonly ViewEvents m_viewEvents = new();
    /// <summary>
    /// This is the recorder's own list, not a copy, so clearing it forgets the events of the setup.
    /// </summary>
    private List<(EventDef id, int eid)> m_events => m_viewEvents.Seen;

    public ViewEntityManagerTests()
    {
        GameTime.FixedDelta = Step;
        ViewEntityManager.Instance = m_manager;
        TestEntities.Ground();
    }

    public void Dispose()
    {
        m_viewEvents.Dispose();
        m_battle.Dispose();
        ViewEntityManager.Instance = null;
        m_host.Dispose();
    }

    /// <summary>
    /// The state is a bit mask whose default 1 is the idle bit. The height of 3 and the direction's
    /// Z of 90 let a test see the view put on the ground and turned to a yaw of 90.
    /// </summary>
    private static EntityCommon Monster(int id, long state = 1) =>
        new EntityCommon { id = id, classType = ClassType.Monster, position = new Vector3(0, 3, 0), direction = new Vector3(0, 0, 90), state = state }.InWorld();

    [Fact]
    public void AViewIsMadeOnTheGroundInTheServersStateAndReportedOnce()
    {
        var view = m_manager.CreateViewEntity(Monster(1234))!;
        Assert.Equal("Monster_1234", view.Object.Name);
        Assert.IsType<ViewMonster>(view);
        Assert.Same(view, m_manager.GetViewEntityByID(1234));
        Assert.Equal(0, view.Transform.Position.Y, 0.001f);                 // on the ground, not at the server's height
        Assert.Equal(90, view.Transform.EulerAngles.Y, 0.01f);
        Assert.Equal(2f, view.m_characterController!.Height, 3);
        Assert.Equal(CHARACTER_STATE.CS_IDLE, view.m_characterAI!.m_curState);
        Assert.Equal(new[] { (EventDef.EVENT_ON_CREATE_VIEW_ENTITY_FINISH, 1234) }, m_events);
    }

    [Fact]
    public void ASecondViewForOneIdRemovesTheFirstBeforeItIsReported()
    {
        var first = m_manager.CreateViewEntity(Monster(5))!;
        m_events.Clear();
        var second = m_manager.CreateViewEntity(Monster(5))!;
        // The order matters because both events carry id 5: a listener told of the removal last
        // would drop the new view.
        Assert.Equal(new[] { (EventDef.EVENT_ON_REMOVE_VIEW_ENTITY, 5), (EventDef.EVENT_ON_CREATE_VIEW_ENTITY_FINISH, 5) }, m_events);
        // The old object is checked after a step, which leaves room for destruction at the end of
        // a frame.
        m_host.Step(1, Step);
        Assert.False(EngineObject.IsAlive(first));
        Assert.Same(second, m_manager.GetViewEntityByID(5));
    }

    [Fact]
    public void LeavingTheWorldRemovesTheViewAndSays315()
    {
        m_manager.CreateViewEntity(Monster(9));
        m_events.Clear();
        m_manager.RemoveViewEntity(9);
        Assert.Null(m_manager.GetViewEntityByID(9));
        Assert.Equal(new[] { (EventDef.EVENT_ON_REMOVE_VIEW_ENTITY, 9) }, m_events);
    }

    [Fact]
    public void ServerEventsReachTheView()
    {
        var entity = Monster(77);
        var view = m_manager.CreateViewEntity(entity)!;
        // The value 2 sets the move bit and clears the idle bit. The event below carries just the
        // id, so the new state is taken from the entity.
        entity.state = 1 << 1;
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_SET_STATE, [77]);
        Assert.Equal(CHARACTER_STATE.CS_MOVE, view.m_characterAI!.m_curState);
        // Each round moves the target one unit and runs ten steps of 0.02 s, and 0.2 s at 5 units
        // a second is also one unit, so the view keeps pace without reaching the newest point
        // early.
        for (int i = 1; i <= 3; i++)
        {
            EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_SET_POSITION, [77, new Vector3(0, 0, i)]);
            EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_SET_DIRECTION, [77, new Vector3(0, 0, 45)]);
            m_host.Step(10, Step);
        }
        Assert.InRange(view.Transform.Position.Z, 1.9f, 3f);   // a position behind the newest, at 5 units a second
        Assert.Equal(45, view.Transform.EulerAngles.Y, 0.01f);
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_SET_POSITION, ["77", 3]);   // malformed: dropped
        // Bit 3 is death. That the change arrives also shows that the malformed event above did
        // not break the handling of later ones.
        entity.state = 1 << 3;
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_SET_STATE, [77]);
        Assert.Equal(CHARACTER_STATE.CS_DIE, view.m_characterAI.m_curState);
    }

    [Fact]
    public void LookupsFindTheFirstMatchingViewByTheKeysOthersHold()
    {
        var a = Monster(1);
        a.monsterId = 300;
        // The key 42 finds this view, as whole division of 42_017 by 1000 would give, while the
        // full number finds nothing.
        a.gameEntityId = 42_017;
        var b = Monster(2);
        b.monsterId = 300;
        var pet = new EntityCommon { id = 3, classType = ClassType.Pet, monsterId = 301 }.InWorld();
        var other = new Avatar { id = 4, classType = ClassType.Avatar }.InWorld();
        foreach (var e in new[] { a, b, pet, other }) m_manager.CreateViewEntity(e);

        // Views 1 and 2 share monster id 300, and the one made first is returned.
        Assert.Equal(1, m_manager.GetViewEntityByMonsterId(300)!.m_id);
        Assert.Null(m_manager.GetViewEntityByMonsterId(301));             // a pet is no monster
        Assert.Equal(1, m_manager.GetViewEntityByGameEntityID(42)!.m_id);
        Assert.Null(m_manager.GetViewEntityByGameEntityID(42_017));
        Assert.IsType<ViewAvatar>(m_manager.GetAvatar(4));
        // A view of another type and an id without a view both give null, so callers need one
        // check for either case.
        Assert.Null(m_manager.GetAvatar(1));
        Assert.Null(m_manager.GetAvatar(99));
        Assert.Equal(4, m_manager.GetAllViewEntities().Count);
    }
}
