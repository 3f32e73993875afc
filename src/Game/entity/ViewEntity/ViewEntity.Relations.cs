using Engine;
using Game.Config;
using Game.Core;
using Game.Net;
using Game.Util;

namespace Game.Entity;

// Force relations between views: the scripts decide the scene's relation, the force table friend and foe.
public partial class ViewEntity
{
    private creep_force? m_configCreepForce;
    private uint m_configCreepForceId;

    /// <summary>
    /// The relation of this view to <paramref name="target"/> in the scene type: the scripts' answer; where the
    /// scripts give none, monsters and the monster force are enemies, the own force friends, the rest neutral.
    /// </summary>
    public int GetEntityRelation(GameSceneType sceneType, ViewEntity target)
    {
        if (ViewEntityManager.PlayerData() is { } lua)
        {
            try { return lua.GetEntityRelation(this, MyUtils.GetGameSceneTypeInt(sceneType), target); }
            catch (Ravel.LuaException e) { WarnRelationOnce(e.Message); }
        }
        return RelationByForces(target);
    }

    internal int RelationByForces(ViewEntity target)
    {
        int mine = m_entity?.force ?? m_force, theirs = target.m_entity?.force ?? target.m_force;
        bool monsterKind = target.classType is ClassType.Monster or ClassType.MonsterGrp or ClassType.PlunderPet or ClassType.Whale;
        // A monster whose force was never told (0) is hostile as monsters are.
        if ((theirs != mine || theirs == 0) && (theirs == RelationMonsterForce || monsterKind)) return EntityRelation.Enemy;
        if (mine == RelationMonsterForce && theirs != RelationMonsterForce) return EntityRelation.Enemy;
        return theirs == mine ? EntityRelation.Friend : EntityRelation.Neutral;
    }

    private const int RelationMonsterForce = (int)ForceType.Monster;
    private static bool s_relationWarned;

    private static void WarnRelationOnce(string why)
    {
        if (s_relationWarned) return;
        s_relationWarned = true;
        Log.Warning($"target relation: the scripts do not answer ({why}); relations follow the forces");
    }

    /// <summary>
    /// The relation column of <paramref name="forceType"/> in the force record of <paramref name="forceId"/>: 1
    /// friendly, 2 hostile, 4 NPC, 0 none. The record is kept per force id, so a force that changes at run time
    /// (camps, battlefields) reads its own record rather than the first one fetched.
    /// </summary>
    public int GetForceTypeStrByConfig(int forceId, int forceType)
    {
        if (m_configCreepForce == null || m_configCreepForceId != (uint)forceId)
        {
            m_configCreepForce = ConfigDataMP.creep_forces?.Getcreep_force((uint)forceId).record ?? creep_forces.Empty;
            m_configCreepForceId = (uint)forceId;
        }
        var f = m_configCreepForce;
        return forceType switch
        {
            1 => f.m_Player,
            2 => f.m_Monster,
            3 => f.m_Friend,
            4 => f.m_Guild,
            5 => f.m_Neutrality,
            _ => f.m_NPC,
        };
    }

    public bool IsFriend(GameSceneType sceneType, ViewEntity? target)
    {
        if (target == null) return false;
        if (target.m_id == m_id) return true;
        return ForceRelation(target) == 1;
    }

    public bool IsMonster(ViewEntity? target) => target != null && target.m_id != m_id && ForceRelation(target) == 2;

    public bool IsNpc(ViewEntity? target) =>
        target is ClientPatrolNPC || target != null && target.m_id != m_id && ForceRelation(target) == 4;

    public static bool IsInteractivePatrolNpc(ViewEntity? entity) =>
        entity is ClientPatrolNPC npc && !string.IsNullOrEmpty(npc.m_npcDialogTreeID);

    // The column of the target's force in this view's force record; 0 when either entity or force is missing.
    private int ForceRelation(ViewEntity target)
    {
        int own = m_entity?.force ?? 0, other = target.m_entity?.force ?? 0;
        return own == 0 || other == 0 ? 0 : GetForceTypeStrByConfig(own, other);
    }

    /// <summary>
    /// The camp of <paramref name="target"/> seen from this view. In a guild battle only enemies and friends count;
    /// elsewhere the player itself is its own camp, and a creation's master is told apart.
    /// </summary>
    public int GetCampType(GameSceneType sceneType, ViewEntity? target)
    {
        if (target == null) return (int)CampType.CT_None;
        int r = GetEntityRelation(sceneType, target);
        if (sceneType == GameSceneType.ST_In_GuildBattle)
            return r == EntityRelation.Enemy ? (int)CampType.CT_Enemy : r == EntityRelation.Friend ? (int)CampType.CT_Friend : (int)CampType.CT_None;
        if (r == EntityRelation.Enemy) return (int)CampType.CT_Enemy;
        if (isPlayer) return (int)CampType.CT_Self;
        if (IsFriend(sceneType, target)) return (int)CampType.CT_Friend;
        if (classType == ClassType.Creation && m_hostId != 0 && m_hostId == target.m_id) return (int)CampType.CT_CreationMaster;
        return (int)CampType.CT_All;
    }

    /// <summary>The race the skills' target rules see: players, robots (mirrors without a host), bosses of guild battles, pets.</summary>
    public int GetRaceType()
    {
        var e = m_entity;
        if (e == null) return RaceType.All;
        return e.classType switch
        {
            ClassType.Avatar => RaceType.Avatar,
            ClassType.AvatarMirror => e.hostId != 0 ? RaceType.All : RaceType.Robot,
            ClassType.Monster => e.isBoss == 1 && InGuildBattleSpace() ? RaceType.GBBoss : RaceType.MonsterExGBBoss,
            ClassType.Pet => RaceType.Pet,
            ClassType.PlunderPet => RaceType.MonsterExGBBoss,
            ClassType.Whale => e.force == 2 ? RaceType.MonsterExGBBoss : RaceType.All,
            _ => RaceType.All,
        };
    }

    private static bool InGuildBattleSpace() =>
        ViewEntityManager.Instance?.PlayerEntity is { } me && MyUtils.SpaceInGuildBattle(me.spaceNo);

    /// <summary>The target's race, with its life (1 dead, 2 alive) and its camp seen from this view in the current scene.</summary>
    public int GetRaceAndStateAndCampType(ViewEntity target, out int state, out int camp)
    {
        state = target.GetStateType();
        var scene = World.GameSceneManager.Singleton()?.GetCurSceneType() ?? GameSceneType.ST_Not_In_Scene;
        camp = GetCampType(scene, target);
        return target.GetRaceType();
    }


    /// <summary>The global id of a player's or mirror's entity, 0 for any other.</summary>
    public ulong m_gbId => m_entity is Avatar or AvatarMirror ? m_entity.gbId : 0;

    public bool IsAvatar => m_entity is Avatar;
    public bool IsAvatarMirror => m_entity is AvatarMirror;

    public EntityCommon? m_pet => classType == ClassType.Pet ? m_entity : null;
    public EntityCommon? m_collection => classType == ClassType.Collection ? m_entity : null;
    public EntityCommon? m_summon => classType == ClassType.Summon ? m_entity : null;
    public EntityCommon? m_reikiPoint => classType == ClassType.ReikiPoint ? m_entity : null;

    /// <summary>True when the entity's owner is the player.</summary>
    public static bool IsHostPlayer(ViewEntity? entity) =>
        entity is { m_hostId: not 0 } && ViewEntityManager.Instance?.GetViewEntityByID(entity.m_hostId) is { isPlayer: true };

    /// <summary>True when <paramref name="target"/> is a pet owned by this view.</summary>
    public bool IsMyPet(ViewEntity? target) =>
        target is ViewPet pet && ViewEntityManager.Instance?.GetViewEntityByID(pet.GetHostID()) is { } host && host.m_id == m_id;

    public bool IsPlayerPet() => ViewEntityManager.Instance?.Player is { } player && player.IsMyPet(this);

    private const int DuelRunning = 2;

    /// <summary>Whether this view, or the player that owns it, is in a running open-world duel.</summary>
    public bool IsInDuel() => DuelRecord() is { duelUUID: not 0, duelStatus: DuelRunning };

    // A player's own duel record; any other view's is its owner's, when the owner is a player's view.
    private BIG_WORLD_DUEL_PLAYER_CACHE_VAL? DuelRecord()
    {
        if (m_entity is Avatar avatar) return avatar.bigWorldDuelCacheInfo;
        if (m_hostId == 0 || ViewEntityManager.Instance?.GetViewEntityByID(m_hostId) is not ViewAvatar { m_entity: { } host }) return null;
        return host.bigWorldDuelCacheInfo;
    }

    // The player's view that answers for this one in a duel: itself, or its owner.
    private int DuelSide() => m_hostId != 0 ? m_hostId : m_id;

    /// <summary>
    /// Whether <paramref name="target"/> is on the other side of this view's running open-world duel: both sides
    /// (or their owners) hold the same running duel, and they are different players.
    /// </summary>
    public bool IsEnemyInBigWorldDuel(ViewEntity? target)
    {
        if (!IsAlive(target) || ReferenceEquals(target, this)) return false;
        if (DuelRecord() is not { duelUUID: not 0, duelStatus: DuelRunning } mine) return false;
        if (target!.DuelRecord() is not { duelUUID: not 0, duelStatus: DuelRunning } theirs) return false;
        return mine.duelUUID == theirs.duelUUID && DuelSide() != target.DuelSide();
    }

    /// <summary>Whether <paramref name="target"/> is this view's opponent in a one-to-one duel: the same duel, a different player.</summary>
    public bool IsEnemyInSingleDuel(ViewEntity? target)
    {
        if (!IsAlive(target) || ReferenceEquals(target, this)) return false;
        ulong mine = SingleDuelId(), theirs = target!.SingleDuelId();
        return mine != 0 && mine == theirs && DuelSide() != target.DuelSide();
    }

    private ulong SingleDuelId()
    {
        if (m_entity is Avatar avatar) return avatar.duelUUID;
        return m_hostId != 0 && ViewEntityManager.Instance?.GetViewEntityByID(m_hostId) is ViewAvatar { m_entity: { } host } ? host.duelUUID : 0;
    }
}
