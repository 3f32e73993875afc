namespace Game.Core;

/// <summary>
/// The process-wide event bus. Main thread only: no lock. Dispatch order: early listeners, Lua before-hook,
/// delayed listeners, Lua after-hook. An exception from any of them ends that event's dispatch; the sender never
/// sees it, and the first one of each event id is logged so that a broken listener does not fail unseen.
/// </summary>
public sealed class EventMgr
{
    private static EventMgr? s_instance;

    /// <summary>The shared array for events that carry nothing.</summary>
    public static readonly object[] EmptyArgs = Array.Empty<object>();

    public static EventMgr Instance => s_instance ??= new EventMgr();

    internal readonly EventList m_delegateBefore = new();
    internal readonly EventList m_delegateAfter = new();
    internal LuaSendEventDelegate? m_sendEventBeforeDeletage;
    internal LuaSendEventDelegate? m_sendEventAfterDeletage;
    internal object? m_luaEventMgrTable;
    internal bool m_luaHandleOK;

    /// <summary>The listeners registered on the bus, of both kinds.</summary>
    public int ListenerCount => m_delegateBefore.ListenerCount + m_delegateAfter.ListenerCount;

    public void RegistListener(EventDef eventType, EventDelegate listener) => m_delegateBefore.RegistListener(eventType, listener);
    public void RegistListenerDelay(EventDef eventType, EventDelegate listener) => m_delegateAfter.RegistListener(eventType, listener);
    public void UnRegistListener(EventDef eventType, EventDelegate listener) => m_delegateBefore.UnRegistListener(eventType, listener);
    public void UnRegistListenerDelay(EventDef eventType, EventDelegate listener) => m_delegateAfter.UnRegistListener(eventType, listener);

    public void SetLuaMgrInfo(object? table, LuaSendEventDelegate? before, LuaSendEventDelegate? after)
    {
        m_luaEventMgrTable = table;
        m_sendEventBeforeDeletage = before;
        m_sendEventAfterDeletage = after;
        m_luaHandleOK = table != null && before != null && after != null;
    }

    public void SendEvent(EventDef eventType, object[]? args)
    {
        var id = (uint)eventType;
        args ??= EmptyArgs;
        try
        {
            m_delegateBefore.SendEvent(id, args);
            if (m_luaHandleOK) m_sendEventBeforeDeletage!(m_luaEventMgrTable!, id, args);
            m_delegateAfter.SendEvent(id, args);
            if (m_luaHandleOK) m_sendEventAfterDeletage!(m_luaEventMgrTable!, id, args);
        }
        catch (Exception ex)
        {
            // A failing listener ends this event's dispatch; the sender never sees it. Events sent every frame would
            // repeat the same line, so each id is reported once.
            if (m_reportedFailures.Add(id))
                Engine.Log.Error($"event bus: a listener of {eventType} ({id}) threw {ex.GetType().Name}: {ex.Message}; the rest of this event's dispatch was skipped (later failures of this event are not logged)");
        }
    }

    private readonly HashSet<uint> m_reportedFailures = new();

    /// <summary>Drops every listener and hook; for tests that need a fresh bus.</summary>
    internal static void ResetForTests() => s_instance = null;
}
