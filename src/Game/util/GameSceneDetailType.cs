namespace Game.Util;

/// <summary>What the player's current space is to the player.</summary>
public enum GameSceneDetailType
{
    None = 0,
    SelfGuild = 1,
    OtherGuild = 2,
    SelfSmallWorld = 3,
    OtherSmallWorld = 4,
    SmallWorldAttack = 5,
}
