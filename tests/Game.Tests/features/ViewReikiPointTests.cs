/*
 * Checks how a spirit-energy point view announces itself on the event bus, explores and numbers
 * star points. Views come in two kinds, chosen by what Init receives: entity data makes a real
 * point that waits for the server's confirmation, while point data makes a decoy that plays its
 * reveal locally. The constructor fills process-wide slots (view manager, config, unlock and clock
 * hooks) before a view is created, and Dispose clears them. Calls to the server are read from
 * m_script and announcements from m_bus.
 */
using Engine;
using Game.Core;
using Game.Entity;
using Game.Features;
using Game.Net;
using Game.Tests.Entity;
using Game.Tests.Navigation;
using Game.Util;

namespace Game.Tests.Features;

/// <summary>One spirit-energy point view: its announcements to the player view, the explore flow and the star point's numbering.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class ViewReikiPointTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly ViewEntityManager m_views = new();
    private readonly List<(string name, object?[] args)> m_script;
    private readonly BusRecorder m_bus;
    /// <summary>
    /// The server's time in seconds as the views see it; confirmations are given relative to it, as
    /// m_now + 60 or m_now - 1.
    /// </summary>
    private long m_now = 1_000_000;

    public ViewReikiPointTests()
    {
        // The reset comes first, because run later it could wipe the slots this constructor fills.
        GlobalState.ResetAll();
        ViewEntityManager.Instance = m_views;
        var (lua, calls) = LuaCallRecorder.Create<LuaAvatar>();
        m_script = calls;
        var player = new SceneObject("player").Add<ViewAvatar>();
        player.isPlayer = true;
        var entity = new Avatar { id = 1, classType = ClassType.Avatar, luaAvatar = lua, spaceNo = 1 }.InWorld();
        // The player view, its entity and the manager's two references must agree, since the
        // script calls checked below are recorded from this entity's luaAvatar.
        player.m_entity = entity;
        m_views.Player = player;
        m_views.PlayerEntity = entity;
        // The two message ids differ so that a test can tell which ending played: 71 after a real
        // reveal, 72 after a decoy's. The custom name marks the newbie point.
        MyUtils.Config = new SheetConfig()
            .Set("plunder_set", "changeTrue_messageID", 71u)
            .Set("plunder_set", "changeFalse_messageID", 72u)
            .Set("plunder_set", "xsLingqiPoint_customName", "newbie");
        ViewReikiPoint.IsUnlocked = () => true;
        ViewReikiPoint.ServerNowS = () => m_now;
        m_bus = new BusRecorder(EventDef.EVENT_FIGHT_ENTERREIKIPOINT, EventDef.EVENT_UI_MSG_SHOW_MSG);
    }

    public void Dispose()
    {
        m_bus.Dispose();
        ViewEntityManager.Instance = null;
        GlobalState.ResetAll();
        m_host.Dispose();
    }

    /// <summary>
    /// Init with entity data makes the view real; index is the number that the explore request and
    /// the confirmation carry.
    /// </summary>
    private static ViewReikiPoint RealPoint(int index)
    {
        var view = new SceneObject("real").Add<ViewReikiPoint>();
        view.Init(new EntityCommon { id = 50, classType = ClassType.ReikiPoint, reikiID = 3, index = index });
        return view;
    }

    /// <summary>
    /// Wraps the custom name in point data; its id 9 is what a withdrawal later reports.
    /// </summary>
    private ViewReikiPoint Decoy(string custom = "") => Decoy(new ReikiGatheringPointManager.ReikiPointData { id = 9, entityId = 3, customID = custom });

    private static ViewReikiPoint Decoy(ReikiGatheringPointManager.ReikiPointData data)
    {
        var view = new SceneObject("decoy").Add<ViewReikiPoint>();
        view.Init(data);
        return view;
    }

    /// <summary>
    /// One argument array per announcement, oldest first. The first argument is the point on
    /// entering and null on a withdrawal.
    /// </summary>
    private List<object[]> Announcements() => m_bus.Of(EventDef.EVENT_FIGHT_ENTERREIKIPOINT).ToList();

    /// <summary>
    /// A chunk is 128 units wide and the id is cx * 64 + cz. For 300 and 1000 the chunks are 2 and
    /// 7, so the id is 2 * 64 + 7 = 135; 127 is still in chunk 0 and 8191 in chunk 63.
    /// </summary>
    [Theory]
    [InlineData(300, 1000, 135, 2, 7)]
    [InlineData(0, 0, 0, 0, 0)]
    [InlineData(127, 8191, 63, 0, 63)]
    public void AStarPointNumbersTheChunksOfASixtyFourWideGrid(int x, int z, int id, int cx, int cz)
    {
        var data = ViewReikiPoint.StarPointData(4, x, z);
        Assert.Equal(id, data.id);
        Assert.Equal((cx, cz), data.posIndex);
    }

    /// <summary>
    /// Explore only sends the request; the view changes state when an explored event names its own
    /// index with a time still ahead of the server clock.
    /// </summary>
    [Fact]
    public void ARealPointAsksTheServerAndRevealsOnlyOnItsOwnConfirmation()
    {
        var point = RealPoint(12);
        Assert.True(point.isReal);
        Assert.Equal(12, point.m_reikiIndex);
        Assert.NotNull(point.m_trigger);
        point.Explore();
        var call = Assert.Single(m_script, c => c.name == nameof(LuaAvatar.exploreReiki));
        Assert.Equal((ushort)12, call.args[0]);
        Assert.False(point.explored);
        // Neither event may reveal the point: the first names index 13, the second has the right
        // index but a time already past.
        EventMgr.Instance.SendEvent(EventDef.EVENT_REIKI_ON_EXPLORED, [13, m_now + 60]);
        EventMgr.Instance.SendEvent(EventDef.EVENT_REIKI_ON_EXPLORED, [12, m_now - 1]);
        Assert.False(point.explored);
        EventMgr.Instance.SendEvent(EventDef.EVENT_REIKI_ON_EXPLORED, [12, m_now + 60]);
        Assert.True(point.explored);
        Assert.True(point.isAnim);
        // Entering while the real reveal plays withdraws the point instead of announcing it.
        point.OnPlayerTrigger(true);
        Assert.All(Announcements(), a => Assert.Null(a[0]));
        // Stepping on lets the reveal finish, after which the success message is shown and
        // entering announces the point normally.
        m_host.Step(3);
        Assert.False(point.isAnim);
        Assert.Equal([71u], m_bus.Of(EventDef.EVENT_UI_MSG_SHOW_MSG).Select(a => a[0]));
        point.OnPlayerTrigger(true);
        Assert.Same(point, Announcements()[^1][0]);
    }

    /// <summary>
    /// A decoy sends no request and leaves isAnim false, which is why entering during its reveal
    /// still announces it. It ends with the other message and stays unexplored.
    /// </summary>
    [Fact]
    public void ExploringADecoyPlaysItsRevealWithoutAskingAndItCanBeAnnouncedMeanwhile()
    {
        var point = Decoy();
        point.Explore();
        Assert.DoesNotContain(m_script, c => c.name == nameof(LuaAvatar.exploreReiki));
        Assert.False(point.isAnim);
        point.OnPlayerTrigger(true);
        Assert.Same(point, Announcements()[^1][0]);
        m_host.Step(3);
        Assert.Equal([72u], m_bus.Of(EventDef.EVENT_UI_MSG_SHOW_MSG).Select(a => a[0]));
        Assert.False(point.explored);
    }

    /// <summary>
    /// The custom name equals the configured one, so explored is set inside Explore, without a
    /// confirmation. The server hears of it through newbieReikiExplored, looked for once the reveal
    /// has had time to end.
    /// </summary>
    [Fact]
    public void TheNewbiePointRevealsAtOnceAndTellsTheServerWhenItEnds()
    {
        var point = Decoy("newbie");
        Assert.True(point.IsNewbie);
        point.Explore();
        Assert.True(point.explored);
        m_host.Step(3);
        Assert.Single(m_script, c => c.name == nameof(LuaAvatar.newbieReikiExplored));
    }

    [Fact]
    public void AWithdrawalNamesTheIndexAndPositionIdThePlayerViewChecks()
    {
        var point = Decoy();
        point.OnPlayerTrigger(false);
        var last = Announcements()[^1];
        // A decoy has no index of its own and sends -1; the last value is the id from its point
        // data.
        Assert.Equal(new object?[] { null, -1, 9 }, last);
    }

    // A decoy taken again for another point names the new point when it leaves, and a listener that writes into
    // the arguments it got does not change what the next leave says.
    [Fact]
    public void AReusedDecoysLeaveNamesItsCurrentPointWhateverAListenerDidToTheLast()
    {
        // The two records differ only in id, so a leave message kept from the first Init would
        // show up as 9 in place of 12.
        var first = new ReikiGatheringPointManager.ReikiPointData { id = 9, entityId = 3, customID = "" };
        var second = new ReikiGatheringPointManager.ReikiPointData { id = 12, entityId = 3, customID = "" };
        var point = Decoy(first);
        point.OnPlayerTrigger(false);
        Assert.Equal(new object?[] { null, -1, 9 }, Announcements()[^1]);
        point.Init(second);
        point.OnPlayerTrigger(false);
        Assert.Equal(new object?[] { null, -1, 12 }, Announcements()[^1]);
        // Overwrites the position id inside the array the listener receives; if the view sent that
        // same array again, the next leave would say 40.
        EventDelegate tamper = args => args[2] = 40;
        EventMgr.Instance.RegistListener(EventDef.EVENT_FIGHT_ENTERREIKIPOINT, tamper);
        point.OnPlayerTrigger(false);
        EventMgr.Instance.UnRegistListener(EventDef.EVENT_FIGHT_ENTERREIKIPOINT, tamper);
        point.OnPlayerTrigger(false);
        Assert.Equal(new object?[] { null, -1, 12 }, Announcements()[^1]);
        // Going back to the first record rules out an id that is only ever replaced once.
        point.Init(first);
        point.OnPlayerTrigger(false);
        Assert.Equal(new object?[] { null, -1, 9 }, Announcements()[^1]);
    }
}
