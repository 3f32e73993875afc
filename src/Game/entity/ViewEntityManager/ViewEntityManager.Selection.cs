using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Net;
using Game.Util;

namespace Game.Entity;

// Who may be selected, the camp lists, the nearest searches for the automatic and touch controls, and what the
// mini map shows. Distances are to the player unless a search says otherwise; ties go to the first in the
// registry's order unless a search says the later wins.
public sealed partial class ViewEntityManager
{
    private const float NearestMonsterRange = 10, NearestTempletRange = 9999;

    private static readonly ClassType[] s_bornStateChecked =
        [ClassType.Monster, ClassType.PlunderPet, ClassType.Whale, ClassType.Npc, ClassType.CNpc];

    /// <summary>The list the camp queries fill; its contents are copied out, so callers never hold it.</summary>
    public List<ViewEntity>? findEntites;

    /// <summary>
    /// Whether the view may be selected: a patrol NPC when it can be talked to; any other only while visible,
    /// with an entity that has finished being born, and as its class's record allows.
    /// </summary>
    public static bool IsCanBeSelected(ViewEntity? view)
    {
        if (view is ClientPatrolNPC patrol) return patrol.CanInteract();
        if (view?.m_entity is not { } e || view.m_visibility == (int)ViewEntity.VisibilityState.Invisiable) return false;
        if (Array.IndexOf(s_bornStateChecked, e.classType) >= 0
            && (uint)e.bornState is not (BornStateEnum.move or BornStateEnum.normal or BornStateEnum.soul)) return false;
        try
        {
            return e.classType switch
            {
                ClassType.Avatar or ClassType.AvatarMirror => ConfigDataMP.character_charDatas?.Getcharacter_charData((uint)TempletIdOf(view)) is (var c, true) && c.m_selectablility == 1,
                ClassType.Npc or ClassType.CNpc => ConfigDataMP.NPC_NPCs?.GetNPC_NPC((uint)TempletIdOf(view)) is (var n, true) && n.m_isSelectable,
                ClassType.Collection or ClassType.Pet => true,
                ClassType.Creation => ConfigDataMP.creation_creations?.Getcreation_creation((uint)TempletIdOf(view)) is (var cr, true) && cr.m_selectability == 1,
                ClassType.Monster or ClassType.PlunderPet or ClassType.Summon => ConfigDataMP.creep_bases?.Getcreep_base((uint)TempletIdOf(view)) is (var m, true) && m.m_isSelectable == 1,
                ClassType.Whale => e.force == 2,
                _ => false,
            };
        }
        catch (ConfigTableUnavailableException)
        {
            return false;
        }
    }

    /// <summary>The combat units of the view's force, other than itself; null with an empty registry.</summary>
    public ViewEntity[]? GetEntitiesOfSameCamp(ViewEntity view) =>
        CampList(v => ForceOf(v) == ForceOf(view) && v.m_id != view.m_id);

    /// <summary>The selectable combat units of every other force; null with an empty registry.</summary>
    public ViewEntity[]? GetEntitiesOfOtherCamp(ViewEntity view) =>
        CampList(v => ForceOf(v) != ForceOf(view) && IsCanBeSelected(v));

    private ViewEntity[]? CampList(Func<ViewEntity, bool> take)
    {
        if (m_views.Count == 0) return null;
        var list = findEntites ??= new();
        list.Clear();
        foreach (var v in m_views.Values)
            if (EngineObject.IsAlive(v) && IsCombatUnit(v) && take(v)) list.Add(v);
        var result = list.ToArray();
        list.Clear();
        return result;
    }

    private static int ForceOf(ViewEntity v) => v.m_entity?.force ?? v.m_force;

    /// <summary>Whether the view takes part in combat: world points, gatherables and inert creations do not.</summary>
    public static bool IsCombatUnit(ViewEntity v) => v switch
    {
        ViewCreation c => c.m_isCombatUnit,
        ViewPointBase p => p.m_isCombatUnit,
        ViewOccupationPoint o => o.m_isCombatUnit,
        ViewCollection g => g.m_isCombatUnit,
        ViewAvatar or ViewMonster or ViewPet => true,
        _ => false,
    };

    private static float Horizontal(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    /// <summary>The nearest hostile monster within 10 units (horizontally) of the player; at equal distance the later one.</summary>
    public ViewEntity? GetNeareastMonster(ViewEntity? player)
    {
        if (player == null || Player == null) return null;
        var from = Player.Transform.Position;
        ViewEntity? best = null;
        float bestDistance = NearestMonsterRange;
        foreach (var v in m_views.Values)
        {
            if (ReferenceEquals(v, player) || v is not ViewMonster || !EngineObject.IsAlive(v) || !player.IsMonster(v)) continue;
            float d = Horizontal(v.Transform.Position, from);
            if (d > bestDistance) continue;
            bestDistance = d;
            best = v;
        }
        return best;
    }

    /// <summary>The view of that template nearest to the player, horizontally, within 9999 units.</summary>
    public ViewEntity? GetNeareastEntityInTempletID(int templetID)
    {
        if (Player == null) return null;
        var from = Player.Transform.Position;
        ViewEntity? best = null;
        float bestDistance = NearestTempletRange;
        foreach (var v in m_views.Values)
        {
            if (TempletIdOf(v) != templetID || !EngineObject.IsAlive(v)) continue;
            float d = Horizontal(v.Transform.Position, from);
            if (d >= bestDistance) continue;
            bestDistance = d;
            best = v;
        }
        return best;
    }

    /// <summary>Of the given views, the living one nearest to <paramref name="position"/>.</summary>
    public static ViewEntity? GetOneNearest(Vector3 position, ViewEntity?[]? candidates)
    {
        if (candidates == null || candidates.Length == 0) return null;
        ViewEntity? best = null;
        float bestDistance = float.MaxValue;
        foreach (var v in candidates)
        {
            if (!EngineObject.IsAlive(v) || v!.HasState(CHARACTER_STATE.CS_DIE)) continue;
            float d = Vector3.Distance(v.Transform.Position, position);
            if (d >= bestDistance) continue;
            bestDistance = d;
            best = v;
        }
        return best;
    }

    /// <summary>The nearest living monster, plunder pet or hostile whale that has finished being born.</summary>
    public ViewEntity? GetClosestMonsterNormal()
    {
        if (Player == null) return null;
        var from = Player.Transform.Position;
        ViewEntity? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var v in m_views.Values)
        {
            if (v.m_entity is not { } e || !EngineObject.IsAlive(v)) continue;
            bool kind = e.classType is ClassType.Monster or ClassType.PlunderPet || e.classType == ClassType.Whale && e.force == 2;
            if (!kind || v.HasState(CHARACTER_STATE.CS_DIE) || e.bornState != BornStateEnum.move) continue;
            float d = Vector3.Distance(v.Transform.Position, from);
            if (d >= bestDistance) continue;
            bestDistance = d;
            best = v;
        }
        return best;
    }

    /// <summary>The view's name type in the scene of the player's space.</summary>
    public int GetCurSceneNameType(ViewEntity view)
    {
        var scene = MyUtils.GetSpaceTypeDetail(PlayerEntity?.spaceNo ?? 0);
        int type = PlayerData()?.GetNameType(scene, view) ?? 0;
        view.nameType = (NameType)type;
        return type;
    }

    /// <summary>
    /// Fills <paramref name="list"/> with what the mini map marks: visible players and mirrors, living monsters
    /// and the client NPCs. In the honour arena the players the scripts hide there are left out.
    /// </summary>
    public void GetMiniMapShowEntitys(List<ViewEntity> list)
    {
        list.Clear();
        var lua = PlayerEntity?.luaAvatar;
        bool honorPk = World.GameSceneManager.Singleton()?.GetCurSceneType() == GameSceneType.ST_In_HonorPK;
        foreach (var v in m_views.Values)
        {
            if (v.m_entity is not { } e || ReferenceEquals(e, PlayerEntity) || !EngineObject.IsAlive(v)) continue;
            if (v.m_visibility == (int)ViewEntity.VisibilityState.Invisiable) continue;
            if (honorPk && lua != null && lua.IfInvisbleInHPKPO(e.gbId)) continue;
            bool shown = e.classType switch
            {
                ClassType.Avatar or ClassType.AvatarMirror => true,
                ClassType.Monster => !v.HasState(CHARACTER_STATE.CS_DIE),
                ClassType.CNpc => v is ViewNPC,
                _ => false,
            };
            if (shown) list.Add(v);
        }
    }

    /// <summary>Whether some view shows the hidden look: a mirror of the player or a teammate, or an invisible view the player sees.</summary>
    public bool HasHideAndVisibleEntity()
    {
        foreach (var v in m_views.Values)
        {
            if (v.m_visibility == (int)ViewEntity.VisibilityState.InvisiableAndView) return true;
            if (v.m_entity is AvatarMirror { hostId: not 0 } mirror && GetViewEntityByID(mirror.hostId) is { } host
                && (ReferenceEquals(host, Player) || IsTeammate(host))) return true;
        }
        return false;
    }
}
