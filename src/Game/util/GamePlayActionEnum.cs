namespace Game.Util;

/// <summary>An action whose permission depends on the space.</summary>
public enum GamePlayActionEnum
{
    ActivityGo = 0,
    CrossSceneNav = 1,
    BattleFieldMatch = 2,
    EnterDungeon = 3,
    EnterInnerWorld = 4,
    EnterOthersInnerWorld = 5,
    EnterGuild = 6,
    EnterEnemyGuild = 7,
    EnterSameScene = 8,
}
