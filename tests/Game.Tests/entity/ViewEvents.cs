/*
 * Listens on the shared event bus and writes view creations and removals into one list, so their
 * order can be checked; create it before the views it should see and dispose it, or the bus goes
 * on calling it.
 */
using Game.Core;

namespace Game.Tests.Entity;

/// <summary>The views made and removed, in the order the bus told them.</summary>
internal sealed class ViewEvents : IDisposable
{
    public readonly List<(EventDef id, int eid)> Seen = new();
    /// <summary>
    /// Kept in fields because unregistering needs the same delegates that were registered.
    /// </summary>
    private readonly EventDelegate m_created, m_removed;

    public ViewEvents()
    {
        m_created = a => Seen.Add((EventDef.EVENT_ON_CREATE_VIEW_ENTITY_FINISH, (int)a[0]));
        m_removed = a => Seen.Add((EventDef.EVENT_ON_REMOVE_VIEW_ENTITY, (int)a[0]));
        EventMgr.Instance.RegistListener(EventDef.EVENT_ON_CREATE_VIEW_ENTITY_FINISH, m_created);
        EventMgr.Instance.RegistListener(EventDef.EVENT_ON_REMOVE_VIEW_ENTITY, m_removed);
    }

    public void Dispose()
    {
        EventMgr.Instance.UnRegistListener(EventDef.EVENT_ON_CREATE_VIEW_ENTITY_FINISH, m_created);
        EventMgr.Instance.UnRegistListener(EventDef.EVENT_ON_REMOVE_VIEW_ENTITY, m_removed);
    }

}
