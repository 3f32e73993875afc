using Engine;
using Game.Config;
using Game.Core;
using Game.Net;

namespace Game.Entity;

/// <summary>
/// The body of a summoned creature: a monster's born act (hidden, scaling in, moving) without stone or fade,
/// hidden with other players' summons by the local setting unless its host is a monster, and its target line.
/// </summary>
public class ViewSummon : ViewMonster
{
    public EntityCommon? m_summonEntity;
    public bool m_isCombatUnit;
    private EventDelegate? m_visibleListener;

    protected override creep_base CreepRow => ConfigDataMP.creep_bases?.Getcreep_base((uint)(m_entity?.summonId ?? 0)).record ?? creep_bases.Empty;

    protected override bool BornEffectTakesLayer => false;

    public override void Init(EntityCommon en)
    {
        m_entity ??= en;
        m_isCombatUnit = true;
        m_summonEntity = en;
        InitCharacterProperty();
        RefreshHudHp();
        if (HostId == 0 || HostId != ViewEntityManager.Instance?.Player?.m_id)
        {
            SetVisiable();
            m_visibleListener ??= _ => SetVisiable();
            EventMgr.Instance.RegistListener(EventDef.EVENT_PERFORMANCE_PET_VISIABLE_REFRESH, m_visibleListener);
        }
        OnPositionChanged(en.position, true, 0);
        m_normalScale = Transform.LocalScale.X;
        m_bornActionType = CreepRow.m_ifBornState;
        if (m_characterController is { } mover) { m_oriCapsuleRadius = mover.Radius; m_oriCapsuleHeight = mover.Height; }
        if ((uint)en.bornState is BornStateEnum.none or BornStateEnum.invisible or BornStateEnum.appear or BornStateEnum.move) SetMonsterBornState();
    }

    public int GetHostID() => HostId;

    /// <summary>By the setting; with a host view, also shown for the local player's or a monster's summon, and only while the host shows.</summary>
    public void SetVisiable()
    {
        bool setting = SettingsStore.GetInt(ViewPet.PetVisibleSetting, 1) == 1;
        bool visible = setting;
        if (ViewEntityManager.Instance?.GetViewEntityByID(HostId) is { } host && EngineObject.IsAlive(host))
            visible = (setting || host.isPlayer || host.IsType(ClassType.Monster)) && host.Object.ActiveInTree;
        Object.Activate(visible);
    }

    /// <summary>Only the born act; a summon has no stone or fade look.</summary>
    public override void SetMonsterBornState() => ShowBornAction(m_entity?.bornState ?? 0);

    public override void OnSelectedTargetIdChanged() => SetSelectedTargetLine();

    public virtual void RefreshAppearance()
    {
        var row = ConfigDataMP.creep_bases?.Getcreep_base((uint)templetID).record ?? creep_bases.Empty;
        string path = ConfigDataMP.modelRes_monsterRess?.GetmodelRes_monsterRes(row.m_resource).record.m_resourcePath ?? "";
        float ratio = row.m_modelScaleRatio == 0 ? 1 : row.m_modelScaleRatio;
        LoadWholeAppearance(path, () => { if (EngineObject.IsAlive(this)) Transform.LocalScale = new System.Numerics.Vector3(ratio); });
    }

    protected override void OnDestroyed()
    {
        if (m_visibleListener != null) EventMgr.Instance.UnRegistListener(EventDef.EVENT_PERFORMANCE_PET_VISIABLE_REFRESH, m_visibleListener);
        base.OnDestroyed();
    }
}
