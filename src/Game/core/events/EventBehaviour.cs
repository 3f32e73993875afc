using Engine;

namespace Game.Core;

/// <summary>A scene component base for managers that use the bus a lot: the five bus operations on the instance taken at construction.</summary>
public abstract class EventBehaviour : Behaviour
{
    protected readonly EventMgr m_eventMgr = EventMgr.Instance;

    public void RegistListener(EventDef eventType, EventDelegate listener) => m_eventMgr.RegistListener(eventType, listener);
    public void RegistListenerDelay(EventDef eventType, EventDelegate listener) => m_eventMgr.RegistListenerDelay(eventType, listener);
    public void UnRegistListener(EventDef eventType, EventDelegate listener) => m_eventMgr.UnRegistListener(eventType, listener);
    public void UnRegistListenerDelay(EventDef eventType, EventDelegate listener) => m_eventMgr.UnRegistListenerDelay(eventType, listener);
    public void SendEvent(EventDef eventType, object[] args) => m_eventMgr.SendEvent(eventType, args);
}
