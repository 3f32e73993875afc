namespace Game.Entity;

// Stands in for the client-only patrol NPC view (a type only here).
public class ClientPatrolNPC : ViewNPCBase
{
}
