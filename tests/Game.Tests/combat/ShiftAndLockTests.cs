/*
 * Drives a player avatar in a headless host through shift skills, target locks and locked walking,
 * then checks the parameters, positions and lock state that come out. The constructor replaces
 * process-wide statics (view manager, skill records, lock clock) and Dispose sets them again, so
 * these tests must not run beside others that use the same statics. Skill rows live in a
 * dictionary that the replaced record lookup reads, and lock time comes from a field that the
 * tests move by hand.
 */
using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Combat;
using Game.Net;
using Game.Tests.Entity;

namespace Game.Tests.Combat;

[Collection(GlobalStateCollection.Name)]
public class ShiftAndLockTests : IDisposable
{
    private const float Step = 0.02f;
    private readonly HeadlessHost m_host = new();
    private readonly ViewEntityManager m_views = new();
    private readonly ViewAvatar m_player;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the lookup as it was
    /// before the constructor replaces it.
    /// </summary>
    private readonly Func<uint, skill_skill?> m_records = ClientSkill.Records;
    private readonly Dictionary<uint, skill_skill> m_rows = new();
    /// <summary>
    /// Seconds as the lock sees them. Host steps do not advance it, so a test adds to it and then
    /// steps once to let the lock notice.
    /// </summary>
    private double m_now = 50;

    public ShiftAndLockTests()
    {
        EventMgr.ResetForTests();
        GameTime.FixedDelta = Step;
        ViewEntityManager.Instance = m_views;
        TestEntities.Ground();
        ClientSkill.Records = id => m_rows.GetValueOrDefault(id);
        ViewAvatar.LockClock = () => m_now;
        var obj = new SceneObject("player");
        m_player = obj.Add<ViewAvatar>();
        m_player.m_id = 1;
        m_player.isPlayer = true;
        m_player.m_entity = new Avatar { id = 1, classType = ClassType.Avatar }.InWorld();
        m_player.m_characterController = obj.Add<CharacterMover>();
        m_player.SetCharacterController(0.5f, 2, 0.5f);
        m_views.Register(m_player);
        m_views.Player = m_player;
        m_host.Step(1, Step);
    }

    public void Dispose()
    {
        ClientSkill.Records = m_records;
        // The constructor's lambda captures this instance; the static one lets go of it and reads
        // engine time again.
        ViewAvatar.LockClock = static () => GameTime.RealSinceStartup;
        ViewAvatar.lockTargetTime = -1;
        ViewEntityManager.Instance = null;
        m_host.Dispose();
        EventMgr.ResetForTests();
    }

    /// <summary>
    /// The row is stored before the skill is built, so a lookup by id finds it from the start.
    /// Using an id again replaces its row.
    /// </summary>
    private ClientSkill Skill(uint id, int[] tags, float range = 10, float speed = 20)
    {
        m_rows[id] = new skill_skill { m_range = range, m_target = "Enemy", m_effectTarget = "Enemy", m_tag = tags, m_shiftSpeed = speed, m_animation = "atk01" };
        return new ClientSkill(m_player, id, 0);
    }

    private RecordingView Target(float z) => RecordingView.Make(m_views, 5001, ClassType.Monster, new Vector3(0, 0, z));

    [Fact]
    public void ARushAtTenEndsEightOutAndCarriesItsEndToTheServer()
    {
        // The target stands 10 away and the rush stops 2 short of it, at 8. The end point is
        // appended to the four inputs, so param grows to 7 and param[6] is its z.
        Target(10);
        var rush = Skill(1007, [(int)SkillTag.Rush]);
        List<float> param = [0, 0, 1, 1];
        Assert.True(m_player.PreShiftSkill(rush, param, 5001));
        Assert.Equal(7, param.Count);
        Assert.Equal(8, param[6], 3);
        Assert.Equal(8, m_player.ShiftTargetPosition!.Value.Z, 3);
        Assert.True(m_player.m_entity!.isShifting);
        // 40 steps of 0.02 make 0.8 s, by which time the avatar must have arrived and dropped
        // isShifting.
        m_host.Step(40, Step);
        Assert.Equal(8, m_player.Transform.Position.Z, 1);
        Assert.False(m_player.m_entity.isShifting);
    }

    [Fact]
    public void ARushWithinTwoUnitsStaysAndDoesNotShift()
    {
        // At 1.5 the target is already within the 2 unit gap. The call still succeeds, but the
        // appended end point is the player's own position.
        Target(1.5f);
        var rush = Skill(1007, [(int)SkillTag.Rush]);
        List<float> param = [0, 0, 1, 1];
        Assert.True(m_player.PreShiftSkill(rush, param, 5001));
        Assert.Equal([0, 0, 1, 1, 0, 0, 0], param);
        Assert.False(m_player.m_entity!.isShifting);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0.5f, -6f)]      // no aim: straight back, full distance
    [InlineData(0f, 0f, -1f, 0.2f, 6f)]      // against the aim, always at full distance
    public void AReverseJumpGoesBackAtFullDistance(float x, float y, float z, float percent, float endZ)
    {
        // Were the distance scaled by percent, 6 would shrink to 3 and 1.2 in the two cases; the
        // full 6 is expected both times.
        var jump = Skill(1009, [(int)SkillTag.ReverseJump], range: 6);
        List<float> param = [x, y, z, percent];
        Assert.True(m_player.PreShiftSkill(jump, param, 0));
        Assert.Equal(endZ, param[6], 2);
    }

    [Fact]
    public void TooFewParametersRefuseTheShift()
    {
        var jump = Skill(1009, [(int)SkillTag.ReverseJump], range: 6);
        Assert.False(m_player.PreShiftSkill(jump, [0, 0], 0));
    }

    [Fact]
    public void ALockWithoutAViewStartsNothingAndOneOutOfTheFightEndsAfterTwoSeconds()
    {
        ViewAvatar.lockTargetTime = 5;
        m_player.SetLockTarget(999);
        Assert.Null(m_player.LockedTarget);
        Assert.Null(m_player.m_lockCR);
        var t = Target(5);
        m_player.SetLockTarget(5001);
        Assert.True(m_player.HasLockTarget());
        // 1.9 s keeps the lock and 2.1 s ends it, although lockTargetTime is 5: outside the fight
        // the shorter limit decides.
        m_now += 1.9; m_host.Step(1, Step);
        Assert.True(m_player.HasLockTarget());
        m_now += 0.2; m_host.Step(1, Step);
        Assert.False(m_player.HasLockTarget());
        _ = t;
    }

    [Fact]
    public void InTheFightTheLockLastsTheWholeTime()
    {
        ViewAvatar.lockTargetTime = 5;
        Target(5);
        // With the fight state set before locking, the full 5 s count: the lock holds at 4.9 and
        // is gone at 5.1.
        m_player.FullState = m_player.FullState.SetState((int)CHARACTER_STATE.CS_FIGHT, 1);
        m_player.SetLockTarget(5001);
        m_now += 4.9; m_host.Step(1, Step);
        Assert.True(m_player.HasLockTarget());
        m_now += 0.2; m_host.Step(1, Step);
        Assert.False(m_player.HasLockTarget());
    }

    [Fact]
    public void WhileTransformedTheLockStaysAsItWas()
    {
        ViewAvatar.lockTargetTime = 5;
        Target(5);
        m_player.SetLockTarget(5001);
        m_player.m_entity!.transformId = 3;
        // 999 has no view, yet while transformId is set the request leaves the lock on 5001 in
        // place.
        m_player.SetLockTarget(999);
        Assert.NotNull(m_player.LockedTarget);
    }

    [Theory]
    [InlineData(150f, 180f)]
    [InlineData(30f, 0f)]
    public void TheStickWalksForwardOrBackwardRelativeToTheTarget(float stickAngle, float blend)
    {
        ViewAvatar.lockTargetTime = 5;
        Target(5);
        m_player.m_startBlendAngle = 90;
        m_player.SetLockTarget(5001);
        // The target lies along +Z. 150 degrees gives about (0.5, 0, -0.87), which points away
        // from it and past the 90 degree limit, so the blend is 180; 30 degrees gives (0.5, 0,
        // 0.87), towards it, so the blend is 0.
        float rad = stickAngle * MathF.PI / 180;
        m_player.m_joyStickDirection = new Vector3(MathF.Sin(rad), 0, MathF.Cos(rad));
        m_player.m_isJysticControl = true;
        m_player.BlendMoveWhenLocked();
        Assert.Equal(blend, m_player.m_curMoveAngle);
    }
}
