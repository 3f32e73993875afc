using System.Numerics;
using Engine;
using Game.Core;
using Game.Tools;

namespace Game.Tests.Tools;

[Collection(GlobalStateCollection.Name)]
public sealed class AutoTestPathFindingTests : IDisposable
{
    private readonly string m_data = Directory.CreateTempSubdirectory("pathtest").FullName;
    private readonly HeadlessHost m_host;
    private readonly List<string> m_gm = new();

    public AutoTestPathFindingTests()
    {
        m_host = new HeadlessHost(new HostConfig { InlineWorkers = true, NetPolicy = NetPolicy.LoopbackOnly, PersistentDataPath = m_data });
        GmConsole.ServerStandIn = m_gm.Add;
    }

    public void Dispose()
    {
        m_host.Dispose();
        GlobalState.ResetAll();
        Directory.Delete(m_data, true);
    }

    private static string[] Written() =>
        File.Exists(AutoTestPathFinding.ResultPath) ? File.ReadAllLines(AutoTestPathFinding.ResultPath) : [];

    private AutoTestPathFinding Start(params NavigationItem[] items)
    {
        var test = new SceneObject("player").Add<AutoTestPathFinding>();
        test.ItemsFrom = () => items;
        m_host.Step(1);
        return test;
    }

    private static string Text(string line) => line[(line.IndexOf(" : ", StringComparison.Ordinal) + 3)..];

    [Fact]
    public void LinesWithinTheIntervalWaitForTheFirstLineAfterItAndAreWrittenInOrder()
    {
        Game.Tests.Entity.TestEntities.Ground();
        var test = Start();
        m_host.Step(89, 1f / 30f); // game time 3 s
        test.LogLine("at 3");
        m_host.Step(60, 1f / 30f);
        test.LogLine("at 5");
        Assert.Empty(Written());
        m_host.Step(210, 1f / 30f);
        test.LogLine("at 12");
        Assert.Equal(["Start", "no map entities on map 1; the test stops", "at 3", "at 5", "at 12"], Written().Select(Text));
        Assert.Empty(test.CachedLines);
        Assert.All(Written(), l => Assert.True(DateTime.TryParse(l[..l.IndexOf(" : ", StringComparison.Ordinal)], System.Globalization.CultureInfo.InvariantCulture, out _)));
    }

    [Fact]
    public void TheCachedLinesAreWrittenWhenTheTestIsDisabledAndWhenTheClientQuits()
    {
        var test = Start();
        test.LogLine("cached");
        Assert.Empty(Written());
        test.Enabled = false;
        Assert.Equal("cached", Text(Written()[^1]));

        test.Enabled = true;
        test.LogLine("before quit");
        m_host.RaiseQuit();
        Assert.Equal("before quit", Text(Written()[^1]));
    }

    [Fact]
    public void WithoutAWaypointGraphTheChainEndsAndTheStuckCheckWithNoWalkTeleportsNowhere()
    {
        var seen = new List<object[]>();
        EventDelegate d = a => seen.Add(a);
        EventMgr.Instance.RegistListener(EventDef.EVENT_UI_MSG_SHOW_MSG, d);
        try
        {
            var test = Start(new NavigationItem { ID = "7", Position = new Vector3(10, 0, 10) });
            m_host.Step(30 * 10, 1f / 30f);
            test.FlushLog();
            var lines = Written().Select(Text).ToList();
            Assert.Contains("cant found dstPathFinding with waypoint id -1", lines);
            Assert.DoesNotContain(lines, l => l.StartsWith("Warning : blocked", StringComparison.Ordinal));
            Assert.DoesNotContain(m_gm, c => c.StartsWith("$setpos", StringComparison.Ordinal));
            Assert.Equal(["$speed 0 30"], m_gm);
            Assert.Equal([AutoTestPathFinding.UnreachableMessageId], seen.Select(a => (string)a[0]));
        }
        finally
        {
            EventMgr.Instance.UnRegistListener(EventDef.EVENT_UI_MSG_SHOW_MSG, d);
        }
    }

    [Fact]
    public void TheDeveloperSwitchTeleportsToTheNextItemByTheGmConsole()
    {
        var test = Start(new NavigationItem { ID = "1", Position = new Vector3(1, 2, 3) }, new NavigationItem { ID = "2", Position = new Vector3(120.25f, 35.5f, 4021.75f) });
        test.m_refresh = true;
        m_host.Step(2);
        Assert.Contains("$setpos 0 120.25 35.5 4021.75", m_gm);
        test.FlushLog();
        Assert.Contains("teleport to (120.3, 35.5, 4021.8)", Written().Select(Text));
    }

    [Fact]
    public void SixStuckChecksInOneWalkTeleportToTheNextItemNotTheTarget()
    {
        Game.Tests.Entity.TestEntities.Ground();
        var a = new NavigationItem { ID = "1", Position = new Vector3(50, 0, 50), IsRachable = true };
        var b = new NavigationItem { ID = "2", Position = new Vector3(-40, 0, 30) };
        var test = Start(a, b);
        test.NavigateTo(a);
        m_host.Step(30 * 5 + 10, 1f / 30f);
        Assert.DoesNotContain(m_gm, c => c.StartsWith("$setpos", StringComparison.Ordinal));
        m_host.Step(30 * 2, 1f / 30f);
        Assert.Contains(m_gm, c => c.StartsWith("$setpos 0 ", StringComparison.Ordinal));
        test.FlushLog();
        var lines = Written().Select(Text).ToList();
        Assert.Contains(lines, l => l.StartsWith("Warning : blocked at (0.0, 0.0, 0.0) from (0.0, 0.0, 0.0) to (50.0, 0.0, 50.0)", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("teleport to ", StringComparison.Ordinal) && !l.Contains("(50.0, 0.0, 50.0)", StringComparison.Ordinal));
    }

    [Fact]
    public void NoGroundIsLoggedAtMostOnceASecond()
    {
        var test = Start();
        m_host.Step(90, 1f / 30f);
        test.FlushLog();
        int count = Written().Count(l => Text(l).StartsWith("no ground layer at", StringComparison.Ordinal));
        Assert.InRange(count, 3, 4);
    }

    [Fact]
    public void ACappedRunEndsItselfAndWritesItsLines()
    {
        var test = new SceneObject("player").Add<AutoTestPathFinding>();
        test.ItemsFrom = () => [];
        test.CapSeconds = 2;
        m_host.Step(90, 1f / 30f);
        Assert.False(test.Enabled);
        Assert.StartsWith("End : the capped run ended after 2 s", Text(Written()[^1]));
    }
}
