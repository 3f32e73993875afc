using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Features;
using Game.Navigation;
using Game.Net;
using Game.Util;
using Game.World;

namespace Game.Entity;

// The player's checks of where it stands, run every third frame: deep water (take off or offer to be freed), the
// safe area and the home's building ground; and the requests that leave a home or a guild space.
public partial class ViewAvatar
{
    /// <summary>Seconds between deep-water checks; 0 checks on every run of the player's step.</summary>
    public float m_waterAreaCheckInterval;
    public float m_waterAreaCheckElapse;


    /// <summary>Deep water under the player: a rider takes off, anyone else is offered (once) to be freed.</summary>
    public void UpdateWaterArea()
    {
        if (!isPlayer || IsFlying || FullState.HasState((int)CHARACTER_STATE.CS_DIE)) return;
        m_waterAreaCheckElapse += GameTime.Delta;
        if (m_waterAreaCheckElapse < m_waterAreaCheckInterval) return;
        m_waterAreaCheckElapse = 0;
        if (!NavUtility.IsInDeepWaterArea(Transform.Position, DataUserInfoManager.Instance.WaterDepthForDrawned)) return;
        if (IsRiding && EnterFlying(true, false))
        {
            MoveOnGround = false;
            return;
        }
        if (m_isCheckedBreakAwayStuckTips) return;
        m_isCheckedBreakAwayStuckTips = true;
        OfferBreakAwayStuck();
    }

    /// <summary>The area changed inside one space: the scripts re-evaluate the safe area.</summary>
    public void OnChangeSafeArea()
    {
        if (!isPlayer) return;
        try
        {
            DataUserInfoManager.Instance.luaDataUserInfoManager?.PlayerSafeAreaChange();
        }
        catch (Ravel.LuaException ex)
        {
            Log.Error($"player view: the safe-area change failed in the scripts: {ex.Message}");
        }
    }

    /// <summary>Inside the player's own home: entering or leaving the building ground is told once per change.</summary>
    public void HomeBuildAreaDetect()
    {
        if (GameSceneManager.Instance?.IsInMyHome() != true) return;
        var building = DoraZaduBuildingManager.Instance;
        bool inside = building.IsInHomeBuildArea();
        if (inside == building.IsHomeBuildArea) return;
        building.IsHomeBuildArea = inside;
        EventMgr.Instance.SendEvent(EventDef.EVENT_DORAZADU_ENTERBUILDAREA, EventMgr.EmptyArgs);
    }

    /// <summary>A transfer ended at a teleporter: the area is reported again.</summary>
    public void OnEndTransfer(object[] args)
    {
        int target = TeleporterManager.Instance.TargetTeleporterID;
        if (target < 0) return;
        bool known;
        try { known = ConfigDataMP.NPC_teleporters?.GetNPC_teleporter((uint)target).found == true; }
        catch (ConfigTableUnavailableException) { known = false; }
        if (known) ChangeWorldArea((int)m_curAreaId);
    }

    /// <summary>
    /// Standing in water deeper than <paramref name="checkDepth"/>, the player confirms leaving from there first;
    /// otherwise the request goes on at once.
    /// </summary>
    public void CheckIfCurrentPositionShouldShowTip(Action<object?> confirmFunc, float checkDepth)
    {
        var at = Transform.Position + Vector3.UnitY * GetSetObstacleCheckUpOffset();
        if (NavUtility.GetWaterDepth(at) > checkDepth)
        {
            int msg = 0;
            try { msg = ConfigDataMP.Getmounts_set()?.GetintVal(mounts_set.int_onWaterGoBackToBigWorld) ?? 0; }
            catch (ConfigTableUnavailableException) { }
            EventMgr.Instance.SendEvent(EventDef.EVENT_UI_MSG_SHOW_MSG, [confirmFunc, null!, msg]);
            return;
        }
        confirmFunc(null);
    }

    /// <summary>The refusal of going to the scene the player is already in.</summary>
    public void ShowSameSceneChangeTip()
    {
        MyUtils.GetGamePlayAction(m_entity?.spaceNo ?? 0, GamePlayActionEnum.EnterSameScene, out var tipsId, out _);
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_MSG_SHOW_MSG, [tipsId]);
    }

    /// <summary>The guild is the player's own (0 stands for the own guild).</summary>
    public bool IsInMyOwnGuild(ulong uuid) => uuid == 0 || uuid == (ViewEntityManager.Instance?.PlayerEntity?.guildUUID ?? m_entity?.guildUUID ?? 0);

    /// <summary>
    /// Asks the server to take the player into its own home: from deep water the player confirms leaving first, then
    /// the current map's rule for entering the own home decides; the request asks for the home's buildings while the
    /// building manager holds none of them. <paramref name="onSuccess"/> follows the request.
    /// </summary>
    public override void ApplyEnterMyHome(Action? onSuccess, bool skipQuery, bool auto)
    {
        if (m_entity is not Avatar avatar) return;
        if (!auto) EventMgr.Instance.SendEvent(EventDef.EVENT_CLEAR_SPACECHANGE_LISTENER, EventMgr.EmptyArgs);
        CheckIfCurrentPositionShouldShowTip(_ => EnterScene(_ =>
        {
            if (avatar.luaAvatar is not { } lua)
            {
                Log.Warning("player view: no player script side for the request to go home; nothing is sent");
                return;
            }
            try
            {
                lua.applyEnterMyHome(DoraZaduBuildingManager.NeedBuildingInfo());
            }
            catch (Exception ex) when (ex is Ravel.LuaException or InvalidCastException)
            {
                Log.Error($"player view: the request to go home failed in the entity script and is dropped: {ex.Message}");
                return;
            }
            onSuccess?.Invoke();
        }, skipQuery, GamePlayActionEnum.EnterInnerWorld, "", ""), DataUserInfoManager.Instance.WaterDepthForDrawned);
    }

    /// <summary>Leaves the home space; pending space-change waits are dropped first.</summary>
    public override void LeaveHomeSpace()
    {
        EventMgr.Instance.SendEvent(EventDef.EVENT_CLEAR_SPACECHANGE_LISTENER, EventMgr.EmptyArgs);
        RequestByScript(nameof(LuaAvatar.leaveHomeSpace), a => a.leaveHomeSpace());
    }

    /// <summary>Leaves the guild space; pending space-change waits are dropped first.</summary>
    public override void LeaveGuildSpaceToCell()
    {
        EventMgr.Instance.SendEvent(EventDef.EVENT_CLEAR_SPACECHANGE_LISTENER, EventMgr.EmptyArgs);
        RequestByScript(nameof(LuaAvatar.leaveGuildSpaceToCell), a => a.leaveGuildSpaceToCell());
    }
}
