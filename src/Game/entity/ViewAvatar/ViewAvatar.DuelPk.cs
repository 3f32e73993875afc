/*
 * The checks here combine the entity's duel record, PK mode and protection bits with levels from
 * the config. CanInviteDuel tells the player the first reason that stands in the way, while
 * IsEnemyInPKMode only answers, and there the order of its tests decides the result. The level
 * limits are read on first need through EnsurePkLevels. OnSingleDuelValueChange follows the duel
 * status and starts or removes the waiting and flying effects that the flag's flight also uses.
 */
using System.Numerics;
using Game.Config;
using Game.Core;

namespace Game.Entity;

// The client's side of duels and PK: whether an invitation may go out (and why not), whether two players fight
// in one duel, whether another player is an enemy under the PK mode and protections, and the declaration of war.
public partial class ViewAvatar
{
    /// <summary>
    /// Byte copies of the enum, so that the entity's byte fields can be compared and
    /// pattern-matched without casts.
    /// </summary>
    public const byte DuelNone = (byte)EnumDuelState.None, DuelPrepareState1 = (byte)EnumDuelState.PrepareState1, DuelDueling = (byte)EnumDuelState.Dueling,
        DuelApplying = (byte)EnumDuelState.Applying, DuelPrepareState2 = (byte)EnumDuelState.PrepareState2, DuelEnd = (byte)EnumDuelState.EndDuel;
    public const byte PkPeace = (byte)PKModeEnum.Peace, PkShane = (byte)PKModeEnum.Shane, PkAttack = (byte)PKModeEnum.Attack;
    /// <summary>
    /// These serve as bit positions in the entity's pkProtect, see IsPKProtectInAppointedMode.
    /// </summary>
    public const int ProtectTeam = (int)PKProtectMode.Team, ProtectRaid = (int)PKProtectMode.Raid, ProtectGuild = (int)PKProtectMode.Guild,
        ProtectLevel = (int)PKProtectMode.Level;

    public byte lastDuelStatus;
    public uint m_pkProtectMinLv, m_protectLimitLv, m_duelProtectLevel;
    private bool m_pkLevelsRead;

    private void EnsurePkLevels()
    {
        if (!m_pkLevelsRead) InitPkLevels();
    }

    /// <summary>A safe area around the player (the areas tell it); no PK and no declaration of war there.</summary>
    public bool IsInSafeArea { get; set; }

    /// <summary>An elite invasion runs: only the PK protections hold.</summary>
    public static Func<bool> IsInEliteInvasion { get; set; } = static () => false;

    /// <summary>The three protection levels, read when the view is set up.</summary>
    public void InitPkLevels()
    {
        // Set before the read, so EnsurePkLevels does not try again after an unavailable table;
        // only a direct call to InitPkLevels reads anew.
        m_pkLevelsRead = true;
        PKData_PKData? pk = null;
        try { pk = ConfigDataMP.GetPKData_PKData(); }
        catch (ConfigTableUnavailableException) { }
        // Missing or negative values become 0. A limit of 0 then protects nobody above level 0 in
        // IsLevelProtect and nobody at all in IsDuelProtect.
        m_pkProtectMinLv = (uint)Math.Max(0, pk?.GetintVal(PKData_PKData.int_noviceProtection) ?? 0);
        m_protectLimitLv = (uint)Math.Max(0, pk?.GetintVal(PKData_PKData.int_protectLvLimit) ?? 0);
        m_duelProtectLevel = (uint)Math.Max(0, Consts?.GetintVal(const_const.int_qiecuoOpenLv) ?? 0);
    }

    private uint EntityLevel => m_entity?.level ?? 0;

    /// <summary>The map's duel switch; a map without a record allows none.</summary>
    public static Func<uint, bool> MapAllowsDuel { get; set; } = static map =>
    {
        // The pattern wants both a record and the found flag, so an unknown map falls through to
        // false.
        try { return ConfigDataMP.GetgamePlay_gamePlay(map) is ({ } r, true) && r.m_ifSinglePK != 0; }
        catch (ConfigTableUnavailableException) { return false; }
    };

    /// <summary>
    /// The message id comes first and the extra values, such as the target's name, follow as its
    /// arguments.
    /// </summary>
    private static void Tip(string key, params object[] more)
    {
        object[] args = [Consts?.GetuintVal(key) ?? 0u, .. more];
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_MSG_SHOW_MSG, args);
    }

    /// <summary>
    /// The tests run in order and the first that fails shows its tip; a null target is refused
    /// silently.
    /// </summary>
    public bool CanInviteDuel(ViewEntity? target)
    {
        if (target == null) return false;
        if (!MapAllowsDuel(Util.MyUtils.GetMapId(m_entity?.spaceNo ?? m_spaceID))) { Tip(const_const.uint_PK_sceneCannotPK_msgID); return false; }
        var duel = m_entity?.bigWorldDuelCacheInfo;
        if (duel is { duelUUID: not 0, duelStatus: DuelPrepareState1 or DuelPrepareState2 }) { Tip(const_const.uint_PK_inPK_msgID); return false; }
        if (target.HasState(CHARACTER_STATE.CS_DIE)) { Tip(const_const.uint_PK_targetDead_msgID, target.m_name); return false; }
        // Without the constant the distance is 0, and only a target at the very same position gets
        // past.
        float far = Consts?.GetfloatVal(const_const.float_singleQiecuoBeginDistance) ?? 0;
        if (Vector3.Distance(target.Transform.Position, Transform.Position) > far) { Tip(const_const.uint_PK_targetFarAway_msgID, target.m_name); return false; }
        return !ConflictTable.IsEventConflict(FullStateUseFullCheckConflict, GlobalConst.ClientTrySingleDuel, true);
    }

    /// <summary>
    /// Both records must agree on id and type, both must be in the dueling status, and the sides
    /// must differ. The id must not be 0, since two players without a duel would otherwise match.
    /// </summary>
    public bool IsInSameDuel(ViewEntity? target)
    {
        var mine = m_entity?.bigWorldDuelCacheInfo;
        var theirs = (target as ViewAvatar)?.m_entity?.bigWorldDuelCacheInfo;
        return mine != null && theirs != null && mine.duelUUID != 0 && mine.duelUUID == theirs.duelUUID && mine.duelSide != theirs.duelSide
            && mine.duelStatus == DuelDueling && theirs.duelStatus == DuelDueling && mine.duelType == theirs.duelType;
    }

    public bool IsEnemyInPKMode(ViewAvatar? target)
    {
        // Comparing entities instead of views also covers two views of the same entity, and two
        // views that have none.
        if (target == null || ReferenceEquals(target.m_entity, m_entity)) return false;
        // Comes before the level and safe area tests, so during an invasion neither of them keeps
        // a target from being an enemy.
        if (IsInEliteInvasion()) return !TargetIsInPkProtect(target);
        if (IsLevelProtect() || target.IsLevelProtect() || IsInSafeArea || target.IsInSafeArea) return false;
        ulong gb = target.m_entity?.gbId ?? 0;
        byte mode = m_entity?.pkModel ?? PkPeace;
        // A challenged player is an enemy in every mode, peace included, and the team, raid and
        // guild protections are not asked. Level protection and safe areas, tested above, still
        // hold.
        if (DataUserInfoManager.Instance.ChallengePlayers.Contains(gb)) return true;
        if (target.m_entity?.isCropThief == 1 && mode != PkPeace && !TargetIsInPkProtect(target)) return true;
        if (mode == PkPeace) return false;
        // PkShane needs a target with red name time left, PkAttack takes anyone; in both the
        // protections have the last word.
        if ((mode == PkShane && (target.m_entity?.redNameLeftTime ?? 0) != 0) || mode == PkAttack) return !TargetIsInPkProtect(target);
        return false;
    }

    /// <summary>The relations the PK protections ask about (teammate, raid, guild); the scripts know them.</summary>
    public static Func<ulong, int, bool> IsProtectedRelation { get; set; } = static (gbId, mode) =>
    {
        var lua = DataUserInfoManager.Instance.luaDataUserInfoManager;
        if (lua == null) return false;
        return mode switch
        {
            ProtectTeam => lua.IsTeammate(gbId),
            ProtectRaid => lua.IsInMyRaid(gbId),
            ProtectGuild => lua.IsGuildMember(gbId),
            _ => false,
        };
    };

    /// <summary>
    /// The protection bits are this player's own and the relation is the target's, so the answer
    /// can differ when the two swap places.
    /// </summary>
    public bool TargetIsInPkProtect(ViewAvatar target)
    {
        EnsurePkLevels();
        ulong gb = target.m_entity?.gbId ?? 0;
        // The bit is tested first, so the scripts are asked only about protections that are
        // switched on.
        foreach (int mode in new[] { ProtectTeam, ProtectRaid, ProtectGuild })
            if (IsPKProtectInAppointedMode(mode) && IsProtectedRelation(gb, mode)) return true;
        if (!IsPKProtectInAppointedMode(ProtectLevel) || EntityLevel < m_protectLimitLv) return false;
        // With a limit of 20 and an own level of 60, targets up to level 40 are protected and
        // level 41 is not. Below level 20 the line above has already answered false.
        return target.EntityLevel + m_protectLimitLv <= EntityLevel;
    }

    /// <summary>
    /// The range test matters because C# masks shift counts, so a mode outside it would read some
    /// other bit. With pkProtect 5, binary 101, modes 0 and 2 are on and mode 1 is off.
    /// </summary>
    public bool IsPKProtectInAppointedMode(int mode) => mode is >= 0 and < 32 && ((m_entity?.pkProtect ?? 0) >> mode & 1) != 0;

    public bool IsLevelProtect()
    {
        EnsurePkLevels();
        // The limit itself is still protected here, unlike in IsDuelProtect, where reaching the
        // level ends the protection.
        return EntityLevel <= m_pkProtectMinLv;
    }

    public bool IsDuelProtect()
    {
        EnsurePkLevels();
        return EntityLevel < m_duelProtectLevel;
    }

    public void DeclareWarToTarget(ViewAvatar? target)
    {
        if (!isPlayer || target == null || IsLevelProtect() || target.IsLevelProtect()) return;
        if (DataUserInfoManager.Instance.ChallengePlayers.Contains(target.m_entity?.gbId ?? 0)) return;
        // The request goes out only when neither side is in a safe area; otherwise the player gets
        // the message below instead.
        if (!IsInSafeArea && !target.IsInSafeArea) { m_avatar?.luaAvatar?.declareWarToAvatar(target.m_id); return; }
        uint msg = 0;
        try { msg = ConfigDataMP.GetPKData_PKData()?.GetuintVal(PKData_PKData.uint_gerenxuanzhan_safeArea_msgID) ?? 0; }
        catch (ConfigTableUnavailableException) { }
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_MSG_SHOW_MSG, [msg]);
    }

    /// <summary>Duel status changes: the status last handled is kept so a repeat does nothing.</summary>
    public void OnSingleDuelValueChange()
    {
        // A view without an entity counts as having no duel, so losing the entity runs the
        // clean-up for None.
        byte status = m_entity?.bigWorldDuelCacheInfo.duelStatus ?? DuelNone;
        if (status == lastDuelStatus) return;
        switch ((EnumDuelState)status)
        {
            case EnumDuelState.None:
                // Has to be asked before DeleteInitEffect, which sets the field to null; the
                // retract effect plays only if a waiting effect was there.
                if (IsAlive(m_duelInviteWaitEffect)) SpawnDuelFx(Config.const_const.uint_singleQiecuoRetractFx, null);
                DeleteInitEffect();
                break;
            case EnumDuelState.PrepareState1:
                // Keeps the start point of the flag's flight before the effect goes.
                // OnCreateSingleDuelFlag does the same, and whichever runs first records it, as
                // the other then finds no effect.
                if (IsAlive(m_duelInviteWaitEffect)) _moveInitPos = FirstChildOf(m_duelInviteWaitEffect!).Position;
                DeleteInitEffect();
                break;
            case EnumDuelState.Applying:
                // An earlier waiting effect goes back to the pool first, because the callback
                // below overwrites the only reference to it.
                DeleteInitEffect();
                SpawnDuelFx(Config.const_const.uint_singleQiecuoLoopFx, fx =>
                {
                    m_duelInviteWaitEffect = fx;
                    fx.Activate(true);
                });
                SpawnDuelFx(Config.const_const.uint_singleQiecuoCastFx, null);
                break;
            // Only side 1 gets here, the same side that OnCreateSingleDuelFlag gives a flying
            // effect.
            case EnumDuelState.PrepareState2 when m_entity?.bigWorldDuelCacheInfo.duelSide == 1:
                DeleteDuelMoveEffect();
                EventMgr.Instance.SendEvent(EventDef.EVENT_DUEL_ENTER_HOVER_STATE, [m_entity.bigWorldDuelCacheInfo.duelUUID]);
                break;
        }
        // Statuses without a case of their own are recorded too, so a later return to an earlier
        // status counts as a change again.
        lastDuelStatus = status;
    }
}
