using Engine;
using Game.Core;
using Game.Entity;
using Game.Util;

namespace Game.Combat;

// The one component through which the server's picture of the world reaches the entity views. Every row of the table
// is a thin adapter: the row's checks (argument count, the view's id, the view's class) run once here for all of
// them, and one list serves registering and removing.
public sealed partial class BattleManager
{
    private const double ConversionLogInterval = 10.0;

    private readonly BattleEventRow[] m_rows;
    private readonly EventDelegate[] m_listeners;
    private readonly Dictionary<EventDef, double> m_lastConversionLog = new();
    private bool m_enabled;

    /// <summary>The game scene's dispatcher, or null outside it.</summary>
    public static BattleManager? Instance { get; internal set; }

    // The two waits of the dispatcher's routines, made once: the tap highlight's and the dead target's.
    private readonly WaitInstruction m_waitOneThreeSeconds = Wait.Seconds(HighlightSeconds);
    private readonly WaitInstruction m_waitOneSeconds = Wait.Seconds(1);

    /// <summary>Tap ray casting switch.</summary>
    public bool enableClickRaycast = true;

    /// <summary>Seconds on the clock the conversion warnings are spaced by; tests give their own.</summary>
    public Func<double> Clock { get; set; } = () => Environment.TickCount64 / 1000.0;

    public BattleManager()
    {
        m_rows = BuildRows();
        m_listeners = new EventDelegate[m_rows.Length];
        for (int i = 0; i < m_rows.Length; i++)
        {
            var row = m_rows[i];
            m_listeners[i] = args => Dispatch(row, args);
        }
        m_onTouchDown = OnTouchDown;
        m_onTouchUp = OnTouchStart;
        Enable();
    }

    /// <summary>The rows this dispatcher serves.</summary>
    public IReadOnlyList<BattleEventRow> Rows => m_rows;

    public bool IsEnabled => m_enabled;

    /// <summary>The listener of row <paramref name="row"/>, as the bus calls it.</summary>
    internal EventDelegate ListenerOf(int row) => m_listeners[row];

    /// <summary>Registers every row once, on its own list. Events raised while disabled are lost.</summary>
    public void Enable()
    {
        if (m_enabled) return;
        m_enabled = true;
        var bus = EventMgr.Instance;
        for (int i = 0; i < m_rows.Length; i++)
        {
            if (m_rows[i].Delayed) bus.RegistListenerDelay(m_rows[i].Id, m_listeners[i]);
            else bus.RegistListener(m_rows[i].Id, m_listeners[i]);
        }
        RegisterTouches();
    }

    /// <summary>Removes every row from the list it was added to.</summary>
    public void Disable()
    {
        if (!m_enabled) return;
        m_enabled = false;
        var bus = EventMgr.Instance;
        for (int i = 0; i < m_rows.Length; i++)
        {
            if (m_rows[i].Delayed) bus.UnRegistListenerDelay(m_rows[i].Id, m_listeners[i]);
            else bus.UnRegistListener(m_rows[i].Id, m_listeners[i]);
        }
        UnregisterTouches();
    }

    public void Dispose() => Disable();

    // The handlers the scripts call directly, with the argument array of the event's row.
    public void OnHandleApplyCollect(object[] args) => DispatchId(EventDef.EVENT_KBE_ONAPPLYCOLLECT, args);
    public void OnHandleCancelCollect(object[] args) => DispatchId(EventDef.EVENT_KBE_ONCANCELCOLLECT, args);
    public void OnHandleCollectSucc(object[] args) => DispatchId(EventDef.EVENT_KBE_ONCOLLECTSUCCESS, args);
    public void OnMemberLeaveTeam(object[] args) => DispatchId(EventDef.EVENT_KBE_TEAM_MEMBERLEAVE, args);
    public void OnMemberAddTeam(object[] args) => DispatchId(EventDef.EVENT_KBE_TEAM_MEMBERJOINTEAM, args);
    public void OnHandleFishingDone(object[] args) => DispatchId(EventDef.EVENT_FISHING_ONFINISHFISHING, args);

    private void DispatchId(EventDef id, object[]? args)
    {
        foreach (var row in m_rows)
            if (row.Id == id) Dispatch(row, args);
    }

    private void Dispatch(in BattleEventRow row, object[]? args)
    {
        if (args == null || args.Length < row.Count)
        {
            WarnUnconverted(row.Id, $"{args?.Length ?? 0} arguments, {row.Count} needed");
            return;
        }
        ViewEntity? view = null;
        if (row.ViewArg >= 0)
        {
            if (!BattleArgs.TryInt(args[row.ViewArg], out int id))
            {
                WarnUnconverted(row.Id, $"argument {row.ViewArg} is {Describe(args[row.ViewArg])}, not an entity id");
                return;
            }
            // A view that is gone or not made yet is a normal race with the server: dropped without a word,
            // unless it is being built, which it gets once it is.
            var views = ViewEntityManager.Instance;
            view = views?.GetViewEntityByID(id);
            var held = row;
            if (view == null && views != null && views.HoldUntilViewEntity(id, () => Dispatch(held, args))) return;
            if (view == null || view.IsDestroyed) return;
            if (row.ViewClass != null && !row.ViewClass.IsInstanceOfType(view)) return;
        }
        row.Handler(view, args);
    }

    /// <summary>An argument array a row cannot read is logged, at most once per event id in ten seconds.</summary>
    internal void WarnUnconverted(EventDef id, string why)
    {
        double now = Clock();
        if (m_lastConversionLog.TryGetValue(id, out double last) && now - last < ConversionLogInterval) return;
        m_lastConversionLog[id] = now;
        Log.Warning($"combat dispatcher: event {(int)id} ({id}) dropped: {why}");
    }

    private static string Describe(object? value) => value == null ? "null" : value.GetType().Name;
}
