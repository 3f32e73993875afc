using Game.Entity;

namespace Game.Net;

// Stands in for the connection's Monster entity class (its class type only).
public class Monster : EntityCommon
{
    public Monster() => classType = ClassType.Monster;
}
