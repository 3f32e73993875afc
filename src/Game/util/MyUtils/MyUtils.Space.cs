/*
 * Answers questions about a space number by splitting it into a map id and a line number, looking
 * the map id up in the game-play config and turning the record's type and subtype into scene
 * enums. Three levels of typing build on that: general, refined and detailed, and the predicates
 * compare one of these or the bare map id with a constant. Queries about the local player go
 * through the replaceable PlayerInfo delegate and have to cope with there being no player.
 * GetGamePlayAction reads the per-map permission for an action, and DoGamePlayAction acts on its
 * answer.
 */
using System.Globalization;
using Game.Core;

namespace Game.Util;

// The helper library's space queries: map and line numbers, scene types, area rules and game-play actions.
public static partial class MyUtils
{
    // Map ids and space numbering (the shared `Config` constants).
    private const uint copiedSpaceNoStart = 10000;
    private const uint copiedSpaceInterval = 10000;
    /// <summary>
    /// These are map ids, so compare them with the result of GetMapId. A raw space number such as
    /// 60010003 would not equal 6001.
    /// </summary>
    private const uint WorldLine = 1, ShenlongNo = 6000, PrisonLine = 6001, TowerHome = 6003,
        SingleDuelNo = 6005, TeamDuelNo = 6006, GuildNo = 7000, MarriageNo = 8000, BeforeCreateRole = 4038;

    /// <summary>The local player's entity as the space queries see it; null when there is none.</summary>
    public static Func<PlayerSpaceInfo?> PlayerInfo { get; set; } = () =>
        PlayerEntitySource() is Game.Net.EntityCommon e
            ? new PlayerSpaceInfo(e.spaceNo, e.guildSpaceNo, (e as Game.Net.Avatar)?.guildUUID ?? 0, e.homeSpaceOwnerGbId, e.gbId) : null;

    /// <summary>The UI visibility rule (`UIVisiableController.IsVisiable`) by rule id.</summary>
    public static Func<uint, bool> UiVisibleRule { get; set; } = Game.Ui.UIVisiableController.IsVisiable;

    /// <summary>
    /// Numbers below 10000 are already map ids and pass through unchanged; larger ones lose their
    /// last four digits, so 6001 and 60010003 both give 6001.
    /// </summary>
    public static uint GetMapId(uint spaceNo) => spaceNo < copiedSpaceNoStart ? spaceNo : spaceNo / copiedSpaceInterval;

    public static uint GetLineNo(uint spaceNo) => spaceNo % copiedSpaceInterval;

    /// <summary>
    /// Returns -1 when there is no player or when the refined type is neither main city nor jail,
    /// so callers must test for it before using the number as a line.
    /// </summary>
    public static int GetMyLineNo()
    {
        var player = PlayerInfo();
        if (player == null) return -1;
        var type = GetSpaceType(player.spaceNo);
        return type is GameSceneType.ST_In_MainCity or GameSceneType.ST_In_Jail ? (int)GetLineNo(player.spaceNo) : -1;
    }

    public static bool IsInTargetMap(uint spaceNo, uint targetMapId) => GetMapId(spaceNo) == targetMapId;

    /// <summary>
    /// Drops the lookup's success flag, so callers cannot tell from here whether the map was found.
    /// GetSpaceTypeDetail does its own lookup because it needs that answer.
    /// </summary>
    private static GamePlayFields GamePlayRecord(uint mapId)
    {
        Config.TryGetGamePlay(mapId, out var rec);
        return rec;
    }

    /// <summary>
    /// Casts the record's m_type directly, so the enum's numbers must stay in step with the config.
    /// Space 0 is answered before any lookup.
    /// </summary>
    public static GameSceneType GetSpaceTypeGeneral(uint spaceNo) =>
        spaceNo == 0 ? GameSceneType.ST_Not_In_Scene : (GameSceneType)GamePlayRecord(GetMapId(spaceNo)).m_type;

    /// <summary>
    /// Splits the broad line type by subtype and leaves the other general types untouched. A line
    /// map with a subtype outside 1 to 3 stays ST_In_Line.
    /// </summary>
    public static GameSceneType GetSpaceType(uint spaceNo)
    {
        var general = GetSpaceTypeGeneral(spaceNo);
        if (general != GameSceneType.ST_In_Line) return general;
        return GamePlayRecord(GetMapId(spaceNo)).m_subType switch
        {
            1 => GameSceneType.ST_In_MainCity,
            2 => GameSceneType.ST_In_Jail,
            3 => GameSceneType.ST_In_GuildBattle,
            _ => GameSceneType.ST_In_Line,
        };
    }

    /// <summary>
    /// Encodes type and subtype in one number for types 2, 3 and 6: type 2 with subtype 1 becomes
    /// 2001. Other types are cast without their subtype. Map 0 and maps with no record give
    /// ST_Not_In_Scene.
    /// </summary>
    public static GameSceneType GetSpaceTypeDetail(uint spaceNo)
    {
        uint mapId = GetMapId(spaceNo);
        if (mapId == 0 || !Config.TryGetGamePlay(mapId, out var rec)) return GameSceneType.ST_Not_In_Scene;
        return rec.m_type is 2 or 3 or 6 ? (GameSceneType)(rec.m_type * 1000 + rec.m_subType) : (GameSceneType)rec.m_type;
    }

    /// <summary>
    /// Works on the general type and accepts both dungeon kinds, whatever their subtype.
    /// </summary>
    public static bool IsInDuplicate(uint spaceNo) => GetSpaceTypeGeneral(spaceNo) is GameSceneType.ST_In_BigWorldDungeon or GameSceneType.ST_In_Dungeon;
    public static bool IsLineSpace(uint spaceNo) => GetSpaceTypeGeneral(spaceNo) == GameSceneType.ST_In_Line;
    public static bool IsHomeSpace(uint spaceNo) => GetSpaceTypeGeneral(spaceNo) == GameSceneType.ST_In_SmallWorld;
    public static bool IsWorldDungeonSpace(uint spaceNo) => GetSpaceType(spaceNo) == GameSceneType.ST_In_BigWorldDungeon;
    public static bool IsNormalDungeonSpace(uint spaceNo) => GetSpaceType(spaceNo) == GameSceneType.ST_In_Dungeon;
    public static bool IsBattleFieldSpace(uint spaceNo) => GetSpaceType(spaceNo) == GameSceneType.ST_In_BattleField;
    public static bool IsGuildSpace(uint spaceNo) => GetSpaceType(spaceNo) == GameSceneType.ST_In_Guild;
    public static bool SpaceInHome(uint spaceNo) => GetSpaceTypeDetail(spaceNo) == GameSceneType.ST_In_SmallWorld_Home;
    public static bool SpaceInPlunderHome(uint spaceNo) => GetSpaceTypeDetail(spaceNo) == GameSceneType.ST_In_SmallWorld_Attack;
    public static bool SpaceInNormalDungeon(uint spaceNo) => GetSpaceTypeDetail(spaceNo) == GameSceneType.ST_In_Dungeon_Normal;
    public static bool SpaceInDungeonWithSmallWorldAnimation(uint spaceNo) => GetSpaceTypeDetail(spaceNo) == GameSceneType.ST_In_Dungeon_SmallWorldAnimation;
    public static bool SpaceInGuildBattle(uint spaceNo) => GetSpaceTypeDetail(spaceNo) == GameSceneType.ST_In_GuildBattle;
    public static bool SpaceInHonorPKPrepare(uint spaceNo) => GetSpaceTypeDetail(spaceNo) == GameSceneType.ST_In_HonorPK_Prepare;
    public static bool SpaceInHonorPK(uint spaceNo) => GetSpaceTypeDetail(spaceNo) == GameSceneType.ST_In_HonorPK;
    /// <summary>
    /// Compares map ids, so it holds for each line of the map: 1, 10001 and 10002 all map to id 1.
    /// </summary>
    public static bool SpaceInWorldLine(uint spaceNo) => GetMapId(spaceNo) == WorldLine;
    public static bool SpaceInShenglongpan(uint spaceNo) => GetMapId(spaceNo) == ShenlongNo;
    public static bool SpaceInPrisonLine(uint spaceNo) => GetMapId(spaceNo) == PrisonLine;
    public static bool SpaceInTowerHome(uint spaceNo) => GetMapId(spaceNo) == TowerHome;
    public static bool SpaceInSingleDuel(uint spaceNo) => GetMapId(spaceNo) == SingleDuelNo;
    public static bool SpaceInTeamDuel(uint spaceNo) => GetMapId(spaceNo) == TeamDuelNo;
    public static bool SpaceInGuild(uint spaceNo) => GetMapId(spaceNo) == GuildNo;
    public static bool SpaceInMarriage(uint spaceNo) => GetMapId(spaceNo) == MarriageNo;
    public static bool SpaceInBeforeCreateRole(uint spaceNo) => GetMapId(spaceNo) == BeforeCreateRole;

    /// <summary>
    /// The map id comes from the plunder_set sheet as text and is parsed on each call, so a changed
    /// sheet value takes effect without further work.
    /// </summary>
    public static bool SpaceInXsReikiPoint(uint spaceNo) =>
        GetMapId(spaceNo) == NumberText.UInt(Config.GetSheetString("plunder_set", "xsLingqiPoint_spaceNo"), "plunder_set xsLingqiPoint_spaceNo");

    /// <summary>
    /// Tells the player's own guild or home from someone else's. Guild ownership compares the full
    /// space number, line digits included, while home ownership compares the owner's id with the
    /// player's. A home-type space that is neither the home nor the attack subtype falls through to
    /// None.
    /// </summary>
    public static GameSceneDetailType GetCurrentSpaceType()
    {
        var player = PlayerInfo();
        if (player == null) return GameSceneDetailType.None;
        uint space = player.spaceNo;
        if (IsGuildSpace(space))
            return space == player.guildSpaceNo ? GameSceneDetailType.SelfGuild : GameSceneDetailType.OtherGuild;
        if (IsHomeSpace(space))
        {
            if (SpaceInHome(space))
                return player.homeSpaceOwnerGbId == player.gbId ? GameSceneDetailType.SelfSmallWorld : GameSceneDetailType.OtherSmallWorld;
            if (SpaceInPlunderHome(space)) return GameSceneDetailType.SmallWorldAttack;
        }
        return GameSceneDetailType.None;
    }

    /// <summary>
    /// Throws when there is no player, unlike the other player queries here, which return a
    /// fallback. A player whose guildUUID is 0 matches nothing, so passing 0 gives false rather
    /// than a match between two zeros.
    /// </summary>
    public static bool IsPlayerGuildNumber(ulong guildUUID)
    {
        var player = PlayerInfo() ?? throw new InvalidOperationException("IsPlayerGuildNumber needs the player entity");
        return player.guildUUID != 0 && player.guildUUID == guildUUID;
    }

    public static bool IsAutoDungeon(uint mapId) => GamePlayRecord(mapId).m_activityTag == 1;

    /// <summary>
    /// An area without a config record counts as allowed; a record forbids flying when m_ifFly is 0
    /// or less. IsRideAllowedInArea follows the same rule.
    /// </summary>
    public static bool IsFlyAllowedInArea(uint areaId) => !Config.TryGetArea(areaId, out var a) || a.m_ifFly > 0;

    public static bool IsRideAllowedInArea(uint areaId) => !Config.TryGetArea(areaId, out var a) || a.m_ifRide > 0;

    /// <summary>
    /// Reads the rule id from the sheet and leaves the decision to the replaceable UiVisibleRule.
    /// </summary>
    public static bool IsReikiPointUnlocked() => UiVisibleRule(Config.GetSheetUint("plunder_set", "xsLingqiPoint_condition"));

    /// <summary>
    /// Finds the map's permission value for the action and reports it together with the message ids
    /// to show. Both out values are set on each path, and modalId stays empty for actions that have
    /// no confirmation text.
    /// </summary>
    public static GamePlayIfEnterMapType GetGamePlayAction(uint spaceNo, GamePlayActionEnum actionType, out string tipsId, out string modalId)
    {
        tipsId = string.Empty;
        modalId = string.Empty;
        uint mapId = GetMapId(spaceNo);
        // A map without a record, or an action outside the enum range ActivityGo to
        // EnterSameScene, is refused before any message id is read.
        if (!Config.TryGetGamePlay(mapId, out var rec) || actionType < GamePlayActionEnum.ActivityGo || actionType > GamePlayActionEnum.EnterSameScene)
            return GamePlayIfEnterMapType.No;
        string Tip(string key) => Config.GetSheetUint("gamePlay_set", key).ToString(CultureInfo.InvariantCulture);
        int p;
        switch (actionType)
        {
            case GamePlayActionEnum.ActivityGo: p = rec.m_ifActivityGoto; tipsId = Tip("ifActivityGoto_0"); break;
            case GamePlayActionEnum.CrossSceneNav: p = rec.m_ifCrossSceneRouting; tipsId = Tip("ifCrossSceneRouting_0"); modalId = Tip("ifCrossSceneRouting_2"); break;
            case GamePlayActionEnum.BattleFieldMatch: p = rec.m_ifMatchBattle; tipsId = Tip("ifMatchBattle_0"); break;
            case GamePlayActionEnum.EnterDungeon: p = rec.m_ifEnterDun; tipsId = Tip("ifEnterDun_0"); modalId = Tip("ifEnterDun_2"); break;
            case GamePlayActionEnum.EnterInnerWorld: p = rec.m_ifGotoInnerWorld; tipsId = Tip("ifGotoInnerWorld_0"); modalId = Tip("ifGotoInnerWorld_2"); break;
            case GamePlayActionEnum.EnterOthersInnerWorld: p = rec.m_ifGotoOtherInnerWorld; tipsId = Tip("ifGotoOtherInnerWorld_0"); modalId = Tip("ifGotoOtherInnerWorld_2"); break;
            case GamePlayActionEnum.EnterGuild: p = rec.m_ifGotoGuild; tipsId = Tip("ifGotoGuild_0"); modalId = Tip("ifGotoGuild_2"); break;
            case GamePlayActionEnum.EnterEnemyGuild: p = rec.m_ifGotoEnemyGuild; tipsId = Tip("ifGotoEnemyGuild_0"); modalId = Tip("ifGotoEnemyGuild_2"); break;
            // Actions inside the range but without a case of their own have no permission column,
            // so they take the fixed value 0 and the same-scene message.
            default: p = 0; tipsId = Tip("gotoTheSameGamePlayID"); break;
        }
        // Values below 3 are the result itself. From 3 up the config value is a message id: 3105
        // gives No with tipsId "3105", replacing the default tip chosen above.
        if (p < 3) return (GamePlayIfEnterMapType)p;
        tipsId = p.ToString(CultureInfo.InvariantCulture);
        return GamePlayIfEnterMapType.No;
    }

    /// <summary>
    /// Yes runs the action at once with a null argument. Query does not run it but hands it to the
    /// message event along with modalId, so the receiver decides. No sends just the tip. Any other
    /// result does nothing.
    /// </summary>
    public static void DoGamePlayAction(uint spaceNo, GamePlayActionEnum actionType, Action<object?> action)
    {
        var result = GetGamePlayAction(spaceNo, actionType, out var tipsId, out var modalId);
        switch (result)
        {
            case GamePlayIfEnterMapType.Yes:
                action?.Invoke(null);
                break;
            case GamePlayIfEnterMapType.Query:
                EventMgr.Instance.SendEvent(EventDef.EVENT_UI_MSG_SHOW_MSG, new object[] { action!, null!, modalId });
                break;
            case GamePlayIfEnterMapType.No:
                EventMgr.Instance.SendEvent(EventDef.EVENT_UI_MSG_SHOW_MSG, new object[] { tipsId });
                break;
        }
    }

    public static int GetGameSceneTypeInt(GameSceneType gst) => (int)gst;
}
