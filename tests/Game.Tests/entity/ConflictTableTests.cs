/*
 * Checks how ConflictTable decides whether the states a character holds block an event, a new
 * state or a skill, and which message the player then sees. The constructor writes small conflict,
 * status, priority, skill and const sheets and builds the static tables from them, while a
 * listener collects each message sent. Tests make a set of held states with Set, ask one of the
 * queries, then compare both the answer and the collected messages. The last test asks through the
 * player's and a monster's state machine instead. The tables are static, so they are reset before
 * and after each test.
 */
using Engine;
using Game.Core;
using Game.Entity;
using Game.Tests.Core;

namespace Game.Tests.Entity;

[Collection(GlobalStateCollection.Name)]
public class ConflictTableTests : IDisposable
{
    // Event 500 is the move state's own event; 600 a plain action; 700 a skill's own event.
    private const int MoveEvent = 500, Action = 600, SkillEvent = 700, CommonMsg = 4242;

    private readonly HeadlessHost m_host = new();
    private readonly ConfigTableFixture m_tables = new();
    private readonly List<object[]> m_messages = new();
    /// <summary>
    /// Kept in a field because Dispose must hand the same delegate back to unregister it.
    /// </summary>
    private readonly EventDelegate m_listener;

    public ConflictTableTests()
    {
        m_listener = args => m_messages.Add(args);
        EventMgr.Instance.RegistListener(EventDef.EVENT_UI_MSG_SHOW_MSG, m_listener);
        // Clears what an earlier test may have left, including anything remembered about the last
        // message, before the sheets are written and read.
        ConflictTable.ResetForTests();
        // State 5 is a silent barrier, 19 the skill state, 7 shows message 7, 4 the common message, 2 only overlaps;
        // state 9's cell is empty in the sheet and so absent from the map.
        m_tables.Write("conflict_conflict.txt", new object?[]
        {
            new Dictionary<uint, Dictionary<string, string>>
            {
                // The first map names events for messages; the second gives, per event, the
                // relation of each state. Relation 1 goes to the overlap list and 2 to the break
                // list, and neither blocks. The values 0, 3, 7 and 8 go to the barrier list, so
                // MoveEvent is blocked by 4, 5, 7 and 19.
                [MoveEvent] = new() { ["eventName"] = "move" },
                [Action] = new() { ["eventName"] = "ride" },
            },
            new Dictionary<uint, Dictionary<string, uint>>
            {
                [MoveEvent] = new() { ["5"] = 3, ["19"] = 0, ["7"] = 7, ["4"] = 0, ["2"] = 1 },
                [Action] = new() { ["4"] = 0, ["7"] = 7, ["2"] = 2 },
                [SkillEvent] = new() { ["7"] = 8 },
            },
        });
        // The third column is the name shown in the common message and the fifth is the state's
        // own event: row 1 leads to MoveEvent, row 33 to Action. State 3 has no row on purpose.
        m_tables.Keyed("conflict_status.txt", new()
        {
            [1] = [1, "CS_MOVE", "moving", "", MoveEvent, 0],
            [2] = [2, "CS_FIGHT", "fighting", "", 0, 0],
            [4] = [4, "CS_DIZZY", "stunned", "", 0, 0],
            [5] = [5, "Sleeping", "asleep", "", 0, 0],
            [7] = [7, "CS_ROOTED", "rooted", "", 0, 0],
            [9] = [9, "Blind", "blind", "", 0, 0],
            [19] = [19, "CS_SKILL", "casting", "", 0, 0],
            [33] = [33, "CS_RIDING", "riding", "", Action, 0],
        });
        // Pairs of state and priority, where the smaller number ranks higher: state 3 with 1 beats
        // state 19 with 5, which beats states 0 and 4 with 10.
        m_tables.Keyed("conflict_priority.txt", new()
        {
            [0] = [0u, 10u], [3] = [3u, 1u], [19] = [19u, 5u], [4] = [4u, 10u], [33] = [33u, 0u], [34] = [34u, 0u],
        });
        // The sixth column is the priority mark, set for skill 9 only, and the last is the skill's
        // own event, where 0 means none.
        m_tables.Keyed("skill_skill.txt", new()
        {
            [9] = [9u, "priority skill", 0, 0f, 0f, 1, (uint)SkillEvent],
            [10] = [10u, "skill with event", 0, 0f, 0f, 0, (uint)SkillEvent],
            [11] = [11u, "plain skill", 0, 0f, 0f, 0, 0u],
        });
        m_tables.Sheet("const_const.txt", uints: new() { ["conflict_common_msgID"] = CommonMsg });
        // Both tables are built from the sheets, so these calls must come after the writes above.
        ConflictTable.InitConflictTable();
        ConflictTable.InitConflictPriorityTable();
    }

    public void Dispose()
    {
        EventMgr.Instance.UnRegistListener(EventDef.EVENT_UI_MSG_SHOW_MSG, m_listener);
        ConflictTable.ResetForTests();
        m_tables.Dispose();
        m_host.Dispose();
    }

    /// <summary>
    /// SetState returns the changed value, so each result is assigned back; without that the set
    /// would stay empty.
    /// </summary>
    private static StateData Set(params int[] bits)
    {
        var s = StateData.Empty;
        foreach (var b in bits) s = s.SetState(b, 1);
        return s;
    }

    [Fact]
    public void ListsFollowTheStatusTableAndAnEmptyCellIsNoRelation()
    {
        // The sheet lists 5, 19, 7, 4, yet the result is 4, 5, 7, 19: the order comes from the
        // status table, and it decides which state is tested first.
        Assert.Equal(new[] { 4, 5, 7, 19 }, ConflictTable.m_barrier[MoveEvent]);
        Assert.Equal(new[] { 2 }, ConflictTable.m_overlap[MoveEvent]);
        Assert.Equal(new[] { 2 }, ConflictTable.m_break[Action]);
        // State 9 has a status row but no relation to this event; a missing cell must not be read
        // as relation 0, which would block.
        Assert.False(ConflictTable.IsEventConflict(Set(9), MoveEvent, true));
        Assert.False(ConflictTable.IsEventConflict(Set(2), MoveEvent, true));
        Assert.Empty(m_messages);
    }

    [Theory]
    [InlineData(5, MoveEvent, true, 0)]     // relation 3: refused, nothing shown
    [InlineData(7, Action, true, 1)]        // relation 7: message "7"
    [InlineData(4, Action, true, 3)]        // relation 0: the common message with names
    [InlineData(7, Action, false, 0)]       // no tips: same answer, silent
    public void RelationValuesDecideTheMessage(int state, int eventId, bool tips, int argCount)
    {
        // The four cases are all refused; the relation and the tips flag change only what is
        // shown.
        Assert.True(ConflictTable.IsEventConflict(Set(state), eventId, tips));
        if (argCount == 0) { Assert.Empty(m_messages); return; }
        var args = Assert.Single(m_messages);
        Assert.Equal(argCount, args.Length);
        if (argCount == 1) Assert.Equal("7", args[0]);
        else Assert.Equal(new object[] { (uint)CommonMsg, "stunned", "ride" }, args);
    }

    [Fact]
    public void TheFirstBlockingStateInStatusOrderDecides()
    {
        // State 4 comes before 7 in the status table, so its relation 0 gives the common message
        // with three arguments, and message 7 of state 7 is not sent.
        Assert.True(ConflictTable.IsEventConflict(Set(7, 4), Action, true));
        Assert.Equal(3, Assert.Single(m_messages).Length);
    }

    [Fact]
    public void MovingWhileASkillPlaysIsRefusedSilently()
    {
        // State 19 has relation 0, which for state 4 against Action shows the common message; the
        // skill state against the move event shows nothing.
        Assert.True(ConflictTable.IsEventConflict(Set(19), MoveEvent, true));
        Assert.Empty(m_messages);
    }

    [Fact]
    public void MoveMessagesCoolDownForOneSecondOfRealTime()
    {
        // Moves real time away from zero first, so the first message is not taken for one inside
        // the cooldown.
        m_host.Clock.Advance(10);
        m_host.Step();
        Assert.True(ConflictTable.IsEventConflict(Set(7), MoveEvent, true));
        // Half a second after the first message the move is still refused but silent; the next
        // second brings the total to 1.5, past the cooldown, and a second message appears.
        m_host.Clock.Advance(0.5);
        m_host.Step();
        Assert.True(ConflictTable.IsEventConflict(Set(7), MoveEvent, true));
        Assert.Single(m_messages);
        m_host.Clock.Advance(1.0);
        m_host.Step();
        Assert.True(ConflictTable.IsEventConflict(Set(7), MoveEvent, true));
        Assert.Equal(2, m_messages.Count);
    }

    [Theory]
    [InlineData(0u, 7, false)]   // no skill row: the state overload answers "no conflict" at once
    [InlineData(11u, 7, true)]   // a row without event: the state's own event (the move event, blocked by 7)
    [InlineData(10u, 7, true)]   // the skill's own event, whose relation 8 blocks
    [InlineData(10u, 4, false)]  // the skill's event knows nothing of 4
    public void CharacterStateOverload(uint skill, int held, bool conflict) =>
        Assert.Equal(conflict, ConflictTable.IsStatusConflict(Set(held), CHARACTER_STATE.CS_MOVE, false, skill));

    /// <summary>
    /// State 7 is held and skill 11 has no event of its own. Asked about a state without a status
    /// row, the CHARACTER_STATE overload reports a conflict while the CharacterFullState overload
    /// finds none.
    /// </summary>
    [Fact]
    public void AStateWithoutStatusRowConflictsOnlyThroughTheStateOverload()
    {
        Assert.True(ConflictTable.IsStatusConflict(Set(7), CHARACTER_STATE.CS_DIE, false, 11));
        Assert.False(ConflictTable.IsStatusConflict(Set(7), CharacterFullState.Death, false, 11));
    }

    [Fact]
    public void APrioritySkillIsTestedAgainstThePriorSkillEvent()
    {
        // Skill 9 has the priority mark and event 700; event 700 would block state 7 but the prior-skill event has no row.
        Assert.False(ConflictTable.IsStatusConflict(Set(7), CharacterFullState.Moving, false, 9));
        Assert.True(ConflictTable.IsStatusConflict(Set(7), CharacterFullState.Moving, false, 10));
        // Without a skill this overload falls back on the event of the moving state, which state 7
        // blocks; the CHARACTER_STATE overload answers no conflict for skill 0.
        Assert.True(ConflictTable.IsStatusConflict(Set(7), CharacterFullState.Moving, false, 0));
    }

    /// <summary>
    /// True only if a held state has a smaller number than the asked one: 1 against 10 for state 3
    /// and idle, 1 against 5 for state 3 and the skill state. Equal numbers, 10 against 10, do not
    /// count.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3 }, CHARACTER_STATE.CS_IDLE, true)]
    [InlineData(new[] { 4 }, CHARACTER_STATE.CS_IDLE, false)]    // equal priority
    [InlineData(new[] { 33 }, CHARACTER_STATE.CS_IDLE, false)]   // riding never counts
    [InlineData(new[] { 3 }, CHARACTER_STATE.CS_MOVE, false)]    // no entry for the asked state
    [InlineData(new[] { 19, 3 }, CHARACTER_STATE.CS_SKILL, true)]
    public void HigherPriority(int[] held, CHARACTER_STATE state, bool expected) =>
        Assert.Equal(expected, ConflictTable.HasHigherPriorityState(Set(held), state, []));

    /// <summary>
    /// The same question as the first case above, which is true there; leaving out CS_DIE, state 3,
    /// removes the only state that outranks idle.
    /// </summary>
    [Fact]
    public void ExceptedStatesDoNotCount() =>
        Assert.False(ConflictTable.HasHigherPriorityState(Set(3), CHARACTER_STATE.CS_IDLE, [CHARACTER_STATE.CS_DIE]));

    [Fact]
    public void RidingAndFlyingStayOutOfThePriorityMap()
    {
        Assert.False(ConflictTable.m_priority.ContainsKey(33));
        Assert.False(ConflictTable.m_priority.ContainsKey(34));
        // Six rows are in the sheet; leaving out 33 and 34 makes four. Their priority 0 would
        // otherwise outrank every other row.
        Assert.Equal(4, ConflictTable.PriorityCount);
    }

    [Fact]
    public void ThePlayersMachineRefusesABlockedSkillAndAMonstersAccepts()
    {
        var avatar = new SceneObject("avatar").Add<ViewAvatar>()!;
        var player = new PlayerAI();
        player.Init(avatar);
        avatar.m_characterAI = player;
        avatar.FullState = Set(7);
        // Skill 10 leads to event 700, where state 7 has relation 8: the message is refused, the
        // current state stays CS_NONE and message 8 is shown.
        Assert.False(player.SendStateMessage(CHARACTER_STATE.CS_IDLE, null, 10));
        Assert.Equal(CHARACTER_STATE.CS_NONE, player.m_curState);
        Assert.Equal("8", Assert.Single(m_messages)[0]);
        // A plain message (skill 0) keeps the early answer: the first idle is never refused.
        Assert.True(player.SendStateMessage(CHARACTER_STATE.CS_IDLE));

        var monster = new SceneObject("monster").Add<ViewMonster>()!;
        var ai = new MonsterAI();
        ai.Init(monster);
        monster.FullState = Set(7);
        // Same held state and same skill as the player's refused call, so the difference lies in
        // the machine and not in the table.
        Assert.True(ai.SendStateMessage(CHARACTER_STATE.CS_IDLE, null, 10));
    }
}
