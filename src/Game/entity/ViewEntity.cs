using Engine;

namespace Game.Entity;

// Stands in for the entity-view component: the player data's members.
public partial class ViewEntity : Behaviour
{
    public int m_id;
    public bool isPlayer;
    public NameType nameType;
}
