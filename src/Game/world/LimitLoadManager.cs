/*
 * Applies the same task-state and hawk-eye rules along two paths, one for server entities and one
 * for scene objects carrying a LimitLoadFilter. EntityInSight puts an entity with a config row on
 * the watch list, and CheckEntitiesLimited adds watched entities that the rules limit to the
 * limited list and announces those that are released. CheckSceneObjLimitLoadFilters registers the
 * filters under a scene root, and CheckAllSceneObjLimitFilters later switches their objects on or
 * off. Level, scene, hawk-eye, task and permit changes lead to CheckLoadLimitNow, which runs both
 * passes. Client state is read through the static World.
 */
using System.Text;
using System.Text.Json;
using Engine;
using Game.Core;
using Game.Net;

namespace Game.World;

/// <summary>
/// Decides which server entities get no view and which client-placed scene objects are switched off, from the
/// limit-load rows, task states, the player's level and space and the global hawk-eye switch, and re-decides on
/// every change of those.
/// </summary>
public sealed partial class LimitLoadManager : Behaviour
{
    /// <summary>
    /// Property of a task's extra JSON that maps entity ids to gathered counts, read by
    /// GatheredEnough.
    /// </summary>
    public const string GameEntityDictKey = "gameEntityDict";

    public static LimitLoadManager? instance;

    public static LimitLoadManager? Instance => instance;

    /// <summary>What the rules read of the running client; tests give their own.</summary>
    public static ILimitLoadWorld World { get; set; } = new LimitLoadWorld();

    public readonly Dictionary<int, EntityCommon> m_limitedEntityList = new();
    public readonly Dictionary<int, EntityCommon> m_watchEntityList = new();
    /// <summary>
    /// Ids found limited in the current pass only; CheckEntitiesLimited fills it in its first loop
    /// and reads it in its second.
    /// </summary>
    private readonly List<int> m_sureToLimitEntityIdList = new();
    public readonly List<LimitLoadFilter> m_allLimitedFilters = new();
    private readonly StringBuilder m_tempString = new(100);
    /// <summary>
    /// While false, both checks answer "not limited", so the next pass releases what was held back.
    /// </summary>
    public bool permitLoadlimit = true;
    private readonly List<LimitLoadFilter> m_tempListForLimitLoadFilter = new(32);
    private Dictionary<long, LimitLoadConfigData>? _gameEntityIdAndMapIdGetConifig;

    /// <summary>
    /// Built from the rows on first use and then kept, so rows that change afterwards are not
    /// picked up.
    /// </summary>
    public Dictionary<long, LimitLoadConfigData> gameEntityIdAndMapIdGetConfig => _gameEntityIdAndMapIdGetConifig ??= BuildConfig(World.Rows());

    protected override void OnAwake()
    {
        // The first instance wins; a later one must not take over the lists that callers reach
        // through Instance.
        if (instance != null) return;
        instance = this;
        BuildHawkEyeProsBlocks(UIConstSource());
    }

    protected override void OnDestroyed()
    {
        // Only the registered instance clears the reference, so destroying a duplicate leaves the
        // real one reachable.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void OnEnabled()
    {
        EventMgr.Instance.RegistListener(EventDef.EVENT_CHANGEHAWKEYESTATE, OnHandleHawkEyeSwitchChanged);
        EventMgr.Instance.RegistListenerDelay(EventDef.EVENT_FIGHT_INIT_SCENE_FINISH, OnHandleLoadSceneFinished);
        EventMgr.Instance.RegistListenerDelay(EventDef.EVENT_UI_CHANGE_LEVEL, OnHandlePlayerLevelChange);
    }

    protected override void OnDisabled()
    {
        // Each removal mirrors a registration in OnEnabled, including the plain or delayed
        // variant; keep the two methods in step.
        EventMgr.Instance.UnRegistListener(EventDef.EVENT_CHANGEHAWKEYESTATE, OnHandleHawkEyeSwitchChanged);
        EventMgr.Instance.UnRegistListenerDelay(EventDef.EVENT_FIGHT_INIT_SCENE_FINISH, OnHandleLoadSceneFinished);
        EventMgr.Instance.UnRegistListenerDelay(EventDef.EVENT_UI_CHANGE_LEVEL, OnHandlePlayerLevelChange);
    }

    /// <summary>The rows with both a game entity id and a map id, keyed by entity id × 10000 + map id; a later row replaces an earlier one.</summary>
    public static Dictionary<long, LimitLoadConfigData> BuildConfig(IEnumerable<Config.worldMonsterRefresh_loadLimit> rows)
    {
        var map = new Dictionary<long, LimitLoadConfigData>();
        foreach (var r in rows)
        {
            // Both ids form the key, so a row lacking either could not be looked up.
            if (r.m_gameEntityID == 0 || r.m_mapID == 0) continue;
            var pairs = r.m_checkTask ?? [];
            var data = new LimitLoadConfigData
            {
                id = (int)r.m_Id,
                operateType = pairs.Length > 0 ? r.m_checkTaskLogicType : 0,
                level = (uint)Math.Max(0, r.m_checkLevel),
                mapId = r.m_mapID,
                AppointShowMapId = (int)r.m_mapEnumID,
                collectTaskId = (int)r.m_mission,
                collectLimitTime = r.m_collectionTime,
                checkEye = r.m_checkEye,
                hawyeyeMode = r.m_hawkeyeMode,
            };
            // An unpaired last entry has no state to compare with; it is dropped rather than failing the whole map.
            if (pairs.Length % 2 != 0)
                Dbg.ERROR_MSG("LimitLoadManager::BuildConfig: row " + r.m_Id + " has an odd m_checkTask; its last entry is ignored");
            // Entries alternate task id and state: [101, 2, 102, 3] becomes (101, 2) and (102, 3),
            // while [101, 2, 102] yields only the first pair.
            for (int i = 0; i + 1 < pairs.Length; i += 2)
                data.tasks.Add(new LimitLoadFilter.LimitLoadTaskValue { taskId = (uint)pairs[i], taskState = (byte)pairs[i + 1] });
            // Entity 1234 on map 56 gets key 12340056. Keys stay distinct only while map ids are
            // below 10000, and the cast comes first so the product is computed in 64 bits.
            map[(long)r.m_gameEntityID * 10000 + r.m_mapID] = data;
        }
        return map;
    }

    /// <summary>0 without a local player or for ids within ±999; else (id / 1000) × 10000 + the current map id.</summary>
    public long GetLimitConfigKeyId(EntityCommon en)
    {
        if (!World.TryGetPlayer(out _, out var mapId) || (en.gameEntityId >= -999 && en.gameEntityId <= 999)) return 0;
        // The division drops the last three digits before the map id is added: 1234007 on map 56
        // gives 12340056, the key BuildConfig stores for entity 1234.
        return en.gameEntityId / 1000 * 10000 + mapId;
    }

    public static long GetGamgeEntityId(EntityCommon en) => en.gameEntityId / 1000;

    /// <summary>The config template id of the entity behind a view.</summary>
    public static int GetEntityTemplateId(Game.Entity.ViewNPCBase view) => view.templetID;

    private LimitLoadConfigData? ConfigOf(EntityCommon en)
    {
        long key = GetLimitConfigKeyId(en);
        return key != 0 && gameEntityIdAndMapIdGetConfig.TryGetValue(key, out var c) ? c : null;
    }

    /// <summary>
    /// A negative id would turn into a huge unsigned one in the cast, so it gets state 0 without a
    /// lookup.
    /// </summary>
    public int GetTaskStateId(int taskId) => taskId < 0 ? 0 : World.GetTaskState((uint)taskId);

    /// <summary>True meaning "limit": -1 all pairs match, 0 some does not, 1 none does, other values some does.</summary>
    public static bool NeedLoadlimitByTaskStates(int logicType, List<LimitLoadFilter.LimitLoadTaskValue> pairs)
    {
        // With one matching and one failing pair, types -1 and 1 give false, while 0 and 2 give
        // true.
        foreach (var p in pairs)
        {
            bool match = World.GetTaskState(p.taskId) == p.taskState;
            switch (logicType)
            {
                case -1: if (!match) return false; break;
                case 0: if (!match) return true; break;
                case 1: if (match) return false; break;
                default: if (match) return true; break;
            }
        }
        // Reached when no pair settled the answer early. An empty list also ends here and would
        // limit for -1 and 1, which is why the callers test Count first.
        return logicType is -1 or 1;
    }

    /// <summary>0 never limits, 1 limits while hawk-eye is off, -1 while it is on, other values always.</summary>
    public static bool HawkEyeLimits(int option) => option switch
    {
        0 => false,
        1 => !World.UseGlobalHawkEye,
        -1 => World.UseGlobalHawkEye,
        _ => true,
    };

    public bool IsEntityLimited(EntityCommon en) => EntityLimitLoadConfigCheck(en);

    public bool EntityLimitLoadConfigCheck(EntityCommon en)
    {
        if (!permitLoadlimit) return false;
        var c = ConfigOf(en);
        // An entity without a row for the current map is not restricted.
        if (c == null) return false;
        // Despite its name, AppointShowMapId is compared with the space type, not with a map id.
        if (c.AppointShowMapId != 0 && World.CurrentSpaceType() != c.AppointShowMapId) return true;
        // The result can be ignored: without a player ConfigOf has already returned null.
        World.TryGetPlayer(out var level, out var mapId);
        if (c.mapId != 0 && mapId != c.mapId) return false;
        // Level 0 means no level rule; with level 30 a player at 29 is limited and one at 30 is
        // not.
        if (c.level != 0 && level < c.level) return true;
        if (c.tasks.Count > 0 && NeedLoadlimitByTaskStates(c.operateType, c.tasks)) return true;
        if (HawkEyeLimits(c.checkEye)) return true;
        return GatheredEnough(c, en);
    }

    private static bool GatheredEnough(LimitLoadConfigData c, EntityCommon en)
    {
        // Both a task and a count are needed; zero in either switches this rule off.
        if (c.collectTaskId == 0 || c.collectLimitTime == 0) return false;
        var json = World.GetTaskExtraJson(c.collectTaskId);
        if (string.IsNullOrEmpty(json)) return false;
        try
        {
            // Nesting deeper than 16 throws JsonException, which counts as not gathered, like
            // malformed text.
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 16 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty(GameEntityDictKey, out var dict) || dict.ValueKind != JsonValueKind.Object
                || !dict.TryGetProperty(GetGamgeEntityId(en).ToString(System.Globalization.CultureInfo.InvariantCulture), out var v))
                return false;
            // The count may be stored as 3 or "3". Text that is not a whole number counts as 0;
            // with a limit of 3, a count of 2 keeps the entity and 3 limits it.
            var text = v.ValueKind == JsonValueKind.String ? v.GetString() : v.GetRawText();
            int count = int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : 0;
            return count >= c.collectLimitTime;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>
    /// Filters carry their own task pairs and hawk-eye option, so no config row, level or map is
    /// involved.
    /// </summary>
    public bool SceneObjLimitedLoadConfigCheck(LimitLoadFilter filter)
    {
        if (!permitLoadlimit) return false;
        if (filter.m_taskValues.Count > 0 && NeedLoadlimitByTaskStates(filter.m_limitOption, filter.m_taskValues)) return true;
        return HawkEyeLimits(filter.m_hawkEyeOption);
    }

    public void EntityInSight(EntityCommon en)
    {
        // The row is looked up with the player's map at this moment, so an entity seen before the
        // player exists is not watched.
        if (ConfigOf(en) != null) m_watchEntityList.TryAdd(en.id, en);
    }

    public void EntityOutSight(int id)
    {
        // Leaving both lists keeps a later pass from announcing an entity that is out of sight.
        m_watchEntityList.Remove(id);
        m_limitedEntityList.Remove(id);
    }

    public void AddLimitedEntity(EntityCommon en) => m_limitedEntityList[en.id] = en;

    public void CheckEntitiesLimited()
    {
        m_sureToLimitEntityIdList.Clear();
        // Iterates over a copy of the keys, so changes to the dictionary during the loop cannot
        // disturb it.
        var watched = m_watchEntityList.Keys.ToArray();
        for (int i = watched.Length - 1; i >= 0; i--)
        {
            var en = World.FindEntity(watched[i]);
            if (en == null || !EntityLimitLoadConfigCheck(en)) continue;
            m_sureToLimitEntityIdList.Add(en.id);
            AddLimitedEntity(en);
            World.RemoveViewEntity(en.id);
        }
        var limited = m_limitedEntityList.Keys.ToArray();
        for (int i = limited.Length - 1; i >= 0; i--)
        {
            // A listener of an event sent earlier in this loop may already have removed the entry.
            if (!m_limitedEntityList.ContainsKey(limited[i])) continue;
            var en = World.FindEntity(limited[i]);
            // Only ids confirmed by the first loop stay, so an entity added through
            // AddLimitedEntity but not watched is released here.
            if (en != null && m_sureToLimitEntityIdList.Contains(limited[i])) continue;
            // Removed before the event goes out, so listeners no longer find the entity in the
            // limited list.
            m_limitedEntityList.Remove(limited[i]);
            // An entity that is gone gets no enter-world announcement: its view would belong to nothing.
            if (en != null) EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_ENTER_WORLD, [en]);
        }
    }

    public void CheckAllSceneObjLimitFilters()
    {
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = m_allLimitedFilters.Count - 1; i >= 0; i--)
        {
            var f = m_allLimitedFilters[i];
            if (EngineObject.IsAlive(f) && EngineObject.IsAlive(f.Object)) f.Object.Activate(!SceneObjLimitedLoadConfigCheck(f));
            else m_allLimitedFilters.RemoveAt(i);
        }
    }

    public void CheckSceneObjLimitLoadFilters(Transform root)
    {
        if (!EngineObject.IsAlive(root)) return;
        m_tempListForLimitLoadFilter.Clear();
        // Inactive objects are included because a limited object is itself inactive and must still
        // be found.
        root.Object.FindAllInTree(m_tempListForLimitLoadFilter, includeInactive: true);
        foreach (var f in m_tempListForLimitLoadFilter)
        {
            bool limited = SceneObjLimitedLoadConfigCheck(f);
            f.Object.Activate(!limited);
            if (!limited) World.SetHawkEyeMaterials(f.Object, f.m_hawkEyeValue);
            // Registering once keeps repeated scans of the same root from adding a filter or
            // handing over its task ids again.
            if (!m_allLimitedFilters.Contains(f))
            {
                m_allLimitedFilters.Add(f);
                for (int i = f.m_taskValues.Count - 1; i >= 0; i--) World.AddLoadLimitTaskId(f.m_taskValues[i].taskId);
            }
            World.SetHawkEyeMaterials(f.Object, f.m_hawkEyeValue);
        }
        // Emptied so the reused list does not keep references to scene objects between scans.
        m_tempListForLimitLoadFilter.Clear();
    }

    private void CheckLoadLimitNow()
    {
        CheckEntitiesLimited();
        CheckAllSceneObjLimitFilters();
    }

    public void UpdateLoadLimitNowByTaskChange(bool changed)
    {
        if (changed) CheckLoadLimitNow();
        // Runs even when changed is false, but only while hawk-eye is on.
        if (World.UseGlobalHawkEye) CheckViewEntitysHawkEyeState();
    }

    public void OnHandleHawkEyeSwitchChanged(object[] args)
    {
        CheckLoadLimitNow();
        CheckViewEntitysHawkEyeState();
    }

    private void OnHandleLoadSceneFinished(object[] args) => CheckLoadLimitNow();

    private void OnHandlePlayerLevelChange(object[] args) => CheckLoadLimitNow();

    public void ChangeLoadlimiteSwitch()
    {
        permitLoadlimit = !permitLoadlimit;
        // Rechecking at once makes the new switch value take effect without waiting for another
        // event.
        CheckLoadLimitNow();
    }

    /// <summary>Clears the held-back entities and the registered filters; the watched entities stay.</summary>
    public void ResetData()
    {
        // No enter-world events are sent here, so entities cleared this way are not announced;
        // those still watched and limited return on the next pass.
        m_limitedEntityList.Clear();
        m_allLimitedFilters.Clear();
    }

    /// <summary>Composes the diagnostic dump section by section; nothing is shown.</summary>
    public void ShowAllEntityLimitInfo()
    {
        World.TryGetPlayer(out _, out var mapId);
        foreach (var list in new[] { m_limitedEntityList, m_watchEntityList })
        {
            m_tempString.Clear();
            foreach (var (id, en) in list) m_tempString.Append(id).Append(' ').Append(GetGamgeEntityId(en)).Append(' ').Append(mapId).Append('\n');
            m_tempString.Clear();
        }
    }
}
