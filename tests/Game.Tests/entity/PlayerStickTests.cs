using System.Numerics;
using System.Reflection;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Net;

namespace Game.Tests.Entity;

/// <summary>The stick against a cast, a shape-shift's lock and the NPC guide.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class PlayerStickTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly ViewEntityManager m_views = new();
    private readonly BusRecorder m_events;

    public PlayerStickTests()
    {
        // Views of earlier tests are never destroyed: a fresh bus keeps their listeners away.
        EventMgr.ResetForTests();
        m_events = new(EventDef.EVENT_NPCGUIDE_RELEASE_JOYSTICK);
        ViewEntityManager.Instance = m_views;
        TestEntities.MainCamera();
        PlayerViewSetUpTests.Script.Calls.Clear();
    }

    public void Dispose()
    {
        m_events.Dispose();
        EventMgr.ResetForTests();
        ViewEntityManager.Instance = null;
        m_host.Dispose();
    }

    private ViewAvatar Player(long state = 1)
    {
        var view = new SceneObject("player").Add<ViewAvatar>();
        var entity = new Avatar { id = 1, state = state };
        entity.luaAvatar = DispatchProxy.Create<LuaAvatar, PlayerViewSetUpTests.Script>();
        view.m_entity = entity.InWorld();
        view.isPlayer = true;
        m_views.PlayerEntity = entity;
        var ai = new PlayerAI();
        ai.Init(view);
        view.m_characterAI = ai;
        view.FullState = view.GetCurrentState();
        return view;
    }

    private static void Stick(float x, float y) => EventMgr.Instance.SendEvent(EventDef.EVENT_UI_ON_JOYSTIC_MOVE, [new Vector2(x, y)]);

    // A first stick input breaks a cast; a turn below 90 degrees while already steering does not.
    [Fact]
    public void AFirstStickInputBreaksACastButASmallTurnDoesNot()
    {
        var player = Player();
        player.RegistorEventHandler();
        player.m_characterAI!.m_curState = CHARACTER_STATE.CS_CASTING;
        Stick(0, 1);
        Assert.True(player.CastSkillBrokenByPlayer);
        Assert.Equal(CHARACTER_STATE.CS_CASTING, player.m_characterAI.m_curState);

        player.CastSkillBrokenByPlayer = false;
        Stick(0.5f, 1);
        Assert.False(player.CastSkillBrokenByPlayer);
    }

    [Fact]
    public void TheStickDoesNotSteerRightAfterAShapeShift()
    {
        var player = Player();
        player.RegistorEventHandler();
        player.m_entity!.transformId = 3;
        player.m_transformationStartTime = (float)GameTime.RealSinceStartup + 100;
        Stick(0, 1);
        Assert.False(player.m_isJysticControl);
    }

    // Following an NPC guide, the stick asks the server to stop the guide, and letting go hands back to it.
    [Fact]
    public void TheNpcGuideIsBrokenByTheStickAndToldOfItsRelease()
    {
        var player = Player(state: 1 | 1L << (int)CHARACTER_STATE.CS_NpcGuide);
        player.RegistorEventHandler();
        player.m_entity!.avatarGuideState = 1;
        Stick(0, 1);
        Assert.Contains("breakGuideFollow()", PlayerViewSetUpTests.Script.Calls);
        Assert.False(player.NeedCloseMenuPanelBeginNavigation());
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_ON_JOYSTIC_MOVE_END, []);
        Assert.Single(m_events.Of(EventDef.EVENT_NPCGUIDE_RELEASE_JOYSTICK));
        Assert.False(player.m_isJysticControl);
    }
}
