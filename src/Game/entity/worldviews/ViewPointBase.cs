using Game.Net;

namespace Game.Entity;

/// <summary>A world point whose behaviour is the base view's: it is no combat unit, so target searches skip it.</summary>
public abstract class ViewPointBase : ViewEntity
{
    public bool m_isCombatUnit = true;

    public virtual void Init(EntityCommon en)
    {
        m_entity ??= en;
        m_isCombatUnit = false;
    }
}
