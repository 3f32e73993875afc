/*
 * Numbers the kinds of space with explicit values that have gaps, such as 8 to 11 and 103 to 2000.
 * A value therefore cannot serve as a dense array index, and a range loop would meet undefined
 * numbers.
 */
namespace Game.Util;

/// <summary>The kinds of space, shared by scene switching, the avatar, navigation and the cameras.</summary>
public enum GameSceneType
{
    ST_Not_In_Scene = 0,
    ST_In_BigWorldDungeon = 1,
    ST_In_Dungeon = 2,
    ST_In_SmallWorld = 3,
    ST_In_Duel = 4,
    ST_In_BattleField = 5,
    ST_In_Line = 6,
    ST_In_Guild = 7,
    ST_In_GuildDungeon = 8,
    ST_In_Marriage = 11,
    ST_In_HonorPK = 12,
    ST_In_Tower = 13,
    ST_In_GuildLeagueMain = 14,
    ST_In_GuildLeagueDeputy = 15,
    ST_In_Login = 101,
    ST_In_SelectRole = 102,
    ST_In_CreateRole = 103,
    ST_In_Dungeon_Normal = 2000,
    ST_In_Dungeon_SmallWorldAnimation = 2002,
    ST_In_SmallWorld_Home = 3001,
    ST_In_SmallWorld_Attack = 3002,
    ST_In_BeforeCreateRole = 4038,
    ST_In_MainCity = 6001,
    ST_In_Jail = 6002,
    ST_In_GuildBattle = 6003,
    ST_In_HonorPK_Prepare = 6004,
}
