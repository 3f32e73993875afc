/*
 * Checks how a local player view turns keys, stick events and direct state messages into movement.
 * The constructor registers two bus listeners, builds the ground, the camera and a player view
 * with animator, mover and PlayerAI, then enters idle and steps once. The tests send input or a
 * CS_MOVE message, advance the host where time matters, and read back the AI state, the move
 * action or the transform. Dispose takes the listeners off the shared bus before the host goes.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Net;

namespace Game.Tests.Entity;

[Collection(GlobalStateCollection.Name)]
public class PlayerMovementTests : IDisposable
{
    /// <summary>
    /// Frame and fixed delta are both set to this, so Step(30, Step) covers one second of game
    /// time.
    /// </summary>
    private const float Step = 1 / 30f;
    private readonly HeadlessHost m_host = new();
    private readonly List<EventDef> m_events = new();
    /// <summary>
    /// Held in fields because Dispose must unregister the very delegates the constructor
    /// registered; a lambda written again there would not equal them.
    /// </summary>
    private readonly EventDelegate m_end, m_keypad;
    private readonly ViewAvatar m_player;

    public PlayerMovementTests()
    {
        GameTime.FixedDelta = Step;
        m_end = _ => m_events.Add(EventDef.EVENT_UI_ON_JOYSTIC_MOVE_END);
        m_keypad = _ => m_events.Add(EventDef.EVENT_PC_KEYPAD_MOVE);
        EventMgr.Instance.RegistListener(EventDef.EVENT_UI_ON_JOYSTIC_MOVE_END, m_end);
        EventMgr.Instance.RegistListener(EventDef.EVENT_PC_KEYPAD_MOVE, m_keypad);

        TestEntities.Ground();
        TestEntities.MainCamera();

        var obj = new SceneObject("player");
        m_player = obj.Add<ViewAvatar>();
        var ani = TestEntities.Humanoid(obj);
        m_player.m_ani = ani;
        m_player.isPlayer = true;
        m_player.m_speed = 6;
        m_player.m_entity = new EntityCommon { id = 1 }.InWorld();
        m_player.m_characterController = obj.Add<CharacterMover>();
        m_player.SetCharacterController(0.5f, 2, 0.5f);
        var ai = new PlayerAI();
        ai.Init(m_player);
        m_player.m_characterAI = ai;
        ai.SendStateMessage(CHARACTER_STATE.CS_IDLE);
        // Lets the idle state run once before a test reads anything: the key test expects the idle
        // animation to be current without stepping first.
        m_host.Step(1, Step);
    }

    public void Dispose()
    {
        EventMgr.Instance.UnRegistListener(EventDef.EVENT_UI_ON_JOYSTIC_MOVE_END, m_end);
        EventMgr.Instance.UnRegistListener(EventDef.EVENT_PC_KEYPAD_MOVE, m_keypad);
        m_host.Dispose();
    }

    private int Ends => m_events.Count(e => e == EventDef.EVENT_UI_ON_JOYSTIC_MOVE_END);

    [Fact]
    public void HoldingWRunsAlongTheCameraAndLettingGoRestsWithOneEndEvent()
    {
        var ai = m_player.m_characterAI!;
        Assert.Equal(AniName.idleNormalHash, m_player.Animator!.Current(0).NameHash);
        m_host.ScriptedInput.PressKey(Key.W);
        m_host.Step(30, Step);
        Assert.Equal(CHARACTER_STATE.CS_MOVE, ai.m_curState);
        var controller = ((PlayerMoveState)ai.m_moveState!).GetMoveActionController();
        var dir = Assert.IsType<MoveToDirAction>(controller.GetMoveAction()).m_moveDir;
        Assert.True(Vector3.Distance(Vector3.UnitZ, dir) < 1e-4f, $"direction {dir}");
        Assert.Equal(AniName.runNormalHash, m_player.Animator.Current(0).NameHash);
        Assert.InRange(m_player.Transform.Position.Z, 5f, 6.1f);        // 6 units a second for about a second
        Assert.Equal(m_player.Transform.Position.Z, m_player.m_entity!.position.Z, 0.001f);   // reported each fixed step
        Assert.Contains(EventDef.EVENT_PC_KEYPAD_MOVE, m_events);

        // D goes down two steps before W comes up, so a direction key is held at every step of the
        // change. The run must go on without an end event until the last key is released.
        m_host.ScriptedInput.PressKey(Key.D);
        m_host.Step(2, Step);
        m_host.ScriptedInput.ReleaseKey(Key.W);
        m_host.Step(5, Step);
        Assert.Equal(0, Ends);
        Assert.Equal(CHARACTER_STATE.CS_MOVE, ai.m_curState);

        m_host.ScriptedInput.ReleaseKey(Key.D);
        m_host.Step(5, Step);
        Assert.Equal(1, Ends);
        Assert.Equal(CHARACTER_STATE.CS_IDLE, ai.m_curState);
    }

    // With its own span the walk ends on the point; asked for the default check it stops at the on-foot stop
    // distance of 1 instead.
    [Theory]
    [InlineData(false, 0f, 0.05f)]
    [InlineData(true, 0.75f, 1f)]
    public void AStraightWalkToAPointArrives(bool useDefaultDistanceCheck, float nearest, float farthest)
    {
        var ai = m_player.m_characterAI!;
        var target = new Vector3(0, 0, 10);
        Assert.True(ai.SendStateMessage(CHARACTER_STATE.CS_MOVE, [MoveType.MT_MoveToPos, MoveToPositionData.Get([target], null, true, 0.1f, false, useDefaultDistanceCheck, target)], 0));
        // At 6 units a second the 10 units take about 1.7 seconds, or 50 steps; 90 steps leave
        // time to stop and fall back to idle.
        m_host.Step(90, Step);
        Assert.InRange(Vector3.Distance(target, m_player.Transform.Position), nearest, farthest);
        Assert.Equal(CHARACTER_STATE.CS_IDLE, ai.m_curState);
    }

    /// <summary>
    /// Neither a zero vector nor an argument that is not a Vector2 takes the player out of idle.
    /// </summary>
    [Fact]
    public void AZeroStickDoesNothing()
    {
        m_player.OnHandleJoysticMove([Vector2.Zero]);
        Assert.False(m_player.m_isJysticControl);
        m_player.OnHandleJoysticMove(["not a stick"]);
        Assert.Equal(CHARACTER_STATE.CS_IDLE, m_player.m_characterAI!.m_curState);
    }

    [Fact]
    public void TheCameraFollowsFromBehind()
    {
        // The orbit camera drives the rig root the main camera sits in, two levels up.
        var root = new SceneObject("rig");
        var shake = new SceneObject("shake");
        shake.Transform.Parent = root.Transform;
        Camera.Main!.Transform.Parent = shake.Transform;
        var rig = m_player.Object.Add<Game.Cameras.RPGCamera>();
        rig.Init();
        rig.SetCameraPara(33010001, [[180, 20, 7]], 0, true, false, null, null, null);
        // Away from the origin, the checks show the camera came along: X within 0.01 of the
        // player's 3, Z below 20, and a forward Z above 0.8, which is less than about 37 degrees
        // off the Z axis.
        m_player.Transform.Position = new Vector3(3, 0, 20);
        m_host.Step(30, Step);
        var cam = Camera.Main!.Transform;
        Assert.True(cam.Position.Z < 20 && MathF.Abs(cam.Position.X - 3) < 0.01f, $"camera at {cam.Position}");
        Assert.True(cam.Forward.Z > 0.8f, $"looking along {cam.Forward}");
    }

    // A target walk about to arrive holds back a small stick turn for its first half second.
    [Theory]
    [InlineData(0.9f, 0.2f, false)]
    [InlineData(1.5f, 0.2f, true)]    // not about to arrive
    [InlineData(0.9f, 0.7f, true)]    // walking too long already
    public void ASmallStickTurnWaitsForATargetWalkAboutToArrive(float distance, float seconds, bool expected)
    {
        var target = new SceneObject("target").Add<ViewMonster>();
        target.Transform.Position = new Vector3(0, 0, distance);
        var ai = m_player.m_characterAI!;
        // Pushing the stick and letting it go leaves (0, 1) as the last stick direction, against
        // which the turn below is measured.
        m_player.OnHandleJoysticMove([new Vector2(0, 1)]);
        m_player.OnHandleJoysticMove([new Vector2(0, 0)]);
        ai.SendStateMessage(CHARACTER_STATE.CS_MOVE, [MoveType.MT_MoveToTarget, target, 1f], 0);
        // The walking time is written into the state and no step runs before the checks, so the
        // player stays at exactly the distance the case names.
        Assert.Equal(CHARACTER_STATE.CS_MOVE, ai.m_curState);
        ((PlayerMoveState)ai.m_moveState!).timeSinceBegin = seconds;
        Assert.Equal(expected, m_player.CanMoveToDir());

        m_player.OnHandleJoysticMove([new Vector2(0.3f, 1)]);      // about 17 degrees off the last stick direction
        // A turn held back sets m_inChelian and leaves the target walk as the current action; one
        // let through replaces it with a walk along the stick.
        Assert.Equal(!expected, m_player.m_inChelian);
        Assert.IsType(expected ? typeof(MoveToDirAction) : typeof(MoveToTargetAction), ((PlayerMoveState)ai.m_moveState!).GetMoveActionController().GetMoveAction());
    }
}
