/*
 * Drives BattleManager.Tap with screen points projected from world positions and checks which view
 * ends up as the player's m_releaseTarget. The constructor swaps static hooks (view manager, scene
 * type, effect loading, event manager) for test versions, and Dispose undoes this, the scene type
 * from a saved delegate. A test usually places a body with a collider, projects its position with
 * ScreenOf and taps there, so the path from press to raycast to selection runs as a whole.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Combat;
using Game.Net;
using Game.Tests.Entity;
using Game.Tests.Navigation;
using Game.Util;

namespace Game.Tests.Combat;

/// <summary>
/// The tests write static state, and xUnit does not run classes of one collection in parallel with
/// each other.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public class TapSelectionTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly ViewEntityManager m_views = new();
    private readonly BattleManager m_battle;
    private readonly ViewAvatar m_player;
    private readonly Camera m_camera;
    private readonly List<(string name, object?[] args)> m_script;
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the delegate from before
    /// the constructor replaces it.
    /// </summary>
    private readonly Func<GameSceneType> m_sceneType = BattleManager.CurrentSceneType;

    public TapSelectionTests()
    {
        EventMgr.ResetForTests();
        ViewEntityManager.Instance = m_views;
        BattleManager.CurrentSceneType = () => GameSceneType.ST_In_SmallWorld;
        m_camera = TestEntities.MainCamera();
        m_battle = new BattleManager { Clock = () => 100 };
        m_player = CombatPlayers.Make(m_views, out m_script);
        // The stub calls back at once, so the ring object already exists when Tap returns and a
        // test can look at it without stepping frames.
        CombatFx.Request = (id, _, arrived) => arrived([new SceneObject($"fx_{id}")]);
        ViewAvatar.RingFxIds = () => (100, 200);
    }

    public void Dispose()
    {
        BattleManager.CurrentSceneType = m_sceneType;
        CombatFx.Request = CombatFx.DefaultRequest;
        m_battle.Dispose();
        ViewEntityManager.Instance = null;
        m_host.Dispose();
        EventMgr.ResetForTests();
    }

    private RecordingView Body(int id, Vector3 at, int layer, ClassType type = ClassType.Monster, int force = 2)
    {
        var v = RecordingView.Make(m_views, id, type, at);
        v.m_entity!.force = force;
        v.Object.Layer = layer;
        v.Object.Add<BoxCollider>().Size = new Vector3(1, 2, 1);
        // Layer and collider are set after the view was made, so the sync has to come last for the
        // ray of the next tap to meet them.
        Physics.Sync();
        return v;
    }

    private Vector2 ScreenOf(Vector3 world)
    {
        var s = m_camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    private void Tap(Vector2 down, Vector2 up, bool overUi = false)
    {
        // Stands in for the press; Tap itself is the release and measures the finger's movement
        // from this point.
        m_battle.touchDownPosition = down;
        m_battle.Tap(up, overUi);
    }

    [Theory]
    [InlineData(24, true)]
    [InlineData(25, false)]
    public void AFingerThatMovedTwentyFivePixelsIsNoTap(float moved, bool selects)
    {
        var monster = Body(5001, new Vector3(0, 1, 10), 10);
        var p = ScreenOf(monster.Transform.Position);
        // The release stays on the monster and only the press is shifted, so the distance alone
        // decides: 24 pixels still select, 25 do not.
        Tap(p + new Vector2(moved, 0), p);
        Assert.Equal(selects, ReferenceEquals(m_player.m_releaseTarget, monster));
    }

    [Fact]
    public void ATapOnAMonsterSelectsItWithTheRedRingAndTellsTheServer()
    {
        var monster = Body(5001, new Vector3(0, 1, 10), 10);
        var p = ScreenOf(monster.Transform.Position);
        Tap(p, p + new Vector2(3, 0));
        Assert.Same(monster, m_player.m_releaseTarget);
        Assert.Equal(["setSelectedTarget", "getBuffInfo"], m_script.Select(c => c.name));
        // Both script calls must carry the id of the tapped monster as their first argument.
        Assert.All(m_script, c => Assert.Equal(5001, c.args[0]));
        Assert.Same(monster.Transform, m_player.m_selectedEnemyEffect!.Transform.Parent);
    }

    [Fact]
    public void NothingBeyondSightNothingOverUiAndNothingWithTheSwitchOff()
    {
        // The monster stands at z 10, so a sight of 8 must leave it unselected. Raising the sight
        // to 30 afterwards rules out distance as the reason for the next two misses.
        m_player.playerSight = 8;
        var monster = Body(5001, new Vector3(0, 1, 10), 10);
        var p = ScreenOf(monster.Transform.Position);
        Tap(p, p);
        Assert.Null(m_player.m_releaseTarget);
        m_player.playerSight = 30;
        Tap(p, p, overUi: true);
        Assert.Null(m_player.m_releaseTarget);
        EventMgr.Instance.SendEvent(EventDef.EVENT_SCENE_MAIN_CAMERA_CLICK_RAYCAST_ENABLE, [false]);
        Tap(p, p);
        Assert.Null(m_player.m_releaseTarget);
        EventMgr.Instance.SendEvent(EventDef.EVENT_SCENE_MAIN_CAMERA_CLICK_RAYCAST_ENABLE, [true]);
        // The control: the same point now selects, which shows that the earlier nulls came from
        // the sight, the UI flag and the switch, not from a ray that missed.
        Tap(p, p);
        Assert.Same(monster, m_player.m_releaseTarget);
    }

    [Fact]
    public void ATapOnTheOwnViewWhileItIsTheTargetClearsIt()
    {
        m_player.Object.Layer = 9;
        m_player.Transform.Position = new Vector3(0, 1, 10);
        m_player.Object.Add<BoxCollider>().Size = new Vector3(1, 2, 1);
        Physics.Sync();
        // The own view must already be the target, since the test is about clearing it and not
        // about selecting it.
        m_player.m_releaseTarget = m_player;
        var p = ScreenOf(m_player.Transform.Position);
        Tap(p, p);
        Assert.Null(m_player.m_releaseTarget);
    }
}
