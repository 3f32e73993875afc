/*
 * Answers questions about character views and their entities, for callers that hold a view, an
 * entity or nothing at all. Player queries go through PlayerView or the replaceable
 * PlayerEntitySource; by default both ask the current ViewEntityManager on each call, so nothing
 * is cached here. Role ids are derived from an entity's school and sex, and a target check reduces
 * two views to their forces and whether they are the same object. The two ClientEntity methods are
 * the ones that assign a view's FullState.
 */
using Game.Net;
using Game.Cameras;
using Game.Entity;

namespace Game.Util;

// The helper library's view queries: character states, view kinds, fight state, role ids and target checks.
public static partial class MyUtils
{
    /// <summary>The connection's player entity (`KBEngineApp.player()`); the view registry's until the connection exposes it.</summary>
    public static Func<EntityCommon?> PlayerEntitySource { get; set; } = () => ViewEntityManager.Instance?.PlayerEntity;

    private static ViewAvatar? PlayerView => ViewEntityManager.Instance?.Player;

    /// <summary>
    /// The given state ends up as the only one set, because the new value is built from
    /// StateData.Empty and not from the current FullState.
    /// </summary>
    public static void ClientEntitySetState(ViewEntity clientEntity, CHARACTER_STATE state)
    {
        if (clientEntity == null) return;
        clientEntity.FullState = StateData.Empty;
        clientEntity.FullState = StateData.Empty.SetState((int)state, 1);
    }

    public static void ClientEntityRemoveState(ViewEntity clientEntity, CHARACTER_STATE state)
    {
        // A state that is not set ends the call here, so FullState is not assigned again for
        // nothing.
        if (clientEntity == null || !clientEntity.HasState(state)) return;
        clientEntity.FullState = clientEntity.FullState.SetState((int)state, 0);
    }

    /// <summary>
    /// defaultVal answers just for kinds outside this chain. A listed kind whose entity is null
    /// gives false, even when defaultVal is true.
    /// </summary>
    public static bool CheckViewEntityBornState(ViewEntity ve, uint bornState, bool defaultVal)
    {
        ArgumentNullException.ThrowIfNull(ve);
        EntityCommon? e;
        if (ve.IsType(ClassType.Monster)) e = ve.m_monster;
        else if (ve.IsType(ClassType.PlunderPet)) e = ve.m_plunderPet;
        else if (ve.IsType(ClassType.Whale)) e = ve.m_whale;
        else if (ve.IsType(ClassType.Npc)) e = ve.m_npc;
        else if (ve.IsType(ClassType.CNpc)) e = ve.m_cNpc;
        else return defaultVal;
        return e != null && e.bornState == bornState;
    }

    public static bool IsViewMonster(object? obj) => obj is ViewMonster;

    public static bool IsViewPet(object? obj) => obj is ViewPet;

    public static bool IsClientNPC(ViewNPCBase? npc) => npc is ClientPatrolNPC;

    public static bool IsControlledByServer(Avatar avatar)
    {
        ArgumentNullException.ThrowIfNull(avatar);
        return avatar.followCaptain != 0 || avatar.autoCombat != 0;
    }

    public static bool IsPlayerInFightState()
    {
        var player = PlayerView;
        return player != null && player.HasState(CHARACTER_STATE.CS_FIGHT);
    }

    public static bool CheckIfPositionIllegalAndShowTip() => PlayerView == null;

    public static int GetRoleDataConfigID(Avatar av)
    {
        ArgumentNullException.ThrowIfNull(av);
        return GetRoleDataConfigID(av.school, av.sex);
    }

    /// <summary>
    /// Null and other entity kinds give 0, whereas the Avatar overload throws on null; the static
    /// type of the argument decides which one runs.
    /// </summary>
    public static int GetRoleDataConfigID(EntityCommon? entity) =>
        entity is Avatar or AvatarMirror ? GetRoleDataConfigID(((EntityCommon)entity).school, ((EntityCommon)entity).sex) : 0;

    public static int GetPlayerRoleDataConfigID()
    {
        // A source that returns null or an entity that is no Avatar throws here, so callers need a
        // player avatar first.
        var player = PlayerEntitySource() as Avatar
            ?? throw new InvalidOperationException("GetPlayerRoleDataConfigID needs the player's avatar entity");
        return GetRoleDataConfigID(player);
    }

    /// <summary>
    /// Scans the records in order and returns the key of the first with this school and sex; 0
    /// means that none matched.
    /// </summary>
    public static int GetRoleDataID(int school, int sex)
    {
        foreach (var (key, charId, s) in Config.RoleDataRecords())
            if (charId == school && s == sex) return (int)key;
        return 0;
    }

    public static int GetEntityLayer(EntityCommon entity)
    {
        ArgumentNullException.ThrowIfNull(entity);
        return EntityLayerOfForce(entity.force);
    }

    public static string? CheckTargetType(ViewEntity releaser, ViewEntity target, string targetString)
    {
        ArgumentNullException.ThrowIfNull(releaser);
        ArgumentNullException.ThrowIfNull(target);
        return CheckTargetRule(targetString, releaser.m_force, target.m_force, ReferenceEquals(releaser, target));
    }

    /// <summary>
    /// One shake based on the player position is enough for true; null lists and null entries are
    /// skipped at each level.
    /// </summary>
    public static bool CheckIfSkillShakeCamera(AnimatorStateBehaviourOfShakeCamera? state)
    {
        if (state?.shakeDatalist == null) return false;
        foreach (var data in state.shakeDatalist)
        {
            if (data?.shakeList == null) continue;
            foreach (var shake in data.shakeList)
                if (shake != null && shake.isBaseOnPlayerPosition) return true;
        }
        return false;
    }
}
