using Game.Config;

namespace Game.Entity;

/// <summary>The trigger of a soul-card pillar: tells the pillar the player stands within its interaction distance.</summary>
public sealed class OnSoulCardPillarTrigger : BaseTrigger
{
    public ViewSoulCardPillar? m_owner;

    protected override void SetInfo()
    {
        m_owner = ParentView<ViewSoulCardPillar>();
        float radius = m_owner != null
            && ConfigDataMP.soulCardDungeon_soulPillars?.GetsoulCardDungeon_soulPillar(m_owner.m_collectionId) is { found: true } r
            ? r.record.m_interactDistance
            : 0;
        BuildSphere(radius);
        enableLeaveCheck_useUpdateTick = true;
    }

    private ViewSoulCardPillar? Owner => m_owner != null && IsAlive(m_owner) ? m_owner : m_owner = ParentView<ViewSoulCardPillar>();

    protected override void OnPlayerEnter()
    {
        isEnter = true;
        Owner?.OnPlayerTrigger(true);
    }

    public override void LeaveOperate()
    {
        if (!isEnter) return;
        isEnter = false;
        Owner?.OnPlayerTrigger(false);
    }

    /// <summary>Forgets the entry without telling the pillar.</summary>
    public override void ResetEnter() => isEnter = false;
}
