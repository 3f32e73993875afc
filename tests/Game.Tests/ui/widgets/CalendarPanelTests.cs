/*
 * Drives the date picker through its three wheels and checks how year, month and day limit one
 * another. Picker builds the object tree the panel works on, Choose focuses a wheel on a cell and
 * steps the host so the panel can react, and the tests then read the current date and the lengths
 * of the wheels. Today is pinned to 15 March 2026 through the static CalendarPanel.ServerToday,
 * which is put back afterwards. The second class tests that function's own answer, with and
 * without a known server clock.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Ui;

namespace Game.Tests.Ui.Widgets;

[Collection(GlobalStateCollection.Name)]
public sealed class CalendarPanelTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the real function and not
    /// the pinned one.
    /// </summary>
    private readonly Func<DateTime> m_savedToday = CalendarPanel.ServerToday;
    private SceneObject m_root = null!;

    public CalendarPanelTests() => CalendarPanel.ServerToday = () => new DateTime(2026, 3, 15, 9, 30, 0);

    /// <summary>
    /// ServerToday and the event manager outlive a test, so both are restored here; otherwise the
    /// pinned date would reach CalendarTodayTests.
    /// </summary>
    public void Dispose()
    {
        CalendarPanel.ServerToday = m_savedToday;
        EventMgr.ResetForTests();
        m_host.Dispose();
    }

    /// <summary>
    /// Builds root, panel, wheels and mask under the names used by the picker. The default year is
    /// set before the first frame, and three frames run before a test looks at the result. The root
    /// is kept because closing the picker switches off the root, not the panel.
    /// </summary>
    private CalendarPanel Picker(int defaultYear = 1980)
    {
        var canvas = UiRect.CreateObject("Canvas");
        canvas.Object.Add<Canvas>();
        canvas.SizeDelta = new Vector2(1920, 1080);
        var root = UiRect.CreateObject("CalendarRoot", canvas);
        m_root = root.Object;
        var panel = UiRect.CreateObject("Calendar", root);
        var main = UiRect.CreateObject("Main", panel);
        Wheel(main, "YearList", "YearCell");
        Wheel(main, "MonthList", "MonthCell");
        Wheel(main, "DayList", "DayCell");
        var mask = UiRect.CreateObject("Mask", main);
        mask.Object.Add<UiButton>();
        var picker = panel.Object.Add<CalendarPanel>();
        picker.m_defaultYear = defaultYear;
        m_host.Step(3);
        return picker;
    }

    /// <summary>
    /// Makes one wheel 300 high with cells of 100, so three cells fit in view. The cell is a
    /// template and is switched off, and content and cell both have their pivot at the top left.
    /// </summary>
    private static void Wheel(UiRect main, string name, string cellName)
    {
        var view = UiRect.CreateObject(name, main);
        view.SizeDelta = new Vector2(300, 300);
        var content = UiRect.CreateObject("Content", view);
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0, 1);
        content.SizeDelta = new Vector2(300, 300);
        content.Object.Add<ColumnLayout>();
        var cell = UiRect.CreateObject(cellName, view);
        cell.SizeDelta = new Vector2(300, 100);
        cell.Pivot = new Vector2(0, 1);
        UiRect.CreateObject("Text", cell).Object.Add<UiText>();
        cell.Object.Activate(false);
        var list = view.Object.Add<UIInfiniteLoopScrollView>();
        list.m_viewport = view;
        list.m_content = content;
    }

    /// <summary>
    /// Cell ids start at 1: for months and days the id is the value itself, for years it is the
    /// year minus 1926. The frames let the panel take over the choice and resize the other wheels.
    /// </summary>
    private void Choose(UIInfiniteLoopScrollView? wheel, int cellId)
    {
        wheel!.FocusOnItemImmediate(cellId);
        m_host.Step(3);
    }

    [Fact]
    public void TheWheelsRunFromAHundredYearsAgoToTodayAndNameEachCellByItsValue()
    {
        var p = Picker();
        // A hundred years counted with today's: 2026 - 99 = 1927.
        Assert.Equal((1927, 2026), (p.m_yearMin, p.m_yearMax));
        Assert.Equal(100, p.m_yearLoopScrollView!.CellIds.Count);
        Assert.Equal(12, p.m_monthLoopScrollView!.CellIds.Count);
        Assert.Equal(31, p.m_dayLoopScrollView!.CellIds.Count);
        Assert.Equal((1980, 1, 1), (p.m_curYear, p.m_curMonth, p.m_curDay));
        var shown = p.m_yearLoopScrollView.ShownCells.Values.First(c => c.cellObject != null);
        Assert.Equal((shown.id + 1926).ToString(), shown.cellObject!.Name);
        Assert.Equal(shown.cellObject.Name, shown.cellObject.Transform.FindPath("Text")!.Object.Get<UiText>()!.Text);
    }

    [Fact]
    public void TodaysYearCutsTheMonthsToMarchAndMarchToTheFifteenth()
    {
        var p = Picker();
        // Cell 100 is 1926 + 100 = 2026, today's year, where months after March are not offered.
        Choose(p.m_yearLoopScrollView, 100);
        Assert.Equal(2026, p.m_curYear);
        Assert.Equal(3, p.m_monthLoopScrollView!.CellIds.Count);
        Choose(p.m_monthLoopScrollView, 3);
        Assert.Equal(15, p.m_dayLoopScrollView!.CellIds.Count);
        // Cell 99 is 2025, a past year, so the twelve months and all 31 days of March return.
        Choose(p.m_yearLoopScrollView, 99);
        Assert.Equal(12, p.m_monthLoopScrollView.CellIds.Count);
        Assert.Equal(31, p.m_dayLoopScrollView.CellIds.Count);
    }

    [Fact]
    public void ALaterMonthGoesBackToJanuaryWhenTodaysYearIsChosen()
    {
        var p = Picker();
        Choose(p.m_yearLoopScrollView, 1990 - 1926);
        Choose(p.m_monthLoopScrollView, 6);
        Choose(p.m_dayLoopScrollView, 30);
        Assert.Equal((1990, 6, 30), (p.m_curYear, p.m_curMonth, p.m_curDay));
        // June is not on the wheel of 2026, so the month falls back to January and not to March,
        // the last one left. January has 31 days, so day 30 stays.
        Choose(p.m_yearLoopScrollView, 100);
        Assert.Equal((2026, 1, 30), (p.m_curYear, p.m_curMonth, p.m_curDay));
        Assert.Equal(31, p.m_dayLoopScrollView!.CellIds.Count);
    }

    // year cell, month, day chosen → the day kept and the day wheel's length
    [Theory]
    [InlineData(1990, 4, 31, 30, 30)]
    [InlineData(2024, 2, 31, 29, 29)]
    [InlineData(2023, 2, 29, 28, 28)]
    [InlineData(2023, 1, 31, 31, 31)]
    public void TheDayIsCutToTheMonthsLength(int year, int month, int day, int kept, int length)
    {
        var p = Picker();
        // The day is chosen first, while the month is still January with its 31 days; after the
        // month is set, day 31 might not be on the wheel. February then cuts it to 29 in 2024, a
        // leap year, and to 28 in 2023.
        Choose(p.m_dayLoopScrollView, day);
        Choose(p.m_yearLoopScrollView, year - 1926);
        Choose(p.m_monthLoopScrollView, month);
        Assert.Equal(kept, p.m_curDay);
        Assert.Equal(length, p.m_dayLoopScrollView!.CellIds.Count);
    }

    [Fact]
    public void TheMaskConfirmsTheDateOnceAndClosesThePicker()
    {
        var p = Picker();
        Choose(p.m_yearLoopScrollView, 1990 - 1926);
        var got = new List<(int, int, int)>();
        // The callback gets the chosen year with the untouched month and day, which start at 1.
        p.OnSelectCallback((y, m, d) => got.Add((y, m, d)));
        p.m_mask!.Click();
        Assert.Equal([(1990, 1, 1)], got);
        Assert.False(m_root.SelfActive);
    }

    [Fact]
    public void WithoutCallbacksAConfirmOnlyCloses()
    {
        var p = Picker();
        p.Confirm();
        Assert.False(m_root.SelfActive);
    }

    // The outside-tap trigger names an object: only the picker's own name confirms.
    [Theory]
    [InlineData("Calendar", false)]
    [InlineData("OtherPanel", true)]
    public void APressOutsideThePickerConfirmsIt(string trigger, bool stillOpen)
    {
        Picker();
        // The first argument is the object that was pressed; its name alone decides, as this new
        // object has no tie to the picker's tree.
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_ON_TRIGGER_GRAPHIC_RAYCAST, [new SceneObject(trigger), null!]);
        Assert.Equal(stillOpen, m_root.SelfActive);
    }

    [Fact]
    public void ADefaultYearOffTheWheelFocusesNothingAndTheWheelSettlesOnAYearItHolds()
    {
        // 1800 lies before the first cell, 1927, so there is no cell to focus. The picker must
        // still end on a year of the wheel, with a full set of months because that year is not
        // today's.
        var p = Picker(defaultYear: 1800);
        Assert.InRange(p.m_curYear, 1927, 2026);
        Assert.Equal(12, p.m_monthLoopScrollView!.CellIds.Count);
    }
}

[Collection(GlobalStateCollection.Name)]
public sealed class CalendarTodayTests : IDisposable
{
    private readonly Func<DateTime> m_savedNow = Game.Net.KBEngineTime.utcNow;

    public void Dispose()
    {
        Game.Net.KBEngineTime.utcNow = m_savedNow;
        Game.Net.KBEngineTime.ResetForTests();
    }

    [Fact]
    public void BeforeTheServersClockIsKnownTheDevicesDateStandsIn()
    {
        using var log = new Engine.LogCapture();
        // Drops any clock offset set by an earlier test, so the server's time counts as unknown.
        Game.Net.KBEngineTime.ResetForTests();
        Game.Net.KBEngineTime.utcNow = () => new DateTime(2026, 3, 15, 12, 0, 0, DateTimeKind.Utc);
        Assert.Equal(new DateTime(2026, 3, 15), CalendarPanel.ServerToday().Date);
        Assert.True(log.Contains("server's date is not known"));
    }

    [Fact]
    public void OnceTheServersClockIsKnownItsDateIsToday()
    {
        Game.Net.KBEngineTime.utcNow = () => new DateTime(2026, 3, 15, 12, 0, 0, DateTimeKind.Utc);
        // The server runs two days behind the device.
        var serverMs = (long)(new DateTime(2026, 3, 13, 12, 0, 0) - Game.Net.KBEngineTime.oDT1970).TotalMilliseconds;
        // The server's time is passed as milliseconds since oDT1970. From then on the date follows
        // the server, 13 March, although the device clock still says the 15th.
        Game.Net.KBEngineTime.SetDeltaTime(serverMs);
        Assert.Equal(new DateTime(2026, 3, 13), CalendarPanel.ServerToday().Date);
    }
}
