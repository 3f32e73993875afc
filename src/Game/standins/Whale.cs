using Game.Entity;

namespace Game.Net;

// Stands in for the connection's Whale entity class (its class type only).
public class Whale : EntityCommon
{
    public Whale() => classType = ClassType.Whale;
}
