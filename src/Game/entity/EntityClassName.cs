/*
 * Gives the entity class names as compile-time strings, so that code naming a class shares one
 * spelling.
 */
namespace Game.Entity;

/// <summary>The entity class names, each spelled as its class type.</summary>
public static class EntityClassName
{
    /// <summary>
    /// Compare whole names, with case: "Avatar" also begins "AvatarMirror", and "Npc" differs from
    /// "CNpc" by one letter. As constants they can be switch labels, and their values are compiled
    /// into the assemblies that use them.
    /// </summary>
    public const string Avatar = "Avatar";
    public const string AvatarMirror = "AvatarMirror";
    public const string Monster = "Monster";
    public const string MonsterGrp = "MonsterGrp";
    public const string Summon = "Summon";
    public const string Creation = "Creation";
    public const string Barrier = "Barrier";
    public const string Teleporter = "Teleporter";
    public const string Pet = "Pet";
    public const string PlunderPet = "PlunderPet";
    public const string Npc = "Npc";
    public const string CNpc = "CNpc";
    public const string Collection = "Collection";
    public const string DuelFlag = "DuelFlag";
    public const string ReikiPoint = "ReikiPoint";
    public const string OccupationPoint = "OccupationPoint";
    public const string RelivePoint = "RelivePoint";
    public const string BuffPoint = "BuffPoint";
    public const string Idolum = "Idolum";
    public const string Whale = "Whale";
    public const string Crop = "Crop";
    public const string SoulCardPillar = "SoulCardPillar";
}
