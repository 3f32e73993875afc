using Game.Config;
using Game.Util;

namespace Game.Entity;

// Force relations between views: the scripts decide the scene's relation, the force table friend and foe.
public partial class ViewEntity
{
    private creep_force? m_configCreepForce;
    private uint m_configCreepForceId;

    /// <summary>The scripts' relation of this view to <paramref name="target"/> in the scene type.</summary>
    public int GetEntityRelation(GameSceneType sceneType, ViewEntity target) =>
        Core.DataUserInfoManager.Instance?.luaDataUserInfoManager?.GetEntityRelation(this, MyUtils.GetGameSceneTypeInt(sceneType), target) ?? 0;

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
}
