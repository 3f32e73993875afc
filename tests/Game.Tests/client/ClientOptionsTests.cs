using Client;

namespace Game.Tests.ClientRun;

/// <summary>The client's command line: what it takes, and what it refuses with its error.</summary>
public sealed class ClientOptionsTests
{
    // The server clock counts milliseconds from 1970 and keeps running once it is set: it takes the times from
    // 1970 on up to a year short of the last date a clock holds, so that a clock set to one runs on without
    // reaching that end.
    [Theory]
    [InlineData("2025-01-01T19:59:57", true)]
    [InlineData("1970-01-01T00:00:00", true)]
    [InlineData("9998-12-31T23:59:59", true)]
    [InlineData("9999-01-01T00:00:00", false)]
    [InlineData("9999-12-31T23:59:59", false)]
    [InlineData("1969-12-31T23:59:59", false)]
    [InlineData("0001-01-01T00:00:00", false)]
    [InlineData("2025-02-30T10:00:00", false)]
    [InlineData("2025-01-01 19:59:57", false)]
    public void TheServerClockTakesOnlyTimesTheClockCanHold(string time, bool taken)
    {
        var options = ClientOptions.Parse(["--server-clock", time], out var error);
        Assert.Equal(taken, options is not null);
        if (taken) Assert.Equal(DateTime.Parse(time, System.Globalization.CultureInfo.InvariantCulture), options!.ServerClock);
        else Assert.StartsWith("--server-clock needs a local time", error, StringComparison.Ordinal);
    }

    // --gm takes every switch of the GM console: the plain ones bare, the keyed ones, the walk and the showcase with
    // their text after "=" (which may itself hold "=" and blanks).
    public static TheoryData<string> ConsoleSwitches()
    {
        var data = new TheoryData<string>();
        foreach (var name in Game.Tools.GmConsoleAccess.Switches)
            data.Add(Game.Tools.GmConsoleAccess.TakesText(name) ? name + "=a b=c" : name);
        return data;
    }

    [Theory]
    [MemberData(nameof(ConsoleSwitches))]
    public void TheGmOptionTakesEverySwitchOfTheConsole(string value)
    {
        var options = ClientOptions.Parse(["--gm", value, "--gm", "SetResolution"], out var error);
        Assert.True(options is not null, error);
        Assert.Equal([value, "SetResolution"], options!.GmSwitches);
        Assert.True(GmSwitchShow.TryParse(value, out var name, out var text, out _));
        Assert.Contains(name, Game.Tools.GmConsoleAccess.Switches);
        Assert.Equal(Game.Tools.GmConsoleAccess.TakesText(name) ? "a b=c" : "", text);
    }

    [Theory]
    [InlineData("SetTerrain", "--gm needs one of: ")]
    [InlineData("SetGrassVisible=x", "--gm SetGrassVisible takes no text")]
    [InlineData("SetMaterialVisible", "--gm SetMaterialVisible needs a text")]
    [InlineData("SetMaterialVisible=", "--gm SetMaterialVisible needs a text")]
    [InlineData("GMAutoMove", "--gm GMAutoMove needs a text")]
    [InlineData("setgrassvisible", "--gm needs one of: ")]
    public void TheGmOptionRefusesWhatTheConsoleDoesNotRun(string value, string starts)
    {
        Assert.Null(ClientOptions.Parse(["--gm", value], out var error));
        Assert.StartsWith(starts, error, StringComparison.Ordinal);
    }

    [Fact]
    public void TheGmOptionWithoutASwitchIsRefused()
    {
        Assert.Null(ClientOptions.Parse(["--gm"], out var error));
        Assert.StartsWith("--gm needs a switch", error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("30", 30)]
    [InlineData("1", 1)]
    [InlineData("0", null)]
    [InlineData("-5", null)]
    [InlineData("2.5", null)]
    [InlineData(" 30", null)]
    [InlineData("", null)]
    public void TheMemoryLogTakesAWholeNumberOfSeconds(string seconds, int? taken)
    {
        var options = ClientOptions.Parse(["--memory-log", seconds], out var error);
        Assert.Equal(taken, options?.MemoryLog);
        if (taken is null) Assert.Equal("--memory-log needs a positive whole number of seconds", error);
    }
}
