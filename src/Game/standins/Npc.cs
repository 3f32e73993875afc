using Game.Entity;

namespace Game.Net;

// Stands in for the connection's Npc entity class (its class type only).
public class Npc : EntityCommon
{
    public Npc() => classType = ClassType.Npc;
}
