/*
 * Runs a timed gathering of ViewAvatar to its end or to an interruption, and checks how the
 * follow-up panel text is read. Scene builds a local player whose luaAvatar is a recording proxy,
 * so calls to the server can be counted as text, and registers a gatherable that points at row 3.
 * The charge bar and panels are seen through the bus recorder, parse failures through the log
 * capture.
 */
using System.Numerics;
using System.Reflection;
using Engine;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Net;

namespace Game.Tests.Entity;

[Collection(GlobalStateCollection.Name)]
public sealed class GatheringTests : IDisposable
{
    private const float Step = 1 / 30f;
    private readonly HeadlessHost m_host = new();
    private readonly Engine.LogCapture m_log = new();
    private readonly BusRecorder m_bus = new(EventDef.EVENT_UI_SHOWCHARGEBAR, EventDef.EVENT_UI_SHOW_UI);
    private readonly Func<uint, NPC_Pick?> m_oldPicks = ViewAvatar.PickRows;

    public GatheringTests()
    {
        GameTime.FixedDelta = Step;
        TestEntities.MainCamera();
        // Only row 3 exists; another id gives null, so the gatherable's collectionId must be 3.
        ViewAvatar.PickRows = id => id == 3 ? new NPC_Pick { m_Id = 3, m_pickType = 0, m_pickSkill = 0, m_time = 3, m_castingDesc = "gathering" } : null;
        ViewEntityManager.Instance = new ViewEntityManager();
    }

    public void Dispose()
    {
        ViewAvatar.PickRows = m_oldPicks;
        ViewEntityManager.Instance = null;
        m_bus.Dispose();
        m_log.Dispose();
        m_host.Dispose();
    }

    private (ViewAvatar player, ViewEntity gatherable) Scene()
    {
        // The list is static and shared with the riding tests; calls left in it would spoil the
        // count of cancels.
        RidingTests.RecordingScript.Calls.Clear();
        var entity = new Avatar { id = 1 };
        // The proxy implements LuaAvatar at run time and sends each call to RecordingScript, so no
        // script needs to be loaded.
        entity.luaAvatar = DispatchProxy.Create<LuaAvatar, RidingTests.RecordingScript>();
        var player = MovePlayers.Make(local: true, entity: entity);
        var gatherable = new SceneObject("herb").Add<ViewCollection>();
        gatherable.m_id = 40;
        gatherable.m_entity = new EntityCommon { id = 40, collectionId = 3 };
        gatherable.Transform.Position = new Vector3(1, 0, 1);
        ViewEntityManager.Instance!.Register(gatherable);
        return (player, gatherable);
    }

    // The server's gathering holds the collect state for its time behind the bar; leaving it early tells the server.
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void GatheringRunsItsTimeAndAnEarlyExitCancels(bool interrupt, int cancels)
    {
        var (player, _) = Scene();
        player.OnApplyCollect(40, 3);
        Assert.Equal(CHARACTER_STATE.CS_COLLECT, player.m_characterAI!.m_curState);
        var bar = Assert.Single(m_bus.Of(EventDef.EVENT_UI_SHOWCHARGEBAR));
        // The row's time and the argument are both 3, so this does not show which of them the bar
        // takes.
        Assert.Equal(3f, bar[4]);
        // 95 steps of 1/30 s are about 3.17 s, just past the 3 s gathering; the move message
        // instead leaves the state before any step has run.
        if (interrupt) player.m_characterAI.SendStateMessage(CHARACTER_STATE.CS_MOVE, [MoveType.MT_Anim], 0);
        else m_host.Step(95, Step);
        Assert.NotEqual(CHARACTER_STATE.CS_COLLECT, player.m_characterAI.m_curState);
        Assert.Equal(cancels, RidingTests.RecordingScript.Calls.Count(c => c == "cancelGather()"));
    }

    // "UIGodScenePanel,7" starts the god scene 7; a bare name opens that panel; a follow-up whose number does not
    // parse is logged and skipped.
    [Fact]
    public void TheFollowUpPanelIsReadFromTheRow()
    {
        var (player, gatherable) = Scene();
        // Set by hand because no gathering is started here to set it.
        player.m_curCollection = gatherable;
        player.OpenCollectFollowUp("UIGodScenePanel,7");
        Assert.Equal(7, player.m_curGodSceneID);
        player.OpenCollectFollowUp("UIShopPanel");
        player.OpenCollectFollowUp("UIMapPanel,x7");
        // The length check makes sure a bare name is sent without a further argument.
        Assert.Contains(m_bus.Of(EventDef.EVENT_UI_SHOW_UI), a => a.Length == 1 && (string)a[0] == "UIShopPanel");
        Assert.DoesNotContain(m_bus.Of(EventDef.EVENT_UI_SHOW_UI), a => (string)a[0] == "UIMapPanel");
        Assert.Contains(m_log.Errors, e => e.Contains("UIMapPanel,x7"));
        // The first follow-up started a god scene, which has to be ended before the host is torn
        // down.
        player.ClearGodScene();
    }
}
