/*
 * Checks the automatic framing of the orbit camera: camera boxes, fights, path finding and looking
 * at a position. The constructor lets the player and camera settle for 30 steps; tests then send
 * the game's events and read the smart state, the orbit targets or the camera's side offset. State
 * changes are visible right after an event, while yaw and pitch towards a point are read after a
 * further step. Two settings and a static skill hook steer the framing, so Dispose resets them
 * before it tears down the world.
 */
using System.Numerics;
using Engine;
using Game.Cameras;
using Game.Core;

namespace Game.Tests.Cameras;

[Collection(GlobalStateCollection.Name)]
public sealed class SmartFramingTests : IDisposable
{
    private readonly CameraWorld m_world = new();

    public SmartFramingTests()
    {
        m_world.WithPlayer();
        m_world.Step(30);
    }

    public void Dispose()
    {
        SettingsStore.Remove("IsFightSmartCamera");
        SettingsStore.Remove("IsPathFindSmartCamera");
        // The hook is static, so it goes back to accepting no skill; a later test would otherwise
        // inherit the enemy skills set here.
        CameraNeighbours.IsEnemyNormalSkill = _ => false;
        m_world.Dispose();
    }

    private RPGCamera Orbit => m_world.Orbit;

    private static void Send(EventDef id, params object[] args) => EventMgr.Instance.SendEvent(id, args);

    // A box's target turns the camera by the short way to its yaw, however far the unbounded yaw has run.
    [Theory]
    [InlineData(725f, 5f, 725f)]
    [InlineData(725f, 45f, 765f)]
    [InlineData(-350f, 350f, -370f)]
    public void ABoxTargetTurnsByTheShortestDelta(float smoothed, float boxYaw, float expected)
    {
        Orbit.SetCameraPara(CameraWorld.Default, [[smoothed, 20, 7]], 0, false, false, smoothed, null, null);
        // The smoothed yaw follows slowly, so the mouse yaw is set again and given 40 steps, four
        // times over. The assertion after the loop makes sure it has arrived, because the turn is
        // measured from there.
        for (int i = 0; i < 4; i++)
        {
            Orbit.SetMouseX(smoothed);
            m_world.Step(40);
        }
        Assert.Equal(smoothed, Orbit.Orbit.yaw, 1);
        var pivot = m_world.Player.Transform.Position + new Vector3(0, 1.1f, 0);
        var target = new SceneObject("point");
        // Places the point 20 units from the pivot, which lies 1.1 above the player, in the
        // direction of boxYaw.
        target.Transform.Position = pivot + Vector3.Transform(new Vector3(0, 0, 20), Rotations.Euler(0, boxYaw, 0));
        Send(EventDef.EVENT_ON_ENTER_CAMERABOX, 7, target.Transform);
        m_world.Step();
        // 725 is 5 past two turns, so a box at 45 adds 40 and gives 765. -350 faces the same way
        // as 10, so a box at 350 is 20 back, which gives -370.
        Assert.Equal(expected, Orbit.Orbit.yawTarget, 1);
    }

    // A target above the pivot looks up: a negative pitch, held at the lower pitch limit.
    [Theory]
    [InlineData(-10f, 10f)]
    [InlineData(20f, -20f)]
    [InlineData(60f, -25f)]
    public void ABoxTargetsPitchStaysWithinTheLimits(float height, float expected)
    {
        var target = new SceneObject("point");
        // Picks the ground distance at which the height appears under the expected angle: a height
        // of 20 at 20 degrees needs 20 / tan(20°), about 55.
        float flat = MathF.Abs(height) < 1e-3f ? 10 : MathF.Abs(height) / MathF.Tan(MathF.Abs(expected) * MathF.PI / 180);
        // For the limit case the point is put close: 60 up at a distance of 10 is about 80
        // degrees, far beyond the -25 where the pitch is held.
        if (expected == -25f) flat = 10;
        target.Transform.Position = new Vector3(0, 1.1f + height, flat);
        Send(EventDef.EVENT_ON_ENTER_CAMERABOX, 7, target.Transform);
        m_world.Step();
        Assert.Equal(expected, Orbit.Orbit.pitchTarget, 1);
    }

    /// <summary>
    /// Boxes behave as a list whose newest entry is current. Leaving 1 while 2 is current keeps b;
    /// entering 1 again makes a current, and leaving it returns to b. Leaving the last box gives
    /// null.
    /// </summary>
    [Fact]
    public void LeavingTheCurrentBoxFallsBackToTheOlderOneAndLeavingAnotherOnlyDropsIt()
    {
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        Send(EventDef.EVENT_ON_ENTER_CAMERABOX, 1, a);
        Send(EventDef.EVENT_ON_ENTER_CAMERABOX, 2, b);
        Send(EventDef.EVENT_ON_EXIT_CAMERABOX, 1, a);
        Assert.Same(b, Orbit.CameraBoxTarget);
        Send(EventDef.EVENT_ON_ENTER_CAMERABOX, 1, a);
        Send(EventDef.EVENT_ON_EXIT_CAMERABOX, 1, a);
        Assert.Same(b, Orbit.CameraBoxTarget);
        Send(EventDef.EVENT_ON_EXIT_CAMERABOX, 2, b);
        Assert.Null(Orbit.CameraBoxTarget);
    }

    /// <summary>
    /// Entering the fight is not enough, and skill 101 is not an enemy skill, so the state stays
    /// none until skill 100 is used. The distance then becomes 16, and leaving the fight ends both
    /// the framing and the battle flag.
    /// </summary>
    [Fact]
    public void FightFramingNeedsTheFightAndAnEnemySkill()
    {
        CameraNeighbours.IsEnemyNormalSkill = id => id == 100;
        Send(EventDef.EVENT_FIGHT_ONENTERFIGHTING);
        Assert.Equal(SmartState.none, Orbit.m_smartState);
        Send(EventDef.EVENT_CAMERA_USE_SKILL, 101u);
        Assert.Equal(SmartState.none, Orbit.m_smartState);
        Send(EventDef.EVENT_CAMERA_USE_SKILL, 100u);
        Assert.Equal(SmartState.fight, Orbit.m_smartState);
        Assert.Equal(16f, Orbit.GetDesiredDistance(), 3);
        Send(EventDef.EVENT_FIGHT_ONEXITFIGHTING);
        Assert.Equal(SmartState.none, Orbit.m_smartState);
        Assert.False(Orbit.m_Battle);
    }

    /// <summary>
    /// The setting blocks the framing but not the tracking of the fight, so m_Battle still becomes
    /// true.
    /// </summary>
    [Fact]
    public void FightFramingSwitchedOffNeverStarts()
    {
        SettingsStore.SetInt("IsFightSmartCamera", 0);
        CameraNeighbours.IsEnemyNormalSkill = _ => true;
        Send(EventDef.EVENT_FIGHT_ONENTERFIGHTING);
        Send(EventDef.EVENT_CAMERA_USE_SKILL, 100u);
        Assert.Equal(SmartState.none, Orbit.m_smartState);
        Assert.True(Orbit.m_Battle);
    }

    [Fact]
    public void PathFramingSwaysToASideAndAPushedPresetStopsIt()
    {
        Send(EventDef.EVENT_PATHFIND_STARTPATHFIND);
        Assert.Equal(SmartState.path, Orbit.m_smartState);
        m_world.Step(60);
        // The sway is 0.15 of the distance, 0.15 * 7 = 1.05. It may go to either side, hence the
        // absolute value.
        Assert.Equal(0.15f * 7, MathF.Abs(Orbit.SideOffset), 2);
        Assert.Equal(Orbit.SideOffset, m_world.Camera.Transform.LocalPosition.X, 4);
        Send(EventDef.EVENT_SET_CAMERA_PARAM, 33010005u);
        Assert.True(Orbit.m_pauseSmart);
        // The side offset must be gone at once, with no step in between, so that it does not shift
        // the pushed preset.
        Assert.Equal(0f, m_world.Camera.Transform.LocalPosition.X);
        Send(EventDef.EVENT_REVERT_CAMERA_PARAM, 33010005u);
        Assert.False(Orbit.m_pauseSmart);
    }

    [Fact]
    public void PathFramingSwitchedOffIsIgnored()
    {
        SettingsStore.SetInt("IsPathFindSmartCamera", 0);
        Send(EventDef.EVENT_PATHFIND_STARTPATHFIND);
        Assert.Equal(SmartState.none, Orbit.m_smartState);
    }

    [Fact]
    public void ALookAtPositionTurnsThenPausesFraming()
    {
        m_world.Step(60);
        Send(EventDef.EVENT_CAMERA_LOOKATPOSITION, new Vector3(10, 0, 0));
        Assert.Equal(SmartState.lookAtPos, Orbit.m_smartState);
        m_world.Step();
        // The player stands at the origin, so a point on +x lies at a yaw of 90.
        Assert.Equal(90f, Orbit.Orbit.yawTarget, 1);
        m_world.Step(75);
        // The look ends by itself within these 75 steps, and it leaves framing paused instead of
        // resuming it.
        Assert.Equal(SmartState.none, Orbit.m_smartState);
        Assert.True(Orbit.m_pauseSmart);
    }
}
