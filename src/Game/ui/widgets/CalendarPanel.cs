using Engine;
using Game.Core;
using Game.Net;
using Ravel;

namespace Game.Ui;

/// <summary>
/// A date picker of three endless wheels (year, month, day) that never offers a date after today's server date.
/// A click on the mask round it, or a press outside its panel, confirms the date and closes it.
/// </summary>
public sealed class CalendarPanel : Behaviour
{
    public int m_yearSpan = 100;
    public int m_defaultYear = 1980;

    public DateTime m_curDateTime;
    public int m_yearMax, m_yearMin;
    public int m_curYear, m_curMonth = 1, m_curDay = 1;
    public int m_monthMax = 12, m_monthMin = 1;
    public int m_dayMax, m_dayMin = 1;

    public UIInfiniteLoopScrollView? m_yearLoopScrollView, m_monthLoopScrollView, m_dayLoopScrollView;
    public UiButton? m_mask;

    private LuaTable? m_LuaTable;
    private Action<LuaTable, int, int, int>? m_OnCallbackForLua;
    private Action<int, int, int>? m_OnCallback;
    private EventDelegate? m_onRaycast;

    /// <summary>Today as the server has it; replaceable so that a picker can be opened on a given day.</summary>
    public static Func<DateTime> ServerToday { get; set; } = DefaultToday;

    // Before the server's clock is known (a picker opened ahead of login) its offset is a marker, not a time:
    // the device's date stands in rather than a date the calendar cannot hold.
    private static DateTime DefaultToday()
    {
        if (KBEngineTime.deltaTime != long.MaxValue)
        {
            try
            {
                return KBEngineTime.GetServerDateTime(KBEngineTime.GetServerRealTimeMS());
            }
            catch (ArgumentOutOfRangeException) { }
        }
        Log.Warning("calendar: the server's date is not known yet; the device's date is used");
        return KBEngineTime.utcNow().ToLocalTime();
    }

    public void OnSelectCallbackForLua(LuaTable? luaTable, Action<LuaTable, int, int, int>? callback)
    {
        m_LuaTable = luaTable;
        m_OnCallbackForLua = callback;
    }

    public void OnSelectCallback(Action<int, int, int>? callback) => m_OnCallback = callback;

    protected override void OnEnabled()
    {
        m_onRaycast ??= OnGraphicRaycast;
        EventMgr.Instance.RegistListener(EventDef.EVENT_UI_ON_TRIGGER_GRAPHIC_RAYCAST, m_onRaycast);
    }

    protected override void OnDisabled()
    {
        if (m_onRaycast != null) EventMgr.Instance.UnRegistListener(EventDef.EVENT_UI_ON_TRIGGER_GRAPHIC_RAYCAST, m_onRaycast);
    }

    protected override void OnStart()
    {
        m_yearLoopScrollView = Transform.FindPath("Main/YearList")?.Object.Get<UIInfiniteLoopScrollView>();
        m_monthLoopScrollView = Transform.FindPath("Main/MonthList")?.Object.Get<UIInfiniteLoopScrollView>();
        m_dayLoopScrollView = Transform.FindPath("Main/DayList")?.Object.Get<UIInfiniteLoopScrollView>();
        m_mask = Transform.FindPath("Main/Mask")?.Object.Get<UiButton>();
        m_mask?.Clicked?.AddListener(Confirm);

        m_curDateTime = ServerToday();
        m_yearMax = m_curDateTime.Year;
        m_yearMin = m_yearMax - m_yearSpan + 1;

        m_curYear = m_defaultYear;
        Build(m_yearLoopScrollView, "YearCell", m_yearSpan, () => m_yearMin, v => { m_curYear = v; RefreshMonthAndDay(); });
        m_yearLoopScrollView?.FocusOnItemImmediate(m_defaultYear - m_yearMin + 1);

        Build(m_monthLoopScrollView, "MonthCell", m_monthMax - m_monthMin + 1, () => m_monthMin, v => { m_curMonth = v; RefreshMonthAndDay(); });
        m_monthLoopScrollView?.FocusOnItemImmediate(1);

        m_dayMax = DaysIn(m_curYear, m_curMonth);
        m_dayMin = 1;
        Build(m_dayLoopScrollView, "DayCell", m_dayMax - m_dayMin + 1, () => m_dayMin, v => m_curDay = v);
        m_dayLoopScrollView?.FocusOnItemImmediate(1);
    }

    // A cell shows its value and is named by it; the focus report reads the value back from the name.
    private void Build(UIInfiniteLoopScrollView? wheel, string templateName, int count, Func<int> min, Action<int> focused)
    {
        if (wheel == null)
        {
            Log.Warning($"calendar \"{Object.Name}\": a wheel for {templateName} is missing");
            return;
        }
        wheel.SetAddCellCallBack((cell, id) =>
        {
            var value = (id + min() - 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (cell.Transform.FindPath("Text")?.Object.Get<UiText>() is { } text) text.Text = value;
            cell.Name = value;
        });
        wheel.SetFocusCellCallBack((cell, _) =>
        {
            if (int.TryParse(cell.Name, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v)) focused(v);
        });
        wheel.Init(wheel.Transform.FindPath(templateName)?.Object, count);
    }

    /// <summary>Cuts the month and day wheels to today in today's year, and to the chosen month's length.</summary>
    public void RefreshMonthAndDay()
    {
        int days = DaysIn(m_curYear, m_curMonth);
        if (m_curYear == m_curDateTime.Year)
        {
            int m = m_curDateTime.Month;
            if (m_curMonth == m) days = m_curDateTime.Day;
            if (m != m_monthMax)
            {
                m_monthMax = m;
                // Back to January, not to today's month; the month wheel's focus report then refreshes the days.
                if (m_curMonth > m) m_curMonth = 1;
                m_monthLoopScrollView?.ResetCount(m - m_monthMin + 1);
                m_monthLoopScrollView?.FocusOnItemImmediate(m_curMonth);
            }
        }
        else if (m_monthMax != 12)
        {
            m_monthMax = 12;
            m_monthLoopScrollView?.ResetCount(13 - m_monthMin);
        }
        if (days != m_dayMax)
        {
            m_dayMax = days;
            m_dayMin = 1;
            m_dayLoopScrollView?.ResetCount(days);
        }
        if (m_curDay > days) m_curDay = days;
        m_dayLoopScrollView?.FocusOnItemImmediate(m_curDay);
    }

    /// <summary>Reports the chosen date to the callbacks that are set and closes the picker.</summary>
    public void Confirm()
    {
        try
        {
            m_OnCallback?.Invoke(m_curYear, m_curMonth, m_curDay);
            if (m_OnCallbackForLua != null && m_LuaTable != null) m_OnCallbackForLua(m_LuaTable, m_curYear, m_curMonth, m_curDay);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"calendar \"{Object.Name}\": the date callback failed");
        }
        Transform.Parent?.Object.Activate(false);
    }

    // A press outside the picker's panel: the outside-tap trigger names the picker's own object.
    private void OnGraphicRaycast(object[] args)
    {
        if (args is { Length: > 0 } && args[0] is SceneObject trigger && EngineObject.IsAlive(trigger) && trigger.Name == Object.Name) Confirm();
    }

    // Month lengths of a year the calendar cannot hold (a default year far out) are those of the nearest one.
    private static int DaysIn(int year, int month) => DateTime.DaysInMonth(Math.Clamp(year, 1, 9999), Math.Clamp(month, 1, 12));
}
