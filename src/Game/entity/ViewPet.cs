namespace Game.Entity;

// Stands in for the Pet view of the monster, NPC and world-object views (a type only here).
public class ViewPet : ViewEntity
{
}
