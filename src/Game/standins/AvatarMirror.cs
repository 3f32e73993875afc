using Game.Entity;

namespace Game.Net;

// Stands in for the connection's AvatarMirror entity class (its class type only).
public class AvatarMirror : EntityCommon
{
    public AvatarMirror() => classType = ClassType.AvatarMirror;
}
