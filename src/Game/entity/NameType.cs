namespace Game.Entity;

/// <summary>How a name is coloured, by the relation of its entity to the player.</summary>
public enum NameType
{
    Null = 0, player = 1, playerPet = 2, friendPlayer = 3, friendPet = 4, enemyPlayer = 5, enemyPet = 6, NPC = 7,
    enemyUnit = 8, neutralUnit = 9, friendUnit = 10, teammate = 11, teammatePet = 12, greyUnit = 13, raidMember = 14,
    greyPlayer = 15, greyPet = 16, neutralPlayer = 17, neutralPet = 18, greySelf = 19, others = 20, kunFriend = 21,
    kunEnemy = 22, raidPet = 23,
}
