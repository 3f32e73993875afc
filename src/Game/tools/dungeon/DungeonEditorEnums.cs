namespace Game.Tools;

/// <summary>The move animation a dungeon event plays.</summary>
public enum MoveAni
{
    run01 = 1,
    run02 = 2,
}

/// <summary>How a dungeon event compares a value.</summary>
public enum CompareType
{
    等于 = 1,
    小于 = 2,
    大于 = 3,
    大于等于 = 4,
    小于等于 = 5,
}

/// <summary>Which player a monster's dungeon event picks.</summary>
public enum PlayerChooseType
{
    怪物当前目标 = 1,
    怪物仇恨列表随机 = 2,
    怪物仇恨列表除前N个目标后随机 = 3,
    副本内所有玩家随机 = 4,
}

/// <summary>Which players a dungeon event applies to.</summary>
public enum ChooseType
{
    副本内所有玩家 = 1,
    副本内玩家随机一名 = 2,
}
