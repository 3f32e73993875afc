namespace Game.Entity;

/// <summary>The kind of unit that put a creation into the world, as the creation's script keeps it.</summary>
public enum HostType
{
    NoHost = 0,
    Avatar = 1,
    Monster = 2,
    Summon = 3,
    Creation = 4,
    Pet = 5,
    AvatarMirror = 6,
    NPC = 7,
    Other = 8,
}
