namespace Game.Entity;

// Stands in for the NPC view base of the monster, NPC and world-object views (a type only here).
public class ViewNPCBase : ViewEntity
{
}
