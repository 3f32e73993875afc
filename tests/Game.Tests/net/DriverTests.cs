/*
 * Drives KBEMain against a loopback server, starting logins either by calling OnLoginBtnClick or
 * by sending the login event on the bus. Results are read from the driver's connection object, the
 * JSON the server received, or the bus events raised on the way. The connection moves on while
 * KBEUpdate is called, so tests that need an answer pump it, and the test that expects none idles
 * for a bounded time.
 */
using System.Net;
using Engine;
using Game.Core;
using Game.Net;
using Game.Services;

namespace Game.Tests.Net;

[Collection(GlobalStateCollection.Name)]
public class DriverTests
{
    [Fact]
    public void AnAddressWithoutAPortKeepsThePreviousPortAndAnotherAddressGetsANewConnectionObject()
    {
        using var h = new ConnectionHarness(IPAddress.Loopback);
        var driver = h.Driver<KBEMain>();
        // The first address has no port, so 1234 must survive the click; the second carries one,
        // which replaces it.
        driver.port = 1234;
        driver.OnLoginBtnClick(["1", "abc", "pw", "127.0.0.1", ConnectionHarness.Table()]);
        Assert.Equal(1234, driver.port);
        var first = driver.gameapp;
        Assert.Equal(1234, first!.getInitArgs().port);

        driver.OnLoginBtnClick(["1", "abc", "pw", $"127.0.0.1:{h.Server.LoginPort}", ConnectionHarness.Table()]);
        Assert.NotSame(first, driver.gameapp);
        Assert.Equal(h.Server.LoginPort, driver.gameapp!.getInitArgs().port);
        Assert.Same(driver.gameapp, KBEngineApp.app);
        h.Destroy(driver);
    }

    /// <summary>
    /// With cloud 0, assist 2 gives 0 while 0 and 3 give 1. Cloud 1 gives 1 even with assist 2, and
    /// cloud 2 gives 0 even with assist 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(2, 0, 0)]
    [InlineData(3, 0, 1)]
    [InlineData(2, 1, 1)]
    [InlineData(0, 2, 0)]
    [InlineData(2, 5, 0)]
    public void ThePlatformIdFollowsTheBridgeFlags(int assist, int cloud, int expected)
    {
        using var h = new ConnectionHarness(IPAddress.Loopback);
        PEXABridge.Instance.SetAssistGamePlat(assist);
        PEXABridge.Instance.SetCloudGamePlat(cloud);
        try
        {
            var driver = h.Driver<KBEMain>();
            driver.port = h.Server.LoginPort;
            driver.OnLoginBtnClick(["1", "abc", "pw", "127.0.0.1", ConnectionHarness.Table()]);
            h.Pump(driver.KBEUpdate, () => h.Server.LoginJson != null, "the login message");
            Assert.Contains($"\"devicePlatId\":{expected}", h.Server.LoginJson);
            h.Destroy(driver);
        }
        finally
        {
            // The bridge is a shared instance, so the flags go back to 0 for later tests.
            PEXABridge.Instance.SetAssistGamePlat(0);
            PEXABridge.Instance.SetCloudGamePlat(0);
        }
    }

    [Fact]
    public void ScriptDataThatUsesAnAddedKeyStartsNoLogin()
    {
        using var h = new ConnectionHarness(IPAddress.Loopback);
        var driver = h.Driver<KBEMain>();
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_CLICK_LOGIN, ["1", "abc", "pw", $"127.0.0.1:{h.Server.LoginPort}", ConnectionHarness.Table(new() { ["UA"] = "x" })]);
        h.Idle(driver.KBEUpdate, 100);
        Assert.Equal(0, h.Count(EventDef.EVENT_NET_CONNECTION));
        h.Destroy(driver);
    }

    [Fact]
    public void ThreadedModeIsRefusedWithALoggedErrorAndTheConnectionStepsOnTheMainThread()
    {
        using var h = new ConnectionHarness(IPAddress.Loopback);
        var mainThread = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        var lines = new List<string>();
        void Sink(LogEntry e) => lines.Add(e.Message);
        // Notes the thread that raises the event; the later comparison also demands that it was
        // raised exactly once.
        EventMgr.Instance.RegistListener(EventDef.EVENT_KBE_ON_LOGIN_BASEAPP, _ => threads.Add(Environment.CurrentManagedThreadId));
        var driver = h.Driver<KBEMain>();
        driver.isMultiThreads = true;
        driver.threadUpdateHZ = 200;
        // The sink is attached only around the click, so the refusal has to be logged before
        // SendEvent returns.
        Log.AddSink(Sink);
        try
        {
            EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_CLICK_LOGIN, ["1", "abc", "pw", $"127.0.0.1:{h.Server.LoginPort}", ConnectionHarness.Table()]);
        }
        finally
        {
            Log.RemoveSink(Sink);
        }
        Assert.IsNotType<KBEngineAppThread>(driver.gameapp);
        Assert.False(driver.isMultiThreads);
        Assert.Contains(lines, l => l.Contains("threaded mode would run the entity scripts off the main thread"));
        h.Pump(driver.KBEUpdate, () => h.Count(EventDef.EVENT_KBE_ON_LOGIN_BASEAPP) > 0 && driver.gameapp!.entity_id != 0, "the login");
        Assert.Equal([mainThread], threads);
        h.Destroy(driver);
        // Destroying the driver must also clear the process-wide connection.
        Assert.Null(KBEngineApp.app);
    }
}
