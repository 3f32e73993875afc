using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using Game.Core;
using Game.Util;

namespace Game.Navigation;

/// <summary>
/// Takes the local player to a position on any map: the action of the player's current space leaves and enters
/// spaces through the player view's requests, and the last leg walks with the path-find command. The first
/// manager that wakes in an engine context is the one; later ones stay inert.
/// </summary>
public sealed partial class NavCrossSceneManager : Behaviour
{
    private static readonly ConditionalWeakTable<EngineContext, NavCrossSceneManager> s_instances = new();

    /// <summary>The manager of the current engine context; none before the first one woke.</summary>
    public static NavCrossSceneManager? Instance => s_instances.TryGetValue(EngineContext.Current, out var m) ? m : null;

    /// <summary>The player view's space requests.</summary>
    public static INavSpaceRequests Requests { get; set; } = new PlayerSpaceRequests();

    /// <summary>Entry points of maps and the refusal messages.</summary>
    public static INavSpaceConfig SpaceConfig { get; set; } = new ConfigDataMPNavSpaceConfig();

    /// <summary>The scripts' guild-battle map whose area holds a position (1 or more), and whether a guild battle runs.</summary>
    public static Func<Vector3, uint> GetGuildBattleMapId { get; set; } = _ => 0;
    public static Func<bool> IsInGuildBattleState { get; set; } = () => false;

    /// <summary>Whether the selected NPC is in an interaction (no trip starts then).</summary>
    public static Func<bool> IsNpcInInteraction { get; set; } = () => false;

    public readonly Dictionary<GameSceneType, ISpaceAction> m_spaceActions = new();

    public int m_pathFindingLineNo = -1;
    public uint m_currentNavMapId;
    public ulong m_currentNavExtraId;
    public string? NavTaskName { get; set; }
    public sbyte? NavLineNo { get; set; }
    public ulong? NavGuildUUID { get; set; }
    public string? NavGuildName { get; set; }
    public uint? NavTaskId { get; set; }
    public ulong? NavGbId { get; set; }
    public bool m_needMove = true;
    public EventDelegate? m_navigateToPosition;
    public Routine? m_prepareToFinishRoutine;
    public bool m_isForceTeleport;
    public Action? m_navigateToPositionDelay;
    public Action<uint, Action, bool, bool>? m_enterDungeonCallback;
    public readonly List<Vector3> m_pathPointsList = new(512);
    public Vector3 m_lastSrcPos, m_lastDstPos;
    private bool m_hasLastRoute;

    private bool m_inert;

    /// <summary>True from a scene switch's start to its scene's initialisation; a navigation waits meanwhile.</summary>
    public bool IsSceneLoading { get; private set; }

    /// <summary>Creates the one manager of this engine context on a hidden object kept across loads, if none exists.</summary>
    public static NavCrossSceneManager InitStaticInstance()
    {
        if (Instance is { } existing && EngineObject.IsAlive(existing)) return existing;
        var go = new SceneObject(nameof(NavCrossSceneManager)) { IsHidden = true };
        go.KeepAcrossLoads();
        return go.Add<NavCrossSceneManager>();
    }

    protected override void OnAwake()
    {
        if (Instance is { } other && EngineObject.IsAlive(other))
        {
            m_inert = true;
            return;
        }
        s_instances.AddOrUpdate(EngineContext.Current, this);
        Object.KeepAcrossLoads();
        InitSpaceActions();
        RegisterEvents();
    }

    /// <summary>Whether this manager is a later one that does nothing.</summary>
    public bool IsInert => m_inert;

    private void InitSpaceActions()
    {
        m_spaceActions.Clear();
        var bigWorld = new BigWorldSpaceAction();
        m_spaceActions[GameSceneType.ST_In_MainCity] = bigWorld;
        m_spaceActions[GameSceneType.ST_In_BigWorldDungeon] = new BigWorldDungeonSpaceAction(bigWorld);
        m_spaceActions[GameSceneType.ST_In_Guild] = new GuildSpaceAction(bigWorld);
        m_spaceActions[GameSceneType.ST_In_SmallWorld] = new SmallWorldSpaceAction(bigWorld);
        foreach (var type in s_dungeonTypes) m_spaceActions[type] = new DungeonSpaceAction(bigWorld);
        m_spaceActions[GameSceneType.ST_In_GuildBattle] = new GuildBattleSpaceAction(bigWorld);
    }

    private static readonly GameSceneType[] s_dungeonTypes =
    [
        GameSceneType.ST_In_Dungeon, GameSceneType.ST_In_BattleField, GameSceneType.ST_In_Jail, GameSceneType.ST_In_Tower,
        GameSceneType.ST_In_Marriage, GameSceneType.ST_In_GuildLeagueMain, GameSceneType.ST_In_GuildLeagueDeputy,
    ];

    private void RegisterEvents()
    {
        var bus = EventMgr.Instance;
        bus.RegistListener(EventDef.EVENT_NET_ON_ENTER_SCENE_PLAYER, OnHandleOnEnterScene);
        bus.RegistListener(EventDef.EVNET_NET_ON_CUR_OWNER_GBID_CHANGED, OnHomeChanged);
        bus.RegistListener(EventDef.EVNET_NET_ON_CUR_GUILD_UUID_CHANGED, OnGuildChanged);
        bus.RegistListener(EventDef.EVENT_FIGHT_INIT_SCENE, _ => IsSceneLoading = true);
        bus.RegistListener(EventDef.EVENT_FIGHT_INIT_SCENE_FINISH, _ => IsSceneLoading = false);
    }
}
