using Game.Entity;

namespace Game.Net;

// Stands in for the connection's PlunderPet entity class (its class type only).
public class PlunderPet : EntityCommon
{
    public PlunderPet() => classType = ClassType.PlunderPet;
}
