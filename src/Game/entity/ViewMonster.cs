namespace Game.Entity;

// Stands in for the Monster view of the monster, NPC and world-object views (a type only here).
public class ViewMonster : ViewEntity
{
}
