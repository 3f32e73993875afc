/*
 * Runs the platform members of MyUtils on a headless host, with a scripted object in the place of
 * the phone. The constructor resets the global state and makes a folder of its own for each test;
 * Dispose puts the data root back, resets the bridge and the state, and deletes the folder. Tests
 * that need a device set PlatformBridge.CurrentActivity to a DeviceSide and then read the method
 * names it recorded. The state touched here is static, so the class sits in the global-state
 * collection, whose tests xUnit runs one after another.
 */
using Engine;
using Game.Core;
using Game.Resources;
using Game.Util;

namespace Game.Tests.Services;

/// <summary>The helper library's platform members: store-review mode, system version, permissions, the ping and the file lists.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class PlatformHelperTests : IDisposable
{
    private readonly HeadlessHost m_host = new(new HostConfig { NetPolicy = NetPolicy.LoopbackOnly });
    private readonly string m_root = Path.Combine(Path.GetTempPath(), "platform-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the constructor body, so this keeps the value from before
    /// ResetAll.
    /// </summary>
    private readonly string m_savedRoot = MainStart.LocalDataRootPath;

    public PlatformHelperTests()
    {
        GlobalState.ResetAll();
        Directory.CreateDirectory(m_root);
    }

    public void Dispose()
    {
        MainStart.LocalDataRootPath = m_savedRoot;
        PlatformBridge.Reset();
        GlobalState.ResetAll();
        m_host.Dispose();
        Directory.Delete(m_root, true);
    }

    // The device side: answers by method name, recording each call.
    private sealed class DeviceSide(Func<string, object?[], object?> answer) : IPlatformObject
    {
        public readonly List<string> Calls = [];

        public object? Call(string method, params object?[] args)
        {
            // The name is recorded before the answer runs, so a call whose answer throws is still
            // listed.
            Calls.Add(method);
            return answer(method, args);
        }
    }

    /// <summary>
    /// The two flags are opposite in each row, so reading the wrong one flips the result: channel 0
    /// follows headCode and channel 1 follows updateService.
    /// </summary>
    [Theory]
    [InlineData(0, true, false, true)]
    [InlineData(0, false, true, false)]
    [InlineData(1, true, false, false)]
    [InlineData(1, false, true, true)]
    public void StoreReviewModeFollowsTheHeadCodeOrTheUpdateServiceByChannel(int channel, bool headCode, bool updateService, bool audit)
    {
        LoadingConfigManager.Instance.Init($$"""{ "Channel": {{channel}} }""");
        MainStart.IsAudit = headCode;
        DrevinGlobalDefine.isAuditProgramVersion = updateService;
        Assert.Equal(audit, MyUtils.IsInAudit());
    }

    /// <summary>
    /// Only major and minor count, so "8.1.0" gives 8.1. A description with no readable number, or
    /// from a system other than the two phones, gives 0, as "Linux 6.1.0-18" does.
    /// </summary>
    [Theory]
    [InlineData("Android OS 8.1.0 / API-27", 8.1f)]
    [InlineData("Android OS 10 / API-29", 10f)]
    [InlineData("Android OS 10.15", 10.15f)]
    [InlineData("Android OS", 0f)]
    [InlineData("iPhone 16.4", 16.4f)]
    [InlineData("Linux 6.1.0-18-amd64 #1 SMP", 0f)]
    [InlineData("Android OS x.y", 0f)]
    public void TheSystemVersionIsReadFromItsToken(string description, float version) =>
        Assert.Equal(version, MyUtils.SystemVersionOf(description), 4);

    [Fact]
    public void TheDeviceIdIsSoughtOnceAndStaysBlankWithoutThePermission()
    {
        // The answer -1 is Android's "denied". The first query asks once and returns a blank; the
        // second must return the same blank without reaching the activity, which leaves one
        // recorded call.
        var activity = new DeviceSide((m, a) => m == "checkSelfPermission" ? -1 : null);
        PlatformBridge.CurrentActivity = activity;
        Assert.Equal(" ", MyUtils.GetAndroidDeviceIMEI());
        Assert.Equal(" ", MyUtils.GetAndroidDeviceIMEI());
        Assert.Equal(["checkSelfPermission"], activity.Calls);
    }

    [Fact]
    public void PermissionsGoToTheActivityAndAnEmptyListAsksNothing()
    {
        object?[]? asked = null;
        var activity = new DeviceSide((m, a) =>
        {
            if (m == "requestPermissions") asked = a;
            // Only the permission named "granted" gets 0, Android's "granted" result; other names
            // get -1.
            return m == "checkSelfPermission" ? (a[0] as string == "granted" ? 0 : -1) : m == "getPackageName" ? "com.example.game" : null;
        });
        PlatformBridge.CurrentActivity = activity;

        MyUtils.RequestAndroidPermissions([]);
        MyUtils.RequestAndroidPermissions(null);
        Assert.DoesNotContain("requestPermissions", activity.Calls);
        MyUtils.RequestAndroidPermissions(["a", "b"]);
        // The names travel as one array argument followed by the request code, not spread out as
        // separate arguments.
        Assert.Equal(new object[] { new[] { "a", "b" }, MyUtils.PermissionRequestCode }, asked);
        Assert.True(MyUtils.HasAndroidPermission("granted"));
        Assert.False(MyUtils.HasAndroidPermission("other"));
        Assert.False(MyUtils.HasAndroidPermission(""));

        MyUtils.GotoAppDetailInfoPanel();
        Assert.Contains("startActivity", activity.Calls);
        // From here each device call throws. Opening the details page must still return normally,
        // and the notification query must answer false.
        PlatformBridge.CurrentActivity = new DeviceSide((m, a) => throw new InvalidOperationException("gone"));
        MyUtils.GotoAppDetailInfoPanel();
        Assert.False(MyUtils.IsAndroidOpenedNotification());
    }

    /// <summary>
    /// One colon marks a port, and brackets are stripped along with what follows them. Several
    /// colons without brackets mean a bare IPv6 address, so the ":2" of "fe80::1:2" stays.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1:20013", "127.0.0.1")]
    [InlineData("game.example.com:80", "game.example.com")]
    [InlineData("[::1]:20013", "::1")]
    [InlineData("::1", "::1")]
    [InlineData("fe80::1:2", "fe80::1:2")]
    [InlineData("host", "host")]
    public void APingDropsOnlyTheTrailingPort(string url, string host) => Assert.Equal(host, MyUtils.PingHost(url));

    [Fact]
    public void APingOfLoopbackReportsItsDelayWithTheServerIdItWasGiven()
    {
        var seen = new List<object[]>();
        EventMgr.Instance.RegistListener(EventDef.EVENT_ON_SERVER_DELAY_TIME, a => seen.Add(a));
        MyUtils.PingUrl("127.0.0.1:20013", "12");
        // The routine polls in game time and gives up after about three game seconds; the echo runs in real time
        // on a pool thread a busy machine may start late. A frame of 10 game ms every 50 real ms gives the echo
        // at least fifteen real seconds within the routine's polls.
        var deadline = Environment.TickCount64 + 20_000;
        // At 50 ms a frame, 20 seconds allow at most 400 frames, or 4 game seconds, which outlasts
        // the routine's own limit. A ping that never reports therefore ends in the Single check
        // below, not in an endless loop.
        while (seen.Count == 0 && Environment.TickCount64 < deadline)
        {
            m_host.Step(1, 0.01f);
            Thread.Sleep(50);
        }
        var report = Assert.Single(seen);
        Assert.Equal("12", report[1]);
        Assert.IsType<int>(report[0]);
    }

    [Fact]
    public void AFileListIsWrittenOnceWithoutMetaFiles()
    {
        MainStart.LocalDataRootPath = m_root;
        var folder = Path.Combine(m_root, "bundles");
        Directory.CreateDirectory(folder);
        foreach (var f in new[] { "a.bundle", "a.bundle.meta", "b.bundle" }) File.WriteAllText(Path.Combine(folder, f), "x");

        MyUtils.WriteFileList("Lebian_AB.txt", folder + "/");
        var text = File.ReadAllText(Path.Combine(m_root, "Lebian_AB.txt"));
        Assert.EndsWith("\n", text);
        // The names are sorted first because a directory listing has no guaranteed order.
        Assert.Equal(["a.bundle", "b.bundle"], text.TrimEnd('\n').Split('\n').Order());
        // A file added after the first write must stay out: an existing list is left as it is, not
        // refreshed.
        File.WriteAllText(Path.Combine(folder, "c.bundle"), "x");
        MyUtils.WriteFileList("Lebian_AB.txt", folder + "/");
        Assert.DoesNotContain("c.bundle", File.ReadAllText(Path.Combine(m_root, "Lebian_AB.txt")));
        // A missing source folder neither throws nor leaves an empty list behind.
        MyUtils.WriteFileList("Lebian_none.txt", Path.Combine(m_root, "missing") + "/");
        Assert.False(File.Exists(Path.Combine(m_root, "Lebian_none.txt")));
    }
}
