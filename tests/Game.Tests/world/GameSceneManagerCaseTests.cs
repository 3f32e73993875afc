/*
 * Covers special cases of the scene manager: the state before any switch, re-entering the role
 * scene, refused requests, cross-server transfers, homes and scene stories. Tests drive the
 * manager through the rig, either by a request of their own or by the enter event, and then judge
 * it by its state and the events the rig recorded. Enter starts a switch and Finish steps frames
 * until it ends, so whatever must happen during a switch goes between the two. The current space
 * and the event list carry over within a test, which is why some steps clear the list.
 */
using Engine;
using Game.Core;
using Game.Util;
using Game.World;

namespace Game.Tests.World;

[Collection(GlobalStateCollection.Name)]
public sealed class GameSceneManagerCaseTests : IDisposable
{
    private readonly SceneSwitchRig r = new();

    public void Dispose() => r.Dispose();

    [Fact]
    public void BeforeTheFirstSwitchThereIsNoSceneTypeAndSettingOneMakesARequestOfSpaceZero()
    {
        Assert.Equal(GameSceneType.ST_Not_In_Scene, r.Scenes.GetCurSceneType());
        Assert.Equal(GameSceneType.ST_Not_In_Scene, r.Scenes.GetLastSceneType());
        Assert.False(r.Scenes.IsInBigWorld());
        // No request exists yet, so setting the type has to create one; its space number stays 0.
        r.Scenes.SetCurSceneType(GameSceneType.ST_In_Dungeon);
        Assert.Equal(GameSceneType.ST_In_Dungeon, r.Scenes.GetCurSceneType());
        Assert.Equal(0u, r.Scenes.GetCurSceneSpaceNo());
    }

    [Fact]
    public void ASwitchIntoTheRoleSceneFromTheRoleSceneIsAFullSwitchThatShowsTheLoginPanel()
    {
        // The role scene is registered with a builder under the manager's own name for it, so that
        // the request can find it.
        SceneSystem.Register(r.Scenes.SceneName_PlayerRole, _ => new SceneObject("role-stage"));
        r.Scenes.StartSceneSwitch(new DataLevelSendInfo { SceneType = GameSceneType.ST_In_Login, SceneMapName = r.Scenes.SceneName_PlayerRole, NeedCreateViewAvatar = false });
        Assert.True(r.Finish());
        // Both scenes have the same name, so just the object's identity can show that the second
        // switch really reloaded.
        var first = SceneSystem.Active;
        r.Events.Clear();
        r.Scenes.StartSceneSwitch(new DataLevelSendInfo { SceneType = GameSceneType.ST_In_Login, SceneMapName = r.Scenes.SceneName_PlayerRole, NeedCreateViewAvatar = false });
        Assert.True(r.Finish());

        Assert.NotSame(first, SceneSystem.Active);
        Assert.Contains(EventDef.EVENT_ENGINE_LOADSCENEFINISHED, r.Ids);
        Assert.Contains(r.Events, e => e.id == EventDef.EVENT_UI_SHOW_UI && e.args![0] is "UILoginPanel");
        // No sync is waited for on the role scene, and its loads clear the sync of the last login.
        Assert.False(r.Scenes.SyncEnd);
    }

    [Fact]
    public void APendingRequestThatIsRefusedLeavesTheRunningSwitchToFinish()
    {
        // The arguments are the target space and the previous one. The switch to 5 is still
        // waiting for its sync when the request for 9 arrives.
        r.Enter(5u, 0u);
        r.Enter(9u, 5u);                   // map 9 has no row
        r.SyncFinished();
        Assert.True(r.Finish());
        Assert.Equal(5u, r.Scenes.GetCurSceneSpaceNo());
        Assert.Equal(SceneSwitchRig.Town, SceneSystem.Active.Name);
        Assert.Equal(EventDef.EVENT_UI_HIDE_UI, r.Ids.Last());
    }

    [Fact]
    public void ACrossServerTransferKeepsThePanelsShowsNoLoadingPanelAndEndsAtZero()
    {
        r.EnterAndFinish(5);
        r.Scenes.CrossServerType = (int)GameSceneManager.CrossServerTypeEnum.CrossGo;
        Assert.False(r.Scenes.SyncEnd);
        r.Events.Clear();
        // 500 units is far beyond the distance at which a jump within one scene brings up the
        // loading panel, so the panel's absence below comes from the cross-server type.
        r.Player.position += new System.Numerics.Vector3(500, 0, 0);
        r.EnterAndFinish(6, 5);

        Assert.DoesNotContain(r.Ids, id => id is EventDef.EVENT_UI_DESTROY_ALL_UI or EventDef.EVENT_UI_CHECK_ALL_UI or EventDef.EVENT_UI_DESTROY_ALL_HUD);
        Assert.DoesNotContain(r.Events, e => e.id == EventDef.EVENT_UI_SHOW_UI && e.args![0] is "UILoadingPanel");
        Assert.Equal(0, r.Scenes.CrossServerType);
    }

    [Fact]
    public void HomeVisitInfoDuringASwitchIntoAnotherSpaceWaitsForASwitchIntoAHome()
    {
        // Map 14 gets both a scene row and a gameplay row, as the welcome panel is expected for
        // the arrival there and not for the one in space 5.
        r.Map(14, SceneSwitchRig.Cave, mainCity: false);
        r.Utils.GamePlay[14] = new GamePlayFields(3, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0);
        r.Enter(5u, 0u);
        // Sent while the switch to 5 runs: the second entry becomes the visited player's name,
        // while the panel is held back.
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_GET_HOME_VISIT_INFO, [new List<string> { "visit", "Lin" }]);
        r.SyncFinished();
        Assert.True(r.Finish());
        Assert.Equal("Lin", r.Scenes.VisitHomePlayerName);
        Assert.DoesNotContain(r.Events, e => e.id == EventDef.EVENT_UI_SHOW_UI && e.args![0] is "UIWelToHomePanel");

        r.Player.spaceNo = 14;
        r.EnterAndFinish(14, 5);
        // The event list was not cleared, so a single match also proves that the panel did not
        // show during the first switch.
        var shown = Assert.Single(r.Events, e => e.id == EventDef.EVENT_UI_SHOW_UI && e.args![0] is "UIWelToHomePanel");
        Assert.Equal(["visit", "Lin"], (List<string>)shown.args![1]);

        // Outside a switch the info shows at once.
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_GET_HOME_VISIT_INFO, [new List<string> { "again", "Mo" }]);
        // Two in all: the panel held back until the home was entered and the one just sent.
        Assert.Equal(2, r.Events.Count(e => e.id == EventDef.EVENT_UI_SHOW_UI && e.args![0] is "UIWelToHomePanel"));
    }

    [Fact]
    public void TheHomeEnteredLastIsKept()
    {
        // Before any home: the open world is not the player's home, whatever id the player's role has.
        r.Player.gbId = 0;
        Assert.False(r.Scenes.IsInMyHome());
        // The home's id is the second argument. IsInHome compares it with a given id, IsInMyHome
        // with the player's, so the latter stays false until gbId matches.
        EventMgr.Instance.SendEvent(EventDef.EVENT_ENTER_HOME, [0, 12345L]);
        Assert.True(r.Scenes.IsInHome(12345));
        Assert.Equal(12345ul, r.Scenes.GetHomeGbid());
        Assert.False(r.Scenes.IsInMyHome());
        r.Player.gbId = 12345;
        Assert.True(r.Scenes.IsInMyHome());
    }

    [Fact]
    public void AMapsSceneStoryPlaysOnEveryArrivalAndLeavesARequestedStoryForAMapWithoutOne()
    {
        // The stub records the last argument it is given, b when present and a otherwise, so the
        // list shows which stories were played and in what order.
        r.Lua("""
            played = {}
            g_DataUserInfoManager = { m_curWeatherType = 3, m_curWeatherLevel = 2 }
            function g_DataUserInfoManager.PlayCinema(a, b) played[#played + 1] = b or a end
            """);
        r.Config.Maps[5] = r.Config.Maps[5] with { IntroCam = 77 };
        r.Scenes.m_needPlayStoryId = 33;
        r.Player.spaceNo = 5;
        r.EnterAndFinish(5);
        // Map 5 has a story of its own, so the requested 33 is left for later.
        Assert.Equal(33u, r.Scenes.m_needPlayStoryId);
        // Weather type 3 and level 2 must both have been reset for this sum to be 0, as long as
        // neither is negative.
        Assert.Equal(0L, r.Lua("return g_DataUserInfoManager.m_curWeatherType + g_DataUserInfoManager.m_curWeatherLevel")[0]);

        r.Player.spaceNo = 8;
        r.EnterAndFinish(8, 5);
        r.Player.spaceNo = 5;
        r.EnterAndFinish(5, 8);
        // Map 5 plays its 77, map 8 has none and uses up the requested 33, and the return to 5
        // plays 77 again. Using the request sets it back to 0, which the next line checks.
        Assert.Equal("77,33,77", r.Lua("return table.concat(played, ',')")[0]);
        Assert.Equal(0u, r.Scenes.m_needPlayStoryId);
    }
}
