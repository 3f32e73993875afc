/*
 * Tests the MyUtils questions and changes that concern a single view or entity: its states, born
 * state, kind, role id, layer and validity as a target. View builds a bare view with a chosen
 * entity and force, and tests that need a player install a ViewEntityManager. Dispose clears that
 * manager and restores the replaced configuration and translator, since they are static.
 */
using Engine;
using Game.Cameras;
using Game.Entity;
using Game.Net;
using Game.Util;

namespace Game.Tests.Util;

[Collection(GlobalStateCollection.Name)]
public class MyUtilsEntityViewTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly IMyUtilsConfig m_config = MyUtils.Config;
    private readonly Func<string, string> m_translate = MyUtils.Translate;

    /// <summary>
    /// The prefix shows in an expected message that the text went through the translator.
    /// </summary>
    public MyUtilsEntityViewTests() => MyUtils.Translate = key => "T:" + key;

    public void Dispose()
    {
        ViewEntityManager.Instance = null;
        MyUtils.Config = m_config;
        MyUtils.Translate = m_translate;
        m_host.Dispose();
    }

    /// <summary>
    /// The force is set on the view itself and not taken from the entity, so target rules can be
    /// tested without any entity.
    /// </summary>
    private static T View<T>(EntityCommon? entity = null, int force = 0) where T : ViewEntity, new()
    {
        var v = new SceneObject("view").Add<T>();
        v.m_entity = entity;
        v.m_force = force;
        return v;
    }

    [Fact]
    public void SetStatePassesThroughTheEmptySetAndEndsWithOnlyThatState()
    {
        var v = View<ViewEntity>();
        // Two states are present at the start, so one left behind by the change would show up in
        // the recorded sets.
        v.FullState = StateData.Empty.SetState(1, 1).SetState((int)CHARACTER_STATE.CS_FIGHT, 1);
        var applied = new List<StateData>();
        v.StateApplied += (_, now) => applied.Add(now);

        MyUtils.ClientEntitySetState(v, (CHARACTER_STATE)5);

        // Two applications are expected in this order: first the empty set, then state 5 alone.
        // Listeners therefore see every old state end before the new one begins.
        Assert.Equal(new[] { StateData.Empty, StateData.Empty.SetState(5, 1) }, applied);
        MyUtils.ClientEntitySetState(null!, CHARACTER_STATE.CS_FIGHT);
    }

    [Fact]
    public void RemoveStateAppliesNothingForAStateTheViewLacks()
    {
        var v = View<ViewEntity>();
        // Index 70 would not fit in a single 64-bit word, so this also covers states with high
        // numbers.
        v.FullState = StateData.Empty.SetState(70, 1);
        int applied = 0;
        // The counter is attached after the starting state is set, so it counts only what the
        // remove calls apply.
        v.StateApplied += (_, _) => applied++;
        MyUtils.ClientEntityRemoveState(v, CHARACTER_STATE.CS_FIGHT);
        Assert.Equal(0, applied);
        MyUtils.ClientEntityRemoveState(v, (CHARACTER_STATE)70);
        Assert.Equal(StateData.Empty, v.FullState);
    }

    /// <summary>
    /// Each row gives the entity, the class its view reports, the default and the expected answer;
    /// the state asked for is 2. In the first five rows the default is the opposite of the answer,
    /// so it cannot be the source. The Teleporter rows return the default both ways.
    /// </summary>
    public static TheoryData<EntityCommon, ClassType, bool, bool> BornCases => new()
    {
        { new EntityCommon { className = "Monster", bornState = 2 }, ClassType.Monster, false, true },
        { new EntityCommon { className = "Monster", bornState = 1 }, ClassType.Monster, true, false },
        // A client-only NPC is a plain common entity, not the native Npc class: it has no Npc entity.
        { new EntityCommon { className = "Npc", bornState = 2 }, ClassType.Npc, true, false },
        { new EntityCommon { className = "Whale", bornState = 2 }, ClassType.Whale, false, true },
        { new EntityCommon { className = "CNpc", bornState = 2 }, ClassType.CNpc, false, true },
        { new EntityCommon { classType = ClassType.Teleporter }, ClassType.Teleporter, true, true },
        { new EntityCommon { classType = ClassType.Teleporter }, ClassType.Teleporter, false, false },
    };

    [Theory]
    [MemberData(nameof(BornCases))]
    public void BornStateIsReadFromTheViewsOwnEntityKind(EntityCommon entity, ClassType viewClass, bool defaultVal, bool expected)
    {
        var v = View<ViewEntity>(entity);
        Assert.Equal(viewClass, v.classType);
        Assert.Equal(expected, MyUtils.CheckViewEntityBornState(v, 2, defaultVal));
    }

    [Fact]
    public void ViewKindsAreTestedByType()
    {
        Assert.True(MyUtils.IsViewMonster(View<ViewMonster>()));
        Assert.False(MyUtils.IsViewMonster(View<ViewPet>()));
        Assert.True(MyUtils.IsViewPet(View<ViewPet>()));
        Assert.False(MyUtils.IsViewPet(null));
        Assert.True(MyUtils.IsClientNPC(View<ClientPatrolNPC>()));
        Assert.False(MyUtils.IsClientNPC(View<ViewNPCBase>()));
        Assert.False(MyUtils.IsClientNPC(null));
    }

    /// <summary>
    /// The id is school * 10 + sex, so 2 and 0 give 20. The monster has the same school and sex as
    /// the first avatar yet gives 0, which shows that the entity's type decides.
    /// </summary>
    public static TheoryData<EntityCommon?, int> RoleCases => new()
    {
        { new Avatar { school = 3, sex = 1 }, 31 },
        { new AvatarMirror { school = 2, sex = 0 }, 20 },
        { new EntityCommon { className = "Monster", school = 3, sex = 1 }, 0 },
        { null, 0 },
    };

    [Theory]
    [MemberData(nameof(RoleCases))]
    public void RoleDataIdOnlyForAvatarsAndTheirMirrors(EntityCommon? entity, int expected) =>
        Assert.Equal(expected, MyUtils.GetRoleDataConfigID(entity));

    [Fact]
    public void PlayerRoleDataNeedsAnAvatarAndRoleDataKeyIsTheFirstMatchInTableOrder()
    {
        // With no player avatar this throws, whereas the overload taking an entity answers 0 for
        // null.
        Assert.Throws<InvalidOperationException>(() => MyUtils.GetPlayerRoleDataConfigID());
        ViewEntityManager.Instance = new ViewEntityManager { PlayerEntity = new Avatar { school = 4, sex = 2 } };
        Assert.Equal(42, MyUtils.GetPlayerRoleDataConfigID());

        var cfg = new FakeUtilsConfig();
        // Keys 7 and 5 both match school 3 and sex 1. The answer is 7 because it comes first, not
        // the lowest key, so the table must be read in order. A pair with no record gives 0.
        cfg.RoleData.AddRange([(9, 1, 0), (7, 3, 1), (5, 3, 1)]);
        MyUtils.Config = cfg;
        Assert.Equal(7, MyUtils.GetRoleDataID(3, 1));
        Assert.Equal(0, MyUtils.GetRoleDataID(3, 0));
    }

    [Fact]
    public void FightStateAndServerControlFollowTheFlags()
    {
        Assert.False(MyUtils.IsPlayerInFightState());
        // Without a player the position counts as illegal, while the fight question is simply
        // answered with false.
        Assert.True(MyUtils.CheckIfPositionIllegalAndShowTip());
        var player = View<ViewAvatar>();
        ViewEntityManager.Instance = new ViewEntityManager { Player = player };
        Assert.False(MyUtils.IsPlayerInFightState());
        Assert.False(MyUtils.CheckIfPositionIllegalAndShowTip());
        player.FullState = StateData.Empty.SetState((int)CHARACTER_STATE.CS_FIGHT, 1);
        Assert.True(MyUtils.IsPlayerInFightState());

        Assert.False(MyUtils.IsControlledByServer(new Avatar()));
        // Either flag alone is enough to count as controlled by the server.
        Assert.True(MyUtils.IsControlledByServer(new Avatar { autoCombat = 1 }));
        Assert.True(MyUtils.IsControlledByServer(new Avatar { followCaptain = 1 }));
        Assert.Equal(10, MyUtils.GetEntityLayer(new EntityCommon { className = "Monster", force = 2 }));
        Assert.Equal(0, MyUtils.GetEntityLayer(new EntityCommon { className = "Monster" }));
    }

    /// <summary>
    /// Null means the target is allowed; otherwise the result is the translated message. Self goes
    /// by identity, not force: two views of force 1 are refused, and the same view is accepted.
    /// </summary>
    [Theory]
    [InlineData("AnyEnemy", 1, 1, false, null)]
    [InlineData("", 1, 1, false, null)]
    [InlineData("Enemy", 1, 1, false, "T:目标不正确")]
    [InlineData("Enemy", 1, 2, false, null)]
    [InlineData("Friend", 1, 2, false, "T:目标不正确")]
    [InlineData("Self", 1, 1, false, "T:目标不正确")]
    [InlineData("Self", 1, 1, true, null)]
    [InlineData("Whatever", 1, 2, false, null)]
    public void TargetRulesCompareForcesAndIdentity(string rule, int releaserForce, int targetForce, bool same, string? expected)
    {
        var releaser = View<ViewEntity>(force: releaserForce);
        // Reusing the releaser object itself is what makes the identity case hold.
        var target = same ? releaser : View<ViewEntity>(force: targetForce);
        Assert.Equal(expected, MyUtils.CheckTargetType(releaser, target, rule));
    }

    [Fact]
    public void ShakeBasedOnThePlayerIsFoundInAnyEntry()
    {
        Assert.False(MyUtils.CheckIfSkillShakeCamera(null));
        var state = new AnimatorStateBehaviourOfShakeCamera();
        state.shakeDatalist.Add(new ShakeDataStruct { shakeList = { new ShakeStruct() } });
        Assert.False(MyUtils.CheckIfSkillShakeCamera(state));
        // The flag sits on the second shake of the second entry, so the search has to go through
        // both nested lists to the end.
        state.shakeDatalist.Add(new ShakeDataStruct { shakeList = { new ShakeStruct(), new ShakeStruct { isBaseOnPlayerPosition = true } } });
        Assert.True(MyUtils.CheckIfSkillShakeCamera(state));
    }
}
