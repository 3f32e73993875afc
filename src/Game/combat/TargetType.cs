namespace Game.Combat;

/// <summary>Target classes of a skill; the names are the keys of the target-type table, spelled as it spells them.</summary>
public enum TargetType
{
    None = 0, Enemy = 1, Friend = 2, Self = 3, Any = 4, FriendExGB = 5, AnyExGB = 6, FriendExS = 7,
    CorpsePlayerExS = 8, Monster = 9, CorpseEnemy = 10, FriendPlayerExS = 11, PlayerExS = 12, PlayerEnemy = 13,
    EnemyExTarget = 14, AnyExs = 15,
}
