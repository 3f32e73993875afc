/*
 * Checks the arrow that leads the player to the nearest monster: its heading, the cases in which
 * it hides, the request sent to the server when no monster is left, and the notices that set or
 * remove a target. The constructor makes a player whose script calls are recorded and replaces a
 * static hook of ViewAvatar; tests then set the show distance hook for themselves.
 * SetClosestArrowActive chooses the monster and SetClosestArrowAngle turns the arrow, so tests
 * that need both call them in that order.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Net;
using Game.Tests.Entity;
using Game.Tests.Navigation;

namespace Game.Tests.Combat;

[Collection(GlobalStateCollection.Name)]
public class ArrowTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly ViewEntityManager m_views = new();
    private readonly ViewAvatar m_player;
    private readonly List<(string name, object?[] args)> m_script;
    /// <summary>
    /// Field initialisers run before the constructor body, so this and the next field hold the
    /// hooks as they were before the tests replace them. Dispose puts them back, since they are
    /// static and outlive the test.
    /// </summary>
    private readonly Func<uint, bool> m_shows = ViewAvatar.SpaceShowsArrow;
    private readonly Func<int, int> m_distance = ViewAvatar.ShowArrowDistance;

    public ArrowTests()
    {
        EventMgr.ResetForTests();
        ViewEntityManager.Instance = m_views;
        ViewAvatar.SpaceShowsArrow = _ => true;
        m_player = CombatPlayers.Make(m_views, out m_script);
        m_player.m_entity!.spaceNo = 5;
        m_player.InitClosestArrow();
    }

    public void Dispose()
    {
        ViewAvatar.SpaceShowsArrow = m_shows;
        ViewAvatar.ShowArrowDistance = m_distance;
        ViewEntityManager.Instance = null;
        m_host.Dispose();
        EventMgr.ResetForTests();
    }

    private RecordingView Monster(int id, Vector3 at) => RecordingView.Make(m_views, id, ClassType.Monster, at);

    private float ArrowYaw() => m_player.m_closestArrow!.LocalEulerAngles.Y;

    [Theory]
    [InlineData(0f, 10f, 0f)]
    [InlineData(-10f, 0f, -90f)]
    [InlineData(10f, 10f, 45f)]
    public void TheArrowPointsAtTheNearestMonster(float x, float z, float yaw)
    {
        ViewAvatar.ShowArrowDistance = _ => 2;
        Monster(7, new Vector3(x, 0, z));
        // A second monster farther away, so that the arrow has a choice to make; it must still
        // settle on 7.
        Monster(8, new Vector3(0, 0, 40));
        m_player.SetClosestArrowActive();
        m_player.SetClosestArrowAngle();
        Assert.True(m_player.m_closestArrow!.Object.SelfActive);
        Assert.Equal(7, m_player.m_curCloestMonsterEntiyId);
        float got = ArrowYaw();
        // The angle can come back as 0 to 360, so 270 is turned into the -90 expected for a
        // monster at -x. Yaw is counted from +z toward +x, which makes (10, 10) 45.
        if (got > 180) got -= 360;
        Assert.Equal(yaw, got, 1);
    }

    /// <summary>
    /// A distance of -1 keeps the arrow hidden. With 10, a monster at 5 is too near to need
    /// pointing at, while one at 15 gets the arrow.
    /// </summary>
    [Theory]
    [InlineData(-1, 5f, false)]
    [InlineData(10, 5f, false)]
    [InlineData(10, 15f, true)]
    public void AKindsShowDistanceHidesOrNeverPoints(int show, float at, bool shown)
    {
        ViewAvatar.ShowArrowDistance = _ => show;
        Monster(7, new Vector3(0, 0, at));
        m_player.SetClosestArrowActive();
        m_player.SetClosestArrowAngle();
        Assert.Equal(shown, m_player.m_closestArrow!.Object.SelfActive);
    }

    [Fact]
    public void WhenTheLastMonsterDiesTheServerIsAskedOncePerRearm()
    {
        ViewAvatar.ShowArrowDistance = _ => 0;
        var m = Monster(7, new Vector3(0, 0, 10));
        m_player.SetClosestArrowActive();
        // Drops the calls recorded while the monster lived, so the count below starts at its
        // death.
        m_script.Clear();
        m.FullState = m.FullState.SetState((int)CHARACTER_STATE.CS_DIE, 1);
        m_player.RefreshClosestMonsterArrow(m);
        m_player.SetClosestArrowActive();
        // The repeated call must not ask again: a single setNotifyMonsterPosState with argument 1
        // is expected for both.
        m_player.SetClosestArrowActive();
        Assert.Single(m_script, c => c.name == "setNotifyMonsterPosState" && (byte)c.args[0]! == 1);
        Assert.False(m_player.m_closestArrow!.Object.SelfActive);
    }

    [Fact]
    public void OnAWorldLineTheArrowNeverShows()
    {
        m_player.m_entity!.spaceNo = 1;                                   // the world line's map
        Monster(7, new Vector3(0, 0, 10));
        m_player.SetClosestArrowActive();
        m_player.SetClosestArrowAngle();
        Assert.False(m_player.m_closestArrow!.Object.SelfActive);
    }

    [Fact]
    public void ARemoveNoticeForAnotherTargetChangesNothing()
    {
        // The first value, 77, is stored as the target id and the third, 9, as the target's entity
        // id. Removal compares the target id, and on a match resets both to 0.
        m_player.OnHandleGetArrowInfo([(ulong)77, 1, 9, new Vector3(1, 0, 1)]);
        m_player.OnHandleRemoveArrow([(ulong)78]);
        Assert.Equal((77ul, 9), (m_player.m_arrowTargetId, m_player.m_arrowTargetEntityId));
        m_player.OnHandleRemoveArrow([(ulong)77]);
        Assert.Equal((0ul, 0), (m_player.m_arrowTargetId, m_player.m_arrowTargetEntityId));
    }
}
