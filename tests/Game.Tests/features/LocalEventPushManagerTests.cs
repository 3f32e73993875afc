/*
 * Drives LocalEventPushManager through chosen minutes and records which reminders reach the
 * player's script. The constructor points the manager's clock, rows and activity levels at this
 * class's fields, so rows must be added with Row before Start reads them. Start sets the clock,
 * adds the manager to a scene object and runs frames until its rows are in; Minutes then moves the
 * clock and calls the check itself. Pushes holds only what Minutes saw, while m_script holds every
 * recorded script call, including those of the first frames.
 */
using Engine;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Features;
using Game.Net;
using Game.Tests.Entity;
using Game.Tests.Navigation;

namespace Game.Tests.Features;

/// <summary>The day's activity reminders against a fake server clock: which minutes push, when entries end, and bad rows.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class LocalEventPushManagerTests : IDisposable
{
    // A Wednesday.
    private static readonly DateTime Day = new(2026, 5, 6);
    private readonly HeadlessHost m_host = new();
    private readonly ViewEntityManager m_views = new();
    private readonly List<(string name, object?[] args)> m_script;
    private readonly Avatar m_player;
    private readonly Dictionary<uint, message_push> m_rows = new();
    /// <summary>
    /// The fake local time, read anew whenever the clock is asked; it stands still until a test
    /// moves it.
    /// </summary>
    private DateTime m_local;

    public LocalEventPushManagerTests()
    {
        GlobalState.ResetAll();
        ViewEntityManager.Instance = m_views;
        var (lua, calls) = LuaCallRecorder.Create<LuaAvatar>();
        m_script = calls;
        m_player = new Avatar { id = 1, classType = ClassType.Avatar, luaAvatar = lua, level = 30 }.InWorld();
        m_views.PlayerEntity = m_player;
        // A DateTime of unspecified kind is taken as local here, so turning the result back to
        // local time gives m_local on a machine in any time zone.
        KBEngineTime.utcNow = () => m_local.ToUniversalTime();
        KBEngineTime.SetOffsetMs(0);
        LocalEventPushManager.Rows = () => m_rows;
        // The player is level 30: activity 5 (level 20) is open to it and 7 (level 40) is not.
        // Activity 6 gives 0 and unknown ids give null, the two unusable answers.
        LocalEventPushManager.OpenLevel = id => id switch { 5 => 20, 6 => 0, 7 => 40, _ => null };
    }

    public void Dispose()
    {
        ViewEntityManager.Instance = null;
        GlobalState.ResetAll();
        m_host.Dispose();
    }

    /// <summary>
    /// The defaults make a row due on Wednesday, the weekday of Day, for an activity the player can
    /// reach. A second call with the same id replaces the row.
    /// </summary>
    private void Row(uint id, string time, int count, int interval, string cycle = "3", int activity = 5) =>
        m_rows[id] = new message_push
        {
            m_Id = id, m_pushTime = time, m_repeatCount = count, m_repeatInterval = interval, m_repeatCycle = cycle,
            m_activityLevel = activity, m_pushMessage = "msg " + id, m_displayMode = "1",
        };

    private LocalEventPushManager Start(DateTime at)
    {
        // The clock has to be set before the manager exists, because its first frames already
        // schedule and check by it.
        m_local = at;
        var m = new SceneObject("push").Add<LocalEventPushManager>();
        StepUntilRowsRead(m);
        return m;
    }

    // The rows are read on a worker: frames run (a bounded wait) until the manager has taken them.
    private void StepUntilRowsRead(LocalEventPushManager m)
    {
        // The deadline uses the real clock, since the fake one does not advance and would never
        // end the loop.
        var until = DateTime.UtcNow.AddSeconds(20);
        do
        {
            m_host.Step(1);
            if (!m.RowsRead) Thread.Sleep(1);
        }
        while (!m.RowsRead && DateTime.UtcNow < until);
        Assert.True(m.RowsRead, "the reminder rows were never read");
    }

    private List<(string at, int id)> Pushes { get; } = new();

    // Runs the check at every minute from..to, noting which reminders pushed at each.
    private void Minutes(LocalEventPushManager m, DateTime from, DateTime to)
    {
        for (var t = from; t <= to; t = t.AddMinutes(1))
        {
            m_local = t;
            // Counting the calls beforehand ties only the new ones to minute t. The third argument
            // of EventPush is the reminder's id.
            int before = m_script.Count;
            m.RefreshPushList();
            foreach (var c in m_script.Skip(before).Where(c => c.name == nameof(LuaAvatar.EventPush)))
                Pushes.Add((t.ToString("HH:mm", System.Globalization.CultureInfo.InvariantCulture), (int)c.args[2]!));
        }
    }

    [Fact]
    public void AWednesdayReminderAtEightWithThreeRepeatsTenApartPushesAtItsThreeMinutesOnly()
    {
        Row(1, "20:00", 3, 10);
        var m = Start(Day.AddHours(19).AddMinutes(50));
        Assert.True(m.Scheduled.ContainsKey(1));
        // Three pushes ten minutes apart fall at 20:00, 20:10 and 20:20; the end is one minute
        // after the last, so the 20:20 check still finds the entry.
        Assert.Equal(Day.AddHours(20).AddMinutes(21), m.Scheduled[1].endTime);
        Minutes(m, Day.AddHours(19).AddMinutes(55), Day.AddHours(20).AddMinutes(25));
        Assert.Equal([("20:00", 1), ("20:10", 1), ("20:20", 1)], Pushes);
        // By 20:25 the end at 20:21 has passed and the check has dropped the entry.
        Assert.False(m.Scheduled.ContainsKey(1));
        var push = m_script.First(c => c.name == nameof(LuaAvatar.EventPush));
        Assert.Equal(new object?[] { "msg 1", "1", 1 }, push.args);
    }

    /// <summary>
    /// A count of 1 pushes once whatever follows. The count of 0 with interval -1 is expected to
    /// give three pushes a minute apart, and none from 20:03 on.
    /// </summary>
    [Theory]
    [InlineData(1, 0, new[] { "20:00" })]
    [InlineData(0, -1, new[] { "20:00", "20:01", "20:02" })]
    public void CountAndIntervalDecideTheMinutes(int count, int interval, string[] minutes)
    {
        Row(2, "20:00", count, interval);
        var m = Start(Day.AddHours(19));
        Minutes(m, Day.AddHours(19).AddMinutes(58), Day.AddHours(20).AddMinutes(8));
        Assert.Equal(minutes, Pushes.Select(p => p.at));
    }

    [Fact]
    public void APlayerBelowTheOpenLevelGetsNothingAndKeepsTheEntry()
    {
        Row(3, "20:00", 1, 0, activity: 7);
        var m = Start(Day.AddHours(19));
        Minutes(m, Day.AddHours(19).AddMinutes(59), Day.AddHours(20).AddMinutes(5));
        Assert.Empty(Pushes);
        // The entry outlives its only minute, unlike that of a reminder that has been pushed and
        // has ended.
        Assert.True(m.Scheduled.ContainsKey(3));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    [InlineData(99)]
    public void AReminderWithoutAUsableActivityNeedsLevel999(int activity)
    {
        // Activities 0 and 99 have no level at all and 6 has level 0; each must end as
        // NoActivityLevel rather than as open to everyone.
        Row(4, "20:00", 1, 0, activity: activity);
        var m = Start(Day.AddHours(19));
        Assert.Equal(LocalEventPushManager.NoActivityLevel, m.Scheduled[4].activeLevel);
    }

    [Fact]
    public void ABadPushTimeSkipsOnlyItsRowAndWeekdaysAreDigitsWithSundaySeven()
    {
        Row(1, "25:99", 1, 0);
        Row(2, "20:00", 1, 0);
        // The cycle is a set of digits, not a number: "17" means Monday and Sunday, so neither
        // this row nor row 4 is due on a Wednesday.
        Row(3, "20:00", 1, 0, cycle: "17");
        Row(4, "20:00", 1, 0, cycle: "7");
        var m = Start(Day.AddHours(19));
        Assert.Equal([2u], m.Scheduled.Keys.Order());
        // A second instance supplies the Sunday run. Its constructor resets the global state and
        // redirects the static sources to its own fields, so the first manager must not be used
        // after this point.
        var sunday = new LocalEventPushManagerTests();
        try
        {
            sunday.Row(4, "20:00", 1, 0, cycle: "7");
            sunday.Row(3, "20:00", 1, 0, cycle: "17");
            // Wednesday plus four days is Sunday, which both "17" and "7" contain.
            var s = sunday.Start(Day.AddDays(4).AddHours(19));
            Assert.Equal([3u, 4u], s.Scheduled.Keys.Order());
        }
        finally { sunday.Dispose(); }
    }

    [Fact]
    public void ARebuildAfterTheWindowSkipsTheRowAndTheNextDayReplacesYesterdaysEntry()
    {
        Row(1, "20:00", 3, 10, cycle: "34");
        Row(2, "20:00", 1, 0, cycle: "34");
        // At 21:00 both windows are over (row 1 ends at 20:21), so neither row is scheduled.
        var late = Start(Day.AddHours(21));
        Assert.Empty(late.Scheduled);
        var m = new SceneObject("push2").Add<LocalEventPushManager>();
        m_local = Day.AddHours(19);
        m_host.Step(1);
        // Rebuilds directly, with the clock set back to 19:00, instead of waiting for RowsRead.
        m.InitPushDictionary();
        Assert.Equal(Day.AddHours(20), m.Scheduled[1].startTime);
        // Thursday: the first check of the new day schedules Thursday's reminders.
        Minutes(m, Day.AddDays(1).AddHours(19).AddMinutes(59), Day.AddDays(1).AddHours(20).AddMinutes(1));
        Assert.Contains(("20:00", 1), Pushes);
        Assert.Contains(("20:00", 2), Pushes);
    }

    [Fact]
    public void TheFirstFrameWithTheRowsChecksAtOnceAndThenOnTheMinute()
    {
        Row(1, "20:00", 1, 0);
        // Half a minute past the start, so a manager that waited for the next full minute would
        // miss the push. The result is read from m_script because Minutes never runs here.
        m_local = Day.AddHours(20).AddSeconds(30);
        var m = new SceneObject("push").Add<LocalEventPushManager>();
        StepUntilRowsRead(m);
        Assert.Single(m_script, c => c.name == nameof(LuaAvatar.EventPush));
    }

    // Before any server has set the clock's offset the reminders go by the device's clock, not by an unset offset.
    [Fact]
    public void WithoutAServerClockTheRemindersGoByTheDevicesClock()
    {
        // Undoes the offset the constructor set, while the fake device clock goes on answering, as
        // the comparison with m_local shows.
        KBEngineTime.ResetForTests();
        Row(1, "20:00", 1, 0);
        var m = Start(Day.AddHours(19).AddMinutes(59));
        Assert.Equal(m_local, LocalEventPushManager.ServerNow());
        Minutes(m, Day.AddHours(20), Day.AddHours(20).AddMinutes(1));
        Assert.Equal([("20:00", 1)], Pushes);
    }

    // The clock's last minute, 9999-12-31 (a Friday) 23:59 local: a reminder then starts, and its end, which lies
    // past the last date a clock holds, is the last one; a row whose repeats run for millennia ends there too.
    [Theory]
    [InlineData("23:59", 3, 10)]
    [InlineData("23:59", int.MaxValue, int.MaxValue)]
    [InlineData("00:00", int.MaxValue, 1 << 30)]
    public void ARemindersEndPastTheLastDateIsTheLastDate(string time, int count, int interval)
    {
        Row(1, time, count, interval, cycle: "5");
        var m = Start(new DateTime(9999, 12, 31, 23, 59, 0));
        // In the first case the end would be 21 minutes after 23:59; in the other two, count times
        // interval is already too large for an int, so the sum has to be capped without
        // overflowing.
        Assert.Equal(DateTime.MaxValue, m.Scheduled[1].endTime);
        // The first frame's check pushes a reminder of that minute.
        Assert.Equal(time == "23:59" ? 1 : 0, m_script.Count(c => c.name == nameof(LuaAvatar.EventPush)));
    }
}
