using Game.Entity;

namespace Game.Net;

// Stands in for the connection's CNpc entity class (its class type only).
public class CNpc : EntityCommon
{
    public CNpc() => classType = ClassType.CNpc;
}
