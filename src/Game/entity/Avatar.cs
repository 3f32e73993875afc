using Game.Util;

namespace Game.Entity;

// Stands in for the connection's Avatar entity class: its class type and level.
public class Avatar : EntityCommon
{
    public uint level;

    public Avatar() => classType = ClassType.Avatar;
}
