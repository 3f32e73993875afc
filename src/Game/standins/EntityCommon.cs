using Game.Entity;

namespace Game.Net;

// Stands in for the connection's common entity base: only what the player data reads of an entity.
public partial class EntityCommon
{
    public int id;
    public ClassType classType;
    public bool isPlayer;
    public int hostId;
}
