using System.Collections;
using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Navigation;
using Game.Net;
using Game.Util;
using Game.World;

namespace Game.Entity;

// Where the local player is and how it gets elsewhere: a server position in a block not yet streamed in parks the
// player high above it behind the loading panel until the world is there; area changes reach the server and the
// riding rules; falls and scene-entry requests are checked here.
public partial class ViewAvatar
{
    public const string LoadingPanelName = "UILoadingPanel";
    public const uint TeleportLoadingId = 1000;
    private const float ParkHeight = 1000;
    private const double MinTeleportWait = 0.5;

    /// <summary>How long a teleport waits for the world before it sets the player down where it best can.</summary>
    public const double TeleportGiveUpSeconds = 30;

    public uint curSpaceNo;
    public Vector3 m_waitingTargetPosition;
    public bool m_waitForTeleportDone;
    public bool m_showLoadingLastFrame;
    public bool m_isCheckedBreakAwayStuckTips;
    public Routine? m_WaitingForClientTeleportDone;
    public bool m_checkArea = true;
    public float m_dropDistance = 5;
    public float m_upOffset;

    private static bool InBigWorld => GameSceneManager.Instance?.IsInBigWorld() == true;

    public override void OnSetPositionInternal(Vector3 pPosition, bool checkGroundOnly, float upCheckOffset, bool lerp)
    {
        if (!isPlayer)
        {
            base.OnSetPositionInternal(pPosition, checkGroundOnly, upCheckOffset, lerp);
            return;
        }
        m_isCheckedBreakAwayStuckTips = false;
        if (m_waitToSetPositionRoutine != null)
        {
            GlobalRoutineHost.StopRoutine(m_waitToSetPositionRoutine);
            m_waitToSetPositionRoutine = null;
        }
        if (InBigWorld && !BigMapLoader.Instance.IsChunkLoaded(pPosition))
        {
            OnTeleportStart(m_entity?.spaceNo ?? 0, pPosition);
            m_destPosition = pPosition + Vector3.UnitY * ParkHeight;
            Transform.Position = m_destPosition;
            return;
        }
        DoSetPosition(pPosition, checkGroundOnly, upCheckOffset, lerp);
    }

    public void OnTeleportStart(uint toSpaceNo, Vector3 toPosition)
    {
        if (m_entity == null || toSpaceNo != m_entity.spaceNo) return;
        bool loading = CheckTeleportNeedLoading(toSpaceNo, toPosition);
        var d = toPosition - m_waitingTargetPosition;
        if (m_waitingTargetPosition != Vector3.Zero && d.X * d.X + d.Z * d.Z < 1) return;
        m_waitingTargetPosition = toPosition;
        m_waitForTeleportDone = true;
        if (loading)
        {
            m_showLoadingLastFrame = true;
            var scenes = GameSceneManager.Instance;
            if (scenes != null && string.IsNullOrEmpty(scenes.LastMapLoadingName))
            {
                scenes.LastMapLoadingName = LoadingPanelName;
                EventMgr.Instance.SendEvent(EventDef.EVENT_UI_SHOW_UI, [LoadingPanelName, TeleportLoadingId]);
            }
            GODestroyQueue.Instance.Flush();
        }
        if (m_WaitingForClientTeleportDone != null) GlobalRoutineHost.StopRoutine(m_WaitingForClientTeleportDone);
        m_WaitingForClientTeleportDone = GlobalRoutineHost.StartRoutine(WaitingForClientTeleportDone());
    }

    /// <summary>A jump inside the open world shows the loading panel when its block is not there or it goes far.</summary>
    public bool CheckTeleportNeedLoading(uint toSpaceNo, Vector3 toPosition)
    {
        if (m_entity == null || toSpaceNo != m_entity.spaceNo || !InBigWorld) return false;
        if (!BigMapLoader.Instance.IsChunkLoaded(toPosition)) return true;
        var d = toPosition - Transform.Position;
        float far = GameSceneManager.Instance?.m_distanceToShowLoadingFx ?? float.MaxValue;
        return MathF.Sqrt(d.X * d.X + d.Z * d.Z) > far;
    }

    // Lives on the global host: it ends once the view is gone, and a world that never finishes loading is given up
    // after a while so the player is not left hanging behind the panel.
    private IEnumerator WaitingForClientTeleportDone()
    {
        double start = GameTime.RealSinceStartup;
        bool GiveUp() => GameTime.RealSinceStartup - start > TeleportGiveUpSeconds;
        yield return null;
        yield return Wait.EndOfFrame;
        while (IsAlive(this) && !BigMapLoader.Instance.IsBigMapLoadFinish && !GiveUp()) yield return null;
        while (IsAlive(this) && GameTime.RealSinceStartup - start < MinTeleportWait) yield return null;
        while (IsAlive(this) && !CommonSmoothLoadManager.IsAllNearbyDetailLoaded() && !GiveUp()) yield return null;
        if (!IsAlive(this)) yield break;
        if (GiveUp()) Log.Warning($"player view: the world around {m_waitingTargetPosition} did not finish loading; the player is set down anyway");
        m_waitForTeleportDone = false;
        EventMgr.Instance.SendEvent(EventDef.EVENT_ON_LOADING_WITH_UI_FINISH, []);
        var scenes = GameSceneManager.Instance;
        if (scenes != null && !scenes.IsLoadingScene() && !string.IsNullOrEmpty(scenes.LastMapLoadingName))
        {
            EventMgr.Instance.SendEvent(EventDef.EVENT_UI_HIDE_UI, [scenes.LastMapLoadingName]);
            scenes.LastMapLoadingName = null;
        }
        var target = m_waitingTargetPosition;
        ResetPlayerPositionAfterTeleporting(target.Y);
        m_waitingTargetPosition = Vector3.Zero;
        m_WaitingForClientTeleportDone = null;
        if (!BigMapLoader.Instance.IsChunkRealLoaded(Transform.Position) || (NavUtility.IsInWaterArea(Transform.Position, out _, null) && !IsFlying))
            OfferBreakAwayStuck();
    }

    public void ResetPlayerPositionAfterTeleporting() => ResetPlayerPositionAfterTeleporting(Transform.Position.Y);

    /// <summary>Sets the player down on the ground or a higher water surface; without ground at the fallback height.</summary>
    private void ResetPlayerPositionAfterTeleporting(float fallbackY)
    {
        var p = Transform.Position;
        float y = NavUtility.GetTopestGroundPosY(p, out var ground, 5000) ? ground : fallbackY;
        if (NavUtility.IsInWaterArea(new Vector3(p.X, y, p.Z), out var water, null) && water > y) y = water;
        Transform.Position = new Vector3(p.X, y, p.Z);
        m_destPosition = Transform.Position;
        Physics.Sync();
    }

    private void OfferBreakAwayStuck()
    {
        int msg = ConfigDataMP.Getconst_const()?.GetintVal(const_const.int_dropToWaterTips) ?? 0;
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_MSG_SHOW_MSG,
            [(Action<object?>)(_ => ViewEntityManager.Instance?.PlayerEntity?.luaAvatar?.breakAwayStuck()), null!, msg]);
    }

    public void OnTeleportFail()
    {
        if (!isPlayer || !TeleportNeedLoading) return;
        var scenes = GameSceneManager.Instance;
        if (scenes == null || string.IsNullOrEmpty(scenes.LastMapLoadingName)) return;
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_HIDE_UI, [scenes.LastMapLoadingName]);
        scenes.LastMapLoadingName = null;
    }

    /// <summary>The current teleport needs the loading panel; written from outside the views.</summary>
    public bool TeleportNeedLoading { get; set; }

    public void ChangeWorldArea(int areaId) => RequestByScript(nameof(LuaAvatar.ReachNewArea), a => a.ReachNewArea(areaId));

    /// <summary>Follows the world area under the player: tips, the server's report and the riding rules.</summary>
    public void UpdateArea()
    {
        if (!m_checkArea || !isPlayer || m_entity is not Avatar avatar || ViewEntityManager.Instance?.Player == null) return;
        int area = AreaManager.Instance?.GetAreaId(Transform.Position, null) ?? 0;
        bool changed = false;
        if (area != (int)m_curAreaId)
        {
            m_curAreaId = (uint)area;
            if (area >= 1)
            {
                changed = true;
                EventMgr.Instance.SendEvent(EventDef.EVENT_WORLDAREA_CHANGE_SHOWTIPS, [m_id, area, avatar.spaceNo]);
            }
        }
        uint oldSpace = curSpaceNo;
        if (!changed)
        {
            if (avatar.spaceNo == curSpaceNo) return;
            curSpaceNo = avatar.spaceNo;
        }
        ChangeWorldArea((int)m_curAreaId);
        if (avatar.spaceNo == oldSpace) OnChangeSafeArea();
        UpdateRideStateByArea(m_curAreaId);
        EventMgr.Instance.SendEvent(EventDef.EVENT_WORLDAREA_CHANGE, [m_id, (int)m_curAreaId, avatar.spaceNo]);
    }

    /// <summary>
    /// Whether the player starts (or goes on) falling: no ground within the drop distance below by a ray, and no
    /// ground within it below the controller's capsule either. A rider on a flyable mount takes off instead.
    /// </summary>
    public bool CheckIfEnterDropState()
    {
        if (!isPlayer || m_waitForTeleportDone || GameSceneManager.Instance?.IsLoadingScene() == true || m_entity?.isControlled == true || IsFlying)
            return false;
        if (ConflictTable.HasHigherPriorityState(FullState, CHARACTER_STATE.CS_DROP, null)) return false;
        if (m_characterAI?.GetCurrentState() is DropState || FullState.HasState(DropingBit)) return true;
        var origin = Transform.Position + Vector3.UnitY * m_upOffset;
        if (Physics.CastRay(new Ray(origin, -Vector3.UnitY), out _, m_dropDistance, NavUtility.CollisionLayer)) return false;
        var mover = m_characterController;
        float height = mover?.Height ?? 2, radius = mover?.Radius ?? 0.5f;
        var bottom = Transform.Position + m_characterControlerCenter - Vector3.UnitY * (height * 0.5f);
        var top = bottom + Vector3.UnitY * height + Vector3.UnitY * (radius + m_upOffset);
        bottom += Vector3.UnitY * (m_upOffset + radius);
        if (Physics.CastCapsule(bottom, top, radius, -Vector3.UnitY, out var hit, m_dropDistance + 3, NavUtility.CollisionLayer)
            && Transform.Position.Y - hit.Point.Y <= m_dropDistance)
            return false;
        if (IsMountFlyable && IsRiding)
        {
            EnterFlying(false, false);
            return false;
        }
        return ChangeToDropState();
    }

    /// <summary>The common decision of a scene entry: refuse with a message, go at once, or ask the player first.</summary>
    public void EnterScene(Action<object?> confirmFunc, bool skipQuery, GamePlayActionEnum enterType, string guildName, string taskName)
    {
        uint space = m_entity?.spaceNo ?? 0;
        var nav = MyUtils.GetGamePlayAction(space, GamePlayActionEnum.CrossSceneNav, out var navTips, out var navModal);
        var act = MyUtils.GetGamePlayAction(space, enterType, out var actTips, out var actModal);
        switch (act)
        {
            case GamePlayIfEnterMapType.No:
                EventMgr.Instance.SendEvent(EventDef.EVENT_UI_MSG_SHOW_MSG, [actTips]);
                return;
            case GamePlayIfEnterMapType.Yes when nav == GamePlayIfEnterMapType.Yes:
                confirmFunc(null);
                return;
            case GamePlayIfEnterMapType.Yes when nav == GamePlayIfEnterMapType.Query:
                if (skipQuery) confirmFunc(null);
                else EnterSceneQuery(confirmFunc, navModal, guildName, taskName);
                return;
            case GamePlayIfEnterMapType.Query when nav != GamePlayIfEnterMapType.No:
                if (skipQuery) confirmFunc(null);
                else EnterSceneQuery(confirmFunc, actModal, guildName, taskName);
                return;
            default:
                EventMgr.Instance.SendEvent(EventDef.EVENT_UI_MSG_SHOW_MSG, [navTips]);
                return;
        }
    }

    public void EnterSceneQuery(Action<object?> confirmFunc, string crossModalId, string guildName, string taskName)
    {
        var args = new List<object?> { confirmFunc, null, crossModalId };
        if (!string.IsNullOrEmpty(guildName)) args.Add(guildName);
        if (!string.IsNullOrEmpty(taskName)) args.Add(taskName);
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_MSG_SHOW_MSG, args.ToArray()!);
    }

    public Routine? teleportStartCor;

    /// <summary>The teleport's casting effect, shown for the last stretch of the cast at where the player stood.</summary>
    public void OnTelePortStart(float castingTime, List<Transform> effectList)
    {
        if (teleportStartCor != null) StopRoutine(teleportStartCor);
        teleportStartCor = StartRoutine(TeleportStartEffect(castingTime, effectList));
    }

    private IEnumerator TeleportStartEffect(float castingTime, List<Transform> effectList)
    {
        var at = Transform.Position;
        var c = ConfigDataMP.Getconst_const();
        uint id = (uint)(c?.GetintVal(const_const.int_teleportStart) ?? 0);
        float wait = Math.Max(0, castingTime - (c?.GetfloatVal(const_const.float_teleportStartLoopTime) ?? 0));
        if (wait > 0) yield return Wait.Seconds(wait);
        yield return Game.Render.EffectManager.Instance.CreateFxByIDAsync(id, at, Vector3.Zero, this, null, list =>
        {
            if (list.Count == 0) return;
            effectList.Add(list[0]);
            Game.Render.FxInfo.SetFxInfo(list[0], GlobalConst.FXType.Teleport, id, this, this);
        }, 0);
        teleportStartCor = null;
    }

    public void OnTelePortBreak()
    {
        if (teleportStartCor != null) StopRoutine(teleportStartCor);
        teleportStartCor = null;
    }
}
