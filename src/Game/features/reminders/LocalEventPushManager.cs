using System.Globalization;
using Engine;
using Game.Config;
using Game.Entity;
using Game.Net;

namespace Game.Features;

/// <summary>
/// Pushes the day's activity reminders to the scripts at their minutes: the rows of `message_push` whose weekdays
/// hold today are scheduled from their first push time, and once a minute of the server clock (in the device's time
/// zone) every scheduled reminder whose minute has come is handed to the player's script avatar. Placed in a scene.
/// </summary>
public sealed class LocalEventPushManager : Behaviour
{
    public const string TimeFormat = "yyyy-MM-dd HH:mm";
    public const int NoActivityLevel = 999;

    /// <summary>One scheduled reminder.</summary>
    public struct PushStruct
    {
        public string repeatCycle;
        public DateTime startTime;
        public DateTime endTime;
        public int loop;
        public int interval;
        public string displayMode;
        public string message;
        public int activeLevel;
    }

    public int updateInterval = 60;
    private Dictionary<uint, message_push> configTable = new();
    private DateTime serveDateTime;
    private readonly List<uint> endKeyList = new();
    private int currentDay;
    private float passedTime;
    private readonly Dictionary<uint, PushStruct> pushDic = new();

    /// <summary>The reminder rows by id, none when the table cannot be read; replaceable for tests.</summary>
    public static Func<IReadOnlyDictionary<uint, message_push>?> Rows { get; set; } = static () =>
    {
        try { return ConfigDataMP.message_pushs?.m_items; }
        catch (ConfigTableUnavailableException ex)
        {
            Log.Error($"reminders: the reminder table cannot be read ({ex.Message}); nothing is pushed");
            return null;
        }
    };

    /// <summary>The open level of an activity row, none when it has no row; replaceable for tests.</summary>
    public static Func<int, int?> OpenLevel { get; set; } = static id =>
    {
        try
        {
            var (row, found) = ConfigDataMP.GetactivityControl_activityData((uint)id);
            return found ? row.m_openLevel : null;
        }
        catch (ConfigTableUnavailableException) { return null; }
    };

    /// <summary>The server clock in the device's time zone; the device's own clock until a server has set the offset.</summary>
    public static DateTime ServerNow() => KBEngineTime.deltaTime == long.MaxValue
        ? KBEngineTime.utcNow().ToLocalTime()
        : KBEngineTime.GetServerDateTime(KBEngineTime.GetServerRealTimeMS());

    /// <summary>The reminders scheduled now, by row id.</summary>
    public IReadOnlyDictionary<uint, PushStruct> Scheduled => pushDic;

    /// <summary>The weekday of a date, Monday 1 … Saturday 6, Sunday 7.</summary>
    public static int Weekday(DateTime d) => d.DayOfWeek == DayOfWeek.Sunday ? 7 : (int)d.DayOfWeek;

    // The rows being read on a worker; null once they are taken.
    private System.Threading.Tasks.Task<Dictionary<uint, message_push>>? m_rowsRead;

    /// <summary>Whether the reminder rows are read and today's reminders scheduled (a few frames after the start).</summary>
    public bool RowsRead => m_rowsRead == null;

    protected override void OnStart()
    {
        passedTime = updateInterval;
        // The first read of the reminder table, of the activity rows its reminders name and of the clock's time zone
        // is most of the start's cost: a worker reads them, and the day is scheduled (and checked) on the first frame
        // after it is done.
        var rows = Rows;
        var openLevel = OpenLevel;
        m_rowsRead = System.Threading.Tasks.Task.Run(() => ReadRows(rows, openLevel));
    }

    private static Dictionary<uint, message_push> ReadRows(Func<IReadOnlyDictionary<uint, message_push>?> rows, Func<int, int?> openLevel)
    {
        var table = rows() is { } r ? new Dictionary<uint, message_push>(r) : new Dictionary<uint, message_push>();
        // The clock's first reading in the device's time zone and the first parse of a push time read the time-zone
        // and culture data: done here once, the scheduling on the main thread then finds them ready.
        var now = ServerNow();
        foreach (var row in table.Values)
        {
            if (row == null) continue;
            if (row.m_activityLevel != 0) openLevel(row.m_activityLevel);
            TryStart(now, row.m_pushTime, out _);
        }
        return table;
    }

    // Takes the rows read on the worker (waiting for it when it is not done yet) and schedules the day.
    private void TakeRows()
    {
        var read = m_rowsRead!;
        m_rowsRead = null;
        configTable = read.GetAwaiter().GetResult();
        InitPushDictionary();
    }

    protected override void OnUpdate()
    {
        if (m_rowsRead != null)
        {
            if (!m_rowsRead.IsCompleted) return;
            TakeRows();
        }
        passedTime += GameTime.Delta;
        if (passedTime <= updateInterval - serveDateTime.Second) return;
        RefreshPushList();
        passedTime = 0;
    }

    /// <summary>Parses a row's first push time of the given day; false for a time that is not "HH:mm".</summary>
    public static bool TryStart(DateTime day, string? pushTime, out DateTime start) =>
        DateTime.TryParseExact(day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) + " " + pushTime, TimeFormat,
            CultureInfo.InvariantCulture, DateTimeStyles.None, out start);

    /// <summary>
    /// The time so many minutes after another, held at the last date a clock holds: a clock set near it, or a row
    /// whose repeats run for millennia, ends there.
    /// </summary>
    private static DateTime Later(DateTime t, double minutes) =>
        minutes < (DateTime.MaxValue - t).TotalMinutes ? t.AddMinutes(minutes) : DateTime.MaxValue;

    /// <summary>Schedules today's reminders that have not ended; a row of another day is replaced by today's.</summary>
    public void InitPushDictionary()
    {
        if (m_rowsRead != null)
        {
            TakeRows();
            return;
        }
        var now = ServerNow();
        int day = Weekday(now);
        serveDateTime = now;
        currentDay = day;
        string dayText = day.ToString(CultureInfo.InvariantCulture);
        foreach (var (id, row) in configTable)
        {
            if (row?.m_repeatCycle == null || !row.m_repeatCycle.Contains(dayText, StringComparison.Ordinal)) continue;
            if (!TryStart(now, row.m_pushTime, out var start))
            {
                Log.Error($"reminders: row {id} has the push time \"{row.m_pushTime}\", not \"HH:mm\"; it is skipped");
                continue;
            }
            var end = Later(start, (double)row.m_repeatInterval * (row.m_repeatCount - 1) + 1);
            if (now > end)
            {
                pushDic.Remove(id);
                continue;
            }
            // An entry left from another day gives way to today's.
            if (pushDic.TryGetValue(id, out var old) && old.startTime.Date == start.Date) continue;
            int level = NoActivityLevel;
            if (row.m_activityLevel != 0 && OpenLevel(row.m_activityLevel) is { } open) level = open < 1 ? NoActivityLevel : open;
            pushDic[id] = new PushStruct
            {
                repeatCycle = row.m_repeatCycle,
                startTime = start,
                endTime = end,
                loop = row.m_repeatCount,
                interval = row.m_repeatInterval,
                displayMode = row.m_displayMode ?? "",
                message = Game.Ui.LanguageManager.Instance.Translate(row.m_pushMessage ?? ""),
                activeLevel = level,
            };
        }
        Log.Info($"reminders: {pushDic.Count} of {configTable.Count} reminders scheduled for {now.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)} (weekday {day})");
    }

    /// <summary>The check of one minute: every due reminder goes to the scripts, ended ones are dropped.</summary>
    public void RefreshPushList()
    {
        if (m_rowsRead != null) TakeRows();
        var player = FeaturePlayer.Entity();
        if (player == null) return;
        var now = ServerNow();
        serveDateTime = now;
        if (Weekday(now) != currentDay) InitPushDictionary();
        endKeyList.Clear();
        foreach (var (id, e) in pushDic)
        {
            if (player.level < e.activeLevel) continue;
            if (now > e.endTime)
            {
                endKeyList.Add(id);
                continue;
            }
            if (now < e.startTime) continue;
            long m = (long)Math.Floor((now - e.startTime).TotalMinutes);
            bool due = e.interval == 0 ? m == 0 : m % e.interval == 0;
            if (!due) continue;
            Push(player, e, id);
        }
        foreach (var id in endKeyList) pushDic.Remove(id);
    }

    private static void Push(Avatar player, PushStruct e, uint id)
    {
        Log.Info($"reminders: push {id} \"{e.message}\" ({e.displayMode})");
        if (player.luaAvatar is not { } lua) return;
        try
        {
            lua.EventPush(e.message, e.displayMode, (int)id);
        }
        catch (Exception ex) when (ex is Ravel.LuaException or InvalidCastException)
        {
            Log.Error($"reminders: EventPush failed in the entity script: {ex.Message}");
        }
    }
}
