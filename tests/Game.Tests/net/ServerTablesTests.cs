/*
 * Checks the connection's small helpers: the error table, the server clock, the log header, the
 * mail syntax and the log level filter. The error table, the clock source and the log level are
 * static, so the tests that change them put them back before they end.
 */
using Engine;
using Game.Net;

namespace Game.Tests.Net;

[Collection(GlobalStateCollection.Name)]
public class ServerTablesTests
{
    /// <summary>
    /// A code without an entry, such as 16 or 65535, gives an empty string and no error.
    /// </summary>
    [Theory]
    [InlineData(0, "SUCCESS[成功。]")]
    [InlineData(5, "SERVER_ERR_NAME[用户名不正确。]")]
    [InlineData(16, "")]
    [InlineData(38, "")]
    [InlineData(65535, "")]
    public void ErrorCodesFormatAsNameAndDescription(int code, string text)
    {
        var table = new ServerErrorDescrs();
        Assert.Equal(text, table.serverErrStr((ushort)code));
    }

    [Fact]
    public void AClearedTableAnswersEmptyAndCanBeFilledAgain()
    {
        var table = new ServerErrorDescrs();
        table.Clear();
        Assert.Equal("", table.serverErrStr(0));
        Assert.Null(table.serverErr(0).name);
        // The entries are static and the constructor fills them, so a new instance also restores
        // the table that Clear emptied for everyone.
        _ = new ServerErrorDescrs();
        Assert.Equal(36, ServerErrorDescrs.serverErrs.Count);
    }

    [Fact]
    public void TheServerClockFollowsTheDeviceClockFromTheLastSetting()
    {
        var device = new DateTime(2024, 3, 7, 9, 5, 3, 42, DateTimeKind.Utc);
        var saved = KBEngineTime.utcNow;
        KBEngineTime.utcNow = () => device;
        try
        {
            KBEngineTime.ResetForTests();
            // Until a server time is set, the clock reads a negative value.
            Assert.True(KBEngineTime.GetServerRealTimeMS() < 0);
            var deviceMs = (long)(device - DateTime.UnixEpoch).TotalMilliseconds;
            // The call takes the server's time and returns the device's. Here the server is one
            // second behind.
            Assert.Equal(deviceMs, KBEngineTime.SetDeltaTime(deviceMs - 1000));
            Assert.Equal(deviceMs - 1000, KBEngineTime.GetServerRealTimeMS());
            device = device.AddSeconds(2);
            // The offset of -1000 ms stays fixed while the device moves on 2000 ms, which gives
            // +1000.
            Assert.Equal(deviceMs + 1000, KBEngineTime.GetServerRealTimeMS());

            // A server time of -1500 ms: whole seconds truncate toward zero.
            KBEngineTime.SetDeltaTime(-1500);
            Assert.Equal(-1, KBEngineTime.GetServerRealTimeS());
        }
        finally
        {
            // The real clock goes back even when an assertion fails, since other tests read the
            // same static source.
            KBEngineTime.utcNow = saved;
            KBEngineTime.ResetForTests();
        }
        // The result is in local time, so the expected epoch is converted as well.
        Assert.Equal(new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc).ToLocalTime(), KBEngineTime.GetServerDateTime(0));
    }

    [Fact]
    public void TheLogHeadShowsLocalTimeWithMilliseconds() =>
        Assert.Equal("[2024-03-07 09:05:03 042] ", Dbg.getHead(new DateTime(2024, 3, 7, 9, 5, 3, 42)));

    /// <summary>
    /// The last part of the domain fails with one letter and with five, while an address in square
    /// brackets passes.
    /// </summary>
    [Theory]
    [InlineData("name@example.com", true)]
    [InlineData("a.b-c@mail.example.org", true)]
    [InlineData("name@example.c", false)]
    [InlineData("name@example.comxx", false)]
    [InlineData("name@[10.0.0.1]", true)]
    [InlineData("", false)]
    [InlineData("na me@example.com", false)]
    public void EmailSyntax(string email, bool valid) => Assert.Equal(valid, KBEngineApp.validEmail(email));

    [Theory]
    [InlineData(DEBUGLEVEL.DEBUG, "DIWE")]
    [InlineData(DEBUGLEVEL.WARNING, "WE")]
    [InlineData(DEBUGLEVEL.NOLOG, "")]
    public void TheConnectionLoggerWritesToTheApplicationLogFromItsLevel(DEBUGLEVEL level, string expected)
    {
        // A unique ending lets the sink pick out this test's lines from whatever else is logged
        // meanwhile.
        var tag = Guid.NewGuid().ToString("N");
        var seen = new List<string>();
        Action<LogEntry> sink = e => { if (e.Message.EndsWith(tag, StringComparison.Ordinal)) lock (seen) seen.Add(e.Message[..1]); };
        var saved = Dbg.debugLevel;
        Log.AddSink(sink);
        try
        {
            Dbg.debugLevel = level;
            Dbg.DEBUG_MSG("D" + tag);
            Dbg.INFO_MSG("I" + tag);
            Dbg.WARNING_MSG("W" + tag);
            Dbg.ERROR_MSG("E" + tag);
            // A null message must not throw, and it adds nothing to the letters collected.
            Dbg.ERROR_MSG(null);
        }
        finally
        {
            Log.RemoveSink(sink);
            Dbg.debugLevel = saved;
        }
        Assert.Equal(expected, string.Concat(seen));
    }
}
