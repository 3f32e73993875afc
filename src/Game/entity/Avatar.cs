using Game.Util;

namespace Game.Entity;

// Stands in for the connection's Avatar entity class (its class type only).
public class Avatar : EntityCommon
{
    public Avatar() => classType = ClassType.Avatar;
}
