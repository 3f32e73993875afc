namespace Game.Entity;

/// <summary>The class of an entity, as its view reports it; 0 without an entity.</summary>
public enum ClassType
{
    None = 0, Account = 1, Avatar = 2, AvatarMirror = 3, Barrier = 4, BuffPoint = 5, CNpc = 6, Collection = 7, Creation = 8,
    Crop = 9, DuelFlag = 10, Idolum = 11, Monster = 12, MonsterGrp = 13, Npc = 14, OccupationPoint = 15, Pet = 16,
    PlunderPet = 17, ReikiPoint = 18, RelivePoint = 19, SoulCardPillar = 20, Summon = 21, Teleporter = 22, Whale = 23,
    DeclareWarPoint = 24,
}
