using Game.Config;

namespace Game.Entity;

/// <summary>The trigger of a soul-card pillar: tells the pillar the player stands within its interaction distance.</summary>
public sealed class OnSoulCardPillarTrigger : OwnerTrigger<ViewSoulCardPillar>
{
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

    /// <summary>Forgets the entry without telling the pillar.</summary>
    public override void ResetEnter() => isEnter = false;
}
