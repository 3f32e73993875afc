/*
 * Tests the rules ClientSkill derives from a skill's row, from live server values and from two
 * clocks. Its sources are static delegates, which the constructor points at dictionaries and a
 * fake clock that each test fills before asking. Some answers come from static methods taking an
 * id and others from an instance, and the two do not agree in every case. Dispose must put the
 * delegates back, as they are shared with other tests.
 */
using Engine;
using Game.Config;
using Game.Entity;
using Game.Combat;
using Game.Net;
using LogCapture = Game.Tests.Login.LogCapture;

namespace Game.Tests.Combat;

[Collection(GlobalStateCollection.Name)]
public class ClientSkillTests : IDisposable
{
    /// <summary>
    /// Two separate times: the server's in milliseconds, against which cooldown ends are compared,
    /// and the local one in seconds, in which start times are expressed.
    /// </summary>
    private sealed class FakeClock : ISkillClock
    {
        public long ServerMs { get; set; }
        public float LocalSeconds { get; set; }
    }

    private readonly HeadlessHost m_host = new();
    private readonly Dictionary<uint, skill_skill> m_rows = new();
    private readonly Dictionary<uint, CLIENT_SKILL_VAL> m_live = new();
    private readonly FakeClock m_clock = new();
    private readonly LogCapture m_log = new();
    private readonly ViewEntity m_owner;
    private readonly Func<uint, skill_skill?> m_records = ClientSkill.Records;
    private readonly Func<string, List<float[]>?> m_targetRows = ClientSkill.TargetTypeRows;

    public ClientSkillTests()
    {
        ClientSkill.Records = id => m_rows.GetValueOrDefault(id);
        ClientSkill.Clock = m_clock;
        ClientSkill.LiveValues = id => m_live.GetValueOrDefault(id);
        m_owner = new SceneObject("owner").Add<ViewEntity>();
    }

    public void Dispose()
    {
        ClientSkill.Records = m_records;
        // The clock and live values go back to fixed defaults, unlike the row lookups, which
        // return to what was saved.
        ClientSkill.Clock = GameSkillClock.Instance;
        ClientSkill.LiveValues = static _ => null;
        ClientSkill.TargetTypeRows = m_targetRows;
        m_log.Dispose();
        m_host.Dispose();
    }

    /// <summary>
    /// Names before the ';' serve the cast, those after it the channel. The index is the count
    /// modulo the number of names: 3 % 2 = 1 picks a2 and 5 % 1 = 0 picks c1. A negative count such
    /// as -1 leaves a negative remainder and gets the first name; an empty list gives an empty
    /// string.
    /// </summary>
    [Theory]
    [InlineData("a1,a2;c1", 3, "a2", 5, "c1")]
    [InlineData("a1,a2;c1", -1, "a1", 0, "c1")]
    [InlineData("a1,,a2", 1, "a2", 1, "a2")]        // no ';': both pick from the same names; ",," adds no name
    [InlineData(",,", 0, "", 0, "")]
    [InlineData("", 0, "", 0, "")]
    public void AnimationNamesArePickedPerUseCount(string animation, int count, string ani, int channelCount, string channel)
    {
        m_rows[1] = new skill_skill { m_Id = 1, m_animation = animation };
        Assert.Equal(ani, ClientSkill.GetSkillAni(1, count));
        Assert.Equal(channel, ClientSkill.GetSkillChannelAni(1, channelCount));
    }

    /// <summary>
    /// 3 % 2 = 1 picks 0.8. In C# -3 % 2 is -1, which is no valid index, so the first time is used;
    /// 4 wraps to 0 and gives the same.
    /// </summary>
    [Theory]
    [InlineData(3, 0.8f)]
    [InlineData(-3, 0.5f)]
    [InlineData(4, 0.5f)]
    public void StageTimesWrapAndANegativeRemainderFallsBackToTheFirst(int useCount, float expected)
    {
        m_rows[1] = new skill_skill { m_Id = 1, m_skillTime = [0.5f, 0.8f] };
        Assert.Equal(expected, ClientSkill.GetSkillTime(1, useCount));
    }

    /// <summary>
    /// Values of zero or less become 1 tick, a 1 s interval and a 0.5 s flight; larger ones pass
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 0f, 1, 1f, 0.5f)]
    [InlineData(1, 0f, -1f, 1, 1f, 0.5f)]
    [InlineData(5, 2f, 0.3f, 5, 2f, 0.3f)]
    public void ChannelAndBulletTimesHaveTheirFloors(int channel, float interval, float bullet, int ticks, float gap, float fly)
    {
        m_rows[1] = new skill_skill { m_Id = 1, m_channelTime = channel, m_channelInterval = interval, m_bulletFxTime = bullet };
        Assert.Equal(ticks, ClientSkill.GetChannelTimes(1));
        Assert.Equal(gap, ClientSkill.GetChannelInterval(1));
        Assert.Equal(fly, ClientSkill.GetSkillBulletFxFlyTime(1));
        // Skill 2 has no row. Then the result is 0 and not the floor, so the minimum applies to
        // existing rows alone.
        Assert.Equal(0, ClientSkill.GetChannelTimes(2));
        Assert.Equal(0, ClientSkill.GetChannelInterval(2));
        Assert.Equal(0, ClientSkill.GetSkillBulletFxFlyTime(2));
        Assert.Equal(SkillCategory.invalid, ClientSkill.GetCategory(2));
    }

    /// <summary>
    /// The server's next cast time is in seconds, the clock in milliseconds: 100.0 s is 100,000 ms.
    /// The comparison is strict, so the skill is ready at exactly that moment.
    /// </summary>
    [Theory]
    [InlineData(99_999, true)]
    [InlineData(100_000, false)]
    public void TheCoolDownEndsAtTheServersNextCastTime(long serverMs, bool inCd)
    {
        m_rows[1] = new skill_skill { m_Id = 1 };
        m_live[1] = new CLIENT_SKILL_VAL { skillId = 1, tNextCast = 100.0, skillCd = 10 };
        m_clock.ServerMs = serverMs;
        Assert.Equal(inCd, new ClientSkill(m_owner, 1, 0).IsSkillInCD());
    }

    [Fact]
    public void ARunningCoolDownStartsLocallyFromTheServersEndTime()
    {
        m_rows[1] = new skill_skill { m_Id = 1, m_globalCD = 1 };
        m_live[1] = new CLIENT_SKILL_VAL { skillId = 1, tNextCast = 103, skillCd = 10 };
        m_clock.ServerMs = 100_000;
        m_clock.LocalSeconds = 50;
        var skill = new ClientSkill(m_owner, 1, 0);
        // The server has 103 - 100 = 3 s to go. Locally that ends at 50 + 3 = 53, and 10 s earlier
        // is the start, 43. The ratio is the part still left, 3 / 10.
        Assert.Equal(43, skill.GetStartTime(), 3);
        Assert.Equal(0.3f, skill.GetSkillCDRatio(), 3);
        Assert.Equal(3, skill.GetLeftSkillCD(), 3);
    }

    [Theory]
    [InlineData(10f, 0f)]
    [InlineData(0f, 1f)]
    public void WithoutARunningCoolDownNothingIsLeft(float cd, float ratio)
    {
        m_rows[1] = new skill_skill { m_Id = 1 };
        m_live[1] = new CLIENT_SKILL_VAL { skillId = 1, tNextCast = 90, skillCd = cd };
        m_clock.ServerMs = 100_000;
        m_clock.LocalSeconds = 50;
        var skill = new ClientSkill(m_owner, 1, 0);
        // The next cast at 90 s is already past, so the start time is a fixed value far back. The
        // ratio is 0 for a 10 s cooldown, but 1 when the cooldown itself is 0 and there is nothing
        // to divide by.
        Assert.Equal(-100000, skill.GetStartTime());
        Assert.Equal(ratio, skill.GetSkillCDRatio());
        Assert.Equal(0, skill.GetLeftSkillCD());
        Assert.False(skill.IsSkillInCD());
    }

    [Fact]
    public void AGoneOwnerHasNoLiveCoolDown()
    {
        m_rows[1] = new skill_skill { m_Id = 1 };
        m_live[1] = new CLIENT_SKILL_VAL { skillId = 1, tNextCast = 200, skillCd = 10 };
        m_clock.ServerMs = 100_000;
        var skill = new ClientSkill(m_owner, 1, 0);
        // The live entry would still run for another 100 s, so the answers below depend on the
        // destroyed owner alone.
        EngineObject.DestroyNow(m_owner.Object);
        Assert.False(skill.IsSkillInCD());
        Assert.Equal(0, skill.GetCD());
    }

    /// <summary>
    /// For scope 13 the instance method says yes and the static one no, while scope 4 gets yes from
    /// both. Callers cannot swap one for the other.
    /// </summary>
    [Theory]
    [InlineData(13, true, false, false)]
    [InlineData(4, true, true, false)]
    [InlineData(1, false, false, true)]
    public void ScopeThirteenIsDoubleBarOnlyOnTheRecord(int scope, bool instance, bool byId, bool pressDown)
    {
        m_rows[1] = new skill_skill { m_Id = 1, m_scope = scope };
        var skill = new ClientSkill(m_owner, 1, 0);
        Assert.Equal(instance, skill.NeedDoubleBar());
        Assert.Equal(byId, ClientSkill.NeedDoubleBar(1));
        Assert.Equal(pressDown, skill.IsPressDownRelease());
    }

    /// <summary>
    /// Scopes 1, 7 and 9 are each known to just one of the two lookups, and the other answers none.
    /// 11 is in both, and a negative scope gives none from both.
    /// </summary>
    [Theory]
    [InlineData(1, AttackRegionType.none, AttackRegionType.circleOfSelf)]
    [InlineData(7, AttackRegionType.star8, AttackRegionType.none)]
    [InlineData(9, AttackRegionType.none, AttackRegionType.chain)]
    [InlineData(11, AttackRegionType.plunderBoss, AttackRegionType.plunderBoss)]
    [InlineData(-2, AttackRegionType.none, AttackRegionType.none)]
    public void TheRecordAndTheIdAnswerTheRegionFromTheirOwnTables(int scope, AttackRegionType instance, AttackRegionType byId)
    {
        m_rows[1] = new skill_skill { m_Id = 1, m_scope = scope, m_scopeParam = [3f] };
        var skill = new ClientSkill(m_owner, 1, 0);
        Assert.Equal(instance, skill.GetAttackRegionType());
        Assert.Equal(byId, ClientSkill.GetAttackRegionType(1));
    }

    /// <summary>
    /// A plain Enum.TryParse would also take the number "1" and the list "Enemy,Friend", so these
    /// rows guard against a looser reading. Case counts too, and a null text gives None.
    /// </summary>
    [Theory]
    [InlineData("Enemy", TargetType.Enemy)]
    [InlineData("Location", TargetType.None)]
    [InlineData("1", TargetType.None)]
    [InlineData("Enemy,Friend", TargetType.None)]
    [InlineData("enemy", TargetType.None)]
    [InlineData(null, TargetType.None)]
    public void OnlyAnExactTargetTypeNameIsRead(string? text, TargetType expected)
    {
        m_rows[1] = new skill_skill { m_Id = 1, m_target = text };
        Assert.Equal(expected, new ClientSkill(m_owner, 1, 0).castTarget);
        Assert.Equal(expected, ClientSkill.GetSkillReleaseTargetType(1));
    }

    [Fact]
    public void SubSkillsAreBuiltInOrderAndALoopIsCutAndLogged()
    {
        // Skill 9 is not listed itself: its own sub-skill 4 takes its place after 2 and 3. Skill 4
        // has no row and still gets a record.
        m_rows[1] = new skill_skill { m_Id = 1, m_mulSkillID = [2, 3], m_zedBuffSkillID = 9 };
        m_rows[2] = new skill_skill { m_Id = 2, m_mulSkillID = [1] };        // back to the top
        m_rows[3] = new skill_skill { m_Id = 3, m_mulSkillID = [3] };        // to itself
        m_rows[9] = new skill_skill { m_Id = 9, m_tag = [(int)SkillTag.MulSkill], m_mulSkillID = [4] };
        var skill = new ClientSkill(m_owner, 1, 7);
        Assert.Equal(new uint[] { 2, 3, 4 }, skill.mulSkillList.Select(s => s.id));
        Assert.All(skill.mulSkillList, s => Assert.Equal(7, s.slotID));
        Assert.Empty(skill.mulSkillList[0].mulSkillList);
        Assert.Empty(skill.mulSkillList[1].mulSkillList);
        // Two loops are cut here, 2 back to 1 and 3 to itself, but the log has one line for the
        // whole build.
        Assert.Single(m_log.Lines, l => l.Contains("loop is cut", StringComparison.Ordinal));
    }

    [Fact]
    public void WidelySharedSubSkillsStopAtTheRecordCap()
    {
        // Four rows each naming all four others twenty times: without a cap the tree has 80^4 records.
        int[] all = [.. Enumerable.Repeat(new[] { 1, 2, 3, 4, 5 }, 20).SelectMany(x => x)];
        for (uint id = 1; id <= 5; id++) m_rows[id] = new skill_skill { m_Id = id, m_mulSkillID = all };
        var skill = new ClientSkill(m_owner, 1, 0);
        // Counts the skill itself and everything below it, so the cap includes the top record. The
        // exact match shows that the tree is filled up to the cap, not thrown away.
        int Count(ClientSkill s) => 1 + s.mulSkillList.Sum(Count);
        Assert.Equal(ClientSkill.MaxRecordsPerSkill, Count(skill));
        Assert.Single(m_log.Lines, l => l.Contains("sub-skill records", StringComparison.Ordinal));
    }

    [Fact]
    public void ASkillWithoutARowHasEmptyValues()
    {
        var skill = new ClientSkill(m_owner, 77, 2);
        Assert.Equal(-1, skill.useCount);
        Assert.Equal(float.MaxValue, skill.pressStartTime);
        Assert.Equal(TargetType.None, skill.castTarget);
        Assert.Equal("", skill.aniName);
        // Without a row there is no range to enforce, so even 1000 units pass. The region
        // parameters are a single 0 and not an empty array, so reading the first one works.
        Assert.True(skill.InRange(new(0, 0, 0), new(1000, 0, 0)));
        Assert.Equal(new[] { 0f }, skill.GetAttackRegionPara());
    }

    /// <summary>
    /// With x = 4.9 and y = 100 the true distance is about 100, but only 4.9 counts. The limit is
    /// strict: exactly 5 is out of range.
    /// </summary>
    [Theory]
    [InlineData(5f, 4.9f, 100f, true)]   // the height does not count
    [InlineData(5f, 5f, 0f, false)]
    public void RangeIsMeasuredInTheHorizontalPlane(float range, float x, float y, bool inRange)
    {
        m_rows[1] = new skill_skill { m_Id = 1, m_range = range };
        Assert.Equal(inRange, new ClientSkill(m_owner, 1, 0).InRange(new(0, 0, 0), new(x, y, 0)));
    }

    [Fact]
    public void TargetsAreTestedAgainstTheTargetTypeRow()
    {
        // Only Enemy has a row, so a Friend target is refused for lack of one. Type None needs no
        // row: it accepts a missing target in both stages, but not a living one in the effect
        // stage.
        ClientSkill.TargetTypeRows = name => name == "Enemy" ? [[0f], [2f], [0f]] : null;
        var living = new SceneObject("t").Add<ViewEntity>();
        Assert.True(ClientSkill.CanSkillAffectTarget(TargetStage.Release, TargetType.None, m_owner, null));
        Assert.True(ClientSkill.CanSkillAffectTarget(TargetStage.Effect, TargetType.None, m_owner, null));
        Assert.False(ClientSkill.CanSkillAffectTarget(TargetStage.Effect, TargetType.None, m_owner, living));
        Assert.True(ClientSkill.CanSkillAffectTarget(TargetStage.Release, TargetType.Enemy, m_owner, living));
        Assert.False(ClientSkill.CanSkillAffectTarget(TargetStage.Release, TargetType.Friend, m_owner, living));   // no row
        // The changed state is assigned back to the entity. The same query passed two checks
        // earlier, so death is the one thing that turns it to false.
        living.FullState = living.FullState.SetState((int)CHARACTER_STATE.CS_DIE, 1);
        Assert.False(ClientSkill.CanSkillAffectTarget(TargetStage.Release, TargetType.Enemy, m_owner, living));
    }
}
