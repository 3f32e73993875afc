/*
 * Holds listeners by event name for two directions, out and in, and delivers events to them by
 * reflection or by a script function call. register and deregister edit the listener tables; fire_
 * either calls the listeners at once or queues one entry for each, and process later moves the
 * queued entries to a doing list and runs them in order. Where both locks are needed, the listener
 * table is locked before its fired queue; the reverse order on another thread could deadlock. A
 * pause holds back out-events only.
 */
using System.Reflection;
using Ravel;

namespace Game.Net;

/// <summary>
/// The connection's two queues of named events: in-events carry requests into the connection, out-events news
/// to the scripts. Each side has one re-entrant lock, always taken: transport workers of a connection that is
/// being destroyed may still raise in-events.
/// </summary>
public static class Event
{
    public struct Pair
    {
        public object obj;
        public string funcname;
        public MethodInfo method;
    }

    /// <summary>
    /// One queued call: info is a copy of the listener taken when the event was fired, so the entry
    /// runs without another look at the listener table.
    /// </summary>
    public struct EventObj
    {
        public Pair info;
        public string eventname;
        public object?[] args;
    }

    private static readonly Dictionary<string, List<Pair>> events_out = new();
    /// <summary>
    /// When true, fireOut calls the listeners on the firing thread before it returns, unless
    /// out-events are paused; when false they wait for processOutEvents.
    /// </summary>
    public static bool outEventsImmediately = true;
    private static readonly LinkedList<EventObj> firedEvents_out = new();
    /// <summary>
    /// Entries taken over for delivery; those left behind by a pause stay here and run before newer
    /// ones.
    /// </summary>
    private static readonly LinkedList<EventObj> doingEvents_out = new();

    private static readonly Dictionary<string, List<Pair>> events_in = new();
    private static readonly LinkedList<EventObj> firedEvents_in = new();
    private static readonly LinkedList<EventObj> doingEvents_in = new();

    private static bool _isPauseOut;

    public static void monitor_Enter(object obj) => Monitor.Enter(obj);
    public static void monitor_Exit(object obj) => Monitor.Exit(obj);

    public static bool hasRegisterOut(string eventname) => hasRegister(events_out, eventname);
    public static bool hasRegisterIn(string eventname) => hasRegister(events_in, eventname);

    private static bool hasRegister(Dictionary<string, List<Pair>> events, string eventname)
    {
        lock (events) return events.ContainsKey(eventname);
    }

    public static bool registerOut(string eventname, object obj, string funcname) => register(events_out, firedEvents_out, eventname, obj, funcname);
    public static bool registerIn(string eventname, object obj, string funcname) => register(events_in, firedEvents_in, eventname, obj, funcname);
    /// <summary>
    /// A delegate is reduced to its target and method name, so a new delegate over the same method
    /// still matches on deregistering. It must be bound to an object, because Target is null for a
    /// static method and register needs the object's type.
    /// </summary>
    public static bool registerOut(string eventname, Delegate handler) => registerOut(eventname, handler.Target!, handler.Method.Name);
    public static bool registerIn(string eventname, Delegate handler) => registerIn(eventname, handler.Target!, handler.Method.Name);

    public static bool deregisterOut(string eventname, object obj, string funcname) => deregister(events_out, firedEvents_out, eventname, obj, funcname);
    public static bool deregisterIn(string eventname, object obj, string funcname) => deregister(events_in, firedEvents_in, eventname, obj, funcname);
    public static bool deregisterOut(string eventname, Delegate handler) => deregisterOut(eventname, handler.Target!, handler.Method.Name);
    public static bool deregisterIn(string eventname, Delegate handler) => deregisterIn(eventname, handler.Target!, handler.Method.Name);
    public static bool deregisterOut(object obj) => deregister(events_out, firedEvents_out, obj);
    public static bool deregisterIn(object obj) => deregister(events_in, firedEvents_in, obj);

    private static bool register(Dictionary<string, List<Pair>> events, LinkedList<EventObj> fired, string eventname, object obj, string funcname)
    {
        // Removing the same listener first keeps it from being listed and called twice; it also
        // drops its waiting events and moves it to the end of the call order.
        deregister(events, fired, eventname, obj, funcname);
        // The name alone decides: the first method called funcname is taken, whatever its
        // parameters, and private methods of a base class are not found. For a script table the
        // callScript method fills the field, which the error texts read; the script function
        // itself is looked up at call time.
        var method = obj is LuaTable ? s_scriptListener : obj.GetType().GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance)
            .FirstOrDefault(m => m.Name == funcname);
        if (method == null)
        {
            Dbg.ERROR_MSG("Event::register: " + obj + "not found method[" + funcname + "]");
            return false;
        }
        lock (events)
        {
            if (!events.TryGetValue(eventname, out var list)) events[eventname] = list = new List<Pair>();
            list.Add(new Pair { obj = obj, funcname = funcname, method = method });
        }
        return true;
    }

    private static bool deregister(Dictionary<string, List<Pair>> events, LinkedList<EventObj> fired, string eventname, object obj, string funcname)
    {
        removeFiredEvent(fired, obj, eventname, funcname);
        lock (events)
        {
            if (!events.TryGetValue(eventname, out var list)) return false;
            var i = list.FindIndex(p => ReferenceEquals(p.obj, obj) && p.funcname == funcname);
            if (i < 0) return false;
            list.RemoveAt(i);
            return true;
        }
    }

    private static bool deregister(Dictionary<string, List<Pair>> events, LinkedList<EventObj> fired, object obj)
    {
        removeFiredEvent(fired, obj);
        lock (events)
        {
            foreach (var list in events.Values)
                for (var i = list.Count - 1; i >= 0; i--)
                    if (ReferenceEquals(list[i].obj, obj)) list.RemoveAt(i);
        }
        return true;
    }

    public static void fireOut(string eventname, params object?[] args) => fire_(events_out, firedEvents_out, eventname, args, outEventsImmediately);
    public static void fireIn(string eventname, params object?[] args) => fire_(events_in, firedEvents_in, eventname, args, false);

    public static void fireAll(string eventname, params object?[] args)
    {
        // Both sides are queued, the out side even when outEventsImmediately is set, and the
        // entries share one args array.
        fire_(events_in, firedEvents_in, eventname, args, false);
        fire_(events_out, firedEvents_out, eventname, args, false);
    }

    private static void fire_(Dictionary<string, List<Pair>> events, LinkedList<EventObj> fired, string eventname, object?[] args, bool eventsImmediately)
    {
        lock (events)
        {
            // An event nobody has registered for is dropped, not kept for a later listener.
            if (!events.TryGetValue(eventname, out var list)) return;
            if (eventsImmediately && !_isPauseOut)
            {
                // The copy lets a handler register or deregister for this same event: the lock is
                // re-entrant, so the list may change during the loop.
                foreach (var pair in list.ToArray())
                {
                    // Each call has its own catch so that one failing listener does not keep the
                    // event from the rest. Reflection wraps the handler's exception, so the inner
                    // one is logged when there is one.
                    try { invoke(pair, args); }
                    catch (Exception e) { Dbg.ERROR_MSG("Event::fire_: event=" + pair.method.DeclaringType + "::" + pair.funcname + "\n" + (e.InnerException ?? e)); }
                }
                return;
            }
            lock (fired)
            {
                foreach (var pair in list) fired.AddLast(new EventObj { info = pair, eventname = eventname, args = args });
            }
        }
    }

    public static void processOutEvents() => process(events_out, firedEvents_out, doingEvents_out, true, "Event::processOutEvents: event=");
    public static void processInEvents() => process(events_in, firedEvents_in, doingEvents_in, false, "Event::processInEvents: event=");

    private static void process(Dictionary<string, List<Pair>> events, LinkedList<EventObj> fired, LinkedList<EventObj> doing, bool outSide, string errorHead)
    {
        // Only the hand-over is locked; handlers run after the locks are released, and what they
        // add to the queue waits in fired until process is called again.
        lock (events)
        {
            lock (fired)
            {
                foreach (var e in fired) doing.AddLast(e);
                fired.Clear();
            }
        }
        while (doing.Count > 0 && !(outSide && _isPauseOut))
        {
            var first = doing.First!;
            var e = first.Value;
            try { invoke(e.info, e.args); }
            catch (Exception ex) { Dbg.ERROR_MSG(errorHead + e.info.method.DeclaringType + "::" + e.info.funcname + "\n" + (ex.InnerException ?? ex)); }
            // A handler that emptied the queues (a reset) ends this delivery.
            if (doing.Count > 0 && doing.First == first) doing.RemoveFirst();
        }
    }

    // A script listener is a table and the name of its function, called with the table first.
    private static readonly MethodInfo s_scriptListener = typeof(Event).GetMethod(nameof(callScript), BindingFlags.NonPublic | BindingFlags.Static)!;

    private static void invoke(Pair pair, object?[] args)
    {
        if (pair.obj is LuaTable table) callScript(table, pair.funcname, args);
        else pair.method.Invoke(pair.obj, args);
    }

    private static void callScript(LuaTable table, string funcname, object?[] args)
    {
        table.Get(funcname, out object? value);
        if (value is not LuaFunction function) throw new MissingMethodException("the script listener has no function " + funcname);
        // The table goes first, as the script function's own object: args {5, 9} are passed as
        // {table, 5, 9}.
        var all = new object?[args.Length + 1];
        all[0] = table;
        args.CopyTo(all, 1);
        function.Call(all);
    }

    public static void pause() => _isPauseOut = true;

    public static void resume()
    {
        // The flag must fall first, since process delivers no out-event while it is set.
        _isPauseOut = false;
        processOutEvents();
    }

    public static bool isPause() => _isPauseOut;

    public static void clear()
    {
        lock (events_out) events_out.Clear();
        lock (events_in) events_in.Clear();
        clearFiredEvents();
    }

    public static void clearFiredEvents()
    {
        lock (events_out)
        {
            lock (firedEvents_out) firedEvents_out.Clear();
            doingEvents_out.Clear();
        }
        lock (events_in)
        {
            lock (firedEvents_in) firedEvents_in.Clear();
            doingEvents_in.Clear();
        }
        // A reset also ends a pause, so later out-events are not held back by a state from before
        // it.
        _isPauseOut = false;
    }

    public static void removeAllFiredEventIn(object obj) => removeFiredEvent(firedEvents_in, obj);
    public static void removeAllFiredEventOut(object obj) => removeFiredEvent(firedEvents_out, obj);
    public static void removeFiredEventIn(object obj, string eventname, string funcname) => removeFiredEvent(firedEvents_in, obj, eventname, funcname);
    public static void removeFiredEventOut(object obj, string eventname, string funcname) => removeFiredEvent(firedEvents_out, obj, eventname, funcname);

    /// <summary>
    /// With both names left empty, each entry of obj in the given queue is removed; otherwise
    /// object, event name and function name must all match.
    /// </summary>
    public static void removeFiredEvent(LinkedList<EventObj> events, object obj, string eventname = "", string funcname = "")
    {
        lock (events)
        {
            var node = events.First;
            while (node != null)
            {
                // Read before the removal, because Remove cuts the node's links.
                var next = node.Next;
                var e = node.Value;
                var match = eventname.Length == 0 && funcname.Length == 0
                    ? ReferenceEquals(e.info.obj, obj)
                    : ReferenceEquals(e.info.obj, obj) && e.eventname == eventname && e.info.funcname == funcname;
                if (match) events.Remove(node);
                node = next;
            }
        }
    }
}
