/*
 * Shows an NPC's server record and config row as clips, effects, heading, dialog side and a line
 * to its target. Init comes first: it sets templetID, on which the row lookups rest, and copies
 * m_npcEntity from an m_entity that must already be set. Spawn and trigger effects both go through
 * PlaceEffect, which loads them by callback and hangs them under m_bornEffRoot. A born state of
 * afterdialog plays the trigger clip and leaves a timed routine to return the body to idle.
 * ViewNPCBase handles selection and the dialog panel and calls back into RotateToPlayer here.
 */
using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Net;

namespace Game.Entity;

/// <summary>The body of a server NPC: its talk-trigger act, turning toward the player, dialog sides and visibility switch.</summary>
public class ViewNPC : ViewNPCBase
{
    /// <summary>
    /// SetVisiable reads this with default 1, so an unset setting shows the NPC and a value other
    /// than 1 hides it.
    /// </summary>
    public const string NpcVisibleSetting = "Performance_NpcVisiable";

    public int[]? m_dirTypeAttr;
    public SceneObject? m_bornEffRoot;
    public Routine? m_triggerRoutine;
    private EventDelegate? m_visibleListener;

    public override int Hp { get => base.Hp; set { base.Hp = value; RefreshHudHp(); } }

    public override int HpMax { get => base.HpMax; set { base.HpMax = value; RefreshHudHp(); } }

    /// <summary>
    /// This and the next two ids read 0 unless the view is a CNpc with an entity.
    /// </summary>
    public ulong BelongTeamId => classType == ClassType.CNpc ? m_entity?.belongTeamId ?? 0 : 0;
    public ulong GuildBanditOwnerTeamId => classType == ClassType.CNpc ? m_entity?.guildBanditOwnerTeamId ?? 0 : 0;
    public ulong GuildUUID => classType == ClassType.CNpc ? m_entity?.guildUUID ?? 0 : 0;

    /// <summary>Takes the NPC's record and shows its name plate, visibility and born act (the manager has made its AI and state).</summary>
    public virtual void Init(EntityCommon? en)
    {
        if (m_entity != null) m_npcEntity = m_entity;
        if (en != null)
        {
            // Set before HasNpcRow and NpcRow are read below, because both look the row up by this
            // id.
            templetID = en.npcId;
            m_entity ??= en;
            InitCharacterProperty();
            RefreshHudHp();
            if (HasNpcRow) m_npcDialogTreeID = NpcRow.m_commonDialog.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (en.classType == ClassType.CNpc)
            {
                guidePetId = en.guidePetId;
                guideAppearanceList = en.guideAppearanceList;
            }
        }
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_TASK_ON_CHECK_NPC, [templetID]);
        m_bornEffRoot = new SceneObject("BronEffect", Transform);
        m_bornEffRoot.Transform.Position = m_rootPoint is { } root && EngineObject.IsAlive(root) ? root.Position : Vector3.Zero;
        ActOnBorn();
        StartRoutine(DelaySetHUD());
        SetVisiable();
        // The delegate is kept so that OnDestroyed can unregister the same instance; a second Init
        // reuses it.
        m_visibleListener ??= _ => SetVisiable();
        EventMgr.Instance.RegistListener(EventDef.EVENT_PERFORMANCE_NPC_VISIABLE_REFRESH, m_visibleListener);
        if (IsPlayersGuide()) EventMgr.Instance.SendEvent(EventDef.EVENT_NPCGUIDE_NET_INOROUT, []);
    }

    /// <summary>Loads an effect asset by path and hands back its template (null when it did not load).</summary>
    public static Action<string, Action<ObjectTemplate?>> EffectAssetLoad { get; set; } = static (path, done) =>
        Resources.ResLoad.AsyncLoadAsset(path, typeof(ObjectTemplate), null,
            (result, _) => done(result.m_cancelled ? null : result.m_oAssetObject as ObjectTemplate));

    /// <summary>The spawn act: an NPC born plainly with a spawn length plays its spawn clip with its effect.</summary>
    private void ActOnBorn()
    {
        if (!HasNpcRow) return;
        var row = NpcRow;
        if (row.m_spawnStateLength < 0.01f || (m_npcEntity?.bornState ?? 0) != BornStateEnum.none) return;
        string? act = row.m_spawnAct;
        // The clip starts in the callback, so it begins together with the effect and is not played
        // when PlaceEffect skips the effect.
        PlaceEffect((uint)row.m_spawnFx, () => { if (!string.IsNullOrEmpty(act)) CrossFadeAnimation(Animator.StringToHash(act), 0, 0); });
    }

    // An effect record missing, a load that fails, or a view or root gone before it arrives skips the effect.
    private void PlaceEffect(uint fxId, Action? then)
    {
        if (ConfigDataMP.fx_fxs is not { } table) return;
        var (fx, found) = table.Getfx_fx(fxId);
        if (!found || string.IsNullOrEmpty(fx.m_fileName)) return;
        EffectAssetLoad(fx.m_fileName, template =>
        {
            if (template == null || !EngineObject.IsAlive(this) || m_bornEffRoot is not { } root || !EngineObject.IsAlive(root)) return;
            var instance = SceneObject.Instantiate(template, root.Transform);
            instance.Transform.LocalPosition = Vector3.Zero;
            then?.Invoke();
        });
    }

    private bool IsPlayersGuide() =>
        m_npcEntity != null && ViewEntityManager.Instance?.Player?.m_entity is { } p && m_npcEntity.id == p.guideNpcId;

    /// <summary>The view shows only while the performance setting keeps NPCs visible.</summary>
    public void SetVisiable() => Object.Activate(SettingsStore.GetInt(NpcVisibleSetting, 1) == 1);

    public virtual void OnBornStateChanged()
    {
        if (m_npcEntity?.bornState == BornStateEnum.afterdialog && HasNpcRow)
        {
            var row = NpcRow;
            if (!string.IsNullOrEmpty(row.m_triggerAct)) CrossFadeAnimation(Animator.StringToHash(row.m_triggerAct), 0, 0);
            // An earlier timer still running would cut the new act short, so it is stopped before
            // BackToIdle starts again. Unlike the spawn act, this clip does not wait for its
            // effect.
            if (m_triggerRoutine != null) StopRoutine(m_triggerRoutine);
            m_triggerRoutine = StartRoutine(BackToIdle(row.m_triggerLength));
            if (row.m_triggerFx >= 1) PlaceEffect((uint)row.m_triggerFx, null);
        }
        SetHUDState(GetNPCId());
    }

    private System.Collections.IEnumerator BackToIdle(float seconds)
    {
        yield return Wait.Seconds(seconds);
        m_triggerRoutine = null;
        ChangeToIdleState(ForcePlayType.none);
    }

    public bool CanTurnRound() => HasNpcRow && NpcRow.m_turnRoundNot == 0;

    public override void RotateToPlayer(bool toPlayer, Vector3 playerPos)
    {
        // A missing AI yields null, which differs from CS_IDLE, so the body keeps its heading then
        // too.
        if (!CanTurnRound() || m_characterAI?.m_curState != CHARACTER_STATE.CS_IDLE) return;
        if (!toPlayer) { Transform.EulerAngles = m_destHeading; return; }
        var d = playerPos - Position;
        // Dropping the height keeps the body upright. Yaw 0 faces +Z: an offset of (1, 5, 1) gives
        // Atan2(1, 1), 45 degrees. A player straight above or below gives no direction, so the
        // heading stays.
        d.Y = 0;
        if (d.LengthSquared() < 1e-10f) return;
        float yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        Transform.EulerAngles = new Vector3(0, yaw, 0);
    }

    /// <summary>The allowed dialog side nearest the player, by the orientation the NPC had when first asked.</summary>
    public Vector3 GetDialogDir(Vector3 playerPos)
    {
        m_dirTypeAttr ??= NpcRow.m_dialogPos ?? [];
        if (m_dirAttr == null)
        {
            var f = Transform.Forward;
            var r = Transform.Right;
            m_dirAttr = [f, -f, -r, r];
        }
        // Each allowed side is tried as a point one unit beyond the controller's radius. With the
        // NPC at the origin facing +Z, radius 0.5, sides [0, 3] and the player at (2, 0, 0), the
        // front point (0, 0, 1.5) is 2.5 away and the right point (1.5, 0, 0) is 0.5 away, so
        // right wins. A tie keeps the side listed first; with no valid side the current forward is
        // returned.
        float reach = (m_characterController?.Radius ?? 0) + 1;
        float best = 9999;
        Vector3? dir = null;
        foreach (int k in m_dirTypeAttr)
        {
            if (k < 0 || k >= m_dirAttr.Length) continue;
            float dist = Util.MyUtils.GetDistance2D(Position + m_dirAttr[k] * reach, playerPos);
            if (dist < best) { best = dist; dir = m_dirAttr[k]; }
        }
        return dir ?? Transform.Forward;
    }

    public virtual void OnSelectedTargetIdChanged()
    {
        SetSelectedTargetLine();
        if (m_npcEntity?.isBoss == 1) EventMgr.Instance.SendEvent(EventDef.EVENT_TARGET_ONTARGETCHANGED_BOSS, []);
    }

    /// <summary>The target the line was last drawn to.</summary>
    public int TargetLineId { get; private set; }

    public void SetSelectedTargetLine()
    {
        if (m_npcEntity is not { } npc || npc.selectedTargetId == 0 || npc.selectedTargetId == m_id || !HasNpcRow) return;
        // A missing table counts as not found. TargetLineId changes only once a line is really
        // drawn, so the early returns leave the previous value.
        var (creep, found) = ConfigDataMP.creep_bases?.Getcreep_base((uint)NpcRow.m_creepID) ?? (creep_bases.Empty, false);
        if (!found || creep.m_targetLine <= 0) return;
        TargetLineId = npc.selectedTargetId;
        SetSelectedTargetLine(TargetLineId, (uint)creep.m_targetLine);
    }

    /// <summary>
    /// Undoes what Init set up, then lets the base stop the range check and release the selection
    /// effect.
    /// </summary>
    protected override void OnDestroyed()
    {
        if (m_bornEffRoot is { } root && EngineObject.IsAlive(root)) EngineObject.Destroy(root);
        if (m_triggerRoutine != null) { StopRoutine(m_triggerRoutine); m_triggerRoutine = null; }
        if (m_visibleListener != null) EventMgr.Instance.UnRegistListener(EventDef.EVENT_PERFORMANCE_NPC_VISIABLE_REFRESH, m_visibleListener);
        if (IsPlayersGuide()) EventMgr.Instance.SendEvent(EventDef.EVENT_NPCGUIDE_NET_INOROUT, []);
        base.OnDestroyed();
    }
}
