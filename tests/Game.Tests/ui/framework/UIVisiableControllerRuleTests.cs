/*
 * Checks the rules that keep a feature hidden until a task is done or a player level is reached.
 * The constructor fills the rule table, Controller builds an object that follows one rule, and
 * Level installs a player with a given level. Tests then send the task or level event and look at
 * the object's activity and at whether the controller still listens. The static IsVisiable answers
 * from the table without a controller.
 */
using Engine;
using Game.Core;
using Game.Entity;
using Game.Net;
using Game.Tests.Core;
using Game.Ui;

namespace Game.Tests.Ui;

[Collection(GlobalStateCollection.Name)]
public sealed class UIVisiableControllerRuleTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly ConfigTableFixture m_tables = new();

    public UIVisiableControllerRuleTests()
    {
        EventMgr.ResetForTests();
        // Rule 1 waits for task 77, rule 2 for level 20, and rule 3 names both.
        m_tables.Keyed("uiConfig_uiVisible.txt", new()
        {
            [1] = [1u, 77u, 0u, 0u, ""],
            [2] = [2u, 0u, 20u, 0u, ""],
            [3] = [3u, 77u, 20u, 0u, ""],
        });
    }

    public void Dispose()
    {
        ViewEntityManager.Instance = null;
        m_tables.Dispose();
        m_host.Dispose();
        EventMgr.ResetForTests();
    }

    private UIVisiableController Controller(int rule, bool byCanvas = false, bool canvas = false)
    {
        var obj = new SceneObject("Feature");
        // The object stays inactive until the rule id and hiding mode are set, because the
        // controller reads them when it wakes.
        obj.Activate(false);
        if (canvas) obj.Add<Canvas>();
        var c = obj.Add<UIVisiableController>();
        c.configId = rule;
        c.setNoRenderWhenUnvisiable = byCanvas;
        obj.Activate(true);
        m_host.Step();
        return c;
    }

    private static void Level(uint level) => ViewEntityManager.Instance = new ViewEntityManager { PlayerEntity = new Avatar { level = level } };

    /// <summary>
    /// State 3 is not yet done, while 4 and 7 are. The listener is dropped once the object shows
    /// and kept while it is hidden.
    /// </summary>
    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(7, true)]
    public void ATaskRuleShowsOnceTheTaskIsDone(byte state, bool visible)
    {
        var c = Controller(1);
        Assert.False(c.Object.SelfActive);
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_TASK_ON_UPDATE_CLIENT_UIVISIBLE, [77u, state]);
        Assert.Equal(visible, c.Object.SelfActive);
        Assert.Equal(!visible, c.HasTaskListener);
    }

    [Theory]
    [InlineData(19u, false)]
    [InlineData(20u, true)]
    public void ALevelRuleFollowsTheLevelUpAndThenStopsListening(uint levelAfter, bool visible)
    {
        Level(10);
        var c = Controller(2);
        Assert.False(c.Object.SelfActive);
        // The event carries no level, so the new player must be in place before it is sent.
        Level(levelAfter);
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_CHANGE_LEVEL, []);
        Assert.Equal(visible, c.Object.SelfActive);
        Assert.Equal(!visible, c.HasLevelListener);
    }

    /// <summary>
    /// For rule 3 level 20 is enough although task 77 was never reported, and 19 is not. Rule 9 has
    /// no record and counts as visible.
    /// </summary>
    [Theory]
    [InlineData(3, 20u, true)]
    [InlineData(3, 19u, false)]
    [InlineData(9, 1u, true)]
    public void TheStaticTestAsksOnlyTheLevelWhenOneIsSet(int rule, uint level, bool visible)
    {
        Level(level);
        Assert.Equal(visible, UIVisiableController.IsVisiable(rule));
    }

    [Fact]
    public void ARuleWithoutARecordIsLoggedOnce()
    {
        _ = m_host.LogCapture;
        UIVisiableController.IsVisiable(4242);
        UIVisiableController.IsVisiable(4242);
        Assert.Single(m_host.LogCapture.Entries, e => e.Message.Contains("4242", StringComparison.Ordinal));
    }

    /// <summary>
    /// With a canvas the object stays active and only the canvas is hidden; without one the
    /// controller falls back to deactivating the object.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    public void HidingByCanvasNeedsACanvas(bool byCanvas, bool canvas, bool objectStaysActive)
    {
        Level(1);
        var c = Controller(2, byCanvas, canvas);
        Assert.Equal(objectStaysActive, c.Object.SelfActive);
        if (canvas) Assert.False(c.CanvasVisible);
    }

    [Fact]
    public void ATaskThatHidesSkipsTheLevelStep()
    {
        // Level 30 would satisfy the rule's 20, so only the unfinished task can be hiding the
        // object, and no level listener is added.
        Level(30);
        var c = Controller(3);
        Assert.False(c.Object.SelfActive);
        Assert.False(c.HasLevelListener);
    }

    [Fact]
    public void TheManagerHidesAllButOneWithoutRunningTheRules()
    {
        var root = new SceneObject("Root");
        root.Activate(false);
        foreach (var n in new[] { "A", "B", "C" }) new SceneObject(n, root.Transform).Add<UIVisiableController>();
        var m = root.Add<UIVisiableManager>();
        root.Activate(true);
        m_host.Step();
        // The controllers have no rule set here, so the result comes from the given name alone.
        m.HideAllExcept("B");
        Assert.Equal([false, true, false], root.Transform.Children.Select(t => t.Object.SelfActive));
    }
}
