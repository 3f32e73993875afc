using Engine;

namespace Game.Entity;

// Stands in for the entity-view component: only the members the player data reads.
public partial class ViewEntity : Behaviour
{
    public int m_id;
    public bool isPlayer;
    public NameType nameType;
}
