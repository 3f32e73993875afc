/*
 * Follows a skill from the button press event to the useTargetSkill_CS script call, through target
 * choice, range, walking, mana and shift checks, and also covers predicted hits. The constructor
 * sets up a player with ground, a navigation mesh, an AI and a recorded script object. Tests press
 * a skill and then read two logs: m_ui for the UI events and m_script, filtered by Uses, for the
 * script calls. Whatever takes time, such as a walk or a delayed hit, needs the host stepped. The
 * lookups, managers and listeners are process-wide, so Dispose puts them back.
 */
using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Combat;
using Game.Net;
using Game.Tests.Entity;
using Game.Tests.Navigation;
using LogCapture = Game.Tests.Login.LogCapture;

namespace Game.Tests.Combat;

[Collection(GlobalStateCollection.Name)]
public class SkillUseFlowTests : IDisposable
{
    private const float Step = 0.02f;
    private readonly HeadlessHost m_host = new();
    private readonly ViewEntityManager m_views = new();
    private readonly BattleManager m_battle;
    private readonly ViewAvatar m_player;
    private readonly List<(string name, object?[] args)> m_script;
    private readonly List<(EventDef id, object[] args)> m_ui = new();
    /// <summary>
    /// Keeps the exact delegates that were registered, since Dispose needs the same instances to
    /// remove them.
    /// </summary>
    private readonly List<(EventDef, EventDelegate)> m_listeners = new();
    private readonly Dictionary<uint, skill_skill> m_rows = new();
    private readonly Func<uint, skill_skill?> m_records = ClientSkill.Records;
    private readonly Func<string, List<float[]>?> m_targetRows = ClientSkill.TargetTypeRows;
    private readonly LogCapture m_log = new();

    public SkillUseFlowTests()
    {
        EventMgr.ResetForTests();
        GameTime.FixedDelta = Step;
        ViewEntityManager.Instance = m_views;
        TestEntities.Ground();
        // The box is 1 high and centred at -0.5, so its top lies at y = 0, where the player and
        // the monsters stand. It reaches 20 units each way, as do the build bounds in x and z.
        var sources = new List<NavSource> { NavSource.Box(new Vector3(40, 1, 40), Matrix4x4.CreateTranslation(0, -0.5f, 0)) };
        NavMesh.Add(NavBuilder.Build(sources, Bounds.FromMinMax(new Vector3(-20, -2, -20), new Vector3(20, 6, 20)), NavBuildSettings.Default)!);
        Physics.Sync();
        ClientSkill.Records = id => m_rows.GetValueOrDefault(id);
        // Returns the same rows for every target type name. A test that needs enemies and friends
        // told apart installs SampleTargetRows instead.
        ClientSkill.TargetTypeRows = _ => [[0f], [2f], [0f]];
        // The battle clock stands still at 100, so stepping the host does not move it.
        m_battle = new BattleManager { Clock = () => 100 };
        foreach (var id in new[] { EventDef.EVENT_UI_SET_PRE_RELEASE_STATE, EventDef.EVENT_UI_START_CD, EventDef.EVENT_UI_MSG_SHOW_MSG })
        {
            EventDelegate d = a => m_ui.Add((id, a));
            m_listeners.Add((id, d));
            EventMgr.Instance.RegistListener(id, d);
        }
        var (lua, calls) = LuaCallRecorder.Create<LuaAvatar>();
        m_script = calls;
        var entity = new Avatar { id = 1, classType = ClassType.Avatar, force = 1, luaAvatar = lua }.InWorld();
        m_views.PlayerEntity = entity;
        var obj = new SceneObject("player");
        m_player = obj.Add<ViewAvatar>();
        m_player.m_ani = TestEntities.Humanoid(obj, "atk01");
        m_player.isPlayer = true;
        m_player.m_id = 1;
        m_player.m_speed = 6;
        m_player.m_entity = entity;
        m_player.m_characterController = obj.Add<CharacterMover>();
        m_player.SetCharacterController(0.5f, 2, 0.5f);
        var ai = new PlayerAI();
        ai.Init(m_player);
        m_player.m_characterAI = ai;
        // Starting from idle makes a later CS_SKILL a real change of state.
        ai.SendStateMessage(CHARACTER_STATE.CS_IDLE);
        m_views.Register(m_player);
        m_views.Player = m_player;
        // Enough mana for the skills here; the mana test lowers it itself.
        m_player.Mp = 100;
        m_host.Step(1, Step);
    }

    public void Dispose()
    {
        foreach (var (id, d) in m_listeners) EventMgr.Instance.UnRegistListener(id, d);
        ClientSkill.Records = m_records;
        ClientSkill.TargetTypeRows = m_targetRows;
        m_battle.Dispose();
        m_log.Dispose();
        ViewEntityManager.Instance = null;
        m_host.Dispose();
        EventMgr.ResetForTests();
    }

    /// <summary>
    /// Without a slot the skill goes behind the last one: with two equipped it gets slot 2. A
    /// higher slot is reached by padding the list with nulls, and a slot already in use is
    /// overwritten. The row is stored first, so the skill can find it by id.
    /// </summary>
    private ClientSkill Equip(uint id, skill_skill row, int slot = -1)
    {
        m_rows[id] = row;
        var skill = new ClientSkill(m_player, id, slot < 0 ? m_player.m_equipSkills.Count : slot);
        while (m_player.m_equipSkills.Count <= skill.slotID) m_player.m_equipSkills.Add(null);
        m_player.m_equipSkills[skill.slotID] = skill;
        return skill;
    }

    private static skill_skill Melee(float range = 5) => new() { m_range = range, m_target = "Enemy", m_effectTarget = "Enemy", m_tag = [99], m_animation = "atk01" };

    private RecordingView Monster(int id, Vector3 at)
    {
        var v = RecordingView.Make(m_views, id, ClassType.Monster, at);
        // The player has force 1, so force 2 puts the monster in another camp.
        v.m_entity!.force = 2;
        return v;
    }

    /// <summary>
    /// Handlers run inside this call, so tests can read m_ui and Uses right after it without a
    /// step.
    /// </summary>
    private static void Press(ClientSkill skill, bool down = true) => EventMgr.Instance.SendEvent(EventDef.EVENT_UI_PRESS_SKILL, [skill, down]);

    /// <summary>
    /// Filters the script log afresh on each read. The arguments are the skill id, the target id
    /// and the parameter list.
    /// </summary>
    private List<(string name, object?[] args)> Uses => m_script.Where(c => c.name == "useTargetSkill_CS").ToList();

    [Theory]
    [InlineData(0, 0, 1)]   // released on press: the release confirms nothing more
    [InlineData(1, 0, 2)]   // released on the button's release: confirmed on the press and again on the release
    [InlineData(0, 4, 2)]   // a double-bar skill, whatever its release mode
    public void APressDownReleaseSkillIsConfirmedOnThePressOnly(int releaseMode, int scope, int uses)
    {
        var skill = Equip(1006, new skill_skill { m_range = 0, m_target = "None", m_effectTarget = "None", m_releaseMode = releaseMode, m_scope = scope });
        // Both conditions are needed: release mode 0 with scope 4 does not count as release on
        // press.
        Assert.Equal(releaseMode == 0 && scope == 0, skill.IsPressDownRelease());
        Press(skill);
        Press(skill, down: false);
        Assert.Equal(uses, Uses.Count);
    }

    [Fact]
    public void OutOfRangeWhileSteeringShowsTheTipAndStillWalks()
    {
        var skill = Equip(1001, Melee());
        // The monster is 10 away and the range is 5, so the skill cannot be used from here. No
        // step follows the press, so the checks see the walk ordered but not yet made.
        var monster = Monster(5001, new Vector3(0, 0, 10));
        m_player.SetReleaseTarget(monster, true);
        m_player.SetJoysticControl(true);
        Press(skill);
        Assert.Contains(m_ui, e => e.id == EventDef.EVENT_UI_MSG_SHOW_MSG);
        Assert.Contains(m_ui, e => e.id == EventDef.EVENT_UI_SET_PRE_RELEASE_STATE && e.args[1] is true);
        Assert.Equal(MoveType.MT_MoveToTarget, m_player.m_param[0]);
        Assert.Empty(Uses);
    }

    // The sample's target rows: enemies by camp, friends and the player itself by theirs.
    private static List<float[]>? SampleTargetRows(string name) => name switch
    {
        "Enemy" => [[0f], [2f], [1f]],
        "Friend" => [[0f], [2f], [2f, 3f]],
        _ => null,
    };

    [Theory]
    [InlineData(1, 0)]    // the player's own pet, nearer than the wolf
    [InlineData(1, 1)]    // ... even while pets may be chosen: it is no enemy
    [InlineData(2, 0)]    // a hostile pet while pets are not chosen
    public void AnAttackWithoutATargetTakesTheNearestEnemyAndNeverAPetThatMayNotBeChosen(int petForce, int petsChosen)
    {
        ClientSkill.TargetTypeRows = SampleTargetRows;
        m_player.PetAutoChooseState = petsChosen;
        var skill = Equip(1001, Melee());
        var pet = RecordingView.Make(m_views, 7006, ClassType.Pet, new Vector3(0, 0, 2));
        // Force 1 with host 1 makes the pet the player's own; force 2 without a host makes it
        // hostile.
        pet.m_entity!.force = petForce;
        pet.m_entity.hostId = petForce == 1 ? 1 : 0;
        // The wolf is the farther of the two, 8 against 2, and beyond the range of 5. It must
        // still be chosen, so neither nearness nor reach outweighs the filter.
        var wolf = Monster(7001, new Vector3(0, 0, 8));
        Press(skill);
        Assert.Same(wolf, m_player.m_releaseTarget);
        // With the sample rows the player itself counts as a friend but not as an enemy.
        Assert.False(ClientSkill.CanSkillAffectTarget(TargetStage.Effect, TargetType.Enemy, m_player, m_player));
        Assert.True(ClientSkill.CanSkillAffectTarget(TargetStage.Effect, TargetType.Friend, m_player, m_player));
    }

    [Fact]
    public void ASkillOnAnyTargetThatAffectsFriendsNeedsNoTarget()
    {
        var skill = Equip(1007, new skill_skill { m_range = 5, m_target = "Any", m_effectTarget = "Friend" });
        // At 10 the monster is outside the range of 5, so picking it would start a walk. Instead
        // the skill goes out at once with target id 0.
        Monster(5001, new Vector3(0, 0, 10));
        Press(skill);
        Assert.Null(m_player.m_releaseTarget);
        Assert.DoesNotContain(m_ui, e => e.id == EventDef.EVENT_UI_SET_PRE_RELEASE_STATE && e.args[1] is true);
        Assert.Equal(0, Uses.Single().args[1]);
    }

    [Fact]
    public void AnAimedDoubleBarSkillKeepsItsAimAndAnUnaimedOneIsAimed()
    {
        var aimed = Equip(1008, new skill_skill { m_range = 10, m_target = "None", m_effectTarget = "Enemy", m_scope = 4 });
        // The aim points along x while the monster stands along z, so the sent parameters show
        // which one won: the skill's own direction and 0.25.
        aimed.castDir = Vector3.UnitX;
        aimed.castPercent = 0.25f;
        var monster = Monster(5001, new Vector3(0, 0, 3));
        m_player.SetReleaseTarget(monster, true);
        m_player.PreUseTargetSkill(aimed, true, 0, false);
        Assert.Equal(new List<float> { 1, 0, 0, 0.25f }, (List<float>)Uses.Single().args[2]!);

        var unaimed = Equip(1009, new skill_skill { m_range = 10, m_target = "None", m_effectTarget = "Enemy", m_scope = 4 });
        m_player.PreUseTargetSkill(unaimed, true, 0, false);
        var p = (List<float>)Uses[1].args[2]!;
        Assert.Equal(0, p[0], 3);
        Assert.Equal(1, p[2], 3);                        // towards the monster, normalised
        Assert.Equal(0.3f, p[3], 3);                     // 3 of the skill's 10 units
    }

    [Fact]
    public void AShiftSkillWhosePreparationFailsSendsNothingAndStartsNoCoolDown()
    {
        var skill = Equip(1010, new skill_skill { m_range = 0, m_target = "None", m_effectTarget = "None", m_tag = [(int)SkillTag.Shift] });
        // A pending teleport makes the shift preparation fail. With range 0 and no target, neither
        // walking nor target choice can hold the skill back first.
        m_player.m_waitForTeleportDone = true;
        Press(skill);
        Assert.Empty(Uses);
        Assert.DoesNotContain(m_ui, e => e.id == EventDef.EVENT_UI_START_CD);
    }

    [Fact]
    public void AMeleeOutOfRangeWalksThereThenUsesTheSkillOnArrival()
    {
        var skill = Equip(1001, Melee());
        var monster = Monster(5001, new Vector3(0, 0, 10));
        m_player.SetReleaseTarget(monster, true);
        List<object?>? walk = null;
        // Copies m_param while the event is being raised, because the player's movement may change
        // the list afterwards. It holds the move type, the target, the stopping distance (the
        // skill's range, 5) and the arrival callback.
        EventDelegate onPre = a => { if (a[1] is true) walk = new List<object?>(m_player.m_param); };
        EventMgr.Instance.RegistListener(EventDef.EVENT_UI_SET_PRE_RELEASE_STATE, onPre);
        Press(skill);
        EventMgr.Instance.UnRegistListener(EventDef.EVENT_UI_SET_PRE_RELEASE_STATE, onPre);
        Assert.NotNull(walk);
        Assert.Equal(MoveType.MT_MoveToTarget, walk![0]);
        Assert.Same(monster, walk[1]);
        Assert.Equal(5f, walk[2]);
        Assert.IsType<Action<bool, object?>>(walk[3]);
        Assert.Equal(EventDef.EVENT_UI_SET_PRE_RELEASE_STATE, m_ui[0].id);
        Assert.Equal(new object[] { 1001u, true }, m_ui[0].args);
        Assert.Empty(Uses);
        // 600 steps are a limit of 12 s; the player has about 5 of the 10 units to walk before the
        // skill is in reach.
        Assert.True(m_host.StepUntil(() => Uses.Count > 0, 600, Step));
        Assert.Contains(m_ui, e => e.id == EventDef.EVENT_UI_START_CD && (uint)e.args[0] == 1001);
        var use = Uses.Single();
        Assert.Equal(1001u, use.args[0]);
        Assert.Equal(5001, use.args[1]);
        var p = (List<float>)use.args[2]!;
        float d = MathF.Sqrt(p[0] * p[0] + p[2] * p[2]);
        Assert.Equal(0, p[1]);
        Assert.InRange(d, 4f, 5.01f);                                     // the offset itself, not a unit vector
        // The fourth value is the share of the range used, capped at 1: an offset of 4.9 with
        // range 5 gives 0.98.
        Assert.Equal(MathF.Min(d / 5, 1), p[3], 4);
        Assert.Equal(CHARACTER_STATE.CS_SKILL, m_player.m_characterAI!.m_curState);
    }

    [Fact]
    public void AWalkThatFindsNoWayDropsTheUse()
    {
        var skill = Equip(1001, Melee());
        var monster = Monster(5001, new Vector3(0, 0, 10));
        m_player.SetReleaseTarget(monster, true);
        Action<bool, object?>? done = null;
        // Takes the arrival callback out of the walk's parameters, so the test can end the walk
        // itself without stepping the host.
        EventDelegate onPre = a => { if (a[1] is true) done = (Action<bool, object?>)m_player.m_param[3]!; };
        EventMgr.Instance.RegistListener(EventDef.EVENT_UI_SET_PRE_RELEASE_STATE, onPre);
        Press(skill);
        EventMgr.Instance.UnRegistListener(EventDef.EVENT_UI_SET_PRE_RELEASE_STATE, onPre);
        // False reports that the walk did not arrive, and the skill must then not be sent.
        done!(false, null);
        Assert.Empty(Uses);
    }

    [Fact]
    public void APressWithoutManaShowsTheTipAndAReleaseIsSilent()
    {
        // Release mode 1 makes the button's release a second attempt. Both fail, since 10 mana
        // does not cover 50, but exactly one message may appear.
        var row = new skill_skill { m_range = 0, m_target = "Enemy", m_effectTarget = "Enemy", m_consumeMp = 50, m_releaseMode = 1 };
        var skill = Equip(1002, row);
        m_player.Mp = 10;
        Press(skill);
        Press(skill, down: false);
        Assert.Single(m_ui, e => e.id == EventDef.EVENT_UI_MSG_SHOW_MSG);
        Assert.Empty(Uses);
    }

    [Fact]
    public void ARangeOfZeroNeverWalksAndATargetOutsideTheEightClassesSendsZero()
    {
        var skill = Equip(1003, Melee(range: 0));
        var pillar = RecordingView.Make(m_views, 77, ClassType.Collection, new Vector3(0, 0, 20));
        // Set directly, without SetReleaseTarget. The pillar is 20 away, yet range 0 means no
        // distance check and so no walk, and its class makes the sent target id 0.
        m_player.m_releaseTarget = pillar;
        Press(skill);
        Assert.DoesNotContain(m_ui, e => e.id == EventDef.EVENT_UI_SET_PRE_RELEASE_STATE && e.args[1] is true);
        Assert.Equal(0, Uses.Single().args[1]);
    }

    [Fact]
    public void TheServerGetsTheSkillNowInTheSlot()
    {
        var skill = Equip(1001, Melee(range: 0), slot: 0);
        var monster = Monster(5001, new Vector3(0, 0, 3));
        m_player.SetReleaseTarget(monster, true);
        m_rows[1005] = Melee(range: 0);
        // Slot 0 now holds 1005, while the confirmed object is still 1001. The id sent comes from
        // the slot, not from the object passed in.
        m_player.m_equipSkills[0] = new ClientSkill(m_player, 1005, 0);
        m_player.UserConfirmUseSkill(skill, false);
        Assert.Equal(1005u, Uses.Single().args[0]);
    }

    [Fact]
    public void AnItemSkillEntersItsStateButSendsNothing()
    {
        var skill = Equip(1004, Melee(range: 0));
        // The flag stops only the script call; the AI still enters the skill state as for other
        // skills.
        skill.isItemSkill = true;
        Press(skill);
        Assert.Empty(Uses);
        Assert.Equal(CHARACTER_STATE.CS_SKILL, m_player.m_characterAI!.m_curState);
    }

    [Fact]
    public void UseCountsRunInARowAndRestartAfterAnotherSkill()
    {
        var a = Equip(1001, Melee(range: 0));
        var b = Equip(1002, Melee(range: 0));
        m_player.UseTargetSkill(a, 0, Vector3.UnitZ, [], false);
        m_player.UseTargetSkill(a, 0, Vector3.UnitZ, [], false);
        // The count is zero-based: two uses in a row give 1. Using another skill sets it back to
        // -1, so the next use starts again at 0.
        Assert.Equal(1, a.useCount);
        m_player.UseTargetSkill(b, 0, Vector3.UnitZ, [], false);
        Assert.Equal(-1, a.useCount);
        m_player.UseTargetSkill(a, 0, Vector3.UnitZ, [], false);
        Assert.Equal(0, a.useCount);
    }

    [Fact]
    public void APredictedHitPlaysAtEachDelayAndMarksTheTarget()
    {
        var skill = Equip(1006, new skill_skill { m_range = 0, m_target = "Enemy", m_effectTarget = "Enemy", m_isSufferAction = 2, m_fxDelay = [0.2f, 0.5f, 0.9f] });
        // Built by hand rather than through Monster, because the view must be a PreHitView to
        // record when each hit plays.
        var monster = new SceneObject("m").Add<PreHitView>();
        monster.m_id = 5001;
        monster.m_entity = new EntityCommon { id = 5001, classType = ClassType.Monster, force = 2 }.InWorld();
        m_views.Register(monster);
        m_player.TargetHit(1006, 5001);
        Assert.True(monster.m_preHited);                                 // the server's damage will not play it again
        Assert.True(m_player.m_preHited);
        // 50 steps make 1 s, past the last delay of 0.9. Now moves on after each step, so a hit
        // can be recorded one step early, for example 0.18 for 0.2; rounding to tenths absorbs
        // that.
        for (int i = 0; i < 50; i++) { m_host.Step(1, Step); monster.Now += Step; }
        Assert.Equal(3, monster.Hits.Count);
        Assert.Equal([0.2f, 0.5f, 0.9f], monster.Hits.Select(t => MathF.Round(t * 10) / 10));
        // Both marks last until the final hit has played and are then cleared.
        Assert.False(monster.m_preHited);
        Assert.False(m_player.m_preHited);
        _ = skill;
    }

    [Fact]
    public void AnUnknownSkillPressIsWarnedOnceAndPlaysNothing()
    {
        // Made without Equip, so no row exists for the id and the lookup returns null. Two presses
        // may leave only one log line naming it.
        var ghost = new ClientSkill(m_player, 987654, 0);
        Press(ghost);
        Press(ghost);
        Assert.Single(m_log.Lines, l => l.Contains("987654", StringComparison.Ordinal));
        Assert.Empty(Uses);
    }

    private sealed class PreHitView : ViewEntity
    {
        /// <summary>
        /// Moved on by the test after each host step, so the recorded times do not depend on the
        /// engine's clock.
        /// </summary>
        public float Now;
        public readonly List<float> Hits = new();
        public override void OnPreHit(ViewEntity? caster, uint skillId) => Hits.Add(Now);
    }
}
