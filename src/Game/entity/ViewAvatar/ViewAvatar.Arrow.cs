/*
 * Works as a small state machine over shared fields. InitClosestArrow must run first: it decides
 * whether the space shows the arrow and builds its node. UpdateClosestArrow then lets
 * SetClosestArrowActive choose the position to point at, and SetClosestArrowAngle turn the node
 * and settle whether it is visible. The OnHandle methods write server answers into the same
 * fields, so a position stays in use until a local view or a newer answer replaces it.
 */
using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Combat;
using Game.Net;
using Game.Util;

namespace Game.Entity;

// In dungeons and plunder homes an arrow at the player's feet points to the nearest monster the client knows;
// without one in view the server is asked where the nearest is, and the server may name a target to track.
public partial class ViewAvatar
{
    public const string ArrowName = "ClosestMonsterArrow";
    public const string ArrowTemplatePath = "Assets/Res/art/fx/combat/ClosestMonsterArrow.tmpl";

    public Transform? m_closestArrow;
    public bool _curSceneCanShowArrow = true;
    /// <summary>
    /// m_hasMonster means m_nearMonsterPos is worth pointing at, even with no view for it;
    /// m_tooClose hides the arrow near the target; m_getNearPosFromServer remembers a server
    /// answer, so that the next local sighting sends state 0 once.
    /// </summary>
    public bool m_hasMonster, m_tooClose, m_getNearPosFromServer;
    public Vector3 m_nearMonsterPos;
    public int m_curCloestMonsterEntiyId;
    public float m_dungeonArrowDistance = 4;
    /// <summary>
    /// Gate for requests to the script: cleared when one is sent, set again once _arrowTick passes
    /// reqArrowPosInterval.
    /// </summary>
    public bool canReqArrowInfo = true;
    public float _arrowTick, reqArrowPosInterval = 1;
    public ulong m_arrowTargetId;
    /// <summary>
    /// A nonzero m_arrowInfoMapCount selects the server-named target; at zero the nearest monster
    /// is searched for locally.
    /// </summary>
    public int m_arrowTargetEntityId, m_arrowInfoMapCount;
    public Vector3 m_arrowTargetPos;
    private int m_arrowFrame;

    /// <summary>Whether the current space is one that shows the arrow: a mapped dungeon, world dungeon or plunder home.</summary>
    public static Func<uint, bool> SpaceShowsArrow { get; set; } = static spaceNo =>
    {
        // A config table that can't be read counts as an unmapped space, so the arrow stays off
        // instead of the exception reaching the caller.
        uint map = MyUtils.GetMapId(spaceNo);
        bool mapped;
        try { mapped = ConfigDataMP.GetgamePlay_gamePlay(map).found; }
        catch (ConfigTableUnavailableException) { mapped = false; }
        return mapped && (MyUtils.SpaceInPlunderHome(spaceNo) || MyUtils.IsNormalDungeonSpace(spaceNo) || MyUtils.IsWorldDungeonSpace(spaceNo));
    };

    /// <summary>The hide distance of a monster kind ("creep_base" m_showArrowDistance); negative: never pointed at.</summary>
    public static Func<int, int> ShowArrowDistance { get; set; } = static kind =>
    {
        try { return ConfigDataMP.creep_bases?.Getcreep_base((uint)kind).record.m_showArrowDistance ?? 0; }
        catch (ConfigTableUnavailableException) { return 0; }
    };

    private uint SpaceNo => m_entity?.spaceNo ?? m_spaceID;

    private LuaAvatar? ArrowScript => m_avatar?.luaAvatar;

    public void InitClosestArrow()
    {
        if (!isPlayer) return;
        m_hasMonster = m_getNearPosFromServer = false;
        _curSceneCanShowArrow = m_entity != null && SpaceShowsArrow(SpaceNo);
        if (m_entity == null) return;
        if (!_curSceneCanShowArrow)
        {
            m_closestArrow?.Object.Activate(false);
            return;
        }
        // Sent on each call in a showing space, even when the node already exists; only the
        // building below happens once.
        ArrowScript?.setNotifyMonsterPosState(1);
        if (m_closestArrow != null) return;
        // Only a positive config value replaces the distance; zero, negative or missing keeps the
        // current one, 4 by default.
        m_dungeonArrowDistance = Consts?.GetfloatVal(const_const.float_targetDistance) is > 0 and var d ? d : m_dungeonArrowDistance;
        // The arrow's model is a template of its own; without it an empty node keeps the pointing state.
        var arrow = Game.Resources.ResLoad.LoadResources(ArrowTemplatePath, typeof(ObjectTemplate)) is ObjectTemplate template
            ? SceneObject.Instantiate(template)
            : new SceneObject(ArrowName);
        arrow.Name = ArrowName;
        arrow.Transform.SetParent(m_rootPoint ?? Transform, false);
        arrow.Activate(false);
        m_closestArrow = arrow.Transform;
    }

    /// <summary>The player's per-frame duty, every third frame.</summary>
    internal void UpdateClosestArrow(float delta)
    {
        if (!isPlayer || ++m_arrowFrame < 3) return;
        m_arrowFrame = 0;
        // Goes before the test below because it can switch _curSceneCanShowArrow off itself.
        SetClosestArrowActive();
        if (m_closestArrow == null || !_curSceneCanShowArrow) return;
        if (!canReqArrowInfo)
        {
            _arrowTick += delta;
            if (_arrowTick > reqArrowPosInterval) { canReqArrowInfo = true; _arrowTick = 0; }
        }
        SetClosestArrowAngle();
    }

    private void HideArrow() => m_closestArrow?.Object.Activate(false);

    public void SetClosestArrowActive()
    {
        if (!isPlayer || m_closestArrow == null) return;
        // Switches the arrow off for good in such a space: only another InitClosestArrow computes
        // the flag anew.
        if (MyUtils.SpaceInWorldLine(SpaceNo)) { _curSceneCanShowArrow = false; HideArrow(); return; }
        if (!_curSceneCanShowArrow) return;
        var lua = ArrowScript;
        if (m_arrowInfoMapCount != 0)
        {
            m_nearMonsterPos = m_arrowTargetPos;
            // Without an entity id there is no view to look up; the flags stay as they are and
            // SetClosestArrowAngle decides from them.
            if (m_arrowTargetEntityId == 0) return;
            var view = ViewEntityManager.Instance?.GetViewEntityByID(m_arrowTargetEntityId);
            if (view == null || view.IsDestroyed)
            {
                // The target has no live view but was known before: the arrow goes on pointing at
                // the server's position while state 1 is sent, at most once per open gate.
                if (m_hasMonster)
                {
                    if (canReqArrowInfo) { canReqArrowInfo = false; lua?.setAvatarArrowTrackerState(1, m_arrowTargetId); }
                    return;
                }
                HideArrow();
                return;
            }
            m_hasMonster = true;
            m_tooClose = Vector3.Distance(view.Transform.Position, Transform.Position) <= m_dungeonArrowDistance;
            if (m_getNearPosFromServer) { lua?.setAvatarArrowTrackerState(0, m_arrowTargetId); m_getNearPosFromServer = false; }
            // Shown even when too close; in the per-frame path SetClosestArrowAngle follows and
            // hides it again.
            m_closestArrow.Object.Activate(true);
            m_nearMonsterPos = view.Transform.Position;
            return;
        }
        var monster = GetClosestMonster();
        if (monster == null)
        {
            m_curCloestMonsterEntiyId = 0;
            if (canReqArrowInfo)
            {
                canReqArrowInfo = false;
                // m_tooClose belonged to a monster no longer found; left true, it would keep the
                // arrow hidden when the server names a distant position.
                m_tooClose = false;
                lua?.setNotifyMonsterPosState(1);
            }
            return;
        }
        m_curCloestMonsterEntiyId = monster.m_id;
        if (m_getNearPosFromServer) { lua?.setNotifyMonsterPosState(0); m_getNearPosFromServer = false; }
        if (!m_tooClose) m_closestArrow.Object.Activate(true);
        m_nearMonsterPos = monster.Transform.Position;
    }

    /// <summary>
    /// Besides returning the nearest living candidate, this sets m_hasMonster and m_tooClose as
    /// side effects; a null result leaves both untouched.
    /// </summary>
    public ViewEntity? GetClosestMonster()
    {
        var views = ViewEntityManager.Instance?.GetAllViewEntities();
        if (views == null) return null;
        ViewEntity? best = null;
        float bestD = float.PositiveInfinity;
        foreach (var v in views.Values)
        {
            if (v == null || v.IsDestroyed || v.HasState(CHARACTER_STATE.CS_DIE)) continue;
            bool kind = v.classType is ClassType.Monster or ClassType.PlunderPet || (v.classType == ClassType.Whale && RelationTo(v) == EntityRelation.Enemy);
            // && binds tighter than ||: a wrong kind is skipped outright, a right one only while
            // its entity is invisible or still appearing. A view without an entity stays a
            // candidate.
            if (!kind || v.m_entity is { } e && (e.bornState == BornStateEnum.invisible || e.bornState == BornStateEnum.appear)) continue;
            float d = Vector3.Distance(v.Transform.Position, Transform.Position);
            if (d < bestD) { best = v; bestD = d; }
        }
        if (best == null) return null;
        if (best.classType != ClassType.PlunderPet)
        {
            int show = ShowArrowDistance(best.m_entity?.monsterId ?? 0);
            // A negative distance on the nearest one ends the search with null; farther candidates
            // are not tried.
            if (show < 0) return null;
            m_hasMonster = true;
            m_tooClose = bestD <= show;
            return best;
        }
        // A plunder pet has no hide distance, so m_tooClose keeps its earlier value.
        m_hasMonster = true;
        return best;
    }

    public void SetClosestArrowAngle()
    {
        if (!isPlayer || m_closestArrow == null) return;
        if (!_curSceneCanShowArrow || m_tooClose || !m_hasMonster) { HideArrow(); return; }
        m_closestArrow.Object.Activate(true);
        var offset = new Vector2(m_nearMonsterPos.X - Transform.Position.X, m_nearMonsterPos.Z - Transform.Position.Z);
        // Angle from the +Z axis, 0 to 180, made negative below for targets at smaller X. An
        // offset of X 3, Z 3 gives 45, and X -3, Z 3 gives -45. The zero test avoids dividing by
        // zero, and the clamp keeps rounding from pushing Acos into NaN.
        float angle = offset == Vector2.Zero ? 0 : MathF.Acos(Math.Clamp(offset.Y / offset.Length(), -1, 1)) * 180 / MathF.PI;
        if (m_nearMonsterPos.X < Transform.Position.X) angle = -angle;
        var e = m_closestArrow.LocalEulerAngles;
        // The node is a child of the player, so the player's yaw is taken off: a 45 degree target
        // with the player turned 90 gives -45.
        m_closestArrow.LocalEulerAngles = new Vector3(e.X, angle - Transform.LocalEulerAngles.Y, e.Z);
    }

    /// <summary>
    /// Expects [found, position]; malformed arguments change nothing. A found position is only
    /// stored here, and the next update turns the arrow to it.
    /// </summary>
    public void OnHandleGetNearMonsterPos(object[]? args)
    {
        if (!isPlayer || args is not { Length: >= 1 } || !BattleArgs.TryInt(args[0], out int found)) return;
        if (found == 0)
        {
            m_hasMonster = false;
            ArrowScript?.setNotifyMonsterPosState(0);
            return;
        }
        if (args.Length < 2 || !BattleArgs.TryVector(args[1], out var pos)) return;
        m_hasMonster = true;
        m_nearMonsterPos = pos;
        m_getNearPosFromServer = true;
    }

    /// <summary>
    /// Expects [target id, count, entity id, position]. The first two are required; with id 0 or
    /// unusable later values the target is cleared, though the count still applies.
    /// </summary>
    public void OnHandleGetArrowInfo(object[]? args)
    {
        if (!isPlayer || args is not { Length: >= 2 } || !BattleArgs.TryULong(args[0], out ulong id) || !BattleArgs.TryInt(args[1], out int count)) return;
        m_arrowTargetId = id;
        m_arrowInfoMapCount = count;
        if (id != 0 && args.Length >= 4 && BattleArgs.TryInt(args[2], out int eid) && BattleArgs.TryVector(args[3], out var pos))
        {
            m_arrowTargetEntityId = eid;
            m_arrowTargetPos = pos;
        }
        else
        {
            m_arrowTargetEntityId = 0;
            m_arrowTargetPos = Vector3.Zero;
        }
        m_getNearPosFromServer = true;
        SetClosestArrowActive();
    }

    public void OnHandleRemoveArrow(object[]? args)
    {
        // A removal for any other id is ignored, so a late message can't drop a newer target.
        if (!isPlayer || args is not { Length: >= 1 } || !BattleArgs.TryULong(args[0], out ulong id) || id != m_arrowTargetId) return;
        m_arrowTargetId = 0;
        m_hasMonster = false;
        m_arrowTargetEntityId = 0;
        m_arrowTargetPos = Vector3.Zero;
    }

    public void RefreshClosestMonsterArrow(ViewEntity? view)
    {
        if (!_curSceneCanShowArrow || view == null || m_closestArrow == null) return;
        if (view.classType is not (ClassType.Monster or ClassType.PlunderPet or ClassType.Whale) || view.m_id != m_curCloestMonsterEntiyId) return;
        // Cleared first because a search that finds nothing leaves this flag alone, and the arrow
        // would reappear pointing at the old position.
        m_hasMonster = false;
        HideArrow();
        SetClosestArrowActive();
    }
}
