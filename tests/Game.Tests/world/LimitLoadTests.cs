/*
 * Checks how the limit-load manager decides, from config rows, task states and the hawk-eye flag,
 * which entities leave the view and which scene objects with a filter are switched off. The
 * constructor puts a FakeWorld in the static LimitLoadManager.World and listens for enter-world
 * events. A test sets the fake's fields, calls the manager, then reads the manager's lists, the
 * calls the fake recorded and the events in m_entered. The world and the event bus are shared
 * statics, so Dispose has to undo both.
 */
using Engine;
using Game.Config;
using Game.Core;
using Game.Net;
using Game.World;
using TaskValue = Game.World.LimitLoadFilter.LimitLoadTaskValue;

namespace Game.Tests.World;

[Collection(GlobalStateCollection.Name)]
public class LimitLoadTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly FakeWorld m_world = new();
    /// <summary>
    /// Holds one argument array per enter-world event; element 0 is the entity announced.
    /// </summary>
    private readonly List<object[]> m_entered = new();
    private readonly LimitLoadManager m_manager;

    /// <summary>
    /// The fake world goes in before the component is added, so the new manager does not meet the
    /// default world first.
    /// </summary>
    public LimitLoadTests()
    {
        LimitLoadManager.World = m_world;
        m_manager = new SceneObject("limits").Add<LimitLoadManager>();
        EventMgr.Instance.RegistListener(EventDef.EVENT_NET_ON_ENTER_WORLD, OnEntered);
    }

    public void Dispose()
    {
        EventMgr.Instance.UnRegistListener(EventDef.EVENT_NET_ON_ENTER_WORLD, OnEntered);
        LimitLoadManager.World = new LimitLoadWorld();
        m_host.Dispose();
    }

    private void OnEntered(object[] args) => m_entered.Add(args);

    /// <summary>
    /// Stands in for the game behind the manager: a level 10 player on map 5 unless a test says
    /// otherwise. Ids missing from the dictionaries read as state 0 or null, and the RemovedViews
    /// and ReportedTasks lists keep the order of the calls.
    /// </summary>
    private sealed class FakeWorld : ILimitLoadWorld
    {
        public bool HasPlayer = true;
        public uint Level = 10, MapId = 5;
        public int SpaceType;
        public bool HawkEye;
        public readonly Dictionary<uint, int> Tasks = new();
        public readonly Dictionary<int, string> ExtraJson = new();
        public readonly Dictionary<int, EntityCommon> Entities = new();
        public readonly List<int> RemovedViews = new();
        public readonly List<uint> ReportedTasks = new();
        public readonly List<worldMonsterRefresh_loadLimit> Table = new();

        /// <summary>
        /// Level and map are filled in even when there is no player, so a caller that ignored the
        /// result would still get a plausible key.
        /// </summary>
        public bool TryGetPlayer(out uint level, out uint mapId)
        {
            (level, mapId) = (Level, MapId);
            return HasPlayer;
        }

        public int CurrentSpaceType() => SpaceType;
        public int GetTaskState(uint taskId) => Tasks.GetValueOrDefault(taskId);
        public string? GetTaskExtraJson(int taskId) => ExtraJson.GetValueOrDefault(taskId);
        public bool UseGlobalHawkEye => HawkEye;
        public EntityCommon? FindEntity(int id) => Entities.GetValueOrDefault(id);
        public void RemoveViewEntity(int id) => RemovedViews.Add(id);
        public void AddLoadLimitTaskId(uint taskId) => ReportedTasks.Add(taskId);
        public void SetHawkEyeMaterials(SceneObject root, HawkEyeMode mode) { }
        public IEnumerable<worldMonsterRefresh_loadLimit> Rows() => Table;
    }

    /// <summary>
    /// Registers the entity with the fake world as well, because the manager looks entities up by
    /// id through FindEntity.
    /// </summary>
    private EntityCommon Entity(int id, long gameEntityId)
    {
        var en = new EntityCommon { id = id, gameEntityId = gameEntityId };
        m_world.Entities[id] = en;
        return en;
    }

    /// <summary>
    /// The config entity id is gameEntityId / 1000: 7003 gives 7, and 7 * 10000 + map 5 is 70005.
    /// Values between -999 and 999 give entity 0 and key 0, and so does a missing player.
    /// </summary>
    [Theory]
    [InlineData(7003L, true, 70005L)]
    [InlineData(999L, true, 0L)]
    [InlineData(-999L, true, 0L)]
    [InlineData(7003L, false, 0L)]
    public void TheKeyIsTheConfigEntityIdTimes10000PlusTheMap(long gameEntityId, bool player, long key)
    {
        m_world.HasPlayer = player;
        Assert.Equal(key, m_manager.GetLimitConfigKeyId(new EntityCommon { gameEntityId = gameEntityId }));
    }

    /// <summary>
    /// The pairs want task 101 in state 2 and task 102 in state 3. Logic -1 limits when both match,
    /// 1 when neither does, 0 unless both do, and another value such as 5 when at least one does.
    /// With states 2 and 0 one pair matches, so -1 and 1 let the entity through while 0 limits it.
    /// </summary>
    [Theory]
    [InlineData(-1, 2, 3, true)]
    [InlineData(-1, 2, 0, false)]
    [InlineData(1, 0, 0, true)]
    [InlineData(1, 2, 0, false)]
    [InlineData(0, 2, 3, false)]
    [InlineData(0, 2, 0, true)]
    [InlineData(5, 0, 3, true)]
    [InlineData(5, 0, 0, false)]
    public void TaskPairsLimitByTheirLogicType(int logic, int state101, int state102, bool limited)
    {
        m_world.Tasks[101] = state101;
        m_world.Tasks[102] = state102;
        var pairs = new List<TaskValue> { new() { taskId = 101, taskState = 2 }, new() { taskId = 102, taskState = 3 } };
        Assert.Equal(limited, LimitLoadManager.NeedLoadlimitByTaskStates(logic, pairs));
    }

    /// <summary>
    /// The defaults give key 70005, which fits entity 7003 on the fake's map 5, and a row left at
    /// its defaults limits nothing. A test therefore names just the rule it is about.
    /// </summary>
    private void Row(uint entity = 7, uint map = 5, int[]? tasks = null, int logic = 0, int level = 0, uint mapEnum = 0, int eye = 0, uint mission = 0, int times = 0) =>
        m_world.Table.Add(new worldMonsterRefresh_loadLimit
        {
            m_Id = (uint)m_world.Table.Count + 1, m_gameEntityID = entity, m_mapID = map, m_checkTask = tasks, m_checkTaskLogicType = logic,
            m_checkLevel = level, m_mapEnumID = mapEnum, m_checkEye = eye, m_mission = mission, m_collectionTime = times,
        });

    /// <summary>
    /// Option 1 limits while hawk eye is off, -1 while it is on, 2 in both states and 0 in neither.
    /// </summary>
    [Theory]
    [InlineData(1, false, true)]
    [InlineData(1, true, false)]
    [InlineData(-1, false, false)]
    [InlineData(-1, true, true)]
    [InlineData(2, true, true)]
    [InlineData(0, false, false)]
    public void TheHawkEyeOptionLimitsEntities(int checkEye, bool hawkEye, bool limited)
    {
        Row(eye: checkEye);
        m_world.HawkEye = hawkEye;
        Assert.Equal(limited, m_manager.IsEntityLimited(Entity(1, 7003)));
    }

    /// <summary>
    /// A mapEnum of 3 limits outside space type 3, and 0 turns that rule off. The level rule is a
    /// strict comparison against 4, so level 3 is limited and level 4 is not.
    /// </summary>
    [Theory]
    [InlineData(3u, 3, 10u, 5u, false)]   // own home
    [InlineData(3u, 0, 10u, 5u, true)]    // elsewhere
    [InlineData(0u, 0, 3u, 5u, true)]     // below the row's level
    [InlineData(0u, 0, 4u, 5u, false)]    // at the row's level
    [InlineData(0u, 0, 3u, 6u, false)]    // another map: no row for the key
    public void SpaceTypeLevelAndMapRulesComeInOrder(uint mapEnum, int spaceType, uint level, uint mapId, bool limited)
    {
        Row(level: 4, mapEnum: mapEnum);
        m_world.SpaceType = spaceType;
        m_world.Level = level;
        m_world.MapId = mapId;
        Assert.Equal(limited, m_manager.IsEntityLimited(Entity(1, 7003)));
    }

    /// <summary>
    /// The row asks for 5 gatherings of entity 7, counted in the extra JSON of task 300. A count
    /// may be a number or a numeric string. A missing entity, a wrong shape or unreadable text
    /// counts as not reached and must not throw.
    /// </summary>
    [Theory]
    [InlineData("{\"gameEntityDict\":{\"7\":5}}", true)]
    [InlineData("{\"gameEntityDict\":{\"7\":\"6\"}}", true)]
    [InlineData("{\"gameEntityDict\":{\"7\":4}}", false)]
    [InlineData("{\"gameEntityDict\":{\"8\":9}}", false)]
    [InlineData("{\"gameEntityDict\":{\"7\":\"many\"}}", false)]
    [InlineData("{\"gameEntityDict\":[7]}", false)]
    [InlineData("not json", false)]
    [InlineData("", false)]
    public void GatheringOftenEnoughLimits(string json, bool limited)
    {
        Row(mission: 300, times: 5);
        m_world.ExtraJson[300] = json;
        Assert.Equal(limited, m_manager.IsEntityLimited(Entity(1, 7003)));
    }

    /// <summary>
    /// The list is read as id and state pairs: 101 with 2 is kept, the lone 102 is dropped with one
    /// logged error. The row for entity 8 still loads, which makes two entries.
    /// </summary>
    [Fact]
    public void AnOddTaskListKeepsItsPairsAndTheRestOfTheTable()
    {
        using var log = new LogCapture();
        Row(tasks: [101, 2, 102], logic: -1);
        Row(entity: 8);
        var config = m_manager.gameEntityIdAndMapIdGetConfig;
        Assert.Equal(2, config.Count);
        Assert.Single(config[70005].tasks);
        Assert.Equal((101u, (byte)2), (config[70005].tasks[0].taskId, config[70005].tasks[0].taskState));
        Assert.Single(log.Errors, e => e.Contains("odd m_checkTask", StringComparison.Ordinal));
    }

    /// <summary>
    /// The last two rows share key 70005, so one entry remains and its level is 9, from the row
    /// added last.
    /// </summary>
    [Fact]
    public void RowsWithoutEntityOrMapAreIgnoredAndALaterRowReplacesAnEarlierOne()
    {
        Row(entity: 0);
        Row(map: 0);
        Row(level: 3);
        Row(level: 9);
        var config = m_manager.gameEntityIdAndMapIdGetConfig;
        Assert.Equal(9u, Assert.Single(config).Value.level);
    }

    [Fact]
    public void AnEntityThatStopsBeingLimitedIsAnnouncedOnceAndLeavesTheList()
    {
        Row(eye: 1);
        var en = Entity(1, 7003);
        var other = Entity(2, 9003);   // no row: never watched
        m_manager.EntityInSight(en);
        m_manager.EntityInSight(other);
        Assert.Equal([1], m_manager.m_watchEntityList.Keys);

        // With hawk eye off, option 1 limits the entity: its view is removed and nothing is
        // announced.
        m_manager.CheckEntitiesLimited();
        Assert.Equal([1], m_manager.m_limitedEntityList.Keys);
        Assert.Equal([1], m_world.RemovedViews);
        Assert.Empty(m_entered);

        // The hawk-eye event makes the manager check again. The entity is announced as it leaves
        // the limited list, so a second event finds nothing to announce.
        m_world.HawkEye = true;
        EventMgr.Instance.SendEvent(EventDef.EVENT_CHANGEHAWKEYESTATE, []);
        Assert.Empty(m_manager.m_limitedEntityList);
        Assert.Same(en, Assert.Single(m_entered)[0]);
        EventMgr.Instance.SendEvent(EventDef.EVENT_CHANGEHAWKEYESTATE, []);
        Assert.Single(m_entered);

        m_manager.EntityOutSight(1);
        Assert.Empty(m_manager.m_watchEntityList);
    }

    [Fact]
    public void AGoneEntityLeavesTheLimitedListWithoutAnAnnouncement()
    {
        // Option 2 limits whatever the hawk-eye state, so the entity can leave the list here only
        // because the world no longer finds it.
        Row(eye: 2);
        var en = Entity(1, 7003);
        m_manager.AddLimitedEntity(en);
        m_world.Entities.Clear();
        m_manager.CheckEntitiesLimited();
        Assert.Empty(m_manager.m_limitedEntityList);
        Assert.Empty(m_entered);
    }

    [Fact]
    public void FiltersSwitchTheirObjectsAndReportTheirTasksOnce()
    {
        var root = new SceneObject("root");
        var plain = new SceneObject("plain", root.Transform).Add<LimitLoadFilter>();
        var eye = new SceneObject("eye", root.Transform).Add<LimitLoadFilter>();
        eye.m_hawkEyeOption = 1;
        var task = new SceneObject("task", root.Transform).Add<LimitLoadFilter>();
        task.m_limitOption = -1;
        task.m_taskValues.Add(new TaskValue { taskId = 11, taskState = 1 });
        task.m_taskValues.Add(new TaskValue { taskId = 12, taskState = 1 });
        m_world.Tasks[11] = m_world.Tasks[12] = 1;
        // Starts inactive to show that the search under the root also reaches filters on inactive
        // objects.
        task.Object.Activate(false);

        m_manager.CheckSceneObjLimitLoadFilters(root.Transform);
        Assert.Equal((true, false, false), (plain.Object.SelfActive, eye.Object.SelfActive, task.Object.SelfActive));
        // Tasks are reported last pair first, and the second check below adds no repeats.
        Assert.Equal([12u, 11u], m_world.ReportedTasks);
        Assert.Equal(3, m_manager.m_allLimitedFilters.Count);

        // Hawk eye lifts the limit on the eye object, and task 12 leaving state 1 breaks the
        // both-match rule of option -1, so both objects come back on.
        m_world.HawkEye = true;
        m_world.Tasks[12] = 0;
        m_manager.CheckSceneObjLimitLoadFilters(root.Transform);
        Assert.Equal((true, true, true), (plain.Object.SelfActive, eye.Object.SelfActive, task.Object.SelfActive));
        Assert.Equal(2, m_world.ReportedTasks.Count);

        // Hawk eye off would hide the eye object again, so its staying active shows that the
        // switch overrides the rules. The second call applies them again without a separate check.
        m_world.HawkEye = false;
        m_manager.ChangeLoadlimiteSwitch();     // nothing is limited now
        Assert.True(eye.Object.SelfActive);
        m_manager.ChangeLoadlimiteSwitch();
        Assert.False(eye.Object.SelfActive);

        // A destroyed filter drops out of the list at the next full check, taking it from 3 to 2.
        EngineObject.DestroyNow(eye.Object);
        m_host.Step();
        m_manager.CheckAllSceneObjLimitFilters();
        Assert.Equal(2, m_manager.m_allLimitedFilters.Count);
    }

    [Fact]
    public void ResetKeepsTheWatchedEntities()
    {
        // The row is needed for the entity to be watched at all; since it limits nothing, the test
        // puts the entity in the limited list by hand.
        Row();
        var en = Entity(1, 7003);
        m_manager.EntityInSight(en);
        m_manager.AddLimitedEntity(en);
        m_manager.ResetData();
        Assert.Empty(m_manager.m_limitedEntityList);
        Assert.Single(m_manager.m_watchEntityList);
    }
}
