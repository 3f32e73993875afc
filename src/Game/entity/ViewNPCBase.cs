/*
 * Drives an NPC's selection and dialog from the player's approach to the close of the panel.
 * OnSelectNpc marks the NPC selected and starts RangeCheckLoop, whose check calls OnSelectNpc
 * again with false once the player is too far away. Deselecting stops the loop, hides the effect
 * and asks ShowNPCFunction to close the dialog. Three flags carry the state: m_isSelected,
 * m_rangeCheckRunning and m_isInteraction, the last telling whether this NPC opened the panel. Row
 * lookups go through GetNPCId, so templetID must be set before they mean anything.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Net;
using Game.Ui;
using Game.Util;

namespace Game.Entity;

/// <summary>
/// What makes a body an NPC: whether the player may talk to it now, selection with a range check once a second,
/// opening and closing the dialog panel, the dialog to show, the name plate that waits for the born state and
/// a model made of pet parts.
/// </summary>
public class ViewNPCBase : ViewEntity
{
    public const string DialogPanel = "UINPCDialogPanel";
    /// <summary>The player keeps the selection and may open the dialog within this 2-D distance.</summary>
    public const float InteractDistance = 3.0f;
    // The force of monsters: an NPC of that force is never talked to.
    private const int MonsterForce = (int)ForceType.Monster;

    public bool m_isSelected;
    /// <summary>
    /// While this is empty, ShowNPCFunction opens nothing.
    /// </summary>
    public string m_npcDialogTreeID = "";
    public EntityCommon? m_npcEntity;
    /// <summary>
    /// Kept and only hidden between selections, so that selecting again needs no new request;
    /// ClearOnEntityDestroy gives it back.
    /// </summary>
    public SceneObject? m_selectedDurEffect;
    public bool m_isInteraction;
    public bool m_isLoadingSelectedDurEffect;
    public bool IsCreatedByClient;
    public int m_npcId;
    /// <summary>
    /// Directions in the order front, back, left, right. The row's dialog sides are indexes into
    /// this array, so the order must not change.
    /// </summary>
    public Vector3[]? m_dirAttr;
    public uint guidePetId;
    public List<byte> guideAppearanceList = new();

    /// <summary>The NPC id.</summary>
    public int templetID;

    private Routine? m_rangeCheck;
    /// <summary>
    /// Lets the loop see that it was stopped from inside its own check, where OnSelectNpc or a
    /// missing player ends it.
    /// </summary>
    private bool m_rangeCheckRunning;

    /// <summary>Part index to part resource id of the parts asked for; a part already held is not asked again.</summary>
    public Dictionary<int, int> m_appearanceParts => m_appearancePartIds ??= new();
    private Dictionary<int, int>? m_appearancePartIds;

    /// <summary>
    /// Falls back to the empty record, so callers need no null check; HasNpcRow tells whether the
    /// row really exists.
    /// </summary>
    protected NPC_NPC NpcRow => ConfigDataMP.NPC_NPCs?.GetNPC_NPC((uint)GetNPCId()).record ?? NPC_NPCs.Empty;

    protected bool HasNpcRow => ConfigDataMP.NPC_NPCs?.GetNPC_NPC((uint)GetNPCId()).found ?? false;

    public virtual int GetNPCId() => templetID;

    private static ViewAvatar? PlayerView => ViewEntityManager.Instance?.Player is { } p && EngineObject.IsAlive(p) ? p : null;

    /// <summary>The rules in order; the first that answers wins.</summary>
    public virtual bool CanInteract()
    {
        if (!Object.ActiveInTree) return false;
        if (m_entity is { isSelectable: 0 }) return false;
        var space = MyUtils.GetCurrentSpaceType();
        if (space is GameSceneDetailType.OtherGuild or GameSceneDetailType.OtherSmallWorld || m_force == MonsterForce) return false;
        // A guide (bit 1 set) answers here and skips the rules below. It talks only to the player
        // whose guideNpcId is its own id, and only with bit 16 set: state 17 passes for that
        // player, state 1 does not.
        if (m_npcEntity is { } npc && (npc.guideNpcState & 1) != 0)
            return m_id == (PlayerView?.m_entity?.guideNpcId ?? 0) && (npc.guideNpcState & 16) != 0;
        uint gateKey = ConfigDataMP.Getplunder_set()?.GetuintVal("uint_danshouyinID") ?? 0;
        var gate = DataUserInfoManager.MapEntityOrNull(6002, (int)gateKey);
        // Only the NPC named by the map entity is bound to the visibility condition below; the
        // others may be talked to at this point.
        if (GetNPCId() != (gate?.EntityID ?? 0)) return true;
        return UIVisiableController.IsVisiable(ConfigDataMP.Getplunder_set()?.GetuintVal("uint_xsLingqiPoint_condition") ?? 0);
    }

    /// <summary>
    /// Complements the 2-D distance, which leaves height out: the limit counts equally above and
    /// below the NPC and includes the limit itself.
    /// </summary>
    public bool IsInLimitedHeightRange(Vector3 playerPos) =>
        MathF.Abs(playerPos.Y - Position.Y) <= DataUserInfoManager.Instance.HeightLimitForInteraction;

    private void FillDirAttr()
    {
        if (m_dirAttr != null) return;
        var f = Transform.Forward;
        var r = Transform.Right;
        m_dirAttr = [f, -f, -r, r];
    }

    public virtual void OnSelectNpc(bool isSelected, Vector3 playerPos)
    {
        // The dialog sides keep the orientation from before any turn toward the player.
        FillDirAttr();
        // Selecting an NPC that refuses interaction falls through to the deselect path, so it also
        // ends a selection already held.
        if (isSelected && CanInteract())
        {
            m_isSelected = true;
            // The old loop is stopped first so that selecting twice does not leave two running,
            // and the flag goes up before the start because the loop tests it on its first step.
            StopRangeCheck();
            m_rangeCheckRunning = true;
            m_rangeCheck = StartRoutine(RangeCheckLoop());
            ShowSelectedEffect();
            RotateToPlayer(true, playerPos);
            EventMgr.Instance.SendEvent(EventDef.EVENT_NPC_STATE_IN_TRIGGER, [IsInLimitedHeightRange(playerPos), 1, this]);
            return;
        }
        // Makes a repeated deselect do nothing, so the events and the turn back happen once per
        // selection.
        if (!m_isSelected) return;
        m_isSelected = false;
        StopRangeCheck();
        if (m_selectedDurEffect is { } fx && EngineObject.IsAlive(fx)) fx.Activate(false);
        ShowNPCFunction(false, false, 0, null);
        RotateToPlayer(false, Vector3.Zero);
        EventMgr.Instance.SendEvent(EventDef.EVENT_NPC_STATE_IN_TRIGGER, [false, 1, this]);
    }

    private void ShowSelectedEffect()
    {
        if (m_selectedDurEffect is { } fx && EngineObject.IsAlive(fx)) { fx.Activate(true); return; }
        if (m_isLoadingSelectedDurEffect) return;
        uint fxId = ConfigDataMP.Getconst_const()?.GetuintVal("uint_chooseNPC_FxID") ?? 0;
        if (fxId == 0) return;
        // Raised before the request, so a callback that runs at once can still lower it; raised
        // afterwards it would stay up and block later requests.
        m_isLoadingSelectedDurEffect = true;
        ViewMonster.FxRequest(fxId, Vector3.Zero, this, obj =>
        {
            m_isLoadingSelectedDurEffect = false;
            if (obj == null) return;
            // The view may be gone by the time the effect arrives; with no owner left to release
            // it, it is handed back here.
            if (!EngineObject.IsAlive(this)) { ViewMonster.FxDespawn(obj); return; }
            m_selectedDurEffect = obj;
            // The selection may have ended during loading, so the effect takes the current state
            // instead of simply being shown.
            obj.Activate(m_isSelected);
        });
    }

    private IEnumerator RangeCheckLoop()
    {
        while (m_rangeCheckRunning)
        {
            CheckMainPlayerInNpcRange();
            // The check may have deselected the NPC, so the loop ends here without another
            // second's wait.
            if (!m_rangeCheckRunning) yield break;
            yield return Wait.Seconds(1);
        }
    }

    private void StopRangeCheck()
    {
        // The flag and field are cleared before Stop, so the state already reads as stopped
        // whatever Stop does; calling this with no loop running is harmless.
        m_rangeCheckRunning = false;
        var r = m_rangeCheck;
        m_rangeCheck = null;
        if (r is { IsRunning: true }) r.Stop();
    }

    public bool RangeCheckRunning => m_rangeCheckRunning;

    public void CheckMainPlayerInNpcRange()
    {
        var player = PlayerView;
        // Without a living player there is nothing to measure; only the loop ends and the
        // selection stays.
        if (player == null) { StopRangeCheck(); return; }
        var p = player.Position;
        if (MyUtils.GetDistance2D(Position, p) <= InteractDistance && IsInLimitedHeightRange(p)) return;
        OnSelectNpc(false, Vector3.Zero);
    }

    /// <summary>Opens (or closes) the dialog panel for this NPC.</summary>
    public virtual void ShowNPCFunction(bool isEnter, bool canAuto, float disFromPlayer, TASK_CLIENT_VAL? curTask)
    {
        if (!CanInteract())
        {
            var space = MyUtils.GetCurrentSpaceType();
            // Two spaces have a tip of their own; elsewhere 0 means that the refusal shows no
            // message.
            uint tip = space switch
            {
                GameSceneDetailType.OtherSmallWorld => ConfigDataMP.GetbuildingDoraZadu_Config()?.GetuintVal("uint_cannotInterfaceHMNpcs") ?? 0,
                GameSceneDetailType.OtherGuild => ConfigDataMP.GetenterEnemyParty_set()?.GetuintVal("uint_cannotInterfaceEnemyNPC") ?? 0,
                _ => 0,
            };
            if (tip != 0) EventMgr.Instance.SendEvent(EventDef.EVENT_UI_MSG_SHOW_MSG, [tip]);
            m_isInteraction = false;
            return;
        }
        if (isEnter)
        {
            if (disFromPlayer > InteractDistance || string.IsNullOrEmpty(m_npcDialogTreeID)) return;
            // An NPC created by the client skips the conflict test on the player's state.
            if (!IsCreatedByClient && PlayerView is { } player && ConflictTable.IsEventConflict(player.FullState, GlobalConst.ClientTryInterNpc, true)) return;
            var petSet = ConfigDataMP.GetpetData_set();
            uint bornNpc = petSet?.GetuintVal("uint_petBornLocation") ?? 0;
            // One configured NPC also asks for a player level: with a limit of 20, level 19 gets
            // the message and no dialog, while level 20 goes on. A missing limit reads as 0 and
            // lets everyone through.
            if (bornNpc != 0 && GetNPCId() == (int)bornNpc)
            {
                uint rule = petSet?.GetuintVal("uint_bornGen2_unlockCondition") ?? 0;
                uint lvLimit = ConfigDataMP.uiConfig_uiVisibles?.GetuiConfig_uiVisible(rule).record.m_lvLimit ?? 0;
                if ((PlayerView?.m_entity?.level ?? 0u) < lvLimit)
                {
                    EventMgr.Instance.SendEvent(EventDef.EVENT_UI_MSG_SHOW_MSG, [petSet?.GetuintVal("uint_bornGen2_selfUnlock_msgID") ?? 0u]);
                    return;
                }
            }
            OpenDialog(canAuto, curTask);
            return;
        }
        CloseDialog();
    }

    protected void OpenDialog(bool canAuto, TASK_CLIENT_VAL? curTask)
    {
        m_isInteraction = true;
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_SHOW_UI, [DialogPanel, new ShowDialogInfo(this, canAuto, curTask)]);
    }

    /// <summary>Closes the dialog panel when this NPC opened it.</summary>
    protected void CloseDialog()
    {
        // The panel name is shared by the NPCs, so one that did not open it must not hide it.
        if (!m_isInteraction) return;
        m_isInteraction = false;
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_HIDE_UI, [DialogPanel]);
    }

    /// <summary>The dialog to show: the guide's, the sign-up or league NPC's by period, else the record's.</summary>
    public virtual int GetDefaultDialogID()
    {
        // 0 means that no dialog is chosen yet. The guide's choice comes first, a guild NPC's key
        // may overwrite it, and the record's common dialog fills in if the result is still 0.
        int result = 0;
        var player = PlayerView?.m_entity;
        if (m_npcEntity is { } npc && (npc.guideNpcState & 1) != 0 && m_id == (player?.guideNpcId ?? 0))
        {
            result = npc.dialogId;
            if (result == 0 && (npc.guideNpcState & 32) == 0)
                result = ConfigDataMP.GettourGuide_tourGuideConst()?.GetintVal("int_preWalkDialog") ?? 0;
        }
        int id = GetNPCId();
        var guild = GuildDialogState();
        if (id != 0 && id == DataUserInfoManager.Instance.GetGuildBattleSignUpNPCId())
        {
            // Authority matters only in period 2 without a sign-up, where bit 65536 picks a
            // different key. A null key leaves the earlier result alone.
            string? key = GuildBattleDialogKey(guild.battlePeriod, guild.battleSignedUp, guild.authority);
            if (key != null) result = (int)(ConfigDataMP.GetguildBattle_set()?.GetuintVal(key) ?? 0);
        }
        else if (id != 0 && id == DataUserInfoManager.Instance.GetGuildLeagueNPCId())
        {
            // A missing sign-up outranks the period; when signed up, a period outside 1 to 3 gives
            // no key.
            string? key = !guild.leagueSignedUp ? banghuiliansai_set.uint_dialogID_NotInvolved : guild.leaguePeriod switch
            {
                1 => banghuiliansai_set.uint_dialogID_close,
                2 => banghuiliansai_set.uint_dialogID_Getready,
                3 => banghuiliansai_set.uint_dialogID_onGoing,
                _ => null,
            };
            if (key != null) result = (int)(ConfigDataMP.Getbanghuiliansai_set()?.GetuintVal(key) ?? 0);
        }
        if (result == 0) result = (int)NpcRow.m_commonDialog;
        return result;
    }

    /// <summary>The guild-battle sheet's key of the dialog for a period; null outside periods 1-4.</summary>
    public static string? GuildBattleDialogKey(int period, bool signedUp, long authority) => period switch
    {
        1 => guildBattle_set.uint_dialogID_close,
        2 => signedUp ? guildBattle_set.uint_dialogID_signUp_signed
            : (authority & 65536) != 0 ? guildBattle_set.uint_dialogID_signUp_notSigned_guanyuan : guildBattle_set.uint_dialogID_signUp_notSigned,
        3 => signedUp ? guildBattle_set.uint_dialogID_open_signed : guildBattle_set.uint_dialogID_open_notSigned,
        4 => signedUp ? guildBattle_set.uint_dialogID_ready_signed : guildBattle_set.uint_dialogID_ready_notSigned,
        _ => null,
    };

    /// <summary>The player's guild-battle and league standing as the scripts keep it.</summary>
    public static Func<(int battlePeriod, bool battleSignedUp, long authority, int leaguePeriod, bool leagueSignedUp)> GuildDialogState { get; set; } =
        static () => (0, false, 0, 0, false);

    protected IEnumerator DelaySetHUD()
    {
        // Puts the update one step later than Init. SetHUDState skips a plate that does not exist
        // and does not try again.
        yield return null;
        SetHUDState(GetNPCId());
    }

    /// <summary>A name plate that waits for the born state is hidden while the NPC is none, invisible or appearing.</summary>
    public void SetHUDState(int npcId)
    {
        var row = ConfigDataMP.NPC_NPCs?.GetNPC_NPC((uint)npcId).record;
        // Rows without this setting keep their plate as it is; this method neither shows nor hides
        // it.
        if (row == null || row.m_nameInvisible != 1) return;
        uint born = classType is ClassType.Npc or ClassType.CNpc ? m_entity?.bornState ?? 0u : 0u;
        if (m_hudBarObj is { } hud && EngineObject.IsAlive(hud))
            hud.Activate(born is not (BornStateEnum.none or BornStateEnum.invisible or BornStateEnum.appear));
    }

    public virtual void RefreshAppearance() => LoadAppearance(templetID);

    /// <summary>The model from pet parts: the guide pet's from the last part down, else the record's from the first up.</summary>
    public void LoadAppearance(int templetId)
    {
        // Both a pet id and at least one part are needed; otherwise the record decides. The list
        // index is the part and its value the variant.
        if (guidePetId != 0 && guideAppearanceList.Count > 0)
        {
            for (int p = guideAppearanceList.Count - 1; p >= 0; p--)
                LoadPartAppearance(p, PetPartId((int)guidePetId, p, guideAppearanceList[p]));
            return;
        }
        var row = ConfigDataMP.NPC_NPCs?.GetNPC_NPC((uint)templetId).record;
        // A record without a pet id or pieces loads nothing here.
        if (row == null || row.m_resourcePetID == 0 || row.m_resourcePieces is not { } pieces) return;
        for (int p = 0; p < pieces.Length; p++) LoadPartAppearance(p, PetPartId(row.m_resourcePetID, p, pieces[p]));
    }

    public static int PetPartId(int petId, int part, int variant) => PetPartLoader.PartId(petId, part, variant);

    private void LoadPartAppearance(int part, int id) => PetPartLoader.Load(this, m_appearanceParts, part, id, false);

    /// <summary>Turns toward the player or back; the base NPC never turns.</summary>
    public virtual void RotateToPlayer(bool toPlayer, Vector3 playerPos) { }

    public virtual void OnLeaveWorld()
    {
        // Closing first clears m_isInteraction, so the second close request, made inside
        // OnSelectNpc, finds nothing left to hide.
        if (!m_isSelected) return;
        ShowNPCFunction(false, false, 0, null);
        OnSelectNpc(false, Vector3.Zero);
    }

    public virtual void ClearOnEntityDestroy()
    {
        // The field is emptied before the effect is handed back, so a second call, such as the one
        // from OnDestroyed, does not release it twice.
        if (m_selectedDurEffect is { } fx) { m_selectedDurEffect = null; ViewMonster.FxDespawn(fx); }
    }

    protected override void OnDestroyed()
    {
        StopRangeCheck();
        ClearOnEntityDestroy();
        base.OnDestroyed();
    }
}
