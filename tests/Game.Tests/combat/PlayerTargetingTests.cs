/*
 * Exercises target selection through the player's view: cycling by the exchange event, the nearest
 * search, direct selection, the ring under the target and the loss of a target out of sight. The
 * constructor wires a view manager, a battle manager, a recorded script side and an effect hook
 * that delivers at once. Creatures are placed along the z axis, so their z is their distance from
 * the player. Time is the m_now field, which tests advance by hand between presses. Tests that
 * press call SetUpCombat first.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Combat;
using Game.Net;
using Game.Tests.Entity;
using Game.Tests.Navigation;

namespace Game.Tests.Combat;

[Collection(GlobalStateCollection.Name)]
public class PlayerTargetingTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly ViewEntityManager m_views = new();
    private readonly BattleManager m_battle;
    private readonly ViewAvatar m_player;
    private readonly List<(string name, object?[] args)> m_script;
    private readonly List<object[]> m_selected = new();
    private readonly EventDelegate m_onSelected;
    /// <summary>
    /// ViewAvatar.RealTime reads this field through a closure, so a change counts from the very
    /// next press.
    /// </summary>
    private float m_now = 10;

    public PlayerTargetingTests()
    {
        EventMgr.ResetForTests();
        GameTime.FixedDelta = 0.02f;
        ViewEntityManager.Instance = m_views;
        TestEntities.Ground();
        m_battle = new BattleManager { Clock = () => 100 };
        ViewAvatar.RealTime = () => m_now;
        m_player = CombatPlayers.Make(m_views, out m_script);
        m_onSelected = a => m_selected.Add(a);
        EventMgr.Instance.RegistListener(EventDef.EVENT_UI_SET_SELECTED_TARGET, m_onSelected);
        CombatFx.Request = (id, _, arrived) => arrived([new SceneObject($"fx_{id}")]);
        // Both ids are non-zero, so a ring can be requested; the test for a missing row sets them
        // to 0.
        RingIds(red: 100, green: 200);
    }

    public void Dispose()
    {
        CombatFx.Request = CombatFx.DefaultRequest;
        ViewAvatar.RealTime = static () => (float)GameTime.RealSinceStartup;
        m_battle.Dispose();
        ViewEntityManager.Instance = null;
        m_host.Dispose();
        EventMgr.ResetForTests();
    }

    private static void RingIds(uint red, uint green) => ViewAvatar.RingFxIds = () => (red, green);

    /// <summary>
    /// Force 2 against the player's force 1 makes the creature an enemy by default. The entity and
    /// the view each hold a force, so both are set.
    /// </summary>
    private RecordingView Creature(int id, float z, int force = 2, ClassType type = ClassType.Monster)
    {
        var v = RecordingView.Make(m_views, id, type, new Vector3(0, 0, z));
        v.m_entity!.force = force;
        v.m_force = force;
        return v;
    }

    private void Press()
    {
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_EXCHANGE_TARGET, []);
    }

    /// <summary>
    /// Presses at 10, 10.5, 11 and 11.5 pick 5, 8 and 12 and then start again at 5. The creatures
    /// are made in another order, so distance decides and not registration. The last press comes at
    /// 13.5, two seconds after the one before, and opens a new run; 5 is nearest but already the
    /// target, so 8 is picked.
    /// </summary>
    [Fact]
    public void PressesWithinASecondWalkOutwardThenStartAgain()
    {
        m_player.SetUpCombat();
        Creature(12, 12); Creature(5, 5); Creature(8, 8);
        var picked = new List<int>();
        for (int i = 0; i < 4; i++) { Press(); picked.Add(m_player.m_releaseTarget!.m_id); m_now += 0.5f; }
        Assert.Equal([5, 8, 12, 5], picked);
        m_now += 1.5f;
        Press();
        Assert.Equal(8, m_player.m_releaseTarget!.m_id);                 // the nearest but the current
    }

    // Buff, revive and declare-war points stand in the world but are never targets, however near.
    [Theory]
    [InlineData(ClassType.BuffPoint)]
    [InlineData(ClassType.RelivePoint)]
    [InlineData(ClassType.DeclareWarPoint)]
    public void WorldPointsAreNeverPicked(ClassType type)
    {
        m_player.SetUpCombat();
        // The point is at 2 and the monster at 6, so a search that let points through would return
        // 30. Both the press and the nearest search are checked, as they are separate entry
        // points.
        Creature(30, 2, type: type);
        Creature(5, 6);
        Press();
        Assert.Equal(5, m_player.m_releaseTarget!.m_id);
        m_player.ClearReleaseTarget();
        m_player.FindNearestReleaseTarget();
        Assert.Equal(5, m_player.m_AutoSelectTarget!.m_id);
    }

    /// <summary>
    /// Selecting sends one UI event and two script calls. The second call with the same target must
    /// return before either, or the script side would be asked for the buffs again.
    /// </summary>
    [Fact]
    public void SelectingTheSameTargetTwiceSendsOnce()
    {
        var enemy = Creature(5, 5);
        m_player.SetReleaseTarget(enemy, true);
        m_player.SetReleaseTarget(enemy, true);
        Assert.Single(m_selected);
        Assert.Equal(["setSelectedTarget", "getBuffInfo"], m_script.Select(c => c.name));
        Assert.Equal(5, m_script[0].args[0]);
    }

    /// <summary>
    /// The rows refuse appear and stone and accept normal and move. A refused creature does not
    /// become the release target even though it was passed in directly.
    /// </summary>
    [Theory]
    [InlineData(BornStateEnum.appear, false)]
    [InlineData(BornStateEnum.stone, false)]
    [InlineData(BornStateEnum.normal, true)]
    [InlineData(BornStateEnum.move, true)]
    public void OnlyMovingNormalOrSoulMonstersCanBeSelected(uint born, bool selects)
    {
        var enemy = Creature(5, 5);
        enemy.m_entity!.bornState = (byte)born;
        m_player.SetReleaseTarget(enemy, true);
        Assert.Equal(selects, ReferenceEquals(m_player.m_releaseTarget, enemy));
    }

    [Fact]
    public void TheRingIsRedOnAnEnemyGreenOtherwiseAndSwitchesOnAForceChange()
    {
        var target = Creature(5, 5);
        m_player.SetReleaseTarget(target, true);
        var red = m_player.m_selectedEnemyEffect!;
        Assert.Equal(ViewAvatar.RingName, red.Name);
        Assert.Same(target.Transform, red.Transform.Parent);
        Assert.True(red.SelfActive);
        // Writing the force alone does not swap the rings; the event carrying id 5 tells the
        // player to judge its target again. Force 1 equals the player's own, so the green ring
        // takes over.
        target.m_entity!.force = 1;
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_SET_FORCE, [5]);
        var green = m_player.m_selectedFriendEffect!;
        Assert.Same(target.Transform, green.Transform.Parent);
        Assert.True(green.SelfActive);
        Assert.False(red.SelfActive);
        // The unused ring is switched off and parked under the player, not destroyed, so it does
        // not depend on the old target's life.
        Assert.Same(m_player.Transform, red.Transform.Parent);
    }

    /// <summary>
    /// The ring is a child of the target and inherits its scale, so the world width is divided by
    /// that scale and then held between 1 and 2.7. For example 3 / 2 gives 1.5, while 0.2 rises to
    /// 1 and 9 falls to 2.7.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 1f, 1f)]
    [InlineData(1.5f, 1f, 1.5f)]
    [InlineData(9f, 1f, 2.7f)]
    [InlineData(3f, 2f, 1.5f)]
    public void TheRingScalesToTheTargetWidth(float width, float xScale, float expected)
    {
        var target = Creature(5, 5);
        target.Transform.LocalScale = new Vector3(xScale, 1, 1);
        var box = target.Object.Add<BoxCollider>();
        // The transform multiplies the box by xScale, so dividing first gives the wanted world
        // width: 3 / 2 = 1.5 local, times 2 is 3.
        box.Size = new Vector3(width / xScale, 1, 1);
        Physics.Sync();
        m_player.SetReleaseTarget(target, true);
        Assert.Equal(expected, m_player.m_selectedEnemyEffect!.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void AMissingRingRowLeavesTheSelectionWithoutARing()
    {
        RingIds(red: 0, green: 0);
        var target = Creature(5, 5);
        m_player.SetReleaseTarget(target, true);
        Assert.Same(target, m_player.m_releaseTarget);
        Assert.Null(m_player.m_selectedEnemyEffect);
    }

    /// <summary>
    /// The limit is 30 * 1.2 = 36, so 35 stays and 37 is dropped. Keeping reaches farther than
    /// picking, which stops at the sight itself.
    /// </summary>
    [Theory]
    [InlineData(35f, true)]
    [InlineData(37f, false)]
    public void ATargetWithinOnePointTwoSightsStays(float distance, bool stays)
    {
        m_player.playerSight = 30;
        var target = Creature(5, distance);
        m_player.SetReleaseTarget(target, true);
        // Repeats the check, so a kept target has to survive more than one update.
        for (int i = 0; i < 3; i++) m_player.UpdateReleaseTargetSight();
        Assert.Equal(stays, m_player.m_releaseTarget != null);
    }

    [Fact]
    public void OtherPlayersPetsOnlyWithPetChoosingAndNeverTheOwn()
    {
        m_player.SetUpCombat();
        var mine = Creature(20, 3, type: ClassType.Pet);
        // hostId 1 is the player's own id. This pet is nearer than the other one, so picking 21
        // shows that the own pet was skipped and not merely beaten on distance.
        mine.m_entity!.hostId = 1;
        var theirs = Creature(21, 4, type: ClassType.Pet);
        theirs.m_entity!.hostId = 77;
        m_player.PetAutoChooseState = 0;
        Press();
        Assert.Null(m_player.m_releaseTarget);
        m_player.PetAutoChooseState = 1;
        // More than a second passes, so the next press begins a new run.
        m_now += 2;
        Press();
        Assert.Same(theirs, m_player.m_releaseTarget);
        m_player.FindNearestReleaseTarget();
        Assert.Same(theirs, m_player.m_AutoSelectTarget);
    }

    /// <summary>
    /// Each creature breaks one rule only: the first is alive but 1 unit past the sight of 10, the
    /// second is well within it but dead.
    /// </summary>
    [Fact]
    public void NothingBeyondSightNorDeadIsCycledTo()
    {
        m_player.SetUpCombat();
        m_player.playerSight = 10;
        Creature(5, 11);
        var dead = Creature(6, 4);
        dead.FullState = dead.FullState.SetState((int)CHARACTER_STATE.CS_DIE, 1);
        Press();
        Assert.Null(m_player.m_releaseTarget);
    }

    [Fact]
    public void ClearingTheTargetParksTheRingAndSendsTheRelease()
    {
        int released = 0;
        EventDelegate onRelease = _ => released++;
        EventMgr.Instance.RegistListener(EventDef.EVENT_UI_RELEASE_SELECTED_TARGET, onRelease);
        var target = Creature(5, 5);
        m_player.SetReleaseTarget(target, true);
        m_player.ClearReleaseTarget();
        Assert.Equal(1, released);
        Assert.False(target.m_beSelected);
        // Clearing keeps the ring object for the next selection: it is inactive and back under the
        // player, where it no longer hangs on the target.
        Assert.False(m_player.m_selectedEnemyEffect!.SelfActive);
        Assert.Same(m_player.Transform, m_player.m_selectedEnemyEffect.Transform.Parent);
        EventMgr.Instance.UnRegistListener(EventDef.EVENT_UI_RELEASE_SELECTED_TARGET, onRelease);
    }
}
