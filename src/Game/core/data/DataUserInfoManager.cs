/*
 * Holds client-side state about the signed-in player and keeps it current from bus events,
 * property writes and the script side. The first use of Instance runs the constructor, which
 * resets the state and then registers the handlers, each wrapped by Guarded so that a bad argument
 * is logged instead of thrown into the dispatch. ResetData can be called again later and returns
 * session state to its defaults without touching the registrations. Some properties do more than
 * store: they send events, inform the player's view or turn an absolute time into seconds left.
 * Configuration values and script mirrors are looked up on first need and then kept.
 */
using System.Globalization;
using Engine;
using Game.Config;
using Game.Entity;
using Game.Navigation;
using Game.Net;
using Game.Util;
using Ravel;

namespace Game.Core;

/// <summary>
/// The client's own state about the signed-in player that no server entity holds: navigation, riding and tutorial
/// flags, relive times, runes, reiki points, the map path, effect choices and the server's client configuration.
/// Listens on the bus from its construction on and is reset when the player returns to login or role selection.
/// </summary>
public sealed partial class DataUserInfoManager : DataManagerBase
{
    /// <summary>
    /// The two layers whose mutual collision SetRidingCollision switches as the player enters a
    /// scene.
    /// </summary>
    public const int RidingLayerA = 9;
    public const int RidingLayerB = 15;
    public const string DamageVisibleSelfPetKey = "Performance_DamageVisiable_SelfPet";
    public const string FxVisibleOtherKey = "Performance_FxVisiable_Other";

    private static DataUserInfoManager? instance;

    /// <summary>
    /// Absolute server time in seconds, not a duration; ReliveHereLeftTime subtracts the current
    /// time on reading.
    /// </summary>
    public long m_reliveHereTime;
    public long m_reliveNearbyTime;
    public bool IsVerticalMoving;
    public float NoviceGuideFloatParam = -1;
    public List<string> NoviceGuideHelpHasShowedNameList = new();
    public bool IsInFlyableArea;
    public bool m_isRidingInNavigation;
    public bool IsInFlyTutorialDungeon;
    public bool m_isAutoPathfinding;
    /// <summary>
    /// True while the setter of IsAutoPathfinding is sending its events; it stops a listener's own
    /// write of false from sending them again.
    /// </summary>
    public bool m_isPathfindingEventRunning;
    public bool m_isBirdView;
    public bool m_lastBirdView;
    public bool m_isInCatchTutorial;
    public object? m_renderConfig;
    /// <summary>
    /// Null means not read yet; WaterDepthForDrawned fills it on first use.
    /// </summary>
    public float? m_waterDepthForDrawned;
    public bool isInitTolmar;
    public MainMapNavData CurMainMapNavData = new();
    public int NetDelay = 60;
    public int RaidLeftReliveTimes = -1;
    public List<ulong> ChallengePlayers = new();
    public bool m_isLeavingSpace;
    public SceneObject? SwornBroPanel;
    public bool ShowPreStory;
    public bool m_isOnAirForSetPosition;
    public bool m_isWaitingForExitDungeonAfterCompleted;
    public List<RUNE_VAL> runeInfoList = new();
    public float? m_heightLimitForInteraction;
    /// <summary>
    /// The outer key is the block index on X and Z (see ReikiBlockSize), the inner key the point's
    /// ID.
    /// </summary>
    public Dictionary<(int x, int z), Dictionary<int, REIKI_POS_VAL>> realReikiPointDatas = new();
    public Dictionary<ushort, uint> exploredReikiPoints = new();
    public bool DisableUIForMapLoading;
    public bool TeleportByAutoNavigation;
    public bool IsDamageVisiable_SelfPet = true;
    public bool IsFxVisiable_Other = true;
    /// <summary>
    /// Null until onGetAllClientConfig receives a dictionary; until then reads give null and writes
    /// are ignored.
    /// </summary>
    public Dictionary<string, object>? ClientConfig;
    public bool isPlayingWhaleBreakCinema;
    public List<int> needUpdateNameTypeEntityIds = new();
    /// <summary>
    /// Caches colours parsed by GetNameTypeColor; ResetData empties it, so the configured text is
    /// then read again.
    /// </summary>
    public Dictionary<NameType, Color> nameTypeColors = new();
    public List<SceneObject> playableDirectorList = new();
    public const string uiTopCanvas = "UITopCanvas";
    /// <summary>
    /// The three mirrors are cached once found, and ResetData leaves them in place.
    /// </summary>
    private LuaDataUserInfoManager? _luaDataUserInfoManager;
    private LuaDataTaskInfoManager? _luaDataTaskInfoManager;
    private LuaPEXADataManager? _luaPEXADataManager;
    /// <summary>
    /// Per source, a two-item list: requests to switch on at index 0, requests to switch off at
    /// index 1.
    /// </summary>
    public Dictionary<string, List<int>> m_callRecords = new();

    /// <summary>Where the opening cut-scene waits, inactive, until the scripts play it.</summary>
    public SceneObject? cinemaParent;

    /// <summary>
    /// The first read is not a plain lookup: it builds the manager, which sends the reset's events
    /// and joins the bus.
    /// </summary>
    public static DataUserInfoManager Instance => instance ??= new DataUserInfoManager();

    private DataUserInfoManager()
    {
        // Comes before the registrations, so none of the handlers below can see the events that
        // the reset sends.
        ResetData();
        var bus = EventMgr.Instance;
        bus.RegistListener(EventDef.EVENT_NET_ON_UPDATE_RUNE_IDS, Guarded(nameof(OnUpdateRuneIds), OnUpdateRuneIds));
        bus.RegistListener(EventDef.EVENT_NET_ON_REMOVE_RUNE_IDS, Guarded(nameof(OnRemoveRuneIds), OnRemoveRuneIds));
        bus.RegistListener(EventDef.EVENT_ON_GET_RIDE_ON_FOLLOW, Guarded(nameof(OnGetRideOnFollow), OnGetRideOnFollow));
        bus.RegistListener(EventDef.EVENT_NET_DELAY, Guarded(nameof(OnNetDelay), OnNetDelay));
        bus.RegistListener(EventDef.EVENT_NET_ON_LEAVE_SPACE_PLAYER, Guarded(nameof(OnLeaveSpace), OnLeaveSpace));
        bus.RegistListener(EventDef.EVENT_NET_ON_ENTER_SCENE_PLAYER, Guarded(nameof(OnEnterScene), OnEnterScene));
        bus.RegistListener(EventDef.EVENT_NET_ON_DUNGEON_COMPLETED, Guarded(nameof(OnDungeonCompleted), OnDungeonCompleted));
        bus.RegistListener(EventDef.EVENT_STORY_START, Guarded(nameof(OnStoryStart), OnStoryStart));
        bus.RegistListener(EventDef.EVENT_STORY_END, Guarded(nameof(OnStoryEnd), OnStoryEnd));
        bus.RegistListener(EventDef.EVENT_FIGHT_INIT_SCENE, Guarded(nameof(OnFightInitScene), OnFightInitScene));
    }

    /// <summary>Forgets the manager, so that the next use builds a new one on the current bus.</summary>
    internal static void ResetForTests() => instance = null;

    /// <summary>
    /// Arguments come from the server and the scripts: one that does not fit is logged and ignored here, so that it
    /// cannot end the rest of the event's dispatch.
    /// </summary>
    private static EventDelegate Guarded(string name, EventDelegate handler) => args =>
    {
        try
        {
            // Handlers index into args after checking its length, so a null array is replaced with
            // an empty one first.
            handler(args ?? EventMgr.EmptyArgs);
        }
        catch (Exception ex)
        {
            Log.Error($"player data: {name} ignored bad event arguments [{Describe(args)}]: {ex.Message}");
        }
    };

    /// <summary>
    /// Lists each argument with its type for the log, since the type is often what did not fit: 3
    /// and a null read as "3 (Int32), nil".
    /// </summary>
    private static string Describe(object[]? args) =>
        args == null ? "" : string.Join(", ", args.Select(a => a == null ? "nil" : $"{a} ({a.GetType().Name})"));

    /// <summary>
    /// Runs from the constructor as well as on later resets, so it must work before any player or
    /// post-processing manager exists. Fields it does not assign, such as NetDelay and
    /// ClientConfig, keep their values.
    /// </summary>
    public override void ResetData()
    {
        // Writes the field, not the property, because the property would announce the end of a
        // pathfinding run to its listeners.
        m_isAutoPathfinding = false;
        m_reliveHereTime = 0;
        m_reliveNearbyTime = 0;
        // Replaced by a new object rather than emptied, so code that kept the old reference no
        // longer sees the current path.
        CurMainMapNavData = new MainMapNavData();
        ChallengePlayers.Clear();
        realReikiPointDatas.Clear();
        exploredReikiPoints.Clear();

        var bus = EventMgr.Instance;
        bus.SendEvent(EventDef.EVENT_UI_MAP_RESETMAPTAGDATA, []);
        bus.SendEvent(EventDef.EVENT_UI_CLEARSTATISTICS, []);
        bus.SendEvent(EventDef.EVENT_NOVICEGUIDE_RESTART, []);

        m_isInCatchTutorial = false;
        m_isLeavingSpace = false;
        RaidLeftReliveTimes = -1;
        m_isOnAirForSetPosition = false;

        if (Nimbrel.PostProcess.PostProcessManager.Instance is { } post)
        {
            post.UseGlobalHawkEye = false;
            post.CachedDunTimeFreezeFlag = false;
            post.IsInDunTimeFreeze = false;
        }
        // Only a stored 1 counts as shown; any other number switches the effect off.
        IsDamageVisiable_SelfPet = ReadSetting(DamageVisibleSelfPetKey) == 1;
        IsFxVisiable_Other = ReadSetting(FxVisibleOtherKey) == 1;
        Game.Ui.UIHudManager.Instance?.ResetHudShowStateNumber();

        NoviceGuideHelpHasShowedNameList.Clear();
        isPlayingWhaleBreakCinema = false;
        needUpdateNameTypeEntityIds.Clear();
        nameTypeColors.Clear();
        // Only forgets the timelines; stopping and destroying them is the work of
        // ClearPlayableDirector.
        playableDirectorList.Clear();
    }

    // The manager may be first used before an engine host runs (by a test, a tool); the defaults hold then.
    private static int ReadSetting(string key)
    {
        try
        {
            return SettingsStore.GetInt(key, 1);
        }
        catch (InvalidOperationException)
        {
            return 1;
        }
    }

    public bool IsAutoPathfinding
    {
        get => m_isAutoPathfinding;
        // Writing false sends both end-of-pathfinding events, even if the flag was already false;
        // writing true sends nothing. The value is stored before the events go out, so listeners
        // read the new state.
        set
        {
            m_isAutoPathfinding = value;
            if (value || m_isPathfindingEventRunning) return;
            m_isPathfindingEventRunning = true;
            try
            {
                EventMgr.Instance.SendEvent(EventDef.EVENT_PATHFIND_ENDPATHFIND, []);
                EventMgr.Instance.SendEvent(EventDef.EVENT_FIGHT_ON_PATHFINDING, [false]);
            }
            finally
            {
                // In a finally block because a throwing listener would otherwise leave the guard
                // set, and no later stop would be announced.
                m_isPathfindingEventRunning = false;
            }
        }
    }

    /// <summary>
    /// A write also passes the flag to the player's view if there is one. OnGetRideOnFollow sets
    /// the field directly, so a value that arrives by event is not passed on again.
    /// </summary>
    public bool IsRidingInNavigation
    {
        get => m_isRidingInNavigation;
        set
        {
            m_isRidingInNavigation = value;
            ViewEntityManager.Instance?.Player?.SetFollowRideFlag(value ? (byte)1 : (byte)0);
        }
    }

    /// <summary>
    /// Whole seconds, rounded down by integer division: 12,999 ms gives 12.
    /// </summary>
    private static long ServerNowS => KBEngineTime.GetServerRealTimeMS() / 1000;

    /// <summary>Read: seconds left (may be negative). Write: the absolute server time, as the server sends it.</summary>
    public long ReliveHereLeftTime
    {
        // With a stored time of 1000 and the server at 990 this reads 10, and at 1005 it reads -5.
        // What is read is therefore never what was written, so do not write a read value back.
        get => m_reliveHereTime - ServerNowS;
        set => m_reliveHereTime = value;
    }

    public long ReliveNearbyLeftTime
    {
        get => m_reliveNearbyTime - ServerNowS;
        set => m_reliveNearbyTime = value;
    }

    /// <summary>
    /// Looked up once and then kept, including the 0 used when the setting is missing.
    /// </summary>
    public float WaterDepthForDrawned =>
        m_waterDepthForDrawned ??= ConfigDataMP.Getmounts_set()?.GetfloatVal(mounts_set.float_beDrownLimit) ?? 0;

    public float HeightLimitForInteraction =>
        m_heightLimitForInteraction ??= ConfigDataMP.Getmounts_set()?.GetfloatVal(mounts_set.float_highLimitWhenInterface) ?? 0;

    /// <summary>Lowest height a living player can stand at.</summary>
    public const float IllegalAreaHeight = -500;

    /// <summary>The player is in deep water, below the world, or above no ground at all.</summary>
    public bool DeadInIllegalArea
    {
        // Judges only the place, not whether the player is alive, and is false without a player.
        // The ground query comes last, so it runs only when the water and height tests have not
        // already decided.
        get
        {
            var player = ViewEntityManager.Instance?.Player;
            if (player == null) return false;
            var pos = player.Position;
            return NavUtility.IsInDeepWaterArea(pos, WaterDepthForDrawned)
                || pos.Y < IllegalAreaHeight
                || !MyUtils.GetNearestHitInGround(pos, out _, 1000);
        }
    }

    public int GetGuildBattleSignUpNPCId() =>
        SignUpNpc(ConfigDataMP.GetguildBattle_set()?.GetuintVal(guildBattle_set.uint_signUp_NPCid) ?? 0);

    public int GetGuildLeagueNPCId() =>
        SignUpNpc(ConfigDataMP.Getbanghuiliansai_set()?.GetuintVal(banghuiliansai_set.uint_signUp_NPCid) ?? 0);

    /// <summary>
    /// The configured id names a map entity, not the NPC itself, so it is translated to that
    /// entity's EntityID; 0 means the entity was not found.
    /// </summary>
    private static int SignUpNpc(uint id) => MapEntityOrNull(7000, (int)id)?.EntityID ?? 0;

    /// <summary>
    /// Anything but a dictionary of this exact type, null included, discards the configuration held
    /// so far.
    /// </summary>
    public void onGetAllClientConfig(object? jsonObj) => ClientConfig = jsonObj as Dictionary<string, object>;

    public void SetClientConfig(string key, object value)
    {
        // Only overwrites keys that the configuration already has; an unknown key is ignored
        // rather than added.
        if (ClientConfig != null && key != null && ClientConfig.ContainsKey(key)) ClientConfig[key] = value;
    }

    public object? GetClientConfig(string key) =>
        ClientConfig != null && key != null && ClientConfig.TryGetValue(key, out var v) ? v : null;

    /// <summary>
    /// A null result is not cached by ??=, so these may be read before the scripts have set their
    /// globals.
    /// </summary>
    public LuaDataUserInfoManager? luaDataUserInfoManager => _luaDataUserInfoManager ??= Mirror<LuaDataUserInfoManager>("g_DataUserInfoManager");
    public LuaDataTaskInfoManager? luaDataTaskInfoManager => _luaDataTaskInfoManager ??= Mirror<LuaDataTaskInfoManager>("g_DataTaskInfoManager");
    public LuaPEXADataManager? luaPEXADataManager => _luaPEXADataManager ??= Mirror<LuaPEXADataManager>("g_PEXADataManager");

    // A global the scripts have not set yet gives null and is looked up again next time.
    private static T? Mirror<T>(string global) where T : class
    {
        var table = RavelManager.Instance?.GetGlobalTableFromEnv(global);
        if (table == null) return null;
        try
        {
            return table.Cast<T>();
        }
        catch (Exception ex)
        {
            // A failed cast also yields null, so it is tried and logged again at the next read.
            Log.Error($"player data: the Lua global {global} does not answer {typeof(T).Name}: {ex.Message}");
            return null;
        }
    }

    public void InitPexa() { }

    private void OnGetRideOnFollow(object[] args)
    {
        if (args.Length == 0) return;
        // Any non-zero byte means riding. A value outside 0 to 255, such as 300, throws in the
        // conversion, and the flag stays as it was.
        m_isRidingInNavigation = Convert.ToByte(args[0], CultureInfo.InvariantCulture) != 0;
    }

    private void OnNetDelay(object[] args)
    {
        if (args.Length == 0) return;
        NetDelay = Convert.ToInt32(args[0], CultureInfo.InvariantCulture);
    }

    private void OnLeaveSpace(object[] args)
    {
        // Set until OnEnterScene clears it, so it covers the whole time between two scenes.
        // Leaving also ends the wait that OnDungeonCompleted began.
        m_isLeavingSpace = true;
        m_isWaitingForExitDungeonAfterCompleted = false;
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_SET_JOYSTIC_UP, []);
    }

    private void OnEnterScene(object[] args)
    {
        m_isLeavingSpace = false;
        SetRidingCollision();
    }

    private void OnDungeonCompleted(object[] args) => m_isWaitingForExitDungeonAfterCompleted = true;

    /// <summary>On a map that forbids flying the riding layers keep colliding; elsewhere only while riding or flying they do not.</summary>
    private static void SetRidingCollision()
    {
        var player = ViewEntityManager.Instance?.Player;
        // Without a player the collision matrix keeps whatever the last call set.
        if (player == null) return;
        var space = MyUtils.PlayerInfo()?.spaceNo ?? 0;
        bool ignore = player.IsRiding || player.IsFlying;
        try
        {
            var (record, found) = ConfigDataMP.GetgamePlay_gamePlay(MyUtils.GetMapId(space));
            // The map's rule overrides the player's state: someone riding onto a map with m_ifFly
            // 0 goes from true to false, and the layers collide. A map without a record leaves the
            // riding state in charge.
            if (found && record.m_ifFly <= 0) ignore = false;
        }
        catch (Exception ex)
        {
            Log.Warning($"player data: the gameplay table is not available ({ex.Message}); riding collision follows the riding state");
        }
        // Written on both outcomes, because the setting outlasts the scene and a true from the
        // last map has to be undone here.
        CollisionMatrix.Ignore(RidingLayerA, RidingLayerB, ignore);
    }
}
