/*
 * Checks the targeting rules as plain calculations, with no scene, views or clock.
 * ReleaseTargetCycle remembers what a run of presses has picked, so each test makes its own and
 * passes the time in. ReleaseTargetRules is called statically and judges from its arguments.
 * Nothing global is changed, so there is nothing to restore.
 */
using Game.Core;
using Game.Combat;

namespace Game.Tests.Combat;

public class ReleaseTargetRulesTests
{
    /// <summary>
    /// Each entry is id, distance and whether it is a pet. The list is deliberately out of distance
    /// order, so the cycle has to do the ordering.
    /// </summary>
    private static readonly TargetCandidate[] ThreeEnemies = [new(12, 12, false), new(5, 5, false), new(8, 8, false)];

    [Fact]
    public void PressesWithinASecondWalkOutwardThenStartAgain()
    {
        var cycle = new ReleaseTargetCycle();
        // The gaps are 0.5, 0.9 and 0.9, each within a second, though the third press is 1.4 after
        // the first. The second is therefore counted from the previous press and not from the
        // start of the run.
        int?[] picked = [.. new[] { 10f, 10.5f, 11.4f, 12.3f }.Select(t => cycle.Press(ThreeEnemies, t))];
        Assert.Equal(new int?[] { 5, 8, 12, 5 }, picked);
    }

    [Fact]
    public void APressAfterMoreThanASecondStartsFromTheNearestOtherThanTheTarget()
    {
        var cycle = new ReleaseTargetCycle();
        cycle.Press(ThreeEnemies, 10);
        cycle.Press(ThreeEnemies, 10.5f);                                      // 8 is the target now
        // The caller leaves the current target out of the list. The press at 11.6 comes 1.1 after
        // the last one, so a new run starts at 5, and 12 follows 0.4 later.
        TargetCandidate[] withoutTarget = [new(12, 12, false), new(5, 5, false)];
        Assert.Equal(5, cycle.Press(withoutTarget, 11.6f));
        Assert.Equal(12, cycle.Press(withoutTarget, 12));
    }

    [Fact]
    public void APetCountsOnlyWhenNoOtherEnemyIsLeftInTheRun()
    {
        var cycle = new ReleaseTargetCycle();
        // The pet is nearer, 3 against 9, yet comes second: other enemies go first whatever the
        // distance. Among pets alone the nearest wins, and an empty list gives null.
        TargetCandidate[] list = [new(1, 9, false), new(2, 3, true)];
        Assert.Equal(1, cycle.Press(list, 1));
        Assert.Equal(2, cycle.Press(list, 1.5f));
        Assert.Equal(1, cycle.Press(list, 2));                                  // all picked: the run starts again
        Assert.Equal(1, ReleaseTargetRules.FindNearest(list));
        Assert.Equal(4, ReleaseTargetRules.FindNearest([new(2, 3, true), new(4, 1, true)]));
        Assert.Null(ReleaseTargetRules.FindNearest([]));
        Assert.Null(new ReleaseTargetCycle().Press([], 1));
    }

    /// <summary>
    /// Both are at distance 4, so a later candidate has to be strictly nearer to replace the first;
    /// a lower id does not help.
    /// </summary>
    [Fact]
    public void OnATieTheFirstInWalkingOrderStays() =>
        Assert.Equal(7, ReleaseTargetRules.FindNearest([new(7, 4, false), new(3, 4, false)]));

    /// <summary>
    /// Width over scale, held between 1 and 2.7. A zero scale does not throw in float arithmetic: 1
    /// / 0 is infinity and ends at 2.7, while 0 / 0 is NaN, which a plain clamp would pass through,
    /// and has to give 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 1f)]
    [InlineData(2f, 1f, 2f)]
    [InlineData(10f, 1f, 2.7f)]
    [InlineData(4f, 2f, 2f)]
    [InlineData(1f, 0f, 2.7f)]
    [InlineData(0f, 0f, 1f)]
    public void TheRingScalesWithTheTargetsWidthOverItsScale(float width, float xScale, float expected) =>
        Assert.Equal(expected, ReleaseTargetRules.RingScale(width, xScale), 4);

    /// <summary>
    /// 30 * 1.2 = 36, and the limit itself still keeps the target.
    /// </summary>
    [Theory]
    [InlineData(35f, true)]
    [InlineData(36f, true)]
    [InlineData(37f, false)]
    public void ATargetStaysWithinOnePointTwoSights(float distance, bool kept) =>
        Assert.Equal(kept, ReleaseTargetRules.KeepsReleaseTarget(distance, 30));

    /// <summary>
    /// A baseline that both searches accept at sight 30. Rows alter it by one fact, or pair that
    /// with the pet setting, so a failure points to a single rule.
    /// </summary>
    private static TargetCandidateFacts Enemy(float distance = 10) =>
        new(true, false, 0, false, false, distance, false, false, false, false, EntityRelation.Enemy, true);

    /// <summary>
    /// The columns are description, facts, pet choosing, then the expected answers of the nearest
    /// and the next search. The two part ways on the current target and on one the manager refuses:
    /// nearest accepts them, next does not.
    /// </summary>
    public static TheoryData<string, TargetCandidateFacts, int, bool, bool> Filter => new()
    {
        { "an enemy in sight", Enemy(), 0, true, true },
        { "at the sight's edge", Enemy(30), 0, true, true },
        { "beyond sight", Enemy(30.01f), 0, false, false },
        { "no combat unit (buff, revive, war points)", Enemy() with { IsCombatUnit = false }, 0, false, false },
        { "the player", Enemy() with { IsPlayer = true }, 0, false, false },
        { "stealthed", Enemy() with { Visibility = 2 }, 0, false, false },
        { "dead", Enemy() with { IsDead = true }, 0, false, false },
        { "the current target", Enemy() with { IsReleaseTarget = true }, 0, true, false },
        { "an NPC", Enemy() with { IsNpc = true }, 0, false, false },
        { "another's pet, choosing off", Enemy() with { IsPet = true }, 0, false, false },
        { "another's pet, choosing on", Enemy() with { IsPet = true }, 1, true, true },
        { "the own pet", Enemy() with { IsPet = true, IsMyPet = true }, 1, false, false },
        { "refused in the honour arena", Enemy() with { RefusedInHonorPK = true }, 0, false, false },
        { "neutral", Enemy() with { Relation = EntityRelation.Neutral }, 0, false, false },
        { "friend", Enemy() with { Relation = EntityRelation.Friend }, 0, false, false },
        { "refused by the manager", Enemy() with { CanBeSelected = false }, 0, true, false },
    };

    [Theory]
    [MemberData(nameof(Filter))]
    public void TheSearchesWeighOnlyPickableEnemies(string what, TargetCandidateFacts facts, int petChoose, bool nearest, bool next)
    {
        // Comparing inside Assert.True lets the row's description serve as the failure message.
        Assert.True(nearest == ReleaseTargetRules.IsCandidate(facts, 30, petChoose, nextTargetSearch: false), what);
        Assert.True(next == ReleaseTargetRules.IsCandidate(facts, 30, petChoose, nextTargetSearch: true), what);
    }
}
