/*
 * Checks which players a ViewAvatar may invite to a duel, fight or must spare, and what a change
 * of duel status does to its effects. The Player helper builds avatars on a headless host, and the
 * tests then call the rule methods on them directly. Answers that depend on the map or on social
 * relations come from static hooks on ViewAvatar, which a test replaces before it asks. Refusal
 * tips are collected by an event listener that the constructor registers after resetting the event
 * manager. The hooks and the event manager outlive a test instance, so Dispose puts the hooks back
 * and resets the events.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Net;
using Game.Tests.Entity;

namespace Game.Tests.Combat;

/// <summary>
/// xUnit runs the classes of one collection one after another, which the replaced static hooks and
/// the shared event manager need.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public class DuelPkRulesTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly List<object[]> m_tips = new();
    private readonly EventDelegate m_onTip;
    /// <summary>
    /// Field initialisers run before the constructor body and before the test, so these two hold
    /// the hooks as they were and Dispose can write them back.
    /// </summary>
    private readonly Func<uint, bool> m_mapAllows = ViewAvatar.MapAllowsDuel;
    private readonly Func<ulong, int, bool> m_relation = ViewAvatar.IsProtectedRelation;

    public DuelPkRulesTests()
    {
        EventMgr.ResetForTests();
        m_onTip = a => m_tips.Add(a);
        EventMgr.Instance.RegistListener(EventDef.EVENT_UI_MSG_SHOW_MSG, m_onTip);
    }

    public void Dispose()
    {
        ViewAvatar.MapAllowsDuel = m_mapAllows;
        ViewAvatar.IsProtectedRelation = m_relation;
        DataUserInfoManager.Instance.ChallengePlayers.Clear();
        m_host.Dispose();
        EventMgr.ResetForTests();
    }

    /// <summary>
    /// The id also fixes the name and the gbId: player 2 is "p2" with gbId 200, the number the
    /// guild relation test looks for.
    /// </summary>
    private static ViewAvatar Player(int id, uint level, byte pkModel = 0, uint pkProtect = 0, Vector3 at = default)
    {
        var v = new SceneObject($"p{id}").Add<ViewAvatar>();
        v.m_id = id;
        v.m_entity = new Avatar { id = id, classType = ClassType.Avatar, level = level, pkModel = pkModel, pkProtect = pkProtect, gbId = (ulong)id * 100 }.InWorld();
        v.m_name = $"p{id}";
        v.Transform.Position = at;
        // The level rules in these tests are measured against these three numbers, so changing one
        // shifts the boundary rows of the theories below.
        v.m_pkProtectMinLv = 10;
        v.m_protectLimitLv = 10;
        v.m_duelProtectLevel = 20;
        // The flag is private, hence the reflection. Setting it marks the levels as read, so that
        // the three thresholds above stand. If the field is renamed, GetField returns null and
        // each test that builds a player fails here.
        typeof(ViewAvatar).GetField("m_pkLevelsRead", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(v, true);
        return v;
    }

    [Fact]
    public void AMapWithoutDuelsRefusesFirstEvenForADeadFarTarget()
    {
        ViewAvatar.MapAllowsDuel = _ => false;
        var me = Player(1, 30);
        // The target is both 500 away and dead, so more than one refusal could apply. One tip with
        // a single argument shows that the map's refusal came first and ended the check.
        var other = Player(2, 30, at: new Vector3(0, 0, 500));
        other.FullState = other.FullState.SetState((int)CHARACTER_STATE.CS_DIE, 1);
        Assert.False(me.CanInviteDuel(other));
        Assert.Single(m_tips);
        Assert.Single(m_tips[0]);                                        // the scene tip names nobody
    }

    [Fact]
    public void ADeadTargetIsNamedInItsTip()
    {
        ViewAvatar.MapAllowsDuel = _ => true;
        var me = Player(1, 30);
        var other = Player(2, 30);
        other.FullState = other.FullState.SetState((int)CHARACTER_STATE.CS_DIE, 1);
        Assert.False(me.CanInviteDuel(other));
        // Single() also fails on a second tip, so the dead target must be the one reason given.
        // The name is the argument after the first.
        Assert.Equal("p2", m_tips.Single()[1]);
    }

    /// <summary>
    /// The id (9) and the sides (1 and 2) are the same in each row. The second row differs in type
    /// alone and the third in the other player's status alone, so each false has one cause.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 1, 1, true)]
    [InlineData(2, 2, 1, 2, false)]
    [InlineData(2, 4, 1, 1, false)]
    public void TheSameDuelNeedsOneIdOtherSidesDuelingAndOneType(byte s1, byte s2, byte t1, byte t2, bool same)
    {
        var a = Player(1, 30);
        var b = Player(2, 30);
        a.m_entity!.bigWorldDuelCacheInfo = new BIG_WORLD_DUEL_PLAYER_CACHE_VAL { duelUUID = 9, duelSide = 1, duelStatus = s1, duelType = t1 };
        b.m_entity!.bigWorldDuelCacheInfo = new BIG_WORLD_DUEL_PLAYER_CACHE_VAL { duelUUID = 9, duelSide = 2, duelStatus = s2, duelType = t2 };
        Assert.Equal(same, a.IsInSameDuel(b));
    }

    /// <summary>
    /// The first half needs the target's red name time to be above zero, here 30. The target keeps
    /// that red name in the second half, so the guild protection is shown to spare even a red-named
    /// player.
    /// </summary>
    [Fact]
    public void ShaneNeedsARedNameAndAttackSparesTheProtectedGuild()
    {
        var me = Player(1, 50, pkModel: ViewAvatar.PkShane);
        var other = Player(2, 50);
        Assert.False(me.IsEnemyInPKMode(other));
        other.m_entity!.redNameLeftTime = 30;
        Assert.True(me.IsEnemyInPKMode(other));
        // pkProtect is a bit mask indexed by the protection mode, so the shift switches on guild
        // protection and nothing else.
        var attacker = Player(3, 50, pkModel: ViewAvatar.PkAttack, pkProtect: 1u << ViewAvatar.ProtectGuild);
        ViewAvatar.IsProtectedRelation = (gb, mode) => mode == ViewAvatar.ProtectGuild && gb == 200;
        Assert.False(attacker.IsEnemyInPKMode(other));
        // The avatars stay the same and only the hook's answer changes, so the rule has to ask the
        // hook on each call and not keep an earlier answer.
        ViewAvatar.IsProtectedRelation = (_, _) => false;
        Assert.True(attacker.IsEnemyInPKMode(other));
    }

    /// <summary>
    /// With a level of 50 the boundary is 50 - 10 = 40, inclusive, so 41 is open to attack. The
    /// last row guards low levels: 5 - 10 in uint arithmetic would wrap to a huge number and
    /// wrongly protect the level 1 target.
    /// </summary>
    [Theory]
    [InlineData(50u, 40u, true)]
    [InlineData(50u, 41u, false)]
    [InlineData(5u, 1u, false)]
    public void LevelProtectionCoversTargetsTenLevelsBelow(uint mine, uint theirs, bool protectedTarget)
    {
        var me = Player(1, mine, pkProtect: 1u << ViewAvatar.ProtectLevel);
        Assert.Equal(protectedTarget, me.TargetIsInPkProtect(Player(2, theirs)));
    }

    [Theory]
    [InlineData(10u, true)]
    [InlineData(11u, false)]
    public void ANoviceAtTheProtectionLevelIsProtected(uint level, bool protectedPlayer)
    {
        Assert.Equal(protectedPlayer, Player(1, level).IsLevelProtect());
    }

    /// <summary>
    /// Applying and None request effects and drop the old waiting effect; PrepareState1 drops it
    /// without a request; PrepareState2 and Dueling keep it, and PrepareState2 alone sends the
    /// hover event. The last column is not read for Applying, which has its own assertion.
    /// </summary>
    [Theory]
    [InlineData(EnumDuelState.Applying, true, "loop cast", false, false)]
    [InlineData(EnumDuelState.None, true, "retract", false, false)]
    [InlineData(EnumDuelState.PrepareState1, true, "", false, false)]
    [InlineData(EnumDuelState.PrepareState2, true, "", true, true)]
    [InlineData(EnumDuelState.Dueling, true, "", false, true)]
    public void EachDuelStatusTakesItsEffects(EnumDuelState status, bool waiting, string spawned, bool hover, bool waitKept)
    {
        using var tables = new Game.Tests.Core.ConfigTableFixture();
        tables.Sheet("const_const.txt", uints: new()
        {
            ["singleQiecuoLoopFx"] = 11, ["singleQiecuoCastFx"] = 12, ["singleQiecuoRetractFx"] = 13,
        });
        // Turns the requested ids back into words, so the expected string checks both which
        // effects were asked for and in what order.
        var names = new Dictionary<int, string> { [11] = "loop", [12] = "cast", [13] = "retract" };
        var got = new List<string>();
        var request = Game.Combat.CombatFx.Request;
        // Delivers the effect inside the request, so it is already in place when
        // OnSingleDuelValueChange returns. An id other than 11, 12 or 13 throws on the lookup.
        Game.Combat.CombatFx.Request = (id, owner, arrived) => { got.Add(names[id]); arrived([new SceneObject(names[id])]); };
        var hovers = new List<object[]>();
        EventDelegate onHover = a => hovers.Add(a);
        EventMgr.Instance.RegistListener(EventDef.EVENT_DUEL_ENTER_HOVER_STATE, onHover);
        try
        {
            var me = Player(1, 30);
            var wait = waiting ? new SceneObject("waiting") : null;
            me.m_duelInviteWaitEffect = wait;
            var e = (Avatar)me.m_entity!;
            e.bigWorldDuelCacheInfo.duelUUID = 77;
            e.bigWorldDuelCacheInfo.duelSide = 1;
            e.bigWorldDuelCacheInfo.duelStatus = (byte)status;
            // Differs from the status in each row, so the first call sees a change. The second
            // call below then finds the status already handled.
            me.lastDuelStatus = (byte)EnumDuelState.EndDuel;
            me.OnSingleDuelValueChange();
            Assert.Equal(spawned, string.Join(" ", got));
            Assert.Equal(hover, hovers.Count == 1);
            if (status == EnumDuelState.Applying) Assert.Equal("loop", me.m_duelInviteWaitEffect!.Name);    // the loop becomes the waiting effect
            else Assert.Equal(waitKept, me.m_duelInviteWaitEffect != null && ReferenceEquals(me.m_duelInviteWaitEffect, wait));
            // A repeat of the status changes nothing.
            got.Clear();
            me.OnSingleDuelValueChange();
            Assert.Empty(got);
        }
        finally
        {
            // Dispose does not restore this static hook, so it has to be put back here even when
            // an assertion throws.
            Game.Combat.CombatFx.Request = request;
            EventMgr.Instance.UnRegistListener(EventDef.EVENT_DUEL_ENTER_HOVER_STATE, onHover);
        }
    }
}
