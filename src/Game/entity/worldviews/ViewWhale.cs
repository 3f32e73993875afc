using Engine;
using Game.Config;
using Game.Core;
using Game.Net;

namespace Game.Entity;

/// <summary>
/// The body of a player's sky-whale: sized by its level's row when it is an NPC (force 6), a combat unit when it
/// is a monster (force 2), and with only the fade look, which holds the petrified pose at normal speed.
/// </summary>
public class ViewWhale : ViewMonster
{
    private const int MonsterForce = (int)ForceType.Monster, NpcForce = (int)ForceType.NPC;

    public EntityCommon? m_whaleEntity;
    public bool m_isCombatUnit;

    private kunkun_feedKun KunRow => ConfigDataMP.kunkun_feedKuns?.Getkunkun_feedKun(m_whaleEntity?.level ?? 0).record ?? kunkun_feedKuns.Empty;

    protected override string FadeAnimationKey => "petrifiedStateAnimation";

    public override void Init(EntityCommon en)
    {
        m_entity ??= en;
        if (m_entity == null) return;
        m_whaleEntity = m_entity;
        var row = KunRow;
        if (m_whaleEntity.force == NpcForce) Transform.LocalScale = new System.Numerics.Vector3(row.m_kunScale == 0 ? 1 : row.m_kunScale);
        else if (m_whaleEntity.force == MonsterForce) m_isCombatUnit = true;
        InitCharacterProperty();
        RefreshHudHp();
        m_normalScale = Transform.LocalScale.X;
        m_resourceName = row.m_kunName ?? "";
        SetMonsterBornState();
        Object.Activate(!DataUserInfoManager.Instance.isPlayingWhaleBreakCinema);
    }

    /// <summary>Only the fade state, entered and left by born state 7; no layer is set.</summary>
    public override void SetMonsterBornState()
    {
        bool fade = (m_entity?.bornState ?? 0) == BornStateEnum.fade;
        if (!fade && m_inFadeState) { m_inFadeState = false; ExitFadeState(); }
        if (fade && !m_inFadeState) { m_inFadeState = true; EnterFadeState(); }
    }
}
